/*
 * Checks how DegradedRectangles turns a mesh's triangles into one record per edge, and how
 * MeshLine decides that two edges are the same. A record holds the edge's two vertex indices, the
 * third vertex of the first triangle on it, and that of the second triangle, or -1 on an open
 * border. The table tests go through MeshOf and TableOf, and several compare whole tables, so the
 * order of the records counts too.
 */
using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Shell;
using static Zezirevu.Shell.DegradedRectangles;

namespace Zezirevu.Tests.Shell.Outline;

public class OutlineEdgeTableTests
{
    private static Mesh MeshOf(Vector3[] vertices, int[] triangles)
    {
        var m = new Mesh();
        m.SetVertices(vertices);
        m.SetTriangles(triangles);
        return m;
    }

    private static List<DegradedRectangle> TableOf(Mesh mesh)
    {
        var t = new DegradedRectangles { mesh = mesh };
        t.GenerateDegradedRectangle();
        return t.degraded_rectangles;
    }

    private static readonly Vector3[] Square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

    [Fact]
    public void Two_triangles_sharing_an_edge_give_five_records_in_first_met_order()
    {
        // Triangle (a, b, c) gives the edges a-b, b-c and c-a. The second triangle's edge 0-2
        // meets the stored 2-0 in reverse, so it fills in the -1 with 3 instead of adding a sixth
        // record.
        List<DegradedRectangle> table = TableOf(MeshOf(Square, [0, 1, 2, 0, 2, 3]));

        Assert.Equal(
            [new(0, 1, 2, -1), new(1, 2, 0, -1), new(2, 0, 1, 3), new(2, 3, 0, -1), new(3, 0, 2, -1)],
            table);
    }

    [Fact]
    public void A_closed_tetrahedron_has_six_edges_all_shared()
    {
        Vector3[] v = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        List<DegradedRectangle> table = TableOf(MeshOf(v, [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3]));

        // Four triangles have 12 sides, and each edge takes two of them.
        Assert.Equal(6, table.Count);
        Assert.DoesNotContain(table, r => r.triangle2_vertex3 == -1);
    }

    [Fact]
    public void Edges_join_by_position_so_seam_copies_still_meet()
    {
        // The second triangle uses copies 4 and 5 of vertices 0 and 2.
        Vector3[] v = [.. Square, Square[0], Square[2]];
        List<DegradedRectangle> table = TableOf(MeshOf(v, [0, 1, 2, 4, 5, 3]));

        Assert.Equal(5, table.Count);
        // The record keeps the first triangle's indices 2 and 0, not the copies 5 and 4.
        Assert.Equal(new DegradedRectangle(2, 0, 1, 3), table[2]);
    }

    [Fact]
    public void A_third_triangle_on_an_edge_adds_nothing()
    {
        Vector3[] v = [.. Square, new(0.5f, 0.5f, 1f)];
        List<DegradedRectangle> table = TableOf(MeshOf(v, [0, 1, 2, 0, 2, 3, 2, 0, 4]));

        Assert.Equal(new DegradedRectangle(2, 0, 1, 3), table[2]);
        // Edge 2-0 already has two triangles, so the third brings just its sides 0-4 and 4-2: 5 +
        // 2 = 7.
        Assert.Equal(7, table.Count);
    }

    [Fact]
    public void Fewer_than_three_indices_give_no_records_and_the_success_line()
    {
        var lines = new List<(LogLevel, string)>();
        void OnLogged(LogLevel l, string s) => lines.Add((l, s));
        // The event is static, so the handler must come off in the finally block, or it would go
        // on collecting messages from later tests.
        ConsoleLog.Logged += OnLogged;
        try
        {
            Assert.Empty(TableOf(MeshOf(Square, [0, 1])));
        }
        finally
        {
            ConsoleLog.Logged -= OnLogged;
        }

        Assert.Contains((LogLevel.Info, "成功生产退化四边形"), lines);
    }

    [Fact]
    public void A_triangle_naming_a_vertex_the_positions_lost_is_skipped()
    {
        Mesh mesh = MeshOf([.. Square, Vector3.One], [0, 1, 2, 0, 2, 4]);
        // Shrinks the positions to four while the triangles still name index 4. The whole second
        // triangle is dropped, so edge 2-0 keeps its -1 although both of its ends exist.
        mesh.SetVertices(Square);

        Assert.Equal([new(0, 1, 2, -1), new(1, 2, 0, -1), new(2, 0, 1, -1)], TableOf(mesh));
    }

    [Fact]
    public void No_mesh_logs_an_error_and_keeps_the_table()
    {
        var lines = new List<(LogLevel, string)>();
        void OnLogged(LogLevel l, string s) => lines.Add((l, s));
        var t = new DegradedRectangles { degraded_rectangles = [new(1, 2, 3, 4)] };
        ConsoleLog.Logged += OnLogged;
        try
        {
            t.GenerateDegradedRectangle();
        }
        finally
        {
            ConsoleLog.Logged -= OnLogged;
        }

        Assert.Equal([(LogLevel.Error, "mesh is null")], lines);
        Assert.Equal([new(1, 2, 3, 4)], t.degraded_rectangles);
    }

    [Fact]
    public void The_generator_matches_the_one_edge_at_a_time_rule_on_a_seamed_grid()
    {
        // A 12 x 12 grid of quads, each with its own four vertices (every inner edge is a seam),
        // with ends nudged within the matching distance.
        var v = new List<Vector3>();
        var tris = new List<int>();
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                int b = v.Count;
                // Gives 0, 2e-6 or 4e-6, below the 5e-6 that still counts as a match in the line
                // test.
                float nudge = ((x + y) % 3) * 2e-6f;
                v.AddRange([new(x + nudge, y, 0), new(x + 1, y + nudge, 0), new(x + 1, y + 1, nudge), new(x, y + 1, 0)]);
                tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
        }

        Vector3[] vertices = [.. v];
        var reference = new List<MeshLine>();
        var scan = new DegradedRectangles();
        for (int t = 0; t < tris.Count; t += 3)
        {
            // The arguments are the edge's two ends and then the third vertex. Rotating them in
            // this order follows the generator's own, so the two lists can be compared record by
            // record.
            scan.AddCustomLine(tris[t], tris[t + 1], tris[t + 2], vertices, reference);
            scan.AddCustomLine(tris[t + 1], tris[t + 2], tris[t], vertices, reference);
            scan.AddCustomLine(tris[t + 2], tris[t], tris[t + 1], vertices, reference);
        }

        List<DegradedRectangle> table = TableOf(MeshOf(vertices, [.. tris]));

        Assert.Equal(reference.Select(l => l.degraded_rectangle), table);
        // 12 x 13 edges in each direction plus one diagonal per quad: 312 + 144 = 456. Seams left
        // unjoined would give 5 per quad, or 720.
        Assert.Equal((12 * 13 * 2) + (12 * 12), table.Count);
    }

    /// <summary>
    /// The tolerance lies between 5e-6, which matches, and 2e-5, which does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, true)]
    [InlineData(5e-6f, 0f, 0f, 1f, 0f, 0f, true)]
    [InlineData(2e-5f, 0f, 0f, 1f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, false)]
    public void Lines_are_equal_when_their_ends_match_in_either_order(float ax, float ay, float az, float bx, float by, float bz, bool equal)
    {
        var line = new MeshLine { point1 = Vector3.Zero, point2 = Vector3.UnitX };
        // The record differs from the first line's, which is left at its default, so a match shows
        // that equality looks at the ends alone.
        var other = new MeshLine { point1 = new(ax, ay, az), point2 = new(bx, by, bz), degraded_rectangle = new(7, 8, 9, 10) };

        Assert.Equal(equal, line.Equals(other));
        Assert.Equal(equal, other.Equals(line));
    }

    /// <summary>
    /// Adds nothing to its base, so with equal ends the type is what makes the two lines differ.
    /// </summary>
    private sealed class OtherLine : MeshLine;

    [Fact]
    public void A_line_of_another_type_is_never_equal_and_the_text_form_names_every_field()
    {
        var line = new MeshLine { point1 = new(1, 2, 3), point2 = new(4, 5, 6), degraded_rectangle = new(0, 1, 2, -1) };

        Assert.False(line.Equals(new OtherLine { point1 = line.point1, point2 = line.point2 }));
        Assert.Equal("point1: <1, 2, 3>\npoint2: <4, 5, 6>\nindex.point1: 0\nindex.point2: 1\nindex.face_point1: 2\nindex.face_point2: -1", line.ToString());
    }
}
