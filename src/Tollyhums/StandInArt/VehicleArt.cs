using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.StandInArt;

/// <summary>The vehicles' effects: the nitro flame behind the car, the parked car's exhaust puffs and the boost trail.</summary>
public static class VehicleArt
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
        SpriteRenderer r = flame.AddComponent<SpriteRenderer>();
        r.Sprite = FlameSprite();
        r.SortingOrder = 17;
        r.Color = FuelColor("NitroGreen");
        flame.AddComponent<NitroFlame>().exhaust = exhaust;
        Core(flame);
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
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = FlameSprite();
        r.SortingOrder = 17;
        r.Color = FuelColor("NitroGreen");
        o.AddComponent<NitroFlame>().followParentScale = false;
        Core(o);
        return o;
    }

    private static void Core(SceneObject flame)
    {
        var core = new SceneObject("Core") { Layer = flame.Layer };
        core.SetParent(flame, false);
        core.Transform.LocalPosition = new Vector3(-2f, 0f, -0.1f);
        SpriteRenderer r = core.AddComponent<SpriteRenderer>();
        r.Sprite = CoreSprite();
        r.SortingOrder = 18;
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

    private static Sprite? s_flame, s_core;

    /// <summary>A soft teardrop flame pointing backwards (-x), pivot at the nozzle (its right end); white, shaded a
    /// little darker at the rim, so the renderer's tint gives the fuel's colour.</summary>
    public static Sprite FlameSprite() => s_flame ??= Teardrop(180, 84, 0.78f, "nitro-flame");

    /// <summary>The flame's hot core: smaller, drawn untinted over the flame.</summary>
    public static Sprite CoreSprite() => s_core ??= Teardrop(110, 46, 1f, "nitro-core", warm: true);

    private static Sprite Teardrop(int w, int h, float rim, string name, bool warm = false)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // u: 0 at the nozzle (right edge), 1 at the tip. A round head near the nozzle tapering to a point.
                float u = 1f - (x + 0.5f) / w, v = MathF.Abs((y + 0.5f - h / 2f) / (h / 2f));
                float half = MathF.Sin(MathF.PI * MathF.Min(1f, 0.18f + u * 1.1f)) * MathF.Pow(1f - u, 0.35f);
                if (u < 0.08f) half *= 0.55f + 0.45f * u / 0.08f;
                float d = v / MathF.Max(half, 1e-3f);
                float a = Mathx.Clamp01((1f - d) * 6f) * Mathx.Clamp01((1f - u) * 6f);
                if (a <= 0f) continue;
                float shade = rim + (1f - rim) * Mathx.Clamp01(1f - d * d);
                float r = shade, g = shade, b = shade;
                if (warm) { g = shade * (0.93f + 0.07f * (1f - d)); b = shade * (0.62f + 0.38f * (1f - d)); }
                int i = (y * w + x) * 4;
                px[i] = (byte)(255 * r * a);
                px[i + 1] = (byte)(255 * g * a);
                px[i + 2] = (byte)(255 * b * a);
                px[i + 3] = (byte)(255 * a);
            }
        return new Sprite(new Texture(w, h, px, name), new Rect(0, 0, w, h), new Vector2(1f, 0.5f), 2f, name);
    }
}
