using Tollyhums.Race.State;

namespace Tollyhums.Race;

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
    /// <summary>Decodes the lines a race of this bear may speak ahead of the race, so that speaking them mid-race
    /// decodes nothing.</summary>
    void PrefetchRaceVoiceOvers(Bear_Type bearType);
}
