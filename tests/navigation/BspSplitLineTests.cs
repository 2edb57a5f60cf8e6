using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.Tests.Navigation;

/// <summary>Points inside or on a triangle's border must find a triangle, above all those lying exactly on split lines.</summary>
public sealed class BspSplitLineTests
{
    private static (BspTree Tree, List<TriRef> All) Build(TriangleData data)
    {
        using var log = new LogCapture();
        BspTree tree = new TriangleGraph(data, 1).bspTree;
        return (tree, tree.allTriangle);
    }

    // Points exactly on every inner node's split line, where it runs over the mesh: the line's own
    // lattice points, and points rounded onto it that the side test counts as on it.
    private static IEnumerable<LVector2> PointsOnSplitLines(BspTree tree, int seed)
    {
        var random = new System.Random(seed);
        var pending = new Stack<BspNode>([tree.root!]);
        while (pending.Count > 0)
        {
            BspNode node = pending.Pop();
            if (node.IsLeaf)
            {
                continue;
            }

            pending.Push(node.leftChild);
            pending.Push(node.rightChild);
            SplitPlane line = node.SplitPlane;
            long dx = line.b._x - line.a._x, dz = line.b._y - line.a._y;
            long g = (long)System.Numerics.BigInteger.GreatestCommonDivisor(dx, dz);
            if (g == 0)
            {
                continue;
            }

            // Lattice points exactly on the line, over the whole mesh (160 units) in both directions.
            long stepX = dx / g, stepZ = dz / g;
            long span = 170_000_000L / System.Math.Max(System.Math.Abs(stepX), System.Math.Abs(stepZ));
            for (int k = 0; k < 40; k++)
            {
                long t = random.NextInt64(-span, span + 1);
                yield return new LVector2(true, line.a._x + (t * stepX), line.a._y + (t * stepZ));
            }

            for (int k = 0; k < 40; k++)
            {
                double t = (random.NextDouble() * 34) - 17;
                var p = new LVector2(true, line.a._x + (long)System.Math.Round(t * dx), line.a._y + (long)System.Math.Round(t * dz));
                if (SplitPlane.Side(line.a, line.b, p) == 0)
                {
                    yield return p;
                }
            }
        }
    }

    // Every whole-unit point of the mesh and, along the grid lines z = 10k, every thousandth of a unit.
    private static IEnumerable<LVector2> GridPoints()
    {
        for (long z = 0; z <= 160; z++)
        {
            for (long x = 0; x <= 160; x++)
            {
                yield return new LVector2(true, x * 1_000_000, z * 1_000_000);
            }
        }

        for (long z = 10; z < 160; z += 10)
        {
            for (long x = 0; x <= 160_000; x++)
            {
                yield return new LVector2(true, x * 1000, z * 1_000_000);
            }
        }
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void PointsOnSplitLinesFindATriangleThatHoldsThem(int seed)
    {
        (BspTree tree, List<TriRef> all) = Build(GridMesh.SteppedGrid(seed));
        int checkedPoints = 0;
        foreach (LVector2 p in PointsOnSplitLines(tree, seed))
        {
            int found = tree.GetTriangle(new LVector3(true, p._x, 0, p._y));
            Assert.Equal(found, tree.root!.GetTriangle(p));
            bool held = all.Exists(t => t.Contain(p));
            Assert.True(held == (found >= 0), $"({p._x}, {p._y}) raw gave {found}; the scan {(held ? "finds one" : "finds none")}");
            Assert.True(found < 0 || all[found].Contain(p), $"({p._x}, {p._y}) raw gave {found}, which does not hold it");
            checkedPoints++;
        }

        Assert.True(checkedPoints > 10_000, $"only {checkedPoints} points");

        // The mesh covers its square, so every point of it has a triangle.
        foreach (LVector2 p in GridPoints())
        {
            int found = tree.GetTriangle(new LVector3(true, p._x, 0, p._y));
            Assert.True(found >= 0 && all[found].Contain(p), $"({p._x}, {p._y}) raw gave {found}");
        }
    }
}
