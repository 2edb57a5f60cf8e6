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

    /// <summary>
    /// Points the update screen and the package library at the running app, makes the update
    /// screen the last start-up step and the gameplay-module loader the hand-over's start.
    /// </summary>
    public static void Wire(ShellSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Update.UpdateWiring.Configure();
        GameEntry.StartLoader = () => new HotFixLoadDallEntry().Entry(null);
    }
}
