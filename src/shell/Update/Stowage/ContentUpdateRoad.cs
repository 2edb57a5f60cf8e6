using System.Globalization;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>
/// One content-package update road: it owns the package library it works in, the package, the two
/// versions, the one downloader of the current try and its figures, the shipped-file index and
/// its logger. Each state of the road is a call and its result (<c>Run…StateAsync</c>); the update
/// screen drives them in one flow with its retry points, the state nodes and
/// <see cref="StowageUtilits"/> are static facades over <see cref="Current"/>. The report callbacks
/// are for other observers (the gameplay module); a callback not set is skipped. Main thread only.
/// </summary>
public sealed partial class ContentUpdateRoad
{
    private static ContentUpdateRoad? s_current;

    // True while Downloader was made by QueryPhoneHotFix and not yet begun: the download uses it.
    private bool _downloaderFresh;

    /// <summary>A road over the current package library and the shared logger.</summary>
    public ContentUpdateRoad()
        : this(PackageLibrary.Current, UpdateLog.Shared)
    {
    }

    /// <summary>A road over <paramref name="library"/>, writing to <paramref name="log"/>.</summary>
    public ContentUpdateRoad(PackageLibrary library, UpdateLogger log)
    {
        Library = library ?? throw new ArgumentNullException(nameof(library));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        ShippedFiles = new ShippedFileIndex(log);
    }

    /// <summary>The road the static facades use: the app's, set at start-up; a default road until then.</summary>
    public static ContentUpdateRoad Current
    {
        get => s_current ??= new ContentUpdateRoad();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The package library the package lives in.</summary>
    public PackageLibrary Library { get; }

    /// <summary>Where the road and its screen write their lines.</summary>
    public UpdateLogger Log { get; }

    /// <summary>The index of the package files the app ships.</summary>
    public ShippedFileIndex ShippedFiles { get; }

    /// <summary>The package, once <see cref="Init"/> ran.</summary>
    public ResourcePackage? Package { get; private set; }

    /// <summary>The package version found locally at initialisation; null when there is none.</summary>
    public string? LocalVersion { get; set; }

    /// <summary>The package version fetched from the server.</summary>
    public string? CurVersion { get; set; }

    /// <summary>Address of the remote version file.</summary>
    public string RemoteVersionUrl { get; set; } = string.Empty;

    /// <summary>The downloader of the current (or last) download try; its counts and bytes are the screen's figures.</summary>
    public ResourceDownloader? Downloader { get; private set; }

    /// <summary>Tells how the device reaches the internet; the local network unless set (the app sets the engine's answer).</summary>
    public Func<NetworkReachability> InternetReachability { get; set; } = () => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Lets the remote version file name plain-http roots on hosts other than the loopback (off: https only).</summary>
    public bool AllowInsecureRoots { get; set; }

    /// <summary>The folder the simulation mode reads its build from.</summary>
    public string? SimulateBuildRoot { get; set; }

    /// <summary>Observer: the remote version file request ended.</summary>
    public Action<bool>? RemoteVersionVerifyHandle { get; set; }

    /// <summary>Observer: the package initialisation ended (after the remote version file was read).</summary>
    public Action<bool>? InitModelHandle { get; set; }

    /// <summary>Observer: the package version request ended: (ok, local version, current version).</summary>
    public Action<bool, string?, string?>? VersionUpdateHandle { get; set; }

    /// <summary>Observer: the manifest request ended.</summary>
    public Action<bool>? ManifestUpdateHandle { get; set; }

    /// <summary>Observer: a download of this many bytes waits on a carrier data network.</summary>
    public Action<long>? QueryPhoneHotFixHandle { get; set; }

    /// <summary>Observer: download progress (total files, files done, total bytes, bytes done).</summary>
    public Action<int, int, long, long>? HotFixDownloadUpdateHandle { get; set; }

    /// <summary>Observer: the download ended.</summary>
    public Action<bool>? HotFixDownloadResultHandle { get; set; }

    /// <summary>Observer: nothing is to be downloaded.</summary>
    public Action? UnHotFixHandle { get; set; }

    /// <summary>Observer: the cache clean-up has finished.</summary>
    public Action? ClearCacheHandle { get; set; }

    /// <summary>Observer: the road is done.</summary>
    public Action? StowageDoneHandle { get; set; }

    /// <summary>Initialises the library and creates the package (once per library; later calls keep it).</summary>
    public void Init()
    {
        Library.Initialize();
        Package = Library.TryGetPackage(ContentLayout.DefaultPackageName) ?? Library.CreatePackage(ContentLayout.DefaultPackageName);
        Library.SetDefaultPackage(Package);
    }

    /// <summary>Initialises the package in <paramref name="mode"/>; in host mode the remote version file is read first.</summary>
    public Task<bool> InitRunningModel(EPlayMode mode) => InitRunningModel(mode, null);

    private async Task<bool> InitRunningModel(EPlayMode mode, Action<bool>? remoteVersionRead)
    {
        ResourcePackage package = RequirePackage();
        PackageResult result;
        if (mode == EPlayMode.HostPlayMode)
        {
            (bool ok, string? main, string? fallback) = await GetHostServerURL().ConfigureAwait(true);
            remoteVersionRead?.Invoke(ok);
            if (!ok)
            {
                return false;
            }

            var parameters = new HostPlayModeParameters
            {
                BuildinQueryServices = new GameQueryServices(ShippedFiles),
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
            LocalVersion = package.GetPackageVersion();
        }
        catch (InvalidOperationException)
        {
            LocalVersion = null;
            Log.Info("本地不存在资源包");
        }

        if (result.Succeeded)
        {
            Log.Info("资源包初始化成功！");
        }
        else
        {
            Log.Error("资源包初始化失败：" + result.Error);
        }

        InitModelHandle?.Invoke(result.Succeeded);
        return result.Succeeded;
    }

    /// <summary>Reads the remote version file: (ok, main root, fallback root). A body that is not a valid file counts as a failed request.</summary>
    public async Task<(bool Ok, string? MainRoot, string? FallbackRoot)> GetHostServerURL()
    {
        HttpBody body = await PackageHttp.GetAsync(Library.Http, RemoteVersionUrl, StowageUtilits.TimeoutSeconds).ConfigureAwait(true);
        if (body.Succeeded)
        {
            RemoteVersionInfo? info = RemoteVersionInfo.TryParse(body.Body, out string error);
            if (info is not null && info.TryGetRoots(AllowInsecureRoots, out string main, out string fallback, out error))
            {
                RemoteVersionVerifyHandle?.Invoke(true);
                return (true, main, fallback);
            }

            Log.Error(error);
        }

        RemoteVersionVerifyHandle?.Invoke(false);
        Log.Error("版本数据获取失败: " + RemoteVersionUrl);
        return (false, null, null);
    }

    /// <summary>Fetches the package version from the server into <see cref="CurVersion"/>.</summary>
    public async Task<bool> UpdatePackageVersion()
    {
        ResourcePackage package = RequirePackage();
        VersionResult result = await package.RequestPackageVersionAsync(appendTimeTicks: true, StowageUtilits.TimeoutSeconds).ConfigureAwait(true);
        if (result.Succeeded)
        {
            CurVersion = result.PackageVersion;
            Log.Info("Version : " + CurVersion);
            VersionUpdateHandle?.Invoke(true, LocalVersion, CurVersion);
            return true;
        }

        Log.Error(result.Error);
        VersionUpdateHandle?.Invoke(false, LocalVersion, null);
        return false;
    }

    /// <summary>Fetches the manifest of the fetched version; it becomes the stored version once its files are in.</summary>
    public async Task<bool> UpdateManifest()
    {
        ResourcePackage package = RequirePackage();
        PackageResult result = CurVersion is null
            ? PackageResult.Fail("No package version was fetched.")
            : await package.UpdatePackageManifestAsync(CurVersion, savePackageVersion: true, StowageUtilits.TimeoutSeconds).ConfigureAwait(true);
        if (result.Succeeded)
        {
            ManifestUpdateHandle?.Invoke(true);
            return true;
        }

        Log.Error(result.Error);
        ManifestUpdateHandle?.Invoke(false);
        return false;
    }

    /// <summary>
    /// Makes the download's one downloader and answers true: download now; false: files wait on a
    /// carrier data network and the user is asked (<see cref="Downloader"/> tells their bytes).
    /// </summary>
    public bool QueryPhoneHotFix()
    {
        ResourceDownloader downloader = NewDownloader();
        _downloaderFresh = true;
        if (downloader.TotalDownloadCount <= 0 || InternetReachability() != NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            return true;
        }

        QueryPhoneHotFixHandle?.Invoke(downloader.TotalDownloadBytes);
        return false;
    }

    /// <summary>
    /// Downloads what the manifest lacks locally, reporting progress to <paramref name="progress"/>
    /// (total files, files done, total bytes, bytes done): (started, ok); (false, true) when nothing
    /// was missing. Uses the downloader <see cref="QueryPhoneHotFix"/> made, else (a retry) a new one.
    /// </summary>
    public async Task<(bool Started, bool Ok)> DownloaderHotFix(Action<int, int, long, long>? progress = null)
    {
        ResourceDownloader downloader = _downloaderFresh && Downloader is not null ? Downloader : NewDownloader();
        _downloaderFresh = false;
        if (downloader.TotalDownloadCount == 0)
        {
            Log.Info("未发现需要下载的资源");
            UnHotFixHandle?.Invoke();
            return (false, true);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "下载信息: {0}/{1}", downloader.TotalDownloadCount, downloader.TotalDownloadBytes));
        downloader.OnDownloadErrorCallback = OnDownloadErrorFunction;
        downloader.OnDownloadProgressCallback = (total, done, totalBytes, doneBytes) =>
        {
            OnDownloadProgressUpdateFunction(total, done, totalBytes, doneBytes);
            progress?.Invoke(total, done, totalBytes, doneBytes);
        };
        downloader.OnDownloadOverCallback = OnDownloadOverFunction;
        downloader.OnStartDownloadFileCallback = OnStartDownloadFileFunction;
        downloader.BeginDownload();
        bool ok = await downloader.Task.ConfigureAwait(true);
        HotFixDownloadResultHandle?.Invoke(ok);
        return (true, ok);
    }

    /// <summary>Deletes cached files of the package that its manifest no longer uses; throws when the clean-up failed.</summary>
    public async Task ClearAssetsCache()
    {
        PackageResult result = await RequirePackage().ClearUnusedCacheFilesAsync().ConfigureAwait(true);
        if (!result.Succeeded)
        {
            throw new IOException(result.Error);
        }

        Log.Info("资源包残留资源清空完毕");
        ClearCacheHandle?.Invoke();
    }

    /// <summary>Downloader callback: logs the file and the error; the download's result tells the screen.</summary>
    public void OnDownloadErrorFunction(string fileName, string error) =>
        Log.Error("HotFix Error: FileName: " + fileName + "; Info: " + error);

    /// <summary>Downloader callback: passes the progress on to <see cref="HotFixDownloadUpdateHandle"/>.</summary>
    public void OnDownloadProgressUpdateFunction(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes) =>
        HotFixDownloadUpdateHandle?.Invoke(totalDownloadCount, currentDownloadCount, totalDownloadBytes, currentDownloadBytes);

    /// <summary>Downloader callback: logs the outcome.</summary>
    public void OnDownloadOverFunction(bool isSucceed) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "HotFix Over: {0}", isSucceed));

    /// <summary>Downloader callback: logs each file, with its size in bytes, as it starts.</summary>
    public void OnStartDownloadFileFunction(string fileName, long sizeBytes) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "HotFix Downloading: FileName: {0}; Size: {1}", fileName, sizeBytes));

    private ResourceDownloader NewDownloader() =>
        Downloader = RequirePackage().CreateResourceDownloader(StowageUtilits.DownloadingMaxNumber, StowageUtilits.FailedTryAgain, StowageUtilits.TimeoutSeconds);

    private ResourcePackage RequirePackage() =>
        Package ?? throw new InvalidOperationException("StowageUtilits.Init was not called.");
}
