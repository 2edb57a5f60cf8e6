using System.Globalization;

namespace Zezirevu.Math;

/// <summary>
/// A deterministic rotation: four raw fixed-point components in the order x, y, z, w. Every
/// product is rescaled and truncated on its own before it is summed, so peers agree bit for bit;
/// angles in and out are degrees unless a member says radians.
/// </summary>
public struct LQuaternion : IEquatable<LQuaternion>
{
    private const long P = LFloat.Precision;

    // (180 * 10^12) / 3141593: degrees per radian at the precision the rotations use.
    private const long RadToDegRaw = 57295773;

    /// <summary>Raw fixed-point x: the rotation axis's x times sin of half the angle, for a unit quaternion.</summary>
    public LFloat x;
    /// <summary>Raw fixed-point y.</summary>
    public LFloat y;
    /// <summary>Raw fixed-point z.</summary>
    public LFloat z;
    /// <summary>Raw fixed-point w: cos of half the angle, for a unit quaternion; 1 for no rotation.</summary>
    public LFloat w;

    /// <summary>Cyclic successor of an axis index; written by <see cref="MatrixToQuaternion"/> before it reads it.</summary>
    private static readonly int[] m_CacheNext_Int = [-1, -1, -1];

    /// <summary>(0, 0, 0, 1), no rotation.</summary>
    public static readonly LQuaternion identity = new(LFloat.zero, LFloat.zero, LFloat.zero, LFloat.one);

    /// <summary>Components stored as given; nothing is normalised.</summary>
    public LQuaternion(LFloat p_x, LFloat p_y, LFloat p_z, LFloat p_w)
    {
        x = p_x;
        y = p_y;
        z = p_z;
        w = p_w;
    }

    /// <summary>The four ints are taken as raw values, unscaled: (0, 0, 0, 1) is not the identity.</summary>
    public LQuaternion(int p_x, int p_y, int p_z, int p_w)
    {
        x = Raw(p_x);
        y = Raw(p_y);
        z = Raw(p_z);
        w = Raw(p_w);
    }

    /// <summary>0 is x, 1 is y, 2 is z, 3 is w; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public LFloat this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return x;
                case 1: return y;
                case 2: return z;
                case 3: return w;
                default:
                    ThrowHelper.IndexOutOfRange("Invalid LQuaternion index!");
                    return default;
            }
        }

        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: ThrowHelper.IndexOutOfRange("Invalid LQuaternion index!"); break;
            }
        }
    }

    /// <summary>Components stored as given; nothing is normalised.</summary>
    public void Set(LFloat new_x, LFloat new_y, LFloat new_z, LFloat new_w)
    {
        x = new_x;
        y = new_y;
        z = new_z;
        w = new_w;
    }

    /// <summary>Euler angles in degrees; setting replaces the rotation by <see cref="Euler(LVector3)"/>.</summary>
    public LVector3 eulerAngles
    {
        readonly get => MatrixToEuler(QuaternionToMatrix(this)) * Raw(RadToDegRaw);
        set => this = Euler(value);
    }

    private static LFloat Raw(long raw) => new(true, raw);

    private static long M(long a, long b) => RawMath.Mul(a, b);

    /// <summary>Sum of four products, each rescaled and truncated on its own before the wrapping sum.</summary>
    public static LFloat Dot(LQuaternion a, LQuaternion b) =>
        Raw(unchecked(M(a.x._val, b.x._val) + M(a.y._val, b.y._val) + M(a.z._val, b.z._val) + M(a.w._val, b.w._val)));

    /// <summary>Hamilton product: applies rhs first, then lhs; each term truncated on its own, not normalised.</summary>
    public static LQuaternion operator *(LQuaternion lhs, LQuaternion rhs)
    {
        long lx = lhs.x._val, ly = lhs.y._val, lz = lhs.z._val, lw = lhs.w._val;
        long rx = rhs.x._val, ry = rhs.y._val, rz = rhs.z._val, rw = rhs.w._val;
        unchecked
        {
            return new LQuaternion(
                Raw(M(lw, rx) + M(lx, rw) + M(ly, rz) - M(lz, ry)),
                Raw(M(lw, ry) + M(ly, rw) + M(lz, rx) - M(lx, rz)),
                Raw(M(lw, rz) + M(lz, rw) + M(lx, ry) - M(ly, rx)),
                Raw(M(lw, rw) - M(lx, rx) - M(ly, ry) - M(lz, rz)));
        }
    }

    /// <summary>Rotates a point by the rotation matrix of the quaternion, each term truncated on its own.</summary>
    public static LVector3 operator *(LQuaternion rotation, LVector3 point)
    {
        LMatrix33 m = QuaternionToMatrix(rotation);
        long px = point._x, py = point._y, pz = point._z;
        unchecked
        {
            return new LVector3(true,
                M(m.m00, px) + M(m.m01, py) + M(m.m02, pz),
                M(m.m10, px) + M(m.m11, py) + M(m.m12, pz),
                M(m.m20, px) + M(m.m21, py) + M(m.m22, pz));
        }
    }

    /// <summary>Exact raw equality; q and -q (the same rotation) are unequal.</summary>
    public static bool operator ==(LQuaternion lhs, LQuaternion rhs) =>
        lhs.x._val == rhs.x._val && lhs.y._val == rhs.y._val && lhs.z._val == rhs.z._val && lhs.w._val == rhs.w._val;

    /// <summary>True when any raw component differs.</summary>
    public static bool operator !=(LQuaternion lhs, LQuaternion rhs) => !(lhs == rhs);

    /// <summary>The conjugate: (-x, -y, -z, w), not normalised.</summary>
    public static LQuaternion Inverse(LQuaternion rotation) =>
        new(-rotation.x, -rotation.y, -rotation.z, rotation.w);

    /// <summary>Same as <see cref="Euler(LFloat, LFloat, LFloat)"/> with the vector's components in degrees.</summary>
    public static LQuaternion Euler(LVector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Rotation from Euler angles in degrees, composed as (Y × X) × Z.</summary>
    public static LQuaternion Euler(LFloat x, LFloat y, LFloat z)
    {
        LQuaternion qX = AxisHalf(x, 0);
        LQuaternion qY = AxisHalf(y, 1);
        LQuaternion qZ = AxisHalf(z, 2);
        return qY * qX * qZ;
    }

    private static LQuaternion AxisHalf(LFloat degrees, int axis)
    {
        LFloat half = Raw(unchecked(degrees._val * LMath.LPI) / 360000000);
        LFloat c = LMath.Cos(half);
        LFloat s = LMath.Sin(half);
        LQuaternion q = new(LFloat.zero, LFloat.zero, LFloat.zero, c);
        q[axis] = s;
        return q;
    }

    /// <summary>Rotation by <paramref name="angle"/> degrees about <paramref name="axis"/> (normalised here).</summary>
    public static LQuaternion AngleAxis(LFloat angle, LVector3 axis)
    {
        LVector3 n = axis.normalized;
        LFloat half = Raw(unchecked(LFloat.HalfPrecision * (unchecked(angle._val * LMath.LDeg2Rad) / P)) / P);
        long s = LMath.Sin(half)._val;
        LFloat c = LMath.Cos(half);
        return new LQuaternion(Raw(M(s, n._x)), Raw(M(s, n._y)), Raw(M(s, n._z)), c);
    }

    /// <summary>The angle in degrees and the unit axis; the identity gives 0 about (1, 0, 0).</summary>
    public readonly void ToAngleAxis(out LFloat angle, out LVector3 axis)
    {
        long a = unchecked(2 * LMath.Acos(w)._val);
        if (a == 0)
        {
            angle = LFloat.zero;
            axis = LVector3.right;
            return;
        }

        long s = LMath.Sqrt(Raw(unchecked(P - (M(w._val, w._val)))))._val;
        long inv = RawMath.Div(P * P, s);
        axis = new LVector3(true, M(x._val, inv), M(y._val, inv), M(z._val, inv));
        angle = Raw(unchecked(a * 180000000) / LMath.LPI);
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static LFloat Angle(LQuaternion a, LQuaternion b)
    {
        LFloat dot = LMath.Min(LMath.Abs(Dot(a, b)), LFloat.one);
        return Raw(unchecked(LMath.Acos(dot)._val * RadToDegRaw * 2) / P);
    }

    /// <summary><see cref="LerpUnclamped"/> with t clamped to 0..1.</summary>
    public static LQuaternion Lerp(LQuaternion a, LQuaternion b, LFloat t) => LerpUnclamped(a, b, LMath.Clamp01(t));

    /// <summary>Component-wise blend taking the shorter way round (b negated when the dot is negative), then normalised; t not clamped.</summary>
    public static LQuaternion LerpUnclamped(LQuaternion a, LQuaternion b, LFloat t)
    {
        long tv = t._val;
        bool opposite = Dot(a, b)._val < 0;
        LQuaternion r = default;
        for (int i = 0; i < 4; i++)
        {
            long ac = a[i]._val;
            long bc = b[i]._val;
            long delta = opposite ? unchecked(-ac - bc) : unchecked(bc - ac);
            r[i] = Raw(unchecked(ac + (unchecked(tv * delta) / P)));
        }

        return Normalized(r);
    }

    /// <summary><see cref="SlerpUnclamped"/> with t clamped to 0..1.</summary>
    public static LQuaternion Slerp(LQuaternion a, LQuaternion b, LFloat t) => SlerpUnclamped(a, b, LMath.Clamp01(t));

    /// <summary>Spherical blend along the shorter arc through the lookup-table trigonometry; nearly equal rotations fall back to <see cref="Lerp"/> (which clamps t). Not renormalised.</summary>
    public static LQuaternion SlerpUnclamped(LQuaternion q1, LQuaternion q2, LFloat t)
    {
        LFloat d = Dot(q1, q2);
        if (d._val < 0)
        {
            q2 = new LQuaternion(-q2.x, -q2.y, -q2.z, -q2.w);
            d = -d;
        }

        if (d._val > P - 1)
        {
            return Lerp(q1, q2, t);
        }

        LFloat theta = LMath.Acos(d);
        long sTheta = LMath.Sin(theta)._val;
        long s1 = LMath.Sin(Raw(unchecked(theta._val * t._val) / P))._val;
        long s0 = LMath.Sin(Raw(unchecked(theta._val * (P - t._val)) / P))._val;
        long inv = RawMath.Div(P * P, sTheta);
        LQuaternion r = default;
        for (int i = 0; i < 4; i++)
        {
            long blended = unchecked(M(q2[i]._val, s1) + M(s0, q1[i]._val));
            r[i] = Raw(M(blended, inv));
        }

        return r;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/> degrees.</summary>
    public static LQuaternion RotateTowards(LQuaternion from, LQuaternion to, LFloat maxDegreesDelta)
    {
        LFloat a = Angle(from, to);
        if (a._val == 0)
        {
            return to;
        }

        LFloat t = LMath.Min(LFloat.one, maxDegreesDelta / a);
        return SlerpUnclamped(from, to, t);
    }

    /// <summary>Looks along forward with world up as the up hint.</summary>
    public static LQuaternion LookRotation(LVector3 forward) => LookRotation(forward, LVector3.up);

    /// <summary>Rotation whose z axis is forward (normalised here); a zero forward gives a degenerate result rather than an exception.</summary>
    public static LQuaternion LookRotation(LVector3 forward, LVector3 upwards) =>
        MatrixToQuaternion(LookRotationToMatrix(forward, upwards));

    /// <summary>Replaces this rotation by <see cref="LookRotation(LVector3)"/>.</summary>
    public void SetLookRotation(LVector3 view) => this = LookRotation(view);

    /// <summary>Replaces this rotation by <see cref="LookRotation(LVector3, LVector3)"/>.</summary>
    public void SetLookRotation(LVector3 view, LVector3 up) => this = LookRotation(view, up);

    /// <summary>Not offered by the simulation: always raises "Not Available!".</summary>
    public static LQuaternion FromToRotation(LVector3 fromDirection, LVector3 toDirection)
    {
        ThrowHelper.IndexOutOfRange("Not Available!");
        return default;
    }

    /// <summary>Not offered by the simulation: always raises "Not Available!".</summary>
    public void SetFromToRotation(LVector3 fromDirection, LVector3 toDirection) =>
        ThrowHelper.IndexOutOfRange("Not Available!");

    /// <summary>Rotation matrix of a unit quaternion; each doubled product truncated once; a non-unit input is not corrected.</summary>
    public static LMatrix33 QuaternionToMatrix(LQuaternion quat)
    {
        long qx = quat.x._val, qy = quat.y._val, qz = quat.z._val, qw = quat.w._val;
        long xx = D(qx, qx), yy = D(qy, qy), zz = D(qz, qz);
        long xy = D(qx, qy), xz = D(qx, qz), yz = D(qy, qz);
        long wx = D(qw, qx), wy = D(qw, qy), wz = D(qw, qz);
        LMatrix33 m;
        unchecked
        {
            m.m00 = P - yy - zz;
            m.m10 = xy + wz;
            m.m20 = xz - wy;
            m.m01 = xy - wz;
            m.m11 = P - xx - zz;
            m.m21 = yz + wx;
            m.m02 = xz + wy;
            m.m12 = yz - wx;
            m.m22 = P - xx - yy;
        }

        return m;

        // A doubled product 2ab, truncated once.
        static long D(long a, long b) => unchecked(2 * a * b) / P;
    }

    /// <summary>The quaternion of a rotation matrix, normalised; integer arithmetic and table roots only, so bit-exact across peers.</summary>
    public static LQuaternion MatrixToQuaternion(LMatrix33 m)
    {
        LQuaternion q = default;
        long t = unchecked(m.m00 + m.m11 + m.m22);
        if (t >= 1)
        {
            long s = LMath.Sqrt(Raw(unchecked(t + P)))._val;
            long k = RawMath.Div(LFloat.HalfPrecision * P, s);
            q.w = Raw(unchecked(s * LFloat.HalfPrecision) / P);
            q.x = Raw(M(unchecked(m.m21 - m.m12), k));
            q.y = Raw(M(unchecked(m.m02 - m.m20), k));
            q.z = Raw(M(unchecked(m.m10 - m.m01), k));
        }
        else
        {
            m_CacheNext_Int[0] = 1;
            m_CacheNext_Int[1] = 2;
            m_CacheNext_Int[2] = 0;
            int i = m.m00 < m.m11 ? 1 : 0;
            if (m[i, i]._val < m.m22)
            {
                i = 2;
            }

            int j = m_CacheNext_Int[i];
            int k = m_CacheNext_Int[j];
            long s = LMath.Sqrt(Raw(unchecked(m[i, i]._val - m[j, j]._val - m[k, k]._val + P)))._val;
            long f = RawMath.Div(LFloat.HalfPrecision * P, s);
            q[i] = Raw(unchecked(s * LFloat.HalfPrecision) / P);
            q.w = Raw(M(unchecked(m[k, j]._val - m[j, k]._val), f));
            q[j] = Raw(M(unchecked(m[j, i]._val + m[i, j]._val), f));
            q[k] = Raw(M(unchecked(m[k, i]._val + m[i, k]._val), f));
        }

        return Normalized(q);
    }

    /// <summary>Euler angles in radians (raw), each wrapped into [0, 2π].</summary>
    public static LVector3 MatrixToEuler(LMatrix33 m)
    {
        LVector3 v;
        if (m.m12 >= P)
        {
            v = new LVector3(true, -LMath.LPIHalf, LMath.Atan2(unchecked(-m.m01), m.m00)._val, 0);
        }
        else if (m.m12 <= -P)
        {
            v = new LVector3(true, LMath.LPIHalf, LMath.Atan2(m.m01, m.m00)._val, 0);
        }
        else
        {
            v = new LVector3(true,
                LMath.Asin(Raw(unchecked(-m.m12)))._val,
                LMath.Atan2(m.m02, m.m22)._val,
                LMath.Atan2(m.m10, m.m11)._val);
        }

        v._x = Wrap(v._x);
        v._y = Wrap(v._y);
        v._z = Wrap(v._z);
        return v;

        static long Wrap(long a) => a < 0 ? a + LMath.LPI2 : a > LMath.LPI2 ? a - LMath.LPI2 : a;
    }

    /// <summary>Columns: the right, up and view axes of a camera looking along <paramref name="viewVec"/>.</summary>
    public static LMatrix33 LookRotationToMatrix(LVector3 viewVec, LVector3 upVec)
    {
        LVector3 zAxis = viewVec / viewVec.magnitude;
        LVector3 xAxis = LVector3.Cross(upVec, zAxis);
        LFloat mag = xAxis.magnitude;
        if (mag._val == 0)
        {
            mag = LFloat.one;
        }

        xAxis /= mag;
        LVector3 yAxis = LVector3.Cross(zAxis, xAxis);
        return new LMatrix33(xAxis, yAxis, zAxis);
    }

    private static LQuaternion Normalized(LQuaternion q)
    {
        long n = LMath.Sqrt(Dot(q, q))._val;
        return new LQuaternion(
            Raw(RawMath.Div(unchecked(q.x._val * P), n)),
            Raw(RawMath.Div(unchecked(q.y._val * P), n)),
            Raw(RawMath.Div(unchecked(q.z._val * P), n)),
            Raw(RawMath.Div(unchecked(q.w._val * P), n)));
    }

    /// <summary>Exact raw equality.</summary>
    public readonly bool Equals(LQuaternion other) => this == other;

    /// <summary>False for a null or any other type, so the quaternion is safe as a collection key.</summary>
    public override readonly bool Equals(object? other) => other is LQuaternion q && this == q;

    /// <inheritdoc />
    public override readonly int GetHashCode()
    {
        int hx = unchecked((int)x._val), hy = unchecked((int)y._val), hz = unchecked((int)z._val), hw = unchecked((int)w._val);
        return hx ^ (hy << 2) ^ (hz >> 2) ^ (hw >> 1);
    }

    /// <summary>"(x, y, z, w)" with each component in <see cref="LFloat.ToString"/> form.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}, {3})", x, y, z, w);
}
