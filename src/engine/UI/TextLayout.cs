using System.Text;

namespace Zezirevu.Engine;

/// <summary>Breaks a text into lines that fit a width, for drawing.</summary>
public static class TextLayout
{
    /// <summary>
    /// The lines of <paramref name="text"/>: explicit line breaks always break; a line wider than
    /// <paramref name="maxWidth"/> (as <paramref name="measure"/> gives) breaks at its last space,
    /// or, with no space (Chinese and Korean runs), before the character that overflows; closing
    /// punctuation never starts such a line, it takes the character before it along. A single
    /// character wider than the width stays on its own line.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = new StringBuilder();
            int lastSpace = -1;
            foreach (Rune r in paragraph.EnumerateRunes())
            {
                string before = line.ToString();
                line.Append(r.ToString());
                if (r.Value == ' ')
                {
                    lastSpace = line.Length - 1;
                }

                if (before.Length > 0 && measure(line.ToString()) > maxWidth)
                {
                    if (lastSpace > 0)
                    {
                        lines.Add(line.ToString(0, lastSpace));
                        string rest = line.ToString(lastSpace + 1, line.Length - lastSpace - 1);
                        line.Clear().Append(rest);
                    }
                    else if (IsNoLineStart(r) && LastRuneStart(before) is > 0 and int cut)
                    {
                        lines.Add(before[..cut]);
                        line.Clear().Append(before, cut, before.Length - cut).Append(r.ToString());
                    }
                    else
                    {
                        lines.Add(before);
                        line.Clear().Append(r.ToString());
                    }

                    lastSpace = -1;
                }
            }

            lines.Add(line.ToString());
        }

        return lines;
    }

    // Punctuation that closes what precedes it: a line starting with it reads as broken.
    private static bool IsNoLineStart(Rune r) => r.Value < 0x10000 && NoLineStart.Contains((char)r.Value, StringComparison.Ordinal);

    private const string NoLineStart = "，。、；：？！）」』】〉》”’…,.;:?!)]}%";

    private static int LastRuneStart(string s) =>
        s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? s.Length - 2 : s.Length - 1;
}
