using Zezirevu.Engine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>The update screen's host in the app: the engine's facades and the shell's endpoint settings.</summary>
public sealed class EngineUpdateHost : IUpdateScreenHost
{
    private readonly GameEntryBaseProcess _step;

    /// <summary>A host whose <see cref="EndStep"/> ends <paramref name="step"/>.</summary>
    public EngineUpdateHost(GameEntryBaseProcess step) => _step = step;

    /// <inheritdoc />
    public string AppVersion => Application.Version;

    /// <inheritdoc />
    public string? PackageMark => GameVersionUtility.PackageMark;

    /// <inheritdoc />
    public string? PackagePlatform => GameVersionUtility.PackagePlatform;

    /// <inheritdoc />
    public string GameVersionUrl => Define_URLDataUtilits.URL_Root + ServerFileConfig.PatchPath + ServerFileConfig.GameVersionFile;

    /// <inheritdoc />
    public string RemoteVersionUrl => Define_URLDataUtilits.URL_GameVersion;

    /// <inheritdoc />
    public int RenderFrameInterval
    {
        set => Screen.RenderFrameInterval = value;
    }

    /// <inheritdoc />
    public int GetPrefInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    /// <inheritdoc />
    public string GetPrefString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    /// <inheritdoc />
    public void SetPrefString(string key, string value) => Preferences.SetString(key, value);

    /// <inheritdoc />
    public async Task Delay(int milliseconds) => await EngineTime.DelayMilliseconds(milliseconds);

    /// <inheritdoc />
    public void CheckBackgroundBundle() => LoadBgAssetBundleUtility.CheckBgAssetBundleUpDate();

    /// <inheritdoc />
    public void Quit() => Application.Quit();

    /// <inheritdoc />
    public void EndStep() => _step.ToEnd();
}

/// <summary>Points the update screen and the package library at the running app.</summary>
public static class UpdateWiring
{
    /// <summary>
    /// Console lines to the engine's console; the app's road (<see cref="ContentUpdateRoad.Current"/>)
    /// over a new current package library, its cache under the persistent data folder and its shipped
    /// copy under the shipped-assets folder, the shipped list from the built-in resources, the
    /// network kind from the engine, whether plain-http package roots are allowed from the
    /// settings; and the update screen as the last start-up step.
    /// </summary>
    public static void Configure()
    {
        UpdateLog.InfoSink = ConsoleLog.Info;
        UpdateLog.ErrorSink = ConsoleLog.Error;
        var library = new PackageLibrary
        {
            CacheRoot = Path.Combine(Application.PersistentDataPath, "Packages"),
            BuildinRoot = Path.Combine(Application.StreamingAssetsPath, StreamingAssetsDefine.RootFolderName),
        };
        PackageLibrary.Current = library;
        var road = new ContentUpdateRoad(library, UpdateLog.Shared)
        {
            InternetReachability = () => Application.InternetReachability,
            AllowInsecureRoots = ShellSettings.Current.AllowPlainHttpContent,
        };
        road.ShippedFiles.LoadResourceText = BuiltinResources.LoadText;
        ContentUpdateRoad.Current = road;
        GameEntry.UpdateStepFactory = () => new HotFixProcess { m_IsStowageLoad = true };
    }
}
