using System.Globalization;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>
/// The content-package pipeline's wrapper: every call into the asset-package library, each outcome
/// reported to the handlers the update screen registered (a handler not set is skipped). The
/// package, the two versions and the handlers are process-wide for the app's life. Main thread only.
/// </summary>
public static class StowageUtilits
{
    /// <summary>Downloads at once.</summary>
    public const int DownloadingMaxNumber = 10;

    /// <summary>Retries per file.</summary>
    public const int FailedTryAgain = 3;

    /// <summary>Seconds before a request without progress fails.</summary>
    public const int TimeoutSeconds = 60;

    /// <summary>The pipeline is done; set by the update screen.</summary>
    public static Action? StowageDoneHandle;

    /// <summary>The cache clean-up has finished.</summary>
    public static Action? m_ClearCacheHandle;

    /// <summary>The package version request ended: (ok, local version, current version).</summary>
    public static Action<bool, string?, string?>? m_VersionUpdateHandle;

    /// <summary>The manifest request ended.</summary>
    public static Action<bool>? m_ManifestUpdateHandle;

    /// <summary>A download of this many bytes waits on a carrier data network.</summary>
    public static Action<long>? m_QueryPhoneHotFixHandle;

    /// <summary>Download progress: (total files, files done, total bytes, bytes done).</summary>
    public static Action<int, int, long, long>? m_HotFixDownloadUpdateHandle;

    /// <summary>The download ended.</summary>
    public static Action<bool>? m_HotFixDownloadResultHandle;

    /// <summary>Nothing is to be downloaded.</summary>
    public static Action? m_UnHotFixHandle;

    /// <summary>The package version found locally at initialisation; null when there is none.</summary>
    public static string? m_LocalVersion;

    /// <summary>The package version fetched from the server.</summary>
    public static string? m_CurVersion;

    /// <summary>The package's name.</summary>
    public const string DefaultPackageName = "DefaultPackage";

    /// <summary>The package, once <see cref="Init"/> ran.</summary>
    public static ResourcePackage? m_DefaultPackage;

    /// <summary>Address of the remote version file.</summary>
    public static string m_Url_VersionCtl = string.Empty;

    /// <summary>The package initialisation ended (after the remote version file was read).</summary>
    public static Action<bool>? m_InitModelHandle;

    /// <summary>The remote version file request ended.</summary>
    public static Action<bool>? m_RemoteVersionVerifyHandle;

    /// <summary>Tells how the device reaches the internet; the local network unless set (the app sets the engine's answer).</summary>
    public static Func<NetworkReachability> InternetReachability { get; set; } = () => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Lets the remote version file name plain-http roots on hosts other than the loopback (off: https only).</summary>
    public static bool AllowInsecureRoots { get; set; }

    /// <summary>The folder the simulation mode reads its build from.</summary>
    public static string? SimulateBuildRoot { get; set; }

    /// <summary>The package version found locally at initialisation, or null.</summary>
    public static string? LocalVersion => m_LocalVersion;

    /// <summary>The package version fetched from the server.</summary>
    public static string? CurVersion => m_CurVersion;

    /// <summary>Stores the eight handlers of the update screen.</summary>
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
        m_RemoteVersionVerifyHandle = _verifyhandle;
        m_VersionUpdateHandle = _versionupdatehandle;
        m_ManifestUpdateHandle = _manifestupdatehandle;
        m_QueryPhoneHotFixHandle = _queryphonehotfixhandle;
        m_HotFixDownloadUpdateHandle = _hotfixupdatehandle;
        m_HotFixDownloadResultHandle = _hotfixresulthandle;
        m_UnHotFixHandle = _unhotfixhandle;
        m_ClearCacheHandle = _clearcachehandle;
    }

    /// <summary>Sets the address of the remote version file.</summary>
    public static void SetRemoteInfo(string url) => m_Url_VersionCtl = url;

    /// <summary>Initialises the library and creates the package (once per process; later calls keep it).</summary>
    public static void Init()
    {
        AssetPackages.Initialize();
        m_DefaultPackage = AssetPackages.TryGetPackage(DefaultPackageName) ?? AssetPackages.CreatePackage(DefaultPackageName);
        AssetPackages.SetDefaultPackage(m_DefaultPackage);
    }

    /// <summary>Initialises the package in <paramref name="mode"/>; in host mode the remote version file is read first.</summary>
    public static async Task<bool> InitRunningModel(EPlayMode mode)
    {
        ResourcePackage package = m_DefaultPackage ?? throw new InvalidOperationException("StowageUtilits.Init was not called.");
        PackageResult result;
        if (mode == EPlayMode.HostPlayMode)
        {
            (bool ok, string? main, string? fallback) = await GetHostServerURL().ConfigureAwait(true);
            if (!ok)
            {
                return false;
            }

            var parameters = new HostPlayModeParameters
            {
                BuildinQueryServices = new GameQueryServices(),
                DecryptionServices = new FileOffsetDecryption(),
                RemoteServices = new RemoteServices(main!, fallback!),
            };
            result = await package.InitializeAsync(parameters).ConfigureAwait(true);
        }
        else if (mode == EPlayMode.EditorSimulateMode)
        {
            result = await package.InitializeAsync(new EditorSimulateModeParameters { SimulateRoot = SimulateBuildRoot }).ConfigureAwait(true);
        }
        else if (mode == EPlayMode.OfflinePlayMode)
        {
            result = await package.InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = new FileOffsetDecryption() }).ConfigureAwait(true);
        }
        else
        {
            result = PackageResult.Fail("Unknown play mode: " + mode);
        }

        try
        {
            m_LocalVersion = package.GetPackageVersion();
        }
        catch (InvalidOperationException)
        {
            m_LocalVersion = null;
            UpdateLog.Info("本地不存在资源包");
        }

        if (result.Succeeded)
        {
            UpdateLog.Info("资源包初始化成功！");
        }
        else
        {
            UpdateLog.Error("资源包初始化失败：" + result.Error);
        }

        m_InitModelHandle?.Invoke(result.Succeeded);
        return result.Succeeded;
    }

    /// <summary>Reads the remote version file: (ok, main root, fallback root). A body that is not a valid file counts as a failed request.</summary>
    public static async Task<(bool Ok, string? MainRoot, string? FallbackRoot)> GetHostServerURL()
    {
        HttpBody body = await PackageHttp.GetAsync(AssetPackages.Http, m_Url_VersionCtl, TimeoutSeconds).ConfigureAwait(true);
        if (body.Succeeded)
        {
            RemoteVersionInfo? info = RemoteVersionInfo.TryParse(body.Body, out string error);
            if (info is not null && info.TryGetRoots(AllowInsecureRoots, out string main, out string fallback, out error))
            {
                m_RemoteVersionVerifyHandle?.Invoke(true);
                return (true, main, fallback);
            }

            UpdateLog.Error(error);
        }

        m_RemoteVersionVerifyHandle?.Invoke(false);
        UpdateLog.Error("版本数据获取失败: " + m_Url_VersionCtl);
        return (false, null, null);
    }

    /// <summary>Fetches the package version from the server.</summary>
    public static async Task<bool> UpdatePackageVersion()
    {
        ResourcePackage package = RequirePackage();
        VersionResult result = await package.RequestPackageVersionAsync(appendTimeTicks: true, TimeoutSeconds).ConfigureAwait(true);
        if (result.Succeeded)
        {
            m_CurVersion = result.PackageVersion;
            UpdateLog.Info("Version : " + m_CurVersion);
            m_VersionUpdateHandle?.Invoke(true, m_LocalVersion, m_CurVersion);
            return true;
        }

        UpdateLog.Error(result.Error);
        m_VersionUpdateHandle?.Invoke(false, m_LocalVersion, null);
        return false;
    }

    /// <summary>Fetches the manifest of the fetched version and stores that version once it is in.</summary>
    public static async Task<bool> UpdateManifest()
    {
        ResourcePackage package = RequirePackage();
        PackageResult result = m_CurVersion is null
            ? PackageResult.Fail("No package version was fetched.")
            : await package.UpdatePackageManifestAsync(m_CurVersion, savePackageVersion: true, TimeoutSeconds).ConfigureAwait(true);
        if (result.Succeeded)
        {
            m_ManifestUpdateHandle?.Invoke(true);
            return true;
        }

        UpdateLog.Error(result.Error);
        m_ManifestUpdateHandle?.Invoke(false);
        return false;
    }

    /// <summary>True: download now. False: a download is pending on a carrier data network and the user is asked.</summary>
    public static bool QueryPhoneHotFix()
    {
        ResourcePackage package = RequirePackage();
        ResourceDownloader downloader = package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds);
        if (downloader.TotalDownloadCount <= 0 || InternetReachability() != NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            return true;
        }

        ResourceDownloader sized = package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds);
        m_QueryPhoneHotFixHandle?.Invoke(sized.TotalDownloadBytes);
        return false;
    }

    /// <summary>Downloads what the manifest lacks locally: (started, ok); (false, true) when nothing was missing.</summary>
    public static async Task<(bool Started, bool Ok)> DownloaderHotFix()
    {
        ResourcePackage package = RequirePackage();
        ResourceDownloader downloader = package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds);
        if (downloader.TotalDownloadCount == 0)
        {
            UpdateLog.Info("未发现需要下载的资源");
            m_UnHotFixHandle?.Invoke();
            return (false, true);
        }

        UpdateLog.Info(string.Format(CultureInfo.InvariantCulture, "下载信息: {0}/{1}", downloader.TotalDownloadCount, downloader.TotalDownloadBytes));
        downloader.OnDownloadErrorCallback = OnDownloadErrorFunction;
        downloader.OnDownloadProgressCallback = OnDownloadProgressUpdateFunction;
        downloader.OnDownloadOverCallback = OnDownloadOverFunction;
        downloader.OnStartDownloadFileCallback = OnStartDownloadFileFunction;
        downloader.BeginDownload();
        bool ok = await downloader.Task.ConfigureAwait(true);
        m_HotFixDownloadResultHandle?.Invoke(ok);
        return (true, ok);
    }

    /// <summary>Deletes cached files of the package that its manifest no longer uses; throws when the clean-up failed.</summary>
    public static async Task ClearAssetsCache()
    {
        PackageResult result = await RequirePackage().ClearUnusedCacheFilesAsync().ConfigureAwait(true);
        if (!result.Succeeded)
        {
            throw new IOException(result.Error);
        }

        UpdateLog.Info("资源包残留资源清空完毕");
        m_ClearCacheHandle?.Invoke();
    }

    /// <summary>Downloader callback: logs the file and the error; the download's result tells the screen.</summary>
    public static void OnDownloadErrorFunction(string fileName, string error) =>
        UpdateLog.Error("HotFix Error: FileName: " + fileName + "; Info: " + error);

    /// <summary>Downloader callback: passes the progress on to <see cref="m_HotFixDownloadUpdateHandle"/>.</summary>
    public static void OnDownloadProgressUpdateFunction(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes) =>
        m_HotFixDownloadUpdateHandle?.Invoke(totalDownloadCount, currentDownloadCount, totalDownloadBytes, currentDownloadBytes);

    /// <summary>Downloader callback: logs the outcome; <see cref="m_HotFixDownloadResultHandle"/> tells the screen.</summary>
    public static void OnDownloadOverFunction(bool isSucceed) =>
        UpdateLog.Info(string.Format(CultureInfo.InvariantCulture, "HotFix Over: {0}", isSucceed));

    /// <summary>Downloader callback: logs each file, with its size in bytes, as it starts.</summary>
    public static void OnStartDownloadFileFunction(string fileName, long sizeBytes) =>
        UpdateLog.Info(string.Format(CultureInfo.InvariantCulture, "HotFix Downloading: FileName: {0}; Size: {1}", fileName, sizeBytes));

    /// <summary>Forgets the handlers, versions and package (a fresh start of the pipeline).</summary>
    public static void Reset()
    {
        RegisterHotFixHandle(null, null, null, null, null, null, null, null);
        StowageDoneHandle = null;
        m_InitModelHandle = null;
        m_LocalVersion = null;
        m_CurVersion = null;
        m_DefaultPackage = null;
        m_Url_VersionCtl = string.Empty;
    }

    private static ResourcePackage RequirePackage() =>
        m_DefaultPackage ?? throw new InvalidOperationException("StowageUtilits.Init was not called.");
}
