using System.Text.Json.Serialization;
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
    public Sprite? icon;
    /// <summary>A sliced food: frame 0 is the whole item, each later frame a smaller remainder.</summary>
    public List<Sprite> frames = new();
    /// <summary>The fuel can shown at the pump (a template).</summary>
    [JsonIgnore] public SceneObject? fuelPrefab => Loaded(ref _fuelPrefab, fuelPrefabPath);
    /// <summary>The nitro trigger of a fuel, also the race's nitro colour (the app state's <c>currentFuelUsed</c>).</summary>
    public string nitroEffect = "";
    [JsonIgnore] public AudioClip? consumeSound => Loaded(ref _consumeSound, consumeSoundPath);
    /// <summary>The fuel's picture on the pump.</summary>
    public Sprite? pumpIcon;
    /// <summary>Crumbs or splashes on each bite or slice (a template).</summary>
    [JsonIgnore] public SceneObject? foodParticleEffect => Loaded(ref _foodParticleEffect, foodParticleEffectPath);
    /// <summary>Whether the item has earned its super jump in this visit (shared data: outlives the scene).</summary>
    [JsonIgnore] public bool isConsumedForSuperJump;
    /// <summary>The bear drinks rather than eats.</summary>
    public bool isDrink;

    public bool IsFood => itemType != FnFItemType.fuel;

    // Sounds and templates are named by path in the asset and loaded when first used (a template is registered with
    // the scenes, which may be after the asset was read).
    [JsonPropertyName("fuelPrefab")] public string fuelPrefabPath = "";
    [JsonPropertyName("consumeSound")] public string consumeSoundPath = "";
    [JsonPropertyName("foodParticleEffect")] public string foodParticleEffectPath = "";
    private SceneObject? _fuelPrefab, _foodParticleEffect;
    private AudioClip? _consumeSound;

    private static T? Loaded<T>(ref T? field, string path) where T : class
    {
        if (field == null && path.Length > 0) field = Resources.Load<T>(path);
        return field;
    }
}
