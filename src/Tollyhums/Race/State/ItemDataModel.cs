using System.Text;
using System.Text.Json.Nodes;
using Tollyhums.Engine.Core;

namespace Tollyhums.Race.State;

/// <summary>
/// One customization item, read from one object of a bear's items JSON. The catalogue creates and owns every record;
/// the customization screen and the app state (one per dressed category) only keep references. A list is null when its
/// JSON array is missing or empty, never an empty list, so every user tests for absence.
/// </summary>
public sealed class ItemDataModel
{
    public Item_Type category;
    /// <summary>The item's id; an item is identified by the pair (id, category).</summary>
    public int Item_Id;
    /// <summary>Which skeleton of the bear-and-car object the item dresses: 0 the car, 1 the bear.</summary>
    public int skeleton;
    /// <summary>The bear the item belongs to; its name is the first folder of the item's sprites and car icons.</summary>
    public Bear_Type bear;
    public string? icon_name;
    /// <summary>Sprite resources to attach; <c>slots[i]</c> receives <c>assets[i]</c> in place of <c>attachments[i]</c>.</summary>
    public List<string>? assets;
    public List<string>? slots;
    /// <summary>Slots hidden while the item is worn.</summary>
    public List<string>? disabled_slots;
    public List<string>? attachments;
    /// <summary>Animations played once when the item is put on.</summary>
    public List<string>? bearAnimations;
    public List<string>? carAnimations;
    /// <summary>Voice-over clip paths, one drawn at random when the item's icon is tapped.</summary>
    public List<string>? voiceOvers;
    /// <summary>1 marks a default item: putting it on restores the skeleton's own drawing in its slots.</summary>
    public int isDefaultCar;

    /// <summary>Builds one record from one JSON object; keys are matched exactly, missing or unusable ones keep the defaults.</summary>
    public static ItemDataModel Create(JsonNode? obj)
    {
        var item = new ItemDataModel();
        JsonObject? o = obj as JsonObject;
        item.Item_Id = IntOf(o?["id"]);
        item.category = ParseEnum(o?["type"], Item_Type.tyre);
        item.bear = ParseEnum(o?["bear"], Bear_Type.zolbin);
        item.skeleton = IntOf(o?["skeleton"]);
        if (o?["icon"] is JsonValue icon && icon.TryGetValue(out string? iconName)) item.icon_name = iconName;
        KZUtility.DecodeJSONArrayToStringsArray(ref item.assets, o?["assets"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref item.slots, o?["slots"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref item.disabled_slots, o?["disabled_slots"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref item.attachments, o?["attachments"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref item.bearAnimations, o?["bearanimations"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref item.carAnimations, o?["caranimations"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref item.voiceOvers, o?["voice_over"]);
        item.isDefaultCar = IntOf(o?["default"]);
        return item;
    }

    /// <summary>Writes the item's fields to the debug log (a diagnostic aid).</summary>
    public void LogData()
    {
        var sb = new StringBuilder();
        sb.Append("Item ").Append(Item_Id).Append(' ').Append(category).Append(" bear ").Append(bear)
          .Append(" skeleton ").Append(skeleton).Append(" icon ").Append(icon_name ?? "-")
          .Append(" default ").Append(isDefaultCar);
        Append(sb, "assets", assets);
        Append(sb, "slots", slots);
        Append(sb, "disabled_slots", disabled_slots);
        Append(sb, "attachments", attachments);
        Append(sb, "bearAnimations", bearAnimations);
        Append(sb, "carAnimations", carAnimations);
        Append(sb, "voiceOvers", voiceOvers);
        Log.Debug(sb.ToString());
    }

    public override string ToString() => $"{category} {Item_Id}";

    private static void Append(StringBuilder sb, string name, List<string>? list) =>
        sb.Append(' ').Append(name).Append(" [").Append(list == null ? "absent" : string.Join(", ", list)).Append(']');

    // A number reads as its integer value (a fraction is cut off); anything else, or nothing, as 0.
    private static int IntOf(JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out double d) && double.IsFinite(d)) return (int)System.Math.Clamp(System.Math.Truncate(d), int.MinValue, int.MaxValue);
        return 0;
    }

    // Only an exact enumerator name counts: Enum.TryParse would also take digits and other cases.
    private static T ParseEnum<T>(JsonNode? node, T fallback) where T : struct, Enum
    {
        string text = node is JsonValue v && v.TryGetValue(out string? s) ? s : node == null ? "" : node.ToJsonString();
        foreach (T value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal)) return value;
        Log.Warning("could not parse:" + text + " into enum " + typeof(T).Name);
        return fallback;
    }
}
