using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;
using Tollyhums.StandInArt;

namespace Tollyhums.Race.Vehicles;

/// <summary>The vehicles' effects: the nitro flame behind the car, the parked car's exhaust puffs and the boost trail.</summary>
public static class VehicleEffects
{
    /// <summary>Where the villain's booster is on grimble_car.</summary>
    public static readonly Vector3 VillainExhaust = new(-92f, 30f, 0f);
    /// <summary>Where the exhaust is, in car units (behind the rear bumper, at axle height).</summary>
    public static readonly Vector3 Exhaust = new(-132f, 38f, 0f);
    /// <summary>The nitro object's normal scale; the controller sets 25 and 35 for high jumps and 15 again after.</summary>
    public const float NitroBaseScale = 15f;

    /// <summary>"Nitro": at the car's origin (so it tilts about the same point as the car), scaled 15; its flame sits at the exhaust.</summary>
    public static SceneObject NitroFlame(SceneObject vehicle) => NitroFlame(vehicle, Exhaust);

    /// <summary>The same with the flame at <paramref name="exhaust"/> (car units).</summary>
    public static SceneObject NitroFlame(SceneObject vehicle, Vector3 exhaust)
    {
        var nitro = new SceneObject("Nitro") { Layer = vehicle.Layer };
        nitro.SetParent(vehicle, false);
        nitro.Transform.LocalPosition = new Vector3(0f, -VehicleTemplates.RideHeight, 0f);
        nitro.Transform.LocalScale = new Vector3(NitroBaseScale, NitroBaseScale, 1f);
        var flame = new SceneObject("Flame") { Layer = vehicle.Layer };
        flame.SetParent(nitro, false);
        Flame(flame).exhaust = exhaust;
        return nitro;
    }

    /// <summary>A parked car's exhaust puffs.</summary>
    public static SceneObject Smoke(SceneObject vehicle, string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = vehicle.Layer };
        o.SetParent(vehicle, false);
        o.Transform.LocalPosition = at;
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Sprite = Resources.Load<Sprite>("Pictures/Particles/puff");
        ps.EmissionRate = 5f;
        ps.StartLifetimeMin = 0.7f; ps.StartLifetimeMax = 1.1f;
        ps.StartSpeedMin = 30f; ps.StartSpeedMax = 60f;
        ps.Direction = 160f; ps.SpreadAngle = 25f;
        ps.StartSize = 18f; ps.EndSize = 46f;
        ps.StartColor = new Color(1f, 1f, 1f, 0.8f); ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.Gravity = new Vector2(0f, 30f);
        ps.MaxParticles = 24;
        ps.SortingOrder = 18;
        return o;
    }

    /// <summary>The boost trail: a long flame in the fuel's colour.</summary>
    public static SceneObject BoostTrail(SceneObject vehicle)
    {
        var o = new SceneObject("BoostTrail") { Layer = vehicle.Layer };
        o.SetParent(vehicle, false);
        o.Transform.LocalPosition = Exhaust + new Vector3(0f, -VehicleTemplates.RideHeight, 0f);
        o.Transform.LocalScale = new Vector3(2.2f, 1.3f, 1f);
        Flame(o).followParentScale = false;
        return o;
    }

    /// <summary>Makes <paramref name="flame"/> a flame in the default fuel's colour with its hot core drawn over it.</summary>
    private static NitroFlame Flame(SceneObject flame)
    {
        SpriteRenderer r = flame.AddComponent<SpriteRenderer>();
        r.Sprite = VehicleArt.FlameSprite();
        r.SortingOrder = 17;
        r.Color = FuelColor("NitroGreen");
        NitroFlame behaviour = flame.AddComponent<NitroFlame>();
        Core(flame);
        return behaviour;
    }

    private static void Core(SceneObject flame)
    {
        var core = new SceneObject("Core") { Layer = flame.Layer };
        core.SetParent(flame, false);
        core.Transform.LocalPosition = new Vector3(-2f, 0f, -0.1f);
        SpriteRenderer r = core.AddComponent<SpriteRenderer>();
        r.Sprite = VehicleArt.CoreSprite();
        r.SortingOrder = 18;
    }

    /// <summary>
    /// Gives a vehicle effect (the nitro, the boost trail) the colour of <paramref name="fuel"/>, a fuel's trigger name:
    /// an authored state machine on the effect takes the trigger, and so does every painted flame in it (switched off
    /// or not, so one switched on later already has the colour).
    /// </summary>
    public static void ShowFuel(SceneObject? effect, string fuel)
    {
        if (effect == null || effect.IsDestroyed) return;
        effect.GetComponent<Animator>()?.SetTrigger(fuel);
        foreach (IAnimationTriggers flame in effect.GetComponentsInChildren<IAnimationTriggers>(true)) flame.SetTrigger(fuel);
    }

    /// <summary>Colour of a fuel's nitro, by its trigger name.</summary>
    public static Color FuelColor(string fuel) => fuel switch
    {
        "NitroBlue" => Color.FromHex("#5ec8ff"),
        "NitroRed" => Color.FromHex("#ff6a5a"),
        "NitroPink" => Color.FromHex("#ff7fc8"),
        "NitroPurple" => Color.FromHex("#b58cff"),
        "NitroYellow" => Color.FromHex("#ffd84a"),
        "NitroOrange" => Color.FromHex("#ffa040"),
        _ => Color.FromHex("#7df06a"),
    };
}
