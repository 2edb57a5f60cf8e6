/*
 * Checks how a behaviour tree is stored and loaded: trees built in memory go through ToBytes or
 * GetClone, and hand-written bytes go through BTInfo.Deserialize with Trees.Create as the node
 * factory. After the id and the description, the nodes here are nested in place: a two-byte
 * little-endian id, a flag byte, the precondition if flagged, a child count byte, then the
 * children. Malformed assets must raise instead of giving a tree. Tests that read the log sit in a
 * class of their own, because LogCapture hooks a shared event.
 */
using Zezirevu.BehaviourTree;
using Zezirevu.Serialization;

namespace Zezirevu.Tests;

public class TreeAssetTests
{
    /// <summary>
    /// Id 7, four zero bytes for the empty description, then the tree: 09 00 is the selector, 1
    /// flags its precondition, 01 00 0 0 is the true condition, 1 is the selector's child count,
    /// and 0A 00 0 0 is the empty sequence.
    /// </summary>
    private static readonly byte[] SelectorAsset =
        [0x07, 0, 0, 0, 0, 0, 0, 0, 0x09, 0, 1, 0x01, 0, 0, 0, 1, 0x0A, 0, 0, 0];

    [Fact]
    public void ASmallTreeHasItsExactBytesBothWays()
    {
        var root = new BTActionPrioritizedSelector();
        root.SetPrecondition(new BTConditionTrue());
        root.AddChild(new BTActionSequence());
        Assert.Equal(SelectorAsset, new BTInfo { Id = 7, RootNode = root }.ToBytes());

        var info = BTInfo.Deserialize(SelectorAsset, Trees.Create);
        Assert.Equal(7, info.Id);
        Assert.Equal("", info.Description);
        var selector = Assert.IsType<BTActionPrioritizedSelector>(info.RootNode);
        var condition = Assert.IsType<BTConditionTrue>(selector.Precondition);
        var sequence = Assert.IsType<BTActionSequence>(selector.GetChild(0));
        // Keys number a node first, then its precondition, then its children. The selector's
        // record takes bytes 0 to 7 and the condition needs none, so the condition and the
        // sequence both start at 8; the sequence's 4 bytes bring MemSize to 12.
        Assert.Equal([0, 1, 2], new[] { selector.UniqueKey, condition.UniqueKey, sequence.UniqueKey });
        Assert.Equal([0, 8, 8], info.Offsets);
        Assert.Equal(12, info.MemSize);
        Assert.Equal(SelectorAsset, info.ToBytes());
    }

    [Fact]
    public void GameNodesStoreTheirOwnParametersAndCloneIntoNewObjects()
    {
        var log = new List<string>();
        var root = new BTActionSequence();
        var gate = new BTPreconditionAnd(new BTConditionTrue(), new BTPreconditionNot(new FlagCondition(), 0), 0);
        root.AddChild(new SpeedLeaf { Speed = 12345 }.SetPrecondition(gate)).AddChild(new ScriptLeaf("a", log));
        var info = BTFactory.CreateBtInfo(root);
        info.Id = 42;
        info.Description = "巡逻";

        var clone = info.GetClone(Trees.Create);
        Assert.Equal(42, clone.Id);
        Assert.Equal("巡逻", clone.Description);
        Assert.Equal(info.Offsets, clone.Offsets);
        Assert.Equal(info.MemSize, clone.MemSize);
        var original = Flattened(info.RootNode!);
        var copied = Flattened(clone.RootNode!);
        // ScriptLeaf stores neither its name nor its log, so the trees are compared by type, key
        // and child count.
        Assert.Equal(original.Select(n => (n.GetType(), n.UniqueKey, n.GetChildCount())), copied.Select(n => (n.GetType(), n.UniqueKey, n.GetChildCount())));
        Assert.All(original.Zip(copied), pair => Assert.NotSame(pair.First, pair.Second));
        // A SpeedLeaf fresh from Trees.Create has speed 0, so 12345 must have been carried over
        // from the source node.
        Assert.Equal(12345, Assert.IsType<SpeedLeaf>(clone.RootNode!.GetChild(0)).Speed);
        Assert.Equal(info.ToBytes(), clone.ToBytes());
    }

    [Fact]
    public void APreconditionSlotHoldingAnActionLoadsWithoutAPrecondition()
    {
        // A sequence root whose precondition slot holds a loop.
        byte[] asset = [1, 0, 0, 0, 0, 0, 0, 0, 0x0A, 0, 1, 0x06, 0, 0, 0, 0];
        // The loop's four bytes are still consumed, so the last 0 is read as the root's child
        // count; the loop is then dropped and gets no offset.
        var info = BTInfo.Deserialize(asset, Trees.Create);
        Assert.Null(info.RootNode!.Precondition);
        Assert.Equal([0], info.Offsets);
    }

    [Fact]
    public void ANodeWithTooManyChildrenIsRefusedBeforeAnythingIsWritten()
    {
        var root = new BTActionSequence();
        // The child count is stored in one byte, so 255 is the most a node can hold; 256 would
        // wrap to 0.
        for (var i = 0; i < 256; i++)
        {
            root.AddChild(new BTActionSequence());
        }

        var writer = new Serializer();
        writer.Write(99);
        Assert.Throws<InvalidOperationException>(() => new BTInfo { RootNode = root }.Serialize(writer));
        // The int 99 takes four bytes and is still all the writer holds, so no partial tree
        // reached it.
        Assert.Equal(4, writer.Position);

        root.RemoveChild(root.GetChild(0));
        var info = BTInfo.Deserialize(new BTInfo { RootNode = root }.ToBytes(), Trees.Create);
        Assert.Equal(255, info.RootNode!.GetChildCount());
    }

    [Fact]
    public void BadAssetsFailWithAClearError()
    {
        // The root is a condition.
        byte[] conditionRoot = [1, 0, 0, 0, 0, 0, 0, 0, 0x01, 0, 0, 0];
        Assert.Contains("must be an action", Assert.Throws<InvalidDataException>(() => BTInfo.Deserialize(conditionRoot, Trees.Create)).Message, StringComparison.Ordinal);

        // A sequence holding a condition as a child.
        byte[] conditionChild = [1, 0, 0, 0, 0, 0, 0, 0, 0x0A, 0, 0, 1, 0x01, 0, 0, 0];
        Assert.Throws<InvalidDataException>(() => BTInfo.Deserialize(conditionChild, Trees.Create));

        // Every cut of a good asset fails in the reader.
        for (var length = 0; length < SelectorAsset.Length; length++)
        {
            var cut = SelectorAsset.AsSpan(0, length).ToArray();
            Assert.ThrowsAny<Exception>(() => BTInfo.Deserialize(cut, Trees.Create));
        }

        // The record's own reader has no node factory.
        Assert.Throws<NotSupportedException>(() => new BTInfo().FromBytes(SelectorAsset));
        Assert.Throws<InvalidOperationException>(() => new BTInfo().ToBytes());
    }

    /// <summary>
    /// In the first row 01 flags the precondition, 0300 is the "and", the next two zero bytes are
    /// its own flag and child count, and the last is the sequence's child count. The "xor" row, id
    /// 5, holds one operand.
    /// </summary>
    [Theory]
    // A sequence gated by an "and" with no operand (a fuzzed asset that used to fail on the first tick).
    [InlineData("07000000 00000000 0A00 01 0300 0000 00")]
    // "not", "or" and "xor" without operands, and "and" with one.
    [InlineData("01000000 00000000 0A00 01 0200 0000 00")]
    [InlineData("01000000 00000000 0A00 01 0400 0000 00")]
    [InlineData("01000000 00000000 0A00 01 0500 0001 0100 0000 00")]
    [InlineData("01000000 00000000 0A00 01 0300 0001 0100 0000 00")]
    // A "not" whose operand is itself an "or" with no operands.
    [InlineData("01000000 00000000 0A00 01 0200 0001 0400 0000 00")]
    public void APreconditionOperatorWithoutItsOperandsFailsTheLoad(string hex)
    {
        var asset = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
        var error = Assert.Throws<InvalidDataException>(() => BTInfo.Deserialize(asset, Trees.Create));
        Assert.Contains("operand", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APreconditionOperatorWithItsOperandsLoadsAndRuns()
    {
        // A sequence gated by "not" of true, and an "and" of true and false.
        byte[] notAsset = Convert.FromHexString("0100000000000000" + "0A0001" + "020000" + "01" + "01000000" + "00");
        // Operands are stored as children of the operator: 020000 01 is "not" with one child. Not
        // true is false, so the gate closes the sequence.
        var notTree = BTInfo.Deserialize(notAsset, Trees.Create);
        Assert.False(notTree.RootNode!.Evaluate(Trees.Agent(notTree)));

        byte[] andAsset = Convert.FromHexString("0100000000000000" + "0A0001" + "030000" + "02" + "01000000" + "00000000" + "00");
        var andTree = BTInfo.Deserialize(andAsset, Trees.Create);
        Assert.False(andTree.RootNode!.Evaluate(Trees.Agent(andTree)));
    }

    [Fact]
    public void NestingBeyondTheLimitFailsInsteadOfOverflowingTheStack()
    {
        // Loops nested a hundred thousand deep: id 6, no precondition, one child, ...
        const int depth = 100_000;
        var asset = new List<byte> { 1, 0, 0, 0, 0, 0, 0, 0 };
        for (var i = 0; i < depth; i++)
        {
            asset.AddRange([0x06, 0, 0, 1]);
        }

        // The data also ends without the innermost child, so the word in the message shows that
        // the depth check stopped the load before the reader ran out.
        Assert.Contains("deeper", Assert.Throws<InvalidDataException>(() => BTInfo.Deserialize(asset.ToArray(), Trees.Create)).Message, StringComparison.Ordinal);

        BTAction deep = new BTActionLoop();
        // One loop exists already and MaxDepth more are wrapped around it, giving MaxDepth + 1
        // levels.
        for (var i = 1; i < BTInfo.MaxDepth + 1; i++)
        {
            deep = (BTAction)new BTActionLoop().AddChild(deep);
        }

        Assert.Throws<InvalidOperationException>(() => new BTInfo { RootNode = deep }.ToBytes());
        Assert.Throws<InvalidDataException>(() => BTFactory.CreateBtInfo(deep));

        // A node that is its own child would give an endless walk, which has to end in the same
        // exception as a tree that is too deep.
        var loop = new BTActionSequence();
        loop.AddChild(loop);
        Assert.Throws<InvalidDataException>(() => BTFactory.CreateBtInfo(loop));
    }

    private static List<BTNode> Flattened(BTNode root)
    {
        var nodes = new List<BTNode>();
        root.Flatten(nodes);
        return nodes;
    }

    [Fact]
    public void NodeNotesReadWhatTheyWrite()
    {
        var notes = new BaseNodeData { AnnotationStr = "注释", IsCondition = true };
        Assert.True(notes.IsSpread);
        var bytes = notes.ToBytes();
        Assert.Equal([0, 0, 0, 0], bytes[..4]);
        Assert.Equal("注释", BaseFormater.FromBytes<BaseNodeData>(bytes).AnnotationStr);
    }
}

/// <summary>
/// LogCapture listens to a static event and would also pick up messages from tests running
/// alongside; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(ProcessWideState.Name)]
public class TreeAssetLogTests
{
    [Fact]
    public void AnUnknownNodeIdIsLoggedAndFailsTheLoad()
    {
        using var capture = new LogCapture();
        // The bytes 0x39, 0x30 are 0x3039 in little-endian order, 12345 in decimal, an id no node
        // type here uses.
        byte[] asset = [1, 0, 0, 0, 0, 0, 0, 0, 0x0A, 0, 0, 1, 0x39, 0x30, 0, 0];
        Assert.Throws<InvalidDataException>(() => BTInfo.Deserialize(asset, Trees.Create));
        Assert.Contains(capture.Errors, m => m.Contains("12345", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoopStoredWithTwoChildrenLoadsWithOneAndTheRestStaysInStep()
    {
        using var capture = new LogCapture();
        // A sequence holding a loop of two sequences, then a second sequence.
        byte[] asset = [1, 0, 0, 0, 0, 0, 0, 0, 0x0A, 0, 0, 2, 0x06, 0, 0, 2, 0x0A, 0, 0, 0, 0x0A, 0, 0, 0, 0x0A, 0, 0, 0];
        // The loop keeps its first sequence; the second is still read, then refused with one
        // logged error, which leaves the reader at the start of the root's second child.
        var info = BTInfo.Deserialize(asset, Trees.Create);
        var root = info.RootNode!;
        Assert.Equal(2, root.GetChildCount());
        Assert.Equal(1, root.GetChild(0).GetChildCount());
        Assert.Single(capture.Errors, m => m.Contains("**BT** exceeding child count", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBuiltInTypesAreListedInOneError()
    {
        using var capture = new LogCapture();
        BTFactory.LogBuildInTypes();
        var text = Assert.Single(capture.Errors);
        Assert.Contains("{ typeof(BTActionLoop),-", text, StringComparison.Ordinal);
        Assert.DoesNotContain("BTActionLeaf", text, StringComparison.Ordinal);
        // The list is one message, so a type added to it or removed from it changes this line
        // count.
        Assert.Equal(12, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
