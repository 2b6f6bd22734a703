using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Race.State;

/// <summary>
/// The app state: the one object that lives for the whole run and carries the player's choices from scene to scene.
/// The first instance claims <see cref="sharedInstance"/>, initialises the game and is kept across scene loads; any later
/// instance destroys its own scene object at once, so state is never split. Nothing here is saved; every field returns to
/// its initial value when the app restarts (trophies are preferences keys, written by the race-end scene).
/// </summary>
[ExecutionOrder(-900)]
public sealed class SettingsBehaviour : Behaviour
{
    /// <summary>Difficulty of the race.</summary>
    public enum RaceMode
    {
        rm_EasyMode = 0,
        rm_MediumMode = 1,
        rm_HardMode = 2,
    }

    /// <summary>The bear selected when the app starts (the catalogue's jibbet bear record) and when --bear names no bear.</summary>
    public const Bear_Type DefaultBear = Bear_Type.jibbetbear;

    private static SettingsBehaviour? s_shared;

    /// <summary>The live app state, or null before the loader spawned it (and after it was destroyed).</summary>
    public static SettingsBehaviour? sharedInstance
    {
        get
        {
            if (s_shared != null && (s_shared.IsDestroyed || s_shared.SceneObject.IsDestroyed)) s_shared = null;
            return s_shared;
        }
    }

    // Dressed items, one per category; set together when the race is started from customization.
    public ItemDataModel? BodyData;
    public ItemDataModel? TyresData;
    public ItemDataModel? HeadwearData;
    public ItemDataModel? DecorationData;
    public ItemDataModel? DressData;
    public ItemDataModel? eyeWearData;
    public ItemDataModel? neckWearData;

    private RaceMode _selectedRaceMode = RaceMode.rm_EasyMode;

    /// <summary>The chosen difficulty (level select writes it; the opponent, the background and the trophy read it).</summary>
    public RaceMode SelectedRaceMode { get => _selectedRaceMode; set => _selectedRaceMode = value; }

    /// <summary>The chosen bear's record; the jibbet bear on a fresh start. Null only when the catalogue has no record at all.</summary>
    public BearSelectionModel? selectedBear;
    /// <summary>The bear catalogue (configuration; loaded from <see cref="BearSelectionList.DefaultPath"/> when not set).</summary>
    public BearSelectionList? bearPrefabsList;
    /// <summary>The scene the loading scene opens next.</summary>
    public string nextSceneName = "";
    /// <summary>The video the video-player scene plays (configuration; nothing in the game writes it).</summary>
    public string videoName = "";
    /// <summary>Local position of the snorvel bear inside its car for the current body item.</summary>
    public Vector3 bearPosition;
    /// <summary>Local rotation that goes with <see cref="bearPosition"/>. Starts as the identity: a zero quaternion would
    /// collapse the seated bear if the race read it before customization wrote a placement.</summary>
    public Quaternion bearRotation = Quaternion.Identity;
    /// <summary>Animation trigger that colours the nitro flame for the chosen fuel.</summary>
    public string currentFuelUsed = "NitroGreen";
    /// <summary>True until the player first leaves the main screen for customization or goes home from a race.</summary>
    public bool isAppLaunch = true;

    protected override void Awake()
    {
        if (sharedInstance != null && sharedInstance != this)
        {
            Log.Info("SettingsBehaviour: an app state already exists; this copy removes itself");
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        s_shared = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        InitGame();
        ApplyLaunchOptions(LaunchOptions.Current);
    }

    protected override void OnDestroy()
    {
        if (s_shared == this) s_shared = null;
    }

    /// <summary>Fresh-start choices: easy mode and the jibbet bear.</summary>
    public void InitGame()
    {
        bearPrefabsList ??= BearSelectionList.Load();
        SelectedRaceMode = RaceMode.rm_EasyMode;
        selectedBear = bearPrefabsList.jibbetBearPrefab;
        if (selectedBear == null)
        {
            // The catalogue lost the jibbet bear's record: start with a bear that can be played rather than none.
            List<BearSelectionModel> available = bearPrefabsList.AvailableBears();
            selectedBear = available.Count > 0 ? available[0] : null;
            Log.Warning(selectedBear == null
                ? "SettingsBehaviour: the bear catalogue has no records; no bear is selected"
                : $"SettingsBehaviour: no jibbet bear record; starting with {selectedBear.bearType}");
        }
    }

    /// <summary>Empties all seven item slots (a new bear was chosen).</summary>
    public void ClearCustomizationItemsOnBearChange()
    {
        Log.Info("Clearing Customization");
        BodyData = TyresData = HeadwearData = DecorationData = DressData = eyeWearData = neckWearData = null;
    }

    /// <summary>True when at least one of the seven item slots is set.</summary>
    public bool HasCustomizedData() =>
        BodyData != null || TyresData != null || HeadwearData != null || DecorationData != null ||
        DressData != null || eyeWearData != null || neckWearData != null;

    /// <summary>Captions of the spoken lines on or off; off unless the game was started with --captions (the settings
    /// screen will flip it). Not stored.</summary>
    public bool captionsOn;

    /// <summary>Applies the development choices --bear, --mode and --captions, as if the child had made them.</summary>
    internal void ApplyLaunchOptions(LaunchOptions options)
    {
        captionsOn = options.Captions;
        if (options.Bear != null)
        {
            if (ParseBear(options.Bear) is { } bear && bearPrefabsList?.GetBearDataForBearType(bear) is { } record)
            {
                selectedBear = record;
                Log.Info($"SettingsBehaviour: --bear selects {bear}");
            }
            else Log.Warning($"SettingsBehaviour: --bear '{options.Bear}' is not a bear in the catalogue; keeping {selectedBear?.bearType.ToString() ?? "none"}");
        }
        if (options.Mode is int mode and >= 0 and <= 2)
        {
            SelectedRaceMode = (RaceMode)mode;
            Log.Info($"SettingsBehaviour: --mode selects {SelectedRaceMode}");
        }
        if (options.Dress != null) DressFromList(options.Dress);
    }

    /// <summary>Makes <paramref name="item"/> the dressed item of its category.</summary>
    public void Wear(ItemDataModel item)
    {
        switch (item.category)
        {
            case Item_Type.tyre: TyresData = item; break;
            case Item_Type.headwear: HeadwearData = item; break;
            case Item_Type.dresses: DressData = item; break;
            case Item_Type.eyewear: eyeWearData = item; break;
            case Item_Type.neckwear: neckWearData = item; break;
            case Item_Type.body: BodyData = item; break;
            case Item_Type.decoration: DecorationData = item; break;
        }
    }

    // --dress: the named items of the selected bear's catalogue, as the customization screen would have handed them over.
    private void DressFromList(string list)
    {
        if (selectedBear?.itemsJson is not { } json) return;
        System.Text.Json.Nodes.JsonArray? items;
        try { items = System.Text.Json.Nodes.JsonNode.Parse(json.Text) as System.Text.Json.Nodes.JsonArray; }
        catch (System.Text.Json.JsonException) { items = null; }
        if (items == null) return;
        foreach (string pair in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = pair.Split(':');
            ItemDataModel? found = null;
            if (parts.Length == 2 && Enum.TryParse(parts[0], false, out Item_Type type) && int.TryParse(parts[1], out int id))
                foreach (System.Text.Json.Nodes.JsonNode? e in items)
                    if (e is System.Text.Json.Nodes.JsonObject o && (o["id"]?.GetValueKind() == System.Text.Json.JsonValueKind.Number)
                        && (int)o["id"]!.GetValue<double>() == id && (string?)o["type"] == type.ToString())
                    {
                        found = ItemDataModel.Create(o);
                        break;
                    }
            if (found == null) Log.Warning($"SettingsBehaviour: --dress '{pair}' is no item of {selectedBear.bearType}");
            else
            {
                Wear(found);
                Log.Info($"SettingsBehaviour: --dress wears {found}");
            }
        }
    }

    /// <summary>A playable bear by its name or key word, ignoring case; null for anything else (the villain included).</summary>
    public static Bear_Type? ParseBear(string name)
    {
        foreach (Bear_Type b in KZUtility.PlayableBears)
        {
            if (string.Equals(name, b.ToString(), StringComparison.OrdinalIgnoreCase) ||
                string.Equals(name, KZUtility.BearStringForType(b), StringComparison.OrdinalIgnoreCase)) return b;
        }
        return null;
    }

    /// <summary>
    /// The bear that --bear chooses for a development scene without the app state: read by <see cref="ParseBear"/>, and
    /// <see cref="DefaultBear"/> when none or no playable bear was given, the same choice the app state makes for the race.
    /// </summary>
    public static Bear_Type LaunchBear(string scene)
    {
        string? name = LaunchOptions.Current.Bear;
        if (name == null) return DefaultBear;
        if (ParseBear(name) is { } bear) return bear;
        Log.Warning($"{scene}: --bear '{name}' is not a playable bear; using {DefaultBear}");
        return DefaultBear;
    }
}
