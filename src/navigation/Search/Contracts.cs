using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>A directed, weighted link between two nodes of a graph.</summary>
public interface Connection<N>
{
    /// <summary>Non-negative cost of taking this connection.</summary>
    LFloat GetCost();

    /// <summary>Node the connection leaves.</summary>
    N GetFromNode();

    /// <summary>Node the connection enters.</summary>
    N GetToNode();
}

/// <summary>A graph that lists the outgoing connections of its nodes.</summary>
public interface Graph<N>
{
    /// <summary>The outgoing connections of a node, always in the same order; owned by the graph, not to be changed.</summary>
    List<Connection<N>> GetConnections(N fromNode);
}

/// <summary>A graph whose nodes carry a dense index, so per-node search state can live in an array.</summary>
public interface IndexedGraph<N> : Graph<N>
{
    /// <summary>The node's index in 0 .. <see cref="GetNodeCount"/> - 1, fixed for the life of the graph.</summary>
    int GetIndex(N node);

    /// <summary>Number of nodes.</summary>
    int GetNodeCount();
}

/// <summary>Estimated remaining cost from a node to the goal.</summary>
public interface Heuristic<N>
{
    /// <summary>The estimate; must not overestimate for the search to find least-cost paths.</summary>
    LFloat Estimate(N node, N endNode);
}

/// <summary>An ordered path of nodes or connections filled by a path finder.</summary>
public interface GraphPath<N>
{
    /// <summary>Number of elements.</summary>
    int GetCount();

    /// <summary>Element <paramref name="index"/>, 0 being the start once the finder has reversed the path.</summary>
    N Get(int index);

    /// <summary>Appends at the end; a finder adds from the goal back, then reverses.</summary>
    void Add(N node);

    /// <summary>Removes every element; the finders never call it: the caller does.</summary>
    void Clear();

    /// <summary>Reverses the order in place.</summary>
    void reverse();
}

/// <summary>Finds paths between two nodes of a graph.</summary>
public interface PathFinder<N>
{
    /// <summary>Appends the connections from start to end to <paramref name="outPath"/>; false when there is no path.</summary>
    bool SearchPath(N startNode, N endNode, Heuristic<N> heuristic, GraphPath<Connection<N>> outPath);

    /// <summary>Appends the nodes from start to end, both included, to <paramref name="outPath"/>; false when there is no path.</summary>
    bool SearchNodePath(N startNode, N endNode, Heuristic<N> heuristic, GraphPath<N> outPath);
}

/// <summary>
/// The outgoing connections of every node of an <see cref="IndexedGraph{N}"/> laid out flat, for a graph
/// that is not changed after it is built and whose nodes are equal exactly when their indices are: the
/// search walks these arrays instead of each node's list, with the same connections in the same order.
/// </summary>
internal interface IndexedConnections<N>
{
    /// <summary>
    /// The run of the flat arrays that holds exactly the list <c>GetConnections(node)</c> gives, in its
    /// order; false when the node has no such run (then the search asks for the list).
    /// </summary>
    bool TryGetConnectionRun(N node, out int first, out int end);

    /// <summary>Every node's connections, run after run.</summary>
    Connection<N>[] FlatConnections { get; }

    /// <summary><c>GetToNode()</c> of each connection.</summary>
    N[] FlatTargets { get; }

    /// <summary><c>GetIndex(GetToNode())</c> of each connection.</summary>
    int[] FlatTargetIndices { get; }

    /// <summary><c>GetCost()</c> of each connection, read once when the graph was built.</summary>
    LFloat[] FlatCosts { get; }
}
