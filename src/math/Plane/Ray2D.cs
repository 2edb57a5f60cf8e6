using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>A ray on the collision plane: origin and direction (not necessarily unit length).</summary>
public struct Ray2D
{
    public LVector2 origin;
    public LVector2 direction;

    public Ray2D(LVector2 origin, LVector2 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    public readonly int TypeId => 1;
}
