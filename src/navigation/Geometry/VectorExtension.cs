using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// Pure vector operations of the path finder. Products marked "truncated" are scalar products of their
/// own (each divided by 1,000,000 toward zero before summing), which is not always what the math types do.
/// </summary>
public static class VectorExtension
{
    /// <summary>vec + val, per component and wrapping, as the vector type adds.</summary>
    public static LVector3 Add(this LVector3 vec, LVector3 val) => vec + val;

    /// <summary>vec - val, per component and wrapping.</summary>
    public static LVector3 sub(this LVector3 vec, LVector3 val) => vec - val;

    /// <summary>vec * val with each component cut to 32 bits, as the vector type does.</summary>
    public static LVector3 scl(this LVector3 vec, LFloat val) => vec * val;

    /// <summary>Raw products summed in 64 bits, divided by 1,000,000 once (not per product), truncated toward zero.</summary>
    public static LFloat dot(this LVector3 vec, LVector3 val) => LVector3.Dot(vec, val);

    /// <summary>The two-vector dot against (x, y, z).</summary>
    public static LFloat dot(this LVector3 vec, LFloat x, LFloat y, LFloat z) => LVector3.Dot(vec, new LVector3(x, y, z));

    /// <summary>Cross product with every product truncated on its own.</summary>
    public static LVector3 cross(this LVector3 vec, LVector3 vector) => new LVector3(
        (vec.y * vector.z) - (vec.z * vector.y),
        (vec.z * vector.x) - (vec.x * vector.z),
        (vec.x * vector.y) - (vec.y * vector.x));

    /// <summary>The two-vector cross (each product truncated on its own) against (x, y, z).</summary>
    public static LVector3 cross(this LVector3 vec, LFloat x, LFloat y, LFloat z) => vec.cross(new LVector3(x, y, z));

    /// <summary>The normalised vector; zero stays zero.</summary>
    public static LVector3 nor(this LVector3 vec) => vec.normalized;

    /// <summary>Integer square root of the raw sum of squares, truncated; wraps once the length passes about 3037 units.</summary>
    public static LFloat len(this LVector3 vec) => vec.magnitude;

    /// <summary>Squared distance on the ground plane: heights (y) never count.</summary>
    public static LFloat dst2(this LVector3 vec, LVector3 p) => dst2(vec.x, vec.z, p.x, p.z);

    /// <summary>(x1 - x2)² + (z1 - z2)², each square truncated on its own; wraps once a difference passes about 3037 units.</summary>
    public static LFloat dst2(LFloat x1, LFloat z1, LFloat x2, LFloat z2)
    {
        LFloat dx = x1 - x2;
        LFloat dz = z1 - z2;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>vec + scalar * vector, each product truncated in 64 bits with no 32-bit cut.</summary>
    public static LVector3 mulAdd(this LVector3 vec, LVector3 vector, LFloat scalar) => new LVector3(
        vec.x + (scalar * vector.x),
        vec.y + (scalar * vector.y),
        vec.z + (scalar * vector.z));

    /// <summary>Returns <paramref name="val"/>; <paramref name="vec"/> is a copy and is not changed.</summary>
    public static LVector3 set(this LVector3 vec, LVector3 val) => val;

    /// <summary>Returns (x, y, z); <paramref name="vec"/> is a copy and is not changed.</summary>
    public static LVector3 set(this LVector3 vec, LFloat x, LFloat y, LFloat z) => new LVector3(x, y, z);

    /// <summary>The element at <paramref name="index"/>; a bad index fails as the list does.</summary>
    public static T get<T>(this List<T> list, int index) => list[index];

    /// <summary>The value for <paramref name="key"/>; a missing key fails as the dictionary does.</summary>
    public static TValue get<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key) where TKey : notnull
        => dictionary[key];
}
