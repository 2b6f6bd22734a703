/*
 * Raises the shared TrackEvents event once per vehicle entry, however many of its colliders touch,
 * passing this pad's object rather than the vehicle.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.Hazards;

/// <summary>A high-jump pad: the player's vehicle touching it is thrown upward (the pad reports itself).</summary>
public sealed class HighJump : Behaviour
{
    public static event Action<SceneObject>? HighJumpTrigerred
    {
        add => TrackEvents.HighJumpTrigerred += value;
        remove => TrackEvents.HighJumpTrigerred -= value;
    }

    private readonly TouchCounter _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other) && _inside.Enter(HazardTouch.Vehicle(other))) TrackEvents.RaiseHighJumpTrigerred(SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The result is unused, but the count must drop: left above zero, it would keep the next
        // pass from raising the event.
        if (HazardTouch.IsPlayer(other)) _inside.Exit(HazardTouch.Vehicle(other));
    }
}
