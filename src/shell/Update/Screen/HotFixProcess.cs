using System.Globalization;
using Zezirevu.Engine.Packages;
using Zezirevu.Shell.Catalog;

namespace Zezirevu.Shell.Update;

/// <summary>
/// The update screen, the last start-up step: gates the app version against "GameVersion.json",
/// runs the content-package pipeline, and turns each of its reports into the status line, the
/// progress figures, the version label and retry or quit dialogs in the player's language. Its view
/// stays when the step ends. Main thread only; every wait resumes there.
/// </summary>
public sealed partial class HotFixProcess : GameEntryBaseProcess
{
    /// <summary>Preference key of the last fetched package version.</summary>
    public const string m_ResVersionKey = "ResVersion";

    /// <summary>Preference key of the chosen language.</summary>
    public const string LanguageTypeKey = "LanguageType";

    /// <summary>Where the view lives in the loading-background bundle.</summary>
    public override string m_ViewPath => "GameOpen/UI/HotFixUI";

    /// <summary>The view is kept when the step ends, until the gameplay module's UI covers it.</summary>
    public override bool m_IsEndDestroy => false;

    /// <summary>Folder of the screen's built-in fonts.</summary>
    public const string FontFolder = "GameOpen/UI/Assets/";

    private readonly IUpdateScreenHost _host;
    private readonly Func<IHotFixView> _findWidgets;
    private readonly ContentUpdateRoad _road;
    private IHotFixView? m_View;
    private bool _ended;

    // The retry point the road's flow waits at: completed by the confirm of the stage's dialog.
    private TaskCompletionSource? _retry;

    /// <summary>True selects the content-package pipeline.</summary>
    public bool m_IsStowageLoad = true;

    /// <summary>The pipeline driver over this screen's road, made when the pipeline starts; the screen runs the road's states itself, in one flow.</summary>
    public StowageProcessNodeRoot? m_StowageHotFixTool;

    /// <summary>The catalog-based pipeline, made only when <see cref="m_IsStowageLoad"/> is false.</summary>
    public HotFixTool? m_HotFixTool;

    /// <summary>What the dialog's confirm button runs.</summary>
    public Action? m_TipsUIConfirmEvent;

    /// <summary>The font of the chosen language, as a built-in resource path.</summary>
    public string? m_FontAsset;

    /// <summary>Languages of the screen's texts, in the order of every text array.</summary>
    public enum GameLanguageType
    {
        /// <summary>Simplified Chinese, also the fallback for an unknown preference.</summary>
        CNS = 0,
        /// <summary>Traditional Chinese; its own font.</summary>
        CNT = 1,
        /// <summary>English; shares the simplified Chinese font.</summary>
        EN = 2,
        /// <summary>Korean; its own font.</summary>
        KR = 3,
    }

    /// <summary>The screen of the app: the engine's facades, the widgets of the instantiated view, the app's road.</summary>
    public HotFixProcess()
    {
        _host = new EngineUpdateHost(this);
        _findWidgets = () => new HotFixWidgets(transform);
        _road = ContentUpdateRoad.Current;
    }

    /// <summary>Makes the screen over <paramref name="host"/> and the current road; <paramref name="findWidgets"/> finds the widgets of the view.</summary>
    public HotFixProcess(IUpdateScreenHost host, Func<IHotFixView> findWidgets)
        : this(host, findWidgets, ContentUpdateRoad.Current)
    {
    }

    /// <summary>Makes the screen over <paramref name="host"/>, running <paramref name="road"/>; <paramref name="findWidgets"/> finds the widgets of the view.</summary>
    public HotFixProcess(IUpdateScreenHost host, Func<IHotFixView> findWidgets, ContentUpdateRoad road)
    {
        _host = host;
        _findWidgets = findWidgets;
        _road = road;
    }

    /// <summary>The road this screen runs.</summary>
    public ContentUpdateRoad Road => _road;

    private IHotFixView View => m_View ?? throw new InvalidOperationException("The update screen is not set up.");

    /// <summary>The set-up: language, font, widgets and labels; then the version gate and the background check start.</summary>
    public override void OnInit()
    {
        m_FontAsset = GetLanguageFont();
        _host.RenderFrameInterval = 3;
        m_View = _findWidgets();
        m_View.CancelClicked += OnCancelClickHandle;
        m_View.ConfirmClicked += OnConfirmClickHandle;
        m_View.SetFont(m_FontAsset);
        m_View.CancelLabel = GetLanguageText(HotFixTexts.CancelBtn);
        m_View.ConfirmLabel = GetLanguageText(HotFixTexts.ConfirmBtn);
        m_View.TitleText = GetLanguageText(HotFixTexts.Title);
        m_View.VersionText = GetLanguageText(HotFixTexts.VersionPrefix) + OnGetVersionInfo();
        OnCheckVersion();
        _host.CheckBackgroundBundle();
    }

    /// <summary>The per-frame tick; the screen moves only on its waits and its pipeline's reports.</summary>
    public override void OnUpdate(float time)
    {
        _ = time;
    }

    /// <summary>The preference "LanguageType"; anything outside the four languages is simplified Chinese.</summary>
    public GameLanguageType GetLanguage()
    {
        int value = _host.GetPrefInt(LanguageTypeKey, -1);
        return value < 0 || value >= 4 ? GameLanguageType.CNS : (GameLanguageType)value;
    }

    /// <summary>The text of the current language; the first text when the array has none for it.</summary>
    public string GetLanguageText(string[] texts)
    {
        int index = (int)GetLanguage();
        return index < texts.Length ? texts[index] : texts[0];
    }

    /// <summary>The built-in font path of the current language.</summary>
    public string GetLanguageFont() => FontFolder + GetLanguage() switch
    {
        GameLanguageType.CNT => "jf-openhuninn-2.0_SDF",
        GameLanguageType.KR => "KRBold_SDF",
        _ => "BoldfaceSDF",
    };

    /// <summary>App version "." package mark "." platform, for example "1.2.0.VUVODIVIZ.Android".</summary>
    public string OnGetVersionInfo() => _host.AppVersion + "." + _host.PackageMark + "." + _host.PackagePlatform;

    /// <summary>Shows the dialog with <paramref name="content"/>; its confirm runs <paramref name="action"/> (replacing an earlier one).</summary>
    public void OnSetTipsContentOrConfirmEvent(string content, Action? action)
    {
        View.TipsContent = content;
        m_TipsUIConfirmEvent = action;
        View.TipsVisible = true;
    }

    /// <summary>Hides the dialog, then runs its action.</summary>
    public void OnConfirmClickHandle()
    {
        View.TipsVisible = false;
        m_TipsUIConfirmEvent?.Invoke();
    }

    /// <summary>Quits the app.</summary>
    public void OnCancelClickHandle() => _host.Quit();

    /// <summary>Quits the app.</summary>
    public void OnQuitGame() => _host.Quit();

    /// <summary>The version gate; returns at its first wait and goes on by itself.</summary>
    public void OnCheckVersion() => _road.Log.Run(CheckVersionAsync);

    private async Task CheckVersionAsync()
    {
        View.PctTips = GetLanguageText(HotFixTexts.CheckingAppVersion);
        HttpBody body = await PackageHttp.GetAsync(_road.Library.Http, _host.GameVersionUrl, StowageUtilits.TimeoutSeconds).ConfigureAwait(true);
        List<string>? versions = body.Succeeded ? ParseClientVersions(body.Body) : null;
        if (versions is null)
        {
            // A body that is not a version list is a failed request: the player can retry it.
            _road.Log.Error(body.Succeeded
                ? "GameVersion.json 不是有效的版本列表: " + _host.GameVersionUrl
                : "GameVersion.json 获取失败: " + body.Error);

            OnSetTipsContentOrConfirmEvent(GetLanguageText(HotFixTexts.VersionCheckFailed), OnCheckVersion);
            return;
        }

        _road.Log.Info("当前版本: " + _host.AppVersion);
        _road.Log.Info("服务器版本号: " + string.Concat(versions.Select(v => v + ";")));
        if (versions.Contains(_host.AppVersion, StringComparer.Ordinal))
        {
            View.PctTips = GetLanguageText(HotFixTexts.AppVersionAccepted);
            await _host.Delay(500).ConfigureAwait(true);
            OnCheckFindableUpdate();
        }
        else
        {
            OnSetTipsContentOrConfirmEvent(GetLanguageText(HotFixTexts.AppVersionRejected), OnQuitGame);
        }
    }

    /// <summary>The accepted versions of a "GameVersion.json" body {"ClientVersion": [...]}, or null when it is not one.</summary>
    public static List<string>? ParseClientVersions(ReadOnlySpan<byte> json) => VersionFiles.ReadClientVersions(json);

    /// <summary>Starts the update pipeline.</summary>
    public void OnCheckFindableUpdate()
    {
        View.PctTips = GetLanguageText(HotFixTexts.CheckingUpdates);
        if (!m_IsStowageLoad && !ContentCatalogs.IsSet)
        {
            _road.Log.Error("目录更新流程不可用, 改用资源包流程");
        }
        else if (!m_IsStowageLoad)
        {
            m_HotFixTool = new HotFixTool(true);
            m_HotFixTool.CheckUpdateErrorHandle += OnCheckUpdateErrorHandle;
            m_HotFixTool.CheckUpdateProcessEndHandle += OnCheckUpdateAllEndHandle;
            m_HotFixTool.CurUpdateHandle += OnCheckUpdateHandle;
            m_HotFixTool.CheckHaveUpdateHandle += OnCheckHaveUpdateHandle;
            m_HotFixTool.UnUpdateHandle += OnNoUpdateProcessHandle;
            m_HotFixTool.UpdateOverHandle += OnUpdateProocessEndHandle;
            m_HotFixTool.CheckUpdateFindable(true);
            return;
        }

        m_StowageHotFixTool = new StowageProcessNodeRoot(_road);
        _road.RemoteVersionUrl = _host.RemoteVersionUrl;
        _road.Log.Run(RunPackageRoadAsync);
    }

    private string VersionLabelWithRes(string? resVersion) =>
        GetLanguageText(HotFixTexts.VersionPrefix) + OnGetVersionInfo() + GetLanguageText(HotFixTexts.ResInfix) + resVersion;

    /// <summary>The remote version file was read (status, resource label) or not (retry dialog re-entering InitModel).</summary>
    public void OnStowageHandle_InitVerify(bool ok)
    {
        if (!ok)
        {
            OnSetTipsContentOrConfirmEvent(GetLanguageText(HotFixTexts.RemoteVersionFailed), () => Retry(EnumStowageProcessType.InitModel));
            return;
        }

        View.PctTips = GetLanguageText(HotFixTexts.RemoteVersionRead);
        View.PctText = string.Empty;
        View.VersionText = VersionLabelWithRes(_host.GetPrefString(m_ResVersionKey, string.Empty));
    }

    /// <summary>A package initialisation that failed after the remote version file was read gets the same retry dialog.</summary>
    public void OnStowageHandle_InitModel(bool ok)
    {
        if (!ok)
        {
            OnSetTipsContentOrConfirmEvent(GetLanguageText(HotFixTexts.RemoteVersionFailed), () => Retry(EnumStowageProcessType.InitModel));
        }
    }

    /// <summary>The package version request ended: status and stored "ResVersion", or the retry dialog re-entering Version.</summary>
    public void OnStowageHandle_UpdateVersion(bool ok, string? localVersion, string? curVersion)
    {
        if (!ok)
        {
            OnSetTipsContentOrConfirmEvent(GetLanguageText(HotFixTexts.PackageVersionFailed), () => Retry(EnumStowageProcessType.Version));
            return;
        }

        View.PctTips = GetLanguageText(localVersion == curVersion ? HotFixTexts.PackageVersionUnchanged : HotFixTexts.PackageVersionChanged);
        View.PctText = string.Empty;
        string version = curVersion ?? string.Empty;
        _host.SetPrefString(m_ResVersionKey, version);
        View.VersionText = VersionLabelWithRes(version);
    }

    /// <summary>The manifest request ended: status, or the retry dialog re-entering Manifest.</summary>
    public void OnStowageHandle_UpdateManifest(bool ok)
    {
        if (!ok)
        {
            OnSetTipsContentOrConfirmEvent(GetLanguageText(HotFixTexts.ManifestFailed), () => Retry(EnumStowageProcessType.Manifest));
            return;
        }

        View.PctTips = GetLanguageText(HotFixTexts.ManifestRead);
        View.PctText = string.Empty;
    }

    /// <summary>A download of <paramref name="bytes"/> waits on a carrier data network: the size question.</summary>
    public void OnStowageHandle_QueryPhoneHotFix(long bytes) => OnSetLoadSize(bytes * (1f / 1048576f), null, 0);

    /// <summary>Download progress in files and bytes.</summary>
    public void OnStowageHandle_UpdateDownload(int totalCount, int currentCount, long totalBytes, long currentBytes)
    {
        // A total of zero bytes (only empty files) counts files instead, so the figures never read "NaN".
        float fraction = totalBytes > 0 ? (float)currentBytes / totalBytes
            : totalCount > 0 ? (float)currentCount / totalCount
            : 1f;
        OnCheckUpdateHandle(totalBytes / 1048576, System.Math.Clamp(fraction, 0f, 1f), currentCount, totalCount);
    }

    /// <summary>The download ended: its status, or the retry dialog re-entering Download.</summary>
    public void OnStowageHandle_HotFixResult(bool ok)
    {
        if (ok)
        {
            OnUpdateProocessEndHandle();
        }
        else
        {
            OnCheckUpdateErrorHandle(string.Empty);
        }
    }

    /// <summary>Nothing was to be downloaded.</summary>
    public void OnStowageHandle_UnHotFix() => OnNoUpdateProcessHandle();

    /// <summary>The cache clean-up has finished.</summary>
    public void OnStowageHandle_ClearCache()
    {
        View.PctTips = GetLanguageText(HotFixTexts.ClearingCache);
        View.PctText = string.Empty;
    }

    /// <summary>The pipeline is done: the screen ends.</summary>
    public void OnStowageHandle_Done() => OnCheckUpdateAllEndHandle();

    /// <summary>The catalog pipeline's carrier-data report: only forwards.</summary>
    public void OnCheckHaveUpdateHandle(float sizeMB, List<object> keys, long sizeBytes) => OnSetLoadSize(sizeMB, keys, sizeBytes);

    /// <summary>The carrier-data question with the download size in whole megabytes (at least 1 for any positive size).</summary>
    public void OnSetLoadSize(float sizeMB, IList<object>? keys, long sizeBytes)
    {
        long whole = (long)sizeMB;
        if (sizeMB > 0 && whole == 0)
        {
            whole = 1;
        }

        string text = whole > 0
            ? string.Format(CultureInfo.InvariantCulture, GetLanguageText(HotFixTexts.CarrierDataWithSize), whole)
            : GetLanguageText(HotFixTexts.CarrierData);
        OnSetTipsContentOrConfirmEvent(text, () =>
        {
            if (m_HotFixTool is not null)
            {
                m_HotFixTool.StartAsyncHotFix(keys is null ? [] : [.. keys], sizeBytes);
            }
            else
            {
                Retry(EnumStowageProcessType.Download);
            }
        });
    }

    /// <summary>A failed download: the retry dialog (the error text is not shown).</summary>
    public void OnCheckUpdateErrorHandle(string error)
    {
        _ = error;
        OnSetTipsContentOrConfirmEvent(GetLanguageText(HotFixTexts.DownloadFailed), () =>
        {
            if (m_HotFixTool is not null)
            {
                m_HotFixTool.CheckUpdateFindable(true);
            }
            else
            {
                Retry(EnumStowageProcessType.Download);
            }
        });
    }

    /// <summary>Progress: status, figures and bar.</summary>
    public void OnCheckUpdateHandle(long sizeMB, float fraction, int done, int total)
    {
        View.PctTips = GetLanguageText(HotFixTexts.Downloading);
        string percent = (fraction * 100).ToString("F2", CultureInfo.InvariantCulture);
        View.PctText = string.Format(CultureInfo.InvariantCulture, GetLanguageText(HotFixTexts.ProgressFigures), sizeMB, percent, done, total);
        View.PctFill = fraction;
    }

    /// <summary>A download finished.</summary>
    public void OnUpdateProocessEndHandle()
    {
        View.PctTips = GetLanguageText(HotFixTexts.DownloadComplete);
        View.PctText = string.Empty;
    }

    /// <summary>A check found nothing to download.</summary>
    public void OnNoUpdateProcessHandle()
    {
        View.PctTips = GetLanguageText(HotFixTexts.NothingToDownload);
        View.PctText = string.Empty;
    }

    /// <summary>The end: a full bar for a second, the normal frame rate, then the step ends (once).</summary>
    public void OnCheckUpdateAllEndHandle() => _road.Log.Run(async () =>
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        View.PctFill = 1;
        await _host.Delay(1000).ConfigureAwait(true);
        _host.RenderFrameInterval = 1;
        _host.EndStep();
    });
}
