namespace Zezirevu.Serialization;

/// <summary>Checked little-endian byte helpers.</summary>
public class ByteHelper
{
    /// <summary>Stores the 2 bytes of <paramref name="value"/> at <paramref name="index"/>, least significant first.</summary>
    public static void CopyBytes(short value, byte[] buffer, int index) => CopyBytesImpl(value, 2, buffer, index);

    /// <summary>Stores the 4 bytes of <paramref name="value"/> at <paramref name="index"/>, least significant first.</summary>
    public static void CopyBytes(int value, byte[] buffer, int index) => CopyBytesImpl(value, 4, buffer, index);

    /// <summary>The 2 bytes at startIndex, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static short ToInt16(byte[] value, int startIndex) => unchecked((short)CheckedFromBytes(value, startIndex, 2));

    /// <summary>The 4 bytes at startIndex, least significant first; a range outside the array throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static int ToInt32(byte[] value, int startIndex) => unchecked((int)CheckedFromBytes(value, startIndex, 4));

    /// <summary>
    /// The <paramref name="bytesToConvert"/> bytes from <paramref name="startIndex"/> as a signed
    /// little-endian 64-bit value; 0 or fewer bytes give 0, more than 8 are refused.
    /// </summary>
    public static long CheckedFromBytes(byte[] buffer, int startIndex, int bytesToConvert)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (startIndex < 0 || startIndex > (long)buffer.Length - bytesToConvert)
        {
            throw new ArgumentOutOfRangeException(nameof(startIndex));
        }

        if (bytesToConvert > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(bytesToConvert), bytesToConvert, "At most 8 bytes fit in a 64-bit value.");
        }

        long result = 0;
        for (int k = 0; k < bytesToConvert; k++)
        {
            result |= (long)buffer[startIndex + k] << (8 * k);
        }

        return result;
    }

    private static void CopyBytesImpl(long value, int bytes, byte[] buffer, int index)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (int i = 0; i < bytes; i++)
        {
            buffer[index + i] = unchecked((byte)value);
            value >>= 8;
        }
    }
}
