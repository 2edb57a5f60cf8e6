using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>One shape of a collider template with its pose relative to the collider.</summary>
public class ColliderPart
{
    /// <summary>The shape.</summary>
    public CBaseShape collider = null!;

    /// <summary>Offset, height and heading relative to the collider (the offset is not turned by the collider's heading).</summary>
    public CTransform2D transform = null!;
}

/// <summary>
/// Collider template: an ordered list of parts. The collision world only reads it, so one
/// template may serve many colliders. A template in use has at least one part.
/// </summary>
public class ColliderPrefab
{
    /// <summary>The parts, tested in list order.</summary>
    public List<ColliderPart> parts = new();

    /// <summary>The first part's shape.</summary>
    public CBaseShape collider => First.collider;

    /// <summary>The first part's pose.</summary>
    public CTransform2D transform => First.transform;

    private ColliderPart First => parts.Count > 0
        ? parts[0]
        : throw new InvalidOperationException("The collider template has no parts.");

    /// <summary>
    /// Local bounds: the union of the parts' rectangles (a circle or oriented box by its bounding
    /// radius, an axis-aligned box by its half size, around the part's offset). A part of another
    /// shape type is logged as an error and left out; with no such part the zero rectangle.
    /// </summary>
    public LRect GetBounds()
    {
        bool any = false;
        LRect result = LRect.zero;
        foreach (ColliderPart part in parts)
        {
            LVector2 half;
            var type = (EShape2D)part.collider.TypeId;
            switch (type)
            {
                case EShape2D.Circle:
                case EShape2D.OBB:
                    LFloat r = ((CCircle)part.collider).radius;
                    half = new LVector2(r, r);
                    break;
                case EShape2D.AABB:
                    half = ((CAABB)part.collider).size;
                    break;
                default:
                    Debug.LogError("No support type" + type);
                    continue;
            }
            LRect rect = LRect.CreateRect(part.transform.pos, half);
            if (!any)
            {
                result = rect;
                any = true;
            }
            else
            {
                result = LRect.MinMaxRect(
                    LMath.Min(result.x, rect.x), LMath.Min(result.y, rect.y),
                    LMath.Max(result.xMax, rect.xMax), LMath.Max(result.yMax, rect.yMax));
            }
        }
        return result;
    }

    /// <summary>The first part's shape's text.</summary>
    public override string ToString() => parts.Count > 0 ? parts[0].collider?.ToString() ?? string.Empty : string.Empty;
}
