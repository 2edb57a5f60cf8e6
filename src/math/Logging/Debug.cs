using System.Globalization;
using System.Text;

namespace Zezirevu.Logging;

/// <summary>
/// The static logging facade of the simulation: a global <see cref="prefix"/>, the log calls
/// (all sent with the boxed integer 0 as sender) and <see cref="Trace"/>, a diagnostic text buffer
/// that is written to <see cref="TraceSavePath"/>. The trace buffer and stream are not guarded:
/// they belong to the simulation's thread.
/// </summary>
public static partial class Debug
{
    /// <summary>The boxed 0 that every facade call passes as sender; boxed once so a call allocates nothing for it.</summary>
    internal static readonly object Sender = 0;

    private static readonly UTF8Encoding TraceEncoding = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Put in front of every message of the facade, after formatting (its braces are never read as placeholders).</summary>
    public static string prefix = "";

    /// <summary>Path of the trace file, set by the host; no trace is written while it is empty.</summary>
    public static string? TraceSavePath;

    /// <summary>Buffer length in characters above which <see cref="Trace"/> flushes (131072).</summary>
    public static int traceDumpLen = 0x20000;

    private static readonly StringBuilder _traceSb = new();
    private static FileStream? _stream;

    // The shared bodies of the log calls. Each tests the mask first; only an accepted message is
    // formatted (invariant culture, and only when there are arguments, so a lone format keeps its
    // braces) and gets the prefix in front. The generic forms box their arguments only then.
    internal static void Write(string messagePrefix, LogSeverity sev, string format, object?[]? args)
    {
        if (Logger.IsEnabled(sev))
        {
            Logger.Raise(Sender, sev, Compose(messagePrefix, args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format));
        }
    }

    internal static void Write<T0>(string messagePrefix, LogSeverity sev, string format, T0 arg0)
    {
        if (Logger.IsEnabled(sev))
        {
            Logger.Raise(Sender, sev, Compose(messagePrefix, string.Format(CultureInfo.InvariantCulture, format, arg0)));
        }
    }

    internal static void Write<T0, T1>(string messagePrefix, LogSeverity sev, string format, T0 arg0, T1 arg1)
    {
        if (Logger.IsEnabled(sev))
        {
            Logger.Raise(Sender, sev, Compose(messagePrefix, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1)));
        }
    }

    internal static void Write<T0, T1, T2>(string messagePrefix, LogSeverity sev, string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (Logger.IsEnabled(sev))
        {
            Logger.Raise(Sender, sev, Compose(messagePrefix, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1, arg2)));
        }
    }

    private static string Compose(string messagePrefix, string text) => messagePrefix.Length == 0 ? text : messagePrefix + text;

    /// <summary>
    /// Appends <paramref name="msg"/> (and a line break when <paramref name="isNewLine"/>) to the trace
    /// buffer, optionally followed by the calling stack; past <see cref="traceDumpLen"/> characters the
    /// buffer is flushed. Without a trace path only the last <see cref="traceDumpLen"/> characters are
    /// kept, so the buffer never grows for a whole match.
    /// </summary>
    public static void Trace(string msg, bool isNewLine = false, bool isNeedLogTrace = false)
    {
        _traceSb.Append(msg);
        if (isNewLine)
        {
            _traceSb.Append('\n');
        }

        if (isNeedLogTrace)
        {
            AppendTraceStack();
        }

        if (_traceSb.Length > traceDumpLen)
        {
            FlushTrace();
            int keep = System.Math.Max(traceDumpLen, 0);
            if (_traceSb.Length > keep)
            {
                _traceSb.Remove(0, _traceSb.Length - keep);
            }
        }
    }

    private static void AppendTraceStack()
    {
        // Skipping this helper makes frame 0 Trace itself; the lines start two frames further out.
        var stack = new System.Diagnostics.StackTrace(1, false);
        for (int i = 2; i < stack.FrameCount; i++)
        {
            var method = stack.GetFrame(i)?.GetMethod();
            _traceSb.Append(method?.DeclaringType?.FullName).Append("::").Append(method?.Name).Append('\n');
        }
    }

    /// <summary>
    /// Writes the trace buffer to <see cref="TraceSavePath"/> and empties it; does nothing (keeping
    /// the text) while no path is set. The first flush creates the directory and the file, truncating
    /// an old one; the stream then stays open. File errors reach the caller.
    /// </summary>
    public static void FlushTrace()
    {
        var path = TraceSavePath;
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        if (_stream is null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }

        _stream.Write(TraceEncoding.GetBytes(_traceSb.ToString()));
        _stream.Flush();
        _traceSb.Clear();
    }

    /// <summary>Text currently held by the trace buffer.</summary>
    internal static string TraceBufferText => _traceSb.ToString();

    /// <summary>Closes the trace stream and restores the trace state of a fresh process.</summary>
    internal static void ResetTrace()
    {
        _stream?.Dispose();
        _stream = null;
        _traceSb.Clear();
        TraceSavePath = null;
        traceDumpLen = 0x20000;
    }
}
