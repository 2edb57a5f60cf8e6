namespace Zezirevu.Network;

/// <summary>
/// Log facade of the network classes. The host points the two sinks at its own error and plain
/// logs; by default they write lines to standard error and standard output. Texts pass unchanged.
/// The sinks are process-wide and may be called from any thread that runs network code.
/// </summary>
public static class Log
{
    private static readonly Action<string> DefaultErrorSink = static msg => Console.Error.WriteLine(msg);
    private static readonly Action<string> DefaultPlainSink = static msg => Console.Out.WriteLine(msg);

    private static Action<string> errorSink = DefaultErrorSink;
    private static Action<string> plainSink = DefaultPlainSink;

    /// <summary>Receives <see cref="Error"/> texts; null restores the standard-error sink.</summary>
    public static Action<string>? ErrorSink
    {
        get => errorSink;
        set => errorSink = value ?? DefaultErrorSink;
    }

    /// <summary>Receives <see cref="sLog"/> texts; null restores the standard-output sink.</summary>
    public static Action<string>? PlainSink
    {
        get => plainSink;
        set => plainSink = value ?? DefaultPlainSink;
    }

    /// <summary>Writes the text to the error log.</summary>
    public static void Error(string msg) => errorSink(msg);

    /// <summary>Writes the text to the plain log.</summary>
    public static void sLog(string msg) => plainSink(msg);
}
