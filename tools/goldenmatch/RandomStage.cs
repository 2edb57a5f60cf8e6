using Zezirevu.Math;

namespace Zezirevu.GoldenMatch;

/// <summary>The seeded random streams: every draw form, including the degenerate ranges.</summary>
internal static class RandomStage
{
    public static void Run(uint seed, StageHasher h)
    {
        var random = new Math.Random(seed);
        h.Mark("next", 0);
        for (int i = 0; i < 4096; i++)
        {
            h.Add(random.Next());
        }

        h.Mark("bounded", 0);
        uint[] unsignedMax = [0, 1, 2, 3, 7, 10, 1000, 65_536, 1_000_003, uint.MaxValue];
        int[] signedMax = [0, 1, -1, 5, -5, 100, -100, int.MaxValue, int.MinValue];
        for (int i = 0; i < 256; i++)
        {
            foreach (uint max in unsignedMax)
            {
                h.Add(random.Next(max));
            }

            foreach (int max in signedMax)
            {
                h.Add(random.Next(max));
            }
        }

        h.Mark("ranges", 0);
        (int Min, int Max)[] intRanges = [(0, 10), (-50, 50), (5, 5), (5, 6), (7, 3), (int.MinValue, int.MaxValue), (-1_000_000, -999_990)];
        (uint Min, uint Max)[] uintRanges = [(0, 10), (3, 3), (100, 1_000_000), (0, uint.MaxValue)];
        (long Min, long Max)[] fixedRanges = [(0, 1_000_000), (-5_500_000, 2_250_000), (1, 1), (-1, 1), (-1_000_000_000_000, 1_000_000_000_000)];
        for (int i = 0; i < 256; i++)
        {
            foreach ((int min, int max) in intRanges)
            {
                h.Add(random.Range(min, max));
            }

            foreach ((uint min, uint max) in uintRanges)
            {
                h.Add(random.Range(min, max));
            }

            foreach ((long min, long max) in fixedRanges)
            {
                h.Add(random.Range(new LFloat(true, min), new LFloat(true, max)));
            }
        }

        h.Mark("values", 0);
        for (int i = 0; i < 1024; i++)
        {
            h.Add(random.value);
            h.Add(random.NextVector2());
            h.Add(random.NextVector3());
        }

        // A copy of the generator is the generator: it resumes the same sequence.
        Math.Random copy = random;
        h.Mark("copy", 0);
        for (int i = 0; i < 64; i++)
        {
            h.Add(random.Next() == copy.Next());
        }

        h.Add((long)random.randSeed);
    }
}
