using Tollyhums.Engine.Core;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// Static events raised by the track objects (tar pools, high-jump pads, ramps: `SlipperyTarScript`, `HighJump`,
/// `RampScript`) and the pickups (`TerrainObjectPickup`), heard by the vehicle
/// controllers. None carries a vehicle except the ramp event, which carries the scene object that touched the ramp.
/// Raising an event without subscribers does nothing.
/// </summary>
public static class TrackEvents
{
    /// <summary>A collectable was picked up: the pickup's scene object and its kind.</summary>
    public static event Action<SceneObject, CollectableObjectType>? PickupAction;
    /// <summary>A high-jump pad was touched: the pad's scene object (its high-jump object moves on a grounded jump).</summary>
    public static event Action<SceneObject>? HighJumpTrigerred;
    /// <summary>The player's vehicle drove into tar.</summary>
    public static event Action? HitSpilledTar;
    /// <summary>The player's vehicle left the tar.</summary>
    public static event Action? ExitSpilledTar;
    /// <summary>A vehicle touched a ramp: the vehicle's scene object.</summary>
    public static event Action<SceneObject>? RampTriggerEnter;

    public static void RaisePickupAction(SceneObject pickedupObject, CollectableObjectType pickupType) => PickupAction?.Invoke(pickedupObject, pickupType);
    public static void RaiseHighJumpTrigerred(SceneObject objWithHighJumpScript) => HighJumpTrigerred?.Invoke(objWithHighJumpScript);
    public static void RaiseHitSpilledTar() => HitSpilledTar?.Invoke();
    public static void RaiseExitSpilledTar() => ExitSpilledTar?.Invoke();
    public static void RaiseRampTriggerEnter(SceneObject go) => RampTriggerEnter?.Invoke(go);

    /// <summary>Subscribers left over on all five events (zero once every vehicle is gone or the race has ended).</summary>
    public static int SubscriberCount =>
        (PickupAction?.GetInvocationList().Length ?? 0) + (HighJumpTrigerred?.GetInvocationList().Length ?? 0) +
        (HitSpilledTar?.GetInvocationList().Length ?? 0) + (ExitSpilledTar?.GetInvocationList().Length ?? 0) +
        (RampTriggerEnter?.GetInvocationList().Length ?? 0);
}
