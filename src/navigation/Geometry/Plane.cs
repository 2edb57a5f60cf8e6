using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>Side of a point relative to a <see cref="Plane"/>; exact, with no tolerance.</summary>
public enum PlaneSide
{
    OnPlane = 0,
    Back = 1,
    Front = 2,
}

/// <summary>
/// A plane: the points p with Dot(normal, p) + d = 0. The normal is unit length (to fixed-point precision)
/// when made from three points or by a normalising constructor; the <c>set</c> forms taking a normal store
/// it as given.
/// </summary>
public class Plane
{
    public LVector3 normal;
    public LFloat d;

    public Plane()
    {
    }

    /// <summary>Normalises <paramref name="normal"/>; keeps <paramref name="d"/>.</summary>
    public Plane(LVector3 normal, LFloat d)
    {
        this.normal = normal.nor();
        this.d = d;
    }

    /// <summary>The plane through <paramref name="point"/> with the normalised <paramref name="normal"/>.</summary>
    public Plane(LVector3 normal, LVector3 point)
    {
        this.normal = normal.nor();
        d = -LVector3.Dot(this.normal, point);
    }

    public Plane(LVector3 point1, LVector3 point2, LVector3 point3)
    {
        set(point1, point2, point3);
    }

    /// <summary>The plane through three points; collinear points give a zero normal and d = 0.</summary>
    public void set(LVector3 point1, LVector3 point2, LVector3 point3)
    {
        normal = (point1 - point2).cross(point2 - point3).nor();
        d = -LVector3.Dot(point1, normal);
    }

    /// <summary>The plane through <paramref name="point"/>; the normal is stored as given, not normalised.</summary>
    public void set(LVector3 point, LVector3 normal)
    {
        this.normal = normal;
        d = -LVector3.Dot(point, normal);
    }

    public void set(LFloat pointX, LFloat pointY, LFloat pointZ, LFloat norX, LFloat norY, LFloat norZ)
    {
        normal = new LVector3(norX, norY, norZ);
        d = -((pointX * norX) + (pointY * norY) + (pointZ * norZ));
    }

    public void set(Plane plane)
    {
        normal = plane.normal;
        d = plane.d;
    }

    /// <summary>Signed distance Dot(normal, point) + d (a true distance only for a unit normal).</summary>
    public LFloat distance(LVector3 point) => LVector3.Dot(normal, point) + d;

    public PlaneSide testPoint(LVector3 point)
    {
        long dist = (LVector3.Dot(normal, point) + d)._val;
        return dist == 0 ? PlaneSide.OnPlane : dist < 0 ? PlaneSide.Back : PlaneSide.Front;
    }

    public PlaneSide testPoint(LFloat x, LFloat y, LFloat z) => testPoint(new LVector3(x, y, z));

    public bool isFrontFacing(LVector3 direction) => LVector3.Dot(normal, direction) <= LFloat.zero;

    public LVector3 getNormal() => normal;

    public LFloat getD() => d;

    public override string ToString() => normal.ToString() + ", " + d.ToString();
}
