using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>
/// One query of a quadtree walk: which nodes to enter and what to do with each entry. Walks take
/// the visitor by reference as a struct (<c>ref TVisitor where TVisitor : struct</c>), so a query
/// keeps its arguments and results in the visitor, allocates nothing and shares no state.
/// </summary>
internal interface IQuadTreeVisitor
{
    /// <summary>Whether to visit a node (its entries and children) whose loose bounds are <paramref name="looseBounds"/>.</summary>
    bool EnterNode(in LRect looseBounds);

    /// <summary>Visits one entry; false ends the whole walk.</summary>
    bool VisitEntry(in BoundsQuadTreeNode.OctreeObject entry);
}
