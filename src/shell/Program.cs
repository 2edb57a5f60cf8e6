using System.Globalization;
using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// Desktop entry of the client shell. Options: "--settings FILE" (the settings file),
/// "--screenshot SECONDS=FILE" (save a PNG of the window once that much frame time has passed;
/// repeatable), "--quit-after SECONDS".
/// </summary>
public static class Program
{
    /// <summary>Starts the app; returns the process exit code.</summary>
    public static int Main(string[] args)
    {
        string? settingsPath = null;
        double quitAfter = double.PositiveInfinity;
        var shots = new List<(double At, string Path)>();
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : string.Empty;
            switch (args[i])
            {
                case "--settings":
                    if (value.Length == 0)
                    {
                        Console.Error.WriteLine("--settings needs FILE");
                        return 2;
                    }

                    settingsPath = value;
                    i++;
                    break;
                case "--quit-after":
                    if (!TryParseSeconds(value, out quitAfter))
                    {
                        Console.Error.WriteLine("--quit-after needs SECONDS");
                        return 2;
                    }

                    i++;
                    break;
                case "--screenshot":
                    int eq = value.IndexOf('=', StringComparison.Ordinal);
                    if (eq <= 0 || eq == value.Length - 1 || !TryParseSeconds(value[..eq], out double at))
                    {
                        Console.Error.WriteLine("--screenshot needs SECONDS=FILE");
                        return 2;
                    }

                    shots.Add((at, value[(eq + 1)..]));
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("unknown option: " + args[i]);
                    return 2;
            }
        }

        ShellSettings settings;
        try
        {
            settings = ShellSettings.Load(settingsPath);
        }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }

        ShellSettings.Current = settings;
        using EngineRuntime runtime = ShellApp.CreateRuntime(settings, headless: false, fixedFrameTime: null);
        ShellApp.Wire(settings);
        Update.UpdateWiring.Configure();
        StartScene.Build();
        shots.Sort((a, b) => a.At.CompareTo(b.At));
        int next = 0;
        while (!runtime.QuitRequested && !runtime.WindowCloseRequested && runtime.Clock.Time < quitAfter)
        {
            runtime.RunFrame();
            while (next < shots.Count && runtime.Clock.Time >= shots[next].At)
            {
                runtime.CaptureScreenshot(shots[next].Path);
                next++;
            }
        }

        // Let a screenshot asked for in the last frame be drawn.
        runtime.RenderFrameInterval = 1;
        runtime.RunFrame();
        return 0;
    }

    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && !double.IsNaN(seconds);
}
