/*
 * Sets the animator's trigger once per pass of the player's vehicle, when its first collider
 * enters.
 */
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Hazards;

/// <summary>A beach umbrella that opens as the player's vehicle passes.</summary>
public sealed class Umbrella : Behaviour
{
    public Animator? animator;

    private readonly TouchCounter _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other) && _inside.Enter(HazardTouch.Vehicle(other))) animator?.SetTrigger("OpenUmbrella");
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Brings the count back to zero as the last collider leaves, so a later pass sets the
        // trigger again.
        if (HazardTouch.IsPlayer(other)) _inside.Exit(HazardTouch.Vehicle(other));
    }
}
