using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zezirevu.BehaviourTree;

/// <summary>Marker of a node's per-agent record, kept in the agent's block packed to 4 bytes.</summary>
public interface IBTContent
{
}

/// <summary>A leaf's record (8 bytes): its phase and whether its exit is still owed.</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK, Size = 8)]
public struct BTCActionLeaf : IBTContent
{
    /// <summary>The leaf's phase: <c>ACTION_READY</c> 0, <c>ACTION_RUNNING</c> 1 or <c>ACTION_FINISHED</c> 2.</summary>
    public int status;

    /// <summary>1 once the leaf was entered and until its exit ran.</summary>
    public byte needExit;
}

/// <summary>A prioritized selector's record (8 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionPrioritizedSelector : IBTContent
{
    /// <summary>The child chosen by the last evaluation, or −1.</summary>
    public int currentSelectedIndex;

    /// <summary>The child that runs, or −1.</summary>
    public int lastSelectedIndex;
}

/// <summary>A non-prioritized selector's record (8 bytes, the layout of the prioritized one).</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionNonPrioritizedSelector : IBTContent
{
    /// <summary>The child chosen by the last evaluation, or -1; same layout as the prioritized selector's record.</summary>
    public int currentSelectedIndex;
    /// <summary>The child that runs, or -1.</summary>
    public int lastSelectedIndex;
}

/// <summary>A sequence's record (4 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionSequence : IBTContent
{
    /// <summary>The child that runs, or −1.</summary>
    public int currentSelectedIndex;
}

/// <summary>A loop's record (4 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTActionLoopContext : IBTContent
{
    /// <summary>Rounds finished since the last transition.</summary>
    public int currentCount;
}

/// <summary>Sixteen one-byte evaluation flags of a parallel node's children.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1, Size = Size)]
public unsafe struct BTCParallelStatusEval
{
    /// <summary>Flags held: a parallel node can track 16 children.</summary>
    public const int Size = 16;

    private fixed byte _status[Size];

    /// <summary>The flag of child <paramref name="index"/> (0 to 15; else "Array index out of range").</summary>
    public bool this[int index]
    {
        get
        {
            CheckIndex(index);
            return _status[index] != 0;
        }
        set
        {
            CheckIndex(index);
            _status[index] = value ? (byte)1 : (byte)0;
        }
    }

    /// <summary>Sets all sixteen flags.</summary>
    public void Init(bool value) => FillFlags(ref _status[0], value ? (byte)1 : (byte)0);

    // Two plain 8-byte stores: the span fill this replaces went through a call on every evaluation.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void FillFlags(ref byte first, byte value)
    {
        var all = value * 0x0101010101010101UL;
        Unsafe.WriteUnaligned(ref first, all);
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref first, 8), all);
    }

    /// <summary>Raises "Array index out of range" outside 0 to 15.</summary>
#pragma warning disable CA1822 // An operation of the record, as the gameplay module calls it on its node's statuses.
    public readonly void CheckIdx(int index) => CheckIndex(index);
#pragma warning restore CA1822

    // The one bounds test of both status arrays.
    internal static void CheckIndex(int index)
    {
        if ((uint)index >= Size)
        {
            NativeHelper.ArrayOutOfRange();
        }
    }
}

/// <summary>Sixteen stored running statuses (one unsigned byte each) of a parallel node's children.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1, Size = Size)]
public unsafe struct BTCParallelStatusRunning
{
    /// <summary>Statuses held: a parallel node can track 16 children.</summary>
    public const int Size = 16;

    private fixed byte _status[Size];

    /// <summary>The status of child <paramref name="index"/> cut to one byte (0 to 15; else "Array index out of range").</summary>
    public byte this[int index]
    {
        get
        {
            BTCParallelStatusEval.CheckIndex(index);
            return _status[index];
        }
        set
        {
            BTCParallelStatusEval.CheckIndex(index);
            _status[index] = value;
        }
    }

    /// <summary>Sets all sixteen statuses.</summary>
    public void Init(byte value) => BTCParallelStatusEval.FillFlags(ref _status[0], value);

    /// <summary>Raises "Array index out of range" outside 0 to 15.</summary>
#pragma warning disable CA1822 // An operation of the record, as the gameplay module calls it on its node's statuses.
    public readonly void CheckIdx(int index) => BTCParallelStatusEval.CheckIndex(index);
#pragma warning restore CA1822
}

/// <summary>A parallel node's record (32 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionParallel : IBTContent
{
    /// <summary>Which children held at the last evaluation.</summary>
    public BTCParallelStatusEval evaluationStatus;
    /// <summary>Each child's last status cut to one byte; 0 until it runs, reset to 0 when the node finishes or is abandoned.</summary>
    public BTCParallelStatusRunning StatusRunning;
}
