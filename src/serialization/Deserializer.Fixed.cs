using System.Runtime.CompilerServices;
using Zezirevu.Math;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

public partial class Deserializer
{
    /// <summary>8 bytes: the raw value.</summary>
    public LFloat ReadLFloat() => new(true, ReadInt64());

    /// <summary>16 bytes: raw x, raw y.</summary>
    public LVector2 ReadLVector2()
    {
        ref byte src = ref Take(16);
        return new LVector2(true,
            Le(Unsafe.ReadUnaligned<long>(ref src)),
            Le(Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref src, 8))));
    }

    /// <summary>24 bytes: raw x, y, z.</summary>
    public LVector3 ReadLVector3()
    {
        ref byte src = ref Take(24);
        return new LVector3(true,
            Le(Unsafe.ReadUnaligned<long>(ref src)),
            Le(Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref src, 8))),
            Le(Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref src, 16))));
    }

    /// <summary>32 bytes: raw x, y, z, w.</summary>
    public LQuaternion ReadLQuaternion()
    {
        ref byte src = ref Take(32);
        return new LQuaternion(
            new LFloat(true, Le(Unsafe.ReadUnaligned<long>(ref src))),
            new LFloat(true, Le(Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref src, 8)))),
            new LFloat(true, Le(Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref src, 16)))),
            new LFloat(true, Le(Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref src, 24)))));
    }

    /// <summary>8 bytes: x, y as signed 32-bit.</summary>
    public LVector2Int ReadLVector2Int()
    {
        ref byte src = ref Take(8);
        return new LVector2Int(
            Le(Unsafe.ReadUnaligned<int>(ref src)),
            Le(Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref src, 4))));
    }

    /// <summary>12 bytes: x, y, z as signed 32-bit.</summary>
    public LVector3Int ReadLVector3Int()
    {
        ref byte src = ref Take(12);
        return new LVector3Int(
            Le(Unsafe.ReadUnaligned<int>(ref src)),
            Le(Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref src, 4))),
            Le(Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref src, 8))));
    }

    /// <summary>
    /// <see cref="LFloat"/> array: 16-bit count, then each raw value in 8 bytes; count 0 gives an
    /// empty array. The writer has no matching form: records write such arrays element by element.
    /// </summary>
    public LFloat[] ReadArray(LFloat[]? _)
    {
        int count = ReadUInt16();
        if (count == 0)
        {
            return [];
        }

        ref byte src = ref Take(count * 8);
        var result = new LFloat[count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = new LFloat(true, Le(Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref src, 8 * i))));
        }

        return result;
    }
}
