using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// Ordinary driving: a forward impulse every physics step in proportion to the drive input, a hard pull downwards
/// whenever the vehicle is airborne outside a jump window (so it hugs the hills), and a cap on forward speed.
/// A jump opens a short window without the pull; a super jump keeps it open four times as long, which is all that
/// makes it higher.
/// </summary>
public sealed class NormalRunningVehicleBehaviour : Behaviour, IVehicleBehaviourInterface
{
    /// <summary>Downward impulse per airborne step outside a jump window.</summary>
    public static readonly Vector3 FallImpulse = new(0f, -1000f, 0f);
    /// <summary>Jump window of an ordinary jump, seconds.</summary>
    public const float JumpWindow = 0.1f;
    /// <summary>Jump window of a super jump, seconds.</summary>
    public const float SuperJumpWindow = 0.4f;

    /// <summary>Cap on forward velocity (world units per second); the opponent AI rewrites it every frame.</summary>
    public float maxNormalSpeed = 900f;
    /// <summary>Jump impulse.</summary>
    public Vector3 jumpForce = new(0f, 15000f, 0f);
    /// <summary>Forward impulse per physics step at full input.</summary>
    public float constantForceAlongX = 400f;
    /// <summary>State: inside a jump window.</summary>
    public bool isJumping;
    /// <summary>State: length of the current jump window, seconds.</summary>
    public float jumpDuration;

    private Routine? _stopJumping;

    public void EnableBehaviourAndComponents() => Enabled = true;

    public void DisableBehaviourAndComponents() => Enabled = false;

    public void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue)
    {
        rb.AddImpulse(new Vector3(constantForceAlongX * inputValue, 0f, 0f));
        if (!isJumping && !isGrounded) rb.AddImpulse(FallImpulse);
        Vector3 v = rb.Velocity;
        if (v.X > maxNormalSpeed) rb.Velocity = new Vector3(maxNormalSpeed, v.Y, v.Z);
    }

    /// <summary>The ordinary jump; nothing happens while airborne.</summary>
    public void Jump(Rigidbody rb, bool isGrounded)
    {
        if (!isGrounded) return;
        Launch(rb, JumpWindow);
        VehicleContext.Audio?.PlayJumpTriggeredVO(VehicleContext.Bear);
    }

    /// <summary>The super jump: the same kick with a window four times as long; nothing happens while airborne.</summary>
    public void SuperJump(Rigidbody rb, bool isGrounded)
    {
        if (!isGrounded) return;
        Launch(rb, SuperJumpWindow);
        VehicleContext.Audio?.PlaySuperJumpTriggeredVO(VehicleContext.Bear);
    }

    private void Launch(Rigidbody rb, float window)
    {
        rb.AddImpulse(jumpForce);
        isJumping = true;
        jumpDuration = window;
        // A newer jump owns the window: an older routine must not close it early.
        StopRoutine(_stopJumping);
        _stopJumping = StartRoutine(StopJumping());
    }

    private IEnumerator StopJumping()
    {
        yield return new WaitForSeconds(jumpDuration);
        isJumping = false;
        _stopJumping = null;
    }
}
