/*
 * Checks how MaterialBufferManager turns a mesh and its edge records into buffers, binds them to a
 * material and decides whether the outline can be drawn. No runtime is set up: each test makes a
 * manager from a quad and looks at its buffers. CanDraw is the gate, as it goes false when
 * normals, uvs or edges are missing or a record names an absent vertex.
 */
using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell.Outline;

public class OutlineBufferTests
{
    [Fact]
    public void Buffers_hold_the_mesh_streams_and_the_records_as_is_under_the_shader_names()
    {
        Mesh quad = Mesh.CreateQuad();
        var table = new DegradedRectangles { mesh = quad };
        table.GenerateDegradedRectangle();
        var material = new Material();

        var manager = new MaterialBufferManager(quad, table.degraded_rectangles, material);

        Assert.Equal((4, 12), (manager.GetVertices()!.Count, manager.GetVertices()!.Stride));
        Assert.Equal((4, 12), (manager.GetNormals()!.Count, manager.GetNormals()!.Stride));
        Assert.Equal((4, 8), (manager.GetUvs()!.Count, manager.GetUvs()!.Stride));
        // A quad has four border edges and one diagonal, hence five records of four 4-byte
        // integers.
        Assert.Equal((5, 16), (manager.GetLines()!.Count, manager.GetLines()!.Stride));
        var records = new DegradedRectangle[5];
        manager.GetLines()!.GetData<DegradedRectangle>(records);
        Assert.Equal(table.degraded_rectangles, records);
        var uv = new Vector2[4];
        manager.GetUvs()!.GetData<Vector2>(uv);
        Assert.Equal(quad.Uv.ToArray(), uv);
        Assert.Same(manager.GetVertices(), material.GetBuffer("_Vertices"));
        Assert.Same(manager.GetNormals(), material.GetBuffer("_Normals"));
        Assert.Same(manager.GetUvs(), material.GetBuffer("_Uvs"));
        Assert.Same(manager.GetLines(), material.GetBuffer("_DegradedRectangles"));
        Assert.True(manager.CanDraw);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_mesh_without_normals_uvs_or_edges_gets_one_element_buffers_and_no_draw(bool normals, bool uvs, bool edges)
    {
        // Each row empties one input and leaves the other two intact, which shows that one missing
        // input is enough to block the draw.
        Mesh quad = Mesh.CreateQuad();
        if (!normals)
        {
            quad.SetNormals([]);
        }

        if (!uvs)
        {
            quad.SetUv([]);
        }

        List<DegradedRectangle> records = edges ? [new(0, 1, 2, -1)] : [];

        var manager = new MaterialBufferManager(quad, records, new Material());

        Assert.Equal(normals ? 4 : 1, manager.GetNormals()!.Count);
        Assert.Equal(uvs ? 4 : 1, manager.GetUvs()!.Count);
        // One real record and the placeholder both give a count of 1, so LineCount is what tells
        // them apart.
        Assert.Equal(1, manager.GetLines()!.Count);
        Assert.Equal(edges ? 1 : 0, manager.LineCount);
        Assert.False(manager.CanDraw);
    }

    [Fact]
    public void An_edge_naming_a_missing_vertex_is_not_drawn()
    {
        // The quad has vertices 0 to 3, so index 9 lies past the end of the position buffer.
        var manager = new MaterialBufferManager(Mesh.CreateQuad(), [new(0, 1, 9, -1)], new Material());

        Assert.False(manager.CanDraw);
    }

    [Fact]
    public void Release_frees_and_forgets_every_buffer_and_may_repeat()
    {
        var manager = new MaterialBufferManager(Mesh.CreateQuad(), [new(0, 1, 2, -1)], new Material());
        // Keep the buffers here first, since the getters return null after the release.
        GraphicsBuffer[] all = [manager.GetVertices()!, manager.GetNormals()!, manager.GetUvs()!, manager.GetLines()!];

        manager.Release();
        manager.Release();

        Assert.All(all, b => Assert.False(b.IsValid));
        Assert.Null(manager.GetVertices());
        Assert.Null(manager.GetNormals());
        Assert.Null(manager.GetUvs());
        Assert.Null(manager.GetLines());
    }
}
