/*
 * Checks how LocalNavMeshBuilder places, registers and rebuilds its navigation data in a headless
 * runtime. NavWorld sets up the runtime, a floor, a target and the builder; the tests drive the
 * builder by enabling it, handing it targets or calling its update directly. The first build is
 * done at once on enabling, while later ones run in the background, so those tests step frames
 * until the version or the bounds change. Registrations are shared by the whole process, so a
 * world must be disposed when its test ends.
 */
using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Engine.AI;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell.LocalNav;

[Collection(ShellCollection.Name)]
public sealed class LocalNavMeshBuilderTests
{
    /// <summary>
    /// The size is (80, 20, 80), so the steps are 8, 2 and 8. Each coordinate goes down to a
    /// multiple of its step, not to the nearest: 15.9 gives 8 and -0.1 gives -8, while an exact
    /// multiple such as 16 stays put.
    /// </summary>
    [Theory]
    [InlineData(12.3f, 0f, -5f, 8f, 0f, -8f)]
    [InlineData(15.9f, 1.9f, -0.1f, 8f, 0f, -8f)]
    [InlineData(16f, -0.5f, 0f, 16f, -2f, 0f)]
    public void The_box_is_centred_on_the_tracked_position_snapped_to_a_tenth_of_its_size(float x, float y, float z, float cx, float cy, float cz)
    {
        using var world = new NavWorld();
        world.Target.Position = new Vector3(x, y, z);
        world.Builder.m_Tracked = world.Target;

        Assert.Equal(new Bounds(new Vector3(cx, cy, cz), new Vector3(80, 20, 80)), world.Builder.QuantizedBounds());
    }

    [Fact]
    public void A_zero_size_axis_keeps_the_position_on_that_axis()
    {
        // The second argument is the step per axis. A step of 0 cannot be divided by, so y stays
        // 0.7 while x and z snap to 8 and -8.
        Assert.Equal(new Vector3(8f, 0.7f, -8f), LocalNavMeshBuilder.Quantize(new Vector3(12.3f, 0.7f, -5f), new Vector3(8f, 0f, 8f)));
    }

    [Fact]
    public void Enabling_registers_data_built_at_once_around_the_own_object_and_disabling_unregisters_it()
    {
        using var world = new NavWorld(enabled: false);
        LocalNavMeshBuilder builder = world.Builder;
        // Place the object before enabling, because the first build takes its centre at that
        // moment. Floor(3 / 8) is 0, hence the centre at the origin below.
        Transform3D.Of(builder.GameObject).LocalPosition = new Vector3(3, 0, 3);

        builder.Enabled = true;

        NavMeshData data = builder.m_NavMesh!;
        Assert.True(builder.m_Instance.Valid);
        Assert.Contains(data, NavMesh.RegisteredData);
        Assert.Same(Transform3D.Of(builder.GameObject), builder.m_Tracked);
        Assert.Equal(new Vector3(0, 0, 0), data.BuildBounds.Center);
        Assert.Equal(0.1f, data.Settings.AgentHeight);
        Assert.Single(builder.m_Sources);

        // The 100 x 100 floor clipped to the 80 x 80 box.
        Assert.Equal(80f * 80f, world.WalkableArea(), 1);
        Assert.False(builder.IsRebuilding);

        builder.Enabled = false;
        Assert.False(builder.m_Instance.Valid);
        Assert.Empty(NavMesh.CalculateTriangulation());
    }

    [Fact]
    public void A_target_enables_the_builder_and_one_loop_rebuilds_around_it_whatever_targets_follow()
    {
        using var world = new NavWorld(enabled: false);
        LocalNavMeshBuilder builder = world.Builder;
        var other = Transform3D.Of(new GameObject("other"));
        other.Position = new Vector3(-20f, 0f, 30f);

        builder.OnSetTarget(world.Target);
        // This target would give a centre of (-24, 0, 24), so the last check of the test also
        // shows that the latest target wins.
        builder.OnSetTarget(other);
        builder.OnSetTarget(world.Target);

        Assert.True(builder.Enabled && builder.IsRebuilding);
        Assert.Equal(1, builder.m_NavMesh!.Version);

        // One loop applies at most one build a frame; three would land together once the worker is idle.
        world.Target.Position = new Vector3(12.3f, 0f, -5f);
        int last = builder.m_NavMesh.Version;
        for (int frame = 0; frame < 200 && builder.m_NavMesh.Version < 6; frame++)
        {
            // Gives the background worker real time to finish, since frames here advance by a
            // fixed time and not by the clock.
            Thread.Sleep(5);
            world.Runtime.RunFrame();
            Assert.InRange(builder.m_NavMesh.Version - last, 0, 1);
            last = builder.m_NavMesh.Version;
        }

        Assert.True(builder.m_NavMesh.Version >= 6, "the loop stopped rebuilding");
        Assert.Equal(new Vector3(8f, 0f, -8f), builder.m_NavMesh.BuildBounds.Center);
    }

    [Fact]
    public void A_null_target_keeps_the_loop_going_around_the_own_object_until_the_builder_is_destroyed()
    {
        using var world = new NavWorld();
        LocalNavMeshBuilder builder = world.Builder;
        builder.OnSetTarget(world.Target);
        world.Target.Position = new Vector3(40f, 0f, 40f);
        // Floor(-9 / 8) is -2 and floor(1 / 8) is 0, so the own object gives (-16, 0, 0); the old
        // target would give (40, 0, 40).
        Transform3D.Of(builder.GameObject).LocalPosition = new Vector3(-9f, 0f, 1f);

        builder.OnSetTarget(null);

        Assert.Null(builder.m_Tracked);
        Assert.True(world.RunUntilRebuilt(builder, b => b.BuildBounds.Center == new Vector3(-16f, 0f, 0f)));
        Assert.True(builder.IsRebuilding);

        GameObject.Destroy(builder.GameObject);
        // The loop ends during later frames, so wait for that before taking the version that must
        // then stay put.
        Assert.True(world.Runtime.RunUntil(() => !builder.IsRebuilding, wallTimeout: TimeSpan.FromSeconds(30)));
        int version = builder.m_NavMesh!.Version;
        world.Runtime.RunFrames(5);
        Assert.Equal(version, builder.m_NavMesh.Version);
        Assert.Empty(NavMesh.RegisteredData);
    }

    [Fact]
    public void OnUpdateData_starts_one_background_build()
    {
        using var world = new NavWorld();
        LocalNavMeshBuilder builder = world.Builder;
        // Set directly, because OnSetTarget would also start the rebuild loop.
        builder.m_Tracked = world.Target;
        world.Target.Position = new Vector3(30f, 0f, 30f);

        builder.OnUpdateData();

        // Still the version from enabling: the new build is applied when its operation completes,
        // with floor(30 / 8) * 8 = 24 as the centre.
        Assert.Equal(1, builder.m_NavMesh!.Version);
        Assert.True(world.Runtime.RunUntil(() => builder.m_Operation!.IsDone, wallTimeout: TimeSpan.FromSeconds(30)));
        Assert.Equal(2, builder.m_NavMesh.Version);
        Assert.Equal(new Vector3(24f, 0f, 24f), builder.m_NavMesh.BuildBounds.Center);
        Assert.False(builder.IsRebuilding);
    }

    /// <summary>A headless runtime with a tagged 100 x 100 floor from (-50, 0, -50), a target, and the builder.</summary>
    private sealed class NavWorld : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("zez-localnav-").FullName;

        /// <summary>
        /// The floor comes before the builder, because an enabled builder collects its sources as
        /// soon as it is attached. Pass false to place its object or choose a target before that
        /// first build.
        /// </summary>
        public NavWorld(bool enabled = true)
        {
            Runtime = new EngineRuntime(new EngineOptions
            {
                Headless = true,
                FixedFrameTime = 0.25f,
                PersistentDataPath = Path.Combine(_folder, "persistent"),
                StreamingAssetsPath = Path.Combine(_folder, "streaming"),
            });
            var floor = new GameObject("floor");
            var mesh = new Mesh();
            mesh.SetVertices([new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)]);
            // This index order makes (B - A) x (C - A) point to +y for both triangles, so the
            // floor faces up.
            mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
            floor.AddComponent(new MeshFilter { SharedMesh = mesh });
            floor.AddComponent<NavMeshSourceTag>();
            Target = Transform3D.Of(new GameObject("target"));
            Builder = new LocalNavMeshBuilder { Enabled = enabled };
            new GameObject("builder").AddComponent(Builder);
        }

        public EngineRuntime Runtime { get; }

        public Transform3D Target { get; }

        public LocalNavMeshBuilder Builder { get; }

        public float WalkableArea() => NavMesh.CalculateTriangulation().Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length() / 2f);

        public bool RunUntilRebuilt(LocalNavMeshBuilder builder, Func<NavMeshData, bool> done) =>
            Runtime.RunUntil(() => done(builder.m_NavMesh!), wallTimeout: TimeSpan.FromSeconds(30));

        /// <summary>
        /// Emptying the scene takes the builder down while its runtime still lives, which removes
        /// its registration. The check comes last so that the folder is gone even if it fails.
        /// </summary>
        public void Dispose()
        {
            Runtime.Scene.LoadEmpty();
            Runtime.Dispose();
            Directory.Delete(_folder, true);

            // The navigation's registrations are process-wide: none may outlive its test.
            Assert.Empty(NavMesh.RegisteredData);
        }
    }
}
