using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Race;

// The app state, the scene flow and the race controller talk to objects that other subsystems build (audio, pickups,
// camera glides, vehicles, skeletons, animation state machines). Each is reached through the small contract below and
// skipped while nothing fulfils it, so the flow runs end to end before those subsystems exist.

/// <summary>The audio requests made by the scene flow and the race. The audio controller implements them and claims
/// <see cref="SharedServices.Audio"/> when it becomes the shared instance.</summary>
public interface IAudioRequests
{
    void PlaySplashScreenVO();
    void PlayRaceSceneBackgroundMusic();
    void PlayCelebrationSound();
    void PlayTapTheScreenToJumpPromptVO(Bear_Type bearType);
    void PlayGrimblyGettingAwayVO(Bear_Type bearType);
    void PlayCatchingUpToGrimbleVO(Bear_Type bearType);
    void PlayCaughtGrimbleVO(Bear_Type bearType);
}

/// <summary>The audio requests of the pickups, the super-jump counter, the race start and the pause menu. The audio
/// controller implements them beside <see cref="IAudioRequests"/>; they are reached as <c>SharedServices.Audio as
/// IRaceAudio</c> and skipped while nothing implements them.</summary>
public interface IRaceAudio
{
    void PlayStarPickedVO(Bear_Type bearType);
    void PlayRegularCollectSound();
    void PlayCollectableObjectPickedVO(CollectableObjectType type);
    void PlayEightSuperJumpsLeftVO(Bear_Type bearType);
    void PlayOneSuperJumpLeftVO(Bear_Type bearType);
    /// <summary>The music channel (the race start pauses it while it counts down).</summary>
    Tollyhums.Engine.Audio.AudioSource? backgroundMusic { get; }
    bool isMusicOn { get; }
    /// <summary>The sounds switch; the pause menu flips it directly.</summary>
    bool areSoundsOn { get; set; }
    /// <summary>Pauses or resumes the music by what the channel is doing; returns whether music is now on.</summary>
    bool OnMusicToggleButtonClick();
}

/// <summary>The villain's runner as the race start drives it (the opponent AI implements it).</summary>
public interface IEnemyRunner
{
    /// <summary>The villain sets off (the race has started).</summary>
    void StartMoving();
    /// <summary>The villain stops and its scene object is deactivated (the race controller brings it back at the finish).</summary>
    void StopMoving();
}

/// <summary>The pickup counter as the race controller uses it at race start.</summary>
public interface IPickupCounter
{
    /// <summary>Zeroes every counter.</summary>
    void Reset();
    /// <summary>The HUD of the race that starts now (null when the scene has none).</summary>
    void SetHudObjects(Behaviour? hudObjects);
}

/// <summary>The timed pan-and-zoom glides of the race camera, on the race controller's own scene object.</summary>
public interface IPanZoomCamera
{
    /// <summary>Glides to (target.x, target.y, home z) and to the home size divided by <paramref name="zoomFactor"/>
    /// within <paramref name="seconds"/>, then calls <paramref name="completed"/>.</summary>
    void PanZoomToTransform(Vector3 target, float zoomFactor, float seconds, Action? completed);
    /// <summary>Glides back to the home framing within <paramref name="seconds"/>, then calls <paramref name="completed"/>.</summary>
    void PanZoomToDefault(float seconds, Action? completed);
}

/// <summary>A vehicle on the depth lanes: the depth value of the lane it is on (<c>LanePositionsInZ[LaneIndex]</c>).</summary>
public interface ILaneVehicle
{
    float CurrentLaneDepth { get; }
}

/// <summary>A skeletal animation as the race controller drives it (the villain's rider, the seated snorvel bear).</summary>
public interface IRaceSkeleton
{
    /// <summary>Hides one slot of the skeleton.</summary>
    void DisableSlot(string slotName);
    void SetAnimation(int track, string animation, bool loop);
    void AddAnimation(int track, string animation, bool loop, float delay);
}

/// <summary>An animation state machine that accepts named triggers (the scene transition overlay).</summary>
public interface IAnimationTriggers
{
    void SetTrigger(string trigger);
}

/// <summary>
/// Slots for the persistent collaborators. Each holder claims its slot when it becomes the shared instance; a slot whose
/// holder was destroyed reads as empty, so a stale holder from an earlier scene or run is never used.
/// </summary>
public static class SharedServices
{
    private static IAudioRequests? s_audio;
    private static IPickupCounter? s_pickups;
    private static Component? s_superJumps;

    /// <summary>The audio controller, or null while none exists (every audio request is then skipped).</summary>
    public static IAudioRequests? Audio { get => Alive(ref s_audio); set => s_audio = value; }

    /// <summary>The pickup counter, or null while none exists.</summary>
    public static IPickupCounter? Pickups { get => Alive(ref s_pickups); set => s_pickups = value; }

    /// <summary>The super-jump counter, or null while none exists (the loader spawns one when it has a template).</summary>
    public static Component? SuperJumps { get => Alive(ref s_superJumps); set => s_superJumps = value; }

    /// <summary>Clears the main screen's animation-ended event; set by the main screen's animation listener.</summary>
    public static Action? ClearAnimationEndedAction { get; set; }

    private static T? Alive<T>(ref T? slot) where T : class
    {
        if (slot is Component { IsDestroyed: true } or Component { SceneObject.IsDestroyed: true }) slot = null;
        return slot;
    }
}

/// <summary>The race-start event as the race controller hears it. The race-start sequence raises it 0.5 s into the race
/// scene; subscribers subscribe before their first frame and unsubscribe when destroyed or when the race ends.</summary>
public static class RaceEvents
{
    public static event Action? raceStarted;

    /// <summary>Raises <see cref="raceStarted"/>; without subscribers nothing happens.</summary>
    public static void RaiseRaceStarted() => raceStarted?.Invoke();

    /// <summary>Subscribers left over (zero once every race object is gone).</summary>
    public static int SubscriberCount => raceStarted?.GetInvocationList().Length ?? 0;
}
