using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// A nitro boost: a fixed forward velocity while grounded, with the boost trail lit in the fuel's colour. Its timer is
/// not stopped on disabling, so <see cref="BigBoostCompleted"/> comes one full <see cref="BoostDurationInSeconds"/>
/// after enabling in any case.
/// </summary>
public sealed class BigBoostVehicleBehaviour : Behaviour, IVehicleBehaviourInterface
{
    public static event Action? BigBoostCompleted;

    public SceneObject? BoostTrail1;
    public float BoostDurationInSeconds = 2f;
    /// <summary>Forward velocity at full input, world units per second.</summary>
    public float BoostVelocityAlongX = 1300f;
    /// <summary>State.</summary>
    public bool isBoostActive;

    public static int SubscriberCount => BigBoostCompleted?.GetInvocationList().Length ?? 0;

    public void EnableBehaviourAndComponents()
    {
        Enabled = true;
        BoostTrail1?.SetActive(true);
        // The same way as the nitro: the shipped trail is a painted flame, not a state machine.
        VehicleEffects.ShowFuel(BoostTrail1, VehicleContext.FuelTrigger);
        isBoostActive = true;
        StartRoutine(BoostTimer());
    }

    public void DisableBehaviourAndComponents()
    {
        Enabled = false;
        BoostTrail1?.SetActive(false);
        isBoostActive = false;
    }

    public void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue)
    {
        if (!isBoostActive || !isGrounded) return;
        Vector3 v = rb.Velocity;
        rb.Velocity = new Vector3(BoostVelocityAlongX * inputValue, v.Y, v.Z);
    }

    private IEnumerator BoostTimer()
    {
        yield return new WaitForSeconds(BoostDurationInSeconds / 2f);
        yield return new WaitForSeconds(BoostDurationInSeconds / 2f);
        BigBoostCompleted?.Invoke();
    }
}
