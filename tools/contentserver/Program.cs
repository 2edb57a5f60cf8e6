using System.Globalization;
using System.Runtime.InteropServices;

namespace Zezirevu.ContentServer;

/// <summary>Runs the local content server: <c>Zezirevu.ContentServer FOLDER [PORT]</c>; prints its address and serves until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            await Console.Error.WriteLineAsync("usage: Zezirevu.ContentServer FOLDER [PORT]").ConfigureAwait(false);
            return 2;
        }

        int port = 0;
        if (args.Length == 2 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
        {
            await Console.Error.WriteLineAsync("error: the port must be a number from 0 to 65535: " + args[1]).ConfigureAwait(false);
            return 2;
        }

        await using ContentServer server = await ContentServer.StartAsync(args[0], port).ConfigureAwait(false);
        Console.WriteLine(server.Address);
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };

        // A script that started the server in the background ends it with SIGTERM.
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        return 0;
    }
}
