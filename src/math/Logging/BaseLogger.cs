namespace Zezirevu.Logging;

/// <summary>
/// A base class whose log calls go to the <see cref="DebugInstance"/> given by <see cref="SetLogger"/>;
/// until one is set every call does nothing.
/// </summary>
public class BaseLogger
{
    /// <summary>The instance the calls go to; none until <see cref="SetLogger"/>.</summary>
    public DebugInstance? Debug { get; private set; }

    /// <summary>Later calls go to logger; replaces any earlier one.</summary>
    public void SetLogger(DebugInstance logger) => Debug = logger;

    /// <summary>Info through the set logger; nothing without one.</summary>
    public void Log(string format, params object?[]? args) => Debug?.Log(format, args);

    /// <summary>Info through the set logger; nothing without one.</summary>
    public void LogFormat(string format, params object?[]? args) => Debug?.LogFormat(format, args);

    /// <summary>Error through the set logger; nothing without one.</summary>
    public void LogError(string format, params object?[]? args) => Debug?.LogError(format, args);

    /// <summary>Error with the exception's full text through the set logger; nothing without one.</summary>
    public void LogError(Exception e) => Debug?.LogError(e);

    /// <summary>Error through the set logger; nothing without one.</summary>
    public void LogErrorFormat(string format, params object?[]? args) => Debug?.LogErrorFormat(format, args);

    /// <summary>Forwarded like the other calls: logs only when a logger is set and the condition is false.</summary>
    public void Assert(bool val, string msg) => Debug?.Assert(val, msg);
}
