using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenery.Motion;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// Counts what the player collects in a race and shows it: each pickup bumps its counter, bursts where it was, and a copy
/// of it flies to its counter on the HUD. The first controller ever created is the shared one and survives scene loads,
/// so the race-end scene reads the counts; a copy brought in by a later scene removes itself. Counters are zeroed at each
/// race start, when the race controller also hands over that scene's HUD.
/// </summary>
[ExecutionOrder(-800)]
public sealed class PickupObjectsController : Behaviour, IPickupCounter, IPickupObjectReceiver
{
    private static PickupObjectsController? s_shared;

    /// <summary>The live counter, or null while none exists.</summary>
    public static PickupObjectsController? sharedInstance
    {
        get
        {
            if (s_shared != null && (s_shared.IsDestroyed || s_shared.SceneObject.IsDestroyed)) s_shared = null;
            return s_shared;
        }
    }

    /// <summary>The HUD of the current race (handed over by the race controller at race start).</summary>
    public IPickupHud? hudObjects;

    // Flying copies, one per collectable kind, each with a FlyToHUD.
    public SceneObject? flyingYellowStar, flyingRedStar, flyingGreenStar, flyingCherry, flyingDiamond, flyingGem,
        flyingMilkshake, flyingSeashell, flyingAcorn, flyingCupcake, flyingIcecream, flyingBalloon, flyingSoccerball,
        flyingToyHammer, flyingTeddyBear;

    // Particle bursts, one per collectable kind.
    public SceneObject? particleEffectYellowStar, particleEffectRedStar, particleEffectGreenStar, particleEffectCherry,
        particleEffectDiamond, particleEffectGem, particleEffectMilkshake, particleEffectSeashell, particleEffectAcorn,
        particleEffectCupcake, particleEffectIcecream, particleEffectBalloon, particleEffectSoccerball,
        particleEffectToyHammer, particleEffectTeddyBear;

    public int starsCount, starsYellowCount, starsRedCount, starsGreenCount, cherriesCount, diamondsCount, gemsCount,
        milkshakesCount, seashellsCount, acornsCount, cupcakesCount, icecreamsCount, balloonsCount, soccerballsCount,
        toyHammersCount, teddyBearsCount;

    // Every vehicle controller forwards the same pickup event, so one collectable can be reported more than once.
    private SceneObject? _lastPicked;

    protected override void Awake()
    {
        if (sharedInstance != null && sharedInstance != this)
        {
            Log.Info("PickupObjectsController: a pickup counter already exists; this copy removes itself");
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        s_shared = this;
        if (SceneObject.Parent == null) SceneObject.KeepAcrossLoads(SceneObject);
        SharedServices.Pickups = this;
        SceneManager.SceneLoaded += ForgetLeftScene;
    }

    protected override void OnDestroy()
    {
        if (s_shared == this) s_shared = null;
        if (EngineRuntime.CurrentOrNull != null) SceneManager.SceneLoaded -= ForgetLeftScene;
    }

    // The counter outlives the race, its HUD and its pickups do not: holding them would keep the whole left scene in memory.
    private void ForgetLeftScene(Scene scene)
    {
        if (!(hudObjects as Component).Exists()) hudObjects = null;
        if (!_lastPicked.Exists()) _lastPicked = null;
    }

    /// <summary>All sixteen counters = 0.</summary>
    public void Reset()
    {
        starsCount = starsYellowCount = starsRedCount = starsGreenCount = cherriesCount = diamondsCount = gemsCount =
            milkshakesCount = seashellsCount = acornsCount = cupcakesCount = icecreamsCount = balloonsCount =
            soccerballsCount = toyHammersCount = teddyBearsCount = 0;
        _lastPicked = null;
    }

    public void SetHudObjects(Behaviour? hud)
    {
        hudObjects = hud as IPickupHud;
        PrewarmCopies();
    }

    // The most copies of one kind seen in flight at once in a race: a row of stars or coins, or two or three of a
    // bear's own; a special pickup's bubble, popped by the player or the villain.
    private const int StarCopies = 6, KindCopies = 3, CoinCopies = 6, BubbleCopies = 2;

    /// <summary>Makes the bursts and flying copies of the selected bear's kinds and the stars before the race, so its
    /// first pickups build no objects mid-race.</summary>
    private void PrewarmCopies()
    {
        RectTransform? canvas = (hudObjects as Component).Exists() ? hudObjects!.CanvasTransform : null;
        if (SettingsBehaviour.sharedInstance?.selectedBear is not { } bear) return;
        PickupPool pool = PickupPool.Current;
        foreach (CollectableObjectType kind in new[] { CollectableObjectType.StarYellow, CollectableObjectType.StarRed, CollectableObjectType.StarGreen })
            Prewarm(pool, kind, canvas, StarCopies);
        foreach (CollectableObjectType kind in bear.collectableObjectTypes)
            if (!IsStar(kind)) Prewarm(pool, kind, canvas, KindCopies);
        // Coins fly to the rev meter from the canvas they name.
        if (Templates.IsRegistered(PickupTemplates.CoinBurstPath) && Resources.Load<SceneObject>(PickupTemplates.CoinBurstPath) is { } coinBurst)
            pool.Prewarm(coinBurst, null, CoinCopies);
        if (Templates.IsRegistered(PickupTemplates.HudCoinPath) && SceneObject.Find(CoinPickup.HudCanvasName) is { } hudCanvas
            && Resources.Load<SceneObject>(PickupTemplates.HudCoinPath) is { } hudCoin)
            pool.Prewarm(hudCoin, hudCanvas, CoinCopies);
        if (Templates.IsRegistered(PickupTemplates.BubbleBurstPath) && Resources.Load<SceneObject>(PickupTemplates.BubbleBurstPath) is { } bubble)
            pool.Prewarm(bubble, null, BubbleCopies);
    }

    private void Prewarm(PickupPool pool, CollectableObjectType kind, RectTransform? canvas, int count)
    {
        if (ParticleTemplate(kind) is { } burst) pool.Prewarm(burst, null, count);
        if (canvas.Exists() && FlyingTemplate(kind) is { } flying) pool.Prewarm(flying, canvas!.SceneObject, count);
    }

    /// <summary>How many of a kind were collected in this race (all stars together are <see cref="starsCount"/>).</summary>
    public int CountOf(CollectableObjectType type) => type switch
    {
        CollectableObjectType.StarYellow => starsYellowCount,
        CollectableObjectType.StarRed => starsRedCount,
        CollectableObjectType.StarGreen => starsGreenCount,
        CollectableObjectType.Cherry => cherriesCount,
        CollectableObjectType.Diamond => diamondsCount,
        CollectableObjectType.Gem => gemsCount,
        CollectableObjectType.Milkshake => milkshakesCount,
        CollectableObjectType.Seashell => seashellsCount,
        CollectableObjectType.Acorn => acornsCount,
        CollectableObjectType.Cupcake => cupcakesCount,
        CollectableObjectType.Icecream => icecreamsCount,
        CollectableObjectType.Balloon => balloonsCount,
        CollectableObjectType.Soccerball => soccerballsCount,
        CollectableObjectType.ToyHammer => toyHammersCount,
        CollectableObjectType.TeddyBear => teddyBearsCount,
        _ => 0,
    };

    // One log line per kind, made once: a pickup mid-race allocates nothing.
    private static readonly string[] s_pickedLines = Enumerable.Range(0, (int)CollectableObjectType.TeddyBear + 1)
        .Select(k => "Object picked " + (CollectableObjectType)k).ToArray();

    /// <summary>Counts and shows one collectable the player touched.</summary>
    public void PickupObject(SceneObject? pickedupObj, CollectableObjectType type)
    {
        if (type < CollectableObjectType.StarYellow || type > CollectableObjectType.TeddyBear)
        {
            Log.Warning($"PickupObjectsController: unknown collectable kind {(int)type}");
            return;
        }
        if (pickedupObj != null && ReferenceEquals(pickedupObj, _lastPicked)) return;
        _lastPicked = pickedupObj;

        Log.Info(s_pickedLines[(int)type]);
        var audio = SharedServices.Audio as IRaceAudio;
        int shown;
        switch (type)
        {
            case CollectableObjectType.StarYellow: starsYellowCount++; shown = ++starsCount; break;
            case CollectableObjectType.StarRed: starsRedCount++; shown = ++starsCount; break;
            case CollectableObjectType.StarGreen: starsGreenCount++; shown = ++starsCount; break;
            case CollectableObjectType.Cherry: shown = ++cherriesCount; break;
            case CollectableObjectType.Diamond: shown = ++diamondsCount; break;
            case CollectableObjectType.Gem: shown = ++gemsCount; break;
            case CollectableObjectType.Milkshake: shown = ++milkshakesCount; break;
            case CollectableObjectType.Seashell: shown = ++seashellsCount; break;
            case CollectableObjectType.Acorn: shown = ++acornsCount; break;
            case CollectableObjectType.Cupcake: shown = ++cupcakesCount; break;
            case CollectableObjectType.Icecream: shown = ++icecreamsCount; break;
            case CollectableObjectType.Balloon: shown = ++balloonsCount; break;
            case CollectableObjectType.Soccerball: shown = ++soccerballsCount; break;
            case CollectableObjectType.ToyHammer: shown = ++toyHammersCount; break;
            default: shown = ++teddyBearsCount; break;
        }
        IPickupHud? hud = (hudObjects as Component).Exists() ? hudObjects : null;
        hud?.UpdateObjectCount(type, shown);
        if (pickedupObj != null)
        {
            SpawnParticleEffect(pickedupObj, ParticleTemplate(type));
            if (hud != null) MoveToHUD(pickedupObj, FlyingTemplate(type), hud.CounterTransform(type));
        }
        if (IsStar(type) && SettingsBehaviour.sharedInstance?.selectedBear is { } bear) audio?.PlayStarPickedVO(bear.bearType);
        if (audio != null)
        {
            audio.PlayRegularCollectSound();
            audio.PlayCollectableObjectPickedVO(type);
        }
    }

    public static bool IsStar(CollectableObjectType type) =>
        type is CollectableObjectType.StarYellow or CollectableObjectType.StarRed or CollectableObjectType.StarGreen;

    /// <summary>Spawns a copy of the burst at the picked object's world position (nothing without a template); finished bursts are reused.</summary>
    public void SpawnParticleEffect(SceneObject pickedupObj, SceneObject? particleEffect)
    {
        if (particleEffect == null) return;
        PickupPool.Current.Spawn(particleEffect, null, pickedupObj.Transform.Position);
    }

    /// <summary>Spawns a flying copy on the HUD canvas where the main camera sees the picked object and sends it to the counter.</summary>
    public void MoveToHUD(SceneObject pickedupObj, SceneObject? flyingObj, RectTransform? targetTransform)
    {
        RectTransform? canvasRect = (hudObjects as Component).Exists() ? hudObjects!.CanvasTransform : null;
        if (flyingObj == null || targetTransform == null || canvasRect == null || !canvasRect.Exists()) return;
        SceneObject copy = PickupPool.Current.Spawn(flyingObj, canvasRect.SceneObject, Vector3.Zero);
        targetTransform.RefreshChain();
        if (copy.GetComponent<FlyToHUD>() is { } fly)
        {
            fly.targetPos = targetTransform.Transform.Position;
            fly.landOn = targetTransform.GetComponent<HudPop>();
        }
        Camera? cam = Camera.Main;
        Vector3 vp = cam != null ? cam.WorldToViewportPoint(pickedupObj.Transform.Position) : new Vector3(0.5f, 0.5f, 0f);
        canvasRect.RefreshChain();
        Vector2 size = canvasRect.Size;
        RectTransform rt = RectTransform.Of(copy);
        var mid = new Vector2(0.5f, 0.5f);
        rt.Set(mid, mid, rt.Pivot, new Vector2(vp.X * size.X - size.X / 2f, vp.Y * size.Y - size.Y / 2f), rt.SizeDelta);
    }

    public SceneObject? FlyingTemplate(CollectableObjectType type) => type switch
    {
        CollectableObjectType.StarYellow => flyingYellowStar,
        CollectableObjectType.StarRed => flyingRedStar,
        CollectableObjectType.StarGreen => flyingGreenStar,
        CollectableObjectType.Cherry => flyingCherry,
        CollectableObjectType.Diamond => flyingDiamond,
        CollectableObjectType.Gem => flyingGem,
        CollectableObjectType.Milkshake => flyingMilkshake,
        CollectableObjectType.Seashell => flyingSeashell,
        CollectableObjectType.Acorn => flyingAcorn,
        CollectableObjectType.Cupcake => flyingCupcake,
        CollectableObjectType.Icecream => flyingIcecream,
        CollectableObjectType.Balloon => flyingBalloon,
        CollectableObjectType.Soccerball => flyingSoccerball,
        CollectableObjectType.ToyHammer => flyingToyHammer,
        CollectableObjectType.TeddyBear => flyingTeddyBear,
        _ => null,
    };

    public SceneObject? ParticleTemplate(CollectableObjectType type) => type switch
    {
        CollectableObjectType.StarYellow => particleEffectYellowStar,
        CollectableObjectType.StarRed => particleEffectRedStar,
        CollectableObjectType.StarGreen => particleEffectGreenStar,
        CollectableObjectType.Cherry => particleEffectCherry,
        CollectableObjectType.Diamond => particleEffectDiamond,
        CollectableObjectType.Gem => particleEffectGem,
        CollectableObjectType.Milkshake => particleEffectMilkshake,
        CollectableObjectType.Seashell => particleEffectSeashell,
        CollectableObjectType.Acorn => particleEffectAcorn,
        CollectableObjectType.Cupcake => particleEffectCupcake,
        CollectableObjectType.Icecream => particleEffectIcecream,
        CollectableObjectType.Balloon => particleEffectBalloon,
        CollectableObjectType.Soccerball => particleEffectSoccerball,
        CollectableObjectType.ToyHammer => particleEffectToyHammer,
        CollectableObjectType.TeddyBear => particleEffectTeddyBear,
        _ => null,
    };

    /// <summary>Sets the flying copy and the burst of a kind (used by the template that builds the controller).</summary>
    public void SetTemplates(CollectableObjectType type, SceneObject? flying, SceneObject? burst)
    {
        switch (type)
        {
            case CollectableObjectType.StarYellow: flyingYellowStar = flying; particleEffectYellowStar = burst; break;
            case CollectableObjectType.StarRed: flyingRedStar = flying; particleEffectRedStar = burst; break;
            case CollectableObjectType.StarGreen: flyingGreenStar = flying; particleEffectGreenStar = burst; break;
            case CollectableObjectType.Cherry: flyingCherry = flying; particleEffectCherry = burst; break;
            case CollectableObjectType.Diamond: flyingDiamond = flying; particleEffectDiamond = burst; break;
            case CollectableObjectType.Gem: flyingGem = flying; particleEffectGem = burst; break;
            case CollectableObjectType.Milkshake: flyingMilkshake = flying; particleEffectMilkshake = burst; break;
            case CollectableObjectType.Seashell: flyingSeashell = flying; particleEffectSeashell = burst; break;
            case CollectableObjectType.Acorn: flyingAcorn = flying; particleEffectAcorn = burst; break;
            case CollectableObjectType.Cupcake: flyingCupcake = flying; particleEffectCupcake = burst; break;
            case CollectableObjectType.Icecream: flyingIcecream = flying; particleEffectIcecream = burst; break;
            case CollectableObjectType.Balloon: flyingBalloon = flying; particleEffectBalloon = burst; break;
            case CollectableObjectType.Soccerball: flyingSoccerball = flying; particleEffectSoccerball = burst; break;
            case CollectableObjectType.ToyHammer: flyingToyHammer = flying; particleEffectToyHammer = burst; break;
            case CollectableObjectType.TeddyBear: flyingTeddyBear = flying; particleEffectTeddyBear = burst; break;
        }
    }
}
