using System.Numerics;
using System.Runtime.InteropServices;
using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// The outline material and its four GPU buffers: "_Vertices" (12-byte positions, one per mesh
/// vertex, refilled every frame by the owner), "_Normals" (12 bytes), "_Uvs" (8 bytes) and
/// "_DegradedRectangles" (16-byte edge records); the last three are filled once here. Every buffer
/// has at least one element, so a mesh without normals or texture coordinates still gets valid
/// buffers; such a mesh cannot be outlined (<see cref="CanDraw"/> is false). The manager owns the
/// buffers, not the material or the mesh.
/// </summary>
public sealed class MaterialBufferManager : IDisposable
{
    /// <summary>The outline material the buffers are bound to.</summary>
    public Material material;

    /// <summary>Positions, one per mesh vertex.</summary>
    public GraphicsBuffer? vertices;

    /// <summary>Normals of the mesh.</summary>
    public GraphicsBuffer? normals;

    /// <summary>Texture coordinates of the mesh.</summary>
    public GraphicsBuffer? uvs;

    /// <summary>The edge records.</summary>
    public GraphicsBuffer? degraded_rectangles;

    /// <summary>Makes and fills the buffers for <paramref name="mesh"/> and its edge table, and binds them to <paramref name="material"/>.</summary>
    public MaterialBufferManager(Mesh mesh, List<DegradedRectangle> degraded_rectangles, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(degraded_rectangles);
        this.material = material ?? throw new ArgumentNullException(nameof(material));
        int vertexCount = mesh.VertexCount;
        normals = new GraphicsBuffer(System.Math.Max(1, mesh.Normals.Length), 12);
        uvs = new GraphicsBuffer(System.Math.Max(1, mesh.Uv.Length), 8);
        this.degraded_rectangles = new GraphicsBuffer(System.Math.Max(1, degraded_rectangles.Count), 16);
        vertices = new GraphicsBuffer(System.Math.Max(1, vertexCount), 12);
        uvs.SetData(mesh.Uv);
        normals.SetData(mesh.Normals);
        this.degraded_rectangles.SetData(degraded_rectangles);
        LineCount = degraded_rectangles.Count;

        // An edge naming a vertex the mesh lacks would read past the buffers on the GPU.
        CanDraw = vertexCount > 0 && mesh.Normals.Length == vertexCount && mesh.Uv.Length == vertexCount && LineCount > 0
            && degraded_rectangles.TrueForAll(r => InRange(r.vertex1, vertexCount) && InRange(r.vertex2, vertexCount) && InRange(r.triangle1_vertex3, vertexCount) && (r.triangle2_vertex3 == -1 || InRange(r.triangle2_vertex3, vertexCount)));
        SetBuffer();
    }

    /// <summary>Number of edge records (the buffer holds at least one element even for none).</summary>
    public int LineCount { get; }

    /// <summary>True when the mesh has a normal and texture coordinates for every vertex and every edge names real vertices.</summary>
    public bool CanDraw { get; }

    /// <summary>Binds the buffers that exist to the material again.</summary>
    public void SetBuffer()
    {
        Bind("_Vertices", vertices);
        Bind("_Normals", normals);
        Bind("_Uvs", uvs);
        Bind("_DegradedRectangles", degraded_rectangles);
    }

    /// <summary>Refills the positions from <paramref name="positions"/> (as many as fit).</summary>
    public void UploadVertices(List<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (vertices is { IsValid: true } v)
        {
            ReadOnlySpan<Vector3> span = CollectionsMarshal.AsSpan(positions);
            v.SetData(span[..System.Math.Min(span.Length, v.Count)]);
        }
    }

    /// <summary>Releases every buffer that exists and forgets all four.</summary>
    public void Release()
    {
        vertices?.Release();
        normals?.Release();
        uvs?.Release();
        degraded_rectangles?.Release();
        vertices = null;
        normals = null;
        uvs = null;
        degraded_rectangles = null;
    }

    /// <summary>The positions buffer, or none once released.</summary>
    public GraphicsBuffer? GetVertices() => vertices;

    /// <summary>The normals buffer, or none once released.</summary>
    public GraphicsBuffer? GetNormals() => normals;

    /// <summary>The texture-coordinate buffer, or none once released.</summary>
    public GraphicsBuffer? GetUvs() => uvs;

    /// <summary>The edge-record buffer, or none once released.</summary>
    public GraphicsBuffer? GetLines() => degraded_rectangles;

    /// <inheritdoc cref="Release"/>
    public void Dispose() => Release();

    private void Bind(string name, GraphicsBuffer? buffer)
    {
        if (buffer is not null)
        {
            material.SetBuffer(name, buffer);
        }
    }

    private static bool InRange(int i, int count) => (uint)i < (uint)count;
}
