/*
 * Pins the raw fixed-point value that a single float yields, and checks that each way into the
 * fixed types agrees on it. Each row of Edges feeds one theory, which sends the same float through
 * the scalar cast, both ToLFloat forms, and the vector and quaternion conversions. Out-of-range
 * products saturate at the limits of long, and NaN gives 0.
 */
using System.Numerics;

namespace Zezirevu.Math.Tests.Fixed;

/// <summary>Floats from the view become fixed point by one rule: the product with 1e6 rounded to single precision, truncated.</summary>
public class FloatConversionTests
{
    // Raw values of the single-precision rule; a product kept in double would give 699,999 for 0.7f.
    public static TheoryData<float, long> Edges => new()
    {
        { 0.7f, 700_000 },
        { -0.7f, -700_000 },
        { 2.675f, 2_675_000 },
        { 0.29f, 290_000 },
        { 0.1f, 100_000 },
        { 1e-7f, 0 },
        { -1e-7f, 0 },
        { float.Epsilon, 0 },
        { -0f, 0 },
        { 16.777216f, 16_777_216 },
        { 123456.79f, 123_456_790_528 },
        { -123456.79f, -123_456_790_528 },
        { 9.2e12f, 9_200_000_267_938_955_264 },
        { 9.3e12f, long.MaxValue },
        { -9.3e12f, long.MinValue },
        { float.MaxValue, long.MaxValue },
        { float.NegativeInfinity, long.MinValue },
        { float.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void EveryFloatConversionGivesTheSingleRawValue(float value, long raw)
    {
        Assert.Equal(raw, ((LFloat)value)._val);
        Assert.Equal(raw, value.ToLFloat()._val);
        Assert.Equal(raw, LMath.ToLFloat(value)._val);

        var planar = new Vector2(value, -value).ToLVector2();
        // The expected y is converted from -value, not negated from raw: for 9.3e12f, x saturates
        // at long.MaxValue while y is long.MinValue, which is not its negation.
        Assert.Equal((raw, ((LFloat)(-value))._val), (planar._x, planar._y));

        var view = new Vector3(1.5f, value, 0.7f);
        LVector3 spatial = view.ToLVector3();
        Assert.Equal((1_500_000L, raw, 700_000L), (spatial._x, spatial._y, spatial._z));
        Assert.Equal(spatial, (LVector3)view);
        // XZ drops the middle component, so value must not show up here, whereas the cast below
        // drops z and keeps it.
        Assert.Equal(new LVector2(true, 1_500_000, 700_000), view.ToLVector2XZ());
        Assert.Equal(new LVector2(true, 1_500_000, raw), (LVector2)view);

        LQuaternion q = new Quaternion(value, 0.29f, -2.675f, 1f).ToLQuaternion();
        Assert.Equal((raw, 290_000L, -2_675_000L, 1_000_000L), (q.x._val, q.y._val, q.z._val, q.w._val));
    }
}
