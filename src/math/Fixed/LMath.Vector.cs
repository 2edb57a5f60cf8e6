namespace Zezirevu.Math;

public static partial class LMath
{
    // Raw products are summed in 64 bits (wrapping), then divided once, truncating toward zero.

    /// <summary>Raw products summed in 64 bits (wrapping), divided by 1,000,000 once, truncated toward zero.</summary>
    public static LFloat Dot(LVector2 u, LVector2 v) => Raw(unchecked((u._x * v._x) + (u._y * v._y)) / LFloat.Precision);

    /// <summary>Same as <see cref="Dot(LVector2, LVector2)"/>.</summary>
    public static LFloat Dot2D(LVector2 u, LVector2 v) => Dot(u, v);

    /// <summary>u.x * v.y - u.y * v.x, positive when v is counter-clockwise of u; raw products wrap, one truncating division.</summary>
    public static LFloat Cross2D(LVector2 u, LVector2 v) => Raw(unchecked((u._x * v._y) - (u._y * v._x)) / LFloat.Precision);

    /// <summary>Raw products summed in 64 bits (wrapping), divided by 1,000,000 once, truncated toward zero.</summary>
    public static LFloat Dot(LVector3 lhs, LVector3 rhs) =>
        Raw(unchecked((lhs._x * rhs._x) + (lhs._y * rhs._y) + (lhs._z * rhs._z)) / LFloat.Precision);

    /// <summary>Each component is a wrapping 64-bit difference of raw products divided by 1,000,000, truncated toward zero.</summary>
    public static LVector3 Cross(LVector3 lhs, LVector3 rhs) => new(true,
        unchecked((lhs._y * rhs._z) - (lhs._z * rhs._y)) / LFloat.Precision,
        unchecked((lhs._z * rhs._x) - (lhs._x * rhs._z)) / LFloat.Precision,
        unchecked((lhs._x * rhs._y) - (lhs._y * rhs._x)) / LFloat.Precision);

    /// <summary>Per component, each step cut to a signed 32-bit raw value.</summary>
    public static LVector2 Lerp(LVector2 a, LVector2 b, LFloat f) => LVector2.Lerp(a, b, f);

    /// <summary>Per component, each step cut to a signed 32-bit raw value.</summary>
    public static LVector3 Lerp(LVector3 a, LVector3 b, LFloat f) =>
        new(true, LerpRaw(a._x, b._x, f._val), LerpRaw(a._y, b._y, f._val), LerpRaw(a._z, b._z, f._val));

    /// <summary>trans + (point.x * axis_x + point.y * axis_y + point.z * axis_z), one division per component.</summary>
    public static LVector3 Transform(ref LVector3 point, ref LVector3 axis_x, ref LVector3 axis_y, ref LVector3 axis_z, ref LVector3 trans) =>
        new(true,
            unchecked(trans._x + (((point._x * axis_x._x) + (point._y * axis_y._x) + (point._z * axis_z._x)) / LFloat.Precision)),
            unchecked(trans._y + (((point._x * axis_x._y) + (point._y * axis_y._y) + (point._z * axis_z._y)) / LFloat.Precision)),
            unchecked(trans._z + (((point._x * axis_x._z) + (point._y * axis_y._z) + (point._z * axis_z._z)) / LFloat.Precision)));

    /// <summary>By-value form of the ref overload.</summary>
    public static LVector3 Transform(LVector3 point, LVector3 axis_x, LVector3 axis_y, LVector3 axis_z, LVector3 trans) =>
        Transform(ref point, ref axis_x, ref axis_y, ref axis_z, ref trans);

    /// <summary>The point is scaled by scale.x alone; each divided sum is cut to 32 bits before trans is added.</summary>
    public static LVector3 Transform(ref LVector3 point, ref LVector3 axis_x, ref LVector3 axis_y, ref LVector3 axis_z, ref LVector3 trans, ref LVector3 scale)
    {
        long px = RawMath.Mul(point._x, scale._x);
        long py = RawMath.Mul(point._y, scale._x);
        long pz = RawMath.Mul(point._z, scale._x);
        return new LVector3(true,
            unchecked(trans._x + RawMath.Cut(((px * axis_x._x) + (py * axis_y._x) + (pz * axis_z._x)) / LFloat.Precision)),
            unchecked(trans._y + RawMath.Cut(((px * axis_x._y) + (py * axis_y._y) + (pz * axis_z._y)) / LFloat.Precision)),
            unchecked(trans._z + RawMath.Cut(((px * axis_x._z) + (py * axis_y._z) + (pz * axis_z._z)) / LFloat.Precision)));
    }

    /// <summary>By-value form of the ref overload.</summary>
    public static LVector3 Transform(LVector3 point, LVector3 axis_x, LVector3 axis_y, LVector3 axis_z, LVector3 trans, LVector3 scale) =>
        Transform(ref point, ref axis_x, ref axis_y, ref axis_z, ref trans, ref scale);

    /// <summary>The axis form with x = Cross(up, forward), y = up, z = forward.</summary>
    public static LVector3 Transform(ref LVector3 point, ref LVector3 forward, ref LVector3 trans)
    {
        LVector3 up = LVector3.up;
        LVector3 right = Cross(up, forward);
        return Transform(ref point, ref right, ref up, ref forward, ref trans);
    }

    /// <summary>By-value form of the ref overload.</summary>
    public static LVector3 Transform(LVector3 point, LVector3 forward, LVector3 trans) => Transform(ref point, ref forward, ref trans);

    /// <summary>The scaled axis form with x = Cross(up, forward), y = up, z = forward.</summary>
    public static LVector3 Transform(ref LVector3 point, ref LVector3 forward, ref LVector3 trans, ref LVector3 scale)
    {
        LVector3 up = LVector3.up;
        LVector3 right = Cross(up, forward);
        return Transform(ref point, ref right, ref up, ref forward, ref trans, ref scale);
    }

    /// <summary>By-value form of the ref overload.</summary>
    public static LVector3 Transform(LVector3 point, LVector3 forward, LVector3 trans, LVector3 scale) =>
        Transform(ref point, ref forward, ref trans, ref scale);

    /// <summary>A step of length dt from from toward to; to itself once it is within dt.</summary>
    public static LVector3 MoveTowards(LVector3 from, LVector3 to, LFloat dt)
    {
        LVector3 d = to - from;
        if (d.sqrMagnitude._val <= RawMath.Mul(dt._val, dt._val))
        {
            return to;
        }

        return from + d.Normalize(dt);
    }

    /// <summary>Acos of the dot product in radians; the vectors are taken to be unit length.</summary>
    public static LFloat AngleInt(LVector3 lhs, LVector3 rhs) => Acos(Dot(lhs, rhs));

    /// <summary>
    /// The angle between two vectors in degrees (about 0.002% large because of the rounded
    /// Deg2Rad); zero when the product of their lengths is below one.
    /// </summary>
    public static LFloat Angle(LVector3 from, LVector3 _to)
    {
        long p = unchecked(from.magnitude._val * _to.magnitude._val);
        long pUnits = p / LFloat.Precision;
        if (pUnits == 0)
        {
            return LFloat.zero;
        }

        long d = Dot(from, _to)._val;
        long c = RawMath.Div(unchecked(d * LFloat.Precision), pUnits);
        return Raw(unchecked(Acos(Raw(c))._val * LFloat.Precision) / LDeg2Rad);
    }
}
