namespace Zezirevu.Math;

/// <summary>The 1229 primes below 10,000 in ascending order, read cyclically by index.</summary>
public partial class PrimerLUT
{
    /// <summary>The prime at idx mod 1229 (a negative index counts from the end: -1 gives 9973).</summary>
    public static int GetPrimer(int idx)
    {
        int i = idx % primers.Length;
        if (i < 0)
        {
            i += primers.Length;
        }

        return primers[i];
    }

    /// <summary>As the int form, on the low 32 bits of idx.</summary>
    public static int GetPrimer(long idx) => GetPrimer(unchecked((int)idx));
}
