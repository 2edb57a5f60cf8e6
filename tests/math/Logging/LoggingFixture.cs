using Zezirevu.Logging;

namespace Zezirevu.Tests.Logging;

/// <summary>The logger's mask, subscribers, the facade's prefix and the trace buffer are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideLoggingCollection
{
    public const string Name = "Process-wide logging state";
}

/// <summary>
/// Replaces the default sink by a recorder for one test and puts everything back afterwards.
/// </summary>
public abstract class LoggingTestBase : IDisposable
{
    protected readonly List<(object? Sender, LogSeverity Severity, string Message)> Received = [];

    protected LoggingTestBase()
    {
        Logger.OnMessage -= Logger.DefaultServerLogHandler;
        Logger.OnMessage += Record;
    }

    private void Record(object? sender, LogEventArgs e) => Received.Add((sender, e.LogSeverity, e.Message));

    /// <summary>Extra clean-up of a test class, run before the shared state is restored.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        CleanUp();
        Logger.OnMessage -= Record;
        Logger.OnMessage -= Logger.DefaultServerLogHandler;
        Logger.OnMessage += Logger.DefaultServerLogHandler;
        Logger.LogSeverityLevel = (LogSeverity)15;
        Debug.prefix = "";
        Debug.ResetTrace();
        GC.SuppressFinalize(this);
    }
}
