using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.Hazards;

/// <summary>
/// A platform the player's vehicle passes from below and lands on from above: inside the trigger volume under it the
/// platform's solid collider is off (and no longer counted as the vehicle's ground), and it comes back on when the
/// vehicle leaves the volume. The vehicle's grounded flag is left for its own next trigger change. The deck's mesh
/// collider sits on a child: on this object its own trigger contacts with the vehicle would read as entering the passage.
/// </summary>
public sealed class OneWayCollision : Behaviour
{
    private readonly TouchCounter _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HazardTouch.IsPlayer(other) || !_inside.Enter(HazardTouch.Vehicle(other))) return;
        MeshCollider? solid = GetComponentInChildren<MeshCollider>(true);
        if (solid == null) return;
        KZVehicleController? vehicle = HazardTouch.Vehicle(other).GetComponent<KZVehicleController>();
        if (vehicle != null) vehicle.connectedMeshes.Remove(solid.SceneObject);
        solid.Enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!HazardTouch.IsPlayer(other) || !_inside.Exit(HazardTouch.Vehicle(other))) return;
        MeshCollider? solid = GetComponentInChildren<MeshCollider>(true);
        if (solid != null) solid.Enabled = true;
    }
}
