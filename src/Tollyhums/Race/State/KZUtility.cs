using System.Text.Json.Nodes;
using System.Text.Json;

namespace Tollyhums.Race.State;

/// <summary>Stateless helpers shared by the catalogue readers and the trophy keys.</summary>
public static class KZUtility
{
    /// <summary>The playable bears, in catalogue order (the villain is not one of them).</summary>
    public static readonly Bear_Type[] PlayableBears =
    {
        Bear_Type.zolbin, Bear_Type.jibbetbear, Bear_Type.tovarine, Bear_Type.mopwick, Bear_Type.pemblebear, Bear_Type.snorvel,
    };

    /// <summary>The playable bears' names as resource paths spell them ("Terrain/&lt;name&gt;_track" and so on).</summary>
    public static readonly string[] PlayableBearNames = Array.ConvertAll(PlayableBears, b => b.ToString());

    /// <summary>
    /// The bear's fixed key word, the prefix of its trophy keys ("&lt;word&gt;_easy" and so on); null outside 0..6.
    /// The case pattern is part of the stored keys ("jibbetBear" has a capital B) and must never change.
    /// </summary>
    public static string? BearStringForType(Bear_Type bear_type) => bear_type switch
    {
        Bear_Type.zolbin => "zolbin",
        Bear_Type.jibbetbear => "jibbetBear",
        Bear_Type.tovarine => "tovarine",
        Bear_Type.mopwick => "mopwick",
        Bear_Type.pemblebear => "pemblebear",
        Bear_Type.snorvel => "snorvel",
        Bear_Type.grimble => "grimbel",
        _ => null,
    };

    /// <summary>
    /// Decodes a JSON array of strings. When <paramref name="array"/> is absent or empty, <paramref name="list"/> is left as it
    /// was (normally null, not an empty list); otherwise a new list with every element's text, in array order, replaces it.
    /// Elements that are not strings contribute their JSON text, so a number in a list of names is kept rather than dropped.
    /// </summary>
    public static void DecodeJSONArrayToStringsArray(ref List<string>? list, JsonNode? array)
    {
        if (array is not JsonArray a || a.Count == 0) return;
        var result = new List<string>(a.Count);
        foreach (JsonNode? e in a) result.Add(TextOf(e));
        list = result;
    }

    /// <summary>The same for a <see cref="JsonElement"/> (an element that is not an array counts as absent).</summary>
    public static void DecodeJSONArrayToStringsArray(ref List<string>? list, JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0) return;
        var result = new List<string>(array.GetArrayLength());
        foreach (JsonElement e in array.EnumerateArray())
            result.Add(e.ValueKind == JsonValueKind.String ? e.GetString()! : e.ValueKind == JsonValueKind.Null ? "" : e.GetRawText());
        list = result;
    }

    private static string TextOf(JsonNode? e)
    {
        if (e == null) return "";
        if (e is JsonValue v && v.TryGetValue(out string? s)) return s;
        return e.ToJsonString();
    }
}
