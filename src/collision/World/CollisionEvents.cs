using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>Kinds of collision events delivered to the gameplay module.</summary>
public enum ECollisionEvent
{
    /// <summary>The pair overlaps this tick and did not the last.</summary>
    Enter = 0,
    /// <summary>The pair overlapped the last tick and still does.</summary>
    Stay = 1,
    /// <summary>The pair overlapped the last tick and no longer does.</summary>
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
    /// <summary>Offered to the gameplay module; the world never calls it.</summary>
    void OnLPTriggerEnter(ColliderProxy other);

    /// <summary>Offered to the gameplay module; the world never calls it.</summary>
    void OnLPTriggerStay(ColliderProxy other);

    /// <summary>Offered to the gameplay module; the world never calls it.</summary>
    void OnLPTriggerExit(ColliderProxy other);
}

/// <summary>Collision handlers offered to the gameplay module, with the same three methods as the trigger handlers.</summary>
public interface ILPCollisionEventHandler
{
    /// <summary>Offered to the gameplay module; the world never calls it.</summary>
    void OnLPTriggerEnter(ColliderProxy other);

    /// <summary>Offered to the gameplay module; the world never calls it.</summary>
    void OnLPTriggerStay(ColliderProxy other);

    /// <summary>Offered to the gameplay module; the world never calls it.</summary>
    void OnLPTriggerExit(ColliderProxy other);
}

/// <summary>A collision result record for the gameplay module's use; the world never produces one.</summary>
public struct CollisionResult
{
    /// <summary>Whether the two shapes overlap; never filled by the library.</summary>
    public bool Collides;
    /// <summary>Contact normal (x, height, z); never filled by the library.</summary>
    public LVector3 Normal;
    /// <summary>Overlap depth; never filled by the library.</summary>
    public LFloat Penetration;
    /// <summary>Event kind of the pair; never filled by the library.</summary>
    public ECollisionEvent Type;
    /// <summary>Free for the user; never filled by the library.</summary>
    public bool First;
}

/// <summary>A ray hit record for the gameplay module's use; the world never produces one.</summary>
public struct LRaycastHit2D
{
    /// <summary>Hit point on the collision plane; never filled by the library.</summary>
    public LVector2 point;
    /// <summary>Distance along the ray; never filled by the library.</summary>
    public LFloat distance;
    /// <summary><see cref="ColliderProxy.Id"/> of the collider hit; never filled by the library.</summary>
    public int colliderId;
}
