using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

// The one walk of the tree, and the node's queries as visitors over it.
public partial class BoundsQuadTreeNode
{
    /// <summary>
    /// Walks the subtree in traversal order: a node the visitor does not enter is skipped with its
    /// subtree; otherwise its own entries in list order, then children 0, 1, 2, 3, depth first.
    /// False when the visitor ended the walk.
    /// </summary>
    internal bool Walk<TVisitor>(ref TVisitor visitor)
        where TVisitor : struct, IQuadTreeVisitor =>
        !visitor.EnterNode(in bounds) || WalkEntered(ref visitor);

    // The node's own bounds were entered by the caller. Children are tested through this node's
    // childBounds, which equal each child's loose bounds (a child, and a grown root's old root,
    // is made with exactly that geometry), so a miss touches neither the child nor a recursion.
    private bool WalkEntered<TVisitor>(ref TVisitor visitor)
        where TVisitor : struct, IQuadTreeVisitor
    {
        ReadOnlySpan<OctreeObject> list = CollectionsMarshal.AsSpan(objects);
        for (int i = 0; i < list.Length; i++)
        {
            if (!visitor.VisitEntry(in list[i]))
            {
                return false;
            }
        }
        if (children is not null)
        {
            LRect[] cb = childBounds;
            for (int i = 0; i < NUM_CHILDREN; i++)
            {
                if (visitor.EnterNode(in cb[i]) && !children[i].WalkEntered(ref visitor))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary><see cref="LRect.Overlaps(LRect)"/> on raw values, without copying the rectangles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Overlap(in LRect a, in LRect b) =>
        b.xMax._val > a.x._val && b.x._val < a.xMax._val && b.yMax._val > a.y._val && b.y._val < a.yMax._val;

    /// <summary>Closed containment on raw values: every rectangle that overlaps <paramref name="inner"/> overlaps <paramref name="outer"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Encloses(in LRect outer, in LRect inner) =>
        outer.x._val <= inner.x._val && outer.y._val <= inner.y._val
        && outer.xMax._val >= inner.xMax._val && outer.yMax._val >= inner.yMax._val;

    /// <summary>Visits, in traversal order, every entry whose rectangle overlaps <paramref name="checkBounds"/>.</summary>
    public void CheckCollision(LRect checkBounds, FuncCollision callback)
    {
        var visitor = new RegionVisitor(checkBounds, callback);
        Walk(ref visitor);
    }

    /// <summary>The pair search: the filter first, then the rectangle test; the queried proxy is the callback's first argument.</summary>
    public void CheckCollision(ColliderProxy obj, LRect checkBounds) =>
        CheckCollision(obj, checkBounds, BoundsQuadTree.FuncCanCollide, BoundsQuadTree.funcOnCollide);

    internal void CheckCollision(ColliderProxy obj, LRect checkBounds, FuncCheckCanCollide canCollide, FuncOnCollide onCollide)
    {
        var visitor = new PairVisitor(obj, checkBounds, canCollide, onCollide);
        Walk(ref visitor);
    }

    /// <summary>True when an entry other than <paramref name="obj"/> overlaps <paramref name="checkBounds"/>.</summary>
    public bool IsColliding(ColliderProxy obj, LRect checkBounds)
    {
        var visitor = new AnyOtherVisitor(obj, checkBounds);
        return !Walk(ref visitor);
    }

    /// <summary>Appends every entry overlapping <paramref name="checkBounds"/>, in traversal order.</summary>
    public void GetColliding(LRect checkBounds, List<ColliderProxy> result)
    {
        var visitor = new CollectVisitor(checkBounds, result);
        Walk(ref visitor);
    }

    /// <summary>
    /// Nearest entry rectangle the ray enters below <paramref name="maxDistance"/>: <paramref name="t"/>
    /// its ray parameter (else the maximum) and <paramref name="id"/> its proxy's id (else int.MaxValue).
    /// On equal parameters the first one found is kept.
    /// </summary>
    public bool Raycast(Ray2D checkRay, LFloat maxDistance, out LFloat t, out int id)
    {
        var visitor = new RayVisitor(checkRay, maxDistance);
        Walk(ref visitor);
        t = visitor.T;
        id = visitor.Id;
        return visitor.Hit;
    }

    // Every entry overlapping a rectangle, to a callback.
    private struct RegionVisitor(LRect query, FuncCollision callback) : IQuadTreeVisitor
    {
        private readonly LRect _query = query;

        public readonly bool EnterNode(in LRect looseBounds) => Overlap(in looseBounds, in _query);

        public readonly bool VisitEntry(in OctreeObject entry)
        {
            if (Overlap(in entry.Bounds, in _query))
            {
                callback(entry.Obj);
            }
            return true;
        }
    }

    // The pair search through a filter and a callback; the filter is asked before the rectangle test.
    private struct PairVisitor(ColliderProxy obj, LRect query, FuncCheckCanCollide canCollide, FuncOnCollide onCollide) : IQuadTreeVisitor
    {
        private readonly LRect _query = query;

        public readonly bool EnterNode(in LRect looseBounds) => Overlap(in looseBounds, in _query);

        public readonly bool VisitEntry(in OctreeObject entry)
        {
            if (!ReferenceEquals(entry.Obj, obj) && canCollide(entry.Obj, obj) && Overlap(in entry.Bounds, in _query))
            {
                onCollide(obj, entry.Obj);
            }
            return true;
        }
    }

    // Ends the walk at the first entry, not the given proxy, that overlaps the rectangle.
    private struct AnyOtherVisitor(ColliderProxy obj, LRect query) : IQuadTreeVisitor
    {
        private readonly LRect _query = query;

        public readonly bool EnterNode(in LRect looseBounds) => Overlap(in looseBounds, in _query);

        public readonly bool VisitEntry(in OctreeObject entry) =>
            ReferenceEquals(entry.Obj, obj) || !Overlap(in entry.Bounds, in _query);
    }

    // Every entry overlapping a rectangle, appended to a list.
    private struct CollectVisitor(LRect query, List<ColliderProxy> result) : IQuadTreeVisitor
    {
        private readonly LRect _query = query;

        public readonly bool EnterNode(in LRect looseBounds) => Overlap(in looseBounds, in _query);

        public readonly bool VisitEntry(in OctreeObject entry)
        {
            if (Overlap(in entry.Bounds, in _query))
            {
                result.Add(entry.Obj);
            }
            return true;
        }
    }

    // The nearest rectangle the ray enters: a node is entered when the ray enters its loose bounds
    // no further than the nearest hit so far (at first the maximum); an entry replaces the hit only
    // when strictly nearer, so on equal parameters the first found is kept.
    private struct RayVisitor(Ray2D ray, LFloat maxDistance) : IQuadTreeVisitor
    {
        public LFloat T = maxDistance;
        public int Id = int.MaxValue;
        public bool Hit;

        public readonly bool EnterNode(in LRect looseBounds) =>
            looseBounds.IntersectRay(ray, out LFloat distance) && distance <= T;

        public bool VisitEntry(in OctreeObject entry)
        {
            if (entry.Bounds.IntersectRay(ray, out LFloat distance) && distance < T)
            {
                T = distance;
                Id = entry.Obj.Id;
                Hit = true;
            }
            return true;
        }
    }
}
