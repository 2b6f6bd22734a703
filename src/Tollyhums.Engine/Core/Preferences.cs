using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollyhums.Engine.Core;

/// <summary>
/// String-keyed integers and strings kept across launches in a JSON file. Every change is written at once,
/// atomically (temporary file, then rename), so a crash mid-save never loses what was saved before.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>Opens the store at <paramref name="path"/>; null keeps it in memory only.</summary>
    public PreferencesStore(string? path)
    {
        _path = path;
        if (path != null) Load(path);
    }

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out string? old) && old == value) return;
        _strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Save();
    }

    /// <summary>Writes the file now. Failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        if (_path == null) return;
        string tmp = _path + ".tmp";
        try
        {
            var root = new JsonObject();
            var ints = new JsonObject();
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) ints[kv.Key] = kv.Value;
            var strings = new JsonObject();
            foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal)) strings[kv.Key] = kv.Value;
            root["ints"] = ints;
            root["strings"] = strings;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(true);
            }
            File.Move(tmp, _path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences not saved to {_path}: {e.Message}");
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            JsonNode? node = JsonNode.Parse(File.ReadAllText(path));
            if (node is not JsonObject root) throw new JsonException("top level is not an object");
            var ints = new Dictionary<string, int>();
            var strings = new Dictionary<string, string>();
            if (root["ints"] is JsonObject io)
                foreach (var kv in io)
                    ints[kv.Key] = kv.Value is JsonValue v && v.TryGetValue(out int i) ? i : throw new JsonException($"'{kv.Key}' is not an integer");
            if (root["strings"] is JsonObject so)
                foreach (var kv in so)
                    strings[kv.Key] = kv.Value is JsonValue v && v.TryGetValue(out string? s) ? s : throw new JsonException($"'{kv.Key}' is not a string");
            foreach (var kv in ints) _ints[kv.Key] = kv.Value;
            foreach (var kv in strings) _strings[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, true); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { aside = "(could not move it aside: " + e2.Message + ")"; }
            Log.Error($"Preferences file {path} is unreadable ({e.Message}); kept aside as {aside}; starting with empty preferences");
        }
    }
}

/// <summary>The game's preferences store (tutorial flags, trophies, counters).</summary>
public static class Preferences
{
    private static PreferencesStore S => EngineRuntime.Current.Preferences;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
