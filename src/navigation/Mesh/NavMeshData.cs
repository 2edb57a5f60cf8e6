using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// The nav-mesh record as read from JSON: vertex positions and vertex indices, three per triangle,
/// wound clockwise seen from above (x to the right, z upward). The public fields are the JSON keys.
/// </summary>
[Serializable]
public class NavMeshData
{
    /// <summary>Agent radius in units; 0.5 when the text lacks it. The build does not use it.</summary>
    public LFloat agentRadius;

    /// <summary>Vertex indices, entries 3i, 3i+1, 3i+2 forming triangle i.</summary>
    public int[]? pathTriangles;

    /// <summary>Vertex positions in units; moved and scaled in place by <see cref="check"/>.</summary>
    public LVector3[]? pathVertices;

    /// <summary>Corner of the map area; the origin of scaled coordinates.</summary>
    public LFloat startX;
    /// <summary>Z of the map corner; with startX, the origin of scaled coordinates.</summary>
    public LFloat startZ;
    /// <summary>X of the opposite corner; only the width uses it.</summary>
    public LFloat endX;
    /// <summary>Z of the opposite corner; only the height uses it.</summary>
    public LFloat endZ;

    /// <summary>Map number, reported in the build log.</summary>
    public int mapID;

    /// <summary>|endX - startX|, set by <see cref="check"/>.</summary>
    public LFloat width;

    /// <summary>|endZ - startZ|, set by <see cref="check"/>.</summary>
    public LFloat height;

    /// <summary>An empty record with the default agent radius of 0.5 units.</summary>
    public NavMeshData()
    {
        agentRadius = LFloat.half;
    }

    /// <summary>The index array itself, not a copy; null when the text had none.</summary>
    public int[]? GetPathTriangles() => pathTriangles;

    /// <summary>Stores the array by reference; it is checked only when a graph is built.</summary>
    public void setPathTriangles(int[]? value) => pathTriangles = value;

    /// <summary>The vertex array itself, not a copy; null when the text had none.</summary>
    public LVector3[]? GetPathVertices() => pathVertices;

    /// <summary>Stores the array by reference.</summary>
    public void setPathVertices(LVector3[]? value) => pathVertices = value;

    /// <summary>Map corner x in units.</summary>
    public LFloat getStartX() => startX;

    /// <summary>Read by <see cref="check"/>; each call moves and scales the vertices again, from where they are.</summary>
    public void setStartX(LFloat value) => startX = value;

    /// <summary>Map corner z in units.</summary>
    public LFloat getStartZ() => startZ;

    /// <summary>Read by <see cref="check"/>; each call moves and scales the vertices again, from where they are.</summary>
    public void setStartZ(LFloat value) => startZ = value;

    /// <summary>Opposite corner x in units.</summary>
    public LFloat getEndX() => endX;

    /// <summary>The width follows only at the next <see cref="check"/>.</summary>
    public void setEndX(LFloat value) => endX = value;

    /// <summary>Opposite corner z in units.</summary>
    public LFloat getEndZ() => endZ;

    /// <summary>The height follows only at the next <see cref="check"/>.</summary>
    public void setEndZ(LFloat value) => endZ = value;

    /// <summary>Map number, for the build log.</summary>
    public int getMapID() => mapID;

    /// <summary>Only the build's log line reads it.</summary>
    public void setMapID(int value) => mapID = value;

    /// <summary>|endX - startX| from the latest <see cref="check"/>; 0 before it.</summary>
    public LFloat getWidth() => width;

    /// <summary>Overwritten by the next <see cref="check"/>.</summary>
    public void setWidth(LFloat value) => width = value;

    /// <summary>|endZ - startZ| from the latest <see cref="check"/>; 0 before it.</summary>
    public LFloat getHeight() => height;

    /// <summary>Overwritten by the next <see cref="check"/>.</summary>
    public void setHeight(LFloat value) => height = value;

    /// <summary>
    /// Clean-up after loading: merges duplicate vertices, scales, and sets the width and height.
    /// A scale below 1 would fold or mirror the mesh and is refused.
    /// </summary>
    public void check(int scale)
    {
        if (scale < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The nav-mesh scale must be at least 1.");
        }

        amendmentSameVector(pathTriangles, pathVertices);
        scaleVector(pathVertices, scale);
        width = LMath.Abs(endX - startX);
        height = LMath.Abs(endZ - startZ);
    }

    /// <summary>
    /// Points every index of a vertex whose position (exact raw equality) an earlier vertex already has
    /// at that earlier vertex. The vertex array is not changed; later duplicates just lose their references.
    /// </summary>
    public void amendmentSameVector(int[]? indexs, LVector3[]? vertices)
    {
        if (indexs == null || vertices == null)
        {
            return;
        }

        // One remap pass: the first index of a position is never itself a duplicate, so no chains form.
        var first = new Dictionary<(long, long, long), int>(vertices.Length);
        int[]? remap = null;
        for (int i = 0; i < vertices.Length; i++)
        {
            LVector3 v = vertices[i];
            if (first.TryGetValue((v._x, v._y, v._z), out int earlier))
            {
                remap ??= CreateIdentity(vertices.Length);
                remap[i] = earlier;
            }
            else
            {
                first.Add((v._x, v._y, v._z), i);
            }
        }

        if (remap == null)
        {
            return;
        }

        for (int k = 0; k < indexs.Length; k++)
        {
            int index = indexs[k];
            if ((uint)index < (uint)remap.Length)
            {
                indexs[k] = remap[index];
            }
        }
    }

    /// <summary>
    /// Moves every vertex by (-startX, 0, -startZ), then multiplies it by <paramref name="scale"/> (components
    /// cut to 32 bits, as the vector type does). Nothing happens for scale 1: there is no translation either.
    /// </summary>
    public void scaleVector(LVector3[]? vertices, int scale)
    {
        if (vertices == null || scale == 1)
        {
            return;
        }

        LFloat factor = scale;
        for (int i = 0; i < vertices.Length; i++)
        {
            LVector3 v = vertices[i];
            vertices[i] = new LVector3(v.x - startX, v.y, v.z - startZ) * factor;
        }
    }

    private static int[] CreateIdentity(int length)
    {
        var identity = new int[length];
        for (int i = 0; i < length; i++)
        {
            identity[i] = i;
        }

        return identity;
    }
}

/// <summary>The type nav-mesh JSON text is read into; adds nothing to <see cref="NavMeshData"/>.</summary>
[Serializable]
public class TriangleData : NavMeshData
{
}

/// <summary>Base of the nav-mesh facade: map size and number, which only the facade's user sets.</summary>
public abstract class NavMesh
{
    /// <summary>Map width in units; 0 unless set.</summary>
    protected LFloat width;
    /// <summary>Map height in units; 0 unless set.</summary>
    protected LFloat height;
    /// <summary>Map number; 0 unless set.</summary>
    protected int mapId;

    /// <summary>0 unless set: the nav mesh does not take it from its record.</summary>
    public LFloat getWidth() => width;

    /// <summary>Stored only; path finding never reads it.</summary>
    public void setWidth(LFloat value) => width = value;

    /// <summary>0 unless set: the nav mesh does not take it from its record.</summary>
    public LFloat getHeight() => height;

    /// <summary>Stored only; path finding never reads it.</summary>
    public void setHeight(LFloat value) => height = value;

    /// <summary>0 unless set: the nav mesh does not take it from its record.</summary>
    public int getMapId() => mapId;

    /// <summary>Stored only; path finding never reads it.</summary>
    public void setMapId(int value) => mapId = value;
}
