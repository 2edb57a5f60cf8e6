using Zezirevu.Engine;
using Zezirevu.Logging;

namespace Zezirevu.Shell;

/// <summary>
/// Forwards the simulation library's log events to the engine console, so the library never
/// touches the engine. The gameplay module subscribes <see cref="OnLog"/> to <c>Logger.OnMessage</c>.
/// </summary>
public sealed class LodestarLogHandler
{
    /// <summary>Exception and Error go to the error log, Warn to warnings, Info to the plain log; anything else is dropped.</summary>
    public void OnLog(object? sender, LogEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        switch (args.LogSeverity)
        {
            case LogSeverity.Exception:
            case LogSeverity.Error:
                ConsoleLog.Error(args.Message);
                break;
            case LogSeverity.Warn:
                ConsoleLog.Warning(args.Message);
                break;
            case LogSeverity.Info:
                ConsoleLog.Info(args.Message);
                break;
        }
    }
}
