using System.Globalization;
using Zezirevu.Math;

namespace Zezirevu.UnsafeCollision2D;

/// <summary>
/// A fixed-point rectangle stored by its corners (not its size). Nothing keeps x &lt;= xMax or
/// y &lt;= yMax: an inverted rectangle is legal and <see cref="OrderMinMax"/> turns it round.
/// <see cref="Contains(LVector2)"/> is half-open (minimum edges inside, maximum edges outside);
/// <see cref="Overlaps(LRect)"/> is strict (a shared edge or corner is no overlap).
/// </summary>
public struct LRect : IEquatable<LRect>
{
    /// <summary>Minimum x (raw fixed point); may exceed xMax in an inverted rectangle.</summary>
    public LFloat x;
    /// <summary>Minimum y (raw fixed point); may exceed yMax in an inverted rectangle.</summary>
    public LFloat y;
    /// <summary>Maximum x; stored, not derived from a width.</summary>
    public LFloat xMax;
    /// <summary>Maximum y; stored, not derived from a height.</summary>
    public LFloat yMax;

    /// <summary>Corners (x, y) and (x + width, y + heigh), sums wrapping; a negative size gives an inverted rectangle.</summary>
    public LRect(LFloat x, LFloat y, LFloat width, LFloat heigh)
    {
        this.x = x;
        this.y = y;
        xMax = x + width;
        yMax = y + heigh;
    }

    /// <summary>Corners position and position + size, sums wrapping; a negative size gives an inverted rectangle.</summary>
    public LRect(LVector2 position, LVector2 size)
    {
        x = position.x;
        y = position.y;
        xMax = x + size.x;
        yMax = y + size.y;
    }

    /// <summary>A new all-zero rectangle on each read.</summary>
    public static LRect zero => new(LFloat.zero, LFloat.zero, LFloat.zero, LFloat.zero);

    /// <summary>The rectangle at center - halfSize with twice halfSize as its size.</summary>
    public static LRect CreateRect(LVector2 center, LVector2 halfSize) => new(center - halfSize, halfSize * 2);

    /// <summary>The rectangle with exactly these corners.</summary>
    public static LRect MinMaxRect(LFloat xmin, LFloat ymin, LFloat xmax, LFloat ymax) =>
        new() { x = xmin, y = ymin, xMax = xmax, yMax = ymax };

    /// <summary>Moves the minimum corner to (x, y) and the maximum corner to (x + width, y + height).</summary>
    public void Set(LFloat x, LFloat y, LFloat width, LFloat height)
    {
        this.x = x;
        this.y = y;
        xMax = x + width;
        yMax = y + height;
    }

    /// <summary>xMax - x, negative when inverted; setting it moves xMax and keeps x.</summary>
    public LFloat width
    {
        readonly get => xMax - x;
        set => xMax = x + value;
    }

    /// <summary>yMax - y, negative when inverted; setting it moves yMax and keeps y.</summary>
    public LFloat height
    {
        readonly get => yMax - y;
        set => yMax = y + value;
    }

    /// <summary>The minimum corner; setting it keeps the maximum corner (the size changes).</summary>
    public LVector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    /// <summary>The minimum corner; setting it keeps the maximum corner (the size changes).</summary>
    public LVector2 min
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    /// <summary>The maximum corner; setting it keeps the minimum corner.</summary>
    public LVector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    /// <summary>Maximum corner minus minimum corner; setting it moves the maximum corner and keeps the minimum.</summary>
    public LVector2 size
    {
        readonly get => new(xMax - x, yMax - y);
        set
        {
            xMax = x + value.x;
            yMax = y + value.y;
        }
    }

    /// <summary>Half the size, each raw component truncated toward zero.</summary>
    public readonly LVector2 halfSize => new(true, (xMax - x)._val / 2, (yMax - y)._val / 2);

    /// <summary>The middle; setting it moves the rectangle and keeps its size.</summary>
    public LVector2 center
    {
        readonly get => new((x + xMax) / 2, (y + yMax) / 2);
        set
        {
            LFloat w = width;
            LFloat h = height;
            x = value.x - (w / 2);
            y = value.y - (h / 2);
            xMax = x + w;
            yMax = y + h;
        }
    }

    /// <summary>Half-open: x &lt;= px &lt; xMax and y &lt;= py &lt; yMax, so an inverted rectangle contains nothing.</summary>
    public readonly bool Contains(LVector2 point) =>
        point.x >= x && point.x < xMax && point.y >= y && point.y < yMax;

    /// <summary>The same test on the vector's x and y (not x and z).</summary>
    public readonly bool Contains(LVector3 point) =>
        point.x >= x && point.x < xMax && point.y >= y && point.y < yMax;

    /// <summary>Strict: a shared edge or corner is no overlap; inverted rectangles are taken as stored.</summary>
    public readonly bool Overlaps(LRect other) =>
        other.xMax > x && other.x < xMax && other.yMax > y && other.y < yMax;

    /// <summary>With allowInverse, both rectangles are put in order first; otherwise as <see cref="Overlaps(LRect)"/>.</summary>
    public readonly bool Overlaps(LRect other, bool allowInverse)
    {
        LRect self = this;
        if (allowInverse)
        {
            self = OrderMinMax(self);
            other = OrderMinMax(other);
        }

        return self.Overlaps(other);
    }

    /// <summary>A copy with the corners swapped where max lies below min.</summary>
    public static LRect OrderMinMax(LRect rect)
    {
        if (rect.x > rect.xMax)
        {
            (rect.x, rect.xMax) = (rect.xMax, rect.x);
        }

        if (rect.y > rect.yMax)
        {
            (rect.y, rect.yMax) = (rect.yMax, rect.y);
        }

        return rect;
    }

    /// <summary>The point at normalised coordinates (0..1 maps min..max, not clamped).</summary>
    public static LVector2 NormalizedToPoint(LRect rectangle, LVector2 normalizedRectCoordinates) =>
        new(LMath.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
            LMath.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>Exact raw equality of the four corner values.</summary>
    public static bool operator ==(LRect lhs, LRect rhs) =>
        lhs.x._val == rhs.x._val && lhs.y._val == rhs.y._val && lhs.xMax._val == rhs.xMax._val && lhs.yMax._val == rhs.yMax._val;

    /// <summary>True when any raw corner value differs.</summary>
    public static bool operator !=(LRect lhs, LRect rhs) => !(lhs == rhs);

    /// <summary>Exact raw equality of the four corner values.</summary>
    public readonly bool Equals(LRect other) =>
        x.Equals(other.x) && y.Equals(other.y) && xMax.Equals(other.xMax) && yMax.Equals(other.yMax);

    /// <inheritdoc />
    public override readonly bool Equals(object? other) => other is LRect r && Equals(r);

    /// <inheritdoc />
    public override readonly int GetHashCode() =>
        x.GetHashCode() ^ (xMax.GetHashCode() << 2) ^ (y.GetHashCode() >> 2) ^ (yMax.GetHashCode() >> 1);

    /// <summary>"(x:..., y:..., width:..., height:...)" with each value in <see cref="LFloat.ToString"/> form (two decimals).</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0}, y:{1}, width:{2}, height:{3})", x, y, width, height);
}
