using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class StartupRoadTests
{
    private static CanvasGroup? Fade(string view, string child) =>
        GameObject.Find(view)?.Transform.Find(child)?.GameObject.GetComponent<CanvasGroup>();

    [Fact]
    public void PreferencesAreRewrittenAtEveryStartAndEndpointsFollowThem()
    {
        using var h = new ShellHarness();
        Preferences.SetString("CustomServerRoot", "Somewhere");
        Preferences.SetString("PackageMark", "OLD");
        Preferences.SetInt("IsCBT", 7);
        StartScene.Build();
        h.Runtime.RunFrame();

        var saved = new PreferenceStore(h.Runtime.Preferences.FilePath);
        Assert.Equal("Release_CBT_R", saved.GetString("CustomServerRoot"));
        Assert.Equal(1, saved.GetInt("IsCBT"));
        Assert.Equal("VUVODIVIZ", saved.GetString("PackageMark"));
        Assert.Equal(string.Empty, saved.GetString("CustomPayURL", "x"));
        Assert.Equal(1, saved.GetInt("CanToDataPoint"));
        Assert.Equal("http://127.0.0.1:1/7391/Release_CBT_R", Define_URLDataUtilits.URL_ServerPathPre);
        Assert.Equal("http://127.0.0.1:1/7391/Release_CBT_R/Patch/Stowage/StowageVersion.json", Define_URLDataUtilits.URL_GameVersion);
        Assert.Equal("Release_CBT_R/Patch/", ServerFileConfig.PatchPath);
        Assert.Equal("VUVODIVIZ", GameVersionUtility.PackageMark);
        Assert.Equal("Android", GameVersionUtility.PackagePlatform);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.False(Screen.AutorotateToPortrait);
        Assert.True(Screen.AutorotateToLandscapeLeft && Screen.AutorotateToLandscapeRight);
    }

    [Theory]
    [InlineData(null, "Release")]
    [InlineData("", "Release")]
    [InlineData("Beta", "Beta")]
    public void ServerRootFolderDefaultsToRelease(string? custom, string expected)
    {
        using var h = new ShellHarness();
        if (custom is not null)
        {
            Preferences.SetString("CustomServerRoot", custom);
        }

        Define_URLDataUtilits.Init();
        GameVersionUtility.Init();
        Assert.Equal(expected, Define_URLDataUtilits.URL_ServerRoot);
        Assert.Equal(h.Settings.ContentServerRoot + expected, Define_URLDataUtilits.URL_ServerPathPre);
        Assert.Null(GameVersionUtility.PackageMark);
    }

    [Fact]
    public void SplashStepsFadeFrameByFrameAndTheBackgroundIsPlacedBeforeTheLastStep()
    {
        using var h = new ShellHarness();
        GameEntry entry = StartScene.Build();
        var trace = new List<(long Frame, int Index, float? Logo, float? Health, bool Bg)>();
        for (int f = 1; f <= 40; f++)
        {
            h.Runtime.RunFrame();
            trace.Add((f, entry.m_CurIndex, Fade("CompanyLogoTipsUI", "Content")?.Alpha, Fade("HealthTipsUI", "Tips")?.Alpha, GameObject.Find("LoadingBgUI") is not null));
            if (f == 25)
            {
                // The background sits under the canvas, before (behind) the last step's view.
                Assert.Same(entry.m_Canvas!.Transform, GameObject.Find("LoadingBgUI")!.Transform.Parent);
                Assert.True(GameObject.Find("LoadingBgUI")!.Transform.GetSiblingIndex() < GameObject.Find("HealthTipsUI")!.Transform.GetSiblingIndex());
            }
        }

        // Frames 1 to 8 add up the 2.0 s wait; frame 9 enters the logo step and ticks it once.
        Assert.All(trace.Take(8), t => Assert.Equal(-1, t.Index));
        Assert.All(trace.Take(8), t => Assert.Null(t.Logo));
        float?[] logo = [.. trace.Skip(8).Take(9).Select(t => t.Logo)];
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f, 1f, 1f, 1f, 1f], logo);

        // Stay ends at frame 20 (2.0 s counted from frame 13's reset), exit fades over 21 to 24.
        Assert.Equal(0.75f, trace[20].Logo);
        Assert.Equal(0.25f, trace[22].Logo);
        Assert.Null(trace[23].Logo);
        Assert.Equal(1, trace[23].Index);
        Assert.True(trace[23].Bg, "the background is placed when the last step is entered");
        Assert.False(trace[22].Bg);
        Assert.Equal(0f, trace[23].Health);
        Assert.Equal(0.25f, trace[24].Health);

        // The last splash ends at frame 40, which hands over.
        Assert.True(entry.m_CheckEnd);
        int backgrounds = 0;
        h.Runtime.Scene.Walk(o => backgrounds += o.Name == "LoadingBgUI" ? 1 : 0);
        Assert.Equal(1, backgrounds);
    }

    [Fact]
    public void HandOverWaitsForTheMainUiAndPutsTheBackgroundBehindIt()
    {
        using var h = new ShellHarness();
        int loaderStarts = 0;
        GameEntry.StartLoader = () => loaderStarts++;
        GameEntry entry = StartScene.Build();
        Assert.True(h.Runtime.RunUntil(() => entry.m_CheckEnd, maxFrames: 100));
        Assert.Equal(1, loaderStarts);
        Assert.Null(LoadBgAssetBundleUtility.m_ABAssets);
        GameObject bg = GameObject.Find("LoadingBgUI")!;
        Assert.NotNull(bg.Transform.Find("Entity"));

        h.Runtime.RunFrames(30);
        Assert.False(entry.GameObject.IsDestroyed);

        var moduleRoot = new GameObject("ModuleCanvas");
        moduleRoot.AddComponent<Canvas>();
        var holder = new GameObject("Holder", moduleRoot.Transform);
        _ = new GameObject("Other", holder.Transform);
        _ = new GameObject("MainUI_0", holder.Transform);
        h.Runtime.RunFrame();
        Assert.True(entry.GameObject.IsDestroyed);
        Assert.Null(GameObject.Find("GameEntry"));
        Assert.Same(holder.Transform, bg.Transform.Parent);
        Assert.Equal(0, bg.Transform.GetSiblingIndex());
        Assert.NotNull(GameObject.Find("Canvas"));
        Assert.Equal(1, loaderStarts);
    }

    [Fact]
    public void MissingViewsAreLoggedAndTheRoadGoesOn()
    {
        using var h = new ShellHarness(shipBundle: false);
        using var log = new LogCapture();
        GameEntry entry = StartScene.Build();
        Assert.True(h.Runtime.RunUntil(() => entry.m_CheckEnd, maxFrames: 100));
        Assert.Contains(log.Errors, e => e.Contains("CompanyLogoTipsUI", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("LoadingBgUI", StringComparison.Ordinal));
    }
}
