using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>
/// Between the simulation's 3D vectors and the collision plane: a 2D point (x, y) is the world
/// point (x, z), with the height kept beside it.
/// </summary>
public static class LRectExt
{
    /// <summary>The world point (x, z) on the collision plane; the height y is dropped.</summary>
    public static LVector2 ToLVector2XZ(this LVector3 vec) => new(vec.x, vec.z);

    /// <summary>Back to the world: (vec.x, y, vec.y) with y whole units.</summary>
    public static LVector3 ToLVector3(this LVector2 vec, int y) => new(vec.x, LMathExtension.ToLFloat(y), vec.y);

    /// <summary>Back to the world: (vec.x, y, vec.y).</summary>
    public static LVector3 ToLVector3XZ(this LVector2 vec, LFloat y) => new(vec.x, y, vec.y);
}
