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
/// the same on every run), each beside a plain double-precision A* and funnel over the same graph
/// (<see cref="DoublePathFinder"/>), which must examine exactly as many connections and find paths of
/// as many connections. Goals: at most 2x the double search at 10k and 50k triangles; a query allocates
/// only its result path.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FindPathBenchmarks
{
    private const int Pairs = 256;
    private const int Slowest = 3;
    private TriangleNavMesh _mesh = null!;
    private DoublePathFinder _double = null!;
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
        _double = new DoublePathFinder(_mesh._graph);
        _from = GridMeshes.Points(N, Pairs, GridMeshes.Seed + 2);
        _to = GridMeshes.Points(N, Pairs, GridMeshes.Seed + 3);
        var visited = new (int Count, int Pair)[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            bool found = _mesh.FindPath(_from[i], _to[i], _pointPath) != null;
            visited[i] = (_mesh._pathFinder.metrics!.VisitedNodes, i);
            bool doubleFound = _double.FindPath(_from[i], _to[i]) > 0;
            int connections = found ? _mesh.navMeshGraphPath!.nodes.Count : 0;
            if (doubleFound != found || _double.VisitedConnections != visited[i].Count || _double.PathConnections != connections)
            {
                throw new InvalidOperationException(
                    $"pair {i}: the double search examined {_double.VisitedConnections} connections for a path of {_double.PathConnections}, the fixed-point one {visited[i].Count} for {connections}");
            }
        }

        _slowest = visited.OrderByDescending(v => v.Count).ThenBy(v => v.Pair).Take(Slowest).Select(v => v.Pair).ToArray();
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    [BenchmarkCategory("AllPairs")]
    public int AllPairs()
    {
        int points = 0;
        for (int i = 0; i < Pairs; i++)
        {
            points += _mesh.FindPath(_from[i], _to[i], _pointPath)?.Count ?? 0;
        }

        return points;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    [BenchmarkCategory("AllPairs")]
    public int DoubleAllPairs()
    {
        int points = 0;
        for (int i = 0; i < Pairs; i++)
        {
            points += _double.FindPath(_from[i], _to[i]);
        }

        return points;
    }

    [Benchmark(OperationsPerInvoke = Slowest)]
    [BenchmarkCategory("SlowestPercent")]
    public int SlowestPercent()
    {
        int points = 0;
        foreach (int i in _slowest)
        {
            points += _mesh.FindPath(_from[i], _to[i], _pointPath)?.Count ?? 0;
        }

        return points;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Slowest)]
    [BenchmarkCategory("SlowestPercent")]
    public int DoubleSlowestPercent()
    {
        int points = 0;
        foreach (int i in _slowest)
        {
            points += _double.FindPath(_from[i], _to[i]);
        }

        return points;
    }
}
