/*
 * Checks the velocity that tar, normal running and jumps give the car's body in a single call,
 * with numbers worked out from force and mass. VehicleFixture supplies the car; with ground: false
 * the tests set the velocity, call the behaviour themselves and read the body back before the host
 * steps. An impulse changes the speed by its size divided by the mass. Only the jump window and
 * the comparison of jump heights need frames to pass.
 */
using System.Numerics;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Tests.Race.Vehicles;

/// <summary>The behaviours' per-step pushes, called directly on the shipped car's body (no physics step in between).</summary>
public sealed class VehicleBehaviourTests
{
    [Theory]
    [InlineData(240f, 30f, 5f)]
    [InlineData(241f, -300f, 0f)]
    [InlineData(900f, 0f, -2f)]
    public void InTarAtOrAboveMaxSpeedEveryStepResetsTheWholeVelocityExactly(float vx, float vy, float vz)
    {
        using var f = new VehicleFixture(ground: false);
        TarVehicleBehaviour tar = f.Car.tarVB!;
        // Set here so that the first case, 240, lies exactly on the limit and shows that reaching
        // it is enough for a reset. The sideways and vertical parts are cleared as well.
        tar.maxSpeed = 240f;
        f.Body.Velocity = new Vector3(vx, vy, vz);
        // The body stores velocities at physics scale: what is read back is within a float's rounding of what was set.
        for (int step = 0; step < 3; step++)
        {
            tar.UpdateVehicleBehaviour(f.Body, false, true, 1f);
            AssertVector(new Vector3(240f, 0f, 0f), f.Body.Velocity);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void BelowMaxSpeedTarPushesWeaklyByTheInput(float input)
    {
        using var f = new VehicleFixture(ground: false);
        f.Body.Velocity = new Vector3(100f, -50f, 0f);
        f.Car.tarVB!.UpdateVehicleBehaviour(f.Body, false, true, input);
        // The push changes only the forward speed, by impulse over mass, so half the input gives
        // half the gain and the fall speed of -50 stays.
        AssertVector(new Vector3(100f + input * TarVehicleBehaviour.TarImpulse / f.Body.Mass, -50f, 0f), f.Body.Velocity);
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Forward push is 400 / 20 = 20 per call. From 699 that would give 719, which is cut to 700;
    /// 900 is cut even without input, while -300 stays, as only forward speed is capped. The
    /// downward pull of 1000 / 20 = 50 acts only when the car is neither grounded nor jumping.
    /// </summary>
    [Theory]
    // input, grounded, jumping, start vx, expected vx, expected vy change per unit of mass
    [InlineData(1f, true, false, 100f, 100f + 400f / 20f, 0f)]
    [InlineData(0f, true, false, 100f, 100f, 0f)]
    [InlineData(0f, false, false, 100f, 100f, -1000f / 20f)]
    [InlineData(0f, false, true, 100f, 100f, 0f)]
    [InlineData(1f, true, false, 699f, 700f, 0f)]
    [InlineData(0f, true, false, 900f, 700f, 0f)]
    [InlineData(0f, true, false, -300f, -300f, 0f)]
    public void NormalRunningPushesByTheInputPullsDownInTheAirAndCapsForwardSpeed(float input, bool grounded, bool jumping, float vx, float expectVx, float dvy)
    {
        using var f = new VehicleFixture(ground: false);
        NormalRunningVehicleBehaviour n = f.Car.normalRunningVB!;
        // These shipped values are what the rows are worked out from, so a retuned car fails here
        // first instead of with a puzzling velocity.
        Assert.Equal(20f, f.Body.Mass);
        Assert.Equal(400f, n.constantForceAlongX);
        Assert.Equal(700f, n.maxNormalSpeed);
        n.isJumping = jumping;
        f.Body.Velocity = new Vector3(vx, 10f, 3f);
        n.UpdateVehicleBehaviour(f.Body, false, grounded, input);
        Assert.Equal(expectVx, f.Body.Velocity.X, 3);
        Assert.Equal(10f + dvy, f.Body.Velocity.Y, 3);
        // The sideways speed of 3 set above is cleared in every case.
        Assert.Equal(0f, f.Body.Velocity.Z);
    }

    [Theory]
    [InlineData(false, true, 0.1f)]
    [InlineData(true, true, 0.4f)]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 0f)]
    public void JumpsKickOnlyOnTheGroundAndOpenTheirWindow(bool super, bool grounded, float window)
    {
        using var f = new VehicleFixture(ground: false);
        NormalRunningVehicleBehaviour n = f.Car.normalRunningVB!;
        f.Body.Velocity = Vector3.Zero;
        if (super) n.SuperJump(f.Body, grounded); else n.Jump(f.Body, grounded);
        // Both jumps give the same kick; they differ in the window, during which the downward pull
        // is held off.
        Assert.Equal(grounded ? n.jumpForce.Y / f.Body.Mass : 0f, f.Body.Velocity.Y, 3);
        Assert.Equal(grounded, n.isJumping);
        Assert.Equal(window, n.jumpDuration);
        if (!grounded) return;
        // Looks 0.03 s before and 0.03 s after the window's end: for 0.1 s that is at about 0.07
        // and 0.13 s, which leaves room for whole frames.
        f.Host.RunSeconds(window - 0.03f);
        Assert.True(n.isJumping);
        f.Host.RunSeconds(0.06f);
        Assert.False(n.isJumping);
    }

    [Fact]
    public void ASuperJumpGoesClearlyHigherThanAJumpOnTheRoad()
    {
        // Each call uses a new fixture, so the second jump starts from the same state as the
        // first.
        float Apex(bool super)
        {
            using var f = new VehicleFixture();
            f.StartRace();
            // Ten frames let the car settle on the road; a jump asked for while it is not grounded
            // would do nothing.
            f.Host.Step(10);
            float top = 0f;
            if (super) f.Car.normalRunningVB!.SuperJump(f.Body, f.Car.isGrounded); else f.Car.normalRunningVB!.Jump(f.Body, f.Car.isGrounded);
            for (int i = 0; i < 60; i++)
            {
                f.Host.Step();
                top = MathF.Max(top, f.Car.Transform.Position.Y);
            }
            Assert.True(f.Car.isGrounded, "did not land");
            return top;
        }
        float hop = Apex(false), super = Apex(true);
        Assert.InRange(hop, 90f, 180f);
        Assert.True(super > 1.5f * hop, $"super jump {super:0} against a hop of {hop:0}");
    }
}
