using System.Net;

namespace Zezirevu.Engine.Packages;

/// <summary>The end of a GET: the body, or failure with an error text.</summary>
public readonly record struct HttpBody(bool Succeeded, byte[] Body, string Error);

/// <summary>
/// Small GETs (version files, manifests) with a time-out and a size cap, so a slow or hostile
/// server can neither hang the caller nor fill its memory. Any thread may call.
/// </summary>
public static class PackageHttp
{
    /// <summary>Largest body read by <see cref="GetAsync"/>: 64 MiB.</summary>
    public const int MaxSmallBody = 64 << 20;

    /// <summary>GETs <paramref name="url"/> within <paramref name="timeoutSeconds"/>; never throws for network faults.</summary>
    public static async Task<HttpBody> GetAsync(HttpClient http, string url, int timeoutSeconds, CancellationToken ct = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(TimeSpan.FromSeconds(System.Math.Max(1, timeoutSeconds)));
        try
        {
            using HttpResponseMessage response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return new HttpBody(false, [], $"HTTP {(int)response.StatusCode} ({response.ReasonPhrase}) {url}");
            }

            long? length = response.Content.Headers.ContentLength;
            if (length > MaxSmallBody)
            {
                return new HttpBody(false, [], $"Body of {url} is too large: {length} bytes");
            }

            await using Stream body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream(length is > 0 ? (int)length : 1024);
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxSmallBody)
                {
                    return new HttpBody(false, [], $"Body of {url} is too large");
                }

                buffer.Write(chunk, 0, n);
            }

            return new HttpBody(true, buffer.ToArray(), string.Empty);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return new HttpBody(false, [], $"Request timed out after {timeoutSeconds} s: {url}");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return new HttpBody(false, [], ex.Message + " " + url);
        }
    }
}
