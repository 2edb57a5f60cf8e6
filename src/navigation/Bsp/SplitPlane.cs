using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>Result of testing a point or a piece against a split line; for a piece, OnPlane means it crosses the line.</summary>
public enum ESplitType
{
    /// <summary>Positive side value; for a piece, no corner right of the line (all on it counts as left).</summary>
    Left = 0,
    /// <summary>Negative side value; for a piece, a corner right of the line and none left of it.</summary>
    Right = 1,
    /// <summary>Side value 0; for a piece, corners strictly on both sides.</summary>
    OnPlane = 2,
    /// <summary>Number of kinds; never a result.</summary>
    EnumCount = 3,
}

/// <summary>
/// A directed split line on the XZ plane (2D y is world z). The side value of a point v is
/// Cross(b - a, v - a): positive on the left, negative on the right, 0 on the line.
/// </summary>
public struct SplitPlane
{
    /// <summary>Start of the line, raw fixed point (2D y is world z).</summary>
    public LVector2 a;
    /// <summary>A second point of the line, which runs from a towards b.</summary>
    public LVector2 b;

    /// <summary>The line from a through b; with a equal to b every point lies on it.</summary>
    public SplitPlane(LVector2 a, LVector2 b)
    {
        this.a = a;
        this.b = b;
    }

    /// <summary>b - a, not normalised.</summary>
    public readonly LVector2 dir => b - a;

    /// <summary>OnPlane when the piece has corners strictly on both sides; else Right when any corner is right; else Left.</summary>
    public static ESplitType GetSplitResult(SplitPlane plane, TriRef tri)
    {
        int sa = Side(plane.a, plane.b, tri.a);
        int sb = Side(plane.a, plane.b, tri.b);
        int sc = Side(plane.a, plane.b, tri.c);
        bool anyRight = (sa | sb | sc) < 0;
        bool anyLeft = sa > 0 || sb > 0 || sc > 0;
        return anyLeft && anyRight ? ESplitType.OnPlane : anyRight ? ESplitType.Right : ESplitType.Left;
    }

    /// <summary>The point's side by the truncated side value: a raw cross product within ±999,999 counts as on the line.</summary>
    public static ESplitType ClassifyPointToPlane(SplitPlane plane, LVector2 vertex)
    {
        int side = Side(plane.a, plane.b, vertex);
        return side == 0 ? ESplitType.OnPlane : side < 0 ? ESplitType.Right : ESplitType.Left;
    }

    /// <summary>Where the line through p0, p1 meets the line through p2, p3; p0 for parallel lines.</summary>
    public static LVector2 GetIntersectPoint(LVector2 p0, LVector2 p1, LVector2 p2, LVector2 p3)
    {
        LFloat den = LMath.Cross2D(p1 - p0, p3 - p2);
        if (LMath.Abs(den) < LFloat.EPSILON)
        {
            return p0;
        }

        LFloat num = LMath.Cross2D(p2 - p0, p3 - p2);
        LFloat t = num / den;
        return p0 + ((p1 - p0) * t);
    }

    /// <summary>The raw cross product of <paramref name="v"/> against the line, exact (not divided, never wrapping).</summary>
    internal static Int128 ExactCross(SplitPlane line, LVector2 v) =>
        ((Int128)(line.b._x - line.a._x) * (v._y - line.a._y)) - ((Int128)(line.b._y - line.a._y) * (v._x - line.a._x));

    /// <summary>
    /// The point of the segment u-w where it crosses a line, given the ends' exact raw cross products
    /// <paramref name="cu"/> and <paramref name="cw"/> against it (on either side of 0), rounded to the
    /// nearest raw unit with halves upward. It is worked out from the exact point, so it is the same
    /// whichever end the segment starts from: two pieces that share a side and are cut by the same line
    /// get the same cut point.
    /// </summary>
    internal static LVector2 CutAt(LVector2 u, Int128 cu, LVector2 w, Int128 cw)
    {
        Int128 num = -cu;
        Int128 den = cw - cu;
        if (den < 0)
        {
            num = -num;
            den = -den;
        }

        return new LVector2(true, u._x + RoundedShare(w._x - u._x, num, den), u._y + RoundedShare(w._y - u._y, num, den));
    }

    // floor(span * num / den + 1/2) for den > 0: the nearest whole number, halves upward.
    private static long RoundedShare(long span, Int128 num, Int128 den)
    {
        Int128 twice = (2 * (Int128)span * num) + den;
        Int128 q = twice / (2 * den);
        if (twice % (2 * den) != 0 && twice < 0)
        {
            q--;
        }

        return (long)q;
    }

    /// <summary>
    /// Sign of the side value of <paramref name="v"/> against the line p -> q. The value is the raw cross
    /// product divided by 1,000,000 toward zero, so it is 0 exactly when the raw product lies strictly
    /// between -1,000,000 and 1,000,000; the sign is found without the division. Wraps as 64-bit arithmetic.
    /// </summary>
    internal static int Side(LVector2 p, LVector2 q, LVector2 v)
    {
        long cross = unchecked(((q._x - p._x) * (v._y - p._y)) - ((q._y - p._y) * (v._x - p._x)));
        return cross >= LFloat.Precision ? 1 : cross <= -LFloat.Precision ? -1 : 0;
    }

    /// <summary>
    /// <see cref="Side(LVector2, LVector2, LVector2)"/> with the band that counts as on the line widened by
    /// <paramref name="slack"/> raw units on either side (|dx| + |dy| of the line standing for its length).
    /// </summary>
    internal static int Side(LVector2 p, LVector2 q, LVector2 v, long slack)
    {
        long dx = q._x - p._x, dy = q._y - p._y;
        long cross = unchecked((dx * (v._y - p._y)) - (dy * (v._x - p._x)));
        long band = unchecked(LFloat.Precision + (slack * (System.Math.Abs(dx) + System.Math.Abs(dy))));
        return cross >= band ? 1 : cross <= -band ? -1 : 0;
    }
}
