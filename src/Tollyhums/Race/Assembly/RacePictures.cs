using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Menus;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Background;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Race.Assembly;

/// <summary>The pictures a race of the app state's bear and difficulty loads while it is built and in its first frame:
/// its background look, the track's pieces and props, the HUD, the pickups, its special object and the racers' rigs.</summary>
public static class RacePictures
{
    private static readonly string[] BackgroundLayers = { "sky", "far", "mid", "near" };

    public static IEnumerable<string> ForRace()
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        string? bear = s?.selectedBear?.bearType.ToString();
        if (bear == null) return Array.Empty<string>();
        BackgroundLook look = LookFor(s!.SelectedRaceMode);
        var kinds = new HashSet<string>(StringComparer.Ordinal) { "Coin" };
        foreach (var kind in s.selectedBear!.collectableObjectTypes) kinds.Add(kind.ToString());
        var list = new List<string>(Background(bear, look));
        list.AddRange(SceneReadAhead.Folder("Pictures/Track", TrackPicture(s.selectedBear.bearType)));
        list.AddRange(SceneReadAhead.Folder("Pictures/HUD", NotPauseBoard));
        list.AddRange(SceneReadAhead.Folder("Pictures/HUD/Icons", kinds.Contains));
        list.AddRange(SceneReadAhead.Folder("Pictures/Pickups"));
        list.AddRange(SceneReadAhead.Folder("Pictures/Collectables", kinds.Contains));
        list.AddRange(SceneReadAhead.Folder("Pictures/Particles"));
        list.AddRange(SceneReadAhead.Folder("Pictures/SpecialObjects", n => n.StartsWith(bear + "_", StringComparison.Ordinal) && n.EndsWith("_race", StringComparison.Ordinal)));
        foreach (string rig in new[] { bear + "_car", bear + "_seat", "grimble_car", "grimble_rider", "heart_nitro" })
            list.AddRange(SceneReadAhead.Folder("Rigs/" + rig));
        return list;
    }

    /// <summary>The race's pictures painted in code (the special object's stand-in star and its glow), painted on a
    /// worker soon after start (<see cref="SceneReadAhead.PaintSoon"/>): their caches take a lock.</summary>
    public static void PaintForRace()
    {
        _ = HudArt.Glow;
        _ = FlowArt.StarPicture(FlowArt.Gold, 180);
    }

    /// <summary>
    /// Hands the pictures a race or drive paints in code to the scene's first frame's uploads: they are made once a
    /// process and shown only later (the nitro's flame when it fires, the special object at the finish), so they would
    /// otherwise go up at their first draw, mid-race.
    /// </summary>
    public static void UploadPainted(bool specialObject)
    {
        Resources.UploadWithScene(VehicleArt.FlameSprite());
        Resources.UploadWithScene(VehicleArt.CoreSprite());
        if (!specialObject) return;
        Resources.UploadWithScene(HudArt.Glow);
        Resources.UploadWithScene(FlowArt.StarPicture(FlowArt.Gold, 180));
    }

    /// <summary>What a race or an endless drive starts on workers behind the loading screen: painting the pictures of the
    /// app state's bear's track (its earth, cap and road: the longest part of building the track), and the physics'
    /// warm-up (once per process).</summary>
    public static Task StartAhead()
    {
        Task physics = PhysicsModule.WarmUpAhead();
        return SettingsBehaviour.sharedInstance?.selectedBear is { } bear
            ? Task.WhenAll(physics, TerrainTextures.PaintAhead(TerrainTheme.For(bear.bearType.ToString())))
            : physics;
    }

    /// <summary>The endless drive: the bear's look for the app state's difficulty, the HUD and the car's rigs.</summary>
    public static IEnumerable<string> ForEndlessDrive()
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        string? bear = s?.selectedBear?.bearType.ToString();
        if (bear == null) return Array.Empty<string>();
        var list = new List<string>(Background(bear, LookFor(s!.SelectedRaceMode)));
        list.AddRange(Hud());
        foreach (string rig in new[] { bear + "_car", bear + "_seat", "heart_nitro" })
            list.AddRange(SceneReadAhead.Folder("Rigs/" + rig));
        return list;
    }

    /// <summary>The look a difficulty shows (as the background's spawner picks it).</summary>
    public static BackgroundLook LookFor(SettingsBehaviour.RaceMode mode) => mode switch
    {
        SettingsBehaviour.RaceMode.rm_HardMode => BackgroundLook.sunset,
        SettingsBehaviour.RaceMode.rm_MediumMode => BackgroundLook.afternoon,
        _ => BackgroundLook.morning,
    };

    private static IEnumerable<string> Background(string bear, BackgroundLook look)
    {
        foreach (string layer in BackgroundLayers) yield return BackgroundArt.PicturePath(bear, look, layer);
        yield return $"Pictures/Backgrounds/sun/sun_{look}";
        foreach (string cloud in SceneReadAhead.Folder("Pictures/Backgrounds/clouds")) yield return cloud;
        foreach (string ambient in SceneReadAhead.Folder($"Pictures/Backgrounds/{bear}", n => n.StartsWith("ambient_", StringComparison.Ordinal))) yield return ambient;
    }

    /// <summary>The track's pieces, and of its props those the placer chooses from on this bear's ground.</summary>
    private static Func<string, bool> TrackPicture(Bear_Type bear)
    {
        TerrainTheme theme = TerrainTheme.For(bear.ToString());
        var props = new HashSet<string>(HazardTemplates.WobblingProps.Concat(HazardTemplates.StillProps).Concat(HazardTemplates.DesertProps), StringComparer.Ordinal);
        var used = new HashSet<string>(HazardTemplates.WobblingProps, StringComparer.Ordinal);
        if (theme.Ground != GroundKind.Snow) used.UnionWith(TrackObjectPlacer.IsDesert(theme) ? HazardTemplates.DesertProps : HazardTemplates.StillProps);
        return name => !props.Contains(name) || used.Contains(name);
    }

    // The pause board is loaded when a pause shows it.
    private static bool NotPauseBoard(string name) => name != "pause_panel";

    private static IEnumerable<string> Hud() => SceneReadAhead.Folder("Pictures/HUD", NotPauseBoard).Concat(SceneReadAhead.Folder("Pictures/HUD/Icons"));
}
