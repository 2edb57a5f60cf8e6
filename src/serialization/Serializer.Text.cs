using System.Net;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

public partial class Serializer
{
    /// <summary>
    /// Signed 32-bit count of UTF-8 bytes, then the bytes; null and empty both write the count 0.
    /// An unpaired surrogate becomes U+FFFD.
    /// </summary>
    public void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            Write(0);
            return;
        }

        // When the worst case fits already, encode in one pass and fill the count in afterwards;
        // the buffer is then exactly as it would be after reserving the exact size.
        int pos = _position;
        if (pos >= 0 && value.Length <= (Array.MaxLength / 3) - 8
            && (long)pos + 4 + Encoding.UTF8.GetMaxByteCount(value.Length) <= _data.Length)
        {
            int written = Encoding.UTF8.GetBytes(value, _data.AsSpan(pos + 4));
            Unsafe.WriteUnaligned(ref _data[pos], Le(written));
            _position = pos + 4 + written;
            return;
        }

        WriteTextSlow(value);
    }

    /// <summary>The endpoint's address as text, then its port as signed 32-bit.</summary>
    public void Write(IPEndPoint endPoint)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        Write(endPoint.Address.ToString());
        Write(endPoint.Port);
    }

    private void WriteTextSlow(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        ref byte start = ref Reserve(4 + count);
        Unsafe.WriteUnaligned(ref start, Le(count));
        Encoding.UTF8.GetBytes(value, MemoryMarshal.CreateSpan(ref Unsafe.Add(ref start, 4), count));
    }
}
