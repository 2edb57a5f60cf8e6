using Zezirevu.Collision2D;
using Zezirevu.Math;
using static Zezirevu.Tests.Collision.Fx;

namespace Zezirevu.Tests.Collision;

public class IntersectionTests
{
    private static readonly LVector2 Up = V(0, 1);

    [Theory]
    [InlineData(3, true)]      // exactly rA + rB apart: touching counts
    [InlineData(3.001, false)]
    public void CirclesTouchingOverlap(double dx, bool expected) =>
        Assert.Equal(expected, Utils.TestCircleCircle(V(0, 0), F(1), V(dx, 0), F(2)));

    [Theory]
    [InlineData(2, false)]     // touching the side does not count
    [InlineData(1.999, true)]
    public void CircleAgainstBoxIsStrict(double dx, bool expected)
    {
        LVector2 size = V(1, 1);
        Assert.Equal(expected, Utils.TestCircleAABB(V(dx, 0), F(1), V(0, 0), size.magnitude, size));
        Assert.Equal(expected, Utils.TestCircleOBB(V(dx, 0), F(1), V(0, 0), size.magnitude, size, Up));
    }

    [Fact]
    public void CircleAgainstTurnedBoxUsesTheBoxAxes()
    {
        // A 4 x 0.2 box turned 45 degrees: a circle at (1, 1) lies on it, one at (1, -1) does not.
        var box = new COBB(V(0.1, 2), F(45));
        Assert.True(Utils.TestCircleOBB(V(1, 1), F(0.2), V(0, 0), box.radius, box.size, box.up));
        Assert.False(Utils.TestCircleOBB(V(1, -1), F(0.2), V(0, 0), box.radius, box.size, box.up));
    }

    /// <summary>Pairs of boxes; the oriented forms with up = +y must agree with the axis-aligned test.</summary>
    [Theory]
    [InlineData(2, 0, 1, 1, 1, 1, true)]       // shared edge counts
    [InlineData(2.001, 0, 1, 1, 1, 1, false)]
    [InlineData(1.5, 1.5, 1, 1, 1, 1, true)]
    [InlineData(3, 0, 2, 0.5, 0.5, 2, false)]
    [InlineData(0, 2.5, 2, 0.5, 0.5, 2, true)]
    public void BoxFormsAgreeWhenAxisAligned(double dx, double dy, double ax, double ay, double bx, double by, bool expected)
    {
        LVector2 sa = V(ax, ay), sb = V(bx, by);
        LVector2 pb = V(dx, dy);
        Assert.Equal(expected, Utils.TestAABBAABB(V(0, 0), sa.magnitude, sa, pb, sb.magnitude, sb));
        Assert.Equal(expected, Utils.TestAABBOBB(V(0, 0), sa.magnitude, sa, pb, sb.magnitude, sb, Up));
        Assert.Equal(expected, Utils.TestOBBOBB(V(0, 0), sa.magnitude, sa, Up, pb, sb.magnitude, sb, Up));
    }

    [Fact]
    public void TurnedBoxesSeparateOnTheirOwnAxes()
    {
        // Two unit squares side by side 2.2 apart: apart when aligned, touching once one is turned 45 degrees.
        LVector2 s = V(1, 1);
        var turned = new COBB(s, F(45));
        Assert.False(Utils.TestOBBOBB(V(0, 0), s.magnitude, s, Up, V(2.2, 0), s.magnitude, s, Up));
        Assert.True(Utils.TestOBBOBB(V(0, 0), s.magnitude, s, Up, V(2.2, 0), s.magnitude, s, turned.up));
        Assert.True(Utils.TestAABBOBB(V(0, 0), s.magnitude, s, V(2.2, 0), s.magnitude, s, turned.up));
    }

    [Fact]
    public void ZeroBoundingRadiiRejectCentresAMillimetreApart()
    {
        LVector2 big = V(5, 5);
        Assert.False(Utils.TestAABBAABB(V(0, 0), F(0), big, V(0.001, 0), F(0), big));
        Assert.False(Utils.TestOBBOBB(V(0, 0), F(0), big, Up, V(0, 0.001), F(0), big, Up));
        Assert.True(Utils.TestAABBAABB(V(0, 0), F(0), big, V(0, 0), F(0), big));
    }

    [Theory]
    [InlineData(1, 1, 1, 0, true, 0)]           // inside: tmin 0
    [InlineData(-1, 0, 1, 0, true, 1)]          // along the bottom edge stays in
    [InlineData(-1, 2, 1, 0, true, 1)]          // along the top edge
    [InlineData(-1, 2.001, 1, 0, false, 0)]
    [InlineData(3, 1, 1, 0, false, 0)]          // box behind the origin
    [InlineData(-2, -2, 1, 1, true, 2)]
    [InlineData(-1, 1, 2, 0, true, 0.5)]        // parameters, not distances
    public void RayAgainstAxisAlignedBox(double ox, double oy, double dx, double dy, bool hit, double tmin)
    {
        bool r = Utils.TestRayAABB(V(ox, oy), V(dx, dy), V(0, 0), V(2, 2), out LFloat t);
        Assert.Equal(hit, r);
        if (hit)
        {
            Assert.True(Near(t, tmin, 0.0001), $"got {t}");
        }
    }

    [Fact]
    public void RayAgainstTurnedBoxWorksInTheBoxFrame()
    {
        // A 2 x 0.2 bar along +x; turned 90 it stands along y and the horizontal ray at y = 0.5 hits it.
        Assert.True(Utils.TestRayOBB(V(-5, 0.5), V(1, 0), V(0, 0), V(1, 0.1), F(90), out LFloat t));
        Assert.True(Near(t, 4.9, 0.01), $"got {t}");
        Assert.False(Utils.TestRayOBB(V(-5, 0.5), V(1, 0), V(0, 0), V(1, 0.1), F(0), out _));
    }

    [Theory]
    [InlineData(-5, 0, 1, 0, true, 4)]    // enters at the near side
    [InlineData(0, 0, 1, 0, true, 1)]     // from inside: the exit parameter
    [InlineData(5, 0, 1, 0, false, 0)]    // circle behind
    [InlineData(-5, 2, 1, 0, false, 0)]   // passes by
    [InlineData(0.5, 0, 0, 0, true, 0)]   // no direction, origin inside
    [InlineData(1, 0, 0, 0, true, 0)]     // no direction, origin on the circle
    [InlineData(3, 0, 0, 0, false, 0)]    // no direction, origin outside
    public void RayAgainstCircle(double ox, double oy, double dx, double dy, bool hit, double expected)
    {
        LFloat t = F(-7);
        Assert.Equal(hit, Utils.TestRayCircle(V(0, 0), F(1), V(ox, oy), V(dx, dy), ref t));
        Assert.True(hit ? Near(t, expected, 0.001) : t == F(-7), $"got {t}");
    }

    [Theory]
    [InlineData(1, -1, 1, 1, 1)]
    [InlineData(-1, -1, -1, 1, -1)]   // behind the origin
    [InlineData(0, 1, 5, 1, -1)]      // parallel
    [InlineData(2, 0.5, 2, 3, -1)]    // misses the segment's extent
    public void RayAgainstSegment(double x2, double y2, double x3, double y3, double expected) =>
        Assert.Equal(F(expected), Utils.TestRaySegment(V(0, 0), V(1, 0), V(x2, y2), V(x3, y3)));

    [Theory]
    [InlineData(1, -1, 1, 1, 0.5)]
    [InlineData(2, 0, 3, 1, 1)]       // end to end
    [InlineData(-1, -1, 0, 0, 0)]
    [InlineData(0, 1, 2, 1, -1)]      // parallel
    [InlineData(3, -1, 3, 1, -1)]
    public void SegmentAgainstSegment(double x2, double y2, double x3, double y3, double expected) =>
        Assert.Equal(F(expected), Utils.TestSegmentSegment(V(0, 0), V(2, 0), V(x2, y2), V(x3, y3)));

    [Fact]
    public void IntersectSegmentGivesTheCrossingPoint()
    {
        Assert.True(Utils.IntersectSegment(V(0, 0), V(2, 0), V(1, -1), V(0, 2), out LVector2 p));
        Assert.Equal(V(1, 0), p);
        Assert.False(Utils.IntersectSegment(V(0, 0), V(2, 0), V(0, 1), V(2, 0), out p));
        Assert.Equal(LVector2.zero, p);
        Assert.False(Utils.IntersectSegment(V(0, 0), V(2, 0), V(3, -1), V(0, 2), out p));
        Assert.Equal(LVector2.zero, p);
    }

    private static readonly LVector2[] Square = [V(0, 0), V(2, 0), V(2, 2), V(0, 2)];

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, true)]    // left edge inside
    [InlineData(2, 1, false)]   // right edge outside
    [InlineData(3, 1, false)]   // outside the bounding box
    [InlineData(1, -0.001, false)]
    public void PointInPolygon(double x, double y, bool expected) =>
        Assert.Equal(expected, Utils.IsPointInPolygon(V(x, y), Square));

    [Fact]
    public void PointInEmptyPolygonIsFalse() => Assert.False(Utils.IsPointInPolygon(V(0, 0), []));

    [Theory]
    [InlineData(-1, 1, 1, 0, 0, 1, 1)]    // through the left edge first
    [InlineData(1, 1, 1, 0, 2, 1, 1)]     // from inside: the exit
    [InlineData(-1, 3, 1, 0, 0, 0, 0)]    // above the square
    public void RayAgainstPolygonFindsTheNearestEdge(double ox, double oy, double dx, double dy, double px, double py, int hit)
    {
        LVector2 point = V(-9, -9);
        bool r = Utils.TestRayPolygon(V(ox, oy), V(dx, dy), Square, Square.Length, ref point);
        Assert.Equal(hit == 1, r);
        Assert.Equal(hit == 1, Utils.TestRayPolygon(V(ox, oy), V(dx, dy), Square, Square.Length));
        Assert.Equal(hit == 1 ? V(px, py) : V(-9, -9), point);
    }

    [Theory]
    [InlineData(1, 1, 0.1, true)]      // centre inside
    [InlineData(-0.5, 1, 0.6, true)]   // reaches over the left edge
    [InlineData(-0.5, 1, 0.4, false)]  // outside the left edge
    [InlineData(2.3, 2.3, 0.5, true)]  // a vertex within the circle
    [InlineData(2.5, 2.5, 0.5, false)] // beyond the corner
    [InlineData(1, 2.5, 0.49, false)]  // above the top edge
    public void CircleAgainstPolygon(double cx, double cy, double r, bool expected) =>
        Assert.Equal(expected, Utils.TestCirclePolygon(V(cx, cy), F(r), Square, Square.Length));

    [Fact]
    public void PolygonFormsCheckTheirCounts()
    {
        Assert.False(Utils.TestCirclePolygon(V(0, 0), F(5), [], 0));
        Assert.False(Utils.TestRayPolygon(V(0, 0), V(1, 0), Square, 0));
        Assert.False(Utils.TestPolygonPolygon(Square, 4, Square, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.TestRayPolygon(V(0, 0), V(1, 0), Square, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.TestCirclePolygon(V(0, 0), F(1), Square, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.TestPolygonPolygon(Square, 4, Square, 5));
    }
}
