using System.Runtime.CompilerServices;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

public partial class Deserializer
{
    // How many slot-table records are being read inside one another at the moment.
    internal int _recordDepth;

    /// <summary>
    /// Reads entry <paramref name="idx"/> of the slot table at <paramref name="vTblOffset"/> (2 or 4
    /// bytes wide, otherwise 1) and moves the reader to it; true when the slot is present (not 0).
    /// </summary>
    public bool SetSlotOffset(int vTblOffset, int slotSize, int idx)
    {
        long at = vTblOffset + ((long)slotSize * idx);
        int entry = slotSize switch
        {
            2 => (int)ReadSlotInt16((uint)at, 0),
            4 => (int)ReadSlotInt32((uint)at, 0),
            _ => At(CheckedIndex(at), 1),
        };
        _position = entry;
        return entry != 0;
    }

    /// <summary>The unsigned 16-bit entry <paramref name="idx"/> of a table at <paramref name="offset"/>; the reader does not move.</summary>
    public uint ReadSlotInt16(uint offset, int idx) =>
        Le(Unsafe.ReadUnaligned<ushort>(ref At(CheckedIndex(offset + (2L * idx)), 2)));

    /// <summary>The 32-bit entry <paramref name="idx"/> of a table at <paramref name="offset"/>; the reader does not move.</summary>
    public uint ReadSlotInt32(uint offset, int idx) =>
        Le(Unsafe.ReadUnaligned<uint>(ref At(CheckedIndex(offset + (4L * idx)), 4)));

    private int CheckedIndex(long index)
    {
        if (index < 0 || index > _data.Length)
        {
            ThrowHelper.ThrowReadPastEnd((int)System.Math.Clamp(index, int.MinValue, int.MaxValue), 1, _data.Length);
        }

        return (int)index;
    }
}
