using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>
/// The root of a user interface. Its object's rectangle is the design screen: 1920 units wide and
/// as high as the screen's aspect gives (1080 on 16:9), lower-left corner at (0, 0), y up. Every
/// frame the runtime fits it to the screen, so one design unit is screen width / 1920 pixels.
/// Put it on a root object; children are drawn in sibling order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The design width every canvas is laid out for.</summary>
    public const float DesignWidth = 1920f;

    /// <summary>Pixels per design unit at the last fit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Canvases are drawn in ascending order of this value, then in root order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Sets the canvas rectangle to the design size of a <paramref name="width"/> × <paramref name="height"/> pixel screen.</summary>
    public void FitToScreen(int width, int height)
    {
        int w = System.Math.Max(1, width);
        int h = System.Math.Max(1, height);
        ScaleFactor = w / DesignWidth;
        RectTransform t = Transform;
        t.Pivot = Vector2.Zero;
        t.AnchoredPosition = Vector2.Zero;
        t.SizeDelta = new Vector2(DesignWidth, h / ScaleFactor);
        t.LocalScale = Vector3.One;
    }

    /// <summary>Converts a screen point (pixels, y down) to canvas design units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        float s = System.Math.Max(1, screenWidth) / DesignWidth;
        return new Vector2(screenPoint.X / s, (System.Math.Max(1, screenHeight) - screenPoint.Y) / s);
    }

    /// <summary>Converts a canvas point (design units, y up) to screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint, int screenWidth, int screenHeight)
    {
        float s = System.Math.Max(1, screenWidth) / DesignWidth;
        return new Vector2(canvasPoint.X * s, System.Math.Max(1, screenHeight) - (canvasPoint.Y * s));
    }
}

/// <summary>A camera; the UI uses only its aspect ratio, which follows the screen.</summary>
public sealed class Camera : Component
{
    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect
    {
        get
        {
            EngineRuntime? rt = EngineRuntime.CurrentOrNull;
            return rt is null ? 16f / 9f : (float)rt.ScreenWidth / rt.ScreenHeight;
        }
    }
}

/// <summary>Multiplies the opacity of everything at and below its object.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 (invisible) to 1 (opaque); values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons below take clicks.</summary>
    public bool Interactable { get; set; } = true;
}
