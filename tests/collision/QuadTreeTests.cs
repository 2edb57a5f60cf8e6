/*
 * Exercises the loose quadtree through filing, splitting, merging, growing, shrinking and
 * querying. A node holds up to six entries before it splits, and each filed proxy is also recorded
 * in the static map obj2Node, which removals and updates must keep in step with the nodes. Tests
 * therefore check three views of the same state: the nodes' entry lists, the map and the tree's
 * count. Entry order is asserted as well, because queries report in that order. Tree must be
 * called before anything is filed, as it starts the map the test works on.
 */
using Zezirevu.Collision2D;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;
using static Zezirevu.Tests.Collision.Fx;

namespace Zezirevu.Tests.Collision;

/// <summary>
/// Trees made apart from a world. Each test begins a world history first (a world made on its
/// thread), so the trees it makes share a map of their own that no earlier test has touched.
/// </summary>
public sealed class QuadTreeTests
{

    /// <summary>
    /// Makes a circle proxy that is not filed anywhere yet. With the default radius its bounds are
    /// a square of side 1, so a proxy at (2, 0) spans x from 1.5 to 2.5.
    /// </summary>
    private static ColliderProxy Proxy(double x, double y, double r = 0.5)
    {
        var p = new ColliderProxy();
        p.Init(ShapeTests.Prefab((new CCircle(F(r)), V(0, 0))), V(x, y));
        return p;
    }

    /// <summary>A tree of a new world history.</summary>
    private static BoundsQuadTree Tree(double size = 16, double looseness = 1, double min = 1)
    {
        // The world itself is dropped; making it is what starts the new history, so it has to come
        // before the tree. A second call within one test would start another history.
        _ = new CollisionSystem();
        return new(F(size), V(0, 0), F(min), F(looseness));
    }

    /// <summary>
    /// Lists the entries in traversal order by querying a rectangle reaching a million units each
    /// way; a proxy filed beyond that would not show up.
    /// </summary>
    private static List<ColliderProxy> All(BoundsQuadTree tree)
    {
        var found = new List<ColliderProxy>();
        tree.GetColliding(found, LRect.MinMaxRect(F(-1e6), F(-1e6), F(1e6), F(1e6)));
        return found;
    }

    /// <summary>
    /// Files in argument order, which decides the seventh entry that causes a split and the order
    /// inside each node. Bounds are taken here, so a later move is unknown to the tree until
    /// UpdateObj.
    /// </summary>
    private static void Add(BoundsQuadTree tree, params ColliderProxy[] proxies)
    {
        foreach (ColliderProxy p in proxies)
        {
            tree.Add(p, p.GetBounds());
        }
    }

    /// <summary>
    /// Looseness is held to 1 to 2 and the minimum size to at most the initial size. The bounds
    /// reach size * looseness / 2 from the centre: 150 * 1.25 / 2 = 93.75, and with 3 cut to 2 it
    /// is 150.
    /// </summary>
    [Theory]
    [InlineData(150, 1, 1.25, 93.75, 1, 1.25)]
    [InlineData(150, 1, 0.5, 75, 1, 1)]
    [InlineData(150, 1, 3, 150, 1, 2)]
    [InlineData(150, 200, 1.25, 93.75, 150, 1.25)]
    public void ConstructionClampsItsSettings(double size, double min, double loose, double half, double expMin, double expLoose)
    {
        BoundsQuadTree tree = Tree(size, loose, min);
        Assert.Equal(LRect.MinMaxRect(F(-half), F(-half), F(half), F(half)), tree.GetMaxBounds());
        Assert.Equal(F(expMin), tree.minSize);
        Assert.Equal(F(expLoose), tree.looseness);
    }

    [Fact]
    public void SeventhAddSplitsAndMovesOnlyWhatFitsAChild()
    {
        BoundsQuadTree tree = Tree();
        ColliderProxy straddler = Proxy(0, 0, 1); // centred on the node's centre: toward child 0, too big for it
        ColliderProxy[] quads = [Proxy(-4, -4), Proxy(4, -4), Proxy(-4, 4), Proxy(4, 4), Proxy(-5, -5)];
        Add(tree, straddler);
        Add(tree, quads);
        // Six entries still share the root; only the next one makes it split.
        Assert.False(tree.rootNode.HasChildren);
        ColliderProxy seventh = Proxy(3, 3);
        Add(tree, seventh);

        BoundsQuadTreeNode root = tree.rootNode;
        Assert.True(root.HasChildren);
        Assert.Equal([straddler], root.objects.Select(o => o.Obj));
        // Entries move down from the last to the first, so child 0 gets (-5, -5) before (-4, -4).
        Assert.Equal([quads[4], quads[0]], root.children![0].objects.Select(o => o.Obj));
        // Bit 0 of the child index stands for +x and bit 1 for +y. In child 3 the entry moved by
        // the split comes first, as the seventh is filed only afterwards.
        Assert.Equal([quads[1]], root.children[1].objects.Select(o => o.Obj));
        Assert.Equal([quads[3], seventh], root.children[3].objects.Select(o => o.Obj));
        Assert.Same(root.children[3], BoundsQuadTreeNode.obj2Node[seventh]);
        // Traversal: own entries, then children 0 to 3.
        Assert.Equal([straddler, quads[4], quads[0], quads[1], quads[2], quads[3], seventh], All(tree));
        Assert.Equal(7, tree.Count);
    }

    [Fact]
    public void SmallRectangleOnTheCentreGoesToChildZero()
    {
        // Child 0 is 8 wide around (-4, -4); looseness 1.25 stretches it to 10, so it spans -9 to
        // 1 on each axis and takes the last square, which spans -0.5 to 0.5. With looseness 1 it
        // would end at 0 and the square would stay in the root.
        BoundsQuadTree tree = Tree(16, 1.25);
        ColliderProxy[] fill = [Proxy(-4, -4), Proxy(4, -4), Proxy(-4, 4), Proxy(4, 4), Proxy(5, 5), Proxy(-5, 5), Proxy(0, 0, 0.5)];
        Add(tree, fill);
        Assert.Same(tree.rootNode.children![0], BoundsQuadTreeNode.obj2Node[fill[6]]);
    }

    [Fact]
    public void FarRectangleGrowsTheRootWithTheOldRootAsAChild()
    {
        using var log = new LogCapture();
        BoundsQuadTree tree = Tree(150, 1.25);
        BoundsQuadTreeNode oldRoot = tree.rootNode;
        ColliderProxy near = Proxy(0, 0), far = Proxy(400, 400);
        Add(tree, near, far);
        Assert.Equal(2, tree.Count);
        Assert.True(tree.GetMaxBounds().Contains(V(400.5, 400.5)));
        Assert.True(tree.rootNode.BaseLength > F(150));
        Assert.True(tree.rootNode.Center.x > F(0) && tree.rootNode.Center.y > F(0));
        Assert.Equal([near, far], All(tree));
        // Growth puts new nodes above the old root and leaves its entries in place, so the map
        // entry for near stays valid.
        Assert.Same(oldRoot, BoundsQuadTreeNode.obj2Node[near]);
        Assert.Contains("Grow", log.Errors);
    }

    [Fact]
    public void AddThatGivesUpKeepsTheOldRoot()
    {
        using var log = new LogCapture();
        BoundsQuadTree tree = Tree(1);
        ColliderProxy near = Proxy(0, 0, 0.1), far = Proxy(1e9, 1e9);
        Add(tree, near);
        BoundsQuadTreeNode root = tree.rootNode;
        LRect bounds = tree.GetMaxBounds();
        Add(tree, far);
        Assert.Same(root, tree.rootNode);
        Assert.Equal(bounds, tree.GetMaxBounds());
        Assert.Equal(1, tree.Count);
        Assert.False(BoundsQuadTreeNode.obj2Node.ContainsKey(far));
        // The limit is 20 attempts and the one that passes it is logged too, hence 21. The grown
        // nodes are then dropped and the old root and bounds kept, so a failed add changes
        // nothing.
        Assert.Equal(21, log.Errors.Count(e => e == "Grow"));
        Assert.Contains("Aborted Add operation as it seemed to be going on forever (20) attempts at growing the octree.", log.Errors);
        Assert.Equal([near], All(tree));
    }

    [Fact]
    public void GrowthStopsBeforeTheLooseSideOverflows()
    {
        using var log = new LogCapture();
        BoundsQuadTree tree = Tree(1_000_000, 2);
        ColliderProxy far = Proxy(3_000_000, 3_000_000);
        LRect before = tree.GetMaxBounds();
        Add(tree, far);
        Assert.Equal(before, tree.GetMaxBounds());
        Assert.Equal(0, tree.Count);
        // Fewer messages than the attempt limit would give show that growth ended because of the
        // size, not because the attempts ran out.
        Assert.True(log.Errors.Count(e => e == "Grow") < 21);
    }

    [Fact]
    public void RemovingDownToSixMergesChildrenIntoTheNode()
    {
        BoundsQuadTree tree = Tree();
        // The seventh add splits the root, moving entries from last to first: child 0 holds ps[4],
        // ps[0] and child 3 holds ps[5], ps[3], then ps[6]. The merge reads each child backwards
        // again, which gives the order asserted below.
        ColliderProxy[] ps = [Proxy(-4, -4), Proxy(4, -4), Proxy(-4, 4), Proxy(4, 4), Proxy(-5, -5), Proxy(5, 5), Proxy(3, 3)];
        Add(tree, ps);
        Assert.True(tree.rootNode.HasChildren);
        Assert.True(tree.Remove(ps[1]));
        Assert.False(tree.rootNode.HasChildren);
        // Child 0's entries from last to first, then child 2's, then child 3's.
        Assert.Equal([ps[0], ps[4], ps[2], ps[6], ps[3], ps[5]], tree.rootNode.objects.Select(o => o.Obj));
        // Merged entries have changed node, so the map must name the root for each; a stale entry
        // would send a later removal to a dropped child.
        Assert.All(tree.rootNode.objects, o => Assert.Same(tree.rootNode, BoundsQuadTreeNode.obj2Node[o.Obj]));
        Assert.Equal(6, tree.Count);
        Assert.False(tree.Remove(ps[1]));
        Assert.False(tree.Remove(ps[0], ps[0].GetBounds()));
        Assert.Equal(6, tree.Count);
    }

    [Fact]
    public void UpdateInsideTheLooseBoundsKeepsTheNode()
    {
        BoundsQuadTree tree = Tree();
        ColliderProxy p = Proxy(0, 0, 1);
        Add(tree, p);
        BoundsQuadTreeNode node = BoundsQuadTreeNode.obj2Node[p];
        p.pos = V(4, 4);
        tree.UpdateObj(p, p.GetBounds());
        Assert.Same(node, BoundsQuadTreeNode.obj2Node[p]);
        // The node stays the same but the stored rectangle must be replaced, since queries test
        // against it and not against the proxy's pose.
        Assert.Equal(p.GetBounds(), node.objects[0].Bounds);
        p.pos = V(40, 40); // outside: refiled after a growth
        tree.UpdateObj(p, p.GetBounds());
        Assert.Equal(1, tree.Count);
        Assert.Equal([p], All(tree));
        ColliderProxy fresh = Proxy(1, 1);
        tree.UpdateObj(fresh, fresh.GetBounds()); // not filed: added
        Assert.Equal(2, tree.Count);
    }

    [Fact]
    public void ShrinkingKeepsTheOldRootsOwnEntriesFiled()
    {
        BoundsQuadTree tree = Tree();
        ColliderProxy a = Proxy(1, 1), b = Proxy(2, 2);
        var s = new ColliderProxy();
        // The box reaches 3.5 each way and so spans 5 to 12, past the root's edge at 8. The grown
        // root is centred on (8, 8), inside the box, so no child can hold it.
        s.Init(ShapeTests.Prefab((new CAABB(V(3.5, 3.5)), V(0, 0))), V(8.5, 8.5));
        Add(tree, a, s, b); // s needs a growth and then straddles the new root's centre
        Assert.Contains(tree.rootNode.objects, o => o.Obj == s);
        s.pos = V(2, 2);
        // Smaller than the proxy's real bounds on purpose: it would fit child 0, yet the entry
        // stays in the root because an update moves it only when it leaves the node's loose
        // bounds.
        var small = LRect.MinMaxRect(F(1), F(1), F(3), F(3));
        tree.UpdateObj(s, small); // still inside the root's loose bounds: stays there
        Assert.True(tree.Remove(b)); // everything now fits child 0, which becomes the root
        Assert.Equal(F(16), tree.rootNode.BaseLength);
        Assert.Null(tree.rootNode.parent);
        Assert.Same(tree.rootNode, BoundsQuadTreeNode.obj2Node[s]);
        var found = new List<ColliderProxy>();
        // The old root's own entry is appended after those child 0 already had, so a comes before
        // s.
        tree.CheckCollision(V(2, 2), F(1.2), found.Add);
        Assert.Equal([a, s], found);
        Assert.True(tree.Remove(s));
        Assert.Equal(1, tree.Count);
    }

    [Fact]
    public void RootNeverShrinksBelowItsInitialSize()
    {
        BoundsQuadTree tree = Tree();
        ColliderProxy a = Proxy(1, 1), b = Proxy(2, 2);
        // Once b is gone, a alone would fit one quarter of the root, but 16 is the initial size
        // and therefore the floor.
        Add(tree, a, b);
        Assert.True(tree.Remove(b));
        Assert.Equal(F(16), tree.rootNode.BaseLength);
    }

    [Fact]
    public void RaycastFindsTheNearestRectangle()
    {
        BoundsQuadTree tree = Tree(32);
        // A miss still sets the outputs: t to the maximum distance and id to int.MaxValue.
        Assert.False(tree.Raycast(new Ray2D(V(-10, 0), V(1, 0)), F(100), out LFloat t, out int id));
        Assert.Equal(F(100), t);
        Assert.Equal(int.MaxValue, id);

        // The farther one is filed first, so taking the first hit would fail. The near square
        // begins at x = 1.5, which is 11.5 from the origin at -10.
        ColliderProxy far = Proxy(6, 0), near = Proxy(2, 0), off = Proxy(2, 3);
        Add(tree, far, near, off);
        Assert.True(tree.Raycast(new Ray2D(V(-10, 0), V(1, 0)), F(100), out t, out id));
        Assert.Equal(F(11.5), t);
        Assert.Equal(near.Id, id);
        Assert.True(tree.Raycast(new Ray2D(V(6, 0), V(1, 0)), F(100), out t, out id)); // starts inside
        Assert.Equal(F(0), t);
        Assert.Equal(far.Id, id);
        // A hit has to be strictly nearer than the maximum, so 11.5 does not count here.
        Assert.False(tree.Raycast(new Ray2D(V(-10, 0), V(1, 0)), F(11.5), out t, out _)); // exactly at the maximum
        Assert.Equal(F(11.5), t);
    }

    [Fact]
    public void PairSearchAsksTheFilterFirstAndPutsTheQueryFirst()
    {
        BoundsQuadTree tree = Tree();
        ColliderProxy q = Proxy(0, 0), hit = Proxy(0.5, 0), miss = Proxy(5, 5);
        Add(tree, q, hit, miss);
        var asked = new List<(ColliderProxy, ColliderProxy)>();
        var reported = new List<(ColliderProxy, ColliderProxy)>();
        BoundsQuadTree.FuncCanCollide = (a, b) =>
        {
            asked.Add((a, b));
            return true;
        };
        BoundsQuadTree.funcOnCollide = (a, b) => reported.Add((a, b));
        tree.CheckCollision(q, LRect.MinMaxRect(F(-9), F(-9), F(1), F(1)));
        // The filter gets the stored proxy first and is asked even about miss, whose bounds lie
        // outside the query; the query proxy is never paired with itself. The callback gets the
        // opposite order, query first.
        Assert.Equal([(hit, q), (miss, q)], asked);
        Assert.Equal([(q, hit)], reported);
        Assert.True(tree.IsColliding(q, q.GetBounds()));
        Assert.False(tree.IsColliding(miss, miss.GetBounds()));
    }

    [Fact]
    public void MisuseGivesClearErrors()
    {
        BoundsQuadTree tree = Tree();
        ColliderProxy p = Proxy(0, 0), other = Proxy(1, 1);
        Add(tree, p);
        Assert.Throws<InvalidOperationException>(() => tree.Add(p, p.GetBounds()));
        // Built directly and not through Tree, so it shares the map with the first tree and p
        // counts as filed already.
        var sameWorld = new BoundsQuadTree(F(16), V(0, 0), F(1), F(1));
        Assert.Throws<InvalidOperationException>(() => sameWorld.Add(p, p.GetBounds()));
        // Changing the tree from inside a query callback is refused, for adding and removing
        // alike, and the asserts after it show that nothing was changed.
        Assert.Throws<InvalidOperationException>(() =>
            tree.CheckCollision(V(0, 0), F(1), _ => tree.Add(other, other.GetBounds())));
        Assert.Throws<InvalidOperationException>(() => tree.CheckCollision(V(0, 0), F(1), x => tree.Remove(x)));
        Assert.Equal(1, tree.Count);
        Assert.Equal([p], All(tree));
    }
}
