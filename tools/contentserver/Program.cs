using System.CommandLine;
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
    public static Task<int> Main(string[] args)
    {
        var folder = new Argument<string>("FOLDER") { Description = "the content tree to serve" };
        var port = new Argument<int>("PORT") { Description = "the port on 127.0.0.1, 0 for any free one", Arity = ArgumentArity.ZeroOrOne, DefaultValueFactory = _ => 0 };
        port.Validators.Add(r =>
        {
            // A token that is not a number is already a parse error; reading its value would throw.
            bool number = r.Tokens.Count == 0 || int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
            if (number && r.GetValueOrDefault<int>() is < 0 or > 65535)
            {
                r.AddError("the port must be a number from 0 to 65535");
            }
        });
        var command = new RootCommand("Serves a content tree on 127.0.0.1 until Ctrl+C or SIGTERM and prints its address. Exit codes: 0 after a stop, 1 when the port cannot be had, 2 on a usage error.") { folder, port };
        return CommandLineRun.RunAsync(command, args, r => ServeAsync(r.GetValue(folder)!, r.GetValue(port)));
    }

    private static async Task<int> ServeAsync(string folder, int port)
    {
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(folder, port).ConfigureAwait(false);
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
