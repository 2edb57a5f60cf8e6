using Zezirevu.Engine;
using Zezirevu.Engine.Packages;

namespace Zezirevu.Shell;

/// <summary>
/// The start scene's first component: writes the package preferences, fills the endpoint
/// settings, runs the start-up steps after a 2 s wait, starts the gameplay-module loader after
/// the last step and, once the module's main UI "MainUI_0" exists, puts the loading background
/// behind it and destroys its own object. Main thread only.
/// </summary>
public sealed class GameEntry : Component
{
    /// <summary>Seconds of frames before the first step starts.</summary>
    public const float m_GameProcessWaitTime = 2.0f;

    /// <summary>The canvas that parents every step view and the loading background.</summary>
    public Canvas? m_Canvas { get; set; }

    /// <summary>The UI camera; its aspect gives the design height.</summary>
    public Camera? m_UICamera { get; set; }

    /// <summary>The step chain.</summary>
    public List<GameEntryBaseProcess> m_ProcessList { get; private set; } = [];

    /// <summary>The step that receives the per-frame tick.</summary>
    public GameEntryBaseProcess? m_CurProcess { get; private set; }

    /// <summary>Index of the current step; -1 before the first.</summary>
    public int m_CurIndex { get; private set; } = -1;

    /// <summary>Set after the last step: every frame looks for "MainUI_0".</summary>
    public bool m_CheckEnd { get; private set; }

    /// <summary>The last search result for the main UI.</summary>
    public GameObject? m_TempObj { get; private set; }

    /// <summary>The loading background, placed before the last step.</summary>
    public RectTransform? m_LoadingBgUI { get; private set; }

    /// <summary>Seconds accumulated towards the first step.</summary>
    public float m_CurProcessWaitTime { get; private set; }

    /// <summary>The step chain has been started.</summary>
    public bool m_IsEnableProcess { get; private set; }

    /// <summary>
    /// Makes the update step that ends the chain, or none to end it after the splash steps. The
    /// app sets it to the update screen; tests may leave it unset.
    /// </summary>
    public static Func<GameEntryBaseProcess>? UpdateStepFactory { get; set; }

    /// <summary>Starts the gameplay-module loader at the hand-over; the app sets it, none skips loading.</summary>
    public static Action? StartLoader { get; set; }

    /// <summary>(1920, ceil(1920 / camera aspect), 0); nothing reads it.</summary>
    public System.Numerics.Vector3 GameUIYScale =>
        new(1920f, m_UICamera is null ? 0f : UIApaptiveUtility.DesignHeight(m_UICamera.Aspect), 0f);

    /// <inheritdoc />
    protected override void Awake()
    {
        OnInitPackageParames();
        Define_URLDataUtilits.Init();
        GameVersionUtility.Init();
        Screen.SleepTimeout = Screen.NeverSleep;
        Screen.Orientation = ScreenOrientation.AutoRotation;
        Screen.AutorotateToLandscapeLeft = true;
        Screen.AutorotateToLandscapeRight = true;
        Screen.AutorotateToPortrait = false;
        Screen.AutorotateToPortraitUpsideDown = false;

        m_ProcessList.Add(new CompanyLogoTipsProcess { m_EnterTime = 1f, m_StayTime = 2f, m_ExitTime = 1f });
        if (!Define_URLDataUtilits.IsAbroad)
        {
            m_ProcessList.Add(new HealthTipsProcess { m_EnterTime = 1f, m_StayTime = 2f, m_ExitTime = 1f });
        }

        if (UpdateStepFactory?.Invoke() is GameEntryBaseProcess update)
        {
            m_ProcessList.Add(update);
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Writes the package preferences, whatever they held before.</summary>
    public static void OnInitPackageParames()
    {
        Preferences.SetString("CustomServerRoot", ContentLayout.AppServerRoot);
        Preferences.SetInt("IsCBT", 1);
        Preferences.SetString("PackageMark", "VUVODIVIZ");
        Preferences.SetString("CustomPayURL", string.Empty);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Preferences.SetInt("CanToDataPoint", 1);
        m_CurProcessWaitTime = 0f;
        m_IsEnableProcess = false;
        m_CurIndex = -1;
    }

    /// <inheritdoc />
    protected override void Update(float deltaTime)
    {
        if (m_CurProcessWaitTime < m_GameProcessWaitTime)
        {
            m_CurProcessWaitTime += deltaTime;
            return;
        }

        if (!m_IsEnableProcess)
        {
            m_IsEnableProcess = true;
            if (m_UICamera is not null && m_Canvas is not null)
            {
                UIApaptiveUtility.Init(m_UICamera, m_Canvas);
            }

            LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();
            NextProcess();
        }

        if (m_CheckEnd)
        {
            m_TempObj = GameObject.Find("MainUI_0");
            if (m_TempObj is not null)
            {
                LoadingBackground.MoveBehind(m_LoadingBgUI, m_TempObj);
                m_CheckEnd = false;
                GameObject.Destroy(GameObject);
                return;
            }
        }

        m_CurProcess?.OnUpdate(deltaTime);
    }

    /// <summary>Ends the current step's turn and enters the next; after the last one hands over.</summary>
    public void NextProcess()
    {
        m_CurProcess = null;
        m_CurIndex++;
        if (m_CurIndex < m_ProcessList.Count)
        {
            if (m_CurIndex == m_ProcessList.Count - 1)
            {
                PlaceLoadingBackground();
            }

            m_CurProcess = m_ProcessList[m_CurIndex];
            m_CurProcess.Init(NextProcess, m_Canvas?.Transform);
            return;
        }

        StartLoader?.Invoke();
        LoadBgAssetBundleUtility.ReleaseABAsset();
        m_CheckEnd = true;
    }

    private void PlaceLoadingBackground()
    {
        GameObject? template = LoadBgAssetBundleUtility.LoadABAssets(LoadingBackground.ViewName);
        if (template is null)
        {
            ConsoleLog.Error("view missing from the loading-background bundle: " + LoadingBackground.ViewName);
            return;
        }

        m_LoadingBgUI = LoadingBackground.Place(template, m_Canvas?.Transform);
    }
}
