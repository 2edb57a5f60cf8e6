using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Zezirevu.Engine.Packages;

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
    /// for too many bytes, <see cref="OperationCanceledException"/> after <paramref name="idleTime"/> without data.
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
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return have;
    }
}
