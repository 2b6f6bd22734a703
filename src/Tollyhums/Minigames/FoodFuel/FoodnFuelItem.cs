using System.Text.Json.Serialization;
using Tollyhums.Customization;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>One snack, drink or fuel of the food-and-fuel game, read from <see cref="FoodnFuelItemsList"/>.</summary>
public sealed class FoodnFuelItem
{
    public enum FnFItemType
    {
        sliced_food = 0,
        bitable_food = 1,
        fuel = 2,
    }

    public FnFItemType itemType;
    /// <summary>The name the item's voice-over is found by.</summary>
    public string itemName = "";
    /// <summary>A bitable food's picture, and the list icon of an item without frames.</summary>
    [JsonIgnore] public Sprite? icon => Picture(ref _icon, iconPath);
    /// <summary>A sliced food: frame 0 is the whole item, each later frame a smaller remainder.</summary>
    [JsonIgnore] public IReadOnlyList<Sprite> frames => Frames;
    /// <summary>The fuel can shown at the pump (a template).</summary>
    [JsonIgnore] public SceneObject? fuelPrefab => Loaded(ref _fuelPrefab, fuelPrefabPath);
    /// <summary>The nitro trigger of a fuel, also the race's nitro colour (the app state's <c>currentFuelUsed</c>).</summary>
    public string nitroEffect = "";
    [JsonIgnore] public AudioClip? consumeSound => Loaded(ref _consumeSound, consumeSoundPath);
    /// <summary>The fuel's picture on the pump.</summary>
    [JsonIgnore] public Sprite? pumpIcon => Picture(ref _pumpIcon, pumpIconPath);
    /// <summary>Crumbs or splashes on each bite or slice (a template).</summary>
    [JsonIgnore] public SceneObject? foodParticleEffect => Loaded(ref _foodParticleEffect, foodParticleEffectPath);
    /// <summary>Whether the item has earned its super jump in this visit (shared data: outlives the scene).</summary>
    [JsonIgnore] public bool isConsumedForSuperJump;
    /// <summary>The bear drinks rather than eats.</summary>
    public bool isDrink;

    public bool IsFood => itemType != FnFItemType.fuel;

    // Pictures, sounds and templates are named by path in the asset and loaded when first used: the pictures when the
    // game's tab opens (not when the dressing screen is built), a template once it is registered with the scenes,
    // which may be after the asset was read.
    [JsonPropertyName("icon")] public string iconPath = "";
    [JsonPropertyName("frames")] public List<string> framePaths = new();
    [JsonPropertyName("pumpIcon")] public string pumpIconPath = "";
    [JsonPropertyName("fuelPrefab")] public string fuelPrefabPath = "";
    [JsonPropertyName("consumeSound")] public string consumeSoundPath = "";
    [JsonPropertyName("foodParticleEffect")] public string foodParticleEffectPath = "";
    private SceneObject? _fuelPrefab, _foodParticleEffect;
    private AudioClip? _consumeSound;
    private LazySprites? _icon, _pumpIcon, _frames;
    private LazySprites Frames => _frames ??= new LazySprites(framePaths ?? new List<string>());

    /// <summary>The picture the list shows for the item: its whole first frame, or its icon.</summary>
    [JsonIgnore] public Sprite? listPicture => frames.Count > 0 ? frames[0] : icon;

    /// <summary>Reads one more of the item's pictures not read yet; false when there was none left.</summary>
    public bool LoadNextPicture()
    {
        if (!string.IsNullOrEmpty(iconPath) && _icon?.IsLoaded(0) != true) { _ = icon; return true; }
        if (!string.IsNullOrEmpty(pumpIconPath) && _pumpIcon?.IsLoaded(0) != true) { _ = pumpIcon; return true; }
        return Frames.LoadNext();
    }

    /// <summary>Frees the item's pictures (the game's screen is left); reading one again loads it afresh.</summary>
    public void ReleasePictures()
    {
        _icon?.Release();
        _pumpIcon?.Release();
        _frames?.Release();
    }

    private static Sprite? Picture(ref LazySprites? one, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        one ??= new LazySprites(new[] { path });
        return one[0];
    }

    private static T? Loaded<T>(ref T? field, string path) where T : class
    {
        if (field == null && path.Length > 0) field = Resources.Load<T>(path);
        return field;
    }
}
