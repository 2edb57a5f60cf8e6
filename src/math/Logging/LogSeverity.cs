namespace Zezirevu.Logging;

/// <summary>Severity of a log message; as a mask (<see cref="Logger.LogSeverityLevel"/>) several may be set.</summary>
[Flags]
public enum LogSeverity
{
    Exception = 1,
    Error = 2,
    Warn = 4,
    Info = 8,
    Trace = 16,
}

/// <summary>One accepted log message as the subscribers of <see cref="Logger.OnMessage"/> receive it.</summary>
public class LogEventArgs : EventArgs
{
    /// <summary>The one severity of the message.</summary>
    public LogSeverity LogSeverity { get; }

    /// <summary>The final text, already formatted.</summary>
    public string Message { get; }

    public LogEventArgs(LogSeverity logSeverity, string message)
    {
        LogSeverity = logSeverity;
        Message = message;
    }
}
