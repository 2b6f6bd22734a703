using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A bubble with a treat inside. The player's vehicle popping it fills the rev meter (through
/// <see cref="SpecialObjectAction"/>); the villain pops it too, but nothing is filled.
/// </summary>
public sealed class SpecialObjectPickup : Behaviour
{
    public SceneObject? particleEffect;
    public SpecialPickupObjectType type;

    /// <summary>A special pickup was touched by the player: the touching scene object and the pickup's kind.</summary>
    public static event Action<SceneObject, SpecialPickupObjectType>? SpecialObjectAction;

    private bool _popped;

    public static int SubscriberCount => SpecialObjectAction?.GetInvocationList().Length ?? 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_popped) return;
        if (PickupTouch.IsTagged(other, PickupTouch.PlayerTag))
        {
            _popped = true;
            SpecialObjectAction?.Invoke(other.SceneObject, type);
            Pop();
        }
        else if (PickupTouch.IsTagged(other, PickupTouch.EnemyTag))
        {
            _popped = true;
            Pop();
        }
    }

    private void Pop()
    {
        SceneObject.Destroy(SceneObject);
        if (particleEffect != null) PickupPool.Current.Spawn(particleEffect, null, Transform.Position);
    }
}
