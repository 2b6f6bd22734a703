using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// A high-jump pad's throw: on the first physics step the vertical velocity is zeroed and one upward kick is given;
/// after that only gravity acts. <see cref="jumpDuration"/> seconds after enabling, <see cref="HighJumpBehaviourEnded"/>
/// is raised (the vehicle controller returns to normal running).
/// </summary>
public sealed class HighJumpVehicleBehaviour : Behaviour, IVehicleBehaviourInterface
{
    /// <summary>Raised when the jump timer runs out.</summary>
    public static event Action? HighJumpBehaviourEnded;

    /// <summary>Seconds until the end event; the vehicle controller sets 0.1 (from the ground) or 0.4 (in the air).</summary>
    public float jumpDuration = 0.4f;
    public Vector3 jumpForce = new(0f, 15000f, 0f);
    /// <summary>State: the kick of this jump was given.</summary>
    public bool boostGiven;

    private Routine? _timer;

    public static int SubscriberCount => HighJumpBehaviourEnded?.GetInvocationList().Length ?? 0;

    public void EnableBehaviourAndComponents()
    {
        Enabled = true;
        // A jump cut short (tar, or another behaviour's end event) never reached its timer's reset; without this the
        // next pad would give no kick at all.
        boostGiven = false;
        StopRoutine(_timer);
        _timer = StartRoutine(JumpTimer());
    }

    public void DisableBehaviourAndComponents()
    {
        Enabled = false;
        StopRoutine(_timer);
        _timer = null;
    }

    public void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue)
    {
        if (boostGiven) return;
        Vector3 v = rb.Velocity;
        rb.Velocity = new Vector3(v.X, 0f, v.Z);
        rb.AddImpulse(jumpForce);
        boostGiven = true;
    }

    private IEnumerator JumpTimer()
    {
        yield return new WaitForSeconds(jumpDuration);
        _timer = null;
        boostGiven = false;
        HighJumpBehaviourEnded?.Invoke();
    }
}
