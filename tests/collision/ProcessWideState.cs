using Zezirevu.Collision2D;

namespace Zezirevu.Tests.Collision;

/// <summary>
/// The quadtrees' pair filter and callback, the proxy-to-node map, the id counter and the query
/// shapes are process-wide: every test that touches them runs in this one serial collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Collision process-wide state";

    /// <summary>Puts back what the API lets a test reset: the map and the default tree delegates.</summary>
    public static void Reset()
    {
        BoundsQuadTreeNode.obj2Node.Clear();
        BoundsQuadTree.FuncCanCollide = static (_, _) => true;
        BoundsQuadTree.funcOnCollide = static (_, _) => { };
    }
}
