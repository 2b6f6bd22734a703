using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Hud;

namespace Tollyhums.Race.Effects;

/// <summary>
/// Development aid for looking at the race's opening (<c>--race-start</c>): saves PATH-ready just before the race starts
/// ("Ready?") and PATH-go while "GO!" pops, in the screenshot's format, then quits.
/// </summary>
public sealed class RaceStartPreview : Behaviour
{
    /// <summary>Seconds before the race start for the "Ready?" picture.</summary>
    public const float ReadyLead = 0.05f;
    /// <summary>Seconds after the race start for the "GO!" picture.</summary>
    public const float GoDelay = 0.25f;

    public string screenshotPath = "race-start.png";

    private float _t, _startedAt = -1f;
    private bool _readyTaken, _goTaken;
    private int _pending;

    protected override void Awake() => RaceEvents.raceStarted += OnStarted;

    protected override void OnDestroy() => RaceEvents.raceStarted -= OnStarted;

    private void OnStarted() => _startedAt = _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (!_readyTaken && _t >= RaceStartScript.StartDelay - ReadyLead)
        {
            _readyTaken = true;
            Capture("-ready", false);
        }
        if (!_goTaken && _startedAt >= 0f && _t >= _startedAt + GoDelay)
        {
            _goTaken = true;
            Capture("-go", true);
        }
    }

    private void Capture(string suffix, bool last)
    {
        _pending++;
        ScreenCapture.CaptureToFile(new Rect(0, 0, Screen.Width, Screen.Height), LaunchOptions.SequenceShot(screenshotPath, suffix), _ =>
        {
            if (--_pending == 0 && last) Application.Quit();
        });
    }
}
