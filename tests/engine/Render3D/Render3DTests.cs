/*
 * Covers the 3D side of the engine without a window: skinning on the CPU, camera callbacks,
 * visibility and structured buffers. The scene tests build objects in a headless engine, call the
 * bake or the camera's render directly, and compare the results with values worked out by hand.
 * The pre-cull and log events are static, so handlers added to them are removed in a finally block
 * to keep them out of other tests.
 */
using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine.Render3D;

[Collection(EngineCollection.Name)]
public sealed class Render3DTests
{
    [Fact]
    public void Skinning_blends_the_bones_and_answers_in_the_renderers_own_space()
    {
        using var engine = new HeadlessEngine();
        var body = new GameObject("body");
        Transform3D.Of(body).LocalPosition = new Vector3(100, 0, 0);
        Transform3D left = Transform3D.Of(new GameObject("left", body.Transform));
        Transform3D right = Transform3D.Of(new GameObject("right", body.Transform));
        var mesh = new Mesh();
        mesh.SetVertices([new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(2, 2, 2)]);
        // The third vertex is shared half and half by both bones. The fourth names bone 7,
        // although the renderer has only bones 0 and 1.
        mesh.SetBoneWeights([BoneWeight.Single(0), BoneWeight.Single(1), new(0, 0.5f, 1, 0.5f, 0, 0f, 0, 0f), BoneWeight.Single(7)]);
        mesh.SetBindPoses([Matrix4x4.Identity, Matrix4x4.Identity]);
        var renderer = body.AddComponent(new SkinnedMeshRenderer { SharedMesh = mesh, Bones = [left, right] });
        left.LocalPosition = new Vector3(0, 2, 0);
        right.LocalPosition = new Vector3(0, 0, 4);
        var baked = new Mesh();

        renderer.BakeMesh(baked);

        // One bone each, then half of each, then a bone outside the list (left as authored).
        Assert.Equal([new(1, 2, 0), new(0, 1, 4), new(0, 1, 3), new(2, 2, 2)], baked.Vertices.ToArray());

        // Moving the whole body moves nothing in its own space.
        Transform3D.Of(body).LocalPosition = new Vector3(-5, 3, 1);
        renderer.BakeMesh(baked);
        Assert.Equal(new Vector3(1, 2, 0), baked.Vertices[0]);
    }

    [Fact]
    public void A_failing_pre_cull_handler_is_logged_and_stops_no_other()
    {
        using var engine = new HeadlessEngine();
        var camera = new GameObject("camera").AddComponent<Camera3D>();
        var seen = new List<string>();
        void Fails(Camera3D c) => throw new InvalidOperationException("handler");
        void Records(Camera3D c) => seen.Add(c.GameObject.Name);
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }

        // The failing handler is subscribed first, so the recording one is reached only if the
        // exception is caught per handler.
        Camera3D.PreCull += Fails;
        Camera3D.PreCull += Records;
        ConsoleLog.Logged += OnLogged;
        try
        {
            camera.Render();
            camera.Render();
        }
        finally
        {
            Camera3D.PreCull -= Fails;
            Camera3D.PreCull -= Records;
            ConsoleLog.Logged -= OnLogged;
        }

        Assert.Equal(["camera", "camera"], seen);
        // Two renders give two logged errors, so a failing handler stays subscribed and is called
        // again the next time.
        Assert.Equal(2, errors.Count(e => e.Contains("handler", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The camera sits at the origin looking along +Z. The cases place the cube in front of it,
    /// behind it, far to the side and beyond the far distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(40f, 0f, 5f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    public void A_renderer_is_visible_only_inside_some_cameras_view(float x, float y, float z, bool visible)
    {
        using var engine = new HeadlessEngine();
        var camera = new GameObject("camera").AddComponent<Camera3D>();
        var obj = new GameObject("cube");
        Transform3D.Of(obj).LocalPosition = new Vector3(x, y, z);
        obj.AddComponent(new MeshFilter { SharedMesh = Mesh.CreateCube() });
        var renderer = obj.AddComponent<MeshRenderer>();
        int changes = 0;
        renderer.BecameVisible += () => changes++;
        renderer.BecameInvisible += () => changes++;

        // The second render changes nothing, so a visible cube must raise its event once only, and
        // a cube that was never seen must not raise the invisible one.
        camera.Render();
        camera.Render();

        Assert.Equal(visible, renderer.IsVisible);
        Assert.Equal(visible ? 1 : 0, changes);
    }

    [Fact]
    public void A_structured_buffer_refuses_a_wrong_stride_too_many_elements_and_writes_once_released()
    {
        // Two elements of 12 bytes. A Vector2 is 8 bytes and fails on stride; three Vector3 values
        // have the right stride but exceed the count.
        var buffer = new GraphicsBuffer(2, 12);

        Assert.Throws<ArgumentException>(() => buffer.SetData(new Vector2[1]));
        Assert.Throws<ArgumentException>(() => buffer.SetData(new Vector3[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GraphicsBuffer(0, 12));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GraphicsBuffer(1, 6));
        buffer.SetData(new[] { new Vector3(1, 2, 3) });
        // The two refused writes must not have advanced the version; only the successful one
        // counts.
        Assert.Equal(1, buffer.Version);
        buffer.Release();
        // A second release is allowed and does nothing, while writing after release throws.
        buffer.Release();
        Assert.Throws<ObjectDisposedException>(() => buffer.SetData(new[] { Vector3.One }));
    }
}
