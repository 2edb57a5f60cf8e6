using System.Runtime.CompilerServices;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

public partial class Deserializer
{
    /// <summary>The byte at the position, which stays; checks the array's end only, not the logical end.</summary>
    public byte PeekByte() => At(_position, 1);

    /// <summary>The byte at the position as signed; the position stays.</summary>
    public sbyte PeekSByte() => (sbyte)At(_position, 1);

    /// <summary>True for any nonzero byte; the position stays.</summary>
    public bool PeekBool() => At(_position, 1) != 0;

    /// <summary>A UTF-16 code unit, little-endian; the position stays.</summary>
    public char PeekChar() => (char)Le(Unsafe.ReadUnaligned<ushort>(ref At(_position, 2)));

    /// <summary>Little-endian; the position stays.</summary>
    public ushort PeekUShort() => Le(Unsafe.ReadUnaligned<ushort>(ref At(_position, 2)));

    /// <summary>Little-endian; the position stays.</summary>
    public short PeekShort() => Le(Unsafe.ReadUnaligned<short>(ref At(_position, 2)));

    /// <summary>Little-endian; the position stays.</summary>
    public int PeekInt() => Le(Unsafe.ReadUnaligned<int>(ref At(_position, 4)));

    /// <summary>Little-endian; the position stays.</summary>
    public uint PeekUInt() => Le(Unsafe.ReadUnaligned<uint>(ref At(_position, 4)));

    /// <summary>Little-endian; the position stays.</summary>
    public long PeekLong() => Le(Unsafe.ReadUnaligned<long>(ref At(_position, 8)));

    /// <summary>Little-endian; the position stays.</summary>
    public ulong PeekULong() => Le(Unsafe.ReadUnaligned<ulong>(ref At(_position, 8)));

    /// <summary>IEEE 754 single bits, little-endian, NaN payloads kept; the position stays.</summary>
    public float PeekFloat() => BitConverter.Int32BitsToSingle(PeekInt());

    /// <summary>IEEE 754 double bits, little-endian, NaN payloads kept; the position stays.</summary>
    public double PeekDouble() => BitConverter.Int64BitsToDouble(PeekLong());
}
