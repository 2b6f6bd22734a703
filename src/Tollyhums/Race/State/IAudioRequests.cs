using System.Collections;

namespace Tollyhums.Race.State;

/// <summary>The audio requests made by the scene flow, the customization screen and the race (the menus' own are in
/// <c>Menus.IMenuAudio</c>). The audio controller implements
/// them and claims <see cref="SharedServices.Audio"/> when it becomes the shared instance.</summary>
public interface IAudioRequests
{
    void PlaySplashScreenVO();
    void PlayRaceSceneBackgroundMusic();
    void PlayCelebrationSound();
    /// <summary>The customization welcome: a timed routine for the customization screen to run on its own object.</summary>
    IEnumerator PlayEnterCustomizationScreenVO(Bear_Type bear);
    void PlayRaceButtonPressedVO(Bear_Type bear);
    void PlayTapTheScreenToJumpPromptVO(Bear_Type bearType);
    void PlayGrimblyGettingAwayVO(Bear_Type bearType);
    void PlayCatchingUpToGrimbleVO(Bear_Type bearType);
    void PlayCaughtGrimbleVO(Bear_Type bearType);
}
