using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>One shape of a collider template with its pose relative to the collider.</summary>
/// <remarks>Its shape and pose are properties that stamp the part when replaced (see <see cref="ColliderPrefab"/>).</remarks>
public class ColliderPart
{
    private CBaseShape _collider = null!;
    private CTransform2D _transform = null!;

    // When the shape or the pose was last replaced (a ChangeStamp value).
    internal long _stamp;

    /// <summary>The shape.</summary>
    public CBaseShape collider { get => _collider; set => ChangeStamp.SetTemplate(ref _collider, value, ref _stamp); }

    /// <summary>Offset, height and heading relative to the collider (the offset is not turned by the collider's heading).</summary>
    public CTransform2D transform
    {
        get => _transform;
        set
        {
            // From now on its changes count as template changes.
            value?._partPose = true;
            ChangeStamp.SetTemplate(ref _transform, value!, ref _stamp);
        }
    }

    // The latest change of the part, its shape or its pose.
    internal long ChangedAt => System.Math.Max(_stamp, System.Math.Max(_collider._stamp, _transform._stamp));
}

/// <summary>
/// Collider template: an ordered list of parts. The collision world only reads it, so one
/// template may serve many colliders. A template in use has at least one part.
/// </summary>
/// <remarks>Every change of the list, of a part's shape or pose and of a shape's tested values is
/// stamped, so a world that remembers a pair's result sees a template changed directly.</remarks>
public class ColliderPrefab
{
    /// <summary>The parts, tested in list order.</summary>
    public ColliderPartList parts { get; } = new();

    // The latest change of the list, its parts, their shapes or their poses.
    internal long ChangedAt
    {
        get
        {
            ColliderPartList list = parts;
            long at = list._stamp;
            for (int i = 0; i < list.Count; i++)
            {
                at = System.Math.Max(at, list.ItemAt(i).ChangedAt);
            }
            return at;
        }
    }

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
