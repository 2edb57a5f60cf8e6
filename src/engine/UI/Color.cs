using System.Globalization;

namespace Zezirevu.Engine;

/// <summary>A colour with red, green, blue and opacity from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static Color White => new(1, 1, 1);

    /// <summary>Opaque black.</summary>
    public static Color Black => new(0, 0, 0);

    /// <summary>Fully transparent.</summary>
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>This colour with its opacity multiplied by <paramref name="alpha"/>.</summary>
    public Color WithAlphaMultiplied(float alpha) => this with { A = A * alpha };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (hexadecimal, the "#" optional).</summary>
    public static Color Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            throw new FormatException("colour must be #rrggbb or #rrggbbaa: " + text);
        }

        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>"#rrggbbaa".</summary>
    public string ToHex()
    {
        static int Byte(float f) => (int)MathF.Round(System.Math.Clamp(f, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}{Byte(A):x2}");
    }
}
