using System.Buffers.Binary;

namespace Zezirevu.Serialization;

/// <summary>Checked little-endian byte helpers.</summary>
public class ByteHelper
{
    /// <summary>
    /// Stores the 2 bytes of <paramref name="value"/> at <paramref name="index"/>, least significant
    /// first; a range outside the array throws <see cref="IndexOutOfRangeException"/> and writes nothing.
    /// </summary>
    public static void CopyBytes(short value, byte[] buffer, int index) =>
        BinaryPrimitives.WriteInt16LittleEndian(Place(buffer, index, 2), value);

    /// <summary>
    /// Stores the 4 bytes of <paramref name="value"/> at <paramref name="index"/>, least significant
    /// first; a range outside the array throws <see cref="IndexOutOfRangeException"/> and writes nothing.
    /// </summary>
    public static void CopyBytes(int value, byte[] buffer, int index) =>
        BinaryPrimitives.WriteInt32LittleEndian(Place(buffer, index, 4), value);

    /// <summary>The 2 bytes at startIndex, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static short ToInt16(byte[] value, int startIndex) => BinaryPrimitives.ReadInt16LittleEndian(Checked(value, startIndex, 2));

    /// <summary>The 4 bytes at startIndex, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static int ToInt32(byte[] value, int startIndex) => BinaryPrimitives.ReadInt32LittleEndian(Checked(value, startIndex, 4));

    /// <summary>
    /// The <paramref name="bytesToConvert"/> bytes from <paramref name="startIndex"/> as a signed
    /// little-endian 64-bit value; 0 or fewer bytes give 0, more than 8 are refused.
    /// </summary>
    public static long CheckedFromBytes(byte[] buffer, int startIndex, int bytesToConvert)
    {
        Checked(buffer, startIndex, 0, bytesToConvert);
        if (bytesToConvert > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(bytesToConvert), bytesToConvert, "At most 8 bytes fit in a 64-bit value.");
        }

        return bytesToConvert <= 0 ? 0 : unchecked((long)FastBitConverter.FromLittleEndian(buffer.AsSpan(startIndex, bytesToConvert)));
    }

    // A null buffer names "buffer" and a range outside it "startIndex", whichever public form was called.
    private static ReadOnlySpan<byte> Checked(byte[] buffer, int startIndex, int width) => Checked(buffer, startIndex, width, width);

    private static ReadOnlySpan<byte> Checked(byte[] buffer, int startIndex, int width, int bytesToConvert)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (startIndex < 0 || startIndex > (long)buffer.Length - bytesToConvert)
        {
            throw new ArgumentOutOfRangeException(nameof(startIndex));
        }

        return buffer.AsSpan(startIndex, width);
    }

    // The array's own out-of-range failure, as an indexed store would raise it, before any byte is written.
    private static Span<byte> Place(byte[] buffer, int index, int width)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (index < 0 || index > buffer.Length - width)
        {
            throw new IndexOutOfRangeException($"{width} bytes at index {index} do not fit in an array of {buffer.Length}.");
        }

        return buffer.AsSpan(index, width);
    }
}
