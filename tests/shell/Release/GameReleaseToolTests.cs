using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell.Release;

[Collection(ShellCollection.Name)]
public sealed class GameReleaseToolTests
{
    private static GameReleaseTool Place()
    {
        var scene = new GameObject("ReleaseScene");
        _ = new GameObject("Canvas", scene.Transform);
        return scene.AddComponent<GameReleaseTool>();
    }

    [Fact]
    public void TheBackgroundComesOnTheFirstFrameAboveTwoSecondsOnceAndMovesBehindTheMainUi()
    {
        using var h = new ShellHarness(frameTime: 0.5f);
        using var log = new LogCapture();
        GameReleaseTool tool = Place();
        Assert.Equal(0, Preferences.GetInt(GameReleaseTool.Key_ProcessState, -1));
        Assert.NotNull(tool.Root);

        h.Runtime.RunFrames(4);
        Assert.Equal(2.0f, tool.m_CurTime);
        Assert.False(tool.m_IsLoadBg);
        Assert.Null(GameObject.Find("LoadingBgUI"));

        h.Runtime.RunFrames(3);
        Assert.True(tool.m_IsLoadBg);
        Assert.Equal(["卸载工具加载的资源状态: True"], log.Lines.Select(l => l.Text).Where(t => t.StartsWith("卸载", StringComparison.Ordinal)));
        RectTransform bg = Assert.IsType<RectTransform>(tool.m_LoadingBgUI);
        Assert.Same(tool.Root, bg.Parent);
        Assert.Equal(1, Preferences.GetInt(GameReleaseTool.Key_ProcessState));

        var uiRoot = new GameObject("UIRoot");
        _ = new GameObject("Other", uiRoot.Transform);
        _ = new GameObject("MainUI_0", uiRoot.Transform);
        h.Runtime.RunFrames(2);
        Assert.Same(uiRoot.Transform, bg.Parent);
        Assert.Equal(0, bg.GetSiblingIndex());
        Assert.True(tool.GameObject.IsDestroyed);
        Assert.False(bg.GameObject.IsDestroyed);
    }

    [Fact]
    public void ABundleWithoutTheBackgroundLeavesTheStateAtZeroAndTheToolStillEnds()
    {
        using var h = new ShellHarness(frameTime: 1f, shipBundle: false);
        using var log = new LogCapture();
        GameReleaseTool tool = Place();
        _ = new GameObject("MainUI_0");

        h.Runtime.RunFrames(4);
        Assert.Contains("卸载工具加载的资源状态: False", log.Lines.Select(l => l.Text));
        Assert.Null(tool.m_LoadingBgUI);
        Assert.Equal(0, Preferences.GetInt(GameReleaseTool.Key_ProcessState, -1));
        Assert.True(tool.GameObject.IsDestroyed);
    }
}
