using System.Globalization;

namespace Zezirevu.Fuzz.Fuzzing;

/// <summary>
/// How much to fuzz. CI runs the fixed default budget with a fixed seed; the environment turns it
/// into a long campaign:
/// <list type="bullet">
/// <item>ZEZIREVU_FUZZ_ITERATIONS: mutated inputs per decoder (default 5000).</item>
/// <item>ZEZIREVU_FUZZ_SECONDS: seconds per decoder; with it and no iteration count, inputs run until the time is up.</item>
/// <item>ZEZIREVU_FUZZ_SEED: the base seed (default 18); a failure names the seed that found it.</item>
/// <item>ZEZIREVU_FUZZ_INPUT_SECONDS: how long one input may take before it counts as a hang (default 10).</item>
/// <item>ZEZIREVU_FUZZ_TRACE: a file that receives each input in hex before it runs, for faults that end the process.</item>
/// </list>
/// </summary>
public sealed record FuzzSettings(int Iterations, TimeSpan? Duration, int Seed, TimeSpan InputLimit, string? TracePath)
{
    /// <summary>Mutated inputs per decoder in CI.</summary>
    public const int DefaultIterations = 5000;

    /// <summary>The CI seed.</summary>
    public const int DefaultSeed = 18;

    /// <summary>The settings of the environment, or the CI defaults.</summary>
    public static FuzzSettings FromEnvironment()
    {
        int? iterations = Number("ZEZIREVU_FUZZ_ITERATIONS");
        int? seconds = Number("ZEZIREVU_FUZZ_SECONDS");
        return new FuzzSettings(
            iterations ?? (seconds is null ? DefaultIterations : int.MaxValue),
            seconds is { } s ? TimeSpan.FromSeconds(s) : null,
            Number("ZEZIREVU_FUZZ_SEED") ?? DefaultSeed,
            TimeSpan.FromSeconds(Number("ZEZIREVU_FUZZ_INPUT_SECONDS") ?? 10),
            Environment.GetEnvironmentVariable("ZEZIREVU_FUZZ_TRACE") is { Length: > 0 } trace ? trace : null);
    }

    private static int? Number(string variable)
    {
        string? text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 0
            ? value
            : throw new ArgumentException($"{variable} must be a whole number of 0 or more, not \"{text}\"");
    }
}
