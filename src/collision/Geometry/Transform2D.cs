using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>By-value pose handed to the pair tests: position on the plane, height, heading in degrees clockwise from +y.</summary>
public struct Transform2D
{
    /// <summary>Position on the ground plane (its y is the world z).</summary>
    public LVector2 pos;

    /// <summary>Height above the ground plane.</summary>
    public LFloat y;

    /// <summary>Heading in degrees, clockwise from +y.</summary>
    public LFloat deg;

    /// <summary>The given position, height and heading.</summary>
    public Transform2D(LVector2 pos, LFloat y, LFloat deg)
    {
        this.pos = pos;
        this.y = y;
        this.deg = deg;
    }

    /// <summary>The 3D position (pos.x, y, pos.y); setting stores pos = (x, z) and y = y.</summary>
    public LVector3 Pos3
    {
        readonly get => new(pos.x, y, pos.y);
        set
        {
            pos = new LVector2(value.x, value.z);
            y = value.y;
        }
    }
}
