/*
 * Guards the integer core of the fixed-point math: the content of its lookup tables, its division
 * and absolute value at the extremes, and its square roots. The root tests compare the library
 * with two slower references written here, FloorRoot and RestoringRoot, which share no code with
 * it. Fixed seeds make the random arguments repeatable, so a failing value can be reproduced.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Xunit;
using Zezirevu.Math;

namespace Zezirevu.Math.Tests.Fixed;

public class TableAndTrapTests
{
    // Every peer must read the same tables: a regenerated table that differs by one entry breaks
    // lockstep, so their content is pinned here. Update only together with tools/lutgen.
    [Fact]
    public void Lookup_tables_are_pinned()
    {
        // Hashes the array's memory as it lies, so element order and byte order both count, and
        // keeps the first 16 hex digits, which are 8 bytes of the digest.
        string Hash(int[] t) => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(t.AsSpan())))[..16];
        string all = string.Join(",", Hash(LUTSin.table), Hash(LUTCos.table), Hash(LUTAsin.table), Hash(LUTAcos.table), Hash(PrimerLUT.primers), Hash(LUTAtan2._startIdx), Hash(LUTAtan2._arySize), Hash(LUTAtan2._tblTbl));
        Assert.Equal(TablesHash, all);
    }

    /// <summary>
    /// One group per table, in the order in which the test joins them; adding or reordering a table
    /// there means changing this string in the same way.
    /// </summary>
    private const string TablesHash = "AE40DBFDD3EE2D8A,B11D69B5B4DBF57F,B6C163F472D1A462,A33BF89972CEA5ED,04D5F8CE81260C5A,180BC6E075C9BBCE,E39CDC8D910CDC03,99DD27903456D5F1";

    [Fact]
    public void Integer_traps_are_guarded()
    {
        // In plain long arithmetic, long.MinValue / -1 and Math.Abs(long.MinValue) both throw
        // OverflowException. The two discarded results only have to be computed without throwing;
        // their values are not checked. Division by zero, by contrast, must give exactly raw 0 for
        // each mix of operand types.
        LFloat min = new(true, long.MinValue);
        LFloat minusOneRaw = new(true, -1);
        _ = min / minusOneRaw;
        _ = LMath.Abs(min);
        Assert.Equal(0, (new LFloat(5) / LFloat.zero)._val);
        Assert.Equal(0, (5 / LFloat.zero)._val);
        Assert.Equal(0, (LFloat.one / 0)._val);
    }
}

public class SquareRootTests
{
    // The exact floor root, computed independently of the method under test.
    private static ulong FloorRoot(ulong a)
    {
        // A double holds 53 significant bits, so this is only a first guess for large arguments,
        // and the two loops correct it. System.Math is spelled out because plain Math means the
        // Zezirevu.Math namespace here.
        ulong r = (ulong)System.Math.Sqrt(a);
        // For ulong.MaxValue the guess is 2^32, whose square wraps to 0 and would look small
        // enough; the uint.MaxValue test comes first to step it down to 4,294,967,295.
        while (r > 0 && (r > uint.MaxValue || r * r > a))
        {
            r--;
        }

        // Stops at uint.MaxValue, since the next square is 2^64 and would wrap to 0.
        while (r < uint.MaxValue && (r + 1) * (r + 1) <= a)
        {
            r++;
        }

        return r;
    }

    [Fact]
    public void Roots_are_the_exact_floor_across_the_range()
    {
        var values = new List<ulong> { 0, 1, 2, 3, 4, 15, 16, 17, uint.MaxValue, 1UL << 32, ulong.MaxValue, ulong.MaxValue - 1 };
        var r = new Random(99);
        for (int i = 0; i < 2000; i++)
        {
            ulong v = ((ulong)r.Next() << 32) | r.Next();
            // The growing shift spreads the arguments over all bit lengths instead of leaving
            // nearly all of them huge.
            values.Add(v >> (i % 64));
            // At most 32 bits remain, so the square below fits a ulong. A root of 0 makes the
            // third value wrap to ulong.MaxValue, which is still a valid argument.
            ulong root = (v >> 32) >> (i % 32);
            values.Add(root * root);
            values.Add((root * root) - 1);
        }

        foreach (ulong v in values)
        {
            Assert.Equal(FloorRoot(v), LMath.Sqrt64(v));
            if (v <= uint.MaxValue)
            {
                Assert.Equal(FloorRoot(v), LMath.Sqrt32((uint)v));
            }
        }
    }

    // The base-4 restoring method, one bit pair per round from the top: the definition the fast roots
    // must match bit for bit.
    private static ulong RestoringRoot(ulong a, int pairs)
    {
        ulong root = 0, rem = 0;
        for (int i = pairs - 1; i >= 0; i--)
        {
            // Brings down the next two bits of a. For a = 10 (binary 10 10) and two pairs: rem 2
            // against trial 1 leaves rem 1, root 1; then rem 6 against trial 5 leaves rem 1, root
            // 3, and 3 * 3 + 1 = 10.
            rem = (rem << 2) | ((a >> (2 * i)) & 3);
            ulong trial = (root << 2) + 1;
            if (rem >= trial)
            {
                rem -= trial;
                root = (root << 1) + 1;
            }
            else
            {
                root <<= 1;
            }
        }

        return root;
    }

    public static TheoryData<ulong> Edges()
    {
        var data = new TheoryData<ulong> { 0, 1, 2, 3, 4, 5, 8, 9, 10, int.MaxValue, uint.MaxValue - 1, uint.MaxValue, 1UL << 32, (1UL << 32) + 1, long.MaxValue, 1UL << 63, ulong.MaxValue - 1, ulong.MaxValue };
        // The pairs straddle limits: 65,535 and 65,536 square to either side of uint.MaxValue,
        // 94,906,265 and 94,906,266 to either side of 2^53, where doubles stop holding each
        // integer, and 3,037,000,499 and 3,037,000,500 to either side of long.MaxValue.
        foreach (ulong root in (ulong[])[2, 3, 65_535, 65_536, 94_906_265, 94_906_266, 3_037_000_499, 3_037_000_500, 1UL << 31, uint.MaxValue - 1, uint.MaxValue])
        {
            // Squares and their neighbours, where a guess one off would show.
            data.Add((root * root) - 1);
            data.Add(root * root);
            data.Add((root * root) + 1);
        }

        for (int bit = 1; bit < 64; bit++)
        {
            data.Add((1UL << bit) - 1);
            data.Add(1UL << bit);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Roots_match_the_restoring_method_at_the_edges(ulong v) => AssertSameAsRestoring(v);

    [Fact]
    public void Roots_match_the_restoring_method_on_random_arguments()
    {
        var r = new System.Random(2027);
        for (int i = 0; i < 200_000; i++)
        {
            // NextInt64 never sets the top bit, so it is drawn separately to reach the upper half
            // of the ulong range.
            ulong v = (ulong)r.NextInt64() ^ ((ulong)r.Next(2) << 63);
            AssertSameAsRestoring(v >> r.Next(64));
        }
    }

    /// <summary>
    /// Runs one bit pattern through each root overload that can take it. The 32-bit forms need only
    /// 16 bit pairs, and the int form gets the value with bit 31 cleared so that it is not
    /// negative.
    /// </summary>
    private static void AssertSameAsRestoring(ulong v)
    {
        Assert.Equal(RestoringRoot(v, 32), LMath.Sqrt64(v));
        if (v <= uint.MaxValue)
        {
            Assert.Equal(RestoringRoot(v, 16), LMath.Sqrt32((uint)v));
            Assert.Equal((int)RestoringRoot(v & int.MaxValue, 16), LMath.Sqrt((int)(v & int.MaxValue)));
        }

        long signed = unchecked((long)v);
        // Patterns with the top bit set are negative as long, and the signed root answers 0 for
        // them and for zero.
        Assert.Equal(signed <= 0 ? 0 : (long)RestoringRoot(v, 32), LMath.Sqrt(signed));

        // The fixed-point root takes the wrapping product raw * 1,000,000.
        long product = unchecked(signed * 1_000_000);
        // Raw 4,000,000 (4.0) gives the product 4 * 10^12 and the root 2,000,000 (2.0). A product
        // that wraps to zero or below gives 0; one that wraps to a positive number gives the root
        // of that wrapped number.
        Assert.Equal(signed <= 0 || product <= 0 ? 0 : (long)RestoringRoot((ulong)product, 32), LMath.Sqrt(new LFloat(true, signed))._val);
    }
}
