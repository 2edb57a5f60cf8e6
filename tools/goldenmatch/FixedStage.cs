/*
 * Runs fixed-point operations over chosen edge values and seeded samples, and adds each result to
 * the hasher without judging it, so a difference shows only when hashes are compared. Run calls
 * the groups in a fixed order and passes one random stream through them by reference. A draw added
 * to one group therefore changes the samples of every later group. Each group starts with a mark
 * naming it.
 */
using Zezirevu.Math;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// Sweeps of the fixed-point math where platforms are most likely to part: square roots near 2^32
/// and 2^62, the trigonometric tables over several turns, the arctangent in every octant, the
/// inverse tables past their ends, normalisation, quaternions, products that wrap and divisions
/// and conversions that truncate negative values. Fixed sweeps plus seeded samples.
/// </summary>
internal static class FixedStage
{
    private const long One = LFloat.Precision;

    public static void Run(uint seed, StageHasher h)
    {
        var random = new Math.Random(seed);
        SquareRoots(ref random, h);
        Trigonometry(ref random, h);
        Arctangent(ref random, h);
        InverseTables(ref random, h);
        Normalisation(ref random, h);
        Quaternions(ref random, h);
        WrapAndTruncate(ref random, h);
    }

    /// <summary>
    /// Wraps a raw value without scaling: Raw(1_500_000) is 1.5, whereas new LFloat(90) is ninety
    /// whole units.
    /// </summary>
    private static LFloat Raw(long raw) => new(true, raw);

    private static void SquareRoots(ref Math.Random random, StageHasher h)
    {
        h.Mark("sqrt", 0);
        // The last centre sits 300 below long.MaxValue, so the largest offset lands exactly on it
        // and the sum never overflows.
        foreach (long centre in (long[])[1L << 32, 1L << 62, 1L << 31, long.MaxValue - 300])
        {
            for (long d = -300; d <= 300; d++)
            {
                long a = centre + d;
                h.Add(LMath.Sqrt(a));
                h.Add(LMath.Sqrt64(unchecked((ulong)a)));
            }
        }

        foreach (ulong a in (ulong[])[0, 1, 2, 3, 4, uint.MaxValue, (ulong)uint.MaxValue + 1, ((ulong)uint.MaxValue + 1) * ((ulong)uint.MaxValue), ulong.MaxValue, ulong.MaxValue - 1])
        {
            h.Add(LMath.Sqrt64(a));
            // The cast keeps only the low 32 bits: 2^32 becomes 0 and ulong.MaxValue becomes
            // uint.MaxValue.
            h.Add(LMath.Sqrt32(unchecked((uint)a)));
        }

        foreach (int a in (int[])[int.MinValue, -1, 0, 1, 2, 15, 16, 17, int.MaxValue])
        {
            h.Add(LMath.Sqrt(a));
        }

        h.Mark("sqrt-fixed", 0);
        for (int i = 0; i < 2048; i++)
        {
            // The upper bound is the largest raw value that can be multiplied by One within a
            // long. The lower bound lets negative arguments in, down to -1.
            h.Add(LMath.Sqrt(Raw(Match.RawRange(ref random, -One, 9_223_372_036_854))));
            h.Add(LMath.Sqrt(Match.RawRange(ref random, 1L << 30, long.MaxValue)));
        }

        // Past the exact range the scaled argument wraps: a defined, shared result.
        foreach (long raw in (long[])[9_223_372_036_854, 9_223_372_036_855, 1L << 50, long.MaxValue])
        {
            h.Add(LMath.Sqrt(Raw(raw)));
        }
    }

    private static void Trigonometry(ref Math.Random random, StageHasher h)
    {
        h.Mark("sin-cos", 0);
        long turns = 4 * LMath.PI2._val;
        // The step of 997 does not divide One, so the samples don't keep landing on the same
        // fractions of a unit.
        for (long r = -turns; r <= turns; r += 997)
        {
            LFloat a = Raw(r);
            h.Add(LMath.Sin(a));
            h.Add(LMath.Cos(a));
        }

        for (int i = 0; i < 1024; i++)
        {
            LMath.SinCos(out LFloat s, out LFloat c, Raw(Match.RawRange(ref random, -1_000 * One, 1_000 * One)));
            h.Add(s);
            h.Add(c);
        }

        foreach (LFloat a in (LFloat[])[LFloat.zero, LMath.PIQuad, LMath.PIHalf, LMath.PI, -LMath.PI, LMath.PI2, LFloat.MaxValue, LFloat.MinValue])
        {
            h.Add(LMath.Sin(a));
            h.Add(LMath.Cos(a));
        }
    }

    private static void Arctangent(ref Math.Random random, StageHasher h)
    {
        h.Mark("atan2", 0);
        // Every octant: both signs of x and y, |x| below and above |y|, the axes and the diagonals.
        long[] magnitudes = [0, 1, 7, One / 3, One, 3 * One, 1_000 * One, 9_223_372_036_854, 9_223_372_036_855, long.MaxValue / 4];
        foreach (long ax in magnitudes)
        {
            foreach (long ay in magnitudes)
            {
                foreach (int sx in (int[])[1, -1])
                {
                    foreach (int sy in (int[])[1, -1])
                    {
                        // The y argument comes first. Negating zero changes nothing, so axis cases
                        // repeat and the origin is hashed four times; the repeats are part of the
                        // hash.
                        h.Add(LMath.Atan2(sy * ay, sx * ax));
                    }
                }
            }
        }

        for (int i = 0; i < 4096; i++)
        {
            long x = Match.RawRange(ref random, -100 * One, 100 * One);
            long y = Match.RawRange(ref random, -100 * One, 100 * One);
            h.Add(LMath.Atan2(Raw(y), Raw(x)));
        }
    }

    private static void InverseTables(ref Math.Random random, StageHasher h)
    {
        h.Mark("asin-acos", 0);
        // Runs from -1.2 to 1.2, so both ends lie outside the domain of the inverse functions.
        for (long v = -6 * One / 5; v <= 6 * One / 5; v += 1_237)
        {
            h.Add(LMath.Asin(Raw(v)));
            h.Add(LMath.Acos(Raw(v)));
        }

        for (int i = 0; i < 512; i++)
        {
            // RawRange excludes its maximum, so One + 1 is needed for exactly 1 to be drawn.
            LFloat v = Raw(Match.RawRange(ref random, -One, One + 1));
            h.Add(LMath.Asin(v));
            h.Add(LMath.Acos(v));
        }
    }

    private static void Normalisation(ref Math.Random random, StageHasher h)
    {
        h.Mark("normalise", 0);
        long[] scales = [1_000, One, 1_000 * One, 1_000_000 * One];
        for (int i = 0; i < 1024; i++)
        {
            // Cycles through bounds of 0.001, 1, 1,000 and 1,000,000, giving each 256 of the 1,024
            // rounds.
            long scale = scales[i % scales.Length];
            var v2 = new LVector2(true, Match.RawRange(ref random, -scale, scale), Match.RawRange(ref random, -scale, scale));
            var v3 = new LVector3(true, Match.RawRange(ref random, -scale, scale), Match.RawRange(ref random, -scale, scale), Match.RawRange(ref random, -scale, scale));
            h.Add(v2.normalized);
            h.Add(v2.magnitude);
            h.Add(v3.normalized);
            h.Add(v3.magnitude);
            h.Add(LMath.Dot(v3, v3.normalized));
            h.Add(LMath.Cross(v3, LVector3.up));
        }

        // Vectors with no length, then vectors one raw unit long, the smallest that are not zero.
        h.Add(LVector2.zero.normalized);
        h.Add(LVector3.zero.normalized);
        h.Add(new LVector2(true, 1, 0).normalized);
        h.Add(new LVector3(true, 0, 0, -1).normalized);
    }

    private static void Quaternions(ref Math.Random random, StageHasher h)
    {
        h.Mark("quaternion", 0);
        for (int i = 0; i < 512; i++)
        {
            // Arguments are evaluated left to right, so x, y and z take their draws in that order.
            var euler = new LVector3(true,
                Match.RawRange(ref random, -360 * One, 360 * One),
                Match.RawRange(ref random, -360 * One, 360 * One),
                Match.RawRange(ref random, -360 * One, 360 * One));
            LQuaternion a = LQuaternion.Euler(euler);
            LQuaternion b = LQuaternion.Euler(Raw(Match.RawRange(ref random, -180 * One, 180 * One)), LFloat.zero, Raw(Match.RawRange(ref random, -180 * One, 180 * One)));
            h.Add(a);
            h.Add(a.eulerAngles);
            h.Add(a * b);
            h.Add(a * new LVector3(1, 2, 3));
            h.Add(LQuaternion.Inverse(a));
            h.Add(LQuaternion.Dot(a, b));
            // Takes t at 0, 0.25, 0.5, 0.75 and 1; the inclusive bound keeps the far end in.
            for (long t = 0; t <= One; t += One / 4)
            {
                h.Add(LQuaternion.Slerp(a, b, Raw(t)));
            }
        }

        h.Add(LQuaternion.Slerp(LQuaternion.identity, LQuaternion.identity, LFloat.half));
        h.Add(LQuaternion.Euler(LFloat.zero, new LFloat(90), LFloat.zero).eulerAngles);
        h.Add(LQuaternion.Euler(new LFloat(90), LFloat.zero, LFloat.zero).eulerAngles);
    }

    private static void WrapAndTruncate(ref Math.Random random, StageHasher h)
    {
        h.Mark("wrap-truncate", 0);
        // 3,037 and 3,038 straddle the overflow limit of a raw product: 3,037 squared is
        // 9,223,369, which times 10^12 still fits a long, while 3,038 squared is 9,229,444, which
        // does not.
        long[] edges = [long.MaxValue, long.MinValue, long.MaxValue / One, -(long.MaxValue / One), 3_037 * One, 3_038 * One, -3_038 * One, 1, -1, One + 1, -One - 1];
        foreach (long a in edges)
        {
            foreach (long b in edges)
            {
                h.Add(Raw(a) * Raw(b));
                h.Add(Raw(a) + Raw(b));
                h.Add(Raw(a) - Raw(b));
                h.Add(Raw(a) * 7);
                h.Add(Raw(a) * 9_000_000_000L);
            }
        }

        // Division and conversion truncate toward zero: -1.5 is -1, never -2.
        for (int i = 0; i < 2048; i++)
        {
            LFloat a = Raw(Match.RawRange(ref random, -1_000 * One, 1_000 * One));
            // Setting the lowest bit makes the raw divisor odd, so it can't be zero: a draw of 0
            // becomes 1, and -2 becomes -1.
            LFloat b = Raw(Match.RawRange(ref random, -10 * One, 10 * One) | 1);
            h.Add(a / b);
            // The int and long literals exercise division by plain integers of both widths, with a
            // positive and a negative divisor.
            h.Add(a / 3);
            h.Add(a / -7L);
            h.Add(a * b);
            h.Add(a.ToInt());
            h.Add(a.ToLong());
            h.Add(a.Floor());
            h.Add(a.Ceil());
            h.Add(LMath.Round(a));
            h.Add((int)a);
            // The factor runs from -1 to just under 2, so it also falls outside the span between a
            // and b.
            h.Add(LMath.Lerp(a, b, Raw(Match.RawRange(ref random, -One, 2 * One))));
            h.Add(LMath.Clamp01(a));
        }

        // Holds exact halves of both signs, where rounding must settle a tie, and raw values one
        // unit either side of -1, where truncating and flooring part.
        foreach (long raw in (long[])[-1_500_000, -500_000, -1, -999_999, -1_000_000, -1_000_001, 1_500_000, 2_500_000, -2_500_000])
        {
            LFloat v = Raw(raw);
            h.Add(v.ToInt());
            h.Add(v.Floor());
            h.Add(v.Ceil());
            h.Add(LMath.Round(v));
            h.Add(v / 2);
            h.Add(LMath.FloorToInt(v));
        }
    }
}
