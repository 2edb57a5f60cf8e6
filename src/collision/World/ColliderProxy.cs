using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>
/// A collider instance: a shared template, a pose the gameplay code moves, a layer and an id.
/// The world refiles and searches only colliders marked <see cref="IsMoved"/>; the pose setters
/// mark it, and <see cref="DoUpdate"/> marks it when the pose was changed directly.
/// </summary>
/// <remarks>Identity is by reference: the proxy-to-node map and the world's lookups key on the object
/// or on <see cref="Id"/>, never on field values.</remarks>
public class ColliderProxy : ILPCollisionEventHandler, ILPTriggerEventHandler
{
    /// <summary>Smallest heading change in degrees (exclusive) that counts as a move.</summary>
    public static LFloat DegGap = new(true, 100_000);

    /// <summary>
    /// Next id of the current collision world of this thread (the newest world made on it): 0 when
    /// the world is made, rising with every <c>Init</c> on this thread.
    /// </summary>
    public static int autoIncId
    {
        get => CollisionWorldState.Current.NextId;
        set => CollisionWorldState.Current.NextId = value;
    }

    /// <summary>The owning game entity; opaque to the world.</summary>
    public object? EntityObject;

    /// <summary>Id unique within a world, taken from <see cref="autoIncId"/> at <see cref="Init(ColliderPrefab, CTransform2D)"/>.</summary>
    public int Id;

    /// <summary>The collider template (shared, read only).</summary>
    public ColliderPrefab Prefab = null!;

    /// <summary>The collider's pose.</summary>
    public CTransform2D Transform2D = null!;

    /// <summary>Kept for the user; the world does not read it.</summary>
    public LFloat Height;

    /// <summary>Kept for the user; the world does not read it.</summary>
    public bool IsTrigger = true;

    /// <summary>A static collider is never treated as moved and gets no events of its own.</summary>
    public bool IsStatic;

    /// <summary>Position at the last move detection; <see cref="DoUpdate"/> compares the pose against it.</summary>
    public LVector2 _prePos;
    /// <summary>Heading at the last move detection, in degrees; changes up to <see cref="DegGap"/> are ignored.</summary>
    public LFloat _preDeg;

    /// <summary>Local bounds of the template.</summary>
    public LRect _bound;

    /// <summary>The collider's event callback, may be empty.</summary>
    public FuncOnTriggerEvent? OnTriggerEvent;

    /// <summary>Not used by the world.</summary>
    public BoundsQuadTree? _quadTree;

    /// <summary>The larger half side of the local bounds.</summary>
    public LFloat MaxSideSize;

    /// <summary>Set when the collider needs refiling and a pair search; true when made.</summary>
    public bool IsMoved = true;

    // The world that registered this proxy and the id it was registered under: the tick walks the
    // world's proxy-to-node map, which a tree made apart on the same thread may share, and keeps
    // only its own proxies, one compare instead of a lookup.
    internal CollisionSystem? _world;
    internal int _worldId;

    /// <summary>
    /// The layer; must lie in [0, LayerCount) of the world it is added to. It cannot change while
    /// the collider is in a world (its tree is the layer's): remove it, change the layer, add it again.
    /// </summary>
    /// <exception cref="InvalidOperationException">A new layer for a collider that is in a world.</exception>
    public int LayerType
    {
        get => _layerType;
        set
        {
            if (value != _layerType && _world is not null)
            {
                ThrowLayerChange(value);
            }
            _layerType = value;
        }
    }

    private int _layerType;

    private void ThrowLayerChange(int layer) =>
        throw new InvalidOperationException(
            $"The collider {Id} is filed in the tree of layer {_layerType} of a collision world and cannot move to layer {layer}: remove it, change its layer and add it again.");

    /// <summary>Binds the template and the pose and takes the next id of the current world of this thread.</summary>
    public void Init(ColliderPrefab prefab, CTransform2D trans)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(trans);
        Prefab = prefab;
        _bound = prefab.GetBounds();
        LVector2 half = _bound.halfSize;
        MaxSideSize = LMath.Max(half.x, half.y);
        Transform2D = trans;
        _prePos = trans.pos;
        _preDeg = trans.deg;
        CollisionWorldState state = CollisionWorldState.Current;
        Id = state.NextId;
        state.NextId = unchecked(state.NextId + 1);
    }

    /// <summary>Binds the template to a new pose of these values.</summary>
    public void Init(ColliderPrefab prefab, LVector2 pos, LFloat y, LFloat deg) => Init(prefab, new CTransform2D(pos, y, deg));

    /// <summary>Binds the template to a new pose of these values, heading 0.</summary>
    public void Init(ColliderPrefab prefab, LVector2 pos, LFloat y) => Init(prefab, new CTransform2D(pos, y));

    /// <summary>Binds the template to a new pose at <paramref name="pos"/>.</summary>
    public void Init(ColliderPrefab prefab, LVector2 pos) => Init(prefab, new CTransform2D(pos));

    /// <summary>Move detection: a changed position, or a heading change beyond <see cref="DegGap"/>, marks the collider moved.</summary>
#pragma warning disable IDE0060 // The step length is part of the tick's signature but not needed here.
    public void DoUpdate(LFloat deltaTime)
#pragma warning restore IDE0060
    {
        CTransform2D t = Transform2D;
        if (t.pos != _prePos)
        {
            _prePos = t.pos;
            IsMoved = true;
        }
        if (LMath.Abs(t.deg - _preDeg) > DegGap)
        {
            _preDeg = t.deg;
            IsMoved = true;
        }
    }

    /// <summary>The pose's position; setting marks the collider moved.</summary>
    public LVector2 pos
    {
        get => Transform2D.pos;
        set
        {
            Transform2D.pos = value;
            IsMoved = true;
        }
    }

    /// <summary>The pose's height; setting marks the collider moved.</summary>
    public LFloat y
    {
        get => Transform2D.y;
        set
        {
            Transform2D.y = value;
            IsMoved = true;
        }
    }

    /// <summary>The pose's heading; setting marks the collider moved.</summary>
    public LFloat deg
    {
        get => Transform2D.deg;
        set
        {
            Transform2D.deg = value;
            IsMoved = true;
        }
    }

    /// <summary>The pose's 3D position.</summary>
    public LVector3 Pos3
    {
        get => Transform2D.Pos3;
        set => Transform2D.Pos3 = value;
    }

    /// <summary>World rectangle: the local bounds moved by the pose's position.</summary>
    public LRect GetBounds() => new(_bound.position + Transform2D.pos, _bound.size);

    /// <summary>Offered to the gameplay module; the world never calls it. Does nothing unless overridden.</summary>
    public virtual void OnLPTriggerEnter(ColliderProxy other)
    {
    }

    /// <summary>Offered to the gameplay module; the world never calls it. Does nothing unless overridden.</summary>
    public virtual void OnLPTriggerStay(ColliderProxy other)
    {
    }

    /// <summary>Offered to the gameplay module; the world never calls it. Does nothing unless overridden.</summary>
    public virtual void OnLPTriggerExit(ColliderProxy other)
    {
    }

    /// <summary>Offered to the gameplay module; not part of any interface and never called by the world. Does nothing unless overridden.</summary>
    public virtual void OnLPCollisionEnter(ColliderProxy other)
    {
    }

    /// <summary>Offered to the gameplay module; not part of any interface and never called by the world. Does nothing unless overridden.</summary>
    public virtual void OnLPCollisionStay(ColliderProxy other)
    {
    }

    /// <summary>Offered to the gameplay module; not part of any interface and never called by the world. Does nothing unless overridden.</summary>
    public virtual void OnLPCollisionExit(ColliderProxy other)
    {
    }
}
