using System.Text;
using Zezirevu.Engine.Packages;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>What the client accepts from a server: names, manifests, remote version files.</summary>
public sealed class PackageRulesTests
{
    [Theory]
    [InlineData("a", true)]
    [InlineData("3600abd0.rawfile", true)]
    [InlineData("DefaultPackage_1.2-b.json", true)]
    [InlineData("", false)]
    [InlineData(".hidden", false)]
    [InlineData("a..b", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:x", false)]
    [InlineData("a b", false)]
    [InlineData("é", false)]
    [InlineData("a%2Fb", false)]
    public void SafeNames(string name, bool safe)
    {
        Assert.Equal(safe, PackageNames.IsSafe(name));
        string folder = Path.GetTempPath();
        if (safe)
        {
            Assert.Equal(Path.Combine(Path.GetFullPath(folder), name), PackageNames.ResolveUnder(folder, name));
        }
        else
        {
            Assert.Throws<InvalidDataException>(() => PackageNames.ResolveUnder(folder, name));
        }
    }

    [Fact]
    public void NameLengthIsCapped()
    {
        Assert.True(PackageNames.IsSafe(new string('a', 128)));
        Assert.False(PackageNames.IsSafe(new string('a', 129)));
    }

    private const string Hash = "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";

    private static string Manifest(string file) =>
        "{\"Format\":1,\"PackageName\":\"DefaultPackage\",\"PackageVersion\":\"1\",\"Files\":[" + file + "]}";

    private static string File1(string address = "a", string name = "x.rawfile", string size = "0", string hash = Hash, string crc = "\"0\"", string bundle = "false") =>
        $"{{\"Address\":\"{address}\",\"FileName\":\"{name}\",\"Size\":{size},\"Hash\":\"{hash}\",\"Crc\":{crc},\"Bundle\":{bundle}}}";

    public static TheoryData<string> BadManifests() =>
    [
        "not json",
        "[]",
        "{\"Format\":2,\"PackageName\":\"DefaultPackage\",\"PackageVersion\":\"1\",\"Files\":[]}",
        "{\"Format\":1,\"PackageName\":\"../x\",\"PackageVersion\":\"1\",\"Files\":[]}",
        "{\"Format\":1,\"PackageName\":\"DefaultPackage\",\"PackageVersion\":\"1/2\",\"Files\":[]}",
        "{\"Format\":1,\"PackageName\":\"DefaultPackage\",\"PackageVersion\":\"1\"}",
        Manifest(File1(name: "../x")),
        Manifest(File1(name: "a/x")),
        Manifest(File1(size: "-1")),
        Manifest(File1(size: "\"12\"")),
        Manifest(File1(size: "4", bundle: "true")),
        Manifest(File1(hash: Hash.ToUpperInvariant())),
        Manifest(File1(hash: Hash[..63])),
        Manifest(File1(crc: "\"-1\"")),
        Manifest(File1(crc: "null")),
        Manifest(File1(address: "")),
        Manifest(File1() + "," + File1(name: "y.rawfile")),
        Manifest(File1() + "," + File1(address: "b", size: "1")),
        Manifest("{\"Address\":\"a\"}"),
    ];

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void ManifestFaultsRefuseTheWholeManifest(string json) =>
        Assert.Throws<InvalidDataException>(() => PackageManifest.Parse(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void ManifestRoundTripsAndSharesStoredContent()
    {
        PackageManifest m = PackageManifest.Parse(Encoding.UTF8.GetBytes(Manifest(File1() + "," + File1(address: "b"))));
        Assert.Equal(2, m.Files.Count);
        Assert.Single(m.StoredFiles);
        PackageManifest again = PackageManifest.Parse(m.ToJson());
        Assert.Equal(m.Files, again.Files);
    }

    [Theory]
    [InlineData("1", "1")]
    [InlineData("1.2.3\n", "1.2.3")]
    [InlineData("1\r\n", "1")]
    [InlineData(" 1", null)]
    [InlineData("", null)]
    [InlineData("../1", null)]
    public void VersionFileText(string text, string? version) => Assert.Equal(version, PackageLayout.ParseVersion(text));

    [Theory]
    [InlineData("https://cdn.example/S/", "https://cdn.example/S/Android/A", "https://cdn.example/S/Android/B")]
    [InlineData("http://127.0.0.1:8080/S/", "http://127.0.0.1:8080/S/Android/A", "http://127.0.0.1:8080/S/Android/B")]
    [InlineData("http://localhost/", "http://localhost/Android/A", "http://localhost/Android/B")]
    [InlineData("http://[::1]/", "http://[::1]/Android/A", "http://[::1]/Android/B")]
    public void RemoteVersionFileGivesBothRoots(string rootUrl, string main, string fallback)
    {
        string json = "{\"RootUrl\":\"" + rootUrl + "\",\"Default\":{\"Android\":\"A\",\"IOS\":\"i\"},\"FallBack\":{\"Android\":\"B\"}}";
        RemoteVersionInfo info = RemoteVersionInfo.TryParse(Encoding.UTF8.GetBytes(json), out _)!;
        Assert.True(info.TryGetRoots(false, out string m, out string f, out string error), error);
        Assert.Equal((main, fallback), (m, f));
        Assert.Equal("i", info.Default!.IOS);
        Assert.Equal(main + "/F", new RemoteServices(m, f).GetRemoteMainURL("F"));
        Assert.Equal(fallback + "/F", new RemoteServices(m, f).GetRemoteFallbackURL("F"));
    }

    [Theory]
    [InlineData("{\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"Android\":\"B\"}}")]
    [InlineData("{\"RootUrl\":\"https://x/\",\"FallBack\":{\"Android\":\"B\"}}")]
    [InlineData("{\"RootUrl\":\"https://x/\",\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"IOS\":\"B\"}}")]
    [InlineData("{\"RootUrl\":7,\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"Android\":\"B\"}}")]
    [InlineData("{\"RootUrl\":\"http://cdn.example/\",\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"Android\":\"B\"}}")]
    [InlineData("{\"RootUrl\":\"file:///etc/\",\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"Android\":\"B\"}}")]
    [InlineData("{\"RootUrl\":\"https://u:p@x/\",\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"Android\":\"B\"}}")]
    [InlineData("{\"RootUrl\":\"https://x/?q=\",\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"Android\":\"B\"}}")]
    [InlineData("{\"RootUrl\":\"relative/\",\"Default\":{\"Android\":\"A\"},\"FallBack\":{\"Android\":\"B\"}}")]
    public void RemoteVersionFileFaultsFailVerification(string json)
    {
        RemoteVersionInfo? info = RemoteVersionInfo.TryParse(Encoding.UTF8.GetBytes(json), out _);
        Assert.False(info is not null && info.TryGetRoots(false, out _, out _, out _));
    }

    [Fact]
    public void PlainHttpElsewhereOnlyWhenAllowed() =>
        Assert.True(RemoteVersionInfo.IsAcceptableRoot("http://cdn.example/x", allowInsecure: true, out _));

    [Fact]
    public void Crc32OfTheCheckString() => Assert.Equal(0xCBF43926u, System.IO.Hashing.Crc32.HashToUInt32("123456789"u8));

    [Theory]
    [InlineData("{\"ClientVersion\":[\"1.0.1\"]}", "1.0.10", false)]
    [InlineData("{\"ClientVersion\":[\"1.0.1\",\"1.0.10\"]}", "1.0.10", true)]
    [InlineData("{\"ClientVersion\":[]}", "1.0.0", false)]
    public void AppVersionIsMatchedAsExactText(string json, string version, bool accepted) =>
        Assert.Equal(accepted, HotFixProcess.ParseClientVersions(Encoding.UTF8.GetBytes(json))!.Contains(version));
}
