using System.Numerics;

namespace Zezirevu.Engine.AI;

/// <summary>The geometry of one build, ready to be applied.</summary>
internal sealed record NavMeshGeometry(Vector3[] Vertices, int[] Triangles, int[] Neighbours);

/// <summary>An asynchronous nav-mesh build: done once its result is in the data (or it failed, logged, leaving the data as it was).</summary>
public sealed class NavMeshBuildOperation : EngineOperation
{
    /// <summary>True when the result was applied.</summary>
    public bool Succeeded { get; private set; }

    internal void Finish(bool succeeded)
    {
        Succeeded = succeeded;
        Complete();
    }
}

/// <summary>
/// Builds nav-mesh data from source geometry: the sources' triangles in world space, the walkable
/// ones kept (facing up, no steeper than the agent slope; area 1 means not walkable), clipped to
/// the build box, their vertices welded and the triangles that share an edge connected. The sources
/// are read on the main thread when a build starts; an asynchronous build then runs on a worker
/// and its result is applied on the main thread. Bad geometry (indices out of range, non-finite
/// positions, degenerate triangles) is left out, never thrown.
/// </summary>
public static class NavMeshBuilder
{
    private const float Degenerate = 1e-12f;

    /// <summary>Builds <paramref name="data"/> now from <paramref name="sources"/> within <paramref name="bounds"/> (world space). True when the data was replaced.</summary>
    public static bool UpdateNavMeshData(NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        data.Apply(Build(Gather(sources), settings, bounds), settings, bounds);
        return true;
    }

    /// <summary>
    /// Starts building <paramref name="data"/> on a worker; the result replaces the data on the main
    /// thread of the running runtime, at the earliest in its next frame, and then the operation is done.
    /// </summary>
    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        MainThreadContext main = EngineRuntime.Current.Context;
        Vector3[] soup = Gather(sources);
        var op = new NavMeshBuildOperation();
        Task.Run(() => Build(soup, settings, bounds)).ContinueWith(
            t => main.Post(
                _ =>
                {
                    if (t.IsCompletedSuccessfully)
                    {
                        data.Apply(t.Result, settings, bounds);
                        op.Finish(true);
                    }
                    else
                    {
                        ConsoleLog.Error("nav-mesh build failed: " + t.Exception?.GetBaseException().Message);
                        op.Finish(false);
                    }
                },
                null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return op;
    }

    /// <summary>The sources' walkable-area triangles in world space, three positions each.</summary>
    private static Vector3[] Gather(IReadOnlyList<NavMeshBuildSource> sources)
    {
        var soup = new List<Vector3>();
        foreach (NavMeshBuildSource s in sources)
        {
            if (s.Mesh is null || s.Mesh.IsDestroyed || s.Area == 1)
            {
                continue;
            }

            ReadOnlySpan<Vector3> v = s.Mesh.Vertices;
            ReadOnlySpan<int> t = s.Mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if ((uint)t[i] < (uint)v.Length && (uint)t[i + 1] < (uint)v.Length && (uint)t[i + 2] < (uint)v.Length)
                {
                    soup.Add(Vector3.Transform(v[t[i]], s.Transform));
                    soup.Add(Vector3.Transform(v[t[i + 1]], s.Transform));
                    soup.Add(Vector3.Transform(v[t[i + 2]], s.Transform));
                }
            }
        }

        return [.. soup];
    }

    internal static NavMeshGeometry Build(Vector3[] soup, NavMeshBuildSettings settings, Bounds bounds)
    {
        float cosSlope = MathF.Cos(System.Math.Clamp(settings.AgentSlope, 0f, 90f) * MathF.PI / 180f);
        Vector3 min = bounds.Min, max = bounds.Max;
        var welder = new Welder(settings.WeldDistance);
        var triangles = new List<int>();
        var seen = new HashSet<(int, int, int)>();
        var polygon = new List<Vector3>(9);
        var scratch = new List<Vector3>(9);
        for (int i = 0; i + 2 < soup.Length; i += 3)
        {
            Vector3 a = soup[i], b = soup[i + 1], c = soup[i + 2];
            if (!IsFinite(a) || !IsFinite(b) || !IsFinite(c))
            {
                continue;
            }

            Vector3 n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len <= Degenerate || n.Y <= 0f || n.Y / len < cosSlope - 1e-5f)
            {
                continue;
            }

            polygon.Clear();
            polygon.Add(a);
            polygon.Add(b);
            polygon.Add(c);
            Vector3 lo = Vector3.Min(a, Vector3.Min(b, c)), hi = Vector3.Max(a, Vector3.Max(b, c));
            bool inside = Vector3.Min(lo, min) == min && Vector3.Max(hi, max) == max;
            for (int axis = 0; axis < 3 && polygon.Count > 0 && !inside; axis++)
            {
                Clip(polygon, scratch, axis, Axis(min, axis), keepAbove: true);
                Clip(polygon, scratch, axis, Axis(max, axis), keepAbove: false);
            }

            // The clipped piece is convex: a fan from its first corner.
            for (int k = 1; k + 1 < polygon.Count; k++)
            {
                if (Vector3.Cross(polygon[k] - polygon[0], polygon[k + 1] - polygon[0]).LengthSquared() <= Degenerate * Degenerate)
                {
                    continue;
                }

                int ia = welder.Index(polygon[0]), ib = welder.Index(polygon[k]), ic = welder.Index(polygon[k + 1]);
                if (ia == ib || ib == ic || ic == ia || !seen.Add(Sorted(ia, ib, ic)))
                {
                    continue;
                }

                triangles.Add(ia);
                triangles.Add(ib);
                triangles.Add(ic);
            }
        }

        int[] tris = [.. triangles];
        return new NavMeshGeometry(welder.Vertices, tris, Connect(tris));
    }

    /// <summary>Per triangle edge the triangle across it; an edge met a third time stays unconnected there.</summary>
    private static int[] Connect(int[] tris)
    {
        var neighbours = new int[tris.Length];
        Array.Fill(neighbours, -1);
        var open = new Dictionary<(int, int), int>();
        for (int slot = 0; slot < tris.Length; slot++)
        {
            int p = tris[slot], q = tris[(slot % 3) == 2 ? slot - 2 : slot + 1];
            var key = p < q ? (p, q) : (q, p);
            if (!open.TryGetValue(key, out int other))
            {
                open[key] = slot;
            }
            else if (other >= 0)
            {
                neighbours[slot] = other / 3;
                neighbours[other] = slot / 3;
                open[key] = -1;
            }
        }

        return neighbours;
    }

    /// <summary>Keeps the part of <paramref name="polygon"/> on one side of the plane axis = <paramref name="at"/>.</summary>
    private static void Clip(List<Vector3> polygon, List<Vector3> scratch, int axis, float at, bool keepAbove)
    {
        scratch.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector3 p = polygon[i], q = polygon[(i + 1) % polygon.Count];
            bool pIn = keepAbove ? Axis(p, axis) >= at : Axis(p, axis) <= at;
            bool qIn = keepAbove ? Axis(q, axis) >= at : Axis(q, axis) <= at;
            if (pIn)
            {
                scratch.Add(p);
            }

            if (pIn != qIn)
            {
                scratch.Add(Cut(p, q, axis, at));
            }
        }

        polygon.Clear();
        polygon.AddRange(scratch);
    }

    /// <summary>Where p–q crosses the plane, computed from the lesser end so both triangles of a shared edge get the same point.</summary>
    private static Vector3 Cut(Vector3 p, Vector3 q, int axis, float at)
    {
        if (Less(q, p))
        {
            (p, q) = (q, p);
        }

        float t = (at - Axis(p, axis)) / (Axis(q, axis) - Axis(p, axis));
        Vector3 r = p + ((q - p) * t);
        return axis switch { 0 => r with { X = at }, 1 => r with { Y = at }, _ => r with { Z = at } };
    }

    private static bool Less(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b)
        {
            (a, b) = (b, a);
        }

        if (b > c)
        {
            (b, c) = (c, b);
        }

        if (a > b)
        {
            (a, b) = (b, a);
        }

        return (a, b, c);
    }

    /// <summary>Joins positions within the weld distance to the first one met, through a grid of cells that wide.</summary>
    private sealed class Welder(float distance)
    {
        private readonly float _cell = distance > 0f && float.IsFinite(distance) ? distance : 0f;
        private readonly List<Vector3> _vertices = [];
        private readonly Dictionary<(long, long, long), List<int>> _cells = [];
        private readonly Dictionary<Vector3, int> _exact = [];

        public Vector3[] Vertices => [.. _vertices];

        public int Index(Vector3 p)
        {
            if (_cell == 0f)
            {
                if (!_exact.TryGetValue(p, out int at))
                {
                    at = _vertices.Count;
                    _exact[p] = at;
                    _vertices.Add(p);
                }

                return at;
            }

            var (x, y, z) = CellOf(p);
            int best = -1;
            float limit = _cell * _cell;
            for (long dx = -1; dx <= 1; dx++)
            {
                for (long dy = -1; dy <= 1; dy++)
                {
                    for (long dz = -1; dz <= 1; dz++)
                    {
                        if (_cells.TryGetValue((x + dx, y + dy, z + dz), out List<int>? ids))
                        {
                            foreach (int i in ids)
                            {
                                if ((best < 0 || i < best) && Vector3.DistanceSquared(_vertices[i], p) <= limit)
                                {
                                    best = i;
                                }
                            }
                        }
                    }
                }
            }

            if (best >= 0)
            {
                return best;
            }

            best = _vertices.Count;
            _vertices.Add(p);
            if (!_cells.TryGetValue((x, y, z), out List<int>? list))
            {
                list = [];
                _cells[(x, y, z)] = list;
            }

            list.Add(best);
            return best;
        }

        private (long, long, long) CellOf(Vector3 p) =>
            ((long)MathF.Floor(p.X / _cell), (long)MathF.Floor(p.Y / _cell), (long)MathF.Floor(p.Z / _cell));
    }
}
