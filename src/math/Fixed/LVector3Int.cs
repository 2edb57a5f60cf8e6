using System.Globalization;

namespace Zezirevu.Math;

/// <summary>An integer grid vector; all arithmetic is 32-bit two's complement and wraps.</summary>
public struct LVector3Int : IEquatable<LVector3Int>
{
    /// <summary>Whole-number x, not a raw fixed-point value.</summary>
    public int m_X;
    /// <summary>Whole-number y, not a raw fixed-point value.</summary>
    public int m_Y;
    /// <summary>Whole-number z, not a raw fixed-point value.</summary>
    public int m_Z;

    private static readonly LVector3Int s_Zero = new(0, 0, 0);
    private static readonly LVector3Int s_One = new(1, 1, 1);
    private static readonly LVector3Int s_Up = new(0, 1, 0);
    private static readonly LVector3Int s_Down = new(0, -1, 0);
    private static readonly LVector3Int s_Left = new(-1, 0, 0);
    private static readonly LVector3Int s_Right = new(1, 0, 0);

    /// <summary>Whole numbers stored as given.</summary>
    public LVector3Int(int x, int y, int z)
    {
        m_X = x;
        m_Y = y;
        m_Z = z;
    }

    /// <summary>Alias of <see cref="m_X"/>.</summary>
    public int x
    {
        readonly get => m_X;
        set => m_X = value;
    }

    /// <summary>Alias of <see cref="m_Y"/>.</summary>
    public int y
    {
        readonly get => m_Y;
        set => m_Y = value;
    }

    /// <summary>Alias of <see cref="m_Z"/>.</summary>
    public int z
    {
        readonly get => m_Z;
        set => m_Z = value;
    }

    /// <summary>(0, 0, 0).</summary>
    public static LVector3Int zero => s_Zero;

    /// <summary>(1, 1, 1).</summary>
    public static LVector3Int one => s_One;

    /// <summary>(0, 1, 0).</summary>
    public static LVector3Int up => s_Up;

    /// <summary>(0, -1, 0).</summary>
    public static LVector3Int down => s_Down;

    /// <summary>(-1, 0, 0).</summary>
    public static LVector3Int left => s_Left;

    /// <summary>(1, 0, 0).</summary>
    public static LVector3Int right => s_Right;

    /// <summary>Overwrites all three components.</summary>
    public void Set(int x, int y, int z)
    {
        m_X = x;
        m_Y = y;
        m_Z = z;
    }

    /// <summary>0 is x, 1 is y, 2 is z; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public int this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return m_X;
                case 1: return m_Y;
                case 2: return m_Z;
                default:
                    ThrowIndex(index);
                    return 0;
            }
        }

        set
        {
            switch (index)
            {
                case 0: m_X = value; break;
                case 1: m_Y = value; break;
                case 2: m_Z = value; break;
                default: ThrowIndex(index); break;
            }
        }
    }

    private static void ThrowIndex(int index) =>
        ThrowHelper.IndexOutOfRange(string.Format(CultureInfo.InvariantCulture, "Invalid Vector3Int index addressed: {0}!", index));

    /// <summary>Sum of squares in 32 bits (wrapping).</summary>
    public readonly int sqrMagnitude => unchecked((m_X * m_X) + (m_Y * m_Y) + (m_Z * m_Z));

    /// <summary>A fixed-point length; exact while the sum of squares is at most 9,223,372.</summary>
    public readonly LFloat magnitude => LMath.Sqrt(new LFloat(sqrMagnitude));

    /// <summary>Length of a - b; the difference and its squares wrap in 32 bits.</summary>
    public static LFloat Distance(LVector3Int a, LVector3Int b) => (a - b).magnitude;

    /// <summary>Component-wise minimum.</summary>
    public static LVector3Int Min(LVector3Int lhs, LVector3Int rhs) =>
        new(System.Math.Min(lhs.m_X, rhs.m_X), System.Math.Min(lhs.m_Y, rhs.m_Y), System.Math.Min(lhs.m_Z, rhs.m_Z));

    /// <summary>Component-wise maximum.</summary>
    public static LVector3Int Max(LVector3Int lhs, LVector3Int rhs) =>
        new(System.Math.Max(lhs.m_X, rhs.m_X), System.Math.Max(lhs.m_Y, rhs.m_Y), System.Math.Max(lhs.m_Z, rhs.m_Z));

    /// <summary>Component-wise product, wrapping in 32 bits.</summary>
    public static LVector3Int Scale(LVector3Int a, LVector3Int b) =>
        new(unchecked(a.m_X * b.m_X), unchecked(a.m_Y * b.m_Y), unchecked(a.m_Z * b.m_Z));

    /// <summary>Component-wise product stored in this vector, wrapping in 32 bits.</summary>
    public void Scale(LVector3Int scale)
    {
        m_X = unchecked(m_X * scale.m_X);
        m_Y = unchecked(m_Y * scale.m_Y);
        m_Z = unchecked(m_Z * scale.m_Z);
    }

    /// <summary>Each component raised to min first, then lowered to max.</summary>
    public void Clamp(LVector3Int min, LVector3Int max)
    {
        m_X = System.Math.Min(max.m_X, System.Math.Max(min.m_X, m_X));
        m_Y = System.Math.Min(max.m_Y, System.Math.Max(min.m_Y, m_Y));
        m_Z = System.Math.Min(max.m_Z, System.Math.Max(min.m_Z, m_Z));
    }

    /// <summary>(x, y); z is dropped.</summary>
    public static explicit operator LVector2Int(LVector3Int v) => new(v.m_X, v.m_Y);

    /// <summary>Per component, wrapping in 32 bits.</summary>
    public static LVector3Int operator +(LVector3Int a, LVector3Int b) =>
        new(unchecked(a.m_X + b.m_X), unchecked(a.m_Y + b.m_Y), unchecked(a.m_Z + b.m_Z));

    /// <summary>Per component, wrapping in 32 bits.</summary>
    public static LVector3Int operator -(LVector3Int a, LVector3Int b) =>
        new(unchecked(a.m_X - b.m_X), unchecked(a.m_Y - b.m_Y), unchecked(a.m_Z - b.m_Z));

    /// <summary>Component-wise product, wrapping in 32 bits.</summary>
    public static LVector3Int operator *(LVector3Int a, LVector3Int b) =>
        new(unchecked(a.m_X * b.m_X), unchecked(a.m_Y * b.m_Y), unchecked(a.m_Z * b.m_Z));

    /// <summary>Each component times b, wrapping in 32 bits.</summary>
    public static LVector3Int operator *(LVector3Int a, int b) => new(unchecked(a.m_X * b), unchecked(a.m_Y * b), unchecked(a.m_Z * b));

    /// <summary>Exact component equality.</summary>
    public static bool operator ==(LVector3Int lhs, LVector3Int rhs) => lhs.m_X == rhs.m_X && lhs.m_Y == rhs.m_Y && lhs.m_Z == rhs.m_Z;

    /// <summary>True when any component differs.</summary>
    public static bool operator !=(LVector3Int lhs, LVector3Int rhs) => !(lhs == rhs);

    /// <summary>Exact component equality.</summary>
    public readonly bool Equals(LVector3Int other) => this == other;

    /// <inheritdoc />
    public override readonly bool Equals(object? other) => other is LVector3Int v && this == v;

    /// <inheritdoc />
    public override readonly int GetHashCode() =>
        (m_Y >> 28) ^ (m_Y << 4) ^ (m_Z >> 4) ^ (m_Z << 28) ^ m_X;

    /// <summary>"(x, y, z)", invariant culture.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", m_X, m_Y, m_Z);

    /// <summary>Each integer formatted with format (invariant culture) into "(x, y, z)".</summary>
    public readonly string ToString(string format) => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})",
        m_X.ToString(format, CultureInfo.InvariantCulture), m_Y.ToString(format, CultureInfo.InvariantCulture), m_Z.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>Small integer helpers kept beside the type.</summary>
    public static class Mathf
    {
        /// <summary>Same as <see cref="LMath.Min(int, int)"/>.</summary>
        public static int Min(int a, int b) => LMath.Min(a, b);

        /// <summary>Same as <see cref="LMath.Max(int, int)"/>.</summary>
        public static int Max(int a, int b) => LMath.Max(a, b);

        /// <summary>Same as <see cref="LMath.Sqrt(LFloat)"/>.</summary>
        public static LFloat Sqrt(LFloat a) => LMath.Sqrt(a);
    }
}
