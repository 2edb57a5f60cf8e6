using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>How the vertices of a procedural draw are put together.</summary>
public enum MeshTopology
{
    /// <summary>Every three vertices make a triangle.</summary>
    Triangles,

    /// <summary>
    /// One point per vertex. The window draws no point sprites: the vertex shader runs six times
    /// per point (<c>gl_VertexID / 6</c> is the point, <c>gl_VertexID % 6</c> the corner of two
    /// triangles) and builds whatever quad it wants around it.
    /// </summary>
    Points,
}

/// <summary>Where in a camera's frame a command list runs.</summary>
public enum CameraEvent
{
    /// <summary>Before the opaque meshes are drawn (after the clear).</summary>
    BeforeForwardOpaque,

    /// <summary>After the opaque meshes are drawn.</summary>
    AfterForwardOpaque,
}

/// <summary>One recorded draw without a vertex buffer: the vertex shader makes its vertices from <c>gl_VertexID</c> and the material's buffers.</summary>
/// <param name="Matrix">Object to world space.</param>
/// <param name="Material">Drawn with; its properties are read when the list runs.</param>
/// <param name="ShaderPass">Shader pass (the engine's shaders have pass 0 only).</param>
/// <param name="Topology">How the vertices are put together.</param>
/// <param name="VertexCount">Vertices (points for <see cref="MeshTopology.Points"/>).</param>
public readonly record struct ProceduralDraw(Matrix4x4 Matrix, Material Material, int ShaderPass, MeshTopology Topology, int VertexCount);

/// <summary>
/// A list of draws that cameras run at a <see cref="CameraEvent"/>. It is recorded on the main
/// thread, kept until cleared, and may be attached to several cameras. Its creator releases it.
/// </summary>
public sealed class CommandBuffer : IDisposable
{
    private readonly List<ProceduralDraw> _draws = [];

    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The recorded draws in order.</summary>
    public IReadOnlyList<ProceduralDraw> Draws => _draws;

    /// <summary>True once released; a released list records and runs nothing.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Forgets every recorded draw.</summary>
    public void Clear() => _draws.Clear();

    /// <summary>Records a draw of <paramref name="vertexCount"/> generated vertices (nothing for a count below 1).</summary>
    public void DrawProcedural(Matrix4x4 matrix, Material material, int shaderPass, MeshTopology topology, int vertexCount)
    {
        ArgumentNullException.ThrowIfNull(material);
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (vertexCount > 0)
        {
            _draws.Add(new ProceduralDraw(matrix, material, shaderPass, topology, vertexCount));
        }
    }

    /// <summary>Forgets the draws and stops the list for good.</summary>
    public void Release()
    {
        _draws.Clear();
        IsReleased = true;
    }

    /// <inheritdoc cref="Release"/>
    public void Dispose() => Release();
}
