using Tollyhums.Engine.Core;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Hazards;

/// <summary>A beach umbrella that opens as the player's vehicle passes.</summary>
public sealed class Umbrella : Behaviour
{
    public Animator? animator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other)) animator?.SetTrigger("OpenUmbrella");
    }
}

/// <summary>A prop that plays its full animation as the player's vehicle passes (nothing without an animation state machine).</summary>
public sealed class InteractiveObjectAnimation : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other)) GetComponent<Animator>()?.SetTrigger("ShowFullAnimation");
    }
}
