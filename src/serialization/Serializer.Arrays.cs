using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

public partial class Serializer
{
    /// <summary>Byte blob: 16-bit count, then the bytes; null and empty both write the count 0. At most 65,535 bytes.</summary>
    public void Write(byte[]? value)
    {
        int count = CheckedCount(value?.Length ?? 0, nameof(value));
        ref byte dst = ref Reserve(2 + count);
        Unsafe.WriteUnaligned(ref dst, Le((ushort)count));
        if (count != 0)
        {
            value.AsSpan().CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.Add(ref dst, 2), count));
        }
    }

    /// <summary>Short blob: one count byte, then the bytes; null and empty both write 0. At most 255 bytes.</summary>
    public void WriteBytes_255(byte[]? value)
    {
        int count = value?.Length ?? 0;
        if (count > byte.MaxValue)
        {
            throw new ArgumentOutOfRangeException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Input Cmd len should less then {0}", byte.MaxValue));
        }

        ref byte dst = ref Reserve(1 + count);
        dst = (byte)count;
        if (count != 0)
        {
            value.AsSpan().CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.Add(ref dst, 1), count));
        }
    }

    /// <summary>16-bit count, then one byte per element (1 or 0); null and empty both write the count 0.</summary>
    public void Write(bool[]? value)
    {
        int count = CheckedCount(value?.Length ?? 0, nameof(value));
        ref byte dst = ref Reserve(2 + count);
        Unsafe.WriteUnaligned(ref dst, Le((ushort)count));
        for (int i = 0; i < count; i++)
        {
            // One canonical byte per element, whatever bits a bool holds in memory.
            Unsafe.Add(ref dst, 2 + i) = value![i] ? (byte)1 : (byte)0;
        }
    }

    /// <summary>16-bit count, then each element in 2 bytes; null and empty both write the count 0.</summary>
    public void Write(short[]? value) => WriteBlock<short>(value);

    /// <summary>16-bit count, then each element in 2 bytes; null and empty both write the count 0.</summary>
    public void Write(ushort[]? value) => WriteBlock<ushort>(value);

    /// <summary>16-bit count, then each element in 4 bytes; null and empty both write the count 0.</summary>
    public void Write(int[]? value) => WriteBlock<int>(value);

    /// <summary>16-bit count, then each element in 4 bytes; null and empty both write the count 0.</summary>
    public void Write(uint[]? value) => WriteBlock<uint>(value);

    /// <summary>16-bit count, then each element in 8 bytes; null and empty both write the count 0.</summary>
    public void Write(long[]? value) => WriteBlock<long>(value);

    /// <summary>16-bit count, then each element in 8 bytes; null and empty both write the count 0.</summary>
    public void Write(ulong[]? value) => WriteBlock<ulong>(value);

    /// <summary>16-bit count, then each element as IEEE 754 single bits; null and empty both write the count 0.</summary>
    public void Write(float[]? value) => WriteBlock<float>(value);

    /// <summary>16-bit count, then each element as IEEE 754 double bits; null and empty both write the count 0.</summary>
    public void Write(double[]? value) => WriteBlock<double>(value);

    /// <summary>16-bit count, then each element as text; null and empty both write the count 0.</summary>
    public void Write(string?[]? value)
    {
        int count = CheckedCount(value?.Length ?? 0, nameof(value));
        Write((ushort)count);
        for (int i = 0; i < count; i++)
        {
            Write(value![i]);
        }
    }

    /// <summary>Nested record: the null flag (1 null, 0 present), then the record's own fields.</summary>
    public void Write(BaseFormater? value)
    {
        if (value is null)
        {
            Write((byte)1);
            return;
        }

        Write((byte)0);
        value.Serialize(this);
    }

    /// <summary>Record array: 16-bit count, then per element the null flag and its fields; null and empty both write the count 0.</summary>
    public void Write<T>(T[]? value) where T : BaseFormater?
    {
        int count = CheckedCount(value?.Length ?? 0, nameof(value));
        Write((ushort)count);
        for (int i = 0; i < count; i++)
        {
            Write(value![i]);
        }
    }

    /// <summary>Record list: exactly as the record array.</summary>
    public void Write<T>(List<T>? value) where T : BaseFormater?
    {
        int count = CheckedCount(value?.Count ?? 0, nameof(value));
        Write((ushort)count);
        for (int i = 0; i < count; i++)
        {
            Write(value![i]);
        }
    }

    private void WriteBlock<T>(T[]? value) where T : unmanaged
    {
        int count = CheckedCount(value?.Length ?? 0, nameof(value));
        int size = Unsafe.SizeOf<T>();
        ref byte dst = ref Reserve(2 + (count * size));
        Unsafe.WriteUnaligned(ref dst, Le((ushort)count));
        if (count == 0)
        {
            return;
        }

        Span<byte> body = MemoryMarshal.CreateSpan(ref Unsafe.Add(ref dst, 2), count * size);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(value.AsSpan()).CopyTo(body);
        }
        else
        {
            WriteElementsBigEndianHost(value!, body);
        }
    }

    private static void WriteElementsBigEndianHost<T>(T[] value, Span<byte> body) where T : unmanaged
    {
        byte[] scratch = new byte[Unsafe.SizeOf<T>()];
        for (int i = 0; i < value.Length; i++)
        {
            switch (value[i])
            {
                case short v: FastBitConverter.GetBytes(scratch, 0, v); break;
                case ushort v: FastBitConverter.GetBytes(scratch, 0, v); break;
                case int v: FastBitConverter.GetBytes(scratch, 0, v); break;
                case uint v: FastBitConverter.GetBytes(scratch, 0, v); break;
                case long v: FastBitConverter.GetBytes(scratch, 0, v); break;
                case ulong v: FastBitConverter.GetBytes(scratch, 0, v); break;
                case float v: FastBitConverter.GetBytes(scratch, 0, v); break;
                case double v: FastBitConverter.GetBytes(scratch, 0, v); break;
                default: throw new NotSupportedException(typeof(T).Name);
            }

            scratch.CopyTo(body[(i * scratch.Length)..]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CheckedCount(int count, string paramName)
    {
        if (count > ThrowHelper.MaxCount)
        {
            ThrowHelper.ThrowCountTooLarge(paramName, count, ThrowHelper.MaxCount);
        }

        return count;
    }
}
