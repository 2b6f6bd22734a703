using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;

namespace Tollyhums.Vehicles;

/// <summary>The vehicles' effects: the nitro flame behind the car, the parked car's exhaust puffs and the boost trail.</summary>
public static class VehicleArt
{
    /// <summary>Where the exhaust is, in car units (behind the rear bumper, at axle height).</summary>
    public static readonly Vector3 Exhaust = new(-146f, 34f, 0f);
    /// <summary>The nitro object's normal scale; the controller sets 25 and 35 for high jumps and 15 again after.</summary>
    public const float NitroBaseScale = 15f;

    /// <summary>"Nitro": at the car's origin (so it tilts about the same point as the car), scaled 15; its flame sits at the exhaust.</summary>
    public static SceneObject NitroFlame(SceneObject vehicle)
    {
        var nitro = new SceneObject("Nitro") { Layer = vehicle.Layer };
        nitro.SetParent(vehicle, false);
        nitro.Transform.LocalPosition = new Vector3(0f, -VehicleTemplates.RideHeight, 0f);
        nitro.Transform.LocalScale = new Vector3(NitroBaseScale, NitroBaseScale, 1f);
        var flame = new SceneObject("Flame") { Layer = vehicle.Layer };
        flame.SetParent(nitro, false);
        SpriteRenderer r = flame.AddComponent<SpriteRenderer>();
        r.Sprite = FlameSprite();
        r.SortingOrder = 19;
        r.Color = FuelColor("NitroGreen");
        flame.AddComponent<NitroFlame>();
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
        r.SortingOrder = 19;
        r.Color = FuelColor("NitroGreen");
        o.AddComponent<NitroFlame>().followParentScale = false;
        return o;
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

    private static Sprite? s_flame;

    /// <summary>A soft flame pointing backwards (-x), white-hot at the nozzle; tinted by the renderer's colour. Pivot at the nozzle.</summary>
    public static Sprite FlameSprite()
    {
        if (s_flame != null) return s_flame;
        const int w = 160, h = 72;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // u: 0 at the nozzle (right edge), 1 at the tip; the flame narrows towards the tip.
                float u = 1f - (x + 0.5f) / w, v = (y + 0.5f - h / 2f) / (h / 2f);
                float half = 0.95f * MathF.Sqrt(MathF.Max(0f, 1f - u)) * (0.55f + 0.45f * MathF.Cos(u * 1.4f));
                float d = MathF.Abs(v) / MathF.Max(half, 1e-3f);
                float a = Mathx.Clamp01((1f - d) * 3f) * Mathx.Clamp01((1f - u) * 4f);
                float hot = Mathx.Clamp01(1f - d * 1.6f) * Mathx.Clamp01(1f - u * 1.8f);
                // Premultiplied: white core, the tint colour around it (the renderer multiplies the whole).
                float c = 0.75f + 0.25f * hot;
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = (byte)(255 * c * a);
                px[i + 3] = (byte)(255 * a);
            }
        var tex = new Texture(w, h, px, "nitro-flame");
        s_flame = new Sprite(tex, new Rect(0, 0, w, h), new Vector2(1f, 0.5f), 2f, "nitro-flame");
        return s_flame;
    }
}

/// <summary>
/// Flickers a flame sprite and takes the fuel's colour from a trigger (the nitro's "animation trigger" named by the
/// fuel). On the nitro object it also keeps the flame at the exhaust whatever the nitro object's scale, so a bigger
/// nitro on a high jump grows the flame, not its distance from the car.
/// </summary>
public sealed class NitroFlame : Behaviour, IAnimationTriggers
{
    public bool followParentScale = true;
    private SpriteRenderer? _renderer;
    private float _t;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    public void SetTrigger(string trigger)
    {
        if (_renderer != null) _renderer.Color = VehicleArt.FuelColor(trigger);
    }

    protected override void LateUpdate()
    {
        _t += Time.DeltaTime;
        float flicker = 1f + 0.12f * MathF.Sin(_t * 37f) + 0.06f * MathF.Sin(_t * 59f + 1f);
        if (followParentScale && Transform.Parent is { } p)
        {
            float s = p.LocalScale.X, k = s / VehicleArt.NitroBaseScale;
            if (s == 0f) return;
            Transform.LocalPosition = new Vector3(VehicleArt.Exhaust.X / s, VehicleArt.Exhaust.Y / s, 0f);
            Transform.LocalScale = new Vector3(flicker / VehicleArt.NitroBaseScale * MathF.Sqrt(k), 1f / VehicleArt.NitroBaseScale * MathF.Sqrt(k) * (0.9f + 0.1f * flicker), 1f);
        }
        else
        {
            Vector3 sc = Transform.LocalScale;
            Transform.LocalScale = new Vector3(2.2f * flicker, sc.Y, 1f);
        }
    }
}
