using Zezirevu.Logging;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// A* over an <see cref="IndexedGraph{N}"/>. Per-node records live in an array by node index and are
/// reused from search to search by stamping them with a search id, so a steady-state search allocates
/// nothing. One search at a time per finder; separate finders share nothing.
/// </summary>
public class IndexedAStarPathFinder<N> : PathFinder<N>
{
    /// <summary>Category of a record the current search has not reached.</summary>
    public const int UNVISITED = 0;
    /// <summary>Category of a record waiting in the open list.</summary>
    public const int OPEN = 1;
    /// <summary>Category of an expanded record; a strictly cheaper route reopens it.</summary>
    public const int CLOSED = 2;

    private readonly IndexedGraph<N> _graph;

    // The graph's connections laid out flat, when it offers them: the same connections in the same order.
    private readonly IndexedConnections<N>? _flat;
    private readonly NodeRecord[] _nodeRecords;
    private readonly NodeBinaryHeap<NodeRecord> _openList;
    internal int _searchId;
    private NodeRecord? _current;

    /// <summary>Search counters; null unless asked for at construction.</summary>
    public Metrics? metrics;

    /// <summary>A finder without metrics; the graph's node count is taken now.</summary>
    public IndexedAStarPathFinder(IndexedGraph<N> graph) : this(graph, false)
    {
    }

    /// <summary>Takes the graph's node count now; the graph must not grow afterwards.</summary>
    public IndexedAStarPathFinder(IndexedGraph<N> graph, bool calculateMetrics)
    {
        _graph = graph;
        _flat = graph as IndexedConnections<N>;
        _nodeRecords = new NodeRecord[graph.GetNodeCount()];

        // Made up front in index order, so that records of nearby nodes lie near each other in memory.
        for (int i = 0; i < _nodeRecords.Length; i++)
        {
            _nodeRecords[i] = new NodeRecord();
        }

        _openList = new NodeBinaryHeap<NodeRecord>();
        if (calculateMetrics)
        {
            metrics = new Metrics();
        }
    }

    /// <summary>Appends the connections from start to end to <paramref name="outPath"/> (none when they are equal) and returns true. A null start or end is logged and refused; <paramref name="outPath"/> is never cleared first and is left as it was when there is no path.</summary>
    public bool SearchPath(N startNode, N endNode, Heuristic<N> heuristic, GraphPath<Connection<N>> outPath)
    {
        if (startNode == null)
        {
            Debug.LogError("起点坐标不在寻路层中");
            return false;
        }

        if (endNode == null)
        {
            Debug.LogError("终点坐标不在寻路层中");
            return false;
        }

        if (!Search(startNode, endNode, heuristic))
        {
            return false;
        }

        GenerateConnectionPath(startNode, outPath);
        return true;
    }

    /// <summary>A null start or end node is reported and refused as <see cref="SearchPath"/> does.</summary>
    public bool SearchNodePath(N startNode, N endNode, Heuristic<N> heuristic, GraphPath<N> outPath)
    {
        if (startNode == null)
        {
            Debug.LogError("起点坐标不在寻路层中");
            return false;
        }

        if (endNode == null)
        {
            Debug.LogError("终点坐标不在寻路层中");
            return false;
        }

        if (!Search(startNode, endNode, heuristic))
        {
            return false;
        }

        GenerateNodePath(startNode, outPath);
        return true;
    }

    private bool Search(N startNode, N endNode, Heuristic<N> heuristic)
    {
        InitSearch(startNode, endNode, heuristic);
        var comparer = EqualityComparer<N>.Default;

        // In a flat graph a node equals the end node only if it has the end node's index, so a record
        // other than that index's needs no equality test.
        int endIndex = _flat != null ? _graph.GetIndex(endNode) : -1;
        NodeRecord? endRecord = (uint)endIndex < (uint)_nodeRecords.Length ? _nodeRecords[endIndex] : null;
        do
        {
            _current = _openList.Pop();
            _current.category = CLOSED;
            if ((endRecord == null || _current == endRecord) && comparer.Equals(_current.node, endNode))
            {
                return true;
            }

            VisitChildren(endNode, heuristic);
        }
        while (_openList.size > 0);

        return false;
    }

    private void InitSearch(N startNode, N endNode, Heuristic<N> heuristic)
    {
        metrics?.reset();

        _searchId++;
        if (_searchId < 0)
        {
            // After a wrap, a record stamped long ago could carry the new id and pass for current.
            _searchId = 1;
            foreach (NodeRecord record in _nodeRecords)
            {
                record.searchId = 0;
            }
        }

        _openList.Clear();
        NodeRecord startRecord = GetNodeRecord(startNode);
        startRecord.node = startNode;
        startRecord.connection = null;
        startRecord.costSoFar = LFloat.zero;
        AddToOpenList(startRecord, heuristic.Estimate(startNode, endNode));
        _current = null;
    }

    private void VisitChildren(N endNode, Heuristic<N> heuristic)
    {
        NodeRecord current = _current!;
        if (_flat != null && _flat.TryGetConnectionRun(current.node, out int first, out int end))
        {
            VisitFlatChildren(current, first, end, endNode, heuristic);
            return;
        }

        List<Connection<N>>? connections = _graph.GetConnections(current.node);
        if (connections == null)
        {
            return;
        }

        for (int i = 0; i < connections.Count; i++)
        {
            if (metrics != null)
            {
                metrics.VisitedNodes++;
            }

            Connection<N> connection = connections[i];
            N node = connection.GetToNode();
            Relax(GetNodeRecord(node), connection, current.costSoFar + connection.GetCost(), endNode, heuristic);
        }
    }

    // VisitChildren over the flat arrays: the same steps on the same connections, without fetching each
    // connection's target, index and cost through its interface.
    private void VisitFlatChildren(NodeRecord current, int first, int end, N endNode, Heuristic<N> heuristic)
    {
        IndexedConnections<N> flat = _flat!;
        int[] targets = flat.FlatTargetIndices;
        LFloat[] costs = flat.FlatCosts;
        NodeRecord[] records = _nodeRecords;
        int searchId = _searchId;
        LFloat costSoFar = current.costSoFar;
        if (metrics != null)
        {
            metrics.VisitedNodes += end - first;
        }

        for (int i = first; i < end; i++)
        {
            // GetNodeRecord with the index known.
            NodeRecord record = records[targets[i]];
            if (record.searchId != searchId)
            {
                record.searchId = searchId;
                record.category = UNVISITED;
                record.node = flat.FlatTargets[i];
            }

            Relax(record, flat.FlatConnections[i], costSoFar + costs[i], endNode, heuristic);
        }
    }

    // Reaching the record's node by the connection at a cost: an unvisited node is opened with a new
    // estimate; an open or closed one only when the cost is strictly lower, with its earlier estimate.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Relax(NodeRecord record, Connection<N> connection, LFloat nodeCost, N endNode, Heuristic<N> heuristic)
    {
        LFloat nodeHeuristic;
        if (record.category == CLOSED)
        {
            if (nodeCost >= record.costSoFar)
            {
                return;
            }

            nodeHeuristic = record.value - record.costSoFar;
        }
        else if (record.category == OPEN)
        {
            if (nodeCost >= record.costSoFar)
            {
                return;
            }

            _openList.Remove(record);
            nodeHeuristic = record.value - record.costSoFar;
        }
        else
        {
            nodeHeuristic = heuristic.Estimate(record.node, endNode);
        }

        record.connection = connection;
        record.costSoFar = nodeCost;
        AddToOpenList(record, nodeCost + nodeHeuristic);
    }

    private void GenerateConnectionPath(N startNode, GraphPath<Connection<N>> outPath)
    {
        var comparer = EqualityComparer<N>.Default;
        NodeRecord current = _current!;
        if (outPath is DefaultGraphPath<Connection<N>> listPath)
        {
            // One right-sized array instead of the list's doublings: the path is what a query allocates.
            int steps = 0;
            for (NodeRecord r = current; !comparer.Equals(r.node, startNode); steps++)
            {
                r = _nodeRecords[_graph.GetIndex(r.connection!.GetFromNode())];
            }

            listPath.nodes.EnsureCapacity(listPath.nodes.Count + steps);
        }

        while (!comparer.Equals(current.node, startNode))
        {
            Connection<N> connection = current.connection!;
            outPath.Add(connection);
            current = _nodeRecords[_graph.GetIndex(connection.GetFromNode())];
        }

        _current = current;
        outPath.reverse();
    }

    private void GenerateNodePath(N startNode, GraphPath<N> outPath)
    {
        NodeRecord current = _current!;
        while (current.connection != null)
        {
            outPath.Add(current.node);
            current = _nodeRecords[_graph.GetIndex(current.connection.GetFromNode())];
        }

        _current = current;
        outPath.Add(startNode);
        outPath.reverse();
    }

    private void AddToOpenList(NodeRecord record, LFloat estimatedTotalCost)
    {
        _openList.Add(record, estimatedTotalCost);
        record.category = OPEN;
        if (metrics != null)
        {
            metrics.OpenListAdditions++;
            metrics.OpenListPeak = System.Math.Max(metrics.OpenListPeak, _openList.size);
        }
    }

    private NodeRecord GetNodeRecord(N node)
    {
        int index = _graph.GetIndex(node);
        NodeRecord record = _nodeRecords[index];
        if (record.searchId != _searchId)
        {
            record.category = UNVISITED;
            record.node = node;
        }

        record.searchId = _searchId;
        return record;
    }

    /// <summary>Search state of one node; <see cref="Node.value"/> holds the estimated total cost (the open-list key).</summary>
    public class NodeRecord : Node
    {
        /// <summary>The node of the record; set again when a new search first reaches it.</summary>
        public N node = default!;
        /// <summary>The connection the node was reached by; null for the start.</summary>
        public Connection<N>? connection;
        /// <summary>Cost from the start along the reaching connections, raw fixed point.</summary>
        public LFloat costSoFar;
        /// <summary><see cref="UNVISITED"/>, <see cref="OPEN"/> or <see cref="CLOSED"/>, for the search of <see cref="searchId"/>.</summary>
        public int category;
        /// <summary>The search that last touched the record; any other id means unvisited, whatever the other fields say.</summary>
        public int searchId;

        /// <summary>Key 0, touched by no search yet.</summary>
        public NodeRecord() : base(LFloat.zero)
        {
        }

        /// <summary>Cost so far plus the heuristic: the open-list key.</summary>
        public LFloat GetEstimatedTotalCost() => value;
    }

    /// <summary>Counters of the latest search.</summary>
    public class Metrics
    {
        /// <summary>Connections examined (not nodes).</summary>
        public int VisitedNodes;
        /// <summary>Records added to the open list, including re-additions of improved and reopened nodes.</summary>
        public int OpenListAdditions;
        /// <summary>Most records the open list held at once.</summary>
        public int OpenListPeak;

        /// <summary>Sets all three counters to 0; every search does it first.</summary>
        public void reset()
        {
            VisitedNodes = 0;
            OpenListAdditions = 0;
            OpenListPeak = 0;
        }
    }
}
