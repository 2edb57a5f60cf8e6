namespace Zezirevu.Engine;

/// <summary>The current runtime's screen: size in pixels and the kept mobile settings.</summary>
public static class Screen
{
    /// <summary>The sleep time-out that keeps the display on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Width in pixels.</summary>
    public static int Width => EngineRuntime.Current.ScreenWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height => EngineRuntime.Current.ScreenHeight;

    /// <summary>Display sleep time-out in seconds, or <see cref="NeverSleep"/>.</summary>
    public static int SleepTimeout
    {
        get => EngineRuntime.Current.SleepTimeout;
        set => EngineRuntime.Current.SleepTimeout = value;
    }

    /// <summary>The orientation setting.</summary>
    public static ScreenOrientation Orientation
    {
        get => EngineRuntime.Current.Orientation;
        set => EngineRuntime.Current.Orientation = value;
    }

    /// <summary>Automatic rotation to portrait allowed.</summary>
    public static bool AutorotateToPortrait
    {
        get => EngineRuntime.Current.AutorotateToPortrait;
        set => EngineRuntime.Current.AutorotateToPortrait = value;
    }

    /// <summary>Automatic rotation to portrait upside down allowed.</summary>
    public static bool AutorotateToPortraitUpsideDown
    {
        get => EngineRuntime.Current.AutorotateToPortraitUpsideDown;
        set => EngineRuntime.Current.AutorotateToPortraitUpsideDown = value;
    }

    /// <summary>Automatic rotation to landscape-left allowed.</summary>
    public static bool AutorotateToLandscapeLeft
    {
        get => EngineRuntime.Current.AutorotateToLandscapeLeft;
        set => EngineRuntime.Current.AutorotateToLandscapeLeft = value;
    }

    /// <summary>Automatic rotation to landscape-right allowed.</summary>
    public static bool AutorotateToLandscapeRight
    {
        get => EngineRuntime.Current.AutorotateToLandscapeRight;
        set => EngineRuntime.Current.AutorotateToLandscapeRight = value;
    }

    /// <summary>Draw only every n-th frame; 1 draws every frame.</summary>
    public static int RenderFrameInterval
    {
        get => EngineRuntime.Current.RenderFrameInterval;
        set => EngineRuntime.Current.RenderFrameInterval = value;
    }
}

/// <summary>The current runtime's clock.</summary>
public static class EngineTime
{
    /// <summary>Seconds of frame time since start.</summary>
    public static double Time => EngineRuntime.Current.Clock.Time;

    /// <summary>This frame's time in seconds.</summary>
    public static float DeltaTime => EngineRuntime.Current.Clock.DeltaTime;

    /// <summary>Frames begun so far.</summary>
    public static long FrameCount => EngineRuntime.Current.Clock.FrameCount;

    /// <summary>An awaitable that is done once <paramref name="seconds"/> of frame time have passed.</summary>
    public static EngineOperation Delay(double seconds) => EngineRuntime.Current.Clock.Delay(seconds);

    /// <summary>An awaitable that is done after <paramref name="milliseconds"/> of frame time.</summary>
    public static EngineOperation DelayMilliseconds(int milliseconds) => Delay(milliseconds / 1000.0);
}

/// <summary>Facts about the running app.</summary>
public static class Application
{
    /// <summary>The app's version text (a setting).</summary>
    public static string Version => EngineRuntime.Current.Options.AppVersion;

    /// <summary>Per-user folder the app writes to.</summary>
    public static string PersistentDataPath => EngineRuntime.Current.PersistentDataPath;

    /// <summary>Folder of the data shipped with the app.</summary>
    public static string StreamingAssetsPath => EngineRuntime.Current.StreamingAssetsPath;

    /// <summary>Folder of the app itself.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>How the app reaches the internet.</summary>
    public static NetworkReachability InternetReachability => EngineRuntime.Current.Reachability;

    /// <summary>Asks the app to quit (the loop ends after this frame); see <see cref="EngineRuntime.Quitting"/>.</summary>
    public static void Quit() => EngineRuntime.Current.Quit();
}

/// <summary>The current runtime's player preferences, written to disk at the end of a frame that changed them.</summary>
public static class Preferences
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => EngineRuntime.Current.Preferences.GetInt(key, defaultValue);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => EngineRuntime.Current.Preferences.GetString(key, defaultValue);

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(string key) => EngineRuntime.Current.Preferences.HasKey(key);

    /// <summary>Stores an integer.</summary>
    public static void SetInt(string key, int value) => EngineRuntime.Current.Preferences.SetInt(key, value);

    /// <summary>Stores a text.</summary>
    public static void SetString(string key, string? value) => EngineRuntime.Current.Preferences.SetString(key, value);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => EngineRuntime.Current.Preferences.DeleteKey(key);

    /// <summary>Writes the file now when something changed.</summary>
    public static void Save() => EngineRuntime.Current.Preferences.Save();
}

/// <summary>Pointer input of the current frame.</summary>
public static class Input
{
    /// <summary>This frame's clicks in screen pixels (y down); buttons under them have been clicked already.</summary>
    public static IReadOnlyList<System.Numerics.Vector2> Clicks => EngineRuntime.Current.FrameClicks;
}
