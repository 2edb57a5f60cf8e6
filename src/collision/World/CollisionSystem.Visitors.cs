using System.Globalization;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

// The world's walks of its trees: each query keeps its arguments in its own visitor.
public partial class CollisionSystem
{
    // The pair search of a moved collider in one layer's tree, the moved collider first in each
    // candidate pair. The world's own filter has no effects, so the rectangle, which the entry holds,
    // is tested before it, which needs the candidate itself.
    private readonly struct PairSearchVisitor(CollisionSystem world, ColliderProxy p, LRect query) : IQuadTreeVisitor
    {
        private readonly LRect _query = query;
        private readonly uint _layerBit = 1u << (p.LayerType & 31);

        public bool EnterNode(in LRect looseBounds) => BoundsQuadTreeNode.Overlap(in looseBounds, in _query);

        public bool VisitEntry(in BoundsQuadTreeNode.OctreeObject entry)
        {
            if (BoundsQuadTreeNode.Overlap(in entry.Bounds, in _query))
            {
                ColliderProxy q = entry.Obj;
                if (!ReferenceEquals(q, p) && (world._collisionMask[q.LayerType & 31] & _layerBit) != 0)
                {
                    world.OnQuadTreeCollision(p, q);
                }
            }
            return true;
        }
    }

    // A mover against the static layer: the first static collider its shapes overlap puts it back
    // to its last clear position and ends the search. The walk covers a square around the query
    // (near, which encloses it) to tell whether any static rectangle comes near at all; only entries
    // that overlap the query itself are candidates, in the order a walk of the query meets them.
    // A walk that remembers (remember) keeps every entry near in the collider's Near list, and so
    // runs to its end past a push-back, testing nothing more: a mover that rests against a static
    // collider then answers its next push-back and static search from that list too.
    private struct PushBackVisitor(CollisionSystem world, ColliderProxy p, LVector3 last, LRect query, LRect near, bool remember) : IQuadTreeVisitor
    {
        private readonly LRect _query = query;
        private readonly LRect _near = near;

        /// <summary>Whether some entry's rectangle overlapped the square around the query.</summary>
        public bool AnyNear;

        /// <summary>Whether a static collider put the mover back.</summary>
        public bool PushedBack;

        public readonly bool EnterNode(in LRect looseBounds) => BoundsQuadTreeNode.Overlap(in looseBounds, in _near);

        public bool VisitEntry(in BoundsQuadTreeNode.OctreeObject entry)
        {
            if (!BoundsQuadTreeNode.Overlap(in entry.Bounds, in _near))
            {
                return true;
            }
            AnyNear = true;
            if (remember)
            {
                p.AddNear(in entry);
                if (PushedBack)
                {
                    return true;
                }
            }
            ColliderProxy s = entry.Obj;
            if (!BoundsQuadTreeNode.Overlap(in entry.Bounds, in _query)
                || !CollisionHelper.CheckCollision(p.Prefab, p.Transform2D, s.Prefab, s.Transform2D))
            {
                return true;
            }
            world.RecordPushBack(p, s);
            p.Transform2D.Pos3 = last;
            PushedBack = true;
            return remember;
        }
    }

    // A region query: candidates by rectangle, then the template test against the query box (half
    // size, local y axis and bounding radius) or, when size is none, the query circle (radius).
    private readonly struct RegionVisitor(LRect query, LVector2 pos, LVector2? size, LVector2 forward, LFloat radius, FuncCollision callback)
        : IQuadTreeVisitor
    {
        private readonly LRect _query = query;

        public bool EnterNode(in LRect looseBounds) => BoundsQuadTreeNode.Overlap(in looseBounds, in _query);

        public bool VisitEntry(in BoundsQuadTreeNode.OctreeObject entry)
        {
            if (!BoundsQuadTreeNode.Overlap(in entry.Bounds, in _query))
            {
                return true;
            }
            ColliderProxy obj = entry.Obj;
            if (CollisionTrace.Enabled)
            {
                Debug.Trace(string.Format(CultureInfo.InvariantCulture,
                    size is null ? "ColliderProxy _CheckRegionCircle {0} trans{1} col{2}" : "ColliderProxy _CheckRegionOBB {0} trans{1} col{2}",
                    obj.Id, obj.Transform2D, obj.Prefab), false, false);
            }
            bool hit = size is { } half
                ? CollisionHelper.CheckQueryBox(obj.Prefab, obj.Transform2D, pos, half, forward, radius)
                : CollisionHelper.CheckCollision(obj.Prefab, obj.Transform2D, pos, radius);
            if (hit)
            {
                callback(obj);
            }
            return true;
        }
    }
}
