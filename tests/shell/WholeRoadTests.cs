/*
 * Drives the start-up sequence end to end against an in-process HTTP server and checks where it
 * ends: in the running game, or in a refusal that leaves the app alive. InitializeAsync starts the
 * server; a test then calls StartApp, which builds the content tree, creates the harness and
 * builds the start scene. The tests advance the frames themselves through RunUntil or RunFrames
 * and inspect scene objects, log lines and recorded requests. Two window tests replace the request
 * gate before StartApp to hold a download, and complete _release to let it go on.
 */
using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;
using Zezirevu.ModulePack;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// The whole start-up road against a real content server serving a built content tree: splash
/// steps, version gate, package download, the sample module decrypted, verified and started, and
/// the hand-over to its main UI.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class WholeRoadTests : IAsyncLifetime
{
    /// <summary>
    /// One pair serves the whole class: SampleAssets signs with the private half, and StartApp
    /// passes the public half through the content build to the app's settings.
    /// </summary>
    private static readonly (string Private, string Public) Keys = ModuleSigning.CreateKeyPair();
    private readonly string _content = Directory.CreateTempSubdirectory("zez-road-").FullName;
    /// <summary>
    /// Continuations run asynchronously so that completing this from a test does not run the held
    /// request's remaining work inline on the thread that drives the frames.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Func<string, Task> _gate = _ => Task.CompletedTask;
    private ContentServer.ContentServer? _server;
    private ShellHarness? _harness;

    public enum Fault
    {
        WrongKey,
        TamperedModule,
    }

    public async Task InitializeAsync()
    {
        // Packages and runtime metadata are reached through static calls, so state left by an
        // earlier test is cleared here, and again in DisposeAsync.
        AssetPackages.Destroy();
        RuntimeApi.ResetMetadata();
        // A lambda rather than the delegate itself, so that a gate assigned later by a test takes
        // effect; passing _gate directly would fix the pass-through one.
        _server = await ContentServer.ContentServer.StartAsync(_content, gate: path => _gate(path));
    }

    public async Task DisposeAsync()
    {
        // Lets go a request still held at the gate before the server is asked to stop. A test may
        // have completed the source already, in which case SetResult would throw.
        _release.TrySetResult();
        _harness?.Dispose();
        AssetPackages.Destroy();
        RuntimeApi.ResetMetadata();
        await _server!.DisposeAsync();
        Directory.Delete(_content, true);
    }

    /// <summary>Serves <paramref name="assets"/> and starts a headless (or windowed) app on them.</summary>
    private GameEntry StartApp(IReadOnlyList<RawAsset> assets, bool window = false, string? moduleKey = null, int width = 1280, int height = 720)
    {
        ShellSettings served = DemoContent.Build(assets, _content, _server!.Address.ToString(), Keys.Public);
        _harness = new ShellHarness(served.ContentServerRoot, wholeRoad: true, width: width, height: height, window: window);
        _harness.Settings.ModulePublicKey = served.ModulePublicKey;
        _harness.Settings.ModuleKey = moduleKey ?? _harness.Settings.ModuleKey;
        return StartScene.Build();
    }

    private static IReadOnlyList<RawAsset> SampleAssets(byte[]? module = null)
    {
        return ModulePackage.Build(module ?? HotUpdateTests.SampleModule, ShellHarness.ModuleKey, ShellHarness.ModuleIv, Keys.Private);
    }

    /// <summary>
    /// Gives up after 60 seconds of real time, so a stalled road fails the calling assertion
    /// instead of hanging the run.
    /// </summary>
    private bool RunUntil(Func<bool> condition) => _harness!.Runtime.RunUntil(condition, wallTimeout: TimeSpan.FromSeconds(60));

    [Fact]
    public void TheRoadEndsInTheSampleGameWithTheBackgroundBehindItsMainUi()
    {
        using var log = new LogCapture();
        GameEntry entry = StartApp(SampleAssets());
        GameObject entryObject = entry.GameObject;

        // Frame by frame: the frame in which the background moves behind the main UI is the one
        // at whose end the entry's object is gone.
        bool handedOver = false;
        Assert.True(RunUntil(() =>
        {
            GameObject? main = GameObject.Find("MainUI_0");
            GameObject? bg = GameObject.Find("LoadingBgUI");
            handedOver = main is not null && bg is not null && bg.Transform.Parent == main.Transform.Parent && bg.Transform.GetSiblingIndex() == 0;
            Assert.Equal(handedOver, entryObject.IsDestroyed);
            return handedOver;
        }), string.Join("\n", log.Lines.Select(l => l.Text)));

        Assert.Null(GameObject.Find("GameEntry"));
        Assert.Null(GameObject.Find("HotFixUI"));
        string[] road = ["------ Stowage 全流程结束 ------", .. HotUpdateTests.LoadLines];
        // Keeps just the lines that belong to the road and compares them as a sequence, so a
        // missing, repeated or reordered step fails while unrelated log lines are ignored.
        Assert.Equal(road, log.Lines.Select(l => l.Text).Where(road.Contains));
        Assert.Empty(log.Errors);
        Assert.Contains(_server!.Requests, r => r.EndsWith(".rawfile", StringComparison.Ordinal));

        // The game plays on: a click sends the agents round the walls to the clicked cell.
        // The board is 1600 × 900 design units centred 40 below the canvas centre, and at
        // 1280 × 720 a design unit is 2/3 of a pixel: this is the centre of cell (8, 4).
        var target = new Vector2(50, 0);
        // Cells are 100 units wide and counted from 0, so column 8 of 16 spans 0 to 100 right of
        // the board's centre and row 4 of 9 straddles it, giving (50, 0). The click lands at about
        // pixel (673.3, 386.7).
        _harness!.Runtime.Click(new Vector2(640 + (50 * 2f / 3f), 360 + (40 * 2f / 3f)));
        RectTransform board = GameObject.Find("Board")!.Transform;
        Assert.True(RunUntil(() =>
        {
            // Checked at every evaluation and not just on arrival, so an agent that cuts through a
            // wall on its way fails. A centre inside a cell has distance 0.
            Assert.All(Pieces(board, "Agent"), agent => Assert.All(Pieces(board, "Wall"), wall => Assert.True(
                DistanceToCell(agent, wall) >= 29.5f,
                $"agent at {agent} inside the wall cell at {wall}")));
            return Pieces(board, "Agent").All(a => Vector2.Distance(a, target) < 1f);
        }), "agents at " + string.Join(", ", Pieces(board, "Agent")));
        Assert.Single(log.Lines, l => l.Text == "HotFixEntry.Start");
    }

    [WindowFact(Pointer = true)]
    public void AQuickClickOnTheFloorSendsTheAgents()
    {
        // Must come before StartApp: the constructor switches the process's DISPLAY, and the
        // window has to open on that display.
        using var display = new PrivateDisplay(1280, 720);
        try
        {
            StartApp(SampleAssets(), window: true);
            Assert.True(RunUntil(() => GameObject.Find("GameEntry") is null && GameObject.Find("Board") is not null), "no game");

            // The centre of cell (8, 4), as in the headless road above, clicked with the real pointer.
            display.Click(_harness!.Runtime.Options.Title, 640 + (50 * 2f / 3f), 360 + (40 * 2f / 3f));
            var target = new Vector2(50, 0);
            RectTransform board = GameObject.Find("Board")!.Transform;
            Assert.True(RunUntil(() => Pieces(board, "Agent").All(a => Vector2.Distance(a, target) < 1f)), "agents at " + string.Join(", ", Pieces(board, "Agent")));
        }
        finally
        {
            // The window goes before its display does.
            _harness?.Runtime.Dispose();
        }
    }

    /// <summary>
    /// Reads the board's direct children lazily, so each call inside a RunUntil condition sees the
    /// current positions.
    /// </summary>
    private static IEnumerable<Vector2> Pieces(RectTransform board, string name) =>
        board.Children.Where(c => c.GameObject.Name == name).Select(c => c.AnchoredPosition);

    /// <summary>Distance from a point to the 100 × 100 wall cell centred at <paramref name="cell"/>, in design units.</summary>
    private static float DistanceToCell(Vector2 point, Vector2 cell)
    {
        // Clamping returns the point itself when it is inside the square, hence distance 0. For a
        // cell at (0, 0), the point (80, 10) clamps to (50, 10) and the distance is 30.
        Vector2 nearest = Vector2.Clamp(point, cell - new Vector2(50), cell + new Vector2(50));
        return Vector2.Distance(point, nearest);
    }

    [Theory]
    [InlineData(Fault.WrongKey, "解密失败,原因:")]
    [InlineData(Fault.TamperedModule, "gameplay module signature refused")]
    public void AModuleThatFailsItsChecksIsNotStartedAndTheAppRunsOn(Fault fault, string reason)
    {
        using var log = new LogCapture();
        IReadOnlyList<RawAsset> assets = SampleAssets();
        if (fault == Fault.TamperedModule)
        {
            // Same signature, one byte changed: re-encrypted so only the signature can tell.
            byte[] tampered = HotUpdateTests.SampleModule;
            tampered[^100] ^= 0x01;
            string dll = HotFixLoadDallEntry.AssetPath(HotFixLoadDallEntry.GameDllName);
            // Replaces only the content of the game module's entry; the other assets stay as
            // built. Encrypting with the right key lets decryption succeed, so the failure comes
            // from the signature check.
            assets = [.. assets.Select(a => a.Address == dll ? a with { Content = HotFixLoadDallEntry.EncryptByte(tampered, ShellHarness.ModuleKey, ShellHarness.ModuleIv) } : a)];
        }

        GameEntry entry = StartApp(assets, moduleKey: fault == Fault.WrongKey ? ShellHarness.WrongModuleKey(HotUpdateTests.SampleModule) : null);
        Assert.True(RunUntil(() => log.Errors.Contains("dll未加载")), string.Join("\n", log.Lines.Select(l => l.Text)));

        Assert.Contains(log.Lines, l => l.Text.StartsWith(reason, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text == "HotFixEntry.Start");
        // Eight more frames must raise the count by exactly eight, which shows that the loop still
        // turns after the refusal.
        long frame = _harness!.Runtime.Clock.FrameCount;
        _harness.Runtime.RunFrames(8);
        Assert.Equal(frame + 8, _harness.Runtime.Clock.FrameCount);
        Assert.True(entry.m_CheckEnd);
        Assert.False(entry.GameObject.IsDestroyed);
        Assert.Null(GameObject.Find("MainUI_0"));
    }

    [WindowFact]
    public void WindowShowsSplashUpdateScreenMidDownloadAndTheGame()
    {
        // The package's last file is held until the update screen has been captured mid-download.
        int held = 0;
        // Only the first .rawfile request waits; the && keeps other paths from raising the count.
        // Requests may arrive on several server threads, hence Interlocked, and the test reads the
        // count to learn that the held request has arrived.
        _gate = path => path.EndsWith(".rawfile", StringComparison.Ordinal) && Interlocked.Increment(ref held) == 1 ? _release.Task : Task.CompletedTask;
        StartApp(SampleAssets(), window: true);
        Directory.CreateDirectory(ShellWindowTests.ShotFolder);
        string splash = Path.Combine(ShellWindowTests.ShotFolder, "road-splash.png");
        string update = Path.Combine(ShellWindowTests.ShotFolder, "road-update.png");
        string game = Path.Combine(ShellWindowTests.ShotFolder, "road-game.png");

        Assert.True(RunUntil(() => _harness!.Runtime.Clock.Time >= 4.5));
        Capture(splash);
        Assert.True(RunUntil(() => Volatile.Read(ref held) > 0 && DownloadFill() is > 0f and < 1f), "no download in progress");
        Capture(update);
        _release.SetResult();
        Assert.True(RunUntil(() => GameObject.Find("GameEntry") is null && GameObject.Find("MainUI_0") is not null));
        _harness!.Runtime.Click(new Vector2(640 + (50 * 2f / 3f), 360 + (40 * 2f / 3f)));
        _harness.Runtime.RunFrames(3);
        Capture(game);

        foreach (string shot in (string[])[splash, update, game])
        {
            Assert.True(new FileInfo(shot).Length > 10_000, shot);
        }
    }

    [WindowFact]
    public void ASmallWindowDrawsTheProgressFiguresAsGlyphsMadeAtTheirSize()
    {
        int held = 0;
        _gate = path => path.EndsWith(".rawfile", StringComparison.Ordinal) && Interlocked.Increment(ref held) == 1 ? _release.Task : Task.CompletedTask;
        StartApp(SampleAssets(), window: true, width: 640, height: 360);
        Text figures = GameObject.Find("HotFixUI")?.Transform.Find("PctGroup/PctText")?.GameObject.GetComponent<Text>() ?? null!;
        Assert.True(RunUntil(() => Volatile.Read(ref held) > 0 && DownloadFill() is > 0f and < 1f && GameObject.Find("HotFixUI")!.Transform.Find("PctGroup/PctText")!.GameObject.GetComponent<Text>()!.Content.Length > 0), "no download in progress");
        figures = GameObject.Find("HotFixUI")!.Transform.Find("PctGroup/PctText")!.GameObject.GetComponent<Text>()!;
        Directory.CreateDirectory(ShellWindowTests.ShotFolder);
        string shown = Path.Combine(ShellWindowTests.ShotFolder, "small-progress.png");
        string bare = Path.Combine(ShellWindowTests.ShotFolder, "small-progress-bare.png");
        Capture(shown);
        string content = figures.Content;
        // Blanking the text gives a second picture without the glyphs, to set against the first.
        // The download stays held until both are taken, and the text is restored before the
        // component goes to GlyphMatch.Measure.
        figures.Content = string.Empty;
        Capture(bare);
        figures.Content = content;
        _release.SetResult();

        GlyphMatch match = GlyphMatch.Measure(shown, bare, figures, _harness!.Runtime);
        Assert.True(match.Error < 0.2, match.ToString());
    }

    /// <summary>
    /// Null while the update screen or its bar is absent. Null does not match the callers' pattern
    /// "&gt; 0f and &lt; 1f", so they keep waiting.
    /// </summary>
    private static float? DownloadFill() =>
        GameObject.Find("HotFixUI")?.Transform.Find("PctGroup/Pct")?.GameObject.GetComponent<Image>()?.FillAmount;

    private void Capture(string path)
    {
        EngineOperation op = _harness!.Runtime.CaptureScreenshot(path);
        // The capture completes while frames run, so they are driven until it is done; the callers
        // change the scene or read the picture straight afterwards.
        Assert.True(RunUntil(() => op.IsDone));
    }
}
