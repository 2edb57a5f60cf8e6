/*
 * Plays seeded random scenes through a collision world and reduces everything observable to one
 * short hash. Play spawns colliders, then each tick moves some, sometimes swaps one, updates the
 * world and feeds poses, push-back record and query results to the hash; trigger events are added
 * from the callback as they are raised. One random generator drives it all, so adding, dropping or
 * reordering a single draw changes every later value and the pinned hashes.
 */
using System.Security.Cryptography;
using Zezirevu.Collision2D;
using Zezirevu.Math;
using static Zezirevu.Tests.Collision.Fx;
using Rng = System.Random;

namespace Zezirevu.Tests.Collision;

/// <summary>
/// Random scenes (fixed seeds) played through a world from its first collider on: every event with
/// both ids in order, every pose after each tick, the push-back record, region queries and rays are
/// hashed. The pinned hashes are what a peer on a fresh process computes; a change to the world's
/// speed or shape must leave them as they are.
/// </summary>
public sealed class ReplayHashTests
{
    private const int Layers = 4; // 0 static walls (push-back), 1 and 2 move, 3 static

    /// <summary>
    /// Interest is directed: 1 and 2 ask about each other, while 1 asks about 0 but not the
    /// reverse.
    /// </summary>
    private static readonly (int From, int To)[] Interests = [(1, 2), (2, 1), (1, 3), (2, 3), (3, 1), (1, 0)];

    internal static (string Hash, int Events) Play(int seed, int count, double range, int ticks)
    {
        var rng = new Rng(seed);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Each value takes eight bytes, so neighbouring values cannot run together. The bytes
        // follow the machine's own order.
        void Put(long v) => hash.AppendData(BitConverter.GetBytes(v));

        var masks = new bool[Layers * Layers];
        foreach (var (from, to) in Interests)
        {
            // Row is the asking layer and column the other: (1, 2) sets index 1 * 4 + 2 = 6.
            masks[from * Layers + to] = true;
        }
        // Made before the first proxy, whose ids also go into the hash and so must come out the
        // same on every run.
        var world = new CollisionSystem();
        int events = 0;
        world.funcGlobalOnTriggerEvent = (a, b, t) =>
        {
            events++;
            Put(a.Id);
            Put(b.Id);
            Put((int)t);
        };
        world.DoStart(masks, new int[Layers]);

        var live = new List<ColliderProxy>();
        void Spawn()
        {
            // Out of ten draws, one gives layer 0, three give layer 1, four give layer 2 and two
            // give layer 3.
            int layer = rng.Next(10) switch
            {
                0 => 0,
                < 4 => 1,
                < 8 => 2,
                _ => 3,
            };
            var prefab = new ColliderPrefab();
            int parts = rng.Next(4) == 0 ? 2 : 1;
            for (int i = 0; i < parts; i++)
            {
                CBaseShape shape = rng.Next(3) switch
                {
                    0 => new CCircle(F(0.2 + System.Math.Round(rng.NextDouble() * 3, 3))),
                    1 => new CAABB(V(0.2 + System.Math.Round(rng.NextDouble() * 3, 3), 0.2 + System.Math.Round(rng.NextDouble() * 3, 3))),
                    _ => new COBB(V(0.2 + System.Math.Round(rng.NextDouble() * 3, 3), 0.2 + System.Math.Round(rng.NextDouble() * 3, 3)), F(rng.Next(360))),
                };
                // The first part sits on the proxy's position; a second one is shifted by whole
                // units up to 4 each way, so compound shapes are off centre.
                LVector2 offset = i == 0 ? LVector2.zero : V(rng.Next(-4, 5), rng.Next(-4, 5));
                prefab.parts.Add(new ColliderPart { collider = shape, transform = new CTransform2D(offset) });
            }
            var p = new ColliderProxy { LayerType = layer, IsStatic = layer is 0 or 3 };
            // The arguments draw position, height and heading in this order, which is part of the
            // replay.
            p.Init(prefab, Pos(rng, range), F(rng.Next(3)), F(rng.Next(360)));
            world.AddCollider(p);
            live.Add(p);
        }
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }

        for (int tick = 0; tick < ticks; tick++)
        {
            foreach (ColliderProxy p in live)
            {
                // A static proxy makes no draw here because the test stops at IsStatic; each of
                // the others stands still one time in three.
                if (p.IsStatic || rng.Next(3) == 0)
                {
                    continue;
                }
                switch (rng.Next(8))
                {
                    case 0:
                        p.deg += F(rng.Next(-30, 31));
                        break;
                    case 1:
                        p.Transform2D.pos += Pos(rng, 2); // moved directly: found by the move detection
                        break;
                    case 2:
                        break; // stands still
                    default:
                        // One move in 25 jumps anywhere in the range: adding the new place minus
                        // the current position lands on the new place. The rest shift by at most 2
                        // on each axis.
                        p.pos += rng.Next(25) == 0 ? Pos(rng, range) - p.pos : Pos(rng, 2);
                        break;
                }
            }
            // Ticks 2, 7, 12 and so on swap one collider for a new one before the update, so the
            // number alive stays the same.
            if (tick % 5 == 2)
            {
                ColliderProxy gone = live[rng.Next(live.Count)];
                world.RemoveCollider(gone);
                live.Remove(gone);
                Spawn();
            }
            world.DoUpdate(F(0.1));
            // Read after the update, so any push-back is included, and in list order, which must
            // not change.
            foreach (ColliderProxy p in live)
            {
                Put(p.Id);
                Put(p.Transform2D.pos._x);
                Put(p.Transform2D.pos._y);
                Put(p.Transform2D.y._val);
                Put(p.Transform2D.deg._val);
            }
            // Static fields naming the last pushed pair; -1 stands for no proxy.
            Put(CollisionSystem.__DebugColProxy1?.Id ?? -1);
            Put(CollisionSystem.__DebugColProxy2?.Id ?? -1);
            Put(CollisionSystem.__DegbuLastCollisionId);

            int layerQ = rng.Next(Layers);
            LVector2 at = Pos(rng, range);
            // The direction (0.6, 0.8) has length exactly 1, as 0.36 + 0.64 = 1, so the box is
            // turned without being scaled.
            world.QueryRegion(layerQ, at, V(1 + rng.Next(8), 1 + rng.Next(8)), new LVector2(F(0.6), F(0.8)), c => Put(c.Id));
            world.QueryRegion(layerQ, at, F(1 + rng.Next(10)), c => Put(c.Id));
            // The direction is not normalised and may be (0, 0). The outputs are hashed on a miss
            // too, which pins their values for that case.
            bool hit = world.Raycast(layerQ, new Ray2D(at, V(rng.Next(-5, 6), rng.Next(-5, 6))), out LFloat t, out int id, F(50));
            Put(hit ? 1 : 0);
            Put(t._val);
            Put(id);
        }
        // Sixteen hex digits are the first 8 bytes of the digest, the length of the pinned
        // strings.
        return (Convert.ToHexString(hash.GetHashAndReset())[..16], events);
    }

    /// <summary>
    /// Gives each axis a value from -range to range, x drawn before y, rounded to thousandths so
    /// that it converts to fixed point exactly.
    /// </summary>
    private static LVector2 Pos(Rng rng, double range) =>
        V(System.Math.Round((rng.NextDouble() * 2 - 1) * range, 3), System.Math.Round((rng.NextDouble() * 2 - 1) * range, 3));

    [Theory]
    [InlineData(11, 300, 60, 80, "703A97F48A24E2D9")]
    [InlineData(12, 800, 150, 60, "A05041DDEAD652DB")]
    [InlineData(13, 120, 25, 120, "A81BD169D29FD345")]
    public void RandomScenesReplayToThePinnedHash(int seed, int count, double range, int ticks, string expected)
    {
        (string hash, int events) = Play(seed, count, range, ticks);
        // Guards against a scene where little collides, whose hash would match while hardly
        // testing the events.
        Assert.True(events > 200, $"only {events} events: the scene is too sparse to pin anything");
        Assert.Equal(expected, hash);
    }
}
