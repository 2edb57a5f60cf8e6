using BenchmarkDotNet.Attributes;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.Bench.Navigation;

/// <summary>Building the graph and its point lookup, once per nav mesh.</summary>
[MemoryDiagnoser]
public class NavMeshBuildBenchmarks
{
    private TriangleData _data = null!;

    [ParamsSource(nameof(Sizes))]
    public int N;

    public static IEnumerable<int> Sizes => GridMeshes.Sizes;

    [GlobalSetup]
    public void Setup() => _data = GridMeshes.Record(N);

    [Benchmark]
    public TriangleGraph Build() => GridMeshes.Build(_data);
}

/// <summary>The triangle under a point: the BSP lookup beside a scan of every triangle. Goal: 50x faster at 10k triangles.</summary>
[MemoryDiagnoser]
public class TriangleLookupBenchmarks
{
    private const int Queries = 1024;
    private BspTree _tree = null!;
    private LVector3[] _points = null!;

    [ParamsSource(nameof(Sizes))]
    public int N;

    public static IEnumerable<int> Sizes => GridMeshes.Sizes;

    [GlobalSetup]
    public void Setup()
    {
        _tree = GridMeshes.Build(GridMeshes.Record(N)).bspTree;
        _points = GridMeshes.Points(N, Queries, GridMeshes.Seed + 1);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int LinearScan()
    {
        int sum = 0;
        List<TriRef> all = _tree.allTriangle;
        foreach (LVector3 point in _points)
        {
            var pos = new LVector2(point.x, point.z);
            int found = -1;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].Contain(pos))
                {
                    found = all[i].index;
                    break;
                }
            }

            sum += found;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Bsp()
    {
        int sum = 0;
        foreach (LVector3 point in _points)
        {
            sum += _tree.GetTriangle(point);
        }

        return sum;
    }
}

/// <summary>
/// Point-path queries on fixed random pairs: the mean over all pairs, and the pairs whose searches
/// examine the most connections (the slowest 1%, chosen by the search's own counter so the set is
/// the same on every run). Goal: a query allocates only its result path.
/// </summary>
[MemoryDiagnoser]
public class FindPathBenchmarks
{
    private const int Pairs = 256;
    private const int Slowest = 3;
    private TriangleNavMesh _mesh = null!;
    private readonly TrianglePointPath _pointPath = new();
    private LVector3[] _from = null!;
    private LVector3[] _to = null!;
    private int[] _slowest = null!;

    [ParamsSource(nameof(Sizes))]
    public int N;

    public static IEnumerable<int> Sizes => GridMeshes.Sizes;

    [GlobalSetup]
    public void Setup()
    {
        Logger.LogSeverityLevel = LogSeverity.Exception | LogSeverity.Error;
        _mesh = new TriangleNavMesh(GridMeshes.Record(N), 1);
        _from = GridMeshes.Points(N, Pairs, GridMeshes.Seed + 2);
        _to = GridMeshes.Points(N, Pairs, GridMeshes.Seed + 3);
        var visited = new (int Count, int Pair)[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            _mesh.FindPath(_from[i], _to[i], _pointPath);
            visited[i] = (_mesh._pathFinder.metrics!.VisitedNodes, i);
        }

        _slowest = visited.OrderByDescending(v => v.Count).ThenBy(v => v.Pair).Take(Slowest).Select(v => v.Pair).ToArray();
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int AllPairs()
    {
        int points = 0;
        for (int i = 0; i < Pairs; i++)
        {
            points += _mesh.FindPath(_from[i], _to[i], _pointPath)?.Count ?? 0;
        }

        return points;
    }

    [Benchmark(OperationsPerInvoke = Slowest)]
    public int SlowestPercent()
    {
        int points = 0;
        foreach (int i in _slowest)
        {
            points += _mesh.FindPath(_from[i], _to[i], _pointPath)?.Count ?? 0;
        }

        return points;
    }
}
