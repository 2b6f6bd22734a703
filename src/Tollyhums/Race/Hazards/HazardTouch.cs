using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Hazards;

/// <summary>Track objects react only to the player's vehicle: a collider tagged "Player", or one on a body tagged so.</summary>
internal static class HazardTouch
{
    public const string PlayerTag = "Player";

    public static bool IsPlayer(Collider other) =>
        other.CompareTag(PlayerTag) || (other.AttachedRigidbody is { } body && body.CompareTag(PlayerTag));

    /// <summary>The scene object that carries the touching vehicle (its body's object when the collider sits below it).</summary>
    public static Engine.Core.SceneObject Vehicle(Collider other) => other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
}
