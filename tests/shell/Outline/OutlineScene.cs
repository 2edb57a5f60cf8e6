using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell.Outline;

/// <summary>
/// A runtime (headless, or a window when asked) with a camera at (0, 0, -4) looking along +z and a
/// character: a skinned mesh whose every vertex follows one bone, its edge table and an outline.
/// </summary>
internal sealed class OutlineScene : IDisposable
{
    private readonly string _folder;

    public OutlineScene(Mesh mesh, bool window = false, int width = 640, int height = 480)
    {
        _folder = Directory.CreateTempSubdirectory("zez-outline-").FullName;
        Runtime = new EngineRuntime(new EngineOptions
        {
            Headless = !window,
            FixedFrameTime = 1f / 60f,
            ScreenWidth = width,
            ScreenHeight = height,
            PersistentDataPath = Path.Combine(_folder, "persistent"),
            StreamingAssetsPath = Path.Combine(_folder, "streaming"),
        });
        var camObj = new GameObject("camera");
        Transform3D.Of(camObj).LocalPosition = new Vector3(0, 0, -4);
        Camera = camObj.AddComponent<Camera3D>();
        Camera.BackgroundColor = new Vector4(0f, 0f, 0.4f, 1f);

        Character = new GameObject("character");
        CharacterPlace = Transform3D.Of(Character);
        var boneObj = new GameObject("bone", Character.Transform);
        Bone = Transform3D.Of(boneObj);
        var weights = new BoneWeight[mesh.VertexCount];
        Array.Fill(weights, BoneWeight.Single(0));
        mesh.SetBoneWeights(weights);
        mesh.SetBindPoses([Matrix4x4.Identity]);
        Mesh = mesh;
        Renderer = new SkinnedMeshRenderer { SharedMesh = mesh, Bones = [Bone], SharedMaterial = new Material { Color = new Vector4(0.9f, 0.9f, 0.9f, 1f) } };
        Character.AddComponent(Renderer);
        Table = new DegradedRectangles { mesh = mesh };
        Table.GenerateDegradedRectangle();
        Prefab = new Material(window ? OutlineShader.Shader : null) { Color = new Vector4(1f, 0f, 0f, 1f) };
        Outline = Character.AddComponent(new ProceduralGeometry { prefab_material = Prefab, degraded_rectangles = Table });
    }

    public EngineRuntime Runtime { get; }

    public Camera3D Camera { get; }

    public GameObject Character { get; }

    public Transform3D CharacterPlace { get; }

    public Transform3D Bone { get; }

    public Mesh Mesh { get; }

    public SkinnedMeshRenderer Renderer { get; }

    public DegradedRectangles Table { get; }

    public Material Prefab { get; }

    public ProceduralGeometry Outline { get; }

    public CommandBuffer[] Lists => Camera.GetCommandBuffers(CameraEvent.AfterForwardOpaque);

    /// <summary>The baked positions as uploaded to "_Vertices".</summary>
    public Vector3[] UploadedVertices()
    {
        GraphicsBuffer buffer = Outline.buffer_manager!.GetVertices()!;
        var v = new Vector3[buffer.Count];
        buffer.GetData<Vector3>(v);
        return v;
    }

    /// <summary>Screen pixel (x right, y down) of a world point for this camera.</summary>
    public Vector2 ToPixel(Vector3 world)
    {
        int w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        Matrix4x4 vp = Camera.WorldToCameraMatrix * Camera.ProjectionMatrix(w / (float)h);
        Vector4 c = Vector4.Transform(new Vector4(world, 1f), vp);
        return new Vector2((c.X / c.W + 1f) / 2f * w, (1f - (c.Y / c.W)) / 2f * h);
    }

    public void Dispose()
    {
        // The pre-cull event is process-wide: let the outlines go before the runtime does.
        Runtime.Scene.LoadEmpty();
        Runtime.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
