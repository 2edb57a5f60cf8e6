using System.Security.Cryptography;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;
using Zezirevu.Packager;
using Zezirevu.Shell;
using Zezirevu.StartBundle;
using Server = Zezirevu.ContentServer.ContentServer;

namespace Zezirevu.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class BackgroundBundleTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("zez-content-").FullName;

    public void Dispose() => Directory.Delete(_content, true);

    /// <summary>The served folder of the bundle under the content root "/7391/" and server root "Release_CBT_R".</summary>
    private string RemoteDir
    {
        get
        {
            string d = ContentTree.Under(Path.Combine(_content, ContentLayout.RootFolder, ContentLayout.AppServerRoot), ContentLayout.BackgroundPath);
            Directory.CreateDirectory(d);
            return d;
        }
    }

    private static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));

    private static byte[] NewerBundle()
    {
        GameObject v = GameObject.CreateDetached("LoadingBgUI");
        _ = new GameObject("Entity", v.Transform);
        return new AssetBundleWriter().AddView(v).ToBytes();
    }

    private static void Prepare(ShellHarness h)
    {
        Preferences.SetString("CustomServerRoot", ContentLayout.AppServerRoot);
        Define_URLDataUtilits.Init();
        _ = h;
    }

    private static void Check(ShellHarness h)
    {
        Task t = EngineTasks.Run(LoadBgAssetBundleUtility.CheckBgAssetBundleUpDateAsync);
        Assert.True(h.Runtime.RunUntil(() => t.IsCompleted, wallTimeout: TimeSpan.FromSeconds(10)), "freshness check did not end");
        Assert.True(t.IsCompletedSuccessfully, t.Exception?.ToString());
    }

    [Fact]
    public void ShippedCopyIsUsedWithoutAPersistentOneAndABrokenPersistentCopyIsDeleted()
    {
        using var h = new ShellHarness();
        using var log = new LogCapture();
        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();
        Assert.NotNull(LoadBgAssetBundleUtility.LoadABAssets("GameOpen/UI/HotFixUI"));
        Assert.Contains(log.Lines, l => l.Text == "加载完成" + LoadBgAssetBundleUtility.GetABStreamingAssetsPath());

        Directory.CreateDirectory(Path.GetDirectoryName(h.PersistentBundle)!);
        File.WriteAllBytes(h.PersistentBundle, [1, 2, 3, 4, 5]);
        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();
        Assert.Contains("加载持久化目录失败,走本地逻辑", log.Errors);
        Assert.Contains(log.Lines, l => l.Text == "删除出错的文件");
        Assert.False(File.Exists(h.PersistentBundle));
        Assert.NotNull(LoadBgAssetBundleUtility.LoadABAssets("HotFixUI"));

        File.WriteAllBytes(h.PersistentBundle, NewerBundle());
        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();
        Assert.Null(LoadBgAssetBundleUtility.LoadABAssets("HotFixUI"));
        Assert.NotNull(LoadBgAssetBundleUtility.LoadABAssets("LoadingBgUI"));

        LoadBgAssetBundleUtility.ReleaseABAsset();
        Assert.Null(LoadBgAssetBundleUtility.LoadABAssets("LoadingBgUI"));
    }

    [Fact]
    public void ARefusedShippedCopyIsLoggedAsAFailureNotAsLoaded()
    {
        using var h = new ShellHarness();
        File.WriteAllBytes(LoadBgAssetBundleUtility.GetABStreamingAssetsPath(), [1, 2, 3, 4, 5]);
        using var log = new LogCapture();

        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();

        Assert.Null(LoadBgAssetBundleUtility.LoadABAssets("HotFixUI"));
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("加载完成", StringComparison.Ordinal));
        Assert.Contains("加载本地目录失败 " + LoadBgAssetBundleUtility.GetABStreamingAssetsPath(), log.Errors);
    }

    [Fact]
    public async Task FreshnessCheckDownloadsOnlyAChangedAndVerifiedBundle()
    {
        await using Server server = await Server.StartAsync(_content);
        using var h = new ShellHarness(server.Address + "7391/");
        Prepare(h);
        using var log = new LogCapture();

        // Same digest as the shipped copy: nothing is fetched.
        File.WriteAllText(Path.Combine(RemoteDir, "Md5.json"), h.ShippedDigest);
        Check(h);
        Assert.False(File.Exists(h.PersistentBundle));

        // A newer bundle with its digest: fetched and written.
        byte[] newer = NewerBundle();
        File.WriteAllBytes(Path.Combine(RemoteDir, "assetbundleasset.ab"), newer);
        File.WriteAllText(Path.Combine(RemoteDir, "Md5.json"), Md5(newer));
        Check(h);
        Assert.Equal(newer, File.ReadAllBytes(h.PersistentBundle));

        // Now current against the persistent copy: a second check leaves it alone.
        DateTime stamp = File.GetLastWriteTimeUtc(h.PersistentBundle);
        Check(h);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(h.PersistentBundle));

        // A served digest that does not match the served bundle: refused, the old copy stays.
        File.WriteAllBytes(Path.Combine(RemoteDir, "assetbundleasset.ab"), StartupBundle.Build());
        File.WriteAllText(Path.Combine(RemoteDir, "Md5.json"), new string('0', 32));
        Check(h);
        Assert.Equal(newer, File.ReadAllBytes(h.PersistentBundle));
        Assert.Contains(log.Errors, e => e.StartsWith("下载失败 流程失败", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(h.PersistentBundle)!, "*.tmp"));
    }

    [Fact]
    public async Task ShorterNewBundleLeavesAFileOfExactlyTheNewLength()
    {
        await using Server server = await Server.StartAsync(_content);
        using var h = new ShellHarness(server.Address + "7391/");
        Prepare(h);
        Directory.CreateDirectory(Path.GetDirectoryName(h.PersistentBundle)!);
        File.WriteAllBytes(h.PersistentBundle, new byte[100_000]);
        byte[] newer = NewerBundle();
        File.WriteAllBytes(Path.Combine(RemoteDir, "assetbundleasset.ab"), newer);
        File.WriteAllText(Path.Combine(RemoteDir, "Md5.json"), Md5(newer));
        Check(h);
        Assert.Equal(newer.Length, new FileInfo(h.PersistentBundle).Length);
    }

    [Fact]
    public void OfflineCheckFailsQuietly()
    {
        using var h = new ShellHarness();
        Prepare(h);
        using var log = new LogCapture();
        Check(h);
        Assert.Contains(log.Errors, e => e.StartsWith("下载失败 流程失败", StringComparison.Ordinal));
        Assert.False(File.Exists(h.PersistentBundle));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ResumableDownloadAppendsToA206AndRestartsOnA200(bool serverIgnoresRanges)
    {
        await using Server server = await Server.StartAsync(_content, ignoreRanges: serverIgnoresRanges);
        using var h = new ShellHarness(server.Address + "7391/");
        Prepare(h);
        byte[] whole = [.. Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31))];
        File.WriteAllBytes(Path.Combine(RemoteDir, "assetbundleasset.ab"), whole);
        string target = Path.Combine(h.Folder, "partial.ab");
        File.WriteAllBytes(target, whole[..123_456]);

        Task t = EngineTasks.Run(() => LoadBgAssetBundleUtility.DownloadFile(LoadBgAssetBundleUtility.GetABAssetURL(), target));
        Assert.True(h.Runtime.RunUntil(() => t.IsCompleted, wallTimeout: TimeSpan.FromSeconds(10)));
        Assert.Equal(whole, File.ReadAllBytes(target));

        // Already complete: reported at once, nothing fetched or changed.
        Task again = EngineTasks.Run(() => LoadBgAssetBundleUtility.DownloadFile(LoadBgAssetBundleUtility.GetABAssetURL(), target));
        Assert.True(h.Runtime.RunUntil(() => again.IsCompleted, wallTimeout: TimeSpan.FromSeconds(10)));
        Assert.Equal(whole, File.ReadAllBytes(target));
    }
}
