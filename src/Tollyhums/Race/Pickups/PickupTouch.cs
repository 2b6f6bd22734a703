using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Pickups;

/// <summary>Who touched a pickup: the vehicle's tag may sit on the collider's own object or on the body it belongs to.</summary>
internal static class PickupTouch
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";

    public static bool IsTagged(Collider other, string tag) =>
        other.CompareTag(tag) || (other.AttachedRigidbody is { } body && body.CompareTag(tag));
}
