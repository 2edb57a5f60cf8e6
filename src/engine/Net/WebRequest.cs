using System.Net.Http.Headers;
using System.Text;

namespace Zezirevu.Engine;

/// <summary>Outcome of a <see cref="WebRequest"/>.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,

    /// <summary>Answered with a 2xx status (or a local file was read).</summary>
    Success,

    /// <summary>No answer: refused, unreachable, timed out, cancelled, or the address was refused.</summary>
    ConnectionError,

    /// <summary>Answered with a status outside 2xx.</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP GET or HEAD with the shape the shell uses: set request headers, send, await the
/// operation (it completes on the main thread), then read <see cref="Result"/>, <see cref="Error"/>,
/// the response headers and the body as text or bytes. While a GET runs,
/// <see cref="GetReceivedSoFar"/> gives the bytes received until now. Addresses are http or https;
/// a local file can be read the same way only through <see cref="GetLocalFile"/>. Bodies are
/// bounded by <see cref="MaxBodyBytes"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    // No automatic decompression: without an Accept-Encoding header a server sends the bytes as
    // stored, which byte ranges and size checks of the package downloads rely on.
    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private readonly string? _localFile;
    private MemoryStream _received = new();
    private byte[]? _body;
    private Operation? _operation;

    /// <summary>
    /// The app's one HTTP client, shared by these requests and the package library; no overall
    /// time-out of its own (each caller bounds its requests) and no automatic decompression.
    /// </summary>
    public static HttpClient SharedClient => Client;

    private WebRequest(string url, HttpMethod method, string? localFile)
    {
        Url = url;
        Method = method;
        _localFile = localFile;
    }

    /// <summary>Largest body accepted, in bytes; a longer answer fails the request.</summary>
    public long MaxBodyBytes { get; set; } = 512L * 1024 * 1024;

    /// <summary>Time allowed for the whole request.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The address.</summary>
    public string Url { get; }

    /// <summary>GET or HEAD.</summary>
    public HttpMethod Method { get; }

    /// <summary>The outcome; <see cref="WebRequestResult.InProgress"/> until done.</summary>
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, or none on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code, 0 without an answer.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>True once the request ended, whatever the outcome.</summary>
    public bool IsDone => Result != WebRequestResult.InProgress;

    /// <summary>True when <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>A GET of <paramref name="url"/> (http or https; any other address fails when sent).</summary>
    public static WebRequest Get(string url) => new(url ?? string.Empty, HttpMethod.Get, null);

    /// <summary>A HEAD of <paramref name="url"/> (http or https).</summary>
    public static WebRequest Head(string url) => new(url ?? string.Empty, HttpMethod.Head, null);

    /// <summary>A GET that reads a local file (a path or file: address) of the app's own data.</summary>
    public static WebRequest GetLocalFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string file = Uri.TryCreate(path, UriKind.Absolute, out Uri? u) && u.IsFile ? u.LocalPath : path;
        return new WebRequest(path, HttpMethod.Get, file);
    }

    /// <summary>Sets a request header (for example "Range"); before sending only.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _requestHeaders[name] = value ?? string.Empty;
    }

    /// <summary>A response header's value, or none.</summary>
    public string? GetResponseHeader(string name)
    {
        lock (_gate)
        {
            return _responseHeaders.GetValueOrDefault(name);
        }
    }

    /// <summary>The whole body once done (empty before, or for HEAD).</summary>
    public byte[] Data
    {
        get
        {
            lock (_gate)
            {
                return _body ?? [];
            }
        }
    }

    /// <summary>The body as UTF-8 text once done (a leading byte-order mark is dropped).</summary>
    public string Text => new UTF8Encoding(false).GetString(Data).TrimStart('\uFEFF');

    /// <summary>A copy of the body bytes received so far (all of them once done).</summary>
    public byte[] GetReceivedSoFar()
    {
        lock (_gate)
        {
            return _body ?? _received.ToArray();
        }
    }

    /// <summary>Starts the request once; the operation completes on the main thread of the current runtime.</summary>
    public EngineOperation<WebRequest> SendWebRequest()
    {
        if (_operation is not null)
        {
            return _operation;
        }

        _operation = new Operation(this);
        SynchronizationContext? main = EngineRuntime.CurrentOrNull?.Context ?? SynchronizationContext.Current;
        _ = Task.Run(async () =>
        {
            await RunAsync().ConfigureAwait(false);
            if (main is null)
            {
                _operation.Finish();
            }
            else
            {
                main.Post(static s => ((Operation)s!).Finish(), _operation);
            }
        });
        return _operation;
    }

    /// <summary>Stops a running request; it ends as a connection error.</summary>
    public void Abort() => _cancel.Cancel();

    /// <inheritdoc />
    public void Dispose()
    {
        _cancel.Cancel();
        _cancel.Dispose();
    }

    private async Task RunAsync()
    {
        try
        {
            _cancel.CancelAfter(Timeout);
            if (_localFile is not null)
            {
                byte[] bytes = await File.ReadAllBytesAsync(_localFile, _cancel.Token).ConfigureAwait(false);
                End(WebRequestResult.Success, null, 200, bytes);
                return;
            }

            if (!IsWebAddress(Url))
            {
                End(WebRequestResult.ConnectionError, "only http and https addresses are allowed: " + Url, 0, null);
                return;
            }

            using var request = new HttpRequestMessage(Method, Url);
            foreach (var (name, value) in _requestHeaders)
            {
                if (name.Equals("Range", StringComparison.OrdinalIgnoreCase))
                {
                    request.Headers.Range = RangeHeaderValue.Parse(value);
                }
                else
                {
                    request.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            lock (_gate)
            {
                foreach (var h in response.Headers.Concat(response.Content.Headers))
                {
                    _responseHeaders[h.Key] = string.Join(",", h.Value);
                }

                if (response.Content.Headers.ContentLength is long len)
                {
                    _responseHeaders["Content-Length"] = len.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            ResponseCode = (int)response.StatusCode;
            if (Method != HttpMethod.Head)
            {
                await ReadBodyAsync(response).ConfigureAwait(false);
            }

            if (response.IsSuccessStatusCode)
            {
                End(WebRequestResult.Success, null, ResponseCode, null);
            }
            else
            {
                End(WebRequestResult.ProtocolError, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}", ResponseCode, null);
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException or InvalidDataException or FormatException or ObjectDisposedException)
        {
            string text = ex is OperationCanceledException ? "Request timeout or aborted" : ex.Message;
            End(WebRequestResult.ConnectionError, text, ResponseCode, null);
        }
    }

    private async Task ReadBodyAsync(HttpResponseMessage response)
    {
        if (response.Content.Headers.ContentLength > MaxBodyBytes)
        {
            throw new InvalidDataException("response body too large");
        }

        await using Stream s = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        byte[] chunk = new byte[81920];
        while (true)
        {
            int n = await s.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            lock (_gate)
            {
                if (_received.Length + n > MaxBodyBytes)
                {
                    throw new InvalidDataException("response body too large");
                }

                _received.Write(chunk, 0, n);
            }
        }
    }

    private void End(WebRequestResult result, string? error, int code, byte[]? body)
    {
        lock (_gate)
        {
            _body = body ?? _received.ToArray();
            _received = new MemoryStream();
            ResponseCode = code;
            Error = error;
            Result = result;
        }
    }

    private sealed class Operation(WebRequest request) : EngineOperation<WebRequest>
    {
        internal void Finish() => Complete(request);
    }
}
