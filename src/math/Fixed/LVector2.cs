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
    public long _x;
    public long _y;

    public static readonly LVector2 zero = new(true, 0, 0);
    public static readonly LVector2 one = new(true, LFloat.Precision, LFloat.Precision);
    public static readonly LVector2 half = new(true, LFloat.HalfPrecision, LFloat.HalfPrecision);
    public static readonly LVector2 up = new(true, 0, LFloat.Precision);
    public static readonly LVector2 down = new(true, 0, -LFloat.Precision);
    public static readonly LVector2 right = new(true, LFloat.Precision, 0);
    public static readonly LVector2 left = new(true, -LFloat.Precision, 0);

    /// <summary>Four 2x2 matrices: quarter turns clockwise by 0, 90, 180 and 270 degrees.</summary>
    public static readonly int[] Rotations = [1, 0, 0, 1, 0, 1, -1, 0, -1, 0, 0, -1, 0, -1, 1, 0];

    public const int ROTATE_CW_90 = 1;
    public const int ROTATE_CW_180 = 2;
    public const int ROTATE_CW_270 = 3;
    public const int ROTATE_CW_360 = 4;

    /// <summary>Raw values stored as given; the flag only selects the form.</summary>
    public LVector2(bool isUseRawVal, long x, long y)
    {
        _ = isUseRawVal;
        _x = x;
        _y = y;
    }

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

    public LFloat x
    {
        readonly get => new(true, _x);
        set => _x = value._val;
    }

    public LFloat y
    {
        readonly get => new(true, _y);
        set => _y = value._val;
    }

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

    public static LVector2 Min(LVector2 a, LVector2 b) =>
        new(true, System.Math.Min(a._x, b._x), System.Math.Min(a._y, b._y));

    public static LVector2 Max(LVector2 a, LVector2 b) =>
        new(true, System.Math.Max(a._x, b._x), System.Math.Max(a._y, b._y));

    public void Min(LVector2 r)
    {
        _x = System.Math.Min(_x, r._x);
        _y = System.Math.Min(_y, r._y);
    }

    public void Max(LVector2 r)
    {
        _x = System.Math.Max(_x, r._x);
        _y = System.Math.Max(_y, r._y);
    }

    public static LFloat Dot(LVector2 u, LVector2 v) => new(true, unchecked((u._x * v._x) + (u._y * v._y)) / LFloat.Precision);

    public static LFloat Cross(LVector2 a, LVector2 b) => new(true, unchecked((a._x * b._y) - (a._y * b._x)) / LFloat.Precision);

    public static LVector2 Lerp(LVector2 a, LVector2 b, LFloat f) =>
        new(true, LMath.LerpRaw(a._x, b._x, f._val), LMath.LerpRaw(a._y, b._y, f._val));

    /// <summary>The 2D vector on the ground plane: (x, 0, y).</summary>
    public readonly LVector3 ToInt3 => new(true, _x, 0, _y);

    public static LVector2 operator +(LVector2 a, LVector2 b) => new(true, unchecked(a._x + b._x), unchecked(a._y + b._y));

    public static LVector2 operator -(LVector2 a, LVector2 b) => new(true, unchecked(a._x - b._x), unchecked(a._y - b._y));

    public static LVector2 operator -(LVector2 a) => new(true, unchecked(-a._x), unchecked(-a._y));

    public static LVector2 operator *(LVector2 a, LFloat b) => new(true, MulCut(a._x, b._val), MulCut(a._y, b._val));

    public static LVector2 operator *(LFloat b, LVector2 a) => new(true, MulCut(a._x, b._val), MulCut(a._y, b._val));

    public static LVector2 operator /(LVector2 a, LFloat b) => new(true, DivCut(a._x, b._val), DivCut(a._y, b._val));

    public static LVector2 operator *(LVector2 a, int b) => new(true, unchecked(a._x * b), unchecked(a._y * b));

    public static LVector2 operator *(int b, LVector2 a) => new(true, unchecked(a._x * b), unchecked(a._y * b));

    public static LVector2 operator /(LVector2 a, int b) => new(true, RawMath.Div(a._x, b), RawMath.Div(a._y, b));

    public static bool operator ==(LVector2 a, LVector2 b) => a._x == b._x && a._y == b._y;

    public static bool operator !=(LVector2 a, LVector2 b) => a._x != b._x || a._y != b._y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long MulCut(long c, long f) => RawMath.Cut(RawMath.Mul(c, f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long DivCut(long c, long f) => RawMath.Cut(RawMath.Div(unchecked(c * LFloat.Precision), f));

    public static implicit operator LVector2(LVector3 v) => new(true, v._x, v._y);

    public static implicit operator LVector3(LVector2 v) => new(true, v._x, v._y, 0);

    public readonly bool Equals(LVector2 other) => this == other;

    /// <summary>False for a null or any other type.</summary>
    public override readonly bool Equals(object? o) => o is LVector2 other && this == other;

    public override readonly int GetHashCode() => unchecked(((int)_x * 49157) + ((int)_y * 98317));

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0},{1})", _x * LFloat.PrecisionFactor, _y * LFloat.PrecisionFactor);
}
