using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// A side of a triangle: a shared edge (a connection of the graph) or a border edge (no to-node).
/// <see cref="rightVertex"/> comes first in the from-triangle's winding. Crossing one costs one unit.
/// </summary>
public class TriangleEdge : Connection<Triangle>
{
    public LVector3 rightVertex;
    public LVector3 leftVertex;
    public Triangle? fromNode;
    public Triangle? toNode;

    public TriangleEdge(LVector3 rightVertex, LVector3 leftVertex)
    {
        this.rightVertex = rightVertex;
        this.leftVertex = leftVertex;
    }

    public TriangleEdge(Triangle? fromNode, Triangle? toNode, LVector3 rightVertex, LVector3 leftVertex)
    {
        this.fromNode = fromNode;
        this.toNode = toNode;
        this.rightVertex = rightVertex;
        this.leftVertex = leftVertex;
    }

    public override string ToString() =>
        "Edge{fromNode=" + fromNode!.index + ", rightVertex=" + rightVertex + ", leftVertex=" + leftVertex + "}";

    public virtual LFloat GetCost() => LFloat.one;

    public virtual Triangle GetFromNode() => fromNode!;

    public virtual Triangle GetToNode() => toNode!;
}
