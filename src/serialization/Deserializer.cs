using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

/// <summary>
/// Reads values of the record encoding back from a byte array, in the order they were written.
/// </summary>
/// <remarks>
/// The array is shared with its owner and never copied. Position and logical end are absolute
/// indices into it; the end is not a count from the user-data offset. The <c>Read</c>, <c>Peek</c>,
/// <c>GetBytes</c> and record forms check the array's bounds only (a read past the logical end but
/// inside the array succeeds); the <c>TryRead</c> forms, <see cref="SkipLen"/> and
/// <see cref="GetRemainingBytes"/> honour the logical end. One thread at a time.
/// </remarks>
public partial class Deserializer
{
    // Stands for "no array" so the hot paths need no null test; reads from it fail as past the end.
    private static readonly byte[] NoData = new byte[0];

    private byte[] _data = NoData;
    private int _position;
    private int _dataSize;
    private int _offset;

    /// <summary>A reader with no data.</summary>
    public Deserializer()
    {
    }

    /// <summary>Reads all of <paramref name="source"/> from position 0.</summary>
    public Deserializer(byte[] source) => SetSource(source);

    /// <summary>Reads <paramref name="source"/> from <paramref name="offset"/> to its end.</summary>
    public Deserializer(byte[] source, int offset) => SetSource(source, offset);

    /// <summary>Reads <paramref name="source"/> from <paramref name="offset"/>; <paramref name="maxSize"/> is the absolute end index, not a count.</summary>
    public Deserializer(byte[] source, int offset, int maxSize) => SetSource(source, offset, maxSize);

    /// <summary>Reads the writer's buffer in place: position 0, end = the writer's length.</summary>
    public void SetSource(Serializer dataWriter)
    {
        ArgumentNullException.ThrowIfNull(dataWriter);
        Bind(dataWriter.Data, 0, dataWriter.Length);
    }

    /// <summary>As <see cref="Deserializer(byte[])"/>.</summary>
    public void SetSource(byte[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Bind(source, 0, source.Length);
    }

    /// <summary>As <see cref="Deserializer(byte[], int)"/>.</summary>
    public void SetSource(byte[] source, int offset)
    {
        ArgumentNullException.ThrowIfNull(source);
        Bind(source, offset, source.Length);
    }

    /// <summary>As <see cref="Deserializer(byte[], int, int)"/>.</summary>
    public void SetSource(byte[] source, int offset, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(source);
        Bind(source, offset, maxSize);
    }

    private void Bind(byte[] source, int offset, int end)
    {
        _data = source;
        _position = offset;
        _offset = offset;
        _dataSize = end;
    }

    /// <summary>Forgets the array: position 0, end 0; the user-data offset is left as it was.</summary>
    public void Clear()
    {
        _data = NoData;
        _position = 0;
        _dataSize = 0;
    }

    /// <summary>The array read from, or null when there is none.</summary>
    public byte[]? RawData => ReferenceEquals(_data, NoData) ? null : _data;

    /// <summary>The logical end (an absolute index).</summary>
    public int RawDataSize => _dataSize;

    /// <summary>The index at which the user data begins.</summary>
    public int UserDataOffset => _offset;

    /// <summary>End minus user-data offset.</summary>
    public int UserDataSize => _dataSize - _offset;

    /// <summary>True when the reader has no array.</summary>
    public bool IsNull => ReferenceEquals(_data, NoData);

    /// <summary>The read position (an absolute index).</summary>
    public int Position => _position;

    /// <summary>True when the position equals the logical end.</summary>
    public bool EndOfData => _position == _dataSize;

    /// <summary>True when the position equals the logical end.</summary>
    public bool IsEnd => _position == _dataSize;

    /// <summary>Logical end minus position.</summary>
    public int AvailableBytes => _dataSize - _position;

    /// <summary>Moves the read position without any check.</summary>
    public void SetPosition(int pos) => _position = pos;

    /// <summary>One byte, any nonzero value true; reading past the array's end throws <see cref="IndexOutOfRangeException"/>.</summary>
    public bool ReadBoolean() => Take(1) != 0;

    /// <summary>One byte; reading past the array's end throws <see cref="IndexOutOfRangeException"/>.</summary>
    public byte ReadByte() => Take(1);

    /// <summary>One byte, two's complement; reading past the array's end throws <see cref="IndexOutOfRangeException"/>.</summary>
    public sbyte ReadSByte() => (sbyte)Take(1);

    /// <summary>2 bytes, little-endian on every host.</summary>
    public short ReadInt16() => Le(Unsafe.ReadUnaligned<short>(ref Take(2)));

    /// <summary>2 bytes, little-endian on every host.</summary>
    public ushort ReadUInt16() => Le(Unsafe.ReadUnaligned<ushort>(ref Take(2)));

    /// <summary>A UTF-16 code unit: 2 bytes, little-endian; no surrogate check.</summary>
    public char ReadChar() => (char)Le(Unsafe.ReadUnaligned<ushort>(ref Take(2)));

    /// <summary>4 bytes, little-endian on every host.</summary>
    public int ReadInt32() => Le(Unsafe.ReadUnaligned<int>(ref Take(4)));

    /// <summary>4 bytes, little-endian on every host.</summary>
    public uint ReadUInt32() => Le(Unsafe.ReadUnaligned<uint>(ref Take(4)));

    /// <summary>8 bytes, little-endian on every host.</summary>
    public long ReadInt64() => Le(Unsafe.ReadUnaligned<long>(ref Take(8)));

    /// <summary>8 bytes, little-endian on every host.</summary>
    public ulong ReadUInt64() => Le(Unsafe.ReadUnaligned<ulong>(ref Take(8)));

    /// <summary>4 bytes of IEEE 754 single bits, little-endian; NaN payloads are kept bit for bit.</summary>
    public float ReadSingle() => BitConverter.Int32BitsToSingle(ReadInt32());

    /// <summary>8 bytes of IEEE 754 double bits, little-endian; NaN payloads are kept bit for bit.</summary>
    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadInt64());

    /// <summary>
    /// Moves the position by <paramref name="len"/> (back when negative) when the result lies
    /// between 0 and the logical end; otherwise fails and leaves the position where it was.
    /// </summary>
    public bool SkipLen(long len)
    {
        long target = _position + len;
        if (target > _dataSize || target < 0)
        {
            ThrowSkipOutOfRange(len);
        }

        _position = (int)target;
        return true;
    }

    /// <summary>A new array of the bytes from the position to the logical end; the position then is the end.</summary>
    public byte[] GetRemainingBytes()
    {
        int count = _dataSize - _position;
        if (count < 0)
        {
            ThrowHelper.ThrowNegative("count", count);
        }

        byte[] result = count == 0 ? [] : MemoryMarshal.CreateReadOnlySpan(ref Take(count), count).ToArray();
        _position = _dataSize;
        return result;
    }

    /// <summary>Copies <paramref name="count"/> bytes from the position into <paramref name="destination"/> at <paramref name="start"/>; the position moves past them.</summary>
    public void GetBytes(byte[] destination, int start, int count)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (count < 0)
        {
            ThrowHelper.ThrowNegative(nameof(count), count);
        }

        Span<byte> target = destination.AsSpan(start, count);
        if (count != 0)
        {
            MemoryMarshal.CreateReadOnlySpan(ref Take(count), count).CopyTo(target);
        }
    }

    /// <summary>Copies <paramref name="count"/> bytes from the position into the start of <paramref name="destination"/>.</summary>
    public void GetBytes(byte[] destination, int count) => GetBytes(destination, 0, count);

    /// <summary>A new array of the next <paramref name="size"/> bytes, or null for 0; the position moves past them.</summary>
    public byte[]? ReadBytes(int size)
    {
        if (size < 0)
        {
            ThrowHelper.ThrowNegative(nameof(size), size);
        }

        return size == 0 ? null : MemoryMarshal.CreateReadOnlySpan(ref Take(size), size).ToArray();
    }

    /// <summary>The <paramref name="size"/> bytes at the position, which moves past them; fails when they pass the array's end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Take(int size)
    {
        int pos = _position;
        byte[] data = _data;
        if ((ulong)(uint)pos + (uint)size > (uint)data.Length)
        {
            ThrowHelper.ThrowReadPastEnd(pos, size, data.Length);
        }

        _position = pos + size;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), (nint)(uint)pos);
    }

    /// <summary>As <see cref="Take"/> without moving the position.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte At(int pos, int size)
    {
        byte[] data = _data;
        if ((ulong)(uint)pos + (uint)size > (uint)data.Length)
        {
            ThrowHelper.ThrowReadPastEnd(pos, size, data.Length);
        }

        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), (nint)(uint)pos);
    }

    /// <summary>True when <paramref name="size"/> bytes lie between the position and both the logical end and the array's end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Has(long size)
    {
        long pos = _position;
        return pos >= 0 && size >= 0 && pos + size <= _dataSize && pos + size <= _data.Length;
    }

    /// <summary>Fails unless <paramref name="bytes"/> more bytes lie inside the array: checked before allocating for a count read from the input.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureInArray(long bytes)
    {
        if ((ulong)(uint)_position + (ulong)bytes > (uint)_data.Length)
        {
            ThrowHelper.ThrowReadPastEnd(_position, (int)System.Math.Min(bytes, int.MaxValue), _data.Length);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowSkipOutOfRange(long len) =>
        throw new Exception(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Skip len is out of range _dataSize:{0} _position:{1}  skipLen:{2}", _dataSize, _position, len));
}
