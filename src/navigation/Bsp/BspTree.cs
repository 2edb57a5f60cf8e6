using Zezirevu.Collision2D;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// Finds the nav-mesh triangle under a point: a binary partition of the XZ plane by lines taken from
/// triangle sides, built once in <see cref="Init"/> and read-only afterwards. Lookups do not allocate.
/// Separate trees share nothing but the debug statistics.
/// </summary>
public class BspTree
{
    /// <summary>Greatest node depth reached by any tree built so far (debug statistic, only grows).</summary>
    public static int maxDepth;

    /// <summary><see cref="BspNode.nodeId"/> of the first node that reached <see cref="maxDepth"/>.</summary>
    public static int maxDepthNodeId;

    /// <summary>The triangles given to <see cref="Init"/>.</summary>
    public List<Triangle> allRawTriangle = new();

    /// <summary>One unclipped piece per triangle, in triangle order.</summary>
    public List<TriRef> allTriangle = new();

    /// <summary>Null until <see cref="Init"/>; a lookup before it answers -1.</summary>
    public BspNode? root;

    /// <summary>Builds the tree over <paramref name="rawTriangles"/>; not re-entrant for the statistics only.</summary>
    public void Init(List<Triangle> rawTriangles)
    {
        allRawTriangle = rawTriangles;
        allTriangle = new List<TriRef>(rawTriangles.Count);
        foreach (Triangle triangle in rawTriangles)
        {
            allTriangle.Add(new TriRef(triangle));
        }

        root = new BspNode();
        root.Init(allTriangle, 0);
        _flat = new FlatTree(root);
    }

    /// <summary>Index of the triangle under the point's (x, z), or -1.</summary>
    public int GetTriangle(LVector3 pos) => _flat?.GetTriangle(pos.ToLVector2XZ()) ?? root?.GetTriangle(pos.ToLVector2XZ()) ?? -1;

    // The finished tree copied into arrays (nodes depth first, every leaf's source triangles side by side,
    // each once, in the order of its first piece), so that a lookup walks contiguous memory. It answers
    // exactly as BspNode.GetTriangle.
    private FlatTree? _flat;

    private sealed class FlatTree
    {
        private readonly List<Node> _nodes = new();
        private readonly List<TriRef> _pieces = new();
        private readonly Node[] _nodeArray;
        private readonly Piece[] _pieceArray;

        public FlatTree(BspNode root)
        {
            Add(root);
            _nodeArray = _nodes.ToArray();
            _pieceArray = new Piece[_pieces.Count];
            for (int i = 0; i < _pieceArray.Length; i++)
            {
                TriRef t = _pieces[i];
                _pieceArray[i] = new Piece { A = t.a, B = t.b, C = t.c, Index = t.index };
            }
        }

        public int GetTriangle(LVector2 pos) => GetTriangle(0, pos);

        private int GetTriangle(int nodeIndex, LVector2 pos)
        {
            Node[] nodes = _nodeArray;
            while (true)
            {
                ref readonly Node node = ref nodes[nodeIndex];
                if (node.Right < 0)
                {
                    Piece[] pieces = _pieceArray;
                    for (int i = node.First; i < node.First + node.Count; i++)
                    {
                        ref readonly Piece p = ref pieces[i];
                        if (SplitPlane.Side(p.A, p.B, pos) <= 0 && SplitPlane.Side(p.B, p.C, pos) <= 0 && SplitPlane.Side(p.C, p.A, pos) <= 0)
                        {
                            return p.Index;
                        }
                    }

                    return -1;
                }

                int side = SplitPlane.Side(node.LineA, node.LineB, pos, node.Slack);
                if (side == 0)
                {
                    int found = GetTriangle(nodeIndex + 1, pos);
                    return found >= 0 ? found : GetTriangle(node.Right, pos);
                }

                nodeIndex = side < 0 ? node.Right : nodeIndex + 1;
            }
        }

        // Depth first: an inner node's left child comes right after it.
        private int Add(BspNode node)
        {
            int index = _nodes.Count;
            if (node.IsLeaf)
            {
                int first = _pieces.Count;
                foreach (TriRef t in node.tris)
                {
                    if (!_pieces.Skip(first).Any(held => held.index == t.index))
                    {
                        _pieces.Add(t.Source);
                    }
                }

                _nodes.Add(new Node { Right = -1, First = first, Count = _pieces.Count - first });
                return index;
            }

            _nodes.Add(default);
            Add(node.leftChild);
            int right = Add(node.rightChild);
            _nodes[index] = new Node { LineA = node.SplitPlane.a, LineB = node.SplitPlane.b, Slack = node.SearchSlack, Right = right };
            return index;
        }

        private struct Node
        {
            public LVector2 LineA;
            public LVector2 LineB;

            // BspNode.SearchSlack.
            public long Slack;

            // The right child's position; -1 for a leaf.
            public int Right;
            public int First;
            public int Count;
        }

        private struct Piece
        {
            public LVector2 A;
            public LVector2 B;
            public LVector2 C;
            public int Index;
        }
    }
}
