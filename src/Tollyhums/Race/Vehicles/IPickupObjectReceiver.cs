using Tollyhums.Engine.Core;

namespace Tollyhums.Race.Vehicles;

/// <summary>The pickup counter as a vehicle forwards a pickup to it; implemented by the object in <see cref="SharedServices.Pickups"/>.</summary>
public interface IPickupObjectReceiver
{
    void PickupObject(SceneObject pickedupObject, CollectableObjectType pickupType);
}
