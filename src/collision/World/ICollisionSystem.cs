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

    void AddCollider(ColliderProxy collider);

    void RemoveCollider(ColliderProxy collider);

    bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id, LFloat maxDistance);

    bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id);

    void QueryRegion(int layerType, LVector2 pos, LVector2 size, LVector2 forward, FuncCollision callback);

    void QueryRegion(int layerType, LVector2 pos, LFloat radius, FuncCollision callback);

    /// <summary>Draws nothing.</summary>
    void DrawGizmos();

    /// <summary>Layer chosen for drawing.</summary>
    int ShowTreeId { get; set; }
}
