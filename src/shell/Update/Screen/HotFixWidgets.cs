using Zezirevu.Engine;

namespace Zezirevu.Shell.Update;

/// <summary>
/// The widgets of the instantiated "HotFixUI" view, found by their paths. A widget the view lacks
/// is logged once and its values are kept here only, so the screen still runs its road.
/// </summary>
public sealed class HotFixWidgets : IHotFixView
{
    private readonly GameObject? _tipsUi;
    private readonly Text? _content;
    private readonly Text? _title;
    private readonly Text? _cancel;
    private readonly Text? _confirm;
    private readonly Image? _pct;
    private readonly Text? _tips;
    private readonly Text? _pctText;
    private readonly Text? _version;
    private readonly Button? _cancelButton;
    private readonly Button? _confirmButton;
    private string _contentValue = string.Empty, _titleValue = string.Empty, _cancelValue = string.Empty, _confirmValue = string.Empty;
    private string _tipsValue = string.Empty, _pctTextValue = string.Empty, _versionValue = string.Empty;
    private float _fill;
    private bool _visible;

    /// <summary>Finds the widgets under <paramref name="root"/> (the view's root, or none when it is missing).</summary>
    public HotFixWidgets(RectTransform? root)
    {
        RectTransform? tips = Find(root, "GameTipsUI");
        _tipsUi = tips?.GameObject;
        _pct = Find(root, "PctGroup/Pct")?.GameObject.GetComponent<Image>();
        _content = Find(root, "GameTipsUI/Entity/Content")?.GameObject.GetComponent<Text>();
        _tips = Find(root, "PctGroup/Tips")?.GameObject.GetComponent<Text>();
        _pctText = Find(root, "PctGroup/PctText")?.GameObject.GetComponent<Text>();
        _version = Find(root, "GameVersion")?.GameObject.GetComponent<Text>();
        RectTransform? cancel = Find(tips, "Entity/BtnGroup/CancelBtn");
        RectTransform? confirm = Find(tips, "Entity/BtnGroup/ConfirmBtn");
        _cancelButton = cancel?.GameObject.GetComponent<Button>();
        _confirmButton = confirm?.GameObject.GetComponent<Button>();
        _cancel = Find(cancel, "Content")?.GameObject.GetComponent<Text>();
        _confirm = Find(confirm, "Content")?.GameObject.GetComponent<Text>();
        _title = Find(root, "GameTipsUI/Entity/Title/Text")?.GameObject.GetComponent<Text>();
        _cancelButton?.AddListener(() => CancelClicked?.Invoke());
        _confirmButton?.AddListener(() => ConfirmClicked?.Invoke());
        _visible = _tipsUi?.ActiveSelf ?? false;
    }

    /// <inheritdoc />
    public event Action? CancelClicked;

    /// <inheritdoc />
    public event Action? ConfirmClicked;

    /// <inheritdoc />
    public bool TipsVisible
    {
        get => _visible;
        set
        {
            _visible = value;
            _tipsUi?.SetActive(value);
        }
    }

    /// <inheritdoc />
    public string TipsContent { get => _contentValue; set => _contentValue = Set(_content, value); }

    /// <inheritdoc />
    public string TitleText { get => _titleValue; set => _titleValue = Set(_title, value); }

    /// <inheritdoc />
    public string CancelLabel { get => _cancelValue; set => _cancelValue = Set(_cancel, value); }

    /// <inheritdoc />
    public string ConfirmLabel { get => _confirmValue; set => _confirmValue = Set(_confirm, value); }

    /// <inheritdoc />
    public string PctTips { get => _tipsValue; set => _tipsValue = Set(_tips, value); }

    /// <inheritdoc />
    public string PctText { get => _pctTextValue; set => _pctTextValue = Set(_pctText, value); }

    /// <inheritdoc />
    public string VersionText { get => _versionValue; set => _versionValue = Set(_version, value); }

    /// <inheritdoc />
    public float PctFill
    {
        get => _fill;
        set
        {
            _fill = value;
            if (_pct is not null)
            {
                _pct.FillAmount = value;
            }
        }
    }

    /// <inheritdoc />
    public void SetFont(string fontName)
    {
        FontAsset font = BuiltinResources.LoadFont(fontName);
        foreach (Text? t in new[] { _cancel, _confirm, _title, _content, _tips, _pctText, _version })
        {
            if (t is not null)
            {
                t.Font = font;
            }
        }
    }

    private static string Set(Text? widget, string value)
    {
        if (widget is not null)
        {
            widget.Content = value;
        }

        return value;
    }

    private static RectTransform? Find(RectTransform? under, string path)
    {
        RectTransform? found = under?.Find(path);
        if (found is null)
        {
            UpdateLog.Error("更新界面缺少控件: " + path);
        }

        return found;
    }
}
