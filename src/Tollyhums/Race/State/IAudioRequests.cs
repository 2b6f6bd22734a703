using System.Collections;

namespace Tollyhums.Race.State;

/// <summary>The audio requests made by the scene flow, the flow's screens and the race. The audio controller implements
/// them and claims <see cref="SharedServices.Audio"/> when it becomes the shared instance.</summary>
public interface IAudioRequests
{
    void PlaySplashScreenVO();
    void PlayMainScreenBackgroudMusic();
    void PlayRaceSceneBackgroundMusic();
    void PlayCelebrationSound();
    /// <summary>The two-part main-screen greeting: a timed routine for the main screen to run on its own object.</summary>
    IEnumerator PlayEnterMainScreenVO();
    void PlayBearTappedInMainScreenVO(Bear_Type bear);
    /// <summary>The customization welcome: a timed routine for the customization screen to run on its own object.</summary>
    IEnumerator PlayEnterCustomizationScreenVO(Bear_Type bear);
    void PlayRaceButtonPressedVO(Bear_Type bear);
    void PlaySortAllObjectsVO(Bear_Type bear);
    void PlayTapTheScreenToJumpPromptVO(Bear_Type bearType);
    void PlayGrimblyGettingAwayVO(Bear_Type bearType);
    void PlayCatchingUpToGrimbleVO(Bear_Type bearType);
    void PlayCaughtGrimbleVO(Bear_Type bearType);
}
