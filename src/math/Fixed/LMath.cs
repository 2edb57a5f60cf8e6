using System.Runtime.CompilerServices;

namespace Zezirevu.Math;

/// <summary>
/// Deterministic functions over <see cref="LFloat"/>: integer square roots, table trigonometry,
/// clamping, interpolation and rounding. No floating point anywhere, so every peer gets the same
/// bits. Angles are radians in raw millionths unless a function says degrees. Nothing throws on
/// numeric input: overflow wraps, zero divisors give 0, table indices are clamped.
/// </summary>
public static partial class LMath
{
    /// <summary>pi/4 in raw millionths (785,398).</summary>
    public const long LPIQuad = 785398;
    /// <summary>pi/2 in raw millionths (1,570,796).</summary>
    public const long LPIHalf = 1570796;
    /// <summary>pi in raw millionths (3,141,593, rounded up).</summary>
    public const long LPI = 3141593;
    /// <summary>2pi in raw millionths (6,283,185): the period Sin and Cos reduce by.</summary>
    public const long LPI2 = 6283185;

    /// <summary>Degrees per radian (57.29578) as a raw value.</summary>
    public const long LRad2Deg = 57295780;

    /// <summary>Radians per degree as a raw value: 0.017453, not 0.0174533.</summary>
    public const long LDeg2Rad = 17453;

    /// <summary>pi/4, raw 785,398.</summary>
    public static readonly LFloat PIQuad = new(true, LPIQuad);
    /// <summary>pi/2, raw 1,570,796.</summary>
    public static readonly LFloat PIHalf = new(true, LPIHalf);
    /// <summary>pi, raw 3,141,593.</summary>
    public static readonly LFloat PI = new(true, LPI);
    /// <summary>2pi, raw 6,283,185.</summary>
    public static readonly LFloat PI2 = new(true, LPI2);
    /// <summary>Degrees per radian, raw 57,295,780.</summary>
    public static readonly LFloat Rad2Deg = new(true, LRad2Deg);
    /// <summary>Radians per degree, raw 17,453 (0.017453, slightly small).</summary>
    public static readonly LFloat Deg2Rad = new(true, LDeg2Rad);

    /// <summary>Same value as <see cref="PI"/>.</summary>
    public static LFloat Pi => PI;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LFloat Raw(long raw) => new(true, raw);

    // ---- square roots: base-4 restoring method, floor of the exact root ----

    /// <summary>floor(sqrt(a)) in at most 16 rounds.</summary>
    public static uint Sqrt32(uint a) => (uint)RestoringSqrt(a, 16);

    /// <summary>floor(sqrt(a)) in at most 32 rounds.</summary>
    public static uint Sqrt64(ulong a) => (uint)RestoringSqrt(a, 32);

    // Leading zero pairs leave root and remainder at 0, so they are skipped; the remainder stays
    // below 2^35, which lets the compare be a sign test and the round run without a branch.
    private static ulong RestoringSqrt(ulong a, int pairs)
    {
        int skip = System.Numerics.BitOperations.LeadingZeroCount(a | 1) >> 1;
        int bits = pairs * 2;
        int rounds = pairs - (skip - (32 - pairs));
        a <<= 64 - bits + (2 * (pairs - rounds));
        ulong rem = 0;
        ulong root = 0;
        for (int i = 0; i < rounds; i++)
        {
            rem = (rem << 2) | (a >> 62);
            a <<= 2;
            ulong trial = (root << 2) + 1;
            ulong take = ~(ulong)((long)(rem - trial) >> 63);
            rem -= trial & take;
            root = (root << 1) | (take & 1);
        }

        return root;
    }

    /// <summary>0 for a &lt;= 0, else floor(sqrt(a)).</summary>
    public static int Sqrt(int a) => a <= 0 ? 0 : (int)Sqrt32((uint)a);

    /// <summary>0 for a &lt;= 0, else floor(sqrt(a)); 32-bit arguments take the shorter form.</summary>
    public static long Sqrt(long a)
    {
        if (a <= 0)
        {
            return 0;
        }

        return a <= uint.MaxValue ? Sqrt32((uint)a) : Sqrt64((ulong)a);
    }

    /// <summary>Raw result sqrt(raw * 1e6); exact up to raw 9,223,372,036,854, the product wraps beyond.</summary>
    public static LFloat Sqrt(LFloat a)
    {
        if (a._val <= 0)
        {
            return LFloat.zero;
        }

        return Raw(Sqrt(unchecked(a._val * LFloat.Precision)));
    }

    /// <summary>Fixed-point square, truncated; wraps for |a| above about 3037 units.</summary>
    public static LFloat Sqr(LFloat a) => a * a;

    // ---- scalar helpers ----

    /// <summary>Below min gives min, otherwise above max gives max; min &lt;= max is not checked.</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>Below min gives min, otherwise above max gives max; min &lt;= max is not checked.</summary>
    public static long Clamp(long a, long min, long max) => a < min ? min : a > max ? max : a;

    /// <summary>Compares raw values: below min gives min, otherwise above max gives max; min &lt;= max is not checked.</summary>
    public static LFloat Clamp(LFloat a, LFloat min, LFloat max) => a._val < min._val ? min : a._val > max._val ? max : a;

    /// <summary>Clamped to raw 0..1,000,000.</summary>
    public static LFloat Clamp01(LFloat a) => Clamp(a, LFloat.zero, LFloat.one);

    /// <summary>True when the wrapping product of the raw values is positive (zero has no sign).</summary>
    public static bool SameSign(LFloat a, LFloat b) => unchecked(a._val * b._val) > 0;

    /// <summary>The most negative value stays itself.</summary>
    public static int Abs(int val) => val < 0 ? unchecked(-val) : val;

    /// <summary>The most negative value stays itself.</summary>
    public static long Abs(long val) => val < 0 ? unchecked(-val) : val;

    /// <summary>The most negative value stays itself.</summary>
    public static LFloat Abs(LFloat val) => val._val < 0 ? Raw(unchecked(-val._val)) : val;

    /// <summary>-1, 0 or 1 by the sign of the raw value.</summary>
    public static int Sign(LFloat val) => val._val < 0 ? -1 : val._val > 0 ? 1 : 0;

    /// <summary>Nearest whole unit; an exact half rounds toward zero (2.5 gives 2, -2.5 gives -2).</summary>
    public static LFloat Round(LFloat val)
    {
        long raw = val._val;
        if (raw > 0)
        {
            long q = raw / LFloat.Precision;
            long rem = raw - (q * LFloat.Precision);
            return Raw(rem <= LFloat.HalfPrecision ? q * LFloat.Precision : (q + 1) * LFloat.Precision);
        }

        long n = unchecked(-raw);
        long r = n % LFloat.Precision;
        return Raw(r <= LFloat.HalfPrecision ? unchecked(-(n - r)) : unchecked(-(n - r) - LFloat.Precision));
    }

    /// <summary>The largest whole number not above the value (low 32 bits).</summary>
    public static int FloorToInt(LFloat a) => FloorRaw(a._val);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int FloorRaw(long raw) =>
        unchecked((int)(raw < 0 ? (raw - (LFloat.Precision - 1)) / LFloat.Precision : raw / LFloat.Precision));

    /// <summary>Plain 64-bit comparison; b when equal.</summary>
    public static long Max(long a, long b) => a > b ? a : b;

    /// <summary>Plain 32-bit comparison; b when equal.</summary>
    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>Plain 64-bit comparison; b when equal.</summary>
    public static long Min(long a, long b) => a < b ? a : b;

    /// <summary>Plain 32-bit comparison; b when equal.</summary>
    public static int Min(int a, int b) => a < b ? a : b;

    /// <summary>Compares raw values; b when equal.</summary>
    public static LFloat Min(LFloat a, LFloat b) => a._val < b._val ? a : b;

    /// <summary>Compares raw values; b when equal.</summary>
    public static LFloat Max(LFloat a, LFloat b) => a._val > b._val ? a : b;

    /// <summary>The smallest element; an empty array gives 0.</summary>
    public static int Min(int[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        int m = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i] < m)
            {
                m = values[i];
            }
        }

        return m;
    }

    /// <summary>The largest element; an empty array gives 0.</summary>
    public static int Max(int[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        int m = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i] > m)
            {
                m = values[i];
            }
        }

        return m;
    }

    /// <summary>The smallest element; an empty array gives zero.</summary>
    public static LFloat Min(LFloat[] values)
    {
        if (values.Length == 0)
        {
            return LFloat.zero;
        }

        LFloat m = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i]._val < m._val)
            {
                m = values[i];
            }
        }

        return m;
    }

    /// <summary>The largest element; an empty array gives zero.</summary>
    public static LFloat Max(LFloat[] values)
    {
        if (values.Length == 0)
        {
            return LFloat.zero;
        }

        LFloat m = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i]._val > m._val)
            {
                m = values[i];
            }
        }

        return m;
    }

    /// <summary>As the explicit float conversion: product rounded to single precision, truncated. A value crossing from the view must be the same float on every peer to give the same result.</summary>
    public static LFloat ToLFloat(float a) => (LFloat)a;

    /// <summary>Whole units, exact.</summary>
    public static LFloat ToLFloat(int a) => new(a);

    /// <summary>Whole units; wraps for |a| above about 9.2e12.</summary>
    public static LFloat ToLFloat(long a) => new(a);

    /// <summary>
    /// a + (b - a) * f, f not clamped. The step is cut to a signed 32-bit raw value before it is
    /// added: exact within +-2147.483647 units, wrapping beyond (peers rely on this).
    /// </summary>
    public static LFloat Lerp(LFloat a, LFloat b, LFloat f) => Raw(LerpRaw(a._val, b._val, f._val));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long LerpRaw(long a, long b, long f) => unchecked(a + RawMath.Cut(RawMath.Mul(b - a, f)));

    /// <summary>Where value lies between a and b, clamped to 0..1; a = b gives zero.</summary>
    public static LFloat InverseLerp(LFloat a, LFloat b, LFloat value)
    {
        if (a._val == b._val)
        {
            return LFloat.zero;
        }

        return Clamp01(Raw(RawMath.Div(unchecked((value._val - a._val) * LFloat.Precision), unchecked(b._val - a._val))));
    }

    /// <summary>Repeated fixed-point products, truncating each time; an exponent of 0 or less gives one.</summary>
    public static LFloat Power(LFloat _value, int _exponent)
    {
        LFloat r = LFloat.one;
        for (int i = 0; i < _exponent; i++)
        {
            r *= _value;
        }

        return r;
    }

    /// <summary>True when x &amp; (x - 1) is 0, so 0 counts as a power of two.</summary>
    public static bool IsPowerOfTwo(int x) => (x & unchecked(x - 1)) == 0;

    /// <summary>The smallest power of two not below x for 1 &lt;= x &lt;= 2^30; 0 and negative x give 0.</summary>
    public static int CeilPowerOfTwo(int x)
    {
        x = unchecked(x - 1);
        x |= x >> 1;
        x |= x >> 2;
        x |= x >> 4;
        x |= x >> 8;
        x |= x >> 16;
        return unchecked(x + 1);
    }

    /// <summary>The smallest power of two not below x (0 and 1 give 1); above 2^31 the doubling wraps and gives 0.</summary>
    public static uint RoundPowOfTwo(uint x)
    {
        uint r = 1;
        while (r < x && r != 0)
        {
            r <<= 1;
        }

        return r;
    }

    /// <summary>The smallest power of two not below x (0 and 1 give 1); above 2^63 the doubling wraps and gives 0.</summary>
    public static ulong RoundPowOfTwo(ulong x)
    {
        ulong r = 1;
        while (r < x && r != 0)
        {
            r <<= 1;
        }

        return r;
    }
}
