/*
 * Covers the text form of the pinned hashes and the command line around it, without playing a
 * match. Hand-made results go through GoldenPins.Format, Parse and Differences, and Program.Main
 * is called directly for its exit code.
 */
using Zezirevu.GoldenMatch;

namespace Zezirevu.Tests.Golden;

public sealed class PinsTests
{
    [Fact]
    public void APlayWrittenAsPinsReadsBackAsTheSame()
    {
        var result = new MatchResult(7, [new StageResult("a", 0x0123456789abcdef, 3), new StageResult("b", 1, 1)], ulong.MaxValue);
        GoldenPins pins = GoldenPins.Parse(GoldenPins.Format(result));
        Assert.Equal(7u, pins.Seed);
        // Hashes are written as 16 hex digits with leading zeros, so 1 becomes 0000000000000001.
        Assert.Equal([("a", "0123456789abcdef"), ("b", "0000000000000001")], pins.Stages);
        Assert.Empty(pins.Differences(result));
        Assert.Equal(["seed", "b", "total"], pins.Differences(new MatchResult(8, [new StageResult("a", 0x0123456789abcdef, 3), new StageResult("b", 2, 1)], 0)));
        // A stage that is pinned but not played (b) and one played but not pinned (c) are both
        // reported.
        Assert.Equal(["b", "c"], pins.Differences(new MatchResult(7, [new StageResult("a", 0x0123456789abcdef, 3), new StageResult("c", 1, 1)], ulong.MaxValue)));
    }

    /// <summary>
    /// In order: no seed, no total, a seed that is no number, a hash too short, a hash with a
    /// letter beyond f, and a stage without a hash.
    /// </summary>
    [Theory]
    [InlineData("total 0000000000000000\n")]
    [InlineData("seed 1\n")]
    [InlineData("seed x\ntotal 0000000000000000\n")]
    [InlineData("seed 1\nrandom 12345\ntotal 0000000000000000\n")]
    [InlineData("seed 1\nrandom 000000000000000g\ntotal 0000000000000000\n")]
    [InlineData("seed 1\nrandom\ntotal 0000000000000000\n")]
    public void MalformedPinsAreRefused(string text)
    {
        Assert.Throws<FormatException>(() => GoldenPins.Parse(text));
    }

    /// <summary>
    /// The exit code comes first because a params array must be the last parameter. Help ends with
    /// 0; an unknown option, a missing or negative value and an absent file end with 2.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--frobnicate")]
    [InlineData(2, "--seed")]
    [InlineData(2, "--seed", "-3")]
    [InlineData(2, "--dump")]
    [InlineData(2, "--expect", "no-such-pins-file.txt")]
    public void TheCommandLineAnswersUsageAndBadOptionsBeforePlaying(int exitCode, params string[] args)
    {
        Assert.Equal(exitCode, Program.Main(args));
    }
}
