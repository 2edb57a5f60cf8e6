/*
 * Steps a CRigidbody by hand in ticks of 0.1 and pins its exact numbers for falling, jumping,
 * sliding and sleeping. Body starts a body at a chosen height above the floor at 0; Heights or
 * DoUpdate then advances it, each call carrying on from the state the last one left. The expected
 * values fit one order within a step: gravity takes 1 from the vertical speed, the body moves by
 * speed times 0.1, then friction acts.
 */
using Zezirevu.Collision2D;
using Zezirevu.Game;
using Zezirevu.Math;
using static Zezirevu.Tests.Collision.Fx;

namespace Zezirevu.Tests.Collision;

public class RigidbodyTests
{
    private static readonly LFloat Dt = F(0.1);

    private static CRigidbody Body(double height)
    {
        var body = new CRigidbody();
        body.BindRef(new CTransform2D(V(0, 0), F(height)));
        body.DoStart();
        return body;
    }

    private static double[] Heights(CRigidbody body, int steps)
    {
        var h = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            body.DoUpdate(Dt);
            // The raw value counts millionths, so 400000 becomes the double nearest to 0.4, which
            // lets the tests compare with literals exactly.
            h[i] = body.transform.y._val / 1_000_000.0;
        }
        return h;
    }

    [Fact]
    public void DropEndsOneStepBelowTheFloorThenRests()
    {
        CRigidbody body = Body(0.5);
        Assert.False(body.isSleep);
        // The speed runs -1, -2, -3, so the steps fall 0.1, 0.2 and 0.3; the fourth puts the body
        // back from -0.1 to 0.
        Assert.Equal([0.4, 0.2, -0.1, 0], Heights(body, 4));
        Assert.Equal(F(0), body.Speed.y);
        Assert.True(body.isOnFloor);
        Assert.True(body.isSleep);
    }

    [Fact]
    public void FallSpeedStopsAtTheLowestVerticalSpeed()
    {
        CRigidbody body = Body(100);
        Heights(body, 1);
        Assert.Equal(F(-1), body.Speed.y);
        Assert.Equal(F(99.9), body.transform.y);
        // Twelve steps at 1 each would give -12; the speed is held at -10, so the thirteenth step
        // falls exactly 1.
        Heights(body, 11);
        Assert.Equal(F(-10), body.Speed.y);
        LFloat before = body.transform.y;
        Heights(body, 1);
        Assert.Equal(before - F(1), body.transform.y);
    }

    [Fact]
    public void JumpIsSlowedByFrictionOnTheFirstStepAndByGravityFromTheThird()
    {
        CRigidbody body = Body(0);
        Assert.True(body.isSleep);
        body.AddImpulse(V3(0, 5, 0));
        Assert.False(body.isSleep);
        // The first step moves at the full 5 and friction then leaves 3; the second moves 0.3, and
        // in the third gravity lowers 3 to 2 before the move of 0.2.
        Assert.Equal([0.5], Heights(body, 1));
        Assert.Equal(F(3), body.Speed.y);
        Assert.Equal([0.8], Heights(body, 1)); // still counted on the floor: no gravity yet
        Assert.Equal([1.0], Heights(body, 1));
        Assert.Equal(F(2), body.Speed.y);
    }

    /// <summary>
    /// Friction takes up to 2 after each move: an impulse of 3 slides 0.3, is cut to 1, slides 0.1
    /// more and stops, so sleep comes with step 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0.1 }, 1)]
    [InlineData(3, new[] { 0.3, 0.4 }, 2)]
    public void SlideSleepsOnceFrictionTakesTheSpeed(double impulse, double[] xs, int sleepsAfter)
    {
        CRigidbody body = Body(0);
        body.AddImpulse(V3(impulse, 0, 0));
        for (int i = 0; i < xs.Length; i++)
        {
            body.DoUpdate(Dt);
            Assert.Equal(F(xs[i]), body.transform.pos.x);
            Assert.Equal(i + 1 >= sleepsAfter, body.isSleep);
        }
    }

    [Fact]
    public void DisabledBodyDoesNothingAndLiftedBodyWakes()
    {
        CRigidbody body = Body(0);
        body.isEnable = false;
        body.transform.pos = V(4, 4);
        body.transform.deg = F(30);
        body.DoUpdate(Dt);
        Assert.Equal(V3(0, 0, 0), body.lastPos);
        Assert.Equal(F(0), body.lastDeg);

        body.isEnable = true;
        body.transform.y = F(2);
        body.DoUpdate(Dt);
        Assert.False(body.isSleep);
        Assert.Equal(V3(4, 2, 4), body.lastPos);
        Assert.Equal(F(30), body.lastDeg);
    }

    [Fact]
    public void MassDividesImpulsesAndResetKeepsSleep()
    {
        CRigidbody body = Body(0);
        body.Mass = F(2);
        body.AddImpulse(V3(4, 0, 0));
        Assert.Equal(V3(2, 0, 0), body.Speed);
        body.isSleep = true;
        // The reset replaces the whole speed, so the sideways 2 goes too, and unlike AddImpulse it
        // does not wake the body.
        body.ResetSpeed(F(3));
        Assert.Equal(V3(0, 3, 0), body.Speed);
        Assert.True(body.isSleep);
        Assert.False(new CRigidbody().TestOnWall(V3(0, 0, 0)));
    }

    // The gameplay module calls the tests on a body and subscribes to its floor event, which the
    // rollback tooling backs up as a reference.
    [Fact]
    public void FloorTestsAreOperationsOfABodyAndItsFloorEventIsAnEvent()
    {
        CRigidbody body = Body(0);
        LFloat y = F(5);
        Assert.True(body.TestOnFloor(V3(1, 0, 1), ref y));
        Assert.Equal(F(0), y);
        Assert.False(body.TestOnFloor(V3(1, 0.001, 1)));
        Assert.False(body.TestOnWall(V3(1, 0, 1)));
        bool called = false;
        body.OnFloorEvent += _ => called = true;
        body.DoUpdate(Dt);
        Assert.False(called);
        // GetEvent finds only a member declared as an event; a plain delegate field would give
        // null here.
        var floorEvent = typeof(CRigidbody).GetEvent(nameof(CRigidbody.OnFloorEvent));
        Assert.NotNull(floorEvent);
        Assert.True(floorEvent.IsDefined(typeof(ReRefBackupAttribute), false));
        Assert.False(typeof(CRigidbody).GetMethod(nameof(CRigidbody.TestOnWall))!.IsStatic);
    }
}
