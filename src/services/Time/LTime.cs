namespace Zezirevu;

/// <summary>
/// Frame clock of presentation, networking and tooling (not simulation state: simulation code
/// must not read it). Seconds are single precision. Time differences come from the monotonic
/// timestamp of <see cref="TimeProvider"/>, so a change of the wall clock never yields a negative
/// or hour-long delta; the wall clock is only kept for display (<see cref="_initTime"/>).
/// Main thread only.
/// </summary>
public static class LTime
{
    private static TimeProvider _timeProvider = TimeProvider.System;
    private static long _initStamp;
    private static long _lastStamp;

    /// <summary>Local wall-clock date and time at <see cref="DoStart"/>.</summary>
    public static DateTime _initTime;

    /// <summary>Local wall-clock date and time of the last <see cref="DoUpdate"/>.</summary>
    public static DateTime lastFrameTime;

    /// <summary>
    /// Where the clock reads its time; tests install a manual one. Setting it takes effect at the
    /// next <see cref="DoStart"/>.
    /// </summary>
    public static TimeProvider TimeProvider
    {
        get => _timeProvider;
        set => _timeProvider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Number of <see cref="DoUpdate"/> calls.</summary>
    public static int frameCount { get; set; }

    /// <summary>Seconds between the last two updates (the first update measures from <see cref="DoStart"/>).</summary>
    public static float deltaTime { get; set; }

    /// <summary>Seconds from <see cref="DoStart"/> to the last update.</summary>
    public static float timeSinceLevelLoad { get; set; }

    /// <summary>Seconds from <see cref="DoStart"/> to now.</summary>
    public static float realtimeSinceStartup => (float)ElapsedSinceStart().TotalSeconds;

    /// <summary>Whole milliseconds from <see cref="DoStart"/> to now, truncated toward zero.</summary>
    public static long realtimeSinceStartupMS => (long)ElapsedSinceStart().TotalMilliseconds;

    /// <summary>Starts (or restarts) the clock; frame values are kept until the next update.</summary>
    public static void DoStart()
    {
        _initStamp = _timeProvider.GetTimestamp();
        _lastStamp = _initStamp;
        _initTime = _timeProvider.GetLocalNow().DateTime;
        lastFrameTime = _initTime;
    }

    /// <summary>Reads the clock once and advances the frame values.</summary>
    public static void DoUpdate()
    {
        var now = _timeProvider.GetTimestamp();
        deltaTime = (float)_timeProvider.GetElapsedTime(_lastStamp, now).TotalSeconds;
        timeSinceLevelLoad = (float)_timeProvider.GetElapsedTime(_initStamp, now).TotalSeconds;
        frameCount += 1;
        _lastStamp = now;
        lastFrameTime = _timeProvider.GetLocalNow().DateTime;
    }

    private static TimeSpan ElapsedSinceStart() => _timeProvider.GetElapsedTime(_initStamp);
}
