using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>
/// The nitro that bursts from the parked car's exhaust when a fuel is pumped full: a fuel's trigger name gives the
/// flame the colour the race's nitro will have (<see cref="VehicleEffects.FuelColor"/>); it flares, flickers and fades
/// over <see cref="Duration"/> seconds, then switches itself off.
/// </summary>
public sealed class FoodFuelNitro : Behaviour, IAnimationTriggers
{
    public const float Duration = 2.2f;

    public SpriteRenderer? flame;
    public SpriteRenderer? core;
    /// <summary>The last trigger, the fuel's nitro name.</summary>
    public string currentTrigger = "";
    private float _age = -1f;

    public void SetTrigger(string trigger)
    {
        currentTrigger = trigger;
        if (flame != null) flame.Color = VehicleEffects.FuelColor(trigger);
        _age = 0f;
        Pose();
    }

    public bool IsPlaying => _age >= 0f;

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.DeltaTime;
        if (_age >= Duration)
        {
            _age = -1f;
            SceneObject.SetActive(false);
            return;
        }
        Pose();
    }

    private void Pose()
    {
        // Grows fast, holds with a flicker, shrinks into the exhaust at the end.
        float t = _age / Duration;
        float grow = MathF.Min(1f, t * 6f) * MathF.Min(1f, (1f - t) * 4f);
        float flicker = 1f + 0.12f * MathF.Sin(_age * 37f) + 0.06f * MathF.Sin(_age * 59f + 1f);
        Transform.LocalScale = new Vector3(2.4f * grow * flicker, 1.5f * grow * (0.9f + 0.1f * flicker), 1f);
        if (core != null) core.Color = new Color(1f, 1f, 1f, grow);
    }
}
