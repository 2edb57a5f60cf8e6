using System.Globalization;
using System.Text;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.SampleGame;

/// <summary>
/// The arena: a 16 × 9 unit floor of 1-unit cells, some of them walls. The walkable cells become
/// the nav mesh (two triangles per cell, clockwise seen from above, x right and z up); every wall
/// cell becomes a static box collider.
/// </summary>
public static class Arena
{
    /// <summary>Cells across.</summary>
    public const int Width = 16;

    /// <summary>Cells down.</summary>
    public const int Height = 9;

    // '#' is a wall, '.' is floor; the first text row is the top of the arena (z = 8).
    private static readonly string[] Rows =
    [
        "................",
        "....#......#....",
        "....#......#....",
        "....#...####....",
        "....#...........",
        "....####...#....",
        "...........#....",
        "...........#....",
        "................",
    ];

    /// <summary>True when the cell at column <paramref name="x"/>, row <paramref name="z"/> (z up) is a wall.</summary>
    public static bool IsWall(int x, int z) => Rows[Height - 1 - z][x] == '#';

    /// <summary>The nav mesh of the walkable cells.</summary>
    public static TriangleNavMesh BuildNavMesh()
    {
        // The mesh build reports every edge it links at Info: hundreds of lines for this arena.
        LogSeverity level = Logger.LogSeverityLevel;
        Logger.LogSeverityLevel = level & ~LogSeverity.Info;
        try
        {
            return new TriangleNavMesh(NavMeshJson());
        }
        finally
        {
            Logger.LogSeverityLevel = level;
        }
    }

    /// <summary>The nav-mesh record as JSON text: a shared grid of vertices and two triangles per floor cell.</summary>
    public static string NavMeshJson()
    {
        var json = new StringBuilder("{\"mapID\":1,\"pathVertices\":[");
        for (int z = 0; z <= Height; z++)
        {
            for (int x = 0; x <= Width; x++)
            {
                json.Append(x + z == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"x\":{x},\"y\":0,\"z\":{z}}}");
            }
        }

        json.Append("],\"pathTriangles\":[");
        bool first = true;
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (IsWall(x, z))
                {
                    continue;
                }

                int v00 = (z * (Width + 1)) + x, v10 = v00 + 1, v01 = v00 + Width + 1, v11 = v01 + 1;
                json.Append(first ? "" : ",").Append(CultureInfo.InvariantCulture, $"{v00},{v01},{v11},{v00},{v11},{v10}");
                first = false;
            }
        }

        return json.Append("]}").ToString();
    }

    /// <summary>The centre of a cell as a ground-plane point.</summary>
    public static LVector3 CellCentre(int x, int z) => new(true, (x * 1_000_000L) + 500_000, 0, (z * 1_000_000L) + 500_000);
}
