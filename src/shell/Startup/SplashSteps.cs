using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// A splash step: fades its view's child in over <see cref="m_EnterTime"/>, holds it for
/// <see cref="m_StayTime"/> and fades it out over <see cref="m_ExitTime"/> (seconds), then ends.
/// The phases count as 0 Init, 1 Enter, 2 Stay, 3 Exit, 4 End.
/// </summary>
public abstract class SplashTipsProcess : GameEntryBaseProcess
{
    private int _state;

    /// <summary>The canvas group of the faded child, or none when the view lacks it.</summary>
    public CanvasGroup? m_Entity { get; private set; }

    /// <summary>Seconds in the current phase.</summary>
    public float m_CurTime { get; set; }

    /// <summary>Fade-in seconds.</summary>
    public float m_EnterTime { get; set; } = 1f;

    /// <summary>Hold seconds.</summary>
    public float m_StayTime { get; set; } = 2f;

    /// <summary>Fade-out seconds.</summary>
    public float m_ExitTime { get; set; } = 1f;

    /// <summary>Name of the faded child of the view.</summary>
    protected abstract string FadedChild { get; }

    /// <summary>The current phase as its number.</summary>
    protected int StateValue => _state;

    /// <inheritdoc />
    public override void OnInit()
    {
        RectTransform? child = transform?.Find(FadedChild);
        m_Entity = child?.GameObject.GetComponent<CanvasGroup>() ?? child?.GameObject.AddComponent<CanvasGroup>();
        if (m_Entity is null)
        {
            ConsoleLog.Error("splash view has no child \"" + FadedChild + "\": " + m_ViewPath);
        }

        SetAlpha(0f);
        _state = 1;
        m_CurTime = 0f;
    }

    /// <inheritdoc />
    public override void OnUpdate(float time)
    {
        m_CurTime += time;
        switch (_state)
        {
            case 1:
                OnEnterAnim(time);
                break;
            case 2:
                OnStayAnim(time);
                break;
            case 3:
                OnExitAnim(time);
                break;
        }
    }

    /// <summary>Fade in.</summary>
    public void OnEnterAnim(float time)
    {
        _ = time;
        SetAlpha(m_CurTime / m_EnterTime);
        if (m_CurTime >= m_EnterTime)
        {
            SetAlpha(1f);
            _state = 2;
            m_CurTime = 0f;
        }
    }

    /// <summary>Hold.</summary>
    public void OnStayAnim(float time)
    {
        _ = time;
        if (m_CurTime >= m_StayTime)
        {
            _state = 3;
            m_CurTime = 0f;
        }
    }

    /// <summary>Fade out, then end the step.</summary>
    public void OnExitAnim(float time)
    {
        _ = time;
        SetAlpha(1f - (m_CurTime / m_ExitTime));
        if (m_CurTime >= m_ExitTime)
        {
            SetAlpha(0f);
            _state = 4;
            m_CurTime = 0f;
            ToEnd();
        }
    }

    /// <summary>Sets the phase by number and restarts its time.</summary>
    protected void ChangeState(int state)
    {
        _state = state;
        m_CurTime = 0f;
    }

    private void SetAlpha(float a)
    {
        if (m_Entity is not null)
        {
            m_Entity.Alpha = a;
        }
    }
}

/// <summary>The company-logo splash: view "CompanyLogoTipsUI", faded child "Content".</summary>
public sealed class CompanyLogoTipsProcess : SplashTipsProcess
{
    /// <summary>Phases of the splash.</summary>
    public enum EnumLogoTipAnimState
    {
        /// <summary>Before set-up.</summary>
        Init = 0,

        /// <summary>Fading in.</summary>
        Enter = 1,

        /// <summary>Holding.</summary>
        Stay = 2,

        /// <summary>Fading out.</summary>
        Exit = 3,

        /// <summary>Ended.</summary>
        End = 4,
    }

    /// <inheritdoc />
    public override string m_ViewPath => "GameOpen/UI/CompanyLogoTipsUI";

    /// <summary>The current phase.</summary>
    public EnumLogoTipAnimState m_AnimState => (EnumLogoTipAnimState)StateValue;

    /// <inheritdoc />
    protected override string FadedChild => "Content";

    /// <summary>Sets the phase and restarts its time.</summary>
    public void OnChangeAnimState(EnumLogoTipAnimState state) => ChangeState((int)state);
}

/// <summary>The health-notice splash: view "HealthTipsUI", faded child "Tips".</summary>
public sealed class HealthTipsProcess : SplashTipsProcess
{
    /// <summary>Phases of the splash.</summary>
    public enum EnumHealthTipsAnimState
    {
        /// <summary>Before set-up.</summary>
        Init = 0,

        /// <summary>Fading in.</summary>
        Enter = 1,

        /// <summary>Holding.</summary>
        Stay = 2,

        /// <summary>Fading out.</summary>
        Exit = 3,

        /// <summary>Ended.</summary>
        End = 4,
    }

    /// <inheritdoc />
    public override string m_ViewPath => "GameOpen/UI/HealthTipsUI";

    /// <summary>The current phase.</summary>
    public EnumHealthTipsAnimState m_AnimState => (EnumHealthTipsAnimState)StateValue;

    /// <inheritdoc />
    protected override string FadedChild => "Tips";

    /// <summary>Sets the phase and restarts its time.</summary>
    public void OnChangeAnimState(EnumHealthTipsAnimState state) => ChangeState((int)state);
}
