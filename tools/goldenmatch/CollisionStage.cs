/*
 * Plays a seeded match in a new collision world and feeds what happens to the hasher. Spawn builds
 * each body and puts its proxy into the world. Every tick then moves the rigid body first, the
 * other bodies next, and the world last, before poses are hashed. The world's trigger callback
 * hashes events as they are raised, and Queries adds region and ray results. Spawning, impulses
 * and queries share one random stream, so an added, removed or reordered draw changes all later
 * input.
 */
using Zezirevu.Collision2D;
using Zezirevu.Game;
using Zezirevu.Math;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// A fresh collision world of 1,000 colliders on 3 layers (statics, movers, moving zones) for 300
/// ticks: every event in the order the world reports it, every pose after every tick, region
/// queries and rays every tenth tick, a rigid body riding one mover, and colliders removed and
/// added mid-match so that freed places get reused.
/// </summary>
internal static class CollisionStage
{
    /// <summary>
    /// Raw units in one whole unit. Constructors given true take raw values, while new LFloat(3) is
    /// three whole units.
    /// </summary>
    private const long One = LFloat.Precision;
    private const int Ticks = 300;
    private const int Statics = 200;
    private const int Movers = 600;
    private const int Zones = 200;
    private const long Arena = 60 * One;
    private static readonly LFloat s_dt = new(true, One / 20);

    private sealed class Body
    {
        /// <summary>
        /// Body is a class, so changes to InWorld or Velocity reach the instance held in the list,
        /// and comparing with the rider compares references.
        /// </summary>
        public required ColliderProxy Proxy;
        public LVector2 Velocity;
        public LFloat Spin;
        public bool InWorld = true;
    }

    public static void Run(uint seed, StageHasher h)
    {
        var random = new Math.Random(seed);
        var world = new CollisionSystem();
        // Declared before the callback because the lambda captures this variable. The main loop
        // advances the same one, so each event is hashed with the tick that raised it.
        int tick = 0;
        world.funcGlobalOnTriggerEvent = (a, b, type) =>
        {
            h.Add(tick);
            h.Add(IndexOf(a));
            h.Add(IndexOf(b));
            h.Add(a.Id);
            h.Add(b.Id);
            h.Add((long)type);
        };
        // Movers look for statics and zones, zones for movers; statics never search.
        bool[] interest =
        [
            false, false, false,
            true, false, true,
            false, true, false,
        ];
        // The grid is read as searching layer times three plus target layer: index 3 (movers to
        // statics) and index 5 (movers to zones) are true, index 4 (movers to movers) is false.
        world.DoStart(interest, [0, 1, 2]);

        var bodies = new List<Body>(Statics + Movers + Zones + 64);
        // Spawn order fixes the index ranges used below: statics 0 to 199, movers 200 to 799,
        // zones 800 to 999, late movers from 1000.
        for (int i = 0; i < Statics; i++)
        {
            bodies.Add(Spawn(world, ref random, bodies.Count, layer: 0));
        }

        for (int i = 0; i < Movers; i++)
        {
            bodies.Add(Spawn(world, ref random, bodies.Count, layer: 1));
        }

        for (int i = 0; i < Zones; i++)
        {
            bodies.Add(Spawn(world, ref random, bodies.Count, layer: 2));
        }

        // The rigid body shares the pose of the first mover: its fall and slide move that collider.
        Body rider = bodies[Statics];
        var rigid = new CRigidbody();
        rigid.BindRef(rider.Proxy.Transform2D);
        rider.Proxy.y = new LFloat(3);
        rigid.DoStart();
        rigid.AddImpulse(new LVector3(true, 4 * One, 2 * One, -3 * One));

        for (tick = 0; tick < Ticks; tick++)
        {
            h.Mark("tick", tick);

            if (tick == 100)
            {
                // Every tenth mover leaves the match.
                for (int i = Statics; i < Statics + Movers; i += 10)
                {
                    // Indexes 200, 210 and so on to 790 make 60 removals, and the first is the
                    // rider. Its transform stays bound to the rigid body, which goes on moving it
                    // outside the world.
                    world.RemoveCollider(bodies[i].Proxy);
                    // The body stays in the list, so later indexes don't shift and its pose is
                    // still hashed each tick.
                    bodies[i].InWorld = false;
                }
            }

            if (tick == 150)
            {
                for (int i = 0; i < Movers / 10; i++)
                {
                    // Count is read before Add, so the 60 newcomers get indexes 1000 to 1059,
                    // matching their list positions.
                    bodies.Add(Spawn(world, ref random, bodies.Count, layer: 1));
                }
            }

            if (tick % 50 == 25)
            {
                rigid.AddImpulse(new LVector3(true, Match.RawRange(ref random, -5 * One, 5 * One), 3 * One, Match.RawRange(ref random, -5 * One, 5 * One)));
            }

            rigid.DoUpdate(s_dt);
            foreach (Body body in bodies)
            {
                // The rider is skipped because the rigid body has already moved it. Zones move
                // only on ticks 0, 3, 6 and so on, but by a single step, so they cover a third of
                // the distance their velocity suggests.
                if (body.InWorld && body != rider && body.Proxy.LayerType != 0 && (body.Proxy.LayerType == 1 || tick % 3 == 0))
                {
                    Move(body);
                }
            }

            world.DoUpdate(s_dt);

            foreach (Body body in bodies)
            {
                h.Add(body.Proxy.Transform2D.pos);
                h.Add(body.Proxy.Transform2D.deg);
                h.Add(body.Proxy.Transform2D.y);
            }

            h.Add(rigid.Speed);
            h.Add(rigid.isOnFloor);
            h.Add(rigid.isSleep);

            if (tick % 10 == 0)
            {
                Queries(world, ref random, h);
            }
        }

        foreach (Body body in bodies)
        {
            // Hashes false both when the id finds nothing and when it finds another proxy, so an
            // id passed on to a later collider shows up here.
            h.Add(world.GetCollider(body.Proxy.Id) is { } found && ReferenceEquals(found, body.Proxy));
        }
    }

    private static long IndexOf(ColliderProxy proxy) => proxy.EntityObject is int index ? index : -1;

    /// <summary>
    /// The order of draws is part of the script. Kinds 2 and 3 draw twice more than the others, for
    /// box angle and spin, so the kind also shifts what later bodies receive.
    /// </summary>
    private static Body Spawn(CollisionSystem world, ref Math.Random random, int index, int layer)
    {
        var prefab = new ColliderPrefab();
        int kind = (int)random.Next(4u);
        LFloat half = new(true, Match.RawRange(ref random, One / 2, 2 * One));
        // The second size comes from integer division: a raw half of 1,000,000 gives 666,666 for
        // kind 1 and 500,000 for kinds 2 and 3.
        CBaseShape shape = kind switch
        {
            0 => new CCircle(half),
            1 => new CAABB(new LVector2(half, new LFloat(true, half._val * 2 / 3))),
            _ => new COBB(new LVector2(half, new LFloat(true, half._val / 2)), new LFloat(true, Match.RawRange(ref random, -180 * One, 180 * One))),
        };
        prefab.parts.Add(new ColliderPart { collider = shape, transform = new CTransform2D(LVector2.zero) });
        if (kind == 3)
        {
            // A two-part template: a box with a circle beside it.
            prefab.parts.Add(new ColliderPart { collider = new CCircle(new LFloat(true, One / 2)), transform = new CTransform2D(new LVector2(true, half._val + (One / 2), 0)) });
        }

        // IsTrigger is false only for movers of kind 2; every static and zone is a trigger.
        var proxy = new ColliderProxy
        {
            EntityObject = index,
            LayerType = layer,
            IsStatic = layer == 0,
            IsTrigger = layer != 1 || kind != 2,
        };
        var pos = new LVector2(true, Match.RawRange(ref random, -Arena, Arena), Match.RawRange(ref random, -Arena, Arena));
        proxy.Init(prefab, pos, LFloat.zero, new LFloat(true, Match.RawRange(ref random, 0, 360 * One)));
        world.AddCollider(proxy);
        // Limit for each velocity component. Statics draw a velocity too, but the main loop never
        // moves layer 0.
        long speed = layer == 1 ? 8 * One : 2 * One;
        return new Body
        {
            Proxy = proxy,
            Velocity = new LVector2(true, Match.RawRange(ref random, -speed, speed), Match.RawRange(ref random, -speed, speed)),
            Spin = new LFloat(true, kind >= 2 ? Match.RawRange(ref random, -90 * One, 90 * One) : 0),
        };
    }

    // Straight runs that bounce off the arena's edge, turning at the body's spin rate.
    private static void Move(Body body)
    {
        ColliderProxy p = body.Proxy;
        LVector2 next = p.pos + (body.Velocity * s_dt);
        // A step that would cross the edge is dropped on that axis and the velocity flipped: at x
        // 59.9 with speed 8, the step of 0.4 would reach 60.3, so x stays 59.9 and the next step
        // goes inward.
        if (LMath.Abs(next.x)._val > Arena)
        {
            body.Velocity = new LVector2(-body.Velocity.x, body.Velocity.y);
            next = new LVector2(p.pos.x, next.y);
        }

        // Works on the velocity and position left by the x check, so a body in a corner can turn
        // on both axes in one tick.
        if (LMath.Abs(next.y)._val > Arena)
        {
            body.Velocity = new LVector2(body.Velocity.x, -body.Velocity.y);
            next = new LVector2(next.x, p.pos.y);
        }

        p.pos = next;
        if (body.Spin != LFloat.zero)
        {
            p.deg = CTransform2D.AbsDeg(p.deg + (body.Spin * s_dt));
        }
    }

    private static void Queries(CollisionSystem world, ref Math.Random random, StageHasher h)
    {
        FuncCollision found = proxy =>
        {
            h.Add(IndexOf(proxy));
            h.Add(proxy.Id);
        };
        for (int layer = 0; layer < 3; layer++)
        {
            h.Mark("queries of layer", layer);

            var centre = new LVector2(true, Match.RawRange(ref random, -Arena, Arena), Match.RawRange(ref random, -Arena, Arena));
            world.QueryRegion(layer, centre, new LFloat(true, Match.RawRange(ref random, One, 12 * One)), found);
            // Both region queries report through the same callback, so -1 and -2 mark where each
            // one's hits end.
            h.Add(-1);
            LVector2 forward = new LVector2(true, Match.RawRange(ref random, -One, One), Match.RawRange(ref random, -One, One)).normalized;
            world.QueryRegion(layer, centre, new LVector2(true, Match.RawRange(ref random, One, 10 * One), Match.RawRange(ref random, One, 4 * One)), forward, found);
            h.Add(-2);
            for (int r = 0; r < 4; r++)
            {
                var origin = new LVector2(true, Match.RawRange(ref random, -Arena, Arena), Match.RawRange(ref random, -Arena, Arena));
                LVector2 direction = new LVector2(true, Match.RawRange(ref random, -One, One), Match.RawRange(ref random, -One, One)).normalized;
                bool hit = world.Raycast(layer, new Ray2D(origin, direction), out LFloat t, out int id);
                h.Add(hit);
                h.Add(t);
                h.Add(id);
                h.Add(hit && world.GetCollider(id) is { } proxy ? IndexOf(proxy) : -1);
                // Repeats the same ray with an extra argument of 15. Distance and id are hashed on
                // a miss as well, so the values left in the out parameters count too.
                hit = world.Raycast(layer, new Ray2D(origin, direction), out t, out id, new LFloat(15));
                h.Add(hit);
                h.Add(t);
                h.Add(id);
            }
        }
    }
}
