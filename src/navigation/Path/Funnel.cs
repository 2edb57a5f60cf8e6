using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// The funnel of string pulling: two vertical planes through the pivot, one through each portal vertex,
/// turned so that a point is <see cref="PlaneSide.Front"/> of either exactly when it lies outside the
/// funnel beyond that plane's portal vertex (for clockwise triangles).
/// </summary>
public class Funnel
{
    public Plane leftPlane = new();
    public Plane rightPlane = new();
    public LVector3 leftPortal;
    public LVector3 rightPortal;
    public LVector3 pivot;

    public void setLeftPlane(LVector3 pivot, LVector3 leftEdgeVertex)
    {
        leftPlane.set(pivot, pivot + LVector3.up, leftEdgeVertex);
        leftPortal = leftEdgeVertex;
    }

    public void setRightPlane(LVector3 pivot, LVector3 rightEdgeVertex)
    {
        rightPlane.set(pivot, pivot + LVector3.up, rightEdgeVertex);
        rightPlane.normal = -rightPlane.normal;
        rightPlane.d = -rightPlane.d;
        rightPortal = rightEdgeVertex;
    }

    public void setPlanes(LVector3 pivot, TriangleEdge edge)
    {
        setLeftPlane(pivot, edge.leftVertex);
        setRightPlane(pivot, edge.rightVertex);
    }

    public PlaneSide sideLeftPlane(LVector3 point) => leftPlane.testPoint(point);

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

    public LVector3 point;

    public EdgePoint(LVector3 point, Triangle? toNode)
    {
        this.point = point;
        this.toNode = toNode;
        connectingEdges = new List<TriangleEdge>();
    }
}
