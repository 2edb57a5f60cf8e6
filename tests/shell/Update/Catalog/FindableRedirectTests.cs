using Zezirevu.Engine;
using Zezirevu.Shell.Catalog;

namespace Zezirevu.Tests.Update.Catalog;

/// <summary>The redirect of shipped bundle locations.</summary>
public sealed class FindableRedirectTests : IDisposable
{
    private readonly ScriptedCatalogs _lib = new();
    private readonly string _runtime = Directory.CreateTempSubdirectory("zzrv-runtime-").FullName;

    public FindableRedirectTests()
    {
        _lib.RuntimePath = _runtime;
        CatalogEnvironment.Library = _lib;
        ConsoleLog.EchoToStandardOutput = false;
        Directory.CreateDirectory(Path.Combine(_runtime, "FindableCache"));
    }

    public void Dispose()
    {
        CatalogEnvironment.Library = null;
        ConsoleLog.EchoToStandardOutput = true;
        Directory.Delete(_runtime, recursive: true);
    }

    private static FindableFirstPackURLRed Tool() => new GameObject("x").AddComponent<FindableFirstPackURLRed>();

    [Fact]
    public async Task ListedBundlesGoToTheShippedFolderAndTheEarlierTransformAnswersTheRest()
    {
        File.WriteAllText(Path.Combine(_runtime, "FindableCache", "FindableCache.json"), "[\"bundles/ui_main.bundle\",\"bundles/..\"]");
        _lib.InternalIdTransformFunc = l => "cdn:" + l.InternalId;
        using var runtime = new EngineRuntime(new EngineOptions { Headless = true });
        FindableFirstPackURLRed red = Tool();
        await red.RegisterRed();

        Func<IResourceLocation, string> transform = _lib.InternalIdTransformFunc!;
        Assert.Equal(_runtime + "/FindableCache/ui_main.bundle", transform(new Location(new BundleRequestOptions(), "bundles/ui_main.bundle", "remote/ui_main.bundle")));
        Assert.Equal("cdn:remote/other", transform(new Location(new BundleRequestOptions(), "bundles/other.bundle", "remote/other")));
        Assert.Equal("cdn:remote/ui", transform(new Location("not options", "bundles/ui_main.bundle", "remote/ui")));
        Assert.Equal("cdn:remote/evil", transform(new Location(new BundleRequestOptions(), "bundles/..", "remote/evil")));
        Assert.Equal("FindableLoadURLRedTool", red.GameObject.Name);
    }

    [Fact]
    public async Task AMissingListInstallsNothing()
    {
        using var runtime = new EngineRuntime(new EngineOptions { Headless = true });
        var lines = new List<string>();
        ConsoleLog.Logged += (_, t) => lines.Add(t);
        await Tool().RegisterRed();
        Assert.Null(_lib.InternalIdTransformFunc);
        Assert.Contains("首包连接失败!", lines);
    }

    [Fact]
    public async Task AListThatIsNotTextsFailsWithNothingInstalled()
    {
        File.WriteAllText(Path.Combine(_runtime, "FindableCache", "FindableCache.json"), "{\"a\":1}");
        using var runtime = new EngineRuntime(new EngineOptions { Headless = true });
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => Tool().RegisterRed());
        Assert.Null(_lib.InternalIdTransformFunc);
    }
}
