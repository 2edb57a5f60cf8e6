using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>
/// Authoring record of a one-part collider: a circle when <see cref="radius"/> is above 0, else an
/// oriented box of half extents <see cref="size"/> turned to <see cref="deg"/> (clockwise from +y).
/// </summary>
[Serializable]
public class ColliderData : IBaseComponent
{
    /// <summary>Height of the part above the collider's own height.</summary>
    public LFloat y;

    /// <summary>Offset of the part from the collider's position.</summary>
    public LVector2 pos;

    /// <summary>Vertical extent, copied to the shape.</summary>
    public LFloat high;

    /// <summary>Above 0: the collider is a circle of this radius.</summary>
    public LFloat radius;

    /// <summary>Half extents of the box (when not a circle).</summary>
    public LVector2 size;

    /// <summary>Kept with the record; the world does not read it.</summary>
    public LVector2 up;

    /// <summary>Heading of the box in degrees clockwise from +y.</summary>
    public LFloat deg;

    /// <summary>True when the record describes a circle.</summary>
    public bool IsCircle() => radius > LFloat.zero;
}
