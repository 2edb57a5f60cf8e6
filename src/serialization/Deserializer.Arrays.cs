using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zezirevu.Serialization;

// Every count read here is checked against the bytes left in the array before anything is
// allocated for it, so a hostile count cannot make the reader allocate more than the input holds.
public partial class Deserializer
{
    /// <summary>Byte blob: 16-bit count, then the bytes; count 0 gives null.</summary>
    public byte[]? ReadBytes() => ReadBlob(ReadUInt16());

    /// <summary>Byte blob, as <see cref="ReadBytes()"/>; the argument only selects the form.</summary>
    public byte[]? ReadArray(byte[]? _) => ReadBlob(ReadUInt16());

    /// <summary>Short blob: one count byte, then the bytes; count 0 gives null.</summary>
    public byte[]? ReadBytes_255() => ReadBlob(ReadByte());

    /// <summary>Bool array: 16-bit count, then one byte per element, any nonzero byte true; count 0 gives an empty array.</summary>
    public bool[] ReadArray(bool[]? _)
    {
        int count = ReadUInt16();
        if (count == 0)
        {
            return [];
        }

        ReadOnlySpan<byte> bytes = MemoryMarshal.CreateReadOnlySpan(ref Take(count), count);
        bool[] result = new bool[count];
        for (int i = 0; i < result.Length; i++)
        {
            // Element by element, so that a byte such as 02 becomes a canonical true.
            result[i] = bytes[i] != 0;
        }

        return result;
    }

    /// <summary>16-bit count, then little-endian elements; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public short[] ReadArray(short[]? _) => ReadBlock<short>();

    /// <summary>16-bit count, then little-endian elements; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public ushort[] ReadArray(ushort[]? _) => ReadBlock<ushort>();

    /// <summary>16-bit count, then little-endian elements; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public int[] ReadArray(int[]? _) => ReadBlock<int>();

    /// <summary>16-bit count, then little-endian elements; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public uint[] ReadArray(uint[]? _) => ReadBlock<uint>();

    /// <summary>16-bit count, then little-endian elements; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public long[] ReadArray(long[]? _) => ReadBlock<long>();

    /// <summary>16-bit count, then little-endian elements; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public ulong[] ReadArray(ulong[]? _) => ReadBlock<ulong>();

    /// <summary>16-bit count, then IEEE 754 single bits, little-endian; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public float[] ReadArray(float[]? _) => ReadBlock<float>();

    /// <summary>16-bit count, then IEEE 754 double bits, little-endian; count 0 gives an empty array (never null). The argument only selects the form.</summary>
    public double[] ReadArray(double[]? _) => ReadBlock<double>();

    /// <summary>Nested record: the null flag, then, when present, a new T filled by its <c>Deserialize</c>. The argument only names the type.</summary>
    public T? ReadRef<T>(T? _) where T : BaseFormater, new()
    {
        if (ReadByte() != 0)
        {
            return null;
        }

        var value = new T();
        value.Deserialize(this);
        return value;
    }

    /// <summary>Record array: 16-bit count, then per element the null flag and its fields; count 0 gives null. Always creates the declared type T.</summary>
    public T[]? ReadArray<T>(T[]? _) where T : BaseFormater?, new()
    {
        int count = ReadUInt16();
        if (count == 0)
        {
            return null;
        }

        // Each element takes at least its null-flag byte.
        EnsureInArray(count);
        var result = new T[count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = ReadElement<T>();
        }

        return result;
    }

    /// <summary>Record list: as the record array; count 0 gives null.</summary>
    public List<T>? ReadList<T>(List<T>? _) where T : BaseFormater?, new()
    {
        int count = ReadUInt16();
        if (count == 0)
        {
            return null;
        }

        EnsureInArray(count);
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            result.Add(ReadElement<T>());
        }

        return result;
    }

    // An element type may be annotated either way; a null entry on the wire is stored as null.
    private T ReadElement<T>() where T : BaseFormater?, new()
    {
        if (ReadByte() != 0)
        {
            return default!;
        }

        var value = new T();
        value!.Deserialize(this);
        return value;
    }

    private byte[]? ReadBlob(int count) =>
        count == 0 ? null : MemoryMarshal.CreateReadOnlySpan(ref Take(count), count).ToArray();

    private T[] ReadBlock<T>() where T : unmanaged
    {
        int count = ReadUInt16();
        if (count == 0)
        {
            return [];
        }

        int size = Unsafe.SizeOf<T>();
        ReadOnlySpan<byte> bytes = MemoryMarshal.CreateReadOnlySpan(ref Take(count * size), count * size);
        T[] result = new T[count];
        if (BitConverter.IsLittleEndian)
        {
            bytes.CopyTo(MemoryMarshal.AsBytes(result.AsSpan()));
        }
        else
        {
            ReadElementsBigEndianHost(bytes, result);
        }

        return result;
    }

    private static void ReadElementsBigEndianHost<T>(ReadOnlySpan<byte> bytes, T[] result) where T : unmanaged
    {
        byte[] scratch = bytes.ToArray();
        int size = Unsafe.SizeOf<T>();
        for (int i = 0; i < result.Length; i++)
        {
            int at = i * size;
            object value = Type.GetTypeCode(typeof(T)) switch
            {
                TypeCode.Int16 => FastBitConverter.ToInt16(scratch, at),
                TypeCode.UInt16 => FastBitConverter.ToUInt16(scratch, at),
                TypeCode.Int32 => FastBitConverter.ToInt32(scratch, at),
                TypeCode.UInt32 => FastBitConverter.ToUInt32(scratch, at),
                TypeCode.Int64 => FastBitConverter.ToInt64(scratch, at),
                TypeCode.UInt64 => FastBitConverter.ToUInt64(scratch, at),
                TypeCode.Single => FastBitConverter.ToSingle(scratch, at),
                TypeCode.Double => FastBitConverter.ToDouble(scratch, at),
                _ => throw new NotSupportedException(typeof(T).Name),
            };
            result[i] = (T)value;
        }
    }
}
