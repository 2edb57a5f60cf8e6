using Zezirevu.Logging;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

public partial class TriangleGraph
{
    // Largest raw coordinate difference whose square still fits a 64-bit product (about 3037 units).
    private const long MaxExactSpan = 3_037_000_499;

    /// <summary>
    /// One triangle per whole index triple, in record order; trailing entries that make no full triple
    /// are ignored. An index outside the vertex array is written to the console and raised again.
    /// </summary>
    public List<Triangle> CreateTriangles(int scale)
    {
        int[] indices = _navMeshData.pathTriangles ?? [];
        LVector3[] vertices = _navMeshData.pathVertices ?? [];
        var triangles = new List<Triangle>(indices.Length / 3);
        try
        {
            for (int i = 0; i + 3 <= indices.Length; i += 3)
            {
                int i0 = indices[i];
                int i1 = indices[i + 1];
                int i2 = indices[i + 2];
                int[] vectorIndex = scale == 1 ? [] : [i0, i1, i2];
                triangles.Add(new Triangle(vertices[i0], vertices[i1], vertices[i2], i / 3, vectorIndex));
            }
        }
        catch (Exception e)
        {
            Console.WriteLine(e.ToString());
            throw;
        }

        return triangles;
    }

    /// <summary>
    /// The directed shared-edge connections of an index array, in the order a scan of every pair of
    /// triples i &lt; j finds them (both directions per pair, the i-to-j one first). Only whole triples
    /// count. Candidates come from a vertex-to-triangle index instead of the full pair scan: a pair can
    /// only match when triple j holds the first or the second vertex of triple i.
    /// </summary>
    public static List<IndexConnection> GetIndexConnections(int[] indices)
    {
        int triangleCount = indices.Length / 3;
        var connections = new List<IndexConnection>();

        // (vertex, triangle) pairs sorted by vertex, then triangle: each vertex's triangles form an ascending run.
        var incidence = new long[triangleCount * 3];
        for (int k = 0; k < incidence.Length; k++)
        {
            incidence[k] = ((long)indices[k] << 32) | (uint)(k / 3);
        }

        Array.Sort(incidence);
        var edge = new int[2];
        for (int t = 0; t < triangleCount; t++)
        {
            int i = t * 3;
            int a0 = indices[i], a1 = indices[i + 1], a2 = indices[i + 2];
            int p = FirstAfter(incidence, a0, t);
            int q = a1 == a0 ? incidence.Length : FirstAfter(incidence, a1, t);
            int last = t;
            while (true)
            {
                int fromP = p < incidence.Length && (int)(incidence[p] >> 32) == a0 ? (int)incidence[p] : int.MaxValue;
                int fromQ = q < incidence.Length && (int)(incidence[q] >> 32) == a1 ? (int)incidence[q] : int.MaxValue;
                int u = System.Math.Min(fromP, fromQ);
                if (u == int.MaxValue)
                {
                    break;
                }

                if (fromP == u)
                {
                    p++;
                }

                if (fromQ == u)
                {
                    q++;
                }

                if (u == last)
                {
                    continue;
                }

                last = u;
                int j = u * 3;
                if (HasSharedEdgeIndices(a0, a1, a2, indices[j], indices[j + 1], indices[j + 2], edge))
                {
                    // Pairs are distinct, so no connection can repeat an earlier one.
                    connections.Add(new IndexConnection(edge[0], edge[1], t, u));
                    connections.Add(new IndexConnection(edge[1], edge[0], u, t));
                }
            }
        }

        Debug.Log("连接个数：{0}", connections.Count);
        return connections;
    }

    // Position of the first entry of vertex v whose triangle is above t.
    private static int FirstAfter(long[] incidence, int v, int t)
    {
        long key = ((long)v << 32) | (uint)(t + 1);
        int lo = 0, hi = incidence.Length;
        while (lo < hi)
        {
            int mid = (int)((uint)(lo + hi) >> 1);
            if (incidence[mid] < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>
    /// Whether triple a and triple b share a side; <paramref name="edge"/> gets the first of a0->a1, a2->a0,
    /// a1->a2 (a's own winding) whose two ends both occur in b.
    /// </summary>
    public static bool HasSharedEdgeIndices(int a0, int a1, int a2, int b0, int b1, int b2, int[] edge)
    {
        bool hasA = a0 == b0 || a0 == b1 || a0 == b2;
        bool hasB = a1 == b0 || a1 == b1 || a1 == b2;
        if (!hasA && !hasB)
        {
            return false;
        }

        if (hasA && hasB)
        {
            edge[0] = a0;
            edge[1] = a1;
            return true;
        }

        bool hasC = a2 == b0 || a2 == b1 || a2 == b2;
        if (hasC && hasA)
        {
            edge[0] = a2;
            edge[1] = a0;
            return true;
        }

        if (hasC && hasB)
        {
            edge[0] = a1;
            edge[1] = a2;
            return true;
        }

        return false;
    }

    /// <summary>Every triangle's outgoing shared edges, keyed in triangle order; also fills each triangle's connections.</summary>
    public static OrderedDictionary<Triangle, List<Connection<Triangle>>> CreateSharedEdgesMap(
        List<IndexConnection> indexConnections, List<Triangle> triangles, LVector3[] vertexVectors)
    {
        var map = new OrderedDictionary<Triangle, List<Connection<Triangle>>>(triangles.Count);
        var byIndex = new List<Connection<Triangle>>[triangles.Count];
        for (int i = 0; i < triangles.Count; i++)
        {
            byIndex[i] = new List<Connection<Triangle>>();
            map.Add(triangles[i], byIndex[i]);
        }

        foreach (IndexConnection ic in indexConnections)
        {
            Triangle from = triangles[ic.fromTriIndex];
            Triangle to = triangles[ic.toTriIndex];
            var edge = new TriangleEdge(from, to, vertexVectors[ic.edgeVertexIndex1], vertexVectors[ic.edgeVertexIndex2]);
            map[from].Add(edge);
            from.connections.Add(edge);
            if (Logger.IsEnabled(LogSeverity.Info))
            {
                Debug.LogFormat("Triangle：{0} -->{1} {2}-->{3}", from.index, to.index, from, to);
            }
        }

        return map;
    }

    /// <summary>
    /// The border edges of every triangle (AB, BC, CA order, no to-node): the sides that none of its shared
    /// edges covers. A triangle whose shared and border edges do not add up to 3 is reported and kept.
    /// </summary>
    public static OrderedDictionary<Triangle, List<Connection<Triangle>>> CreateIsolatedEdgesMap(
        OrderedDictionary<Triangle, List<Connection<Triangle>>> connectionMap)
    {
        var map = new OrderedDictionary<Triangle, List<Connection<Triangle>>>(connectionMap.Count);
        foreach (KeyValuePair<Triangle, List<Connection<Triangle>>> entry in connectionMap)
        {
            Triangle t = entry.Key;
            List<Connection<Triangle>> shared = entry.Value;
            var isolated = new List<Connection<Triangle>>();
            map.Add(t, isolated);
            if (shared.Count <= 2)
            {
                bool ab = true, bc = true, ca = true;
                foreach (Connection<Triangle> connection in shared)
                {
                    var e = (TriangleEdge)connection;
                    if (e.rightVertex == t.a && e.leftVertex == t.b)
                    {
                        ab = false;
                    }
                    else if (e.rightVertex == t.b && e.leftVertex == t.c)
                    {
                        bc = false;
                    }
                    else if (e.rightVertex == t.c && e.leftVertex == t.a)
                    {
                        ca = false;
                    }
                }

                if (ab)
                {
                    isolated.Add(new TriangleEdge(t, null, t.a, t.b));
                }

                if (bc)
                {
                    isolated.Add(new TriangleEdge(t, null, t.b, t.c));
                }

                if (ca)
                {
                    isolated.Add(new TriangleEdge(t, null, t.c, t.a));
                }
            }

            int sum = shared.Count + isolated.Count;
            if (sum != 3)
            {
                Debug.LogError("Wrong number of edges (" + sum + ") in triangle " + t.index);
            }
        }

        return map;
    }

    // Reports records whose triangles the lookup cannot find or whose size the fixed-point products
    // cannot carry; the build itself goes on unchanged.
    private static void WarnAboutShape(List<Triangle> triangles, int indexCount)
    {
        if (indexCount % 3 != 0)
        {
            Debug.LogWarning(
                "The nav-mesh index array has {0} entries, not a multiple of 3; the last {1} are ignored.",
                indexCount,
                indexCount % 3);
        }

        int counterClockwise = 0;
        int firstCounterClockwise = -1;
        long minX = long.MaxValue, maxX = long.MinValue, minZ = long.MaxValue, maxZ = long.MinValue;
        bool outsideCut = false;
        foreach (Triangle t in triangles)
        {
            if (Triangle.cross2D(t.a, t.b, t.c) > LFloat.zero)
            {
                if (counterClockwise++ == 0)
                {
                    firstCounterClockwise = t.index;
                }
            }

            foreach (LVector3 v in (ReadOnlySpan<LVector3>)[t.a, t.b, t.c])
            {
                minX = System.Math.Min(minX, v._x);
                maxX = System.Math.Max(maxX, v._x);
                minZ = System.Math.Min(minZ, v._z);
                maxZ = System.Math.Max(maxZ, v._z);
                outsideCut |= v._x != (int)v._x || v._y != (int)v._y || v._z != (int)v._z;
            }
        }

        if (counterClockwise > 0)
        {
            Debug.LogWarning(
                "{0} of {1} nav-mesh triangles are wound counter-clockwise (the first is triangle {2}); points inside them are never found.",
                counterClockwise,
                triangles.Count,
                firstCounterClockwise);
        }

        if (triangles.Count > 0 && (SpanTooLarge(minX, maxX) || SpanTooLarge(minZ, maxZ) || outsideCut))
        {
            Debug.LogWarning(
                "The nav mesh spans {0} by {1} units on XZ; beyond 3037 units across, or beyond 2147 units from the origin, fixed-point products overflow and lookups and paths may be wrong.",
                new LFloat(true, unchecked(maxX - minX)),
                new LFloat(true, unchecked(maxZ - minZ)));
        }

    }

    private static bool SpanTooLarge(long min, long max) => max - min > MaxExactSpan || max - min < 0;

    /// <summary>A directed shared edge found in the index array: vertex indices in the from-triangle's winding.</summary>
    public sealed class IndexConnection
    {
        /// <summary>Vertex index of the right end: first in the from-triangle's winding.</summary>
        public int edgeVertexIndex1;
        /// <summary>Vertex index of the left end: second in the from-triangle's winding.</summary>
        public int edgeVertexIndex2;
        /// <summary>Triangle (index triple number) the connection leaves.</summary>
        public int fromTriIndex;
        /// <summary>Triangle (index triple number) the connection enters.</summary>
        public int toTriIndex;

        /// <summary>Stores the four indices as given.</summary>
        public IndexConnection(int edgeVertexIndex1, int edgeVertexIndex2, int fromTriIndex, int toTriIndex)
        {
            this.edgeVertexIndex1 = edgeVertexIndex1;
            this.edgeVertexIndex2 = edgeVertexIndex2;
            this.fromTriIndex = fromTriIndex;
            this.toTriIndex = toTriIndex;
        }

        /// <summary>Equal when all four indices are.</summary>
        public override bool Equals(object? obj) =>
            obj is IndexConnection o && o.edgeVertexIndex1 == edgeVertexIndex1 && o.edgeVertexIndex2 == edgeVertexIndex2
            && o.fromTriIndex == fromTriIndex && o.toTriIndex == toTriIndex;

        /// <summary>From all four indices, wrapping.</summary>
        public override int GetHashCode() => unchecked(
            ((fromTriIndex + (edgeVertexIndex1 * 961) + (edgeVertexIndex2 * 31)) * 31) + toTriIndex + 923521);

        /// <inheritdoc />
        public override string ToString() =>
            "IndexConnection [edgeVertexIndex1=" + edgeVertexIndex1 + ", edgeVertexIndex2=" + edgeVertexIndex2
            + ", fromTriIndex=" + fromTriIndex + ", toTriIndex=" + toTriIndex + "]";
    }
}
