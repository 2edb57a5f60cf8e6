using System.Runtime.CompilerServices;
using Zezirevu.Math;
using static Zezirevu.Serialization.Endian;

namespace Zezirevu.Serialization;

// Fixed-point values travel as their raw integers, so every peer reads back exactly the bits it
// simulated with; no conversion through a float ever touches them.
public partial class Serializer
{
    /// <summary>8 bytes: the raw value (the number × 1,000,000), little-endian.</summary>
    public void Write(LFloat value) => Write(value._val);

    /// <summary>16 bytes: raw x, raw y.</summary>
    public void Write(LVector2 value)
    {
        ref byte dst = ref Reserve(16);
        Unsafe.WriteUnaligned(ref dst, Le(value._x));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 8), Le(value._y));
    }

    /// <summary>24 bytes: raw x, y, z.</summary>
    public void Write(LVector3 value)
    {
        ref byte dst = ref Reserve(24);
        Unsafe.WriteUnaligned(ref dst, Le(value._x));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 8), Le(value._y));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 16), Le(value._z));
    }

    /// <summary>32 bytes: raw x, y, z, w.</summary>
    public void Write(LQuaternion value)
    {
        ref byte dst = ref Reserve(32);
        Unsafe.WriteUnaligned(ref dst, Le(value.x._val));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 8), Le(value.y._val));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 16), Le(value.z._val));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 24), Le(value.w._val));
    }

    /// <summary>8 bytes: x, y as signed 32-bit.</summary>
    public void Write(LVector2Int value)
    {
        ref byte dst = ref Reserve(8);
        Unsafe.WriteUnaligned(ref dst, Le(value.m_X));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 4), Le(value.m_Y));
    }

    /// <summary>12 bytes: x, y, z as signed 32-bit.</summary>
    public void Write(LVector3Int value)
    {
        ref byte dst = ref Reserve(12);
        Unsafe.WriteUnaligned(ref dst, Le(value.x));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 4), Le(value.y));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 8), Le(value.z));
    }
}
