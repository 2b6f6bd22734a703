using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Race;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// Stand-in for a vehicle: stands until the race starts, then drives along x at <see cref="speed"/> over the stand-in
/// hills, and rolls to a stop at the game end. The player's car hops on a tap; the first tap while the tutorial is up
/// stores the tutorial key and removes the overlay, as the real vehicle does.
/// </summary>
public sealed class PlaceholderVehicle : Behaviour, ILaneVehicle
{
    /// <summary>World units per second of scaled time.</summary>
    public float speed = 650f;
    public bool isPlayer;
    public SceneObject? tutorial;
    /// <summary>Ground height along x.</summary>
    public Func<float, float>? ground;

    private bool _running, _ended, _subscribed;
    private float _speedNow, _hop, _hopVelocity;

    public float CurrentLaneDepth => 0f;

    protected override void Awake()
    {
        RaceEvents.raceStarted += OnRaceStarted;
        GameController.GameEndedAction += OnGameEnded;
        _subscribed = true;
    }

    protected override void OnDisable() => _running = false;

    protected override void OnDestroy() => Unsubscribe();

    private void OnRaceStarted() => _running = !_ended;

    private void OnGameEnded()
    {
        _ended = true;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        RaceEvents.raceStarted -= OnRaceStarted;
        GameController.GameEndedAction -= OnGameEnded;
        _subscribed = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float target = _running && !_ended ? speed : 0f;
        _speedNow = Mathx.MoveTowards(_speedNow, target, (_ended ? speed * 0.6f : speed * 1.5f) * dt);
        if (isPlayer && !_ended && Input.PointerDown && !PlaceholderButton.TouchTakenThisFrame && Time.TimeScale > 0f) Tap();
        if (_hop > 0f || _hopVelocity > 0f)
        {
            _hopVelocity -= 2200f * dt;
            _hop = MathF.Max(0f, _hop + _hopVelocity * dt);
            if (_hop <= 0f) _hopVelocity = 0f;
        }
        Vector3 p = Transform.LocalPosition;
        p.X += _speedNow * dt;
        float g = ground?.Invoke(p.X) ?? 0f;
        p.Y = g + _hop;
        Transform.LocalPosition = p;
        float slope = ground == null ? 0f : (ground(p.X + 20f) - ground(p.X - 20f)) / 40f;
        float sign = Transform.LocalScale.X < 0f ? -1f : 1f;
        Transform.LocalRotation = Mathx.RotationZ(MathF.Atan(slope) * Mathx.Rad2Deg * sign);
    }

    /// <summary>A tap: hop, and on the first tap of the first race remember that the tutorial was done.</summary>
    public void Tap()
    {
        if (tutorial != null && !tutorial.IsDestroyed)
        {
            Preferences.SetInt(GameController.TutorialKey, 1);
            SceneObject.Destroy(tutorial);
            tutorial = null;
        }
        if (_hop <= 0f) _hopVelocity = 900f;
    }
}
