/*
 * Pins the exact results of the fixed-point library, where a raw value of 1_000_000 stands for 1.
 * The tests go from single numbers through table-based functions and roots to vectors,
 * quaternions, matrices and the random generator. Expected values are mostly raw integers, so a
 * change in rounding, truncation or overflow by a single unit shows up. The small R helpers build
 * a number from its raw value, while new LFloat(n) takes whole units.
 */
using Xunit;
using Zezirevu.Math;

namespace Zezirevu.Math.Tests.Fixed;

public class LFloatTests
{
    private static LFloat R(long raw) => new(true, raw);

    /// <summary>
    /// The first case is -1_500_001.5 before the cut, which flooring would turn into -1_500_002. In
    /// the third, the raw product is just below long.MaxValue, so it still fits before the division
    /// by 1_000_000.
    /// </summary>
    [Theory]
    [InlineData(-1_500_000, 1_000_001, -1_500_001)]
    [InlineData(1, 999_999, 0)]
    [InlineData(3_037_000_499, 3_037_000_499, 9_223_372_030_926)]
    public void Product_truncates_toward_zero(long a, long b, long expected) =>
        Assert.Equal(expected, (R(a) * R(b))._val);

    [Fact]
    public void Division_by_zero_gives_zero_and_thirds_truncate()
    {
        // Division by zero returns zero instead of throwing.
        Assert.Equal(0, (LFloat.one / LFloat.zero)._val);
        Assert.Equal(333_333, (new LFloat(1) / new LFloat(3))._val);
    }

    [Fact]
    public void Rounding_a_negative_half()
    {
        LFloat v = R(-500_000);
        // For -0.5, Floor goes down to -1, while Ceil and ToInt both give 0.
        Assert.Equal(-1, v.Floor());
        Assert.Equal(0, v.Ceil());
        Assert.Equal(0, v.ToInt());
    }

    /// <summary>
    /// 0.29f is really about 0.28999999. Multiplied in double precision it would give 289_999.99
    /// and truncate to 289_999; the single-precision product rounds to 290_000 first.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 700_000)]
    [InlineData(2.675f, 2_675_000)]
    [InlineData(0.29f, 290_000)]
    public void Float_conversion_uses_a_single_precision_product(float value, long raw) =>
        Assert.Equal(raw, ((LFloat)value)._val);

    [Fact]
    public void Forms_hash_and_equality()
    {
        // This constructor form counts in thousandths, so 1250 is 1.25.
        Assert.Equal(1_250_000, new LFloat("", 1250)._val);
        // The raw value is 2^32 + 1, and the hash is its low 32 bits, 1.
        Assert.Equal(1, R(4_294_967_297).GetHashCode());
        Assert.False(R(5).Equals((object)5L));
        // The digits are those of the float nearest to 1.234567, so the conversion passes through
        // single precision.
        Assert.Equal(1.2345670461654663, R(1_234_567).ToDouble());
    }
}

public class LMathTests
{
    private static LFloat R(long raw) => new(true, raw);

    /// <summary>
    /// Angles are raw radians. A raw angle of -1 already gives a sine of -872, where the exact
    /// value would be about -1, because the lookup falls on the neighbouring table entry.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1_000_000)]
    [InlineData(LMath.LPIHalf, 999_999, 872)]
    [InlineData(-1, -872, 999_999)]
    public void Sine_and_cosine_read_the_table(long angle, long sin, long cos)
    {
        Assert.Equal(sin, LMath.Sin(R(angle))._val);
        Assert.Equal(cos, LMath.Cos(R(angle))._val);
    }

    /// <summary>
    /// The arguments are plain integers with y first, and the result is in raw radians. The cases
    /// cover all four quadrants, both axes and the origin, which gives 0. The results for (2, 1)
    /// and (1, 2) add up to a quarter turn, 1_570_796.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 785_398)]
    [InlineData(-1, 1, -785_398)]
    [InlineData(1, -1, 2_356_194)]
    [InlineData(-1, -1, -2_356_194)]
    [InlineData(0, -5, 3_141_593)]
    [InlineData(0, 0, 0)]
    [InlineData(1_000_000, 0, 1_570_796)]
    [InlineData(2, 1, 1_107_148)]
    [InlineData(1, 2, 463_648)]
    [InlineData(1, 1_000_000_000_000, 0)]
    public void Atan2_covers_every_quadrant(long y, long x, long expected) =>
        Assert.Equal(expected, LMath.Atan2(y, x)._val);

    [Fact]
    public void Roots_rounding_and_primes()
    {
        Assert.Equal(1_414_213, LMath.Sqrt(new LFloat(2))._val);
        // A negative argument gives zero and raises nothing.
        Assert.Equal(0, LMath.Sqrt(R(-5))._val);
        // The long overload works on plain integers and cuts: 4_294_967_295 is one less than
        // 65_536 squared, so its root is 65_535.
        Assert.Equal(65_535, LMath.Sqrt(4_294_967_295L));
        Assert.Equal(65_536, LMath.Sqrt(4_294_967_296L));
        // Halves do not move away from zero here: 2.5 becomes 2 and -2.5 becomes -2.
        Assert.Equal(2_000_000, LMath.Round(R(2_500_000))._val);
        Assert.Equal(-2_000_000, LMath.Round(R(-2_500_000))._val);
        Assert.Equal(-1, LMath.FloorToInt(R(-1)));
        // An empty array yields zero rather than an exception.
        Assert.Equal(0, LMath.Min(Array.Empty<LFloat>())._val);
        Assert.Equal(2, PrimerLUT.GetPrimer(0));
        Assert.Equal(9973, PrimerLUT.GetPrimer(-1));
    }
}

public class VectorTests
{
    [Fact]
    public void Vector_times_scalar_cuts_to_32_bits()
    {
        LVector3 v = new(new LFloat(3000), LFloat.zero, LFloat.zero);
        // 3000 is 3_000_000_000 raw, more than an int holds, so the product wraps: 3_000_000_000 -
        // 2^32 = -1_294_967_296.
        Assert.Equal(-1_294_967_296, (v * LFloat.one)._x);
    }

    [Fact]
    public void Lengths_and_normalisation()
    {
        LVector2 v = new(new LFloat(3), new LFloat(4));
        Assert.Equal(5_000_000, v.magnitude._val);
        Assert.Equal(new LVector2(true, 600_000, 800_000), v.normalized);
        // The true length is 1.41 raw units, which truncates to 1. Each component divided by that
        // gives a full 1_000_000 instead of about 707_107.
        Assert.Equal(new LVector2(true, 1_000_000, 1_000_000), new LVector2(true, 1, 1).normalized);
        Assert.Equal(LVector2.zero, LVector2.zero.normalized);
    }

    [Fact]
    public void Quarter_turns_and_their_bounds()
    {
        Assert.Equal(new LVector2(true, 0, -1_000_000), LVector2.Rotate(LVector2.right, LVector2.ROTATE_CW_90));
        Assert.Throws<IndexOutOfRangeException>(() => LVector2.Rotate(LVector2.right, -1));
        // The message ends with the offending index, with no space before it.
        var e = Assert.Throws<IndexOutOfRangeException>(() => LVector2.right[2]);
        Assert.Equal("vector idx invalid2", e.Message);
    }

    [Fact]
    public void Text_form_keeps_its_odd_spacing() =>
        Assert.Equal("(1.00,2.00, 3.00)", new LVector3(new LFloat(1), new LFloat(2), new LFloat(3)).ToString());
}

public class QuaternionTests
{
    [Fact]
    public void Identity_leaves_points_and_matrices_alone()
    {
        LVector3 p = new(new LFloat(5), new LFloat(-2), new LFloat(7));
        Assert.Equal(p, LQuaternion.identity * p);
        Assert.Equal(LMatrix33.identity, LQuaternion.QuaternionToMatrix(LQuaternion.identity));
        Assert.Equal(new LVector3(new LFloat(5), LFloat.zero, LFloat.zero), LMatrix33.identity * new LVector3(new LFloat(5), LFloat.zero, LFloat.zero));
    }

    /// <summary>
    /// The angle is in degrees, and the half angle of 45 would exactly give 707_107 for both parts.
    /// The table yields 706_489 for the sine and 707_723 for the cosine.
    /// </summary>
    [Fact]
    public void Euler_reads_the_half_angle_from_the_table() =>
        Assert.Equal(new LQuaternion(0, 706_489, 0, 707_723), LQuaternion.Euler(LFloat.zero, new LFloat(90), LFloat.zero));

    [Fact]
    public void Angles_and_axes_of_the_identity()
    {
        Assert.Equal(0, LQuaternion.Angle(LQuaternion.identity, LQuaternion.identity)._val);
        LQuaternion.identity.ToAngleAxis(out LFloat angle, out LVector3 axis);
        // A rotation of zero has no axis of its own, so right is the answer.
        Assert.Equal(0, angle._val);
        Assert.Equal(LVector3.right, axis);
        // The constructor takes raw values: 1 here is a millionth, not the 1_000_000 of the
        // identity.
        Assert.NotEqual(LQuaternion.identity, new LQuaternion(0, 0, 0, 1));
    }

    [Fact]
    public void Slerp_clamps_and_takes_the_short_way()
    {
        LQuaternion a = LQuaternion.identity;
        LQuaternion b = LQuaternion.Euler(LFloat.zero, new LFloat(90), LFloat.zero);
        // A factor of 3 is clamped to 1.
        Assert.Equal(LQuaternion.Slerp(a, b, LFloat.one), LQuaternion.Slerp(a, b, new LFloat(3)));
        // Negating all four parts describes the same rotation, so halfway from the identity must
        // come out equal.
        LQuaternion negB = new(-b.x, -b.y, -b.z, -b.w);
        Assert.Equal(LQuaternion.Slerp(a, b, LFloat.half), LQuaternion.Slerp(a, negB, LFloat.half));
    }

    [Fact]
    public void Matrix_to_euler_wraps_a_straight_up_pitch()
    {
        LMatrix33 m = LMatrix33.identity;
        m.m12 = LFloat.Precision;
        LVector3 e = LQuaternion.MatrixToEuler(m);
        // This is three quarters of a turn: -1.570796 plus a full turn of 6.283185 gives 4.712389.
        Assert.Equal(4_712_389, e._x);
        Assert.Equal(0, e._z);
    }

    /// <summary>
    /// Indices 4 and 9 are the first past the four parts and the nine cells. The message texts are
    /// pinned too.
    /// </summary>
    [Fact]
    public void Bad_indices_and_missing_operations_raise()
    {
        Assert.Equal("Invalid LQuaternion index!", Assert.Throws<IndexOutOfRangeException>(() => LQuaternion.identity[4]).Message);
        Assert.Equal("Not Available!", Assert.Throws<IndexOutOfRangeException>(() => LQuaternion.FromToRotation(LVector3.up, LVector3.right)).Message);
        Assert.Equal("Invalid matrix index!", Assert.Throws<IndexOutOfRangeException>(() => LMatrix33.identity[9]).Message);
        Assert.False(LQuaternion.identity.Equals(null));
    }

    [Fact]
    public void Look_rotation_round_trips_through_the_matrix()
    {
        LQuaternion q = LQuaternion.LookRotation(LVector3.forward);
        Assert.Equal(LQuaternion.identity, q);
    }
}

/// <summary>
/// Random is the library's own generator, with unsigned draws and a readable randSeed, not
/// System.Random.
/// </summary>
public class RandomTests
{
    [Theory]
    [InlineData(0u, 0u, 608_755_290u, 2_107_098_010u)]
    [InlineData(1u, 16_838u, 1_907_990_780u, 2_766_160_919u)]
    public void Seeded_sequences_are_fixed(uint seed, uint a, uint b, uint c)
    {
        var r = new Random(seed);
        Assert.Equal([a, b, c], new[] { r.Next(), r.Next(), r.Next() });
    }

    [Fact]
    public void Ranges_draw_only_when_they_must()
    {
        var r = new Random(7);
        ulong before = r.randSeed;
        // The upper bound is exclusive, so 5 is the sole possible result and no draw is spent on
        // it.
        Assert.Equal(5, r.Range(5, 6));
        Assert.Equal(before, r.randSeed);
        Assert.ThrowsAny<ArgumentException>(() => r.Range(2u, 1u));
        // The reversed range is refused before a draw, so the sequence continues as if the call
        // had not happened.
        Assert.Equal(before, r.randSeed);
    }

    [Fact]
    public void Restoring_the_state_replays_the_draws()
    {
        var r = new Random(42);
        ulong saved = r.randSeed;
        LVector3 first = r.NextVector3();
        // Setting randSeed is enough to rewind the generator, so a saved value can resume a
        // sequence.
        r.randSeed = saved;
        Assert.Equal(first, r.NextVector3());
    }
}
