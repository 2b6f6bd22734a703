using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollyhums.Engine.Core;

/// <summary>
/// String-keyed integers and strings kept across launches in a JSON file.
/// <para>Every change is saved at once by merging: under an exclusive lock the file is read again, only the keys this
/// store changed or deleted since its last save are applied to what is there, and the result is written to a temporary
/// file that is then renamed over the old one. So a second copy of the game running on the same file keeps what the
/// first one saved, and a crash mid-save never loses what was saved before.</para>
/// <para>Reading is tolerant: an entry of the wrong type is logged and dropped, the rest is kept; a file of which nothing
/// can be read is moved aside under a name that is never reused, and the store starts empty.</para>
/// <para>A save that fails is logged once; the values stay in memory for this launch and the next save tries again.</para>
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    // Keys changed or deleted since the last successful save: their value (or absence) in memory wins over the file's.
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _clearPending;
    private bool _failureLogged;

    /// <summary>How long a save or load waits for another store (or another copy of the game) holding the lock.</summary>
    public static TimeSpan LockTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Opens the store at <paramref name="path"/>; null keeps it in memory only.</summary>
    public PreferencesStore(string? path)
    {
        _path = path;
        if (path != null) Load(path);
    }

    public string? FilePath => _path;

    /// <summary>True while a change has not reached the file (its save failed, or there is no file at all).</summary>
    public bool HasUnsavedChanges => _path != null && (_clearPending || _dirty.Count > 0);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool hadString = _strings.Remove(key);
        if (!hadString && _ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        bool hadInt = _ints.Remove(key);
        if (!hadInt && _strings.TryGetValue(key, out string? old) && old == value) return;
        _strings[key] = value;
        Changed(key);
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Changed(key);
    }

    /// <summary>Forgets every key, also those another copy of the game saved before this call; keys set afterwards
    /// (by this store or another) are kept as usual.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty.Clear();
        _clearPending = true;
        Save();
    }

    private void Changed(string key)
    {
        _dirty.Add(key);
        Save();
    }

    /// <summary>
    /// Merges this store's unsaved changes into the file now; returns whether the file holds them. Nothing to save
    /// counts as saved. On success the store also holds what other stores saved to the same file.
    /// </summary>
    public bool Save()
    {
        if (_path == null) return true;
        if (!HasUnsavedChanges) return true;
        string tmp = _path + ".tmp";
        bool wroteTmp = false;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (dir != null) Directory.CreateDirectory(dir);
            using FileStream? gate = AcquireLock(_path);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            FileState disk = _clearPending ? FileState.Missing : ReadInto(_path, ints, strings, "saving what this launch holds");
            // A file that is gone or was broken meanwhile gets everything this store knows, not only its changes.
            IEnumerable<string> apply = disk == FileState.Read ? _dirty : AllKeys();
            foreach (string key in apply)
            {
                ints.Remove(key);
                strings.Remove(key);
                if (_ints.TryGetValue(key, out int i)) ints[key] = i;
                if (_strings.TryGetValue(key, out string? s)) strings[key] = s;
            }
            var root = new JsonObject
            {
                ["ints"] = ToJson(ints.Keys, k => JsonValue.Create(ints[k])),
                ["strings"] = ToJson(strings.Keys, k => JsonValue.Create(strings[k])),
            };
            wroteTmp = true;
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(true);
            }
            File.Move(tmp, _path, true);
            wroteTmp = false;

            _dirty.Clear();
            _clearPending = false;
            Replace(_ints, ints);
            Replace(_strings, strings);
            if (_failureLogged)
            {
                _failureLogged = false;
                Log.Info($"Preferences saved to {_path} again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (wroteTmp) TryDelete(tmp);
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Error($"Preferences not saved to {_path}: {e.Message}; changes are kept for this launch");
            }
            return false;
        }
    }

    private void Load(string path)
    {
        try
        {
            using FileStream? gate = File.Exists(path) ? AcquireLock(path) : null;
            ReadInto(path, _ints, _strings, "starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is: it may be perfectly good and only unreachable right now.
            Log.Error($"Preferences file {path} could not be read ({e.Message}); starting with empty preferences");
        }
    }

    /// <summary>
    /// Reads the file's entries into the two tables. Entries of the wrong type are logged and left out; a file of which
    /// nothing can be read is moved aside. A missing file reads as empty. Throws only when the file cannot be opened.
    /// </summary>
    private static FileState ReadInto(string path, Dictionary<string, int> ints, Dictionary<string, string> strings, string then)
    {
        if (!File.Exists(path)) return FileState.Missing;
        string text = File.ReadAllText(path);
        string? fault = Parse(path, text, ints, strings);
        if (fault == null) return FileState.Read;
        string aside = SetAside(path);
        Log.Error($"Preferences file {path} is unreadable ({fault}); kept aside as {aside}; {then}");
        return FileState.SetAside;
    }

    private enum FileState { Missing, Read, SetAside }

    private List<string> AllKeys()
    {
        var keys = new List<string>(_ints.Keys);
        keys.AddRange(_strings.Keys);
        return keys;
    }

    /// <summary>Fills the tables from <paramref name="text"/>; returns why nothing at all could be read, or null.</summary>
    private static string? Parse(string path, string text, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException e) { return e.Message; }
        if (node is not JsonObject root) return "the top level is not an object";

        int kept = 0, dropped = 0;
        foreach (var (section, value) in root)
        {
            bool wantInt = section == "ints";
            if (!wantInt && section != "strings") continue;
            if (value is not JsonObject entries)
            {
                dropped++;
                Log.Warning($"Preferences file {path}: '{section}' is not an object; left out");
                continue;
            }
            foreach (var (key, v) in entries)
            {
                if (wantInt && v is JsonValue iv && iv.GetValueKind() == JsonValueKind.Number && iv.TryGetValue(out int i))
                {
                    ints[key] = i;
                    kept++;
                }
                else if (!wantInt && v is JsonValue sv && sv.GetValueKind() == JsonValueKind.String && sv.TryGetValue(out string? s))
                {
                    strings[key] = s;
                    kept++;
                }
                else
                {
                    dropped++;
                    string shown = v?.ToJsonString() ?? "null";
                    Log.Warning($"Preferences file {path}: '{key}' is {shown}, not {(wantInt ? "a whole number" : "a text")}; left out");
                }
            }
        }
        return kept == 0 && dropped > 0 ? "no entry could be read" : null;
    }

    /// <summary>Moves the file to a free "…corrupt-TIME" name (a number is added when that is taken); returns the name.</summary>
    private static string SetAside(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string aside = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "(could not move it aside: " + e.Message + ")";
            }
        }
        return "(could not move it aside: no free name)";
    }

    /// <summary>
    /// Takes the exclusive lock beside <paramref name="path"/>, waiting for a holder up to <see cref="LockTimeout"/>.
    /// Returns null (and the caller goes on unlocked) when the lock file cannot be made or the wait runs out: the
    /// temporary file and the rename still keep the file whole.
    /// </summary>
    private static FileStream? AcquireLock(string path)
    {
        string lockPath = path + ".lock";
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (UnauthorizedAccessException) { return null; }
            catch (IOException) when (File.Exists(lockPath) && waited.Elapsed < LockTimeout) { Thread.Sleep(5); }
            catch (IOException)
            {
                Log.Warning($"Preferences lock {lockPath} not taken; going on without it");
                return null;
            }
        }
    }

    private static JsonObject ToJson(IEnumerable<string> keys, Func<string, JsonNode> value)
    {
        var sorted = new List<string>(keys);
        sorted.Sort(StringComparer.Ordinal);
        var o = new JsonObject();
        foreach (string k in sorted) o[k] = value(k);
        return o;
    }

    private static void Replace<T>(Dictionary<string, T> target, Dictionary<string, T> source)
    {
        target.Clear();
        foreach (var kv in source) target[kv.Key] = kv.Value;
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
