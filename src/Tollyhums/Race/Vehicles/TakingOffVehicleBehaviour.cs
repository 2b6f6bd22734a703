using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>Pushes nothing; shows its two trails while it is current. No race event selects it.</summary>
public sealed class TakingOffVehicleBehaviour : Behaviour, IVehicleBehaviourInterface
{
    public SceneObject? DefaultTrail1;
    public SceneObject? DefaultTrail2;

    public void EnableBehaviourAndComponents()
    {
        Enabled = true;
        DefaultTrail1?.SetActive(true);
        DefaultTrail2?.SetActive(true);
    }

    public void DisableBehaviourAndComponents()
    {
        Enabled = false;
        DefaultTrail1?.SetActive(false);
        DefaultTrail2?.SetActive(false);
    }

    public void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue) { }
}
