using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision;
using Zezirevu.Collision2D;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;
using PeerVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zezirevu.Bench.Collision;

/// <summary>
/// One collision tick on a scene of three layers: 30% static colliders on layer 0, the rest split
/// between two moving layers that look at each other and at the statics. A share of the movers
/// steps a little back and forth each tick. Beside it, the same moves and narrow phase with two
/// other broad phases: brute force over every collider, and the dynamic AABB tree of
/// Aether.Physics2D (one tree for all layers, float bounds, every mover re-searched each tick as
/// the world does, pairs filtered by the same interest matrix). The setup checks that the three
/// find the same mover pairs for the same poses, and prints their counts.
/// The world's tick does more than the two comparisons, which only count mover pairs: it finds
/// the movers among all colliders, puts every mover that walked into a static collider back to
/// its last clear position (a query of the static layer per mover, skipped while nothing static
/// comes near it, and answered from the static rectangles it remembers around itself while the
/// static layer is unchanged), refiles the movers in their trees, tells Enter from Stay, and reports Stay or
/// Exit for every pair it remembers from the last tick that no mover found again (the Stay pass
/// over resting colliders, about ten times the mover pairs here; a pair whose two colliders did
/// not change keeps its result without a new test and is carried into the next tick's pairs
/// without being hashed again).
/// Goals: 0 B per tick in steady state; at 5,000 colliders with 10% moving at least 25x faster than
/// brute force and within 1.2x of the dynamic tree.
/// </summary>
[MemoryDiagnoser]
public class CollisionTickBenchmarks
{
    private const int Layers = 3;

    [Params(200, 1_000, 5_000)]
    public int Colliders;

    [Params(10, 100)]
    public int MovingPercent;

    private CollisionSystem _world = null!;
    private ColliderProxy[] _all = [];
    private ColliderProxy[] _moving = [];
    private bool[] _masks = [];
    private LFloat _step;
    private int _tick;
    private readonly LFloat _dt = new(true, 100_000);

    private DynamicTreeBroadPhase<PeerNode> _peer = null!;
    private int[] _peerIds = [];
    private int[] _movingIndex = [];
    private bool[] _isMoving = [];
    private BroadphaseDelegate _onPeerPair = null!;
    private int _peerPairs;

    /// <summary>The peer tree's user data: the collider's index in <see cref="_all"/>.</summary>
    private struct PeerNode
    {
        public int Index;
    }

    [GlobalSetup]
    public void Setup()
    {
        var rng = new System.Random(20261229);
        _masks = new bool[Layers * Layers];
        _masks[1 * Layers + 2] = _masks[2 * Layers + 1] = _masks[1 * Layers + 0] = _masks[2 * Layers + 0] = true;
        // About one collider per 16 square units keeps a few partners per collider at every size.
        double side = System.Math.Sqrt(Colliders * 16.0);
        // The trees are sized to the scene, as a game sizes them to its map: a root that has to grow
        // toward whichever collider comes first can leave a band of the scene in its own list.
        _world = new CollisionSystem { worldSize = new LFloat((int)System.Math.Ceiling(side) + 8) };
        _world.DoStart(_masks, new int[Layers]);
        var all = new List<ColliderProxy>();
        var moving = new List<ColliderProxy>();
        for (int i = 0; i < Colliders; i++)
        {
            bool isStatic = i % 10 < 3;
            int layer = isStatic ? 0 : 1 + (i & 1);
            var prefab = new ColliderPrefab();
            CBaseShape shape = (i % 3) switch
            {
                0 => new CCircle(Fx(0.5 + rng.NextDouble())),
                1 => new CAABB(new LVector2(Fx(0.4 + rng.NextDouble()), Fx(0.4 + rng.NextDouble()))),
                _ => new COBB(new LVector2(Fx(0.4 + rng.NextDouble()), Fx(0.4 + rng.NextDouble())), new LFloat(rng.Next(360))),
            };
            prefab.parts.Add(new ColliderPart { collider = shape, transform = new CTransform2D() });
            var p = new ColliderProxy { EntityObject = i, LayerType = layer, IsStatic = isStatic };
            p.Init(prefab, new LVector2(Fx((rng.NextDouble() - 0.5) * side), Fx((rng.NextDouble() - 0.5) * side)));
            _world.AddCollider(p);
            all.Add(p);
            if (!isStatic && rng.Next(100) < MovingPercent)
            {
                moving.Add(p);
            }
        }
        _all = [.. all];
        _moving = [.. moving];
        SetupPeer();
        _step = Fx(0.05);
        // Warm the containers up to their steady size.
        for (int i = 0; i < 8; i++)
        {
            Tick();
        }
        CheckSameMoverPairs();
    }

    // One more world tick, then the mover pairs of the world (its Enter and Stay events found by a
    // mover), of brute force and of the tree, all for the poses the tick left.
    private void CheckSameMoverPairs()
    {
        var world = new HashSet<(int, int)>();
        _world.funcGlobalOnTriggerEvent = (a, b, type) =>
        {
            if (type != ECollisionEvent.Exit && _isMoving[(int)a.EntityObject!])
            {
                world.Add(((int)a.EntityObject!, (int)b.EntityObject!));
            }
        };
        Tick();
        _world.funcGlobalOnTriggerEvent = null;

        var brute = new HashSet<(int, int)>();
        foreach (int i in _movingIndex)
        {
            ColliderProxy p = _all[i];
            for (int j = 0; j < _all.Length; j++)
            {
                if (Pairs(p, _all[j]))
                {
                    brute.Add((i, j));
                }
            }
        }

        var tree = new HashSet<(int, int)>();
        foreach (int i in _movingIndex)
        {
            AABB box = PeerBounds(_all[i]);
            _peer.MoveProxy(_peerIds[i], ref box, new PeerVector2(0, 0));
            _peer.TouchProxy(_peerIds[i]);
        }
        _peer.UpdatePairs((proxyA, proxyB) =>
        {
            int ia = _peer.GetProxy(proxyA).Index;
            int ib = _peer.GetProxy(proxyB).Index;
            if (_isMoving[ia] && Pairs(_all[ia], _all[ib]))
            {
                tree.Add((ia, ib));
            }
            if (_isMoving[ib] && Pairs(_all[ib], _all[ia]))
            {
                tree.Add((ib, ia));
            }
        });

        Console.WriteLine($"// mover pairs: world {world.Count}, brute force {brute.Count}, dynamic tree {tree.Count}");
        if (!world.SetEquals(brute) || !tree.SetEquals(brute))
        {
            throw new InvalidOperationException(
                $"The broad phases disagree: world {world.Count}, brute force {brute.Count}, dynamic tree {tree.Count} mover pairs.");
        }
    }

    // Whether mover p pairs with q: another layer that p looks at, overlapping rectangles, overlapping shapes.
    private bool Pairs(ColliderProxy p, ColliderProxy q) =>
        q != p && q.LayerType != p.LayerType && _masks[p.LayerType * Layers + q.LayerType] && p.GetBounds().Overlaps(q.GetBounds())
        && CollisionHelper.CheckCollision(p.Prefab, p.Transform2D, q.Prefab, q.Transform2D);

    private static LFloat Fx(double v) => new(true, (long)(v * 1_000_000));

    private static float ToFloat(LFloat v) => v._val * 0.000001f;

    private static AABB PeerBounds(ColliderProxy p)
    {
        LRect r = p.GetBounds();
        return new AABB(new PeerVector2(ToFloat(r.x), ToFloat(r.y)), new PeerVector2(ToFloat(r.xMax), ToFloat(r.yMax)));
    }

    private void SetupPeer()
    {
        _peer = new DynamicTreeBroadPhase<PeerNode>();
        _peerIds = new int[_all.Length];
        var indexOf = new Dictionary<ColliderProxy, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _all.Length; i++)
        {
            AABB box = PeerBounds(_all[i]);
            _peerIds[i] = _peer.AddProxy(ref box);
            var node = new PeerNode { Index = i };
            _peer.SetProxy(_peerIds[i], ref node);
            indexOf[_all[i]] = i;
        }
        _movingIndex = [.. _moving.Select(p => indexOf[p])];
        _isMoving = new bool[_all.Length];
        foreach (int i in _movingIndex)
        {
            _isMoving[i] = true;
        }
        _onPeerPair = OnPeerPair;
        _peer.UpdatePairs(_onPeerPair);
    }

    private void OnPeerPair(int proxyA, int proxyB)
    {
        int ia = _peer.GetProxy(proxyA).Index;
        int ib = _peer.GetProxy(proxyB).Index;
        ColliderProxy a = _all[ia];
        ColliderProxy b = _all[ib];
        // Directed like the brute-force count: each mover that looks at the other's layer counts once.
        bool aLooks = _isMoving[ia] && _masks[a.LayerType * Layers + b.LayerType];
        bool bLooks = _isMoving[ib] && _masks[b.LayerType * Layers + a.LayerType];
        if (a.LayerType == b.LayerType || !(aLooks || bLooks)
            || !CollisionHelper.CheckCollision(a.Prefab, a.Transform2D, b.Prefab, b.Transform2D))
        {
            return;
        }
        _peerPairs += (aLooks ? 1 : 0) + (bLooks ? 1 : 0);
    }

    [Benchmark(Baseline = true)]
    public void Tick()
    {
        LFloat step = (_tick++ & 1) == 0 ? _step : -_step;
        foreach (ColliderProxy p in _moving)
        {
            p.pos = new LVector2(p.pos.x + step, p.pos.y);
        }
        _world.DoUpdate(_dt);
    }

    /// <summary>The same moves, then every mover tested against every collider of an interesting layer.</summary>
    [Benchmark]
    public int BruteForce()
    {
        LFloat step = (_tick++ & 1) == 0 ? _step : -_step;
        int pairs = 0;
        foreach (ColliderProxy p in _moving)
        {
            p.pos = new LVector2(p.pos.x + step, p.pos.y);
        }
        foreach (ColliderProxy p in _moving)
        {
            var r = p.GetBounds();
            int row = p.LayerType * Layers;
            foreach (ColliderProxy q in _all)
            {
                if (q.LayerType != p.LayerType && _masks[row + q.LayerType] && r.Overlaps(q.GetBounds())
                    && CollisionHelper.CheckCollision(p.Prefab, p.Transform2D, q.Prefab, q.Transform2D))
                {
                    pairs++;
                }
            }
        }
        return pairs;
    }

    /// <summary>The same moves, the dynamic tree's pair update over every mover, the same narrow phase.</summary>
    [Benchmark]
    public int PeerDynamicTree()
    {
        LFloat step = (_tick++ & 1) == 0 ? _step : -_step;
        var shift = new PeerVector2(ToFloat(step), 0);
        foreach (int i in _movingIndex)
        {
            ColliderProxy p = _all[i];
            p.pos = new LVector2(p.pos.x + step, p.pos.y);
            AABB box = PeerBounds(p);
            _peer.MoveProxy(_peerIds[i], ref box, shift);
            // A mover that stays inside its fat bounds is not re-searched by the tree on its own;
            // the world searches every mover, so the peer does too.
            _peer.TouchProxy(_peerIds[i]);
        }
        _peerPairs = 0;
        _peer.UpdatePairs(_onPeerPair);
        return _peerPairs;
    }
}
