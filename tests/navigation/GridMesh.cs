using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.Tests.Navigation;

/// <summary>Grid nav meshes of the tests and the benchmarks (which compile this file too).</summary>
internal static class GridMesh
{
    /// <summary>
    /// An n x n grid of cells of <paramref name="cell"/> units, inner vertices moved by up to a quarter cell
    /// (fixed seed), two clockwise triangles per cell: 2 n^2 triangles, less the cells left out as holes.
    /// </summary>
    public static TriangleData JitteredGrid(int n, int seed, double cell = 1, double holes = 0)
    {
        var random = new System.Random(seed);
        long step = (long)(cell * 1e6);
        var vertices = new LVector3[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                bool inner = i > 0 && j > 0 && i < n && j < n;
                long jx = inner ? random.NextInt64(-step / 4, step / 4) : 0;
                long jz = inner ? random.NextInt64(-step / 4, step / 4) : 0;
                vertices[(j * (n + 1)) + i] = new LVector3(true, (i * step) + jx, random.NextInt64(0, step), (j * step) + jz);
            }
        }

        var triangles = new List<int>(n * n * 6);
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                int v00 = (j * (n + 1)) + i, v10 = v00 + 1, v01 = v00 + n + 1, v11 = v01 + 1;
                if (holes == 0 || random.NextDouble() >= holes)
                {
                    triangles.AddRange([v00, v01, v11, v00, v11, v10]);
                }
            }
        }

        return new TriangleData { pathVertices = vertices, pathTriangles = triangles.ToArray() };
    }

    /// <summary>
    /// 16 x 16 cells of 10 units, inner vertices moved by multiples of 0.5 up to 1.5 on each axis, the
    /// cells' diagonals alternating: many split lines are extended sides that run through other cells.
    /// </summary>
    public static TriangleData SteppedGrid(int seed)
    {
        const int n = 16;
        var random = new System.Random(seed);
        var vertices = new LVector3[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                bool inner = i > 0 && j > 0 && i < n && j < n;
                long jx = inner ? random.Next(-3, 4) * 500_000L : 0;
                long jz = inner ? random.Next(-3, 4) * 500_000L : 0;
                vertices[(j * (n + 1)) + i] = new LVector3(true, (i * 10_000_000L) + jx, 0, (j * 10_000_000L) + jz);
            }
        }

        var triangles = new List<int>();
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                int v00 = (j * (n + 1)) + i, v10 = v00 + 1, v01 = v00 + n + 1, v11 = v01 + 1;
                triangles.AddRange((i + j) % 2 == 0 ? [v00, v01, v11, v00, v11, v10] : [v00, v01, v10, v01, v11, v10]);
            }
        }

        return new TriangleData { pathVertices = vertices, pathTriangles = triangles.ToArray() };
    }
}
