/*
 * Checks the life of ProceduralGeometry: what it sets up, what it records for a camera and what it
 * gives back. When a camera renders, the outline bakes the skinned pose, uploads it and refills
 * its command list, but visibility is known only after that render. A draw therefore takes two
 * renders, one to be seen and one to record. The pre-cull event behind this is process-wide, so an
 * outline has to stop listening when its object goes.
 */
using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell.Outline;

/// <summary>The outline component over a headless runtime: cameras run their events and lists, nothing is drawn.</summary>
[Collection(ShellCollection.Name)]
public sealed class OutlineComponentTests
{
    [Fact]
    public void An_object_out_of_view_records_no_draw_but_its_pose_is_baked_for_every_camera()
    {
        using var scene = new OutlineScene(Mesh.CreateQuad());
        var second = new GameObject("second camera").AddComponent<Camera3D>();
        Transform3D.Of(second.GameObject).LocalPosition = new Vector3(0, 0, 10);

        // First frame: nothing has been seen yet, so both lists stay empty.
        scene.Bone.LocalPosition = new Vector3(0, 0.25f, 0);
        scene.Camera.Render();
        Assert.Equal([scene.Outline.command_buffer!], scene.Lists);
        Assert.Empty(scene.Outline.command_buffer!.Draws);
        // The quad's first corner is (-0.5, -0.5, 0), and the bone's 0.25 lifts it to y = -0.25.
        // The pose is uploaded even though no draw is recorded yet.
        Assert.Equal(new Vector3(-0.5f, -0.25f, 0), scene.UploadedVertices()[0]);
        Assert.True(scene.Outline.is_visible);

        // Seen now: one draw of one point per edge with the copy of the material.
        scene.Camera.Render();
        ProceduralDraw draw = Assert.Single(scene.Outline.command_buffer!.Draws);
        Assert.Equal((MeshTopology.Points, 5, 0), (draw.Topology, draw.VertexCount, draw.ShaderPass));
        Assert.Same(scene.Outline.material, draw.Material);
        Assert.NotSame(scene.Prefab, draw.Material);
        Assert.Equal(0.01f, draw.Material.GetFloat("EdgeWidth"));
        Assert.Same(scene.Outline.buffer_manager!.GetLines(), draw.Material.GetBuffer("_DegradedRectangles"));

        // Out of view: the pose still follows the bone, for each camera, and nothing is recorded.
        scene.CharacterPlace.LocalPosition = new Vector3(0, 0, -50);
        // The camera at z = -4 looks along +z, so z = -50 is behind it. This render reports the
        // object as out of view; the next is the one that must record nothing.
        scene.Camera.Render();
        scene.Bone.LocalPosition = new Vector3(0, -1, 0);
        scene.Camera.Render();
        Assert.False(scene.Outline.is_visible);
        Assert.Empty(scene.Outline.command_buffer!.Draws);
        // y is -0.5 - 1 = -1.5, but z is 0 and not -50: baked positions are relative to the
        // character and leave out its own placement.
        Assert.Equal(new Vector3(-0.5f, -1.5f, 0), scene.UploadedVertices()[0]);
        second.Render();
        Assert.Equal([scene.Outline.command_buffer!], second.GetCommandBuffers(CameraEvent.AfterForwardOpaque));
        Assert.Equal(2, scene.Outline.cameras.Count);
    }

    /// <summary>
    /// The release happens on disabling, as the checks made before enabling again show; enabling
    /// then makes new objects. The prefab material belongs to the caller, so it must survive.
    /// </summary>
    [Fact]
    public void Enabling_again_releases_the_baked_mesh_the_material_copy_the_buffers_and_the_list()
    {
        using var scene = new OutlineScene(Mesh.CreateQuad());
        scene.Camera.Render();
        ProceduralGeometry outline = scene.Outline;
        Mesh baked = outline.bake_mesh!;
        Material copy = outline.material!;
        CommandBuffer list = outline.command_buffer!;
        GraphicsBuffer positions = outline.buffer_manager!.GetVertices()!;
        Assert.Equal("Cartoon Line", list.Name);

        outline.Enabled = false;

        Assert.True(baked.IsDestroyed && copy.IsDestroyed && list.IsReleased);
        Assert.False(positions.IsValid);
        Assert.Empty(scene.Lists);
        Assert.False(scene.Prefab.IsDestroyed);

        outline.Enabled = true;
        scene.Camera.Render();
        scene.Camera.Render();

        Assert.NotSame(baked, outline.bake_mesh);
        Assert.NotSame(copy, outline.material);
        Assert.Equal([outline.command_buffer!], scene.Lists);
        Assert.Single(outline.command_buffer!.Draws);

    }

    [Fact]
    public void Destroying_the_object_detaches_the_list_and_stops_listening_for_cameras()
    {
        using var scene = new OutlineScene(Mesh.CreateQuad());
        scene.Camera.Render();
        ProceduralGeometry outline = scene.Outline;

        GameObject.Destroy(scene.Character);
        // Lets the destruction take effect first; an outline still listening would attach its list
        // again in the render below.
        scene.Runtime.RunFrame();
        scene.Camera.Render();

        Assert.Empty(scene.Lists);
        Assert.Null(outline.bake_mesh);
        Assert.Null(outline.buffer_manager);
    }

    /// <summary>
    /// Each text names the one thing left out. A text that matches none of the comparisons below
    /// would leave the component complete, and the test would fail.
    /// </summary>
    public static TheoryData<string> InertCases => ["no material", "no edge table", "no skinned renderer"];

    [Theory]
    [MemberData(nameof(InertCases))]
    public void Without_a_material_an_edge_table_or_a_skinned_mesh_nothing_is_set_up(string missing)
    {
        using var scene = new OutlineScene(Mesh.CreateQuad());
        var obj = new GameObject("other");
        if (missing != "no skinned renderer")
        {
            obj.AddComponent(new SkinnedMeshRenderer { SharedMesh = Mesh.CreateQuad() });
        }

        ProceduralGeometry outline = obj.AddComponent(new ProceduralGeometry
        {
            prefab_material = missing == "no material" ? null : scene.Prefab,
            degraded_rectangles = missing == "no edge table" ? null : scene.Table,
        });
        scene.Camera.Render();

        Assert.Null(outline.command_buffer);
        Assert.Null(outline.buffer_manager);
        // The scene's own outline accounts for this list, so the inert one has added none.
        Assert.Single(scene.Lists);
    }

    [Fact]
    public void A_mesh_without_normals_is_never_drawn()
    {
        Mesh quad = Mesh.CreateQuad();
        quad.SetNormals([]);
        using var scene = new OutlineScene(quad);

        scene.Camera.Render();
        scene.Camera.Render();

        // Being visible rules out culling as the reason: the missing normals are what keeps the
        // draw away.
        Assert.True(scene.Outline.is_visible);
        Assert.Empty(scene.Outline.command_buffer!.Draws);
    }

    [Fact]
    public void A_camera_of_another_runtime_gets_nothing_from_an_outline_left_behind()
    {
        var left = new OutlineScene(Mesh.CreateQuad());
        left.Camera.Render();
        // The scene is not emptied first, so this outline still listens to the process-wide event
        // with its runtime gone.
        left.Runtime.Dispose();
        try
        {
            using var scene = new OutlineScene(Mesh.CreateQuad());
            scene.Camera.Render();

            Assert.Equal([scene.Outline.command_buffer!], scene.Lists);
        }
        finally
        {
            // Runs after the inner scene is disposed, and empties the left scene so that its
            // outline does not reach later tests.
            left.Dispose();
        }
    }
}
