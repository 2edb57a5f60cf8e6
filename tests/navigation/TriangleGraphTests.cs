/*
 * Checks how TriangleGraph turns vertex and index arrays into triangles, two-way connections and
 * border edges, and what it logs on the way. The build works on the record it is given: repeated
 * vertices are merged in the index array and scaling rewrites the vertices, so several tests
 * inspect the record afterwards. Bad input either throws from the constructor or is reported in
 * the log while the build goes on, which is why the tests open a LogCapture before they build. A
 * last group compares the production steps with slow, simple versions kept here.
 */
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;
using static Zezirevu.Tests.Navigation.Meshes;

namespace Zezirevu.Tests.Navigation;

public sealed class TriangleGraphTests
{
    /// <summary>
    /// A unit square cut along the side from (0, 1) to (1, 0). The triangles name that side in
    /// opposite order, as 1, 2 and as 2, 1.
    /// </summary>
    private static TriangleData TwoTriangles() => Record([V(0, 0), V(0, 1), V(1, 0), V(1, 1)], 0, 1, 2, 2, 1, 3);

    [Fact]
    public void TwoTrianglesShareTheFirstSideOfTheEarlierTriangleFoundInItsWinding()
    {
        using var log = new LogCapture();
        var graph = new TriangleGraph(TwoTriangles(), 1);


        var forward = (TriangleEdge)graph.GetConnections(graph._triangles[0]).Single();
        var back = (TriangleEdge)graph.GetConnections(graph._triangles[1]).Single();
        // The connection follows the winding of the triangle it leaves, so the way back has right
        // and left exchanged.
        Assert.Equal((V(0, 1), V(1, 0), 1), (forward.rightVertex, forward.leftVertex, forward.toNode!.index));
        Assert.Equal((V(1, 0), V(0, 1), 0), (back.rightVertex, back.leftVertex, back.toNode!.index));
        Assert.Same(forward, graph._triangles[0].connections.Single());
        // The centres are only about 0.47 apart, so the cost here is one per crossing and not a
        // distance.
        Assert.Equal(LFloat.one, forward.GetCost());

        // The shared side counts once: six sides in two triangles make 1 connected and 4 border
        // edges, 5 in total.
        Assert.Equal((1, 4, 5), (graph.getNumConnectedEdges(), graph.getNumDisconnectedEdges(), graph.getNumTotalEdges()));
        Assert.Equal(2, graph.IsolatedEdges[graph._triangles[0]].Count);
        Assert.Equal(
            ["连接个数：2",
             "Triangle：0 -->1 " + graph._triangles[0] + "-->" + graph._triangles[1],
             "Triangle：1 -->0 " + graph._triangles[1] + "-->" + graph._triangles[0],
             "mapId0 triangles2 totalEdges5 connEdges1 disConnEdges4"],
            log.Of(LogSeverity.Info));
        Assert.Empty(log.Of(LogSeverity.Error));
        Assert.Empty(log.Of(LogSeverity.Warn));

        Assert.Equal(
            ["IndexConnection [edgeVertexIndex1=1, edgeVertexIndex2=2, fromTriIndex=0, toTriIndex=1]",
             "IndexConnection [edgeVertexIndex1=2, edgeVertexIndex2=1, fromTriIndex=1, toTriIndex=0]"],
            TriangleGraph.GetIndexConnections([0, 1, 2, 2, 1, 3]).Select(c => c.ToString()));
    }

    [Fact]
    public void TriangleTextCentreAndHeight()
    {
        var t = new Triangle(V(0, 0, 1), V(0, 3, 1), V(3, 0, 2), 4, []);
        // The height at the centre is (1 + 1 + 2) / 3, truncated.
        Assert.Equal(new LFloat(true, 1_333_333), t.y);
        // The centre is slightly lower than the exact mean, as if the sums were multiplied by a
        // truncated third: 3 * 0.333333 = 0.999999 and 4 * 0.333333 = 1.333332.
        Assert.Equal(new LVector3(true, 999_999, 1_333_332, 999_999), t.center);
        Assert.Equal(35, t.GetHashCode());
        Assert.Equal("Triangle [index=4, a=" + t.a + ", b=" + t.b + ", c=" + t.c + ", center=" + t.center + "]", t.ToString());
        // Equality looks at the index alone, so triangles from different meshes can compare equal
        // and should not be mixed in one set or dictionary.
        Assert.Equal(t, new Triangle(V(9, 9), V(9, 9), V(9, 9), 4, []));
    }

    [Fact]
    public void DuplicateVerticesAreMergedIntoTheirFirstIndex()
    {
        // Vertex 4 repeats the position of vertex 2. The caller's index array is changed in place
        // from 4 to 2, and only then do the triangles share an index pair and connect.
        TriangleData data = Record([V(0, 0), V(0, 1), V(1, 0), V(1, 1), V(1, 0)], 0, 1, 2, 4, 1, 3);
        using var log = new LogCapture();
        var graph = new TriangleGraph(data, 1);
        Assert.Equal([0, 1, 2, 2, 1, 3], data.pathTriangles!);
        Assert.Equal(1, graph.getNumConnectedEdges());
    }

    /// <summary>
    /// With scale 2 the first vertex moves to the start corner and is then doubled: x is (11 - 10)
    /// * 2 = 2 and z is (22 - 20) * 2 = 4. Its height is doubled from 5 to 10 but not moved. Scale
    /// 1 skips the move as well as the multiplication.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 5, 22)]
    [InlineData(2, 2, 10, 4)]
    public void ScaleMovesToTheCornerFirstButScaleOneLeavesEverythingAlone(int scale, double x, double y, double z)
    {
        TriangleData data = Record([V(11, 22, 5), V(10, 25), V(12, 20)], 0, 1, 2);
        data.startX = 10;
        data.startZ = 20;
        data.endX = 4;
        data.endZ = 27;
        data.width = 99;
        using var log = new LogCapture();
        var graph = new TriangleGraph(data, scale);
        Assert.Equal(V(x, z, y), data.pathVertices![0]);
        // The size comes from the unscaled corners at both scales, 10 - 4 and 27 - 20, and
        // replaces the 99 set above.
        Assert.Equal((new LFloat(6), new LFloat(7)), (data.width, data.height));
        // The triangle keeps its vertex indices only when the mesh is scaled.
        Assert.Equal(scale == 1 ? [] : [0, 1, 2], graph._triangles[0].vectorIndex);
    }

    [Fact]
    public void LoneTriangleHasThreeBorderEdgesInOrder()
    {
        using var log = new LogCapture();
        var graph = new TriangleGraph(Record([V(0, 0), V(0, 1), V(1, 0)], 0, 1, 2), 1);
        Triangle t = graph._triangles[0];
        Assert.Empty(graph.GetConnections(t));
        // Border edges follow the winding a, b, c and close back to a; having no neighbour, they
        // lead to null.
        Assert.Equal(
            [(t.a, t.b), (t.b, t.c), (t.c, t.a)],
            graph.IsolatedEdges[t].Cast<TriangleEdge>().Select(e => (e.rightVertex, e.leftVertex)));
        Assert.All(graph.IsolatedEdges[t].Cast<TriangleEdge>(), e => Assert.Null(e.toNode));
    }

    [Theory]
    [InlineData(0.3, 0.3, true, true)]
    [InlineData(0, 0.5, true, false)]
    [InlineData(2, 2, false, false)]
    public void InnerPointCountsASideOnlyForClockwiseTriangles(double x, double z, bool clockwise, bool counterClockwise)
    {
        // A side's test is false on the side, which agrees with the other two only when they are false too.
        Assert.Equal(clockwise, new Triangle(V(0, 0), V(0, 1), V(1, 0), 0, []).IsInnerPoint(V(x, z)));
        Assert.Equal(counterClockwise, new Triangle(V(0, 0), V(1, 0), V(0, 1), 0, []).IsInnerPoint(V(x, z)));
        // The point (0.3, 0.3) lies on the line of each side here, so the three side tests agree,
        // yet a flat triangle must contain nothing.
        Assert.False(new Triangle(V(0, 0), V(1, 1), V(2, 2), 0, []).IsInnerPoint(V(x, z)));
    }

    [Fact]
    public void SideSharedByThreeTrianglesIsReportedAndTheBuildGoesOn()
    {
        using var log = new LogCapture();
        // Side 0-1 belongs to all three triangles. Triangle 0 therefore gets two connections
        // besides its two border sides, four edges where three are expected.
        var graph = new TriangleGraph(Record([V(0, 0), V(0, 1), V(1, 0), V(-1, 0), V(1, 1)], 0, 1, 2, 1, 0, 3, 0, 1, 4), 1);
        Assert.Contains("Wrong number of edges (4) in triangle 0", log.Of(LogSeverity.Error));
        Assert.Equal(3, graph.GetNodeCount());
    }

    /// <summary>
    /// Each row holds a label, the record, the scale and the exact exception type, since
    /// Assert.Throws does not accept derived types.
    /// </summary>
    public static TheoryData<string, TriangleData, int, Type> BadRecords => new()
    {
        { "no index array", new TriangleData { pathVertices = [V(0, 0)] }, 1, typeof(InvalidDataException) },
        { "no vertex array", new TriangleData { pathTriangles = [0, 0, 0] }, 1, typeof(InvalidDataException) },
        { "index past the vertices", Record([V(0, 0), V(0, 1), V(1, 0)], 0, 1, 3), 1, typeof(IndexOutOfRangeException) },
        { "negative index", Record([V(0, 0), V(0, 1), V(1, 0)], 0, -1, 2), 1, typeof(IndexOutOfRangeException) },
        { "scale zero", Record([V(0, 0), V(0, 1), V(1, 0)], 0, 1, 2), 0, typeof(ArgumentOutOfRangeException) },
        { "negative scale", Record([V(0, 0), V(0, 1), V(1, 0)], 0, 1, 2), -2, typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void BadRecordsAreRefusedWithAClearError(string what, TriangleData data, int scale, Type error)
    {
        using var log = new LogCapture();
        Exception e = Assert.Throws(error, () => new TriangleGraph(data, scale));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void TrailingIndicesAreIgnoredWithAWarning()
    {
        using var log = new LogCapture();
        // Eight indices make two triangles with two left over. The leftover 7 is past the four
        // vertices but does not throw, so the tail is cut off before indices are looked up.
        var graph = new TriangleGraph(Record([V(0, 0), V(0, 1), V(1, 0), V(1, 1)], 0, 1, 2, 2, 1, 3, 3, 7), 1);
        Assert.Equal(2, graph.GetNodeCount());
        Assert.Equal(1, graph.getNumConnectedEdges());
        Assert.Contains(log.Of(LogSeverity.Warn), w => w.Contains("8 entries", StringComparison.Ordinal));
    }

    [Fact]
    public void CounterClockwiseAndOversizedMeshesAreWarnedAboutButBuiltTheSame()
    {
        // Each mesh has its own capture, so one build's warnings cannot satisfy the other's check.
        using (var log = new LogCapture())
        {
            var graph = new TriangleGraph(Record([V(0, 0), V(1, 0), V(0, 1), V(1, 1)], 0, 1, 2, 1, 3, 2), 1);
            Assert.Single(log.Of(LogSeverity.Warn), w => w.StartsWith("2 of 2 nav-mesh triangles are wound counter-clockwise", StringComparison.Ordinal));
            Assert.Equal(1, graph.getNumConnectedEdges());
        }

        using (var log = new LogCapture())
        {
            // 3100 units are 3_100_000_000 raw, more than a signed 32-bit value can hold.
            var graph = new TriangleGraph(Record([V(0, 0), V(0, 1), V(3100, 0)], 0, 1, 2), 1);
            Assert.Single(log.Of(LogSeverity.Warn), w => w.StartsWith("The nav mesh spans 3100", StringComparison.Ordinal));
            Assert.Equal(3, graph.getNumDisconnectedEdges());
        }
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void FastBuildStepsMatchTheirNaiveForms(int seed)
    {
        var random = new System.Random(seed);

        // Few distinct positions and indices: many duplicates, shared sides, repeated and degenerate triples.
        int vertexCount = random.Next(4, 40);
        var vertices = new LVector3[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            // Only 25 positions are possible, so larger vertex sets are bound to contain
            // duplicates.
            vertices[i] = new LVector3(random.Next(0, 5), 0, random.Next(0, 5));
        }

        // The length need not be a multiple of three, so leftover indices are covered as well.
        int[] indices = Enumerable.Range(0, random.Next(0, 300)).Select(_ => random.Next(0, vertexCount)).ToArray();
        // The merge rewrites its argument, and the untouched indices are still needed for the slow
        // version and for the second comparison.
        int[] merged = (int[])indices.Clone();
        new NavMeshData().amendmentSameVector(merged, vertices);
        Assert.Equal(NaiveAmendment(indices, vertices), merged);

        using var log = new LogCapture();
        Assert.Equal(NaiveConnections(merged), TriangleGraph.GetIndexConnections(merged));
        Assert.Equal(NaiveConnections(indices), TriangleGraph.GetIndexConnections(indices));
        int[] grid = JitteredGrid(6, seed).pathTriangles!;
        Assert.Equal(NaiveConnections(grid), TriangleGraph.GetIndexConnections(grid));
    }

    /// <summary>
    /// Replaces each index whose vertex repeats an earlier position by the index of the first
    /// vertex there. With positions P, Q, P an index of 2 becomes 0. Positions are compared
    /// exactly, and the input array is left alone.
    /// </summary>
    private static int[] NaiveAmendment(int[] indices, LVector3[] vertices)
    {
        int[] result = (int[])indices.Clone();
        var first = new List<(LVector3 Position, int Index)>();
        for (int i = 0; i < vertices.Length; i++)
        {
            int found = first.FindIndex(f => f.Position == vertices[i]);
            if (found < 0)
            {
                // Only first occurrences enter the list, so a replacement index is itself never
                // replaced later.
                first.Add((vertices[i], i));
                continue;
            }

            for (int k = 0; k < result.Length; k++)
            {
                if (result[k] == i)
                {
                    result[k] = first[found].Index;
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Compares each pair of triangles once, the earlier one first, and records a shared side in
    /// both directions. The loop bounds drop an incomplete triple at the end.
    /// </summary>
    private static List<TriangleGraph.IndexConnection> NaiveConnections(int[] indices)
    {
        var set = new List<TriangleGraph.IndexConnection>();
        var edge = new int[2];
        for (int i = 0; i + 3 <= indices.Length; i += 3)
        {
            for (int j = i + 3; j + 3 <= indices.Length; j += 3)
            {
                // On success the helper fills edge with the shared side as the earlier triangle
                // winds it; the entry for the way back exchanges the two indices.
                if (TriangleGraph.HasSharedEdgeIndices(indices[i], indices[i + 1], indices[i + 2], indices[j], indices[j + 1], indices[j + 2], edge))
                {
                    foreach (var c in new[] { new TriangleGraph.IndexConnection(edge[0], edge[1], i / 3, j / 3), new TriangleGraph.IndexConnection(edge[1], edge[0], j / 3, i / 3) })
                    {
                        if (!set.Contains(c))
                        {
                            set.Add(c);
                        }
                    }
                }
            }
        }

        return set;
    }
}
