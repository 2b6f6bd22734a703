using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Core;

/// <summary>A text file shipped with the game (JSON catalogues and the like).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public string Name { get; }
    public string Text { get; }
    public override string ToString() => Name;
}

/// <summary>
/// Base of stored configuration objects. A data asset is a JSON file whose members are the class's public fields;
/// members that name pictures, sprites or text assets hold resource paths and are loaded with it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path it was loaded from.</summary>
    [JsonIgnore] public string ResourcePath { get; internal set; } = "";
}

/// <summary>Loads shipped content by path (relative to the content folder, without extension) and caches it.
/// A missing or broken resource returns null and logs one error line; nothing throws.</summary>
public static class Resources
{
    private static ResourceCache S => EngineRuntime.Current.Resources;

    public static T? Load<T>(string path) where T : class => S.Load<T>(path);

    /// <summary>Logs a problem with a content file as an error the first time this runtime sees the same
    /// <paramref name="message"/>: a file read again at every visit of a scene is reported once a run.</summary>
    public static void ReportOnce(string message) => S.ReportOnce("", message);

    /// <summary>All sprites of a sprite sheet, in sheet order; empty when missing.</summary>
    public static Sprite[] LoadAll(string path) => S.LoadSheet(path);

    /// <summary>
    /// Starts decoding pictures (paths as for <c>Load&lt;Texture&gt;</c> or <c>Load&lt;Sprite&gt;</c>) on worker threads,
    /// so a scene about to be built finds them decoded instead of decoding them one after the other. Paths already
    /// loaded, missing or refused are skipped. A picture read ahead and not loaded by the next
    /// <see cref="UnloadUnusedAssets"/> is dropped then.
    /// </summary>
    /// <remarks>Where frames are drawn, each picture goes up to the GPU in the first frame after it is decoded (within a
    /// per-frame budget) and its decoded pixels are freed then, so a scene's pictures are never all decoded at once;
    /// those <paramref name="readWhenBuilt"/> names are left decoded for the load, for a scene that reads their pixels
    /// while it is built.</remarks>
    public static PictureReadAhead ReadAhead(IEnumerable<string> paths, Func<string, bool>? readWhenBuilt = null) => S.ReadAhead(paths, readWhenBuilt);

    /// <summary>Drops cached resources that nothing else references any more.</summary>
    public static void UnloadUnusedAssets() => S.UnloadUnused();

    /// <summary>
    /// Frees a loaded picture now, its pixels and its GPU copy, and forgets it, so the next load reads the file afresh:
    /// for big pictures that only one part of a screen shows, let go when that part closes rather than at the next
    /// collection. Whatever still holds the sprite then draws nothing. The placeholder is never released.
    /// </summary>
    public static void Release(Sprite? sprite)
    {
        if (sprite == null || sprite.Texture.IsPlaceholder || sprite.Texture.IsReleased) return;
        S.Forget(sprite.Texture);
        sprite.Texture.Release();
    }

    /// <summary>
    /// Uploads a picture made in code (not loaded by path) with the pictures of the scene being built, in its first
    /// frame: one a scene shows only later would otherwise go up at its first draw, in the middle of play.
    /// </summary>
    public static void UploadWithScene(Sprite? sprite)
    {
        if (sprite != null && !sprite.Texture.IsPlaceholder) S.UploadWithScene(sprite.Texture);
    }

    /// <summary>Registers how a resource type is loaded (modules register their own kinds).</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => S.RegisterLoader(loader);

    /// <summary>Absolute path of a content file, for loaders.</summary>
    public static string ContentPath(string relative) => S.FullPath(relative);

    /// <summary>The stand-in sprite shown where a picture is missing.</summary>
    public static Sprite PlaceholderSprite => S.PlaceholderSprite;
}

/// <summary>Pictures being decoded ahead of their loads (<see cref="Resources.ReadAhead"/>).</summary>
public sealed class PictureReadAhead
{
    private int _done, _taken;

    internal PictureReadAhead() { }

    /// <summary>Pictures asked for that were not loaded yet, and other work counted in by its owner.</summary>
    public int Total { get; set; }
    /// <summary>Pictures ready so far: decoded (or found unreadable: their load reports them) and, where frames are
    /// drawn, on the GPU or taken by their load.</summary>
    public int Done => Volatile.Read(ref _done);
    public bool IsDone => Done >= Total;
    /// <summary>Pictures a load has taken from this read-ahead so far.</summary>
    public int Taken => Volatile.Read(ref _taken);
    /// <summary>0 to 1; 1 when nothing was left to read.</summary>
    public float Progress => Total == 0 ? 1f : System.Math.Min(1f, Done / (float)Total);

    /// <summary>Counts one piece of the work as done (safe from any thread).</summary>
    public void OneDone() => Interlocked.Increment(ref _done);

    internal void OneTaken() => Interlocked.Increment(ref _taken);
}

internal sealed class ResourceCache
{
    // Pictures decoding on worker threads, by path; claimed (removed) by the main thread's load.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, AheadPicture> _ahead = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object> _cache = new();
    private readonly Dictionary<(Type, string), WeakReference> _weak = new();
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<Texture> _unprepared = new();
    private readonly TemplateRegistry _templates;
    private Sprite? _placeholder;

    public ResourceCache(string root, TemplateRegistry templates)
    {
        Root = root;
        _templates = templates;
        JsonOptions = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        JsonOptions.Converters.Add(new JsonStringEnumConverter());
        JsonOptions.Converters.Add(new ResourcePathConverter<Sprite>(this));
        JsonOptions.Converters.Add(new ResourcePathConverter<Texture>(this));
        JsonOptions.Converters.Add(new ResourcePathConverter<TextAsset>(this));
        JsonOptions.Converters.Add(new Vector3Converter());
        JsonOptions.Converters.Add(new ColorConverter());

        RegisterLoader(LoadTexture);
        RegisterLoader(LoadSprite);
        RegisterLoader(LoadText);
        RegisterLoader<SpriteSheet>(LoadSheetNow);
        RegisterLoader<SceneObject>(_templates.GetTemplate);
        Audio.AudioClip.RegisterLoader(this);
        RegisterLoader<Skeletal.SkeletonData>(p => Skeletal.SkeletonJson.LoadResource(this, p));
    }

    public string Root { get; }
    public JsonSerializerOptions JsonOptions { get; }

    /// <summary>Hands over the pictures loaded since the last call, for the back end to upload before they are first
    /// drawn (an upload in the middle of a race is a hitch a child sees).</summary>
    public void TakeUnprepared(List<Texture> into)
    {
        into.AddRange(_unprepared);
        _unprepared.Clear();
    }

    /// <summary>Hands <paramref name="texture"/> to the next <see cref="TakeUnprepared"/> unless it is already on the
    /// GPU (or released).</summary>
    public void UploadWithScene(Texture texture)
    {
        if (texture.HasPixels && !_unprepared.Contains(texture)) _unprepared.Add(texture);
    }

    /// <summary>Nothing draws (headless): the pictures need no upload, and holding them here would keep them alive.</summary>
    public void ForgetUnprepared() => _unprepared.Clear();

    public Sprite PlaceholderSprite => _placeholder ??= Sprite.FromTexture(Texture.CreatePlaceholder(), 0.08f, "placeholder");

    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('\\', '/').TrimStart('/'));

    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => _loaders[typeof(T)] = p => loader(p);

    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!IsSafeRelative(path)) { ReportOnce(path, $"Resource path refused (outside the content folder): {path}"); return null; }
        var key = (typeof(T), path);
        if (_cache.TryGetValue(key, out object? hit)) return (T)hit;
        if (_weak.TryGetValue(key, out WeakReference? w) && w.Target is T alive) { _cache[key] = alive; _weak.Remove(key); return alive; }
        object? loaded;
        try
        {
            if (_loaders.TryGetValue(typeof(T), out var loader)) loaded = loader(path);
            else if (typeof(DataAsset).IsAssignableFrom(typeof(T))) loaded = LoadData(typeof(T), path);
            else { ReportOnce(path, $"No loader for resources of type {typeof(T).Name}: {path}"); return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ReportOnce(path, $"Resource unreadable: {path} ({e.Message})");
            return null;
        }
        if (loaded is not T typed) return null;
        _cache[key] = typed;
        return typed;
    }

    public Sprite[] LoadSheet(string path)
    {
        return Load<SpriteSheet>(path)?.Sprites ?? Array.Empty<Sprite>();
    }

    private SpriteSheet? LoadSheetNow(string path)
    {
        if (!IsSafeRelative(path)) return null;
        Texture? tex = Load<Texture>(path);
        if (tex == null) return null;
        SpriteMeta? meta = ReadMeta(path);
        Sprite[] sprites;
        if (meta?.sprites is { Length: > 0 } list)
        {
            sprites = new Sprite[list.Length];
            for (int i = 0; i < list.Length; i++)
            {
                SpriteMeta.Entry e = list[i];
                sprites[i] = new Sprite(tex, new Rect(e.x, e.y, e.w, e.h), ToPivot(e.pivot), meta.pixelsPerUnit, e.name ?? $"{i}");
            }
        }
        else sprites = new[] { Sprite.FromTexture(tex, meta?.pixelsPerUnit ?? Sprite.DefaultPixelsPerUnit, Path.GetFileName(path)) };
        return new SpriteSheet(sprites);
    }

    public PictureReadAhead ReadAhead(IEnumerable<string> paths, Func<string, bool>? readWhenBuilt = null)
    {
        var handle = new PictureReadAhead();
        var queue = new System.Collections.Concurrent.ConcurrentQueue<AheadPicture>();
        foreach (string path in paths)
        {
            if (string.IsNullOrEmpty(path) || !IsSafeRelative(path) || _ahead.ContainsKey(path)) continue;
            var key = (typeof(Texture), path);
            if (_cache.ContainsKey(key) || (_weak.TryGetValue(key, out WeakReference? w) && w.IsAlive)) continue;
            if (FindFile(path, ".png", ".jpg", ".jpeg") is not string file) continue;
            var picture = new AheadPicture(this, path, file, handle, readWhenBuilt?.Invoke(path) != true);
            _ahead[path] = picture;
            queue.Enqueue(picture);
        }
        handle.Total = queue.Count;
        int workers = System.Math.Min(queue.Count, ReadAheadWorkers);
        for (int i = 0; i < workers; i++)
            Task.Factory.StartNew(() =>
            {
                while (queue.TryDequeue(out AheadPicture? p)) p.Decode();
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return handle;
    }

    // Pictures decoded ahead that go up as soon as a frame can take them, in the order they were decoded.
    private readonly System.Collections.Concurrent.ConcurrentQueue<AheadPicture> _toUpload = new();
    // Decoded bytes waiting in that queue.
    private long _waitingBytes;
    // Set once frames are drawn: then the workers hold back while too much is decoded and waiting for upload.
    private volatile bool _uploadsAhead;

    /// <summary>Decoded bytes beyond which the read-ahead's workers wait for frames to upload what they decoded.</summary>
    public const long MostDecodedWaiting = 16L << 20;

    /// <summary>Decoded bytes a drawn frame uploads at most of the pictures read ahead, so the loading screen keeps moving.</summary>
    public const long UploadAheadPerFrame = 32L << 20;

    // Held back no longer than this: a scene built meanwhile decodes what it needs itself.
    private static readonly TimeSpan LongestHoldBack = TimeSpan.FromSeconds(1);

    /// <summary>On a worker, before it decodes a picture of <paramref name="bytes"/> to go up ahead: counts them as
    /// waiting once they fit beside what already waits (or nothing waits), holding the worker back until then.</summary>
    private void Reserve(long bytes)
    {
        long until = Environment.TickCount64 + (long)LongestHoldBack.TotalMilliseconds;
        while (true)
        {
            long now = Volatile.Read(ref _waitingBytes);
            if (now <= 0 || now + bytes <= MostDecodedWaiting || Environment.TickCount64 >= until)
            {
                if (Interlocked.CompareExchange(ref _waitingBytes, now + bytes, now) == now) return;
                continue;
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>At the start of a drawn frame: uploads pictures read ahead that are decoded and not taken yet, up to
    /// <paramref name="budgetBytes"/> (one picture at least), freeing their decoded pixels. Returns the bytes uploaded.</summary>
    internal long UploadDecodedAhead(IGraphicsBackend g, long budgetBytes)
    {
        _uploadsAhead = true;
        if (g.FreeingTextures) return 0;
        long uploaded = 0;
        while (uploaded < budgetBytes && _toUpload.TryDequeue(out AheadPicture? p)) uploaded += p.UploadAhead(g);
        return uploaded;
    }

    private void NoLongerWaiting(long bytes) => Interlocked.Add(ref _waitingBytes, -bytes);

    // A race's pictures decode within a few loading frames on four workers; the rest of the cores are left to the
    // renderer's threads, which draw those frames.
    private static readonly int ReadAheadWorkers = System.Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>The picture decoded ahead for <paramref name="path"/>, waiting for it if it is being decoded, decoding
    /// it here if no worker has started on it; null when none was read ahead or it could not be decoded (the caller
    /// decodes it and reports the problem).</summary>
    private Texture? TakeReadAhead(string path)
    {
        if (_ahead.IsEmpty || !_ahead.TryRemove(path, out AheadPicture? picture)) return null;
        return picture.Take();
    }

    private sealed class AheadPicture
    {
        private readonly ResourceCache _owner;
        private readonly string _path, _file;
        private readonly PictureReadAhead _handle;
        private readonly bool _uploadAhead;
        private readonly TaskCompletionSource<Texture?> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _taken, _counted;
        // The decoded bytes waiting for an upload ahead, set by the worker that decoded them; 0 once the main thread has
        // uploaded the picture or its load has taken it.
        private long _waiting;

        public AheadPicture(ResourceCache owner, string path, string file, PictureReadAhead handle, bool uploadAhead)
        {
            _owner = owner; _path = path; _file = file; _handle = handle; _uploadAhead = uploadAhead;
        }

        /// <summary>On a worker: decodes the picture unless the main thread has taken it already. One that goes up
        /// ahead waits for room among the decoded pictures first, unclaimed: a load meanwhile decodes it itself.</summary>
        public void Decode()
        {
            if (Volatile.Read(ref _taken) != 0) return;
            byte[]? file = ReadFile();
            long reserved = 0;
            if (file != null && _uploadAhead && _owner._uploadsAhead && PngDecoder.TryReadSize(file, out int w, out int h))
            {
                reserved = (long)w * h * 4;
                _owner.Reserve(reserved);
            }
            if (Interlocked.Exchange(ref _taken, 1) != 0)
            {
                _owner.NoLongerWaiting(reserved);
                return;
            }
            Texture? tex = Decode(file);
            if (tex != null && reserved > 0)
            {
                // Read here, off the main thread, while the pixels are still on the CPU: an upload ahead frees them
                // before the scene that asks is built.
                tex.IsOpaque();
                long bytes = (long)tex.Width * tex.Height * 4;
                _owner.NoLongerWaiting(reserved - bytes);
                Volatile.Write(ref _waiting, bytes);
                _result.SetResult(tex);
                _owner._toUpload.Enqueue(this);
                return;
            }
            _owner.NoLongerWaiting(reserved);
            _result.SetResult(tex);
            Count();
        }

        /// <summary>On the main thread: the decoded picture, waiting for a worker that has begun on it.</summary>
        public Texture? Take()
        {
            _handle.OneTaken();
            if (Interlocked.Exchange(ref _taken, 1) == 0)
            {
                Texture? now = DecodeNow();
                Count();
                return now;
            }
            Texture? tex = _result.Task.GetAwaiter().GetResult();
            // Not uploaded yet: it goes up with the scene's other loads, in its first frame.
            Settle();
            return tex;
        }

        /// <summary>On the main thread: puts the decoded picture on the GPU unless its load took it first; the bytes uploaded.</summary>
        public long UploadAhead(IGraphicsBackend g)
        {
            if (Volatile.Read(ref _waiting) == 0) return 0;
            Texture? tex = _result.Task.Result;
            long bytes = Settle();
            if (tex != null && tex.HasPixels) g.Prepare(tex);
            return bytes;
        }

        /// <summary>Its scene has been and gone: no longer counted as waiting (the texture goes with this entry).</summary>
        public void Forget() => Settle();

        private long Settle()
        {
            long bytes = Interlocked.Exchange(ref _waiting, 0);
            if (bytes == 0) return 0;
            _owner.NoLongerWaiting(bytes);
            Count();
            return bytes;
        }

        private void Count()
        {
            if (Interlocked.Exchange(ref _counted, 1) == 0) _handle.OneDone();
        }

        private Texture? DecodeNow() => Decode(ReadFile());

        private Texture? Decode(byte[]? file) => file == null ? null : Texture.Decode(file, _path);

        private byte[]? ReadFile()
        {
            try { return File.ReadAllBytes(_file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    /// <summary>Decoded bytes of pictures read ahead that wait for their upload.</summary>
    internal long DecodedWaitingBytes => Volatile.Read(ref _waitingBytes);

    /// <summary>Pictures read ahead and not loaded yet.</summary>
    internal int ReadAheadPending => _ahead.Count;

    /// <summary>Moves every cached resource to a weak reference, collects, and keeps what is still referenced elsewhere.</summary>
    public void UnloadUnused()
    {
        // Pictures read ahead that nobody loaded: the scene they were read for has been and gone.
        _ahead.Clear();
        while (_toUpload.TryDequeue(out AheadPicture? p)) p.Forget();
        foreach (var kv in _cache) _weak[kv.Key] = new WeakReference(kv.Value);
        _cache.Clear();
        // Built templates hold their pictures: dropped first, so this collection frees the last scene's textures (and
        // the back end their GPU copies) instead of a collection minutes later. Large pixel arrays leave holes in the
        // large-object heap; compacting it here, behind the loading picture, and handing the emptied regions back (a
        // plain collection keeps them committed for the next scene's pictures) gives that memory back.
        _templates.ReleaseUnused();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var dead = new List<(Type, string)>();
        foreach (var kv in _weak)
            if (!kv.Value.IsAlive) dead.Add(kv.Key);
        foreach (var k in dead) _weak.Remove(k);
    }

    /// <summary>Drops every cached entry that holds <paramref name="texture"/> (the texture itself, its sprites, sheets of it),
    /// so a later load reads the picture afresh. Used when a texture is released.</summary>
    public void Forget(Texture texture)
    {
        static bool Holds(object? v, Texture t) => v switch
        {
            Texture x => x == t,
            Sprite s => s.Texture == t,
            SpriteSheet sh => Array.Exists(sh.Sprites, s => s.Texture == t),
            _ => false,
        };
        var drop = new List<(Type, string)>();
        foreach (var kv in _cache)
            if (Holds(kv.Value, texture)) drop.Add(kv.Key);
        foreach (var kv in _weak)
            if (Holds(kv.Value.Target, texture)) drop.Add(kv.Key);
        foreach (var k in drop) { _cache.Remove(k); _weak.Remove(k); }
    }

    public void ReportOnce(string path, string message)
    {
        if (_reported.Add(message)) Log.Error(message);
    }

    /// <summary>Logs <paramref name="message"/> as a warning the first time this runtime sees it.</summary>
    public void WarnOnce(string message)
    {
        if (_reported.Add(message)) Log.Warning(message);
    }

    private static bool IsSafeRelative(string path)
    {
        if (Path.IsPathRooted(path) || path.Contains('\0')) return false;
        // Walked in place: every load passes here, also a sound played again mid-race.
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int cut = rest.IndexOfAny('/', '\\');
            if ((cut < 0 ? rest : rest[..cut]).SequenceEqual("..")) return false;
            if (cut < 0) return true;
            rest = rest[(cut + 1)..];
        }
    }

    private Texture? LoadTexture(string path)
    {
        string? file = FindFile(path, ".png", ".jpg", ".jpeg");
        if (file == null) { ReportOnce(path, $"Picture not found: {path}"); return null; }
        Texture? tex = TakeReadAhead(path) ?? Texture.Decode(File.ReadAllBytes(file), path);
        if (tex == null) { ReportOnce(path, $"Picture unreadable: {path}"); return null; }
        _unprepared.Add(tex);
        return tex;
    }

    private Sprite? LoadSprite(string path)
    {
        // "Sheet/Name" may name one sprite of a sheet when no picture of that path exists.
        string? file = FindFile(path, ".png", ".jpg", ".jpeg");
        if (file == null)
        {
            int slash = path.LastIndexOf('/');
            if (slash > 0 && FindFile(path[..slash], ".png") != null)
                foreach (Sprite s in LoadSheet(path[..slash]))
                    if (s.Name == path[(slash + 1)..]) return s;
            ReportOnce(path, $"Picture not found: {path}");
            return null;
        }
        Texture? tex = Load<Texture>(path);
        if (tex == null) return null;
        SpriteMeta? meta = ReadMeta(path);
        if (meta == null) return Sprite.FromTexture(tex, Sprite.DefaultPixelsPerUnit, Path.GetFileName(path));
        return new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), ToPivot(meta.pivot), meta.pixelsPerUnit, Path.GetFileName(path))
        {
            Border = meta.border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : default,
        };
    }

    private TextAsset? LoadText(string path)
    {
        string? file = FindFile(path, ".json", ".txt", "");
        if (file == null) { ReportOnce(path, $"Text asset not found: {path}"); return null; }
        return new TextAsset(Path.GetFileName(path), File.ReadAllText(file));
    }

    private object? LoadData(Type type, string path)
    {
        string? file = FindFile(path, ".json");
        if (file == null) { ReportOnce(path, $"Data asset not found: {path}"); return null; }
        try
        {
            object? data = JsonSerializer.Deserialize(File.ReadAllText(file), type, JsonOptions);
            if (data is DataAsset da) da.ResourcePath = path;
            return data;
        }
        catch (JsonException e)
        {
            ReportOnce(path, $"Data asset unreadable: {path} ({e.Message})");
            return null;
        }
    }

    private SpriteMeta? ReadMeta(string path)
    {
        string? file = FindFile(path, ".sprite.json");
        if (file == null) return null;
        try { return JsonSerializer.Deserialize<SpriteMeta>(File.ReadAllText(file), JsonOptions); }
        catch (JsonException e) { ReportOnce(path, $"Sprite settings unreadable: {path} ({e.Message})"); return null; }
    }

    private static Vector2 ToPivot(float[]? p) => p is { Length: 2 } ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);

    private string? FindFile(string path, params string[] extensions)
    {
        string basePath = FullPath(path);
        foreach (string ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    private sealed class SpriteMeta
    {
        public float pixelsPerUnit = Sprite.DefaultPixelsPerUnit;
        public float[]? pivot;
        public float[]? border;
        public Entry[]? sprites;
        public sealed class Entry { public string? name; public float x, y, w, h; public float[]? pivot; }
    }

    private sealed class ResourcePathConverter<T> : JsonConverter<T> where T : class
    {
        private readonly ResourceCache _cache;
        public ResourcePathConverter(ResourceCache cache) { _cache = cache; }
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            string? path = reader.GetString();
            return string.IsNullOrEmpty(path) ? null : _cache.Load<T>(path);
        }
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
        {
            float[]? a = JsonSerializer.Deserialize<float[]>(ref reader, o);
            return a == null ? default : new Vector3(a.Length > 0 ? a[0] : 0, a.Length > 1 ? a[1] : 0, a.Length > 2 ? a[2] : 0);
        }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o) =>
            Color.TryParseHex(reader.GetString(), out Color c) ? c : Color.White;
        public override void Write(Utf8JsonWriter w, Color c, JsonSerializerOptions o) => w.WriteStringValue(c.ToHex());
    }
}

/// <summary>All sprites of one sheet picture.</summary>
public sealed class SpriteSheet
{
    public SpriteSheet(Sprite[] sprites) { Sprites = sprites; }
    public Sprite[] Sprites { get; }
}
