namespace Zezirevu.Engine;

/// <summary>Base of the drawn UI elements: a tint colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint (for an image with a texture) or fill colour; opacity multiplies with the groups above.</summary>
    public Color Color { get; set; } = Color.White;
}

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn whatever the fill amount.</summary>
    None,

    /// <summary>Only the left part of the given fraction is drawn.</summary>
    Horizontal,
}

/// <summary>A rectangle filled with a texture (tinted) or with its colour alone.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The texture, or none for a plain colour rectangle.</summary>
    public Texture? Texture { get; set; }

    /// <summary>How <see cref="FillAmount"/> applies; horizontal by default.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fraction from 0 to 1 drawn from the left; clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top left.</summary>
    UpperLeft,

    /// <summary>Top centre.</summary>
    UpperCenter,

    /// <summary>Top right.</summary>
    UpperRight,

    /// <summary>Middle left.</summary>
    MiddleLeft,

    /// <summary>Centre.</summary>
    MiddleCenter,

    /// <summary>Middle right.</summary>
    MiddleRight,

    /// <summary>Bottom left.</summary>
    LowerLeft,

    /// <summary>Bottom centre.</summary>
    LowerCenter,

    /// <summary>Bottom right.</summary>
    LowerRight,
}

/// <summary>A text in a font asset, drawn inside its rectangle.</summary>
public sealed class Text : Graphic
{
    private string _content = string.Empty;

    /// <summary>The text; null counts as empty.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    /// <summary>The font; none uses <see cref="FontAsset.Default"/>.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Glyph height in design units.</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>Placement inside the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether lines wrap at the rectangle's width (explicit line breaks always apply).</summary>
    public bool Wrap { get; set; } = true;
}

/// <summary>
/// A clickable rectangle. A click reaches the topmost active, interactable button under the
/// pointer (the last one in draw order); its listeners run in the order they were added, and one
/// that fails is logged without stopping the others.
/// </summary>
public sealed class Button : Component
{
    private List<Action> _listeners = [];

    /// <summary>Whether the button takes clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Adds a click listener.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes a click listener added before.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every click listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners as a click does.</summary>
    public void Click()
    {
        foreach (Action a in _listeners.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                ConsoleLog.Exception(ex);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map) => _listeners = [];
}

/// <summary>
/// A progress bar: sets the horizontal fill of its <see cref="Fill"/> image to <see cref="Value"/>.
/// </summary>
public sealed class Slider : Component
{
    private float _value;

    /// <summary>The image that shows the value; found as the child "Fill" when not set.</summary>
    public Image? Fill { get; set; }

    /// <summary>Value from 0 to 1; clamped.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <inheritdoc />
    protected internal override void Awake() => Apply();

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Fill = Fill is null ? null : map.Map(Fill);
    }

    private void Apply()
    {
        Fill ??= GameObject?.Transform.Find("Fill")?.GameObject.GetComponent<Image>();
        if (Fill is not null)
        {
            Fill.FillAmount = _value;
        }
    }
}
