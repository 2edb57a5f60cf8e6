using System.Text;
using Raylib_cs;

namespace Zezirevu.Engine;

/// <summary>
/// Glyph atlases made near the pixel size each text is shown at, so that small texts keep their
/// strokes instead of being shrunk from one large atlas (bilinear filtering without mipmaps drops
/// whole strokes below about half size). A text up to <see cref="ExactUpTo"/> pixels is drawn at
/// its size rounded to a whole pixel from an atlas made at exactly that size, glyph texels landing
/// on screen pixels one to one; a larger text is drawn at its own size from the atlas of the
/// nearest multiple of <see cref="Step"/> pixels. Each atlas holds the characters that texts of
/// its font have shown so far; a new character makes every atlas of that font load again when it
/// is next used. At most <see cref="AtlasesPerFont"/> atlases per font stay loaded (the least
/// recently used goes), so resizing the window through many sizes does not pile them up.
/// Main thread only, with the window open.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    /// <summary>Largest text size, in pixels, that gets an atlas of its own whole-pixel size.</summary>
    internal const int ExactUpTo = 48;

    /// <summary>Spacing, in pixels, of the shared atlas sizes above <see cref="ExactUpTo"/>.</summary>
    internal const int Step = 8;

    /// <summary>Atlases per font kept loaded at once.</summary>
    internal const int AtlasesPerFont = 12;

    private readonly Dictionary<string, FontFile> _files = new(StringComparer.Ordinal);
    private long _uses;

    /// <summary>The atlas pixel size and the size to draw at for a text of <paramref name="size"/> pixels.</summary>
    internal static (int Atlas, float Draw) SizesFor(float size)
    {
        int pixels = System.Math.Max(1, (int)MathF.Round(size));
        return pixels <= ExactUpTo ? (pixels, pixels) : ((pixels + (Step / 2)) / Step * Step, size);
    }

    /// <summary>The font to draw <paramref name="content"/> with at <paramref name="size"/> pixels, and the size to pass to the draw and measure calls.</summary>
    public (Font Font, float Size) For(FontAsset asset, string content, float size)
    {
        if (!_files.TryGetValue(asset.FilePath, out FontFile? file))
        {
            file = new FontFile(asset.FilePath);
            _files[asset.FilePath] = file;
        }

        file.Note(content);
        (int atlasSize, float drawSize) = SizesFor(size);
        if (!file.Atlases.TryGetValue(atlasSize, out Atlas? atlas))
        {
            atlas = new Atlas();
            file.Atlases[atlasSize] = atlas;
            if (file.Atlases.Count > AtlasesPerFont)
            {
                Unload(file, file.Atlases.Where(a => a.Value != atlas).MinBy(a => a.Value.LastUse).Key);
            }
        }

        if (atlas.Version != file.Version)
        {
            atlas.Font = file.Load(atlasSize, atlas.Loaded ? atlas.Font : null);
            atlas.Version = file.Version;
            atlas.Loaded = true;
        }

        atlas.LastUse = ++_uses;
        return (atlas.Font, drawSize);
    }

    public void Dispose()
    {
        foreach (FontFile file in _files.Values)
        {
            foreach (int size in file.Atlases.Keys.ToList())
            {
                Unload(file, size);
            }
        }

        _files.Clear();
    }

    private static void Unload(FontFile file, int size)
    {
        if (file.Atlases.Remove(size, out Atlas? atlas) && atlas.Loaded)
        {
            FontFile.Release(atlas.Font);
        }
    }

    /// <summary>One font file: the characters its texts have shown, and its atlases by pixel size.</summary>
    private sealed class FontFile(string path)
    {
        private readonly HashSet<int> _codepoints = [.. Enumerable.Range(32, 95)];
        private bool _missingLogged;

        /// <summary>Changes whenever a character is added, so that atlases made before load again.</summary>
        public int Version { get; private set; } = 1;

        public Dictionary<int, Atlas> Atlases { get; } = [];

        public void Note(string content)
        {
            foreach (Rune r in content.EnumerateRunes())
            {
                if (r.Value >= 32 && _codepoints.Add(r.Value))
                {
                    Version++;
                }
            }
        }

        /// <summary>An atlas of every character so far at <paramref name="pixelSize"/>, replacing <paramref name="old"/>.</summary>
        public Font Load(int pixelSize, Font? old)
        {
            if (old is Font stale)
            {
                Release(stale);
            }

            if (!File.Exists(path))
            {
                if (!_missingLogged)
                {
                    ConsoleLog.Error("font file missing, using the built-in font: " + path);
                    _missingLogged = true;
                }

                return Raylib.GetFontDefault();
            }

            int[] points = [.. _codepoints.Order()];
            Font font = Raylib.LoadFontEx(path, pixelSize, points, points.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }

        public static void Release(Font font)
        {
            // Texts drawn earlier this frame may still point at the atlas: draw them first.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(font);
        }
    }

    private sealed class Atlas
    {
        public Font Font { get; set; }

        public int Version { get; set; }

        public bool Loaded { get; set; }

        public long LastUse { get; set; }
    }
}
