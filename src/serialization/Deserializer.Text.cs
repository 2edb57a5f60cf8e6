using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

public partial class Deserializer
{
    /// <summary>Text: signed 32-bit count n, then n UTF-8 bytes; n of 0 or less gives the empty text after the 4 count bytes. Malformed UTF-8 becomes U+FFFD.</summary>
    public string ReadString()
    {
        int count = ReadInt32();
        if (count <= 0)
        {
            return string.Empty;
        }

        return Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpan(ref Take(count), count));
    }

    /// <summary>
    /// Text of at most <paramref name="maxLength"/> UTF-16 code units. A count above
    /// 2 × <paramref name="maxLength"/>, or bytes that decode to more code units, give the empty
    /// text; then only the 4 count bytes are consumed and the rejected bytes stay unread.
    /// </summary>
    public string ReadString(int maxLength)
    {
        int count = ReadInt32();
        if (!TryDecodeLimited(_position, count, maxLength, out string? text))
        {
            return string.Empty;
        }

        _position += count;
        return text;
    }

    /// <summary>As <see cref="ReadString()"/> without moving the position.</summary>
    public string PeekString()
    {
        int count = Le(Unsafe.ReadUnaligned<int>(ref At(_position, 4)));
        if (count <= 0)
        {
            return string.Empty;
        }

        return Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpan(ref At(_position + 4, count), count));
    }

    /// <summary>As <see cref="ReadString(int)"/> without moving the position.</summary>
    public string PeekString(int maxLength)
    {
        int count = Le(Unsafe.ReadUnaligned<int>(ref At(_position, 4)));
        return TryDecodeLimited(_position + 4, count, maxLength, out string? text) ? text : string.Empty;
    }

    /// <summary>Text array: 16-bit count, then each element as text; count 0 gives an empty array.</summary>
    public string[] ReadArray(string[]? _)
    {
        int count = ReadUInt16();
        if (count == 0)
        {
            return [];
        }

        // Each element takes at least its 4 count bytes.
        EnsureInArray(4L * count);
        string[] result = new string[count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = ReadString();
        }

        return result;
    }

    private bool TryDecodeLimited(int at, int count, int maxLength, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (count <= 0 || count > 2L * maxLength)
        {
            return false;
        }

        ReadOnlySpan<byte> bytes = MemoryMarshal.CreateReadOnlySpan(ref At(at, count), count);
        if (Encoding.UTF8.GetCharCount(bytes) > maxLength)
        {
            return false;
        }

        text = Encoding.UTF8.GetString(bytes);
        return true;
    }
}
