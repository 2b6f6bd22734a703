using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Hazards;

/// <summary>A beach umbrella that opens as the player's vehicle passes.</summary>
public sealed class Umbrella : Behaviour
{
    public Animator? animator;

    private TouchCounter _inside = new();

    // A copy of a template would otherwise count touches in the template's counter, shared with every other copy.
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _inside = new TouchCounter();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other) && _inside.Enter(HazardTouch.Vehicle(other))) animator?.SetTrigger("OpenUmbrella");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HazardTouch.IsPlayer(other)) _inside.Exit(HazardTouch.Vehicle(other));
    }
}
