using System.CommandLine;
using System.CommandLine.Parsing;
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
    /// <summary>Starts the app; returns the process exit code (0 after a normal end, 1 on bad settings, 2 on a usage error).</summary>
    public static int Main(string[] args)
    {
        var settingsOption = new Option<string?>("--settings") { Description = "a settings file laid over the shipped shellsettings.json", HelpName = "FILE" };
        var screenshot = new Option<(double At, string Path)[]>("--screenshot")
        {
            Description = "save a PNG of the window once that much frame time has passed (repeatable)",
            HelpName = "SECONDS=FILE",
            CustomParser = r => [.. r.Tokens.Select(t => ParseShot(r, t.Value))],
        };
        var quitAfterOption = new Option<double?>("--quit-after") { Description = "quit once that much frame time has passed", HelpName = "SECONDS", CustomParser = r => ParseSeconds(r, r.Tokens[0].Value, "--quit-after needs SECONDS") };
        var command = new RootCommand("The desktop client: splashes, the update screen, then the gameplay module.") { settingsOption, screenshot, quitAfterOption };
        return CommandLineRun.Run(command, args, r => Run(r.GetValue(settingsOption), r.GetValue(quitAfterOption) ?? double.PositiveInfinity, [.. r.GetValue(screenshot) ?? []]));
    }

    private static (double At, string Path) ParseShot(ArgumentResult result, string value)
    {
        const string Error = "--screenshot needs SECONDS=FILE";
        int eq = value.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || eq == value.Length - 1)
        {
            result.AddError(Error);
            return default;
        }

        return ParseSeconds(result, value[..eq], Error) is double at ? (at, value[(eq + 1)..]) : default;
    }

    private static double? ParseSeconds(ArgumentResult result, string text, string error)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds >= 0 && !double.IsNaN(seconds))
        {
            return seconds;
        }

        result.AddError(error);
        return null;
    }

    private static int Run(string? settingsPath, double quitAfter, List<(double At, string Path)> shots)
    {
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
}
