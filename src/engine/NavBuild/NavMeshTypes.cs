using System.Numerics;

namespace Zezirevu.Engine.AI;

/// <summary>An axis-aligned box in world units: its centre and its full size per axis (not negative).</summary>
/// <param name="Center">Centre of the box.</param>
/// <param name="Size">Full extent per axis.</param>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    /// <summary>The smallest corner.</summary>
    public Vector3 Min => Center - (Size / 2f);

    /// <summary>The largest corner.</summary>
    public Vector3 Max => Center + (Size / 2f);

    /// <summary>The box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    /// <summary>True when <paramref name="p"/> lies inside or on the box.</summary>
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>
/// What a nav-mesh build keeps for one agent type. Only surfaces at most <see cref="AgentSlope"/>
/// degrees steep are walkable; ends of surfaces closer than <see cref="WeldDistance"/> are joined.
/// A plain value: changing a copy changes nothing registered.
/// </summary>
public struct NavMeshBuildSettings
{
    /// <summary>The agent type these settings are for.</summary>
    public int AgentTypeId { get; set; }

    /// <summary>Agent radius in world units (kept with the data for the agents).</summary>
    public float AgentRadius { get; set; }

    /// <summary>Agent height in world units (kept with the data for the agents).</summary>
    public float AgentHeight { get; set; }

    /// <summary>Steepest walkable surface in degrees from the horizontal (0 to 90).</summary>
    public float AgentSlope { get; set; }

    /// <summary>Vertices closer than this (world units) become one.</summary>
    public float WeldDistance { get; set; }

    /// <summary>The engine's settings of agent type 0: radius 0.5, height 2, slope 45°, weld distance 0.01.</summary>
    public static NavMeshBuildSettings Default => new() { AgentTypeId = 0, AgentRadius = 0.5f, AgentHeight = 2f, AgentSlope = 45f, WeldDistance = 0.01f };
}

/// <summary>One piece of geometry a build reads: a mesh (shared, not owned) placed by <see cref="Transform"/> (object to world space).</summary>
/// <param name="Mesh">The triangles, read on the main thread when a build starts.</param>
/// <param name="Transform">Object to world space (row-vector convention).</param>
/// <param name="Area">Area type (0: walkable).</param>
public readonly record struct NavMeshBuildSource(Mesh Mesh, Matrix4x4 Transform, int Area = 0);

/// <summary>
/// Marks an object whose <see cref="MeshFilter"/> mesh or <see cref="Terrain"/> is nav-mesh source
/// geometry. <see cref="Collect"/> gathers the marked geometry of the running scene.
/// </summary>
public sealed class NavMeshSourceTag : Component
{
    /// <summary>Area type of this object's triangles (0: walkable; 1: not walkable, left out of builds).</summary>
    public int Area { get; set; }

    /// <summary>
    /// Fills <paramref name="sources"/> (cleared first) with the mesh and the terrain of every
    /// active, enabled tagged object of the current scene that has them, in scene order. Main thread only.
    /// </summary>
    public static void Collect(List<NavMeshBuildSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        sources.Clear();
        EngineRuntime.Current.Scene.Walk(o =>
        {
            if (o.IsDestroyed || o.GetComponent<NavMeshSourceTag>() is not { IsActiveAndEnabled: true } tag)
            {
                return;
            }

            Matrix4x4 place = Transform3D.LocalToWorldOf(o);
            if (o.GetComponent<MeshFilter>()?.SharedMesh is Mesh { IsDestroyed: false } mesh)
            {
                sources.Add(new NavMeshBuildSource(mesh, place, tag.Area));
            }

            if (o.GetComponent<Terrain>() is { Enabled: true } terrain)
            {
                sources.Add(new NavMeshBuildSource(terrain.ToMesh(), place, tag.Area));
            }
        });
    }
}
