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

    private Node?[] _nodes;
    private readonly bool _isMaxHeap;

    /// <summary>A min-heap with 16 slots.</summary>
    public NodeBinaryHeap() : this(16, false)
    {
    }

    /// <summary>A heap of the given kind; a capacity below 1 is taken as 1 so that growth by doubling works.</summary>
    public NodeBinaryHeap(int capacity, bool isMaxHeap)
    {
        _isMaxHeap = isMaxHeap;
        _nodes = new Node?[capacity < 1 ? 1 : capacity];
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

        _nodes[size] = node;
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

        return (T)_nodes[0]!;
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

        Node removed = _nodes[index]!;
        size--;
        _nodes[index] = _nodes[size];
        _nodes[size] = null;
        if (size > 0 && index < size)
        {
            Down(index);
        }

        return (T)removed;
    }

    /// <summary>Changes a held node's key and restores the heap order.</summary>
    public void SetValue(T node, LFloat value)
    {
        bool smaller = value < node.value;
        node.value = value;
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
            h = unchecked((h * 31) + (int)_nodes[i]!.value._val);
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

            int whole = _nodes[i]!.value;
            sb.Append(whole.ToString(CultureInfo.InvariantCulture));
        }

        return sb.Append(']').ToString();
    }

    private void Up(int index)
    {
        Node node = _nodes[index]!;
        LFloat value = node.value;
        while (index > 0)
        {
            int parentIndex = (index - 1) >> 1;
            Node parent = _nodes[parentIndex]!;
            bool passes = _isMaxHeap ? value >= parent.value : value < parent.value;
            if (!passes)
            {
                break;
            }

            _nodes[index] = parent;
            parent.index = index;
            index = parentIndex;
        }

        _nodes[index] = node;
        node.index = index;
    }

    private void Down(int index)
    {
        Node node = _nodes[index]!;
        LFloat value = node.value;
        while (true)
        {
            int leftIndex = (index << 1) + 1;
            if (leftIndex >= size)
            {
                break;
            }

            int rightIndex = leftIndex + 1;
            LFloat leftValue = _nodes[leftIndex]!.value;
            bool hasRight = rightIndex < size;
            LFloat rightValue = hasRight ? _nodes[rightIndex]!.value : (_isMaxHeap ? LFloat.MinValue : LFloat.MaxValue);

            // Min-heap: equal children pick the right one; max-heap: the left one.
            int candidate = _isMaxHeap
                ? (leftValue < rightValue ? rightIndex : leftIndex)
                : (leftValue < rightValue ? leftIndex : rightIndex);
            if (candidate == rightIndex && !hasRight)
            {
                break;
            }

            LFloat candidateValue = candidate == leftIndex ? leftValue : rightValue;
            bool before = _isMaxHeap ? candidateValue > value : candidateValue < value;
            if (!before)
            {
                break;
            }

            Node moved = _nodes[candidate]!;
            _nodes[index] = moved;
            moved.index = index;
            index = candidate;
        }

        _nodes[index] = node;
        node.index = index;
    }

    private void Grow()
    {
        var grown = new Node?[_nodes.Length * 2];
        Array.Copy(_nodes, grown, size);
        _nodes = grown;
    }

    private static void ThrowEmpty() => throw new InvalidOperationException("The heap is empty.");

    private static void ThrowBadSlot(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "No node is held in this heap slot.");
}
