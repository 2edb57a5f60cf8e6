using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// A nav-mesh triangle: a node of the triangle graph. Equal to another of its type with the same index.
/// Its centre and side midpoints are made from the corners once, so the corners are not to change.
/// </summary>
public class Triangle
{
    /// <summary>Position in the triangle list; the node index of the graph.</summary>
    public int index;

    /// <summary>First corner, raw fixed point (after scaling); a well-formed record winds a, b, c clockwise seen from above.</summary>
    public LVector3 a;
    /// <summary>Second corner.</summary>
    public LVector3 b;
    /// <summary>Third corner.</summary>
    public LVector3 c;

    /// <summary>Mean height of the corners (raw sum / 3, truncated).</summary>
    public LFloat y;

    /// <summary>(a + b + c) times raw 333,333, components cut to 32 bits.</summary>
    public LVector3 center;

    // Side midpoints on the ground plane, as the search heuristic takes them; made once, like the centre,
    // and kept side by side so that an estimate reads them from one place.
    internal readonly SideMidpoints Midpoints;

    /// <summary>Outgoing shared edges, in the order the build found them.</summary>
    public List<Connection<Triangle>> connections;

    /// <summary>The three source vertex indices when built with a scale other than 1; otherwise empty.</summary>
    public int[] vectorIndex;

    /// <summary>Also works out the mean height and the centre (both truncated) and starts with no connections; <paramref name="vectorIndex"/> is kept by reference.</summary>
    public Triangle(LVector3 a, LVector3 b, LVector3 c, int index, int[] vectorIndex)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.index = index;
        this.vectorIndex = vectorIndex;
        y = (a.y + b.y + c.y) / 3;
        center = (a + b + c) * (LFloat.one / 3);
        Midpoints = new SideMidpoints((a + b) * LFloat.half, (b + c) * LFloat.half, (c + a) * LFloat.half);
        connections = new List<Connection<Triangle>>();
    }

    /// <summary>The node index: the position in the triangle list.</summary>
    public int getIndex() => index;

    /// <summary>The triangle's own list of outgoing shared edges, not a copy.</summary>
    public List<Connection<Triangle>> getConnections() => connections;

    /// <summary>
    /// True when the point lies strictly inside on the XZ plane, whichever the winding; false on a side
    /// and for a triangle whose corners are collinear.
    /// </summary>
    public bool IsInnerPoint(LVector3 point)
    {
        bool l1 = pointInLineLeft(a, b, point);
        bool l2 = pointInLineLeft(b, c, point);
        bool l3 = pointInLineLeft(c, a, point);
        return l1 == l2 && l2 == l3 && cross2D(a, b, c) != LFloat.zero;
    }

    /// <summary>True when p lies strictly left of from->to on XZ: the truncated side value is above 0.</summary>
    public static bool pointInLineLeft(LVector3 from, LVector3 to, LVector3 p) => cross2D(from, to, p) > LFloat.zero;

    /// <summary>Twice the signed XZ area of (from, to, p), positive when p lies left of from->to; each product truncated.</summary>
    public static LFloat cross2D(LVector3 from, LVector3 to, LVector3 p) =>
        ((to.x - from.x) * (p.z - from.z)) - ((to.z - from.z) * (p.x - from.x));

    /// <summary>Equal to an object of exactly this type with the same index; corners are not compared.</summary>
    public override bool Equals(object? obj) =>
        obj != null && obj.GetType() == GetType() && ((Triangle)obj).index == index;

    /// <summary>From the index alone, as equality is.</summary>
    public override int GetHashCode() => index + 31;

    /// <inheritdoc />
    public override string ToString() =>
        "Triangle [index=" + index + ", a=" + a + ", b=" + b + ", c=" + c + ", center=" + center + "]";
}

/// <summary>
/// The x and z of a triangle's side midpoints (a + b, b + c and c + a, each times the scalar 0.5 with the
/// vector product's 32-bit cut), raw fixed point.
/// </summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
internal readonly struct SideMidpoints
{
    public readonly LFloat ABx;
    public readonly LFloat ABz;
    public readonly LFloat BCx;
    public readonly LFloat BCz;
    public readonly LFloat CAx;
    public readonly LFloat CAz;

    public SideMidpoints(LVector3 ab, LVector3 bc, LVector3 ca)
    {
        ABx = ab.x;
        ABz = ab.z;
        BCx = bc.x;
        BCz = bc.z;
        CAx = ca.x;
        CAz = ca.z;
    }
}
