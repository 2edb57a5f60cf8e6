using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>The collision world as the gameplay module drives it.</summary>
public interface ICollisionSystem
{
    /// <summary>Makes one quadtree per layer; call once, before anything else.</summary>
    void DoStart(bool[] interestingMasks, int[] allTypes);

    /// <summary>One simulation tick.</summary>
    void DoUpdate(LFloat deltaTime);

    /// <summary>The collider of that id, or null.</summary>
    ColliderProxy? GetCollider(int id);

    /// <summary>Files an initialised collider on its layer; it takes part from the next tick. A second add of the same id throws.</summary>
    void AddCollider(ColliderProxy collider);

    /// <summary>Unfiles a collider; it gets no further events, not even Exit. Unknown colliders are ignored.</summary>
    void RemoveCollider(ColliderProxy collider);

    /// <summary>Nearest collider rectangle (its filed bounds, not its shape) that the ray enters below maxDistance; t is a multiple of the direction. Without a hit: false, t = maxDistance, id = int.MaxValue.</summary>
    bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id, LFloat maxDistance);

    /// <summary>As the other overload without a distance limit (<see cref="LFloat.MaxValue"/>).</summary>
    bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id);

    /// <summary>Calls back every collider of the layer that overlaps the box of centre pos, half size size and local y axis forward, in the tree's order; the callback must not add, remove or query.</summary>
    void QueryRegion(int layerType, LVector2 pos, LVector2 size, LVector2 forward, FuncCollision callback);

    /// <summary>Calls back every collider of the layer that overlaps the circle, in the tree's order; the callback must not add, remove or query.</summary>
    void QueryRegion(int layerType, LVector2 pos, LFloat radius, FuncCollision callback);

    /// <summary>Draws nothing.</summary>
    void DrawGizmos();

    /// <summary>Layer chosen for drawing.</summary>
    int ShowTreeId { get; set; }
}
