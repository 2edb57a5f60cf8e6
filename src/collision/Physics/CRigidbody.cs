using Zezirevu.Collision2D;
using Zezirevu.Math;

namespace Zezirevu.Game;

/// <summary>Called with the floor state; offered to the user, the body never calls it.</summary>
public delegate void OnFloorResultCallback(bool isOnFloor);

/// <summary>
/// A minimal deterministic body: moves a pose by a 3D speed (x, height, z) per second, pulls it
/// down by gravity above the floor at height 0, stops its fall there, slows it by floor friction
/// and puts it to sleep when slow. There are no walls and no collision world.
/// </summary>
/// <remarks>The floor test of a step looks at the height before that step's move, so a fall ends
/// one step below the floor before the body is set on it.</remarks>
public class CRigidbody : IBaseComponent
{
    /// <summary>Gravity, speed units per second.</summary>
    public static LFloat G = new(10);

    /// <summary>Below this speed on the floor the body sleeps.</summary>
    public static LFloat MinSleepSpeed = new(true, 100_000);

    /// <summary>Speed lost per second on the floor.</summary>
    public static LFloat FloorFriction = new(20);

    /// <summary>Lowest vertical speed (fastest fall).</summary>
    public static LFloat MinYSpd = new(-10);

    /// <summary>Height of the floor.</summary>
    public static LFloat FloorY = LFloat.zero;

    /// <summary>Offered to the user; never raised by the body. Backed up as a reference, not as data.</summary>
    [ReRefBackup]
#pragma warning disable CS0067 // Offered to the user; this body never raises it.
    public event OnFloorResultCallback? OnFloorEvent;
#pragma warning restore CS0067

    /// <summary>Velocity (x, height, z) per second.</summary>
    public LVector3 Speed;

    /// <summary>Divides impulses; a zero mass makes every impulse vanish (division by zero gives zero).</summary>
    public LFloat Mass = LFloat.one;
    /// <summary>When false, a step does nothing at all.</summary>
    public bool isEnable = true;
    /// <summary>Asleep: a step records the pose but does not move it; lifting the body above the floor or an impulse wakes it.</summary>
    public bool isSleep;
    /// <summary>Whether the last step found the body at or below the floor.</summary>
    public bool isOnFloor;

    /// <summary>Position at the start of the last step.</summary>
    public LVector3 lastPos;

    /// <summary>Heading at the start of the last step.</summary>
    public LFloat lastDeg;

    /// <summary>The pose it moves.</summary>
    public CTransform2D transform { get; set; } = null!;

    /// <summary>Sets the pose the body moves; it is shared with the caller, not copied.</summary>
    public void BindRef(CTransform2D transform2D) => transform = transform2D;

    /// <summary>Takes the floor state of the current pose (asleep when on the floor) and stops the body.</summary>
    public void DoStart()
    {
        isOnFloor = TestOnFloor(transform.Pos3);
        isSleep = isOnFloor;
        Speed = LVector3.zero;
        lastPos = transform.Pos3;
        lastDeg = transform.deg;
    }

    /// <summary>One step of <paramref name="deltaTime"/> seconds.</summary>
    public void DoUpdate(LFloat deltaTime)
    {
        if (!isEnable)
        {
            return;
        }
        if (transform.y > LFloat.zero)
        {
            isSleep = false;
        }
        lastPos = transform.Pos3;
        lastDeg = transform.deg;
        if (isSleep)
        {
            return;
        }
        if (!isOnFloor)
        {
            Speed.y = LMath.Max(Speed.y - deltaTime * G, MinYSpd);
        }
        LVector3 newPos = transform.Pos3 + Speed * deltaTime;
        LFloat y = newPos.y;
        isOnFloor = TestOnFloor(transform.Pos3, ref y);
        if (isOnFloor && Speed.y <= LFloat.zero)
        {
            Speed.y = LFloat.zero;
        }
        if (Speed.y <= LFloat.zero)
        {
            newPos.y = y;
        }
        if (isOnFloor)
        {
            LFloat speedVal = Speed.magnitude - deltaTime * FloorFriction;
            speedVal = LMath.Max(speedVal, LFloat.zero);
            Speed = Speed.normalized * speedVal;
            if (speedVal < MinSleepSpeed)
            {
                isSleep = true;
            }
        }
        transform.Pos3 = newPos;
    }

    /// <summary>Wakes the body and adds <paramref name="force"/> / <see cref="Mass"/> to its speed.</summary>
    public void AddImpulse(LVector3 force)
    {
        isSleep = false;
        Speed += force / Mass;
    }

    /// <summary>Stops the body; does not wake or put it to sleep.</summary>
    public void ResetSpeed() => Speed = LVector3.zero;

    /// <summary>Replaces the speed by a purely vertical one (ySpeed per second); does not wake the body.</summary>
    public void ResetSpeed(LFloat ySpeed) => Speed = new LVector3(LFloat.zero, ySpeed, LFloat.zero);

    // The floor and wall tests are operations of a body, as the gameplay module calls them, though
    // this body's floor is the plane of height 0 and it has no walls.
#pragma warning disable CA1822

    /// <summary>True when the height is at most 0; then <paramref name="y"/> becomes 0.</summary>
    public bool TestOnFloor(LVector3 pos, ref LFloat y)
    {
        if (pos.y <= LFloat.zero)
        {
            y = LFloat.zero;
            return true;
        }
        return false;
    }

    /// <summary>True when the height is at most 0.</summary>
    public bool TestOnFloor(LVector3 pos) => pos.y <= LFloat.zero;

    /// <summary>There are no walls.</summary>
#pragma warning disable IDE0060
    public bool TestOnWall(LVector3 pos) => false;
#pragma warning restore IDE0060, CA1822
}
