using System.Collections;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;
using Tollyhums.Race;

namespace Tollyhums.Menus;

/// <summary>
/// The opening splash: with an audio controller (in the splash scene) it greets the child 3 s in and moves on 3 s later;
/// without one it moves on after 2 s. Time is scaled time, like every delay of the game.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>The scene loaded when the splash ends.</summary>
    public string nextScene = SceneNames.MainScreen;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (SharedServices.Audio != null && SceneManager.ActiveSceneName == SceneNames.Splash)
        {
            yield return new WaitForSeconds(3f);
            SharedServices.Audio?.PlaySplashScreenVO();
            Invoke(nameof(GoToNextScene), 3f);
        }
        else Invoke(nameof(GoToNextScene), 2f);
    }

    /// <summary>Loads <see cref="nextScene"/> asynchronously.</summary>
    public void GoToNextScene() => SceneFlow.GoDirect(nextScene, "splash over");
}
