using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Zezirevu.Engine.Packages;

/// <summary>
/// The least a live transfer must deliver: over every <see cref="Window"/> at least
/// <see cref="MinimumBytesPerSecond"/> × the window's seconds, else it fails. The idle time-out
/// alone is re-armed by every byte, so a server that drips one byte a second would hold a
/// transfer for ever; this bound ends it after one window (plus at most one idle time-out).
/// </summary>
/// <param name="MinimumBytesPerSecond">Bytes per second averaged over a window; 0 turns the bound off.</param>
/// <param name="Window">Length of a measuring window; at least one second is used.</param>
public readonly record struct TransferBound(int MinimumBytesPerSecond, TimeSpan Window)
{
    /// <summary>1 KiB/s over 60 s: a slow mobile link passes, a hopeless server fails within about two minutes.</summary>
    public static TransferBound Default => new(1024, TimeSpan.FromSeconds(60));
}

/// <summary>
/// The one resumable HTTP transfer of the package library and the shell: the bytes of a file of
/// known size appended to a stream from the length it already has. A partial file is resumed with
/// a byte range; a 206 answer is used only when its range starts where the stream ends, a 200
/// answer (the server ignored the range) starts the stream over. A body longer than the size is
/// refused and the stream emptied. Any thread may call; nothing is shared between calls.
/// </summary>
public static class FileTransfer
{
    /// <summary>
    /// Fetches <paramref name="url"/> into <paramref name="output"/> from byte <paramref name="have"/>
    /// (the bytes already in it) towards <paramref name="size"/>; returns the stream's length at the
    /// end, which is short of the size when the server ended early. <paramref name="restarted"/> runs
    /// when the server sent the whole file after all, before the first byte is written (a hash of the
    /// old bytes must then start over); <paramref name="onLength"/> after every write. Throws
    /// <see cref="HttpRequestException"/> for a refused answer, <see cref="InvalidDataException"/>
    /// for too many bytes, <see cref="TimeoutException"/> when the <paramref name="bound"/> is not
    /// met, <see cref="OperationCanceledException"/> after <paramref name="idleTime"/> without data.
    /// </summary>
    public static async Task<long> ResumeAsync(
        HttpClient http,
        string url,
        Stream output,
        long have,
        long size,
        IncrementalHash? hash,
        Action? restarted,
        Action<long>? onLength,
        TimeSpan idleTime,
        TransferBound bound,
        CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(output);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        idle.CancelAfter(idleTime);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (have > 0)
        {
            request.Headers.Range = new RangeHeaderValue(have, null);
        }

        using HttpResponseMessage response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.OK && have > 0)
        {
            have = 0;
            restarted?.Invoke();
        }
        else if (response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From != have)
        {
            throw new HttpRequestException($"HTTP 206 for a range that does not start at byte {have}: {url}");
        }
        else if (response.StatusCode != HttpStatusCode.OK && response.StatusCode != HttpStatusCode.PartialContent)
        {
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} ({response.ReasonPhrase}) {url}");
        }

        output.SetLength(have);
        output.Position = have;
        onLength?.Invoke(have);
        await using Stream body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
        var rate = new RateCheck(bound, have);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false)) > 0)
            {
                idle.CancelAfter(idleTime);
                if (have + read > size)
                {
                    output.SetLength(0);
                    throw new InvalidDataException($"{url} is longer than the {size} bytes expected.");
                }

                await output.WriteAsync(buffer.AsMemory(0, read), idle.Token).ConfigureAwait(false);
                hash?.AppendData(buffer, 0, read);
                have += read;
                onLength?.Invoke(have);
                rate.Check(have, url);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return have;
    }

    // Whole windows of wall time, each of which must bring its share of bytes.
    private struct RateCheck(TransferBound bound, long start)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly TimeSpan _window = bound.Window < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : bound.Window;
        private long _windowStart = start;

        public void Check(long have, string url)
        {
            if (bound.MinimumBytesPerSecond <= 0 || _clock.Elapsed < _window)
            {
                return;
            }

            if (have - _windowStart < (long)(bound.MinimumBytesPerSecond * _window.TotalSeconds))
            {
                throw new TimeoutException($"fewer than {bound.MinimumBytesPerSecond} bytes/s over {_window.TotalSeconds:0} s: {url}");
            }

            _windowStart = have;
            _clock.Restart();
        }
    }
}
