namespace Zezirevu.Math;

public partial struct LFloat
{
    // Between two values. Products wrap in 64 bits before the rescaling division (no 128-bit step),
    // quotients scale the dividend first; both truncate toward zero.
    public static LFloat operator +(LFloat a, LFloat b) => Raw(unchecked(a._val + b._val));

    public static LFloat operator -(LFloat a, LFloat b) => Raw(unchecked(a._val - b._val));

    public static LFloat operator -(LFloat a) => Raw(unchecked(-a._val));

    public static LFloat operator *(LFloat a, LFloat b) => Raw(RawMath.Mul(a._val, b._val));

    public static LFloat operator /(LFloat a, LFloat b) => Raw(RawMath.Div(unchecked(a._val * Precision), b._val));

    public static bool operator <(LFloat a, LFloat b) => a._val < b._val;

    public static bool operator >(LFloat a, LFloat b) => a._val > b._val;

    public static bool operator <=(LFloat a, LFloat b) => a._val <= b._val;

    public static bool operator >=(LFloat a, LFloat b) => a._val >= b._val;

    public static bool operator ==(LFloat a, LFloat b) => a._val == b._val;

    public static bool operator !=(LFloat a, LFloat b) => a._val != b._val;

    /// <summary>The float is converted by the explicit float rule first.</summary>
    public static LFloat operator *(float a, LFloat b) => (LFloat)a * b;

    // With an int n: N = n * 1,000,000 is exact because n is widened first.
    public static LFloat operator +(LFloat a, int b) => Raw(unchecked(a._val + (b * Precision)));

    public static LFloat operator +(int a, LFloat b) => Raw(unchecked((a * Precision) + b._val));

    public static LFloat operator -(LFloat a, int b) => Raw(unchecked(a._val - (b * Precision)));

    public static LFloat operator -(int a, LFloat b) => Raw(unchecked((a * Precision) - b._val));

    public static LFloat operator *(LFloat a, int b) => Raw(unchecked(a._val * b));

    public static LFloat operator *(int a, LFloat b) => Raw(unchecked(a * b._val));

    public static LFloat operator /(LFloat a, int b) => Raw(RawMath.Div(a._val, b));

    public static LFloat operator /(int a, LFloat b) => Raw(RawMath.Div(unchecked(a * Precision * Precision), b._val));

    public static bool operator <(LFloat a, int b) => a._val < b * Precision;

    public static bool operator >(LFloat a, int b) => a._val > b * Precision;

    public static bool operator <=(LFloat a, int b) => a._val <= b * Precision;

    public static bool operator >=(LFloat a, int b) => a._val >= b * Precision;

    public static bool operator ==(LFloat a, int b) => a._val == b * Precision;

    public static bool operator !=(LFloat a, int b) => a._val != b * Precision;

    public static bool operator <(int a, LFloat b) => a * Precision < b._val;

    public static bool operator >(int a, LFloat b) => a * Precision > b._val;

    public static bool operator <=(int a, LFloat b) => a * Precision <= b._val;

    public static bool operator >=(int a, LFloat b) => a * Precision >= b._val;

    public static bool operator ==(int a, LFloat b) => a * Precision == b._val;

    public static bool operator !=(int a, LFloat b) => a * Precision != b._val;

    // With a long n: N wraps when |n| exceeds about 9.2e12.
    public static LFloat operator +(LFloat a, long b) => Raw(unchecked(a._val + (b * Precision)));

    public static LFloat operator +(long a, LFloat b) => Raw(unchecked((a * Precision) + b._val));

    public static LFloat operator -(LFloat a, long b) => Raw(unchecked(a._val - (b * Precision)));

    public static LFloat operator -(long a, LFloat b) => Raw(unchecked((a * Precision) - b._val));

    public static LFloat operator *(LFloat a, long b) => Raw(unchecked(a._val * b));

    public static LFloat operator *(long a, LFloat b) => Raw(unchecked(a * b._val));

    public static LFloat operator /(LFloat a, long b) => Raw(RawMath.Div(a._val, b));

    public static LFloat operator /(long a, LFloat b) => Raw(RawMath.Div(unchecked(a * Precision * Precision), b._val));

    public static bool operator <(LFloat a, long b) => a._val < unchecked(b * Precision);

    public static bool operator >(LFloat a, long b) => a._val > unchecked(b * Precision);

    public static bool operator <=(LFloat a, long b) => a._val <= unchecked(b * Precision);

    public static bool operator >=(LFloat a, long b) => a._val >= unchecked(b * Precision);

    public static bool operator ==(LFloat a, long b) => a._val == unchecked(b * Precision);

    public static bool operator !=(LFloat a, long b) => a._val != unchecked(b * Precision);

    public static bool operator <(long a, LFloat b) => unchecked(a * Precision) < b._val;

    public static bool operator >(long a, LFloat b) => unchecked(a * Precision) > b._val;

    public static bool operator <=(long a, LFloat b) => unchecked(a * Precision) <= b._val;

    public static bool operator >=(long a, LFloat b) => unchecked(a * Precision) >= b._val;

    public static bool operator ==(long a, LFloat b) => unchecked(a * Precision) == b._val;

    public static bool operator !=(long a, LFloat b) => unchecked(a * Precision) != b._val;

    // Conversions. Whole-number results truncate toward zero.
    public static implicit operator LFloat(short value) => Raw(value * Precision);

    public static explicit operator short(LFloat value) => unchecked((short)(value._val / Precision));

    public static implicit operator LFloat(int value) => Raw(value * Precision);

    public static implicit operator int(LFloat value) => unchecked((int)(value._val / Precision));

    public static explicit operator LFloat(long value) => Raw(unchecked(value * Precision));

    public static implicit operator long(LFloat value) => value._val / Precision;

    /// <summary>
    /// The product is rounded to single precision before truncation (0.7f gives raw 700,000, not
    /// 699,999). Out-of-range and NaN inputs saturate (NaN to 0), as .NET converts on every platform.
    /// </summary>
    public static explicit operator LFloat(float value) => Raw((long)(value * 1000000f));

    public static explicit operator float(LFloat value) => value._val * PrecisionFactor;

    public static explicit operator LFloat(double value) => Raw((long)(value * 1000000.0));

    /// <summary>Multiplies by <see cref="PrecisionFactor"/> widened to double (not by exactly 1e-6).</summary>
    public static explicit operator double(LFloat value) => value._val * (double)PrecisionFactor;
}
