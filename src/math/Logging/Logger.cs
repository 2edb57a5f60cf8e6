using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zezirevu.Logging;

/// <summary>
/// The process-wide, severity-filtered log dispatcher. A message is dropped when nobody is subscribed
/// or its severity is masked out; otherwise it is formatted (invariant culture) and raised on
/// <see cref="OnMessage"/>. The default sink, which writes to standard output, is subscribed from
/// the first use of this type. The mask test comes before any formatting, so callers may leave
/// verbose calls in hot paths.
/// </summary>
public static class Logger
{
    /// <summary>Severities that are passed on; initially Exception, Error, Warn and Info (15).</summary>
    public static LogSeverity LogSeverityLevel = LogSeverity.Exception | LogSeverity.Error | LogSeverity.Warn | LogSeverity.Info;

    // A field-like event: its add and remove are a compare-and-swap loop on the handler list, so
    // subscribing is lock-free and a raise uses the list as read at that moment.

    /// <summary>Receivers of accepted messages, in subscription order; the sender is the caller's.</summary>
    public static event EventHandler<LogEventArgs>? OnMessage = DefaultServerLogHandler;

    // Scratch text of the default sink, one per thread so that two threads logging errors at once
    // cannot tear it.
    [ThreadStatic]
    private static StringBuilder? _logBuffer;

    /// <summary>Passes every severity, Trace included (mask 31).</summary>
    public static void SetLogAllSeverities() =>
        LogSeverityLevel = LogSeverity.Exception | LogSeverity.Error | LogSeverity.Warn | LogSeverity.Info | LogSeverity.Trace;

    /// <summary>True when a message of <paramref name="sev"/> would reach someone; nothing is formatted to find out.</summary>
    public static bool IsEnabled(LogSeverity sev) => (sev & LogSeverityLevel) != 0 && OnMessage is not null;

    /// <summary>
    /// The central call: with arguments, <paramref name="format"/> is a composite format ({0}, {0:F2}, ...);
    /// without any, it is delivered unchanged, braces included. A format that does not match its
    /// arguments throws <see cref="FormatException"/> to the caller.
    /// </summary>
    public static void LogMessage(object? sender, LogSeverity sev, string format, params object?[]? args)
    {
        var handlers = OnMessage;
        if (handlers is null || (sev & LogSeverityLevel) == 0)
        {
            return;
        }

        string text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format;
        handlers(sender, new LogEventArgs(sev, text));
    }

    /// <summary>Raises an already final text; the mask and subscriber test is the caller's or repeated here.</summary>
    internal static void Raise(object? sender, LogSeverity sev, string text)
    {
        var handlers = OnMessage;
        if (handlers is null || (sev & LogSeverityLevel) == 0)
        {
            return;
        }

        handlers(sender, new LogEventArgs(sev, text));
    }

    /// <summary>Error; the message is formatted only when it passes the mask and has arguments.</summary>
    public static void Err(object? sender, string message, params object?[]? args) => LogMessage(sender, LogSeverity.Error, message, args);

    /// <summary>Warn; the message is formatted only when it passes the mask and has arguments.</summary>
    public static void Warn(object? sender, string message, params object?[]? args) => LogMessage(sender, LogSeverity.Warn, message, args);

    /// <summary>Info; the message is formatted only when it passes the mask and has arguments.</summary>
    public static void Info(object? sender, string message, params object?[]? args) => LogMessage(sender, LogSeverity.Info, message, args);

    /// <summary>Trace (masked out by default); the message is formatted only when it passes the mask and has arguments.</summary>
    public static void Trace(object? sender, string message, params object?[]? args) => LogMessage(sender, LogSeverity.Trace, message, args);

    /// <summary>When <paramref name="val"/> is false, logs an Error "AssertFailed!!! " + message (never formatted).</summary>
    public static void Assert(object? sender, bool val, string message)
    {
        if (!val)
        {
            LogMessage(sender, LogSeverity.Error, "AssertFailed!!! " + message);
        }
    }

    /// <summary>
    /// The default sink: the message as one line on standard output; for Exception and Error a
    /// second line block with the caller's stack, one "Type::Method Line=N" line per frame.
    /// </summary>
    public static void DefaultServerLogHandler(object? sernder, LogEventArgs logArgs)
    {
        ArgumentNullException.ThrowIfNull(logArgs);
        var buffer = _logBuffer ??= new StringBuilder();
        if ((logArgs.LogSeverity & (LogSeverity.Exception | LogSeverity.Error)) != 0)
        {
            AppendStack(buffer);
        }

        var output = Console.Out;
        output.WriteLine(logArgs.Message);
        if (buffer.Length > 0)
        {
            output.WriteLine(buffer.ToString());
            buffer.Clear();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AppendStack(StringBuilder buffer)
    {
        // Frames 0 to 3 are this sink and the logging calls that led here; the caller's frames follow.
        // AppendStack itself is one more frame, so skip it too.
        var trace = new StackTrace(1, true);
        for (int i = 4; i < trace.FrameCount; i++)
        {
            var frame = trace.GetFrame(i);
            var method = frame?.GetMethod();
            if (buffer.Length > 0)
            {
                buffer.Append(Environment.NewLine);
            }

            buffer.Append(method?.DeclaringType?.FullName).Append("::").Append(method?.Name)
                .Append(" Line=").Append((frame?.GetFileLineNumber() ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }
}
