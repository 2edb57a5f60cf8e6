using Zezirevu.Engine;
using Zezirevu.Shell.Update;
using Zezirevu.Shell.Update.Packages;

namespace Zezirevu.Shell.Catalog;

/// <summary>What the catalog pipeline uses of the app; the engine's unless set (tests set them).</summary>
public static class CatalogEnvironment
{
    /// <summary>The content-catalog library; required before a check starts.</summary>
    public static ICatalogLibrary? Library { get; set; }

    /// <summary>The app's persistent data folder.</summary>
    public static Func<string> PersistentDataPath { get; set; } = () => Application.PersistentDataPath;

    /// <summary>True when the internet is reached only through a carrier data network.</summary>
    public static Func<bool> IsCarrierDataNetwork { get; set; } =
        () => Application.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork;

    /// <summary>Waits the given milliseconds, resuming on the caller's context.</summary>
    public static Func<int, Task> Delay { get; set; } = Task.Delay;

    internal static ICatalogLibrary RequireLibrary() =>
        Library ?? throw new InvalidOperationException("No content-catalog library is set.");
}

/// <summary>
/// The catalog-based update: checks the content catalogs, updates the changed ones, measures and
/// downloads what they need (asking first on a carrier data network) and checks again after a
/// download. Reports go through six events. A failed operation reports its error and stops the
/// routine that met it, with no end event, so the update screen's retry starts a clean check; an
/// error thrown inside a routine that nobody awaits reaches the error event too. The end event is
/// raised at most once per tool, and re-checks after downloads are capped. Main thread only.
/// </summary>
public sealed class HotFixTool
{
    /// <summary>Downloads below this many bytes of the main catalog alone are skipped.</summary>
    public const long DownloadThreshold = 1_048_576;

    /// <summary>Milliseconds between progress reports of a download.</summary>
    public const int PollInterval = 20;

    /// <summary>The label whose dependencies are downloaded.</summary>
    public const string DownloadLabel = "default";

    /// <summary>Re-checks a tool starts after downloads, at most.</summary>
    public const int MaxRechecks = 3;

    private const string CheckErrorLine = "检查资源目录更新失败\n";
    private const string UpdateErrorLine = "更新资源目录失败\n";
    private const string SizeErrorLine = "获取下载大小失败\n";
    private const string DownloadErrorLine = "下载资源失败\n";

    private bool _endRaised;
    private int _rechecks;

    /// <summary>A catalog operation failed: the operation's error line and the failure's text.</summary>
    public event Action<string>? CheckUpdateErrorHandle;

    /// <summary>Download progress: total whole MB, fraction done (0 to 1), items done, items in all.</summary>
    public event Action<long, float, int, int>? CurUpdateHandle;

    /// <summary>A download finished, or a check ended after downloads.</summary>
    public event Action? UpdateOverHandle;

    /// <summary>A check found nothing to download.</summary>
    public event Action? UnUpdateHandle;

    /// <summary>The whole check is over; the update screen may end.</summary>
    public event Action? CheckUpdateProcessEndHandle;

    /// <summary>Content waits for the carrier-data question: size in MB, the keys, size in bytes.</summary>
    public event Action<float, IList<object>, long>? CheckHaveUpdateHandle;

    /// <summary>Ask before downloading on a carrier data network.</summary>
    public bool m_IsPhoneNetJump = true;

    /// <summary>Downloads finished with progress reporting since the current check began.</summary>
    public int m_DownloadNum;

    public HotFixTool(bool _checkphonenetjump)
    {
        m_IsPhoneNetJump = _checkphonenetjump;
    }

    /// <summary>Starts a check; it returns at its first wait and goes on by itself.</summary>
    public void CheckUpdateFindable(bool _checknetstate) => RunGuarded(() => OnCheckUpdateFindable(_checknetstate));

    /// <summary>Starts the download the carrier-data question held back, then ends the check.</summary>
    public void StartAsyncHotFix(IList<object> keys, long totalSize) => RunGuarded(() => OnAsyncHotFix(keys, totalSize, true, true));

    /// <summary>The check.</summary>
    public async Task OnCheckUpdateFindable(bool _checknetstate)
    {
        m_DownloadNum = 0;
        _rechecks = 0;
        DeleteFindableCatalog();
        await OnInitFindable().ConfigureAwait(true);
        (bool ok, IReadOnlyList<string> ids) = await CheckCatalogsAsync().ConfigureAwait(true);
        if (!ok)
        {
            return;
        }

        if (ids.Count == 0)
        {
            UnUpdateHandle?.Invoke();
            RaiseEnd();
            return;
        }

        (bool measured, List<object> keys, long size) = await UpdateAndMeasureAsync(ids).ConfigureAwait(true);
        if (!measured)
        {
            return;
        }

        if (IsOnlyMainBelowThreshold(ids, size))
        {
            if (!await OnAsyncHotFix(keys, size, false, false).ConfigureAwait(true))
            {
                return;
            }
        }
        else if (_checknetstate && m_IsPhoneNetJump && CatalogEnvironment.IsCarrierDataNetwork())
        {
            CheckHaveUpdateHandle?.Invoke(size * (1f / 1048576f), keys, size);
            return;
        }
        else if (!await OnAsyncHotFix(keys, size, true, false).ConfigureAwait(true))
        {
            return;
        }

        RaiseEnd();
    }

    /// <summary>Deletes the library's downloaded catalogs; only a plain folder name directly in the persistent data folder is ever deleted.</summary>
    public void DeleteFindableCatalog()
    {
        try
        {
            string persistent = CatalogEnvironment.PersistentDataPath();
            string name = CatalogEnvironment.RequireLibrary().CatalogCacheFolderName;
            if (!Path.IsPathFullyQualified(persistent) || !PackageNames.IsSafe(name))
            {
                ConsoleLog.Error("拒绝删除目录: " + persistent + " / " + name);
                return;
            }

            string folder = PackageNames.ResolveUnder(persistent, name);
            var info = new DirectoryInfo(folder);
            if (!info.Exists)
            {
                return;
            }

            if (info.LinkTarget is not null)
            {
                info.Delete();
            }
            else
            {
                info.Delete(recursive: true);
            }

            ConsoleLog.Info("cachelog缓存删除完毕!");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            ConsoleLog.Error(ex.Message);
        }
    }

    /// <summary>Initialises the library; its outcome is not examined.</summary>
    public async Task OnInitFindable()
    {
        ICatalogHandle handle = CatalogEnvironment.RequireLibrary().InitializeAsync();
        await handle.Task.ConfigureAwait(true);
        handle.Release();
    }

    /// <summary>The download and what follows it; false when the download failed (the check then stops).</summary>
    public async Task<bool> OnAsyncHotFix(IList<object>? _keys, long _totalsize, bool _ishaveupdate, bool _toend)
    {
        if (!await OnUpdateHotFix(_keys, _totalsize, _ishaveupdate).ConfigureAwait(true))
        {
            return false;
        }

        if (_ishaveupdate)
        {
            if (_rechecks < MaxRechecks)
            {
                _rechecks++;
                RunGuarded(CheckFindableDownLoadResult);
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

    /// <summary>The download step: the label's dependencies, with progress in whole MB; false when it failed.</summary>
    public async Task<bool> OnUpdateHotFix(IList<object>? _list, long _totailsize, bool _haveupdatetips)
    {
        if (_list is null || _totailsize < DownloadThreshold)
        {
            return true;
        }

        int itemsAll = _list.Count / 2;
        long totalMB = _totailsize / 1_048_576;
        ICatalogDownloadHandle handle = CatalogEnvironment.RequireLibrary().DownloadDependenciesAsync(DownloadLabel, false);
        while (!handle.IsDone)
        {
            long doneMB = handle.DownloadedBytes / 1_048_576;
            float fraction = System.Math.Min(1f, (float)doneMB / totalMB);
            int itemsDone = (int)(fraction * itemsAll);
            if (_haveupdatetips)
            {
                CurUpdateHandle?.Invoke(totalMB, fraction, itemsDone, itemsAll);
            }

            await CatalogEnvironment.Delay(PollInterval).ConfigureAwait(true);
        }

        CatalogStatus status = handle.Status;
        string? error = handle.OperationException;
        handle.Release();
        if (status != CatalogStatus.Succeeded)
        {
            CheckUpdateErrorHandle?.Invoke(DownloadErrorLine + error);
            return false;
        }

        if (_haveupdatetips)
        {
            m_DownloadNum++;
            CurUpdateHandle?.Invoke(totalMB, 1f, itemsAll, itemsAll);
        }

        UpdateOverHandle?.Invoke();
        return true;
    }

    /// <summary>The check after a download: downloads again what changed meanwhile (no carrier-data question).</summary>
    public async Task CheckFindableDownLoadResult()
    {
        DeleteFindableCatalog();
        (bool ok, IReadOnlyList<string> ids) = await CheckCatalogsAsync().ConfigureAwait(true);
        if (!ok || ids.Count == 0)
        {
            return;
        }

        (bool measured, List<object> keys, long size) = await UpdateAndMeasureAsync(ids).ConfigureAwait(true);
        if (measured)
        {
            await OnAsyncHotFix(keys, size, !IsOnlyMainBelowThreshold(ids, size), false).ConfigureAwait(true);
        }
    }

    private static bool IsOnlyMainBelowThreshold(IReadOnlyList<string> ids, long size) =>
        ids.Count == 1 && ids[0] == CatalogEnvironment.RequireLibrary().MainCatalogId && size < DownloadThreshold;

    private void RaiseEnd()
    {
        if (_endRaised)
        {
            return;
        }

        _endRaised = true;
        CheckUpdateProcessEndHandle?.Invoke();
    }

    private void RunGuarded(Func<Task> routine) => UpdateLog.Run(async () =>
    {
        try
        {
            await routine().ConfigureAwait(true);
        }
        catch (Exception ex)
        {
            ConsoleLog.Exception(ex);
            CheckUpdateErrorHandle?.Invoke(ex.Message);
        }
    });

    private async Task<(bool Ok, IReadOnlyList<string> Ids)> CheckCatalogsAsync()
    {
        ICatalogHandle<IReadOnlyList<string>> handle = CatalogEnvironment.RequireLibrary().CheckForCatalogUpdates(false);
        await handle.Task.ConfigureAwait(true);
        bool ok = handle.Status == CatalogStatus.Succeeded;
        IReadOnlyList<string> ids = ok ? handle.Result ?? [] : [];
        string? error = handle.OperationException;
        handle.Release();
        if (!ok)
        {
            CheckUpdateErrorHandle?.Invoke(CheckErrorLine + error);
        }

        return (ok, ids);
    }

    private async Task<(bool Ok, List<object> Keys, long Size)> UpdateAndMeasureAsync(IReadOnlyList<string> ids)
    {
        ICatalogLibrary library = CatalogEnvironment.RequireLibrary();
        ICatalogHandle<IReadOnlyList<IResourceLocator>> update = library.UpdateCatalogs(ids, false);
        await update.Task.ConfigureAwait(true);
        bool updated = update.Status == CatalogStatus.Succeeded;
        var keys = new List<object>();
        if (updated)
        {
            foreach (IResourceLocator locator in update.Result ?? [])
            {
                keys.AddRange(locator.Keys);
            }
        }

        string? error = update.OperationException;
        update.Release();
        if (!updated)
        {
            CheckUpdateErrorHandle?.Invoke(UpdateErrorLine + error);
            return (false, keys, 0);
        }

        ICatalogHandle<long> size = library.GetDownloadSizeAsync(keys);
        await size.Task.ConfigureAwait(true);
        bool measured = size.Status == CatalogStatus.Succeeded;
        long bytes = measured ? size.Result : 0;
        error = size.OperationException;
        size.Release();
        if (!measured)
        {
            CheckUpdateErrorHandle?.Invoke(SizeErrorLine + error);
        }

        return (measured, keys, bytes);
    }
}
