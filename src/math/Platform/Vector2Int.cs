namespace Zezirevu.Platform;

/// <summary>The engine's 2D integer vector (grid cells, pixel sizes).</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    /// <summary>Whole-number x.</summary>
    public int x;
    /// <summary>Whole-number y.</summary>
    public int y;

    /// <summary>Stored as given.</summary>
    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Exact component equality.</summary>
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;

    /// <summary>True when any component differs.</summary>
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    /// <summary>Exact component equality.</summary>
    public readonly bool Equals(Vector2Int other) => this == other;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && this == other;

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>"(x, y)", invariant culture.</summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}
