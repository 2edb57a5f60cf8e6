using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zezirevu.Serialization;

/// <summary>
/// Static little-endian byte primitives shared by the writer and the reader: the byte k of a value,
/// counting from the least significant, is at index + k on every host.
/// </summary>
public static class FastBitConverter
{
    /// <summary>Overlay of a 32-bit integer and a single float, to reinterpret one as the other.</summary>
    [StructLayout(LayoutKind.Explicit)]
    public struct ConverterHelperFloat
    {
        /// <summary>The 32 bits read as an integer.</summary>
        [FieldOffset(0)] public int Aint;
        /// <summary>The same 32 bits read as a single float.</summary>
        [FieldOffset(0)] public float Afloat;
    }

    /// <summary>Overlay of an unsigned 64-bit integer and a double, to reinterpret one as the other.</summary>
    [StructLayout(LayoutKind.Explicit)]
    public struct ConverterHelperDouble
    {
        /// <summary>The 64 bits read as an unsigned integer.</summary>
        [FieldOffset(0)] public ulong Along;
        /// <summary>The same 64 bits read as a double.</summary>
        [FieldOffset(0)] public double Adouble;
    }

    // Every form takes exactly its width of the array first, so a range outside it fails with
    // ArgumentOutOfRangeException before a byte is written or read.

    /// <summary>Stores the 8 bytes of <paramref name="data"/> at <paramref name="offset"/>, least significant first.</summary>
    public static void WriteLittleEndian(byte[] buffer, int offset, ulong data) =>
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(offset, 8), data);

    /// <summary>Stores the 4 bytes of <paramref name="data"/> at <paramref name="offset"/>, least significant first.</summary>
    public static void WriteLittleEndian(byte[] buffer, int offset, uint data) =>
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(offset, 4), data);

    /// <summary>Stores the 2 bytes of <paramref name="data"/> at <paramref name="offset"/>, least significant first.</summary>
    public static void WriteLittleEndian(byte[] buffer, int offset, ushort data) =>
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(offset, 2), data);

    /// <summary>
    /// The <paramref name="count"/> bytes at <paramref name="offset"/> as an unsigned 64-bit value, the
    /// byte at offset + k weighted 256^k; a count of 0 or less gives 0, more than 8 is refused.
    /// </summary>
    public static ulong ReadLittleEndian(byte[] buffer, int offset, int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        if (count > 8)
        {
            // A shift of 64 or more would wrap around and mix the high bytes into the low ones.
            throw new ArgumentOutOfRangeException(nameof(count), count, "At most 8 bytes fit in a 64-bit value.");
        }

        return FromLittleEndian(buffer.AsSpan(offset, count));
    }

    /// <summary>1 to 8 bytes, least significant first, as an unsigned 64-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong FromLittleEndian(ReadOnlySpan<byte> src)
    {
        switch (src.Length)
        {
            case 8: return BinaryPrimitives.ReadUInt64LittleEndian(src);
            case 4: return BinaryPrimitives.ReadUInt32LittleEndian(src);
            case 2: return BinaryPrimitives.ReadUInt16LittleEndian(src);
        }

        // An odd width has no primitive of its own; copying it into a padded value costs more
        // than assembling its few bytes.
        ulong result = 0;
        for (int k = 0; k < src.Length; k++)
        {
            result |= (ulong)src[k] << (8 * k);
        }

        return result;
    }

    /// <summary>1 byte: 1 for true, 0 for false.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, bool value) => bytes[startIndex] = value ? (byte)1 : (byte)0;

    /// <summary>2 bytes, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, short value) => WriteLittleEndian(bytes, startIndex, (ushort)value);

    /// <summary>2 bytes, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, ushort value) => WriteLittleEndian(bytes, startIndex, value);

    /// <summary>4 bytes, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, int value) => WriteLittleEndian(bytes, startIndex, (uint)value);

    /// <summary>4 bytes, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, uint value) => WriteLittleEndian(bytes, startIndex, value);

    /// <summary>4 bytes: the IEEE 754 single bits, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, float value) =>
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(startIndex, 4), value);

    /// <summary>8 bytes, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, long value) => WriteLittleEndian(bytes, startIndex, (ulong)value);

    /// <summary>8 bytes, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, ulong value) => WriteLittleEndian(bytes, startIndex, value);

    /// <summary>8 bytes: the IEEE 754 double bits, little-endian.</summary>
    public static void GetBytes(byte[] bytes, int startIndex, double value) =>
        BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(startIndex, 8), value);

    /// <summary>The 2 bytes at index, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static short ToInt16(byte[] buffer, int index) => BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(index, 2));

    /// <summary>The 2 bytes at index, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static ushort ToUInt16(byte[] buffer, int index) => BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(index, 2));

    /// <summary>The 4 bytes at index, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static int ToInt32(byte[] buffer, int index) => BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(index, 4));

    /// <summary>The 4 bytes at index, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static uint ToUInt32(byte[] buffer, int index) => BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(index, 4));

    /// <summary>The 8 bytes at index, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static long ToInt64(byte[] buffer, int index) => BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(index, 8));

    /// <summary>The 8 bytes at index, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static ulong ToUInt64(byte[] buffer, int index) => BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(index, 8));

    /// <summary>4 bytes of IEEE 754 single bits, little-endian; NaN payloads kept.</summary>
    public static float ToSingle(byte[] buffer, int index) => BinaryPrimitives.ReadSingleLittleEndian(buffer.AsSpan(index, 4));

    /// <summary>8 bytes of IEEE 754 double bits, little-endian; NaN payloads kept.</summary>
    public static double ToDouble(byte[] buffer, int index) => BinaryPrimitives.ReadDoubleLittleEndian(buffer.AsSpan(index, 8));
}
