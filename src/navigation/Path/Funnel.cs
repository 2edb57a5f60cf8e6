using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// The funnel of string pulling: two vertical planes through the pivot, one through each portal vertex,
/// turned so that a point is <see cref="PlaneSide.Front"/> of either exactly when it lies outside the
/// funnel beyond that plane's portal vertex (for clockwise triangles).
/// </summary>
public class Funnel
{
    /// <summary>Vertical plane through the pivot and the left portal vertex; set in place, never replaced.</summary>
    public Plane leftPlane = new();
    /// <summary>Vertical plane through the pivot and the right portal vertex, flipped so that Front is outside the funnel as for the left plane; set in place.</summary>
    public Plane rightPlane = new();
    /// <summary>The vertex the left plane was last set through.</summary>
    public LVector3 leftPortal;
    /// <summary>The vertex the right plane was last set through.</summary>
    public LVector3 rightPortal;
    /// <summary>Apex of the funnel: the start, then each corner. The set methods take the pivot as an argument and do not change this field.</summary>
    public LVector3 pivot;

    /// <summary>Sets the left plane through the pivot, a point above it and the vertex, and records the vertex. A vertex with the pivot's x and z gives a zero normal: every point then tests as on the plane.</summary>
    public void setLeftPlane(LVector3 pivot, LVector3 leftEdgeVertex)
    {
        leftPlane.set(pivot, pivot + LVector3.up, leftEdgeVertex);
        leftPortal = leftEdgeVertex;
    }

    /// <summary>As <see cref="setLeftPlane"/> for the right vertex, then flips the plane.</summary>
    public void setRightPlane(LVector3 pivot, LVector3 rightEdgeVertex)
    {
        rightPlane.set(pivot, pivot + LVector3.up, rightEdgeVertex);
        rightPlane.normal = -rightPlane.normal;
        rightPlane.d = -rightPlane.d;
        rightPortal = rightEdgeVertex;
    }

    /// <summary>Both planes from the pivot to the edge's two vertices; the pivot field is not changed.</summary>
    public void setPlanes(LVector3 pivot, TriangleEdge edge)
    {
        setLeftPlane(pivot, edge.leftVertex);
        setRightPlane(pivot, edge.rightVertex);
    }

    /// <summary>Front: outside the funnel past the left side; OnPlane only exactly on it.</summary>
    public PlaneSide sideLeftPlane(LVector3 point) => leftPlane.testPoint(point);

    /// <summary>Front: outside the funnel past the right side; OnPlane only exactly on it.</summary>
    public PlaneSide sideRightPlane(LVector3 point) => rightPlane.testPoint(point);
}

/// <summary>One point of a smoothed path: where it is, the triangles it leaves and enters, the portals crossed there.</summary>
public class EdgePoint
{
    /// <summary>Triangle the path enters at this point.</summary>
    public Triangle? toNode;

    /// <summary>Triangle the path comes from; null until the pass links the records.</summary>
    public Triangle? fromNode;

    /// <summary>The portals crossed at this point.</summary>
    public List<TriangleEdge> connectingEdges;

    /// <summary>The position, raw fixed point.</summary>
    public LVector3 point;

    /// <summary>A record with no from-triangle yet and no portals.</summary>
    public EdgePoint(LVector3 point, Triangle? toNode)
    {
        this.point = point;
        this.toNode = toNode;
        connectingEdges = new List<TriangleEdge>();
    }
}
