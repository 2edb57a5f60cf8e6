using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>The ray test of a rectangle, which needs the narrow-phase slab test.</summary>
public static class LRectRay
{
    /// <summary>
    /// True when the ray enters the rectangle; <paramref name="distance"/> is the entry parameter
    /// (a multiple of the direction, 0 when the origin is inside).
    /// </summary>
    public static bool IntersectRay(this LRect rect, Ray2D other, out LFloat distance) =>
        Utils.TestRayAABB(other.origin, other.direction, new LVector2(rect.x, rect.y), new LVector2(rect.xMax, rect.yMax), out distance);
}
