using Zezirevu.Math;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// A rollback and replay through fresh services: units driven by the random service, spawned with
/// ids from the id service, all backed up every tick in one time-machine container. At tick 90 the
/// match rolls back to tick 60 (as when a late input arrives) and replays to the end with the same
/// inputs; the replayed states must equal the first run's, tick by tick.
/// </summary>
internal static class RollbackStage
{
    private const long One = LFloat.Precision;
    private const int Ticks = 120;
    private const int RollbackAt = 90;
    private const int RollbackTo = 60;

    /// <summary>The units' state, snapshotted whole per tick.</summary>
    private sealed class Units : ITimeMachine
    {
        // Snapshots are found by tick only, never walked, so the dictionary's order is irrelevant.
        private readonly Dictionary<int, (int Id, LVector2 Pos, LFloat Hp)[]> _byTick = new();

        public List<(int Id, LVector2 Pos, LFloat Hp)> All { get; private set; } = new();

        public int CurTick { get; private set; }

        public void Backup(int tick)
        {
            CurTick = tick;
            _byTick[tick] = [.. All];
        }

        public void RollbackTo(int tick)
        {
            CurTick = tick;
            All = [.. _byTick[tick]];
        }

        public void Clean(int maxVerifiedTick)
        {
            foreach (int tick in _byTick.Keys.Where(t => t < maxVerifiedTick).ToArray())
            {
                _byTick.Remove(tick);
            }
        }
    }

    public static void Run(uint seed, StageHasher h)
    {
        // The inputs of every tick are fixed up front, as the server's frames would be.
        var script = new Math.Random(seed);
        var inputs = new (int Spawns, LVector2 Push)[Ticks];
        for (int t = 0; t < Ticks; t++)
        {
            inputs[t] = ((int)script.Next(3u), new LVector2(true, Match.RawRange(ref script, -One, One), Match.RawRange(ref script, -One, One)));
        }

        var random = new RandomService();
        var ids = new IdService();
        var units = new Units();
        var timeline = new TimeMachineContainer();
        timeline.RegisterTimeMachine(random);
        timeline.RegisterTimeMachine(ids);
        timeline.RegisterTimeMachine(units);

        var first = new ulong[Ticks];
        for (int tick = 0; tick < RollbackAt; tick++)
        {
            timeline.Backup(tick);
            Step(tick, inputs[tick], random, ids, units);
            first[tick] = Digest(units, ids);
            h.Add((long)first[tick]);
        }

        timeline.RollbackTo(RollbackTo);
        h.Mark("rolled back to", RollbackTo);
        h.Add(timeline.CurTick);
        h.Add(ids.Id);
        h.Add(units.All.Count);
        for (int tick = RollbackTo; tick < Ticks; tick++)
        {
            timeline.Backup(tick);
            Step(tick, inputs[tick], random, ids, units);
            ulong digest = Digest(units, ids);
            if (tick < RollbackAt)
            {
                h.Add(digest == first[tick]);
            }

            h.Add((long)digest);
        }

        timeline.Clean(Ticks - 10);
        h.Add(random.SnapshotCount);
        h.Add(ids.SnapshotCount);
        AddUnits(h, units);
    }

    private static void Step(int tick, (int Spawns, LVector2 Push) input, RandomService random, IIdService ids, Units units)
    {
        for (int s = 0; s < input.Spawns; s++)
        {
            var pos = new LVector2(true, random.Range(new LFloat(-20), new LFloat(20))._val, random.Range(new LFloat(-20), new LFloat(20))._val);
            units.All.Add((ids.GenId(), pos, new LFloat(random.Range(50, 100))));
        }

        var next = new List<(int Id, LVector2 Pos, LFloat Hp)>(units.All.Count);
        foreach ((int id, LVector2 pos, LFloat hp) in units.All)
        {
            LFloat damage = random.value * new LFloat(7);
            LFloat left = hp - damage;
            if (left > LFloat.zero || tick % 7 == 0)
            {
                next.Add((id, pos + input.Push + new LVector2(random.value - LFloat.half, random.value - LFloat.half), left));
            }
        }

        units.All.Clear();
        units.All.AddRange(next);
    }

    // One number per tick for the comparison: the id counter and every unit. The generator's state
    // is not readable, but every later tick's units depend on it.
    private static ulong Digest(Units units, IdService ids)
    {
        using var hasher = new StageHasher(null);
        hasher.Add(ids.Id);
        hasher.Add(units.All.Count);
        AddUnits(hasher, units);
        return hasher.Finish();
    }

    private static void AddUnits(StageHasher h, Units units)
    {
        foreach ((int id, LVector2 pos, LFloat hp) in units.All)
        {
            h.Add(id);
            h.Add(pos);
            h.Add(hp);
        }
    }
}
