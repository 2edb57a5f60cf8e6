using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// Outlines the skinned mesh of its object. While enabled it bakes the current pose before every
/// camera culls, uploads the positions, and records into its command list "Cartoon Line" (attached
/// to each camera it meets, run after the opaque pass) one draw of one point per edge record with a
/// copy of <see cref="prefab_material"/>; nothing is recorded while the renderer is out of every
/// camera's view. Without a material, an edge table or a skinned mesh it stays inert. It owns its
/// baked mesh, material copy, buffers and command list, and lets them go when disabled, destroyed
/// or enabled again.
/// </summary>
public sealed class ProceduralGeometry : Component
{
    /// <summary>Outline width as a fraction of the screen height.</summary>
    public float edgeWidth = 0.01f;

    /// <summary>The outline material asset (authored; copied, never changed).</summary>
    public Material? prefab_material;

    /// <summary>The edge-table asset (authored).</summary>
    public DegradedRectangles? degraded_rectangles;

    /// <summary>Receives the baked pose.</summary>
    public Mesh? bake_mesh;

    /// <summary>The copy of <see cref="prefab_material"/> that is drawn.</summary>
    public Material? material;

    /// <summary>The object's skinned mesh renderer.</summary>
    public SkinnedMeshRenderer? mesh_renderer;

    /// <summary>The command list the cameras run.</summary>
    public CommandBuffer? command_buffer;

    /// <summary>The baked positions of the current camera.</summary>
    public List<Vector3> mesh_vertices = [];

    /// <summary>The GPU buffers.</summary>
    public MaterialBufferManager? buffer_manager;

    /// <summary>The cameras that carry the command list.</summary>
    public List<Camera3D> cameras = [];

    /// <summary>Number of edge records drawn.</summary>
    public int degraded_rectangles_count;

    /// <summary>Whether the renderer is in some camera's view.</summary>
    public bool is_visible;

    /// <summary>When the command list runs.</summary>
    public CameraEvent camera_event = CameraEvent.AfterForwardOpaque;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (prefab_material is null || degraded_rectangles is null)
        {
            return;
        }

        ReleaseBuffer();
        SkinnedMeshRenderer? renderer = GameObject.GetComponent<SkinnedMeshRenderer>();
        if (renderer?.SharedMesh is not Mesh shared)
        {
            ConsoleLog.Error("ProceduralGeometry needs a skinned mesh renderer with a mesh: " + GameObject.Name);
            return;
        }

        bake_mesh = new Mesh { Name = shared.Name + " (baked)" };
        material = new Material(prefab_material);
        mesh_renderer = renderer;
        mesh_vertices = [];
        command_buffer = new CommandBuffer();
        buffer_manager = new MaterialBufferManager(shared, degraded_rectangles.degraded_rectangles, material);
        degraded_rectangles_count = buffer_manager.LineCount;
        cameras = [];
        is_visible = renderer.IsVisible;
        renderer.BecameVisible += OnBecameVisible;
        renderer.BecameInvisible += OnBecameInvisible;
        Camera3D.PreCull += DrawWithCamera;
        command_buffer.Name = "Cartoon Line";
    }

    /// <inheritdoc />
    protected override void OnDisable() => ReleaseBuffer();

    /// <inheritdoc />
    protected override void OnDestroy() => ReleaseBuffer();

    /// <summary>Runs before <paramref name="camera"/> culls: bakes and uploads the pose, then records this camera's draw.</summary>
    public void DrawWithCamera(Camera3D? camera)
    {
        if (mesh_renderer is null || bake_mesh is null || buffer_manager is null || command_buffer is null || material is null)
        {
            return;
        }

        // The pre-cull event is process-wide: a camera of another runtime's scene is none of ours.
        if (camera is { Exists: true } && camera.GameObject.Scene is Scene theirs && !ReferenceEquals(theirs, GameObject.Scene))
        {
            return;
        }

        mesh_renderer.BakeMesh(bake_mesh);
        bake_mesh.GetVertices(mesh_vertices);
        buffer_manager.UploadVertices(mesh_vertices);
        if (camera is null || !camera.Exists)
        {
            return;
        }

        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
            camera.AddCommandBuffer(camera_event, command_buffer);
        }

        command_buffer.Clear();
        if (!is_visible || !buffer_manager.CanDraw)
        {
            return;
        }

        command_buffer.DrawProcedural(Transform3D.LocalToWorldOf(GameObject), material, 0, MeshTopology.Points, degraded_rectangles_count);
        material.SetFloat("EdgeWidth", edgeWidth);
        buffer_manager.SetBuffer();
    }

    /// <summary>Detaches the command list from the cameras, releases it, the buffers, the baked mesh and the material copy, and stops listening for cameras.</summary>
    public void ReleaseBuffer()
    {
        if (command_buffer is not null)
        {
            foreach (Camera3D c in cameras)
            {
                if (c.Exists)
                {
                    c.RemoveCommandBuffer(camera_event, command_buffer);
                }
            }

            command_buffer.Release();
            command_buffer = null;
        }

        cameras.Clear();
        buffer_manager?.Release();
        buffer_manager = null;
        Camera3D.PreCull -= DrawWithCamera;
        if (mesh_renderer is not null)
        {
            mesh_renderer.BecameVisible -= OnBecameVisible;
            mesh_renderer.BecameInvisible -= OnBecameInvisible;
        }

        bake_mesh?.Destroy();
        bake_mesh = null;
        material?.Destroy();
        material = null;
    }

    private void OnBecameVisible() => is_visible = true;

    private void OnBecameInvisible() => is_visible = false;

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map)
    {
        bake_mesh = null;
        material = null;
        mesh_renderer = null;
        command_buffer = null;
        buffer_manager = null;
        mesh_vertices = [];
        cameras = [];
        is_visible = false;
    }
}
