using System.Text.Json;

namespace Zezirevu.Shell.Analytics;

/// <summary>One analytics event as the SDK received it.</summary>
/// <param name="EventId">The event's id.</param>
/// <param name="Label">The label of the id-and-label form, else null.</param>
/// <param name="Parameters">A copy of the parameter map, else null.</param>
public sealed record AnalyticsEvent(string EventId, string? Label, IReadOnlyDictionary<string, string>? Parameters);

/// <summary>
/// The analytics SDK behind the facade: it keeps the last <see cref="MaxEvents"/> events it received
/// in memory, dropping the oldest beyond that, and, when <see cref="RecordFile"/> is set, appends
/// every event as one JSON line to that file; it sends nothing anywhere. Main thread only.
/// </summary>
public sealed class AnalyticsRecorder
{
    // Grows up to MaxEvents; once full it is a ring whose oldest entry sits at _oldest.
    private readonly List<AnalyticsEvent> _events = [];
    private int _oldest;

    /// <summary>A recorder that keeps at most <paramref name="maxEvents"/> (at least 1) events in memory.</summary>
    public AnalyticsRecorder(int maxEvents)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEvents, 1);
        MaxEvents = maxEvents;
    }

    /// <summary>Most events kept in memory.</summary>
    public int MaxEvents { get; }

    /// <summary>Events dropped from memory because <see cref="MaxEvents"/> newer ones came after them.</summary>
    public long DroppedEvents { get; private set; }

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public bool Started { get; private set; }

    /// <summary>The channel given to <see cref="Start"/>.</summary>
    public string? Channel { get; private set; }

    /// <summary>Whether the SDK's own logging is on.</summary>
    public bool LoggingEnabled { get; private set; }

    /// <summary>A JSON-lines file every event is appended to; null keeps them in memory only.</summary>
    public string? RecordFile { get; set; }

    /// <summary>A copy of the events kept in memory, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => [.. _events[_oldest..], .. _events[.._oldest]];

    /// <summary>Starts the SDK. The app key is checked for presence but never kept in a log or a record.</summary>
    public void Start(string appKey, string channel, bool enableLogging)
    {
        ArgumentException.ThrowIfNullOrEmpty(appKey);
        Started = true;
        Channel = channel;
        LoggingEnabled = enableLogging;
    }

    /// <summary>Records one event; the parameter map is copied, so the caller may reuse its own.</summary>
    public void Event(string eventId, string? label = null, IDictionary<string, string>? parameters = null)
    {
        var e = new AnalyticsEvent(eventId, label, parameters is null ? null : new Dictionary<string, string>(parameters));
        if (_events.Count < MaxEvents)
        {
            _events.Add(e);
        }
        else
        {
            _events[_oldest] = e;
            _oldest = (_oldest + 1) % MaxEvents;
            DroppedEvents++;
        }

        if (RecordFile is not null)
        {
            File.AppendAllText(RecordFile, JsonSerializer.Serialize(new { id = e.EventId, label = e.Label, parameters = e.Parameters }) + "\n");
        }
    }
}

/// <summary>
/// The process-wide analytics SDK the facade calls: a thin front over <see cref="Current"/>, a
/// recorder made on first use with the settings' <see cref="ShellSettings.AnalyticsMaxEvents"/>.
/// Main thread only.
/// </summary>
public static class AnalyticsSdk
{
    private static AnalyticsRecorder? s_current;

    /// <summary>The recorder in use; tests and a new installation may put a fresh one in its place.</summary>
    public static AnalyticsRecorder Current
    {
        get => s_current ??= new AnalyticsRecorder(ShellSettings.Current.AnalyticsMaxEvents);
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public static bool Started => Current.Started;

    /// <summary>The channel given to <see cref="Start"/>.</summary>
    public static string? Channel => Current.Channel;

    /// <summary>Whether the SDK's own logging is on.</summary>
    public static bool LoggingEnabled => Current.LoggingEnabled;

    /// <summary>A JSON-lines file the events are appended to; null keeps them in memory only.</summary>
    public static string? RecordFile
    {
        get => Current.RecordFile;
        set => Current.RecordFile = value;
    }

    /// <summary>A copy of the events kept in memory, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events => Current.Events;

    /// <summary>Starts the SDK; see <see cref="AnalyticsRecorder.Start"/>.</summary>
    public static void Start(string appKey, string channel, bool enableLogging) => Current.Start(appKey, channel, enableLogging);

    /// <summary>Records one event; see <see cref="AnalyticsRecorder.Event"/>.</summary>
    public static void Event(string eventId, string? label = null, IDictionary<string, string>? parameters = null) =>
        Current.Event(eventId, label, parameters);

    /// <summary>Forgets the events and the started state (a new installation): a fresh recorder from the settings in force.</summary>
    public static void Reset() => s_current = null;
}
