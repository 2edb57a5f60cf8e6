using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zezirevu.Logging;
using Zezirevu.Serialization;

namespace Zezirevu.BehaviourTree;

/// <summary>What every tree node answers.</summary>
public interface IBTNode
{
    /// <summary>The node's index into the tree's offsets.</summary>
    int UniqueKey { get; }

    /// <summary>Id of the node type in tree assets.</summary>
    short NodeId { get; }

    /// <summary>Bytes of the node's per-agent record.</summary>
    int MemSize { get; }
}

/// <summary>
/// A node of a behaviour tree. A tree is built once and shared by every agent that runs it: the
/// node objects hold no per-agent state, which lives in each agent's <see cref="BTWorkingData"/>
/// at the offset of the node's key. When the tree's layout is made (<see cref="BTInfo.Init"/>)
/// each node freezes its record's offset and size, and its children into an array, so a run
/// looks nothing up. A tree is not changed while agents run it; the editing methods renew the
/// frozen children, and after an edit the layout is made again (and agents initialised with the
/// new offsets) before the tree runs. Not thread-safe while edited.
/// </summary>
public abstract class BTNode : BaseFormater, IBTNode
{
    /// <summary>Child limit meaning "unlimited".</summary>
    public const int defaultChildCount = -1;

    /// <summary>Index of the node in flatten order; also its key into the tree's offsets.</summary>
    protected int _uniqueKey;
    /// <summary>The gate of an action, or null; preconditions have none.</summary>
    protected BTPrecondition? _precondition;
    /// <summary>
    /// Children in order; the list object is shared by every agent, so edit it only while building,
    /// and through the node's own methods (<see cref="AddChild"/> and the others): the runs read a
    /// frozen copy that those methods renew, and a direct change of this list is not seen once a
    /// tree has run.
    /// </summary>
    protected readonly List<BTNode> _children = new();

    // The children as an array, made on first use after an edit (and when the tree is laid out);
    // a run reads it with one range check instead of going through the list.
    private BTNode[]? _childArray;

    /// <summary>Children allowed; negative means unlimited.</summary>
    protected int _maxChildCount;

    // What the node is, fixed by its base class's constructor. The hot paths test it instead of
    // casting each child, which costs a walk up the child's type hierarchy on every visit.
    internal const byte KindOther = 0;
    internal const byte KindAction = 1;
    internal const byte KindPrecondition = 2;
    internal byte _kind;

    // The node's record as frozen with its tree's layout: the layout, the record's offset and
    // size. Null until the tree is laid out, and dropped when the key changes.
    internal BTLayout? _layout;
    internal int _recordOffset;
    internal int _recordSize;

    /// <summary>A node with no child limit.</summary>
    protected BTNode()
        : this(defaultChildCount)
    {
    }

    /// <summary>maxChildCount children at most; negative means unlimited.</summary>
    protected BTNode(int maxChildCount) => _maxChildCount = maxChildCount;

    /// <summary>The node's index into the offsets (its place in flatten order).</summary>
    public int UniqueKey
    {
        get => _uniqueKey;
        set
        {
            _uniqueKey = value;
            _layout = null;
        }
    }

    /// <summary>The node's precondition, or null.</summary>
    public BTPrecondition? Precondition
    {
        get => _precondition;
        set => _precondition = value;
    }

    /// <summary>Always 2147483647 (for editing tools).</summary>
    public int MaxChildNode => int.MaxValue;

    /// <summary>Bytes of the node's per-agent record; a precondition must report 0 or its own record size.</summary>
    public virtual int MemSize => 0;

    /// <summary>Type of the per-agent record, or null.</summary>
    public virtual Type? DataType => null;

    /// <summary>
    /// Id of the node type in assets. A built-in type takes it from its type name; another type
    /// must override it (the lookup of an unknown name raises an argument error).
    /// </summary>
    public virtual short NodeId => (short)Enum.Parse<EBTBuildInTypeIdx>(GetType().Name);

    /// <summary>An array holding one copy of the node's record in <paramref name="wData"/>, or null when it keeps none.</summary>
    public virtual Array? GetRuntimeData(BTWorkingData wData) => null;

    /// <summary>Whether one more child fits under the child limit.</summary>
    public virtual bool IsCanAddNode() => _maxChildCount < 0 || _children.Count < _maxChildCount;

    /// <summary>
    /// Appends this node, then its precondition's nodes, then each child's nodes in child order.
    /// An override must keep this order: keys and offsets follow it.
    /// </summary>
    public virtual void Flatten(List<BTNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        nodes.Add(this);
        _precondition?.Flatten(nodes);
        foreach (var child in _children)
        {
            child.Flatten(nodes);
        }
    }

    /// <summary>Gives every flattened node the next key of <paramref name="curIdx"/>, in flatten order.</summary>
    public void InitNodeId(ref int curIdx)
    {
        foreach (var node in GetFlattened())
        {
            node._uniqueKey = curIdx++;
            node._layout = null;
        }
    }

    /// <summary>One offset per flattened node: the summed record sizes of the nodes before it.</summary>
    public int[] GetTotalOffsets()
    {
        var nodes = GetFlattened();
        var offsets = new int[nodes.Count];
        var offset = 0;
        for (var i = 0; i < nodes.Count; i++)
        {
            offsets[i] = offset;
            offset = checked(offset + RecordSize(nodes[i]));
        }

        return offsets;
    }

    /// <summary>
    /// Block size for the tree: the record sizes of every flattened node, preconditions included,
    /// so that no record lies past the block.
    /// </summary>
    public int GetTotalMemSize()
    {
        var total = 0;
        foreach (var node in GetFlattened())
        {
            total = checked(total + RecordSize(node));
        }

        return total;
    }

    /// <summary>
    /// Appends <paramref name="node"/> when it fits under the child limit; otherwise logs
    /// "**BT** exceeding child count" and drops it. Returns this node.
    /// </summary>
    public BTNode AddChild(BTNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (IsCanAddNode())
        {
            _children.Add(node);
            ChildrenEdited();
        }
        else
        {
            Debug.LogError("**BT** exceeding child count");
        }

        return this;
    }

    /// <summary>The child at <paramref name="idx"/>; outside the list raises an out-of-range error.</summary>
    public BTNode GetChild(int idx) => _children[idx];

    /// <summary>The child at <paramref name="index"/> as <typeparamref name="T"/>: null outside the list; another type raises an invalid-cast error.</summary>
    public T? GetChild<T>(int index) where T : BTNode => IsIndexValid(index) ? (T)_children[index] : null;

    /// <summary>Number of children; a refused <see cref="AddChild"/> adds none.</summary>
    public int GetChildCount() => _children.Count;

    /// <summary>The children in order (read only; edit through the node).</summary>
    public IReadOnlyList<BTNode> GetChildren() => _children;

    /// <summary>0 ≤ <paramref name="index"/> &lt; child count.</summary>
    public bool IsIndexValid(int index) => (uint)index < (uint)_children.Count;

    /// <summary>Removes the first occurrence of <paramref name="node"/>.</summary>
    public void RemoveChild(BTNode node)
    {
        _children.Remove(node);
        ChildrenEdited();
    }

    /// <summary>
    /// Inserts <paramref name="node"/> before the first occurrence of <paramref name="PreNode"/>, or
    /// after it when <paramref name="back"/> is true; when <paramref name="PreNode"/> is absent, first
    /// (second when <paramref name="back"/>, or last when there is no first). The child limit is not checked.
    /// </summary>
    public void InsertChild(BTNode? PreNode, BTNode node, bool back)
    {
        ArgumentNullException.ThrowIfNull(node);
        var at = PreNode == null ? -1 : _children.IndexOf(PreNode);
        var index = at < 0 ? (back ? 1 : 0) : (back ? at + 1 : at);
        _children.Insert(System.Math.Min(index, _children.Count), node);
        ChildrenEdited();
    }

    /// <summary>Replaces the first occurrence of <paramref name="PreNode"/>; nothing when absent.</summary>
    public void ReplaceChild(BTNode PreNode, BTNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var at = _children.IndexOf(PreNode);
        if (at >= 0)
        {
            _children[at] = node;
            ChildrenEdited();
        }
    }

    /// <summary>Always false.</summary>
    public bool IsParentNode(BTNode node) => false;

    /// <summary>A new node of the same type by its default constructor; nothing is copied.</summary>
    public BTNode GetClone() => (BTNode)Activator.CreateInstance(GetType())!;

    /// <summary>Like <see cref="GetClone"/>: a new node of the same type, nothing copied.</summary>
    public BTNode DeepClone() => GetClone();

    /// <summary>This node and its children, recursively; preconditions are not counted.</summary>
    public int GetTotalNodeCount()
    {
        var count = 1;
        foreach (var child in _children)
        {
            count += child.GetTotalNodeCount();
        }

        return count;
    }

    /// <summary>Editing hook; does nothing.</summary>
    public virtual void OnSceneGUI()
    {
    }

    /// <summary>Editing hook; does nothing.</summary>
    public virtual void ShowInspector()
    {
    }

    /// <summary>Type name, key and child count (a node's members are not all plain data, so no JSON form).</summary>
    public override string ToString() => $"{GetType().Name}#{_uniqueKey} ({_children.Count} children)";

    /// <summary>The record of this node in <paramref name="wData"/>, checked to fit the block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected unsafe T* Context<T>(BTWorkingData wData) where T : unmanaged
    {
        if (ReferenceEquals(wData._layout, _layout) && sizeof(T) <= _recordSize)
        {
            return (T*)(wData.Block + _recordOffset);
        }

        return SlowContext<T>(wData);
    }

    // First visit of an agent (the block is checked against the layout once) or a node outside
    // a laid-out tree (every visit is checked).
    private unsafe T* SlowContext<T>(BTWorkingData wData) where T : unmanaged => (T*)SlowRecord(wData, sizeof(T));

    private protected unsafe byte* SlowRecord(BTWorkingData wData, int size) =>
        wData.TryAdopt(_layout) && size <= _recordSize ? wData.Block + _recordOffset : wData.GetContext(_uniqueKey, size);

    /// <summary>
    /// Freezes this node's record with its tree's layout; a record smaller than the library's own
    /// record of the node type is not frozen, so every visit of it stays checked.
    /// </summary>
    internal void FreezeRecord(BTLayout layout, int offset, int size)
    {
        _layout = size >= BuiltInRecordSize ? layout : null;
        _recordOffset = offset;
        _recordSize = size;
    }

    /// <summary>Bytes of the record that the library's own code of this node type reads (0: none).</summary>
    private protected virtual int BuiltInRecordSize => 0;

    /// <summary>
    /// The library's own record of this node type (<see cref="BuiltInRecordSize"/> bytes): frozen
    /// records were checked to hold it, so only the agent's block is compared with the layout.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected unsafe T* OwnRecord<T>(BTWorkingData wData) where T : unmanaged =>
        ReferenceEquals(wData._layout, _layout) ? (T*)(wData.Block + _recordOffset) : SlowContext<T>(wData);

    /// <summary>One copy of this node's record as <typeparamref name="T"/>.</summary>
    protected unsafe T[] RuntimeData<T>(BTWorkingData wData) where T : unmanaged => [*Context<T>(wData)];

    /// <summary>The children as the runs see them: frozen into an array on first use after an edit.</summary>
    internal BTNode[] Children
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _childArray ?? FreezeChildren();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal BTNode[] FreezeChildren() => _childArray = _children.ToArray();

    /// <summary>After an edit of the children: the runs freeze them again on their next use.</summary>
    private protected virtual void ChildrenEdited() => _childArray = null;

    /// <summary>Child <paramref name="index"/> as an action; anything else raises the error of the cast.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected BTAction ActionAt(int index) => AsAction(Children[index]);

    /// <summary>Child <paramref name="index"/> as an action, or null when the index lies outside the children.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected BTAction? ActionOrNull(int index)
    {
        var children = Children;
        return (uint)index < (uint)children.Length ? AsAction(children[index]) : null;
    }

    /// <summary>Whether <paramref name="index"/> is a child's index, as the runs see the children.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected bool HasChildAt(int index) => (uint)index < (uint)Children.Length;

    /// <summary>A child as an action; anything else raises the error of the cast.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected static BTAction AsAction(BTNode child) =>
        child._kind == KindAction ? Unsafe.As<BTAction>(child) : (BTAction)child;

    /// <summary>
    /// The class that declares the instance method <paramref name="name"/> (of the given
    /// visibility and parameters) which a node of <paramref name="type"/> runs, or null.
    /// </summary>
    private protected static Type? DeclarerOf(Type type, string name, BindingFlags visibility, params Type[] parameters) =>
        Declarers.GetOrAdd((type, name), static (key, args) =>
            key.Type.GetMethod(key.Name, BindingFlags.Instance | args.Visibility, args.Parameters)?.DeclaringType,
            (Visibility: visibility, Parameters: parameters));

    // Per node type and method, the class that declares it; a type's answer never changes.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Type?> Declarers = new();

    internal List<BTNode> GetFlattened()
    {
        var nodes = new List<BTNode>();
        Flatten(nodes);
        return nodes;
    }

    internal static int RecordSize(BTNode node)
    {
        var size = node.MemSize;
        if (size < 0)
        {
            throw new InvalidOperationException($"{node.GetType().Name} reports a negative record size ({size}).");
        }

        return size;
    }
}
