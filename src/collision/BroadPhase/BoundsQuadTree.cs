using System.Globalization;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>
/// Loose quadtree of one collision layer: files collider proxies under their world rectangles and
/// answers rectangle, pair and ray queries, always visiting a node's own entries in list order and
/// then children 0 to 3 depth first, so every peer sees the same results in the same order. The
/// root grows toward rectangles that fall outside it and shrinks back (never below the initial
/// size) when its content fits one child.
/// </summary>
/// <remarks>
/// Single-threaded. The pair filter, the pair callback and the proxy-to-node map belong to one
/// collision world and are shared by its trees: a world's own trees use its state, and a tree made
/// with the public constructor uses the state of the current world of its thread (the newest world
/// made on it). The tree refers to proxies and never owns them; a callback of a query must not add
/// to or remove from the tree (that raises <see cref="InvalidOperationException"/>).
/// </remarks>
public class BoundsQuadTree
{
    /// <summary>Sub-cells of a split node.</summary>
    public const int NUM_CHILDREN = 4;

    /// <summary>Growths tried before an add gives up.</summary>
    private const int MaxGrowths = 20;

    /// <summary>Pair filter of the pair search, of the current world of this thread; the default lets every pair through.</summary>
    public static FuncCheckCanCollide FuncCanCollide
    {
        get => CollisionWorldState.Current.CanCollide;
        set => CollisionWorldState.Current.CanCollide = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Pair callback of the pair search, of the current world of this thread; the default does nothing.</summary>
    public static FuncOnCollide funcOnCollide
    {
        get => CollisionWorldState.Current.OnCollide;
        set => CollisionWorldState.Current.OnCollide = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current root; replaced when the tree grows or shrinks, so do not keep it.</summary>
    public BoundsQuadTreeNode rootNode;
    /// <summary>Loose-bounds factor, clamped to [1, 2] at construction.</summary>
    public readonly LFloat looseness;
    /// <summary>Side of the first root; the root never shrinks below it.</summary>
    public readonly LFloat initialSize;
    /// <summary>Smallest node side: a node splits only when its children would be at least this big. At most the initial size.</summary>
    public readonly LFloat minSize;

    // The world this tree files into: its proxy-to-node map and pair delegates.
    private readonly CollisionWorldState _state;

    /// <summary>Rises with every change of the filed rectangles (add, remove, update), so a caller can tell that none changed.</summary>
    internal int Version;
    private int _queryDepth;

    /// <summary>
    /// A tree whose root is a leaf of side <paramref name="initialWorldSize"/> centred on
    /// <paramref name="initialWorldPos"/>. The minimum node size is at most the world size; the
    /// looseness is clamped to [1, 2].
    /// </summary>
    public BoundsQuadTree(LFloat initialWorldSize, LVector2 initialWorldPos, LFloat minNodeSize, LFloat loosenessVal)
        : this(initialWorldSize, initialWorldPos, minNodeSize, loosenessVal, CollisionWorldState.Current)
    {
    }

    internal BoundsQuadTree(LFloat initialWorldSize, LVector2 initialWorldPos, LFloat minNodeSize, LFloat loosenessVal,
        CollisionWorldState state)
    {
        _state = state;
        if (minNodeSize > initialWorldSize)
        {
            minNodeSize = initialWorldSize;
        }
        Count = 0;
        initialSize = initialWorldSize;
        minSize = minNodeSize;
        looseness = LMath.Clamp(loosenessVal, LFloat.one, new LFloat(2));
        rootNode = NewNode(initialSize, initialWorldPos, null);
    }

    /// <summary>Number of filed proxies.</summary>
    public int Count { get; set; }

    /// <summary>The root's loose bounds.</summary>
    public LRect GetMaxBounds() => rootNode.GetBounds();

    /// <summary>
    /// Files the proxy under <paramref name="objBounds"/>, growing the root until it encloses the
    /// rectangle. After 20 growths (or when a further growth would leave the fixed-point range) the
    /// add is logged as an error and dropped, and the root is the one the tree had before.
    /// </summary>
    /// <exception cref="InvalidOperationException">The proxy is already filed (in any tree of this tree's world), or a query of this tree is running.</exception>
    public void Add(ColliderProxy obj, LRect objBounds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        EnsureNotQuerying();
        if (_state.Obj2Node.ContainsKey(obj))
        {
            throw new InvalidOperationException($"The collider {obj.Id} is already filed in a quadtree.");
        }
        if (CollisionTrace.Enabled)
        {
            Trace(string.Format(CultureInfo.InvariantCulture, "ColliderProxy Add {0} objBounds  {1}", obj.Id, objBounds));
        }
        if (!rootNode.Add(obj, objBounds))
        {
            AddGrowing(obj, objBounds);
            return;
        }
        Count++;
        Version++;
    }

    private void AddGrowing(ColliderProxy obj, LRect objBounds)
    {
        BoundsQuadTreeNode original = rootNode;
        int count = 0;
        do
        {
            Debug.LogError("Grow");
            if (!CanGrow())
            {
                // Doubling again would overflow the raw 64-bit side of the loose bounds.
                break;
            }
            Grow(objBounds.center - rootNode.Center);
            if (++count > MaxGrowths)
            {
                break;
            }
            if (rootNode.Add(obj, objBounds))
            {
                Count++;
                Version++;
                return;
            }
        }
        while (true);

        int attempts = count > MaxGrowths ? count - 1 : count;
        Debug.LogError("Aborted Add operation as it seemed to be going on forever (" +
            attempts.ToString(CultureInfo.InvariantCulture) + ") attempts at growing the octree.");
        // The growths made for nothing would leave an oversized root; the tree goes back to the
        // root it had, whose parent link a growth never sets.
        rootNode = original;
        original.parent = null;
    }

    private bool CanGrow() => CanGrow(rootNode.BaseLength);

    private bool CanGrow(LFloat side)
    {
        long length = side._val;
        // The new side is twice the old and its loose side that times the looseness (at most 2).
        return length > 0 && length <= long.MaxValue / 4 / looseness._val;
    }

    /// <summary>
    /// Whether the root as it is now, grown at most <paramref name="growths"/> times toward the
    /// rectangle as <see cref="Add"/> grows it, would enclose <paramref name="bounds"/>. Nothing changes.
    /// </summary>
    internal bool CanReach(LRect bounds, int growths)
    {
        LVector2 center = rootNode.Center;
        LFloat length = rootNode.BaseLength;
        for (int i = 0; ; i++)
        {
            LFloat adjLength = looseness * length;
            if (BoundsQuadTreeNode.Encapsulates(BoundsQuadTreeNode.CreateLRect(center, new LVector2(adjLength, adjLength)), bounds))
            {
                return true;
            }
            if (i == growths || !CanGrow(length))
            {
                return false;
            }
            center = GrownCenter(center, length, bounds.center - center);
            length *= 2;
        }
    }

    /// <summary>True when the proxy is filed in this tree's world (in any of its trees).</summary>
    internal bool IsFiled(ColliderProxy obj) => _state.Obj2Node.ContainsKey(obj);

    /// <summary>Unfiles the proxy; false (and nothing changed) when it is not filed.</summary>
    public bool Remove(ColliderProxy obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        EnsureNotQuerying();
        if (CollisionTrace.Enabled)
        {
            Trace(string.Format(CultureInfo.InvariantCulture, "ColliderProxy Remove {0} ", obj.Id));
        }
        if (!_state.Obj2Node.TryGetValue(obj, out BoundsQuadTreeNode? node))
        {
            return false;
        }
        _state.Obj2Node.Remove(obj);
        if (!node.RemoveEntry(obj))
        {
            return false;
        }
        for (BoundsQuadTreeNode? n = node; n is not null; n = n.parent)
        {
            if (n.ShouldMerge())
            {
                n.Merge();
            }
        }
        Count--;
        Version++;
        if (CollisionTrace.Enabled)
        {
            Trace("Shrink");
        }
        rootNode = rootNode.ShrinkIfPossible(initialSize);
        return true;
    }

    /// <summary>Removal by proxy and rectangle is not supported: removes nothing and answers false.</summary>
#pragma warning disable IDE0060, CA1822 // Kept for callers of the two-argument form.
    public bool Remove(ColliderProxy obj, LRect objBounds) => false;
#pragma warning restore IDE0060, CA1822

    /// <summary>
    /// Moves a filed proxy to a new rectangle: in place while its node's loose bounds still enclose
    /// it, else by removing and adding again; a proxy that is not filed is added.
    /// </summary>
    public void UpdateObj(ColliderProxy obj, LRect bound)
    {
        ArgumentNullException.ThrowIfNull(obj);
        EnsureNotQuerying();
        if (CollisionTrace.Enabled)
        {
            Trace(string.Format(CultureInfo.InvariantCulture, "ColliderProxy UpdateObj {0} objBounds  {1}", obj.Id, bound));
        }
        if (_state.Obj2Node.TryGetValue(obj, out BoundsQuadTreeNode? node))
        {
            if (BoundsQuadTreeNode.Encapsulates(in node.bounds, in bound))
            {
                node.UpdateEntry(obj, in bound);
                Version++;
                return;
            }
            Remove(obj);
        }
        Add(obj, bound);
    }

    /// <summary>
    /// Calls back every filed proxy whose rectangle overlaps the square of half side
    /// <c>obj.MaxSideSize</c> around the centre of <c>obj</c>'s world bounds (the proxy itself included when filed).
    /// </summary>
    public void CheckCollision(ColliderProxy obj, FuncCollision callback)
    {
        ArgumentNullException.ThrowIfNull(obj);
        CheckCollision(QuerySquare(obj), callback);
    }

    /// <summary>The region of a collider's query: the square of half side <c>obj.MaxSideSize</c> around the centre of its world bounds.</summary>
    internal static LRect QuerySquare(ColliderProxy obj)
    {
        LFloat half = obj.MaxSideSize;
        return LRect.CreateRect(obj.GetBounds().center, new LVector2(half, half));
    }

    /// <summary>The pair search: see <see cref="BoundsQuadTreeNode.CheckCollision(ColliderProxy, LRect)"/>.</summary>
    public void CheckCollision(ColliderProxy obj, LRect checkBounds)
    {
        _queryDepth++;
        try
        {
            rootNode.CheckCollision(obj, checkBounds, _state.CanCollide, _state.OnCollide);
        }
        finally
        {
            _queryDepth--;
        }
    }

    /// <summary>Calls back every filed proxy whose rectangle overlaps <paramref name="checkBounds"/>.</summary>
    public void CheckCollision(LRect checkBounds, FuncCollision callback)
    {
        _queryDepth++;
        try
        {
            rootNode.CheckCollision(checkBounds, callback);
        }
        finally
        {
            _queryDepth--;
        }
    }

    /// <summary>
    /// Walks the tree in traversal order with <paramref name="visitor"/>; the tree refuses to be
    /// changed until the walk is over. False when the visitor ended the walk.
    /// </summary>
    internal bool Walk<TVisitor>(ref TVisitor visitor)
        where TVisitor : struct, IQuadTreeVisitor
    {
        _queryDepth++;
        try
        {
            return rootNode.Walk(ref visitor);
        }
        finally
        {
            _queryDepth--;
        }
    }

    /// <summary>
    /// Visits the given entries of this tree in their order, as a walk would visit them; the tree
    /// refuses to be changed meanwhile, as during a walk. False when the visitor ended it.
    /// </summary>
    internal bool VisitEntries<TVisitor>(ReadOnlySpan<BoundsQuadTreeNode.OctreeObject> entries, ref TVisitor visitor)
        where TVisitor : struct, IQuadTreeVisitor
    {
        _queryDepth++;
        try
        {
            foreach (ref readonly BoundsQuadTreeNode.OctreeObject entry in entries)
            {
                if (!visitor.VisitEntry(in entry))
                {
                    return false;
                }
            }
            return true;
        }
        finally
        {
            _queryDepth--;
        }
    }

    /// <summary>Calls back every filed proxy whose rectangle overlaps the square of half side <paramref name="radius"/> around <paramref name="pos"/>.</summary>
    public void CheckCollision(LVector2 pos, LFloat radius, FuncCollision callback) =>
        CheckCollision(LRect.CreateRect(pos, new LVector2(radius, radius)), callback);

    /// <summary>True when a filed proxy other than <paramref name="obj"/> overlaps <paramref name="checkBounds"/>.</summary>
    public bool IsColliding(ColliderProxy obj, LRect checkBounds) => rootNode.IsColliding(obj, checkBounds);

    /// <summary>Appends every filed proxy whose rectangle overlaps <paramref name="checkBounds"/>.</summary>
    public void GetColliding(List<ColliderProxy> collidingWith, LRect checkBounds) => rootNode.GetColliding(checkBounds, collidingWith);

    /// <summary>
    /// Nearest filed rectangle that the ray enters below <paramref name="maxDistance"/>. Without a
    /// hit: false, <paramref name="t"/> = the maximum, <paramref name="id"/> = int.MaxValue.
    /// </summary>
    public bool Raycast(Ray2D checkRay, LFloat maxDistance, out LFloat t, out int id) =>
        rootNode.Raycast(checkRay, maxDistance, out t, out id);

    private void Grow(LVector2 direction)
    {
        if (CollisionTrace.Enabled)
        {
            Trace("Grow");
        }
        BoundsQuadTreeNode oldRoot = rootNode;
        LFloat half = rootNode.BaseLength / 2;
        LFloat newLength = rootNode.BaseLength * 2;
        LVector2 newCenter = GrownCenter(rootNode.Center, rootNode.BaseLength, direction);

        rootNode = NewNode(newLength, newCenter, null);
        if (!oldRoot.HasAnyObjects())
        {
            return;
        }
        int rootPos = rootNode.BestFitChild(oldRoot.Center);
        var children = new BoundsQuadTreeNode[NUM_CHILDREN];
        for (int i = 0; i < NUM_CHILDREN; i++)
        {
            if (i == rootPos)
            {
                children[i] = oldRoot;
            }
            else
            {
                int xDirection = (i & 1) != 0 ? 1 : -1;
                int yDirection = i >= 2 ? 1 : -1;
                children[i] = NewNode(oldRoot.BaseLength, newCenter + new LVector2(xDirection * half, yDirection * half), rootNode);
            }
        }
        rootNode.children = children;
    }

    // The centre of the root that one growth toward `direction` makes of a root of this centre and
    // side: half the old side further along each axis, toward the direction's side (+ on a tie).
    private static LVector2 GrownCenter(LVector2 center, LFloat length, LVector2 direction)
    {
        LFloat half = length / 2;
        return center + new LVector2((direction.x >= LFloat.zero ? 1 : -1) * half, (direction.y >= LFloat.zero ? 1 : -1) * half);
    }

    private BoundsQuadTreeNode NewNode(LFloat length, LVector2 center, BoundsQuadTreeNode? parent) =>
        new(length, minSize, looseness, center, parent, _state.Obj2Node);

    private void EnsureNotQuerying()
    {
        if (_queryDepth > 0)
        {
            ThrowReentrant();
        }
    }

    private static void ThrowReentrant() =>
        throw new InvalidOperationException("A quadtree cannot be changed from the callback of one of its own queries.");

    private static void Trace(string text) => Debug.Trace(text, false, false);
}
