using System.Numerics;
using System.Runtime.InteropServices;

namespace Zezirevu.Engine;

/// <summary>
/// How a vertex follows up to four bones: bone indices into the renderer's bone list and weights
/// that should sum to 1 (a zero weight ignores its bone).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1, float Weight1, int BoneIndex2, float Weight2, int BoneIndex3, float Weight3)
{
    /// <summary>A vertex that follows one bone fully.</summary>
    public static BoneWeight Single(int boneIndex) => new(boneIndex, 1f, 0, 0f, 0, 0f, 0, 0f);
}

/// <summary>
/// Triangle geometry in object space: positions, optional per-vertex normals and texture
/// coordinates (empty when the mesh has none), a triangle index list read three at a time (a
/// trailing partial triangle is ignored), and for skinning optional per-vertex bone weights and one
/// bind pose per bone (mesh space to the bone's space). Every setter copies; every change raises
/// <see cref="Version"/> so drawing uploads it again. A destroyed mesh frees its GPU copy and is
/// no longer drawn. Main thread only.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];
    private (Vector3 Min, Vector3 Max)? _bounds;

    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = "Mesh";

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Raised by one on every change.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Vertex positions in object space.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Per-vertex normals, or empty.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Per-vertex texture coordinates, or empty.</summary>
    public ReadOnlySpan<Vector2> Uv => _uv;

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Per-vertex bone weights, or empty for a rigid mesh.</summary>
    public ReadOnlySpan<BoneWeight> BoneWeights => _boneWeights;

    /// <summary>One bind pose per bone (mesh space to bone space), or empty.</summary>
    public ReadOnlySpan<Matrix4x4> BindPoses => _bindPoses;

    /// <summary>Replaces the positions.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices) => Changed(_vertices = vertices.ToArray());

    /// <summary>Replaces the normals (empty for none).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals) => Changed(_normals = normals.ToArray());

    /// <summary>Replaces the texture coordinates (empty for none).</summary>
    public void SetUv(ReadOnlySpan<Vector2> uv) => Changed(_uv = uv.ToArray());

    /// <summary>Replaces the triangle index list; every index must name a vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"triangle index {i} is outside the {_vertices.Length} vertices");
            }
        }

        Changed(_triangles = triangles.ToArray());
    }

    /// <summary>Replaces the bone weights (empty for a rigid mesh).</summary>
    public void SetBoneWeights(ReadOnlySpan<BoneWeight> weights) => Changed(_boneWeights = weights.ToArray());

    /// <summary>Replaces the bind poses.</summary>
    public void SetBindPoses(ReadOnlySpan<Matrix4x4> bindPoses) => Changed(_bindPoses = bindPoses.ToArray());

    /// <summary>Copies the positions into <paramref name="into"/> (cleared first), reusing its storage.</summary>
    public void GetVertices(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_vertices);
    }

    /// <summary>Sets per-vertex normals averaged from the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length)
            {
                // Positions set after the triangles lost a vertex this one names.
                continue;
            }

            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        Changed(_normals = n);
    }

    /// <summary>The axis-aligned box around the positions in object space (a zero box for no vertices).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => _bounds ??= ComputeBounds(_vertices);

    /// <summary>Copies every stream of <paramref name="source"/> into this mesh.</summary>
    public void CopyFrom(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _vertices = source._vertices.ToArray();
        _normals = source._normals.ToArray();
        _uv = source._uv.ToArray();
        _triangles = source._triangles.ToArray();
        _boneWeights = source._boneWeights.ToArray();
        _bindPoses = source._bindPoses.ToArray();
        Changed(_vertices);
    }

    /// <summary>Marks the mesh destroyed; it is drawn no more and its GPU copy goes.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>Writes baked positions and normals in place (same vertex count), for the skinning bake.</summary>
    internal void SetPose(Vector3[] vertices, Vector3[] normals)
    {
        _vertices = vertices;
        _normals = normals;
        Changed(vertices);
    }

    internal Vector3[] VertexArray => _vertices;

    internal Vector3[] NormalArray => _normals;

    private void Changed(object _)
    {
        Version++;
        _bounds = null;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        Vector3 min = v[0], max = v[0];
        foreach (Vector3 p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>A quad of <paramref name="width"/> × <paramref name="height"/> in the XY plane centred on the origin, facing -z, as two triangles sharing the diagonal (0, 2).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        float w = width / 2f, h = height / 2f;
        var m = new Mesh { Name = "Quad" };
        m.SetVertices([new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0)]);
        m.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        m.SetUv([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        m.SetTriangles([0, 2, 1, 0, 3, 2]);
        return m;
    }

    /// <summary>A cube of edge <paramref name="size"/> centred on the origin: 24 vertices (four per face, so faces have their own normals), 12 outward-facing triangles.</summary>
    public static Mesh CreateCube(float size = 1f)
    {
        float s = size / 2f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            int b = vertices.Count;
            vertices.Add((n - u - v) * s);
            vertices.Add((n + u - v) * s);
            vertices.Add((n + u + v) * s);
            vertices.Add((n - u + v) * s);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);

            // u × v = n, so (0, 1, 2) winds counter-clockwise seen from outside.
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        var m = new Mesh { Name = "Cube" };
        m.SetVertices(CollectionsMarshal.AsSpan(vertices));
        m.SetNormals(CollectionsMarshal.AsSpan(normals));
        m.SetUv(CollectionsMarshal.AsSpan(uv));
        m.SetTriangles(CollectionsMarshal.AsSpan(tris));
        return m;
    }
}
