using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>The road's states, each one call and its result, with the line it logs when it ends well.</summary>
public sealed partial class ContentUpdateRoad
{
    /// <summary>The state Init: the library and the package; it cannot fail.</summary>
    public void RunInitState()
    {
        Init();
        Log.Info("------ Stowage 基础初始化结束 ------");
    }

    /// <summary>
    /// The state InitModel: the remote version file, then the package in <paramref name="mode"/>;
    /// <paramref name="remoteVersionRead"/> hears whether the file was read before the package starts.
    /// </summary>
    public async Task<bool> RunInitModelStateAsync(EPlayMode mode, Action<bool>? remoteVersionRead = null)
    {
        if (!await InitRunningModel(mode, remoteVersionRead).ConfigureAwait(true))
        {
            return false;
        }

        Log.Info("------ Stowage 模式初始化结束 ------");
        return true;
    }

    /// <summary>The state Version: the package version into <see cref="CurVersion"/>.</summary>
    public async Task<bool> RunVersionStateAsync()
    {
        if (!await UpdatePackageVersion().ConfigureAwait(true))
        {
            return false;
        }

        Log.Info("------ Stowage 版本号更新结束 ------");
        return true;
    }

    /// <summary>The state Manifest: that version's manifest; <see cref="QueryPhoneHotFix"/> then tells whether to download at once.</summary>
    public async Task<bool> RunManifestStateAsync()
    {
        if (!await UpdateManifest().ConfigureAwait(true))
        {
            return false;
        }

        Log.Info("------ Stowage 补丁清单更新结束 ------");
        return true;
    }

    /// <summary>The state Download: (started, ok); the road goes on when nothing was started or all went well.</summary>
    public async Task<(bool Started, bool Ok)> RunDownloadStateAsync(Action<int, int, long, long>? progress = null)
    {
        (bool started, bool ok) = await DownloaderHotFix(progress).ConfigureAwait(true);
        if (!started || ok)
        {
            Log.Info("------ Stowage 资源热更结束 ------");
        }

        return (started, ok);
    }

    /// <summary>The state ClearCache: true when the clean-up ran; a failed clean-up is only logged, the road goes on.</summary>
    public async Task<bool> RunClearCacheStateAsync()
    {
        bool cleared = true;
        try
        {
            await ClearAssetsCache().ConfigureAwait(true);
        }
        catch (Exception ex)
        {
            cleared = false;
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Stowage清空残余缓存发生异常: {0}", ex));
        }

        Log.Info("------ Stowage 清除残留资源结束 ------");
        return cleared;
    }

    /// <summary>The state Done: the road is over.</summary>
    public void RunDoneState()
    {
        Log.Info("------ Stowage 全流程结束 ------");
        StowageDoneHandle?.Invoke();
    }
}
