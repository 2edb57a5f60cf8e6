using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// Put on a later scene by the gameplay module: after 2 s of frames it re-creates the loading
/// background under its child "Canvas", and once the module's main UI "MainUI_0" exists it moves
/// the background behind that UI and destroys its own object. Main thread only.
/// </summary>
public sealed class GameReleaseTool : Component
{
    /// <summary>Preference: 0 while the background is not placed, 1 once it is.</summary>
    public const string Key_ProcessState = "GameReleaseState";

    /// <summary>Seconds of frames the tool waits before placing the background.</summary>
    public const float WaitTime = 2.0f;

    /// <summary>The child "Canvas" the background is made under; none when the object has no such child.</summary>
    public RectTransform? Root { get; private set; }

    /// <summary>The background made by <see cref="OnLoadBg"/>, or none.</summary>
    public RectTransform? m_LoadingBgUI { get; private set; }

    /// <summary>Seconds of frames since the first frame.</summary>
    public float m_CurTime { get; private set; }

    /// <summary>Set once <see cref="OnLoadBg"/> has run; it never runs again.</summary>
    public bool m_IsLoadBg { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        Root = Transform.Find("Canvas");
        Preferences.SetInt(Key_ProcessState, 0);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        m_CurTime = 0f;
        m_IsLoadBg = false;
    }

    /// <inheritdoc />
    protected override void Update(float deltaTime)
    {
        m_CurTime += deltaTime;
        if (m_CurTime <= WaitTime)
        {
            return;
        }

        OnLoadBg();
        GameObject? mainUi = GameObject.Find("MainUI_0");
        if (mainUi is null)
        {
            return;
        }

        LoadingBackground.MoveBehind(m_LoadingBgUI, mainUi);
        GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// The first time only: loads the loading-background bundle without downloading and makes its
    /// "LoadingBgUI" under <see cref="Root"/>. A bundle without that view leaves no background and
    /// the state at 0, so the module can tell.
    /// </summary>
    public void OnLoadBg()
    {
        if (m_IsLoadBg)
        {
            return;
        }

        m_IsLoadBg = true;
        LoadBgAssetBundleUtility.LoadAssetBundleNoDownload();
        GameObject? template = LoadBgAssetBundleUtility.LoadABAssets(LoadingBackground.ViewName);
        ConsoleLog.Info("卸载工具加载的资源状态: " + (template is not null ? "True" : "False"));
        if (template is null)
        {
            return;
        }

        m_LoadingBgUI = LoadingBackground.Place(template, Root);
        Preferences.SetInt(Key_ProcessState, 1);
    }
}
