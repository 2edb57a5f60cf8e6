using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>Triangle and segment tests in fixed point. Comparisons with 0 and 1 are on raw values.</summary>
public static class GeometryUtil
{
    /// <summary>Tolerance of <see cref="IsZero"/> and of the ray-triangle distance check; one raw unit.</summary>
    public static LFloat FLOAT_ROUNDING_ERROR = LFloat.EPSILON;

    /// <summary>True within <see cref="FLOAT_ROUNDING_ERROR"/> of zero on either side.</summary>
    public static bool IsZero(LFloat value) => LMath.Abs(value) <= FLOAT_ROUNDING_ERROR;

    /// <summary>True for points inside the triangle or on its sides and corners.</summary>
    public static bool IsPointInTriangle(LVector3 point, LVector3 t1, LVector3 t2, LVector3 t3)
    {
        LVector3 a = t1 - point;
        LVector3 b = t2 - point;
        LVector3 c = t3 - point;
        LFloat ab = LVector3.Dot(a, b);
        LFloat ac = LVector3.Dot(a, c);
        LFloat bc = LVector3.Dot(b, c);
        LFloat cc = LVector3.Dot(c, c);
        if ((ac * bc) - (ab * cc) < LFloat.zero)
        {
            return false;
        }

        LFloat bb = LVector3.Dot(b, b);
        return (ab * bc) - (ac * bb) >= LFloat.zero;
    }

    /// <summary>
    /// Whether the ray meets the triangle; <paramref name="intersection"/> is the hit point, or zero on a miss.
    /// A ray lying in the triangle's plane hits only when its origin is inside, at the origin.
    /// </summary>
    public static bool IntersectRayTriangle(Ray ray, LVector3 t1, LVector3 t2, LVector3 t3, out LVector3 intersection)
    {
        intersection = LVector3.zero;
        LVector3 dir = ray.direction;
        LVector3 origin = ray.origin;
        LVector3 e1 = t2 - t1;
        LVector3 e2 = t3 - t1;
        LVector3 p = dir.cross(e2);
        LFloat det = LVector3.Dot(e1, p);
        if (IsZero(det))
        {
            var plane = new Plane(t1, t2, t3);
            if (plane.testPoint(origin) != PlaneSide.OnPlane || !IsPointInTriangle(origin, t1, t2, t3))
            {
                return false;
            }

            intersection = origin;
            return true;
        }

        LFloat k = 1 / det;
        LVector3 s = origin - t1;
        LFloat u = LVector3.Dot(s, p) * k;
        if (u < LFloat.zero || u > LFloat.one)
        {
            return false;
        }

        LVector3 q = s.cross(e1);
        LFloat v = LVector3.Dot(dir, q) * k;
        if (v < LFloat.zero || u + v > LFloat.one)
        {
            return false;
        }

        LFloat t = LVector3.Dot(e2, q) * k;
        if (t < LFloat.zero)
        {
            return false;
        }

        intersection = t > FLOAT_ROUNDING_ERROR ? ray.getEndPoint(intersection, t) : origin;
        return true;
    }

    /// <summary>
    /// Squared XZ distance from <paramref name="point"/> to the nearest point of the segment (found in 3D).
    /// <paramref name="nearest"/> is a by-value work vector; the caller's copy is not changed.
    /// </summary>
    public static LFloat nearestSegmentPointSquareDistance(LVector3 nearest, LVector3 start, LVector3 end, LVector3 point)
    {
        nearest = start;
        LVector3 ab = end - start;
        LFloat len2 = (ab.x * ab.x) + (ab.y * ab.y) + (ab.z * ab.z);
        if (len2 > LFloat.zero)
        {
            LFloat t = (((point.x - start.x) * ab.x) + ((point.y - start.y) * ab.y) + ((point.z - start.z) * ab.z)) / len2;
            t = LMath.Clamp01(t);
            nearest = new LVector3(nearest.x + (ab.x * t), nearest.y + (ab.y * t), nearest.z + (ab.z * t));
        }

        return nearest.dst2(point);
    }

    /// <summary>Squared XZ distance from <paramref name="p"/> to the closest point of the triangle, stored in <paramref name="_out"/>.</summary>
    public static LFloat getClosestPointOnTriangle(LVector3 a, LVector3 b, LVector3 c, LVector3 p, ref LVector3 _out)
    {
        _out = ClosestPointOnTriangle(a, b, c, p);
        return p.dst2(_out);
    }

    private static LVector3 ClosestPointOnTriangle(LVector3 a, LVector3 b, LVector3 c, LVector3 p)
    {
        LFloat zero = LFloat.zero;
        LVector3 ab = b - a;
        LVector3 ac = c - a;
        LVector3 ap = p - a;
        LFloat d1 = LVector3.Dot(ab, ap);
        LFloat d2 = LVector3.Dot(ac, ap);
        if (d1 <= zero && d2 <= zero)
        {
            return a;
        }

        LVector3 bp = p - b;
        LFloat d3 = LVector3.Dot(ab, bp);
        LFloat d4 = LVector3.Dot(ac, bp);
        if (d3 >= zero && d4 <= d3)
        {
            return b;
        }

        LFloat vc = (d1 * d4) - (d3 * d2);
        if (vc <= zero && d1 >= zero && d3 <= zero)
        {
            return a.mulAdd(ab, d1 / (d1 - d3));
        }

        LVector3 cp = p - c;
        LFloat d5 = LVector3.Dot(ab, cp);
        LFloat d6 = LVector3.Dot(ac, cp);
        if (d6 >= zero && d5 <= d6)
        {
            return c;
        }

        LFloat vb = (d5 * d2) - (d1 * d6);
        if (vb <= zero && d2 >= zero && d6 <= zero)
        {
            return a.mulAdd(ac, d2 / (d2 - d6));
        }

        LFloat va = (d3 * d6) - (d5 * d4);
        if (va <= zero && d4 - d3 >= zero && d5 - d6 >= zero)
        {
            return b.mulAdd(c - b, (d4 - d3) / ((d4 - d3) + (d5 - d6)));
        }

        LFloat denom = 1 / (va + vb + vc);
        LFloat v = vb * denom;
        LFloat w = vc * denom;
        return a.mulAdd(ab, v).mulAdd(ac, w);
    }
}
