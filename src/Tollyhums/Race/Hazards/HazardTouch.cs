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

/// <summary>
/// Which vehicles are inside a trigger: a vehicle has several colliders, each reported on its own, so the first one in
/// counts as the vehicle entering and the last one out as it leaving.
/// </summary>
internal sealed class TouchCounter : Engine.Core.IFreshForEachCopy
{
    // A copy of a template counts its own touches, not the template's shared with every other copy.
    public object FreshCopy() => new TouchCounter();

    // Room for the player and the villain from the start: the first touch falls mid-race.
    private readonly Dictionary<Engine.Core.SceneObject, int> _inside = new(4);

    /// <summary>Counts a collider in; true when it is the vehicle's first.</summary>
    public bool Enter(Engine.Core.SceneObject vehicle)
    {
        _inside.TryGetValue(vehicle, out int n);
        _inside[vehicle] = n + 1;
        return n == 0;
    }

    /// <summary>Counts a collider out; true when it was the vehicle's last.</summary>
    public bool Exit(Engine.Core.SceneObject vehicle)
    {
        if (!_inside.TryGetValue(vehicle, out int n)) return false;
        if (n <= 1) { _inside.Remove(vehicle); return true; }
        _inside[vehicle] = n - 1;
        return false;
    }
}
