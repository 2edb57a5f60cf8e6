using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// A node of the <see cref="BspTree"/>: a leaf holds the pieces that reached it, an inner node a split
/// line with pieces on or left of it in the left child and the rest in the right one. A node splits
/// while it holds more than <see cref="minTriCount"/> source triangles and is at most 20 deep.
/// </summary>
public partial class BspNode
{
    /// <summary>Children of an inner node: the left one at 0, the right one at 1.</summary>
    public const int ChildCount = 2;

    private const int MaxSplitDepth = 20;

    /// <summary>Creation number of the next node (debug counter; process-wide, never reset).</summary>
    public static int _debugNodeId;

    /// <summary>The pieces that reached this node.</summary>
    public List<TriRef> tris = new();

    /// <summary>Null for a leaf; otherwise the left child at 0 and the right child at 1.</summary>
    public BspNode[]? child;

    /// <summary>Creation number taken from <see cref="_debugNodeId"/>; for debug output only.</summary>
    public int nodeId;

    /// <summary>The split line of an inner node.</summary>
    public SplitPlane SplitPlane;

    /// <summary>A node holding at most this many distinct source triangles stays a leaf. Children are made with the default 3, not with their parent's value.</summary>
    public int minTriCount = 3;

    /// <summary>0 at the root.</summary>
    public int depth;

    /// <summary>
    /// The largest <see cref="TriRef.Slack"/> of the node's pieces, raw units: a lookup within that much
    /// of the split line (beyond the side test's own tolerance) asks both children.
    /// </summary>
    internal long SearchSlack;

    /// <summary>Work lists of the clipping step.</summary>
    public List<LVector2> rVerts = new();

    /// <summary>Work lists of the clipping step.</summary>
    public List<LVector2> lVerts = new();

    /// <summary>An empty leaf; takes the next debug creation number.</summary>
    public BspNode()
    {
        nodeId = _debugNodeId++;
    }

    /// <summary>Same statistic as <see cref="BspTree.maxDepth"/>.</summary>
    public static int maxDepth
    {
        get => BspTree.maxDepth;
        set => BspTree.maxDepth = value;
    }

    /// <summary>Same statistic as <see cref="BspTree.maxDepthNodeId"/>.</summary>
    public static int maxDepthNodeId
    {
        get => BspTree.maxDepthNodeId;
        set => BspTree.maxDepthNodeId = value;
    }

    /// <summary>True until <see cref="Init"/> splits the node.</summary>
    public bool IsLeaf => child == null;

    /// <summary>Child 0: pieces on or left of the split line and the left halves of crossing pieces. Throws NullReferenceException on a leaf.</summary>
    public BspNode leftChild => child![0];

    /// <summary>Child 1: pieces with a corner right of the split line and none left of it, and the right halves of crossing pieces. Throws NullReferenceException on a leaf.</summary>
    public BspNode rightChild => child![1];

    /// <summary>Builds the subtree over <paramref name="tris"/>.</summary>
    public void Init(List<TriRef> tris, int depth)
    {
        int distinct = CountSourceTriangles(tris);
        if (depth > BspTree.maxDepth)
        {
            BspTree.maxDepth = depth;
            BspTree.maxDepthNodeId = nodeId;
        }

        this.depth = depth;
        this.tris = tris;
        if (depth > MaxSplitDepth || distinct <= minTriCount)
        {
            return;
        }

        SplitPlane = PickSplittingPlane(tris);
        foreach (TriRef tri in tris)
        {
            SearchSlack = System.Math.Max(SearchSlack, tri.Slack);
        }

        var left = new BspNode();
        var right = new BspNode();
        child = [left, right];
        var lTris = new List<TriRef>();
        var rTris = new List<TriRef>();
        foreach (TriRef tri in tris)
        {
            switch (SplitPlane.GetSplitResult(SplitPlane, tri))
            {
                case ESplitType.Left:
                    lTris.Add(tri);
                    break;
                case ESplitType.Right:
                    rTris.Add(tri);
                    break;
                default:
                    SplitTri(lTris, rTris, tri);
                    break;
            }
        }

        left.Init(lTris, depth + 1);
        right.Init(rTris, depth + 1);
    }

    /// <summary>
    /// Index of the first piece of the reached leaf whose source triangle contains the point, or -1. The
    /// pieces only say in which leaves a triangle is met; the answer is tested on the triangle itself, by
    /// the same test as a scan of every triangle. A point on a split line, or within the slack of the
    /// node's pieces of it, is looked for on the left first and then on the right.
    /// </summary>
    public int GetTriangle(LVector2 pos)
    {
        BspNode node = this;
        while (node.child != null)
        {
            int side = SplitPlane.Side(node.SplitPlane.a, node.SplitPlane.b, pos, node.SearchSlack);
            if (side < 0)
            {
                node = node.child[1];
            }
            else if (side > 0)
            {
                node = node.child[0];
            }
            else
            {
                int found = node.child[0].GetTriangle(pos);
                return found >= 0 ? found : node.child[1].GetTriangle(pos);
            }
        }

        List<TriRef> leaf = node.tris;
        for (int i = 0; i < leaf.Count; i++)
        {
            if (leaf[i].Source.Contain(pos))
            {
                return leaf[i].index;
            }
        }

        return -1;
    }

    /// <summary>Appends the piece (a, b, c) of <paramref name="tri"/> unless two of its corners are equal.</summary>
    public void AddTriangle(List<TriRef> rTris, LVector2 a, LVector2 b, LVector2 c, TriRef tri)
    {
        if (a == b || b == c || c == a)
        {
            return;
        }

        rTris.Add(new TriRef(a, b, c, tri));
    }

    /// <summary>
    /// Clips a piece crossing this node's split line into a left and a right polygon and fans each into
    /// pieces (at most two per side).
    /// </summary>
    /// <remarks>
    /// Cut points are rounded to raw units, so a clipped piece can miss a sliver of the triangle part it
    /// stands for, and pieces on the two sides of a line that later lines cut differently could leave
    /// points of the line in no piece at all. So a side that two pieces share is cut at the same point
    /// (the exact crossing rounded to the nearest raw unit, whichever end the side starts from), every
    /// new piece carries a <see cref="TriRef.Slack"/> that bounds how far its part of the triangle may
    /// reach beyond its corners, and a lookup that close to a split line asks both children. Pieces that
    /// rounding squeezed to a segment or a point are kept for the same reason.
    /// </remarks>
    public void SplitTri(List<TriRef> lTris, List<TriRef> rTris, TriRef tri)
    {
        lVerts.Clear();
        rVerts.Clear();
        LVector2 prev = tri[2];
        ESplitType prevType = SplitPlane.ClassifyPointToPlane(SplitPlane, prev);
        for (int i = 0; i < 3; i++)
        {
            LVector2 cur = tri[i];
            ESplitType curType = SplitPlane.ClassifyPointToPlane(SplitPlane, cur);
            if (curType == ESplitType.Left)
            {
                if (prevType == ESplitType.OnPlane)
                {
                    AppendUnlessLast(lVerts, prev);
                }
                else if (prevType == ESplitType.Right)
                {
                    LVector2 p = CutPoint(prev, cur);
                    rVerts.Add(p);
                    lVerts.Add(p);
                }

                lVerts.Add(cur);
            }
            else if (curType == ESplitType.Right)
            {
                if (prevType == ESplitType.OnPlane)
                {
                    AppendUnlessLast(rVerts, prev);
                }
                else if (prevType == ESplitType.Left)
                {
                    LVector2 p = CutPoint(prev, cur);
                    rVerts.Add(p);
                    lVerts.Add(p);
                }

                rVerts.Add(cur);
            }
            else if (prevType == ESplitType.Left)
            {
                AppendUnlessClosing(lVerts, cur);
            }
            else if (prevType == ESplitType.Right)
            {
                AppendUnlessClosing(rVerts, cur);
            }

            prev = cur;
            prevType = curType;
        }

        AddFan(lTris, lVerts, tri);
        AddFan(rTris, rVerts, tri);
    }

    /// <summary>
    /// Slack one rounded cut adds, raw units: a cut point lies within 0.71 of the exact one, and a fan of
    /// a four-corner polygon that rounding made slightly concave can miss about 1.42 more at a corner.
    /// </summary>
    internal const long CutSlack = 3;

    private LVector2 CutPoint(LVector2 from, LVector2 to) => SplitPlane.CutAt(
        from, SplitPlane.ExactCross(SplitPlane, from), to, SplitPlane.ExactCross(SplitPlane, to));

    private static void AddFan(List<TriRef> pieces, List<LVector2> polygon, TriRef tri)
    {
        if (polygon.Count > 2)
        {
            AddPiece(pieces, polygon[0], polygon[1], polygon[2], tri);
            if (polygon.Count > 3)
            {
                AddPiece(pieces, polygon[0], polygon[2], polygon[3], tri);
            }
        }
    }

    private static void AddPiece(List<TriRef> pieces, LVector2 a, LVector2 b, LVector2 c, TriRef tri) =>
        pieces.Add(new TriRef(a, b, c, tri) { Slack = tri.Slack + CutSlack });

    private static void AppendUnlessLast(List<LVector2> polygon, LVector2 point)
    {
        if (polygon.Count == 0 || polygon[^1] != point)
        {
            polygon.Add(point);
        }
    }

    private static void AppendUnlessClosing(List<LVector2> polygon, LVector2 point)
    {
        if (!(polygon.Count == 3 && polygon[0] == point))
        {
            polygon.Add(point);
        }
    }

    // Distinct source triangles among the pieces. A local set: nodes of different trees may be built
    // at the same time without disturbing each other.
    private static int CountSourceTriangles(List<TriRef> tris)
    {
        var unique = new HashSet<int>();
        foreach (TriRef tri in tris)
        {
            unique.Add(tri.index);
        }

        return unique.Count;
    }
}
