using System.Globalization;

namespace Zezirevu.ContentServer;

/// <summary>
/// Runs the local content server: <c>Zezirevu.ContentServer FOLDER [PORT]</c>; prints its address
/// and serves until Ctrl+C or SIGTERM. Exit codes: 0 after a stop, 1 when the port cannot be had,
/// 2 on a usage error.
/// </summary>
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

        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(args[0], port).ConfigureAwait(false);
        }
        catch (IOException ex)
        {
            await Console.Error.WriteLineAsync("error: cannot serve on 127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + ": " + ex.Message).ConfigureAwait(false);
            return 1;
        }

        await using ContentServer running = server;
        Console.WriteLine(server.Address);
        // Ctrl+C stops here; SIGTERM stops the server's host, which cancels its stopping token.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(server.Stopping);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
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
