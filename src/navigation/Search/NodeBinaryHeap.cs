using System.Globalization;
using System.Text;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// Binary heap of <see cref="Node"/>s keyed by their fixed-point <see cref="Node.value"/>; each node knows
/// its slot, so it can be removed or re-keyed in place. Tie-breaking follows from the sift rules alone
/// (no secondary key), and every peer must see the same order, so the rules must not be "improved".
/// Single-threaded.
/// </summary>
public class NodeBinaryHeap<T> where T : Node
{
    /// <summary>Number of nodes held.</summary>
    public int size;

    // Slots hold the nodes through a struct, so storing one needs no covariant array-store check and
    // reading one no cast back to T; each slot also keeps its node's raw key, so that sifting compares
    // keys in the slot array without visiting the nodes.
    private Slot[] _nodes;
    private readonly bool _isMaxHeap;

    /// <summary>A min-heap with 16 slots.</summary>
    public NodeBinaryHeap() : this(16, false)
    {
    }

    /// <summary>A heap of the given kind; a capacity below 1 is taken as 1 so that growth by doubling works.</summary>
    public NodeBinaryHeap(int capacity, bool isMaxHeap)
    {
        _isMaxHeap = isMaxHeap;
        _nodes = new Slot[capacity < 1 ? 1 : capacity];
    }

    /// <summary>Current slot count.</summary>
    internal int Capacity => _nodes.Length;

    /// <summary>Inserts the node with its current key; returns it.</summary>
    public T Add(T node)
    {
        if (size == _nodes.Length)
        {
            Grow();
        }

        _nodes[size] = new Slot { Node = node, Key = node.value._val };
        node.index = size;
        Up(size++);
        return node;
    }

    /// <summary>Sets the node's key, then inserts it; returns it.</summary>
    public T Add(T node, LFloat value)
    {
        node.value = value;
        return Add(node);
    }

    /// <summary>The top node (least key of a min-heap, greatest of a max-heap), left in place.</summary>
    public T Peek()
    {
        if (size == 0)
        {
            ThrowEmpty();
        }

        return _nodes[0].Node!;
    }

    /// <summary>Removes and returns the top node.</summary>
    public T Pop()
    {
        if (size == 0)
        {
            ThrowEmpty();
        }

        return Remove(0);
    }

    /// <summary>Removes a held node.</summary>
    public T Remove(T node) => Remove(node.index);

    /// <summary>
    /// Removes and returns the node in slot <paramref name="index"/>. The last node fills the slot and is
    /// only sifted down, never up: peers rely on the resulting order, so this stays as it is.
    /// </summary>
    public T Remove(int index)
    {
        if ((uint)index >= (uint)size)
        {
            ThrowBadSlot(index);
        }

        T removed = _nodes[index].Node!;
        size--;
        _nodes[index] = _nodes[size];
        _nodes[size] = default;
        if (size > 0 && index < size)
        {
            Down(index);
        }

        return removed;
    }

    /// <summary>Changes a held node's key and restores the heap order.</summary>
    public void SetValue(T node, LFloat value)
    {
        bool smaller = value < node.value;
        node.value = value;
        _nodes[node.index].Key = value._val;
        if (smaller != _isMaxHeap)
        {
            Up(node.index);
        }
        else
        {
            Down(node.index);
        }
    }

    /// <summary>Empties the heap; the capacity stays.</summary>
    public void Clear()
    {
        Array.Clear(_nodes, 0, size);
        size = 0;
    }

    /// <summary>From the keys in slot order (low 32 bits of each raw key, wrapping); 1 when empty. It changes with the contents, so a heap is no key for a hashed collection.</summary>
    public override int GetHashCode()
    {
        if (size == 0)
        {
            return 1;
        }

        int h = 1;
        for (int i = 0; i < size; i++)
        {
            h = unchecked((h * 31) + (int)_nodes[i].Node!.value._val);
        }

        return h;
    }

    /// <summary>Reference equality only.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>The keys in slot order as whole numbers truncated toward zero, such as "[1, 2]"; "[]" when empty.</summary>
    public override string ToString()
    {
        if (size == 0)
        {
            return "[]";
        }

        var sb = new StringBuilder("[");
        for (int i = 0; i < size; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            int whole = _nodes[i].Node!.value;
            sb.Append(whole.ToString(CultureInfo.InvariantCulture));
        }

        return sb.Append(']').ToString();
    }

    private void Up(int index)
    {
        Slot[] nodes = _nodes;
        Slot slot = nodes[index];
        long value = slot.Key;
        while (index > 0)
        {
            int parentIndex = (index - 1) >> 1;
            long parentValue = nodes[parentIndex].Key;
            bool passes = _isMaxHeap ? value >= parentValue : value < parentValue;
            if (!passes)
            {
                break;
            }

            Slot parent = nodes[parentIndex];
            nodes[index] = parent;
            parent.Node!.index = index;
            index = parentIndex;
        }

        nodes[index] = slot;
        slot.Node!.index = index;
    }

    private void Down(int index)
    {
        Slot[] nodes = _nodes;
        int count = size;
        Slot slot = nodes[index];
        long value = slot.Key;
        while (true)
        {
            int leftIndex = (index << 1) + 1;
            if (leftIndex >= count)
            {
                break;
            }

            int rightIndex = leftIndex + 1;
            long leftValue = nodes[leftIndex].Key;
            bool hasRight = rightIndex < count;
            long rightValue = hasRight ? nodes[rightIndex].Key : (_isMaxHeap ? long.MinValue : long.MaxValue);

            // Min-heap: equal children pick the right one; max-heap: the left one.
            int candidate = _isMaxHeap
                ? (leftValue < rightValue ? rightIndex : leftIndex)
                : (leftValue < rightValue ? leftIndex : rightIndex);
            if (candidate == rightIndex && !hasRight)
            {
                break;
            }

            long candidateValue = candidate == leftIndex ? leftValue : rightValue;
            bool before = _isMaxHeap ? candidateValue > value : candidateValue < value;
            if (!before)
            {
                break;
            }

            Slot moved = nodes[candidate];
            nodes[index] = moved;
            moved.Node!.index = index;
            index = candidate;
        }

        nodes[index] = slot;
        slot.Node!.index = index;
    }

    private void Grow()
    {
        var grown = new Slot[_nodes.Length * 2];
        Array.Copy(_nodes, grown, size);
        _nodes = grown;
    }

    private static void ThrowEmpty() => throw new InvalidOperationException("The heap is empty.");

    private static void ThrowBadSlot(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "No node is held in this heap slot.");

    private struct Slot
    {
        public T? Node;

        // Node.value._val, kept with every change of the key.
        public long Key;
    }
}
