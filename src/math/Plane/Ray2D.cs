using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>A ray on the collision plane: origin and direction (not necessarily unit length).</summary>
public struct Ray2D
{
    /// <summary>Start point of the ray.</summary>
    public LVector2 origin;
    /// <summary>Direction as given; not normalised.</summary>
    public LVector2 direction;

    /// <summary>Both values stored as given; a zero direction is not rejected.</summary>
    public Ray2D(LVector2 origin, LVector2 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    /// <summary>Always 1, a constant (not virtual).</summary>
    public readonly int TypeId => 1;
}
