using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.Bench.Navigation;

/// <summary>
/// The yardstick of the path query: a plain double-precision A* and funnel over the same triangle graph,
/// written as a peer that gives up determinism would write it. The graph is copied into flat arrays
/// (connections in the graph's own order), the search has the same cost model (one per crossed side,
/// estimate the least distance between side midpoints), the same open-list rules and the same
/// tie-breaks, so it floods the same connections; the funnel is the usual string pulling over the same
/// portals. Triangles under the points come from the same lookup, so only search and smoothing differ.
/// </summary>
internal sealed class DoublePathFinder
{
    private const int Unvisited = 0;
    private const int Open = 1;
    private const int Closed = 2;

    private readonly TriangleGraph _graph;

    // Per triangle: its connections as a run of the connection arrays, and its side midpoints (x, z).
    private readonly int[] _firstConnection;
    private readonly double[] _mid;

    // Per connection: the triangle it enters and the portal's right and left ends (x, z).
    private readonly int[] _to;
    private readonly double[] _portal;

    // Search state per triangle, reused across searches by stamping.
    private readonly double[] _cost;
    private readonly double[] _key;
    private readonly int[] _via;
    private readonly int[] _category;
    private readonly int[] _stamp;
    private readonly int[] _heapSlot;
    private readonly int[] _heap;
    private int _heapSize;
    private int _search;

    private readonly List<int> _connections = new();
    private readonly List<(double X, double Z)> _corners = new();

    public DoublePathFinder(TriangleGraph graph)
    {
        _graph = graph;
        List<Triangle> triangles = graph.getTriangles();
        int count = triangles.Count;
        _firstConnection = new int[count + 1];
        _mid = new double[count * 6];
        var to = new List<int>();
        var portal = new List<double>();
        for (int t = 0; t < count; t++)
        {
            Triangle tri = triangles[t];
            _firstConnection[t] = to.Count;
            Mid(t, 0, tri.a, tri.b);
            Mid(t, 1, tri.b, tri.c);
            Mid(t, 2, tri.c, tri.a);
            foreach (Connection<Triangle> c in graph.GetConnections(tri))
            {
                var edge = (TriangleEdge)c;
                to.Add(edge.GetToNode().index);
                portal.AddRange([D(edge.rightVertex.x), D(edge.rightVertex.z), D(edge.leftVertex.x), D(edge.leftVertex.z)]);
            }
        }

        _firstConnection[count] = to.Count;
        _to = to.ToArray();
        _portal = portal.ToArray();
        _cost = new double[count];
        _key = new double[count];
        _via = new int[count];
        _category = new int[count];
        _stamp = new int[count];
        _heapSlot = new int[count];
        _heap = new int[count];
    }

    /// <summary>Connections examined by the latest search, counted as the fixed-point search's metrics do.</summary>
    public int VisitedConnections { get; private set; }

    /// <summary>Connections of the latest path, start to end.</summary>
    public int PathConnections => _connections.Count;

    /// <summary>The smoothed points of the latest path, start first and end last.</summary>
    public IReadOnlyList<(double X, double Z)> Corners => _corners;

    /// <summary>The number of smoothed points from one point to another, or 0 when there is no path.</summary>
    public int FindPath(LVector3 from, LVector3 to)
    {
        Triangle? start = _graph.GetTriangle(from);
        Triangle? end = _graph.GetTriangle(to);
        _connections.Clear();
        _corners.Clear();
        if (start == null || end == null || !Search(start.index, end.index))
        {
            return 0;
        }

        for (int t = end.index; t != start.index; t = FromOf(_via[t]))
        {
            _connections.Add(_via[t]);
        }

        _connections.Reverse();
        Funnel(D(from.x), D(from.z), D(to.x), D(to.z));
        return _corners.Count;
    }

    private static double D(LFloat v) => v._val / 1e6;

    private void Mid(int t, int side, LVector3 p, LVector3 q)
    {
        _mid[(t * 6) + (side * 2)] = (D(p.x) + D(q.x)) * 0.5;
        _mid[(t * 6) + (side * 2) + 1] = (D(p.z) + D(q.z)) * 0.5;
    }

    private int FromOf(int connection)
    {
        // The triangle whose run holds the connection.
        int lo = 0, hi = _firstConnection.Length - 2;
        while (lo < hi)
        {
            int m = (lo + hi + 1) >> 1;
            if (_firstConnection[m] <= connection)
            {
                lo = m;
            }
            else
            {
                hi = m - 1;
            }
        }

        return lo;
    }

    private double Estimate(int a, int b)
    {
        double best = double.MaxValue;
        ReadOnlySpan<double> ma = _mid.AsSpan(a * 6, 6), mb = _mid.AsSpan(b * 6, 6);
        for (int i = 0; i < 6; i += 2)
        {
            for (int j = 0; j < 6; j += 2)
            {
                double dx = ma[i] - mb[j], dz = ma[i + 1] - mb[j + 1];
                best = System.Math.Min(best, (dx * dx) + (dz * dz));
            }
        }

        return System.Math.Sqrt(best);
    }

    private bool Search(int start, int end)
    {
        VisitedConnections = 0;
        if (++_search < 0)
        {
            _search = 1;
            Array.Clear(_stamp);
        }

        _heapSize = 0;
        Touch(start);
        _cost[start] = 0;
        Push(start, Estimate(start, end));
        while (_heapSize > 0)
        {
            int current = Pop();
            _category[current] = Closed;
            if (current == end)
            {
                return true;
            }

            double costSoFar = _cost[current];
            for (int c = _firstConnection[current]; c < _firstConnection[current + 1]; c++)
            {
                VisitedConnections++;
                int next = _to[c];
                double cost = costSoFar + 1;
                Touch(next);
                double h;
                if (_category[next] == Closed)
                {
                    if (cost >= _cost[next])
                    {
                        continue;
                    }

                    h = _key[next] - _cost[next];
                }
                else if (_category[next] == Open)
                {
                    if (cost >= _cost[next])
                    {
                        continue;
                    }

                    RemoveAt(_heapSlot[next]);
                    h = _key[next] - _cost[next];
                }
                else
                {
                    h = Estimate(next, end);
                }

                _via[next] = c;
                _cost[next] = cost;
                Push(next, cost + h);
            }
        }

        return false;
    }

    private void Touch(int t)
    {
        if (_stamp[t] != _search)
        {
            _stamp[t] = _search;
            _category[t] = Unvisited;
        }
    }

    // A min-heap with the fixed-point open list's rules: an added node never passes an equal parent, and
    // sifting down prefers the right child of two equal ones and stops at an equal child.
    private void Push(int t, double key)
    {
        _key[t] = key;
        _category[t] = Open;
        int i = _heapSize++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!(key < _key[_heap[parent]]))
            {
                break;
            }

            Place(i, _heap[parent]);
            i = parent;
        }

        Place(i, t);
    }

    private int Pop()
    {
        int top = _heap[0];
        RemoveAt(0);
        return top;
    }

    private void RemoveAt(int index)
    {
        _heapSize--;
        if (index < _heapSize)
        {
            int node = _heap[_heapSize];
            double key = _key[node];
            while (true)
            {
                int left = (index << 1) + 1;
                if (left >= _heapSize)
                {
                    break;
                }

                int right = left + 1;
                double leftKey = _key[_heap[left]];
                bool hasRight = right < _heapSize;
                double rightKey = hasRight ? _key[_heap[right]] : double.MaxValue;
                int child = leftKey < rightKey ? left : right;
                if (child == right && !hasRight)
                {
                    break;
                }

                if (!(_key[_heap[child]] < key))
                {
                    break;
                }

                Place(index, _heap[child]);
                index = child;
            }

            Place(index, node);
        }
    }

    private void Place(int slot, int t)
    {
        _heap[slot] = t;
        _heapSlot[t] = slot;
    }

    // String pulling over the portals (each connection's ends, then the end point), with the same steps
    // as the fixed-point pass: a portal end outside one side of the funnel either tightens the other side
    // or makes that side's end a corner, and the funnel starts again at the portal after the corner.
    private void Funnel(double sx, double sz, double ex, double ez)
    {
        int n = _connections.Count + 1;
        _corners.Add((sx, sz));
        (double X, double Z) pivot = (sx, sz);
        (double X, double Z) left = PortalLeft(0, ex, ez), right = PortalRight(0, ex, ez);
        int leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < n; i++)
        {
            (double X, double Z) l = PortalLeft(i, ex, ez), r = PortalRight(i, ex, ez);
            bool rightOutsideLeft = Cross(pivot, left, r) < 0;
            bool rightOutsideRight = Cross(pivot, right, r) > 0;
            bool leftOutsideLeft = Cross(pivot, left, l) < 0;
            bool leftOutsideRight = Cross(pivot, right, l) > 0;
            if (!rightOutsideRight)
            {
                if (!rightOutsideLeft)
                {
                    right = r;
                    rightIndex = i;
                }
                else if (!Corner(left, leftIndex, ref i))
                {
                    return;
                }
                else
                {
                    continue;
                }
            }

            if (!leftOutsideLeft)
            {
                if (!leftOutsideRight)
                {
                    left = l;
                    leftIndex = i;
                }
                else if (!Corner(right, rightIndex, ref i))
                {
                    return;
                }
            }
        }

        _corners.Add((ex, ez));

        // A portal end becomes a corner and the pivot; the funnel starts again at the next portal, or
        // the pass ends (false) when the corner was on the last one.
        bool Corner((double X, double Z) corner, int cornerIndex, ref int i)
        {
            _corners.Add(corner);
            pivot = corner;
            if (cornerIndex >= n - 1)
            {
                return false;
            }

            i = leftIndex = rightIndex = cornerIndex;
            left = PortalLeft(i + 1, ex, ez);
            right = PortalRight(i + 1, ex, ez);
            return true;
        }
    }

    private (double X, double Z) PortalRight(int i, double ex, double ez)
    {
        if (i == _connections.Count)
        {
            return (ex, ez);
        }

        int p = _connections[i] * 4;
        return (_portal[p], _portal[p + 1]);
    }

    private (double X, double Z) PortalLeft(int i, double ex, double ez)
    {
        if (i == _connections.Count)
        {
            return (ex, ez);
        }

        int p = (_connections[i] * 4) + 2;
        return (_portal[p], _portal[p + 1]);
    }

    // (p - o) x (q - o) on (x, z).
    private static double Cross((double X, double Z) o, (double X, double Z) p, (double X, double Z) q) =>
        ((p.X - o.X) * (q.Z - o.Z)) - ((p.Z - o.Z) * (q.X - o.X));
}
