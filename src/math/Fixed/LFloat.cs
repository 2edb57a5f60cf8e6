using System.Globalization;
using System.Runtime.CompilerServices;

namespace Zezirevu.Math;

/// <summary>
/// The number type of the deterministic simulation: one signed 64-bit raw value <see cref="_val"/>
/// with 1,000,000 raw units per unit. All arithmetic is two's-complement 64-bit and wraps silently;
/// every division truncates toward zero and a zero divisor gives 0. Nothing here throws, so all
/// peers compute the same bits.
/// </summary>
public partial struct LFloat : IEquatable<LFloat>, IComparable<LFloat>
{
    /// <summary>Raw units per unit.</summary>
    public const long Precision = 1000000;

    /// <summary>Raw units per half unit.</summary>
    public const long HalfPrecision = Precision / 2;

    /// <summary>Raw units per thousandth (the scale of the thousandths constructor).</summary>
    public const long RateOfOldPrecision = Precision / 1000;

    /// <summary>Factor from raw value to float (exactly 9.999999974752427e-07).</summary>
    public const float PrecisionFactor = 0.000001f;

    /// <summary>Raw 0.</summary>
    public static readonly LFloat zero = new(true, 0L);
    /// <summary>Raw 1,000,000.</summary>
    public static readonly LFloat one = new(true, Precision);
    /// <summary>Raw -1,000,000.</summary>
    public static readonly LFloat negOne = new(true, -Precision);
    /// <summary>Raw 500,000.</summary>
    public static readonly LFloat half = new(true, HalfPrecision);
    /// <summary>The largest raw value (about 9.2e12 units); not a float limit.</summary>
    public static readonly LFloat FLT_MAX = new(true, long.MaxValue);
    /// <summary>The most negative raw value (about -9.2e12 units), not the smallest positive value.</summary>
    public static readonly LFloat FLT_MIN = new(true, long.MinValue);
    /// <summary>One raw unit (1e-6), the smallest step.</summary>
    public static readonly LFloat EPSILON = new(true, 1L);
    /// <summary>One raw unit (1e-6); kept as a separate name for tolerance checks.</summary>
    public static readonly LFloat INTERVAL_EPSI_LON = new(true, 1L);
    /// <summary>Raw <see cref="long.MaxValue"/>, about 9.2e12 units.</summary>
    public static readonly LFloat MaxValue = new(true, long.MaxValue);
    /// <summary>Raw <see cref="long.MinValue"/>, about -9.2e12 units; negating it gives itself.</summary>
    public static readonly LFloat MinValue = new(true, long.MinValue);

    /// <summary>The raw value: the number times 1,000,000.</summary>
    public long _val;

    /// <summary>A value given in thousandths (1250 makes 1.25); the first argument only selects this form.</summary>
    public LFloat(string isUseRawVal1000, long rawVal1000)
    {
        _ = isUseRawVal1000;
        _val = unchecked(rawVal1000 * RateOfOldPrecision);
    }

    /// <summary>A raw value stored unchanged; the first argument only selects this form.</summary>
    public LFloat(bool isUseRawVal, long rawVal)
    {
        _ = isUseRawVal;
        _val = rawVal;
    }

    /// <summary>A whole number, exact.</summary>
    public LFloat(int val) => _val = val * Precision;

    /// <summary>A whole number, wrapping beyond about 9.2e12.</summary>
    public LFloat(long val) => _val = unchecked(val * Precision);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LFloat Raw(long raw) => new(true, raw);

    /// <summary>Whole part truncated toward zero, then cut to 32 bits.</summary>
    public readonly int ToInt() => unchecked((int)(_val / Precision));

    /// <summary>Whole part truncated toward zero.</summary>
    public readonly long ToLong() => _val / Precision;

    /// <summary>Raw value times <see cref="PrecisionFactor"/> in single precision (about seven significant digits).</summary>
    public readonly float ToFloat() => _val * PrecisionFactor;

    /// <summary>The single-precision <see cref="ToFloat"/> widened; differs from the explicit double conversion.</summary>
    public readonly double ToDouble() => ToFloat();

    /// <summary>The largest whole number not above the value (low 32 bits).</summary>
    public readonly int Floor()
    {
        long q = _val / Precision;
        if (_val <= 0 && _val % Precision != 0)
        {
            q--;
        }

        return unchecked((int)q);
    }

    /// <summary>The smallest whole number not below the value (low 32 bits).</summary>
    public readonly int Ceil()
    {
        long q = _val / Precision;
        if (_val >= 0 && _val % Precision != 0)
        {
            q++;
        }

        return unchecked((int)q);
    }

    /// <summary>Raw equality.</summary>
    public readonly bool Equals(LFloat other) => _val == other._val;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is LFloat other && _val == other._val;

    /// <summary>Orders by raw value.</summary>
    public readonly int CompareTo(LFloat other) => _val.CompareTo(other._val);

    /// <inheritdoc />
    public override readonly int GetHashCode() => unchecked((int)_val);

    /// <summary>The single-precision value with two decimals, invariant culture.</summary>
    public override readonly string ToString() => ToFloat().ToString("F2", CultureInfo.InvariantCulture);
}
