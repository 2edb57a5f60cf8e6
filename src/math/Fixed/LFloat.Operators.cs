namespace Zezirevu.Math;

public partial struct LFloat
{
    // Between two values. Products wrap in 64 bits before the rescaling division (no 128-bit step),
    // quotients scale the dividend first; both truncate toward zero.
    /// <summary>Raw sum; wraps on overflow.</summary>
    public static LFloat operator +(LFloat a, LFloat b) => Raw(unchecked(a._val + b._val));

    /// <summary>Raw difference; wraps on overflow.</summary>
    public static LFloat operator -(LFloat a, LFloat b) => Raw(unchecked(a._val - b._val));

    /// <summary>Negation; the most negative value stays itself.</summary>
    public static LFloat operator -(LFloat a) => Raw(unchecked(-a._val));

    /// <summary>Product of the raw values wrapped in 64 bits, then divided by 1,000,000 truncating toward zero; exact only while the raw product fits (|a * b| below about 9.2e6 units squared).</summary>
    public static LFloat operator *(LFloat a, LFloat b) => Raw(RawMath.Mul(a._val, b._val));

    /// <summary>Dividend scaled by 1,000,000 first (wraps for |a| above about 9.2e6 units), then truncated toward zero; a zero divisor gives 0.</summary>
    public static LFloat operator /(LFloat a, LFloat b) => Raw(RawMath.Div(unchecked(a._val * Precision), b._val));

    /// <summary>Compares raw values.</summary>
    public static bool operator <(LFloat a, LFloat b) => a._val < b._val;

    /// <summary>Compares raw values.</summary>
    public static bool operator >(LFloat a, LFloat b) => a._val > b._val;

    /// <summary>Compares raw values.</summary>
    public static bool operator <=(LFloat a, LFloat b) => a._val <= b._val;

    /// <summary>Compares raw values.</summary>
    public static bool operator >=(LFloat a, LFloat b) => a._val >= b._val;

    /// <summary>True when the raw values are identical.</summary>
    public static bool operator ==(LFloat a, LFloat b) => a._val == b._val;

    /// <summary>True when the raw values differ.</summary>
    public static bool operator !=(LFloat a, LFloat b) => a._val != b._val;

    /// <summary>The float is converted by the explicit float rule first.</summary>
    public static LFloat operator *(float a, LFloat b) => (LFloat)a * b;

    // With an int n: N = n * 1,000,000 is exact because n is widened first.
    /// <summary>Adds b whole units; wraps on overflow.</summary>
    public static LFloat operator +(LFloat a, int b) => Raw(unchecked(a._val + (b * Precision)));

    /// <summary>Adds a whole units; wraps on overflow.</summary>
    public static LFloat operator +(int a, LFloat b) => Raw(unchecked((a * Precision) + b._val));

    /// <summary>Subtracts b whole units; wraps on overflow.</summary>
    public static LFloat operator -(LFloat a, int b) => Raw(unchecked(a._val - (b * Precision)));

    /// <summary>a whole units minus the value; wraps on overflow.</summary>
    public static LFloat operator -(int a, LFloat b) => Raw(unchecked((a * Precision) - b._val));

    /// <summary>Raw value times b, no rescaling; wraps on overflow.</summary>
    public static LFloat operator *(LFloat a, int b) => Raw(unchecked(a._val * b));

    /// <summary>Raw value times a, no rescaling; wraps on overflow.</summary>
    public static LFloat operator *(int a, LFloat b) => Raw(unchecked(a * b._val));

    /// <summary>Raw value divided by b, truncated toward zero; b = 0 gives 0.</summary>
    public static LFloat operator /(LFloat a, int b) => Raw(RawMath.Div(a._val, b));

    /// <summary>a / b with a scaled twice (a * 1e12 wraps beyond about 9.2e6), truncated toward zero; a zero divisor gives 0.</summary>
    public static LFloat operator /(int a, LFloat b) => Raw(RawMath.Div(unchecked(a * Precision * Precision), b._val));

    /// <summary>Compares against b whole units, exactly.</summary>
    public static bool operator <(LFloat a, int b) => a._val < b * Precision;

    /// <summary>Compares against b whole units, exactly.</summary>
    public static bool operator >(LFloat a, int b) => a._val > b * Precision;

    /// <summary>Compares against b whole units, exactly.</summary>
    public static bool operator <=(LFloat a, int b) => a._val <= b * Precision;

    /// <summary>Compares against b whole units, exactly.</summary>
    public static bool operator >=(LFloat a, int b) => a._val >= b * Precision;

    /// <summary>True when the value is exactly b whole units.</summary>
    public static bool operator ==(LFloat a, int b) => a._val == b * Precision;

    /// <summary>True unless the value is exactly b whole units.</summary>
    public static bool operator !=(LFloat a, int b) => a._val != b * Precision;

    /// <summary>Compares a whole units against the value, exactly.</summary>
    public static bool operator <(int a, LFloat b) => a * Precision < b._val;

    /// <summary>Compares a whole units against the value, exactly.</summary>
    public static bool operator >(int a, LFloat b) => a * Precision > b._val;

    /// <summary>Compares a whole units against the value, exactly.</summary>
    public static bool operator <=(int a, LFloat b) => a * Precision <= b._val;

    /// <summary>Compares a whole units against the value, exactly.</summary>
    public static bool operator >=(int a, LFloat b) => a * Precision >= b._val;

    /// <summary>True when the value is exactly a whole units.</summary>
    public static bool operator ==(int a, LFloat b) => a * Precision == b._val;

    /// <summary>True unless the value is exactly a whole units.</summary>
    public static bool operator !=(int a, LFloat b) => a * Precision != b._val;

    // With a long n: N wraps when |n| exceeds about 9.2e12.
    /// <summary>Adds b whole units; b * 1,000,000 and the sum wrap.</summary>
    public static LFloat operator +(LFloat a, long b) => Raw(unchecked(a._val + (b * Precision)));

    /// <summary>Adds a whole units; a * 1,000,000 and the sum wrap.</summary>
    public static LFloat operator +(long a, LFloat b) => Raw(unchecked((a * Precision) + b._val));

    /// <summary>Subtracts b whole units; b * 1,000,000 and the difference wrap.</summary>
    public static LFloat operator -(LFloat a, long b) => Raw(unchecked(a._val - (b * Precision)));

    /// <summary>a whole units minus the value; a * 1,000,000 and the difference wrap.</summary>
    public static LFloat operator -(long a, LFloat b) => Raw(unchecked((a * Precision) - b._val));

    /// <summary>Raw value times b, no rescaling; wraps on overflow.</summary>
    public static LFloat operator *(LFloat a, long b) => Raw(unchecked(a._val * b));

    /// <summary>Raw value times a, no rescaling; wraps on overflow.</summary>
    public static LFloat operator *(long a, LFloat b) => Raw(unchecked(a * b._val));

    /// <summary>Raw value divided by b, truncated toward zero; b = 0 gives 0 and MinValue / -1 wraps.</summary>
    public static LFloat operator /(LFloat a, long b) => Raw(RawMath.Div(a._val, b));

    /// <summary>a / b with a scaled by 1e12 (wraps beyond about 9.2e6), truncated toward zero; a zero divisor gives 0.</summary>
    public static LFloat operator /(long a, LFloat b) => Raw(RawMath.Div(unchecked(a * Precision * Precision), b._val));

    /// <summary>Compares against b whole units; b * 1,000,000 wraps for |b| above about 9.2e12.</summary>
    public static bool operator <(LFloat a, long b) => a._val < unchecked(b * Precision);

    /// <summary>Compares against b whole units; b * 1,000,000 wraps for |b| above about 9.2e12.</summary>
    public static bool operator >(LFloat a, long b) => a._val > unchecked(b * Precision);

    /// <summary>Compares against b whole units; b * 1,000,000 wraps for |b| above about 9.2e12.</summary>
    public static bool operator <=(LFloat a, long b) => a._val <= unchecked(b * Precision);

    /// <summary>Compares against b whole units; b * 1,000,000 wraps for |b| above about 9.2e12.</summary>
    public static bool operator >=(LFloat a, long b) => a._val >= unchecked(b * Precision);

    /// <summary>Equality with b whole units; b * 1,000,000 wraps for |b| above about 9.2e12.</summary>
    public static bool operator ==(LFloat a, long b) => a._val == unchecked(b * Precision);

    /// <summary>Inequality with b whole units; b * 1,000,000 wraps for |b| above about 9.2e12.</summary>
    public static bool operator !=(LFloat a, long b) => a._val != unchecked(b * Precision);

    /// <summary>Compares a whole units against the value; a * 1,000,000 wraps for |a| above about 9.2e12.</summary>
    public static bool operator <(long a, LFloat b) => unchecked(a * Precision) < b._val;

    /// <summary>Compares a whole units against the value; a * 1,000,000 wraps for |a| above about 9.2e12.</summary>
    public static bool operator >(long a, LFloat b) => unchecked(a * Precision) > b._val;

    /// <summary>Compares a whole units against the value; a * 1,000,000 wraps for |a| above about 9.2e12.</summary>
    public static bool operator <=(long a, LFloat b) => unchecked(a * Precision) <= b._val;

    /// <summary>Compares a whole units against the value; a * 1,000,000 wraps for |a| above about 9.2e12.</summary>
    public static bool operator >=(long a, LFloat b) => unchecked(a * Precision) >= b._val;

    /// <summary>Equality with a whole units; a * 1,000,000 wraps for |a| above about 9.2e12.</summary>
    public static bool operator ==(long a, LFloat b) => unchecked(a * Precision) == b._val;

    /// <summary>Inequality with a whole units; a * 1,000,000 wraps for |a| above about 9.2e12.</summary>
    public static bool operator !=(long a, LFloat b) => unchecked(a * Precision) != b._val;

    // Conversions. Whole-number results truncate toward zero.
    /// <summary>Exact.</summary>
    public static implicit operator LFloat(short value) => Raw(value * Precision);

    /// <summary>Whole part truncated toward zero, then cut to 16 bits.</summary>
    public static explicit operator short(LFloat value) => unchecked((short)(value._val / Precision));

    /// <summary>Exact.</summary>
    public static implicit operator LFloat(int value) => Raw(value * Precision);

    /// <summary>Whole part truncated toward zero, then cut to 32 bits (wraps above about 2.1e9 units).</summary>
    public static implicit operator int(LFloat value) => unchecked((int)(value._val / Precision));

    /// <summary>Wraps for |value| above about 9.2e12.</summary>
    public static explicit operator LFloat(long value) => Raw(unchecked(value * Precision));

    /// <summary>Whole part truncated toward zero.</summary>
    public static implicit operator long(LFloat value) => value._val / Precision;

    /// <summary>
    /// The product is rounded to single precision before truncation (0.7f gives raw 700,000, not
    /// 699,999). Out-of-range and NaN inputs saturate (NaN to 0), as .NET converts on every platform.
    /// A float from the view (input, a pose, a setting) gives the same raw value on every peer only
    /// when the float itself is the same on every peer: convert what all peers share, never a value
    /// each computed from its own frame time or rendering.
    /// </summary>
    // The cast to float rounds the product to single precision explicitly: a runtime may keep an
    // intermediate in wider precision, which would truncate 0.7f * 1e6 to 699,999 on one peer and
    // 700,000 on another.
    public static explicit operator LFloat(float value) => Raw((long)(float)(value * 1000000f));

    /// <summary>Single-precision product with <see cref="PrecisionFactor"/>, so values above about 16.7 lose low digits.</summary>
    public static explicit operator float(LFloat value) => value._val * PrecisionFactor;

    /// <summary>Double product with 1e6 truncated toward zero; out-of-range and NaN inputs saturate (NaN to 0).</summary>
    public static explicit operator LFloat(double value) => Raw((long)(value * 1000000.0));

    /// <summary>Multiplies by <see cref="PrecisionFactor"/> widened to double (not by exactly 1e-6).</summary>
    public static explicit operator double(LFloat value) => value._val * (double)PrecisionFactor;
}
