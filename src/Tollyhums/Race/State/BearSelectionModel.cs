using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Race.State;

/// <summary>
/// One playable bear's configuration: resource paths of its templates and pictures, its course length, the collectables
/// its course offers, the camera set-up, its two JSON catalogues and its trophy pictures. Authored in the catalogue data
/// asset and read-only at run time except the three won flags (kept in memory only; the lasting record of a win is the
/// preferences key built with <see cref="KZUtility.BearStringForType"/>).
/// Pictures and text assets are stored as resource paths and loaded on first use, so a missing picture costs nothing
/// until a screen asks for it (and is then logged once by the resource loader).
/// </summary>
public sealed class BearSelectionModel
{
    public Bear_Type bearType;
    /// <summary>Template of the car with the bear seated in it (car skeleton first, bear skeleton second).</summary>
    public string bearPrefabPath = "";
    /// <summary>Template of the stand-alone bear skeleton (race-end scene).</summary>
    public string bearSkeletonPrefabPath = "";
    /// <summary>Template of the race background.</summary>
    public string bgPrefabPath = "";
    /// <summary>Template of the race terrain.</summary>
    public string terrainPrefabPath = "";
    /// <summary>Picture of the special object shown beyond the finish line.</summary>
    public string specialObjRaceScenePath = "";
    /// <summary>Picture of the special object in the race-end scene.</summary>
    public string specialObjImgPath = "";
    /// <summary>Silhouette of the special object in the race-end scene.</summary>
    public string specialObjSilhouetteImgPath = "";
    /// <summary>Course length in world units: the player's local x at which the race ends.</summary>
    public float raceDistanceX;
    /// <summary>Collectable kinds this bear's course offers (HUD counters and race-end jars), in display order.</summary>
    public List<CollectableObjectType> collectableObjectTypes = new();
    /// <summary>Orthographic size (half height, world units) of the race's background camera.</summary>
    public float bgCameraSize;
    /// <summary>Extra displacement of the following camera from the vehicle (world units).</summary>
    public Vector3 cameraOffset;

    /// <summary>Resource paths of the two JSON text assets and the six trophy pictures, as authored.</summary>
    public string washingGameJsonPath = "", itemsJsonPath = "";
    public string TrophyEasyPath = "", TrophyMediumPath = "", TrophyHardPath = "";
    public string TrophyEasyLargePath = "", TrophyMediumLargePath = "", TrophyHardLargePath = "";

    public bool isEasyWon;
    public bool isMediumWon;
    public bool isHardWon;

    private TextAsset? _washingGameJson, _itemsJson;
    private Sprite? _trophyEasy, _trophyMedium, _trophyHard, _trophyEasyLarge, _trophyMediumLarge, _trophyHardLarge;

    /// <summary>The washing game's touch-grid JSON; null when missing.</summary>
    public TextAsset? washingGameJson => Load(ref _washingGameJson, washingGameJsonPath);
    /// <summary>The customization item catalogue JSON; null when missing.</summary>
    public TextAsset? itemsJson => Load(ref _itemsJson, itemsJsonPath);
    /// <summary>Small trophies for the main-screen cell; null when missing.</summary>
    public Sprite? TrophyEasy => Load(ref _trophyEasy, TrophyEasyPath);
    public Sprite? TrophyMedium => Load(ref _trophyMedium, TrophyMediumPath);
    public Sprite? TrophyHard => Load(ref _trophyHard, TrophyHardPath);
    /// <summary>Large trophies for the race-end scene; null when missing.</summary>
    public Sprite? TrophyEasyLarge => Load(ref _trophyEasyLarge, TrophyEasyLargePath);
    public Sprite? TrophyMediumLarge => Load(ref _trophyMediumLarge, TrophyMediumLargePath);
    public Sprite? TrophyHardLarge => Load(ref _trophyHardLarge, TrophyHardLargePath);

    public override string ToString() => bearType.ToString();

    // Only a found resource is kept: a missing one is looked up again (and logged once) the next time it is asked for.
    private static T? Load<T>(ref T? cached, string path) where T : class
    {
        if (cached != null) return cached;
        if (string.IsNullOrEmpty(path) || EngineRuntime.CurrentOrNull == null) return null;
        return cached = Resources.Load<T>(path);
    }
}
