using System.Text.Json;

namespace Zezirevu.Shell.Analytics;

/// <summary>One analytics event as the SDK received it.</summary>
/// <param name="EventId">The event's id.</param>
/// <param name="Label">The label of the id-and-label form, else null.</param>
/// <param name="Parameters">A copy of the parameter map, else null.</param>
public sealed record AnalyticsEvent(string EventId, string? Label, IReadOnlyDictionary<string, string>? Parameters);

/// <summary>
/// The analytics SDK behind the facade. It keeps the events it receives in memory and, when
/// <see cref="RecordFile"/> is set, appends each as one JSON line to that file; it sends nothing
/// anywhere. Main thread only.
/// </summary>
public static class AnalyticsSdk
{
    private static readonly List<AnalyticsEvent> s_events = [];

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public static bool Started { get; private set; }

    /// <summary>The channel given to <see cref="Start"/>.</summary>
    public static string? Channel { get; private set; }

    /// <summary>Whether the SDK's own logging is on.</summary>
    public static bool LoggingEnabled { get; private set; }

    /// <summary>A JSON-lines file the events are appended to; null keeps them in memory only.</summary>
    public static string? RecordFile { get; set; }

    /// <summary>The events received since the last <see cref="Reset"/>, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events => s_events;

    /// <summary>Starts the SDK. The app key is checked for presence but never kept in a log or a record.</summary>
    public static void Start(string appKey, string channel, bool enableLogging)
    {
        ArgumentException.ThrowIfNullOrEmpty(appKey);
        Started = true;
        Channel = channel;
        LoggingEnabled = enableLogging;
    }

    /// <summary>Records one event; the parameter map is copied, so the caller may reuse its own.</summary>
    public static void Event(string eventId, string? label = null, IDictionary<string, string>? parameters = null)
    {
        var e = new AnalyticsEvent(eventId, label, parameters is null ? null : new Dictionary<string, string>(parameters));
        s_events.Add(e);
        if (RecordFile is not null)
        {
            File.AppendAllText(RecordFile, JsonSerializer.Serialize(new { id = e.EventId, label = e.Label, parameters = e.Parameters }) + "\n");
        }
    }

    /// <summary>Forgets the events and the started state (tests, a new installation).</summary>
    public static void Reset()
    {
        s_events.Clear();
        Started = false;
        Channel = null;
        LoggingEnabled = false;
        RecordFile = null;
    }
}
