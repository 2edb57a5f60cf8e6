using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.Bench.Navigation;

/// <summary>Jittered n x n grid nav meshes (2 n^2 clockwise triangles, 1-unit cells, fixed seed) and fixed random points on them.</summary>
internal static class GridMeshes
{
    public const int Seed = 20261229;

    /// <summary>About 1k, 10k and 50k triangles.</summary>
    public static readonly int[] Sizes = [22, 71, 158];

    public static TriangleData Record(int n) => Zezirevu.Tests.Navigation.GridMesh.JitteredGrid(n, Seed);

    public static LVector3[] Points(int n, int count, int seed)
    {
        var random = new System.Random(seed);
        var points = new LVector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = new LVector3(true, random.NextInt64(0, n * 1_000_000L), 0, random.NextInt64(0, n * 1_000_000L));
        }

        return points;
    }

    /// <summary>Builds quietly: the build's Info lines (one per shared edge) are not what is measured.</summary>
    public static TriangleGraph Build(TriangleData data)
    {
        LogSeverity saved = Logger.LogSeverityLevel;
        Logger.LogSeverityLevel = LogSeverity.Exception | LogSeverity.Error;
        try
        {
            return new TriangleGraph(data, 1);
        }
        finally
        {
            Logger.LogSeverityLevel = saved;
        }
    }
}
