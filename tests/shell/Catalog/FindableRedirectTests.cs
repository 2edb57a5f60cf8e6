using Zezirevu.Engine;
using Zezirevu.Shell.Catalog;
using Zezirevu.Tests.Shell;

namespace Zezirevu.Tests.Shell.Catalog;

public sealed class FindableRedirectTests : IDisposable
{
    private readonly HeadlessRuntime _engine = new();
    private readonly ScriptedCatalogLibrary _library = new();
    private readonly FindableFirstPackURLRed _red;

    public FindableRedirectTests()
    {
        _library.RuntimePath = Path.Combine(_engine.Folder, "runtime");
        var host = new GameObject("host");
        _red = host.AddComponent<FindableFirstPackURLRed>();
        _red.Library = _library;
    }

    public void Dispose() => _engine.Dispose();

    private static ResourceLocation Bundle(string key) => new(key, "remote://" + key, new BundleRequestOptions());

    [Fact]
    public void Waking_names_the_object_and_keeps_it_across_loads()
    {
        Assert.Equal("FindableLoadURLRedTool", _red.GameObject.Name);
        Assert.True(_red.GameObject.KeepAcrossLoads);
    }

    [Theory]
    [InlineData("bundles/ui_main.bundle", true, "/FindableCache/ui_main.bundle")]
    [InlineData("bundles/other.bundle", true, null)]
    [InlineData("bundles/ui_main.bundle", false, null)]
    [InlineData("bundles/..", true, null)]
    [InlineData("bundles/", true, null)]
    [InlineData("bundles/a\\..\\b", true, null)]
    public void Only_listed_bundles_go_to_a_plain_file_in_the_shipped_folder(string key, bool isBundle, string? suffix)
    {
        _red.m_BundleCacheList = ["bundles/ui_main.bundle", "bundles/..", "bundles/", "bundles/a\\..\\b"];
        var location = isBundle ? Bundle(key) : new ResourceLocation(key, "remote://" + key, "text data");
        string expected = suffix is null ? location.InternalId : _library.RuntimePath + suffix;
        Assert.Equal(expected, _red.InternalIdTransformFunc(location));
    }

    [Fact]
    public void Registering_reads_the_shipped_list_and_chains_the_earlier_transform()
    {
        Directory.CreateDirectory(Path.Combine(_library.RuntimePath, "FindableCache"));
        File.WriteAllText(Path.Combine(_library.RuntimePath, "FindableCache", "FindableCache.json"), "[\"bundles/ui_main.bundle\"]");
        _library.InternalIdTransform = l => "cdn://" + l.PrimaryKey;

        Task register = Task.CompletedTask;
        _engine.Runtime.Context.Post(_ => register = _red.RegisterRed(), null);
        Assert.True(_engine.RunUntil(() => register.IsCompleted));
        Assert.True(register.IsCompletedSuccessfully);

        Func<ResourceLocation, string> transform = _library.InternalIdTransform!;
        Assert.Equal(_library.RuntimePath + "/FindableCache/ui_main.bundle", transform(Bundle("bundles/ui_main.bundle")));
        Assert.Equal("cdn://bundles/hero.bundle", transform(Bundle("bundles/hero.bundle")));
    }

    [Fact]
    public void A_missing_list_logs_and_installs_nothing()
    {
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }

        ConsoleLog.Logged += OnLogged;
        try
        {
            Task register = Task.CompletedTask;
            _engine.Runtime.Context.Post(_ => register = _red.RegisterRed(), null);
            Assert.True(_engine.RunUntil(() => register.IsCompleted));
        }
        finally
        {
            ConsoleLog.Logged -= OnLogged;
        }

        Assert.Contains("首包连接失败!", errors);
        Assert.Null(_library.InternalIdTransform);
    }
}
