using Zezirevu.Engine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>
/// The content-package road's static members: thin facades over <see cref="ContentUpdateRoad.Current"/>,
/// which owns the package, the two versions, the downloader and the report callbacks (a callback
/// not set is skipped). Main thread only.
/// </summary>
public static class StowageUtilits
{
    /// <summary>Downloads at once.</summary>
    public const int DownloadingMaxNumber = 10;

    /// <summary>Retries per file.</summary>
    public const int FailedTryAgain = 3;

    /// <summary>Seconds before a request without progress fails.</summary>
    public const int TimeoutSeconds = 60;

    /// <summary>The package's name.</summary>
    public const string DefaultPackageName = ContentLayout.DefaultPackageName;

    private static ContentUpdateRoad Road => ContentUpdateRoad.Current;

    /// <summary>The road is done.</summary>
    public static Action? StowageDoneHandle { get => Road.StowageDoneHandle; set => Road.StowageDoneHandle = value; }

    /// <summary>The cache clean-up has finished.</summary>
    public static Action? m_ClearCacheHandle { get => Road.ClearCacheHandle; set => Road.ClearCacheHandle = value; }

    /// <summary>The package version request ended: (ok, local version, current version).</summary>
    public static Action<bool, string?, string?>? m_VersionUpdateHandle { get => Road.VersionUpdateHandle; set => Road.VersionUpdateHandle = value; }

    /// <summary>The manifest request ended.</summary>
    public static Action<bool>? m_ManifestUpdateHandle { get => Road.ManifestUpdateHandle; set => Road.ManifestUpdateHandle = value; }

    /// <summary>A download of this many bytes waits on a carrier data network.</summary>
    public static Action<long>? m_QueryPhoneHotFixHandle { get => Road.QueryPhoneHotFixHandle; set => Road.QueryPhoneHotFixHandle = value; }

    /// <summary>Download progress: (total files, files done, total bytes, bytes done).</summary>
    public static Action<int, int, long, long>? m_HotFixDownloadUpdateHandle { get => Road.HotFixDownloadUpdateHandle; set => Road.HotFixDownloadUpdateHandle = value; }

    /// <summary>The download ended.</summary>
    public static Action<bool>? m_HotFixDownloadResultHandle { get => Road.HotFixDownloadResultHandle; set => Road.HotFixDownloadResultHandle = value; }

    /// <summary>Nothing is to be downloaded.</summary>
    public static Action? m_UnHotFixHandle { get => Road.UnHotFixHandle; set => Road.UnHotFixHandle = value; }

    /// <summary>The package version found locally at initialisation; null when there is none.</summary>
    public static string? m_LocalVersion { get => Road.LocalVersion; set => Road.LocalVersion = value; }

    /// <summary>The package version fetched from the server.</summary>
    public static string? m_CurVersion { get => Road.CurVersion; set => Road.CurVersion = value; }

    /// <summary>The package, once <see cref="Init"/> ran.</summary>
    public static ResourcePackage? m_DefaultPackage => Road.Package;

    /// <summary>Address of the remote version file.</summary>
    public static string m_Url_VersionCtl { get => Road.RemoteVersionUrl; set => Road.RemoteVersionUrl = value; }

    /// <summary>The package initialisation ended (after the remote version file was read).</summary>
    public static Action<bool>? m_InitModelHandle { get => Road.InitModelHandle; set => Road.InitModelHandle = value; }

    /// <summary>The remote version file request ended.</summary>
    public static Action<bool>? m_RemoteVersionVerifyHandle { get => Road.RemoteVersionVerifyHandle; set => Road.RemoteVersionVerifyHandle = value; }

    /// <summary>Tells how the device reaches the internet.</summary>
    public static Func<NetworkReachability> InternetReachability { get => Road.InternetReachability; set => Road.InternetReachability = value; }

    /// <summary>Lets the remote version file name plain-http roots on hosts other than the loopback (off: https only).</summary>
    public static bool AllowInsecureRoots { get => Road.AllowInsecureRoots; set => Road.AllowInsecureRoots = value; }

    /// <summary>The folder the simulation mode reads its build from.</summary>
    public static string? SimulateBuildRoot { get => Road.SimulateBuildRoot; set => Road.SimulateBuildRoot = value; }

    /// <summary>The package version found locally at initialisation, or null.</summary>
    public static string? LocalVersion => Road.LocalVersion;

    /// <summary>The package version fetched from the server.</summary>
    public static string? CurVersion => Road.CurVersion;

    /// <summary>Stores the eight report callbacks of the update screen.</summary>
    public static void RegisterHotFixHandle(
        Action<bool>? _verifyhandle,
        Action<bool, string?, string?>? _versionupdatehandle,
        Action<bool>? _manifestupdatehandle,
        Action<long>? _queryphonehotfixhandle,
        Action<int, int, long, long>? _hotfixupdatehandle,
        Action<bool>? _hotfixresulthandle,
        Action? _unhotfixhandle,
        Action? _clearcachehandle)
    {
        ContentUpdateRoad road = Road;
        road.RemoteVersionVerifyHandle = _verifyhandle;
        road.VersionUpdateHandle = _versionupdatehandle;
        road.ManifestUpdateHandle = _manifestupdatehandle;
        road.QueryPhoneHotFixHandle = _queryphonehotfixhandle;
        road.HotFixDownloadUpdateHandle = _hotfixupdatehandle;
        road.HotFixDownloadResultHandle = _hotfixresulthandle;
        road.UnHotFixHandle = _unhotfixhandle;
        road.ClearCacheHandle = _clearcachehandle;
    }

    /// <summary>Sets the address of the remote version file.</summary>
    public static void SetRemoteInfo(string url) => Road.RemoteVersionUrl = url;

    /// <summary>Initialises the library and creates the package (once per library; later calls keep it).</summary>
    public static void Init() => Road.Init();

    /// <summary>Initialises the package in <paramref name="mode"/>; in host mode the remote version file is read first.</summary>
    public static Task<bool> InitRunningModel(EPlayMode mode) => Road.InitRunningModel(mode);

    /// <summary>Reads the remote version file: (ok, main root, fallback root).</summary>
    public static Task<(bool Ok, string? MainRoot, string? FallbackRoot)> GetHostServerURL() => Road.GetHostServerURL();

    /// <summary>Fetches the package version from the server.</summary>
    public static Task<bool> UpdatePackageVersion() => Road.UpdatePackageVersion();

    /// <summary>Fetches the manifest of the fetched version.</summary>
    public static Task<bool> UpdateManifest() => Road.UpdateManifest();

    /// <summary>True: download now. False: a download is pending on a carrier data network and the user is asked.</summary>
    public static bool QueryPhoneHotFix() => Road.QueryPhoneHotFix();

    /// <summary>Downloads what the manifest lacks locally: (started, ok); (false, true) when nothing was missing.</summary>
    public static Task<(bool Started, bool Ok)> DownloaderHotFix() => Road.DownloaderHotFix();

    /// <summary>Deletes cached files of the package that its manifest no longer uses; throws when the clean-up failed.</summary>
    public static Task ClearAssetsCache() => Road.ClearAssetsCache();

    /// <summary>Downloader callback: logs the file and the error.</summary>
    public static void OnDownloadErrorFunction(string fileName, string error) => Road.OnDownloadErrorFunction(fileName, error);

    /// <summary>Downloader callback: passes the progress on to <see cref="m_HotFixDownloadUpdateHandle"/>.</summary>
    public static void OnDownloadProgressUpdateFunction(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes) =>
        Road.OnDownloadProgressUpdateFunction(totalDownloadCount, currentDownloadCount, totalDownloadBytes, currentDownloadBytes);

    /// <summary>Downloader callback: logs the outcome.</summary>
    public static void OnDownloadOverFunction(bool isSucceed) => Road.OnDownloadOverFunction(isSucceed);

    /// <summary>Downloader callback: logs each file, with its size in bytes, as it starts.</summary>
    public static void OnStartDownloadFileFunction(string fileName, long sizeBytes) => Road.OnStartDownloadFileFunction(fileName, sizeBytes);
}
