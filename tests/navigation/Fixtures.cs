using System.Globalization;
using System.Text;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;

// Every nav-mesh build logs through the process-wide logger, and some tests record what it says.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Zezirevu.Tests.Navigation;

/// <summary>Small nav-mesh records; coordinates in whole units, triangles clockwise seen from above.</summary>
internal static class Meshes
{
    public static LVector3 V(double x, double z, double y = 0) =>
        new(true, (long)System.Math.Round(x * 1e6), (long)System.Math.Round(y * 1e6), (long)System.Math.Round(z * 1e6));

    public static LVector2 P(double x, double z) => new(true, (long)System.Math.Round(x * 1e6), (long)System.Math.Round(z * 1e6));

    public static TriangleData Record(LVector3[] vertices, params int[] triangles) =>
        new() { pathVertices = vertices, pathTriangles = triangles };

    /// <summary>A unit square split into the clockwise triangles (0, 1, 2) and (0, 2, 3).</summary>
    public static TriangleData Square() =>
        Record([V(0, 0), V(0, 1), V(1, 1), V(1, 0)], 0, 1, 2, 0, 2, 3);

    /// <summary>
    /// An L of three unit cells: (0..1, 0..2) upright and (1..2, 0..1) to its right; the inner corner is (1, 1).
    /// </summary>
    public static TriangleData LShape()
    {
        LVector3[] v = [V(0, 0), V(0, 1), V(0, 2), V(1, 2), V(1, 1), V(1, 0), V(2, 1), V(2, 0)];
        return Record(v, 0, 1, 4, 0, 4, 5, 1, 2, 3, 1, 3, 4, 5, 4, 6, 5, 6, 7);
    }

    /// <summary>
    /// Unit cells at the given lower-left corners, each with its own four vertices (so neighbours meet
    /// only through the duplicate-vertex merge) and two clockwise triangles.
    /// </summary>
    public static TriangleData Cells(params (double X, double Z)[] corners)
    {
        var vertices = new List<LVector3>();
        var triangles = new List<int>();
        foreach ((double x, double z) in corners)
        {
            int b = vertices.Count;
            vertices.AddRange([V(x, z), V(x, z + 1), V(x + 1, z + 1), V(x + 1, z)]);
            triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        return Record(vertices.ToArray(), triangles.ToArray());
    }

    /// <summary>
    /// A U: two 1 x 3 arms (x 0..1 and 2..3) joined by the cell (1..2, 0..1); the gap between the arms
    /// above z = 1 is not walkable.
    /// </summary>
    public static TriangleData UShapeWithDuplicates() => Cells((0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2), (1, 0));

    public static TriangleData JitteredGrid(int n, int seed, double cell = 1, double holes = 0) =>
        GridMesh.JitteredGrid(n, seed, cell, holes);

    /// <summary>The record as nav-mesh JSON text with raw scalars and vectors.</summary>
    public static string ToJson(NavMeshData data)
    {
        var sb = new StringBuilder("{\"mapID\":").Append(data.mapID.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"startX\":{\"_val\":").Append(data.startX._val.ToString(CultureInfo.InvariantCulture)).Append('}');
        sb.Append(",\"startZ\":{\"_val\":").Append(data.startZ._val.ToString(CultureInfo.InvariantCulture)).Append('}');
        sb.Append(",\"pathTriangles\":[").AppendJoin(',', data.pathTriangles ?? []).Append(']');
        sb.Append(",\"pathVertices\":[");
        LVector3[] vertices = data.pathVertices ?? [];
        for (int i = 0; i < vertices.Length; i++)
        {
            sb.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"_x\":{vertices[i]._x},\"_y\":{vertices[i]._y},\"_z\":{vertices[i]._z}}}");
        }

        return sb.Append("]}").ToString();
    }
}

/// <summary>Replaces the logger's default sink by a recorder while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogSeverity Severity, string Message)> Lines = [];

    public LogCapture()
    {
        Logger.OnMessage -= Logger.DefaultServerLogHandler;
        Logger.OnMessage += Record;
    }

    public IEnumerable<string> Of(LogSeverity severity) => Lines.Where(l => l.Severity == severity).Select(l => l.Message);

    private void Record(object? sender, LogEventArgs e) => Lines.Add((e.LogSeverity, e.Message));

    public void Dispose()
    {
        Logger.OnMessage -= Record;
        Logger.OnMessage -= Logger.DefaultServerLogHandler;
        Logger.OnMessage += Logger.DefaultServerLogHandler;
    }
}
