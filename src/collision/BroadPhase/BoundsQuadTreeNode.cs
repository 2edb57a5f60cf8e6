using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>
/// A node of a loose quadtree: a square cell of side <see cref="BaseLength"/> whose loose bounds
/// are the cell enlarged by the looseness factor. A leaf holds up to 6 entries before the next add
/// splits it; children are numbered 0 (-x, -y), 1 (+x, -y), 2 (-x, +y), 3 (+x, +y).
/// </summary>
/// <remarks>
/// The proxy-to-node map belongs to one collision world and is shared by its trees: it maps each
/// filed proxy to its node. The world walks it every tick, so its enumeration order is a
/// <see cref="SlotMap{TKey, TValue}"/>'s: slot order, a new proxy taking the most recently vacated
/// slot, so a proxy that is unfiled and at once refiled keeps its place on every peer.
/// </remarks>
public partial class BoundsQuadTreeNode
{
    /// <summary>Entries a leaf holds before the next add splits it (unless its children would fall below the minimum size).</summary>
    public const int NUM_OBJECTS_ALLOWED = 6;
    /// <summary>Sub-cells of a split node.</summary>
    public const int NUM_CHILDREN = 4;

    /// <summary>Not used.</summary>
    public static int MonoID;

    /// <summary>
    /// The node that files each proxy, for all trees of the current collision world of this thread
    /// (the newest world made on it); each world has its own map, begun empty when it is made.
    /// </summary>
    public static SlotMap<ColliderProxy, BoundsQuadTreeNode> obj2Node => CollisionWorldState.Current.Obj2Node;

    // The map of the world this node's tree belongs to.
    private readonly SlotMap<ColliderProxy, BoundsQuadTreeNode> _map;

    /// <summary>The node that split into this one; null for a root and for a root that a growth put below a new root.</summary>
    public BoundsQuadTreeNode? parent;

    /// <summary>Loose-bounds factor, the tree's.</summary>
    public LFloat looseness;
    /// <summary>Smallest node side, the tree's: a node whose half side is below it keeps every entry itself.</summary>
    public LFloat minSize;

    /// <summary>Side of the loose bounds: <see cref="BaseLength"/> times the looseness.</summary>
    public LFloat adjLength;

    /// <summary>Loose bounds.</summary>
    public LRect bounds;

    /// <summary>The entries filed here, in insertion order.</summary>
    public readonly List<OctreeObject> objects = new();

    /// <summary>The four sub-cells, or null.</summary>
    public BoundsQuadTreeNode[]? children;

    /// <summary>The loose bounds the four children have or would have.</summary>
    public readonly LRect[] childBounds = new LRect[NUM_CHILDREN];

    /// <summary>An entry: the proxy and the rectangle it was filed under.</summary>
    public struct OctreeObject : IEquatable<OctreeObject>
    {
        /// <summary>The proxy, by reference; the tree never owns it.</summary>
        public ColliderProxy Obj;
        /// <summary>The world rectangle the proxy was filed under (not updated until it is refiled).</summary>
        public LRect Bounds;

        /// <summary>Both stored as given.</summary>
        public OctreeObject(ColliderProxy obj, LRect bounds)
        {
            Obj = obj;
            Bounds = bounds;
        }

        /// <summary>Same proxy object and exactly the same rectangle.</summary>
        public readonly bool Equals(OctreeObject other) => ReferenceEquals(Obj, other.Obj) && Bounds == other.Bounds;

        /// <inheritdoc />
        public override readonly bool Equals(object? obj) => obj is OctreeObject o && Equals(o);

        /// <inheritdoc />
        public override readonly int GetHashCode() => HashCode.Combine(Obj, Bounds);

        /// <summary>Same proxy object and exactly the same rectangle.</summary>
        public static bool operator ==(OctreeObject a, OctreeObject b) => a.Equals(b);

        /// <summary>Another proxy or another rectangle.</summary>
        public static bool operator !=(OctreeObject a, OctreeObject b) => !a.Equals(b);
    }

    /// <summary>A node of this geometry, filing into its parent's map, or the current world's when it has no parent.</summary>
    public BoundsQuadTreeNode(LFloat baseLengthVal, LFloat minSizeVal, LFloat loosenessVal, LVector2 centerVal, BoundsQuadTreeNode? parent = null)
        : this(baseLengthVal, minSizeVal, loosenessVal, centerVal, parent, parent?._map ?? obj2Node)
    {
    }

    internal BoundsQuadTreeNode(LFloat baseLengthVal, LFloat minSizeVal, LFloat loosenessVal, LVector2 centerVal,
        BoundsQuadTreeNode? parent, SlotMap<ColliderProxy, BoundsQuadTreeNode> map)
    {
        this.parent = parent;
        _map = map;
        SetValues(baseLengthVal, minSizeVal, loosenessVal, centerVal);
    }

    /// <summary>Centre of the cell.</summary>
    public LVector2 Center { get; set; }

    /// <summary>Side of the cell (not a half side).</summary>
    public LFloat BaseLength { get; set; }

    /// <summary>True when the node has been split.</summary>
    public bool HasChildren => children is not null;

    /// <summary>The loose bounds.</summary>
    public LRect GetBounds() => bounds;

    /// <summary>Sets the cell and recomputes the loose bounds and the children's bounds.</summary>
    public void SetValues(LFloat baseLengthVal, LFloat minSizeVal, LFloat loosenessVal, LVector2 centerVal)
    {
        BaseLength = baseLengthVal;
        minSize = minSizeVal;
        looseness = loosenessVal;
        Center = centerVal;
        adjLength = looseness * baseLengthVal;
        bounds = CreateLRect(Center, new LVector2(adjLength, adjLength));

        LFloat quarter = BaseLength / 4;
        LFloat childActualLength = BaseLength / 2 * looseness;
        var childActualSize = new LVector2(childActualLength, childActualLength);
        for (int i = 0; i < NUM_CHILDREN; i++)
        {
            childBounds[i] = CreateLRect(ChildCenter(Center, quarter, i), childActualSize);
        }
    }

    /// <summary>The rectangle of this size centred on <paramref name="center"/> (halves truncated).</summary>
    public static LRect CreateLRect(LVector2 center, LVector2 size) =>
        new(center - new LVector2(true, size._x / 2, size._y / 2), size);

    private static LVector2 ChildCenter(LVector2 center, LFloat offset, int i) =>
        center + new LVector2((i & 1) != 0 ? offset : -offset, i >= 2 ? offset : -offset);

    /// <summary>Child index for a point: a point on a centre line goes to the lower side.</summary>
    public int BestFitChild(LVector2 objBoundsCenter) =>
        (objBoundsCenter.y > Center.y ? 2 : 0) | (objBoundsCenter.x > Center.x ? 1 : 0);

    /// <summary>Half-open containment: the inner rectangle's maximum corner must lie strictly inside.</summary>
    public static bool Encapsulates(LRect outerBounds, LRect innerBounds) =>
        outerBounds.Contains(innerBounds.min) && outerBounds.Contains(innerBounds.max);

    /// <summary>Files the proxy below this node when the loose bounds enclose the rectangle; false otherwise.</summary>
    public bool Add(ColliderProxy obj, LRect objBounds)
    {
        if (!Encapsulates(bounds, objBounds))
        {
            return false;
        }
        SubAdd(obj, objBounds);
        return true;
    }

    private void SubAdd(ColliderProxy obj, LRect objBounds)
    {
        if (children is null)
        {
            if (objects.Count < NUM_OBJECTS_ALLOWED || BaseLength / 2 < minSize)
            {
                objects.Add(new OctreeObject(obj, objBounds));
                _map[obj] = this;
                return;
            }
            Split();
            BoundsQuadTreeNode[] kids = children!;
            for (int i = objects.Count - 1; i >= 0; i--)
            {
                OctreeObject existing = objects[i];
                int index = BestFitChild(existing.Bounds.center);
                if (Encapsulates(kids[index].bounds, existing.Bounds))
                {
                    kids[index].SubAdd(existing.Obj, existing.Bounds);
                    // Entries are unique (a proxy is filed once), so the one at i is the first equal one.
                    objects.RemoveAt(i);
                }
            }
        }

        int best = BestFitChild(objBounds.center);
        if (Encapsulates(children![best].bounds, objBounds))
        {
            children[best].SubAdd(obj, objBounds);
        }
        else
        {
            objects.Add(new OctreeObject(obj, objBounds));
            _map[obj] = this;
        }
    }

    private void Split()
    {
        LFloat quarter = BaseLength / 4;
        LFloat newLength = BaseLength / 2;
        var kids = new BoundsQuadTreeNode[NUM_CHILDREN];
        for (int i = 0; i < NUM_CHILDREN; i++)
        {
            kids[i] = new BoundsQuadTreeNode(newLength, minSize, looseness, ChildCenter(Center, quarter, i), this, _map);
        }
        children = kids;
    }

    /// <summary>Removes the first entry of the proxy from this node's list; false when there is none.</summary>
    internal bool RemoveEntry(ColliderProxy obj)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (ReferenceEquals(objects[i].Obj, obj))
            {
                objects.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives every entry of the proxy in this node a new rectangle, in place.</summary>
    internal void UpdateEntry(ColliderProxy obj, LRect bound)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (ReferenceEquals(objects[i].Obj, obj))
            {
                objects[i] = new OctreeObject(obj, bound);
            }
        }
    }

    /// <summary>
    /// True when the node should take its children's entries: a leaf with at most 6 entries, or a
    /// node whose children are leaves and which, with them, holds at most 6.
    /// </summary>
    public bool ShouldMerge()
    {
        int total = objects.Count;
        if (children is null)
        {
            return total <= NUM_OBJECTS_ALLOWED;
        }
        foreach (BoundsQuadTreeNode child in children)
        {
            if (child.children is not null)
            {
                return false;
            }
            total += child.objects.Count;
        }
        return total <= NUM_OBJECTS_ALLOWED;
    }

    /// <summary>Takes the children's entries (child 0 to 3, each from its last entry to its first) and drops the children.</summary>
    public void Merge()
    {
        if (children is null)
        {
            return;
        }
        foreach (BoundsQuadTreeNode child in children)
        {
            List<OctreeObject> list = child.objects;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                OctreeObject o = list[i];
                objects.Add(o);
                _map[o.Obj] = this;
            }
        }
        children = null;
    }

    /// <summary>True when this node or any node below it holds entries.</summary>
    public bool HasAnyObjects()
    {
        if (objects.Count > 0)
        {
            return true;
        }
        if (children is not null)
        {
            foreach (BoundsQuadTreeNode child in children)
            {
                if (child.HasAnyObjects())
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The root to use after a removal: a child that alone holds everything, or this node halved
    /// around the child cell all its entries fit, or this node unchanged. Never below
    /// <paramref name="minLength"/>.
    /// </summary>
    public BoundsQuadTreeNode ShrinkIfPossible(LFloat minLength)
    {
        if (BaseLength < minLength * 2)
        {
            return this;
        }
        if (objects.Count == 0 && children is null)
        {
            return this;
        }

        int bestFit = -1;
        for (int i = 0; i < objects.Count; i++)
        {
            OctreeObject o = objects[i];
            int newBestFit = BestFitChild(o.Bounds.center);
            if (i == 0 || newBestFit == bestFit)
            {
                if (!Encapsulates(childBounds[newBestFit], o.Bounds))
                {
                    return this;
                }
                bestFit = newBestFit;
            }
            else
            {
                return this;
            }
        }

        if (children is not null)
        {
            bool childHadContent = false;
            for (int i = 0; i < children.Length; i++)
            {
                if (children[i].HasAnyObjects())
                {
                    if (childHadContent)
                    {
                        return this;
                    }
                    if (bestFit >= 0 && bestFit != i)
                    {
                        return this;
                    }
                    childHadContent = true;
                    bestFit = i;
                }
            }
            if (bestFit < 0)
            {
                return this;
            }
            BoundsQuadTreeNode newRoot = children[bestFit];
            newRoot.parent = null;
            // This node's own entries fit the new root's loose bounds (checked above): they move
            // there rather than going out of the tree with this node.
            foreach (OctreeObject o in objects)
            {
                newRoot.objects.Add(o);
                _map[o.Obj] = newRoot;
            }
            objects.Clear();
            return newRoot;
        }

        SetValues(BaseLength / 2, minSize, looseness, childBounds[bestFit].center);
        return this;
    }
}
