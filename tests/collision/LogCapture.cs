using Zezirevu.Logging;

namespace Zezirevu.Tests.Collision;

/// <summary>
/// Keeps the log messages raised on the thread that made it, while it lives: the logger is
/// process-wide and other tests log in parallel on their own threads.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogSeverity Severity, string Message)> _seen = new();

    public LogCapture() => Logger.OnMessage += OnMessage;

    public IEnumerable<string> Messages => _seen.Select(m => m.Message);

    public IEnumerable<string> Errors => _seen.Where(m => m.Severity == LogSeverity.Error).Select(m => m.Message);

    public void Dispose() => Logger.OnMessage -= OnMessage;

    private void OnMessage(object? sender, LogEventArgs e)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            _seen.Add((e.LogSeverity, e.Message));
        }
    }
}
