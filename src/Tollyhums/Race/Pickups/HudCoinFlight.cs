using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Race.Hud;

namespace Tollyhums.Race.Pickups;

/// <summary>The HUD coin: pops up where the coin was seen and drops into the rev meter, shrinking as it goes.</summary>
public sealed class HudCoinFlight : Behaviour
{
    public float flightTime = 0.6f;

    private Vector3 _start, _target;
    private float _t;

    private bool _flying;
    private Vector3 _scale = Vector3.One;

    // A pooled coin flies again each time it is spawned; the start is taken on its first frame, once it has been placed.
    protected override void OnEnable()
    {
        _flying = false;
        _t = 0f;
    }

    protected override void Update()
    {
        if (!_flying)
        {
            _flying = true;
            _start = Transform.Position;
            RevMeterBehaviour? meter = SceneObject.FindObjectOfType<RevMeterBehaviour>();
            _target = meter != null ? meter.Transform.Position : _start;
        }
        _t += Time.DeltaTime;
        float k = Mathx.Clamp01(_t / flightTime);
        // An arc: up first, then down into the meter.
        Vector3 p = Vector3.Lerp(_start, _target, k * k);
        p.Y += 120f * Transform.LossyScale.Y * MathF.Sin(k * MathF.PI) * 0.5f;
        Transform.Position = p;
        float s = 1f + 0.3f * MathF.Sin(k * MathF.PI) - 0.5f * k;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (k >= 1f)
        {
            Transform.LocalScale = _scale;
            PickupPool.Current.Release(SceneObject);
        }
    }
}
