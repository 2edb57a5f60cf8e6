using System.Globalization;
using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>Shape type ids; the pair table is indexed by (first id &lt;&lt; 4) | second id.</summary>
public enum EShape2D
{
    /// <summary>A segment; declared, never collides.</summary>
    Segment = 0,
    /// <summary>A ray; declared, never collides.</summary>
    Ray = 1,
    /// <summary>A circle.</summary>
    Circle = 2,
    /// <summary>An axis-aligned box.</summary>
    AABB = 3,
    /// <summary>An oriented box.</summary>
    OBB = 4,
    /// <summary>A polygon; declared, never collides.</summary>
    Polygon = 5,
    /// <summary>Not a shape: the id of the plain base shape, which collides with nothing.</summary>
    EnumCount = 6,
}

/// <summary>Base of the collision shapes. A plain base shape (type id 6) collides with nothing.</summary>
/// <remarks>What the pair tests read (radius, half size, heading and axis) are properties that
/// stamp the shape when set, so a shared template changed directly is seen by the collision world.</remarks>
public class CBaseShape
{
    // When a value the pair tests read last changed (a ChangeStamp value); 0 for one never changed.
    internal long _stamp;

    /// <summary>Free for the gameplay module; the library never assigns it.</summary>
    public int id;

    /// <summary>Vertical extent, copied from the authoring record; no test reads it.</summary>
    public LFloat high;

    /// <summary>The shape's type id (an <see cref="EShape2D"/> value).</summary>
    public virtual int TypeId => (int)EShape2D.EnumCount;
}

/// <summary>A circle; also the base of the boxes and the polygon, whose <see cref="radius"/> is their bounding radius.</summary>
public class CCircle : CBaseShape
{
    private LFloat _radius;

    /// <summary>Radius, or a derived shape's bounding radius.</summary>
    public LFloat radius { get => _radius; set => ChangeStamp.SetTemplate(ref _radius, value, ref _stamp); }

    /// <summary>Radius 0.</summary>
    public CCircle()
    {
    }

    /// <summary>The given radius.</summary>
    public CCircle(LFloat radius) => _radius = radius;

    /// <inheritdoc/>
    public override int TypeId => (int)EShape2D.Circle;

    /// <inheritdoc/>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"radius:{radius}");
}

/// <summary>Axis-aligned box of half extents <see cref="size"/>; its radius is the half diagonal.</summary>
public class CAABB : CCircle
{
    private LVector2 _size;

    /// <summary>Half extents.</summary>
    public LVector2 size { get => _size; set => ChangeStamp.SetTemplate(ref _size, value, ref _stamp); }

    /// <summary>Radius 0, size zero.</summary>
    public CAABB()
    {
    }

    /// <summary>The given half extents; the radius becomes their length so that it encloses the box.</summary>
    public CAABB(LVector2 size)
    {
        _size = size;
        radius = size.magnitude;
    }

    /// <inheritdoc/>
    public override int TypeId => (int)EShape2D.AABB;

    /// <summary>An axis-aligned box has no heading: "deg:" shows 0.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(radius:{radius} deg:{LFloat.zero} hSize:{size})");
}

/// <summary>
/// Oriented box. <see cref="deg"/> is counter-clockwise from +x (the other way round from a pose's
/// heading) and <see cref="up"/> = (cos deg, sin deg) is its local y axis; <c>size.x</c> is measured
/// along the local x axis (up.y, -up.x), <c>size.y</c> along <see cref="up"/>.
/// </summary>
public class COBB : CAABB
{
    private LFloat _deg;
    private LVector2 _up;

    /// <summary>Heading in degrees counter-clockwise from +x.</summary>
    public LFloat deg { get => _deg; set => ChangeStamp.SetTemplate(ref _deg, value, ref _stamp); }

    /// <summary>Unit vector of the local y axis (as stored; <see cref="SetUp"/> does not normalise).</summary>
    public LVector2 up { get => _up; set => ChangeStamp.SetTemplate(ref _up, value, ref _stamp); }

    private static readonly LFloat s_full = new(360);

    /// <summary>Half extents and heading.</summary>
    public COBB(LVector2 size, LFloat deg)
        : base(size) => SetDeg(deg);

    /// <summary>Half extents and local y axis.</summary>
    public COBB(LVector2 size, LVector2 up)
        : base(size) => SetUp(up);

    /// <inheritdoc/>
    public override int TypeId => (int)EShape2D.OBB;

    /// <summary>Heading in degrees; <see cref="up"/> follows from the sine table.</summary>
    public void SetDeg(LFloat rdeg)
    {
        deg = rdeg;
        LFloat r = rdeg * LMath.Deg2Rad;
        up = new LVector2(LMath.Cos(r), LMath.Sin(r));
    }

    /// <summary>Local y axis as given; the heading is the one from which <see cref="SetDeg"/> gives it back.</summary>
    public void SetUp(LVector2 up)
    {
        this.up = up;
        deg = LMath.Atan2(up.y, up.x) * LMath.Rad2Deg;
    }

    /// <summary>Turns by <paramref name="rdeg"/> degrees; a heading beyond ±360 is reduced by 360, keeping its sign.</summary>
    public void Rotate(LFloat rdeg)
    {
        deg += rdeg;
        if (deg > s_full || deg < -s_full)
        {
            deg = new LFloat(true, deg._val % s_full._val);
        }
        SetDeg(deg);
    }

    /// <summary>"(radius:{0} up:{1} deg:{2} up:{3} )"; the first "up:" shows the same axis as the last.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(radius:{radius} up:{up} deg:{deg} up:{up} )");
}

/// <summary>Polygon (declared; the pair table never lets it collide).</summary>
public class CPolygon : CCircle
{
    /// <summary>Number of vertices in use.</summary>
    public int vertexCount;

    /// <summary>Heading in degrees.</summary>
    public LFloat deg;

    /// <summary>Vertices, counter-clockwise.</summary>
    public LVector2[]? vertexes;

    /// <inheritdoc/>
    public override int TypeId => (int)EShape2D.Polygon;
}

/// <summary>Ray shape (declared; never collides).</summary>
public class CRay : CBaseShape
{
    /// <summary>Origin.</summary>
    public LVector2 pos;

    /// <summary>Direction.</summary>
    public LVector2 dir;

    /// <inheritdoc/>
    public override int TypeId => (int)EShape2D.Ray;
}

/// <summary>Segment shape (declared; never collides).</summary>
public class CSegment : CBaseShape
{
    /// <summary>First end.</summary>
    public LVector2 pos1;

    /// <summary>Second end.</summary>
    public LVector2 pos2;

    /// <inheritdoc/>
    public override int TypeId => (int)EShape2D.Segment;
}
