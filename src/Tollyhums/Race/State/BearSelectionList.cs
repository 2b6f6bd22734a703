/*
 * Turns one JSON object into six bear records plus a picture path. Load registers LoadFromContent
 * with the resource system and asks it for the asset; LoadFromContent reads the text and hands it
 * to Parse, which fills each slot through ReadSlot and ReadRecord. The small Read helpers throw
 * FormatException on a value of the wrong kind, and ReadSlot catches it, so one bad field costs
 * one bear and not the catalogue. Callers then fetch records by bear and must expect null for a
 * lost one.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Race.State;

/// <summary>
/// The bear catalogue: one <see cref="BearSelectionModel"/> per playable bear and the main screen's empty-trophy picture.
/// Shipped as the JSON data asset <see cref="DefaultPath"/>; members are named as the fields below.
/// Loading is tolerant: a missing or unreadable file gives an empty catalogue, and a record that cannot be read (an unknown
/// bear, a record in another bear's slot, a malformed field) is logged and left out, so the game starts with the rest.
/// </summary>
public sealed class BearSelectionList : DataAsset
{
    /// <summary>Resource path of the shipped catalogue.</summary>
    public const string DefaultPath = "Data/BearSelectionList";

    /// <summary>
    /// Holds the resource path only; the JSON key it is read from is "TrophyPlaceholderMainScreen",
    /// without the Path ending. The sprite itself is loaded when the property is first read.
    /// </summary>
    public string TrophyPlaceholderMainScreenPath = "";
    // Field order differs from the enumeration order; the slots are authored this way.
    public BearSelectionModel? zolbinPrefab;
    public BearSelectionModel? jibbetBearPrefab;
    public BearSelectionModel? pembleBearPrefab;
    public BearSelectionModel? tovarinePrefab;
    public BearSelectionModel? mopwickPrefab;
    public BearSelectionModel? snorvelPrefab;

    /// <summary>
    /// Filled on the first successful load. A null result is not remembered, so a missing picture
    /// is looked up again at the next read.
    /// </summary>
    private Sprite? _placeholder;

    /// <summary>Where the catalogue was read from (for diagnostics).</summary>
    public string Source { get; private set; } = "";

    /// <summary>The main screen's empty-trophy picture; null when missing.</summary>
    public Sprite? TrophyPlaceholderMainScreen =>
        _placeholder ??= string.IsNullOrEmpty(TrophyPlaceholderMainScreenPath) ? null : Resources.Load<Sprite>(TrophyPlaceholderMainScreenPath);

    /// <summary>The record of a playable bear (0..5), each from its own slot; null for the villain, any other value,
    /// or a record the catalogue could not read.</summary>
    public BearSelectionModel? GetBearDataForBearType(Bear_Type bearType) => bearType switch
    {
        Bear_Type.zolbin => zolbinPrefab,
        Bear_Type.jibbetbear => jibbetBearPrefab,
        Bear_Type.tovarine => tovarinePrefab,
        Bear_Type.mopwick => mopwickPrefab,
        Bear_Type.pemblebear => pembleBearPrefab,
        Bear_Type.snorvel => snorvelPrefab,
        _ => null,
    };

    /// <summary>The records that could be read, in enumeration order.</summary>
    public List<BearSelectionModel> AvailableBears()
    {
        // Counting through the enumeration values 0 to 5 sets the order, not the field order:
        // pemblebear (4) comes after mopwick (3) although its field stands earlier. Slots that
        // failed to load are skipped, so an index in this list is not a bear's number.
        var list = new List<BearSelectionModel>(6);
        for (int i = 0; i <= (int)Bear_Type.snorvel; i++)
            if (GetBearDataForBearType((Bear_Type)i) is { } r) list.Add(r);
        return list;
    }

    /// <summary>Makes <c>Resources.Load&lt;BearSelectionList&gt;</c> use the tolerant reader (once per runtime; repeating is harmless).</summary>
    public static void RegisterLoader() => Resources.RegisterLoader<BearSelectionList>(LoadFromContent);

    /// <summary>Loads the catalogue at <paramref name="path"/> through the resource cache; never null.</summary>
    public static BearSelectionList Load(string path = DefaultPath)
    {
        // Must come before the load below, which would otherwise run without this class's reader
        // registered.
        RegisterLoader();
        return Resources.Load<BearSelectionList>(path) ?? new BearSelectionList { Source = path };
    }

    private static BearSelectionList LoadFromContent(string path)
    {
        // Resource paths carry no extension, so "Data/BearSelectionList" becomes
        // "Data/BearSelectionList.json" here.
        string file = Resources.ContentPath(path + ".json");
        if (!File.Exists(file))
        {
            Log.Error($"Bear catalogue not found: {path}; no bear can be chosen");
            return new BearSelectionList { Source = path };
        }
        string text;
        // Only file and access errors are turned into an empty catalogue; any other exception
        // passes on to the caller.
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Bear catalogue unreadable: {path} ({e.Message}); no bear can be chosen");
            return new BearSelectionList { Source = path };
        }
        return Parse(text, path);
    }

    /// <summary>Reads a catalogue from JSON text; problems are logged with <paramref name="sourceName"/>.</summary>
    public static BearSelectionList Parse(string json, string sourceName)
    {
        var list = new BearSelectionList { Source = sourceName };
        JsonObject? root;
        try
        {
            // Comments and trailing commas are accepted, so the file can be annotated by hand.
            // Valid JSON of another shape, such as an array, makes the cast give null and is
            // reported separately from a syntax error.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error($"Bear catalogue unreadable: {sourceName} ({e.Message}); no bear can be chosen");
            return list;
        }
        if (root == null)
        {
            Log.Error($"Bear catalogue unreadable: {sourceName} (the top level is not an object); no bear can be chosen");
            return list;
        }
        list.TrophyPlaceholderMainScreenPath = ReadString(root, "TrophyPlaceholderMainScreen") ?? "";
        // Each slot is read on its own and names the bear it must contain, so a null from one
        // leaves the others untouched.
        list.zolbinPrefab = ReadSlot(root, "zolbinPrefab", Bear_Type.zolbin, sourceName);
        list.jibbetBearPrefab = ReadSlot(root, "jibbetBearPrefab", Bear_Type.jibbetbear, sourceName);
        list.pembleBearPrefab = ReadSlot(root, "pembleBearPrefab", Bear_Type.pemblebear, sourceName);
        list.tovarinePrefab = ReadSlot(root, "tovarinePrefab", Bear_Type.tovarine, sourceName);
        list.mopwickPrefab = ReadSlot(root, "mopwickPrefab", Bear_Type.mopwick, sourceName);
        list.snorvelPrefab = ReadSlot(root, "snorvelPrefab", Bear_Type.snorvel, sourceName);
        return list;
    }

    private static BearSelectionModel? ReadSlot(JsonObject root, string slot, Bear_Type expected, string source)
    {
        // An absent key and an explicit null are treated alike: both log an error and leave the
        // bear unavailable.
        if (!root.TryGetPropertyValue(slot, out JsonNode? node) || node == null)
        {
            Log.Error($"Bear catalogue {source}: no record '{slot}'; {expected} cannot be chosen");
            return null;
        }
        try
        {
            // The throw lands in the catch below, so a record that is not an object is handled
            // like one with a bad field.
            BearSelectionModel m = ReadRecord(node as JsonObject ?? throw new FormatException("the record is not an object"));
            // Guards against records pasted into the wrong slot: a zolbinPrefab whose bearType is
            // 3 is refused, because lookups by bear trust the slot and would hand out mopwick's
            // data as zolbin's.
            if (m.bearType != expected)
                throw new FormatException($"it describes {m.bearType}, not {expected}");
            return m;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
        {
            Log.Error($"Bear catalogue {source}: record '{slot}' skipped ({e.Message})");
            return null;
        }
    }

    private static BearSelectionModel ReadRecord(JsonObject o)
    {
        // Absent texts become empty, absent numbers 0 and absent flags false, but a present value
        // of the wrong kind throws and loses the whole record. Two fields are in effect required:
        // bearType has no fallback, and an absent raceDistanceX becomes 0, which the check below
        // rejects.
        var m = new BearSelectionModel
        {
            bearType = ReadBear(o["bearType"]),
            bearPrefabPath = ReadString(o, "bearPrefabPath") ?? "",
            bearSkeletonPrefabPath = ReadString(o, "bearSkeletonPrefabPath") ?? "",
            bgPrefabPath = ReadString(o, "bgPrefabPath") ?? "",
            terrainPrefabPath = ReadString(o, "terrainPrefabPath") ?? "",
            specialObjRaceScenePath = ReadString(o, "specialObjRaceScenePath") ?? "",
            specialObjImgPath = ReadString(o, "specialObjImgPath") ?? "",
            specialObjSilhouetteImgPath = ReadString(o, "specialObjSilhouetteImgPath") ?? "",
            raceDistanceX = ReadFloat(o, "raceDistanceX", 0f),
            bgCameraSize = ReadFloat(o, "bgCameraSize", 0f),
            cameraOffset = ReadVector(o, "cameraOffset"),
            washingGameJsonPath = ReadString(o, "washingGameJson") ?? "",
            itemsJsonPath = ReadString(o, "itemsJson") ?? "",
            TrophyEasyPath = ReadString(o, "TrophyEasy") ?? "",
            TrophyMediumPath = ReadString(o, "TrophyMedium") ?? "",
            TrophyHardPath = ReadString(o, "TrophyHard") ?? "",
            TrophyEasyLargePath = ReadString(o, "TrophyEasyLarge") ?? "",
            TrophyMediumLargePath = ReadString(o, "TrophyMediumLarge") ?? "",
            TrophyHardLargePath = ReadString(o, "TrophyHardLarge") ?? "",
            isEasyWon = ReadBool(o, "isEasyWon"),
            isMediumWon = ReadBool(o, "isMediumWon"),
            isHardWon = ReadBool(o, "isHardWon"),
        };
        // A course that ends at once (or never) is not a race.
        if (!float.IsFinite(m.raceDistanceX) || m.raceDistanceX <= 0f)
            throw new FormatException($"raceDistanceX must be a positive length, not {m.raceDistanceX.ToString(CultureInfo.InvariantCulture)}");
        // Softer than the other fields: an unknown entry is dropped with a warning and the record
        // survives. Authored order and repeats are kept, and a value that is not an array leaves
        // the list empty.
        if (o["collectableObjectTypes"] is JsonArray kinds)
            foreach (JsonNode? k in kinds)
            {
                if (TryCollectable(k, out CollectableObjectType t)) m.collectableObjectTypes.Add(t);
                else Log.Warning($"Bear catalogue: {m.bearType} lists an unknown collectable '{k?.ToJsonString()}'; left out");
            }
        return m;
    }

    private static Bear_Type ReadBear(JsonNode? node)
    {
        if (node is JsonValue v)
        {
            // Numbers 0 to 5 are accepted; 6 (the villain), negatives and fractions fall through
            // to the throw.
            if (v.TryGetValue(out int n) && n >= 0 && n <= (int)Bear_Type.snorvel) return (Bear_Type)n;
            // Names must match in exact case. Enum.TryParse also takes digits in a string, so the
            // int.TryParse test is what keeps "3" from being read as mopwick.
            if (v.TryGetValue(out string? s) && Enum.TryParse(s, ignoreCase: false, out Bear_Type b) && !int.TryParse(s, out _) && b != Bear_Type.grimble)
                return b;
        }
        throw new FormatException($"unknown bear {node?.ToJsonString() ?? "(none)"}");
    }

    private static bool TryCollectable(JsonNode? node, out CollectableObjectType t)
    {
        t = default;
        if (node is not JsonValue v) return false;
        // The number is cast before its range is tested, so t may hold an undefined value when the
        // result is false; use it only on true.
        if (v.TryGetValue(out int n)) { t = (CollectableObjectType)n; return n >= 0 && n <= (int)CollectableObjectType.TeddyBear; }
        // Digit strings are refused before the name is parsed, as in ReadBear.
        return v.TryGetValue(out string? s) && !int.TryParse(s, out _) && Enum.TryParse(s, ignoreCase: false, out t);
    }

    private static string? ReadString(JsonObject o, string key)
    {
        JsonNode? n = o[key];
        // Null means absent or JSON null, which lets the caller choose the default; a number or
        // object throws instead.
        if (n == null) return null;
        if (n is JsonValue v && v.TryGetValue(out string? s)) return s;
        throw new FormatException($"{key} must be a text");
    }

    private static float ReadFloat(JsonObject o, string key, float fallback)
    {
        JsonNode? n = o[key];
        if (n == null) return fallback;
        // Read as double, then narrowed: a value beyond float range, such as 1e39, becomes
        // infinity, which ReadRecord rejects for raceDistanceX.
        if (n is JsonValue v && v.TryGetValue(out double d)) return (float)d;
        throw new FormatException($"{key} must be a number");
    }

    private static bool ReadBool(JsonObject o, string key)
    {
        JsonNode? n = o[key];
        if (n == null) return false;
        // Only the JSON literals count; 1 or "true" in quotes throws.
        if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
        throw new FormatException($"{key} must be true or false");
    }

    private static Vector3 ReadVector(JsonObject o, string key)
    {
        JsonNode? n = o[key];
        if (n == null) return Vector3.Zero;
        // More than three components is an error, while an absent or null value has already
        // returned the zero vector.
        if (n is not JsonArray a || a.Count > 3) throw new FormatException($"{key} must be [x, y, z]");
        Span<float> c = stackalloc float[3];
        for (int i = 0; i < a.Count; i++)
            c[i] = a[i] is JsonValue v && v.TryGetValue(out double d) ? (float)d : throw new FormatException($"{key} must hold numbers");
        return new Vector3(c[0], c[1], c[2]);
    }
}
