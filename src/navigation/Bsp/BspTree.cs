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
    }

    /// <summary>Index of the triangle under the point's (x, z), or -1.</summary>
    public int GetTriangle(LVector3 pos) => root?.GetTriangle(pos.ToLVector2XZ()) ?? -1;
}
