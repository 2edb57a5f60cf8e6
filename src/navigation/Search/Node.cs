using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>An element of a <see cref="NodeBinaryHeap{T}"/>: its key and the slot it occupies.</summary>
public class Node
{
    /// <summary>The heap key.</summary>
    public LFloat value;

    /// <summary>The slot the node occupies in its heap; stale once the node is removed.</summary>
    public int index;

    public Node(LFloat value)
    {
        this.value = value;
    }

    public LFloat GetValue() => value;

    public override string ToString() => value.ToString();
}
