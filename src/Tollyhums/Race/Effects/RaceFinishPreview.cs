using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Race;

namespace Tollyhums.Race.Effects;

/// <summary>
/// Development aid for looking at the finish: the race runs six times faster (as far as the frame's physics steps allow)
/// until the car is 1500 before the line; 3.5 s after the game end the view is saved (when a screenshot path was given)
/// and the game quits.
/// </summary>
public sealed class RaceFinishPreview : Behaviour
{
    public const float FastForward = 6f;
    public Transform? enemy;
    public Race.GameController? gameController;
    public string? screenshotPath;

    private bool _jumped, _ended, _saving;
    private float _endedAt;

    protected override void Start()
    {
        Time.TimeScale = FastForward;
        Race.GameController.GameEndedAction += OnEnded;
    }

    protected override void OnDestroy()
    {
        Race.GameController.GameEndedAction -= OnEnded;
        if (Time.TimeScale == FastForward) Time.TimeScale = 1f;
    }

    private void OnEnded()
    {
        _ended = true;
        _endedAt = Time.TimeSinceSceneLoad;
    }

    protected override void Update()
    {
        if (gameController?.playerTransform is not { } player || enemy == null) return;
        if (!_jumped && player.LocalPosition.X > gameController.raceDistanceX - 1500f)
        {
            _jumped = true;
            Time.TimeScale = 1f;
        }
        if (_ended && !_saving && Time.TimeSinceSceneLoad - _endedAt > 3.5f)
        {
            _saving = true;
            if (screenshotPath == null) { Application.Quit(); return; }
            ScreenCapture.CaptureToFile(new Rect(0, 0, Screen.Width, Screen.Height), screenshotPath, _ => Application.Quit());
        }
    }
}
