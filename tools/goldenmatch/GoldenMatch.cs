using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using Zezirevu.Math;

namespace Zezirevu.GoldenMatch;

/// <summary>The hash of one stage and how many values went into it.</summary>
public sealed record StageResult(string Name, ulong Hash, long Values)
{
    /// <summary>The hash as 16 lower-case hex digits, the form the pins file keeps.</summary>
    public string Hex => Hash.ToString("x16", CultureInfo.InvariantCulture);
}

/// <summary>One play of the match: the stage hashes in order and the total over them.</summary>
public sealed record MatchResult(uint Seed, IReadOnlyList<StageResult> Stages, ulong Total)
{
    /// <summary>The total as 16 lower-case hex digits.</summary>
    public string TotalHex => Total.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>The stages whose hash differs from <paramref name="other"/>'s (same stage list assumed), then "total" if it differs.</summary>
    public IReadOnlyList<string> Differences(MatchResult other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var names = new List<string>();
        for (int i = 0; i < Stages.Count; i++)
        {
            if (i >= other.Stages.Count || Stages[i].Hash != other.Stages[i].Hash)
            {
                names.Add(Stages[i].Name);
            }
        }

        if (Total != other.Total || Stages.Count != other.Stages.Count)
        {
            names.Add("total");
        }

        return names;
    }
}

/// <summary>
/// The golden match: one seeded, scripted match through every deterministic area, as a gameplay
/// module would drive them, through their public API only. Each stage makes its own fresh
/// instances (a new collision world, new services, a new nav mesh), so a stage's hash depends on
/// the seed alone, never on what the process ran before: playing the same seed twice in one
/// process must give the same hashes as a fresh process.
/// </summary>
public static class Match
{
    /// <summary>The seed of the pinned match.</summary>
    public const uint DefaultSeed = 1729;

    /// <summary>The seed of the different match played between the two plays of the pinned one.</summary>
    public const uint EarlierSeed = 90210;

    private static readonly (string Name, Action<uint, StageHasher> Run)[] s_stages =
    [
        ("random", RandomStage.Run),
        ("fixed", FixedStage.Run),
        ("collision", CollisionStage.Run),
        ("navigation", NavigationStage.Run),
        ("records", RecordStage.Run),
        ("behaviour", BehaviourStage.Run),
        ("rollback", RollbackStage.Run),
    ];

    /// <summary>The stage names in play order.</summary>
    public static IEnumerable<string> StageNames => s_stages.Select(s => s.Name);

    /// <summary>
    /// Plays the match of <paramref name="seed"/>. With <paramref name="dumpDir"/>, every hashed
    /// value of stage S is written to DIR/S.txt, one per line (the folder is created).
    /// </summary>
    public static MatchResult Play(uint seed, string? dumpDir)
    {
        if (dumpDir is not null)
        {
            Directory.CreateDirectory(dumpDir);
        }

        var stages = new List<StageResult>(s_stages.Length);
        var total = new XxHash64();
        Span<byte> bytes = stackalloc byte[sizeof(ulong)];
        for (int i = 0; i < s_stages.Length; i++)
        {
            (string name, Action<uint, StageHasher> run) = s_stages[i];
            TextWriter? dump = dumpDir is null ? null : new StreamWriter(Path.Combine(dumpDir, name + ".txt"));
            using var hasher = new StageHasher(dump);
            run(StageSeed(seed, i), hasher);
            var result = new StageResult(name, hasher.Finish(), hasher.Count);
            stages.Add(result);
            BinaryPrimitives.WriteUInt64LittleEndian(bytes, result.Hash);
            total.Append(bytes);
        }

        return new MatchResult(seed, stages, total.GetCurrentHashAsUInt64());
    }

    // Each stage draws from its own stream, so a change in one stage's script leaves the others'
    // inputs alone.
    private static uint StageSeed(uint seed, int stage) => unchecked(seed + ((uint)(stage + 1) * 0x9E3779B9u));

    /// <summary>A draw in [min, max) raw units from two 32-bit draws (high, then low); max - min must be positive.</summary>
    internal static long RawRange(ref Math.Random random, long min, long max)
    {
        ulong high = random.Next();
        ulong bits = (high << 32) | random.Next();
        return unchecked(min + (long)(bits % (ulong)(max - min)));
    }
}
