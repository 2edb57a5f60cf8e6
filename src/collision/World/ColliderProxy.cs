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

    private ColliderPrefab _prefab = null!;
    private CTransform2D _transform2D = null!;

    // When the template or the pose object was last replaced, or the collider last added to a
    // world (a ChangeStamp value).
    internal long _stamp;

    /// <summary>The collider template (shared, read only).</summary>
    public ColliderPrefab Prefab { get => _prefab; set => ChangeStamp.Set(ref _prefab, value, ref _stamp); }

    /// <summary>The collider's pose.</summary>
    public CTransform2D Transform2D
    {
        get => _transform2D;
        set
        {
            ChangeStamp.Set(ref _transform2D, value, ref _stamp);
            if (value is not null)
            {
                BindPose(value);
            }
        }
    }

    // The latest stamp of a pose this collider owns (see CTransform2D._owner); with the collider's
    // own stamp it is at least the stamp of its pose, unless the pose is shared.
    internal long _poseStamp;

    // Set once this collider's pose, or a pose it was bound to, is bound to another collider too:
    // its pose's stamp is then read from the pose itself.
    internal bool _sharedPose;

    // A pose's owner is the first collider bound to it; a second one makes both read the pose's
    // stamp from the pose from then on.
    private void BindPose(CTransform2D pose)
    {
        if (pose._owner is null)
        {
            pose._owner = this;
        }
        else if (!ReferenceEquals(pose._owner, this))
        {
            pose._owner._sharedPose = true;
            _sharedPose = true;
        }
    }

    /// <summary>The latest change of anything the pair tests read of this collider: its pose, its template, the template's parts, their shapes and poses.</summary>
    internal long ChangedAt => System.Math.Max(System.Math.Max(_stamp, _transform2D._stamp), _prefab.ChangedAt);

    /// <summary>Whether the pose or the pose object changed after <paramref name="at"/> (a ChangeStamp value).</summary>
    /// <remarks>
    /// A pose bound to this collider alone copies each stamp to <see cref="_poseStamp"/> (which may
    /// also hold a later stamp of a pose it owned before: that only makes the answer true more
    /// often, and a caller then does the work the answer would have let it skip).
    /// </remarks>
    internal bool PoseChangedAfter(long at) => _stamp > at || (_sharedPose ? _transform2D._stamp : _poseStamp) > at;

    /// <summary>
    /// Whether nothing the pair tests read of this collider changed after <paramref name="at"/>;
    /// when no template changed anywhere since (<paramref name="templatesUnchanged"/>), the pose and
    /// the collider's own stamp tell.
    /// </summary>
    internal bool UnchangedSince(long at, bool templatesUnchanged) =>
        templatesUnchanged ? !PoseChangedAfter(at) : ChangedAt <= at;

    // The last position clear of the static layer, kept while the collider is in a world.
    internal LVector3 _lastClearPos;

    // Set in the push-back step of a tick when this mover's query of the static layer ran through
    // and no static collider overlapped it.
    internal bool _clearOfStatics;

    // A square around the push-back query that no rectangle of the static layer overlapped, at the
    // static tree's version then: while the tree keeps that version and the collider's query and
    // bounds stay inside it, neither its push-back nor its static search has a candidate.
    internal LRect _clearSquare;
    internal int _clearVersion;
    internal bool _clearValid;

    // Set by the last walk around _clearSquare (which runs to its end even when it puts the
    // collider back): then _near holds, in the walk's order, every entry of that tree (_nearTree) whose rectangle
    // overlapped the square, as filed at version _clearVersion. While the tree keeps that version,
    // the entries a walk of any rectangle inside the square meets are these, in this order.
    internal bool _nearValid;
    internal BoundsQuadTree? _nearTree;
    private BoundsQuadTreeNode.OctreeObject[] _near = [];
    private int _nearCount;

    /// <summary>The entries remembered around <see cref="_clearSquare"/>, in walk order.</summary>
    internal ReadOnlySpan<BoundsQuadTreeNode.OctreeObject> Near => new(_near, 0, _nearCount);

    /// <summary>Whether <see cref="Near"/> holds every entry of <paramref name="tree"/> a walk of <paramref name="rect"/> meets.</summary>
    internal bool NearCovers(BoundsQuadTree tree, in LRect rect) =>
        _nearValid && _clearVersion == tree.Version && ReferenceEquals(_nearTree, tree)
        && BoundsQuadTreeNode.Encloses(in _clearSquare, in rect);

    /// <summary>Whether no rectangle of the static layer <paramref name="staticTree"/> comes near <paramref name="rect"/> (see <see cref="_clearSquare"/>).</summary>
    internal bool ClearCovers(BoundsQuadTree staticTree, in LRect rect) =>
        _clearValid && _clearVersion == staticTree.Version && BoundsQuadTreeNode.Encloses(in _clearSquare, in rect);

    /// <summary>Forgets the remembered entries, before a walk that remembers them again.</summary>
    internal void ClearNear()
    {
        _nearValid = false;
        _nearCount = 0;
    }

    /// <summary>Remembers one more entry met by the walk around the square.</summary>
    internal void AddNear(in BoundsQuadTreeNode.OctreeObject entry)
    {
        if (_nearCount == _near.Length)
        {
            Array.Resize(ref _near, System.Math.Max(4, _near.Length * 2));
        }
        _near[_nearCount++] = entry;
    }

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
