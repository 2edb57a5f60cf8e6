namespace Zezirevu.Engine;

/// <summary>Severity of a console line.</summary>
public enum LogLevel
{
    /// <summary>A plain line.</summary>
    Info,

    /// <summary>A warning line.</summary>
    Warning,

    /// <summary>An error line.</summary>
    Error,
}

/// <summary>
/// The engine's console: plain, warning and error lines. Lines go to standard output (unless
/// <see cref="EchoToStandardOutput"/> is off) and to <see cref="Logged"/>. Any thread may write;
/// handlers run on the writing thread.
/// </summary>
public static class ConsoleLog
{
    private static readonly Lock Gate = new();

    /// <summary>Raised for every line with its level and text.</summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>Whether lines are also written to standard output; on by default.</summary>
    public static bool EchoToStandardOutput { get; set; } = true;

    /// <summary>Writes a plain line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line for an exception, with its type, message and stack.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, exception.ToString());
    }

    private static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        if (EchoToStandardOutput)
        {
            string prefix = level switch
            {
                LogLevel.Warning => "[warning] ",
                LogLevel.Error => "[error] ",
                _ => string.Empty,
            };
            lock (Gate)
            {
                Console.Out.WriteLine(prefix + message);
            }
        }

        Logged?.Invoke(level, message);
    }
}
