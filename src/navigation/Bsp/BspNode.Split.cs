namespace Zezirevu.PathFinding;

public partial class BspNode
{
    // How many pieces are counted between two checks of a candidate's best reachable score.
    private const int BoundCheckInterval = 32;

    /// <summary>
    /// The split line of a node: of the borders of every piece (pieces in list order, each a->b, b->c,
    /// c->a), the first with the strictly highest score 3 * min(L, R) - |L - R| - 2 * S over the node's
    /// pieces, skipping borders with every piece on one side. The default line when all are skipped.
    /// </summary>
    /// <remarks>
    /// The counts do not depend on the order the pieces are visited in, so they are visited in a spread
    /// order and a candidate is dropped as soon as even the best split of the pieces still to come could
    /// not beat the best score so far: it could never have been chosen. The result is that of the full
    /// count of every candidate.
    /// </remarks>
    public static SplitPlane PickSplittingPlane(List<TriRef> tris)
    {
        int n = tris.Count;
        int[] order = SpreadOrder(n);
        SplitPlane best = default;
        int bestScore = int.MinValue;
        foreach (TriRef tri in tris)
        {
            foreach (SplitPlane candidate in tri.borders)
            {
                int l = 0, r = 0, s = 0;
                bool dropped = false;
                for (int k = 0; k < n; k++)
                {
                    switch (SplitPlane.GetSplitResult(candidate, tris[order[k]]))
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

                    if ((k & (BoundCheckInterval - 1)) == BoundCheckInterval - 1
                        && BestReachableScore(l, r, s, n - k - 1) <= bestScore)
                    {
                        dropped = true;
                        break;
                    }
                }

                if (dropped || ((l == 0 || r == 0) && l + r == n))
                {
                    continue;
                }

                int score = Score(l, r, s);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
        }

        return best;
    }

    /// <summary>The split choice by counting every candidate against every piece, for comparison.</summary>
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
                    switch (SplitPlane.GetSplitResult(candidate, other))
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

                if ((l == 0 || r == 0) && l + r == n)
                {
                    continue;
                }

                int score = Score(l, r, s);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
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

    // A visiting order 0..n-1 that samples the whole list early (a stride coprime with n).
    private static int[] SpreadOrder(int n)
    {
        var order = new int[n];
        if (n == 0)
        {
            return order;
        }

        // About n / phi, nudged up until coprime with n so that every position is visited once.
        int stride = (int)(((long)n * 618_034 / 1_000_000) + 1);
        while (Gcd(stride, n) != 1)
        {
            stride++;
        }

        int k = 0;
        for (int i = 0; i < n; i++)
        {
            order[i] = k;
            k = (int)(((long)k + stride) % n);
        }

        return order;
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
