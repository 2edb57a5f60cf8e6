namespace Zezirevu.Logging;

/// <summary>
/// The calls of <see cref="Debug"/> for one object, with its own prefix in place of the global one.
/// Messages go through <see cref="Logger"/> like those of the facade.
/// </summary>
public class DebugInstance
{
    private string _prefix = "";

    /// <summary>A null prefix counts as empty.</summary>
    public DebugInstance(string prefix) => _prefix = prefix ?? "";

    /// <summary>Replaces the text put in front of every message of this instance.</summary>
    public void SetPrefix(string prefix) => _prefix = prefix ?? "";

    /// <summary>Info, with this instance's prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public void Log(string format, params object?[]? args) => Debug.Write(_prefix, LogSeverity.Info, format, args);

    /// <summary>Info, with this instance's prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public void Log<T0>(string format, T0 arg0) => Debug.Write(_prefix, LogSeverity.Info, format, arg0);

    /// <summary>Info, with this instance's prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public void Log<T0, T1>(string format, T0 arg0, T1 arg1) => Debug.Write(_prefix, LogSeverity.Info, format, arg0, arg1);

    /// <summary>Info, with this instance's prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public void Log<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Debug.Write(_prefix, LogSeverity.Info, format, arg0, arg1, arg2);

    /// <summary>Info (same as Log), with this instance's prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public void LogFormat(string format, params object?[]? args) => Debug.Write(_prefix, LogSeverity.Info, format, args);

    /// <summary>Info (same as Log), with this instance's prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public void LogFormat<T0>(string format, T0 arg0) => Debug.Write(_prefix, LogSeverity.Info, format, arg0);

    /// <summary>Info (same as Log), with this instance's prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public void LogFormat<T0, T1>(string format, T0 arg0, T1 arg1) => Debug.Write(_prefix, LogSeverity.Info, format, arg0, arg1);

    /// <summary>Info (same as Log), with this instance's prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public void LogFormat<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Debug.Write(_prefix, LogSeverity.Info, format, arg0, arg1, arg2);

    /// <summary>Error, with this instance's prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public void LogError(string format, params object?[]? args) => Debug.Write(_prefix, LogSeverity.Error, format, args);

    /// <summary>Error, with this instance's prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public void LogError<T0>(string format, T0 arg0) => Debug.Write(_prefix, LogSeverity.Error, format, arg0);

    /// <summary>Error, with this instance's prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public void LogError<T0, T1>(string format, T0 arg0, T1 arg1) => Debug.Write(_prefix, LogSeverity.Error, format, arg0, arg1);

    /// <summary>Error, with this instance's prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public void LogError<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Debug.Write(_prefix, LogSeverity.Error, format, arg0, arg1, arg2);

    /// <summary>Error (same as LogError), with this instance's prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public void LogErrorFormat(string format, params object?[]? args) => Debug.Write(_prefix, LogSeverity.Error, format, args);

    /// <summary>Error (same as LogError), with this instance's prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public void LogErrorFormat<T0>(string format, T0 arg0) => Debug.Write(_prefix, LogSeverity.Error, format, arg0);

    /// <summary>Error (same as LogError), with this instance's prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public void LogErrorFormat<T0, T1>(string format, T0 arg0, T1 arg1) => Debug.Write(_prefix, LogSeverity.Error, format, arg0, arg1);

    /// <summary>Error (same as LogError), with this instance's prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public void LogErrorFormat<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Debug.Write(_prefix, LogSeverity.Error, format, arg0, arg1, arg2);

    /// <summary>Logs an Error whose text is the prefix + the exception's full text.</summary>
    public void LogError(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Logger.IsEnabled(LogSeverity.Error))
        {
            Debug.Write(_prefix, LogSeverity.Error, e.ToString(), null);
        }
    }

    /// <summary>When <paramref name="val"/> is false, logs an Error "AssertFailed!!! " + prefix + msg.</summary>
    public void Assert(bool val, string msg)
    {
        // A holding assertion is the common case: build no text for it.
        if (!val)
        {
            Logger.Assert(Debug.Sender, false, _prefix + msg);
        }
    }
}
