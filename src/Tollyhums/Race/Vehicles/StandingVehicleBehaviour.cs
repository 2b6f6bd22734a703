using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>Before the start: pushes nothing. The exhaust smoke of the parked car is hidden when it drives off.</summary>
public sealed class StandingVehicleBehaviour : Behaviour, IVehicleBehaviourInterface
{
    public SceneObject? SmokeParticles1;
    public SceneObject? SmokeParticles2;

    public void EnableBehaviourAndComponents() => Enabled = true;

    public void DisableBehaviourAndComponents()
    {
        Enabled = false;
        SmokeParticles1?.SetActive(false);
        SmokeParticles2?.SetActive(false);
    }

    public void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue) { }
}
