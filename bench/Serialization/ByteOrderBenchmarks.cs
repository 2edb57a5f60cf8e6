/*
 * Compares the byte helpers with hand-written loops for writing 64 and 32 bits and for reading 64,
 * 32 and 24 bits. Setup fills the values and the shared buffer, and throws if the checked helpers
 * and loops disagree, so no timing is taken on differing results. The read benchmarks consume the
 * buffer that setup filled, while the write benchmarks overwrite it from the same values.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Zezirevu.Serialization;

namespace Zezirevu.Bench.Serialization;

/// <summary>
/// The static byte helpers over 1,024 values each: their byte order comes from BinaryPrimitives,
/// and the baseline of each category is the byte-at-a-time loop they used before, kept here only
/// for the comparison. Goal: the same bytes (checked in setup) at the loop's speed or better.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ByteOrderBenchmarks
{
    private const int Count = 1024;
    /// <summary>
    /// Each value owns an 8-byte slot whatever the width under test, so value i starts at i * 8 and
    /// the narrower cases leave the rest of the slot alone.
    /// </summary>
    private readonly byte[] _buffer = new byte[Count * 8];
    private readonly long[] _values = new long[Count];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives each run the same values, which keeps results comparable.
        var random = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            _values[i] = random.NextInt64(long.MinValue, long.MaxValue);
        }

        // The loop writes to an array of its own, so the comparison below sets two independent
        // results side by side.
        var loop = new byte[_buffer.Length];
        for (int i = 0; i < Count; i++)
        {
            LoopWrite64(loop, i * 8, (ulong)_values[i]);
            FastBitConverter.GetBytes(_buffer, i * 8, _values[i]);
        }

        if (!loop.AsSpan().SequenceEqual(_buffer))
        {
            throw new InvalidOperationException("The helpers do not write the bytes the loop writes.");
        }

        for (int i = 0; i < Count; i++)
        {
            // LoopRead does not extend the sign, so the 4-byte case needs the cast to int: FF FF
            // FF FF reads as 4294967295 and becomes -1. The 3-byte case has no such cast, so FF FF
            // FF must come back as 16777215.
            if (FastBitConverter.ToInt64(_buffer, i * 8) != (long)LoopRead(_buffer, i * 8, 8)
                || ByteHelper.ToInt32(_buffer, i * 8) != (int)LoopRead(_buffer, i * 8, 4)
                || ByteHelper.CheckedFromBytes(_buffer, i * 8, 3) != (long)LoopRead(_buffer, i * 8, 3))
            {
                throw new InvalidOperationException("The helpers do not read what the loop reads.");
            }
        }
    }

    [BenchmarkCategory("write64"), Benchmark(Baseline = true)]
    public void Write64Loop()
    {
        for (int i = 0; i < Count; i++)
        {
            LoopWrite64(_buffer, i * 8, (ulong)_values[i]);
        }
    }

    [BenchmarkCategory("write64"), Benchmark]
    public void Write64FastBitConverter()
    {
        for (int i = 0; i < Count; i++)
        {
            FastBitConverter.GetBytes(_buffer, i * 8, _values[i]);
        }
    }

    [BenchmarkCategory("write32"), Benchmark(Baseline = true)]
    public void Write32Loop()
    {
        for (int i = 0; i < Count; i++)
        {
            // The cast keeps the low 32 bits of the value, the same input the helper gets in the
            // paired benchmark.
            LoopWrite32(_buffer, i * 8, (int)_values[i]);
        }
    }

    [BenchmarkCategory("write32"), Benchmark]
    public void Write32ByteHelper()
    {
        for (int i = 0; i < Count; i++)
        {
            ByteHelper.CopyBytes((int)_values[i], _buffer, i * 8);
        }
    }

    [BenchmarkCategory("read64"), Benchmark(Baseline = true)]
    public long Read64Loop()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            // Summing and returning the result keeps the reads from being optimized away.
            sum += (long)LoopRead(_buffer, i * 8, 8);
        }

        return sum;
    }

    [BenchmarkCategory("read64"), Benchmark]
    public long Read64FastBitConverter()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += FastBitConverter.ToInt64(_buffer, i * 8);
        }

        return sum;
    }

    [BenchmarkCategory("read32"), Benchmark(Baseline = true)]
    public long Read32Loop()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            // This baseline uses the reader that checks its arguments, so its time includes the
            // null and range tests. The cast restores the sign of a 4-byte value.
            sum += (int)LoopReadChecked(_buffer, i * 8, 4);
        }

        return sum;
    }

    [BenchmarkCategory("read32"), Benchmark]
    public long Read32ByteHelper()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += ByteHelper.ToInt32(_buffer, i * 8);
        }

        return sum;
    }

    [BenchmarkCategory("read3"), Benchmark(Baseline = true)]
    public long Read3Loop()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += LoopReadChecked(_buffer, i * 8, 3);
        }

        return sum;
    }

    [BenchmarkCategory("read3"), Benchmark]
    public long Read3ByteHelper()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += ByteHelper.CheckedFromBytes(_buffer, i * 8, 3);
        }

        return sum;
    }

    // The forms the helpers had before: one byte at a time, shifted into place. Like the library's
    // methods they are not inlined into the loops above, so both sides pay one call per value.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoopWrite64(byte[] buffer, int offset, ulong data)
    {
        // Slicing first means a buffer with fewer than 8 bytes left throws before anything is
        // written.
        Span<byte> dst = buffer.AsSpan(offset, 8);
        for (int k = 0; k < 8; k++)
        {
            // Lowest byte first: 0x0102 is stored as 02 01 followed by six zeros.
            dst[k] = (byte)(data >> (8 * k));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoopWrite32(byte[] buffer, int index, long value)
    {
        for (int i = 0; i < 4; i++)
        {
            // Takes the low byte, then shifts the next one down; -2 is stored as FE FF FF FF.
            buffer[index + i] = unchecked((byte)value);
            value >>= 8;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ulong LoopRead(byte[] buffer, int offset, int count)
    {
        ReadOnlySpan<byte> src = buffer.AsSpan(offset, count);
        ulong result = 0;
        for (int k = 0; k < src.Length; k++)
        {
            // Byte k lands at bit 8 * k, so 34 12 gives 0x1234. The count must not exceed 8, as a
            // ulong shift uses only the low six bits of its distance and a ninth byte would land
            // on the first.
            result |= (ulong)src[k] << (8 * k);
        }

        return result;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long LoopReadChecked(byte[] buffer, int startIndex, int bytesToConvert)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // The last valid start is the length minus the count: with 8192 bytes and a count of 3,
        // 8189 passes and 8190 throws. Subtracting as long keeps the difference from overflowing.
        if (startIndex < 0 || startIndex > (long)buffer.Length - bytesToConvert)
        {
            throw new ArgumentOutOfRangeException(nameof(startIndex));
        }

        long result = 0;
        for (int k = 0; k < bytesToConvert; k++)
        {
            // Widening to long before the shift matters, since an int shift would wrap from the
            // fifth byte on and turn a high fourth byte negative.
            result |= (long)buffer[startIndex + k] << (8 * k);
        }

        return result;
    }
}
