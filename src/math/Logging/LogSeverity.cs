namespace Zezirevu.Logging;

/// <summary>Severity of a log message; as a mask (<see cref="Logger.LogSeverityLevel"/>) several may be set.</summary>
[Flags]
public enum LogSeverity
{
    /// <summary>An exception was caught; the default sink adds the stack.</summary>
    Exception = 1,
    /// <summary>A failure; the default sink adds the stack.</summary>
    Error = 2,
    /// <summary>Something unexpected that the caller survives.</summary>
    Warn = 4,
    /// <summary>Normal progress messages.</summary>
    Info = 8,
    /// <summary>Verbose diagnostics; masked out by default.</summary>
    Trace = 16,
}

/// <summary>One accepted log message as the subscribers of <see cref="Logger.OnMessage"/> receive it.</summary>
public class LogEventArgs : EventArgs
{
    /// <summary>The one severity of the message.</summary>
    public LogSeverity LogSeverity { get; }

    /// <summary>The final text, already formatted.</summary>
    public string Message { get; }

    /// <summary>Both values stored as given.</summary>
    public LogEventArgs(LogSeverity logSeverity, string message)
    {
        LogSeverity = logSeverity;
        Message = message;
    }
}
