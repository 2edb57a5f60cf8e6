/*
 * Runs FuzzRunner against small made-up decoders to check the fuzzer itself. Row wraps a decoder
 * function in a table row with a single eight-byte seed and InvalidDataException as its documented
 * failure. Each test passes such a row to FuzzRunner.Run and examines the returned summary: its
 * fault text, its counts, or its equality with a second run.
 */
using Zezirevu.Fuzz.Fuzzing;

namespace Zezirevu.Fuzz;

/// <summary>The fuzzer's own checks: each kind of fault is caught and reported with its seed and input.</summary>
public sealed class HarnessTests
{
    private static readonly FuzzSettings Quick = new(2000, null, FuzzSettings.DefaultSeed, TimeSpan.FromSeconds(1), null);

    /// <summary>
    /// The seed has an even length, a length not divisible by three, and no FF byte. The decoders
    /// of the first two tests depend on this to accept it, since a refused seed already fails a
    /// row.
    /// </summary>
    private static DecoderRow Row(Func<byte[], bool> decode) => new()
    {
        Name = "harness",
        Group = DecoderGroup.Serialization,
        Seeds = () => [[1, 2, 3, 4, 5, 6, 7, 8]],
        Decode = decode,
        Documented = [typeof(InvalidDataException)],
    };

    /// <summary>
    /// Pairs a kind of fault with a piece of the text it must produce. The allocation kind has no
    /// case of its own in the decoder's switch and lands in the default branch.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "undocumented", "undocumented exception System.NullReferenceException" },
        { "hang", "(a hang)" },
        { "allocation", "bytes for an input of" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultIsReportedWithTheSeedAndTheInput(string kind, string expected)
    {
        // Each fault strikes only inputs holding the byte FF, which some mutation soon makes.
        DecoderRow row = Row(input =>
        {
            // Inputs without FF show both harmless endings, acceptance at even length and the
            // documented exception at odd length. Neither may be reported as a fault.
            if (!input.Contains((byte)0xFF))
            {
                return input.Length % 2 == 0 ? true : throw new InvalidDataException("refused");
            }

            switch (kind)
            {
                case "undocumented":
                    throw new NullReferenceException();
                case "hang":
                    // Never returns, so the runner has to report the hang without waiting for the
                    // decoder to finish.
                    Thread.Sleep(Timeout.Infinite);
                    return true;
                default:
                    // KeepAlive uses the 8 MiB array, so its allocation cannot be dropped as
                    // unused.
                    GC.KeepAlive(new byte[8 * 1024 * 1024]);
                    return true;
            }
        });

        FuzzSummary summary = FuzzRunner.Run(row, Quick);

        Assert.NotNull(summary.Fault);
        Assert.Contains(expected, summary.Fault, StringComparison.Ordinal);
        // The seed is written out here, so a change of FuzzSettings.DefaultSeed must be repeated
        // in this text.
        Assert.Contains("seed 18 (ZEZIREVU_FUZZ_SEED), iteration ", summary.Fault, StringComparison.Ordinal);
        Assert.Matches("input \\([0-9]+ bytes\\): [0-9A-F]*FF", summary.Fault);
    }

    [Fact]
    public void ARunIsTheSameForTheSameSeed()
    {
        var inputs = new List<string>();
        DecoderRow row = Row(input =>
        {
            inputs.Add(Convert.ToHexString(input));
            // Refuses by returning false when the length is a multiple of three. Length-changing
            // mutations thus yield both outcomes, which the last assertion demands.
            return input.Length % 3 != 0;
        });

        FuzzSummary first = FuzzRunner.Run(row, Quick with { Iterations = 300 });
        // Copied before the clear, because the decoder adds the second run's inputs to the same
        // list.
        string[] firstInputs = [.. inputs];
        inputs.Clear();
        FuzzSummary second = FuzzRunner.Run(row, Quick with { Iterations = 300 });

        Assert.Null(first.Fault);
        Assert.Equal(first, second);
        Assert.Equal(firstInputs, inputs);
        Assert.True(first.Accepted > 0 && first.Refused > 0, first.ToString());
    }

    [Fact]
    public void ARefusedSeedFailsTheRow()
    {
        FuzzSummary summary = FuzzRunner.Run(Row(_ => false), Quick);

        Assert.Contains("a valid seed was refused", summary.Fault, StringComparison.Ordinal);
    }
}
