using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>Kinds of collision events delivered to the gameplay module.</summary>
public enum ECollisionEvent
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}

/// <summary>Callback of region queries and of the quadtrees' visits: one found collider.</summary>
public delegate void FuncCollision(ColliderProxy obj);

/// <summary>A collider's own event callback: its partner and the event kind.</summary>
public delegate void FuncOnTriggerEvent(ColliderProxy other, ECollisionEvent type);

/// <summary>The world's event callback: the collider that found the pair, the one found, the kind.</summary>
public delegate void FuncGlobalOnTriggerEvent(ColliderProxy a, ColliderProxy b, ECollisionEvent type);

/// <summary>Pair filter of the quadtrees' pair search.</summary>
public delegate bool FuncCheckCanCollide(ColliderProxy a, ColliderProxy b);

/// <summary>Pair callback of the quadtrees' pair search: the queried proxy first.</summary>
public delegate void FuncOnCollide(ColliderProxy a, ColliderProxy b);

/// <summary>Trigger handlers offered to the gameplay module; the world never calls them.</summary>
public interface ILPTriggerEventHandler
{
    void OnLPTriggerEnter(ColliderProxy other);

    void OnLPTriggerStay(ColliderProxy other);

    void OnLPTriggerExit(ColliderProxy other);
}

/// <summary>Collision handlers offered to the gameplay module, with the same three methods as the trigger handlers.</summary>
public interface ILPCollisionEventHandler
{
    void OnLPTriggerEnter(ColliderProxy other);

    void OnLPTriggerStay(ColliderProxy other);

    void OnLPTriggerExit(ColliderProxy other);
}

/// <summary>A collision result record for the gameplay module's use; the world never produces one.</summary>
public struct CollisionResult
{
    public bool Collides;
    public LVector3 Normal;
    public LFloat Penetration;
    public ECollisionEvent Type;
    public bool First;
}

/// <summary>A ray hit record for the gameplay module's use; the world never produces one.</summary>
public struct LRaycastHit2D
{
    public LVector2 point;
    public LFloat distance;
    public int colliderId;
}
