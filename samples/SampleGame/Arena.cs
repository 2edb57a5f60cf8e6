using System.Globalization;
using System.Text;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.SampleGame;

/// <summary>
/// The arena: a 16 × 9 unit floor of 1-unit cells, some of them walls. The walkable cells become
/// the nav mesh (two triangles per cell, clockwise seen from above, x right and z up); every wall
/// cell becomes a static box collider. The mesh is the floor shrunk by <see cref="WallMargin"/>
/// round every wall: a path bends at mesh corners, and an agent that turned exactly at a wall's
/// corner would have half its body in the wall, where the collision world stops it.
/// </summary>
public static class Arena
{
    /// <summary>Cells across.</summary>
    public const int Width = 16;

    /// <summary>Cells down.</summary>
    public const int Height = 9;

    /// <summary>One unit as a raw fixed-point value.</summary>
    public const long Unit = 1_000_000;

    /// <summary>How far the walkable mesh keeps from the walls (raw, 0.4 units): more than an agent's radius, less than half a cell.</summary>
    public const long WallMargin = 400_000;

    // '#' is a wall, '.' is floor; the first text row is the top of the arena (z = 8). Gaps are at
    // least two cells wide, so the shrunk mesh keeps every cell's two triangles the right way round.
    private static readonly string[] Rows =
    [
        "................",
        "....#......#....",
        "....#......#....",
        "....#...####....",
        "....#...........",
        "....####........",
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
                (int dx, int dz) = AwayFromWalls(x, z);
                json.Append(x + z == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"_x\":{(x * Unit) + (dx * WallMargin)},\"_y\":0,\"_z\":{(z * Unit) + (dz * WallMargin)}}}");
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

    /// <summary>
    /// Which way the grid vertex (<paramref name="x"/>, <paramref name="z"/>) moves off the wall
    /// cells that touch it, per axis -1, 0 or 1: along a straight wall it moves straight out, at a
    /// wall's corner diagonally.
    /// </summary>
    public static (int Dx, int Dz) AwayFromWalls(int x, int z)
    {
        int dx = 0, dz = 0;
        for (int cz = z - 1; cz <= z; cz++)
        {
            for (int cx = x - 1; cx <= x; cx++)
            {
                if (cx >= 0 && cz >= 0 && cx < Width && cz < Height && IsWall(cx, cz))
                {
                    dx += cx < x ? 1 : -1;
                    dz += cz < z ? 1 : -1;
                }
            }
        }

        return (int.Sign(dx), int.Sign(dz));
    }

    /// <summary>The centre of a cell as a ground-plane point.</summary>
    public static LVector3 CellCentre(int x, int z) => new(true, (x * Unit) + (Unit / 2), 0, (z * Unit) + (Unit / 2));
}
