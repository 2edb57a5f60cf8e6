using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>A ray; its direction is normalised by the two-vector constructor only.</summary>
public class Ray
{
    /// <summary>Start point, raw fixed point.</summary>
    public LVector3 origin;
    /// <summary>Unit length only when set by the two-vector constructor (or <see cref="copy"/>); the set forms keep what they are given.</summary>
    public LVector3 direction;

    /// <summary>Zero origin and zero direction.</summary>
    public Ray()
    {
    }

    /// <summary>Keeps the origin and normalises the direction; a zero direction stays zero.</summary>
    public Ray(LVector3 origin, LVector3 direction)
    {
        this.origin = origin;
        this.direction = direction.nor();
    }

    /// <summary>A new ray with this origin and this direction normalised: a direction stored un-normalised by a set form comes back unit length.</summary>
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

    /// <summary>Stores origin and direction as given (no normalisation); returns this ray.</summary>
    public Ray set(LFloat x, LFloat y, LFloat z, LFloat dx, LFloat dy, LFloat dz)
    {
        origin = new LVector3(x, y, z);
        direction = new LVector3(dx, dy, dz);
        return this;
    }

    /// <summary>Copies both vectors unchanged; returns this ray.</summary>
    public Ray set(Ray ray)
    {
        origin = ray.origin;
        direction = ray.direction;
        return this;
    }

    /// <summary>"ray [origin:direction]" from the vectors' text forms.</summary>
    public string toString() => "ray [" + origin.ToString() + ":" + direction.ToString() + "]";

    /// <inheritdoc />
    public override string ToString() => toString();
}
