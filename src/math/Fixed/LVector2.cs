using System.Globalization;
using System.Runtime.CompilerServices;

namespace Zezirevu.Math;

/// <summary>
/// A 2D fixed-point vector: raw 64-bit components in <see cref="LFloat"/> units. Products and
/// quotients with an <see cref="LFloat"/> and <see cref="LMath.Lerp(LVector2, LVector2, LFloat)"/> cut
/// each raw component to a signed 32-bit value (exact within +-2147.483647 units); operations with
/// a whole number stay 64-bit. Peers rely on the cut, so it is kept.
/// </summary>
public partial struct LVector2 : IEquatable<LVector2>
{
    /// <summary>Raw x: millionths of a unit.</summary>
    public long _x;
    /// <summary>Raw y: millionths of a unit.</summary>
    public long _y;

    /// <summary>(0, 0).</summary>
    public static readonly LVector2 zero = new(true, 0, 0);
    /// <summary>(1, 1).</summary>
    public static readonly LVector2 one = new(true, LFloat.Precision, LFloat.Precision);
    /// <summary>(0.5, 0.5).</summary>
    public static readonly LVector2 half = new(true, LFloat.HalfPrecision, LFloat.HalfPrecision);
    /// <summary>(0, 1).</summary>
    public static readonly LVector2 up = new(true, 0, LFloat.Precision);
    /// <summary>(0, -1).</summary>
    public static readonly LVector2 down = new(true, 0, -LFloat.Precision);
    /// <summary>(1, 0).</summary>
    public static readonly LVector2 right = new(true, LFloat.Precision, 0);
    /// <summary>(-1, 0).</summary>
    public static readonly LVector2 left = new(true, -LFloat.Precision, 0);

    /// <summary>Four 2x2 matrices: quarter turns clockwise by 0, 90, 180 and 270 degrees.</summary>
    public static readonly int[] Rotations = [1, 0, 0, 1, 0, 1, -1, 0, -1, 0, 0, -1, 0, -1, 1, 0];

    /// <summary>Rotation index for <see cref="Rotate(LVector2, int)"/>: a quarter turn clockwise.</summary>
    public const int ROTATE_CW_90 = 1;
    /// <summary>Rotation index for <see cref="Rotate(LVector2, int)"/>: a half turn.</summary>
    public const int ROTATE_CW_180 = 2;
    /// <summary>Rotation index for <see cref="Rotate(LVector2, int)"/>: three quarter turns clockwise.</summary>
    public const int ROTATE_CW_270 = 3;
    /// <summary>Rotation index for <see cref="Rotate(LVector2, int)"/>: a full turn, taken modulo 4, so the vector is unchanged.</summary>
    public const int ROTATE_CW_360 = 4;

    /// <summary>Raw values stored as given; the flag only selects the form.</summary>
    public LVector2(bool isUseRawVal, long x, long y)
    {
        _ = isUseRawVal;
        _x = x;
        _y = y;
    }

    /// <summary>Raw values copied; exact.</summary>
    public LVector2(LFloat x, LFloat y)
    {
        _x = x._val;
        _y = y._val;
    }

    /// <summary>Whole numbers, times 1,000,000 (wrapping).</summary>
    public LVector2(long x, long y)
    {
        _x = unchecked(x * LFloat.Precision);
        _y = unchecked(y * LFloat.Precision);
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

    /// <summary>0 is x, 1 is y; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public LFloat this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return new(true, _x);
                case 1: return new(true, _y);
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
                default: ThrowHelper.VectorIndex(index); break;
            }
        }
    }

    /// <summary>Sum of raw squares (64-bit, wrapping).</summary>
    public readonly long rawSqrMagnitude => unchecked((_x * _x) + (_y * _y));

    /// <summary>Raw sum of squares divided by 1,000,000, truncated; wraps once the length passes about 3037 units.</summary>
    public readonly LFloat sqrMagnitude => new(true, rawSqrMagnitude / LFloat.Precision);

    /// <summary>The integer square root of the raw sum of squares is already a raw length.</summary>
    public readonly LFloat magnitude => new(true, LMath.Sqrt(rawSqrMagnitude));

    /// <summary>The unit vector; the zero vector gives zero. Very short vectors come out slightly long.</summary>
    public readonly LVector2 normalized
    {
        get
        {
            LVector2 v = this;
            v.Normalize();
            return v;
        }
    }

    /// <summary>Normalises in place; a zero vector stays unchanged.</summary>
    public void Normalize()
    {
        long sqr = rawSqrMagnitude;
        if (sqr == 0)
        {
            return;
        }

        long len = LMath.Sqrt(sqr);
        _x = RawMath.Div(unchecked(_x * LFloat.Precision), len);
        _y = RawMath.Div(unchecked(_y * LFloat.Precision), len);
    }

    /// <summary>Quarter-turn rotation clockwise by r * 90 degrees; a negative r is an index error.</summary>
    public static LVector2 Rotate(LVector2 v, int r)
    {
        int k = r % 4;
        if (k < 0)
        {
            ThrowHelper.IndexOutOfRange("Index was outside the bounds of the array.");
        }

        int[] m = Rotations;
        int i = k * 4;
        return new LVector2(true,
            unchecked((v._x * m[i]) + (v._y * m[i + 1])),
            unchecked((v._x * m[i + 2]) + (v._y * m[i + 3])));
    }

    /// <summary>Counter-clockwise rotation by deg degrees through the sine table; this vector is unchanged.</summary>
    public readonly LVector2 Rotate(LFloat deg)
    {
        LFloat rad = new(true, RawMath.Mul(LMath.LDeg2Rad, deg._val));
        LMath.SinCos(out LFloat s, out LFloat c, rad);
        return new LVector2(true,
            unchecked(RawMath.Mul(_x, c._val) - RawMath.Mul(_y, s._val)),
            unchecked(RawMath.Mul(_x, s._val) + RawMath.Mul(_y, c._val)));
    }

    /// <summary>Component-wise minimum of the raw values.</summary>
    public static LVector2 Min(LVector2 a, LVector2 b) =>
        new(true, System.Math.Min(a._x, b._x), System.Math.Min(a._y, b._y));

    /// <summary>Component-wise maximum of the raw values.</summary>
    public static LVector2 Max(LVector2 a, LVector2 b) =>
        new(true, System.Math.Max(a._x, b._x), System.Math.Max(a._y, b._y));

    /// <summary>Component-wise minimum, stored in this vector.</summary>
    public void Min(LVector2 r)
    {
        _x = System.Math.Min(_x, r._x);
        _y = System.Math.Min(_y, r._y);
    }

    /// <summary>Component-wise maximum, stored in this vector.</summary>
    public void Max(LVector2 r)
    {
        _x = System.Math.Max(_x, r._x);
        _y = System.Math.Max(_y, r._y);
    }

    /// <summary>Raw products summed in 64 bits (wrapping), divided by 1,000,000 once, truncated toward zero.</summary>
    public static LFloat Dot(LVector2 u, LVector2 v) => new(true, unchecked((u._x * v._x) + (u._y * v._y)) / LFloat.Precision);

    /// <summary>a.x * b.y - a.y * b.x, positive when b is counter-clockwise of a; raw products wrap, one truncating division.</summary>
    public static LFloat Cross(LVector2 a, LVector2 b) => new(true, unchecked((a._x * b._y) - (a._y * b._x)) / LFloat.Precision);

    /// <summary>a + (b - a) * f per component, f not clamped; each step is cut to a signed 32-bit raw value.</summary>
    public static LVector2 Lerp(LVector2 a, LVector2 b, LFloat f) =>
        new(true, LMath.LerpRaw(a._x, b._x, f._val), LMath.LerpRaw(a._y, b._y, f._val));

    /// <summary>The 2D vector on the ground plane: (x, 0, y).</summary>
    public readonly LVector3 ToInt3 => new(true, _x, 0, _y);

    /// <summary>Per component, wrapping.</summary>
    public static LVector2 operator +(LVector2 a, LVector2 b) => new(true, unchecked(a._x + b._x), unchecked(a._y + b._y));

    /// <summary>Per component, wrapping.</summary>
    public static LVector2 operator -(LVector2 a, LVector2 b) => new(true, unchecked(a._x - b._x), unchecked(a._y - b._y));

    /// <summary>Per component; the most negative raw value stays itself.</summary>
    public static LVector2 operator -(LVector2 a) => new(true, unchecked(-a._x), unchecked(-a._y));

    /// <summary>Fixed-point product per component, truncated and cut to a signed 32-bit raw value (exact within +-2147.483647 units).</summary>
    public static LVector2 operator *(LVector2 a, LFloat b) => new(true, MulCut(a._x, b._val), MulCut(a._y, b._val));

    /// <summary>Fixed-point product per component, truncated and cut to a signed 32-bit raw value (exact within +-2147.483647 units).</summary>
    public static LVector2 operator *(LFloat b, LVector2 a) => new(true, MulCut(a._x, b._val), MulCut(a._y, b._val));

    /// <summary>Per component: dividend scaled by 1,000,000, truncated, cut to a signed 32-bit raw value; a zero divisor gives zero.</summary>
    public static LVector2 operator /(LVector2 a, LFloat b) => new(true, DivCut(a._x, b._val), DivCut(a._y, b._val));

    /// <summary>Raw components times b in 64 bits (wrapping), no cut.</summary>
    public static LVector2 operator *(LVector2 a, int b) => new(true, unchecked(a._x * b), unchecked(a._y * b));

    /// <summary>Raw components times b in 64 bits (wrapping), no cut.</summary>
    public static LVector2 operator *(int b, LVector2 a) => new(true, unchecked(a._x * b), unchecked(a._y * b));

    /// <summary>Raw components divided by b, truncated toward zero; b = 0 gives zero.</summary>
    public static LVector2 operator /(LVector2 a, int b) => new(true, RawMath.Div(a._x, b), RawMath.Div(a._y, b));

    /// <summary>Exact raw equality.</summary>
    public static bool operator ==(LVector2 a, LVector2 b) => a._x == b._x && a._y == b._y;

    /// <summary>True when any raw component differs.</summary>
    public static bool operator !=(LVector2 a, LVector2 b) => a._x != b._x || a._y != b._y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long MulCut(long c, long f) => RawMath.Cut(RawMath.Mul(c, f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long DivCut(long c, long f) => RawMath.Cut(RawMath.Div(unchecked(c * LFloat.Precision), f));

    /// <summary>Keeps x and y; z is dropped.</summary>
    public static implicit operator LVector2(LVector3 v) => new(true, v._x, v._y);

    /// <summary>(x, y, 0).</summary>
    public static implicit operator LVector3(LVector2 v) => new(true, v._x, v._y, 0);

    /// <summary>Exact raw equality.</summary>
    public readonly bool Equals(LVector2 other) => this == other;

    /// <summary>False for a null or any other type.</summary>
    public override readonly bool Equals(object? o) => o is LVector2 other && this == other;

    /// <inheritdoc />
    public override readonly int GetHashCode() => unchecked(((int)_x * 49157) + ((int)_y * 98317));

    /// <summary>"(x,y)" from the single-precision values, invariant culture, no space after the comma.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0},{1})", _x * LFloat.PrecisionFactor, _y * LFloat.PrecisionFactor);
}
