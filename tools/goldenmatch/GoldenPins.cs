using System.Globalization;
using System.Text;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// The pinned hashes of the golden match: what a fresh process gives for the pinned seed. One text
/// file (golden-pins.txt beside this project, embedded in the assembly) is read by the test and by
/// the command line's check, so the pins live in one place. Lines: "seed N", then "STAGE HASH" in
/// play order, then "total HASH"; '#' starts a comment.
/// </summary>
public sealed class GoldenPins
{
    private const string ResourceName = "Zezirevu.GoldenMatch.golden-pins.txt";

    /// <summary>The file the command line rewrites by default, relative to the repository root.</summary>
    public const string DefaultFile = "tools/goldenmatch/golden-pins.txt";

    private GoldenPins(uint seed, IReadOnlyList<(string Name, string Hash)> stages, string total)
    {
        Seed = seed;
        Stages = stages;
        Total = total;
    }

    /// <summary>The seed the hashes were taken with.</summary>
    public uint Seed { get; }

    /// <summary>Stage names and their 16-digit hex hashes, in play order.</summary>
    public IReadOnlyList<(string Name, string Hash)> Stages { get; }

    /// <summary>The total's 16-digit hex hash.</summary>
    public string Total { get; }

    /// <summary>The pins built into this assembly.</summary>
    public static GoldenPins Embedded()
    {
        using Stream stream = typeof(GoldenPins).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The assembly carries no {ResourceName}.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads pins text.</summary>
    /// <exception cref="FormatException">A line that is not "seed N", "NAME HASH" or a comment, or no seed or total.</exception>
    public static GoldenPins Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint? seed = null;
        string? total = null;
        var stages = new List<(string, string)>();
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2)
            {
                throw new FormatException($"Not a pin line: \"{line}\".");
            }

            if (parts[0] == "seed")
            {
                seed = uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out uint s) ? s
                    : throw new FormatException($"Not a seed: \"{parts[1]}\".");
            }
            else if (parts[1].Length != 16 || !ulong.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            {
                throw new FormatException($"Not a 16-digit hex hash: \"{parts[1]}\".");
            }
            else if (parts[0] == "total")
            {
                total = parts[1];
            }
            else
            {
                stages.Add((parts[0], parts[1]));
            }
        }

        return new GoldenPins(
            seed ?? throw new FormatException("The pins name no seed."),
            stages,
            total ?? throw new FormatException("The pins hold no total."));
    }

    /// <summary>The pins text of a play.</summary>
    public static string Format(MatchResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var text = new StringBuilder();
        text.Append("# Golden match hashes of a fresh process; every platform and runtime setting must give these.\n");
        text.Append("# Re-pin after a deliberate change: dotnet run -c Release --project tools/goldenmatch -- --write-pins\n");
        text.Append(CultureInfo.InvariantCulture, $"seed {result.Seed}\n");
        foreach (StageResult stage in result.Stages)
        {
            text.Append(CultureInfo.InvariantCulture, $"{stage.Name} {stage.Hex}\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"total {result.TotalHex}\n");
        return text.ToString();
    }

    /// <summary>What differs from <paramref name="result"/>: "seed", the names of stages missing or with another hash, "total".</summary>
    public IReadOnlyList<string> Differences(MatchResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var names = new List<string>();
        if (result.Seed != Seed)
        {
            names.Add("seed");
        }

        var played = result.Stages.ToDictionary(s => s.Name, s => s.Hex, StringComparer.Ordinal);
        foreach ((string name, string hash) in Stages)
        {
            if (!played.TryGetValue(name, out string? hex) || hex != hash)
            {
                names.Add(name);
            }
        }

        foreach (StageResult stage in result.Stages)
        {
            if (!Stages.Any(s => s.Name == stage.Name))
            {
                names.Add(stage.Name);
            }
        }

        if (result.TotalHex != Total)
        {
            names.Add("total");
        }

        return names;
    }
}
