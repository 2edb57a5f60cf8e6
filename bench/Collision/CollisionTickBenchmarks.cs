using BenchmarkDotNet.Attributes;
using Zezirevu.Collision2D;
using Zezirevu.Math;

namespace Zezirevu.Bench.Collision;

/// <summary>
/// One collision tick on a scene of three layers: 30% static colliders on layer 0, the rest split
/// between two moving layers that look at each other and at the statics. A share of the movers
/// steps a little back and forth each tick. Beside it, the same narrow phase by brute force.
/// Goals: 0 B per tick in steady state; at 5,000 colliders at least 20x faster than brute force.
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

    [GlobalSetup]
    public void Setup()
    {
        BoundsQuadTreeNode.obj2Node.Clear();
        var rng = new System.Random(20261229);
        _masks = new bool[Layers * Layers];
        _masks[1 * Layers + 2] = _masks[2 * Layers + 1] = _masks[1 * Layers + 0] = _masks[2 * Layers + 0] = true;
        _world = new CollisionSystem();
        _world.DoStart(_masks, new int[Layers]);

        // About one collider per 16 square units keeps a few partners per collider at every size.
        double side = System.Math.Sqrt(Colliders * 16.0);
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
            var p = new ColliderProxy { LayerType = layer, IsStatic = isStatic };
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
        _step = Fx(0.05);
        // Warm the containers up to their steady size.
        for (int i = 0; i < 8; i++)
        {
            Tick();
        }
    }

    private static LFloat Fx(double v) => new(true, (long)(v * 1_000_000));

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
}
