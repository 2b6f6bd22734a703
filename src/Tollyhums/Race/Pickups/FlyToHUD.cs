using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A flying copy of a picked collectable: from where it was placed when it appeared it glides to its HUD counter in one
/// second of scaled time (so it waits while the race is paused), lands exactly on the counter and is put away.
/// </summary>
public sealed class FlyToHUD : Behaviour
{
    /// <summary>Seconds the flight takes.</summary>
    public const float FlightTime = 1f;

    /// <summary>World position of the HUD counter the copy flies to.</summary>
    public Vector3 targetPos;

    /// <summary>How much the copy swells half way (a gentle pop; 0 keeps its size).</summary>
    public float swell = 0.35f;

    /// <summary>The counter that bounces when the copy lands on it (optional).</summary>
    public Hud.HudPop? landOn;

    private bool _flying;
    private float _elapsed;
    private Vector3 _start, _baseScale = Vector3.One;

    // A pooled copy flies again each time it is spawned; the start is taken on its first frame, once it has been placed.
    protected override void OnEnable()
    {
        if (_flying) Transform.LocalScale = _baseScale;
        _flying = false;
        _elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        if (!_flying)
        {
            _flying = true;
            _start = Transform.Position;
            _baseScale = Transform.LocalScale;
        }
        float t = Mathx.Clamp01(_elapsed / FlightTime);
        if (_elapsed >= FlightTime)
        {
            Transform.Position = targetPos;
            Transform.LocalScale = _baseScale;
            _flying = false;
            if (landOn.Exists()) landOn!.Pop();
            PickupPool.Current.Release(SceneObject);
            return;
        }
        Transform.Position = Vector3.Lerp(_start, targetPos, t);
        Transform.LocalScale = _baseScale * (1f + swell * MathF.Sin(t * MathF.PI));
        _elapsed += Time.DeltaTime;
    }
}
