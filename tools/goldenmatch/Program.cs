using System.Globalization;
using Zezirevu.Logging;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// Command line of the golden match: plays the match, prints one hash per stage and the total,
/// then plays a different match and the first one again in the same process, which must give the
/// same hashes (history does not leak from one match into the next).
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Zezirevu.GoldenMatch [--seed N] [--dump DIR] [--check] [--expect FILE] [--write-pins [FILE]] [--once]\n" +
        "  Plays the golden match, prints one hash per stage and the total, then plays a match of\n" +
        "  another seed and the first one again in this process; the two plays must agree.\n" +
        "  --seed N            the match's seed (default " + "1729" + ")\n" +
        "  --dump DIR          write every hashed value to DIR/first, DIR/earlier and DIR/second, one file\n" +
        "                      per stage, one value a line (diff two dumps to find the first difference)\n" +
        "  --check             fail unless the first play gives the pinned hashes built into this program\n" +
        "  --expect FILE       fail unless the first play gives the hashes of a pins FILE\n" +
        "  --write-pins [FILE] write the first play's hashes as the pins (default " + GoldenPins.DefaultFile + ")\n" +
        "  --once              play once: no second play in this process\n" +
        "Exit code: 0 all agree, 1 a play or the pins differ, 2 a usage error.";

    /// <summary>Runs the match; 0 when every comparison asked for agrees, 1 when one differs, 2 on a usage error.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        uint seed = Match.DefaultSeed;
        string? dump = null;
        bool check = false;
        bool once = false;
        string? expect = null;
        string? writePins = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--seed" when value is not null && uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out uint s):
                    seed = s;
                    i++;
                    break;
                case "--dump" when value is not null:
                    dump = value;
                    i++;
                    break;
                case "--expect" when value is not null:
                    expect = value;
                    i++;
                    break;
                case "--write-pins":
                    if (value is not null && !value.StartsWith("--", StringComparison.Ordinal))
                    {
                        writePins = value;
                        i++;
                    }
                    else
                    {
                        writePins = GoldenPins.DefaultFile;
                    }

                    break;
                case "--check":
                    check = true;
                    break;
                case "--once":
                    once = true;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option \"{args[i]}\"");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // Read every pins file before playing, so that a bad path fails at once.
        var expected = new List<(string Source, GoldenPins Pins)>();
        try
        {
            if (check)
            {
                expected.Add(("pinned hashes", GoldenPins.Embedded()));
            }

            if (expect is not null)
            {
                expected.Add((expect, GoldenPins.Parse(File.ReadAllText(expect))));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"cannot read the pins: {e.Message}");
            return 2;
        }

        // The libraries report their building steps at Info; the host keeps warnings and errors only.
        Logger.LogSeverityLevel = LogSeverity.Exception | LogSeverity.Error | LogSeverity.Warn;
        MatchResult first = Match.Play(seed, Sub(dump, "first"));
        Console.WriteLine($"seed {seed}");
        foreach (StageResult stage in first.Stages)
        {
            Console.WriteLine($"{stage.Name,-11} {stage.Hex}  ({stage.Values} values)");
        }

        Console.WriteLine($"{"total",-11} {first.TotalHex}");
        bool ok = true;
        foreach ((string source, GoldenPins pins) in expected)
        {
            IReadOnlyList<string> differ = pins.Differences(first);
            ok &= differ.Count == 0;
            Console.WriteLine(differ.Count == 0 ? $"{source}: match" : $"{source}: DIFFER in {string.Join(", ", differ)}");
        }

        if (!once)
        {
            uint earlierSeed = seed == Match.EarlierSeed ? Match.DefaultSeed : Match.EarlierSeed;
            Match.Play(earlierSeed, Sub(dump, "earlier"));
            MatchResult second = Match.Play(seed, Sub(dump, "second"));
            IReadOnlyList<string> differ = first.Differences(second);
            ok &= differ.Count == 0;
            Console.WriteLine(differ.Count == 0
                ? $"second play after a match of seed {earlierSeed}: identical"
                : $"second play after a match of seed {earlierSeed}: DIFFERS in {string.Join(", ", differ)}");
        }

        if (writePins is not null)
        {
            try
            {
                File.WriteAllText(writePins, GoldenPins.Format(first));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot write the pins to {writePins}: {e.Message} (run from the repository root or name the file)");
                return 1;
            }

            Console.WriteLine($"pins written to {writePins}; rebuild to carry them into the program and the test");
        }

        return ok ? 0 : 1;
    }

    private static string? Sub(string? dump, string play) => dump is null ? null : Path.Combine(dump, play);
}
