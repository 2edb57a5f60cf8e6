/*
 * Drives IndexedAStarPathFinder over small directed graphs and over a triangle mesh, checking
 * routes, search counts and log text. A test chains Graph.Link calls, hands the graph to a finder
 * and reads the result from a path object that the search fills; Route turns it into text such as
 * "0>1 1>3". TableHeuristic gives estimates by node index, and CountingHeuristic wraps it to count
 * the requests. A finder keeps node records between searches, told apart by a search number, so
 * one test reuses a finder across the wrap of that number.
 */
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.Tests.Navigation;

public sealed class AStarTests
{
    /// <summary>
    /// Index must equal the node's place in Graph.Nodes, since the finder and TableHeuristic both
    /// go by it. Out keeps links in the order they were added, on which the equal-cost test relies.
    /// </summary>
    private sealed class GNode(int index)
    {
        public readonly int Index = index;
        public readonly List<Connection<GNode>> Out = [];

        public override string ToString() => Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private sealed class Link(GNode from, GNode to, int cost) : Connection<GNode>
    {
        public LFloat GetCost() => cost;

        public GNode GetFromNode() => from;

        public GNode GetToNode() => to;

        public override string ToString() => from + ">" + to;
    }

    private sealed class Graph(int count) : IndexedGraph<GNode>
    {
        public readonly GNode[] Nodes = Enumerable.Range(0, count).Select(i => new GNode(i)).ToArray();

        /// <summary>
        /// Adds a one-way link and returns the graph for chaining; a two-way passage takes two
        /// calls. Both indices must lie below count, or the array access throws.
        /// </summary>
        public Graph Link(int from, int to, int cost)
        {
            Nodes[from].Out.Add(new Link(Nodes[from], Nodes[to], cost));
            return this;
        }

        public List<Connection<GNode>> GetConnections(GNode fromNode) => fromNode.Out;

        public int GetIndex(GNode node) => node.Index;

        public int GetNodeCount() => Nodes.Length;
    }

    /// <summary>
    /// With no estimates given, answers zero for any node, which leaves the search to go by cost
    /// alone. Otherwise the table needs an entry for each node the finder asks about.
    /// </summary>
    private sealed class TableHeuristic(params int[] estimates) : Heuristic<GNode>
    {
        public LFloat Estimate(GNode node, GNode endNode) => estimates.Length == 0 ? LFloat.zero : estimates[node.Index];
    }

    private static string Route(DefaultGraphPath<Connection<GNode>> path) => string.Join(" ", path.nodes);

    [Fact]
    public void StartEqualToEndGivesNoConnectionAndTheOneNodePath()
    {
        var graph = new Graph(2).Link(0, 1, 1);
        var finder = new IndexedAStarPathFinder<GNode>(graph);
        var connections = new DefaultGraphPath<Connection<GNode>>();
        var nodes = new DefaultGraphPath<GNode>();
        Assert.True(finder.SearchPath(graph.Nodes[0], graph.Nodes[0], new TableHeuristic(), connections));
        Assert.True(finder.SearchNodePath(graph.Nodes[0], graph.Nodes[0], new TableHeuristic(), nodes));
        Assert.Empty(connections.nodes);
        Assert.Equal([graph.Nodes[0]], nodes.nodes);
    }

    [Fact]
    public void MissingEndsAreLoggedStartFirst()
    {
        var graph = new Graph(1);
        var finder = new IndexedAStarPathFinder<GNode>(graph);
        using var log = new LogCapture();
        // Both ends are null here, yet the call adds just the start message; the second call, with
        // a valid start, adds the end message.
        Assert.False(finder.SearchPath(null!, null!, new TableHeuristic(), new DefaultGraphPath<Connection<GNode>>()));
        Assert.False(finder.SearchPath(graph.Nodes[0], null!, new TableHeuristic(), new DefaultGraphPath<Connection<GNode>>()));
        Assert.Equal(["起点坐标不在寻路层中", "终点坐标不在寻路层中"], log.Of(LogSeverity.Error));
    }

    [Fact]
    public void UnreachableEndLeavesThePathAlone()
    {
        var graph = new Graph(4).Link(0, 1, 1).Link(1, 0, 1).Link(3, 2, 1);
        var finder = new IndexedAStarPathFinder<GNode>(graph, true);
        var path = new DefaultGraphPath<Connection<GNode>>();
        // A link placed beforehand shows whether a failed search clears or extends the path.
        path.Add(new Link(graph.Nodes[3], graph.Nodes[2], 1));
        Assert.False(finder.SearchPath(graph.Nodes[0], graph.Nodes[2], new TableHeuristic(), path));
        Assert.Equal("3>2", Route(path));
        // Nodes 0 and 1 lead to each other and nowhere else, so two visits exhaust the search.
        Assert.Equal(2, finder.metrics!.VisitedNodes);
    }

    [Fact]
    public void EqualCostKeepsTheFirstRouteAndNodePathListsEveryNode()
    {
        var graph = new Graph(4).Link(0, 1, 1).Link(0, 2, 1).Link(1, 3, 1).Link(2, 3, 1);
        var finder = new IndexedAStarPathFinder<GNode>(graph);
        var path = new DefaultGraphPath<Connection<GNode>>();
        Assert.True(finder.SearchPath(graph.Nodes[0], graph.Nodes[3], new TableHeuristic(), path));
        // Both routes cost 2. Node 3 is first reached through node 1, whose link was added first,
        // and the equal offer through node 2 does not replace it.
        Assert.Equal("0>1 1>3", Route(path));

        var nodes = new DefaultGraphPath<GNode>();
        Assert.True(finder.SearchNodePath(graph.Nodes[0], graph.Nodes[3], new TableHeuristic(), nodes));
        Assert.Equal("0 1 3", string.Join(" ", nodes.nodes));
    }

    [Fact]
    public void ClosedNodeIsReopenedByACheaperRouteWithItsOldHeuristic()
    {
        // An inconsistent estimate on node 1 lets node 2 close first through the dear link 0>2; the
        // cheap route 0>1>2 then reopens it. Node 2's estimate is asked for once only.
        var graph = new Graph(4).Link(0, 1, 1).Link(0, 2, 5).Link(1, 2, 1).Link(2, 3, 10);
        var heuristic = new CountingHeuristic(new TableHeuristic(0, 8, 0, 0));
        var finder = new IndexedAStarPathFinder<GNode>(graph, true);
        var path = new DefaultGraphPath<Connection<GNode>>();
        Assert.True(finder.SearchPath(graph.Nodes[0], graph.Nodes[3], heuristic, path));
        Assert.Equal("0>1 1>2 2>3", Route(path));
        Assert.Equal(1, heuristic.Calls[2]);
        // Visits run 0, 2, 1, 2, 3: node 2 goes first with 5 + 0 against 1 + 8 for node 1, then
        // returns at cost 2. Additions are 0, 1, 2, 3, then 2 again, and 3 again as its cost falls
        // from 15 to 12, which makes six.
        Assert.Equal(5, finder.metrics!.VisitedNodes);
        Assert.Equal(6, finder.metrics.OpenListAdditions);
    }

    [Fact]
    public void SearchIdWrapsToOneAndForgetsEveryStamp()
    {
        var graph = new Graph(3).Link(0, 1, 1).Link(1, 2, 1);
        var finder = new IndexedAStarPathFinder<GNode>(graph);
        var path = new DefaultGraphPath<Connection<GNode>>();
        Assert.True(finder.SearchPath(graph.Nodes[0], graph.Nodes[2], new TableHeuristic(), path));

        // Without the reset, node 1's record, stamped 1 long ago, would pass for current in search 1
        // and stay closed: the end could not be reached.
        finder._searchId = int.MaxValue - 1;
        // This search takes the number int.MaxValue, so the next one has to wrap; a start equal to
        // the end still uses up a number.
        Assert.True(finder.SearchPath(graph.Nodes[1], graph.Nodes[1], new TableHeuristic(), path));
        path.Clear();
        Assert.True(finder.SearchPath(graph.Nodes[0], graph.Nodes[2], new TableHeuristic(), path));
        Assert.Equal(1, finder._searchId);
        Assert.Equal("0>1 1>2", Route(path));
    }

    private sealed class CountingHeuristic(Heuristic<GNode> inner) : Heuristic<GNode>
    {
        public readonly int[] Calls = new int[16];

        public LFloat Estimate(GNode node, GNode endNode)
        {
            Calls[node.Index]++;
            return inner.Estimate(node, endNode);
        }
    }

    // The triangle graph seen only through its lists, as any indexed graph would be.
    private sealed class ListsOnly(TriangleGraph graph) : IndexedGraph<Triangle>
    {
        public List<Connection<Triangle>> GetConnections(Triangle fromNode) => graph.GetConnections(fromNode);

        public int GetIndex(Triangle node) => graph.GetIndex(node);

        public int GetNodeCount() => graph.GetNodeCount();
    }

    [Fact]
    public void TheTriangleGraphsFlatConnectionsSearchExactlyAsItsLists()
    {
        TriangleGraph graph;
        using (new LogCapture())
        {
            graph = new TriangleGraph(Meshes.JitteredGrid(24, 5, holes: 0.3), 1);
        }

        var flat = new IndexedAStarPathFinder<Triangle>(graph, true);
        var lists = new IndexedAStarPathFinder<Triangle>(new ListsOnly(graph), true);
        var heuristic = new TriangleHeuristic();
        var random = new System.Random(5);
        List<Triangle> triangles = graph.getTriangles();
        int found = 0;
        for (int i = 0; i < 400; i++)
        {
            Triangle from = triangles[random.Next(triangles.Count)], to = triangles[random.Next(triangles.Count)];

            // Now and then a start or end equal to the graph's triangle but not the same object.
            if (i % 7 == 0)
            {
                from = new Triangle(from.a, from.b, from.c, from.index, []);
            }

            if (i % 11 == 0)
            {
                to = new Triangle(to.a, to.b, to.c, to.index, []);
            }

            var flatPath = new DefaultGraphPath<Connection<Triangle>>();
            var listPath = new DefaultGraphPath<Connection<Triangle>>();
            bool ok = flat.SearchPath(from, to, heuristic, flatPath);
            Assert.Equal(lists.SearchPath(from, to, heuristic, listPath), ok);
            Assert.Equal(listPath.nodes, flatPath.nodes);
            // Equal routes could still come from different work; matching visits, additions and
            // peak size show that both finders searched alike.
            Assert.Equal(
                (lists.metrics!.VisitedNodes, lists.metrics.OpenListAdditions, lists.metrics.OpenListPeak),
                (flat.metrics!.VisitedNodes, flat.metrics.OpenListAdditions, flat.metrics.OpenListPeak));
            found += ok ? 1 : 0;
        }

        // Demands at least 100 successes and at least one failure in 400 searches, so that both
        // outcomes are compared.
        Assert.InRange(found, 100, 399);
    }
}
