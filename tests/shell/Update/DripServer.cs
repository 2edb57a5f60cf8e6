/*
 * Serves a folder over a minimal hand-written HTTP exchange, slow enough on package files to test
 * clients that must give up. The constructor starts listening and the accept loop, which hands
 * each connection to its own ServeAsync. One cancellation source links them all: disposing cancels
 * it, which ends the loop and the pending reads, writes and delays.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zezirevu.Tests.Update;

/// <summary>
/// A live but hopeless server on 127.0.0.1: serves a folder, the small files at once and every
/// package file (".rawfile", ".bundle") one byte per <see cref="ByteInterval"/>, with an honest
/// length, for as long as the client listens.
/// </summary>
public sealed class DripServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Address has the real one only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root;
    private readonly Task _accepting;

    public DripServer(string root)
    {
        _root = root;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public TimeSpan ByteInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    public string Address => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases the pending accept. The loop is awaited before the source is
        // disposed because it still reads the token.
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so one slow client does not hold up the next.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                string? first = await reader.ReadLineAsync(_stop.Token);
                // Skips the request headers up to the blank line, or to the end of the stream.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token)))
                {
                }

                // "GET /UI/a.bundle?x=1 HTTP/1.1" becomes "UI/a.bundle". The leading slash must
                // go, or Path.Combine would take the path as rooted and drop the folder.
                string path = Uri.UnescapeDataString(first!.Split(' ')[1].Split('?')[0]).TrimStart('/');
                string file = Path.Combine(_root, path);
                if (!File.Exists(file))
                {
                    await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), _stop.Token);
                    return;
                }

                byte[] body = await File.ReadAllBytesAsync(file, _stop.Token);
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                if (!path.EndsWith(".rawfile", StringComparison.Ordinal) && !path.EndsWith(".bundle", StringComparison.Ordinal))
                {
                    await stream.WriteAsync(body, _stop.Token);
                    return;
                }

                // The full length was already announced, so the client keeps waiting for the rest.
                // At 100 ms a byte, 20,000 bytes take over half an hour.
                foreach (byte b in body)
                {
                    await stream.WriteAsync(new[] { b }, _stop.Token);
                    await Task.Delay(ByteInterval, _stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up, or the test ended.
            }
        }
    }
}
