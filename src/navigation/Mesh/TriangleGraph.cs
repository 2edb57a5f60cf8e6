using Zezirevu.Logging;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// The graph A* runs over: one node per nav-mesh triangle, two directed connections per shared side,
/// border edges for the unshared sides, and a BSP lookup of the triangle under a point. Built once in the
/// constructor and read-only afterwards. The maps keep their keys in triangle order, which is the order
/// every walk over them relies on.
/// </summary>
public partial class TriangleGraph : IndexedGraph<Triangle>, IndexedConnections<Triangle>
{
    private readonly NavMeshData _navMeshData;

    /// <summary>All triangles, by index.</summary>
    public List<Triangle> _triangles;

    private readonly OrderedDictionary<Triangle, List<Connection<Triangle>>> _sharedEdges;
    private readonly OrderedDictionary<Triangle, List<Connection<Triangle>>> _isolatedEdgesMap;
    private readonly Dictionary<int, Triangle> _id2Tri;

    // The lists of _sharedEdges by triangle index, for the search's lookups.
    private readonly List<Connection<Triangle>>[] _connectionsByIndex;

    // The same lists laid out flat (IndexedConnections): triangle i's run starts at _runStarts[i].
    private int[] _runStarts = [];
    private Connection<Triangle>[] _flatConnections = [];
    private Triangle[] _flatTargets = [];
    private int[] _flatTargetIndices = [];
    private LFloat[] _flatCosts = [];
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
        _connectionsByIndex = new List<Connection<Triangle>>[_triangles.Count];
        foreach ((Triangle triangle, List<Connection<Triangle>> edges) in _sharedEdges)
        {
            _connectionsByIndex[triangle.index] = edges;
        }

        FlattenConnections();

        bspTree = new BspTree();
        bspTree.Init(_triangles);

        int border = 0;
        foreach (List<Connection<Triangle>> edges in _isolatedEdgesMap.Values)
        {
            border += edges.Count;
        }

        _numDisconnectedEdges = border;

        // Every shared side is two directed connections, all of them in the flat layout.
        _numConnectedEdges = _flatConnections.Length / 2;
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
        if (IsFoundByIndex(fromNode))
        {
            return _connectionsByIndex[fromNode.index];
        }

        return _sharedEdges.TryGetValue(fromNode!, out List<Connection<Triangle>>? edges) ? edges : null!;
    }

    /// <summary>The triangle's own index field, not checked against this graph.</summary>
    public int GetIndex(Triangle node) => node.index;

    bool IndexedConnections<Triangle>.TryGetConnectionRun(Triangle node, out int first, out int end)
    {
        if (IsFoundByIndex(node))
        {
            first = _runStarts[node.index];
            end = _runStarts[node.index + 1];
            return true;
        }

        first = end = 0;
        return false;
    }

    // The map's keys are this graph's own triangles, the one of index i at i, and a triangle equals a
    // key exactly when it is of the same type with the same index: such a node is found by its index.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool IsFoundByIndex(Triangle? node) =>
        node != null && node.GetType() == typeof(Triangle) && (uint)node.index < (uint)_connectionsByIndex.Length;

    Connection<Triangle>[] IndexedConnections<Triangle>.FlatConnections => _flatConnections;

    Triangle[] IndexedConnections<Triangle>.FlatTargets => _flatTargets;

    int[] IndexedConnections<Triangle>.FlatTargetIndices => _flatTargetIndices;

    LFloat[] IndexedConnections<Triangle>.FlatCosts => _flatCosts;

    private void FlattenConnections()
    {
        int total = 0;
        foreach (List<Connection<Triangle>> edges in _connectionsByIndex)
        {
            total += edges.Count;
        }

        _runStarts = new int[_connectionsByIndex.Length + 1];
        _flatConnections = new Connection<Triangle>[total];
        _flatTargets = new Triangle[total];
        _flatTargetIndices = new int[total];
        _flatCosts = new LFloat[total];
        int at = 0;
        for (int i = 0; i < _connectionsByIndex.Length; i++)
        {
            _runStarts[i] = at;
            foreach (Connection<Triangle> connection in _connectionsByIndex[i])
            {
                Triangle to = connection.GetToNode();
                _flatConnections[at] = connection;
                _flatTargets[at] = to;
                _flatTargetIndices[at] = GetIndex(to);
                _flatCosts[at] = connection.GetCost();
                at++;
            }
        }

        _runStarts[^1] = at;
    }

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
