/*
 * Checks the collision world's trigger events against a plain double loop that rebuilds the
 * expected set each tick. One seeded generator supplies shapes, layers, positions, moves and
 * swaps, so adding or reordering a draw changes the scene from there on. Within a tick the order
 * is fixed: move, swap one collider, compute the expected events from current positions, then step
 * the world and compare. The touching pairs of one tick carry over as the next tick's basis for
 * Enter, Stay and Exit.
 */
using Zezirevu.Collision2D;
using Zezirevu.Math;
using static Zezirevu.Tests.Collision.Fx;
using Rng = System.Random;

namespace Zezirevu.Tests.Collision;

/// <summary>
/// Random scenes (fixed seeds) stepped by the world and, beside it, by an O(n²) pass over the same
/// narrow-phase tests: every tick both must report the same pairs with the same kinds.
/// </summary>
public sealed class BruteForceOracleTests
{
    private const int Layers = 4; // 0 stays empty (no push-back), 1 and 2 move, 3 is static

    /// <summary>
    /// Pairs are directed, so (1, 2) and (2, 1) yield separate events. Static colliders never start
    /// a pair in the expected set, so (3, 1) checks that the world reports nothing for it.
    /// </summary>
    private static readonly (int From, int To)[] Interests = [(1, 2), (2, 1), (1, 3), (2, 3), (3, 1)];

    private static ColliderPrefab RandomPrefab(Rng rng)
    {
        var prefab = new ColliderPrefab();
        int parts = rng.Next(4) == 0 ? 2 : 1;
        for (int i = 0; i < parts; i++)
        {
            CBaseShape shape = rng.Next(3) switch
            {
                0 => new CCircle(F(0.2 + rng.NextDouble() * 3)),
                1 => new CAABB(V(0.2 + rng.NextDouble() * 3, 0.2 + rng.NextDouble() * 3)),
                _ => new COBB(V(0.2 + rng.NextDouble() * 3, 0.2 + rng.NextDouble() * 3), F(rng.Next(360))),
            };
            // The first part sits at the centre; a second is shifted by whole units from -4 to 4,
            // as the upper bound 5 is exclusive.
            LVector2 offset = i == 0 ? LVector2.zero : V(rng.Next(-4, 5), rng.Next(-4, 5));
            prefab.parts.Add(new ColliderPart { collider = shape, transform = new CTransform2D(offset) });
        }
        return prefab;
    }

    private static LVector2 RandomPos(Rng rng, double range) =>
        V(System.Math.Round((rng.NextDouble() * 2 - 1) * range, 3), System.Math.Round((rng.NextDouble() * 2 - 1) * range, 3));

    /// <summary>
    /// The cases differ in density: 400 colliders in an 80 by 80 square give one per 16 square
    /// units, 120 in 500 by 500 about one per 2083.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 100)]
    [InlineData(2, 400, 40)]
    [InlineData(3, 120, 250)]
    public void WorldReportsTheBruteForcePairsEveryTick(int seed, int count, double range)
    {
        var rng = new Rng(seed);
        var masks = new bool[Layers * Layers];
        foreach (var (from, to) in Interests)
        {
            masks[from * Layers + to] = true;
        }
        var world = new CollisionSystem();
        var reported = new HashSet<(ColliderProxy, ColliderProxy, ECollisionEvent)>();
        world.funcGlobalOnTriggerEvent = (a, b, t) => Assert.True(reported.Add((a, b, t)), "an event was reported twice in one tick");
        world.DoStart(masks, new int[Layers]);

        var live = new List<ColliderProxy>();
        var moved = new HashSet<ColliderProxy>();
        ColliderProxy Spawn()
        {
            int layer = 1 + rng.Next(3);
            var p = new ColliderProxy { LayerType = layer, IsStatic = layer == 3 };
            p.Init(RandomPrefab(rng), RandomPos(rng, range));
            world.AddCollider(p);
            live.Add(p);
            // A newcomer counts as moved, so its pairs are looked for on its first tick.
            moved.Add(p);
            return p;
        }
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }

        var prev = new HashSet<(ColliderProxy, ColliderProxy)>();
        int events = 0;
        for (int tick = 0; tick < 60; tick++)
        {
            foreach (ColliderProxy p in live)
            {
                if (p.IsStatic || rng.Next(2) == 0)
                {
                    continue;
                }
                LVector2 step = rng.Next(20) == 0 ? RandomPos(rng, range) - p.pos : RandomPos(rng, 3);
                if (step == LVector2.zero)
                {
                    // A zero step would list a collider as moved though its position had not
                    // changed.
                    step = V(0.001, 0);
                }
                p.pos += step;
                moved.Add(p);
            }
            if (tick % 7 == 3)
            {
                ColliderProxy gone = live[rng.Next(live.Count)];
                world.RemoveCollider(gone);
                live.Remove(gone);
                moved.Remove(gone);
                Spawn();
            }

            // New pairs are sought only from non-static colliders that moved; one at rest gains no
            // pair of its own when another moves onto it.
            var expected = new HashSet<(ColliderProxy, ColliderProxy, ECollisionEvent)>();
            var cur = new HashSet<(ColliderProxy, ColliderProxy)>();
            foreach (ColliderProxy p in moved.Where(m => !m.IsStatic))
            {
                foreach (ColliderProxy q in live)
                {
                    if (q != p && q.LayerType != p.LayerType && masks[p.LayerType * Layers + q.LayerType]
                        && p.GetBounds().Overlaps(q.GetBounds())
                        && CollisionHelper.CheckCollision(p.Prefab, p.Transform2D, q.Prefab, q.Transform2D))
                    {
                        cur.Add((p, q));
                        expected.Add((p, q, prev.Contains((p, q)) ? ECollisionEvent.Stay : ECollisionEvent.Enter));
                    }
                }
            }
            // Covers pairs not found above, such as those whose first collider rested: still
            // touching gives Stay, otherwise Exit. Pairs with a removed collider vanish without an
            // Exit.
            foreach (var (a, b) in prev)
            {
                if (cur.Contains((a, b)) || !live.Contains(a) || !live.Contains(b))
                {
                    continue;
                }
                bool stays = CollisionHelper.CheckCollision(a.Prefab, a.Transform2D, b.Prefab, b.Transform2D);
                expected.Add((a, b, stays ? ECollisionEvent.Stay : ECollisionEvent.Exit));
                if (stays)
                {
                    cur.Add((a, b));
                }
            }

            // Cleared right before the step, so only this step's events are compared.
            reported.Clear();
            world.DoUpdate(F(0.1));
            Assert.True(expected.SetEquals(reported),
                $"tick {tick}: {expected.Except(reported).Count()} missing, {reported.Except(expected).Count()} extra");
            events += reported.Count;
            prev = cur;
            moved.Clear();
        }
        // Two empty sets also match, so a scene without contacts would pass unnoticed.
        Assert.True(events > 50, $"only {events} events: the scene is too sparse to test anything");
    }
}
