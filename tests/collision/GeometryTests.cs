/*
 * Checks rectangles, angles and planar poses against hand-worked numbers, mostly by exact equality
 * because the fixed-point inputs from Fx convert without loss. Rectangle cases pin which edges
 * count and how rays and odd sizes behave. Angle cases pin how headings are reduced and stepped,
 * and the pose cases rest on the same convention: heading 0 looks along +y and heading 90 along
 * +x. A tolerance is used only where a heading is turned into a direction or back.
 */
using Zezirevu.Collision2D;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;
using static Zezirevu.Tests.Collision.Fx;

namespace Zezirevu.Tests.Collision;

public class GeometryTests
{
    /// <summary>
    /// Spans (0, 0) to (2, 2), so its sides are 2 long despite the name; the edge values in the
    /// tables below depend on that.
    /// </summary>
    private static readonly LRect Unit = LRect.MinMaxRect(F(0), F(0), F(2), F(2));

    [Theory]
    [InlineData(0, 1, true)]   // minimum x edge belongs to the rectangle
    [InlineData(1, 0, true)]   // minimum y edge
    [InlineData(2, 1, false)]  // maximum x edge does not
    [InlineData(1, 2, false)]  // maximum y edge
    [InlineData(1, 1, true)]
    public void ContainsIsHalfOpen(double x, double y, bool expected) =>
        Assert.Equal(expected, Unit.Contains(V(x, y)));

    [Theory]
    [InlineData(2, 0, 4, 2, false)]      // shares only an edge
    [InlineData(2, 2, 3, 3, false)]      // shares only a corner
    [InlineData(1, 1, 1, 1, true)]       // zero size strictly inside
    [InlineData(1.999, 1.999, 5, 5, true)]
    public void OverlapsIsStrict(double x, double y, double xMax, double yMax, bool expected)
    {
        var other = LRect.MinMaxRect(F(x), F(y), F(xMax), F(yMax));
        Assert.Equal(expected, Unit.Overlaps(other));
        // Asked both ways round, since the answer must not depend on which rectangle is the
        // receiver.
        Assert.Equal(expected, other.Overlaps(Unit));
    }

    [Fact]
    public void InvertedRectanglesOverlapLikeTheirOrderedForms()
    {
        // Minimum and maximum are swapped: ordered, a covers 0 to 2 and b covers 1 to 3, which
        // overlap. The plain call answers false for such input; passing true makes it order both
        // first.
        var a = LRect.MinMaxRect(F(2), F(2), F(0), F(0));
        var b = LRect.MinMaxRect(F(3), F(3), F(1), F(1));
        Assert.False(a.Overlaps(b));
        Assert.Equal(LRect.OrderMinMax(a).Overlaps(LRect.OrderMinMax(b)), a.Overlaps(b, true));
        Assert.True(a.Overlaps(b, true));
    }

    /// <summary>
    /// Works on raw units: 3 / 2 gives 1 and -3 / 2 gives -1. Halving by an arithmetic shift would
    /// round down to -2 and fail the second row.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(-3, -1)]
    public void HalfSizeTruncatesTowardZero(long rawWidth, long expected)
    {
        var r = new LRect(F(0), F(0), Raw(rawWidth), Raw(rawWidth));
        Assert.Equal(expected, r.halfSize._x);
        Assert.Equal(expected, r.halfSize._y);
    }

    [Fact]
    public void RectangleRayUsesTheSlabTest()
    {
        // Starting at x = -2 and moving 1 per unit of t, the ray meets the edge x = 0 at t = 2.
        Assert.True(Unit.IntersectRay(new Ray2D(V(-2, 1), V(1, 0)), out LFloat t));
        Assert.Equal(F(2), t);
        Assert.False(Unit.IntersectRay(new Ray2D(V(-2, 5), V(1, 0)), out _));
    }

    /// <summary>
    /// Whole turns drop out and the rest keeps the sign of the input: -450 becomes -90, not 270.
    /// </summary>
    [Theory]
    [InlineData(720, 0)]
    [InlineData(-30, -30)]
    [InlineData(370, 10)]
    [InlineData(-450, -90)]
    public void AbsDegKeepsTheSign(double deg, double expected) =>
        Assert.Equal(F(expected), CTransform2D.AbsDeg(F(deg)));

    [Theory]
    [InlineData(10, 350, 5, 355, false)] // -340 is the short way +20
    [InlineData(10, 8, 5, 10, true)]
    [InlineData(90, 0, 5, 5, false)]
    [InlineData(-90, 0, 5, -5, false)]
    [InlineData(370, 8, 5, 370, true)]   // a full turn apart counts as close
    public void TurnTowardTakesTheShortWay(double to, double cur, double step, double expected, bool less)
    {
        // When the remaining turn fits in the step, the result is the target exactly as passed in
        // (370 stays 370) and isLess is true; otherwise it is cur moved by one step.
        LFloat r = CTransform2D.TurnToward(F(to), F(cur), F(step), out bool isLess);
        Assert.Equal(F(expected), r);
        Assert.Equal(less, isLess);
    }

    [Theory]
    [InlineData(-350, 8)]
    [InlineData(370, 0)]
    [InlineData(725, 100)]
    public void TurnTowardReachesTargetsGivenOutsideTheTurn(double to, double start)
    {
        // Unreduced targets once made the step oscillate or stall next to the target forever.
        LFloat cur = F(start);
        // The cap of 100 makes a stall fail instead of hanging. The longest row needs far fewer:
        // from 100 to 725 the short way is 95 degrees back, about 19 steps of 5.
        bool done = false;
        for (int i = 0; i < 100 && !done; i++)
        {
            cur = CTransform2D.TurnToward(F(to), cur, F(5), out done);
        }
        Assert.True(done);
        Assert.Equal(F(to), cur);
    }

    [Fact]
    public void Pos3MapsTheHeightToTheMiddleComponent()
    {
        var t = new CTransform2D(V(1, 2), F(3));
        Assert.Equal(V3(1, 3, 2), t.Pos3);
        t.Pos3 = V3(4, 5, 6);
        Assert.Equal(V(4, 6), t.pos);
        Assert.Equal(F(5), t.y);
    }

    [Theory]
    [InlineData(90, 0, 1, 1, 0)]   // local forward at heading 90 is +x
    [InlineData(0, 1, 0, 1, 0)]    // local right at heading 0 is +x
    [InlineData(0, 0, 1, 0, 1)]
    [InlineData(180, 0, 1, 0, -1)]
    public void TransformPointTurnsLocalAxesByTheHeading(double deg, double lx, double ly, double wx, double wy)
    {
        var t = new CTransform2D(V(0, 0), F(0), F(deg));
        LVector2 p = t.TransformPoint(V(lx, ly));
        Assert.True(Near(p.x, wx) && Near(p.y, wy), $"got {p}");
        // Only the position differs from t, so the result must be the turned point plus (10, 20)
        // exactly; the position is added after the turn and is not turned itself.
        LVector2 moved = new CTransform2D(V(10, 20), F(0), F(deg)).TransformPoint(V(lx, ly));
        Assert.Equal(p + V(10, 20), moved);
    }

    [Theory]
    [InlineData(1, 0, 90)]
    [InlineData(0, 1, 0)]
    [InlineData(-1, 0, -90)]
    [InlineData(0, -1, 180)]
    public void ToDegAndForwardAreInverse(double x, double y, double deg)
    {
        LFloat d = CTransform2D.ToDeg(V(x, y));
        Assert.True(Near(d, deg, 0.1), $"got {d}");
        // Sets the heading through a direction and reads the direction back, so both conversions
        // have to agree.
        var t = new CTransform2D { forward = V(x, y) };
        Assert.True(Near(t.forward.x, x) && Near(t.forward.y, y));
    }

    [Fact]
    public void AddingPosesSumsEveryComponentUnreduced()
    {
        // 350 + 20 stays 370: a caller that needs a heading within one turn has to reduce it.
        Transform2D s = new CTransform2D(V(1, 2), F(3), F(350)) + new CTransform2D(V(10, 20), F(30), F(20));
        Assert.Equal(V(11, 22), s.pos);
        Assert.Equal(F(33), s.y);
        Assert.Equal(F(370), s.deg);
    }
}
