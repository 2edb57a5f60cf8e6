namespace Zezirevu.Util;

/// <summary>
/// Seeded generator for code outside the simulation, over the simulation's own generator so both
/// draw the same sequence from the same seed. Not thread-safe.
/// </summary>
public class Random
{
    private Math.Random _rand;

    /// <summary>A generator whose 64-bit state is <paramref name="seed"/>.</summary>
    public Random(uint seed) => _rand = new Math.Random(seed);

    /// <summary>The whole generator state.</summary>
    public ulong randSeed
    {
        get => _rand.randSeed;
        set => _rand.randSeed = value;
    }

    /// <summary>One 32-bit output.</summary>
    public uint Next() => _rand.Next();

    /// <summary>Output mod <paramref name="max"/>; 0 gives the output itself.</summary>
    public uint Next(uint max) => _rand.Next(max);

    /// <summary>Output mod <paramref name="max"/> as a signed remainder; 0 gives the output itself.</summary>
    public int Next(int max) => _rand.Next(max);

    /// <summary><paramref name="min"/> + output mod the span; a maximum below the minimum raises without a draw.</summary>
    public uint Range(uint min, uint max) => _rand.Range(min, max);

    /// <summary><paramref name="min"/> + output mod the span; <paramref name="min"/> without a draw when the span is at most 1.</summary>
    public int Range(int min, int max) => _rand.Range(min, max);
}

/// <summary>Process-wide random facade for code outside the simulation (seed 3274 until set).</summary>
public static class LRandom
{
    private static Random _i = new(3274);

    /// <summary>Replaces the generator by one whose state is <paramref name="seed"/>.</summary>
    public static void SetSeed(uint seed) => _i = new Random(seed);

    /// <summary>One 32-bit output of the shared generator; not thread-safe.</summary>
    public static uint Next() => _i.Next();

    /// <summary>Output mod max; 0 gives the output itself.</summary>
    public static uint Next(uint max) => _i.Next(max);

    /// <summary>Output mod max as a signed remainder; 0 gives the output itself.</summary>
    public static int Next(int max) => _i.Next(max);

    /// <summary>min + output mod the span; a maximum below the minimum raises without a draw.</summary>
    public static uint Range(uint min, uint max) => _i.Range(min, max);

    /// <summary>min + output mod the span; min without a draw when the span is at most 1.</summary>
    public static int Range(int min, int max) => _i.Range(min, max);
}
