using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

/// <summary>
/// Tests that open a real window. They need a display: the test script provides a virtual one
/// when there is none; without any display they are reported skipped.
/// Screenshots land in "screenshots" beside the test assembly.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WindowTests
{
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [WindowFact]
    public void TextInFourScriptsDrawsGlyphs()
    {
        string dir = Directory.CreateTempSubdirectory("zez-win-").FullName;
        using var rt = new EngineRuntime(new EngineOptions
        {
            ScreenWidth = 960,
            ScreenHeight = 540,
            FixedFrameTime = 1f / 60f,
            PersistentDataPath = dir,
        });
        var root = new GameObject("canvas");
        root.AddComponent<Canvas>();
        var bg = new GameObject("bg", root.Transform);
        bg.Transform.StretchToParent();
        bg.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.2f);
        string[] lines = ["检测游戏版本中，请耐心等待", "檢測游戲版本中，請耐心等待", "Detecting game version, please wait", "게임 버전을 테스트하는 동안 기다려 주십시오"];
        for (int i = 0; i < lines.Length; i++)
        {
            var o = new GameObject("line" + i, root.Transform);
            o.Transform.SizeDelta = new Vector2(1800, 160);
            o.Transform.AnchoredPosition = new Vector2(0, 360 - (i * 220));
            Text t = o.AddComponent<Text>();
            t.Content = lines[i];
            t.FontSize = 80;
            t.Font = BuiltinResources.LoadFont("GameOpen/UI/Assets/" + (i == 1 ? "jf-openhuninn-2.0_SDF" : i == 3 ? "KRBold_SDF" : "BoldfaceSDF"));
        }

        string shot = Path.Combine(ShotFolder, "four-scripts.png");
        rt.RunFrames(2);
        EngineOperation op = rt.CaptureScreenshot(shot);
        rt.RunFrames(2);
        Assert.True(op.IsDone);

        // Missing glyphs draw as hollow boxes or nothing; real ones give many partly covered pixels.
        int bright = ScreenshotPixels.Count(shot, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(bright > 5000, $"only {bright} text pixels in {shot}");
        Directory.Delete(dir, true);
    }

    [WindowFact(Pointer = true)]
    public void EveryQuickClickPressesTheButtonUnderIt()
    {
        // xdotool presses and releases at once, and no frame polls in between: both arrive in one poll.
        using var display = new PrivateDisplay(800, 600);
        string dir = Directory.CreateTempSubdirectory("zez-win-").FullName;
        using var rt = new EngineRuntime(new EngineOptions
        {
            ScreenWidth = 800,
            ScreenHeight = 600,
            Title = "zezirevu-clicks",
            FixedFrameTime = 1f / 60f,
            PersistentDataPath = dir,
        });
        var root = new GameObject("canvas");
        Canvas canvas = root.AddComponent<Canvas>();
        int[] pressed = new int[2];
        var centres = new Vector2[2];
        for (int i = 0; i < 2; i++)
        {
            var o = new GameObject("button" + i, root.Transform);
            o.Transform.SizeDelta = new Vector2(400, 300);
            o.Transform.AnchoredPosition = new Vector2(i == 0 ? -500 : 500, 0);
            o.AddComponent<Image>().Color = new Color(0.3f, 0.5f, 0.9f);
            int which = i;
            o.AddComponent<Button>().AddListener(() => pressed[which]++);
        }

        rt.RunFrames(2);
        for (int i = 0; i < 2; i++)
        {
            (Vector2 min, Vector2 size) = root.Transform.Find("button" + i)!.GetWorldRect();
            centres[i] = Vector2.Round(canvas.CanvasToScreen(min + (size / 2), rt.ScreenWidth, rt.ScreenHeight));
        }

        display.Click("zezirevu-clicks", centres[0].X, centres[0].Y);
        rt.RunFrames(2);
        Assert.Equal([1, 0], pressed);

        // Two clicks between two frames are two presses, each where it happened.
        display.Click("zezirevu-clicks", centres[1].X, centres[1].Y);
        display.Click("zezirevu-clicks", centres[0].X, centres[0].Y);

        // Input is polled at the end of a frame; the next frame hands the clicks out.
        rt.RunFrames(2);
        Assert.Equal([centres[1], centres[0]], rt.FrameClicks);
        Assert.Equal([2, 1], pressed);
        rt.RunFrames(2);
        Assert.Empty(rt.FrameClicks);
        Assert.Equal([2, 1], pressed);
        Directory.Delete(dir, true);
    }
}

/// <summary>Reads pixels of a saved screenshot.</summary>
internal static class ScreenshotPixels
{
    public static int Count(string png, Func<Raylib_cs.Color, bool> match)
    {
        Raylib_cs.Image img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    if (match(Raylib_cs.Raylib.GetImageColor(img, x, y)))
                    {
                        n++;
                    }
                }
            }

            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
