using Zezirevu.Math;

namespace Zezirevu.Collision2D;

/// <summary>
/// Pose on the collision plane: <see cref="pos"/> is the world point (x, z), <see cref="y"/> the
/// height above the plane and <see cref="deg"/> the heading in degrees clockwise from +y
/// (0 faces +y, 90 faces +x). All values are exact fixed point; nothing here allocates.
/// </summary>
/// <remarks>The three values are properties so that every change stamps the pose: the collision
/// world keeps a remembered pair's result while neither collider's pose nor template changed.</remarks>
public class CTransform2D : IBaseComponent
{
    private LVector2 _pos;
    private LFloat _y;
    private LFloat _deg;

    // When the pose last changed (a ChangeStamp value); 0 for one never changed.
    internal long _stamp;

    // Set once the pose is a template part's: its changes are then template changes too.
    internal bool _partPose;

    // The first collider bound to this pose (never changed after): while it is the only one, each
    // stamp is copied to it, so a world tells that its pose is unchanged without reading the pose.
    internal ColliderProxy? _owner;

    /// <summary>Position on the ground plane (its y is the world z).</summary>
    public LVector2 pos { get => _pos; set => Changed(ref _pos, value); }

    /// <summary>Height above the ground plane.</summary>
    public LFloat y { get => _y; set => Changed(ref _y, value); }

    /// <summary>Heading in degrees, clockwise from +y; not reduced.</summary>
    public LFloat deg { get => _deg; set => Changed(ref _deg, value); }

    private static readonly LFloat s_full = new(360);
    private static readonly LFloat s_half = new(180);

    /// <summary>All fields zero.</summary>
    public CTransform2D()
    {
    }

    /// <summary>The given position, height and heading zero.</summary>
    public CTransform2D(LVector2 pos) => _pos = pos;

    /// <summary>The given position and height, heading zero.</summary>
    public CTransform2D(LVector2 pos, LFloat y)
    {
        _pos = pos;
        _y = y;
    }

    /// <summary>The given position, height and heading.</summary>
    public CTransform2D(LVector2 pos, LFloat y, LFloat deg)
    {
        _pos = pos;
        _y = y;
        _deg = deg;
    }

    /// <summary>Back to the origin, height and heading zero.</summary>
    public void Reset()
    {
        _pos = LVector2.zero;
        _y = LFloat.zero;
        _deg = LFloat.zero;
        Stamp();
    }

    /// <summary>The 3D position (pos.x, y, pos.y); setting stores pos = (x, z) and y = y.</summary>
    [NoBackup]
    public LVector3 Pos3
    {
        get => new(_pos.x, _y, _pos.y);
        set
        {
            _pos = new LVector2(value.x, value.z);
            _y = value.y;
            Stamp();
        }
    }

    private void Changed<T>(ref T field, T value)
    {
        field = value;
        Stamp();
    }

    private void Stamp()
    {
        long stamp = ChangeStamp.Next();
        _stamp = stamp;
        if (_owner is { } owner)
        {
            owner._poseStamp = stamp;
        }
        if (_partPose)
        {
            ChangeStamp.TemplateChanged(stamp);
        }
    }

    /// <summary>Unit heading vector (within the sine table's precision); setting stores the heading of a direction.</summary>
    [NoBackup]
    public LVector2 forward
    {
        get
        {
            LFloat r = (-deg + 90) * LMath.Deg2Rad;
            LMath.SinCos(out LFloat s, out LFloat c, r);
            return new LVector2(c, s);
        }
        set => deg = ToDeg(value);
    }

    /// <summary>Heading of a direction in degrees clockwise from +y, in (-360, 360): -x gives about -90.</summary>
    public static LFloat ToDeg(LVector2 value) => LMathExtension.ToDeg(value);

    /// <summary>Remainder of a heading by 360, keeping its sign (-30 stays -30, 370 becomes 10).</summary>
    public static LFloat AbsDeg(LFloat deg) => new(true, deg._val % s_full._val);

    /// <summary>
    /// One turning step of <paramref name="turnVal"/> degrees from <paramref name="cursDeg"/> toward
    /// <paramref name="toDeg"/> the short way round. When the remaining difference is below the step
    /// the target itself is answered and <paramref name="isLessDeg"/> is set.
    /// </summary>
    public static LFloat TurnToward(LFloat toDeg, LFloat cursDeg, LFloat turnVal, out bool isLessDeg)
    {
        LFloat c = AbsDeg(cursDeg);
        // Reduced into [-180, 180] before the "close enough" test, so that headings a full turn
        // apart count as close and a step never overshoots back and forth around the target.
        LFloat diff = AbsDeg(toDeg - c);
        if (diff > s_half)
        {
            diff -= s_full;
        }
        else if (diff < -s_half)
        {
            diff += s_full;
        }
        isLessDeg = LMath.Abs(diff) < turnVal;
        if (isLessDeg)
        {
            return toDeg;
        }
        return c + turnVal * LMath.Sign(diff);
    }

    /// <summary>One turning step toward the direction from <paramref name="currentPos"/> to <paramref name="targetPos"/>.</summary>
    public static LFloat TurnToward(LVector2 targetPos, LVector2 currentPos, LFloat cursDeg, LFloat turnVal, out bool isLessDeg) =>
        TurnToward(ToDeg((targetPos - currentPos).normalized), cursDeg, turnVal, out isLessDeg);

    /// <summary>Local direction to world direction: local +y is the heading, local +x its right-hand side.</summary>
    public LVector2 TransformDirection(LVector2 dir)
    {
        LVector2 f = forward;
        LVector2 r = LMathExtension.RightVec(f);
        return f * dir.y + r * dir.x;
    }

    /// <summary>The same as <see cref="TransformDirection"/>.</summary>
    public LVector2 TransformVector(LVector2 vec) => TransformDirection(vec);

    /// <summary>Local point to world point.</summary>
    public LVector2 TransformPoint(LVector2 point) => pos + TransformDirection(point);

    /// <summary>Component-wise sum of two poses (the heading is not reduced).</summary>
    public static Transform2D operator +(CTransform2D a, CTransform2D b) =>
        new(a.pos + b.pos, a.y + b.y, a.deg + b.deg);

    /// <summary>"(deg:{deg} pos:{pos} y:{y})".</summary>
    public override string ToString() => $"(deg:{deg} pos:{pos} y:{y})";
}
