/*
 * Runs nav-mesh queries end to end, from JSON text to the triangles and corner points of a path.
 * Mesh serialises a record and has TriangleNavMesh read it back, so the reader, the graph build,
 * the search and the corner calculation are exercised together. FindPath fills either a
 * TriangleGraphPath, which holds the crossed edges, or a TrianglePointPath, which holds the
 * points. The first class uses small hand-made meshes with known answers; the second checks
 * general rules of a path on random grids with holes.
 */
using System.Text.Json;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;
using static Zezirevu.Tests.Navigation.Meshes;

namespace Zezirevu.Tests.Navigation;

public sealed class NavMeshTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a capture sees the log of
    /// one case and Dispose ends it.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private static TriangleNavMesh Mesh(TriangleData data, int scale = 1) => new(ToJson(data), scale);

    /// <summary>
    /// Heights are left out and raw values become units. A missing path prints as "null", which
    /// keeps it apart from an empty list.
    /// </summary>
    private static string Points(List<LVector3>? points) =>
        points == null ? "null" : string.Join(" ", points.Select(p => $"({p._x / 1e6:0.######}, {p._z / 1e6:0.######})"));

    [Fact]
    public void ReadsEveryScalarAndVectorForm()
    {
        // Scalars come as plain numbers in units or as a raw "_val"; vectors use raw "_x" fields
        // or "x" fields in either scalar form. The last vertex has no y and must read as height 0,
        // and unknown keys are skipped.
        const string text = """
            {"mapID": 7, "startX": {"_val": 1500000}, "startZ": 2, "endX": {"_val": -500000}, "endZ": 10.25,
             "width": 99, "unknown": [1, {"a": 2}],
             "pathTriangles": [0, 1, 2],
             "pathVertices": [{"_x": 0, "_y": 250000, "_z": 0}, {"x": 0, "y": {"_val": 1}, "z": 1}, {"x": {"_val": 1000000}, "z": 0}]}
            """;
        var mesh = new TriangleNavMesh(text);
        NavMeshData data = mesh.GetGraph().getNavMeshData();
        Assert.Equal((7, LFloat.half), (data.mapID, data.agentRadius));
        Assert.Equal((new LFloat(true, 1_500_000), new LFloat(2)), (data.startX, data.startZ));
        // The width of 99 in the text is replaced by the distance between the corners: from 1.5 to
        // -0.5 is 2, and from 2 to 10.25 is 8.25.
        Assert.Equal((new LFloat(2), new LFloat(true, 8_250_000)), (data.width, data.height));
        Assert.Equal([new LVector3(true, 0, 250_000, 0), new LVector3(true, 0, 1, 1_000_000), V(1, 0)], data.pathVertices!);
        Assert.Equal((0, 0, 0), (mesh.getMapId(), (int)mesh.getWidth(), (int)mesh.getHeight()));
        Assert.Same(mesh.GetGraph().bspTree, mesh.bspTree);
    }

    /// <summary>
    /// Wrong types, a number out of range, an array in place of a vector, cut-off text, a null
    /// document and empty text must all surface as JsonException or a type derived from it, so a
    /// caller has one type to catch.
    /// </summary>
    [Theory]
    [InlineData("{\"pathTriangles\": [0, 1, 2], \"pathVertices\": [{\"x\": \"1\", \"z\": 0}]}")]
    [InlineData("{\"startX\": \"3\"}")]
    [InlineData("{\"startX\": 1e30}")]
    [InlineData("{\"pathVertices\": [[0, 0, 0]]}")]
    [InlineData("{\"pathTriangles\": [0, 1")]
    [InlineData("null")]
    [InlineData("")]
    public void MalformedTextFailsInTheReader(string text) =>
        Assert.ThrowsAny<JsonException>(() => new TriangleNavMesh(text));

    [Fact]
    public void PointsInOneTriangleGiveExactlyStartAndEnd()
    {
        TriangleNavMesh mesh = Mesh(Square());
        var pointPath = new TrianglePointPath();
        Assert.Equal("(0.2, 0.5) (0.3, 0.9)", Points(mesh.FindPath(V(0.2, 0.5), V(0.3, 0.9), pointPath)));
        // No edge is crossed, so the node list is empty, yet the end triangle must still be known.
        Assert.Empty(mesh.navMeshGraphPath!.nodes);
        Assert.Equal(0, mesh.navMeshGraphPath.GetEndTriangle()!.index);
        // Equal start and end points are not merged; the path still has two entries.
        Assert.Equal("(0.2, 0.5) (0.2, 0.5)", Points(mesh.FindPath(V(0.2, 0.5), V(0.2, 0.5), pointPath)));
    }

    [Fact]
    public void StraightCorridorHasNoCorner()
    {
        TriangleNavMesh mesh = Mesh(Cells((0, 0), (0, 1), (0, 2), (0, 3)));
        var graphPath = new TriangleGraphPath();
        Assert.True(mesh.FindPath(V(0.5, 0.2), V(0.5, 3.8), graphPath));
        // Four cells of two triangles form a strip of eight, and passing through it crosses seven
        // shared sides. The graph path counts these edges, not the triangles.
        Assert.Equal(7, graphPath.GetCount());
        Assert.Equal(mesh.GetTriangle(V(0.5, 3.8)), graphPath.GetEndTriangle());
        Assert.Equal("(0.5, 0.2) (0.5, 3.8)", Points(mesh.FindPath(V(0.5, 0.2), V(0.5, 3.8), new TrianglePointPath())));
    }

    /// <summary>
    /// The inner corner of the L is at (1, 1). From (0.3, 1.5) to (1.5, 0.8) the straight line is
    /// at z = 1.09 when x = 1 and would cut the missing cell, so the corner is added. From (0.5,
    /// 1.5) to (1.5, 0.5) the line passes exactly through the corner, which then is not listed as a
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(0.3, 1.5, 1.5, 0.8, "(0.3, 1.5) (1, 1) (1.5, 0.8)")]
    [InlineData(1.5, 0.8, 0.3, 1.5, "(1.5, 0.8) (1, 1) (0.3, 1.5)")]
    [InlineData(0.5, 1.5, 1.5, 0.5, "(0.5, 1.5) (1.5, 0.5)")]
    [InlineData(0.5, 1.9, 1.9, 0.1, "(0.5, 1.9) (1, 1) (1.9, 0.1)")]
    [InlineData(0.2, 0.2, 1.9, 0.9, "(0.2, 0.2) (1.9, 0.9)")]
    public void PathTurnsAtTheInnerCornerOfAnL(double fromX, double fromZ, double toX, double toZ, string expected)
    {
        TriangleNavMesh mesh = Mesh(LShape());
        Assert.Equal(expected, Points(mesh.FindPath(V(fromX, fromZ), V(toX, toZ), new TrianglePointPath())));
    }

    /// <summary>
    /// The two arms are joined only at the bottom, so the path turns at both inner corners.
    /// Triangles that name the same position by different indices connect only once those indices
    /// are merged.
    /// </summary>
    [Fact]
    public void PathGoesRoundTheGapOfAUWithMergedVertices()
    {
        TriangleNavMesh mesh = Mesh(UShapeWithDuplicates());
        Assert.Equal(
            "(0.5, 2.5) (1, 1) (2, 1) (2.5, 2.5)",
            Points(mesh.FindPath(V(0.5, 2.5), V(2.5, 2.5), new TrianglePointPath())));
        Assert.Empty(_log.Of(LogSeverity.Error));
    }

    [Fact]
    public void ScaledMeshWorksInScaledCoordinates()
    {
        TriangleData data = LShape();
        data.startX = -10;
        data.startZ = 5;
        // Iterating by ref over the span writes the moved vertex back into the array; a plain loop
        // variable could not.
        foreach (ref LVector3 v in data.pathVertices!.AsSpan())
        {
            v = new LVector3(v.x - 10, v.y, v.z + 5);
        }

        TriangleNavMesh mesh = Mesh(data, scale: 2);
        // Building subtracts the start corner and then doubles: the inner corner is stored as (-9,
        // 6), becomes (1, 1) and ends as (2, 2). Queries and results both use these final
        // coordinates.
        Assert.Equal("(0.6, 3) (2, 2) (3, 1.6)", Points(mesh.FindPath(V(0.6, 3), V(3, 1.6), new TrianglePointPath())));
        // (3, 3) is (1.5, 1.5) before scaling, which lies in the cell missing from the L.
        Assert.Null(mesh.GetTriangle(V(3, 3)));
    }

    [Theory]
    [InlineData(5, 5, 0.5, 0.5, "起点坐标不在寻路层中")]
    [InlineData(0.5, 0.5, 5, 5, "终点坐标不在寻路层中")]
    public void PointOffTheMeshIsLoggedAndGivesNoPath(double fromX, double fromZ, double toX, double toZ, string error)
    {
        TriangleNavMesh mesh = Mesh(Square());
        Assert.Null(mesh.FindPath(V(fromX, fromZ), V(toX, toZ), new TrianglePointPath()));
        Assert.False(mesh.FindPath(V(fromX, fromZ), V(toX, toZ), new TriangleGraphPath()));
        // Both overloads report the failure, hence the same message twice; the wording tells a bad
        // start from a bad end.
        Assert.Equal([error, error], _log.Of(LogSeverity.Error));
    }

    [Fact]
    public void DisconnectedPiecesGiveNoPathSilently()
    {
        TriangleNavMesh mesh = Mesh(Cells((0, 0), (3, 0)));
        // Building the mesh writes log lines of its own, so they are dropped here to leave only
        // what the query logs.
        _log.Lines.Clear();
        // Both points lie on the mesh but in separate pieces. That is an ordinary answer, unlike a
        // point off the mesh, and is not logged.
        Assert.Null(mesh.FindPath(V(0.5, 0.5), V(3.5, 0.5), new TrianglePointPath()));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The returned list belongs to the TrianglePointPath, and the next query with the same object
    /// overwrites it, so a caller who keeps a path must copy it. The graph path, by contrast, is a
    /// new object for each of the two queries.
    /// </summary>
    [Fact]
    public void PointPathHandsOutItsOwnListRefilledByTheNextQuery()
    {
        TriangleNavMesh mesh = Mesh(LShape());
        var pointPath = new TrianglePointPath();
        List<LVector3>? first = mesh.FindPath(V(0.5, 1.5), V(1.5, 0.5), pointPath);
        TriangleGraphPath firstGraphPath = mesh.navMeshGraphPath!;
        List<LVector3>? second = mesh.FindPath(V(0.2, 0.2), V(0.3, 0.3), pointPath);
        Assert.Same(first, second);
        Assert.Same(pointPath.vectors, second);
        Assert.NotSame(firstGraphPath, mesh.navMeshGraphPath);
        Assert.Equal("(0.2, 0.2) (0.3, 0.3)", Points(second));
    }

    [Fact]
    public void SeparateMeshesDoNotDisturbEachOther()
    {
        TriangleNavMesh l = Mesh(LShape());
        string alone = Points(l.FindPath(V(0.5, 1.9), V(1.9, 0.1), new TrianglePointPath()));
        TriangleNavMesh u = Mesh(UShapeWithDuplicates());
        Assert.Equal("(0.5, 2.5) (1, 1) (2, 1) (2.5, 2.5)", Points(u.FindPath(V(0.5, 2.5), V(2.5, 2.5), new TrianglePointPath())));
        // Repeating the first query after another mesh has been built and searched would expose
        // any state shared between meshes.
        Assert.Equal(alone, Points(l.FindPath(V(0.5, 1.9), V(1.9, 0.1), new TrianglePointPath())));
    }

    [Fact]
    public void HeuristicIsTheLeastDistanceBetweenSideMidpoints()
    {
        // The side midpoints of t are (0, 1), (1, 1) and (1, 0). The neighbour shares the midpoint
        // (1, 1), which gives 0, and the nearest midpoint of the far triangle is (10, 1), which
        // gives 10 - 1 = 9.
        var heuristic = new TriangleHeuristic();
        var t = new Triangle(V(0, 0), V(0, 2), V(2, 0), 0, []);
        var neighbour = new Triangle(V(2, 0), V(0, 2), V(2, 2), 1, []);
        var far = new Triangle(V(10, 0), V(10, 2), V(12, 0), 2, []);
        Assert.Equal(LFloat.zero, heuristic.Estimate(t, t));
        Assert.Equal(LFloat.zero, heuristic.Estimate(t, neighbour));
        Assert.Equal(new LFloat(9), heuristic.Estimate(t, far));
    }

    [Theory]
    [InlineData(-1, 1, true, 0)]
    [InlineData(1, 3, false, 0)]
    [InlineData(1, 1, false, 0)]
    [InlineData(0, 0, true, 0)]
    public void SegmentMeetsAPlaneOnlyBetweenItsEnds(double startX, double endX, bool meets, double atX)
    {
        // The three points span the plane x = 0. The rows are a segment that crosses it, one
        // wholly on one side, one parallel to it and one lying in it, which counts as meeting.
        var plane = new Plane(V(0, 0), V(0, 0, 1), V(0, 1));
        Assert.Equal(meets, TrianglePointPath.IntersectSegmentPlane(V(startX, 0.5), V(endX, 0.7, 3), plane, out LVector3 p));
        Assert.Equal(meets ? atX : 0, p._x / 1e6);
    }

    [Fact]
    public void CrossingModeRecordsEveryPortalAndChainsTheTriangles()
    {
        TriangleNavMesh mesh = Mesh(LShape());
        var graphPath = new TriangleGraphPath();
        Assert.True(mesh.FindPath(V(0.5, 1.9), V(1.9, 0.1), graphPath));
        var pointPath = new TrianglePointPath();
        // The points are computed from a finished graph path without a new search. With true, the
        // places where the path crosses an edge are recorded too, not only the corners.
        pointPath.CalculateForGraphPath(graphPath, true);

        Assert.Equal(pointPath.vectors.Count, pointPath.pathPoints.Count);
        Assert.Equal(V(0.5, 1.9), pointPath.getVector(0));
        Assert.Equal(V(1.9, 0.1), pointPath.getVector(pointPath.getSize() - 1));
        Assert.Contains(V(1, 1), pointPath.vectors);
        for (int i = 1; i < pointPath.pathPoints.Count; i++)
        {
            // The triangle a point leads into must be the one the next point leaves, otherwise the
            // path would jump between triangles.
            Assert.Same(pointPath.getToTriangle(i - 1), pointPath.getFromTriangle(i));
        }

        // Every crossed edge is accounted for at exactly one point.
        Assert.Equal(
            graphPath.nodes.Cast<TriangleEdge>().OrderBy(e => e.fromNode!.index),
            Enumerable.Range(0, pointPath.getSize()).SelectMany(pointPath.getCrossedEdges).Distinct().OrderBy(e => e.fromNode!.index));
    }
}

/// <summary>
/// Checks rules that hold for a path whatever its shape, so random meshes can be used without
/// stored answers. Points that fall into holes make FindPath log errors, which the capture
/// collects.
/// </summary>
public sealed class FunnelPropertyTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    public static TheoryData<int> Seeds => new() { 31, 32, 33, 34, 35, 36 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void PathsOnMeshesWithHolesStartAndEndRightAndTurnOnlyAtVertices(int seed)
    {
        TriangleData data = JitteredGrid(14, seed, cell: 2, holes: 0.25);
        var vertices = new HashSet<LVector3>(data.pathVertices!);
        var mesh = new TriangleNavMesh(ToJson(data));
        var random = new System.Random(seed);
        var pointPath = new TrianglePointPath();
        var crossings = new TrianglePointPath();
        int found = 0;
        for (int q = 0; q < 150; q++)
        {
            // The grid has 14 cells of 2 units, so raw coordinates up to 28_000_000 cover the
            // whole square, holes included.
            LVector3 from = new(true, random.NextInt64(0, 28_000_000), 0, random.NextInt64(0, 28_000_000));
            LVector3 to = new(true, random.NextInt64(0, 28_000_000), 0, random.NextInt64(0, 28_000_000));
            List<LVector3>? points = mesh.FindPath(from, to, pointPath);
            if (points == null)
            {
                // One of the points is in a hole, or no route joins them; there is nothing to
                // check.
                continue;
            }

            found++;
            Assert.Equal(from, points[0]);
            Assert.Equal(to, points[^1]);
            // Between its ends a shortest path bends only at mesh vertices, and the comparison is
            // exact, height included.
            Assert.All(points.Skip(1).SkipLast(1), p => Assert.Contains(p, vertices));
            Assert.All(points.Zip(points.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));

            // This must use the graph path of the query just made, because the following query
            // replaces it.
            crossings.CalculateForGraphPath(mesh.navMeshGraphPath!, true);
            Assert.Equal(to, crossings.vectors[^1]);
            Assert.All(points, p => Assert.Contains(p, crossings.vectors));
            for (int i = 1; i < crossings.pathPoints.Count; i++)
            {
                Assert.Same(crossings.getToTriangle(i - 1), crossings.getFromTriangle(i));
            }
        }

        // Without this floor the test would pass even if no query found a path.
        Assert.True(found > 20);
    }
}
