using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// Flickers a flame sprite and takes the fuel's colour from a trigger (the nitro's "animation trigger" named by the
/// fuel). On the nitro object it also keeps the flame at the exhaust whatever the nitro object's scale, so a bigger
/// nitro on a high jump grows the flame, not its distance from the car.
/// </summary>
public sealed class NitroFlame : Behaviour, IAnimationTriggers
{
    public bool followParentScale = true;
    /// <summary>Where the flame sits, in vehicle units, whatever the nitro object's scale.</summary>
    public Vector3 exhaust = VehicleEffects.Exhaust;
    private SpriteRenderer? _renderer;
    private float _t;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    public void SetTrigger(string trigger)
    {
        // The fuel may come before this flame was ever switched on (and so before Awake).
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer != null) _renderer.Color = VehicleEffects.FuelColor(trigger);
    }

    protected override void LateUpdate()
    {
        _t += Time.DeltaTime;
        float flicker = 1f + 0.12f * MathF.Sin(_t * 37f) + 0.06f * MathF.Sin(_t * 59f + 1f);
        if (followParentScale && Transform.Parent is { } p)
        {
            float s = p.LocalScale.X, k = s / VehicleEffects.NitroBaseScale;
            if (s == 0f) return;
            Transform.LocalPosition = new Vector3(exhaust.X / s, exhaust.Y / s, 0f);
            Transform.LocalScale = new Vector3(flicker / VehicleEffects.NitroBaseScale * MathF.Sqrt(k), 1f / VehicleEffects.NitroBaseScale * MathF.Sqrt(k) * (0.9f + 0.1f * flicker), 1f);
        }
        else
        {
            Vector3 sc = Transform.LocalScale;
            Transform.LocalScale = new Vector3(2.2f * flicker, sc.Y, 1f);
        }
    }
}
