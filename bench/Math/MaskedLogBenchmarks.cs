/*
 * Lowers the process-wide log severity to Error for the run, then times calls below it with zero,
 * one and three arguments and one through Logger; cleanup must restore the saved level because it
 * is static state.
 */
using BenchmarkDotNet.Attributes;
using Zezirevu.Logging;

namespace Zezirevu.Bench.Math;

/// <summary>A log call whose severity is masked out must cost one test and allocate nothing (0 B).</summary>
[MemoryDiagnoser]
public class MaskedLogBenchmarks
{
    private int _tick = 42;
    private LogSeverity _saved;

    [GlobalSetup]
    public void Setup()
    {
        _saved = Logger.LogSeverityLevel;
        Logger.LogSeverityLevel = LogSeverity.Error;
    }

    [GlobalCleanup]
    public void Cleanup() => Logger.LogSeverityLevel = _saved;

    [Benchmark(Baseline = true)]
    public void NoArguments() => Debug.Log("tick");

    [Benchmark]
    public void OneValueArgument() => Debug.Log("tick {0}", _tick);

    /// <summary>
    /// The arguments, including the addition, are evaluated before the call can test the severity.
    /// </summary>
    [Benchmark]
    public void ThreeValueArguments() => Debug.LogFormat("tick {0} {1} {2}", _tick, _tick + 1, 0.5);

    [Benchmark]
    public void TraceThroughTheDispatcher() => Logger.Trace(this, "tick");
}
