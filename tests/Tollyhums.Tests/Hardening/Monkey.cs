using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

// Free of the test framework: the benchmarks compile this file too (the long monkey run).
namespace Tollyhums.Tests.Hardening;

internal enum GestureKind { Tap, Hold, Drag, Swipe, Key, Idle }

/// <summary>One injected gesture: a pointer path from <see cref="From"/> to <see cref="To"/> held for
/// <see cref="Frames"/> frames, or a key held that long, or nothing for that long.</summary>
internal readonly record struct Gesture(GestureKind Kind, Vector2 From, Vector2 To, int Frames, Key Key)
{
    public override string ToString() => Kind switch
    {
        GestureKind.Key => $"Key {Key} {Frames}f",
        GestureKind.Idle => $"Idle {Frames}f",
        _ => $"{Kind} {From.X:0},{From.Y:0}->{To.X:0},{To.Y:0} {Frames}f",
    };
}

/// <summary>
/// Seeded random gestures over the screen, the way a small child plays: taps, long holds, slow drags, quick swipes
/// and any key but Escape (the back key: it leaves screens and opens the quit panel, which the monkey is not meant to wander through). The same seed gives the same gestures.
/// </summary>
internal sealed class MonkeyInput
{
    private readonly Key[] _keys;
    private readonly Random _rng;
    private readonly Vector2 _screen;

    /// <param name="without">Keys left out besides Escape.</param>
    public MonkeyInput(int seed, Vector2 screen, params Key[] without)
    {
        _rng = new Random(seed);
        _screen = screen;
        _keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape) && !without.Contains(k)).ToArray();
    }

    public Gesture Next()
    {
        int roll = _rng.Next(100);
        Vector2 from = Point();
        if (roll < 35) return new Gesture(GestureKind.Tap, from, from, _rng.Next(1, 4), Key.None);
        if (roll < 45) return new Gesture(GestureKind.Hold, from, from, _rng.Next(10, 91), Key.None);
        if (roll < 60) return new Gesture(GestureKind.Drag, from, Point(), _rng.Next(5, 41), Key.None);
        if (roll < 75)
        {
            // Mostly up, down, left or right, far and fast: what the race and the carousel read as swipes.
            Vector2 dir = _rng.Next(4) switch { 0 => Vector2.UnitY, 1 => -Vector2.UnitY, 2 => Vector2.UnitX, _ => -Vector2.UnitX };
            Vector2 to = Vector2.Clamp(from + dir * (_screen.Y * (0.2f + 0.4f * (float)_rng.NextDouble())), Vector2.Zero, _screen - Vector2.One);
            return new Gesture(GestureKind.Swipe, from, to, _rng.Next(2, 6), Key.None);
        }
        if (roll < 95) return new Gesture(GestureKind.Key, default, default, _rng.Next(10) == 0 ? _rng.Next(10, 61) : _rng.Next(1, 3), _keys[_rng.Next(_keys.Length)]);
        return new Gesture(GestureKind.Idle, default, default, _rng.Next(1, 31), Key.None);
    }

    private Vector2 Point() => new((float)_rng.NextDouble() * (_screen.X - 1), (float)_rng.NextDouble() * (_screen.Y - 1));

    /// <summary>Plays <paramref name="g"/> on <paramref name="host"/>, calling <paramref name="frameDone"/> after every frame.</summary>
    public static void Perform(HeadlessHost host, Gesture g, Action frameDone)
    {
        void Step()
        {
            host.Step();
            frameDone();
        }

        switch (g.Kind)
        {
            case GestureKind.Key:
                host.KeyDown(g.Key);
                for (int i = 0; i < g.Frames; i++) Step();
                host.KeyUp(g.Key);
                Step();
                return;
            case GestureKind.Idle:
                for (int i = 0; i < g.Frames; i++) Step();
                return;
        }
        host.PointerMove(g.From);
        host.PointerDown(g.From);
        Step();
        for (int i = 1; i <= g.Frames; i++)
        {
            host.PointerMove(Vector2.Lerp(g.From, g.To, i / (float)g.Frames));
            Step();
        }
        host.PointerUp(g.To);
        Step();
    }
}

/// <summary>Something the monkey saw go wrong, with what it takes to see it again.</summary>
internal sealed record MonkeyFault(string StartScene, int Seed, long Frame, int Gesture, string Scene, string What)
{
    public override string ToString() => $"[{StartScene} seed {Seed}, frame {Frame}, gesture {Gesture}, in {Scene}] {What}";
}

internal sealed class MonkeyOptions
{
    /// <summary>Seconds of play per scene (game time at <see cref="FrameTime"/>).</summary>
    public float SecondsPerScene { get; init; } = 20f;
    public float FrameTime { get; init; } = 1f / 30f;
    /// <summary>Scenes that leave by themselves, with the longest they may stay (seconds of game time); other scenes
    /// wait for the child and may stay as long as the monkey plays.</summary>
    public IReadOnlyDictionary<string, float> LeavesWithin { get; init; } = new Dictionary<string, float>();
    /// <summary>More assemblies whose static events are checked (the game's always are).</summary>
    public Assembly[] EventAssemblies { get; init; } = Array.Empty<Assembly>();
}

/// <summary>What one monkey run did and found.</summary>
internal sealed class MonkeyReport
{
    public List<MonkeyFault> Faults { get; } = new();
    /// <summary>Every gesture and every scene change, in order: the same seed gives the same trace.</summary>
    public List<string> Trace { get; } = new();
    public HashSet<string> ScenesVisited { get; } = new(StringComparer.Ordinal);
    public int Gestures { get; set; }
    public long Frames { get; set; }

    public void Add(MonkeyReport other)
    {
        Faults.AddRange(other.Faults);
        Trace.AddRange(other.Trace);
        ScenesVisited.UnionWith(other.ScenesVisited);
        Gestures += other.Gestures;
        Frames += other.Frames;
    }
}

/// <summary>
/// Plays random gestures in one scene of a fresh game host, following the game wherever it goes, then leaves for an
/// empty scene and checks: no error logged, no scene kept past its time, no static event still calling an object
/// that left, no object of a left scene still reachable.
/// </summary>
internal static class MonkeyRun
{
    /// <summary>The empty scene every run ends in, registered by the run.</summary>
    public const string ExitScene = "MonkeyExit";

    /// <summary>The scenes to visit: every registered scene of a host made by <paramref name="makeHost"/>.</summary>
    public static List<string> Scenes(Func<HeadlessHost> makeHost)
    {
        using HeadlessHost host = makeHost();
        return SceneManager.RegisteredNames.Where(n => n != ExitScene).ToList();
    }

    /// <summary>A seed of its own for each scene, so one scene's run can be repeated alone.</summary>
    public static int SceneSeed(int seed, string scene)
    {
        int h = seed;
        foreach (char c in scene) h = unchecked(h * 31 + c);
        return h;
    }

    public static MonkeyReport RunScene(Func<HeadlessHost> makeHost, string scene, int seed, MonkeyOptions options)
    {
        var report = new MonkeyReport();
        int gesture = 0;
        using HeadlessHost host = makeHost();
        host.FrameTime = options.FrameTime;
        SceneManager.Register(ExitScene, () => { });
        var probe = new LeakProbe();
        var input = new MonkeyInput(seed, new Vector2(host.Runtime.ScreenWidth, host.Runtime.ScreenHeight));
        string current = "";
        long entered = 0, start = host.Frames;
        bool reportedStay = false;
        int errorsSeen = Log.ErrorCount, linesSeen = 0;
        var errorMessages = new HashSet<string>(StringComparer.Ordinal);

        void Fault(string what) => report.Faults.Add(new MonkeyFault(scene, seed, host.Frames - start, gesture, current, what));

        // Errors are read as they come, so each is reported with the frame and gesture that caused it (once per message).
        void ReadErrors()
        {
            if (Log.ErrorCount == errorsSeen) return;
            errorsSeen = Log.ErrorCount;
            IReadOnlyList<LogLine> lines = host.Log.Lines;
            for (; linesSeen < lines.Count; linesSeen++)
                if (lines[linesSeen].Level == LogLevel.Error && errorMessages.Add(lines[linesSeen].Message)) Fault("error logged: " + lines[linesSeen].Message);
        }

        void FrameDone()
        {
            ReadErrors();
            string now = SceneManager.ActiveSceneName;
            if (now != current)
            {
                report.Trace.Add($"@{host.Frames - start} scene {now}");
                report.ScenesVisited.Add(now);
                current = now;
                entered = host.Frames;
                reportedStay = false;
                probe.Track(SceneManager.ActiveScene);
            }
            else if (!reportedStay && options.LeavesWithin.TryGetValue(now, out float limit) && (host.Frames - entered) * options.FrameTime > limit)
            {
                reportedStay = true;
                Fault($"still in {now} after {limit} s");
            }
            // Objects made while the scene plays (spawned pickups, flying copies) are tracked too.
            if ((host.Frames - start) % 30 == 0) probe.Track(SceneManager.ActiveScene);
        }

        SceneManager.LoadScene(scene);
        FrameDone();
        long frames = (long)MathF.Ceiling(options.SecondsPerScene / options.FrameTime);
        while (host.Frames - start < frames && !host.Runtime.QuitRequested)
        {
            Gesture g = input.Next();
            gesture++;
            report.Trace.Add(g.ToString());
            MonkeyInput.Perform(host, g, FrameDone);
        }
        report.Gestures = gesture;
        if (host.Runtime.QuitRequested) Fault("the game quit");

        probe.Track(SceneManager.ActiveScene);
        // A load the left scene started may still land: leave again until the exit scene stays.
        for (int attempt = 0; attempt < 3 && (attempt == 0 || SceneManager.ActiveSceneName != ExitScene); attempt++)
        {
            SceneManager.LoadScene(ExitScene);
            host.Step(3);
        }
        current = SceneManager.ActiveSceneName;
        if (current != ExitScene) Fault($"could not leave: {current} came back");

        ReadErrors();
        foreach (string s in StaticEvents.Stale(options.EventAssemblies)) Fault("subscriber left behind: " + s);
        foreach (string o in probe.Leaked()) Fault("object leaked: " + o);
        report.Frames = host.Frames - start;
        return report;
    }
}

/// <summary>
/// Weak references to every object seen in a scene; after the scene is gone and a full collection, any that is still
/// reachable but no longer in a loaded scene was kept alive by something that outlived it (a static, a cache).
/// </summary>
internal sealed class LeakProbe
{
    private readonly ConditionalWeakTable<SceneObject, object> _seen = new();
    private readonly List<(WeakReference<SceneObject> obj, string where)> _refs = new();

    public void Track(Scene? scene)
    {
        if (scene == null) return;
        foreach (SceneObject root in scene.Roots) Track(root, scene.Name);
    }

    private void Track(SceneObject o, string scene)
    {
        if (_seen.TryGetValue(o, out _)) return;
        _seen.Add(o, scene);
        _refs.Add((new WeakReference<SceneObject>(o), $"{scene}/{o.Name}"));
        foreach (Transform c in o.Transform.Children) Track(c.SceneObject, scene);
    }

    /// <summary>The objects that left their scene and are still reachable, as "scene/name (count)", with the chain of
    /// references from a static field that holds the first of each scene.</summary>
    public List<string> Leaked()
    {
        Collect();
        var byScene = new Dictionary<string, (SceneObject first, string where, int count)>(StringComparer.Ordinal);
        foreach (var (w, where) in _refs)
        {
            if (!w.TryGetTarget(out SceneObject? o) || o.IsLive) continue;
            string scene = where[..where.IndexOf('/')];
            byScene[scene] = byScene.TryGetValue(scene, out var e) ? (e.first, e.where, e.count + 1) : (o, where, 1);
        }
        var leaked = new List<string>();
        foreach (var (first, where, count) in byScene.Values)
            leaked.Add($"{where} and {count - 1} more of its scene, held by {HeldBy(first)}");
        return leaked;
    }

    private const BindingFlags AnyStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A shortest chain of fields from a static field of the engine or the game to <paramref name="target"/>
    /// (breadth first over the object graph; only run when something leaked).</summary>
    private static string HeldBy(object target)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object obj, string path)>();
        foreach (Assembly a in new[] { typeof(EngineRuntime).Assembly, typeof(Program).Assembly })
            foreach (Type t in a.GetTypes())
            {
                if (t.ContainsGenericParameters) continue;
                foreach (FieldInfo f in t.GetFields(AnyStatic))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    try { v = f.GetValue(null); } catch { continue; }
                    if (v != null && seen.Add(v)) queue.Enqueue((v, $"{t.Name}.{f.Name}"));
                }
            }
        while (queue.Count > 0 && seen.Count < 5_000_000)
        {
            var (obj, path) = queue.Dequeue();
            if (ReferenceEquals(obj, target)) return path;
            Type type = obj.GetType();
            if (type == typeof(string) || type.IsPrimitive || type.IsPointer) continue;
            if (obj is Array arr)
            {
                if (type.GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (object? e in arr)
                {
                    if (e != null && seen.Add(e)) queue.Enqueue((e, $"{path}[{i}]"));
                    i++;
                }
                continue;
            }
            for (Type? t = type; t != null; t = t.BaseType)
                foreach (FieldInfo f in t.GetFields(AnyInstance | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer || f.FieldType.IsByRefLike) continue;
                    object? v;
                    try { v = f.GetValue(obj); } catch { continue; }
                    if (v != null && !v.GetType().IsPrimitive && seen.Add(v)) queue.Enqueue((v, $"{path}.{f.Name}"));
                }
        }
        return "nothing found from the engine's or the game's static fields";
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}

/// <summary>What the monkey knows of the game's scenes: only which ones leave by themselves, and how soon.</summary>
internal static class MonkeyScenes
{
    /// <summary>The flow's pass-through scenes with the longest each may take (the splash greets for about 6 s).</summary>
    public static readonly IReadOnlyDictionary<string, float> LeavesWithin = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [global::Tollyhums.Menus.SceneNames.Startup] = 5f,
        [global::Tollyhums.Menus.SceneNames.Splash] = 10f,
        [global::Tollyhums.Menus.SceneNames.LoadingScene] = 5f,
        [global::Tollyhums.Menus.SceneNames.PlayIntroVideo] = 5f,
    };
}
