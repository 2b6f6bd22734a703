namespace Tollyhums.Race.State;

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
