using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.Hazards;

/// <summary>A ramp: the player's vehicle running into it is reported with that vehicle (only that vehicle is boosted).</summary>
public sealed class RampScript : Behaviour
{
    /// <summary>Name of the ramp's collider object, which the vehicle's ground test counts as ground.</summary>
    public const string ColliderName = "KZracing_ramp";

    public static event Action<SceneObject>? RampTriggerEnter
    {
        add => TrackEvents.RampTriggerEnter += value;
        remove => TrackEvents.RampTriggerEnter -= value;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (HazardTouch.IsPlayer(collision.Collider)) TrackEvents.RaiseRampTriggerEnter(HazardTouch.Vehicle(collision.Collider));
    }
}
