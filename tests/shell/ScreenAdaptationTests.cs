using System.Numerics;
using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class ScreenAdaptationTests
{
    [Theory]
    [InlineData(1920, 1080, 1080)]
    [InlineData(2400, 1080, 864)]
    [InlineData(1920, 1440, 1440)]
    [InlineData(2340, 1080, 887)]
    public void DesignHeightFollowsTheCameraAspect(int w, int h, int designHeight)
    {
        using var harness = new ShellHarness(width: w, height: h);
        var camera = new GameObject("cam").AddComponent<Camera>();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        UIApaptiveUtility.Init(camera, canvas);
        Assert.Equal(new Vector3(1920, designHeight, 0), UIApaptiveUtility.GameUIYScale);
    }

    [Theory]
    [InlineData(1920, 1080, 1.43f)]
    [InlineData(2400, 1080, 1.249844f)]
    [InlineData(1920, 1440, 1.43f * 1.353333f)]
    public void LoadingBackgroundFit(int w, int h, float expectedScale)
    {
        using var harness = new ShellHarness(width: w, height: h);
        GameObject bg = GameObject.CreateDetached("LoadingBgUI");
        _ = new GameObject("Entity", bg.Transform);
        GameObject placed = GameObject.Instantiate(bg, new GameObject("Canvas").Transform);
        UIApaptiveUtility.SetLoadingBgView(placed.Transform);
        Vector3 s = placed.Transform.Find("Entity")!.LocalScale;
        Assert.Equal(expectedScale, s.X, 4);
        Assert.Equal(expectedScale, s.Z, 4);
    }

    [Fact]
    public void FitFactorEdgeNumbers()
    {
        Assert.Equal(1f, GameUIApaptiveTool.FitFactor(1920, 1080, 1565 * 1.43f, 0.02f));
        Assert.Equal(0.874017f, GameUIApaptiveTool.FitFactor(2400, 1080, 1565 * 1.43f, 0.02f), 5);
        Assert.Equal(1.353333f, GameUIApaptiveTool.FitFactor(1920, 1440, 1565 * 1.43f, 0.02f), 5);
    }

    [Theory]
    [InlineData(1600, 900, false, 1.2f, 1.2f, 1.2f)]
    [InlineData(1600, 900, true, 1f, 1f, 1f)]
    [InlineData(3200, 1440, true, 2.2222f, 1.7778f, 1.3333f)]
    [InlineData(1920, 1080, false, 1f, 1f, 1f)]
    public void FullScreenRule(int w, int h, bool sizeFull, float x, float y, float z)
    {
        Vector3 s = GameUIApaptiveTool.FullScreenScale(w, h, Vector3.One, sizeFull);
        Assert.Equal(x, s.X, 3);
        Assert.Equal(y, s.Y, 3);
        Assert.Equal(z, s.Z, 3);
    }

    [Theory]
    [InlineData(2340, 1080, 107.25f, -53.625f)]
    [InlineData(1920, 1080, 0f, 0f)]
    public void NotchIndents(int w, int h, float left, float right)
    {
        using var harness = new ShellHarness(width: w, height: h);
        GameUIApaptiveTool tool = GameObject.CreateDetached("screen").AddComponent<GameUIApaptiveTool>();
        Assert.Equal(left, tool.UILeftAdapter(Vector2.Zero).X, 3);
        Assert.Equal(right, tool.UIRightAdapter(Vector2.Zero).X, 3);
    }

    [Fact]
    public void ListsApplyOnceAndLateFitItemsApplyAtRegistration()
    {
        using var harness = new ShellHarness(width: 2400, height: 1080);
        UIApaptiveUtility.GameUIYScale = new Vector3(1920, 864, 0);
        var holder = GameObject.CreateDetached("screen");
        var sized = new GameObject("sized", holder.Transform);
        sized.Transform.SizeDelta = new Vector2(100, 100);
        sized.Transform.AnchoredPosition = new Vector2(10, 100);
        GameUIApaptiveTool tool = holder.AddComponent<GameUIApaptiveTool>();
        tool.m_UISizeList.Add(sized.Transform);
        var early = new GameObject("early", holder.Transform);
        tool.RegisterView_FullScreenOrFitList(early.Transform, new Vector3(1565, 756, 0), Vector3.One, 0f);
        Assert.Equal(Vector3.One, early.Transform.LocalScale);

        GameObject live = GameObject.Instantiate(holder, new GameObject("Canvas").Transform);
        GameUIApaptiveTool liveTool = live.GetComponent<GameUIApaptiveTool>()!;
        Assert.True(liveTool.m_IsInit);
        liveTool.ImmdInit();
        liveTool.OnAdaptiveActive();

        // The copy's lists name the copied elements, adapted once; the template is untouched.
        RectTransform sizedCopy = live.Transform.Find("sized")!;
        Assert.Equal(new Vector2(100, 80), sizedCopy.SizeDelta);
        Assert.Equal(new Vector2(10, 80), sizedCopy.AnchoredPosition);
        Assert.Equal(new Vector2(100, 100), sized.Transform.SizeDelta);
        Assert.NotEqual(Vector3.One, live.Transform.Find("early")!.LocalScale);
        Assert.Equal(Vector3.One, early.Transform.LocalScale);

        var late = new GameObject("late", live.Transform);
        liveTool.RegisterView_FullScreenOrFitList(late.Transform, new Vector3(1565, 756, 0), Vector3.One, 0f);
        Assert.NotEqual(Vector3.One, late.Transform.LocalScale);
    }
}
