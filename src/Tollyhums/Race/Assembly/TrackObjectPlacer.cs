using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Terrain;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// Fills the spawned track with things to collect and a few hazards, on all four lanes: rows of stars and of the bear's
/// own collectables, lines of coins, the seven special bubbles spread along the course, tar pools, ramps, high-jump pads
/// with a platform to land on, umbrellas and props along the back edge, and the start and finish arches. Every object is
/// placed as a copy hung under its chunk's "Prefabs" holder (so it streams with the chunk), standing on the surface.
/// The plan is seeded by bear and difficulty, so a race is the same every time it is played.
/// </summary>
[ExecutionOrder(-990)]
public sealed class TrackObjectPlacer : Behaviour
{
    /// <summary>Where the player's car starts.</summary>
    public const float StartX = 400f;
    /// <summary>Nothing to collect before this x (the start) and no hazards this close to the finish.</summary>
    public const float FirstObjectX = 1300f, HazardFreeBeforeFinish = 2600f;
    /// <summary>Depth of the track's back edge, where props stand.</summary>
    public const float BackEdgeZ = 318f;

    public KZSelectedBearSpawner? spawner;
    public float[] laneDepths = { 40f, 120f, 200f, 280f };

    /// <summary>How many objects of each kind were placed (read by tests and the log).</summary>
    public int collectables, coins, specials, tarPools, ramps, highJumps, platforms, props;

    private EditableTerrain2D? _terrain;
    private readonly Dictionary<string, Terrain2D.Prefab> _prefabs = new();
    private float[] _xs = Array.Empty<float>(), _ys = Array.Empty<float>();
    private Random _rng = new(1);

    protected override void Awake()
    {
        _terrain = spawner?.terrainObject?.GetComponentInChildren<EditableTerrain2D>(true);
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        if (_terrain == null || bear == null) return;
        int mode = (int)(SettingsBehaviour.sharedInstance?.SelectedRaceMode ?? 0);
        _rng = new Random(1000 * (int)bear.bearType + 17 * mode + 5);
        BuildProfile();
        Place(bear, bear.raceDistanceX);
        Log.Info($"TrackObjectPlacer: {collectables} collectables, {coins} coins, {specials} specials, {tarPools} tar, {ramps} ramps, {highJumps} pads, {platforms} platforms, {props} props");
    }

    // ---------------- the surface ----------------

    private void BuildProfile()
    {
        Terrain2D t = _terrain!;
        var xs = new List<float>(20000);
        var ys = new List<float>(20000);
        for (int index = 0; index < t.controlPoints.Count - 1; index += 3)
        {
            int n = Math.Max(1, t.GetCurveSegments(index));
            for (int i = index == 0 ? 0 : 1; i <= n; i++)
            {
                Vector3 p = t.GetPoint(index, i / (float)n);
                if (xs.Count > 0 && p.X <= xs[^1]) continue;
                xs.Add(p.X);
                ys.Add(p.Y);
            }
        }
        _xs = xs.ToArray();
        _ys = ys.ToArray();
    }

    /// <summary>Surface height at x (the polyline through the samples; the ends beyond).</summary>
    public float SurfaceY(float x)
    {
        if (_xs.Length == 0) return 0f;
        int i = Array.BinarySearch(_xs, x);
        if (i >= 0) return _ys[i];
        i = ~i;
        if (i <= 0) return _ys[0];
        if (i >= _xs.Length) return _ys[^1];
        float u = (x - _xs[i - 1]) / (_xs[i] - _xs[i - 1]);
        return _ys[i - 1] + u * (_ys[i] - _ys[i - 1]);
    }

    /// <summary>Whether the ground is nearly level from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    public bool IsLevel(float x0, float x1, float tolerance = 40f)
    {
        float y0 = SurfaceY(x0), min = y0, max = y0;
        for (float x = x0; x <= x1; x += 40f)
        {
            float y = SurfaceY(x);
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        return max - min <= tolerance;
    }

    // ---------------- the plan ----------------

    private void Place(BearSelectionModel bear, float finish)
    {
        PlaceArch("start_arch", StartX + 260f);
        PlaceArch("finish_arch", finish);

        List<CollectableObjectType> kinds = bear.collectableObjectTypes.Count > 0 ? bear.collectableObjectTypes
            : new List<CollectableObjectType> { CollectableObjectType.StarYellow };
        var treats = new List<CollectableObjectType>();
        var stars = new List<CollectableObjectType>();
        foreach (CollectableObjectType k in kinds) (PickupObjectsController.IsStar(k) ? stars : treats).Add(k);
        if (stars.Count == 0) stars.Add(CollectableObjectType.StarYellow);

        float specialEvery = (finish - FirstObjectX - HazardFreeBeforeFinish) / 7f;
        int nextSpecial = 0;

        // Hazards first, on the level stretches, well apart; the pickups fill the rest of the course.
        var hazards = new List<(float x, float end)>();
        float last = -10000f;
        int kind = _rng.Next(4);
        for (float hx = 3000f; hx < finish - HazardFreeBeforeFinish; hx += 100f)
        {
            if (hx - last < 2300f || !IsLevel(hx - 100f, hx + 800f, 30f)) continue;
            int lane = _rng.Next(laneDepths.Length);
            float used = PlaceHazard(hx, lane, kind++ % 4, stars, treats);
            hazards.Add((hx - 150f, hx + used + 150f));
            last = hx;
        }

        float x = FirstObjectX;
        int beat = 0, nextHazard = 0;
        while (x < finish - 500f)
        {
            while (nextHazard < hazards.Count && hazards[nextHazard].end < x) nextHazard++;
            if (nextHazard < hazards.Count && x + 500f > hazards[nextHazard].x)
            {
                x = hazards[nextHazard].end + 200f;
                continue;
            }
            int lane = _rng.Next(laneDepths.Length);
            double roll = _rng.NextDouble();
            float used;
            if (roll < 0.5) used = Row(x, lane, stars[_rng.Next(stars.Count)], 5);
            else if (roll < 0.68) used = CoinLine(x, lane);
            else if (roll < 0.86 && treats.Count > 0) used = Diagonal(x, lane, treats[_rng.Next(treats.Count)]);
            else used = Row(x, lane, treats.Count > 0 ? treats[_rng.Next(treats.Count)] : stars[0], 3);

            // A second, thinner row on another lane keeps every lane worth driving.
            if (beat % 2 == 1)
            {
                int other = (lane + 1 + _rng.Next(laneDepths.Length - 1)) % laneDepths.Length;
                Row(x + 120f, other, stars[_rng.Next(stars.Count)], 3);
            }

            if (nextSpecial < 7 && x >= FirstObjectX + specialEvery * (nextSpecial + 0.5f))
            {
                PlaceSpecial(x + used + 150f, _rng.Next(laneDepths.Length), (SpecialPickupObjectType)nextSpecial);
                nextSpecial++;
            }
            if (beat % 2 == 0) PlaceProp(x + 300f, bear.bearType);
            x += used + 380f + (float)_rng.NextDouble() * 260f;
            beat++;
        }
    }

    private float PlaceHazard(float x, int lane, int kind, List<CollectableObjectType> stars, List<CollectableObjectType> treats)
    {
        switch (kind)
        {
            case 0:
                // Tar on one lane, stars to tempt the car round it on the next.
                Put(Resources.Load<SceneObject>(HazardTemplates.TarPath), x + 150f, laneDepths[lane], 0f, "tar");
                tarPools++;
                Row(x, (lane + 1) % laneDepths.Length, stars[0], 4);
                return 320f;
            case 1:
                // A ramp, with a rising arc of stars to fly through after its lip.
                Put(Resources.Load<SceneObject>(HazardTemplates.RampPath), x, laneDepths[lane], 0f, "ramp");
                ramps++;
                for (int i = 0; i < 5; i++)
                {
                    float t = i / 4f;
                    AddCollectable(stars[_rng.Next(stars.Count)], x + HazardTemplates.RampLength + 120f + i * 110f, lane, 80f + 120f * MathF.Sin(MathF.PI * (0.25f + 0.6f * t)));
                }
                return HazardTemplates.RampLength + 700f;
            case 2:
                // A high-jump pad throwing the car onto a platform with treats on top.
                Put(Resources.Load<SceneObject>(HazardTemplates.HighJumpPath), x, laneDepths[lane], 0f, "pad");
                highJumps++;
                float px = x + 380f;
                Put(Resources.Load<SceneObject>(HazardTemplates.PlatformPath), px, laneDepths[lane], 0f, "platform");
                platforms++;
                CollectableObjectType k = treats.Count > 0 ? treats[_rng.Next(treats.Count)] : stars[0];
                for (int i = 0; i < 3; i++) AddCollectable(k, px - 90f + i * 90f, lane, HazardTemplates.PlatformHeight);
                return 700f;
            default:
                // A pad alone, with stars up high above it.
                Put(Resources.Load<SceneObject>(HazardTemplates.HighJumpPath), x, laneDepths[lane], 0f, "pad");
                highJumps++;
                for (int i = 0; i < 4; i++) AddCollectable(stars[_rng.Next(stars.Count)], x + 120f + i * 100f, lane, 120f + 60f * i);
                return 600f;
        }
    }

    private float Row(float x, int lane, CollectableObjectType kind, int n)
    {
        for (int i = 0; i < n; i++) AddCollectable(kind, x + i * 95f, lane, 0f);
        return (n - 1) * 95f;
    }

    private float CoinLine(float x, int lane)
    {
        SceneObject? coin = Resources.Load<SceneObject>(PickupTemplates.CoinPath);
        for (int i = 0; i < 5; i++) { Put(coin, x + i * 80f, laneDepths[lane], 0f, "coin"); coins++; }
        return 320f;
    }

    /// <summary>Treats stepping across the lanes: the child swipes to follow them.</summary>
    private float Diagonal(float x, int lane, CollectableObjectType kind)
    {
        int dir = lane >= 2 ? -1 : 1;
        for (int i = 0; i < 4; i++)
        {
            int l = Math.Clamp(lane + dir * (i / 2), 0, laneDepths.Length - 1);
            AddCollectable(kind, x + i * 170f, l, 0f);
        }
        return 510f;
    }

    private void AddCollectable(CollectableObjectType kind, float x, int lane, float lift)
    {
        if (Put(Resources.Load<SceneObject>(PickupTemplates.CollectablePath(kind)), x, laneDepths[lane], lift, "collectable")) collectables++;
    }

    private void PlaceSpecial(float x, int lane, SpecialPickupObjectType kind)
    {
        if (Put(Resources.Load<SceneObject>(PickupTemplates.SpecialPath(kind)), x, laneDepths[lane], 0f, "special")) specials++;
    }

    private void PlaceProp(float x, Bear_Type bear)
    {
        string picture;
        double r = _rng.NextDouble();
        if (bear == Bear_Type.jibbetbear && r < 0.35) { if (Put(Resources.Load<SceneObject>(HazardTemplates.UmbrellaPath), x, BackEdgeZ, 0f, "umbrella")) props++; return; }
        // Bushes and flowers would sprout green out of the snow: snowy tracks are lined with flags and signposts only.
        // The desert gets its own still props in their place; one draw either way, so the rest of the plan is unchanged.
        TerrainTheme theme = TerrainTheme.For(bear.ToString());
        bool snowy = theme.Ground == GroundKind.Snow;
        string[] still = IsDesert(theme) ? HazardTemplates.DesertProps : HazardTemplates.StillProps;
        if (r < 0.3 || snowy) picture = HazardTemplates.WobblingProps[_rng.Next(HazardTemplates.WobblingProps.Length)];
        else picture = still[_rng.Next(still.Length)];
        if (Put(Resources.Load<SceneObject>(HazardTemplates.PropPath(picture)), x, BackEdgeZ, 0f, "prop")) props++;
    }

    /// <summary>Sand with mesas and cacti behind it. The beach is sandy too, but its palms and huts want no cacti.</summary>
    internal static bool IsDesert(TerrainTheme theme) => theme.Ground == GroundKind.Sand && theme.Name == "desert";

    private void PlaceArch(string picture, float x)
    {
        var arch = new SceneObject(picture);
        var art = new SceneObject("Art");
        art.SetParent(arch, false);
        Engine.Rendering.SpriteRenderer r = art.AddComponent<Engine.Rendering.SpriteRenderer>();
        r.Sprite = Resources.Load<Engine.Rendering.Sprite>("Pictures/Track/" + picture);
        r.SortingOrder = -4;
        var holder = new Terrain2D.Prefab { prefabToClone = null };
        // The arch is built here rather than from a template: place it directly and hang it on its chunk.
        arch.Transform.Position = new Vector3(x, SurfaceY(x), BackEdgeZ);
        var clone = new Terrain2D.Prefab.Clone { cloneObjet = arch, savedZPosition = 0f };
        holder.clones.Add(clone);
        _terrain!.AdjustPrefabCloneToChunk(clone);
    }

    private bool Put(SceneObject? template, float x, float z, float lift, string what)
    {
        if (template == null || _terrain == null) return false;
        string key = template.Name;
        if (!_prefabs.TryGetValue(key, out Terrain2D.Prefab? prefab))
        {
            prefab = new Terrain2D.Prefab { prefabToClone = template };
            _prefabs[key] = prefab;
            _terrain.prefabs.Add(prefab);
        }
        int before = prefab.clones.Count;
        _terrain.AddPrefabClone(prefab, new Vector3(x, SurfaceY(x) + lift, z), lift);
        return prefab.clones.Count > before;
    }
}
