namespace Zezirevu.Platform;

/// <summary>The engine's 3D integer vector.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    /// <summary>Whole-number x.</summary>
    public int x;
    /// <summary>Whole-number y.</summary>
    public int y;
    /// <summary>Whole-number z.</summary>
    public int z;

    /// <summary>Stored as given.</summary>
    public Vector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Exact component equality.</summary>
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.x == b.x && a.y == b.y && a.z == b.z;

    /// <summary>True when any component differs.</summary>
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);

    /// <summary>Exact component equality.</summary>
    public readonly bool Equals(Vector3Int other) => this == other;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && this == other;

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>"(x, y, z)", invariant culture.</summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}
