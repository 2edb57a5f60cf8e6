using Zezirevu.Engine;
using Zezirevu.Shell.Catalog;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update.Catalog;

/// <summary>The catalog pipeline's calls and events against a scripted catalog library.</summary>
public sealed class HotFixToolTests : IDisposable
{
    private const string Main = "AddressablesMainContentCatalog";
    private readonly MainThread _main = new();
    private readonly ScriptedCatalogs _lib = new();
    private readonly List<string> _events = [];
    private readonly string _persistent = Directory.CreateTempSubdirectory("zzrv-catalog-").FullName;
    private bool _carrier;

    public HotFixToolTests()
    {
        CatalogEnvironment.Library = _lib;
        CatalogEnvironment.PersistentDataPath = () => _persistent;
        CatalogEnvironment.IsCarrierDataNetwork = () => _carrier;
        CatalogEnvironment.Delay = _ => Task.Delay(1);
        UpdateLog.InfoSink = _ => { };
        UpdateLog.ErrorSink = _ => { };
        ConsoleLog.EchoToStandardOutput = false;
    }

    public void Dispose()
    {
        _main.Dispose();
        CatalogEnvironment.Library = null;
        ConsoleLog.EchoToStandardOutput = true;
        Directory.Delete(_persistent, recursive: true);
    }

    private HotFixTool Tool(bool askOnCarrier = true)
    {
        var tool = new HotFixTool(askOnCarrier);
        tool.CheckUpdateErrorHandle += e => _events.Add("error " + e.Split('\n')[0]);
        tool.CurUpdateHandle += (mb, f, d, t) => _events.Add(FormattableString.Invariant($"progress {mb} {f} {d} {t}"));
        tool.UpdateOverHandle += () => _events.Add("over");
        tool.UnUpdateHandle += () => _events.Add("none");
        tool.CheckUpdateProcessEndHandle += () => _events.Add("end");
        tool.CheckHaveUpdateHandle += (mb, keys, bytes) => _events.Add(FormattableString.Invariant($"ask {mb} {keys.Count} {bytes}"));
        return tool;
    }

    private void Run(HotFixTool tool, int settleMs = 300)
    {
        _main.Invoke(() => tool.CheckUpdateFindable(true));
        _main.Settle(settleMs);
    }

    private List<string> Events() => _main.Invoke(() => _events.ToList());

    [Fact]
    public void NothingChangedEndsWithoutSizeQueryOrDownload()
    {
        Run(Tool());
        Assert.Equal(["none", "end"], Events());
        Assert.Equal(["init", "check"], _lib.Calls);
        Assert.Equal(_lib.Created, _lib.Released);
    }

    [Fact]
    public void OnlyTheMainCatalogBelowAMegabyteDownloadsNothing()
    {
        _lib.CheckResults[0] = [Main];
        _lib.Size = 1_048_575;
        _carrier = true;
        Run(Tool());
        Assert.Equal(["none", "end"], Events());
        Assert.DoesNotContain(_lib.Calls, c => c.StartsWith("download", StringComparison.Ordinal));
    }

    [Fact]
    public void SeveralCatalogsBelowAMegabyteStartARecheckAndEndSilently()
    {
        _lib.CheckResults[0] = [Main, "extra"];
        _lib.CheckResults.Add([]);
        _lib.Size = 1000;
        Run(Tool());
        Assert.Equal(["end"], Events());
        Assert.Equal(2, _lib.Calls.Count(c => c == "check"));
        Assert.DoesNotContain(_lib.Calls, c => c.StartsWith("download", StringComparison.Ordinal));
    }

    [Fact]
    public void ExactlyOneMegabyteIsDownloadedAndARecheckFindingOnlyMainSmallReportsOver()
    {
        _lib.CheckResults[0] = [Main];
        _lib.CheckResults.Add([Main]);
        _lib.Size = 1_048_576;
        _lib.Sizes.Add(10);
        Run(Tool());
        Assert.Contains("download default", _lib.Calls);
        Assert.Equal(["progress 1 1 1 1", "over", "end", "over"], Events().Where(e => !e.StartsWith("progress 1 0", StringComparison.Ordinal)));
        Assert.Equal(_lib.Created, _lib.Released);
    }

    [Fact]
    public void ProgressMovesInWholeMegabytesAndEstimatesItems()
    {
        _lib.CheckResults[0] = [Main, "a", "b", "c", "d"];
        _lib.KeysPerLocator = 2;
        _lib.Size = 5_242_880;
        _lib.DownloadSteps = [0, 2_621_440, 5_242_880, 9_000_000];
        _lib.CheckResults.Add([]);
        Run(Tool());
        List<string> progress = Events().Where(e => e.StartsWith("progress", StringComparison.Ordinal)).ToList();
        Assert.Equal(["progress 5 0 0 5", "progress 5 0.4 2 5", "progress 5 1 5 5", "progress 5 1 5 5", "progress 5 1 5 5"], progress);
        Assert.Equal(["over", "end"], Events().Where(e => !e.StartsWith("progress", StringComparison.Ordinal)).Take(2));
    }

    [Fact]
    public void CarrierDataAsksAndOnlyTheDialogsConfirmDownloads()
    {
        _lib.CheckResults[0] = [Main, "x"];
        _lib.Size = 3_145_728;
        _carrier = true;
        var tool = Tool();
        Run(tool);
        Assert.Equal(["ask 3 4 3145728"], Events());
        Assert.DoesNotContain(_lib.Calls, c => c.StartsWith("download", StringComparison.Ordinal));

        _lib.CheckResults.Add([]);
        _main.Invoke(() => tool.StartAsyncHotFix([1, 2, 3, 4], 3_145_728));
        _main.Settle();
        Assert.Equal(["ask 3 4 3145728", "progress 3 1 2 2", "over", "end"], Events().Where(e => !e.StartsWith("progress 3 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void ToolThatDoesNotAskNeverRaisesTheQuestion()
    {
        _lib.CheckResults[0] = [Main, "x"];
        _lib.Size = 3_145_728;
        _carrier = true;
        Run(Tool(askOnCarrier: false));
        Assert.DoesNotContain(Events(), e => e.StartsWith("ask", StringComparison.Ordinal));
        Assert.Contains("download default", _lib.Calls);
    }

    [Theory]
    [InlineData("check", "error 检查资源目录更新失败")]
    [InlineData("update", "error 更新资源目录失败")]
    [InlineData("size", "error 获取下载大小失败")]
    [InlineData("download", "error 下载资源失败")]
    public void EachFailingOperationStopsTheCheckAndARetryEnds(string op, string error)
    {
        _lib.CheckResults[0] = [Main, "x"];
        _lib.CheckResults.Add([Main, "x"]);
        _lib.CheckResults.Add([]);
        _lib.Size = 2_000_000;
        _lib.FailOnce.Add(op);
        var tool = Tool();
        Run(tool);
        Assert.Equal([error], Events().Where(e => !e.StartsWith("progress", StringComparison.Ordinal)));
        Assert.Equal(_lib.Created, _lib.Released);

        Run(tool);
        Assert.Equal(1, Events().Count(e => e == "end"));
        Assert.Single(Events(), e => e.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void RechecksAreCappedAndTheEndComesOnce()
    {
        _lib.CheckResults[0] = [Main, "x"];
        _lib.Size = 2_000_000;
        var tool = Tool();
        Run(tool, 600);
        Assert.Equal(1 + HotFixTool.MaxRechecks, _lib.Calls.Count(c => c == "check"));
        Assert.Equal(1, Events().Count(e => e == "end"));
    }

    [Fact]
    public void AnErrorInsideTheRoutineReachesTheErrorEvent()
    {
        _lib.CheckResults[0] = ["x"];
        _lib.ThrowOnSize = true;
        Run(Tool());
        Assert.Equal(["error size query exploded"], Events());
    }

    [Fact]
    public void CatalogCacheIsDeletedOnlyInsideThePersistentFolder()
    {
        string cache = Path.Combine(_persistent, "com.catalogs");
        Directory.CreateDirectory(Path.Combine(cache, "inner"));
        File.WriteAllText(Path.Combine(cache, "inner", "c.json"), "{}");
        var tool = new HotFixTool(true);
        tool.DeleteFindableCatalog();
        Assert.False(Directory.Exists(cache));

        string outside = Directory.CreateTempSubdirectory("zzrv-outside-").FullName;
        try
        {
            foreach (string name in new[] { "..", "../" + Path.GetFileName(outside), outside })
            {
                _lib.CatalogCacheFolderName = name;
                tool.DeleteFindableCatalog();
            }

            CatalogEnvironment.PersistentDataPath = () => "relative";
            _lib.CatalogCacheFolderName = Path.GetFileName(outside);
            tool.DeleteFindableCatalog();
            Assert.True(Directory.Exists(outside));
            Assert.True(Directory.Exists(_persistent));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
