using System.Globalization;

namespace Zezirevu.Math;

/// <summary>An integer grid vector; all arithmetic is 32-bit two's complement and wraps.</summary>
public struct LVector2Int : IEquatable<LVector2Int>
{
    public int m_X;
    public int m_Y;

    private static readonly LVector2Int s_Zero = new(0, 0);
    private static readonly LVector2Int s_One = new(1, 1);
    private static readonly LVector2Int s_Up = new(0, 1);
    private static readonly LVector2Int s_Down = new(0, -1);
    private static readonly LVector2Int s_Left = new(-1, 0);
    private static readonly LVector2Int s_Right = new(1, 0);

    public LVector2Int(int x, int y)
    {
        m_X = x;
        m_Y = y;
    }

    public int x
    {
        readonly get => m_X;
        set => m_X = value;
    }

    public int y
    {
        readonly get => m_Y;
        set => m_Y = value;
    }

    public static LVector2Int zero => s_Zero;

    public static LVector2Int one => s_One;

    public static LVector2Int up => s_Up;

    public static LVector2Int down => s_Down;

    public static LVector2Int left => s_Left;

    public static LVector2Int right => s_Right;

    public void Set(int x, int y)
    {
        m_X = x;
        m_Y = y;
    }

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

    public static LFloat Distance(LVector2Int a, LVector2Int b) => (a - b).magnitude;

    public static LVector2Int Min(LVector2Int lhs, LVector2Int rhs) =>
        new(System.Math.Min(lhs.m_X, rhs.m_X), System.Math.Min(lhs.m_Y, rhs.m_Y));

    public static LVector2Int Max(LVector2Int lhs, LVector2Int rhs) =>
        new(System.Math.Max(lhs.m_X, rhs.m_X), System.Math.Max(lhs.m_Y, rhs.m_Y));

    public static LVector2Int Scale(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X * b.m_X), unchecked(a.m_Y * b.m_Y));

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

    public static explicit operator LVector3Int(LVector2Int v) => new(v.m_X, v.m_Y, 0);

    public static LVector2Int operator +(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X + b.m_X), unchecked(a.m_Y + b.m_Y));

    public static LVector2Int operator -(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X - b.m_X), unchecked(a.m_Y - b.m_Y));

    public static LVector2Int operator *(LVector2Int a, LVector2Int b) => new(unchecked(a.m_X * b.m_X), unchecked(a.m_Y * b.m_Y));

    public static LVector2Int operator *(LVector2Int a, int b) => new(unchecked(a.m_X * b), unchecked(a.m_Y * b));

    public static bool operator ==(LVector2Int lhs, LVector2Int rhs) => lhs.m_X == rhs.m_X && lhs.m_Y == rhs.m_Y;

    public static bool operator !=(LVector2Int lhs, LVector2Int rhs) => !(lhs == rhs);

    public readonly bool Equals(LVector2Int other) => this == other;

    public override readonly bool Equals(object? other) => other is LVector2Int v && this == v;

    public override readonly int GetHashCode() => m_X ^ (m_Y << 2);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", m_X, m_Y);

    /// <summary>Small integer helpers kept beside the type.</summary>
    public static class Mathf
    {
        public static int Min(int a, int b) => LMath.Min(a, b);

        public static int Max(int a, int b) => LMath.Max(a, b);

        public static LFloat Sqrt(LFloat a) => LMath.Sqrt(a);
    }
}
