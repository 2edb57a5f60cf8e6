using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using Zezirevu.Math;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// The hash of one stage: every value goes in as its little-endian bytes (raw fixed point, never a
/// float or a string hash), so the result is the same on every machine and byte order. With a dump
/// writer each value is also written on a line of its own, in order, so that two dumps show the
/// first difference; without one the dump costs a null check.
/// </summary>
public sealed class StageHasher : IDisposable
{
    private readonly XxHash64 _hash = new();
    private readonly TextWriter? _dump;

    /// <summary>A hasher that writes every value to <paramref name="dump"/> too (owned and closed by it), or to nothing.</summary>
    public StageHasher(TextWriter? dump) => _dump = dump;

    /// <summary>Number of values hashed so far.</summary>
    public long Count { get; private set; }

    /// <summary>A label line in the dump only (not hashed): where the following values come from. Without a dump nothing is formatted.</summary>
    public void Mark(string what, long n)
    {
        _dump?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# {what} {n}"));
    }

    /// <summary>One 64-bit value.</summary>
    public void Add(long value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        _hash.Append(bytes);
        Count++;
        _dump?.WriteLine(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A 32-bit value, widened (declared so that an int never takes the fixed-point conversion).</summary>
    public void Add(int value) => Add((long)value);

    /// <summary>A flag as 0 or 1.</summary>
    public void Add(bool value) => Add(value ? 1L : 0L);

    /// <summary>The raw value.</summary>
    public void Add(LFloat value) => Add(value._val);

    /// <summary>The raw components x, y.</summary>
    public void Add(LVector2 value)
    {
        Add(value._x);
        Add(value._y);
    }

    /// <summary>The raw components x, y, z.</summary>
    public void Add(LVector3 value)
    {
        Add(value._x);
        Add(value._y);
        Add(value._z);
    }

    /// <summary>The raw components x, y, z, w.</summary>
    public void Add(LQuaternion value)
    {
        Add(value.x);
        Add(value.y);
        Add(value.z);
        Add(value.w);
    }

    /// <summary>The length, then the bytes themselves (one dump line in hex); null hashes as length -1.</summary>
    public void Add(ReadOnlySpan<byte> bytes, bool isNull = false)
    {
        Span<byte> length = stackalloc byte[sizeof(long)];
        BinaryPrimitives.WriteInt64LittleEndian(length, isNull ? -1 : bytes.Length);
        _hash.Append(length);
        _hash.Append(bytes);
        Count++;
        _dump?.WriteLine(isNull ? "null" : Convert.ToHexString(bytes));
    }

    /// <summary>The stage hash of everything added.</summary>
    public ulong Finish() => _hash.GetCurrentHashAsUInt64();

    /// <inheritdoc/>
    public void Dispose() => _dump?.Dispose();
}
