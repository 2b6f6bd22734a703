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

    private TouchCounter _inside = new();

    // A copy of a template would otherwise count touches in the template's counter, shared with every other copy.
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _inside = new TouchCounter();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other) && _inside.Enter(HazardTouch.Vehicle(other))) TrackEvents.RaiseHighJumpTrigerred(SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HazardTouch.IsPlayer(other)) _inside.Exit(HazardTouch.Vehicle(other));
    }
}
