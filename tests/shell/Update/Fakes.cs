/*
 * Stands in for the screen's surroundings so tests can read what it did. FakeView keeps the
 * current widget values and adds to its histories from the property setters, while Confirm and
 * Cancel raise the events a user's click would. FakeHost holds preferences in dictionaries and
 * counts or lists the calls it receives. LogRecorder points a logger's two sinks at its own
 * queues.
 */
using System.Collections.Concurrent;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>The update screen's widgets as plain values, with a history of status lines and dialogs.</summary>
public sealed class FakeView : IHotFixView
{
    private string _pctTips = string.Empty;
    private bool _tipsVisible;

    public List<string> StatusHistory { get; } = [];

    public List<string> DialogHistory { get; } = [];

    public List<string> FigureHistory { get; } = [];

    public string? Font { get; private set; }

    public bool TipsVisible
    {
        get => _tipsVisible;
        set
        {
            // Records a dialog only when it goes from hidden to visible, with the text of that
            // moment. TipsContent must therefore be set first; changing it while the dialog is
            // open adds no entry.
            if (value && !_tipsVisible)
            {
                DialogHistory.Add(TipsContent);
            }

            _tipsVisible = value;
        }
    }

    public string TipsContent { get; set; } = string.Empty;

    public string TitleText { get; set; } = string.Empty;

    public string CancelLabel { get; set; } = string.Empty;

    public string ConfirmLabel { get; set; } = string.Empty;

    public float PctFill { get; set; }

    public string PctTips
    {
        get => _pctTips;
        set
        {
            _pctTips = value;
            // Drops only consecutive repeats: setting A, A, B, A leaves A, B, A in the history.
            if (StatusHistory.Count == 0 || StatusHistory[^1] != value)
            {
                StatusHistory.Add(value);
            }
        }
    }

    private string _pctText = string.Empty;

    public string PctText
    {
        get => _pctText;
        set
        {
            _pctText = value;
            // Clearing the text is not recorded, but repeated figures are, unlike in PctTips.
            if (value.Length > 0)
            {
                FigureHistory.Add(value);
            }
        }
    }

    public string VersionText { get; set; } = string.Empty;

    public event Action? CancelClicked;

    public event Action? ConfirmClicked;

    public void SetFont(string fontName) => Font = fontName;

    public void Confirm() => ConfirmClicked?.Invoke();

    public void Cancel() => CancelClicked?.Invoke();
}

/// <summary>The app around the screen: preferences in memory, short waits, counted quits and ends.</summary>
public sealed class FakeHost : IUpdateScreenHost
{
    public Dictionary<string, int> Ints { get; } = [];

    public Dictionary<string, string> Strings { get; } = [];

    public int Quits { get; private set; }

    /// <summary>
    /// A count rather than a flag, so a step that ends twice shows as 2 and fails a comparison with
    /// 1.
    /// </summary>
    public int Ends { get; private set; }

    public int BackgroundChecks { get; private set; }

    public List<int> FrameIntervals { get; } = [];

    public List<int> Delays { get; } = [];

    public string AppVersion { get; set; } = "1.0.0";

    public string? PackageMark { get; set; } = "VUVODIVIZ";

    public string? PackagePlatform { get; set; } = "Android";

    public string GameVersionUrl { get; set; } = "http://127.0.0.1:9/";

    public string RemoteVersionUrl { get; set; } = "http://127.0.0.1:9/";

    /// <summary>
    /// Has no getter; each write is kept in order, so a test can check the sequence and not just
    /// the last value.
    /// </summary>
    public int RenderFrameInterval
    {
        set => FrameIntervals.Add(value);
    }

    /// <summary>
    /// A key missing from Ints gives the caller's default, which is how a test plays a first start
    /// with no saved language.
    /// </summary>
    public int GetPrefInt(string key, int defaultValue) => Ints.GetValueOrDefault(key, defaultValue);

    public string GetPrefString(string key, string defaultValue) => Strings.GetValueOrDefault(key, defaultValue);

    public void SetPrefString(string key, string value) => Strings[key] = value;

    /// <summary>
    /// Notes the time asked for but waits about a millisecond, so long pauses can be checked
    /// without slowing the test. The task still finishes later, as a real wait would.
    /// </summary>
    public Task Delay(int milliseconds)
    {
        Delays.Add(milliseconds);
        return Task.Delay(1);
    }

    public void CheckBackgroundBundle() => BackgroundChecks++;

    public void Quit() => Quits++;

    public void EndStep() => Ends++;
}

/// <summary>Captures a road's log lines.</summary>
public sealed class LogRecorder
{
    /// <summary>
    /// Concurrent queues, because log lines may be written on one thread while the test reads on
    /// another.
    /// </summary>
    public ConcurrentQueue<string> Infos { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    /// <summary>Forgets the lines so far and takes the lines <paramref name="log"/> writes from now on.</summary>
    public void Attach(UpdateLogger log)
    {
        // Cleared before the sinks are set, so no line from the new logger is lost.
        Infos.Clear();
        Errors.Clear();
        log.InfoSink = Infos.Enqueue;
        log.ErrorSink = Errors.Enqueue;
    }
}
