using Zezirevu.Logging;

namespace Zezirevu.Tests;

/// <summary>A clock that moves only when told; its wall clock can be set apart from its monotonic time.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long _ticks;

    public DateTimeOffset Wall { get; set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public override DateTimeOffset GetUtcNow() => Wall;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(double seconds)
    {
        var ticks = (long)global::System.Math.Round(seconds * TimeSpan.TicksPerSecond);
        _ticks += ticks;
        Wall += TimeSpan.FromTicks(ticks);
    }

    /// <summary>Installs a fresh manual clock, starts the services and returns the clock.</summary>
    public static ManualClock Start()
    {
        var clock = new ManualClock();
        LTime.TimeProvider = clock;
        Util.Utils.StartServices();
        return clock;
    }

    /// <summary>Moves the clock on and runs one frame of the services.</summary>
    public void Frame(double seconds)
    {
        Advance(seconds);
        Util.Utils.UpdateServices();
    }
}

/// <summary>Collects the log messages raised while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public List<LogEventArgs> Messages { get; } = new();

    public LogCapture() => Logger.OnMessage += OnMessage;

    public IEnumerable<string> Errors =>
        Messages.Where(m => (m.LogSeverity & (LogSeverity.Error | LogSeverity.Exception)) != 0).Select(m => m.Message);

    public void Dispose() => Logger.OnMessage -= OnMessage;

    private void OnMessage(object? sender, LogEventArgs e)
    {
        lock (Messages)
        {
            Messages.Add(e);
        }
    }
}

internal static class Fixtures
{
    /// <summary>Runs <paramref name="action"/> on a fresh thread and waits for it (a few seconds at most).</summary>
    public static void OnOtherThread(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(5)), "The other thread did not finish in time.");
        if (failure != null)
        {
            throw new InvalidOperationException("The other thread failed.", failure);
        }
    }
}
