using Zezirevu.Logging;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// The graph A* runs over: one node per nav-mesh triangle, two directed connections per shared side,
/// border edges for the unshared sides, and a BSP lookup of the triangle under a point. Built once in the
/// constructor and read-only afterwards. The maps keep their keys in triangle order, which is the order
/// every walk over them relies on.
/// </summary>
public partial class TriangleGraph : IndexedGraph<Triangle>
{
    private readonly NavMeshData _navMeshData;

    /// <summary>All triangles, by index.</summary>
    public List<Triangle> _triangles;

    private readonly OrderedDictionary<Triangle, List<Connection<Triangle>>> _sharedEdges;
    private readonly OrderedDictionary<Triangle, List<Connection<Triangle>>> _isolatedEdgesMap;
    private readonly Dictionary<int, Triangle> _id2Tri;
    private readonly int _numDisconnectedEdges;
    private readonly int _numConnectedEdges;
    private readonly int _numTotalEdges;

    /// <summary>The point lookup of the graph's triangles.</summary>
    public BspTree bspTree;

    /// <summary>
    /// Cleans the record up with <paramref name="scale"/> (at least 1) and builds the graph. A record
    /// without its index or vertex array, or with an index outside the vertex array, is refused.
    /// </summary>
    public TriangleGraph(NavMeshData navMeshData, int scale)
    {
        _navMeshData = navMeshData;
        navMeshData.check(scale);
        if (navMeshData.pathTriangles == null || navMeshData.pathVertices == null)
        {
            throw new InvalidDataException(navMeshData.pathTriangles == null
                ? "The nav-mesh record has no pathTriangles."
                : "The nav-mesh record has no pathVertices.");
        }

        _triangles = CreateTriangles(scale);
        WarnAboutShape(_triangles, navMeshData.pathTriangles.Length);

        _id2Tri = new Dictionary<int, Triangle>(_triangles.Count);
        foreach (Triangle triangle in _triangles)
        {
            _id2Tri[triangle.index] = triangle;
        }

        List<IndexConnection> indexConnections = GetIndexConnections(navMeshData.pathTriangles);
        _sharedEdges = CreateSharedEdgesMap(indexConnections, _triangles, navMeshData.pathVertices);
        _isolatedEdgesMap = CreateIsolatedEdgesMap(_sharedEdges);

        bspTree = new BspTree();
        bspTree.Init(_triangles);

        int border = 0;
        foreach (List<Connection<Triangle>> edges in _isolatedEdgesMap.Values)
        {
            border += edges.Count;
        }

        int shared = 0;
        foreach (List<Connection<Triangle>> edges in _sharedEdges.Values)
        {
            shared += edges.Count;
        }

        _numDisconnectedEdges = border;
        _numConnectedEdges = shared / 2;
        _numTotalEdges = _numDisconnectedEdges + _numConnectedEdges;
        Debug.Log(
            "mapId{0} triangles{1} totalEdges{2} connEdges{3} disConnEdges{4}",
            navMeshData.mapID,
            _triangles.Count,
            _numTotalEdges,
            _numConnectedEdges,
            _numDisconnectedEdges);
    }

    /// <summary>The node's outgoing shared edges; null for a triangle of another graph's size or type.</summary>
    public List<Connection<Triangle>> GetConnections(Triangle fromNode)
    {
        return _sharedEdges.TryGetValue(fromNode, out List<Connection<Triangle>>? edges) ? edges : null!;
    }

    /// <summary>The triangle's own index field, not checked against this graph.</summary>
    public int GetIndex(Triangle node) => node.index;

    /// <summary>Number of triangles: the whole index triples of the record.</summary>
    public int GetNodeCount() => _sharedEdges.Count;

    /// <summary>The triangle under the point's XZ position, or null.</summary>
    public Triangle? GetTriangle(LVector3 point)
    {
        int index = bspTree.GetTriangle(point);
        return index < 0 ? null : _id2Tri[index];
    }

    /// <summary>The graph's own list, by index; not to be changed.</summary>
    public List<Triangle> getTriangles() => _triangles;

    /// <summary>Number of triangles.</summary>
    public int getTriangleCont() => _triangles.Count;

    /// <summary>The record the graph was built from, as cleaned up (merged and scaled) in place.</summary>
    public NavMeshData getNavMeshData() => _navMeshData;

    /// <summary>The graph's own map of outgoing shared edges, keyed in triangle order; not to be changed.</summary>
    public OrderedDictionary<Triangle, List<Connection<Triangle>>> getPathSharedEdges() => _sharedEdges;

    /// <summary>The border edges of every triangle, in triangle order.</summary>
    internal OrderedDictionary<Triangle, List<Connection<Triangle>>> IsolatedEdges => _isolatedEdgesMap;

    /// <summary>Border sides, counted once at build time.</summary>
    public int getNumDisconnectedEdges() => _numDisconnectedEdges;

    /// <summary>Shared sides, each counted once (half the directed connections).</summary>
    public int getNumConnectedEdges() => _numConnectedEdges;

    /// <summary>Border plus shared sides.</summary>
    public int getNumTotalEdges() => _numTotalEdges;
}
