using System.Numerics;

namespace Zezirevu.Engine.AI;

/// <summary>
/// A built engine nav mesh in world space: welded vertices, triangles (three indices each, wound as
/// their source) and, per triangle edge (a→b, b→c, c→a), the triangle across it or -1. Empty until
/// a build fills it; a build replaces all of it at once on the main thread. Main thread only.
/// </summary>
public sealed class NavMeshData
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private int[] _neighbours = [];

    /// <summary>Vertex positions.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Per triangle edge, the neighbouring triangle or -1.</summary>
    public ReadOnlySpan<int> Neighbours => _neighbours;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The box of the vertices (zero size at the origin when empty).</summary>
    public Bounds SourceBounds { get; private set; }

    /// <summary>The box the last build was clipped to.</summary>
    public Bounds BuildBounds { get; private set; }

    /// <summary>The settings of the last build.</summary>
    public NavMeshBuildSettings Settings { get; private set; } = NavMeshBuildSettings.Default;

    /// <summary>Raised by one on every build applied.</summary>
    public int Version { get; private set; }

    internal void Apply(NavMeshGeometry g, NavMeshBuildSettings settings, Bounds bounds)
    {
        _vertices = g.Vertices;
        _triangles = g.Triangles;
        _neighbours = g.Neighbours;
        Settings = settings;
        BuildBounds = bounds;
        if (_vertices.Length == 0)
        {
            SourceBounds = default;
        }
        else
        {
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (Vector3 v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            SourceBounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }
}

/// <summary>The handle of nav-mesh data registered with <see cref="NavMesh"/>; default is no registration.</summary>
public readonly record struct NavMeshDataInstance(int Id)
{
    /// <summary>True while the data is registered.</summary>
    public bool Valid => NavMesh.IsRegistered(this);

    /// <summary>Unregisters the data (nothing when it is not registered).</summary>
    public void Remove() => NavMesh.RemoveNavMeshData(this);
}

/// <summary>
/// The engine's navigation: the nav-mesh data agents walk on, registered by handle, and the build
/// settings per agent type. Process-wide; main thread only.
/// </summary>
public static class NavMesh
{
    private static readonly List<(int Id, NavMeshData Data)> s_registered = [];
    private static int s_nextId;

    /// <summary>The data registered now, in registration order.</summary>
    public static IReadOnlyList<NavMeshData> RegisteredData => [.. s_registered.Select(r => r.Data)];

    /// <summary>Registers <paramref name="data"/> (again under a new handle when it already is) and returns its handle.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int id = ++s_nextId;
        s_registered.Add((id, data));
        return new NavMeshDataInstance(id);
    }

    /// <summary>Unregisters the data of <paramref name="instance"/>; an unknown or removed handle does nothing.</summary>
    public static void RemoveNavMeshData(NavMeshDataInstance instance) => s_registered.RemoveAll(r => r.Id == instance.Id);

    /// <summary>The build settings of <paramref name="agentTypeId"/>: the engine has one agent type, 0; any other gets its defaults with that id.</summary>
    public static NavMeshBuildSettings GetSettingsByID(int agentTypeId) => NavMeshBuildSettings.Default with { AgentTypeId = agentTypeId };

    /// <summary>Every registered triangle as (a, b, c) world positions, in registration order.</summary>
    public static List<(Vector3 A, Vector3 B, Vector3 C)> CalculateTriangulation()
    {
        var all = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (_, data) in s_registered)
        {
            ReadOnlySpan<Vector3> v = data.Vertices;
            ReadOnlySpan<int> t = data.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                all.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]]));
            }
        }

        return all;
    }

    internal static bool IsRegistered(NavMeshDataInstance instance) => instance.Id != 0 && s_registered.Exists(r => r.Id == instance.Id);
}
