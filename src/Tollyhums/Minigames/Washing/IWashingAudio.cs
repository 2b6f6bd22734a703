using Tollyhums.Race.State;

namespace Tollyhums.Minigames.Washing;

/// <summary>The washing game's audio requests; the audio controller answers them. Every request is skipped when no
/// controller exists.</summary>
public interface IWashingAudio
{
    /// <summary>A tool button.</summary>
    void PlayScrollItemsSelectionSound();
    void PlaySoapActivityInWasingGameVO(Bear_Type bear);
    void PlayRinseActivityInWasingGameVO(Bear_Type bear);
    void PlayDryActivityInWasingGameVO(Bear_Type bear);
    /// <summary>A cell touched with the soap; loops until <see cref="StopWashingGameSounds"/>.</summary>
    void PlaySoapScrubSound();
    void PlayRinseSound();
    void PlayDryerSound();
    /// <summary>The finger went up.</summary>
    void StopWashingGameSounds();
    void PlaySparklesEffectSound();
    void PlayAfterWashActivityInWasingGameVO(Bear_Type bear);
}
