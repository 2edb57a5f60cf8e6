/*
 * Swaps integer bytes on a big-endian host only; reversing twice restores the value, so the same
 * call serves before a store and after a load. The argument's static type picks the overload and
 * thus the width swapped.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Zezirevu.Serialization;

/// <summary>Host order to little-endian and back; on a little-endian host the JIT folds each to nothing.</summary>
internal static class Endian
{
    /// <summary>
    /// A byte argument binds here too, widened to two bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static short Le(short v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ushort Le(ushort v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);

    /// <summary>
    /// On a big-endian host the sign can change: 128 (0x00000080) becomes 0x80000000, int.MinValue.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Le(int v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Le(uint v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long Le(long v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Le(ulong v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
}
