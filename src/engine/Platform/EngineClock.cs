namespace Zezirevu.Engine;

/// <summary>
/// The engine clock: seconds of frame time summed since the runtime began, and the delays that
/// wait on it. A headless run drives it with a fixed frame time, so a delay of 0.5 s is over after
/// the frames that add up to 0.5 s, whatever the wall clock did. Main thread only.
/// </summary>
public sealed class EngineClock
{
    private readonly List<(double Due, long Order, EngineOperation Operation)> _delays = [];
    private long _order;

    /// <summary>Seconds of frame time since the runtime began.</summary>
    public double Time { get; private set; }

    /// <summary>The current frame's time in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames begun so far (the first frame is frame 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>An operation that is done on the first frame at which <paramref name="seconds"/> of frame time have passed.</summary>
    public EngineOperation Delay(double seconds)
    {
        var op = new DelayOperation();
        _delays.Add((Time + System.Math.Max(0, seconds), _order++, op));
        return op;
    }

    internal void BeginFrame(float deltaTime)
    {
        FrameCount++;
        DeltaTime = deltaTime;
        Time += deltaTime;
    }

    internal void CompleteDueDelays()
    {
        if (_delays.Count == 0)
        {
            return;
        }

        // Due delays complete in the order they fall due, ties in the order they were asked for.
        var due = _delays.Where(d => d.Due <= Time + 1e-9).OrderBy(d => d.Due).ThenBy(d => d.Order).ToList();
        if (due.Count == 0)
        {
            return;
        }

        _delays.RemoveAll(d => d.Due <= Time + 1e-9);
        foreach (var d in due)
        {
            ((DelayOperation)d.Operation).Finish();
        }
    }

    private sealed class DelayOperation : EngineOperation
    {
        internal void Finish() => Complete();
    }
}
