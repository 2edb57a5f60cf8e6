/*
 * Runs the engine's WebRequest against a real ContentServer over a temporary folder.
 * InitializeAsync fills that folder and starts the server before a test, and DisposeAsync stops it
 * and deletes the folder. Each test creates its own HeadlessEngine and passes requests through
 * Send, which runs the engine until the operation is done. The assertions then separate success,
 * HTTP error statuses and failures with no usable response.
 */
using Zezirevu.ContentServer;
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

[Collection(EngineCollection.Name)]
public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("zez-web-").FullName;
    private ContentServer.ContentServer? _server;

    public async Task InitializeAsync()
    {
        // The cast keeps the low eight bits, so values repeat every 256 bytes: offset 990 holds
        // 990 - 768 = 222.
        await File.WriteAllBytesAsync(Path.Combine(_root, "data.bin"), [.. Enumerable.Range(0, 1000).Select(i => (byte)i)]);
        await File.WriteAllTextAsync(Path.Combine(_root, "Md5.json"), "0123456789abcdef0123456789abcdef");
        _server = await ContentServer.ContentServer.StartAsync(_root);
    }

    public async Task DisposeAsync()
    {
        // Null when InitializeAsync failed before the server started; the folder still has to go.
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        Directory.Delete(_root, true);
    }

    private static WebRequest Send(HeadlessEngine engine, WebRequest request)
    {
        EngineOperation<WebRequest> op = request.SendWebRequest();
        // Result is read only once the operation is done; the wall-clock limit turns a hung
        // request into a failed assertion.
        Assert.True(engine.Runtime.RunUntil(() => op.IsDone, wallTimeout: TimeSpan.FromSeconds(10)));
        return op.Result;
    }

    [Fact]
    public void GetHeadAndRangeAnswerWithBodyHeadersAndStatus()
    {
        using var engine = new HeadlessEngine();
        string baseUrl = _server!.Address.ToString();

        WebRequest text = Send(engine, WebRequest.Get(baseUrl + "Md5.json"));
        Assert.Equal(WebRequestResult.Success, text.Result);
        Assert.Equal("0123456789abcdef0123456789abcdef", text.Text);

        WebRequest head = Send(engine, WebRequest.Head(baseUrl + "data.bin"));
        Assert.Equal("1000", head.GetResponseHeader("Content-Length"));
        Assert.Empty(head.Data);

        // The file's last offset is 999, so a range ending at 1000 is cut short: 206 with ten
        // bytes, 990 to 999.
        var ranged = WebRequest.Get(baseUrl + "data.bin");
        ranged.SetRequestHeader("Range", "bytes=990-1000");
        ranged = Send(engine, ranged);
        Assert.Equal(206, ranged.ResponseCode);
        Assert.Equal(Enumerable.Range(990, 10).Select(i => (byte)i), ranged.Data);

        WebRequest missing = Send(engine, WebRequest.Get(baseUrl + "nope.json"));
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.Contains("404", missing.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    [InlineData("http://127.0.0.1:1/refused")]
    public void NonWebOrUnreachableAddressesFailAsConnectionErrors(string url)
    {
        // The cases cover unsupported schemes, unparsable text and a refused connection; Send
        // still completes, with the failure in Result and Error.
        using var engine = new HeadlessEngine();
        WebRequest r = Send(engine, WebRequest.Get(url));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void LocalFilesAreReadOnlyWhenAskedFor()
    {
        using var engine = new HeadlessEngine();
        WebRequest r = Send(engine, WebRequest.GetLocalFile(Path.Combine(_root, "Md5.json")));
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(32, r.Text.Length);
        // A missing local file gives ConnectionError, whereas a missing URL on the server gives
        // ProtocolError.
        WebRequest gone = Send(engine, WebRequest.GetLocalFile(Path.Combine(_root, "missing")));
        Assert.Equal(WebRequestResult.ConnectionError, gone.Result);
    }
}
