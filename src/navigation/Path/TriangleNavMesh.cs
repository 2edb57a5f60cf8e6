using System.Text.Json;
using Zezirevu.Math;
using Zezirevu.Util;

namespace Zezirevu.PathFinding;

/// <summary>
/// The nav mesh of one map: built from its JSON text, then only queried. Queries on one nav mesh run
/// one at a time (its search reuses its records); separate nav meshes share no work state.
/// </summary>
public class TriangleNavMesh : NavMesh
{
    /// <summary>The triangle graph with its point lookup.</summary>
    public TriangleGraph _graph;

    private readonly TriangleHeuristic _heuristic;

    /// <summary>The A* search over the graph, with metrics on.</summary>
    public IndexedAStarPathFinder<Triangle> _pathFinder;

    /// <summary>The triangle path of the latest point-path query; replaced by each such query.</summary>
    public TriangleGraphPath? navMeshGraphPath;

    /// <summary>The nav mesh of <paramref name="navMeshStr"/> at scale 1.</summary>
    public TriangleNavMesh(string navMeshStr) : this(navMeshStr, 1)
    {
    }

    /// <summary>
    /// Reads the JSON text and builds the graph with <paramref name="scale"/> (at least 1). Malformed text
    /// or a bad record raises the reader's or the build's error.
    /// </summary>
    public TriangleNavMesh(string navMeshStr, int scale) : this(ReadRecord(navMeshStr), scale)
    {
    }

    /// <summary>
    /// Builds the graph from a record already in memory (a scene's nav-mesh component carries one);
    /// the record is cleaned up in place and kept by the graph.
    /// </summary>
    public TriangleNavMesh(TriangleData data, int scale)
    {
        ArgumentNullException.ThrowIfNull(data);
        _graph = new TriangleGraph(data, scale);
        _pathFinder = new IndexedAStarPathFinder<Triangle>(_graph, true);
        _heuristic = new TriangleHeuristic();
    }

    /// <summary>The graph's point lookup (the same object, not a copy).</summary>
    public BspTree bspTree => _graph.bspTree;

    private static TriangleData ReadRecord(string navMeshStr) =>
        JsonUtil.ToObject<TriangleData>(navMeshStr) ?? throw new JsonException("The nav-mesh text holds no record.");

    /// <summary>
    /// Clears <paramref name="path"/> and fills it with the crossed edges from the triangle under
    /// <paramref name="fromPoint"/> to the one under <paramref name="toPoint"/>. False when either point is
    /// over no triangle (logged) or no route exists.
    /// </summary>
    public bool FindPath(LVector3 fromPoint, LVector3 toPoint, TriangleGraphPath path)
    {
        path.Clear();
        Triangle? fromTriangle = GetTriangle(fromPoint);
        Triangle? toTriangle = GetTriangle(toPoint);
        if (!_pathFinder.SearchPath(fromTriangle!, toTriangle!, _heuristic, path))
        {
            return false;
        }

        path.start = fromPoint;
        path.end = toPoint;
        path.startTri = fromTriangle;
        return true;
    }

    /// <summary>
    /// The smoothed corner points from <paramref name="fromPoint"/> to <paramref name="toPoint"/>, or null
    /// when there is no path. The list is <paramref name="navMeshPointPath"/>'s own and is refilled by its
    /// next calculation.
    /// </summary>
    public List<LVector3>? FindPath(LVector3 fromPoint, LVector3 toPoint, TrianglePointPath navMeshPointPath)
    {
        var graphPath = new TriangleGraphPath();
        navMeshGraphPath = graphPath;
        if (!FindPath(fromPoint, toPoint, graphPath))
        {
            return null;
        }

        navMeshPointPath.CalculateForGraphPath(graphPath, false);
        return navMeshPointPath.vectors;
    }

    /// <summary>The triangle under the point's XZ position, or null.</summary>
    public Triangle? GetTriangle(LVector3 point) => _graph.GetTriangle(point);

    /// <summary>The graph built at construction; read-only from then on.</summary>
    public TriangleGraph GetGraph() => _graph;

    /// <summary>The stateless heuristic every query of this nav mesh uses.</summary>
    public TriangleHeuristic GetHeuristic() => _heuristic;

    /// <summary>The finder every query of this nav mesh reuses (metrics on), so one query at a time.</summary>
    public IndexedAStarPathFinder<Triangle> GetPathFinder() => _pathFinder;
}

/// <summary>The crossed edges of a triangle path, start to end, with the query points and the start triangle.</summary>
public class TriangleGraphPath : DefaultGraphPath<Connection<Triangle>>
{
    /// <summary>The query's from-point; set only when the search succeeded.</summary>
    public LVector3 start;
    /// <summary>The query's to-point; set only when the search succeeded.</summary>
    public LVector3 end;
    /// <summary>Triangle under the from-point; set only when the search succeeded.</summary>
    public Triangle? startTri;

    /// <summary>The triangle the path ends in: the last edge's to-node, or the start triangle for an empty path.</summary>
    public Triangle? GetEndTriangle() => nodes.Count == 0 ? startTri : nodes[^1].GetToNode();
}

/// <summary>
/// A* estimate between two triangles: the least XZ distance between a side midpoint of the one and a
/// side midpoint of the other (made once per triangle, when it is made). Needs no state, so separate
/// searches never share any.
/// </summary>
public class TriangleHeuristic : Heuristic<Triangle>
{
    /// <summary>The square root of the least XZ squared distance between side midpoints, in units; 0 for the same or an adjacent triangle. Crossings cost one unit each, so it can overestimate and the path found need not cross the fewest sides.</summary>
    public virtual LFloat Estimate(Triangle node, Triangle endNode)
    {
        ref readonly SideMidpoints a = ref node.Midpoints;
        ref readonly SideMidpoints b = ref endNode.Midpoints;
        LFloat min = LFloat.MaxValue;
        min = Min(min, a.ABx, a.ABz, in b);
        min = Min(min, a.BCx, a.BCz, in b);
        min = Min(min, a.CAx, a.CAz, in b);
        return LMath.Sqrt(min);
    }

    // The least of the squared XZ distances from (x, z) to the three midpoints, in their order.
    private static LFloat Min(LFloat min, LFloat x, LFloat z, in SideMidpoints to)
    {
        min = LMath.Min(min, VectorExtension.dst2(x, z, to.ABx, to.ABz));
        min = LMath.Min(min, VectorExtension.dst2(x, z, to.BCx, to.BCz));
        return LMath.Min(min, VectorExtension.dst2(x, z, to.CAx, to.CAz));
    }
}
