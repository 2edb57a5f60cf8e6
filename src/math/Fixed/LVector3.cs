using System.Globalization;

namespace Zezirevu.Math;

/// <summary>
/// A 3D fixed-point vector: raw 64-bit components in <see cref="LFloat"/> units. Products and
/// quotients with an <see cref="LFloat"/>, the component-wise product and Lerp cut each raw
/// component to a signed 32-bit value (exact within +-2147.483647 units), as peers expect.
/// </summary>
public partial struct LVector3 : IEquatable<LVector3>
{
    /// <summary>Raw x: millionths of a unit.</summary>
    public long _x;
    /// <summary>Raw y: millionths of a unit.</summary>
    public long _y;
    /// <summary>Raw z: millionths of a unit.</summary>
    public long _z;

    /// <summary>(0, 0, 0).</summary>
    public static readonly LVector3 zero = new(true, 0, 0, 0);
    /// <summary>(1, 1, 1).</summary>
    public static readonly LVector3 one = new(true, LFloat.Precision, LFloat.Precision, LFloat.Precision);
    /// <summary>(0.5, 0.5, 0.5).</summary>
    public static readonly LVector3 half = new(true, LFloat.HalfPrecision, LFloat.HalfPrecision, LFloat.HalfPrecision);
    /// <summary>(0, 0, 1).</summary>
    public static readonly LVector3 forward = new(true, 0, 0, LFloat.Precision);
    /// <summary>(0, 1, 0).</summary>
    public static readonly LVector3 up = new(true, 0, LFloat.Precision, 0);
    /// <summary>(1, 0, 0).</summary>
    public static readonly LVector3 right = new(true, LFloat.Precision, 0, 0);
    /// <summary>(0, 0, -1).</summary>
    public static readonly LVector3 back = new(true, 0, 0, -LFloat.Precision);
    /// <summary>(0, -1, 0).</summary>
    public static readonly LVector3 down = new(true, 0, -LFloat.Precision, 0);
    /// <summary>(-1, 0, 0).</summary>
    public static readonly LVector3 left = new(true, -LFloat.Precision, 0, 0);

    /// <summary>Raw values stored as given; the flag only selects the form.</summary>
    public LVector3(bool isUseRawVal, long _x, long _y, long _z)
    {
        _ = isUseRawVal;
        this._x = _x;
        this._y = _y;
        this._z = _z;
    }

    /// <summary>Raw values copied; exact.</summary>
    public LVector3(LFloat x, LFloat y, LFloat z)
    {
        _x = x._val;
        _y = y._val;
        _z = z._val;
    }

    /// <summary>Whole numbers, times 1,000,000 (wrapping).</summary>
    public LVector3(long _x, long _y, long _z)
    {
        this._x = unchecked(_x * LFloat.Precision);
        this._y = unchecked(_y * LFloat.Precision);
        this._z = unchecked(_z * LFloat.Precision);
    }

    /// <summary>x as a fixed-point value; the setter stores the raw value.</summary>
    public LFloat x
    {
        readonly get => new(true, _x);
        set => _x = value._val;
    }

    /// <summary>y as a fixed-point value; the setter stores the raw value.</summary>
    public LFloat y
    {
        readonly get => new(true, _y);
        set => _y = value._val;
    }

    /// <summary>z as a fixed-point value; the setter stores the raw value.</summary>
    public LFloat z
    {
        readonly get => new(true, _z);
        set => _z = value._val;
    }

    /// <summary>0 is x, 1 is y, 2 is z; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public LFloat this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return new(true, _x);
                case 1: return new(true, _y);
                case 2: return new(true, _z);
                default:
                    ThrowHelper.VectorIndex(index);
                    return default;
            }
        }

        set
        {
            switch (index)
            {
                case 0: _x = value._val; break;
                case 1: _y = value._val; break;
                case 2: _z = value._val; break;
                default: ThrowHelper.VectorIndex(index); break;
            }
        }
    }

    /// <summary>Sum of raw squares (64-bit, wrapping).</summary>
    public readonly long RawSqrMagnitude() => unchecked((_x * _x) + (_y * _y) + (_z * _z));

    /// <summary>Raw sum of squares divided by 1,000,000, truncated; wraps once the length passes about 3037 units.</summary>
    public readonly LFloat sqrMagnitude => new(true, RawSqrMagnitude() / LFloat.Precision);

    /// <summary>The integer square root of the raw sum of squares is already a raw length.</summary>
    public readonly LFloat magnitude => new(true, LMath.Sqrt(RawSqrMagnitude()));

    /// <summary>The unit vector; the zero vector gives zero. Very short vectors come out slightly long.</summary>
    public readonly LVector3 normalized
    {
        get
        {
            long sqr = RawSqrMagnitude();
            if (sqr == 0)
            {
                return zero;
            }

            long len = LMath.Sqrt(sqr);
            return new LVector3(true,
                RawMath.Div(unchecked(_x * LFloat.Precision), len),
                RawMath.Div(unchecked(_y * LFloat.Precision), len),
                RawMath.Div(unchecked(_z * LFloat.Precision), len));
        }
    }

    /// <summary>Per-component absolute value; the most negative raw value stays itself.</summary>
    public readonly LVector3 abs => new(true, LMath.Abs(_x), LMath.Abs(_y), LMath.Abs(_z));

    /// <summary>Normalises in place and returns the result.</summary>
    public LVector3 Normalize() => Normalize(LFloat.one);

    /// <summary>Scales in place to the length newMagn and returns the result; a zero vector stays and zero is returned.</summary>
    public LVector3 Normalize(LFloat newMagn)
    {
        long sqr = RawSqrMagnitude();
        if (sqr == 0)
        {
            return zero;
        }

        long len = LMath.Sqrt(sqr);
        _x = RawMath.Div(unchecked(_x * newMagn._val), len);
        _y = RawMath.Div(unchecked(_y * newMagn._val), len);
        _z = RawMath.Div(unchecked(_z * newMagn._val), len);
        return this;
    }

    /// <summary>Raw products summed in 64 bits (wrapping), divided by 1,000,000 once, truncated toward zero.</summary>
    public static LFloat Dot(LVector3 lhs, LVector3 rhs) => LMath.Dot(lhs, rhs);

    /// <summary>By-reference form of <see cref="Dot(LVector3, LVector3)"/>.</summary>
    public static LFloat Dot(ref LVector3 lhs, ref LVector3 rhs) => LMath.Dot(lhs, rhs);

    /// <summary>Each component is a wrapping 64-bit difference of raw products divided by 1,000,000, truncated toward zero.</summary>
    public static LVector3 Cross(LVector3 lhs, LVector3 rhs) => LMath.Cross(lhs, rhs);

    /// <summary>By-reference form of <see cref="Cross(LVector3, LVector3)"/>.</summary>
    public static LVector3 Cross(ref LVector3 lhs, ref LVector3 rhs) => LMath.Cross(lhs, rhs);

    /// <summary>a + (b - a) * f per component, f not clamped; each step is cut to a signed 32-bit raw value.</summary>
    public static LVector3 Lerp(LVector3 a, LVector3 b, LFloat f) => LMath.Lerp(a, b, f);

    /// <summary>Per component, wrapping.</summary>
    public static LVector3 operator +(LVector3 a, LVector3 b) =>
        new(true, unchecked(a._x + b._x), unchecked(a._y + b._y), unchecked(a._z + b._z));

    /// <summary>Per component, wrapping.</summary>
    public static LVector3 operator -(LVector3 a, LVector3 b) =>
        new(true, unchecked(a._x - b._x), unchecked(a._y - b._y), unchecked(a._z - b._z));

    /// <summary>Per component; the most negative raw value stays itself.</summary>
    public static LVector3 operator -(LVector3 a) => new(true, unchecked(-a._x), unchecked(-a._y), unchecked(-a._z));

    /// <summary>Fixed-point product per component, truncated and cut to a signed 32-bit raw value (exact within +-2147.483647 units).</summary>
    public static LVector3 operator *(LVector3 a, LFloat b) =>
        new(true, LVector2.MulCut(a._x, b._val), LVector2.MulCut(a._y, b._val), LVector2.MulCut(a._z, b._val));

    /// <summary>Fixed-point product per component, truncated and cut to a signed 32-bit raw value (exact within +-2147.483647 units).</summary>
    public static LVector3 operator *(LFloat b, LVector3 a) =>
        new(true, LVector2.MulCut(a._x, b._val), LVector2.MulCut(a._y, b._val), LVector2.MulCut(a._z, b._val));

    /// <summary>Per component: dividend scaled by 1,000,000, truncated, cut to a signed 32-bit raw value; a zero divisor gives zero.</summary>
    public static LVector3 operator /(LVector3 a, LFloat b) =>
        new(true, LVector2.DivCut(a._x, b._val), LVector2.DivCut(a._y, b._val), LVector2.DivCut(a._z, b._val));

    /// <summary>Component-wise product, each component cut to 32 bits.</summary>
    public static LVector3 operator *(LVector3 a, LVector3 b) =>
        new(true, LVector2.MulCut(a._x, b._x), LVector2.MulCut(a._y, b._y), LVector2.MulCut(a._z, b._z));

    /// <summary>Exact raw equality.</summary>
    public static bool operator ==(LVector3 a, LVector3 b) => a._x == b._x && a._y == b._y && a._z == b._z;

    /// <summary>True when any raw component differs.</summary>
    public static bool operator !=(LVector3 a, LVector3 b) => a._x != b._x || a._y != b._y || a._z != b._z;

    /// <summary>Exact raw equality.</summary>
    public readonly bool Equals(LVector3 other) => this == other;

    /// <summary>False for a null or any other type.</summary>
    public override readonly bool Equals(object? o) => o is LVector3 other && this == other;

    /// <inheritdoc />
    public override readonly int GetHashCode() =>
        unchecked(((int)_x * 73856093) ^ ((int)_y * 19349663) ^ ((int)_z * 83492791));

    /// <summary>"(x,y, z)" with two decimals: no space after the first comma, one after the second.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2},{1:F2}, {2:F2})",
            _x * LFloat.PrecisionFactor, _y * LFloat.PrecisionFactor, _z * LFloat.PrecisionFactor);
}
