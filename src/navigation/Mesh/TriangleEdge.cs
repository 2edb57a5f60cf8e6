using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// A side of a triangle: a shared edge (a connection of the graph) or a border edge (no to-node).
/// <see cref="rightVertex"/> comes first in the from-triangle's winding. Crossing one costs one unit.
/// </summary>
public class TriangleEdge : Connection<Triangle>
{
    /// <summary>The end that comes first in the from-triangle's winding; the funnel's right side.</summary>
    public LVector3 rightVertex;
    /// <summary>The end that comes second in the from-triangle's winding; the funnel's left side.</summary>
    public LVector3 leftVertex;
    /// <summary>Triangle the side belongs to; null only for an edge made by the two-vertex constructor.</summary>
    public Triangle? fromNode;
    /// <summary>Triangle across the side; null for a border edge.</summary>
    public Triangle? toNode;

    /// <summary>An edge with both triangles null, such as a portal filled in later.</summary>
    public TriangleEdge(LVector3 rightVertex, LVector3 leftVertex)
    {
        this.rightVertex = rightVertex;
        this.leftVertex = leftVertex;
    }

    /// <summary>Stores everything as given; a null <paramref name="toNode"/> makes a border edge.</summary>
    public TriangleEdge(Triangle? fromNode, Triangle? toNode, LVector3 rightVertex, LVector3 leftVertex)
    {
        this.fromNode = fromNode;
        this.toNode = toNode;
        this.rightVertex = rightVertex;
        this.leftVertex = leftVertex;
    }

    /// <summary>The from-triangle's index and both vertices; throws NullReferenceException for an edge without a from-triangle.</summary>
    public override string ToString() =>
        "Edge{fromNode=" + fromNode!.index + ", rightVertex=" + rightVertex + ", leftVertex=" + leftVertex + "}";

    /// <summary>Always one unit: the search counts crossed sides, not distance.</summary>
    public virtual LFloat GetCost() => LFloat.one;

    /// <summary>The from-triangle; null, despite the signature, for an edge without one.</summary>
    public virtual Triangle GetFromNode() => fromNode!;

    /// <summary>The triangle across; null, despite the signature, for a border edge.</summary>
    public virtual Triangle GetToNode() => toNode!;
}
