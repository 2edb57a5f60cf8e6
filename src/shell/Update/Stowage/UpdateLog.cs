namespace Zezirevu.Shell.Update;

/// <summary>
/// Where the update screen and the package pipeline write their console lines. Lines go to
/// standard output until the shell points the two sinks at the engine's console; tests point them
/// at a recorder. Any thread may write.
/// </summary>
public static class UpdateLog
{
    /// <summary>Receives plain lines.</summary>
    public static Action<string> InfoSink { get; set; } = line => Console.Out.WriteLine(line);

    /// <summary>Receives error lines.</summary>
    public static Action<string> ErrorSink { get; set; } = line => Console.Out.WriteLine("[error] " + line);

    /// <summary>Writes a plain line.</summary>
    public static void Info(string message) => InfoSink(message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => ErrorSink(message);

    /// <summary>
    /// Runs an asynchronous routine without waiting for it: it returns to the caller at its first
    /// wait and goes on by itself; an error ends it and is written as an error line.
    /// </summary>
    public static void Run(Func<Task> routine)
    {
        _ = RunCore(routine);
    }

    private static async Task RunCore(Func<Task> routine)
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
