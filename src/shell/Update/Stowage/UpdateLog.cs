namespace Zezirevu.Shell.Update;

/// <summary>
/// Where one update road and its screen write their console lines: standard output until the
/// sinks are pointed elsewhere (the app points the shared logger at the engine's console, a test
/// its own road's logger at a recorder). Any thread may write.
/// </summary>
public sealed class UpdateLogger
{
    /// <summary>Receives plain lines.</summary>
    public Action<string> InfoSink { get; set; } = line => Console.Out.WriteLine(line);

    /// <summary>Receives error lines.</summary>
    public Action<string> ErrorSink { get; set; } = line => Console.Out.WriteLine("[error] " + line);

    /// <summary>Writes a plain line.</summary>
    public void Info(string message) => InfoSink(message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => ErrorSink(message);

    /// <summary>
    /// Runs an asynchronous routine without waiting for it: it returns to the caller at its first
    /// wait and goes on by itself; an error ends it and is written as an error line.
    /// </summary>
    public void Run(Func<Task> routine) => _ = RunCore(routine);

    private async Task RunCore(Func<Task> routine)
    {
        try
        {
            await routine().ConfigureAwait(true);
        }
        catch (Exception ex)
        {
            Error(ex.ToString());
        }
    }
}

/// <summary>The app's shared <see cref="UpdateLogger"/>: the logger of the app's road and of the update screen's widgets.</summary>
public static class UpdateLog
{
    /// <summary>The shared logger.</summary>
    public static UpdateLogger Shared { get; } = new();

    /// <summary>Receives plain lines of the shared logger.</summary>
    public static Action<string> InfoSink
    {
        get => Shared.InfoSink;
        set => Shared.InfoSink = value;
    }

    /// <summary>Receives error lines of the shared logger.</summary>
    public static Action<string> ErrorSink
    {
        get => Shared.ErrorSink;
        set => Shared.ErrorSink = value;
    }

    /// <summary>Writes a plain line.</summary>
    public static void Info(string message) => Shared.Info(message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Shared.Error(message);

    /// <summary>Runs <paramref name="routine"/> without waiting for it (see <see cref="UpdateLogger.Run"/>).</summary>
    public static void Run(Func<Task> routine) => Shared.Run(routine);
}
