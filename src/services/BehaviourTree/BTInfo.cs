using Zezirevu.Logging;
using Zezirevu.Serialization;

namespace Zezirevu.BehaviourTree;

/// <summary>
/// A behaviour tree as loaded or built once and shared by every agent: its id, description, root,
/// and the layout of the per-agent block (<see cref="Offsets"/>, <see cref="MemSize"/>). Only the
/// id, the description and the nodes are stored; the layout is computed after reading.
/// </summary>
public class BTInfo : BaseFormater
{
    /// <summary>Deepest nesting of nodes (preconditions included) that is written or read.</summary>
    public const int MaxDepth = 256;

    /// <summary>Most children a node can be stored with.</summary>
    public const int MaxStoredChildren = byte.MaxValue;

    /// <summary>The tree's id; stored in assets.</summary>
    public int Id;
    /// <summary>Free text about the tree; stored in assets.</summary>
    public string Description = "";
    /// <summary>The root action; null for an empty tree.</summary>
    public BTAction? RootNode;

    /// <summary>One offset per flattened node, shared with every agent's working data.</summary>
    public int[] Offsets = [];

    /// <summary>Bytes of one agent's block.</summary>
    public int MemSize;

    /// <summary>Writes the tree; a tree too deep or a node with more than 255 children is refused before anything is written.</summary>
    public override void Serialize(Serializer writer) => Serialize(this, writer);

    /// <summary>A tree needs a node factory to be read: use <see cref="Deserialize(Deserializer, FuncCreateNode)"/>.</summary>
    public override void Deserialize(Deserializer reader) =>
        throw new NotSupportedException("A behaviour tree is read with a node factory: BTInfo.Deserialize(reader, funcCreate).");

    /// <summary>Writes <paramref name="info"/>: id, description, then the nodes depth first.</summary>
    public static void Serialize(BTInfo info, Serializer writer)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(writer);
        var root = info.RootNode ?? throw new InvalidOperationException("The behaviour tree has no root node to write.");
        CheckWritable(root, 1);
        writer.Write(info.Id);
        writer.Write(info.Description);
        SerializeNode(writer, root);
    }

    /// <summary>Writes one node and what hangs under it.</summary>
    public static void SerializeNode(Serializer writer, BTNode node)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(node);
        CheckWritable(node, 1);
        WriteNode(writer, node);
    }

    /// <summary>Reads a tree from the whole of <paramref name="bytes"/> and lays it out.</summary>
    public static BTInfo Deserialize(byte[] bytes, FuncCreateNode funcCreate)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Deserialize(new Deserializer(bytes), funcCreate);
    }

    /// <summary>
    /// Reads a tree and lays it out. An unknown node id is logged and fails the load, as do a root
    /// that is not an action, a precondition operator stored with fewer operands than it takes,
    /// and nesting deeper than <see cref="MaxDepth"/>; each failure is <see cref="InvalidDataException"/>.
    /// Children stored beyond their node's limit are read and dropped, with one logged error per load.
    /// </summary>
    public static BTInfo Deserialize(Deserializer reader, FuncCreateNode funcCreate)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(funcCreate);
        var info = new BTInfo { Id = reader.ReadInt32(), Description = reader.ReadString() };
        var dropped = 0;
        var root = ReadNode(reader, funcCreate, 1, ref dropped);
        info.RootNode = root as BTAction
            ?? throw new InvalidDataException($"The root of a behaviour tree must be an action, not {root.GetType().Name}.");
        info.Init();
        return info;
    }

    /// <summary>Reads one node and what hangs under it.</summary>
    public static BTNode DeserializeNode(Deserializer reader, FuncCreateNode funcCreate)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(funcCreate);
        var dropped = 0;
        return ReadNode(reader, funcCreate, 1, ref dropped);
    }

    /// <summary>
    /// Numbers the nodes in flatten order from 0, computes the layout and freezes it into the
    /// nodes (each keeps its record's offset and size; an action's precondition is folded). Call
    /// it again after editing the tree. Fails on a missing or
    /// non-action root, on a child of the wrong kind (an action under a precondition or the
    /// reverse) and on nesting deeper than <see cref="MaxDepth"/> (a tree holding itself included).
    /// </summary>
    public void Init()
    {
        var root = RootNode ?? throw new InvalidDataException("The behaviour tree has no root action.");
        CheckKinds(root, 1);
        var curIdx = 0;
        root.InitNodeId(ref curIdx);
        Offsets = root.GetTotalOffsets();
        MemSize = root.GetTotalMemSize();
        Freeze();
    }

    // Each node keeps its record's offset and size beside the layout, read from the same walk
    // that numbered it; a node that occurs twice keeps its last place, as its key does. Its
    // children are frozen here too, so the first tick of an agent allocates nothing. Each
    // action folds its precondition's operators into one program.
    private void Freeze()
    {
        var layout = new BTLayout(Offsets, MemSize);
        var nodes = RootNode!.GetFlattened();
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            node.FreezeRecord(layout, Offsets[node.UniqueKey], BTNode.RecordSize(node));
            node.FreezeChildren();
            if (node._kind == BTNode.KindAction)
            {
                ((BTAction)node).FoldPrecondition();
            }
        }
    }

    /// <summary>Id, description and layout in one line.</summary>
    public override string ToString() =>
        $"BTInfo {Id} \"{Description}\": {Offsets.Length} nodes, {MemSize} bytes per agent, root {RootNode?.ToString() ?? "none"}";

    /// <summary>A deep copy written to bytes and read back with <paramref name="funcCreate"/>; fields a node type does not store are not carried over.</summary>
    public BTInfo GetClone(FuncCreateNode funcCreate) => Deserialize(ToBytes(), funcCreate);

    private static void WriteNode(Serializer writer, BTNode node)
    {
        writer.Write(node.NodeId);
        node.Serialize(writer);
        var precondition = node.Precondition;
        writer.Write(precondition != null ? (byte)1 : (byte)0);
        if (precondition != null)
        {
            WriteNode(writer, precondition);
        }

        var children = node.GetChildren();
        writer.Write((byte)children.Count);
        foreach (var child in children)
        {
            WriteNode(writer, child);
        }
    }

    // Checked in full before the first byte, so a refused tree leaves the writer as it was.
    private static void CheckWritable(BTNode node, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"The behaviour tree nests deeper than {MaxDepth} nodes.");
        }

        var children = node.GetChildren();
        if (children.Count > MaxStoredChildren)
        {
            throw new InvalidOperationException(
                $"{node.GetType().Name} has {children.Count} children; a node is stored with at most {MaxStoredChildren}.");
        }

        _ = node.NodeId;
        if (node.Precondition != null)
        {
            CheckWritable(node.Precondition, depth + 1);
        }

        foreach (var child in children)
        {
            CheckWritable(child, depth + 1);
        }
    }

    // `dropped` counts the children of this load beyond their node's limit.
    private static BTNode ReadNode(Deserializer reader, FuncCreateNode funcCreate, int depth, ref int dropped)
    {
        if (depth > MaxDepth)
        {
            // Recursion this deep would overflow the stack, which cannot be caught.
            throw new InvalidDataException($"The behaviour tree nests deeper than {MaxDepth} nodes.");
        }

        var id = reader.ReadInt16();
        var node = funcCreate(id);
        if (node == null)
        {
            var text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Debug.LogError(text);
            throw new InvalidDataException($"Unknown behaviour-tree node id {text}.");
        }

        node.Deserialize(reader);
        if (reader.ReadByte() == 1)
        {
            // A stored precondition slot holding anything but a precondition is read and dropped.
            if (ReadNode(reader, funcCreate, depth + 1, ref dropped) is BTPrecondition precondition)
            {
                node.Precondition = precondition;
            }
        }

        int count = reader.ReadByte();
        for (var i = 0; i < count; i++)
        {
            var child = ReadNode(reader, funcCreate, depth + 1, ref dropped);
            if (node.IsCanAddNode())
            {
                node.AddChild(child);
            }
            else if (dropped++ == 0)
            {
                // Logged once per load: an error line costs a stack trace, and a small hostile
                // asset can hold hundreds of thousands of children beyond their limits.
                Debug.LogError("**BT** exceeding child count");
            }
        }

        CheckOperands(node);
        return node;
    }

    // An operator stored without its operands would load and then fail on the first tick that
    // asks it; extra operands were already dropped by the child limit.
    private static void CheckOperands(BTNode node)
    {
        var needed = node switch
        {
            BTPreconditionUnary => 1,
            BTPreconditionBinary => 2,
            _ => 0,
        };
        if (node.GetChildCount() < needed)
        {
            throw new InvalidDataException(
                $"{node.GetType().Name} is stored with {node.GetChildCount()} operand(s); it needs {needed}.");
        }
    }

    // Bounded like the reader, so a tree built by code that nests too deep, or holds itself,
    // fails here instead of overflowing the stack while it is flattened.
    private static void CheckKinds(BTNode node, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"The behaviour tree nests deeper than {MaxDepth} nodes.");
        }

        var wantAction = node is BTAction;
        foreach (var child in node.GetChildren())
        {
            if ((child is BTAction) != wantAction)
            {
                throw new InvalidDataException(
                    $"{node.GetType().Name} cannot have a child of type {child.GetType().Name}.");
            }

            CheckKinds(child, depth + 1);
        }

        if (node.Precondition != null)
        {
            CheckKinds(node.Precondition, depth + 1);
        }
    }
}

/// <summary>Editing notes of a node (not stored in trees): an annotation and two display flags.</summary>
public class BaseNodeData : BaseFormater
{
    /// <summary>Free text for editing tools.</summary>
    public string AnnotationStr = "";

    /// <summary>Whether the node is shown unfolded (starts true).</summary>
    public bool IsSpread = true;

    /// <summary>Whether the node is shown as a condition (display only).</summary>
    public bool IsCondition;

    /// <summary>A signed 32-bit 0, then the annotation.</summary>
    public override void Serialize(Serializer writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(0);
        writer.Write(AnnotationStr);
    }

    /// <summary>Reads what <see cref="Serialize"/> writes.</summary>
    public override void Deserialize(Deserializer reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        reader.ReadInt32();
        AnnotationStr = reader.ReadString();
    }
}
