using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// One edge of a mesh for the outline shader, uploaded to the GPU as is (16 bytes): the edge's
/// two vertex indices and the third vertex of each triangle on it (-1 when the edge borders only one).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DegradedRectangle
{
    /// <summary>First vertex of the edge.</summary>
    public int vertex1;

    /// <summary>Second vertex of the edge.</summary>
    public int vertex2;

    /// <summary>Third vertex of the first triangle found on the edge.</summary>
    public int triangle1_vertex3;

    /// <summary>Third vertex of the second triangle on the edge, or -1.</summary>
    public int triangle2_vertex3;

    /// <summary>Makes a record.</summary>
    public DegradedRectangle(int vertex1, int vertex2, int triangle1_vertex3, int triangle2_vertex3)
    {
        this.vertex1 = vertex1;
        this.vertex2 = vertex2;
        this.triangle1_vertex3 = triangle1_vertex3;
        this.triangle2_vertex3 = triangle2_vertex3;
    }
}

/// <summary>A plain edge record; nothing uses it.</summary>
public sealed class CustomLine
{
    /// <summary>First end position.</summary>
    public Vector3 point1;

    /// <summary>Second end position.</summary>
    public Vector3 point2;

    /// <summary>The edge's record.</summary>
    public DegradedRectangle degraded_rectangle;
}

/// <summary>
/// The authored edge table of a mesh for the outline renderer: every edge once, found by the
/// positions of its ends (not their indices), so vertices duplicated along seams still join their
/// triangles. Built while authoring by <see cref="GenerateDegradedRectangle"/>.
/// </summary>
public sealed class DegradedRectangles
{
    /// <summary>The source mesh (authoring only).</summary>
    public Mesh? mesh;

    /// <summary>The edge records, in the order the edges were first met.</summary>
    public List<DegradedRectangle> degraded_rectangles = [];

    /// <summary>
    /// Rebuilds <see cref="degraded_rectangles"/> from <see cref="mesh"/>: each whole triangle
    /// (a, b, c) adds its edges (a, b; c), (b, c; a), (c, a; b). Without a mesh, logs "mesh is null"
    /// as an error and changes nothing.
    /// </summary>
    public void GenerateDegradedRectangle()
    {
        if (mesh is null)
        {
            ConsoleLog.Error("mesh is null");
            return;
        }

        Vector3[] vertices = mesh.Vertices.ToArray();
        ReadOnlySpan<int> tris = mesh.Triangles;
        var lines = new List<MeshLine>();
        var index = new LineIndex();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                // The positions were replaced after the triangles and lost a vertex this one names.
                continue;
            }

            AddLine(a, b, c, vertices, lines, index);
            AddLine(b, c, a, vertices, lines, index);
            AddLine(c, a, b, vertices, lines, index);
        }

        degraded_rectangles = [.. lines.Select(l => l.degraded_rectangle)];
        ConsoleLog.Info("成功生产退化四边形");
    }

    /// <summary>
    /// Adds the edge (<paramref name="vertex1Index"/>, <paramref name="vertex2Index"/>) of a triangle
    /// whose third vertex is <paramref name="vertex3Index"/>: a new edge is appended as
    /// {v1, v2, v3, -1}; an edge already listed (the first equal line) gets v3 as its second
    /// triangle's vertex unless it has one already.
    /// </summary>
#pragma warning disable CA1822 // An operation of the authored table, as authoring calls it; the lines are the caller's.
    public void AddCustomLine(int vertex1Index, int vertex2Index, int vertex3Index, IReadOnlyList<Vector3> meshVertices, List<MeshLine> customLines) =>
        AddLine(vertex1Index, vertex2Index, vertex3Index, meshVertices, customLines, null);
#pragma warning restore CA1822

    private static void AddLine(int v1, int v2, int v3, IReadOnlyList<Vector3> vertices, List<MeshLine> lines, LineIndex? index)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(lines);
        var line = new MeshLine
        {
            point1 = vertices[v1],
            point2 = vertices[v2],
            degraded_rectangle = new DegradedRectangle(v1, v2, v3, -1),
        };
        int found = index is null ? lines.FindIndex(l => l.Equals(line)) : index.FindFirst(line, lines);
        if (found < 0)
        {
            index?.Add(line, lines.Count);
            lines.Add(line);
        }
        else if (lines[found].degraded_rectangle.triangle2_vertex3 == -1)
        {
            lines[found].degraded_rectangle.triangle2_vertex3 = v3;
        }
    }

    /// <summary>
    /// A working edge of the generator: its end positions and its record. Two lines are equal when
    /// they are of the same type and their ends match in either order, ends matching when their
    /// squared distance is below 1e-10.
    /// </summary>
    public class MeshLine
    {
        /// <summary>First end position.</summary>
        public Vector3 point1;

        /// <summary>Second end position.</summary>
        public Vector3 point2;

        /// <summary>The edge's record.</summary>
        public DegradedRectangle degraded_rectangle;

        /// <inheritdoc />
        public override bool Equals(object? obj) =>
            obj is MeshLine o && o.GetType() == GetType() &&
            ((Near(point1, o.point1) && Near(point2, o.point2)) || (Near(point1, o.point2) && Near(point2, o.point1)));

        /// <summary>
        /// Equality has a tolerance, which no hash can follow exactly: all lines share one hash so
        /// that hashed collections stay correct (the generator finds lines through its own index).
        /// </summary>
        public override int GetHashCode() => 0;

        /// <inheritdoc />
        public override string ToString() => string.Format(
            CultureInfo.InvariantCulture,
            "point1: {0}\npoint2: {1}\nindex.point1: {2}\nindex.point2: {3}\nindex.face_point1: {4}\nindex.face_point2: {5}",
            point1,
            point2,
            degraded_rectangle.vertex1,
            degraded_rectangle.vertex2,
            degraded_rectangle.triangle1_vertex3,
            degraded_rectangle.triangle2_vertex3);

        internal static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;
    }

    /// <summary>
    /// Finds the first equal line without scanning them all: lines are filed under the grid cell of
    /// each end (cells wider than the matching distance), so an equal line has an end in one of the
    /// 27 cells around a new line's first end.
    /// </summary>
    private sealed class LineIndex
    {
        private const double Cell = 2e-5;
        private readonly Dictionary<(long, long, long), List<int>> _cells = [];

        public void Add(MeshLine line, int at)
        {
            File(CellOf(line.point1), at);
            if (CellOf(line.point2) != CellOf(line.point1))
            {
                File(CellOf(line.point2), at);
            }
        }

        public int FindFirst(MeshLine line, List<MeshLine> lines)
        {
            var (x, y, z) = CellOf(line.point1);
            int best = -1;
            for (long dx = -1; dx <= 1; dx++)
            {
                for (long dy = -1; dy <= 1; dy++)
                {
                    for (long dz = -1; dz <= 1; dz++)
                    {
                        if (!_cells.TryGetValue((x + dx, y + dy, z + dz), out List<int>? ids))
                        {
                            continue;
                        }

                        foreach (int i in ids)
                        {
                            if ((best < 0 || i < best) && lines[i].Equals(line))
                            {
                                best = i;
                            }
                        }
                    }
                }
            }

            return best;
        }

        private void File((long, long, long) cell, int at)
        {
            if (!_cells.TryGetValue(cell, out List<int>? ids))
            {
                ids = [];
                _cells[cell] = ids;
            }

            ids.Add(at);
        }

        private static (long, long, long) CellOf(Vector3 p) =>
            ((long)System.Math.Floor(p.X / Cell), (long)System.Math.Floor(p.Y / Cell), (long)System.Math.Floor(p.Z / Cell));
    }
}
