using System.Globalization;

namespace Zezirevu.Math;

/// <summary>An integer grid vector; all arithmetic is 32-bit two's complement and wraps.</summary>
public struct LVector2Int : IEquatable<LVector2Int>
{
    /// <summary>Whole-number x, not a raw fixed-point value.</summary>
    public int m_X;
    /// <summary>Whole-number y, not a raw fixed-point value.</summary>
    public int m_Y;

    private static readonly LVector2Int s_Zero = new(0, 0);
    private static readonly LVector2Int s_One = new(1, 1);
    private static readonly LVector2Int s_Up = new(0, 1);
    private static readonly LVector2Int s_Down = new(0, -1);
    private static readonly LVector2Int s_Left = new(-1, 0);
    private static readonly LVector2Int s_Right = new(1, 0);

    /// <summary>Whole numbers stored as given.</summary>
    public LVector2Int(int x, int y)
    {
        m_X = x;
        m_Y = y;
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

    /// <summary>(0, 0), a copy of a shared static.</summary>
    public static LVector2Int zero => s_Zero;

    /// <summary>(1, 1).</summary>
    public static LVector2Int one => s_One;

    /// <summary>(0, 1).</summary>
    public static LVector2Int up => s_Up;

    /// <summary>(0, -1).</summary>
    public static LVector2Int down => s_Down;

    /// <summary>(-1, 0).</summary>
    public static LVector2Int left => s_Left;

    /// <summary>(1, 0).</summary>
    public static LVector2Int right => s_Right;

    /// <summary>Overwrites both components.</summary>
    public void Set(int x, int y)
    {
        m_X = x;
        m_Y = y;
    }

    /// <summary>0 is x, 1 is y; any other index throws <see cref="IndexOutOfRangeException"/>.</summary>
    public int this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return m_X;
                case 1: return m_Y;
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
                default: ThrowIndex(index); break;
            }
        }
    }

    private static void ThrowIndex(int index) =>
        ThrowHelper.IndexOutOfRange(string.Format(CultureInfo.InvariantCulture, "Invalid Vector2Int index addressed: {0}!", index));

    /// <summary>Sum of squares in 32 bits (wrapping).</summary>
    public readonly int sqrMagnitude => unchecked((m_X * m_X) + (m_Y * m_Y));

    /// <summary>A fixed-point length; exact while the sum of squares is at most 9,223,372.</summary>
    public readonly LFloat magnitude => LMath.Sqrt(new LFloat(sqrMagnitude));

    /// <summary>Length of a - b; the difference and its squares wrap in 32 bits.</summary>
    public static LFloat Distance(LVector2Int a, LVector2Int b) => (a - b).magnitude;

    /// <summary>Component-wise minimum.</summary>
    public static LVector2Int Min(LVector2Int lhs, LVector2Int rhs) =>
        new(System.Math.Min(lhs.m_X, rhs.m_X), System.Math.Min(lhs.m_Y, rhs.m_Y));

    /// <summary>Component-wise maximum.</summary>
    public static LVector2Int Max(LVector2Int lhs, LVector2Int rhs) =>
        new(System.Math.Max(lhs.m_X, rhs.m_X), System.Math.Max(lhs.m_Y, rhs.m_Y));

    /// <summary>Component-wise product, wrapping in 32 bits.</summary>
    public static LVector2Int Scale(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X * b.m_X), unchecked(a.m_Y * b.m_Y));

    /// <summary>Component-wise product stored in this vector, wrapping in 32 bits.</summary>
    public void Scale(LVector2Int scale)
    {
        m_X = unchecked(m_X * scale.m_X);
        m_Y = unchecked(m_Y * scale.m_Y);
    }

    /// <summary>Each component raised to min first, then lowered to max.</summary>
    public void Clamp(LVector2Int min, LVector2Int max)
    {
        m_X = System.Math.Min(max.m_X, System.Math.Max(min.m_X, m_X));
        m_Y = System.Math.Min(max.m_Y, System.Math.Max(min.m_Y, m_Y));
    }

    /// <summary>(x, y, 0).</summary>
    public static explicit operator LVector3Int(LVector2Int v) => new(v.m_X, v.m_Y, 0);

    /// <summary>Per component, wrapping in 32 bits.</summary>
    public static LVector2Int operator +(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X + b.m_X), unchecked(a.m_Y + b.m_Y));

    /// <summary>Per component, wrapping in 32 bits.</summary>
    public static LVector2Int operator -(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X - b.m_X), unchecked(a.m_Y - b.m_Y));

    /// <summary>Component-wise product, wrapping in 32 bits.</summary>
    public static LVector2Int operator *(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X * b.m_X), unchecked(a.m_Y * b.m_Y));

    /// <summary>Each component times b, wrapping in 32 bits.</summary>
    public static LVector2Int operator *(LVector2Int a, int b) => new(unchecked(a.m_X * b), unchecked(a.m_Y * b));

    /// <summary>Exact component equality.</summary>
    public static bool operator ==(LVector2Int lhs, LVector2Int rhs) => lhs.m_X == rhs.m_X && lhs.m_Y == rhs.m_Y;

    /// <summary>True when any component differs.</summary>
    public static bool operator !=(LVector2Int lhs, LVector2Int rhs) => !(lhs == rhs);

    /// <summary>Exact component equality.</summary>
    public readonly bool Equals(LVector2Int other) => this == other;

    /// <inheritdoc />
    public override readonly bool Equals(object? other) => other is LVector2Int v && this == v;

    /// <inheritdoc />
    public override readonly int GetHashCode() => m_X ^ (m_Y << 2);

    /// <summary>"(x, y)", invariant culture.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", m_X, m_Y);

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
