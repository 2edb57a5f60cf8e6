using System.CommandLine;
using Zezirevu.Logging;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// Command line of the golden match: plays the match, prints one hash per stage and the total,
/// then plays a different match and the first one again in the same process, which must give the
/// same hashes (history does not leak from one match into the next).
/// </summary>
public static class Program
{
    /// <summary>Runs the match; 0 when every comparison asked for agrees, 1 when one differs, 2 on a usage error.</summary>
    public static int Main(string[] args)
    {
        var seed = new Option<uint>("--seed") { HelpName = "N", Description = "the match's seed", DefaultValueFactory = _ => Match.DefaultSeed };
        var dump = new Option<string?>("--dump") { HelpName = "DIR", Description = "write every hashed value to DIR/first, DIR/earlier and DIR/second, one file per stage and one value a line (diff two dumps to find the first difference)" };
        var check = new Option<bool>("--check") { Description = "fail unless the first play gives the pinned hashes built into this program" };
        var expect = new Option<string?>("--expect") { HelpName = "FILE", Description = "fail unless the first play gives the hashes of a pins FILE" };
        var writePins = new Option<string?>("--write-pins") { HelpName = "FILE", Description = $"write the first play's hashes as the pins (default: {GoldenPins.DefaultFile} of the repository this program was built in)", Arity = ArgumentArity.ZeroOrOne };
        var once = new Option<bool>("--once") { Description = "play once: no second play in this process" };
        var command = new RootCommand(
            "Plays the golden match, prints one hash per stage and the total, then plays a match of another seed and the first one again in this process; the two plays must agree. Exit code: 0 all agree, 1 a play or the pins differ, 2 a usage error.")
        {
            seed, dump, check, expect, writePins, once,
        };
        return CommandLineRun.Run(command, args, r => Run(
            r.GetValue(seed),
            r.GetValue(dump),
            r.GetValue(check),
            r.GetValue(expect),
            r.GetResult(writePins) is null ? null : r.GetValue(writePins) ?? RepositoryPins(),
            r.GetValue(once)));
    }

    private static int Run(uint seed, string? dump, bool check, string? expect, string? writePins, bool once)
    {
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
                Console.Error.WriteLine($"cannot write the pins to {writePins}: {e.Message} (name the pins file)");
                return 1;
            }

            Console.WriteLine($"pins written to {writePins}; rebuild to carry them into the program and the test");
        }

        return ok ? 0 : 1;
    }

    // The pins file of the repository the program was built in, or the default path from here.
    private static string RepositoryPins() =>
        RepositoryRoot.Find() is { } root ? Path.Combine(root, GoldenPins.DefaultFile) : GoldenPins.DefaultFile;

    private static string? Sub(string? dump, string play) => dump is null ? null : Path.Combine(dump, play);
}
