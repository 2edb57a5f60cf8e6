using System.Runtime.CompilerServices;
using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>
/// Narrow-phase tests of the collision plane. Boxes are given by their centre and half extents
/// (<c>size</c>); an oriented box also by <c>up</c>, the unit vector of its local y axis, whose
/// local x axis is (up.y, -up.x). <c>rA</c>, <c>rB</c> are bounding radii (a circle's radius, a
/// box's half diagonal): every overlap test first rejects on them. Ray results are ray parameters
/// (multiples of the direction), not distances. Every test is pure fixed-point arithmetic on raw
/// values, so every peer gets the same answer bit for bit.
/// </summary>
public static class Utils
{
    private static readonly LFloat s_epsilon = LFloat.EPSILON;
    private static readonly LFloat s_negOne = LFloat.negOne;
    private static readonly LFloat s_max = LFloat.FLT_MAX;

    /// <summary>False when the bounding circles are apart; equality passes on to the exact test.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsApart(LVector2 d, LFloat rA, LFloat rB)
    {
        LFloat r = rA + rB;
        return r * r < d.sqrMagnitude;
    }

    /// <summary>Two circles; touching counts.</summary>
    public static bool TestCircleCircle(LVector2 posA, LFloat rA, LVector2 posB, LFloat rB)
    {
        LVector2 d = posA - posB;
        LFloat r = rA + rB;
        return d.sqrMagnitude <= r * r;
    }

    /// <summary>A circle against an axis-aligned box of half size <paramref name="sizeB"/>; touching does not count.</summary>
    public static bool TestCircleAABB(LVector2 posA, LFloat rA, LVector2 posB, LFloat rB, LVector2 sizeB)
    {
        LVector2 d = posA - posB;
        if (BoundsApart(d, rA, rB))
        {
            return false;
        }
        LFloat ex = LMath.Max(LMath.Abs(d.x) - sizeB.x, LFloat.zero);
        LFloat ey = LMath.Max(LMath.Abs(d.y) - sizeB.y, LFloat.zero);
        return ex * ex + ey * ey < rA * rA;
    }

    /// <summary>A circle against an oriented box; touching does not count.</summary>
    public static bool TestCircleOBB(LVector2 posA, LFloat rA, LVector2 posB, LFloat rB, LVector2 sizeB, LVector2 up)
    {
        LVector2 d = posA - posB;
        if (BoundsApart(d, rA, rB))
        {
            return false;
        }
        var right = new LVector2(up.y, -up.x);
        LFloat px = LMath.Abs(LVector2.Dot(d, right));
        LFloat py = LMath.Abs(LVector2.Dot(d, up));
        LFloat ex = LMath.Max(px - sizeB.x, LFloat.zero);
        LFloat ey = LMath.Max(py - sizeB.y, LFloat.zero);
        return ex * ex + ey * ey < rA * rA;
    }

    /// <summary>Two axis-aligned boxes; touching counts.</summary>
    public static bool TestAABBAABB(LVector2 posA, LFloat rA, LVector2 sizeA, LVector2 posB, LFloat rB, LVector2 sizeB)
    {
        LVector2 d = posA - posB;
        if (BoundsApart(d, rA, rB))
        {
            return false;
        }
        return LMath.Abs(d.x) <= sizeA.x + sizeB.x && LMath.Abs(d.y) <= sizeA.y + sizeB.y;
    }

    /// <summary>An axis-aligned box against an oriented box (separating axes); touching counts.</summary>
    public static bool TestAABBOBB(LVector2 posA, LFloat rA, LVector2 sizeA, LVector2 posB, LFloat rB, LVector2 sizeB, LVector2 upB)
    {
        LVector2 d = posA - posB;
        if (BoundsApart(d, rA, rB))
        {
            return false;
        }
        LFloat ux = LMath.Abs(upB.x);
        LFloat uy = LMath.Abs(upB.y);
        var rightB = new LVector2(upB.y, -upB.x);
        if (LMath.Abs(d.x) > sizeA.x + (ux * sizeB.y + uy * sizeB.x))
        {
            return false;
        }
        if (LMath.Abs(d.y) > sizeA.y + (uy * sizeB.y + ux * sizeB.x))
        {
            return false;
        }
        if (LMath.Abs(LVector2.Dot(d, rightB)) > sizeB.x + (ux * sizeA.y + uy * sizeA.x))
        {
            return false;
        }
        return LMath.Abs(LVector2.Dot(d, upB)) <= sizeB.y + (uy * sizeA.y + ux * sizeA.x);
    }

    /// <summary>Two oriented boxes (separating axes); touching counts.</summary>
    public static bool TestOBBOBB(LVector2 posA, LFloat rA, LVector2 sizeA, LVector2 upA, LVector2 posB, LFloat rB, LVector2 sizeB, LVector2 upB)
    {
        LVector2 d = posA - posB;
        if (BoundsApart(d, rA, rB))
        {
            return false;
        }
        var rightA = new LVector2(upA.y, -upA.x);
        var rightB = new LVector2(upB.y, -upB.x);
        if (LMath.Abs(LVector2.Dot(d, rightA)) >
            sizeA.x + (LMath.Abs(LVector2.Dot(upB, rightA)) * sizeB.y + LMath.Abs(LVector2.Dot(rightB, rightA)) * sizeB.x))
        {
            return false;
        }
        if (LMath.Abs(LVector2.Dot(d, upA)) >
            sizeA.y + (LMath.Abs(LVector2.Dot(upB, upA)) * sizeB.y + LMath.Abs(LVector2.Dot(rightB, upA)) * sizeB.x))
        {
            return false;
        }
        if (LMath.Abs(LVector2.Dot(d, rightB)) >
            sizeB.x + (LMath.Abs(LVector2.Dot(upA, rightB)) * sizeA.y + LMath.Abs(LVector2.Dot(rightA, rightB)) * sizeA.x))
        {
            return false;
        }
        return LMath.Abs(LVector2.Dot(d, upB)) <=
            sizeB.y + (LMath.Abs(LVector2.Dot(upA, upB)) * sizeA.y + LMath.Abs(LVector2.Dot(rightA, upB)) * sizeA.x);
    }

    /// <summary>
    /// Slab test of a ray against the box from <paramref name="min"/> to <paramref name="max"/>.
    /// <paramref name="tmin"/> is the entry parameter, 0 when the origin is inside; it is written also when false.
    /// </summary>
    public static bool TestRayAABB(LVector2 o, LVector2 d, LVector2 min, LVector2 max, out LFloat tmin)
    {
        tmin = LFloat.zero;
        LFloat tmax = s_max;
        return Slab(o.x, d.x, min.x, max.x, ref tmin, ref tmax) && Slab(o.y, d.y, min.y, max.y, ref tmin, ref tmax);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(LFloat o, LFloat d, LFloat min, LFloat max, ref LFloat tmin, ref LFloat tmax)
    {
        if (LMath.Abs(d) < s_epsilon)
        {
            // A ray along the slab stays in only when it starts within it (edges included).
            return !(o < min || o > max);
        }
        LFloat inv = LFloat.one / d;
        LFloat t1 = (min - o) * inv;
        LFloat t2 = (max - o) * inv;
        tmin = LMath.Max(tmin, LMath.Min(t1, t2));
        tmax = LMath.Min(tmax, LMath.Max(t1, t2));
        return !(tmin > tmax);
    }

    /// <summary>A ray against a box of half size <paramref name="size"/> centred on <paramref name="c"/>, turned back by <paramref name="deg"/> degrees.</summary>
    public static bool TestRayOBB(LVector2 o, LVector2 d, LVector2 c, LVector2 size, LFloat deg, out LFloat tmin)
    {
        LVector2 o2 = (o - c).Rotate(deg);
        LVector2 d2 = d.Rotate(deg);
        return TestRayAABB(o2, d2, -size, size, out tmin);
    }

    /// <summary>
    /// A ray from <paramref name="rB"/> along <paramref name="rDir"/> against the circle at
    /// <paramref name="cPos"/> of radius <paramref name="cR"/>. <paramref name="t"/> takes the nearest
    /// non-negative parameter (the exit one from inside), written only when true.
    /// </summary>
    public static bool TestRayCircle(LVector2 cPos, LFloat cR, LVector2 rB, LVector2 rDir, ref LFloat t)
    {
        LVector2 m = rB - cPos;
        LFloat a = LVector2.Dot(rDir, rDir);
        LFloat c = LVector2.Dot(m, m) - cR * cR;
        if (a == LFloat.zero)
        {
            // A ray without direction is its origin: it hits only from within or on the circle.
            if (c > LFloat.zero)
            {
                return false;
            }
            t = LFloat.zero;
            return true;
        }
        LFloat b = LVector2.Dot(m, rDir) * 2;
        LFloat disc = b * b - c * (a * 4);
        if (disc < LFloat.zero)
        {
            return false;
        }
        LFloat s = LMath.Sqrt(disc);
        LFloat twoA = a * 2;
        LFloat t1 = (-b - s) / twoA;
        if (t1 >= LFloat.zero)
        {
            t = t1;
            return true;
        }
        LFloat t2 = (-b + s) / twoA;
        if (t2 >= LFloat.zero)
        {
            t = t2;
            return true;
        }
        return false;
    }

    /// <summary>Ray parameter at which the ray crosses the segment <paramref name="p2"/>–<paramref name="p3"/>, or -1 (also when parallel).</summary>
    public static LFloat TestRaySegment(LVector2 o, LVector2 d1, LVector2 p2, LVector2 p3)
    {
        LVector2 s = p3 - p2;
        LVector2 w = p2 - o;
        LFloat den = LMath.Cross2D(d1, s);
        if (LMath.Abs(den) < s_epsilon)
        {
            return s_negOne;
        }
        LFloat t = LMath.Cross2D(w, s) / den;
        LFloat u = LMath.Cross2D(w, d1) / den;
        return t >= LFloat.zero && u >= LFloat.zero && u <= LFloat.one ? t : s_negOne;
    }

    /// <summary>Parameter along <paramref name="p0"/>→<paramref name="p1"/> where the two segments cross (ends included), or -1.</summary>
    public static LFloat TestSegmentSegment(LVector2 p0, LVector2 p1, LVector2 p2, LVector2 p3)
    {
        LVector2 r = p1 - p0;
        LVector2 s = p3 - p2;
        LVector2 w = p2 - p0;
        LFloat den = LMath.Cross2D(r, s);
        if (LMath.Abs(den) < s_epsilon)
        {
            return s_negOne;
        }
        LFloat t = LMath.Cross2D(w, s) / den;
        LFloat u = LMath.Cross2D(w, r) / den;
        return t >= LFloat.zero && t <= LFloat.one && u >= LFloat.zero && u <= LFloat.one ? t : s_negOne;
    }

    /// <summary>True when the ray crosses some edge of the first <paramref name="vertexCount"/> vertices of <paramref name="points"/>.</summary>
    public static bool TestRayPolygon(LVector2 o, LVector2 dir, ReadOnlySpan<LVector2> points, int vertexCount)
    {
        CheckCount(points, vertexCount);
        for (int i = 0; i < vertexCount; i++)
        {
            if (TestRaySegment(o, dir, points[i], points[(i + 1) % vertexCount]) >= LFloat.zero)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// True when the ray crosses some edge; <paramref name="point"/> takes the nearest crossing
    /// (the first edge wins a tie), written only when true.
    /// </summary>
    public static bool TestRayPolygon(LVector2 o, LVector2 dir, ReadOnlySpan<LVector2> points, int vertexCount, ref LVector2 point)
    {
        CheckCount(points, vertexCount);
        LFloat best = s_max;
        bool found = false;
        for (int i = 0; i < vertexCount; i++)
        {
            LFloat t = TestRaySegment(o, dir, points[i], points[(i + 1) % vertexCount]);
            if (t >= LFloat.zero && t < best)
            {
                best = t;
                found = true;
            }
        }
        if (found)
        {
            point = o + dir * best;
        }
        return found;
    }

    /// <summary>
    /// A circle against a polygon whose vertices run counter-clockwise (interior to the left of
    /// each edge). An empty polygon touches nothing.
    /// </summary>
    public static bool TestCirclePolygon(LVector2 c, LFloat r, ReadOnlySpan<LVector2> _points, int vertexCount)
    {
        CheckCount(_points, vertexCount);
        if (vertexCount <= 0)
        {
            return false;
        }
        LFloat r2 = r * r;
        int nearest = 0;
        LFloat nearestE = s_max;
        for (int i = 0; i < vertexCount; i++)
        {
            LFloat e = (c - _points[i]).sqrMagnitude - r2;
            if (e <= LFloat.zero)
            {
                return true;
            }
            if (e < nearestE)
            {
                nearestE = e;
                nearest = i;
            }
        }
        int prev = nearest == 0 ? vertexCount - 1 : nearest - 1;
        int next = nearest == vertexCount - 1 ? 0 : nearest + 1;
        int verdict = EdgeVerdict(c, r2, _points[prev], _points[nearest]);
        if (verdict == 0)
        {
            verdict = EdgeVerdict(c, r2, _points[nearest], _points[next]);
        }
        if (verdict != 0)
        {
            return verdict > 0;
        }
        // Neither edge at the nearest vertex decides: the circle then touches the polygon only
        // when its centre lies inside it.
        return IsPointInPolygon(c, _points[..vertexCount]);
    }

    /// <summary>1: the circle touches the edge; -1: the centre lies outside the edge; 0: undecided.</summary>
    private static int EdgeVerdict(LVector2 c, LFloat r2, LVector2 a, LVector2 b)
    {
        LVector2 seg = b - a;
        LFloat len2 = seg.sqrMagnitude;
        if (len2 == LFloat.zero)
        {
            return 0;
        }
        LFloat o = LVector2.Dot(seg, c - a);
        if (o < LFloat.zero || o > len2)
        {
            return 0;
        }
        LFloat t = o / len2;
        LVector2 q = a + seg * t;
        LVector2 g = q - c;
        if (g.sqrMagnitude <= r2)
        {
            return 1;
        }
        LFloat zero = LFloat.zero;
        bool outside = (seg.x > zero && g.y > zero)
            || (seg.x < zero && g.y < zero)
            || (seg.x == zero && seg.y > zero && g.x < zero)
            || (seg.x == zero && seg.y <= zero && g.x > zero);
        return outside ? -1 : 0;
    }

    /// <summary>No polygon–polygon overlap is computed: always false.</summary>
    public static bool TestPolygonPolygon(ReadOnlySpan<LVector2> _points, int vertexCount, ReadOnlySpan<LVector2> _points2, int vertexCount2)
    {
        CheckCount(_points, vertexCount);
        CheckCount(_points2, vertexCount2);
        return false;
    }

    /// <summary>
    /// Crossing of the segments <paramref name="seg1Src"/> + s·<paramref name="seg1Vec"/> and
    /// <paramref name="seg2Src"/> + t·<paramref name="seg2Vec"/> (both parameters in [0, 1], ends
    /// included), in raw integer arithmetic. <paramref name="interPoint"/> is zero when false.
    /// </summary>
    public static bool IntersectSegment(LVector2 seg1Src, LVector2 seg1Vec, LVector2 seg2Src, LVector2 seg2Vec, out LVector2 interPoint)
    {
        interPoint = LVector2.zero;
        unchecked
        {
            long den = seg1Vec._x * seg2Vec._y - seg1Vec._y * seg2Vec._x;
            if (den == 0)
            {
                return false;
            }
            long qx = seg1Src._x - seg2Src._x;
            long qy = seg1Src._y - seg2Src._y;
            long sN = seg1Vec._x * qy - seg1Vec._y * qx;
            long tN = seg2Vec._x * qy - seg2Vec._y * qx;
            bool pos = den > 0;
            if ((sN < 0) == pos || (tN > den) == pos || (sN > den) == pos || (tN < 0) == pos)
            {
                return false;
            }
            long t = Div(tN * 1_000_000L, den);
            long x = seg1Src._x + Div(seg1Vec._x * t, 1_000_000L);
            long y = seg1Src._y + Div(seg1Vec._y * t, 1_000_000L);
            interPoint = new LVector2(true, (int)x, (int)y);
            return true;
        }
    }

    /// <summary>Crossing-number test; points on the minimum edges count as inside, on the maximum edges as outside.</summary>
    public static bool IsPointInPolygon(LVector2 p, ReadOnlySpan<LVector2> polygon)
    {
        if (polygon.Length == 0)
        {
            return false;
        }
        long minX = polygon[0]._x, maxX = minX, minY = polygon[0]._y, maxY = minY;
        for (int i = 1; i < polygon.Length; i++)
        {
            minX = System.Math.Min(minX, polygon[i]._x);
            maxX = System.Math.Max(maxX, polygon[i]._x);
            minY = System.Math.Min(minY, polygon[i]._y);
            maxY = System.Math.Max(maxY, polygon[i]._y);
        }
        if (p._x < minX || p._x > maxX || p._y < minY || p._y > maxY)
        {
            return false;
        }
        bool inside = false;
        unchecked
        {
            for (int j = 0, k = polygon.Length - 1; j < polygon.Length; k = j++)
            {
                LVector2 pj = polygon[j], pk = polygon[k];
                if ((p._y < pj._y) != (p._y < pk._y))
                {
                    long xCross = pj._x + Div((pk._x - pj._x) * (p._y - pj._y), pk._y - pj._y);
                    if (p._x < xCross)
                    {
                        inside = !inside;
                    }
                }
            }
        }
        return inside;
    }

    // Truncating raw division that never traps: a zero divisor gives 0, and -1 wraps.
    private static long Div(long a, long b) => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;

    private static void CheckCount(ReadOnlySpan<LVector2> points, int vertexCount)
    {
        if (vertexCount > points.Length)
        {
            ThrowCount(vertexCount, points.Length);
        }
    }

    private static void ThrowCount(int vertexCount, int length) =>
        throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount,
            $"The polygon has {length} vertices, fewer than the count given.");
}
