/*
 * Turns a colour function into a PNG held in memory. Encode lays the pixels out as rows,
 * compresses them as one zlib stream, then calls Chunk for the header, the data and the end
 * marker, in the order PNG requires. Solid takes the same path with a constant colour.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zezirevu.Engine;

/// <summary>Writes small RGBA PNG images, for authoring bundles and tests.</summary>
public static class PngWriter
{
    /// <summary>
    /// Encodes <paramref name="width"/> × <paramref name="height"/> pixels, <paramref name="pixel"/>
    /// giving each pixel's colour from (x, y), y counted from the top.
    /// </summary>
    public static byte[] Encode(int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, Texture.MaxSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, Texture.MaxSide);
        ArgumentNullException.ThrowIfNull(pixel);
        // One filter byte leads each row of four-byte pixels: 2 × 3 pixels take 3 * (2 * 4 + 1) =
        // 27 bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        int p = 0;
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 means the row's bytes are stored unfiltered.
            raw[p++] = 0;
            for (int x = 0; x < width; x++)
            {
                Color c = pixel(x, y);
                raw[p++] = Byte(c.R);
                raw[p++] = Byte(c.G);
                raw[p++] = Byte(c.B);
                raw[p++] = Byte(c.A);
            }
        }

        var idat = new MemoryStream();
        // Disposal writes the last compressed block and the checksum, so idat is complete only
        // after this block.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel, colour type 6 (RGBA); the three bytes left at zero select
        // deflate, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR"u8, ihdr);
        Chunk(png, "IDAT"u8, idat.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>A single-colour image.</summary>
    public static byte[] Solid(int width, int height, Color color) => Encode(width, height, (_, _) => color);

    /// <summary>
    /// Clamping first keeps 1.5 at 255; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte Byte(float f) => (byte)MathF.Round(System.Math.Clamp(f, 0f, 1f) * 255f);

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        // The CRC covers type and data but not the length.
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc.GetCurrentHashAsUInt32());
        s.Write(len);
    }
}
