using System.Buffers.Binary;

namespace Zezirevu.Network;

/// <summary>Little-endian conversions of the size and opcode fields, the same on every host.</summary>
public static class BytesHelper
{
    /// <summary>The two little-endian bytes of <paramref name="val"/>.</summary>
    public static byte[] GetBytes(ushort val)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, val);
        return bytes;
    }

    /// <summary>The four little-endian bytes of <paramref name="val"/>.</summary>
    public static byte[] GetBytes(int val)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, val);
        return bytes;
    }

    /// <summary>The two bytes at <paramref name="startIndex"/> read as little-endian.</summary>
    public static ushort ToUInt16(byte[] value, int startIndex) =>
        BinaryPrimitives.ReadUInt16LittleEndian(value.AsSpan(startIndex, 2));

    /// <summary>Reverses <paramref name="vals"/> in place and returns it.</summary>
    public static byte[] Swap(byte[] vals)
    {
        Array.Reverse(vals);
        return vals;
    }

    /// <summary>A new array holding the <paramref name="len"/> bytes from <paramref name="startIdx"/>, reversed.</summary>
    public static byte[] Swap(byte[] vals, int startIdx, int len)
    {
        byte[] copy = vals.AsSpan(startIdx, len).ToArray();
        Array.Reverse(copy);
        return copy;
    }
}
