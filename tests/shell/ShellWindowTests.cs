using Zezirevu.Engine;
using Zezirevu.Shell;
using Zezirevu.StartBundle;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// The start-up road in a real window (the test script provides a virtual display when there is
/// none; without any display these are reported skipped). Screenshots land in "screenshots" beside the
/// test assembly.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class ShellWindowTests
{
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [WindowFact]
    public void LogoFadesInAtHalfOpacityMidway()
    {
        string dir = Directory.CreateTempSubdirectory("zez-shellwin-").FullName;
        StartupBundle.WriteShipped(Path.Combine(dir, "streaming"));
        var settings = new ShellSettings
        {
            ContentServerRoot = "http://127.0.0.1:1/7391/",
            PersistentDataPath = Path.Combine(dir, "persistent"),
            StreamingAssetsPath = Path.Combine(dir, "streaming"),
            WindowWidth = 960,
            WindowHeight = 540,
        };
        ShellSettings.Current = settings;
        try
        {
            using EngineRuntime rt = ShellApp.CreateRuntime(settings, headless: false, fixedFrameTime: 0.25f);
            ShellApp.Wire(settings);
            StartScene.Build();
            rt.RunFrames(9);
            string half = Path.Combine(ShotFolder, "logo-half.png");
            string full = Path.Combine(ShotFolder, "logo-full.png");
            rt.CaptureScreenshot(half);
            rt.RunFrame();
            rt.RunFrame();
            rt.CaptureScreenshot(full);
            rt.RunFrames(2);
            long halfSum = Brightness(half);
            long fullSum = Brightness(full);
            double ratio = (double)halfSum / fullSum;
            Assert.InRange(ratio, 0.4, 0.6);
        }
        finally
        {
            LoadBgAssetBundleUtility.ReleaseABAsset();
            Directory.Delete(dir, true);
        }
    }

    private static long Brightness(string png)
    {
        Raylib_cs.Image img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            long sum = 0;
            for (int y = 0; y < img.Height; y += 2)
            {
                for (int x = 0; x < img.Width; x += 2)
                {
                    Raylib_cs.Color c = Raylib_cs.Raylib.GetImageColor(img, x, y);

                    // Only what the fade touches: the background panel is near black.
                    int v = c.R + c.G + c.B;
                    sum += v > 40 ? v : 0;
                }
            }

            return sum;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
