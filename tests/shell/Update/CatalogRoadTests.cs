/*
 * Runs the update screen from start to end on a headless engine, with the catalog side scripted
 * and the version gate served over HTTP. Each test queues its catalog results first, then calls
 * Start, which installs the library and posts the screen's setup to the engine's context. RunUntil
 * then drives the engine until a dialog shows or the host counts an end. The assertions compare
 * the recorded library calls, view history and host counters.
 */
using Zezirevu.Engine;
using Zezirevu.Shell.Catalog;
using Zezirevu.Tests.Shell;
using Zezirevu.Tests.Shell.Catalog;

namespace Zezirevu.Tests.Update;

/// <summary>
/// The update screen with its pipeline flag off: the version gate against the real content
/// server, then the catalog pipeline over a scripted catalog library, all pumped by a headless
/// engine runtime whose clock, main thread and network kind the catalog tool reads. Sets the
/// process-wide catalog library.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CatalogRoadTests : IAsyncLifetime
{
    private const long MB = 1048576;
    /// <summary>
    /// WaitForDialog compares the whole text, so the 3MB here must agree with the size the carrier
    /// test queues.
    /// </summary>
    private const string CarrierQuestion = "There is 3MB of content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?";
    private const string DownloadFailed = "Failed to detect updates, please try again.";

    private readonly ContentSite _site = new();
    private readonly ScriptedCatalogLibrary _library = new();
    private HeadlessRuntime? _engine;

    public Task InitializeAsync() => _site.InitializeAsync();

    public async Task DisposeAsync()
    {
        // The engine goes first, while the site its screen talks to still exists; it is null if a
        // test failed before Start.
        _engine?.Dispose();
        await _site.DisposeAsync();
    }

    private Screen Start(NetworkReachability reachability)
    {
        _engine = new HeadlessRuntime(reachability);
        // Must be in place before the posted OnInit runs, because the screen's catalog work goes
        // to this shared library.
        ContentCatalogs.Library = _library;
        Screen s = _site.Create(packagePipeline: false);
        _engine.Runtime.Context.Post(_ => s.Process.OnInit(), null);
        return s;
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        if (!_engine!.Runtime.RunUntil(condition))
        {
            throw new TimeoutException("Timed out waiting for: " + what);
        }
    }

    private void WaitForDialog(Screen s, string text) =>
        RunUntil(() => s.View.TipsVisible && s.View.TipsContent == text, "the dialog \"" + text + "\"");

    /// <summary>
    /// Posts to the engine's context instead of using Screen.Confirm, which goes through the site's
    /// own main thread; this screen was started on the engine.
    /// </summary>
    private void Confirm(Screen s) => _engine!.Runtime.Context.Post(_ => s.View.Confirm(), null);

    [Fact]
    public void CarrierDataAsksWithTheSizeAndTheConfirmDownloadsThenEnds()
    {
        _library.Checks.Enqueue([ScriptedCatalogLibrary.Main, "extra"]);
        _library.Sizes.Enqueue(3 * MB);
        // One megabyte of the three gives the 33.33% figure asserted below. The flag is false for
        // a download that succeeds and true in the failing test.
        _library.Downloads.Enqueue(([MB, 2 * MB], false));

        Screen s = Start(NetworkReachability.ReachableViaCarrierDataNetwork);
        WaitForDialog(s, CarrierQuestion);
        // Twenty more frames with the question unanswered give a wrongly started download time to
        // show up in Calls.
        _engine!.Runtime.RunFrames(20);
        Assert.DoesNotContain(_library.Calls, c => c.StartsWith("download", StringComparison.Ordinal));
        Assert.Equal(0, s.Host.Ends);

        Confirm(s);
        RunUntil(() => s.Host.Ends == 1, "the step to end");

        // The last check comes after the download, when the queue of check results is already
        // empty.
        Assert.Equal(["init", "check", "update main,extra", "size 4", "download default", "check"], _library.Calls);
        Assert.Equal(
            [
                "Detecting game version, please wait",
                "Game version verification successful！",
                "Detecting updates, please wait patiently",
                "Updating, please wait patiently",
                "Update completed, please wait a moment",
            ],
            s.View.StatusHistory);
        Assert.Contains("Total size: 3MB Current package progress: 33.33% (0/2)", s.View.FigureHistory);
        Assert.Equal("Total size: 3MB Current package progress: 100.00% (2/2)", s.View.FigureHistory[^1]);
        // An exact match, so the question must have been shown once only and no other dialog may
        // have appeared.
        Assert.Equal([CarrierQuestion], s.View.DialogHistory);
        Assert.Equal(1f, s.View.PctFill);
        Assert.Equal([3, 1], s.Host.FrameIntervals);
        // The gate is the only request the screen itself makes on this path.
        Assert.Equal(["GET Patch/GameVersion.json"], _site.Fetched());
        Assert.Null(s.Process.m_StowageHotFixTool);
    }

    [Fact]
    public void FailedDownloadOffersARetryThatChecksAgain()
    {
        _library.Checks.Enqueue([ScriptedCatalogLibrary.Main, "extra"]);
        _library.Sizes.Enqueue(2 * MB);
        _library.Downloads.Enqueue(([MB], true));
        // A second check and size are queued because the retry repeats the whole sequence, init
        // included, not just the download.
        _library.Checks.Enqueue([ScriptedCatalogLibrary.Main, "extra"]);
        _library.Sizes.Enqueue(2 * MB);

        Screen s = Start(NetworkReachability.ReachableViaLocalAreaNetwork);
        WaitForDialog(s, DownloadFailed);
        Assert.Equal(0, s.Host.Ends);

        Confirm(s);
        RunUntil(() => s.Host.Ends == 1, "the step to end");

        // On a local network the 2MB download starts without the carrier question, so the failure
        // is the only dialog.
        Assert.Equal([DownloadFailed], s.View.DialogHistory);
        Assert.Equal(2, _library.Calls.Count(c => c == "init"));
        Assert.Equal(2, _library.Calls.Count(c => c == "download default"));
        Assert.Equal("Update completed, please wait a moment", s.View.StatusHistory[^1]);
    }

    [Fact]
    public void NothingChangedEndsWithoutADownload()
    {
        // Nothing is queued, so the check finds no catalogs to update. The run stops before any
        // size query, and even carrier data brings up no question.
        Screen s = Start(NetworkReachability.ReachableViaCarrierDataNetwork);
        RunUntil(() => s.Host.Ends == 1, "the step to end");

        Assert.Equal(["init", "check"], _library.Calls);
        Assert.Equal("Testing completed, please wait", s.View.StatusHistory[^1]);
        Assert.Empty(s.View.DialogHistory);
        Assert.Empty(s.View.FigureHistory);
    }
}
