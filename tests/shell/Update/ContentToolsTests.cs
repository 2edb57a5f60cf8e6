/*
 * Exercises the packager and the content server through their public entry points, using real
 * files and real local HTTP. The exit-code tests call each tool's Main in-process and compare the
 * returned number. The last test starts a server and sends it requests. Everything is written
 * under one temporary folder per test instance, which Dispose removes.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Zezirevu.Tests.Update;

/// <summary>
/// The tools at their edges: the packager and the content server refuse bad arguments with an exit
/// code, never a crash or a file outside the output; the server answers HEAD and ranges and keeps
/// requests inside its folder.
/// </summary>
public sealed class ContentToolsTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("zzrv-tools-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// Code 0 is success, 1 a base address or name that is refused, and 2 an incomplete command
    /// line: either --base-url is missing or it has no value.
    /// </summary>
    [Theory]
    [InlineData(0, "--base-url", "http://127.0.0.1:1/")]
    [InlineData(1, "--base-url", "http://127.0.0.1:1/", "--version", "../../escaped")]
    [InlineData(1, "--base-url", "http://127.0.0.1:1/", "--server-root", "../escaped")]
    [InlineData(1, "--base-url", "ftp://127.0.0.1/")]
    [InlineData(1, "--base-url", "not an address")]
    [InlineData(2, "--version", "2")]
    [InlineData(2, "--base-url")]
    public void PackagerExitCodes(int expected, params string[] options)
    {
        string input = Path.Combine(_temp, "in");
        Directory.CreateDirectory(Path.Combine(input, "UI"));
        File.WriteAllBytes(Path.Combine(input, "MainGame.dll"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(input, "UI", "a.bundle"), [4, 5, 6]);
        // The output sits two levels below the temporary folder, so a path climbing one or two
        // levels above it still lands where the search for "escaped*" looks.
        string output = Path.Combine(_temp, "sub", "out");

        Assert.Equal(expected, Zezirevu.Packager.Program.Main([input, output, .. options]));

        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp, "escaped*", SearchOption.AllDirectories));
        // The manifest must exist exactly when the run succeeds. The successful row passes no
        // --version, so this path also pins the default version of 1.
        Assert.Equal(expected == 0, File.Exists(Zezirevu.Packager.ContentTree.Under(output, "7391/Release_CBT_R/Patch/Stowage/Android/v1/DefaultPackage_1.json")));
    }

    /// <summary>
    /// Not a number, below zero, and above 65535, the highest TCP port.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-1")]
    [InlineData("70000")]
    public async Task ContentServerRefusesABadPort(string port) =>
        Assert.Equal(2, await Zezirevu.ContentServer.Program.Main([_temp, port]));

    [Fact]
    public async Task ContentServerReportsAPortInUse()
    {
        // Stays open until the test ends, so its port is still taken when Main tries to bind it.
        await using var first = await Zezirevu.ContentServer.ContentServer.StartAsync(_temp);
        Assert.Equal(1, await Zezirevu.ContentServer.Program.Main([_temp, first.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
    }

    [Fact]
    public async Task ContentServerAnswersHeadAndRangesAndStaysInsideItsFolder()
    {
        string root = Path.Combine(_temp, "root");
        Directory.CreateDirectory(Path.Combine(root, "a"));
        // Each byte equals its own offset, so the range check can tell which part of the file came
        // back.
        File.WriteAllBytes(Path.Combine(root, "a", "f.bin"), [.. Enumerable.Range(0, 100).Select(i => (byte)i)]);
        // A real file one level above the served root, so serving it would give a success status
        // instead of 404.
        File.WriteAllText(Path.Combine(_temp, "secret.txt"), "outside");
        await using var server = await Zezirevu.ContentServer.ContentServer.StartAsync(root);
        using var http = new HttpClient { BaseAddress = server.Address };

        using HttpResponseMessage head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "a/f.bin"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(100, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        using var ranged = new HttpRequestMessage(HttpMethod.Get, "a/f.bin");
        // Without an end the range runs to the last byte: offsets 90 to 99, ten bytes.
        ranged.Headers.Range = new RangeHeaderValue(90, null);
        using HttpResponseMessage part = await http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(Enumerable.Range(90, 10).Select(i => (byte)i), await part.Content.ReadAsByteArrayAsync());

        foreach (string outside in new[] { "../secret.txt", "a/../../secret.txt", "%2e%2e/secret.txt", "a/missing.bin" })
        {
            using HttpResponseMessage refused = await http.GetAsync(outside);
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        }

        // The log keeps arrival order and the method, so the HEAD sent first is entry 0.
        Assert.Equal("HEAD /a/f.bin", server.Requests[0]);
    }
}
