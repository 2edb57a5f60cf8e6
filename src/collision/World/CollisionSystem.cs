using System.Globalization;
using System.Runtime.CompilerServices;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;

namespace Zezirevu.Collision2D;

/// <summary>
/// The deterministic 2D collision world. Colliders live on layers (layer 0 is the static layer),
/// one loose quadtree per layer. Each tick the world finds the colliders that moved, puts every
/// mover that walked into the static layer back to its last clear position, refiles the movers,
/// searches the layers the interest matrix allows and reports Enter, Stay and Exit for pairs whose
/// shapes overlap.
/// </summary>
/// <remarks>
/// Determinism: the tick walks the proxy-to-node map in slot order and the pair sets in the order
/// their keys went in, so every peer reports the same events in the same order. Pair keys are directed:
/// the finder's id in the high 32 bits, the found collider's id in the low 32 bits.
/// Single-threaded and not reentrant: a callback of a tick or a query that starts a query or adds
/// or removes colliders gets an <see cref="InvalidOperationException"/>.
/// History: a world's history begins when it is constructed. It owns its quadtrees' proxy-to-node
/// map and pair delegates, its collider id counter and its push-back record, all begun empty (ids
/// from 0), so its ids, walk order and events depend only on what happened since, whatever worlds,
/// trees or colliders the process made before. The new world becomes the current world of the
/// constructing thread: <c>ColliderProxy.Init</c> on that thread takes ids from it and the static
/// members (<c>BoundsQuadTreeNode.obj2Node</c>, <c>ColliderProxy.autoIncId</c>, the
/// quadtrees' delegates, <see cref="__DebugColProxy1"/> and its kin) show its state. Make the world
/// first and initialise its colliders after, on the same thread.
/// </remarks>
public partial class CollisionSystem : ICollisionSystem
{
    /// <summary>Most layers a world can have (one bit each in the layer masks).</summary>
    public const int MaxLayerCount = 32;

    /// <summary>The collider pushed back first in the last tick of the current world of this thread, or null.</summary>
    public static ColliderProxy? __DebugColProxy1
    {
        get => CollisionWorldState.Current.PushedProxy;
        set => CollisionWorldState.Current.PushedProxy = value;
    }

    /// <summary>The static collider that <see cref="__DebugColProxy1"/> met, or null.</summary>
    public static ColliderProxy? __DebugColProxy2
    {
        get => CollisionWorldState.Current.PushedInto;
        set => CollisionWorldState.Current.PushedInto = value;
    }

    /// <summary><c>Id</c> of the static collider met by the last push-back of the current world of this thread.</summary>
    public static int __DegbuLastCollisionId
    {
        get => CollisionWorldState.Current.PushedIntoId;
        set => CollisionWorldState.Current.PushedIntoId = value;
    }

    /// <summary>Layer masks: entry i has every bit but bit i.</summary>
    public readonly uint[] _collisionMask = new uint[MaxLayerCount];

    /// <summary>One tree per layer, index = layer.</summary>
    public readonly List<BoundsQuadTree> boundsTrees = new();

    /// <summary>Side of each tree's root (set before <see cref="DoStart"/>).</summary>
    public LFloat worldSize = new(150);

    /// <summary>Smallest node side.</summary>
    public LFloat minNodeSize = new(1);

    /// <summary>Looseness of the trees, clamped by them to [1, 2].</summary>
    public LFloat loosenessval = new(true, 1_250_000);

    /// <summary>The trees are centred on (pos.x, pos.y).</summary>
    public LVector3 pos;

    /// <summary>The world's event callback, may be empty.</summary>
    public FuncGlobalOnTriggerEvent? funcGlobalOnTriggerEvent;

    /// <summary>The layer list given to <see cref="DoStart"/>; only its length is used.</summary>
    public int[] AllTypes = [];

    /// <summary>Interest matrix: entry L * LayerCount + M lets a moving collider of layer L look for partners in layer M.</summary>
    public bool[] InterestingMasks = [];

    /// <summary>Number of layers, at most 32.</summary>
    public int LayerCount;

    // This world's map, id counter, tree delegates and push-back record.
    private readonly CollisionWorldState _state;
    private readonly SlotMap<int, ColliderProxy> id2Proxy = new(capacity: 64);
    // The pairs found overlapping this tick and the tick before, by key, with the two colliders
    // each was made from: the Stay pass takes them from here instead of looking both ids up.
    private readonly PairTable _pairs = new(capacity: 64);
    // The colliders found moved this tick, in the proxy-to-node map's order.
    private readonly List<ColliderProxy> movedColliders = new();

    // This world's pair filter and callback as delegates, installed in its trees for direct users
    // of their pair search; the tick calls the two methods without them while they are installed.
    private readonly FuncCheckCanCollide _needCheck;
    private readonly FuncOnCollide _onQuadTreeCollision;

    // Change stamps (ChangeStamp values) that let a tick skip work whose inputs did not change:
    // the start of the last move detection (with the heading gap it used), and the start of the
    // pair tests of this tick and of the previous one.
    private long _collectedAt;
    private LFloat _collectedDegGap;
    private long _searchedAt;
    private long _prevSearchedAt;
    // The end of this tick's push-back step, and whether a collider of the static layer moved
    // (was refiled in its tree) this tick.
    private long _pushedBackAt;
    private bool _staticLayerMoved;
    // Set while the pair search of a tick runs: a found pair's key then leaves the previous pairs
    // at once, which keeps only the unfound ones for the Stay pass.
    private bool _searching;

    private bool _started;
    private bool _busy;

    /// <summary>
    /// The defaults: world size 150, minimum node size 1, looseness 1.25, centre zero. The world's
    /// history begins here: it becomes the current world of this thread, and colliders initialised
    /// on this thread from now on take its ids, starting at 0.
    /// </summary>
    public CollisionSystem()
    {
        _state = CollisionWorldState.Begin();
        _needCheck = NeedCheck;
        _onQuadTreeCollision = OnQuadTreeCollision;
    }

    /// <inheritdoc/>
    public int ShowTreeId { get; set; }

    /// <summary>
    /// Makes one tree per layer and installs this world's pair filter and callback in the
    /// quadtrees. <paramref name="interestingMasks"/> needs at least LayerCount² entries.
    /// </summary>
    /// <exception cref="ArgumentException">No layer, more than 32 layers, or a short interest matrix.</exception>
    /// <exception cref="InvalidOperationException">The world was already started.</exception>
    public void DoStart(bool[] interestingMasks, int[] allTypes)
    {
        ArgumentNullException.ThrowIfNull(interestingMasks);
        ArgumentNullException.ThrowIfNull(allTypes);
        if (_started)
        {
            throw new InvalidOperationException("The collision world has already been started.");
        }
        if (allTypes.Length is < 1 or > MaxLayerCount)
        {
            throw new ArgumentException($"A collision world has 1 to {MaxLayerCount} layers, not {allTypes.Length}.", nameof(allTypes));
        }
        if (interestingMasks.Length < allTypes.Length * allTypes.Length)
        {
            throw new ArgumentException(
                $"The interest matrix of {allTypes.Length} layers needs {allTypes.Length * allTypes.Length} entries, not {interestingMasks.Length}.",
                nameof(interestingMasks));
        }
        AllTypes = allTypes;
        InterestingMasks = interestingMasks;
        LayerCount = allTypes.Length;
        for (int i = 0; i < MaxLayerCount; i++)
        {
            _collisionMask[i] = ~(1u << i);
        }
        for (int i = 0; i < LayerCount; i++)
        {
            boundsTrees.Add(new BoundsQuadTree(worldSize, new LVector2(pos.x, pos.y), minNodeSize, loosenessval, _state));
        }
        _state.CanCollide = _needCheck;
        _state.OnCollide = _onQuadTreeCollision;
        _started = true;
    }

    /// <summary>The tree of a layer; null for a negative layer or one beyond the trees.</summary>
    public BoundsQuadTree? GetBoundTree(int layer) => (uint)layer < (uint)boundsTrees.Count ? boundsTrees[layer] : null;

    /// <summary>The tree of the static layer 0.</summary>
    public BoundsQuadTree? GetStaticBoundTree() => GetBoundTree(0);

    /// <inheritdoc/>
    public ColliderProxy? GetCollider(int id) => id2Proxy.TryGetValue(id, out ColliderProxy? proxy) ? proxy : null;

    /// <summary>Files an initialised collider in the tree of its layer; it takes part from the next tick.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Its layer has no tree.</exception>
    /// <exception cref="InvalidOperationException">Called during a tick or query, before <see cref="DoStart"/>,
    /// for a collider (or id) already added, or for one so far away that its tree gave up growing
    /// toward it; then nothing was added.</exception>
    public void AddCollider(ColliderProxy collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        EnsureIdle();
        if (collider.Prefab is null || collider.Transform2D is null)
        {
            throw new ArgumentException("The collider must be initialised before it is added.", nameof(collider));
        }
        BoundsQuadTree tree = TreeOf(collider.LayerType);
        if (id2Proxy.ContainsKey(collider.Id))
        {
            throw new InvalidOperationException($"A collider with id {collider.Id} is already in the collision world.");
        }
        if (collider._world is not null)
        {
            throw new InvalidOperationException($"The collider {collider.Id} is already in another collision world; remove it there first.");
        }
        LRect bounds = collider.GetBounds();
        tree.Add(collider, bounds);
        // Remembered pairs under its id (from before it was removed, or of another collider) are
        // tested again; its move detection runs on the next tick.
        collider._stamp = ChangeStamp.Next();
        if (!tree.IsFiled(collider))
        {
            // The tree logged its growths and gave up, and is as it was: the collider would never be
            // stored nor collide, so it is not added at all.
            ThrowUnreachable(collider, bounds, "could not be added");
        }
        id2Proxy[collider.Id] = collider;
        collider._lastClearPos = collider.Pos3;
        collider._clearValid = false;
        collider.ClearNear();
        collider._world = this;
        collider._worldId = collider.Id;
    }

    /// <summary>Unfiles a collider; it gets no further events, not even Exit. Unknown colliders are ignored.</summary>
    public void RemoveCollider(ColliderProxy collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        EnsureIdle();
        BoundsQuadTree tree = TreeOf(collider.LayerType);
        if (!id2Proxy.TryGetValue(collider.Id, out ColliderProxy? known) || !ReferenceEquals(known, collider))
        {
            return;
        }
        tree.Remove(collider);
        id2Proxy.Remove(collider.Id);
        collider._world = null;
    }

    /// <summary>One simulation tick; events are delivered during it.</summary>
    /// <exception cref="InvalidOperationException">Before <see cref="DoStart"/>, or from a callback.</exception>
    public void DoUpdate(LFloat deltaTime)
    {
        EnsureIdle();
        _busy = true;
        try
        {
            CollectMoved(deltaTime);
            PushBackFromStatics();
            _pairs.BeginTick();
            Refile();
            _prevSearchedAt = _searchedAt;
            _searchedAt = ChangeStamp.Now;
            _searching = true;
            SearchPairs();
            _searching = false;
            ReportRemembered();
        }
        finally
        {
            _busy = false;
            _searching = false;
        }
    }

    // The move detection of a collider whose pose did not change since the last one saw it would
    // find nothing, so only colliders marked moved or with a newer pose stamp are looked at (all of
    // them when the heading gap changed). The walk keeps the map's order.
    private void CollectMoved(LFloat deltaTime)
    {
        movedColliders.Clear();
        long since = _collectedAt;
        LFloat sinceGap = _collectedDegGap;
        bool all = ColliderProxy.DegGap != sinceGap;
        _collectedAt = ChangeStamp.Now;
        _collectedDegGap = ColliderProxy.DegGap;
        // Nothing below changes the map, so its slots are read in place, in enumeration order.
        ReadOnlySpan<SlotMap<ColliderProxy, BoundsQuadTreeNode>.Entry> slots = _state.Obj2Node.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly SlotMap<ColliderProxy, BoundsQuadTreeNode>.Entry slot = ref slots[i];
            if (!slot.Used)
            {
                continue;
            }
            ColliderProxy p = slot.Key;
            // A tree made apart on this world's thread shares the map: its proxies are not ours, nor
            // is one whose id was changed after it was added (its records are under the old id).
            if (p.IsStatic || !ReferenceEquals(p._world, this) || p.Id != p._worldId
                || (!p.IsMoved && !all && !p.PoseChangedAfter(since)))
            {
                continue;
            }
            p.DoUpdate(deltaTime);
            if (p.IsMoved)
            {
                p.IsMoved = false;
                movedColliders.Add(p);
                if (!ReachableForRefile(p))
                {
                    _collectedAt = since;
                    _collectedDegGap = sinceGap;
                    RefuseTick(p);
                }
            }
        }
    }

    // A mover is refiled by removing it, which may shrink the root by one step, and adding it,
    // which grows the root at most 20 times; so a rectangle that the root as it is now reaches in 19
    // growths is always filed again. The common case costs one containment test.
    private bool ReachableForRefile(ColliderProxy p) => boundsTrees[p.LayerType].CanReach(p.GetBounds(), MaxGrowthsForRefile);

    private const int MaxGrowthsForRefile = 19;

    // A mover too far away to be refiled would drop out of its tree and never collide again. The
    // tick is refused before it changes anything: the movers seen so far are marked moved again.
    private void RefuseTick(ColliderProxy p)
    {
        foreach (ColliderProxy seen in movedColliders)
        {
            seen.IsMoved = true;
        }
        movedColliders.Clear();
        ThrowUnreachable(p, p.GetBounds(), "moved beyond the reach of its tree; the tick did nothing: move it back or remove it");
    }

    private static void ThrowUnreachable(ColliderProxy p, LRect bounds, string what) =>
        throw new InvalidOperationException(
            $"The collider {p.Id} at {bounds} lies beyond what the quadtree of layer {p.LayerType} can grow to reach: it {what}.");

    private void PushBackFromStatics()
    {
        BoundsQuadTree staticTree = boundsTrees[0];
        _state.PushedProxy = null;
        _state.PushedInto = null;
        _staticLayerMoved = false;
        foreach (ColliderProxy p in movedColliders)
        {
            p._clearOfStatics = false;
            _staticLayerMoved |= p.LayerType == 0;
            LVector3 last = p._lastClearPos;
            LVector3 cur = p.Pos3;
            if (last == cur)
            {
                continue;
            }
            // The push-back query is the static tree's query of the collider.
            LRect query = BoundsQuadTree.QuerySquare(p);
            if (p.ClearCovers(staticTree, in query))
            {
                // No static rectangle comes near: nothing to meet, nothing to put back.
                p._clearOfStatics = true;
            }
            else if (p.NearCovers(staticTree, in query))
            {
                // The static rectangles near the query are those remembered, in the walk's order.
                var visitor = new PushBackVisitor(this, p, last, query, p._clearSquare, remember: false);
                p._clearOfStatics = staticTree.VisitEntries(p.Near, ref visitor);
            }
            else
            {
                LFloat margin = new(true, p.MaxSideSize._val / 2);
                LRect near = LRect.MinMaxRect(query.x - margin, query.y - margin, query.xMax + margin, query.yMax + margin);
                p.ClearNear();
                var visitor = new PushBackVisitor(this, p, last, query, near, remember: true);
                staticTree.Walk(ref visitor);
                p._clearOfStatics = !visitor.PushedBack;
                p._clearValid = p._clearOfStatics && !visitor.AnyNear;
                p._clearSquare = near;
                p._clearVersion = staticTree.Version;
                p._nearValid = true;
                p._nearTree = staticTree;
            }
            if (p.Transform2D.Pos3 != last)
            {
                p._lastClearPos = cur;
            }
        }
        _pushedBackAt = ChangeStamp.Now;
    }

    // A mover's search of the static layer finds no pair when its push-back query ran through that
    // layer without a shape overlap and nothing changed since: no collider of that layer was
    // refiled, no pose, template or shape anywhere got a new stamp, and the query square encloses
    // the bounds the search uses (so every candidate of the search was a candidate of the query).
    // Also when no rectangle of the static layer comes near the bounds at all (see _clearSquare).
    private bool StaticSearchFindsNothing(ColliderProxy p, in LRect bounds)
    {
        if (p.ClearCovers(boundsTrees[0], in bounds))
        {
            return true;
        }
        if (!p._clearOfStatics || _staticLayerMoved || ChangeStamp.Now != _pushedBackAt)
        {
            return false;
        }
        LRect query = BoundsQuadTree.QuerySquare(p);
        return BoundsQuadTreeNode.Encloses(in query, in bounds);
    }

    // The first push-back of the tick is the one on record.
    private void RecordPushBack(ColliderProxy p, ColliderProxy s)
    {
        if (_state.PushedProxy is null)
        {
            _state.PushedProxy = p;
            _state.PushedInto = s;
            _state.PushedIntoId = s.Id;
        }
    }

    private void Refile()
    {
        foreach (ColliderProxy p in movedColliders)
        {
            p.IsMoved = false;
            boundsTrees[p.LayerType].UpdateObj(p, p.GetBounds());
        }
    }

    private void SearchPairs()
    {
        int layers = LayerCount;
        foreach (ColliderProxy p in movedColliders)
        {
            p.IsMoved = false;
            var r = p.GetBounds();
            int row = p.LayerType * layers;
            bool own = ReferenceEquals(_state.CanCollide, _needCheck) && ReferenceEquals(_state.OnCollide, _onQuadTreeCollision);
            for (int m = 0; m < layers; m++)
            {
                if (!InterestingMasks[row + m])
                {
                    continue;
                }
                if (own)
                {
                    if (m == 0 && StaticSearchFindsNothing(p, in r))
                    {
                        continue;
                    }
                    var visitor = new PairSearchVisitor(this, p, r);
                    BoundsQuadTree tree = boundsTrees[m];
                    if (p.NearCovers(tree, in r))
                    {
                        // The push-back step remembered every static rectangle around the bounds.
                        tree.VisitEntries(p.Near, ref visitor);
                    }
                    else
                    {
                        tree.Walk(ref visitor);
                    }
                }
                else
                {
                    // Someone replaced the trees' pair delegates: the search goes through them.
                    boundsTrees[m].CheckCollision(p, r);
                }
            }
        }
    }

    private void ReportRemembered()
    {
        PairTable pairs = _pairs;
        // Every remembered pair overlapped when tested, after the previous tick's tests began; while
        // neither collider (nor the collider under its id) changed since, it still does.
        long since = _prevSearchedAt;
        bool templatesUnchanged = ChangeStamp.TemplatesChangedAt <= since;
        // The previous pairs' order does not change during the tick. A key found by the search
        // already left them.
        foreach (int record in pairs.Previous)
        {
            if (!pairs.InPrevious(record))
            {
                continue;
            }
            long key = pairs.KeyOf(record);
            PairTable.ColliderPair was = pairs.PairOf(record);
            ColliderProxy? a = Registered(was.A, (int)(key >> 32));
            ColliderProxy? b = Registered(was.B, unchecked((int)key));
            if (a is null || b is null)
            {
                pairs.Leave(record);
                continue;
            }
            bool unchanged = ReferenceEquals(a, was.A) && ReferenceEquals(b, was.B)
                && a.UnchangedSince(since, templatesUnchanged) && b.UnchangedSince(since, templatesUnchanged);
            if (unchanged || CollisionHelper.CheckCollision(a.Prefab, a.Transform2D, b.Prefab, b.Transform2D))
            {
                // A callback may have fed the public pair callback this key meanwhile.
                if (!pairs.InCurrent(record))
                {
                    pairs.AddToCurrent(record, a, b);
                }
                NotifyCollisionEvent(a, b, ECollisionEvent.Stay);
            }
            else
            {
                pairs.Leave(record);
                NotifyCollisionEvent(a, b, ECollisionEvent.Exit);
            }
        }
        pairs.EndPrevious();
    }

    // The collider registered under an id, as GetCollider answers it. A proxy this world added
    // under that id and has not removed since is the one registered there (an id is added only
    // when free and freed only by removing its proxy), so the remembered proxy usually answers
    // without a lookup.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ColliderProxy? Registered(ColliderProxy remembered, int id) =>
        ReferenceEquals(remembered._world, this) && remembered._worldId == id ? remembered : GetCollider(id);

    /// <summary>Directed pair key; the low half is the found id's 32 bits, so negative ids stay apart.</summary>
    public static long PairKey(int finderId, int foundId) => ((long)finderId << 32) | (uint)foundId;

    /// <summary>True exactly when the two colliders' layers differ.</summary>
    public bool NeedCheck(ColliderProxy a, ColliderProxy b) =>
        (_collisionMask[a.LayerType & 31] & (1u << (b.LayerType & 31))) != 0;

    /// <summary>A candidate pair of the broad phase: reported once per tick when the shapes overlap.</summary>
    public void OnQuadTreeCollision(ColliderProxy a, ColliderProxy b)
    {
        long key = PairKey(a.Id, b.Id);
        int record = _pairs.Find(key);
        if (record >= 0 && _pairs.InCurrent(record))
        {
            return;
        }
        if (CollisionHelper.CheckCollision(a.Prefab, a.Transform2D, b.Prefab, b.Transform2D))
        {
            bool stays = false;
            if (record < 0)
            {
                _pairs.AddNew(key, a, b);
            }
            else
            {
                stays = _pairs.InPrevious(record);
                _pairs.AddToCurrent(record, a, b);
                if (stays && _searching)
                {
                    // The Stay pass then reports only the pairs the search did not find.
                    _pairs.TakeOutOfPrevious(record);
                }
            }
            NotifyCollisionEvent(a, b, stays ? ECollisionEvent.Stay : ECollisionEvent.Enter);
        }
    }

    /// <summary>Delivers one event: the world's callback, then each non-static collider's own.</summary>
    public void NotifyCollisionEvent(ColliderProxy a, ColliderProxy b, ECollisionEvent type)
    {
        funcGlobalOnTriggerEvent?.Invoke(a, b, type);
        if (!a.IsStatic)
        {
            a.OnTriggerEvent?.Invoke(b, type);
        }
        if (!b.IsStatic)
        {
            b.OnTriggerEvent?.Invoke(a, type);
        }
    }

    /// <summary>Calls the trigger handler of the event kind; other kinds do nothing.</summary>
    public static void TriggerEvent(ColliderProxy a, ColliderProxy other, ECollisionEvent type) =>
        TriggerEvent((ILPTriggerEventHandler)a, other, type);

    /// <summary>Calls the trigger handler of the event kind; other kinds do nothing.</summary>
    public static void TriggerEvent(ILPTriggerEventHandler a, ColliderProxy other, ECollisionEvent type)
    {
        ArgumentNullException.ThrowIfNull(a);
        switch (type)
        {
            case ECollisionEvent.Enter:
                a.OnLPTriggerEnter(other);
                break;
            case ECollisionEvent.Stay:
                a.OnLPTriggerStay(other);
                break;
            case ECollisionEvent.Exit:
                a.OnLPTriggerExit(other);
                break;
        }
    }

    /// <inheritdoc/>
    public bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id, LFloat maxDistance) =>
        TreeOf(layerType).Raycast(checkRay, maxDistance, out t, out id);

    /// <inheritdoc/>
    public bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id) =>
        Raycast(layerType, checkRay, out t, out id, LFloat.MaxValue);

    /// <summary>
    /// Calls back every collider of the layer that overlaps the box of centre <paramref name="pos"/>,
    /// half size <paramref name="size"/> and local y axis <paramref name="forward"/>, in the tree's order.
    /// </summary>
    public void QueryRegion(int layerType, LVector2 pos, LVector2 size, LVector2 forward, FuncCollision callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureIdle();
        BoundsQuadTree tree = TreeOf(layerType);
        if (CollisionTrace.Enabled)
        {
            Debug.Trace(string.Format(CultureInfo.InvariantCulture, "QueryRegion layerType:{0} pos:{1} size:{2}  forward:{3} ",
                layerType, pos, size, forward), false, false);
        }
        LFloat half = size.magnitude;
        var visitor = new RegionVisitor(LRect.CreateRect(pos, new LVector2(half, half)), pos, size, forward, half, callback);
        RunQuery(tree, ref visitor);
    }

    /// <summary>Calls back every collider of the layer that overlaps the circle, in the tree's order.</summary>
    public void QueryRegion(int layerType, LVector2 pos, LFloat radius, FuncCollision callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureIdle();
        BoundsQuadTree tree = TreeOf(layerType);
        if (CollisionTrace.Enabled)
        {
            Debug.Trace(string.Format(CultureInfo.InvariantCulture, "QueryRegion layerType:{0} pos:{1} radius:{2} ",
                layerType, pos, radius), false, false);
        }
        var visitor = new RegionVisitor(LRect.CreateRect(pos, new LVector2(radius, radius)), pos, null, LVector2.zero, radius, callback);
        RunQuery(tree, ref visitor);
    }

    private void RunQuery<TVisitor>(BoundsQuadTree tree, ref TVisitor visitor)
        where TVisitor : struct, IQuadTreeVisitor
    {
        _busy = true;
        try
        {
            tree.Walk(ref visitor);
        }
        finally
        {
            _busy = false;
        }
    }

    /// <summary>Draws nothing.</summary>
    public void DrawGizmos()
    {
    }

    /// <summary>
    /// A one-part template from an authoring record: a circle when its radius is above 0, else an
    /// oriented box whose local y axis points along the record's heading (box heading 90 - deg).
    /// The world's state takes no part; the template is new and the caller's.
    /// </summary>
#pragma warning disable CA1822 // An operation of the world, as the gameplay module calls it.
    public ColliderPrefab CreateColliderPrefab(ColliderData data)
#pragma warning restore CA1822
    {
        ArgumentNullException.ThrowIfNull(data);
        LFloat h = 90 - data.deg;
        CBaseShape shape = data.radius > LFloat.zero ? new CCircle(data.radius) : new COBB(data.size, h);
        shape.high = data.high;
        var prefab = new ColliderPrefab();
        prefab.parts.Add(new ColliderPart { collider = shape, transform = new CTransform2D(data.pos, data.y, data.deg) });
        return prefab;
    }

    /// <summary>
    /// As <see cref="CreateColliderPrefab(ColliderData)"/> for the record of a named scene object;
    /// a missing record is logged as an error and answers null.
    /// </summary>
    public ColliderPrefab? CreateColliderPrefab(string objectName, ColliderData? data)
    {
        if (CollisionTrace.Enabled)
        {
            Debug.Trace("CreateColliderPrefab " + objectName, false, false);
        }
        if (data is null)
        {
            Debug.LogError(objectName + " Miss ColliderDataMono ");
            return null;
        }
        if (CollisionTrace.Enabled)
        {
            Debug.Trace(string.Format(CultureInfo.InvariantCulture, "{0} !!!CreateCollider  deg: {1} up:{2} radius:{3}",
                objectName, data.deg, data.up, data.radius), false, false);
        }
        return CreateColliderPrefab(data);
    }

    private BoundsQuadTree TreeOf(int layer)
    {
        if (!_started)
        {
            ThrowNotStarted();
        }
        if ((uint)layer >= (uint)boundsTrees.Count)
        {
            ThrowBadLayer(layer, boundsTrees.Count);
        }
        return boundsTrees[layer];
    }

    private void EnsureIdle()
    {
        if (!_started)
        {
            ThrowNotStarted();
        }
        if (_busy)
        {
            throw new InvalidOperationException(
                "The collision world cannot be queried or changed from the callback of one of its ticks or queries.");
        }
    }

    private static void ThrowNotStarted() =>
        throw new InvalidOperationException("The collision world has not been started: call DoStart first.");

    private static void ThrowBadLayer(int layer, int count) =>
        throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The collision world has layers 0 to {count - 1}.");
}
