using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A collectable on the course (a star, a treat or a toy). When the player's vehicle enters its trigger it reports itself
/// through <see cref="PickupAction"/> (the vehicle controllers forward it to the pickup counter at once) and is removed.
/// </summary>
public sealed class TerrainObjectPickup : Behaviour
{
    public CollectableObjectType type;

    /// <summary>A collectable was touched by the player: the picked scene object and its kind.</summary>
    public static event Action<SceneObject, CollectableObjectType>? PickupAction;

    private bool _picked;

    /// <summary>Subscribers left over (zero once every race object is gone).</summary>
    public static int SubscriberCount => PickupAction?.GetInvocationList().Length ?? 0;

    protected override void OnTriggerEnter(Collider other)
    {
        // Two colliders of one vehicle can enter in the same step; the collectable goes once.
        if (_picked || !PickupTouch.IsTagged(other, PickupTouch.PlayerTag)) return;
        _picked = true;
        PickupAction?.Invoke(SceneObject, type);
        SceneObject.Destroy(SceneObject);
    }
}
