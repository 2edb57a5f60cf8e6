using System.Numerics;
using System.Text;
using Zezirevu.Engine;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Zezirevu.Tests.Shell;

/// <summary>
/// How far a text in a screenshot is from the same text rasterised directly at the pixel size it
/// is shown at: the glyphs are made from the font file at that size on the CPU, laid over a
/// screenshot of the same frame without the text, and compared with the screenshot that has it,
/// at the best placement inside the text's rectangle. <see cref="Error"/> is the summed colour
/// difference over the summed contrast the glyphs add: 0 is the same pixels, 1 as far off as
/// the glyphs are from the background.
/// </summary>
internal sealed record GlyphMatch(double Error, int PixelSize, int X, int Y, string Detail)
{
    public static GlyphMatch Measure(string shownPng, string barePng, Text text, EngineRuntime runtime)
    {
        Canvas canvas = text.Transform.Root.GameObject.GetComponent<Canvas>()!;
        (Vector2 min, Vector2 size) = text.Transform.GetWorldRect();
        float scale = canvas.ScaleFactor;
        int pixelSize = (int)MathF.Round(text.FontSize * scale * MathF.Abs(text.Transform.GetWorldPlacement().Scale.Y));
        var rect = (X: (int)(min.X * scale), Y: (int)(runtime.ScreenHeight - ((min.Y + size.Y) * scale)), W: (int)(size.X * scale), H: (int)(size.Y * scale));

        float[,,] shown = Load(shownPng);
        float[,,] bare = Load(barePng);
        float[,] ink = Rasterise((text.Font ?? FontAsset.Default).FilePath, text.Content, pixelSize);
        Vector3 colour = new(text.Color.R, text.Color.G, text.Color.B);

        var best = new GlyphMatch(double.MaxValue, pixelSize, 0, 0, $"\"{text.Content}\" in {rect}, glyphs {ink.GetLength(0)}x{ink.GetLength(1)} of {Path.GetFileName((text.Font ?? FontAsset.Default).FilePath)}");
        const int Margin = 4;
        for (int y = rect.Y - Margin; y <= rect.Y + rect.H + Margin - ink.GetLength(1); y++)
        {
            for (int x = rect.X - Margin; x <= rect.X + rect.W + Margin - ink.GetLength(0); x++)
            {
                double error = ErrorAt(shown, bare, ink, colour, x, y);
                if (error < best.Error)
                {
                    best = best with { Error = error, X = x, Y = y };
                }
            }
        }

        return best;
    }

    private static double ErrorAt(float[,,] shown, float[,,] bare, float[,] ink, Vector3 colour, int ox, int oy)
    {
        if (ox < 0 || oy < 0 || ox + ink.GetLength(0) > shown.GetLength(0) || oy + ink.GetLength(1) > shown.GetLength(1))
        {
            return double.MaxValue;
        }

        double off = 0, contrast = 0;
        for (int y = 0; y < ink.GetLength(1); y++)
        {
            for (int x = 0; x < ink.GetLength(0); x++)
            {
                float a = ink[x, y];
                for (int c = 0; c < 3; c++)
                {
                    float under = bare[ox + x, oy + y, c];
                    float expected = under + (a * (colour[c] - under));
                    off += MathF.Abs(shown[ox + x, oy + y, c] - expected);
                    contrast += MathF.Abs(expected - under);
                }
            }
        }

        return contrast == 0 ? double.MaxValue : off / contrast;
    }

    /// <summary>The glyphs' coverage (0 to 1) of <paramref name="content"/> made from the font file at exactly <paramref name="pixelSize"/>.</summary>
    private static float[,] Rasterise(string fontFile, string content, int pixelSize)
    {
        int[] points = [.. content.EnumerateRunes().Select(r => r.Value).Distinct()];
        Raylib_cs.Font font = Raylib.LoadFontEx(fontFile, pixelSize, points, points.Length);
        RlImage image = Raylib.ImageTextEx(font, content, pixelSize, 0, new RlColor(255, 255, 255, 255));
        try
        {
            var ink = new float[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    ink[x, y] = Raylib.GetImageColor(image, x, y).A / 255f;
                }
            }

            return ink;
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadFont(font);
        }
    }

    private static float[,,] Load(string png)
    {
        RlImage image = Raylib.LoadImage(png);
        try
        {
            var pixels = new float[image.Width, image.Height, 3];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    RlColor c = Raylib.GetImageColor(image, x, y);
                    pixels[x, y, 0] = c.R / 255f;
                    pixels[x, y, 1] = c.G / 255f;
                    pixels[x, y, 2] = c.B / 255f;
                }
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override string ToString() =>
        new StringBuilder(Detail).Append(" at ").Append(PixelSize).Append(" px, best at (")
            .Append(X).Append(", ").Append(Y).Append("), off by ").Append(Error.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).ToString();
}
