using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// 500 path queries on a fresh nav mesh of 5,000 triangles: a 50 x 50 grid of 10-unit cells whose
/// inner vertices are jittered by multiples of 0.5 up to 1.5 units, diagonals alternating. Every
/// query hashes the triangles found under its end points and every corner of its path.
/// </summary>
internal static class NavigationStage
{
    private const long One = LFloat.Precision;
    private const int Cells = 50;
    private const long Cell = 10 * One;
    private const int Queries = 500;

    public static void Run(uint seed, StageHasher h)
    {
        var random = new Math.Random(seed);
        var mesh = new TriangleNavMesh(JitteredGrid(ref random), 1);
        h.Add(mesh.GetGraph().getTriangleCont());
        var corners = new TrianglePointPath();
        long size = Cells * Cell;
        for (int q = 0; q < Queries; q++)
        {
            h.Mark("query", q);

            // One query in five runs between whole-unit points, which lie on grid lines more often.
            bool whole = q % 5 == 0;
            LVector3 from = Point(ref random, size, whole);
            LVector3 to = Point(ref random, size, whole);
            Triangle? fromTriangle = mesh.GetTriangle(from);
            Triangle? toTriangle = mesh.GetTriangle(to);
            h.Add(fromTriangle?.index ?? -1);
            h.Add(toTriangle?.index ?? -1);
            if (fromTriangle is null || toTriangle is null)
            {
                continue;
            }

            List<LVector3>? path = mesh.FindPath(from, to, corners);
            h.Add(path?.Count ?? -1);
            foreach (LVector3 corner in path ?? [])
            {
                h.Add(corner);
            }
        }
    }

    private static LVector3 Point(ref Math.Random random, long size, bool whole)
    {
        long x = Match.RawRange(ref random, 0, size + 1);
        long z = Match.RawRange(ref random, 0, size + 1);
        if (whole)
        {
            x -= x % One;
            z -= z % One;
        }

        return new LVector3(true, x, 0, z);
    }

    private static TriangleData JitteredGrid(ref Math.Random random)
    {
        int side = Cells + 1;
        var vertices = new LVector3[side * side];
        for (int j = 0; j < side; j++)
        {
            for (int i = 0; i < side; i++)
            {
                bool inner = i > 0 && j > 0 && i < Cells && j < Cells;
                long jx = inner ? (random.Range(-3, 4) * One / 2) : 0;
                long jz = inner ? (random.Range(-3, 4) * One / 2) : 0;
                long y = Match.RawRange(ref random, 0, 2 * One);
                vertices[(j * side) + i] = new LVector3(true, (i * Cell) + jx, y, (j * Cell) + jz);
            }
        }

        // Two clockwise triangles per cell (seen from above, x right and z up).
        var triangles = new int[Cells * Cells * 6];
        int t = 0;
        for (int j = 0; j < Cells; j++)
        {
            for (int i = 0; i < Cells; i++)
            {
                int v00 = (j * side) + i, v10 = v00 + 1, v01 = v00 + side, v11 = v01 + 1;
                ReadOnlySpan<int> cell = ((i + j) & 1) == 0 ? [v00, v01, v11, v00, v11, v10] : [v00, v01, v10, v10, v01, v11];
                cell.CopyTo(triangles.AsSpan(t));
                t += 6;
            }
        }

        return new TriangleData { pathVertices = vertices, pathTriangles = triangles };
    }
}
