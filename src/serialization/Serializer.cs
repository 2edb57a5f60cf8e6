using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

/// <summary>
/// Appends values to a growable byte buffer in the record encoding: fixed widths, explicit counts,
/// little-endian on every host, no tags and no alignment.
/// </summary>
/// <remarks>
/// The writer owns its buffer, except after <see cref="FromBytes(byte[], bool)"/> without copy,
/// which adopts the caller's array until the first growth replaces it. The position is also the
/// logical length. Growth doubles, so a writer that is <see cref="Reset()"/> and reused reaches a
/// steady state in which writing allocates nothing. One thread at a time.
/// </remarks>
public partial class Serializer
{
    /// <summary>The default buffer size in bytes.</summary>
    public const int InitialSize = 64;

    // The slot table of the slot-table form, created on first use and kept between records.
    internal int[]? offsets;

    private byte[] _data;
    private int _position;
    private int _capacity;

    /// <summary>A writer with a 64-byte buffer.</summary>
    public Serializer() : this(InitialSize)
    {
    }

    /// <summary>A writer with a buffer of <paramref name="initialSize"/> bytes (0 or more).</summary>
    public Serializer(int initialSize)
    {
        if (initialSize < 0)
        {
            ThrowHelper.ThrowNegative(nameof(initialSize), initialSize);
        }

        _data = initialSize == 0 ? [] : new byte[initialSize];
        _capacity = _data.Length;
    }

    /// <summary>As <see cref="Serializer(int)"/>; the buffer always grows, whatever <paramref name="autoResize"/> says.</summary>
    public Serializer(bool autoResize, int initialSize) : this(initialSize)
    {
        _ = autoResize;
    }

    private Serializer(byte[] adopted, int position)
    {
        _data = adopted;
        _capacity = adopted.Length;
        _position = position;
    }

    /// <summary>
    /// With <paramref name="copy"/>, a writer holding a copy of <paramref name="bytes"/>, positioned
    /// at its end to append; without, a writer that adopts the array itself at position 0, so
    /// writes overwrite it from the start until the first growth replaces it by a larger copy.
    /// </summary>
    public static Serializer FromBytes(byte[] bytes, bool copy)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return copy ? new Serializer((byte[])bytes.Clone(), bytes.Length) : new Serializer(bytes, 0);
    }

    /// <summary>A writer with a buffer of <c>bytes.Length</c> bytes holding <c>bytes[offset..offset+length)</c> at its start, positioned after them.</summary>
    public static Serializer FromBytes(byte[] bytes, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> source = bytes.AsSpan(offset, length);
        byte[] buffer = new byte[bytes.Length];
        source.CopyTo(buffer);
        return new Serializer(buffer, length);
    }

    /// <summary>A 64-byte writer holding <paramref name="value"/> written as text.</summary>
    public static Serializer FromString(string? value)
    {
        var writer = new Serializer();
        writer.Write(value);
        return writer;
    }

    /// <summary>The write position, which is also the number of bytes written.</summary>
    public int Position => _position;

    /// <summary>The buffer's length after construction or the last growth.</summary>
    public int Capacity => _capacity;

    /// <summary>The number of bytes written (the position).</summary>
    public int Length => _position;

    /// <summary>The whole buffer, as long as <see cref="Capacity"/>; only the first <see cref="Length"/> bytes are written data. Owned by the writer.</summary>
    public byte[] Data => _data;

    /// <summary>Moves the write position without any check; a later write at a negative position fails.</summary>
    public void SetPosition(int pos) => _position = pos;

    /// <summary>A new array of exactly <see cref="Length"/> bytes.</summary>
    public byte[] CopyData() => _data.AsSpan(0, _position).ToArray();

    /// <summary>Position 0; the buffer is kept for reuse.</summary>
    public void Reset() => _position = 0;

    /// <summary>Ensures a capacity of <paramref name="size"/> bytes, then position 0.</summary>
    public void Reset(int size)
    {
        ResizeIfNeed(size);
        _position = 0;
    }

    /// <summary>Ensures the buffer holds at least <paramref name="newSize"/> bytes, doubling its length until it does.</summary>
    public void ResizeIfNeed(int newSize)
    {
        if (_data.Length < newSize)
        {
            if (newSize > Array.MaxLength)
            {
                ThrowHelper.ThrowTooLarge(newSize);
            }

            GrowTo(newSize);
        }
    }

    /// <summary>Appends the bytes of <paramref name="data"/> with no count (null appends nothing).</summary>
    public void _Put(byte[]? data)
    {
        if (data is not null)
        {
            PutSpan(data);
        }
    }

    /// <summary>Appends <paramref name="length"/> bytes of <paramref name="data"/> from <paramref name="offset"/>, with no count.</summary>
    public void _Put(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        PutSpan(data.AsSpan(offset, length));
    }

    /// <summary>Appends raw bytes with no count (as <see cref="_Put(byte[])"/>).</summary>
    public void WriteBytes(byte[]? data) => _Put(data);

    /// <summary>1 byte: 1 for true, 0 for false.</summary>
    public void Write(bool value) => Reserve(1) = value ? (byte)1 : (byte)0;

    /// <summary>1 byte.</summary>
    public void Write(byte value) => Reserve(1) = value;

    /// <summary>1 byte, two's complement.</summary>
    public void Write(sbyte value) => Reserve(1) = (byte)value;

    /// <summary>2 bytes, little-endian.</summary>
    public void Write(short value) => Unsafe.WriteUnaligned(ref Reserve(2), Le(value));

    /// <summary>2 bytes, little-endian.</summary>
    public void Write(ushort value) => Unsafe.WriteUnaligned(ref Reserve(2), Le(value));

    /// <summary>2 bytes: one UTF-16 code unit, little-endian.</summary>
    public void Write(char value) => Unsafe.WriteUnaligned(ref Reserve(2), Le((ushort)value));

    /// <summary>4 bytes, little-endian.</summary>
    public void Write(int value) => Unsafe.WriteUnaligned(ref Reserve(4), Le(value));

    /// <summary>4 bytes, little-endian.</summary>
    public void Write(uint value) => Unsafe.WriteUnaligned(ref Reserve(4), Le(value));

    /// <summary>8 bytes, little-endian.</summary>
    public void Write(long value) => Unsafe.WriteUnaligned(ref Reserve(8), Le(value));

    /// <summary>8 bytes, little-endian.</summary>
    public void Write(ulong value) => Unsafe.WriteUnaligned(ref Reserve(8), Le(value));

    /// <summary>4 bytes: the IEEE 754 single bits, little-endian.</summary>
    public void Write(float value) => Unsafe.WriteUnaligned(ref Reserve(4), Le(BitConverter.SingleToInt32Bits(value)));

    /// <summary>8 bytes: the IEEE 754 double bits, little-endian.</summary>
    public void Write(double value) => Unsafe.WriteUnaligned(ref Reserve(8), Le(BitConverter.DoubleToInt64Bits(value)));

    /// <summary>Room for <paramref name="size"/> bytes at the position, which moves past them; the reference is to their first byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Reserve(int size)
    {
        int pos = _position;
        if ((ulong)(uint)pos + (uint)size > (uint)_data.Length)
        {
            GrowFor((uint)size);
        }

        _position = pos + size;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data), (nint)(uint)pos);
    }

    /// <summary>Ensures room for <paramref name="size"/> more bytes at the position; fails for a negative position or a size past the array limit.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowFor(long size)
    {
        if (_position < 0)
        {
            ThrowHelper.ThrowBadPosition(_position);
        }

        long needed = _position + size;
        if (needed > Array.MaxLength)
        {
            ThrowHelper.ThrowTooLarge(needed);
        }

        if (needed > _data.Length)
        {
            GrowTo((int)needed);
        }
    }

    private void GrowTo(int newSize)
    {
        // Doubling in 64 bits cannot overflow, and the cap keeps it from running past the array limit.
        long length = _data.Length == 0 ? newSize : _data.Length;
        while (length < newSize)
        {
            length *= 2;
        }

        if (length > Array.MaxLength)
        {
            length = Array.MaxLength;
        }

        byte[] grown = new byte[length];
        _data.AsSpan().CopyTo(grown);
        _data = grown;
        _capacity = grown.Length;
    }

    private void PutSpan(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0)
        {
            return;
        }

        bytes.CopyTo(MemoryMarshal.CreateSpan(ref Reserve(bytes.Length), bytes.Length));
    }
}
