using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zezirevu.Engine;
using Zezirevu.Engine.AI;

namespace Zezirevu.Bench.View;

/// <summary>
/// One local nav-mesh rebuild: a 120 × 120 floor of unit quads with their own vertices (28800
/// triangles) clipped to the default 80 × 20 × 80 box, welded and connected. Goal: under 30 ms,
/// so the endless rebuild loop keeps a worker busy only a fraction of the time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class NavBuildBenchmarks
{
    private readonly NavMeshData _data = new();
    private List<NavMeshBuildSource> _sources = [];

    [GlobalSetup]
    public void Setup()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int z = -60; z < 60; z++)
        {
            for (int x = -60; x < 60; x++)
            {
                int b = v.Count;
                v.AddRange([new(x, 0, z), new(x + 1, 0, z), new(x + 1, 0, z + 1), new(x, 0, z + 1)]);
                t.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            }
        }

        var floor = new Mesh();
        floor.SetVertices([.. v]);
        floor.SetTriangles([.. t]);
        _sources = [new NavMeshBuildSource(floor, Matrix4x4.CreateTranslation(0.25f, 0f, 0.25f))];
    }

    [Benchmark]
    public int Rebuild()
    {
        NavMeshBuilder.UpdateNavMeshData(_data, NavMeshBuildSettings.Default, _sources, new Bounds(new Vector3(8, 0, -8), new Vector3(80, 20, 80)));
        return _data.TriangleCount;
    }
}
