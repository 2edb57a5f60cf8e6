namespace Zezirevu.Engine;

/// <summary>How a <see cref="EngineRuntime"/> runs: window or headless, sizes, folders and application facts.</summary>
public sealed class EngineOptions
{
    /// <summary>No window and no drawing: for tests and tools. Frames advance only when asked for.</summary>
    public bool Headless { get; set; }

    /// <summary>Seconds per frame for the clock; null in a window measures real frame times. Headless defaults to 1/60.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Screen width in pixels (the headless screen, or the window's first width).</summary>
    public int ScreenWidth { get; set; } = 1920;

    /// <summary>Screen height in pixels (the headless screen, or the window's first height).</summary>
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Zezirevu";

    /// <summary>Frames per second the window aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The app's version text.</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>Whether the app counts as reaching the internet through a carrier data network; a desktop is not, unless set.</summary>
    public bool CarrierDataNetwork { get; set; }

    /// <summary>Per-user folder for data the app writes; null gives the user's local application data folder + "Zezirevu".</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>Folder of the data shipped with the app; null gives "StreamingAssets" beside the app.</summary>
    public string? StreamingAssetsPath { get; set; }

    /// <summary>The preferences file's name inside the persistent data folder.</summary>
    public string PreferencesFileName { get; set; } = "preferences.json";

    internal string ResolvePersistentPath() => PersistentDataPath ?? Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Zezirevu");

    internal string ResolveStreamingPath() => StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
}

/// <summary>Kinds of internet reach.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,

    /// <summary>Through a carrier data network (mobile data).</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Through a local network (Wi-Fi or cable).</summary>
    ReachableViaLocalAreaNetwork,
}

/// <summary>Screen orientations; kept for the app's settings, no effect on a desktop window.</summary>
public enum ScreenOrientation
{
    /// <summary>Portrait.</summary>
    Portrait,

    /// <summary>Portrait upside down.</summary>
    PortraitUpsideDown,

    /// <summary>Landscape, turned left.</summary>
    LandscapeLeft,

    /// <summary>Landscape, turned right.</summary>
    LandscapeRight,

    /// <summary>Follows the device among the allowed orientations.</summary>
    AutoRotation,
}
