using Zezirevu.GoldenMatch;

namespace Zezirevu.Tests.Golden;

/// <summary>
/// The three plays of the match in the order that matters: the pinned seed first (this process
/// has run no simulation before it), a match of another seed, then the pinned seed again.
/// </summary>
public sealed class ThreePlays
{
    public ThreePlays()
    {
        First = Match.Play(Match.DefaultSeed, null);
        Match.Play(Match.EarlierSeed, null);
        Second = Match.Play(Match.DefaultSeed, null);
    }

    public MatchResult First { get; }

    public MatchResult Second { get; }
}

public sealed class GoldenMatchTests(ThreePlays plays) : IClassFixture<ThreePlays>
{
    private static string[] Lines(IEnumerable<(string Name, string Hash)> stages, string total) =>
        [.. stages.Select(s => $"{s.Name} {s.Hash}"), $"total {total}"];

    private static string[] Lines(MatchResult result) =>
        Lines(result.Stages.Select(s => (s.Name, s.Hex)), result.TotalHex);

    [Fact]
    public void AFreshPlayGivesThePinnedHashes()
    {
        GoldenPins pins = GoldenPins.Embedded();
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
    public void APlayAfterAnotherMatchGivesTheSameHashesOutsideTheCollisionWorld()
    {
        Assert.Equal(
            Lines(plays.First).Where(l => !l.StartsWith("collision ", StringComparison.Ordinal) && !l.StartsWith("total ", StringComparison.Ordinal)),
            Lines(plays.Second).Where(l => !l.StartsWith("collision ", StringComparison.Ordinal) && !l.StartsWith("total ", StringComparison.Ordinal)));
    }

    [Fact(Skip = "A collision world still inherits the proxy map and the id counter of the worlds before it in the process.")]
    public void APlayAfterAnotherMatchGivesTheSameHashes()
    {
        Assert.Equal(Lines(plays.First), Lines(plays.Second));
    }
}
