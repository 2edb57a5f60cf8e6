using Zezirevu.Engine;

namespace Zezirevu.Shell.Catalog;

/// <summary>The content-catalog library the shell uses; set once at start-up.</summary>
public static class ContentCatalogs
{
    private static IContentCatalogLibrary? s_library;

    /// <summary>True once a library is set.</summary>
    public static bool IsSet => s_library is not null;

    /// <summary>The library in force; reading it before one is set is an error.</summary>
    public static IContentCatalogLibrary Library
    {
        get => s_library ?? throw new InvalidOperationException("No content-catalog library is set.");
        set => s_library = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>
/// Brings the content up to date through the content-catalog library: checks the catalogs, updates
/// them, measures the download, asks first on a carrier data network, downloads with progress and
/// checks again after a download. It reports only through its six events; the update screen owns
/// the dialogs. Main thread only.
/// </summary>
public sealed class HotFixTool
{
    /// <summary>Sizes below this many bytes are not downloaded.</summary>
    public const long DownloadThreshold = 1048576;

    /// <summary>The label whose dependencies are downloaded.</summary>
    public const string DownloadLabel = "default";

    /// <summary>How many re-checks one check may start before it stops looking.</summary>
    public const int MaxRechecks = 8;

    private const double ProgressPollSeconds = 0.02;

    // One line per failed operation, naming it; the library's text follows.
    internal const string CheckCatalogError = "检测资源目录更新失败!\n";
    internal const string UpdateCatalogError = "更新资源目录失败!\n";
    internal const string SizeQueryError = "获取资源下载大小失败!\n";
    internal const string DownloadError = "下载资源失败!\n";
    internal const string RoutineError = "资源更新流程出错!\n";

    private readonly IContentCatalogLibrary _library;
    private bool _endRaised;
    private int _rechecks;

    /// <summary>A catalog operation failed: the operation's line and the library's text.</summary>
    public event Action<string>? CheckUpdateErrorHandle;

    /// <summary>Download progress: total whole MB, fraction done (0 to 1), items done, items in all.</summary>
    public event Action<long, float, int, int>? CurUpdateHandle;

    /// <summary>A download finished, or a check ended after downloads.</summary>
    public event Action? UpdateOverHandle;

    /// <summary>A check found nothing to download.</summary>
    public event Action? UnUpdateHandle;

    /// <summary>The whole check is over; raised at most once per tool.</summary>
    public event Action? CheckUpdateProcessEndHandle;

    /// <summary>Content waits to be downloaded over carrier data: size in MB, the keys, size in bytes.</summary>
    public event Action<float, List<object>, long>? CheckHaveUpdateHandle;

    /// <summary>Ask before downloading on a carrier data network.</summary>
    public bool m_IsPhoneNetJump;

    /// <summary>Downloads finished with progress reporting since the current check began.</summary>
    public int m_DownloadNum;

    /// <summary>A tool over the shell's library, which must be set by now (else InvalidOperationException); true asks before downloading on carrier data.</summary>
    public HotFixTool(bool _checkphonenetjump)
        : this(_checkphonenetjump, ContentCatalogs.Library)
    {
    }

    /// <summary>A tool over an explicit library (tests, a second library).</summary>
    public HotFixTool(bool _checkphonenetjump, IContentCatalogLibrary library)
    {
        m_IsPhoneNetJump = _checkphonenetjump;
        _library = library ?? throw new ArgumentNullException(nameof(library));
    }

    /// <summary>Starts a check; it returns at its first wait and goes on by itself.</summary>
    public void CheckUpdateFindable(bool _checknetstate) => Unattended(() => OnCheckUpdateFindable(_checknetstate));

    /// <summary>Starts the download the carrier-data question was asked about, once confirmed.</summary>
    public void StartAsyncHotFix(List<object> keys, long totalSize) => Unattended(() => OnAsyncHotFix(keys, totalSize, true, true));

    /// <summary>The check: catalogs, size, then download or the carrier-data question.</summary>
    public async Task OnCheckUpdateFindable(bool _checknetstate)
    {
        m_DownloadNum = 0;
        _rechecks = 0;
        DeleteFindableCatalog();
        await OnInitFindable();

        Changes? changes = await ReadChanges();
        if (changes is null)
        {
            return;
        }

        if (changes.Ids.Count == 0)
        {
            UnUpdateHandle?.Invoke();
            RaiseEnd();
            return;
        }

        if (!await MeasureChanges(changes))
        {
            return;
        }

        if (changes.OnlyMainBelowThreshold(_library.MainCatalogId))
        {
            await OnAsyncHotFix(changes.Keys, changes.Size, false, false);
        }
        else if (_checknetstate && m_IsPhoneNetJump && Application.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            CheckHaveUpdateHandle?.Invoke((float)changes.Size * (1f / 1048576f), changes.Keys, changes.Size);
            return;
        }
        else if (!await OnAsyncHotFix(changes.Keys, changes.Size, true, false))
        {
            return;
        }

        RaiseEnd();
    }

    /// <summary>
    /// Deletes the library's catalog cache folder. Only a folder inside the persistent data folder
    /// is ever deleted; errors are logged and the pipeline goes on.
    /// </summary>
    public void DeleteFindableCatalog()
    {
        try
        {
            string root = Path.GetFullPath(Application.PersistentDataPath);
            string name = _library.CatalogCacheFolderName;
            string folder = Path.GetFullPath(Path.Combine(root, name));
            string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || !folder.StartsWith(prefix, StringComparison.Ordinal))
            {
                ConsoleLog.Error("拒绝删除数据目录以外的缓存: " + name);
                return;
            }

            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
                ConsoleLog.Info("cachelog缓存删除完毕!");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ConsoleLog.Error(ex.Message);
        }
    }

    /// <summary>Initialises the library; its outcome is not examined.</summary>
    public async Task OnInitFindable()
    {
        CatalogOperation init = _library.Initialize();
        await init;
        init.Release();
    }

    /// <summary>
    /// Downloads, then re-checks or reports. Answers false when the download failed: the error
    /// event has been raised and the check stops there (the dialog's confirm retries).
    /// </summary>
    public async Task<bool> OnAsyncHotFix(List<object>? _keys, long _totalsize, bool _ishaveupdate, bool _toend)
    {
        if (!await OnUpdateHotFix(_keys, _totalsize, _ishaveupdate))
        {
            return false;
        }

        if (_ishaveupdate)
        {
            if (_rechecks < MaxRechecks)
            {
                _rechecks++;
                Unattended(CheckFindableDownLoadResult);
            }
        }
        else if (m_DownloadNum > 0)
        {
            UpdateOverHandle?.Invoke();
        }
        else
        {
            UnUpdateHandle?.Invoke();
        }

        if (_toend)
        {
            RaiseEnd();
        }

        return true;
    }

    /// <summary>
    /// Downloads the dependencies of the "default" label with progress; nothing happens below the
    /// threshold. Answers false only when the download failed.
    /// </summary>
    public async Task<bool> OnUpdateHotFix(List<object>? _list, long _totailsize, bool _haveupdatetips)
    {
        if (_list is null || _totailsize < DownloadThreshold)
        {
            return true;
        }

        int itemsInAll = _list.Count / 2;
        long totalMb = _totailsize / DownloadThreshold;
        CatalogOperation download = _library.DownloadDependencies(DownloadLabel, false);
        while (!download.IsDone)
        {
            long mbDone = download.DownloadedBytes / DownloadThreshold;
            float fraction = System.Math.Min(1f, mbDone / (float)totalMb);
            int itemsDone = (int)(fraction * itemsInAll);
            if (_haveupdatetips)
            {
                CurUpdateHandle?.Invoke(totalMb, fraction, itemsDone, itemsInAll);
            }

            await EngineTime.Delay(ProgressPollSeconds);
        }

        CatalogOperationStatus status = download.Status;
        string? error = download.OperationException;
        download.Release();
        if (status != CatalogOperationStatus.Succeeded)
        {
            CheckUpdateErrorHandle?.Invoke(DownloadError + error);
            return false;
        }

        if (_haveupdatetips)
        {
            m_DownloadNum++;
            CurUpdateHandle?.Invoke(totalMb, 1f, itemsInAll, itemsInAll);
        }

        UpdateOverHandle?.Invoke();
        return true;
    }

    /// <summary>The check after a download: downloads again while catalogs keep changing.</summary>
    public async Task CheckFindableDownLoadResult()
    {
        DeleteFindableCatalog();
        Changes? changes = await ReadChanges();
        if (changes is null || changes.Ids.Count == 0 || !await MeasureChanges(changes))
        {
            return;
        }

        bool again = !changes.OnlyMainBelowThreshold(_library.MainCatalogId);
        await OnAsyncHotFix(changes.Keys, changes.Size, again, false);
    }

    private void RaiseEnd()
    {
        if (_endRaised)
        {
            return;
        }

        _endRaised = true;
        CheckUpdateProcessEndHandle?.Invoke();
    }

    private async Task<Changes?> ReadChanges()
    {
        CatalogOperation<IReadOnlyList<string>> check = _library.CheckForCatalogUpdates(false);
        await check;
        bool ok = check.Status == CatalogOperationStatus.Succeeded;
        IReadOnlyList<string> ids = check.Result ?? [];
        string? error = check.OperationException;
        check.Release();
        if (!ok)
        {
            CheckUpdateErrorHandle?.Invoke(CheckCatalogError + error);
            return null;
        }

        return new Changes(ids);
    }

    private async Task<bool> MeasureChanges(Changes changes)
    {
        CatalogOperation<IReadOnlyList<ResourceLocator>> update = _library.UpdateCatalogs(changes.Ids, false);
        await update;
        bool ok = update.Status == CatalogOperationStatus.Succeeded;
        IReadOnlyList<ResourceLocator> locators = update.Result ?? [];
        string? error = update.OperationException;
        update.Release();
        if (!ok)
        {
            CheckUpdateErrorHandle?.Invoke(UpdateCatalogError + error);
            return false;
        }

        foreach (ResourceLocator locator in locators)
        {
            changes.Keys.AddRange(locator.Keys);
        }

        CatalogOperation<long> size = _library.GetDownloadSize(changes.Keys);
        await size;
        ok = size.Status == CatalogOperationStatus.Succeeded;
        changes.Size = size.Result;
        error = size.OperationException;
        size.Release();
        if (!ok)
        {
            CheckUpdateErrorHandle?.Invoke(SizeQueryError + error);
            return false;
        }

        return true;
    }

    // A routine nobody waits for: an error in it reaches the error event instead of leaving the
    // update screen frozen.
    private void Unattended(Func<Task> routine) =>
        EngineTasks.Run(async () =>
        {
            try
            {
                await routine();
            }
            catch (Exception ex)
            {
                ConsoleLog.Exception(ex);
                CheckUpdateErrorHandle?.Invoke(RoutineError + ex.Message);
            }
        });

    private sealed class Changes(IReadOnlyList<string> ids)
    {
        public IReadOnlyList<string> Ids { get; } = ids;

        public List<object> Keys { get; } = [];

        public long Size { get; set; }

        public bool OnlyMainBelowThreshold(string mainId) =>
            Ids.Count == 1 && Ids[0] == mainId && Size < DownloadThreshold;
    }
}
