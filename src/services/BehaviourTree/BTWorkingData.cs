using System.Runtime.CompilerServices;

namespace Zezirevu.BehaviourTree;

/// <summary>Base through which the gameplay module extends an agent's working data with its own fields.</summary>
public class TAny
{
    /// <summary>This object as <typeparamref name="T"/>; another type raises an invalid-cast error.</summary>
    public T As<T>() where T : TAny => (T)this;
}

/// <summary>
/// The layout of a tree frozen when it was made (<see cref="BTInfo.Init"/>): the offsets array
/// shared with the agents and the block size it needs. Nodes keep their own record's offset and
/// size beside it, so a visit needs no lookup in the offsets.
/// </summary>
internal sealed class BTLayout(int[] offsets, int memSize)
{
    /// <summary>Carried by no node: a working data that was not checked against a layout.</summary>
    public static readonly BTLayout None = new([], int.MaxValue);

    /// <summary>The tree's offsets, the same array the agents were given.</summary>
    public readonly int[] Offsets = offsets;

    /// <summary>Bytes of one agent's block.</summary>
    public readonly int MemSize = memSize;
}

/// <summary>Per-call context of an action; empty in the library.</summary>
public class BTActionContext
{
}

/// <summary>
/// One agent's state of a shared tree: one zeroed unmanaged block in which every node keeps its
/// record at the tree's offset for its key. The working data owns the block and frees it once, on
/// <see cref="Dispose"/> or, when that was forgotten, in its finalizer. Not thread-safe.
/// </summary>
public unsafe class BTWorkingData : TAny, IDisposable
{
    private byte* _pDatas;
    private int[] _dataOffset = [];
    private int _dataLen;

    // The tree layout this block was checked against once (its offsets array, a block at least
    // its size, not freed); a node of that layout then finds its record without further checks.
    // BTLayout.None, which no node carries, until the first check and after Init or Dispose.
    internal BTLayout _layout = BTLayout.None;

    /// <summary>One entry per flattened node, set when the node's update runs; nothing clears it.</summary>
    public bool[] HasVisitedInfos { get; private set; } = [];

    /// <summary>Block size in bytes.</summary>
    public int DataLen => _dataLen;

    /// <summary>The tree's offsets, shared with the tree (not copied).</summary>
    public int[] Offsets => _dataOffset;

    /// <summary>
    /// Allocates the zeroed block of <paramref name="totalMemSize"/> bytes for the tree whose
    /// <paramref name="offsets"/> are kept by reference. Calling it again replaces the old block.
    /// </summary>
    public void Init(int[] offsets, int totalMemSize)
    {
        ArgumentNullException.ThrowIfNull(offsets);
        ArgumentOutOfRangeException.ThrowIfNegative(totalMemSize);
        var block = NativeHelper.AllocAndZero(totalMemSize);
        FreeBlock();
        _pDatas = block;
        _dataOffset = offsets;
        _dataLen = totalMemSize;
        HasVisitedInfos = new bool[offsets.Length];
    }

    /// <summary>The block; valid while <see cref="_layout"/> is a real layout.</summary>
    internal byte* Block => _pDatas;

    /// <summary>
    /// Checks once that this block was made for <paramref name="layout"/>: the same offsets array,
    /// at least the tree's size, not freed. Then every record of that layout lies inside the block.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal bool TryAdopt(BTLayout? layout)
    {
        if (layout == null || _pDatas == null || !ReferenceEquals(_dataOffset, layout.Offsets) || _dataLen < layout.MemSize)
        {
            return false;
        }

        _layout = layout;
        return true;
    }

    /// <summary>
    /// The record of the node with key <paramref name="idx"/>. A key outside the tree or an offset
    /// outside the block raises "Array index out of range"; use after dispose raises "Method
    /// invoked on null pointer.".
    /// </summary>
    public byte* GetContext(int idx) => GetContext(idx, 0);

    /// <summary>The record of <paramref name="idx"/>, checked to hold <paramref name="size"/> bytes inside the block.</summary>
    // Every node visit goes through here, so it is inlined and the record is checked once as a
    // whole; callers then read its fields without further checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte* GetContext(int idx, int size)
    {
        var block = _pDatas;
        if (block == null)
        {
            NativeHelper.NullPointer();
        }

        var offsets = _dataOffset;
        if ((uint)idx >= (uint)offsets.Length)
        {
            NativeHelper.ArrayOutOfRange();
        }

        var offset = offsets[idx];
        // Widened so that neither a negative part nor offset + size can wrap past the check.
        if ((offset | size) < 0 || (long)offset + size > _dataLen)
        {
            NativeHelper.ArrayOutOfRange();
        }

        return block + offset;
    }

    /// <summary>A copy with its own block holding this block's bytes; the offsets stay shared.</summary>
    public BTWorkingData Clone()
    {
        if (_pDatas == null)
        {
            NativeHelper.NullPointer();
        }

        var copy = new BTWorkingData();
        copy.Init(_dataOffset, _dataLen);
        NativeHelper.Copy(copy._pDatas, _pDatas, _dataLen);
        return copy;
    }

    /// <summary>Does nothing; the records are the nodes' to reset.</summary>
    public void ClearRunTimeInfo()
    {
    }

    /// <summary>Frees the block; a second call does nothing.</summary>
    public void Dispose()
    {
        FreeBlock();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees the block when <see cref="Dispose"/> was never called.</summary>
    ~BTWorkingData() => FreeBlock();

    private void FreeBlock()
    {
        _layout = BTLayout.None;
        var block = _pDatas;
        if (block != null)
        {
            _pDatas = null;
            NativeHelper.Free(block);
        }
    }
}
