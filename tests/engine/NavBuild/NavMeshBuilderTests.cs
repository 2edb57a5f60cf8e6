/*
 * Checks the navigation mesh builder by feeding it small hand-made meshes and terrains and
 * inspecting the resulting triangles, neighbours and bounds. Most tests go through a shared helper
 * that makes a floor and another that builds synchronously over a box, so each varies only the
 * placement, box, area or settings. The asynchronous, tagging and registration tests also need a
 * headless engine, because they depend on frames or scene objects. Registered data lives in static
 * state, so the test that adds it also removes it.
 */
using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Engine.AI;

namespace Zezirevu.Tests.Engine.NavBuild;

[Collection(EngineCollection.Name)]
public sealed class NavMeshBuilderTests
{
    /// <summary>
    /// Centre and full size, so it reaches 500 units each way and clips none of the meshes used
    /// here.
    /// </summary>
    private static readonly Bounds Everything = new(Vector3.Zero, new Vector3(1000f));

    /// <summary>An n × n grid of unit quads on y = <paramref name="y"/> from the origin, facing up; every quad has its own four vertices, as along seams.</summary>
    internal static Mesh Floor(int n, float y = 0f, float cell = 1f)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int b = v.Count;
                v.AddRange([new(x * cell, y, z * cell), new((x + 1) * cell, y, z * cell), new((x + 1) * cell, y, (z + 1) * cell), new(x * cell, y, (z + 1) * cell)]);
                // The winding makes the cross product of the first two edges point to +Y. For the
                // first quad, (1,0,1) × (1,0,0) = (0,1,0). Reversing it would turn the floor face
                // down and make it unwalkable.
                t.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            }
        }

        var m = new Mesh { Name = "Floor" };
        m.SetVertices([.. v]);
        m.SetTriangles([.. t]);
        return m;
    }

    /// <summary>
    /// Builds synchronously into fresh data and fails the test if the builder reports failure. An
    /// omitted placement means identity, and omitted settings mean the defaults.
    /// </summary>
    private static NavMeshData Build(Mesh mesh, Bounds bounds, Matrix4x4? place = null, NavMeshBuildSettings? settings = null, int area = 0)
    {
        var data = new NavMeshData();
        Assert.True(NavMeshBuilder.UpdateNavMeshData(data, settings ?? NavMeshBuildSettings.Default, [new NavMeshBuildSource(mesh, place ?? Matrix4x4.Identity, area)], bounds));
        return data;
    }

    /// <summary>
    /// Sums half the cross product length of each triangle, so the total doesn't depend on how
    /// clipping happened to split the surface.
    /// </summary>
    private static float Area(NavMeshData d)
    {
        float sum = 0f;
        for (int i = 0; i < d.Triangles.Length; i += 3)
        {
            Vector3 a = d.Vertices[d.Triangles[i]], b = d.Vertices[d.Triangles[i + 1]], c = d.Vertices[d.Triangles[i + 2]];
            sum += Vector3.Cross(b - a, c - a).Length() / 2f;
        }

        return sum;
    }

    [Fact]
    public void Seam_copies_are_welded_and_triangles_sharing_an_edge_are_connected_both_ways()
    {
        NavMeshData data = Build(Floor(2), Everything);

        // Four quads bring 16 vertices, and welding the copies at shared corners leaves the 3 × 3
        // grid.
        Assert.Equal(9, data.Vertices.Length);
        Assert.Equal(8, data.TriangleCount);

        // 16 edges, 8 of them on the border.
        int[] n = data.Neighbours.ToArray();
        // The 8 inner edges each fill one slot in both of their triangles, giving 16 linked slots
        // out of 24.
        Assert.Equal(16, n.Count(x => x >= 0));
        for (int slot = 0; slot < n.Length; slot++)
        {
            if (n[slot] >= 0)
            {
                // Slot s belongs to triangle s / 3 and holds the index of the triangle across that
                // edge, so that triangle's own three slots must name s / 3 in return.
                Assert.Contains(slot / 3, n.Skip(n[slot] * 3).Take(3));
            }
        }

        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(2, 0, 2)), data.SourceBounds);
        Assert.Equal(1, data.Version);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(46f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    public void Only_upward_surfaces_no_steeper_than_the_agent_slope_are_walkable(float degrees, bool walkable)
    {
        // Tilting about X makes the angle the slope itself. The default limit lies between 44 and
        // 46 degrees, 90 is a wall, and 180 is flat but faces down.
        NavMeshData data = Build(Floor(1), Everything, Matrix4x4.CreateRotationX(degrees * MathF.PI / 180f));

        Assert.Equal(walkable ? 2 : 0, data.TriangleCount);
    }

    [Fact]
    public void Triangles_are_clipped_to_the_box_and_welded_along_the_cut()
    {
        // A 10 x 10 floor of 2-unit quads from the origin; the box spans x, z in [-1, 3], so [0, 3] of the floor remains.
        NavMeshData data = Build(Floor(5, cell: 2f), new Bounds(new Vector3(1f, 0f, 1f), new Vector3(4f, 2f, 4f)));

        // The cut passes through the middle of the quads covering 2 to 4, leaving a 3 × 3 square
        // of area 9.
        Assert.Equal(9f, Area(data), 3);
        foreach (Vector3 v in data.Vertices)
        {
            Assert.InRange(v.X, 0f, 3f);
            Assert.InRange(v.Z, 0f, 3f);
        }

        // The cut through the quads at x = 3 and z = 3 leaves no unconnected edge inside the box.
        int border = 0;
        for (int slot = 0; slot < data.Triangles.Length; slot++)
        {
            // Slot s stands for the edge from its corner to the next one in the same triangle; the
            // third corner wraps back to the first, hence slot - 2.
            Vector3 p = data.Vertices[data.Triangles[slot]], q = data.Vertices[data.Triangles[(slot % 3) == 2 ? slot - 2 : slot + 1]];
            // The comparisons are exact, so clipped vertices must land precisely on 0 or 3. An
            // edge counts as border only when both ends lie on the same side of the square.
            bool onBorder = (p.X == q.X && (p.X == 0f || p.X == 3f)) || (p.Z == q.Z && (p.Z == 0f || p.Z == 3f));
            Assert.Equal(onBorder, data.Neighbours[slot] < 0);
            border += onBorder ? 1 : 0;
        }

        // Each of the four sides needs at least one edge, which keeps the loop above from passing
        // on an empty mesh.
        Assert.True(border >= 4);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-1.01f)]
    public void A_floor_above_or_below_the_box_gives_nothing(float y)
    {
        // The box spans y from -1 to 1, so -1.01 misses it by only a hundredth while 5 is far
        // above.
        Assert.Equal(0, Build(Floor(2, y), new Bounds(Vector3.Zero, new Vector3(10f, 2f, 10f))).TriangleCount);
    }

    [Fact]
    public void Bad_geometry_and_not_walkable_areas_are_left_out()
    {
        // A walkable triangle, one naming a vertex the mesh lost, one with a NaN corner, one without area.
        var bad = new Mesh();
        // Ten vertices are set first so that index 9 is valid when the triangles are given;
        // replacing them with six then leaves that index dangling.
        bad.SetVertices(new Vector3[10]);
        bad.SetTriangles([0, 1, 2, 0, 1, 9, 3, 1, 2, 0, 4, 5]);
        bad.SetVertices([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(float.NaN, 0, 0), new(2, 0, 0), new(3, 0, 0)]);

        Assert.Equal(1, Build(bad, Everything).TriangleCount);
        // The same floor is walkable under the default area 0, so area 1 alone is what empties the
        // result.
        Assert.Equal(0, Build(Floor(2), Everything, area: 1).TriangleCount);
    }

    [Fact]
    public void An_asynchronous_build_is_applied_on_the_main_thread_in_a_later_frame()
    {
        using var engine = new HeadlessEngine();
        var data = new NavMeshData();
        NavMeshBuildOperation op = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMeshBuildSettings.Default, [new NavMeshBuildSource(Floor(3), Matrix4x4.Identity)], Everything);

        Assert.False(op.IsDone);
        // No frame has run since the request, so the data must still be untouched, however quickly
        // the background work finishes.
        Assert.Equal(0, data.TriangleCount);
        int mainThread = Environment.CurrentManagedThreadId;
        int? appliedOn = null;
        op.Completed += _ => appliedOn = Environment.CurrentManagedThreadId;
        Assert.True(engine.Runtime.RunUntil(() => op.IsDone, wallTimeout: TimeSpan.FromSeconds(30)));

        Assert.True(op.Succeeded);
        // Nine quads of two triangles each.
        Assert.Equal(18, data.TriangleCount);
        Assert.Equal(mainThread, appliedOn);
    }

    [Fact]
    public void A_tagged_terrain_is_a_source_and_its_steep_part_is_left_out()
    {
        using var engine = new HeadlessEngine();
        var obj = new GameObject("terrain");
        Transform3D.Of(obj).LocalPosition = new Vector3(-20, 1, 0);
        obj.AddComponent<NavMeshSourceTag>();
        var terrain = obj.AddComponent<Terrain>();
        terrain.Size = new Vector3(10, 20, 10);

        // Flat from z = 0 to 5, then up 20 over 5 units (76 degrees).
        terrain.Heights = new float[,] { { 0, 0, 0 }, { 0, 0, 0 }, { 1, 1, 1 } };
        var sources = new List<NavMeshBuildSource>();
        NavMeshSourceTag.Collect(sources);
        NavMeshData data = new();
        NavMeshBuilder.UpdateNavMeshData(data, NavMeshBuildSettings.Default, sources, Everything);

        // The three rows lie 5 units apart in z, so only the first strip is level: 10 wide by 5
        // deep gives 50. The source bounds below likewise stop at y = 1 and z = 5, without the
        // slope.
        Assert.Equal(50f, Area(data), 3);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-20, 1, 0), new Vector3(-10, 1, 5)), data.SourceBounds);
        Assert.Throws<ArgumentException>(() => terrain.Heights = new float[1, 5]);
    }

    [Fact]
    public void Registered_data_is_walked_on_until_its_handle_is_removed_and_tagged_meshes_are_the_sources()
    {
        using var engine = new HeadlessEngine();
        // Makes an object carrying a one-quad floor, so that the tag and the active state are the
        // only things deciding whether it is collected.
        GameObject Tagged(string name, bool tag, bool active)
        {
            var o = new GameObject(name);
            o.AddComponent(new MeshFilter { SharedMesh = Floor(1) });
            if (tag)
            {
                o.AddComponent<NavMeshSourceTag>();
            }

            o.SetActive(active);
            return o;
        }

        GameObject first = Tagged("first", true, true);
        Transform3D.Of(Tagged("second", true, true)).LocalPosition = new Vector3(5, 0, 0);
        Tagged("untagged", false, true);
        Tagged("inactive", true, false);
        // The list starts with one default entry. Ending with 2 rather than 3 shows that
        // collecting replaces the contents instead of appending to them.
        var sources = new List<NavMeshBuildSource> { default };
        NavMeshSourceTag.Collect(sources);
        Assert.Equal(2, sources.Count);
        Assert.Same(first.GetComponent<MeshFilter>()!.SharedMesh, sources[0].Mesh);
        Assert.Equal(new Vector3(5, 0, 0), sources[1].Transform.Translation);

        var data = new NavMeshData();
        NavMeshBuilder.UpdateNavMeshData(data, NavMesh.GetSettingsByID(0), sources, Everything);
        NavMeshDataInstance handle = NavMesh.AddNavMeshData(data);
        try
        {
            Assert.True(handle.Valid);
            // Two collected floors of two triangles each, at x from 0 to 1 and from 5 to 6.
            Assert.Equal(4, NavMesh.CalculateTriangulation().Count(t => t.A.X >= 0f));
        }
        finally
        {
            handle.Remove();
        }

        Assert.False(handle.Valid);
        Assert.DoesNotContain(data, NavMesh.RegisteredData);
        // Removing a handle twice must do no harm, and a default handle counts as invalid.
        handle.Remove();
        Assert.False(default(NavMeshDataInstance).Valid);
    }
}
