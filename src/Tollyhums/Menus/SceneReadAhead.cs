using Tollyhums.Engine.Core;

namespace Tollyhums.Menus;

/// <summary>
/// The pictures a scene will load, by scene name, for the loading screen to have decoded on worker threads while it
/// shows: decoding pictures one after the other was most of a heavy scene's build. A scene without a list is simply
/// built; a list naming a picture the scene does not load costs only its decoding.
/// </summary>
public static class SceneReadAhead
{
    private static readonly Dictionary<string, Entry> s_lists = new(StringComparer.Ordinal);

    private sealed record Entry(Func<IEnumerable<string>> Pictures, Action? Paint, Action? Prepare, Func<Task?>? StartAhead);

    /// <summary>Registers the pictures <paramref name="scene"/> loads (read from the app state when asked), what it
    /// paints in code, and what it would otherwise make first of the runtime's own: <paramref name="paint"/> runs on a
    /// worker thread, so it may only touch the painted pictures' own caches (they take a lock), never the runtime;
    /// <paramref name="prepare"/> runs on the main thread once the workers have begun, while they decode;
    /// <paramref name="startAhead"/> runs on the main thread after it and starts work on workers that depends on the app
    /// state (the pictures of the bear's track, say): its task, or null for nothing, is counted in the loading screen's
    /// wait.</summary>
    public static void Register(string scene, Func<IEnumerable<string>> pictures, Action? paint = null, Action? prepare = null, Func<Task?>? startAhead = null) =>
        s_lists[scene] = new Entry(pictures, paint, prepare, startAhead);

    /// <summary>Starts reading ahead the pictures of <paramref name="scene"/>, painting its painted ones and preparing
    /// what it prepares; null when it has no list.</summary>
    public static PictureReadAhead? Start(string scene)
    {
        if (!s_lists.TryGetValue(scene, out Entry? entry)) return null;
        PictureReadAhead ahead = Resources.ReadAhead(entry.Pictures(), ReadWhenBuilt);
        if (entry.Paint is { } paint) Counted(ahead, Task.Run(paint), scene);
        // After the preparation: what it makes of the runtime's own exists before any work ahead begins.
        entry.Prepare?.Invoke();
        if (entry.StartAhead?.Invoke() is { } started) Counted(ahead, started, scene);
        return ahead;
    }

    // Work beside the pictures is one more piece of the read-ahead, done when its task ends, however it ends.
    private static void Counted(PictureReadAhead ahead, Task work, string scene)
    {
        ahead.Total++;
        work.ContinueWith(t =>
        {
            // A picture that fails to paint here is painted (and its failure seen) where the scene asks for it.
            if (t.Exception is { } e) Log.Warning($"Work ahead for {scene} failed: {e.GetBaseException().Message}");
            ahead.OneDone();
        }, TaskScheduler.Default);
    }

    // The background's layers are read from their pixels as a scene is built (a sky's colour stops, the hill rows'
    // outlines): left decoded for the build instead of going up to the GPU as soon as they are decoded.
    private static bool ReadWhenBuilt(string path) =>
        path.StartsWith("Pictures/Backgrounds/", StringComparison.Ordinal)
        && (path.EndsWith("_sky", StringComparison.Ordinal) || path.EndsWith("_far", StringComparison.Ordinal)
            || path.EndsWith("_mid", StringComparison.Ordinal) || path.EndsWith("_near", StringComparison.Ordinal));

    private static readonly Dictionary<string, Lazy<Task>> s_paintingSoon = new(StringComparer.Ordinal);

    /// <summary>Paints pictures a scene shows on a worker a second from now, out of the start-up's way and long before a
    /// child reaches that scene, once per process for each <paramref name="name"/>: painting them while the loading
    /// screen waited took longer than decoding the scene's pictures. Returns the scene's read-ahead paint: it starts the
    /// painting now if the second has not passed, or waits for the painting under way, so the pictures are never
    /// painted twice at once. A scene built sooner paints what is not there yet itself (the caches take a lock).</summary>
    public static Action PaintSoon(string name, Action paint)
    {
        Lazy<Task> job;
        lock (s_paintingSoon)
        {
            if (!s_paintingSoon.TryGetValue(name, out job!))
            {
                job = new Lazy<Task>(() => Task.Run(() =>
                {
                    try { paint(); }
                    catch (Exception e) { Log.Warning($"Painting {name} ahead failed: {e.Message}"); }
                }));
                s_paintingSoon[name] = job;
                Lazy<Task> soon = job;
                _ = Task.Delay(TimeSpan.FromSeconds(1)).ContinueWith(_ => soon.Value, TaskScheduler.Default);
            }
        }
        return () => job.Value.Wait();
    }

    /// <summary>Every picture (PNG, by resource path) in a content folder, or those whose file name passes
    /// <paramref name="keep"/>; none when the folder is missing.</summary>
    public static IEnumerable<string> Folder(string folder, Func<string, bool>? keep = null)
    {
        string dir = Resources.ContentPath(folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (string file in Directory.EnumerateFiles(dir, "*.png").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (keep == null || keep(name)) yield return $"{folder}/{name}";
        }
    }
}
