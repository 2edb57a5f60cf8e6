/*
 * Checks NodeBinaryHeap as a min-heap and as a max-heap: pop order, growth, removal, key changes,
 * and the text and hash built from its slots. A node carries its key as value and its present slot
 * as index, which the heap updates as it moves nodes, so tests hold on to their nodes and read
 * both after a call. The random tests use fixed seeds, so a failure repeats.
 */
using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.Tests.Navigation;

public sealed class BinaryHeapTests
{
    /// <summary>
    /// Takes whole units and stores millionths, so N(1.5) holds the raw value 1,500,000; digits
    /// past the sixth decimal are cut off.
    /// </summary>
    private static Node N(double value) => new(new LFloat(true, (long)(value * 1e6)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PopsInKeyOrder(bool isMaxHeap)
    {
        var random = new System.Random(7);
        // Starting at capacity 1 forces the heap to grow, and 200 draws from 100 possible keys
        // must repeat some. The last check compares keys rather than nodes, so the order among
        // equal keys does not matter.
        var heap = new NodeBinaryHeap<Node>(1, isMaxHeap);
        var keys = new List<long>();
        for (int i = 0; i < 200; i++)
        {
            long key = random.Next(-50, 50) * 1_000_000L;
            keys.Add(key);
            heap.Add(new Node(new LFloat(true, key)));
        }

        keys.Sort();
        if (isMaxHeap)
        {
            keys.Reverse();
        }

        Assert.Equal(keys, Enumerable.Range(0, 200).Select(_ => heap.Pop().value._val));
    }

    [Fact]
    public void GrowsByDoublingAndTakesATooSmallCapacityAsOne()
    {
        var heap = new NodeBinaryHeap<Node>();
        for (int i = 0; i < 16; i++)
        {
            heap.Add(N(i));
        }

        // Sixteen nodes fill the heap exactly and the seventeenth doubles it. Below, a capacity of
        // 0 acts as 1, so the second add gives 2.
        Assert.Equal(16, heap.Capacity);
        heap.Add(N(16));
        Assert.Equal(32, heap.Capacity);

        var tiny = new NodeBinaryHeap<Node>(0, false);
        tiny.Add(N(2));
        tiny.Add(N(1));
        Assert.Equal(2, tiny.Capacity);
        Assert.Equal(1, (int)tiny.Pop().value);
    }

    [Fact]
    public void EmptyHeapRefusesPeekAndPopWithTheSameText()
    {
        var heap = new NodeBinaryHeap<Node>();
        Assert.Equal("The heap is empty.", Assert.Throws<InvalidOperationException>(() => heap.Peek()).Message);
        Assert.Equal("The heap is empty.", Assert.Throws<InvalidOperationException>(() => heap.Pop()).Message);
    }

    [Fact]
    public void RemoveOnlySiftsTheMovedNodeDown()
    {
        // Slots: 0 | 10 1 | 11 12 2 3; removing slot 4 (12) moves the last node (3) under 10 without lifting it.
        var heap = new NodeBinaryHeap<Node>();
        Node[] nodes = [N(0), N(10), N(1), N(11), N(12), N(2), N(3)];
        foreach (Node node in nodes)
        {
            heap.Add(node);
        }

        Assert.Equal("[0, 10, 1, 11, 12, 2, 3]", heap.ToString());
        heap.Remove(nodes[4]);
        Assert.Equal("[0, 10, 1, 11, 3, 2]", heap.ToString());
        // The moved node was added at slot 6, so its index has to follow it to slot 4.
        Assert.Equal(4, nodes[6].index);
    }

    [Fact]
    public void TextAndHashFollowTheSlots()
    {
        var heap = new NodeBinaryHeap<Node>();
        Assert.Equal("[]", heap.ToString());
        Assert.Equal(1, heap.GetHashCode());
        heap.Add(N(1.5));
        heap.Add(N(2.75));
        Assert.Equal("[1, 2]", heap.ToString());
        // Starts from 1 and takes the raw keys in slot order: 1 * 31 + 1,500,000 = 1,500,031, then
        // times 31 plus 2,750,000 = 49,250,961. The text shows whole parts, hence 1 and 2.
        Assert.Equal(unchecked((((1 * 31) + 1_500_000) * 31) + 2_750_000), heap.GetHashCode());
    }

    [Fact]
    public void SetValueRestoresTheOrder()
    {
        var heap = new NodeBinaryHeap<Node>();
        Node a = heap.Add(N(1)), b = heap.Add(N(2)), c = heap.Add(N(3));
        // Lowering c has to lift it from the last slot to the top, and raising a has to sink it,
        // so both directions are tried.
        heap.SetValue(c, LFloat.zero);
        heap.SetValue(a, new LFloat(5));
        Assert.Same(c, heap.Pop());
        Assert.Same(b, heap.Pop());
        Assert.Same(a, heap.Pop());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RandomAddsRemovalsAndNewKeysKeepEverySlotInOrder(bool isMaxHeap)
    {
        // Keys are compared where the heap keeps them with its slots; every change of a key must reach them.
        var random = new System.Random(isMaxHeap ? 7 : 8);
        var heap = new NodeBinaryHeap<Node>(2, isMaxHeap);
        var held = new List<Node>();
        for (int step = 0; step < 5000; step++)
        {
            // Draws 0 to 3 mean add, new key, pop and remove; with nothing held an add is forced,
            // since the others need a node.
            int op = random.Next(4);
            if (op == 0 || held.Count == 0)
            {
                held.Add(heap.Add(new Node(new LFloat(true, random.Next(-50, 50)))));
            }
            else if (op == 1)
            {
                Node node = held[random.Next(held.Count)];
                heap.SetValue(node, new LFloat(true, random.Next(-50, 50)));
            }
            else
            {
                Node removed = op == 2 ? heap.Pop() : heap.Remove(held[random.Next(held.Count)]);
                held.Remove(removed);
                if (op == 2)
                {
                    Assert.All(held, n => Assert.True(isMaxHeap ? n.value <= removed.value : n.value >= removed.value));
                }
            }

            Assert.Equal(held.Count, heap.size);
            // Sorted, the indices must read 0 to count - 1 without gap or repeat, which catches a
            // node moved without its index.
            Assert.Equal(Enumerable.Range(0, held.Count), held.Select(n => n.index).Order());
        }

        LFloat previous = isMaxHeap ? LFloat.MaxValue : LFloat.MinValue;
        while (heap.size > 0)
        {
            Node top = heap.Pop();
            Assert.True(isMaxHeap ? top.value <= previous : top.value >= previous);
            previous = top.value;
        }
    }
}
