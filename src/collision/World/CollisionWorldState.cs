namespace Zezirevu.Collision2D;

/// <summary>
/// What a collision world shares with its quadtrees and colliders: the proxy-to-node map, the next
/// collider id, the trees' pair filter and callback, and the push-back record. One instance per
/// world, so a world's ids and walk order depend only on what happened since it was made.
/// </summary>
/// <remarks>
/// A world's history begins when it is constructed: it becomes the current world of the thread
/// that made it (the simulation thread), and from then on <see cref="ColliderProxy"/> ids drawn on
/// that thread start at 0 and trees made with the public constructor share its map. The static
/// members kept for the gameplay module (<c>BoundsQuadTreeNode.obj2Node</c>,
/// <c>ColliderProxy.autoIncId</c>, the two <c>BoundsQuadTree</c> delegates, the push-back record of
/// <c>CollisionSystem</c>) are facades over the current state of the calling thread. A thread that has made no world has a
/// state of its own, begun at its first use.
/// </remarks>
internal sealed class CollisionWorldState
{
    [ThreadStatic]
    private static CollisionWorldState? t_current;

    /// <summary>The node that files each proxy of this world's trees. Slot-ordered: the tick walks it.</summary>
    public readonly SlotMap<ColliderProxy, BoundsQuadTreeNode> Obj2Node = new(ReferenceEqualityComparer.Instance, capacity: 64);

    /// <summary>Next collider id; rises with every <c>ColliderProxy.Init</c> on this world's thread.</summary>
    public int NextId;

    /// <summary>Pair filter of the trees' pair search; the default lets every pair through.</summary>
    public FuncCheckCanCollide CanCollide = static (_, _) => true;

    /// <summary>Pair callback of the trees' pair search; the default does nothing.</summary>
    public FuncOnCollide OnCollide = static (_, _) => { };

    /// <summary>The collider pushed back first this tick, or null.</summary>
    public ColliderProxy? PushedProxy;

    /// <summary>The static collider that <see cref="PushedProxy"/> met, or null.</summary>
    public ColliderProxy? PushedInto;

    /// <summary><c>Id</c> of that static collider (kept after the record is cleared).</summary>
    public int PushedIntoId;

    /// <summary>The state of the newest world of this thread (a fresh one when the thread has none).</summary>
    public static CollisionWorldState Current => t_current ??= new CollisionWorldState();

    /// <summary>A new state, current on this thread from now on.</summary>
    public static CollisionWorldState Begin() => t_current = new CollisionWorldState();
}
