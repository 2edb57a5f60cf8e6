/*
 * Pins exact results of the fixed-point geometry under path finding: plane sides, vector
 * arithmetic, ray hits and ground distances. Values are written either in units or, through the
 * constructors that take true, in raw millionths, so an error of a single raw unit shows. The
 * tests share no state; they build their points with V, which takes x, z and then an optional
 * height y.
 */
using Zezirevu.Math;
using Zezirevu.PathFinding;
using static Zezirevu.Tests.Navigation.Meshes;

namespace Zezirevu.Tests.Navigation;

public sealed class GeometryTests
{
    [Theory]
    [InlineData(0, PlaneSide.OnPlane)]
    [InlineData(-1, PlaneSide.Back)]
    [InlineData(1, PlaneSide.Front)]
    public void TestPointHasNoTolerance(long rawOffsetAlongNormal, PlaneSide expected)
    {
        // The plane lies at height 2, which is 2_000_000 raw, so an offset of one raw unit already
        // decides between Front and Back.
        var plane = new Plane(LVector3.up, V(0, 0, 2));
        var point = new LVector3(true, 123_456, 2_000_000 + rawOffsetAlongNormal, -7);
        Assert.Equal(expected, plane.testPoint(point));
        Assert.Equal(expected, plane.testPoint(point.x, point.y, point.z));
    }

    [Theory]
    [InlineData(-2, false)]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void IsZeroAcceptsOneRawUnit(long raw, bool expected) =>
        Assert.Equal(expected, GeometryUtil.IsZero(new LFloat(true, raw)));

    [Fact]
    public void VectorOperationsFollowTheirOwnTruncation()
    {
        // The height difference of 12 does not count: 3 * 3 + 4 * 4 = 25.
        Assert.Equal(new LFloat(25), new LVector3(0, 5, 0).dst2(new LVector3(3, -7, 4)));
        Assert.Equal(new LVector3(2, 2, 2), new LVector3(1, 1, 1).mulAdd(new LVector3(2, 2, 2), LFloat.half));

        // 3000 * 1 is beyond the 32-bit raw range: scl cuts the component, mulAdd does not.
        var big = new LVector3(3000, 0, 0);
        // 3000 is 3_000_000_000 raw, past 2_147_483_647, so the cut value wraps to -1_294_967_296.
        Assert.Equal(unchecked((int)3_000_000_000L), big.scl(LFloat.one)._x);
        Assert.Equal(3_000_000_000L, LVector3.zero.mulAdd(big, LFloat.one)._x);
    }

    [Fact]
    public void PlaneThroughCollinearPointsIsDegenerate()
    {
        // Collinear points give a zero normal, so even a point far from the line tests as OnPlane.
        var plane = new Plane(V(0, 0), V(1, 1), V(2, 2));
        Assert.Equal(LVector3.zero, plane.normal);
        Assert.Equal(PlaneSide.OnPlane, plane.testPoint(V(5, -3, 9)));
    }

    [Theory]
    [InlineData(0.25, 0.25, true)]
    [InlineData(0, 0.5, true)]
    [InlineData(2, 2, false)]
    public void RayInTheTrianglePlaneHitsOnlyFromInsideAtItsOrigin(double x, double z, bool hits)
    {
        LVector3 origin = V(x, z);
        // The ray runs inside the triangle's own plane, so the only hit it can report is its
        // origin.
        var ray = new Ray(origin, V(1, 0));
        Assert.Equal(hits, GeometryUtil.IntersectRayTriangle(ray, V(0, 0), V(0, 1), V(1, 0), out LVector3 hit));
        Assert.Equal(hits ? origin : LVector3.zero, hit);
    }

    [Fact]
    public void RayFromAboveHitsTheFaceAndAMissLeavesZero()
    {
        var down = new Ray(V(0.25, 0.25, 5), LVector3.down);
        Assert.True(GeometryUtil.IntersectRayTriangle(down, V(0, 0, 1), V(0, 1, 1), V(1, 0, 1), out LVector3 hit));
        Assert.Equal(V(0.25, 0.25, 1), hit);

        var beside = new Ray(V(3, 3, 5), LVector3.down);
        // The same variable still holds the earlier hit, which shows that a miss overwrites it
        // with zero.
        Assert.False(GeometryUtil.IntersectRayTriangle(beside, V(0, 0, 1), V(0, 1, 1), V(1, 0, 1), out hit));
        Assert.Equal(LVector3.zero, hit);
    }

    [Fact]
    public void SegmentAndTriangleDistancesAreSquaredOnTheGround()
    {
        // A segment of zero length acts as a point: 3 * 3 + 4 * 4 = 25, with height 9 ignored.
        Assert.Equal(new LFloat(25), GeometryUtil.nearestSegmentPointSquareDistance(LVector3.zero, V(1, 1, 9), V(1, 1, 9), V(4, 5)));
        Assert.Equal(new LFloat(4), GeometryUtil.nearestSegmentPointSquareDistance(LVector3.zero, V(0, 0), V(0, 10), V(2, 5, 7)));

        LVector3 closest = default;
        Assert.Equal(new LFloat(2), GeometryUtil.getClosestPointOnTriangle(V(0, 0), V(0, 1), V(1, 0), V(-1, -1), ref closest));
        Assert.Equal(V(0, 0), closest);

        // Inside the face the point is its own closest point, up to the truncated barycentric weights.
        Assert.InRange(GeometryUtil.getClosestPointOnTriangle(V(0, 0), V(0, 4), V(4, 0), V(1, 1), ref closest)._val, 0, 1);
        // The range is one-sided because truncation can only pull the coordinate below 1.
        Assert.InRange(closest._x, 1_000_000 - 100, 1_000_000);
        Assert.InRange(closest._z, 1_000_000 - 100, 1_000_000);
    }
}
