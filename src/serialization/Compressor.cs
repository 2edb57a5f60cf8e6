using System.IO.Compression;

namespace Zezirevu.Serialization;

/// <summary>Raw DEFLATE (no zlib or gzip header or trailer) at the highest-ratio setting.</summary>
public static class Compressor
{
    /// <summary>The whole array compressed; a new array.</summary>
    public static byte[] Compress(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Compress(data.AsSpan());
    }

    /// <summary>The bytes written so far compressed; a new array.</summary>
    public static byte[] Compress(Serializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        return Compress(serializer.Data.AsSpan(0, serializer.Length));
    }

    /// <summary>All the output of a raw DEFLATE stream. For data from outside use the overload with a size limit.</summary>
    public static byte[] Decompress(byte[] data) => Decompress(data, Array.MaxLength);

    /// <summary>
    /// All the output of a raw DEFLATE stream, refused with <see cref="InvalidDataException"/> once
    /// it passes <paramref name="maxOutputSize"/> bytes, so a small hostile stream cannot inflate
    /// without bound. A malformed stream fails with <see cref="InvalidDataException"/>; a stream
    /// cut short before its final block yields what it holds, since raw DEFLATE has no trailer to
    /// tell a cut from an end: data that must arrive whole needs its own length or checksum.
    /// </summary>
    public static byte[] Decompress(byte[] data, int maxOutputSize)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(maxOutputSize);
        using var input = new MemoryStream(data, writable: false);
        using var inflater = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = inflater.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > maxOutputSize)
            {
                throw new InvalidDataException($"The inflated data exceeds {maxOutputSize} bytes.");
            }

            output.Write(chunk, 0, read);
        }

        return output.ToArray();
    }

    private static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream();
        using (var deflater = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflater.Write(data);
        }

        return output.ToArray();
    }
}
