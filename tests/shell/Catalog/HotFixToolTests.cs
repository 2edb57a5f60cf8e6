using Zezirevu.Engine;
using Zezirevu.Shell.Catalog;
using Zezirevu.Tests.Shell;

namespace Zezirevu.Tests.Shell.Catalog;

public sealed class HotFixToolTests : IDisposable
{
    private const long MB = 1048576;
    private readonly HeadlessRuntime _engine;
    private readonly ScriptedCatalogLibrary _library = new();
    private readonly List<string> _events = [];
    private HotFixTool _tool;

    public HotFixToolTests()
        : this(NetworkReachability.ReachableViaLocalAreaNetwork)
    {
    }

    private HotFixToolTests(NetworkReachability reachability)
    {
        _engine = new HeadlessRuntime(reachability);
        _tool = Watch(new HotFixTool(true, _library));
    }

    public void Dispose() => _engine.Dispose();

    private HotFixTool Watch(HotFixTool tool)
    {
        tool.CheckUpdateErrorHandle += e => _events.Add("error " + e.Split('\n')[0]);
        tool.CurUpdateHandle += (mb, f, done, all) => _events.Add($"progress {mb} {f:0.0#} {done} {all}");
        tool.UpdateOverHandle += () => _events.Add("over");
        tool.UnUpdateHandle += () => _events.Add("none");
        tool.CheckUpdateProcessEndHandle += () => _events.Add("end");
        tool.CheckHaveUpdateHandle += (mb, keys, bytes) => _events.Add($"carrier {mb} {keys.Count} {bytes}");
        return tool;
    }

    // The update screen starts its checks from the main thread, inside a frame.
    private void OnMainThread(Action action, int frames)
    {
        _engine.Runtime.Context.Post(_ => action(), null);
        _engine.Runtime.RunFrames(frames);
    }

    private void RunCheck(int frames = 60) => OnMainThread(() => _tool.CheckUpdateFindable(true), frames);

    [Fact]
    public void Nothing_changed_ends_without_measuring_or_downloading()
    {
        RunCheck();
        Assert.Equal(["none", "end"], _events);
        Assert.Equal(["init", "check"], _library.Calls);
        Assert.All(_library.Handles.Skip(1), h => Assert.True(h.IsReleased));
    }

    [Fact]
    public void Main_catalog_below_the_threshold_is_not_downloaded()
    {
        _library.Checks.Enqueue([ScriptedCatalogLibrary.Main]);
        _library.Sizes.Enqueue(MB - 1);
        RunCheck();
        Assert.Equal(["none", "end"], _events);
        Assert.DoesNotContain(_library.Calls, c => c.StartsWith("download", StringComparison.Ordinal));
    }

    [Fact]
    public void Several_small_catalogs_recheck_and_end_without_a_download()
    {
        _library.Checks.Enqueue(["main", "extra"]);
        _library.Sizes.Enqueue(1000);
        RunCheck();
        Assert.Equal(["end"], _events);
        Assert.Equal(["init", "check", "update main,extra", "size 4", "check"], _library.Calls);
    }

    [Fact]
    public void A_download_reports_whole_megabyte_progress_then_rechecks()
    {
        _library.KeysPerCatalog = 5;
        _library.Checks.Enqueue(["main", "extra"]);
        _library.Sizes.Enqueue(5 * MB);
        _library.Downloads.Enqueue(([0, (5 * MB) / 2, 6 * MB], false));
        _library.Checks.Enqueue([ScriptedCatalogLibrary.Main]);
        _library.Sizes.Enqueue(10);
        RunCheck();
        Assert.Contains("progress 5 0.4 2 5", _events);
        Assert.DoesNotContain(_events, e => e.StartsWith("progress 5 1.2", StringComparison.Ordinal));
        int final = _events.LastIndexOf("progress 5 1.0 5 5");
        Assert.True(final > 0);
        // The download ends, the check ends once, and the re-check finds only a small main change.
        Assert.Equal(["over", "end", "over"], _events.Skip(final + 1));
        Assert.Equal(1, _tool.m_DownloadNum);
    }

    [Fact]
    public void Exactly_one_megabyte_is_downloaded()
    {
        _library.Checks.Enqueue([ScriptedCatalogLibrary.Main]);
        _library.Sizes.Enqueue(MB);
        RunCheck();
        Assert.Contains("download default", _library.Calls);
    }

    [Theory]
    [InlineData(0, "error 检测资源目录更新失败!")]
    [InlineData(1, "error 获取资源下载大小失败!")]
    [InlineData(2, "error 下载资源失败!")]
    public void Each_failure_reports_once_and_stops_the_check(int failing, string expected)
    {
        _library.Checks.Enqueue(failing == 0 ? null : ["main", "extra"]);
        _library.Sizes.Enqueue(failing == 1 ? null : 3 * MB);
        _library.Downloads.Enqueue(([MB], failing == 2));
        RunCheck();
        Assert.Equal(expected, _events.Last());
        Assert.Single(_events, e => e.StartsWith("error", StringComparison.Ordinal));
        Assert.DoesNotContain("end", _events);
        Assert.All(_library.Handles, h => Assert.True(h.IsReleased || !h.IsDone));
    }

    [Fact]
    public void Carrier_data_asks_first_and_the_confirm_downloads_then_ends()
    {
        _engine.Runtime.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _library.Checks.Enqueue(["main", "extra"]);
        _library.Sizes.Enqueue(3 * MB);
        RunCheck();
        Assert.Equal(["carrier 3 4 3145728"], _events);

        _events.Clear();
        OnMainThread(() => _tool.StartAsyncHotFix(["a", "b"], 3 * MB), 60);
        Assert.Equal("end", _events.Last());
        Assert.Contains("over", _events);
    }

    [Fact]
    public void A_tool_that_does_not_ask_never_raises_the_carrier_question()
    {
        _engine.Runtime.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _tool = Watch(new HotFixTool(false, _library));
        _library.Checks.Enqueue(["main", "extra"]);
        _library.Sizes.Enqueue(3 * MB);
        _events.Clear();
        RunCheck();
        Assert.DoesNotContain(_events, e => e.StartsWith("carrier", StringComparison.Ordinal));
        Assert.Contains("end", _events);
    }

    [Fact]
    public void Rechecks_are_bounded_when_catalogs_keep_changing()
    {
        for (int i = 0; i < 40; i++)
        {
            _library.Checks.Enqueue(["main", "extra"]);
            _library.Sizes.Enqueue(2 * MB);
        }

        RunCheck(frames: 400);
        Assert.Equal(HotFixTool.MaxRechecks + 1, _library.Calls.Count(c => c == "download default"));
        Assert.Single(_events, e => e == "end");
    }

    [Fact]
    public void Catalog_cache_is_deleted_only_inside_the_data_folder()
    {
        string cache = Path.Combine(Application.PersistentDataPath, _library.CatalogCacheFolderName);
        Directory.CreateDirectory(cache);
        _tool.DeleteFindableCatalog();
        Assert.False(Directory.Exists(cache));

        string outside = Path.Combine(_engine.Folder, "keep");
        Directory.CreateDirectory(outside);
        foreach (string hostile in new[] { "../keep", outside, "", "." })
        {
            _library.CatalogCacheFolderName = hostile;
            _tool.DeleteFindableCatalog();
        }

        Assert.True(Directory.Exists(outside));
        Assert.True(Directory.Exists(Application.PersistentDataPath));
    }
}
