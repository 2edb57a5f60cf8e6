using Zezirevu.Math;

namespace Zezirevu.PathFinding;

public partial class BspNode
{
    // Largest coordinate span of a node's pieces on either axis for which no side product can overflow:
    // two products of spans are summed, so 2 * span^2 stays below 2^63. Wider nodes count in 128 bits.
    private const long MaxNarrowSpan = 2_000_000_000;

    // Beyond this raw coordinate even the differences of coordinates could wrap.
    private const long MaxCountableCoordinate = 1L << 61;

    /// <summary>
    /// The split line of a node: of the borders of every piece (pieces in list order, each a->b, b->c,
    /// c->a), the first with the strictly highest score 3 * min(L, R) - |L - R| - 2 * S over the node's
    /// pieces, skipping borders with every piece on one side. The default line when all are skipped.
    /// </summary>
    /// <remarks>
    /// Counting every candidate against every piece is quadratic. The counts are the same when whole
    /// groups of pieces are counted at once: the side value is affine in the point, so a group whose
    /// bounding box has all four corners strictly left of a line is all <see cref="ESplitType.Left"/>, and
    /// all strictly right, all <see cref="ESplitType.Right"/>; only groups the line passes through are
    /// tested piece by piece. The per-piece side value wraps as 64-bit arithmetic on very wide meshes, so
    /// a box is decided at once only when its exact values all fit in 64 bits. A candidate is also
    /// dropped part-way as soon as even the best split of the pieces still uncounted could not beat the
    /// best score so far: it could never have been chosen, so the result is still that of the full count.
    /// </remarks>
    public static SplitPlane PickSplittingPlane(List<TriRef> tris)
    {
        PieceGroups? groups = PieceGroups.TryBuild(tris);
        if (groups == null)
        {
            return PickSplittingPlaneByFullCount(tris);
        }

        SplitPlane best = default;
        int bestScore = int.MinValue;
        int n = tris.Count;
        foreach (TriRef tri in tris)
        {
            foreach (SplitPlane candidate in tri.borders)
            {
                if (groups.TryCount(candidate, bestScore, out int l, out int r, out int s))
                {
                    Consider(candidate, l, r, s, n, ref best, ref bestScore);
                }
            }
        }

        return best;
    }

    /// <summary>The split choice by counting every candidate against every piece.</summary>
    internal static SplitPlane PickSplittingPlaneByFullCount(List<TriRef> tris)
    {
        SplitPlane best = default;
        int bestScore = int.MinValue;
        int n = tris.Count;
        foreach (TriRef tri in tris)
        {
            foreach (SplitPlane candidate in tri.borders)
            {
                int l = 0, r = 0, s = 0;
                foreach (TriRef other in tris)
                {
                    Tally(SplitPlane.GetSplitResult(candidate, other), ref l, ref r, ref s);
                }

                Consider(candidate, l, r, s, n, ref best, ref bestScore);
            }
        }

        return best;
    }

    internal static int Score(int l, int r, int s) => (3 * System.Math.Min(l, r)) - System.Math.Abs(l - r) - (2 * s);

    // The highest score any final count can reach from (l, r, s) with m pieces still uncounted: crossings
    // only lower it, so the m pieces go to the smaller side until the sides are as even as they can be.
    internal static int BestReachableScore(int l, int r, int s, int m)
    {
        int small = System.Math.Min(l, r);
        int large = System.Math.Max(l, r);
        if (large - small >= m)
        {
            return Score(small + m, large, s);
        }

        int total = l + r + m;
        return Score(total / 2, total - (total / 2), s);
    }

    private static void Consider(SplitPlane candidate, int l, int r, int s, int n, ref SplitPlane best, ref int bestScore)
    {
        if ((l == 0 || r == 0) && l + r == n)
        {
            return;
        }

        int score = Score(l, r, s);
        if (score > bestScore)
        {
            bestScore = score;
            best = candidate;
        }
    }

    private static void Tally(ESplitType result, ref int l, ref int r, ref int s)
    {
        switch (result)
        {
            case ESplitType.Left:
                l++;
                break;
            case ESplitType.Right:
                r++;
                break;
            default:
                s++;
                break;
        }
    }

    /// <summary>
    /// A bounding-box hierarchy over one node's pieces, used only to count them against candidate lines.
    /// Nodes are stored in an array; a node's pieces are a contiguous run of <see cref="_order"/>.
    /// </summary>
    private sealed class PieceGroups
    {
        private const int LeafSize = 8;

        private readonly List<TriRef> _tris;
        private readonly int[] _order;

        // Three times each piece's centroid, the key of the median splits.
        private readonly long[] _sumX;
        private readonly long[] _sumY;
        private readonly List<Group> _building = new();
        private readonly Group[] _groups;
        private readonly int[] _queue;

        // True when no side product of the node can overflow 64 bits, so boxes are decided in 64 bits.
        private readonly bool _narrow;

        private PieceGroups(List<TriRef> tris, bool narrow)
        {
            _tris = tris;
            _narrow = narrow;
            _order = new int[tris.Count];
            _sumX = new long[tris.Count];
            _sumY = new long[tris.Count];
            for (int i = 0; i < _order.Length; i++)
            {
                _order[i] = i;
                TriRef t = tris[i];
                _sumX[i] = t.a._x + t.b._x + t.c._x;
                _sumY[i] = t.a._y + t.b._y + t.c._y;
            }

            if (_order.Length > 0)
            {
                Build(0, _order.Length);
            }

            _groups = _building.ToArray();
            _queue = new int[_groups.Length];
        }

        /// <summary>Null when coordinates are so large that even their differences could wrap.</summary>
        public static PieceGroups? TryBuild(List<TriRef> tris)
        {
            long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
            foreach (TriRef t in tris)
            {
                foreach (LVector2 v in (ReadOnlySpan<LVector2>)[t.a, t.b, t.c])
                {
                    minX = System.Math.Min(minX, v._x);
                    maxX = System.Math.Max(maxX, v._x);
                    minY = System.Math.Min(minY, v._y);
                    maxY = System.Math.Max(maxY, v._y);
                }
            }

            if (tris.Count == 0)
            {
                return new PieceGroups(tris, true);
            }

            bool countable = minX > -MaxCountableCoordinate && maxX < MaxCountableCoordinate
                && minY > -MaxCountableCoordinate && maxY < MaxCountableCoordinate;
            bool narrow = Fits(minX, maxX) && Fits(minY, maxY);
            return countable ? new PieceGroups(tris, narrow) : null;
        }

        private static bool Fits(long min, long max) =>
            min > -MaxNarrowSpan && max < MaxNarrowSpan && max - min <= MaxNarrowSpan;

        /// <summary>
        /// Counts the pieces left of, right of and across <paramref name="line"/>; false, with the counts
        /// unfinished, as soon as the pieces still uncounted could not lift its score above
        /// <paramref name="bound"/>, so that the line could never be chosen.
        /// </summary>
        public bool TryCount(SplitPlane line, int bound, out int l, out int r, out int s)
        {
            l = r = s = 0;
            int uncounted = _order.Length;
            if (_groups.Length == 0)
            {
                return true;
            }

            // Breadth first, so that the large groups wholly on one side are counted before any piece is,
            // and an unbalanced line is dropped after a few boxes.
            int head = 0, tail = 0;
            _queue[tail++] = 0;
            while (head < tail)
            {
                ref readonly Group g = ref _groups[_queue[head++]];
                int side = _narrow ? BoxSide(in g, line) : WideBoxSide(in g, line);
                if (side > 0)
                {
                    l += g.Count;
                }
                else if (side < 0)
                {
                    r += g.Count;
                }
                else if (g.Left < 0)
                {
                    for (int k = g.Start; k < g.Start + g.Count; k++)
                    {
                        Tally(SplitPlane.GetSplitResult(line, _tris[_order[k]]), ref l, ref r, ref s);
                    }
                }
                else
                {
                    _queue[tail++] = g.Left;
                    _queue[tail++] = g.Right;
                    continue;
                }

                uncounted -= g.Count;
                if (BestReachableScore(l, r, s, uncounted) <= bound)
                {
                    return false;
                }
            }

            return true;
        }

        // 1 when the whole box is strictly left of the line (side value above 0 everywhere), -1 when
        // strictly right, else 0. The raw cross product is A * (y - py) - B * (x - px): each term takes its
        // extremes at the box's sides, so the box's least and greatest values are those of its corners.
        private static int BoxSide(in Group g, SplitPlane line)
        {
            long px = line.a._x, py = line.a._y;
            long a = line.b._x - px, b = line.b._y - py;
            long yLow = a * ((a >= 0 ? g.MinY : g.MaxY) - py);
            long yHigh = a * ((a >= 0 ? g.MaxY : g.MinY) - py);
            long xLow = -b * ((b <= 0 ? g.MinX : g.MaxX) - px);
            long xHigh = -b * ((b <= 0 ? g.MaxX : g.MinX) - px);
            return yLow + xLow >= LFloat.Precision ? 1
                : yHigh + xHigh <= -LFloat.Precision ? -1
                : 0;
        }

        // BoxSide in 128 bits. The per-piece side value is the exact one taken modulo 2^64, so it matches
        // the exact one only where that fits in 64 bits: a box reaching beyond is left to its pieces.
        private static int WideBoxSide(in Group g, SplitPlane line)
        {
            long px = line.a._x, py = line.a._y;
            long a = line.b._x - px, b = line.b._y - py;
            Int128 yLow = (Int128)a * ((a >= 0 ? g.MinY : g.MaxY) - py);
            Int128 yHigh = (Int128)a * ((a >= 0 ? g.MaxY : g.MinY) - py);
            Int128 xLow = (Int128)(-b) * ((b <= 0 ? g.MinX : g.MaxX) - px);
            Int128 xHigh = (Int128)(-b) * ((b <= 0 ? g.MaxX : g.MinX) - px);
            Int128 low = yLow + xLow, high = yHigh + xHigh;
            if (low < long.MinValue || high > long.MaxValue)
            {
                return 0;
            }

            return low >= LFloat.Precision ? 1
                : high <= -LFloat.Precision ? -1
                : 0;
        }

        // Makes the group of order[start .. start + count) and, for a large one, its two halves (split at
        // the median of the wider axis); returns its index.
        private int Build(int start, int count)
        {
            int index = _building.Count;
            var g = new Group { Start = start, Count = count, Left = -1, Right = -1 };
            g.MinX = g.MinY = long.MaxValue;
            g.MaxX = g.MaxY = long.MinValue;
            for (int k = start; k < start + count; k++)
            {
                TriRef t = _tris[_order[k]];
                foreach (LVector2 v in (ReadOnlySpan<LVector2>)[t.a, t.b, t.c])
                {
                    g.MinX = System.Math.Min(g.MinX, v._x);
                    g.MaxX = System.Math.Max(g.MaxX, v._x);
                    g.MinY = System.Math.Min(g.MinY, v._y);
                    g.MaxY = System.Math.Max(g.MaxY, v._y);
                }
            }

            _building.Add(g);
            if (count <= LeafSize)
            {
                return index;
            }

            int half = count / 2;
            SelectMedian(start, count, half, g.MaxX - g.MinX >= g.MaxY - g.MinY ? _sumX : _sumY);
            g.Left = Build(start, half);
            g.Right = Build(start + half, count - half);
            _building[index] = g;
            return index;
        }

        // Reorders order[start .. start + count) so that its first `half` pieces have keys no greater than
        // the rest (a quickselect; only how fast the counting goes depends on where ties land).
        private void SelectMedian(int start, int count, int half, long[] keys)
        {
            int[] order = _order;
            int lo = start, hi = start + count - 1, kth = start + half;
            while (lo < hi)
            {
                long pivot = MedianOfThree(keys[order[lo]], keys[order[(lo + hi) >>> 1]], keys[order[hi]]);
                int i = lo, j = hi;
                while (i <= j)
                {
                    while (keys[order[i]] < pivot)
                    {
                        i++;
                    }

                    while (keys[order[j]] > pivot)
                    {
                        j--;
                    }

                    if (i <= j)
                    {
                        (order[i], order[j]) = (order[j], order[i]);
                        i++;
                        j--;
                    }
                }

                if (kth <= j)
                {
                    hi = j;
                }
                else if (kth >= i)
                {
                    lo = i;
                }
                else
                {
                    return;
                }
            }
        }

        private static long MedianOfThree(long a, long b, long c) =>
            System.Math.Max(System.Math.Min(a, b), System.Math.Min(System.Math.Max(a, b), c));

        private struct Group
        {
            public long MinX;
            public long MinY;
            public long MaxX;
            public long MaxY;
            public int Start;
            public int Count;
            public int Left;
            public int Right;
        }
    }
}
