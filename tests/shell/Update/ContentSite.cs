using Zezirevu.ContentServer;
using Zezirevu.Engine.Packages;
using Zezirevu.Packager;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>
/// One test's world: a temporary content tree served by the real content server on 127.0.0.1
/// (port 0), an empty cache, a main thread, and the test's own package library and update road.
/// Nothing process-wide is touched, so these tests run in parallel.
/// </summary>
public sealed class ContentSite : IAsyncLifetime
{
    public const string English = "en";

    public string Temp { get; } = Directory.CreateTempSubdirectory("zzrv-update-").FullName;

    public string TreeFolder => Path.Combine(Temp, "tree");

    public string CacheRoot => Path.Combine(Temp, "cache");

    public ContentServer.ContentServer Server { get; private set; } = null!;

    public MainThread Main { get; } = new();

    public LogRecorder Log { get; } = new();

    /// <summary>The package library of the current start (a new one at every <see cref="NewStart"/>).</summary>
    public PackageLibrary Library { get; private set; } = null!;

    /// <summary>The update road of the current start.</summary>
    public ContentUpdateRoad Road { get; private set; } = null!;

    public string BuildinRoot => Path.Combine(Temp, "buildin");

    public ContentTreeResult Tree { get; private set; } = null!;

    public string BaseUrl => Server.Address.ToString();

    /// <summary>Four files: a raw module, two bundles and an empty file.</summary>
    public static IReadOnlyList<PackageInput> DefaultFiles(int seed = 1) =>
    [
        new("MainGame.dll", Bytes(seed, 20_000), false),
        new("UI/HotFixUI.bundle", Bytes(seed + 1, 5_000), true),
        new("UI/LoadingBgUI.bundle", Bytes(seed + 2, 70_000), true),
        new("Config/empty.bytes", [], false),
    ];

    public static byte[] Bytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public async Task InitializeAsync()
    {
        Server = await ContentServer.ContentServer.StartAsync(TreeFolder, 0);
        NewStart();
        Build();
    }

    public async Task DisposeAsync()
    {
        Main.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A new library and road over the same folders, as a new start of the app would make; the cache stays.</summary>
    public void NewStart()
    {
        Library = new PackageLibrary { CacheRoot = CacheRoot, BuildinRoot = BuildinRoot };
        var log = new UpdateLogger();
        Log.Attach(log);
        Road = new ContentUpdateRoad(Library, log);
        Road.ShippedFiles.LoadResourceText = _ => null;
        Server?.ClearRequests();
    }

    /// <summary>(Re)writes the content tree.</summary>
    public ContentTreeResult Build(IReadOnlyList<PackageInput>? files = null, string version = "1", IReadOnlyList<string>? clientVersions = null)
    {
        Tree = ContentTree.Build(new ContentTreeOptions
        {
            OutputFolder = TreeFolder,
            BaseUrl = BaseUrl,
            PackageVersion = version,
            ClientVersions = clientVersions ?? ["1.0.0", "1.0.2"],
            Files = files ?? DefaultFiles(),
            LoadingBackgroundBundle = Bytes(99, 100),
        });
        return Tree;
    }

    public string ServerRootFolder => Path.Combine(TreeFolder, ContentLayout.RootFolder, ContentLayout.AppServerRoot);

    public string GameVersionFile => ContentTree.Under(ServerRootFolder, ContentLayout.GameVersionPath);

    public string RemoteVersionFile => ContentTree.Under(ServerRootFolder, ContentLayout.RemoteVersionPath);

    /// <summary>Copies the package root into the app's shipped folder, as if the app shipped this version; returns that folder.</summary>
    public string ShipPackageCopy()
    {
        string shipped = Path.Combine(BuildinRoot, ContentLayout.DefaultPackageName);
        Directory.CreateDirectory(shipped);
        foreach (string file in Directory.EnumerateFiles(Tree.PackageRootFolder))
        {
            File.Copy(file, Path.Combine(shipped, Path.GetFileName(file)), overwrite: true);
        }

        return shipped;
    }

    public string ServerFile(PackageFile file) => Path.Combine(Tree.PackageRootFolder, file.FileName);

    public string CachedFile(PackageFile file) => Path.Combine(CacheRoot, ContentLayout.DefaultPackageName, "Files", file.FileName);

    /// <summary>The package of the current start.</summary>
    public ResourcePackage Package => Library.GetPackage(ContentLayout.DefaultPackageName);

    /// <summary>Where the served server root folder begins in a request's path.</summary>
    public const string ServedRoot = "/" + ContentLayout.RootFolder + "/" + ContentLayout.AppServerRoot + "/";

    /// <summary>Paths fetched so far, in order, without queries, relative to the tree's server root folder.</summary>
    public List<string> Fetched() =>
        [.. Server.Requests.Select(r =>
        {
            string path = r.Split('?')[0];
            return path.Replace(ServedRoot, string.Empty, StringComparison.Ordinal);
        })];

    /// <summary>Starts an update screen on the main thread, the host pointed at this site.</summary>
    public Screen Start(int? language = 2, string appVersion = "1.0.0", bool packagePipeline = true)
    {
        Screen screen = Create(language, appVersion, packagePipeline);
        Main.Invoke(screen.Process.OnInit);
        return screen;
    }

    /// <summary>An update screen whose host points at this site, not yet set up.</summary>
    public Screen Create(int? language = 2, string appVersion = "1.0.0", bool packagePipeline = true)
    {
        var view = new FakeView();
        var host = new FakeHost
        {
            AppVersion = appVersion,
            GameVersionUrl = Tree.UrlRoot + ContentLayout.AppServerRoot + "/" + ContentLayout.GameVersionPath,
            RemoteVersionUrl = Tree.UrlRoot + ContentLayout.AppServerRoot + "/" + ContentLayout.RemoteVersionPath,
        };
        if (language is int l)
        {
            host.Ints["LanguageType"] = l;
        }

        var screen = new HotFixProcess(host, () => view, Road) { m_IsStowageLoad = packagePipeline };
        return new Screen(this, screen, view, host);
    }
}

/// <summary>A running update screen with its fakes.</summary>
public sealed record Screen(ContentSite Site, HotFixProcess Process, FakeView View, FakeHost Host)
{
    public void WaitForEnd() => Site.Main.WaitUntil(() => Host.Ends == 1, "the step to end");

    public void WaitForDialog(string text) =>
        Site.Main.WaitUntil(() => View.TipsVisible && View.TipsContent == text, "the dialog \"" + text + "\"");

    public void Confirm() => Site.Main.Invoke(View.Confirm);

    public void Cancel() => Site.Main.Invoke(View.Cancel);

    public string Text(string[] texts) => Process.GetLanguageText(texts);
}
