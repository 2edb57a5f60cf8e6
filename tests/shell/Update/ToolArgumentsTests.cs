/*
 * Calls the packager's and the content server's Main in the test's own process and checks the exit
 * codes they return. The packager cases share one small input tree under a temporary folder and
 * differ in their options; each then checks the disk for stray files and for the published
 * manifest. The server case passes a bad port and awaits the code. Dispose removes the folder
 * after the test.
 */
namespace Zezirevu.Tests.Update;

/// <summary>The packager and the content server refuse bad arguments with an exit code, never a crash or a file outside the output.</summary>
public sealed class ToolArgumentsTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("zzrv-tools-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// Code 2 stands for an incomplete command line: no --base-url, or the option without its
    /// value. Code 1 stands for a complete line with a refused value, such as a version that climbs
    /// out of its folder or a base address that is not http.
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
        // Two levels below _temp, so a path that climbs one or two levels out of the output still
        // lands where the search below looks and Dispose cleans up.
        string output = Path.Combine(_temp, "sub", "out");

        Assert.Equal(expected, Zezirevu.Packager.Program.Main([input, output, .. options]));

        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp, "escaped*", SearchOption.AllDirectories));
        // The manifest must exist exactly when the code is 0, so a refused run may not leave one
        // behind. The passing case gives no version and lands under v1.
        Assert.Equal(expected == 0, File.Exists(Path.Combine(output, "7391", "Release_CBT_R", "Patch", "Stowage", "Android", "v1", "DefaultPackage_1.json")));
    }

    /// <summary>
    /// A word, a negative number and a number above 65535, the highest port.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-1")]
    [InlineData("70000")]
    public async Task ContentServerRefusesABadPort(string port) =>
        Assert.Equal(2, await Zezirevu.ContentServer.Program.Main([_temp, port]));
}
