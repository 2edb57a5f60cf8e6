using System.Diagnostics;
using System.Text;

namespace Zezirevu.Fuzz.Fuzzing;

/// <summary>What one input did: accepted, refused (by result or documented exception), or a fault.</summary>
public enum Outcome
{
    /// <summary>The decoder accepted the input.</summary>
    Accepted,

    /// <summary>The decoder refused it the documented way.</summary>
    Refused,

    /// <summary>Anything else: an undocumented exception, a hang or an allocation far beyond the input.</summary>
    Fault,
}

/// <summary>The result of checking one input, with the report of a fault.</summary>
public sealed record InputResult(Outcome Outcome, string? Fault);

/// <summary>What a run did: the report of its fault (or null), and how many inputs were accepted and refused.</summary>
public sealed record FuzzSummary(string? Fault, int Accepted, int Refused, int Corpus)
{
    /// <inheritdoc />
    public override string ToString() => $"{Accepted + Refused} inputs: {Accepted} accepted, {Refused} refused; corpus of {Corpus}";
}

/// <summary>
/// Runs a decoder row: its seeds first (each must decode), then mutated inputs drawn from a
/// corpus that grows with every accepted input. Each input runs on a worker thread watched by the
/// calling thread, which gives up on an input after the settings' limit (a hang); the worker
/// measures what the input allocated on its own thread. The first fault ends the run.
/// </summary>
public static class FuzzRunner
{
    // Inputs kept for further mutation, and the largest one kept or made.
    private const int MaxCorpus = 512;
    private const int MaxInputBytes = 1024 * 1024;

    // A report prints at most this much of an input in hex; a longer input is written out whole.
    private const int MaxReportedBytes = 16 * 1024;

    /// <summary>Fuzzes <paramref name="row"/> until its budget is spent or the first fault.</summary>
    public static FuzzSummary Run(DecoderRow row, FuzzSettings settings)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(settings);
        return Guarded(row, settings, watch => Campaign(row, settings, watch), hang => new FuzzSummary(hang, 0, 0, 0));
    }

    /// <summary>Checks one fixed input as a fuzzed one is checked: documented failures only, no hang, allocation within the row's limit.</summary>
    public static InputResult Check(DecoderRow row, byte[] input, string label)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(input);
        FuzzSettings settings = FuzzSettings.FromEnvironment();
        return Guarded(row, settings, watch => CheckOne(row, input, label, [], settings, watch), hang => new InputResult(Outcome.Fault, hang));
    }

    // Runs `work` on a worker thread while this thread watches the input it is on; an input past
    // the settings' limit is reported as a hang.
    private static T Guarded<T>(DecoderRow row, FuzzSettings settings, Func<Watch, T> work, Func<string, T> onHang)
    {
        var watch = new Watch();
        T result = default!;
        Exception? harness = null;
        var worker = new Thread(() =>
        {
            try
            {
                result = work(watch);
            }
            catch (Exception e)
            {
                harness = e;
            }
        })
        {
            IsBackground = true,
            Name = "fuzz " + row.Name,
        };
        worker.Start();
        while (!worker.Join(50))
        {
            if (watch.Overdue(settings.InputLimit) is { } hung)
            {
                // The worker cannot be stopped; it is a background thread and dies with the process.
                return onHang(Report(row, settings, hung.Label, hung.Steps, hung.Input,
                    $"no result after {settings.InputLimit.TotalSeconds:0.#} s (a hang)"));
            }
        }

        return harness is null ? result : throw new InvalidOperationException("the fuzz harness of " + row.Name + " failed", harness);
    }

    private static FuzzSummary Campaign(DecoderRow row, FuzzSettings settings, Watch watch)
    {
        IReadOnlyList<byte[]> seeds = row.Seeds();
        if (seeds.Count == 0)
        {
            throw new InvalidOperationException(row.Name + " has no seeds");
        }

        var corpus = new List<byte[]>(seeds);
        for (int i = 0; i < seeds.Count; i++)
        {
            InputResult seed = CheckOne(row, seeds[i], $"seed {i}", [], settings, watch);
            if (seed.Outcome != Outcome.Accepted)
            {
                // A seed the decoder refuses means the row tests nothing it should.
                return new FuzzSummary(seed.Fault ?? Report(row, settings, $"seed {i}", [], seeds[i], "a valid seed was refused"), i, 1, seeds.Count);
            }
        }

        int accepted = seeds.Count;
        int refused = 0;

        var clock = Stopwatch.StartNew();
        uint rowSeed = Fnv(row.Name) ^ (uint)settings.Seed;
        for (int i = 0; i < settings.Iterations; i++)
        {
            if (settings.Duration is { } duration && clock.Elapsed >= duration)
            {
                break;
            }

            var rng = new Random((int)(rowSeed ^ (uint)i * 0x9E3779B9u));
            byte[] parent = corpus[rng.Next(corpus.Count)];
            byte[] other = corpus[rng.Next(corpus.Count)];
            var steps = new List<string>();
            byte[] input = row.Json ? JsonMutator.Mutate(rng, parent, other, steps) : Mutator.Mutate(rng, parent, other, steps);
            if (input.Length > MaxInputBytes)
            {
                input = input[..MaxInputBytes];
                steps.Add($"truncate to {MaxInputBytes}");
            }

            InputResult result = CheckOne(row, input, $"iteration {i}", steps, settings, watch);
            switch (result.Outcome)
            {
                case Outcome.Fault:
                    return new FuzzSummary(result.Fault, accepted, refused, corpus.Count);
                case Outcome.Accepted:
                    accepted++;
                    if (corpus.Count < MaxCorpus)
                    {
                        corpus.Add(input);
                    }
                    else
                    {
                        // A full corpus keeps its seeds and takes the newcomer in place of an older input.
                        corpus[seeds.Count + rng.Next(MaxCorpus - seeds.Count)] = input;
                    }

                    break;
                default:
                    refused++;
                    break;
            }
        }

        return new FuzzSummary(null, accepted, refused, corpus.Count);
    }

    private static InputResult CheckOne(DecoderRow row, byte[] input, string label, List<string> steps, FuzzSettings settings, Watch watch)
    {
        if (settings.TracePath is { } trace)
        {
            File.AppendAllText(trace, $"{row.Name} {label}: {Convert.ToHexString(input)}\n");
        }

        (Outcome outcome, Exception? thrown, long allocated) = Attempt(row, input, label, steps, watch);
        if (thrown is not null && !row.IsDocumented(thrown))
        {
            return new InputResult(Outcome.Fault, Report(row, settings, label, steps, input, "undocumented exception " + thrown));
        }

        long limit = row.AllocationLimit(input.Length);
        if (allocated > limit)
        {
            // A first use of a path (a cache, a resource text) allocates once; a fault allocates every time.
            (_, _, allocated) = Attempt(row, input, label, steps, watch);
            if (allocated > limit)
            {
                return new InputResult(Outcome.Fault, Report(row, settings, label, steps, input,
                    $"allocated {allocated:N0} bytes for an input of {input.Length:N0} (limit {limit:N0})"));
            }
        }

        return new InputResult(outcome, null);
    }

    private static (Outcome Outcome, Exception? Thrown, long Allocated) Attempt(DecoderRow row, byte[] input, string label, List<string> steps, Watch watch)
    {
        // The decoder gets its own copy: a decoder that keeps or changes its input must not change the report.
        byte[] copy = (byte[])input.Clone();
        watch.Start(label, steps, input);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Outcome outcome;
        Exception? thrown = null;
        try
        {
            outcome = row.Decode(copy) ? Outcome.Accepted : Outcome.Refused;
        }
        catch (Exception e)
        {
            (outcome, thrown) = (Outcome.Refused, e);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        return (outcome, thrown, allocated);
    }

    private static string Report(DecoderRow row, FuzzSettings settings, string label, IReadOnlyList<string> steps, byte[] input, string what)
    {
        var text = new StringBuilder();
        text.Append(row.Name).Append(": ").AppendLine(what);
        text.Append("  seed ").Append(settings.Seed).Append(" (ZEZIREVU_FUZZ_SEED), ").AppendLine(label);
        if (steps.Count > 0)
        {
            text.Append("  mutations: ").AppendLine(string.Join("; ", steps));
        }

        text.Append("  input (").Append(input.Length).Append(" bytes): ");
        if (input.Length <= MaxReportedBytes)
        {
            text.AppendLine(Convert.ToHexString(input));
        }
        else
        {
            string path = Path.Combine(Path.GetTempPath(), $"zezirevu-fuzz-{row.Name.Replace(' ', '-')}-{settings.Seed}.hex");
            File.WriteAllText(path, Convert.ToHexString(input));
            text.Append(Convert.ToHexString(input.AsSpan(0, MaxReportedBytes))).Append("... (whole input in hex: ").Append(path).AppendLine(")");
        }

        return text.ToString();
    }

    // FNV-1a: a row's seed must not depend on the process (string hash codes are randomised).
    private static uint Fnv(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 16777619;
        }

        return hash;
    }

    // The input the worker is on and since when; read by the watching thread.
    private sealed class Watch
    {
        private readonly Lock _gate = new();
        private long _started;
        private string _label = "";
        private List<string> _steps = [];
        private byte[] _input = [];

        public void Start(string label, List<string> steps, byte[] input)
        {
            lock (_gate)
            {
                (_label, _steps, _input) = (label, steps, input);
                _started = Stopwatch.GetTimestamp();
            }
        }

        public void Stop()
        {
            lock (_gate)
            {
                _started = 0;
            }
        }

        public (string Label, List<string> Steps, byte[] Input)? Overdue(TimeSpan limit)
        {
            lock (_gate)
            {
                return _started != 0 && Stopwatch.GetElapsedTime(_started) > limit ? (_label, _steps, _input) : null;
            }
        }
    }
}
