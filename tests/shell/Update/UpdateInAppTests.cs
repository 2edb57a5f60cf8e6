/*
 * Runs the update road inside the real engine runtime, against a content site that each test owns.
 * StartApp writes the start-up bundle, wires the shell and builds the start scene; RunUntil then
 * turns engine frames on the test's thread until a condition holds, and TextAt reads the labels of
 * the resulting view. Settings, the step factory and the loaded bundle are static, which is why
 * the class sits in a process-wide collection and DisposeAsync resets some of them. The window
 * tests need a display and add a screenshot and a pointer click to the same path.
 */
using Zezirevu.Engine;
using Zezirevu.Shell;
using Zezirevu.Shell.Update;
using Zezirevu.StartBundle;

namespace Zezirevu.Tests.Update;

/// <summary>
/// The update screen inside the running app: the start-up road's third step over the engine's
/// frame loop, the view from the shipped start-up bundle, and (under a display) a real window.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class UpdateInAppTests : IAsyncLifetime
{
    private readonly ContentSite _site = new();
    /// <summary>
    /// Null until StartApp has run, so a test that fails earlier can still be torn down.
    /// </summary>
    private EngineRuntime? _runtime;

    public Task InitializeAsync() => _site.InitializeAsync();

    public async Task DisposeAsync()
    {
        // Static state is reset first so the next test does not inherit it, and the runtime goes
        // before the content site that it fetches from.
        GameEntry.UpdateStepFactory = null;
        LoadBgAssetBundleUtility.ReleaseABAsset();
        _runtime?.Dispose();
        await _site.DisposeAsync();
    }

    /// <summary>
    /// The order matters: the bundle must be on disk and the settings current before the runtime is
    /// created and wired, and the scene is built last because that starts the road. No frame is run
    /// here, so a test can still attach itself before the first RunUntil.
    /// </summary>
    private GameEntry StartApp(bool window, string appVersion = "1.0.0", int? language = null)
    {
        string streaming = Path.Combine(_site.Temp, "streaming");
        StartupBundle.WriteShipped(streaming);
        var settings = new ShellSettings
        {
            ContentServerRoot = _site.Tree.UrlRoot,
            AppVersion = appVersion,
            PersistentDataPath = Path.Combine(_site.Temp, "persistent"),
            StreamingAssetsPath = streaming,
            WindowWidth = 1280,
            WindowHeight = 720,
        };
        ShellSettings.Current = settings;
        // Held statically, so a bundle left by an earlier start is dropped before this start reads
        // its own streaming folder.
        LoadBgAssetBundleUtility.ReleaseABAsset();
        // The app's clock moves a quarter second per frame whatever the real time, so a wait of 1
        // s in app time passes in 4 frames.
        _runtime = ShellApp.CreateRuntime(settings, headless: !window, fixedFrameTime: 0.25f);
        ShellApp.Wire(settings);
        UpdateWiring.Configure();
        // Without a language the preference stays unset and the texts come out in Chinese, as the
        // dialog test below expects. It is set before the scene is built, so the road finds it
        // from the start.
        if (language is int l)
        {
            Preferences.SetInt("LanguageType", l);
        }

        return StartScene.Build();
    }

    /// <summary>Runs frames, letting the network work between them, until <paramref name="done"/> (20 s at most).</summary>
    private void RunUntil(Func<bool> done, string what)
    {
        // The limit is real time, not app time. It is checked between frames, so it cannot cut
        // short a frame that hangs, and a condition that already holds runs no frame at all.
        DateTime end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException("Timed out waiting for: " + what);
            }

            _runtime!.RunFrame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Gives null when the screen, the path or the Text component is missing, so a failed
    /// comparison shows null instead of ending in an exception.
    /// </summary>
    private static string? TextAt(string path) =>
        GameObject.Find("HotFixUI")?.Transform.Find(path)?.GameObject.GetComponent<Text>()?.Content;

    [Fact]
    public void TheRoadRunsTheUpdateAndHandsOverWithTheScreenKept()
    {
        var lines = new List<string>();
        // Language 2 is English, which the texts below rely on.
        GameEntry entry = StartApp(window: false, language: 2);
        UpdateLog.InfoSink = l => lines.Add(l);

        RunUntil(() => entry.m_CheckEnd, "the hand-over");

        // The screen outlives the end of the road: its last status, version line and full bar must
        // still be readable after the hand-over.
        Assert.NotNull(GameObject.Find("HotFixUI"));
        Assert.Equal("Clearing the cache, please wait.", TextAt("PctGroup/Tips"));
        Assert.Equal("Version: 1.0.0.VUVODIVIZ.Android Res: 1", TextAt("GameVersion"));
        Assert.Equal(1f, GameObject.Find("HotFixUI")!.Transform.Find("PctGroup/Pct")!.GameObject.GetComponent<Image>()!.FillAmount);
        // Back to drawing on each frame; while the road is still open the interval is 3, as the
        // dialog test checks.
        Assert.Equal(1, Zezirevu.Engine.Screen.RenderFrameInterval);
        Assert.Equal("1", Preferences.GetString("ResVersion"));
        Assert.Contains("------ Stowage 全流程结束 ------", lines);
        // The version must reach the disk under the persistent folder as well as the preferences,
        // since the next start reads it from there.
        Assert.True(File.Exists(Path.Combine(_site.Temp, "persistent", "Packages", "DefaultPackage", "Manifest", "DefaultPackage.version")));
        Assert.Contains(_site.Fetched(), p => p.EndsWith("AssetBundleBuild/Android/Md5.json", StringComparison.Ordinal));
    }

    [Fact]
    public void DialogButtonsOfTheViewDriveTheScreen()
    {
        // The site does not list 0.9.0, so the road stops at its first gate with a dialog that
        // sends the player to the store.
        GameEntry entry = StartApp(window: false, appVersion: "0.9.0");
        RunUntil(() => GameObject.Find("HotFixUI")?.Transform.Find("GameTipsUI")?.GameObject.ActiveSelf == true, "the dialog");

        Assert.Equal("客户端已开启新版本更新，请跳转至App Store进行更新。", TextAt("GameTipsUI/Entity/Content"));
        Assert.Equal("提示", TextAt("GameTipsUI/Entity/Title/Text"));
        Assert.Equal("确定", TextAt("GameTipsUI/Entity/BtnGroup/ConfirmBtn/Content"));
        Assert.Equal("拜拜", TextAt("GameTipsUI/Entity/BtnGroup/CancelBtn/Content"));
        Assert.Equal(3, Zezirevu.Engine.Screen.RenderFrameInterval);
        // Click is called on the component itself, without a pointer. No frame runs before the
        // checks, so the quit request and the closing of the dialog must happen within the call.
        GameObject.Find("HotFixUI")!.Transform.Find("GameTipsUI/Entity/BtnGroup/ConfirmBtn")!.GameObject.GetComponent<Button>()!.Click();
        Assert.True(_runtime!.QuitRequested);
        Assert.False(GameObject.Find("HotFixUI")!.Transform.Find("GameTipsUI")!.GameObject.ActiveSelf);
        // Quitting is not a hand-over: the road must not count as finished.
        Assert.False(entry.m_CheckEnd);
    }

    [WindowTheory]
    [InlineData(0, "资源版本校验失败,请重新尝试.")]
    [InlineData(3, "리소스 버전 확인에 실패했습니다. 다시 시도하십시오.")]
    public void WindowShowsTheUpdateScreenWithADialog(int language, string message)
    {
        // With the file gone the app version gate still passes and the following stage fails,
        // which brings up the resource version dialog in the chosen language.
        File.Delete(_site.RemoteVersionFile);
        StartApp(window: true, language: language);
        RunUntil(() => GameObject.Find("HotFixUI")?.Transform.Find("GameTipsUI")?.GameObject.ActiveSelf == true, "the dialog");
        string shot = Path.Combine(Path.GetTempPath(), $"zezirevu-update-dialog-{language}.png");
        // The capture is an operation that finishes while frames run, so the loop must keep
        // turning before the file is read.
        EngineOperation capture = _runtime!.CaptureScreenshot(shot);
        RunUntil(() => capture.IsDone, "the screenshot");

        // A rough floor that tells a drawn screen from a missing or nearly empty image; the
        // wording itself is checked through the view.
        Assert.True(new FileInfo(shot).Length > 10_000);
        Assert.Equal(message, TextAt("GameTipsUI/Entity/Content"));
    }

    [WindowFact(Pointer = true)]
    public void AQuickClickOnTheDialogsConfirmButtonRetriesTheStage()
    {
        // Created before StartApp so that the window can open on it.
        using var display = new PrivateDisplay(1280, 720);
        // The display is disposed when this method returns, which is before DisposeAsync runs, so
        // the runtime has to be closed here. DisposeAsync then disposes it again, so a second
        // Dispose must be harmless.
        try
        {
            byte[] versionFile = File.ReadAllBytes(_site.RemoteVersionFile);
            File.Delete(_site.RemoteVersionFile);
            GameEntry entry = StartApp(window: true);
            RunUntil(() => GameObject.Find("HotFixUI")?.Transform.Find("GameTipsUI")?.GameObject.ActiveSelf == true, "the dialog");
            // Put back before the click, because the click starts the retry at once.
            File.WriteAllBytes(_site.RemoteVersionFile, versionFile);
            RectTransform confirm = GameObject.Find("HotFixUI")!.Transform.Find("GameTipsUI/Entity/BtnGroup/ConfirmBtn")!;
            (System.Numerics.Vector2 min, System.Numerics.Vector2 size) = confirm.GetWorldRect();
            // The centre of the button, turned from canvas units into window pixels. A corner at
            // (500, 200) with size (200, 80) gives (600, 240) before the conversion.
            System.Numerics.Vector2 at = confirm.Root.GameObject.GetComponent<Canvas>()!.CanvasToScreen(min + (size / 2), _runtime!.ScreenWidth, _runtime.ScreenHeight);

            // Sent through the display to the window with this title, so it passes through the
            // app's own pointer input, unlike the direct Click call in the dialog test.
            display.Click(_runtime.Options.Title, at.X, at.Y);

            // The confirm hides the dialog and fetches the remote version file again, which now
            // answers, so the road runs to its end.
            RunUntil(() => entry.m_CheckEnd, "the hand-over after the retry");
            Assert.False(GameObject.Find("HotFixUI")!.Transform.Find("GameTipsUI")!.GameObject.ActiveSelf);
        }
        finally
        {
            // The window goes before its display does.
            _runtime?.Dispose();
        }
    }
}
