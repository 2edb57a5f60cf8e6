using Zezirevu.Collision2D;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// A nav-mesh triangle, or a clipped piece of one, projected onto XZ. It contains its inside only when
/// its corners run clockwise (x to the right, z upward).
/// </summary>
public class TriRef
{
    /// <summary>Index of the source triangle.</summary>
    public int index;

    /// <summary>True for a piece made by clipping.</summary>
    public bool isSplit;

    /// <summary>First corner on XZ, raw fixed point (2D y is world z).</summary>
    public LVector2 a;
    /// <summary>Second corner.</summary>
    public LVector2 b;
    /// <summary>Third corner.</summary>
    public LVector2 c;

    /// <summary>The sides a->b, b->c, c->a.</summary>
    public SplitPlane[] borders;

    /// <summary>The unclipped piece of a nav-mesh triangle: its corners' x and z and its index.</summary>
    public TriRef(Triangle tri) : this(tri.a.ToLVector2XZ(), tri.b.ToLVector2XZ(), tri.c.ToLVector2XZ(), tri.index)
    {
    }

    /// <summary>An unclipped piece with these corners and source index: its own source triangle.</summary>
    public TriRef(LVector2 a, LVector2 b, LVector2 c, int idx)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        index = idx;
        borders = [new SplitPlane(a, b), new SplitPlane(b, c), new SplitPlane(c, a)];
        Source = this;
    }

    /// <summary>A clipped piece of <paramref name="tri"/>'s source triangle, with its slack.</summary>
    public TriRef(LVector2 a, LVector2 b, LVector2 c, TriRef tri) : this(a, b, c, tri.index)
    {
        isSplit = true;
        Source = tri.Source;
        Slack = tri.Slack;
    }

    /// <summary>
    /// The unclipped piece of the source triangle. The lookup answers by it, so an answer always holds
    /// the point by the same test as a scan of the triangles, whatever rounding did to the pieces.
    /// </summary>
    internal TriRef Source { get; }

    /// <summary>
    /// How far, in raw units, the part of the source triangle this piece stands for may reach beyond the
    /// piece's corners: 0 for an unclipped triangle, <see cref="BspNode.CutSlack"/> more for every rounded
    /// cut it came through (see <see cref="BspNode.SplitTri"/>).
    /// </summary>
    internal long Slack { get; set; }

    /// <summary>A piece from the first three points of the list.</summary>
    public TriRef(List<LVector2> vertexs, TriRef tri) : this(vertexs[0], vertexs[1], vertexs[2], tri)
    {
    }

    /// <summary>Corner 0, 1 or 2 (a, b, c); any other index throws IndexOutOfRangeException.</summary>
    public LVector2 this[int index] => index switch
    {
        0 => a,
        1 => b,
        2 => c,
        _ => throw new IndexOutOfRangeException("vector idx invalid" + index),
    };

    /// <summary>True when the point lies on no side's left (on or right of all three).</summary>
    public bool Contain(LVector2 pos) =>
        SplitPlane.Side(a, b, pos) <= 0 && SplitPlane.Side(b, c, pos) <= 0 && SplitPlane.Side(c, a, pos) <= 0;
}
