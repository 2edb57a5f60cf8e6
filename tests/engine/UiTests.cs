/*
 * Tests the 2D interface layer: canvas scaling, click routing, widget value limits and line
 * wrapping. Layout and clicks go through a headless engine, where a frame is run before results
 * are read. Wrapping needs no engine, since the text code takes its measuring function as an
 * argument.
 */
using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

[Collection(EngineCollection.Name)]
public sealed class UiTests
{
    /// <summary>
    /// The canvas is always 1920 units wide and its height follows the aspect ratio. For 2400 ×
    /// 1080 the scale is 2400 / 1920 = 1.25, and 1080 / 1.25 = 864.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1080f)]
    [InlineData(2400, 1080, 864f)]
    [InlineData(1920, 1440, 1440f)]
    public void CanvasIsDesignWidthByAspectHeight(int w, int h, float designHeight)
    {
        using var engine = new HeadlessEngine(width: w, height: h);
        var root = new GameObject("canvas");
        Canvas canvas = root.AddComponent<Canvas>();
        engine.Runtime.RunFrame();
        Assert.Equal(1920f, root.Transform.RectSize.X, 3);
        Assert.Equal(designHeight, root.Transform.RectSize.Y, 3);
        Assert.Equal(w / 1920f, canvas.ScaleFactor, 5);
    }

    [Fact]
    public void TopmostActiveButtonTakesTheClick()
    {
        using var engine = new HeadlessEngine();
        var root = new GameObject("canvas");
        root.AddComponent<Canvas>();
        var log = new List<string>();
        GameObject Make(string name)
        {
            var o = new GameObject(name, root.Transform);
            o.Transform.StretchToParent();
            o.AddComponent<Button>().AddListener(() => log.Add(name));
            return o;
        }

        // Both buttons fill the canvas, so the click at its centre hits both. The later sibling
        // lies on top and must take it alone.
        Make("under");
        GameObject over = Make("over");
        engine.Runtime.Click(new Vector2(960, 540));
        engine.Runtime.RunFrame();
        // With the upper button inactive, the same click must fall through to the lower one.
        over.SetActive(false);
        engine.Runtime.Click(new Vector2(960, 540));
        engine.Runtime.RunFrame();
        Assert.Equal(["over", "under"], log);
    }

    [Fact]
    public void WidgetValuesAreClampedAndSliderDrivesItsFill()
    {
        using var engine = new HeadlessEngine();
        var root = new GameObject("bar");
        Image fill = new GameObject("Fill", root.Transform).AddComponent<Image>();
        Slider slider = root.AddComponent<Slider>();
        slider.Value = 1.5f;
        // The slider limits 1.5 to 1 and passes it to its child named Fill at once, without a
        // frame.
        Assert.Equal(1f, fill.FillAmount);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, fill.FillAmount);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = -3f;
        Assert.Equal(0f, group.Alpha);
        // An alpha of 0.5 is 127.5 out of 255 and must round up to 128, hex 80.
        Assert.Equal(new Color(1, 0, 0, 0.5f).ToHex(), Color.Parse("#ff000080").ToHex());
    }

    [Fact]
    public void WrappingBreaksAtSpacesOrBeforeTheOverflowingCharacter()
    {
        // A fixed 10 units per character makes widths easy to count: "ab cd" is 50 and fits in 55,
        // while adding " ef" makes 80.
        static float Measure(string s) => s.Length * 10f;
        Assert.Equal(["ab cd", "ef"], TextLayout.Lines("ab cd ef", 55f, Measure));
        Assert.Equal(["检测游戏", "版本中"], TextLayout.Lines("检测游戏版本中", 40f, Measure));
        Assert.Equal(["a", "b"], TextLayout.Lines("a\nb", 1000f, Measure));
        // Closing punctuation takes the character before it to the next line.
        Assert.Equal(["是否继", "续？"], TextLayout.Lines("是否继续？", 40f, Measure));
        // Four characters fill the 40 units exactly, which still counts as fitting.
        Assert.Equal(["是否继续", "下载"], TextLayout.Lines("是否继续下载", 40f, Measure));
        // Moving the preceding character down would leave an empty line here, so the punctuation
        // is allowed to start one.
        Assert.Equal(["？", "？"], TextLayout.Lines("？？", 10f, Measure));
    }
}
