using System.Text.Json;
using System.Text.Json.Serialization;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Audio;

/// <summary>
/// The voice-over catalogue: for each occasion and each of the six bears, which recorded lines exist, by resource
/// path, plus the lines every bear shares. It picks the entry, the alternative and the food or fuel line, loads the
/// clip at that path on every call (the audio controller releases the previous clip's samples first) and keeps no
/// state. Shipped as the data asset <see cref="DefaultPath"/>, which also holds the words of every line.
/// </summary>
public sealed class VoiceOvers : DataAsset
{
    public const string DefaultPath = "Audio/VoiceOvers";

    /// <summary>The main-screen greeting: element 0 first, element 1 after it.</summary>
    public AudioClip?[] enterMainScreenVO = Array.Empty<AudioClip?>();
    public string seashellPicked = "";
    public string milkshakePicked = "";
    public string acornPicked = "";
    public string cheeryPicked = "";
    public string icecreamPicked = "";
    public string cupcakePicked = "";
    public string soccerBallPicked = "";
    public string balloonPicked = "";
    public string toyHammerPicked = "";
    public string redJewelPicked = "";
    public string teddyBearPicked = "";
    public string blueJewelPicked = "";
    public string splashScreenVO = "";
    /// <summary>The parental gate's prompt, said by a calm grown-up voice.</summary>
    public string parentalGateVO = "";
    /// <summary>One entry per bear in <see cref="Bear_Type"/> order, zolbin first.</summary>
    public List<BearVoiceOverClips> bears = new();
    /// <summary>The words of each line by resource path, for captions.</summary>
    public Dictionary<string, string> captions = new(StringComparer.Ordinal);

    private static readonly Bear_Type[] s_bears = Enum.GetValues<Bear_Type>();

    /// <summary>The bear's position among the <see cref="Bear_Type"/> names in declaration order (zolbin 0 ... grimble 6);
    /// -1 for a value that names no bear. Found by value: an enum's name is made by boxing it, every line a race plays.</summary>
    public static int GetBearIndex(Bear_Type bear) => Array.IndexOf(s_bears, bear);

    public AudioClip? LoadTapBearInMainScreenVO(Bear_Type bear) => Path(bear, b => b.tapBearInMainScreen);
    public AudioClip? LoadEnterCustomizationScreenVO(Bear_Type bear) => Random(bear, b => b.enterCustomizationScreen);
    public AudioClip? LoadBearCustomizationButtonTapVO(Bear_Type bear) => Random(bear, b => b.bearCustomizationButtonTap);
    public AudioClip? LoadCarCustomizationButtonTapVO(Bear_Type bear) => Random(bear, b => b.carCustomizationButtonTap);
    public AudioClip? LoadWashingGameButtonTapVO(Bear_Type bear) => Path(bear, b => b.washingGameButtonTap);
    public AudioClip? LoadFoodFuelGameButtonTapVO(Bear_Type bear) => Path(bear, b => b.foodFuelGameButtonTap);
    public AudioClip? LoadIdleActivityOnCustomizationVO(Bear_Type bear) => Path(bear, b => b.idleActivityOnCustomization);
    public AudioClip? LoadIdleActivityInWashingGameVO(Bear_Type bear) => Path(bear, b => b.idleActivityInWashingGame);
    public AudioClip? LoadSoapActivityInWashingGameVO(Bear_Type bear) => Path(bear, b => b.soapActivityInWashingGame);
    public AudioClip? LoadRinseActivityInWashingGameVO(Bear_Type bear) => Path(bear, b => b.rinseActivityInWashingGame);
    public AudioClip? LoadDryActivityInWashingGameVO(Bear_Type bear) => Path(bear, b => b.dryActivityInWashingGame);
    public AudioClip? LoadAfterWashInWashingGameVO(Bear_Type bear) => Random(bear, b => b.afterWashInWashingGame);
    public AudioClip? LoadIdleActivityInFoodFuelGameVO(Bear_Type bear) => Path(bear, b => b.idleActivityInFoodFuelGame);
    public AudioClip? LoadCameraButtonPressedVO(Bear_Type bear) => Random(bear, b => b.cameraButtonTapped);
    public AudioClip? LoadIdleInScreenshotScreenVO(Bear_Type bear) => Path(bear, b => b.idleInScreenshotScreen);
    public AudioClip? LoadBackgroundSelectedInScreenshotScreenVO(Bear_Type bear) => Path(bear, b => b.backgroundSelectedInScreenshotScreen);
    public AudioClip? LoadRaceButtonPressedVO(Bear_Type bear) => Path(bear, b => b.raceButtonPressed);
    public AudioClip? LoadTapTheScreenToJumpPromptVO(Bear_Type bear) => Path(bear, b => b.tapTheScreenToJumpPrompt);
    public AudioClip? LoadGrimbleGettingAwayVO(Bear_Type bear) => Path(bear, b => b.grimbleGettingAway);
    public AudioClip? LoadJumpTriggeredVO(Bear_Type bear) => Random(bear, b => b.jumpTriggered);
    public AudioClip? LoadCatchingUpToGrimbleVO(Bear_Type bear) => Path(bear, b => b.catchingUpToGrimble);
    public AudioClip? LoadStarPickedVO(Bear_Type bear) => Path(bear, b => b.starPicked);
    public AudioClip? LoadCaughtGrimbleVO(Bear_Type bear) => Path(bear, b => b.caughtGrimble);
    public AudioClip? LoadSortAllObjectsVO(Bear_Type bear) => Path(bear, b => b.sortAllObjects);
    public AudioClip? LoadIdleInSortingGameVO(Bear_Type bear) => Path(bear, b => b.idleInSortingGame);
    public AudioClip? LoadEverythingInPlaceVO(Bear_Type bear) => Path(bear, b => b.everythingInPlace);
    public AudioClip? LoadOneSuperJumpLeftVO(Bear_Type bear) => Path(bear, b => b.oneSuperJumpLeft);
    public AudioClip? LoadEightSuperJumpsLeftVO(Bear_Type bear) => Path(bear, b => b.eightSuperJumpsLeft);
    public AudioClip? LoadSuperJumpTriggeredVO(Bear_Type bear) => Path(bear, b => b.superJumpTriggered);
    public AudioClip? LoadKeepTappingFoodVO(Bear_Type bear) => Path(bear, b => b.keepTappingOnFood);

    /// <summary>The count line: element <paramref name="count"/> (the objects already in the jar, 0 for the first);
    /// none past the end of the list.</summary>
    public AudioClip? LoadSortingObjectsCountVO(Bear_Type bear, int count)
    {
        var list = Entry(bear)?.sortingObjectsCount;
        return list != null && count >= 0 && count < list.Count ? Clip(list[count]) : null;
    }

    /// <summary>The line for a food or fuel item, by its exact item name (case included); none for any other name.</summary>
    public AudioClip? LoadFoodFuelItemVO(Bear_Type bear, string item)
    {
        if (Entry(bear) is not { } b) return null;
        string? path = item switch
        {
            "Banana" => b.banana,
            "MusicalFuel" => b.highOctane,
            "GrapeFruit" => b.orangeSlices,
            "MangoSmoothie" => b.tropicalDrink,
            "ProteinShake" => b.energyDrink,
            "Chocolate" => b.proteinBar,
            "Apple" => b.apple,
            "EggInABasket" => b.eggOnToast,
            "StarFuel" => b.electroCharge,
            "HeartFuel" => b.turboGas,
            "MagicDustFuel" => b.rainbowPower,
            "ChocolateChipCookie" => b.chocolatechipCookies,
            "FrenchBread" => b.bread,
            "Doughnut" => b.frostedDoughnut,
            "Watermelon" => b.watermelon,
            _ => null,
        };
        return Clip(path);
    }

    /// <summary>The shared line for a collectable kind; none for the stars (they speak through the star line) and kinds without a line.</summary>
    public AudioClip? LoadCollectableObjectPickedVO(CollectableObjectType kind) => Clip(CollectablePath(kind));

    public AudioClip? LoadSplashScreenVO() => Clip(splashScreenVO);

    public AudioClip? LoadParentalGateVO() => Clip(parentalGateVO);

    /// <summary>The shared path for a collectable kind, or null for a kind without a row.</summary>
    public string? CollectablePath(CollectableObjectType kind) => kind switch
    {
        CollectableObjectType.Cherry => cheeryPicked,
        CollectableObjectType.Diamond => blueJewelPicked,
        CollectableObjectType.Gem => redJewelPicked,
        CollectableObjectType.Milkshake => milkshakePicked,
        CollectableObjectType.Seashell => seashellPicked,
        CollectableObjectType.Acorn => acornPicked,
        CollectableObjectType.Cupcake => cupcakePicked,
        CollectableObjectType.Icecream => icecreamPicked,
        CollectableObjectType.Balloon => balloonPicked,
        CollectableObjectType.Soccerball => soccerBallPicked,
        CollectableObjectType.ToyHammer => toyHammerPicked,
        CollectableObjectType.TeddyBear => teddyBearPicked,
        _ => null,
    };

    /// <summary>The words of a line (by its clip or path), or null when the catalogue has none.</summary>
    public string? CaptionFor(string? path) => path != null && captions.TryGetValue(path, out var t) ? t : null;

    /// <summary>The entry at the bear's position; null past the end of <see cref="bears"/> (the villain has none).</summary>
    public BearVoiceOverClips? Entry(Bear_Type bear)
    {
        int p = GetBearIndex(bear);
        return p >= 0 && p < bears.Count ? bears[p] : null;
    }

    private AudioClip? Path(Bear_Type bear, Func<BearVoiceOverClips, string> field) => Entry(bear) is { } b ? Clip(field(b)) : null;

    private AudioClip? Random(Bear_Type bear, Func<BearVoiceOverClips, List<string>> field)
    {
        var list = Entry(bear) is { } b ? field(b) : null;
        return list is { Count: > 0 } ? Clip(list[GameRandom.Range(0, list.Count)]) : null;
    }

    /// <summary>Loads a clip by path; an empty path or one with no sound behind it gives none.</summary>
    private static AudioClip? Clip(string? path) => string.IsNullOrEmpty(path) ? null : Resources.Load<AudioClip>(path);

    /// <summary>Makes <c>Resources.Load&lt;VoiceOvers&gt;</c> read the catalogue (repeating is harmless).</summary>
    public static void RegisterLoader() => Resources.RegisterLoader<VoiceOvers>(LoadFromContent);

    /// <summary>The catalogue at <paramref name="path"/>; an empty one (logged) when it is missing or unreadable.</summary>
    public static VoiceOvers Load(string path = DefaultPath)
    {
        RegisterLoader();
        return Resources.Load<VoiceOvers>(path) ?? new VoiceOvers();
    }

    // The readers are generated at build time: reflecting over the catalogue's types was most of its load, on the
    // start-up's critical path.
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new ClipByPath() },
        TypeInfoResolver = VoiceOversJson.Default,
    };

    private static VoiceOvers LoadFromContent(string path)
    {
        string file = Resources.ContentPath(path + ".json");
        VoiceOvers? vo = null;
        try
        {
            vo = JsonSerializer.Deserialize<VoiceOvers>(File.ReadAllText(file), s_json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Voice-over catalogue unreadable: {path} ({e.Message}); the bears stay silent");
        }

        vo ??= new VoiceOvers();
        return vo;
    }

    /// <summary>Reads a clip held directly as its resource path. Its samples are let go at once (its length stays known),
    /// so the greeting is not resident until it plays.</summary>
    private sealed class ClipByPath : JsonConverter<AudioClip>
    {
        public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String || reader.GetString() is not { Length: > 0 } p) return null;
            AudioClip? clip = Resources.Load<AudioClip>(p);
            clip?.UnloadAudioData();
            return clip;
        }

        public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(VoiceOvers))]
internal sealed partial class VoiceOversJson : JsonSerializerContext;
