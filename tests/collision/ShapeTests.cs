/*
 * Checks collision verdicts, bounds and texts of the 2D shapes and of templates built from several
 * of them. Pair tests hand bare shapes with poses from At to CollisionHelper, while template tests
 * go through Prefab, which wraps each shape and its offset into a part; two templates collide when
 * a part of one touches a part of the other. Box sizes are half sizes, and many distances lie
 * close to the point of contact, so a small change in a comparison shows up here.
 */
using Zezirevu.Collision2D;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;
using static Zezirevu.Tests.Collision.Fx;

namespace Zezirevu.Tests.Collision;

public class ShapeTests
{
    internal static ColliderPrefab Prefab(params (CBaseShape Shape, LVector2 Offset)[] parts)
    {
        var p = new ColliderPrefab();
        foreach (var (shape, offset) in parts)
        {
            p.parts.Add(new ColliderPart { collider = shape, transform = new CTransform2D(offset) });
        }
        return p;
    }

    private static Transform2D At(double x, double y, double deg = 0) => new(V(x, y), F(0), F(deg));

    /// <summary>
    /// The number is the centre distance along x. Exact contact at 2 counts for two circles and for
    /// an upright with an oriented box, but not for a circle with an upright box, hence 1.999
    /// beside 2. The box turned 45 degrees reaches 1.414 along x, so with the other's 1 it still
    /// touches at 2.2.
    /// </summary>
    public static TheoryData<CBaseShape, CBaseShape, double, bool> Pairs => new()
    {
        { new CCircle(F(1)), new CAABB(V(1, 1)), 1.999, true },
        { new CCircle(F(1)), new CAABB(V(1, 1)), 2, false },
        { new CCircle(F(1)), new COBB(V(1, 1), F(90)), 1.9, true },
        { new CAABB(V(1, 1)), new COBB(V(1, 1), F(0)), 2, true },
        { new CCircle(F(1)), new CCircle(F(1)), 2, true },
        { new COBB(V(1, 1), F(45)), new COBB(V(1, 1), F(0)), 2.2, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void PairVerdictIsTheSameInEitherOrder(CBaseShape a, CBaseShape b, double dx, bool expected)
    {
        Assert.Equal(expected, CollisionHelper.CheckCollision(a, At(0, 0), b, At(dx, 0)));
        Assert.Equal(expected, CollisionHelper.CheckCollision(b, At(dx, 0), a, At(0, 0)));
    }

    [Fact]
    public void SegmentsRaysPolygonsAndPlainShapesNeverCollide()
    {
        var polygon = new CPolygon { radius = F(5), vertexCount = 4, vertexes = [V(-1, -1), V(1, -1), V(1, 1), V(-1, 1)] };
        CBaseShape[] never = [new CSegment { pos1 = V(-1, 0), pos2 = V(1, 0) }, new CRay { dir = V(1, 0) }, polygon, new CBaseShape()];
        // Everything is tested at the same point, where circles and boxes would overlap, so only
        // the shape type can make the verdict false.
        CBaseShape[] all = [.. never, new CCircle(F(5)), new CAABB(V(5, 5)), new COBB(V(5, 5), F(30))];
        foreach (CBaseShape a in never)
        {
            foreach (CBaseShape b in all)
            {
                Assert.False(CollisionHelper.CheckCollision(a, At(0, 0), b, At(0, 0)));
                Assert.False(CollisionHelper.CheckCollision(b, At(0, 0), a, At(0, 0)));
            }
        }
    }

    [Fact]
    public void PoseHeadingTakesNoPartButTheBoxAxisDoes()
    {
        var bar = new COBB(V(2, 0.1), F(0)); // local x axis along -y: the bar stands along y
        var probe = new CCircle(F(0.2));
        Assert.True(CollisionHelper.CheckCollision(probe, At(0, 1.5), bar, At(0, 0)));
        Assert.True(CollisionHelper.CheckCollision(probe, At(0, 1.5), bar, At(0, 0, 90)));
        // Now the bar lies along x, and its half height 0.1 plus the probe's 0.2 falls short of
        // 1.5.
        bar.SetDeg(F(90));
        Assert.False(CollisionHelper.CheckCollision(probe, At(0, 1.5), bar, At(0, 0)));
    }

    [Fact]
    public void TemplateCollidesThroughItsSecondPart()
    {
        ColliderPrefab two = Prefab((new CCircle(F(1)), V(0, 0)), (new CAABB(V(1, 1)), V(10, 0)));
        ColliderPrefab one = Prefab((new CCircle(F(1)), V(0, 0)));
        // The lone circle spans 10.5 to 12.5 and meets the box, which spans 9 to 11, though it is
        // far from the first circle.
        Assert.True(CollisionHelper.CheckCollision(two, new CTransform2D(V(0, 0)), one, new CTransform2D(V(11.5, 0))));
        Assert.True(CollisionHelper.CheckCollision(one, new CTransform2D(V(11.5, 0)), two, new CTransform2D(V(0, 0))));
        // At 5 the circle spans 4 to 6, inside the gap between 1 and 9.
        Assert.False(CollisionHelper.CheckCollision(two, new CTransform2D(V(0, 0)), one, new CTransform2D(V(5, 0))));
        // The part offset is not turned by the collider's heading.
        Assert.True(CollisionHelper.CheckCollision(two, new CTransform2D(V(0, 0), F(0), F(90)), one, new CTransform2D(V(11.5, 0))));
    }

    [Fact]
    public void QueryShapesFindTemplatesTheyCover()
    {
        ColliderPrefab small = Prefab((new CCircle(F(0.5)), V(0, 0)));
        var at = new CTransform2D(V(30, 0));
        // A box far larger than the collider, centred away from it, finds it.
        Assert.True(CollisionHelper.CheckCollision(small, at, V(0, 0), V(40, 40), V(0, 1)));
        // The box ends at x 20 and the circle begins at 29.5.
        Assert.False(CollisionHelper.CheckCollision(small, at, V(0, 0), V(20, 40), V(0, 1)));
        // Turned a quarter, the box's half size 20 lies along y and 40 along x.
        Assert.True(CollisionHelper.CheckCollision(small, at, V(0, 0), V(20, 40), V(1, 0)));
        // The centres are 5 apart: 4.6 plus 0.5 reaches that, 4.49 plus 0.5 does not.
        Assert.True(CollisionHelper.CheckCollision(small, at, V(25, 0), F(4.6)));
        Assert.False(CollisionHelper.CheckCollision(small, at, V(25, 0), F(4.49)));
    }

    [Fact]
    public void OrientedBoxHeadingAndAxis()
    {
        var box = new COBB(V(1, 2), F(0));
        Assert.Equal(V(1, 0), box.up);
        Assert.Equal(new CAABB(V(1, 2)).radius, box.radius);
        box.SetDeg(F(90));
        Assert.True(Near(box.up.x, 0, 0.001) && Near(box.up.y, 1, 0.001));
        box.SetUp(V(0, 1));
        Assert.True(Near(box.deg, 90, 0.01));
        box.SetDeg(F(350));
        // 350 plus 30 wraps to 20, and up must exactly equal that of a box built at 20, so no
        // error from the earlier turns may remain.
        box.Rotate(F(30));
        Assert.Equal(F(20), box.deg);
        var twenty = new COBB(V(1, 2), F(20));
        Assert.Equal(twenty.up, box.up);
    }

    [Fact]
    public void BoundsAreTheUnionOfAllParts()
    {
        LRect circle = Prefab((new CCircle(F(2)), V(1, 0))).GetBounds();
        Assert.Equal(LRect.MinMaxRect(F(-1), F(-2), F(3), F(2)), circle);
        Assert.Equal(LRect.MinMaxRect(F(-1), F(-2), F(1), F(2)), Prefab((new CAABB(V(1, 2)), V(0, 0))).GetBounds());
        // The bounds of a turned box are the square around its radius, here 5 for half sizes 3 and
        // 4, which is slightly wider than a tight fit at 30 degrees.
        var obb = new COBB(V(3, 4), F(30));
        Assert.Equal(LRect.MinMaxRect(F(-5), F(-5), F(5), F(5)), Prefab((obb, V(0, 0))).GetBounds());
        ColliderPrefab two = Prefab((new CCircle(F(1)), V(0, 0)), (new CAABB(V(1, 1)), V(10, 3)));
        // x runs from the circle's -1 to the box's 11, and y from the circle's -1 to the box's top
        // at 3 plus 1.
        Assert.Equal(LRect.MinMaxRect(F(-1), F(-1), F(11), F(4)), two.GetBounds());
    }

    [Fact]
    public void BoundsOfUnsupportedPartsLogAndGiveZero()
    {
        using var log = new LogCapture();
        // The offset (3, 3) does not move the result: an unsupported part gives the zero rectangle
        // itself.
        Assert.Equal(LRect.zero, Prefab((new CSegment(), V(3, 3))).GetBounds());
        Assert.Contains("No support typeSegment", log.Errors);
    }

    [Fact]
    public void ShapeTexts()
    {
        Assert.Equal("radius:1.50", new CCircle(F(1.5)).ToString());
        Assert.StartsWith("(radius:", new COBB(V(1, 1), F(0)).ToString());
        Assert.Equal("radius:2.00", Prefab((new CCircle(F(2)), V(0, 0))).ToString());
        Assert.Throws<InvalidOperationException>(() => new ColliderPrefab().collider);
    }
}
