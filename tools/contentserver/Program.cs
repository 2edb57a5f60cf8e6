using System.Globalization;

namespace Zezirevu.ContentServer;

/// <summary>Command line: serves a content tree until Ctrl+C.</summary>
public static class Program
{
    /// <summary>Arguments: the tree's folder and the port.</summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
        {
            await Console.Error.WriteLineAsync("usage: Zezirevu.ContentServer <content-tree-folder> <port>").ConfigureAwait(false);
            return 2;
        }

        await using ContentServer server = await ContentServer.StartAsync(args[0], port).ConfigureAwait(false);
        Console.WriteLine($"Serving {server.Root} at {server.BaseAddress}");
        using var stop = new CancellationTokenSource();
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
