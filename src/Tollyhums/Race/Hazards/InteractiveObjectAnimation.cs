using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Hazards;

/// <summary>A prop that plays its full animation as the player's vehicle passes (nothing without an animation state machine).</summary>
public sealed class InteractiveObjectAnimation : Behaviour
{
    private readonly TouchCounter _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other) && _inside.Enter(HazardTouch.Vehicle(other))) GetComponent<Animator>()?.SetTrigger("ShowFullAnimation");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HazardTouch.IsPlayer(other)) _inside.Exit(HazardTouch.Vehicle(other));
    }
}
