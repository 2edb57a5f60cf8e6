/*
 * Pins down exact results of service registration, tick snapshots, random draws and state hashing.
 * The timeline tests register an id service and a random service with one container, so a single
 * Backup or RollbackTo on it reaches both. Several random tests count draws: a generator in state
 * zero yields 0 and then 608755290, so whichever comes next tells whether a call consumed one. The
 * facade tests reseed static state and therefore sit in a collection that is not run in parallel.
 */
using Zezirevu.Math;
using Zezirevu.Util;

namespace Zezirevu.Tests;

public class ServiceContainerTests
{
    [Fact]
    public void FilesAServiceUnderEveryServiceInterface()
    {
        var container = new ServiceContainer();
        var ids = new IdService();
        var random = new RandomService();
        var machines = new TimeMachineContainer();
        container.RegisterService(ids, false);
        container.RegisterService(random, false);
        container.RegisterService(machines, false);

        Assert.Same(ids, container.GetService<IIdService>());
        Assert.Same(random, container.GetService<IRandomService>());
        Assert.Same(machines, container.GetService<ITimeMachineContainer>());
        // One instance is filed under two interfaces, which is why three registrations give 4
        // entries below: one each for ids and random, two for machines.
        Assert.Same(machines, container.GetService<ITimeMachineService>());
        Assert.Null(container.GetService<IService>());
        Assert.Null(container.GetService<IECSFactoryService>());
        var all = container.GetAllServices();
        Assert.Equal(4, all.Length);
        Assert.Equal(2, all.Count(s => ReferenceEquals(s, machines)));
        Assert.Same(ids, all[0]);
        Assert.Same(random, all[1]);
    }

    /// <summary>
    /// Both objects compete for the IIdService key, so the flag alone decides which stays: false
    /// keeps the first, true puts the second in its place. DoInit runs once on each, including the
    /// one that is not kept.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondServiceReplacesTheFirstOnlyWhenAskedAndIsInitialisedEitherWay(bool overwrite)
    {
        var container = new ServiceContainer();
        var first = new InitIds();
        var second = new InitIds();
        container.RegisterService(first, false);
        container.RegisterService(second, overwrite);

        Assert.Same(overwrite ? second : first, container.GetService<IIdService>());
        Assert.Equal(1, first.Inits);
        Assert.Equal(1, second.Inits);
        Assert.Single(container.GetAllServices());
    }

    private sealed class InitIds : IdService, IDoInit
    {
        public int Inits;

        public void DoInit(object? objParent)
        {
            Assert.Null(objParent);
            Inits++;
        }
    }
}

public class TimeMachineTests
{
    [Fact]
    public void RollbackRestoresIdsAndRandomStateOfTheTick()
    {
        var (machines, ids, random) = Timeline();
        // Moves both services off their starting state, so a rollback that merely reset them would
        // not reproduce the values below.
        ids.GenId();
        random.Next();
        machines.Backup(10);
        var firstIds = new[] { ids.GenId(), ids.GenId(), ids.GenId() };
        var firstDraws = new[] { random.Next(), random.Next(), random.Next() };
        machines.Backup(11);

        machines.RollbackTo(10);
        Assert.Equal(10, machines.CurTick);
        // The tick moves on the container only; the registered service's own CurTick stays at 0.
        Assert.Equal(0, ids.CurTick);
        Assert.Equal(firstIds, new[] { ids.GenId(), ids.GenId(), ids.GenId() });
        Assert.Equal(firstDraws, new[] { random.Next(), random.Next(), random.Next() });
    }

    [Fact]
    public void RollingBackToAnUnknownTickRaises()
    {
        var (machines, ids, _) = Timeline();
        machines.Backup(1);
        // No nearby snapshot is substituted: with just tick 1 saved, tick 2 raises through the
        // container and on the service itself.
        Assert.Throws<KeyNotFoundException>(() => machines.RollbackTo(2));
        Assert.Throws<KeyNotFoundException>(() => ids.RollbackTo(2));
    }

    [Fact]
    public void CleanDropsSnapshotsOlderThanTheVerifiedTick()
    {
        var (machines, ids, random) = Timeline();
        for (var tick = 0; tick < 10; tick++)
        {
            // One id is taken before each backup, so the snapshot of tick 7 was saved after ids 0
            // to 7 and the next id from it is 8.
            ids.GenId();
            machines.Backup(tick);
        }

        // Clean keeps the verified tick itself: of ticks 0 to 9 it leaves 7, 8 and 9, so 6 can no
        // longer be restored.
        machines.Clean(7);
        Assert.Equal(3, ids.SnapshotCount);
        Assert.Equal(3, random.SnapshotCount);
        Assert.Throws<KeyNotFoundException>(() => ids.RollbackTo(6));
        machines.RollbackTo(7);
        Assert.Equal(8, ids.GenId());
    }

    [Fact]
    public void RegistersEachMachineOnceAndNeverItself()
    {
        var machines = new TimeMachineContainer();
        var ids = new IdService();
        machines.RegisterTimeMachine(ids);
        var cached = machines.GetAllTimeMachines();
        machines.RegisterTimeMachine(ids);
        // A container holding itself could call its own Backup and RollbackTo without end, so this
        // is ignored, as is null.
        machines.RegisterTimeMachine(machines);
        machines.RegisterTimeMachine(null!);
        Assert.Equal([ids], machines.GetAllTimeMachines());
        Assert.NotSame(cached, machines.GetAllTimeMachines());
        machines.Backup(3);
        ids.GenId();
        machines.RollbackTo(3);
        Assert.Equal(0, ids.GenId());
    }

    private static (TimeMachineContainer Machines, IdService Ids, RandomService Random) Timeline()
    {
        var machines = new TimeMachineContainer();
        var ids = new IdService();
        var random = new RandomService();
        machines.RegisterTimeMachine(ids);
        machines.RegisterTimeMachine(random);
        return (machines, ids, random);
    }
}

public class RandomTests
{
    [Fact]
    public void FreshServiceStartsFromStateZero()
    {
        var random = new RandomService();
        Assert.Equal(0u, random.Next());
        Assert.Equal(608755290u, random.Next());
        Assert.Equal(16838u, new Util.Random(1).Next());
    }

    [Fact]
    public void RangesDrawOnlyWhenTheSpanNeedsIt()
    {
        var random = new RandomService();
        random.Backup(0);
        // A span of one has a single possible answer, so no draw is spent and Next still gives the
        // first value, 0.
        Assert.Equal(5, random.Range(5, 6));
        Assert.Equal(0u, random.Next());

        random.RollbackTo(0);
        var r = random.Range(5, 7);
        Assert.InRange(r, 5, 6);
        Assert.Equal(608755290u, random.Next());

        random.RollbackTo(0);
        // The unsigned overload differs: even an empty span spends a draw, so the second value
        // follows.
        random.Range(3u, 3u);
        Assert.Equal(608755290u, random.Next());

        random.RollbackTo(0);
        // Bounds in the wrong order are refused before drawing, which the untouched first value
        // confirms.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(2u, 1u));
        Assert.Equal("minValue", error.ParamName);
        Assert.Equal(0u, random.Next());
    }

    [Fact]
    public void RemainderByZeroIsTheDividend()
    {
        var a = new Util.Random(1);
        // With a zero bound the raw draw comes back instead of a division error: the first draw of
        // seed 1 here, the second in the signed call.
        Assert.Equal(16838u, a.Next(0u));
        Assert.Equal(1907990780, a.Next(0));
        var value = new RandomService();
        value.Next();
        // Reading value makes the second draw and keeps its remainder, 755290, as the raw
        // fixed-point number.
        Assert.Equal(608755290 % 1000000, value.value._val);
    }
}

[Collection(ProcessWideState.Name)]
public class RandomFacadeTests
{
    [Fact]
    public void FacadeFollowsItsSeed()
    {
        LRandom.SetSeed(3274);
        var expected = new Util.Random(3274);
        Assert.Equal(expected.Next(), LRandom.Next());
        Assert.Equal(expected.Range(10, 20), LRandom.Range(10, 20));
        LRandom.SetSeed(1);
        Assert.Equal(16838u, LRandom.Next());
        LRandom.SetSeed(3274);
    }
}

public class StateHashTests
{
    [Fact]
    public void PrimitivesContributeTheirBits()
    {
        Assert.Equal(255, ((byte)255).GetHash(0));
        Assert.Equal(-1, ((sbyte)-1).GetHash(0));
        Assert.Equal(-2, ((short)-2).GetHash(0));
        Assert.Equal(65535, ((ushort)65535).GetHash(0));
        Assert.Equal(-1, uint.MaxValue.GetHash(0));
        // Only the low 32 bits count: this gives 1, where folding both halves together with XOR
        // would give 0.
        Assert.Equal(1, 0x1_0000_0001L.GetHash(0));
        Assert.Equal(-1, ulong.MaxValue.GetHash(0));
        Assert.Equal(1, true.GetHash(5));
        Assert.Equal(0, false.GetHash(5));
        Assert.Equal(0, ((string?)null).GetHash(0));
    }

    [Fact]
    public void StringHashIsFixedAcrossProcesses()
    {
        // FNV-1a over the UTF-16 code units: a constant, unlike string.GetHashCode.
        Assert.Equal(unchecked((int)2166136261u), "".GetHash(0));
        Assert.Equal(StringHashFixture, "Zezirevu".GetHash(0));
        Assert.NotEqual("ab".GetHash(0), "ba".GetHash(0));
    }

    [Fact]
    public void FixedPointValuesHashThroughThePrimeTable()
    {
        var v = new LVector3(new LFloat(true, 1000000), new LFloat(true, 2000000), new LFloat(true, 3000000));
        // The components are weighted 1, 31 and 37, so swapping two of them generally changes the
        // hash; the sum may wrap, hence unchecked.
        var expected = unchecked(PrimerLUT.GetPrimer(1000000L) + (31 * PrimerLUT.GetPrimer(2000000L)) + (37 * PrimerLUT.GetPrimer(3000000L)));
        Assert.Equal(expected, v.GetHash(0));
        Assert.Equal(PrimerLUT.GetPrimer(-1L), new LFloat(true, -1).GetHash(0));
    }

    private const int StringHashFixture = 380672829;
}
