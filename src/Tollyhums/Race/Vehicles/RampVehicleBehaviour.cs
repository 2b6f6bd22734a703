using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// Up a ramp: a forward impulse every step. Its timer is started on enabling and is not stopped on disabling, so
/// <see cref="RampBehaviourEnded"/> is raised one full <see cref="rampBehaviourDuration"/> after enabling in any case.
/// </summary>
public sealed class RampVehicleBehaviour : Behaviour, IVehicleBehaviourInterface
{
    public static event Action? RampBehaviourEnded;

    /// <summary>Forward impulse per step at full input.</summary>
    public float rampEnteringSpeed = 450f;
    /// <summary>Seconds from enabling to the end event.</summary>
    public float rampBehaviourDuration = 1f;

    public static int SubscriberCount => RampBehaviourEnded?.GetInvocationList().Length ?? 0;

    public void EnableBehaviourAndComponents()
    {
        Enabled = true;
        StartRoutine(RampTimer());
    }

    public void DisableBehaviourAndComponents() => Enabled = false;

    public void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue) =>
        rb.AddImpulse(new Vector3(rampEnteringSpeed * inputValue, 0f, 0f));

    private IEnumerator RampTimer()
    {
        yield return new WaitForSeconds(rampBehaviourDuration / 2f);
        yield return new WaitForSeconds(rampBehaviourDuration / 2f);
        RampBehaviourEnded?.Invoke();
    }
}
