/*
 * Checks that a simulated match is reproducible, by comparing the hashes of its stages. The
 * ThreePlays fixture plays all matches once in its constructor, and the tests only read its
 * results and the dump of the middle play. They compare the first play with the embedded pins,
 * with the other seed's play and with the repeat.
 */
using Zezirevu.GoldenMatch;

namespace Zezirevu.Tests.Golden;

/// <summary>
/// The three plays of the match in the order that matters: the pinned seed first (this process
/// has run no simulation before it), a match of another seed, then the pinned seed again.
/// </summary>
public sealed class ThreePlays : IDisposable
{
    public ThreePlays()
    {
        First = Match.Play(Match.DefaultSeed, null);
        // DumpDir already has its value here, since property initialisers run before the
        // constructor body.
        Earlier = Match.Play(Match.EarlierSeed, DumpDir);
        Second = Match.Play(Match.DefaultSeed, null);
    }

    public MatchResult First { get; }

    /// <summary>The other seed's play, dumped to <see cref="DumpDir"/>.</summary>
    public MatchResult Earlier { get; }

    public MatchResult Second { get; }

    public string DumpDir { get; } = Path.Combine(Path.GetTempPath(), "golden-dump-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs once, after the last test of the class; the directory must exist by then, or the delete
    /// throws.
    /// </summary>
    public void Dispose() => Directory.Delete(DumpDir, recursive: true);
}

/// <summary>
/// As a class fixture, ThreePlays is built once and shared, so a test must not change it.
/// </summary>
public sealed class GoldenMatchTests(ThreePlays plays) : IClassFixture<ThreePlays>
{
    /// <summary>
    /// Flattens hashes into text lines, so a failed comparison shows the name of the stage that
    /// differs.
    /// </summary>
    private static string[] Lines(IEnumerable<(string Name, string Hash)> stages, string total) =>
        [.. stages.Select(s => $"{s.Name} {s.Hash}"), $"total {total}"];

    private static string[] Lines(MatchResult result) =>
        Lines(result.Stages.Select(s => (s.Name, s.Hex)), result.TotalHex);

    [Fact]
    public void AFreshPlayGivesThePinnedHashes()
    {
        GoldenPins pins = GoldenPins.Embedded();
        // Compared first, because hashes of different seeds say nothing about each other.
        Assert.Equal(Match.DefaultSeed, pins.Seed);
        Assert.Equal(Lines(pins.Stages, pins.Total), Lines(plays.First));
    }

    [Fact]
    public void EveryStageHashesWhatItPlayed()
    {
        Assert.Equal(Match.StageNames, plays.First.Stages.Select(s => s.Name));
        Assert.All(plays.First.Stages, s => Assert.True(s.Values > 100, $"{s.Name} hashed only {s.Values} values"));
    }

    [Fact]
    public void AnotherSeedChangesEveryStage()
    {
        // Stages are paired by position, and one equal hash is enough to fail.
        Assert.All(plays.First.Stages.Zip(plays.Earlier.Stages), pair => Assert.NotEqual(pair.First.Hash, pair.Second.Hash));
    }

    [Fact]
    public void TheDumpHoldsEveryHashedValueOfEveryStage()
    {
        foreach (StageResult stage in plays.Earlier.Stages)
        {
            string[] lines = File.ReadAllLines(Path.Combine(plays.DumpDir, stage.Name + ".txt"));
            // Lines starting with # are left out of the count of values.
            Assert.Equal(stage.Values, lines.Count(l => !l.StartsWith('#')));
        }
    }

    [Fact]
    public void APlayAfterAnotherMatchGivesTheSameHashes()
    {
        // Needs no pins: a difference here means that something left over from the plays in
        // between reached the third one.
        Assert.Equal(Lines(plays.First), Lines(plays.Second));
    }
}
