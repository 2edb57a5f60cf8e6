using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>Side of a point relative to a <see cref="Plane"/>; exact, with no tolerance.</summary>
public enum PlaneSide
{
    /// <summary>Signed distance exactly 0 raw after truncation.</summary>
    OnPlane = 0,
    /// <summary>Negative signed distance: the side the normal points away from.</summary>
    Back = 1,
    /// <summary>Positive signed distance: the side the normal points to.</summary>
    Front = 2,
}

/// <summary>
/// A plane: the points p with Dot(normal, p) + d = 0. The normal is unit length (to fixed-point precision)
/// when made from three points or by a normalising constructor; the <c>set</c> forms taking a normal store
/// it as given.
/// </summary>
public class Plane
{
    /// <summary>Unit length when a constructor normalised it; the set forms taking a normal may store any length.</summary>
    public LVector3 normal;
    /// <summary>Offset: minus Dot(normal, a point of the plane), raw fixed point.</summary>
    public LFloat d;

    /// <summary>Zero normal and d = 0: every point tests as on the plane until it is set.</summary>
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

    /// <summary>The plane through three points as <see cref="set(LVector3, LVector3, LVector3)"/> makes it; collinear points give a zero normal.</summary>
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

    /// <summary>The plane through the point with the normal stored as given (not normalised); each product of d is truncated on its own.</summary>
    public void set(LFloat pointX, LFloat pointY, LFloat pointZ, LFloat norX, LFloat norY, LFloat norZ)
    {
        normal = new LVector3(norX, norY, norZ);
        d = -((pointX * norX) + (pointY * norY) + (pointZ * norZ));
    }

    /// <summary>Copies the other plane's normal and d.</summary>
    public void set(Plane plane)
    {
        normal = plane.normal;
        d = plane.d;
    }

    /// <summary>Signed distance Dot(normal, point) + d (a true distance only for a unit normal).</summary>
    public LFloat distance(LVector3 point) => LVector3.Dot(normal, point) + d;

    /// <summary>Side by the sign of the truncated signed distance, with no further tolerance. A zero normal with d = 0 puts every point on the plane.</summary>
    public PlaneSide testPoint(LVector3 point)
    {
        long dist = (LVector3.Dot(normal, point) + d)._val;
        return dist == 0 ? PlaneSide.OnPlane : dist < 0 ? PlaneSide.Back : PlaneSide.Front;
    }

    /// <summary><see cref="testPoint(LVector3)"/> of (x, y, z).</summary>
    public PlaneSide testPoint(LFloat x, LFloat y, LFloat z) => testPoint(new LVector3(x, y, z));

    /// <summary>True when the direction runs against the normal or along the plane (dot at most 0).</summary>
    public bool isFrontFacing(LVector3 direction) => LVector3.Dot(normal, direction) <= LFloat.zero;

    /// <summary>The stored normal; a copy, since vectors are values.</summary>
    public LVector3 getNormal() => normal;

    /// <summary>The stored offset d.</summary>
    public LFloat getD() => d;

    /// <inheritdoc />
    public override string ToString() => normal.ToString() + ", " + d.ToString();
}
