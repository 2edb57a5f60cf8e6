using Zezirevu.Engine;
using Zezirevu.Shell;
using Zezirevu.StartBundle;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// The shell keeps its state in process-wide statics (settings, endpoints, the background bundle,
/// the step factories) and the engine runtime is process-wide too: every shell test runs in this
/// one non-parallel collection, each on a fresh <see cref="ShellHarness"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "Shell (process-wide settings, endpoints, bundle and runtime)";
}

/// <summary>
/// A headless app over temporary folders, with the sample bundle shipped. Unless
/// <paramref name="wholeRoad"/>, the road ends after the splash steps and starts no loader; a
/// <paramref name="window"/> run draws in a real window.
/// </summary>
public sealed class ShellHarness : IDisposable
{
    /// <summary>The tests' own module key and IV; the app's live only in its settings file.</summary>
    public const string ModuleKey = "T3st-Module-Key!";

    public const string ModuleIv = "T3st-Module-Iv!!";

    public ShellHarness(string? contentRoot = null, float frameTime = 0.25f, int width = 1920, int height = 1080, bool shipBundle = true, bool wholeRoad = false, bool window = false)
    {
        Folder = Directory.CreateTempSubdirectory("zez-shell-").FullName;
        Streaming = Path.Combine(Folder, "streaming");
        Persistent = Path.Combine(Folder, "persistent");
        if (shipBundle)
        {
            ShippedDigest = StartupBundle.WriteShipped(Streaming);
        }

        Settings = new ShellSettings
        {
            ContentServerRoot = contentRoot ?? "http://127.0.0.1:1/7391/",
            PersistentDataPath = Persistent,
            StreamingAssetsPath = Streaming,
            WindowWidth = width,
            WindowHeight = height,
            ModuleKey = ModuleKey,
            ModuleIv = ModuleIv,
        };
        ShellSettings.Current = Settings;
        LoadBgAssetBundleUtility.ReleaseABAsset();
        UIApaptiveUtility.GameUIYScale = default;
        Runtime = ShellApp.CreateRuntime(Settings, headless: !window, fixedFrameTime: frameTime);
        ShellApp.Wire(Settings);
        if (!wholeRoad)
        {
            GameEntry.UpdateStepFactory = null;
            GameEntry.StartLoader = null;
        }
    }

    public string Folder { get; }

    public string Streaming { get; }

    public string Persistent { get; }

    public string? ShippedDigest { get; }

    public ShellSettings Settings { get; }

    public EngineRuntime Runtime { get; }

    public string PersistentBundle => Path.Combine(Persistent, "AssetBundleBuild", "assetbundleasset.ab");

    public void Dispose()
    {
        LoadBgAssetBundleUtility.ReleaseABAsset();
        GameEntry.UpdateStepFactory = null;
        GameEntry.StartLoader = null;
        Runtime.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects console lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => ConsoleLog.Logged += OnLogged;

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => ConsoleLog.Logged -= OnLogged;

    private void OnLogged(LogLevel level, string text)
    {
        lock (Lines)
        {
            Lines.Add((level, text));
        }
    }
}
