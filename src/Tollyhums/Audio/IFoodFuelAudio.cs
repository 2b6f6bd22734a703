/*
 * Declares effect and voice-over requests that KZAudioController plays on one channel each, so a
 * new clip cuts the one before it there.
 */
using Tollyhums.Engine.Audio;
using Tollyhums.Race.State;

namespace Tollyhums.Audio;

/// <summary>The food-and-fuel game's audio requests.</summary>
public interface IFoodFuelAudio
{
    void PlayFoodFuelItemVO(Bear_Type bear, string item);
    void PlayScrollItemsSelectionSound();
    void PlayFuelCanTapSound();
    /// <summary>
    /// A null sound leaves the channel untouched, so an effect already playing continues.
    /// </summary>
    void PlayFoodConsumeSound(AudioClip? sound);
    void PlayGulpSound();
    void PlayKeepTappingOnFoodVO(Bear_Type bear);
    void PlayMeterDing1Sound();
    void PlayMeterDing2Sound();
    void PlayMeterDing3Sound();
    void PlayMeterDing4Sound();
    void PlayMeterDing5Sound();
    void PlayNosSound();
}
