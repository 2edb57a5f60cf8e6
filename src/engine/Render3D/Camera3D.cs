using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to <see cref="Camera3D.BackgroundColor"/>) and depth.</summary>
    SolidColor,

    /// <summary>Nothing: draws over what earlier cameras drew.</summary>
    Nothing,
}

/// <summary>
/// A perspective camera over the whole screen. It looks along its object's +z axis with +y up (so
/// its screen's right is its -x axis, the world being right-handed). Each drawn frame, cameras
/// render in order of <see cref="Depth"/> (then scene order): <see cref="PreCull"/> is raised, the
/// renderers in its view are found, the screen is cleared per <see cref="ClearFlags"/>, the command
/// lists at <see cref="CameraEvent.BeforeForwardOpaque"/> run, the opaque meshes are drawn and the
/// lists at <see cref="CameraEvent.AfterForwardOpaque"/> run. Main thread only.
/// </summary>
public sealed class Camera3D : Component
{
    private List<(CameraEvent Event, CommandBuffer Buffer)> _buffers = [];

    /// <summary>Raised for each camera before it finds the renderers in its view; handlers may record command lists.</summary>
    public static event Action<Camera3D>? PreCull;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane (world units, above 0).</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane (world units, beyond the near plane).</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras render in increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>The clear colour (RGBA, 0..1).</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>True while the camera's object exists (not destroyed).</summary>
    public bool Exists => GameObject is not null && !GameObject.IsDestroyed;

    /// <summary>Number of command lists attached.</summary>
    public int CommandBufferCount => _buffers.Count;

    /// <summary>Attaches <paramref name="buffer"/> to run at <paramref name="evt"/> (after the lists already there).</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        _buffers.Add((evt, buffer));
    }

    /// <summary>Detaches every attachment of <paramref name="buffer"/> at <paramref name="evt"/>.</summary>
    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => _buffers.RemoveAll(b => b.Event == evt && ReferenceEquals(b.Buffer, buffer));

    /// <summary>The lists attached at <paramref name="evt"/>, in run order.</summary>
    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => [.. _buffers.Where(b => b.Event == evt).Select(b => b.Buffer)];

    /// <summary>World to view space (view space looks down -z, as <see cref="Matrix4x4.CreatePerspectiveFieldOfView"/> expects).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 world = Transform3D.LocalToWorldOf(GameObject);
            Matrix4x4.Invert(world, out Matrix4x4 view);

            // Turn half a circle about y: the camera's +z becomes view -z.
            return view * Matrix4x4.CreateScale(-1f, 1f, -1f);
        }
    }

    /// <summary>View to GL clip space (depth -w..w) for a screen of <paramref name="aspect"/> = width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float fov = System.Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f;
        float near = System.Math.Max(1e-4f, NearClipPlane);
        float far = System.Math.Max(near * 1.001f, FarClipPlane);
        Matrix4x4 zeroToOne = Matrix4x4.CreatePerspectiveFieldOfView(fov, System.Math.Max(1e-3f, aspect), near, far);

        // That projection puts depth in 0..w; GL clips depth to -w..w, so stretch it (z' = 2z - w).
        Matrix4x4 toGl = Matrix4x4.Identity;
        toGl.M33 = 2f;
        toGl.M43 = -1f;
        return zeroToOne * toGl;
    }

    /// <summary>The camera's world position.</summary>
    public Vector3 Position => Transform3D.LocalToWorldOf(GameObject).Translation;

    /// <summary>
    /// Renders this camera now, as a frame of this camera alone (visibility reports included). A
    /// headless runtime has no GPU: the camera raises its events, culls and runs its lists, and nothing is drawn.
    /// </summary>
    public void Render() => SceneRenderer.Render(GameObject.Scene ?? EngineRuntime.Current.Scene, [this], SceneRenderer.DeviceFor(EngineRuntime.CurrentOrNull));

    internal static void RaisePreCull(Camera3D camera)
    {
        Action<Camera3D>? handlers = PreCull;
        if (handlers is null)
        {
            return;
        }

        foreach (Action<Camera3D> h in handlers.GetInvocationList().Cast<Action<Camera3D>>())
        {
            try
            {
                h(camera);
            }
            catch (Exception ex)
            {
                ConsoleLog.Exception(ex);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map) => _buffers = [];
}
