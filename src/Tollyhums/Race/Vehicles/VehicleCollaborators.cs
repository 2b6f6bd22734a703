using Tollyhums.Engine.Core;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Race.Vehicles;

// The vehicles hear the track objects and pickups through static events, and ask the audio controller, the pickup
// counter, the super-jump counter and the HUD for a few things. Those live in other subsystems; each is reached through
// the small contract below and skipped while nothing fulfils it.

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

/// <summary>The audio requests the vehicles make; the audio controller (<see cref="SharedServices.Audio"/>) implements
/// them next to <see cref="IAudioRequests"/>.</summary>
public interface IVehicleAudio
{
    /// <summary>The bear's jump line (the audio controller voices only every fifth request).</summary>
    void PlayJumpTriggeredVO(Bear_Type bearType);
    void PlaySuperJumpTriggeredVO(Bear_Type bearType);
    /// <summary>A high-jump pad touched on the ground.</summary>
    void PlayInteractiveObjectSound();
    /// <summary>A high-jump pad touched in the air.</summary>
    void PlayHighJumpSound();
}

/// <summary>The pickup counter as a vehicle forwards a pickup to it; implemented by the object in <see cref="SharedServices.Pickups"/>.</summary>
public interface IPickupObjectReceiver
{
    void PickupObject(SceneObject pickedupObject, CollectableObjectType pickupType);
}

/// <summary>The super-jump counter (the object in <see cref="SharedServices.SuperJumps"/>).</summary>
public interface ISuperJumpCounter
{
    int SuperJumpCount { get; }
    void DecrementSuperJumpCount();
}

/// <summary>The HUD's super-jump bar as the vehicle uses it.</summary>
public interface ISuperJumpHud
{
    /// <summary>True once the bar may be used (from 10 s into the race, while super jumps are left).</summary>
    bool isSuperJumpBarActive { get; }
    /// <summary>Shows the counter's current value.</summary>
    void UpdateSuperJumpCount();
}

/// <summary>Small helpers the vehicles share.</summary>
internal static class VehicleContext
{
    /// <summary>The selected bear, or jibbetbear when no app state exists (a development scene).</summary>
    public static Bear_Type Bear => SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? Bear_Type.jibbetbear;

    /// <summary>The nitro colour (an animation trigger name) of the fuel chosen before the race.</summary>
    public static string FuelTrigger => SettingsBehaviour.sharedInstance?.currentFuelUsed is { Length: > 0 } f ? f : "NitroGreen";

    public static IVehicleAudio? Audio => SharedServices.Audio as IVehicleAudio;
}
