using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// The UI design size of the running screen (width 1920 by the height the UI camera's aspect
/// gives) and the loading background's fit. Single precision throughout, as the rules are
/// written; <see cref="GameUIYScale"/> is (0, 0, 0) until <see cref="Init"/>.
/// </summary>
public static class UIApaptiveUtility
{
    /// <summary>(1920, ceil(1920 / camera aspect), 0).</summary>
    public static Vector3 GameUIYScale { get; set; }

    /// <summary>The canvas rectangle's size when the design size was stored; nothing reads it.</summary>
    public static Vector2 CanvasSize { get; set; }

    /// <summary>Stores the design size from <paramref name="_camera"/>'s aspect and <paramref name="_canvas"/>'s size.</summary>
    public static void Init(Camera _camera, Canvas _canvas)
    {
        ArgumentNullException.ThrowIfNull(_camera);
        ArgumentNullException.ThrowIfNull(_canvas);
        GameUIYScale = new Vector3(1920f, DesignHeight(_camera.Aspect), 0f);
        CanvasSize = _canvas.Transform.RectSize;
    }

    /// <summary>ceil(1920 / <paramref name="aspect"/>) as a whole number.</summary>
    public static int DesignHeight(float aspect) => (int)MathF.Ceiling(1920f / aspect);

    /// <summary>Adds the adaptation tool to <paramref name="_bg"/> and registers its child "Entity" as a fit item.</summary>
    public static void SetLoadingBgView(RectTransform _bg)
    {
        ArgumentNullException.ThrowIfNull(_bg);
        GameUIApaptiveTool tool = _bg.GameObject.AddComponent<GameUIApaptiveTool>();
        RectTransform? entity = _bg.Find("Entity");
        if (entity is null)
        {
            ConsoleLog.Warning("LoadingBgUI has no child \"Entity\"; the background is not fitted");
            return;
        }

        tool.RegisterView_FullScreenOrFitList(entity, new Vector3(1565f, 756f, 0f), new Vector3(1.43f, 1.43f, 1.43f), 0.02f);
    }
}

/// <summary>
/// Adapts chosen UI elements once, when it wakes: eight lists, each with one rule, applied in the
/// order size, scale, fit, position, full screen, left indent, right indent, vertical rescale.
/// The rules read the screen size when they run; later changes are not followed.
/// </summary>
public sealed class GameUIApaptiveTool : Component
{
    /// <summary>Elements whose size and position follow the design size.</summary>
    public List<RectTransform> m_UISizeList { get; private set; } = [];

    /// <summary>Elements scaled by design height / 1080.</summary>
    public List<RectTransform> m_UIScaleList { get; private set; } = [];

    /// <summary>Elements fitted to the screen's shape.</summary>
    public List<UIAdptiveItemSizeData> m_UIFullScreenOrFitList { get; private set; } = [];

    /// <summary>Elements whose position follows the design size.</summary>
    public List<RectTransform> m_UIPosList { get; private set; } = [];

    /// <summary>Elements grown to fill the screen.</summary>
    public List<RectTransform> m_UIFullScaleList { get; private set; } = [];

    /// <summary>Elements moved right for a left notch on wide screens.</summary>
    public List<RectTransform> m_UILeftOffsetList { get; private set; } = [];

    /// <summary>Elements moved left for a right notch on wide screens.</summary>
    public List<RectTransform> m_UIRightOffsetList { get; private set; } = [];

    /// <summary>Elements rescaled vertically.</summary>
    public List<RectTransform> m_UIHorizontalScaleList { get; private set; } = [];

    /// <summary>The scale and vertical-rescale rules never shrink.</summary>
    public bool m_IsOnlyEnlarge { get; set; }

    /// <summary>The full-screen rule stretches to the screen.</summary>
    public bool m_IsSizeFull { get; set; }

    /// <summary>The lists have been applied.</summary>
    public bool m_IsInit { get; private set; }

    /// <summary>A fit item: the element, its reference size and base scale, and a correction added to a fit factor.</summary>
    public readonly record struct UIAdptiveItemSizeData(RectTransform? Tran, Vector3 Size, Vector3 Scale, float AddCorrect);

    /// <inheritdoc />
    protected override void Awake() => OnAdaptiveActive();

    /// <summary>Applies the lists now, when not done yet.</summary>
    public void ImmdInit() => OnAdaptiveActive();

    /// <summary>Applies every list once; later calls do nothing.</summary>
    public void OnAdaptiveActive()
    {
        if (m_IsInit)
        {
            return;
        }

        m_IsInit = true;
        m_UISizeList.ForEach(OnUIAdaptive);
        m_UIScaleList.ForEach(OnUIAdaptiveScale);
        m_UIFullScreenOrFitList.ForEach(OnUIFullScreenOrFit);
        m_UIPosList.ForEach(OnUIAdaptiovePos);
        m_UIFullScaleList.ForEach(OnUIFullScreen);
        m_UILeftOffsetList.ForEach(OnUILeftIndent);
        m_UIRightOffsetList.ForEach(OnUIRightIndent);
        m_UIHorizontalScaleList.ForEach(OnUIHorizotalScaleIndent);
    }

    /// <summary>Adds a fit item; applied at once when the lists were applied already.</summary>
    public void RegisterView_FullScreenOrFitList(RectTransform _root, Vector3 _size, Vector3 _scale, float _correct)
    {
        var item = new UIAdptiveItemSizeData(_root, _size, _scale, _correct);
        m_UIFullScreenOrFitList.Add(item);
        if (m_IsInit)
        {
            OnUIFullScreenOrFit(item);
        }
    }

    // The zero test and the two indents are operations of the component, as the gameplay module
    // calls them, though they read only the screen.
#pragma warning disable CA1822

    /// <summary>True when <paramref name="_value"/> lies within ± the smallest positive float.</summary>
    public bool CheckFloatToZero(float _value) => IsAboutZero(_value);

    /// <summary>The position after the left indent (x + W / 1920 × 88 when W / H ≥ 1.8).</summary>
    public Vector2 UILeftAdapter(Vector2 _pos)
    {
        (float w, float h) = ScreenSize();
        return IsWide(w, h) ? new Vector2(_pos.X + (w / 1920f * 88f), _pos.Y) : _pos;
    }

    /// <summary>The position after the right indent (x − 44 × W / 1920 when W / H ≥ 1.8).</summary>
    public Vector2 UIRightAdapter(Vector2 _pos)
    {
        (float w, float h) = ScreenSize();
        return IsWide(w, h) ? new Vector2(_pos.X + (w / -1920f * 44f), _pos.Y) : _pos;
    }
#pragma warning restore CA1822

    /// <summary>The fit factor of an element of reference width × base scale <paramref name="widthTimesScale"/> on a W × H screen.</summary>
    public static float FitFactor(float w, float h, float widthTimesScale, float addCorrect)
    {
        float designH = h / (w / 1920f);
        float k = IsAboutZero(designH - 1080f) ? 1f : designH / 1080f;
        if (k < 1f)
        {
            float t = k * widthTimesScale / 1920f;
            if (t < 1f)
            {
                k *= (1f - t) + 1f;
            }
        }

        return k == 1f ? 1f : k + addCorrect;
    }

    /// <summary>The full-screen rule's new local scale for <paramref name="scale"/>.</summary>
    public static Vector3 FullScreenScale(float w, float h, Vector3 scale, bool sizeFull)
    {
        float b = h < 1080f ? 1080f / h : 1f;
        if (sizeFull)
        {
            float a = w > 1920f ? w / 1920f : 1f;
            b = h > 1080f ? h / 1080f : 1f;
            scale = new Vector3(a * scale.X, b * scale.Y, 1f);
        }

        return scale * b;
    }

    private static bool IsAboutZero(float value) => value >= -float.Epsilon && value <= float.Epsilon;

    private static bool IsWide(float w, float h) => (double)(w / h) >= 1.8;

    private static (float W, float H) ScreenSize() => (Screen.Width, Screen.Height);

    private static Vector3 Design => UIApaptiveUtility.GameUIYScale;

    private static void OnUIAdaptive(RectTransform t)
    {
        Vector3 g = Design;
        t.SizeDelta = new Vector2(t.SizeDelta.X * g.X / 1920f, t.SizeDelta.Y * g.Y / 1080f);
        OnUIAdaptiovePos(t);
    }

    private void OnUIAdaptiveScale(RectTransform t)
    {
        float s = Design.Y / 1080f;
        if (m_IsOnlyEnlarge && s < 1f)
        {
            return;
        }

        t.LocalScale *= s;
    }

    private static void OnUIFullScreenOrFit(UIAdptiveItemSizeData item)
    {
        if (item.Tran is null)
        {
            return;
        }

        (float w, float h) = ScreenSize();
        float factor = FitFactor(w, h, item.Size.X * item.Scale.X, item.AddCorrect);
        item.Tran.LocalScale = item.Scale * factor;
    }

    private static void OnUIAdaptiovePos(RectTransform t)
    {
        Vector3 g = Design;
        t.AnchoredPosition = new Vector2(t.AnchoredPosition.X * g.X / 1920f, t.AnchoredPosition.Y * g.Y / 1080f);
    }

    private void OnUIFullScreen(RectTransform t)
    {
        (float w, float h) = ScreenSize();
        t.LocalScale = FullScreenScale(w, h, t.LocalScale, m_IsSizeFull);
    }

    private void OnUILeftIndent(RectTransform t) => t.AnchoredPosition = UILeftAdapter(t.AnchoredPosition);

    private void OnUIRightIndent(RectTransform t) => t.AnchoredPosition = UIRightAdapter(t.AnchoredPosition);

    private void OnUIHorizotalScaleIndent(RectTransform t)
    {
        float a = Design.Y / 1080f;
        if (m_IsOnlyEnlarge && a < 1f)
        {
            return;
        }

        t.LocalScale = new Vector3(t.LocalScale.X, a, t.LocalScale.Z);
    }

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        m_UISizeList = [.. m_UISizeList.Select(map.Map)];
        m_UIScaleList = [.. m_UIScaleList.Select(map.Map)];
        m_UIFullScreenOrFitList = [.. m_UIFullScreenOrFitList.Select(i => i with { Tran = i.Tran is null ? null : map.Map(i.Tran) })];
        m_UIPosList = [.. m_UIPosList.Select(map.Map)];
        m_UIFullScaleList = [.. m_UIFullScaleList.Select(map.Map)];
        m_UILeftOffsetList = [.. m_UILeftOffsetList.Select(map.Map)];
        m_UIRightOffsetList = [.. m_UIRightOffsetList.Select(map.Map)];
        m_UIHorizontalScaleList = [.. m_UIHorizontalScaleList.Select(map.Map)];
    }
}
