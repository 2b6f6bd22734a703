/*
 * Builds the race's pickup objects in code and registers a builder for each under a string path.
 * Register is the way in: it ties the paths to the private builders, and other code then reaches
 * the objects through Resources.Load with the same path. Some builders load other templates by
 * path (a coin its burst and HUD coin, a special pickup its bubble burst, the controller a flying
 * copy and a burst per kind), so Register has to come before such loads. The class keeps no state
 * of its own, and a builder makes a fresh object tree on each call.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Scenery.Motion;
using Tollyhums.Scenes.Flow;
using Tollyhums.StandInArt;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// The pickup templates, registered by path: the fifteen collectables placed on the course with their flying copies and
/// bursts, the coin with its HUD coin and burst, the seven special pickups with their bubble pop, the pickup counter
/// that carries the flying copies and bursts, and the super-jump counter the loader spawns.
/// </summary>
public static class PickupTemplates
{
    /// <summary>"Pickups/Collectables/&lt;kind&gt;": a collectable with its trigger, for placing on the course.</summary>
    public static string CollectablePath(CollectableObjectType type) => "Pickups/Collectables/" + type;
    /// <summary>"Pickups/Flying/&lt;kind&gt;": the HUD copy that flies to the kind's counter.</summary>
    public static string FlyingPath(CollectableObjectType type) => "Pickups/Flying/" + type;
    /// <summary>"Pickups/Bursts/&lt;kind&gt;": the particle burst left where the collectable was.</summary>
    public static string BurstPath(CollectableObjectType type) => "Pickups/Bursts/" + type;
    /// <summary>"Pickups/Special/&lt;kind&gt;": a special pickup (bubble) for placing on the course.</summary>
    public static string SpecialPath(SpecialPickupObjectType type) => "Pickups/Special/" + type;
    public const string CoinPath = "Pickups/Coin";
    public const string HudCoinPath = "Pickups/HudCoin";
    /// <summary>
    /// Shares the "Pickups/Bursts/" prefix with BurstPath, as does the bubble's path, so a
    /// collectable kind named Coin or Bubble would claim the same path.
    /// </summary>
    public const string CoinBurstPath = "Pickups/Bursts/Coin";
    public const string BubbleBurstPath = "Pickups/Bursts/Bubble";
    public const string ControllerPath = "Race/PickupObjectsController";
    /// <summary>
    /// Taken from FlowScenes instead of being spelled out again, so this registration and the users
    /// of that constant cannot drift apart.
    /// </summary>
    public const string SuperJumpPath = FlowScenes.SuperJumpTemplatePath;

    /// <summary>Radius of a collectable's trigger; lanes are 80 apart, so only the car on the lane reaches it.</summary>
    public const float TriggerRadius = 38f;
    /// <summary>Height of a collectable's centre above the point it is placed at (the road surface).</summary>
    public const float HoverHeight = 70f;

    public static void Register()
    {
        // A new enum member gets its three paths here by itself, but its picture is looked up by
        // the member's name and its colour falls to the last arm of BurstColor.
        foreach (CollectableObjectType type in Enum.GetValues<CollectableObjectType>())
        {
            // Each pass has its own t, so the three lambdas keep this kind whenever they run.
            CollectableObjectType t = type;
            Templates.Register(CollectablePath(t), () => BuildCollectable(t));
            Templates.Register(FlyingPath(t), () => BuildFlying(t));
            Templates.Register(BurstPath(t), () => BuildBurst("Burst" + t, BurstColor(t)));
        }
        foreach (SpecialPickupObjectType type in Enum.GetValues<SpecialPickupObjectType>())
        {
            SpecialPickupObjectType t = type;
            Templates.Register(SpecialPath(t), () => BuildSpecial(t));
        }
        Templates.Register(CoinPath, BuildCoin);
        Templates.Register(HudCoinPath, BuildHudCoin);
        Templates.Register(CoinBurstPath, () => BuildBurst("CoinBurst", Color.FromHex("#ffd23f")));
        Templates.Register(BubbleBurstPath, () => BuildBurst("BubbleBurst", Color.FromHex("#bfe9ff"), bubble: true));
        Templates.Register(ControllerPath, BuildController);
        Templates.Register(SuperJumpPath, BuildSuperJump);
    }

    /// <summary>
    /// TeddyBear has no arm of its own and takes the last one; a kind added without an arm gets
    /// that brown too, with no error.
    /// </summary>
    public static Color BurstColor(CollectableObjectType type) => Color.FromHex(type switch
    {
        CollectableObjectType.StarYellow => "#ffd23f",
        CollectableObjectType.StarRed => "#ff5a5a",
        CollectableObjectType.StarGreen => "#6ee06a",
        CollectableObjectType.Cherry => "#ff4d6d",
        CollectableObjectType.Diamond => "#7fe3ff",
        CollectableObjectType.Gem => "#b87cff",
        CollectableObjectType.Milkshake => "#ff9ac8",
        CollectableObjectType.Seashell => "#ffc2a1",
        CollectableObjectType.Acorn => "#e0a060",
        CollectableObjectType.Cupcake => "#ff8fb8",
        CollectableObjectType.Icecream => "#9ff0d0",
        CollectableObjectType.Balloon => "#ff6f6f",
        CollectableObjectType.Soccerball => "#ffffff",
        CollectableObjectType.ToyHammer => "#ffab40",
        _ => "#d9a066",
    });

    /// <summary>
    /// The root stands on the road and carries the trigger and pickup logic; the picture is a
    /// child, so hovering moves it alone. Trigger and picture are raised by the same height and
    /// must change together.
    /// </summary>
    private static SceneObject BuildCollectable(CollectableObjectType type)
    {
        var root = new SceneObject("Collectable" + type);
        // Centred at 70 with radius 38, the sphere reaches from 32 to 108 above the road.
        root.AddComponent<SphereCollider>().Radius = TriggerRadius;
        root.GetComponent<SphereCollider>()!.IsTrigger = true;
        root.GetComponent<SphereCollider>()!.Center = new Vector3(0, HoverHeight, 0);
        TerrainObjectPickup pickup = root.AddComponent<TerrainObjectPickup>();
        pickup.type = type;
        var art = new SceneObject("Art");
        art.SetParent(root, false);
        art.Transform.LocalPosition = new Vector3(0, HoverHeight, 0);
        SpriteRenderer r = art.AddComponent<SpriteRenderer>();
        // The enum member's name is the picture's file name, so renaming a kind means renaming its
        // picture.
        r.Sprite = Resources.Load<Sprite>("Pictures/Collectables/" + type);
        r.SortingOrder = 20;
        // Steps of 0.7 per enum value give kinds different phases: value 1 gets 0.7, value 3 gets
        // 2.1.
        Hover(art).phase = (int)type * 0.7f;
        return root;
    }

    private static SceneObject BuildSpecial(SpecialPickupObjectType type)
    {
        var root = new SceneObject("Special" + type);
        SphereCollider c = root.AddComponent<SphereCollider>();
        // Larger and higher than a collectable's trigger: radius 46 around 90, so from 44 to 136
        // above the road.
        c.Radius = TriggerRadius + 8f;
        c.IsTrigger = true;
        c.Center = new Vector3(0, HoverHeight + 20f, 0);
        SpecialObjectPickup pickup = root.AddComponent<SpecialObjectPickup>();
        pickup.type = type;
        pickup.particleEffect = Resources.Load<SceneObject>(BubbleBurstPath);
        var art = new SceneObject("Art");
        art.SetParent(root, false);
        art.Transform.LocalPosition = new Vector3(0, HoverHeight + 20f, 0);
        SpriteRenderer r = art.AddComponent<SpriteRenderer>();
        r.Sprite = Resources.Load<Sprite>("Pictures/Pickups/" + type);
        r.SortingOrder = 21;
        // Hover fills in the shared motion first; the lines after it replace phase, height and
        // spin, and its speed stays.
        ObjectHover hover = Hover(art);
        hover.phase = (int)type * 0.9f;
        hover.height = 14f;
        hover.spin = 0f;
        return root;
    }

    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("Coin");
        SphereCollider c = root.AddComponent<SphereCollider>();
        // The smallest of the three triggers: radius 32 around 60, so from 28 to 92 above the
        // road.
        c.Radius = TriggerRadius - 6f;
        c.IsTrigger = true;
        c.Center = new Vector3(0, HoverHeight - 10f, 0);
        CoinPickup coin = root.AddComponent<CoinPickup>();
        coin.particleEffect = Resources.Load<SceneObject>(CoinBurstPath);
        coin.hudCoinObject = Resources.Load<SceneObject>(HudCoinPath);
        var art = new SceneObject("Art");
        art.SetParent(root, false);
        art.Transform.LocalPosition = new Vector3(0, HoverHeight - 10f, 0);
        SpriteRenderer r = art.AddComponent<SpriteRenderer>();
        r.Sprite = Resources.Load<Sprite>("Pictures/Collectables/Coin");
        r.SortingOrder = 20;
        ObjectHover hover = Hover(art);
        hover.spin = 0f;
        hover.wobble = 0.7f;
        return root;
    }

    private static SceneObject BuildFlying(CollectableObjectType type)
    {
        var root = new SceneObject("Flying" + type);
        RectTransform rt = RectTransform.Of(root);
        // MoveToHUD resets the anchors and position of a spawned copy but passes its pivot and
        // size back unchanged, so the size set here is the one seen on the HUD.
        rt.SizeDelta = new Vector2(130, 130);
        Image img = root.AddComponent<Image>();
        img.Sprite = HudArt.Icon(type);
        img.RaycastTarget = false;
        // MoveToHUD looks for this component on the root to hand over the target position and the
        // counter to land on.
        root.AddComponent<FlyToHUD>();
        return root;
    }

    /// <summary>A pickup's picture floats and sways gently (the trigger on its parent stays still).</summary>
    private static ObjectHover Hover(SceneObject art)
    {
        // Defaults for all pickup pictures. Collectables use them as they are, so a change here
        // shows on those in full, but on special pickups and coins only where their builders set
        // no value.
        ObjectHover hover = art.AddComponent<ObjectHover>();
        hover.height = 9f;
        hover.speed = 2.6f;
        hover.spin = 8f;
        hover.phasePerUnitX = 0.0061f;
        return hover;
    }

    private static SceneObject BuildHudCoin()
    {
        var root = new SceneObject("HudCoin");
        RectTransform rt = RectTransform.Of(root);
        // HudCoinFlight animates the scale, not this size: the coin shows at about 101 halfway
        // (scale 1.05) and 48 on landing (scale 0.5).
        rt.SizeDelta = new Vector2(96, 96);
        Image img = root.AddComponent<Image>();
        img.Sprite = HudArt.IconByName("Coin");
        img.RaycastTarget = false;
        root.AddComponent<HudCoinFlight>();
        return root;
    }

    private static SceneObject BuildBurst(string name, Color color, bool bubble = false)
    {
        // The root lands on the picked object's position (its foot on the road); the particles start where its picture floats.
        var root = new SceneObject(name);
        // PickupBurst gathers the particle systems below this root, seeds them and releases the
        // root once none is alive, so both systems must be its children.
        root.AddComponent<PickupBurst>();
        AddSystem(root, "Sparkles", bubble ? "Pictures/Particles/puff" : "Pictures/Particles/sparkle", color, 12, bubble ? 48f : 40f, 120f, 280f);
        // The small stars are 35 % of the way to white, so they stand out from the sparkles:
        // #ff5a5a becomes about #ff9494.
        AddSystem(root, "Stars", "Pictures/Particles/star_small", Color.Lerp(color, Color.White, 0.35f), 7, 30f, 180f, 340f);
        return root;
    }

    private static void AddSystem(SceneObject root, string name, string sprite, Color color, int count, float size, float speedMin, float speedMax)
    {
        var obj = new SceneObject(name);
        obj.SetParent(root, false);
        obj.Transform.LocalPosition = new Vector3(0, HoverHeight, -1f);
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        // Must stay off: a looping system would stay alive, and PickupBurst would never return the
        // copy to the pool.
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0f;
        ps.AddBurst(0f, count);
        // All particles come from the single burst at time 0, so the cap equals its count; a lower
        // cap would cut the burst short.
        ps.MaxParticles = count;
        ps.SimulationSpace = SimulationSpace.World;
        ps.StartLifetimeMin = 0.45f;
        // The longest-lived particle sets how long a copy is in use, about 0.8 seconds, before the
        // pool can hand it out again.
        ps.StartLifetimeMax = 0.8f;
        ps.StartSpeedMin = speedMin;
        ps.StartSpeedMax = speedMax;
        ps.SpreadAngle = 360f;
        ps.StartSize = size;
        ps.EndSize = size * 0.25f;
        ps.SizeVariation = 0.3f;
        ps.RotationSpeedMin = -240f;
        ps.RotationSpeedMax = 240f;
        ps.Gravity = new Vector2(0, -420f);
        ps.Damping = 1.5f;
        ps.StartColor = color;
        // Keeps the colour and drops only alpha, so particles fade out without darkening while
        // they shrink to a quarter.
        ps.EndColor = new Color(color.R, color.G, color.B, 0f);
        ps.Sprite = Resources.Load<Sprite>(sprite);
        ps.SortingOrder = 40;
    }

    private static SceneObject BuildController()
    {
        var root = new SceneObject("PickupObjectsController");
        PickupObjectsController c = root.AddComponent<PickupObjectsController>();
        // SetTemplates ignores a kind it has no case for, and a kind left without templates is
        // still counted but shows no burst or flying copy.
        foreach (CollectableObjectType type in Enum.GetValues<CollectableObjectType>())
            c.SetTemplates(type, Resources.Load<SceneObject>(FlyingPath(type)), Resources.Load<SceneObject>(BurstPath(type)));
        return root;
    }

    private static SceneObject BuildSuperJump()
    {
        var root = new SceneObject("SuperJumpController");
        root.AddComponent<SuperJumpController>();
        return root;
    }
}
