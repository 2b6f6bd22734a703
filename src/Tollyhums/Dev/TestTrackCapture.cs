using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Dev;

/// <summary>
/// With --screenshot PATH: a capture sequence of the drive, beside PATH and in its format (here for PATH drive.png).
/// drive-ready.png after a second of driving, then drive-1.png to drive-6.png a second apart; drive-jump.png a moment
/// after the first jump and drive-lane.png once the first lane change has been made; then the game quits (after half a
/// minute at the latest).
/// </summary>
public sealed class TestTrackCapture : Behaviour
{
    public KZVehicleController? vehicle;
    /// <summary>The --screenshot path the sequence's names are made from.</summary>
    public string shotBase = "testtrack.jpg";
    public float firstShot = 1f, interval = 1f;
    public int count = 6;
    /// <summary>Seconds after a jump starts (near the top of a hop) and after a lane change starts (the move is done).</summary>
    public float jumpDelay = 0.22f, laneDelay = 0.45f;

    private float _t, _next, _jumpAt = -1f, _laneAt = -1f;
    private int _taken, _saved, _pending;
    private bool _jumpTaken, _laneTaken, _quitting;
    private int _lane = -1;

    protected override void Start()
    {
        _next = firstShot;
        _lane = vehicle?.LaneIndex ?? -1;
    }

    protected override void Update()
    {
        if (vehicle == null || _quitting) return;
        _t += Time.DeltaTime;
        if (_taken <= count && _t >= _next)
        {
            Capture(_taken == 0 ? "-ready" : $"-{_taken}");
            _taken++;
            _next += interval;
        }
        if (_taken > 0 && !_jumpTaken && _jumpAt < 0f && vehicle.normalRunningVB is { isJumping: true }) _jumpAt = _t + jumpDelay;
        if (_taken > 0 && !_laneTaken && _laneAt < 0f && vehicle.LaneIndex != _lane) _laneAt = _t + laneDelay;
        if (_jumpAt >= 0f && _t >= _jumpAt) { _jumpAt = -1f; _jumpTaken = true; Capture("-jump"); }
        if (_laneAt >= 0f && _t >= _laneAt) { _laneAt = -1f; _laneTaken = true; Capture("-lane"); }
        // Quit once the sequence is saved and the two event shots are too (or their events have not come for a long while).
        bool waitedLong = _t > firstShot + count * interval + 30f;
        if (_taken > count && _pending == 0 && ((_jumpTaken && _laneTaken) || waitedLong))
        {
            _quitting = true;
            Log.Info($"TestTrack: {_saved} captures saved");
            Application.Quit();
        }
    }

    private void Capture(string suffix)
    {
        _pending++;
        ScreenCapture.CaptureToFile(new Rect(0, 0, Screen.Width, Screen.Height), LaunchOptions.SequenceShot(shotBase, suffix), path =>
        {
            _pending--;
            if (path != null) _saved++;
        });
    }
}
