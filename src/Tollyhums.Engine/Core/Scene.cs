namespace Tollyhums.Engine.Core;

/// <summary>A loaded scene: its name and root objects in layout order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool IsLoaded { get; internal set; }
    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load; done once the new scene has replaced the old one at the end of a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) { SceneName = name; }
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    /// <summary>0 until the load starts, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0.9f;
    /// <summary>While false the load waits (progress stays at 0.9).</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Scenes registered by name, loaded synchronously or asynchronously.</summary>
public static class SceneManager
{
    /// <summary>Raised after a scene was built and its objects created.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => EngineRuntime.Current.Scenes.SceneLoaded += value;
        remove => EngineRuntime.Current.Scenes.SceneLoaded -= value;
    }

    /// <summary>Registers a scene layout: <paramref name="build"/> creates the scene's objects in layout order.</summary>
    public static void Register(string name, Action build) => EngineRuntime.Current.Scenes.Register(name, build);

    public static bool IsRegistered(string name) => EngineRuntime.Current.Scenes.IsRegistered(name);

    /// <summary>The names of every registered scene, in the order they were first registered (a copy).</summary>
    public static IReadOnlyList<string> RegisteredNames => EngineRuntime.Current.Scenes.Names.ToArray();

    /// <summary>The active scene's name ("" before the first load).</summary>
    public static string ActiveSceneName => EngineRuntime.Current.Scenes.Active?.Name ?? "";

    public static Scene? ActiveScene => EngineRuntime.Current.Scenes.Active;

    /// <summary>How many scenes this runtime has unloaded (0 while its first scene is the only one there has been).</summary>
    public static int UnloadedSceneCount => EngineRuntime.Current.Scenes.UnloadedCount;

    /// <summary>Loads a scene: at once outside a frame, otherwise at the end of the current frame.
    /// A name that is not registered is logged as an error and changes nothing.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.Scenes.Load(name);

    /// <summary>Starts loading a scene; the new scene replaces the old one at the end of a frame.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name) => EngineRuntime.Current.Scenes.LoadAsync(name);
}

internal sealed class SceneRegistry
{
    private readonly EngineRuntime _rt;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private readonly List<SceneLoadOperation> _pendingOps = new();

    public SceneRegistry(EngineRuntime rt) { _rt = rt; }

    public event Action<Scene>? SceneLoaded;
    public Scene? Active { get; private set; }
    /// <summary>Objects kept across loads live here.</summary>
    public readonly Scene Kept = new("KeptAcrossLoads") { IsLoaded = true };
    public bool HasPending => _pending != null || _pendingOps.Count > 0;
    public int UnloadedCount { get; private set; }

    public void Register(string name, Action build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; nothing loaded");
            return;
        }
        if (_rt.InFrame) _pending = name;
        else Perform(name);
    }

    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; nothing loaded");
            return null;
        }
        var op = new SceneLoadOperation(name);
        _pendingOps.Add(op);
        return op;
    }

    /// <summary>End of frame: carries out the pending load, if any.</summary>
    public void RunPending()
    {
        if (_pending != null)
        {
            string name = _pending;
            _pending = null;
            Perform(name);
            return;
        }
        for (int i = 0; i < _pendingOps.Count; i++)
        {
            SceneLoadOperation op = _pendingOps[i];
            if (!op.AllowSceneActivation) continue;
            _pendingOps.RemoveAt(i);
            Perform(op.SceneName);
            op.Complete();
            return;
        }
    }

    private void Perform(string name)
    {
        Log.Info($"Loading scene {name}");
        Scene? old = Active;
        if (old != null)
        {
            _rt.UnloadScene(old);
            old.IsLoaded = false;
            UnloadedCount++;
        }
        _rt.UnloadBootstrap();
        var scene = new Scene(name);
        Active = scene;
        _rt.Clock.SceneLoadTime = _rt.Clock.ScaledTime;
        _rt.BuildScene(scene, _builders[name]);
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }
}
