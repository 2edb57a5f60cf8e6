using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>An element of a <see cref="NodeBinaryHeap{T}"/>: its key and the slot it occupies.</summary>
public class Node
{
    /// <summary>The heap key.</summary>
    public LFloat value;

    /// <summary>The slot the node occupies in its heap; stale once the node is removed.</summary>
    public int index;

    /// <summary>A node with this key, not yet in a heap.</summary>
    public Node(LFloat value)
    {
        this.value = value;
    }

    /// <summary>The heap key.</summary>
    public LFloat GetValue() => value;

    /// <summary>The key's text form.</summary>
    public override string ToString() => value.ToString();
}
