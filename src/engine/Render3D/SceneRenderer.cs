using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>What one camera's draws need to know about it.</summary>
/// <param name="ViewProjection">World to GL clip space.</param>
/// <param name="CameraPosition">The camera's world position.</param>
/// <param name="Width">Screen width in pixels.</param>
/// <param name="Height">Screen height in pixels.</param>
internal readonly record struct CameraFrame(Matrix4x4 ViewProjection, Vector3 CameraPosition, int Width, int Height);

/// <summary>Carries out a camera's draws on a GPU.</summary>
internal interface IRenderDevice
{
    /// <summary>The drawable size in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>Starts a camera: clears as it asks and sets the depth test up.</summary>
    void BeginCamera(Camera3D camera, in CameraFrame frame);

    /// <summary>Draws a mesh in the opaque pass.</summary>
    void DrawMesh(Mesh mesh, Matrix4x4 model, Material material, in CameraFrame frame);

    /// <summary>Runs a recorded draw without a vertex buffer.</summary>
    void DrawProcedural(in ProceduralDraw draw, in CameraFrame frame);

    /// <summary>Ends a camera and hands the GPU back to the 2D drawing.</summary>
    void EndCamera();
}

/// <summary>
/// The 3D frame: every camera in order, each raising its pre-cull event, culling the renderers
/// against its view, clearing, running its command lists around the opaque pass; then the
/// renderers' visibility is reported. Without a device (headless) the same steps run and nothing is drawn.
/// </summary>
public static class SceneRenderer
{
    private static readonly Material DefaultMaterial = new();
    private static long s_frame;

    /// <summary>The GPU of the open window, or none.</summary>
    internal static IRenderDevice? ActiveDevice { get; set; }

    internal static IRenderDevice? DeviceFor(EngineRuntime? runtime) => runtime is { HasWindow: true } ? ActiveDevice : null;

    /// <summary>Renders every active camera of <paramref name="scene"/> (called by the window each drawn frame).</summary>
    internal static void RenderFrame(Scene scene, IRenderDevice? device)
    {
        var cameras = new List<Camera3D>();
        scene.Walk(o =>
        {
            if (o.GetComponent<Camera3D>() is Camera3D c && c.IsActiveAndEnabled && !o.IsDestroyed)
            {
                cameras.Add(c);
            }
        });
        if (cameras.Count == 0)
        {
            return;
        }

        Render(scene, [.. cameras.OrderBy(c => c.Depth)], device);
    }

    internal static void Render(Scene scene, IReadOnlyList<Camera3D> cameras, IRenderDevice? device)
    {
        long frame = ++s_frame;
        var renderers = new List<Renderer>();
        scene.Walk(o =>
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                return;
            }

            foreach (Component c in o.Components)
            {
                if (c is Renderer r && r.Enabled)
                {
                    renderers.Add(r);
                }
            }
        });

        var seen = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        (int width, int height) = device?.Size ?? (EngineRuntime.CurrentOrNull?.ScreenWidth ?? 1, EngineRuntime.CurrentOrNull?.ScreenHeight ?? 1);
        foreach (Camera3D camera in cameras)
        {
            if (!camera.IsActiveAndEnabled || !camera.Exists)
            {
                continue;
            }

            Camera3D.RaisePreCull(camera);
            if (!camera.IsActiveAndEnabled || !camera.Exists)
            {
                continue;
            }

            Matrix4x4 vp = camera.WorldToCameraMatrix * camera.ProjectionMatrix(width / (float)System.Math.Max(1, height));
            var cf = new CameraFrame(vp, camera.Position, width, height);
            var inView = new List<(Renderer R, Mesh Mesh, Matrix4x4 Model)>();
            foreach (Renderer r in renderers)
            {
                if (!r.IsActiveAndEnabled || r.GameObject.IsDestroyed || r.MeshToDraw(frame) is not Mesh mesh || mesh.IsDestroyed || mesh.VertexCount == 0)
                {
                    continue;
                }

                Matrix4x4 model = r.LocalToWorld;
                if (InView(mesh.Bounds, model * vp))
                {
                    inView.Add((r, mesh, model));
                    seen.Add(r);
                }
            }

            device?.BeginCamera(camera, cf);
            try
            {
                RunLists(camera, CameraEvent.BeforeForwardOpaque, device, cf);
                foreach (var (r, mesh, model) in inView)
                {
                    Material m = r.SharedMaterial is { IsDestroyed: false } own ? own : DefaultMaterial;
                    device?.DrawMesh(mesh, model, m, cf);
                }

                RunLists(camera, CameraEvent.AfterForwardOpaque, device, cf);
            }
            finally
            {
                device?.EndCamera();
            }
        }

        foreach (Renderer r in renderers)
        {
            r.SetVisible(seen.Contains(r));
        }
    }

    private static void RunLists(Camera3D camera, CameraEvent evt, IRenderDevice? device, in CameraFrame cf)
    {
        foreach (CommandBuffer list in camera.GetCommandBuffers(evt))
        {
            if (list.IsReleased || device is null)
            {
                continue;
            }

            foreach (ProceduralDraw d in list.Draws)
            {
                if (!d.Material.IsDestroyed)
                {
                    device.DrawProcedural(d, cf);
                }
            }
        }
    }

    /// <summary>False only when the box's eight corners lie beyond one clip plane together.</summary>
    internal static bool InView((Vector3 Min, Vector3 Max) box, Matrix4x4 toClip)
    {
        Span<int> outside = stackalloc int[6];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            Vector4 c = Vector4.Transform(new Vector4(p, 1f), toClip);
            outside[0] += c.X < -c.W ? 1 : 0;
            outside[1] += c.X > c.W ? 1 : 0;
            outside[2] += c.Y < -c.W ? 1 : 0;
            outside[3] += c.Y > c.W ? 1 : 0;
            outside[4] += c.Z < -c.W ? 1 : 0;
            outside[5] += c.Z > c.W ? 1 : 0;
        }

        foreach (int n in outside)
        {
            if (n == 8)
            {
                return false;
            }
        }

        return true;
    }
}
