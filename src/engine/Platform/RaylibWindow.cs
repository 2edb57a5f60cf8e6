/*
 * Opens the window, hands pointer presses to its caller and turns a scene into raylib draw calls.
 * A frame in Draw renders the scene through the 3D device, then walks the canvas trees on top,
 * then saves any waiting captures, and ends with EndDrawing, which also polls the input that the
 * next ReadClicks and CloseRequested report. Placement, opacity and scale travel down the tree as
 * arguments, while uploaded textures and font atlases are cached between frames. Those caches live
 * on the graphics context, so they are filled after the constructor has opened the window and
 * released before Dispose closes it.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zezirevu.Engine;

/// <summary>
/// The desktop window. Draws every canvas of the scene (by sorting order, then root order), each
/// object after its parent and before its later siblings, with group opacity multiplied down the
/// tree. Texts are drawn from glyph atlases made near the size they are shown at (see
/// <see cref="FontAtlases"/>).
/// </summary>
internal sealed class RaylibWindow : IWindowBackend
{
    /// <summary>
    /// Keyed by object identity, so two Texture objects with equal bytes are uploaded separately.
    /// Entries stay until Dispose.
    /// </summary>
    private readonly Dictionary<Texture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly FontAtlases _fonts = new();
    private readonly List<(string Path, CaptureOperation Op)> _captures = [];
    private readonly RaylibRenderDevice _device3D = new();
    /// <summary>
    /// One list reused by every ReadClicks call, so a caller must finish with the result before it
    /// asks again.
    /// </summary>
    private readonly List<Vector2> _presses = [];
    private readonly MouseButtonHook? _pressHook;
    /// <summary>
    /// Makes a second Dispose do nothing, and keeps CloseRequested from asking raylib about a
    /// window that is gone.
    /// </summary>
    private bool _closed;

    public RaylibWindow(EngineOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, which reads the flags while it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(System.Math.Max(1, options.ScreenWidth), System.Math.Max(1, options.ScreenHeight), options.Title);
        // InitWindow returns nothing, so this check is how a failed opening is noticed.
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        // Raylib treats Escape as a close request by default; the null key leaves that key to the
        // application.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A target below 1 would turn raylib's frame limit off, hence the lower bound.
        Raylib.SetTargetFPS(System.Math.Max(1, options.TargetFrameRate));
        // Needs the open window, because the hook attaches to the current one. A null result makes
        // ReadClicks report at most one press per call.
        _pressHook = MouseButtonHook.TryInstall();
    }

    public bool CloseRequested => !_closed && Raylib.WindowShouldClose();

    public (int Width, int Height) ReadScreenSize() => Raylib.IsWindowMinimized() ? (0, 0) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public IReadOnlyList<Vector2> ReadClicks()
    {
        _presses.Clear();
        if (_pressHook is not null)
        {
            _pressHook.DrainPresses(_presses);
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // Without the hook only the state at the end of the last poll is known.
            _presses.Add(Raylib.GetMousePosition());
        }

        return _presses;
    }

    public void Idle()
    {
        // Raylib polls input at the end of a drawn frame; an empty frame keeps events flowing.
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    public EngineOperation CaptureNextFrame(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var op = new CaptureOperation();
        // The path is made absolute now, so a later change of the working directory does not move
        // the file.
        _captures.Add((Path.GetFullPath(path), op));
        return op;
    }

    public void Draw(Scene scene)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        // Drawn before the canvases so that they land over it.
        SceneRenderer.RenderFrame(scene, _device3D);
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        var canvases = new List<(int Order, int Index, Canvas Canvas)>();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            GameObject root = scene.Roots[i];
            // Canvases are looked for on root objects alone; objects below are reached by DrawTree
            // from their root.
            if (root.ActiveSelf && root.GetComponent<Canvas>() is Canvas c)
            {
                canvases.Add((c.SortingOrder, i, c));
            }
        }

        foreach (var (_, _, canvas) in canvases.OrderBy(c => c.Order).ThenBy(c => c.Index))
        {
            DrawTree(canvas.GameObject, 1f, canvas.ScaleFactor, h);
        }

        if (_captures.Count > 0)
        {
            SaveCaptures();
        }

        Raylib.EndDrawing();
        _ = w;
    }

    private void SaveCaptures()
    {
        // Draw calls are batched until the frame ends; flush them so the capture sees this frame.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
        foreach (var (path, op) in _captures)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (!Raylib.ExportImage(shot, path))
                {
                    ConsoleLog.Error("screenshot could not be written: " + path);
                }
            }
            finally
            {
                // Runs also when the export fails, so a finished operation does not prove that the
                // file was written.
                op.Finish();
            }
        }

        Raylib.UnloadImage(shot);
        _captures.Clear();
    }

    /// <summary>
    /// An inactive or destroyed object hides its whole subtree. The opacity is passed by value, so
    /// a group dims its own object and descendants but not its siblings.
    /// </summary>
    private void DrawTree(GameObject obj, float alpha, float scale, int screenHeight)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is CanvasGroup g && g.Enabled)
        {
            alpha *= g.Alpha;
        }

        if (alpha > 0f)
        {
            (Vector2 min, Vector2 size) = obj.Transform.GetWorldRect();
            // World rectangles measure y up from the bottom, raylib down from the top. With a
            // screen height of 720, scale 2, min.Y 100 and size.Y 50, the top edge is 720 - 300 =
            // 420 and the height 100.
            var rect = new Rectangle(min.X * scale, screenHeight - ((min.Y + size.Y) * scale), size.X * scale, size.Y * scale);
            foreach (Component c in obj.Components)
            {
                if (!c.Enabled)
                {
                    continue;
                }

                if (c is Image img)
                {
                    DrawImage(img, rect, alpha);
                }
                else if (c is Text text)
                {
                    DrawText(text, rect, alpha, scale * obj.Transform.GetWorldPlacement().Scale.Y);
                }
            }
        }

        foreach (RectTransform child in obj.Transform.Children)
        {
            DrawTree(child.GameObject, alpha, scale, screenHeight);
        }
    }

    private void DrawImage(Image img, Rectangle rect, float alpha)
    {
        float fill = img.FillMethod == FillMethod.Horizontal ? img.FillAmount : 1f;
        // Negative extents pass this test on purpose; Normalise handles them below.
        if (fill <= 0f || rect.Width == 0 || rect.Height == 0)
        {
            return;
        }

        RlColor color = ToRl(img.Color.WithAlphaMultiplied(alpha));
        var dest = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        if (img.Texture is null)
        {
            Raylib.DrawRectangleRec(Normalise(dest), color);
            return;
        }

        Texture2D tex = TextureFor(img.Texture);
        // The source is cut by the same fraction as the destination, so a partly filled image is
        // cropped, not squeezed: fill 0.25 of a 200-pixel rectangle shows the left quarter of the
        // texture 50 pixels wide.
        var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
        Raylib.DrawTexturePro(tex, src, Normalise(dest), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Moves the corner so that a negative extent covers the same area with a positive one: X 100
    /// with width -40 becomes X 60 with width 40.
    /// </summary>
    private static Rectangle Normalise(Rectangle r) => new(
        r.Width < 0 ? r.X + r.Width : r.X,
        r.Height < 0 ? r.Y + r.Height : r.Y,
        System.Math.Abs(r.Width),
        System.Math.Abs(r.Height));

    private void DrawText(Text text, Rectangle rect, float alpha, float scale)
    {
        if (text.Content.Length == 0)
        {
            return;
        }

        (Font font, float size) = _fonts.For(text.Font ?? FontAsset.Default, text.Content, System.Math.Max(1f, text.FontSize * System.Math.Abs(scale)));
        float spacing = 0f;
        // Wrapping measures with the same font, size and spacing as the drawing below; if they
        // differed, lines could overrun the rectangle. Infinite width turns wrapping off.
        List<string> lines = TextLayout.Lines(text.Content, text.Wrap ? rect.Width : float.PositiveInfinity, s => Raylib.MeasureTextEx(font, s, size, spacing).X);
        float lineHeight = size * 1.2f;
        float blockHeight = lines.Count * lineHeight;
        int align = (int)text.Alignment;
        // The alignment value counts row by row, three columns to a row: 5 gives column 2 and row
        // 1, right and middle. Reordering the enum would move texts.
        int col = align % 3;
        int row = align / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) / 2f),
            _ => rect.Y + rect.Height - blockHeight,
        };
        RlColor color = ToRl(text.Color.WithAlphaMultiplied(alpha));
        foreach (string line in lines)
        {
            float lineWidth = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - lineWidth) / 2f),
                _ => rect.X + rect.Width - lineWidth,
            };
            // Half the extra line height goes above the glyphs: size 20 has 24-pixel lines and
            // starts 2 pixels down. Whole-pixel positions keep exact-size atlas texels aligned
            // with screen pixels.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y + ((lineHeight - size) / 2f))), size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Decodes and uploads on first use; later changes to the texture's PNG bytes are not picked
    /// up.
    /// </summary>
    private Texture2D TextureFor(Texture texture)
    {
        if (_textures.TryGetValue(texture, out Texture2D t))
        {
            return t;
        }

        Raylib_cs.Image image = Raylib.LoadImageFromMemory(".png", texture.Png);
        t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[texture] = t;
        return t;
    }

    private static RlColor ToRl(Color c)
    {
        // Clamping comes first because a product outside 0 to 255 would not fit the byte.
        static byte B(float f) => (byte)MathF.Round(System.Math.Clamp(f, 0f, 1f) * 255f);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        foreach (Texture2D t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _device3D.Dispose();
        _fonts.Dispose();
        // Comes before CloseWindow, since restoring the callback needs a live window.
        _pressHook?.Dispose();
        Raylib.CloseWindow();
    }

    private sealed class CaptureOperation : EngineOperation
    {
        internal void Finish() => Complete();
    }
}
