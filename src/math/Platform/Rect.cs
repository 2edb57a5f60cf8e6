using System.Numerics;

namespace Zezirevu.Platform;

/// <summary>The engine's float rectangle: minimum corner (x, y) and size.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>Minimum x.</summary>
    public float x;
    /// <summary>Minimum y.</summary>
    public float y;
    /// <summary>Extent along x; not checked for sign.</summary>
    public float width;
    /// <summary>Extent along y; not checked for sign.</summary>
    public float height;

    /// <summary>Stored as given; a negative size is not corrected.</summary>
    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>Position is the minimum corner.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The minimum corner (x, y).</summary>
    public readonly Vector2 position => new(x, y);

    /// <summary>(width, height).</summary>
    public readonly Vector2 size => new(width, height);

    /// <summary>x + width in single precision.</summary>
    public readonly float xMax => x + width;

    /// <summary>y + height in single precision.</summary>
    public readonly float yMax => y + height;

    /// <summary>Field-wise <see cref="float.Equals(float)"/>: NaN equals NaN.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    /// <summary>True when <c>==</c> is false.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>Field-wise <see cref="float.Equals(float)"/>: NaN equals NaN.</summary>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>"(x:..., y:..., width:..., height:...)" with two decimals, invariant culture.</summary>
    public override readonly string ToString() =>
        FormattableString.Invariant($"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
