using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell.Update;

/// <summary>
/// The content-package road as one flow: each state is a call to the road and its result; a
/// failed state shows its dialog (the screen's reaction) and the flow waits at that state's retry
/// point until the dialog's confirm, then runs the state again. Cancel quits the app.
/// </summary>
public sealed partial class HotFixProcess
{
    private async Task RunPackageRoadAsync()
    {
        _road.RunInitState();

        // A remote version file that was read, and a package that then failed to start, share the dialog.
        bool read = false;
        while (!await _road.RunInitModelStateAsync(EPlayMode.HostPlayMode, ok =>
        {
            read = ok;
            OnStowageHandle_InitVerify(ok);
        }).ConfigureAwait(true))
        {
            if (read)
            {
                OnStowageHandle_InitModel(false);
            }

            await RetryPoint().ConfigureAwait(true);
        }

        while (!await _road.RunVersionStateAsync().ConfigureAwait(true))
        {
            OnStowageHandle_UpdateVersion(false, _road.LocalVersion, null);
            await RetryPoint().ConfigureAwait(true);
        }

        OnStowageHandle_UpdateVersion(true, _road.LocalVersion, _road.CurVersion);
        while (!await _road.RunManifestStateAsync().ConfigureAwait(true))
        {
            OnStowageHandle_UpdateManifest(false);
            await RetryPoint().ConfigureAwait(true);
        }

        OnStowageHandle_UpdateManifest(true);
        if (!_road.QueryPhoneHotFix())
        {
            OnStowageHandle_QueryPhoneHotFix(_road.Downloader!.TotalDownloadBytes);
            await RetryPoint().ConfigureAwait(true);
        }

        while (true)
        {
            (bool started, bool ok) = await _road.RunDownloadStateAsync(OnStowageHandle_UpdateDownload).ConfigureAwait(true);
            if (!started)
            {
                OnStowageHandle_UnHotFix();
                break;
            }

            OnStowageHandle_HotFixResult(ok);
            if (ok)
            {
                break;
            }

            await RetryPoint().ConfigureAwait(true);
        }

        if (await _road.RunClearCacheStateAsync().ConfigureAwait(true))
        {
            OnStowageHandle_ClearCache();
        }

        _road.RunDoneState();
        OnStowageHandle_Done();
    }

    // Made after the dialog is shown and before any click can reach it: both run on the main thread.
    private Task RetryPoint()
    {
        _retry = new TaskCompletionSource();
        return _retry.Task;
    }

    /// <summary>The dialog's confirm: the flow, waiting at <paramref name="state"/>'s retry point, runs it again (or, after the carrier question, downloads).</summary>
    private void Retry(EnumStowageProcessType state)
    {
        _ = state;
        TaskCompletionSource? retry = _retry;
        _retry = null;
        retry?.TrySetResult();
    }
}
