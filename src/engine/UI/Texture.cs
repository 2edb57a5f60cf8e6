using System.Buffers.Binary;

namespace Zezirevu.Engine;

/// <summary>
/// A PNG image as an asset. It holds the encoded bytes; the window uploads it when it is first
/// drawn. Width and height come from the PNG header, which is checked when the texture is made.
/// </summary>
public sealed class Texture
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Largest accepted side in pixels.</summary>
    public const int MaxSide = 8192;

    private Texture(string name, byte[] png, int width, int height)
    {
        Name = name;
        Png = png;
        Width = width;
        Height = height;
    }

    /// <summary>The texture's name in its bundle.</summary>
    public string Name { get; }

    /// <summary>The encoded PNG; owned by the texture, do not change it.</summary>
    public byte[] Png { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Makes a texture from PNG bytes; throws <see cref="InvalidDataException"/> when the header is not a PNG's or its size is out of range.</summary>
    public static Texture FromPng(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(Signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("not a PNG image: " + name);
        }

        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            throw new InvalidDataException($"PNG size out of range ({w} x {h}): {name}");
        }

        return new Texture(name, png, w, h);
    }
}

/// <summary>
/// A font asset: a TTF/OTF file. The window loads only the glyphs that the texts drawn with it
/// use, and loads again when a new character shows up.
/// </summary>
public sealed class FontAsset
{
    /// <summary>File name of the shipped font, under "assets/fonts" beside the app.</summary>
    public const string DefaultFontFile = "WenQuanYiMicroHei.ttf";

    private static FontAsset? s_default;

    /// <summary>Makes a font asset named <paramref name="name"/> from the font file at <paramref name="filePath"/>.</summary>
    public FontAsset(string name, string filePath)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        FilePath = filePath ?? throw new ArgumentNullException(nameof(filePath));
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The font file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The shipped font, with glyphs for simplified and traditional Chinese, Hangul, Latin and
    /// full-width punctuation.
    /// </summary>
    public static FontAsset Default => s_default ??= new FontAsset("Default", Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DefaultFontFile));
}
