using Tollyhums.Engine.Core;

namespace Tollyhums.Race.State;

// The app state, the scene flow and the race controller talk to objects that other subsystems build (audio, pickups,
// the super-jump counter). Each is reached through a small contract and skipped while nothing fulfils it, so the flow
// runs end to end before those subsystems exist. The slots sit beside the app state, where the menus and the race
// both see them.

/// <summary>
/// Slots for the persistent collaborators. Each holder claims its slot when it becomes the shared instance; a slot whose
/// holder was destroyed reads as empty, so a stale holder from an earlier scene or run is never used.
/// </summary>
public static class SharedServices
{
    private static IAudioRequests? s_audio;
    private static IPickupCounter? s_pickups;
    private static ISuperJumpCounter? s_superJumps;

    /// <summary>The audio controller, or null while none exists (every audio request is then skipped).</summary>
    public static IAudioRequests? Audio { get => Alive(ref s_audio); set => s_audio = value; }

    /// <summary>The pickup counter, or null while none exists.</summary>
    public static IPickupCounter? Pickups { get => Alive(ref s_pickups); set => s_pickups = value; }

    /// <summary>The super-jump counter, or null while none exists (the loader spawns one when it has a template).</summary>
    public static ISuperJumpCounter? SuperJumps { get => Alive(ref s_superJumps); set => s_superJumps = value; }

    /// <summary>Clears the main screen's animation-ended event; set by the main screen's animation listener.</summary>
    public static Action? ClearAnimationEndedAction { get; set; }

    private static T? Alive<T>(ref T? slot) where T : class
    {
        if (slot is Component { IsDestroyed: true } or Component { SceneObject.IsDestroyed: true }) slot = null;
        return slot;
    }
}
