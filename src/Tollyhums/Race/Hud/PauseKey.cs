using Tollyhums.Engine.Core;

namespace Tollyhums.Race.Hud;

/// <summary>The keyboard's way to the pause button: P pauses the race and, while paused, resumes it. The back key
/// (Escape, or a gamepad's B or Back) and a gamepad's Start do the same, so the back key never throws a child out of a race.</summary>
public sealed class PauseKey : Behaviour
{
    public GameController? gameController;
    public Key key = Key.P;

    protected override void Update()
    {
        if (gameController == null || !(Input.GetKeyDown(key) || Input.GetButtonDown(GamepadButton.Start) || Input.BackPressed)) return;
        if (gameController.pausePanel is { ActiveSelf: true }) gameController.ResumeButtonPressed();
        else if (gameController.currentGameState != GameController.GameState.IdleAfterRaceEnd) gameController.PauseButtonPressed();
    }
}
