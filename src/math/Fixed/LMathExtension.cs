using System.Numerics;
using Zezirevu.Platform;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Math;

/// <summary>
/// The bridge between the fixed-point types and the engine's float and integer types, used where
/// values cross between simulation and view. A float becomes fixed point by x 1,000,000 in single
/// precision, truncated toward zero; fixed point becomes a float as the raw value in single
/// precision times <see cref="LFloat.PrecisionFactor"/>. Integer vectors convert exactly.
/// </summary>
public static class LMathExtension
{
    private static float F(long raw) => raw * LFloat.PrecisionFactor;

    /// <summary>
    /// Times 1,000,000 rounded to single precision, truncated toward zero; NaN gives 0 and
    /// out-of-range values saturate. A value crossing from the view must be the same float on every peer to give the same result.
    /// </summary>
    public static LFloat ToLFloat(this float v) => (LFloat)v;

    /// <summary>Whole units, exact.</summary>
    public static LFloat ToLFloat(this int v) => new(v);

    /// <summary>Whole units; wraps for |v| above about 9.2e12.</summary>
    public static LFloat ToLFloat(this long v) => new(v);

    /// <summary>Each component by the float rule (product rounded to single precision, truncated). A value crossing from the view must be the same float on every peer to give the same result.</summary>
    public static LVector2 ToLVector2(this Vector2 vec) => new(ToLFloat(vec.X), ToLFloat(vec.Y));

    /// <summary>Each component by the float rule (product rounded to single precision, truncated). A value crossing from the view must be the same float on every peer to give the same result.</summary>
    public static LVector3 ToLVector3(this Vector3 vec) => new(ToLFloat(vec.X), ToLFloat(vec.Y), ToLFloat(vec.Z));

    /// <summary>(X, Z) by the float rule; Y is dropped. A value crossing from the view must be the same float on every peer to give the same result.</summary>
    public static LVector2 ToLVector2XZ(this Vector3 vec) => new(ToLFloat(vec.X), ToLFloat(vec.Z));

    /// <summary>Whole units, exact.</summary>
    public static LVector2 ToLVector2(this Vector2Int vec) => new(vec.x, (long)vec.y);

    /// <summary>Whole units, exact.</summary>
    public static LVector3 ToLVector3(this Vector3Int vec) => new(vec.x, vec.y, (long)vec.z);

    /// <summary>Exact component copy.</summary>
    public static LVector2Int ToLVector2Int(this Vector2Int vec) => new(vec.x, vec.y);

    /// <summary>Exact component copy.</summary>
    public static LVector3Int ToLVector3Int(this Vector3Int vec) => new(vec.x, vec.y, vec.z);

    /// <summary>Exact component copy.</summary>
    public static Vector2Int ToVector2Int(this LVector2Int vec) => new(vec.x, vec.y);

    /// <summary>Exact component copy.</summary>
    public static Vector3Int ToVector3Int(this LVector3Int vec) => new(vec.x, vec.y, vec.z);

    /// <summary>Whole units, exact.</summary>
    public static LVector2 ToLVector2(this LVector2Int vec) => new(vec.x, (long)vec.y);

    /// <summary>Whole units, exact.</summary>
    public static LVector3 ToLVector3(this LVector3Int vec) => new(vec.x, vec.y, (long)vec.z);

    /// <summary>Whole units truncated toward zero, low 32 bits.</summary>
    public static LVector2Int ToLVector2Int(this LVector2 vec) =>
        new(unchecked((int)(vec._x / LFloat.Precision)), unchecked((int)(vec._y / LFloat.Precision)));

    /// <summary>Whole units truncated toward zero, low 32 bits.</summary>
    public static LVector3Int ToLVector3Int(this LVector3 vec) =>
        new(unchecked((int)(vec._x / LFloat.Precision)), unchecked((int)(vec._y / LFloat.Precision)), unchecked((int)(vec._z / LFloat.Precision)));

    /// <summary>The floor of each component.</summary>
    public static LVector2Int Floor(this LVector2 vec) => new(LMath.FloorRaw(vec._x), LMath.FloorRaw(vec._y));

    /// <summary>The floor of each component.</summary>
    public static LVector3Int Floor(this LVector3 vec) => new(LMath.FloorRaw(vec._x), LMath.FloorRaw(vec._y), LMath.FloorRaw(vec._z));

    /// <summary>Keeps the fraction (unlike the implicit conversion to the 2D float vector).</summary>
    public static Vector2 ToVector2(this LVector2 vec) => new(F(vec._x), F(vec._y));

    /// <summary>(x, y, 0), each raw value times <see cref="LFloat.PrecisionFactor"/> in single precision.</summary>
    public static Vector3 ToVector3(this LVector2 vec) => new(F(vec._x), F(vec._y), 0f);

    /// <summary>(vec.x, y, vec.y): the 2D vector on the ground plane at height y, in single precision.</summary>
    public static Vector3 ToVector3XZ(this LVector2 vec, LFloat y) => new(F(vec._x), F(y._val), F(vec._y));

    /// <summary>(vec.x, 0, vec.y): the 2D vector on the ground plane, in single precision.</summary>
    public static Vector3 ToVector3XZ(this LVector2 vec) => new(F(vec._x), 0f, F(vec._y));

    /// <summary>Each raw value times <see cref="LFloat.PrecisionFactor"/> in single precision.</summary>
    public static Vector3 ToVector3(this LVector3 vec) => new(F(vec._x), F(vec._y), F(vec._z));

    /// <summary>A new array, one converted element per input; the input is not kept.</summary>
    public static Vector3[] ToVector3(this LVector3[] vecs)
    {
        var result = new Vector3[vecs.Length];
        for (int i = 0; i < vecs.Length; i++)
        {
            result[i] = vecs[i].ToVector3();
        }

        return result;
    }

    /// <summary>Perpendicular turned a quarter clockwise: (y, -x), exact.</summary>
    public static LVector2 RightVec(this LVector2 vec) => new(true, vec._y, unchecked(-vec._x));

    /// <summary>Perpendicular turned a quarter counter-clockwise: (-y, x), exact.</summary>
    public static LVector2 LeftVec(this LVector2 vec) => new(true, unchecked(-vec._y), vec._x);

    /// <summary>Reversed: (-x, -y); the most negative raw value stays itself.</summary>
    public static LVector2 BackVec(this LVector2 vec) => new(true, unchecked(-vec._x), unchecked(-vec._y));

    /// <summary>Same as <see cref="LMath.Abs(LFloat)"/>: the most negative value stays itself.</summary>
    public static LFloat Abs(this LFloat val) => LMath.Abs(val);

    /// <summary>Each component by the float rule; not normalised. A value crossing from the view must be the same float on every peer to give the same result.</summary>
    public static LQuaternion ToLQuaternion(this Quaternion q) => new(ToLFloat(q.X), ToLFloat(q.Y), ToLFloat(q.Z), ToLFloat(q.W));

    /// <summary>Each raw component times <see cref="LFloat.PrecisionFactor"/> in single precision.</summary>
    public static Quaternion ToQuaternion(this LQuaternion q) => new(F(q.x._val), F(q.y._val), F(q.z._val), F(q.w._val));

    /// <summary>The engine rectangle at the same position and size, as floats.</summary>
    public static Rect ToRect(this LRect rect) => new(rect.position.ToVector2(), rect.size.ToVector2());

    /// <summary>The heading of a direction in degrees clockwise from +y (see <see cref="Collision2D.HeadingMath.ToDeg"/>).</summary>
    public static LFloat ToDeg(this LVector2 vec) => Collision2D.HeadingMath.ToDeg(vec);
}
