/*
 * Checks the tree that TriangleGraph builds to find the triangle under a point, from its parts up
 * to whole look-ups. Some tests cut a piece with BspNode.SplitTri or compare the quick choice of a
 * split line with PickSplittingPlaneByFullCount; others build a tree through Tree and compare
 * GetTriangle with known answers or with a scan of allTriangle. Triangles must run clockwise seen
 * from above to be found, and a point in none gives -1.
 */
using Zezirevu.Collision2D;
using Zezirevu.Math;
using Zezirevu.PathFinding;
using static Zezirevu.Tests.Navigation.Meshes;

namespace Zezirevu.Tests.Navigation;

public sealed class BspTests
{
    /// <summary>
    /// The capture keeps the build's log lines away from the default sink and ends when the method
    /// returns; callers use the tree after that.
    /// </summary>
    private static BspTree Tree(TriangleData data)
    {
        using var log = new LogCapture();
        return new TriangleGraph(data, 1).bspTree;
    }

    private static string Corners(TriRef t) => $"({t.a._x / 1_000_000}, {t.a._y / 1_000_000}) ({t.b._x / 1_000_000}, {t.b._y / 1_000_000}) ({t.c._x / 1_000_000}, {t.c._y / 1_000_000})";

    /// <summary>
    /// Triangle 0 lies above the diagonal x = z and triangle 1 below it. Points on the diagonal,
    /// (0.5, 0.5) and (1, 1), belong to both and give 0, the first tested; -0.000001 is one raw
    /// step outside. The height 7 has no effect.
    /// </summary>
    [Theory]
    [InlineData(0.2, 0.5, 0)]
    [InlineData(0.8, 0.5, 1)]
    [InlineData(0.5, 0.5, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(1.5, 0.5, -1)]
    [InlineData(-0.000001, 0.5, -1)]
    public void SmallMeshIsOneLeafTestedInTriangleOrder(double x, double z, int expected)
    {
        BspTree tree = Tree(Square());
        Assert.True(tree.root!.IsLeaf);
        Assert.Equal(expected, tree.GetTriangle(V(x, z, 7)));
    }

    [Fact]
    public void CounterClockwiseTrianglesAreNeverFound()
    {
        BspTree tree = Tree(Record([V(0, 0), V(1, 0), V(0, 1)], 0, 1, 2));
        // The first point lies inside and the second on a border, so winding alone rules both out.
        Assert.Equal(-1, tree.GetTriangle(V(0.2, 0.2)));
        Assert.Equal(-1, tree.GetTriangle(V(0.5, 0)));
    }

    /// <summary>
    /// Both lines run in direction (1, 1), one unit apart in z, so they never cross and the first
    /// argument comes back.
    /// </summary>
    [Fact]
    public void ParallelLinesMeetAtTheFirstPoint() =>
        Assert.Equal(P(0, 0), SplitPlane.GetIntersectPoint(P(0, 0), P(1, 1), P(0, 1), P(2, 3)));

    [Fact]
    public void CrossingPieceIsClippedIntoFansOnBothSides()
    {
        // The line x = 1 runs upward, so its left side is x below 1. It cuts the piece at (1, 0)
        // and (1, 1), leaving a four-cornered part on the left, which becomes two triangles fanned
        // from (1, 0), and one triangle on the right.
        var node = new BspNode { SplitPlane = new SplitPlane(P(1, -1), P(1, 3)) };
        var piece = new TriRef(P(0, 0), P(0, 2), P(2, 0), 9);
        Assert.Equal(ESplitType.OnPlane, SplitPlane.GetSplitResult(node.SplitPlane, piece));
        var left = new List<TriRef>();
        var right = new List<TriRef>();
        node.SplitTri(left, right, piece);
        Assert.Equal(["(1, 0) (0, 0) (0, 2)", "(1, 0) (0, 2) (1, 1)"], left.Select(Corners));
        Assert.Equal(["(1, 0) (1, 1) (2, 0)"], right.Select(Corners));
        // Clipped pieces keep the index of their triangle, so a hit in one can still name the
        // whole triangle.
        Assert.All(left.Concat(right), t => Assert.True(t.isSplit && t.index == 9));
    }

    [Fact]
    public void PiecesThatNoBorderSeparatesEndAtTheDepthLimit()
    {
        // Four copies of one triangle: every border has all pieces on one side, so the default line
        // sends everything left until the depth limit.
        BspTree tree = Tree(Record([V(0, 0), V(0, 1), V(1, 0)], 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2));
        BspNode node = tree.root!;
        while (!node.IsLeaf)
        {
            Assert.Equal(default, node.SplitPlane);
            Assert.Empty(node.rightChild.tris);
            node = node.leftChild;
        }

        Assert.Equal(21, node.depth);
        Assert.True(BspTree.maxDepth >= 21);
        // All four copies hold the point, and the lowest index is the answer.
        Assert.Equal(0, tree.GetTriangle(V(0.2, 0.2)));
    }

    [Fact]
    public void EqualScoresKeepTheEarlierBorder()
    {
        // Four separate unit triangles in a 2 x 2 layout: the second piece's a->b (x = 2), its b->c and
        // the fourth piece's a->b all split them 2 | 2 with no crossing; the first one found is kept.
        var pieces = new List<TriRef>
        {
            new(P(0, 0), P(0, 1), P(1, 0), 0), new(P(2, 0), P(2, 1), P(3, 0), 1),
            new(P(0, 5), P(0, 6), P(1, 5), 2), new(P(2, 5), P(2, 6), P(3, 5), 3),
        };
        SplitPlane chosen = BspNode.PickSplittingPlane(pieces);
        Assert.Equal(BspNode.PickSplittingPlaneByFullCount(pieces), chosen);
        Assert.Equal(pieces[1].borders[0], chosen);
    }

    [Fact]
    public void ScoreFavoursBalanceOverCrossings()
    {
        // The arguments count pieces left, right and crossing, five in both cases, and a higher
        // score is better.
        Assert.Equal(5, BspNode.Score(3, 2, 0));
        Assert.Equal(4, BspNode.Score(2, 2, 1));
    }

    /// <summary>
    /// Of 12 pieces, l, r and s are already counted and m, at least 1, are not; the inner loops try
    /// every way to place those, with the remainder crossing. For l = r = 0 and s = 11, one piece
    /// remains and three placements compete. A bound that came out too low could drop a border that
    /// might still win.
    /// </summary>
    [Fact]
    public void BestReachableScoreIsTheBestOfEveryWayToPlaceTheRest()
    {
        for (int l = 0; l < 12; l++)
        {
            for (int r = 0; r < 12 - l; r++)
            {
                for (int s = 0; s < 12 - l - r; s++)
                {
                    int m = 12 - l - r - s;
                    int best = int.MinValue;
                    for (int toLeft = 0; toLeft <= m; toLeft++)
                    {
                        for (int toRight = 0; toRight <= m - toLeft; toRight++)
                        {
                            best = System.Math.Max(best, BspNode.Score(l + toLeft, r + toRight, s + m - toLeft - toRight));
                        }
                    }

                    Assert.Equal(best, BspNode.BestReachableScore(l, r, s, m));
                }
            }
        }
    }

    public static TheoryData<int> Seeds => new() { 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void GroupedCountingChoosesTheSplitOfTheFullCount(int seed)
    {
        var random = new System.Random(seed);
        var pieces = new List<TriRef>();
        for (int i = 0; i < 150; i++)
        {
            long x = random.Next(0, 40), z = random.Next(0, 40);
            // The z offset may be 0, which puts a and b on the same point, so borders without
            // length take part too.
            pieces.Add(new TriRef(P(x, z), P(x, z + random.Next(0, 6)), P(x + random.Next(1, 6), z), i));
        }

        Assert.Equal(BspNode.PickSplittingPlaneByFullCount(pieces), BspNode.PickSplittingPlane(pieces));

        // Tens of thousands of units across, where side values wrap as 64-bit arithmetic.
        var wide = new List<TriRef>();
        for (int i = 0; i < 150; i++)
        {
            long x = random.Next(0, 40_000), z = random.Next(0, 40_000);
            wide.Add(new TriRef(P(x, z), P(x, z + random.Next(0, 9000)), P(x + random.Next(1, 9000), z), i));
        }

        Assert.Equal(BspNode.PickSplittingPlaneByFullCount(wide), BspNode.PickSplittingPlane(wide));

        // Every inner node of built trees, clipped pieces included.
        var pending = new Stack<BspNode>([Tree(JitteredGrid(9, seed, holes: 0.2)).root!, Tree(JitteredGrid(8, seed, cell: 450)).root!]);
        while (pending.Count > 0)
        {
            BspNode node = pending.Pop();
            if (!node.IsLeaf)
            {
                // Inner nodes still hold in tris the pieces they were split from, so the choice
                // can be repeated and compared.
                Assert.Equal(BspNode.PickSplittingPlaneByFullCount(node.tris), node.SplitPlane);
                pending.Push(node.leftChild);
                pending.Push(node.rightChild);
            }
        }

        // A root deep enough in boxes for most candidates to be dropped part-way.
        List<TriRef> large = Tree(JitteredGrid(20, seed, holes: 0.1)).allTriangle;
        Assert.Equal(BspNode.PickSplittingPlaneByFullCount(large), BspNode.PickSplittingPlane(large));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void LookupAgreesWithALinearScan(int seed)
    {
        // The mesh spans about 12 * 3 = 36 units a side and the points range from -2 to 38, so
        // some fall outside and test the -1 answer.
        TriangleData data = JitteredGrid(12, seed, cell: 3);
        BspTree tree = Tree(data);
        List<TriRef> all = tree.allTriangle;
        var random = new System.Random(seed);

        var points = new List<LVector2>();
        for (int i = 0; i < 3000; i++)
        {
            points.Add(new LVector2(true, random.NextInt64(-2_000_000, 38_000_000), random.NextInt64(-2_000_000, 38_000_000)));
        }

        // Answers are tested on the triangles themselves, so they agree with the scan exactly.
        foreach (LVector2 p in points)
        {
            int found = tree.root!.GetTriangle(p);
            Assert.Equal(found, tree.GetTriangle(new LVector3(true, p._x, 5, p._y)));
            // Neighbours share borders, so any triangle that holds the point is accepted; for -1
            // the scan must show that none does.
            if (found >= 0)
            {
                Assert.True(all[found].Contain(p), $"point ({p.x}, {p.y}) is not in triangle {found}");
            }
            else
            {
                Assert.False(all.Exists(t => t.Contain(p)), $"point ({p.x}, {p.y}) gave -1");
            }
        }

        // Corners lie on split lines, where the right child may hold the only owner: each is found.
        foreach (TriRef t in all)
        {
            foreach (LVector2 corner in (LVector2[])[t.a, t.b, t.c])
            {
                int found = tree.root!.GetTriangle(corner);
                Assert.Equal(found, tree.GetTriangle(new LVector3(true, corner._x, 0, corner._y)));
                Assert.True(found >= 0, $"corner ({corner.x}, {corner.y}) gave -1");
                Assert.True(all[found].Contain(corner), $"corner ({corner.x}, {corner.y}) is not in triangle {found}");
            }
        }
    }

    [Fact]
    public void IndexerNamesTheBadIndex()
    {
        var t = new TriRef(P(0, 0), P(0, 1), P(1, 0), 0);
        Assert.Equal(P(0, 1), t[1]);
        Assert.Equal("vector idx invalid3", Assert.Throws<IndexOutOfRangeException>(() => t[3]).Message);
        // Dropping the height turns (x, y, z) into (x, z), so z = 5 becomes the second coordinate.
        Assert.Equal(V(2, 5).ToLVector2XZ(), P(2, 5));
    }
}
