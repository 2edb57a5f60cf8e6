using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>
/// Tests any two shapes through one table of pair tests indexed by their type ids, two templates
/// part by part, and a template against a query box or circle. Only the poses' positions take
/// part: a shape does not turn with its pose, and an oriented box keeps its own <c>up</c>.
/// </summary>
/// <remarks>Stateless once its table is built: the query box and circle are tested from their
/// values, not through shared scratch shapes, so calls may nest and come from any thread.</remarks>
public static class CollisionHelper
{
    /// <summary>Pair index: (first type id &lt;&lt; 4) | second type id, the smaller id first.</summary>
    public enum ECollisionPair
    {
        /// <summary>(Segment, Segment); no test, never collides.</summary>
        Seg_Seg = 0,
        /// <summary>(Segment, Ray); no test, never collides.</summary>
        Seg_Ray = 1,
        /// <summary>(Segment, Circle); no test, never collides.</summary>
        Seg_Circle = 2,
        /// <summary>(Segment, AABB); no test, never collides.</summary>
        Seg_AABB = 3,
        /// <summary>(Segment, OBB); no test, never collides.</summary>
        Seg_OBB = 4,
        /// <summary>(Segment, Polygon); no test, never collides.</summary>
        Seg_Polygon = 5,
        /// <summary>(Ray, Ray); no test, never collides.</summary>
        Ray_Ray = 17,
        /// <summary>(Ray, Circle); no test, never collides.</summary>
        Ray_Circle = 18,
        /// <summary>(Ray, AABB); no test, never collides.</summary>
        Ray_AABB = 19,
        /// <summary>(Ray, OBB); no test, never collides.</summary>
        Ray_OBB = 20,
        /// <summary>(Ray, Polygon); no test, never collides.</summary>
        Ray_Polygon = 21,
        /// <summary>(Circle, Circle); touching counts.</summary>
        Circle_Circle = 34,
        /// <summary>(Circle, AABB); touching does not count.</summary>
        Circle_AABB = 35,
        /// <summary>(Circle, OBB); touching does not count.</summary>
        Circle_OBB = 36,
        /// <summary>(Circle, Polygon); no test, never collides.</summary>
        Circle_Polygon = 37,
        /// <summary>(AABB, AABB); touching counts.</summary>
        AABB_AABB = 51,
        /// <summary>(AABB, OBB); touching counts.</summary>
        AABB_OBB = 52,
        /// <summary>(AABB, Polygon); no test, never collides.</summary>
        AABB_Polygon = 53,
        /// <summary>(OBB, OBB); touching counts.</summary>
        OBB_OBB = 68,
        /// <summary>(OBB, Polygon); no test, never collides.</summary>
        OBB_Polygon = 69,
        /// <summary>(Polygon, Polygon); no test, never collides.</summary>
        Polygon_Polygon = 85,
    }

    /// <summary>A pair test.</summary>
    public delegate bool FuncCollisionDetected(CBaseShape a, Transform2D ta, CBaseShape b, Transform2D tb);

    private const int TableSize = 86;

    private static readonly FuncCollisionDetected?[] _dealFuncs = new FuncCollisionDetected?[TableSize];

    // The table is made first, then its entries in the order of the enumeration.
    static CollisionHelper()
    {
        Register(ECollisionPair.Seg_Seg, static (a, ta, b, tb) => CheckSeg_Seg((CSegment)a, ta, (CSegment)b, tb));
        Register(ECollisionPair.Seg_Ray, static (a, ta, b, tb) => CheckSeg_Ray((CSegment)a, ta, (CRay)b, tb));
        Register(ECollisionPair.Seg_Circle, static (a, ta, b, tb) => CheckSeg_Circle((CSegment)a, ta, (CCircle)b, tb));
        Register(ECollisionPair.Seg_AABB, static (a, ta, b, tb) => CheckSeg_AABB((CSegment)a, ta, (CAABB)b, tb));
        Register(ECollisionPair.Seg_OBB, static (a, ta, b, tb) => CheckSeg_OBB((CSegment)a, ta, (COBB)b, tb));
        Register(ECollisionPair.Seg_Polygon, static (a, ta, b, tb) => CheckSeg_Polygon((CSegment)a, ta, (CPolygon)b, tb));
        Register(ECollisionPair.Ray_Ray, static (a, ta, b, tb) => CheckRay_Ray((CRay)a, ta, (CRay)b, tb));
        Register(ECollisionPair.Ray_Circle, static (a, ta, b, tb) => CheckRay_Circle((CRay)a, ta, (CCircle)b, tb));
        Register(ECollisionPair.Ray_AABB, static (a, ta, b, tb) => CheckRay_AABB((CRay)a, ta, (CAABB)b, tb));
        Register(ECollisionPair.Ray_OBB, static (a, ta, b, tb) => CheckRay_OBB((CRay)a, ta, (COBB)b, tb));
        Register(ECollisionPair.Ray_Polygon, static (a, ta, b, tb) => CheckRay_Polygon((CRay)a, ta, (CPolygon)b, tb));
        Register(ECollisionPair.Circle_Circle, static (a, ta, b, tb) => CheckCircle_Circle((CCircle)a, ta, (CCircle)b, tb));
        Register(ECollisionPair.Circle_AABB, static (a, ta, b, tb) => CheckCircle_AABB((CCircle)a, ta, (CAABB)b, tb));
        Register(ECollisionPair.Circle_OBB, static (a, ta, b, tb) => CheckCircle_OBB((CCircle)a, ta, (COBB)b, tb));
        Register(ECollisionPair.Circle_Polygon, static (a, ta, b, tb) => CheckCircle_Polygon((CCircle)a, ta, (CPolygon)b, tb));
        Register(ECollisionPair.AABB_AABB, static (a, ta, b, tb) => CheckAABB_AABB((CAABB)a, ta, (CAABB)b, tb));
        Register(ECollisionPair.AABB_OBB, static (a, ta, b, tb) => CheckAABB_OBB((CAABB)a, ta, (COBB)b, tb));
        Register(ECollisionPair.AABB_Polygon, static (a, ta, b, tb) => CheckAABB_Polygon((CAABB)a, ta, (CPolygon)b, tb));
        Register(ECollisionPair.OBB_OBB, static (a, ta, b, tb) => CheckOBB_OBB((COBB)a, ta, (COBB)b, tb));
        Register(ECollisionPair.OBB_Polygon, static (a, ta, b, tb) => CheckOBB_Polygon((COBB)a, ta, (CPolygon)b, tb));
        Register(ECollisionPair.Polygon_Polygon, static (a, ta, b, tb) => CheckPolygon_Polygon((CPolygon)a, ta, (CPolygon)b, tb));
    }

    private static void Register(ECollisionPair pair, FuncCollisionDetected func) => _dealFuncs[(int)pair] = func;

    /// <summary>The table's verdict for two shapes at two poses; pairs without a test answer false.</summary>
    public static bool CheckCollision(CBaseShape col1, Transform2D trans1, CBaseShape col2, Transform2D trans2) =>
        CheckPositions(col1, trans1.pos, col2, trans2.pos);

    /// <summary>True when some part of the first template overlaps some part of the second (list order, first hit wins).</summary>
    public static bool CheckCollision(ColliderPrefab col1, CTransform2D trans1, ColliderPrefab col2, CTransform2D trans2)
    {
        List<ColliderPart> parts1 = col1.parts;
        List<ColliderPart> parts2 = col2.parts;
        if (parts1.Count == 1 && parts2.Count == 1)
        {
            ColliderPart p1 = parts1[0];
            ColliderPart p2 = parts2[0];
            return CheckPositions(p1.collider, trans1.pos + p1.transform.pos, p2.collider, trans2.pos + p2.transform.pos);
        }
        for (int i = 0; i < parts1.Count; i++)
        {
            ColliderPart p = parts1[i];
            Transform2D tp = trans1 + p.transform;
            for (int j = 0; j < parts2.Count; j++)
            {
                ColliderPart q = parts2[j];
                if (CheckCollision(p.collider, tp, q.collider, trans2 + q.transform))
                {
                    return true;
                }
            }
        }
        return false;
    }

    // The pair tests read only the poses' positions, so the one-part case does not sum the full
    // poses and the tests are called with the positions themselves. The table's entries left (the
    // pairs without a test) answer false whatever the poses.
    private static bool CheckPositions(CBaseShape col1, LVector2 pos1, CBaseShape col2, LVector2 pos2)
    {
        if (col2.TypeId < col1.TypeId)
        {
            (col1, col2) = (col2, col1);
            (pos1, pos2) = (pos2, pos1);
        }
        int index = (col1.TypeId << 4) | col2.TypeId;
        switch (index)
        {
            case (int)ECollisionPair.Circle_Circle:
                return Utils.TestCircleCircle(pos1, ((CCircle)col1).radius, pos2, ((CCircle)col2).radius);
            case (int)ECollisionPair.Circle_AABB:
                {
                    var b = (CAABB)col2;
                    return Utils.TestCircleAABB(pos1, ((CCircle)col1).radius, pos2, b.radius, b.size);
                }
            case (int)ECollisionPair.Circle_OBB:
                {
                    var b = (COBB)col2;
                    return Utils.TestCircleOBB(pos1, ((CCircle)col1).radius, pos2, b.radius, b.size, b.up);
                }
            case (int)ECollisionPair.AABB_AABB:
                {
                    var a = (CAABB)col1;
                    var b = (CAABB)col2;
                    return Utils.TestAABBAABB(pos1, a.radius, a.size, pos2, b.radius, b.size);
                }
            case (int)ECollisionPair.AABB_OBB:
                {
                    var a = (CAABB)col1;
                    var b = (COBB)col2;
                    return Utils.TestAABBOBB(pos1, a.radius, a.size, pos2, b.radius, b.size, b.up);
                }
            case (int)ECollisionPair.OBB_OBB:
                {
                    var a = (COBB)col1;
                    var b = (COBB)col2;
                    return Utils.TestOBBOBB(pos1, a.radius, a.size, a.up, pos2, b.radius, b.size, b.up);
                }
        }
        if ((uint)index >= TableSize)
        {
            return false;
        }
        FuncCollisionDetected? func = _dealFuncs[index];
        return func is not null && func(col1, new Transform2D(pos1, LFloat.zero, LFloat.zero), col2, new Transform2D(pos2, LFloat.zero, LFloat.zero));
    }

    /// <summary>True when some part overlaps the query box of centre <paramref name="pos"/>, half size <paramref name="size"/> and local y axis <paramref name="up"/>.</summary>
    /// <remarks>The query box's bounding radius is the length of its half size.</remarks>
    public static bool CheckCollision(ColliderPrefab col1, CTransform2D trans1, LVector2 pos, LVector2 size, LVector2 up) =>
        CheckQueryBox(col1, trans1, pos, size, up, size.magnitude);

    /// <summary>As the box query test, with the box's bounding radius <paramref name="radius"/> worked out once per query.</summary>
    internal static bool CheckQueryBox(ColliderPrefab col1, CTransform2D trans1, LVector2 pos, LVector2 size, LVector2 up, LFloat radius)
    {
        List<ColliderPart> parts = col1.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            ColliderPart p = parts[i];
            if (CheckQueryBox(p.collider, trans1.pos + p.transform.pos, pos, radius, size, up))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when some part overlaps the query circle.</summary>
    public static bool CheckCollision(ColliderPrefab col1, CTransform2D trans1, LVector2 pos, LFloat radius)
    {
        List<ColliderPart> parts = col1.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            ColliderPart p = parts[i];
            if (CheckQueryCircle(p.collider, trans1.pos + p.transform.pos, pos, radius))
            {
                return true;
            }
        }
        return false;
    }

    // A shape against the query box (an oriented box, type id 4) as the table orders and tests the
    // pair: a circle, an axis-aligned box or an oriented box comes first and the box second; every
    // other type id lands on a pair without a test.
    private static bool CheckQueryBox(CBaseShape shape, LVector2 at, LVector2 pos, LFloat radius, LVector2 size, LVector2 up)
    {
        switch (shape.TypeId)
        {
            case (int)EShape2D.Circle:
                return Utils.TestCircleOBB(at, ((CCircle)shape).radius, pos, radius, size, up);
            case (int)EShape2D.AABB:
                {
                    var a = (CAABB)shape;
                    return Utils.TestAABBOBB(at, a.radius, a.size, pos, radius, size, up);
                }
            case (int)EShape2D.OBB:
                {
                    var a = (COBB)shape;
                    return Utils.TestOBBOBB(at, a.radius, a.size, a.up, pos, radius, size, up);
                }
            default:
                return false;
        }
    }

    // A shape against the query circle (type id 2): a circle comes first, a box second to the
    // circle; every other type id lands on a pair without a test.
    private static bool CheckQueryCircle(CBaseShape shape, LVector2 at, LVector2 pos, LFloat radius)
    {
        switch (shape.TypeId)
        {
            case (int)EShape2D.Circle:
                return Utils.TestCircleCircle(at, ((CCircle)shape).radius, pos, radius);
            case (int)EShape2D.AABB:
                {
                    var b = (CAABB)shape;
                    return Utils.TestCircleAABB(pos, radius, at, b.radius, b.size);
                }
            case (int)EShape2D.OBB:
                {
                    var b = (COBB)shape;
                    return Utils.TestCircleOBB(pos, radius, at, b.radius, b.size, b.up);
                }
            default:
                return false;
        }
    }

    /// <summary>Centre distance against the sum of radii; touching counts. Only the poses' positions are used.</summary>
    public static bool CheckCircle_Circle(CCircle a, Transform2D ta, CCircle b, Transform2D tb) =>
        Utils.TestCircleCircle(ta.pos, a.radius, tb.pos, b.radius);

    /// <summary>Nearest box point against the circle radius; touching does not count. The box does not turn with its pose.</summary>
    public static bool CheckCircle_AABB(CCircle a, Transform2D ta, CAABB b, Transform2D tb) =>
        Utils.TestCircleAABB(ta.pos, a.radius, tb.pos, b.radius, b.size);

    /// <summary>Nearest point of the box (in its own up/right frame) against the circle radius; touching does not count.</summary>
    public static bool CheckCircle_OBB(CCircle a, Transform2D ta, COBB b, Transform2D tb) =>
        Utils.TestCircleOBB(ta.pos, a.radius, tb.pos, b.radius, b.size, b.up);

    /// <summary>Overlap on both axes after a bounding-circle reject; touching counts.</summary>
    public static bool CheckAABB_AABB(CAABB a, Transform2D ta, CAABB b, Transform2D tb) =>
        Utils.TestAABBAABB(ta.pos, a.radius, a.size, tb.pos, b.radius, b.size);

    /// <summary>Separating-axis test on the four box axes; touching counts. The oriented box keeps its own up.</summary>
    public static bool CheckAABB_OBB(CAABB a, Transform2D ta, COBB b, Transform2D tb) =>
        Utils.TestAABBOBB(ta.pos, a.radius, a.size, tb.pos, b.radius, b.size, b.up);

    /// <summary>Separating-axis test on both boxes' axes; touching counts. Each box keeps its own up.</summary>
    public static bool CheckOBB_OBB(COBB a, Transform2D ta, COBB b, Transform2D tb) =>
        Utils.TestOBBOBB(ta.pos, a.radius, a.size, a.up, tb.pos, b.radius, b.size, b.up);

    // Segments, rays and polygons are declared shapes without overlap tests: they never collide.
#pragma warning disable IDE0060 // The signatures are the table's.
    /// <summary>No test for segments: always false.</summary>
    public static bool CheckSeg_Seg(CSegment a, Transform2D ta, CSegment b, Transform2D tb) => false;

    /// <summary>No test for segments: always false.</summary>
    public static bool CheckSeg_Ray(CSegment a, Transform2D ta, CRay b, Transform2D tb) => false;

    /// <summary>No test for segments: always false.</summary>
    public static bool CheckSeg_Circle(CSegment a, Transform2D ta, CCircle b, Transform2D tb) => false;

    /// <summary>No test for segments: always false.</summary>
    public static bool CheckSeg_AABB(CSegment a, Transform2D ta, CAABB b, Transform2D tb) => false;

    /// <summary>No test for segments: always false.</summary>
    public static bool CheckSeg_OBB(CSegment a, Transform2D ta, COBB b, Transform2D tb) => false;

    /// <summary>No test for segments: always false.</summary>
    public static bool CheckSeg_Polygon(CSegment a, Transform2D ta, CPolygon b, Transform2D tb) => false;

    /// <summary>No test for rays: always false.</summary>
    public static bool CheckRay_Ray(CRay a, Transform2D ta, CRay b, Transform2D tb) => false;

    /// <summary>No test for rays: always false.</summary>
    public static bool CheckRay_Circle(CRay a, Transform2D ta, CCircle b, Transform2D tb) => false;

    /// <summary>No test for rays: always false.</summary>
    public static bool CheckRay_AABB(CRay a, Transform2D ta, CAABB b, Transform2D tb) => false;

    /// <summary>No test for rays: always false.</summary>
    public static bool CheckRay_OBB(CRay a, Transform2D ta, COBB b, Transform2D tb) => false;

    /// <summary>No test for rays: always false.</summary>
    public static bool CheckRay_Polygon(CRay a, Transform2D ta, CPolygon b, Transform2D tb) => false;

    /// <summary>No test for polygons: always false.</summary>
    public static bool CheckCircle_Polygon(CCircle a, Transform2D ta, CPolygon b, Transform2D tb) => false;

    /// <summary>No test for polygons: always false.</summary>
    public static bool CheckAABB_Polygon(CAABB a, Transform2D ta, CPolygon b, Transform2D tb) => false;

    /// <summary>No test for polygons: always false.</summary>
    public static bool CheckOBB_Polygon(COBB a, Transform2D ta, CPolygon b, Transform2D tb) => false;

    /// <summary>No test for polygons: always false.</summary>
    public static bool CheckPolygon_Polygon(CPolygon a, Transform2D ta, CPolygon b, Transform2D tb) => false;
#pragma warning restore IDE0060
}
