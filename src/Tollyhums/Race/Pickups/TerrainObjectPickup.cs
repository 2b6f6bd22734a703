using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A collectable on the course (a star, a treat or a toy). When the player's vehicle enters its trigger it reports itself
/// through <see cref="PickupAction"/> (the vehicle controllers forward it to the pickup counter at once) and is removed.
/// </summary>
public sealed class TerrainObjectPickup : Behaviour
{
    public CollectableObjectType type;

    /// <summary>A collectable was touched by the player: the picked scene object and its kind (the same event the vehicle
    /// controllers hear as <see cref="TrackEvents.PickupAction"/>).</summary>
    public static event Action<SceneObject, CollectableObjectType>? PickupAction
    {
        add => TrackEvents.PickupAction += value;
        remove => TrackEvents.PickupAction -= value;
    }

    private bool _picked;

    protected override void OnTriggerEnter(Collider other)
    {
        // Two colliders of one vehicle can enter in the same step; the collectable goes once.
        if (_picked || !PickupTouch.IsTagged(other, PickupTouch.PlayerTag)) return;
        _picked = true;
        TrackEvents.RaisePickupAction(SceneObject, type);
        SceneObject.Destroy(SceneObject);
    }
}
