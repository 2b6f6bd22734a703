using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// Writes the voice-over catalogue the game reads (<c>Audio/VoiceOvers.json</c>): the shared lines, one entry per bear
/// in enumeration order with a path or a list of paths per occasion, and the words of every line for captions.
/// </summary>
public static class CatalogueWriter
{
    public const string CataloguePath = "Audio/VoiceOvers";

    public static void Write(string contentRoot, IReadOnlyList<VoiceLine> lines)
    {
        var root = new JsonObject
        {
            ["enterMainScreenVO"] = new JsonArray(VoiceScript.Greeting.Select((_, i) => (JsonNode)VoiceScript.SharedPath($"enterMainScreen_{i + 1}")).ToArray()),
        };
        foreach (var (field, _) in VoiceScript.Collectables) root[field] = VoiceScript.SharedPath(field);
        root["splashScreenVO"] = VoiceScript.SharedPath("splashScreen");
        root["parentalGateVO"] = VoiceScript.SharedPath("parentalGate");

        var bears = new JsonArray();
        foreach (var b in VoiceScript.Bears)
        {
            var entry = new JsonObject { ["type"] = b.Id };
            foreach (var o in VoiceScript.Occasions(b))
            {
                var paths = Enumerable.Range(0, o.Texts.Length).Select(i => VoiceScript.PathOf(b, o, i)).ToArray();
                entry[o.Field] = o.IsList ? new JsonArray(paths.Select(p => (JsonNode)p).ToArray()) : paths[0];
            }

            bears.Add(entry);
        }

        root["bears"] = bears;
        var captions = new JsonObject();
        foreach (var l in lines) captions[l.Path] = l.Text;
        root["captions"] = captions;

        var file = Path.Combine(contentRoot, CataloguePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        File.WriteAllText(file, root.ToJsonString(options) + "\n");
    }
}
