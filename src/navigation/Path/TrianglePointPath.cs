using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// A triangle path smoothed into corner points by a funnel pass over its portals (the crossed edges,
/// then a closing portal shrunk to the end point). Reused by its owner: each calculation clears it,
/// and its lists are handed out, not copied. Single-threaded.
/// </summary>
public class TrianglePointPath
{
    /// <summary>(0, 1, 0): the vertical of the crossing plane.</summary>
    public static readonly LVector3 V3_UP = LVector3.up;
    /// <summary>(0, -1, 0); the pass does not use it.</summary>
    public static readonly LVector3 V3_DOWN = LVector3.down;

    /// <summary>Vertical plane of the current straight run (crossing mode).</summary>
    public Plane crossingPlane = new();

    /// <summary>The triangle path's own connection list (shared, not copied).</summary>
    public List<Connection<Triangle>> nodes = new();

    /// <summary>Start point of the latest calculation.</summary>
    public LVector3 start;
    /// <summary>End point of the latest calculation; the closing portal shrinks to it.</summary>
    public LVector3 end;
    /// <summary>Start triangle of the latest calculation; null after <see cref="Clear"/>.</summary>
    public Triangle? startTri;

    /// <summary>The record appended last.</summary>
    public EdgePoint? lastPointAdded;

    /// <summary>The smoothed points, start first and end last.</summary>
    public List<LVector3> vectors = new();

    /// <summary>The point records: only the start's without crossing mode, one per point with it.</summary>
    public List<EdgePoint> pathPoints = new();

    /// <summary>The closing portal at the end point.</summary>
    public TriangleEdge? lastEdge;

    // Reused from one calculation to the next so that smoothing allocates only its records.
    private readonly Funnel _funnel = new();
    private readonly TriangleEdge _closingEdge = new(LVector3.zero, LVector3.zero);

    /// <summary>Fills this path from <paramref name="trianglePath"/>; in crossing mode also records every portal crossing.</summary>
    public void CalculateForGraphPath(TriangleGraphPath trianglePath, bool calculateCrossPoint)
    {
        Clear();
        nodes = trianglePath.nodes;
        start = trianglePath.start;
        end = trianglePath.end;
        startTri = trianglePath.startTri;
        if (nodes.Count == 0)
        {
            // Both records come from and go to the one triangle, as the pass links longer paths.
            addPoint(start, startTri);
            lastPointAdded!.fromNode = startTri;
            addPoint(end, startTri);
            lastPointAdded.fromNode = startTri;
            return;
        }

        Triangle last = nodes[^1].GetToNode();
        _closingEdge.fromNode = last;
        _closingEdge.toNode = last;
        _closingEdge.rightVertex = end;
        _closingEdge.leftVertex = end;
        lastEdge = _closingEdge;
        CalculateEdgePoints(calculateCrossPoint);
    }

    /// <summary>Empties the points and records; the shared list and the query points stay.</summary>
    public void Clear()
    {
        vectors.Clear();
        pathPoints.Clear();
        lastEdge = null;
        startTri = null;
        lastPointAdded = null;
    }

    /// <summary>Portal <paramref name="index"/>: a crossed edge, or the closing portal after the last one.</summary>
    public TriangleEdge getEdge(int index) => (TriangleEdge)(index == nodes.Count ? lastEdge! : nodes[index]);

    /// <summary>The crossed edges plus the closing portal.</summary>
    public int numEdges() => nodes.Count + 1;

    /// <summary>Smoothed point <paramref name="i"/>; a bad index throws as the list does.</summary>
    public LVector3 getVector(int i) => vectors[i];

    /// <summary>Number of smoothed points, start and end included: 2 for a path inside one triangle.</summary>
    public int getSize() => vectors.Count;

    /// <summary>This path's own point list, refilled by the next calculation; copy it to keep it.</summary>
    public List<LVector3> getVectors() => vectors;

    /// <summary>Triangle entered at record <paramref name="i"/>. Without crossing mode only the start's record exists (two records for a path inside one triangle).</summary>
    public Triangle? getToTriangle(int i) => pathPoints[i].toNode;

    /// <summary>Triangle left at record <paramref name="i"/>; the records exist as for <see cref="getToTriangle"/>.</summary>
    public Triangle? getFromTriangle(int i) => pathPoints[i].fromNode;

    /// <summary>The portals crossed at record <paramref name="i"/> (the record's own list).</summary>
    public List<TriangleEdge> getCrossedEdges(int i) => pathPoints[i].connectingEdges;

    /// <summary>Appends a new record and its point; it becomes <see cref="lastPointAdded"/>.</summary>
    public void addPoint(LVector3 point, Triangle? toNode) => addPoint(new EdgePoint(point, toNode));

    /// <summary>Appends the record (kept by reference) and its point; it becomes <see cref="lastPointAdded"/>.</summary>
    public void addPoint(EdgePoint edgePoint)
    {
        vectors.Add(edgePoint.point);
        pathPoints.Add(edgePoint);
        lastPointAdded = edgePoint;
    }

    /// <summary>The funnel pass: start, every portal vertex the path turns at, end.</summary>
    public void CalculateEdgePoints(bool calculateCrossPoint)
    {
        TriangleEdge e0 = getEdge(0);
        addPoint(start, e0.fromNode);
        lastPointAdded!.fromNode = e0.fromNode;
        Funnel funnel = _funnel;
        funnel.pivot = start;
        funnel.setPlanes(funnel.pivot, e0);
        int startIndex = 0;
        int li = 0;
        int ri = 0;
        int count = numEdges();
        for (int i = 1; i < count; i++)
        {
            TriangleEdge e = getEdge(i);
            PlaneSide leftOfLeft = funnel.sideLeftPlane(e.leftVertex);
            PlaneSide rightOfLeft = funnel.sideLeftPlane(e.rightVertex);
            PlaneSide leftOfRight = funnel.sideRightPlane(e.leftVertex);
            PlaneSide rightOfRight = funnel.sideRightPlane(e.rightVertex);

            if (rightOfRight != PlaneSide.Front)
            {
                if (rightOfLeft != PlaneSide.Front)
                {
                    funnel.setRightPlane(funnel.pivot, e.rightVertex);
                    ri = i;
                }
                else
                {
                    // The right side crossed over the left portal: it is a corner, unless it is the end
                    // itself (see ReachedEnd).
                    if (ReachedEnd(funnel.leftPortal))
                    {
                        break;
                    }

                    AddCorner(calculateCrossPoint, startIndex, li, funnel.pivot, funnel.leftPortal);
                    funnel.pivot = funnel.leftPortal;
                    if (li >= count - 1)
                    {
                        break;
                    }

                    funnel.setPlanes(funnel.pivot, getEdge(li + 1));
                    startIndex = li;
                    ri = li;
                    i = li;
                    continue;
                }
            }

            if (leftOfLeft != PlaneSide.Front)
            {
                if (leftOfRight != PlaneSide.Front)
                {
                    funnel.setLeftPlane(funnel.pivot, e.leftVertex);
                    li = i;
                }
                else
                {
                    if (ReachedEnd(funnel.rightPortal))
                    {
                        break;
                    }

                    AddCorner(calculateCrossPoint, startIndex, ri, funnel.pivot, funnel.rightPortal);
                    funnel.pivot = funnel.rightPortal;
                    if (ri >= count - 1)
                    {
                        break;
                    }

                    funnel.setPlanes(funnel.pivot, getEdge(ri + 1));
                    startIndex = ri;
                    li = ri;
                    i = ri;
                }
            }
        }

        AddCorner(calculateCrossPoint, startIndex, count - 1, funnel.pivot, end);
        for (int k = 1; k < pathPoints.Count; k++)
        {
            pathPoints[k].fromNode = pathPoints[k - 1].toNode;
        }
    }

    // A portal at the end point can only be the closing portal (or a vertex lying exactly on the end).
    // Rounding of the normalised plane normals can put it a raw unit outside its own plane, which
    // would make it a corner and then the end again: the run simply ends there instead.
    private bool ReachedEnd(LVector3 portal) => portal == end;

    private void AddCorner(bool calculateCrossPoint, int startIndex, int endIndex, LVector3 startPoint, LVector3 corner)
    {
        if (calculateCrossPoint)
        {
            CalculateEdgeCrossings(startIndex, endIndex, startPoint, corner);
        }
        else
        {
            vectors.Add(corner);
        }
    }

    /// <summary>
    /// The records of one straight run from <paramref name="startPoint"/> to <paramref name="endPoint"/>
    /// across the portals <paramref name="startIndex"/> to <paramref name="endIndex"/> - 1: one per portal
    /// crossing, then the run's end.
    /// </summary>
    public void CalculateEdgeCrossings(int startIndex, int endIndex, LVector3 startPoint, LVector3 endPoint)
    {
        int count = numEdges();
        if (startIndex >= count || endIndex >= count)
        {
            return;
        }

        crossingPlane.set(startPoint, startPoint + V3_UP, endPoint);
        EdgePoint previous = lastPointAdded!;
        var endRecord = new EdgePoint(endPoint, getEdge(endIndex).toNode);
        for (int k = startIndex; k < endIndex; k++)
        {
            TriangleEdge e = getEdge(k);
            if (e.rightVertex == startPoint || e.leftVertex == startPoint)
            {
                previous.toNode = e.toNode;
                AddOnce(previous.connectingEdges, e);
            }
            else if (e.leftVertex == endPoint || e.rightVertex == endPoint)
            {
                AddOnce(endRecord.connectingEdges, e);
            }
            else if (IntersectSegmentPlane(e.leftVertex, e.rightVertex, crossingPlane, out LVector3 p)
                && (k != startIndex || k == 0))
            {
                lastPointAdded!.toNode = e.fromNode;
                var crossing = new EdgePoint(p, e.toNode);
                crossing.connectingEdges.Add(e);
                addPoint(crossing);
            }
        }

        if (endIndex < count - 1)
        {
            AddOnce(endRecord.connectingEdges, getEdge(endIndex));
        }

        addPoint(endRecord);
    }

    /// <summary>
    /// Where the segment meets the plane. A segment parallel to the plane meets it only when it lies in
    /// it, and then at its start.
    /// </summary>
    public static bool IntersectSegmentPlane(LVector3 start, LVector3 end, Plane plane, out LVector3 intersection)
    {
        LVector3 dir = end - start;
        LFloat denom = LVector3.Dot(dir, plane.normal);
        LFloat offset = LVector3.Dot(start, plane.normal) + plane.d;
        if (denom._val == 0)
        {
            intersection = offset._val == 0 ? start : LVector3.zero;
            return offset._val == 0;
        }

        LFloat t = -offset / denom;
        if (t < LFloat.zero || t > LFloat.one)
        {
            intersection = LVector3.zero;
            return false;
        }

        intersection = start + (dir * t);
        return true;
    }

    private static void AddOnce(List<TriangleEdge> edges, TriangleEdge edge)
    {
        if (!edges.Contains(edge))
        {
            edges.Add(edge);
        }
    }
}
