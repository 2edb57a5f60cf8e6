using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>A ray; its direction is normalised by the two-vector constructor only.</summary>
public class Ray
{
    public LVector3 origin;
    public LVector3 direction;

    public Ray()
    {
    }

    public Ray(LVector3 origin, LVector3 direction)
    {
        this.origin = origin;
        this.direction = direction.nor();
    }

    public Ray copy() => new Ray(origin, direction);

    /// <summary>origin + direction * distance; <paramref name="_out"/> is neither read nor changed.</summary>
    public LVector3 getEndPoint(LVector3 _out, LFloat distance) => origin + (direction * distance);

    /// <summary>Stores both vectors unchanged (no normalisation).</summary>
    public Ray set(LVector3 origin, LVector3 direction)
    {
        this.origin = origin;
        this.direction = direction;
        return this;
    }

    public Ray set(LFloat x, LFloat y, LFloat z, LFloat dx, LFloat dy, LFloat dz)
    {
        origin = new LVector3(x, y, z);
        direction = new LVector3(dx, dy, dz);
        return this;
    }

    public Ray set(Ray ray)
    {
        origin = ray.origin;
        direction = ray.direction;
        return this;
    }

    public string toString() => "ray [" + origin.ToString() + ":" + direction.ToString() + "]";

    public override string ToString() => toString();
}
