using System.Runtime.CompilerServices;

namespace Zezirevu.Math;

/// <summary>
/// The simulation's deterministic random source: a linear congruential generator whose whole
/// state is <see cref="randSeed"/>. Copying the value copies the generator; saving and restoring
/// the field resumes the exact sequence. Each draw: state = state * 1103515245 + 36153 (wrapping
/// modulo 2^64), output = bits 16 to 47.
/// </summary>
public struct Random
{
    /// <summary>The whole generator state; save and restore it to resume the sequence exactly.</summary>
    public ulong randSeed;

    /// <summary>The state is the seed, widened unchanged (0 is a valid seed).</summary>
    public Random(uint seed) => randSeed = seed;

    /// <summary>One draw: the next unsigned 32-bit output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Next()
    {
        randSeed = unchecked((randSeed * 1103515245UL) + 36153UL);
        return (uint)(randSeed >> 16);
    }

    /// <summary>One draw, mod max; max = 0 gives the output itself.</summary>
    public uint Next(uint max)
    {
        uint o = Next();
        return max == 0 ? o : o % max;
    }

    /// <summary>One draw, in [0, |max|); max = 0 gives the output cut to signed 32 bits.</summary>
    public int Next(int max) => unchecked((int)RawMath.Rem((long)Next(), max));

    /// <summary>One draw: a value in [0, 1) in steps of one raw unit.</summary>
    public LFloat value => new(true, Next() % LFloat.Precision);

    /// <summary>Two draws, x then y, each in [0, 1).</summary>
    public LVector2 NextVector2()
    {
        long x = Next() % LFloat.Precision;
        long y = Next() % LFloat.Precision;
        return new LVector2(true, x, y);
    }

    /// <summary>Three draws, x, y, then z, each in [0, 1).</summary>
    public LVector3 NextVector3()
    {
        long x = Next() % LFloat.Precision;
        long y = Next() % LFloat.Precision;
        long z = Next() % LFloat.Precision;
        return new LVector3(true, x, y, z);
    }

    /// <summary>In [min, max); no draw when max - 1 &lt;= min (then min). Exact while max - min fits in 32 bits.</summary>
    public int Range(int min, int max)
    {
        if (unchecked(max - 1) <= min)
        {
            return min;
        }

        return unchecked(min + (int)RawMath.Rem((long)Next(), unchecked(max - min)));
    }

    /// <summary>In [min, max); max = min draws once and gives min; max below min raises and does not draw.</summary>
    public uint Range(uint min, uint max)
    {
        if (max < min)
        {
            ThrowHelper.MinAboveMax(min.ToString(System.Globalization.CultureInfo.InvariantCulture), max.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        uint o = Next();
        return max == min ? min : unchecked(min + (o % (max - min)));
    }

    /// <summary>
    /// In [min, max) in raw units; the span is reduced to its low 32 bits (exact below about 4294.97
    /// units). max = min draws once and gives min; max below min raises and does not draw.
    /// </summary>
    public LFloat Range(LFloat min, LFloat max)
    {
        if (max < min)
        {
            ThrowHelper.MinAboveMax(min.ToString(), max.ToString());
        }

        uint o = Next();
        if (max == min)
        {
            return min;
        }

        uint d = unchecked((uint)(max._val - min._val));
        return new LFloat(true, unchecked(min._val + (d == 0 ? o : o % d)));
    }
}
