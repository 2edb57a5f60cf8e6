using System.Runtime.CompilerServices;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

public partial class Deserializer
{
    public byte PeekByte() => At(_position, 1);

    public sbyte PeekSByte() => (sbyte)At(_position, 1);

    public bool PeekBool() => At(_position, 1) != 0;

    public char PeekChar() => (char)Le(Unsafe.ReadUnaligned<ushort>(ref At(_position, 2)));

    public ushort PeekUShort() => Le(Unsafe.ReadUnaligned<ushort>(ref At(_position, 2)));

    public short PeekShort() => Le(Unsafe.ReadUnaligned<short>(ref At(_position, 2)));

    public int PeekInt() => Le(Unsafe.ReadUnaligned<int>(ref At(_position, 4)));

    public uint PeekUInt() => Le(Unsafe.ReadUnaligned<uint>(ref At(_position, 4)));

    public long PeekLong() => Le(Unsafe.ReadUnaligned<long>(ref At(_position, 8)));

    public ulong PeekULong() => Le(Unsafe.ReadUnaligned<ulong>(ref At(_position, 8)));

    public float PeekFloat() => BitConverter.Int32BitsToSingle(PeekInt());

    public double PeekDouble() => BitConverter.Int64BitsToDouble(PeekLong());
}
