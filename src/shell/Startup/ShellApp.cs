using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>Puts the shell together: the runtime from the settings and the steps and loader the start-up road uses.</summary>
public static class ShellApp
{
    /// <summary>A runtime whose folders, version and network facts come from <paramref name="settings"/>.</summary>
    public static EngineRuntime CreateRuntime(ShellSettings settings, bool headless, float? fixedFrameTime)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new EngineRuntime(new EngineOptions
        {
            Headless = headless,
            FixedFrameTime = fixedFrameTime,
            ScreenWidth = settings.WindowWidth,
            ScreenHeight = settings.WindowHeight,
            Title = "Zezirevu",
            AppVersion = settings.AppVersion,
            CarrierDataNetwork = settings.CarrierDataNetwork,
            PersistentDataPath = string.IsNullOrEmpty(settings.PersistentDataPath) ? null : settings.PersistentDataPath,
            StreamingAssetsPath = string.IsNullOrEmpty(settings.StreamingAssetsPath) ? null : settings.StreamingAssetsPath,
        });
    }

    /// <summary>Sets the update step and the loader of the start-up road.</summary>
    public static void Wire(ShellSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);

        // The update screen joins the chain when it is built into the app; until then the road
        // goes from the splash steps straight to the hand-over.
        GameEntry.UpdateStepFactory = null;
        GameEntry.StartLoader = null;
    }
}
