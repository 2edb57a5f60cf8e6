using System.Buffers;
using System.Collections;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;

namespace Zezirevu.Bench.Services;

/// <summary>One frame of a runner full of waiting routines must allocate nothing (0 B).</summary>
[MemoryDiagnoser]
public class WaitingRoutineBenchmarks
{
    private CoroutineRunner _runner = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Util.Utils.StartServices();
        _runner = new CoroutineRunner();
        var wait = new WaitForSeconds(1e9f);
        for (var i = 0; i < Routines; i++)
        {
            _runner.StartCoroutine(Waiting(wait));
        }
    }

    [Benchmark]
    public void Update() => _runner.Update();

    private static IEnumerator Waiting(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
        }
    }
}

/// <summary>A backup and a rollback of the timeline per tick must allocate nothing once the tick map is warm (0 B).</summary>
[MemoryDiagnoser]
public class RollbackBenchmarks
{
    private readonly TimeMachineContainer _machines = new();
    private readonly IdService _ids = new();
    private readonly RandomService _random = new();
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _machines.RegisterTimeMachine(_ids);
        _machines.RegisterTimeMachine(_random);
        _machines.Backup(0);
    }

    [Benchmark]
    public int BackupThenRollback()
    {
        // The same small window of ticks, as a match keeps it after cleaning verified ticks.
        var tick = _tick = (_tick + 1) & 63;
        _ids.GenId();
        _random.Next();
        _machines.Backup(tick);
        _machines.RollbackTo(tick);
        return _ids.Id;
    }
}

/// <summary>Recycling a 64-byte block through a pool beside a fresh unmanaged block and a managed rented array.</summary>
[MemoryDiagnoser]
public unsafe class BlockPoolBenchmarks
{
    private const int Size = 64;
    private readonly NativePool _pool = new(Size, isAutoPtr: false);

    [GlobalSetup]
    public void Setup() => _pool.Return(_pool.ForceGet());

    [GlobalCleanup]
    public void Cleanup() => _pool.Clear();

    [Benchmark(Baseline = true)]
    public void PoolGetReturn() => _pool.Return(_pool.Get());

    [Benchmark]
    public void AllocZeroedFree() => NativeMemory.Free(NativeMemory.AllocZeroed(Size));

    [Benchmark]
    public void ArrayPoolRentReturn() => ArrayPool<byte>.Shared.Return(ArrayPool<byte>.Shared.Rent(Size), clearArray: true);
}
