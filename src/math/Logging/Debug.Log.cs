namespace Zezirevu.Logging;

// The log calls of the facade. Each has a params form and generic forms for one to three
// arguments: a masked-out call returns after the mask test, and the generic forms box nothing
// and allocate nothing on the way there.
public static partial class Debug
{
    /// <summary>Info, with the global prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public static void Log(string format, params object?[]? args) => Write(prefix, LogSeverity.Info, format, args);

    /// <summary>Info, with the global prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public static void Log<T0>(string format, T0 arg0) => Write(prefix, LogSeverity.Info, format, arg0);

    /// <summary>Info, with the global prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public static void Log<T0, T1>(string format, T0 arg0, T1 arg1) => Write(prefix, LogSeverity.Info, format, arg0, arg1);

    /// <summary>Info, with the global prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public static void Log<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(prefix, LogSeverity.Info, format, arg0, arg1, arg2);

    /// <summary>Info (same as Log), with the global prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public static void LogFormat(string format, params object?[]? args) => Write(prefix, LogSeverity.Info, format, args);

    /// <summary>Info (same as Log), with the global prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public static void LogFormat<T0>(string format, T0 arg0) => Write(prefix, LogSeverity.Info, format, arg0);

    /// <summary>Info (same as Log), with the global prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public static void LogFormat<T0, T1>(string format, T0 arg0, T1 arg1) => Write(prefix, LogSeverity.Info, format, arg0, arg1);

    /// <summary>Info (same as Log), with the global prefix; the arguments are boxed and formatted only when Info passes the mask.</summary>
    public static void LogFormat<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(prefix, LogSeverity.Info, format, arg0, arg1, arg2);

    /// <summary>Warn, with the global prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public static void LogWarning(string format, params object?[]? args) => Write(prefix, LogSeverity.Warn, format, args);

    /// <summary>Warn, with the global prefix; the arguments are boxed and formatted only when Warn passes the mask.</summary>
    public static void LogWarning<T0>(string format, T0 arg0) => Write(prefix, LogSeverity.Warn, format, arg0);

    /// <summary>Warn, with the global prefix; the arguments are boxed and formatted only when Warn passes the mask.</summary>
    public static void LogWarning<T0, T1>(string format, T0 arg0, T1 arg1) => Write(prefix, LogSeverity.Warn, format, arg0, arg1);

    /// <summary>Warn, with the global prefix; the arguments are boxed and formatted only when Warn passes the mask.</summary>
    public static void LogWarning<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(prefix, LogSeverity.Warn, format, arg0, arg1, arg2);

    /// <summary>Error, with the global prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public static void LogError(string format, params object?[]? args) => Write(prefix, LogSeverity.Error, format, args);

    /// <summary>Error, with the global prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public static void LogError<T0>(string format, T0 arg0) => Write(prefix, LogSeverity.Error, format, arg0);

    /// <summary>Error, with the global prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public static void LogError<T0, T1>(string format, T0 arg0, T1 arg1) => Write(prefix, LogSeverity.Error, format, arg0, arg1);

    /// <summary>Error, with the global prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public static void LogError<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(prefix, LogSeverity.Error, format, arg0, arg1, arg2);

    /// <summary>Error (same as LogError), with the global prefix; formatted with the invariant culture only when arguments are given, so a lone format keeps its braces.</summary>
    public static void LogErrorFormat(string format, params object?[]? args) => Write(prefix, LogSeverity.Error, format, args);

    /// <summary>Error (same as LogError), with the global prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public static void LogErrorFormat<T0>(string format, T0 arg0) => Write(prefix, LogSeverity.Error, format, arg0);

    /// <summary>Error (same as LogError), with the global prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public static void LogErrorFormat<T0, T1>(string format, T0 arg0, T1 arg1) => Write(prefix, LogSeverity.Error, format, arg0, arg1);

    /// <summary>Error (same as LogError), with the global prefix; the arguments are boxed and formatted only when Error passes the mask.</summary>
    public static void LogErrorFormat<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(prefix, LogSeverity.Error, format, arg0, arg1, arg2);

    /// <summary>Logs an Error whose text is <see cref="prefix"/> + the exception's full text.</summary>
    public static void LogError(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Logger.IsEnabled(LogSeverity.Error))
        {
            Write(prefix, LogSeverity.Error, e.ToString(), null);
        }
    }

    /// <summary>When <paramref name="val"/> is false, logs an Error "AssertFailed!!! " + prefix + msg.</summary>
    public static void Assert(bool val, string msg)
    {
        if (!val)
        {
            Logger.Assert(Sender, false, prefix + msg);
        }
    }
}
