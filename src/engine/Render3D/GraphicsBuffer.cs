using System.Runtime.InteropServices;

namespace Zezirevu.Engine;

/// <summary>
/// A structured GPU buffer: <see cref="Count"/> elements of <see cref="Stride"/> bytes, filled from
/// the CPU. The window's GL 3.3 has no shader storage buffers, so on the GPU a buffer is an 8-bit
/// RGBA texture of <see cref="RowWords"/> texels a row: 4-byte word k of the buffer is texel
/// (k % <see cref="RowWords"/>, k / <see cref="RowWords"/>), its bytes in R, G, B, A (little-endian).
/// A shader reads it with <c>texelFetch</c>, rebuilds the word from round(texel × 255) and takes
/// it as <c>uintBitsToFloat</c> or <c>int</c>. Bytes survive that road exactly, where a float
/// texture may flush the small integers (denormal bit patterns) to zero. Element i starts at
/// word i × Stride / 4. The bytes are kept on the CPU and uploaded before the next draw that
/// reads them. The creator owns the buffer and releases it. Main thread only.
/// </summary>
public sealed class GraphicsBuffer : IDisposable
{
    /// <summary>Texels per row of the GPU texture.</summary>
    public const int RowWords = 1024;

    private readonly byte[] _data;

    /// <summary>Makes a buffer of <paramref name="count"/> (at least 1) elements of <paramref name="stride"/> bytes (a positive multiple of 4).</summary>
    public GraphicsBuffer(int count, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        if (stride <= 0 || stride % 4 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(stride), stride, "the stride must be a positive multiple of 4 bytes");
        }

        long bytes = (long)count * stride;
        if (bytes > int.MaxValue / 2)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "the buffer would be too large");
        }

        Count = count;
        Stride = stride;
        _data = new byte[bytes];
    }

    /// <summary>Number of elements.</summary>
    public int Count { get; }

    /// <summary>Bytes per element.</summary>
    public int Stride { get; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Raised by one on every write, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>The buffer's bytes as the GPU will see them.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>Writes <paramref name="data"/> from element 0; it must fit and its element size must be the stride.</summary>
    public void SetData<T>(ReadOnlySpan<T> data)
        where T : unmanaged
    {
        ObjectDisposedException.ThrowIf(!IsValid, this);
        if (Marshal.SizeOf<T>() != Stride)
        {
            throw new ArgumentException($"elements of {Marshal.SizeOf<T>()} bytes do not match the stride of {Stride}", nameof(data));
        }

        if (data.Length > Count)
        {
            throw new ArgumentException($"{data.Length} elements do not fit in {Count}", nameof(data));
        }

        MemoryMarshal.AsBytes(data).CopyTo(_data);
        Version++;
    }

    /// <inheritdoc cref="SetData{T}(ReadOnlySpan{T})"/>
    public void SetData<T>(List<T> data)
        where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(data);
        SetData<T>(CollectionsMarshal.AsSpan(data));
    }

    /// <inheritdoc cref="SetData{T}(ReadOnlySpan{T})"/>
    public void SetData<T>(T[] data)
        where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(data);
        SetData<T>(data.AsSpan());
    }

    /// <summary>Reads the first <paramref name="into"/>.Length elements.</summary>
    public void GetData<T>(Span<T> into)
        where T : unmanaged
    {
        ObjectDisposedException.ThrowIf(!IsValid, this);
        ReadOnlySpan<T> all = MemoryMarshal.Cast<byte, T>(_data);
        all[..System.Math.Min(all.Length, into.Length)].CopyTo(into);
    }

    /// <summary>Frees the buffer (its GPU copy goes before the next frame); safe to call twice.</summary>
    public void Release() => IsValid = false;

    /// <inheritdoc cref="Release"/>
    public void Dispose() => Release();
}
