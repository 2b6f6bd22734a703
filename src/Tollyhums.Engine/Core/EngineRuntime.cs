/*
 * Holds the state that the engine's parts share, and decides which scene each root object belongs
 * to. The constructor makes the runtime current and builds its services; modules are added later,
 * on first request. A new root joins the active scene, or a bootstrap scene made on demand when
 * none is active, and Keep moves it to the kept scene. A root's _kept flag, its _scene and the
 * list holding it must agree, since detaching and reordering use the first two to find the third.
 * Spawning places a copy completely before it goes live, and Shutdown destroys the objects before
 * it ends the modules.
 */
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Core;

/// <summary>
/// The engine: the world of scene objects, the clock, input, resources and the modules, and the frame that drives them.
/// One runtime is current at a time; the game's static facades (<see cref="Time"/>, <see cref="Input"/>, ...) read it.
/// </summary>
public sealed partial class EngineRuntime
{
    private static EngineRuntime? s_current;
    /// <summary>
    /// Static, so numbers stay unique across runtimes in one process; the first one handed out is
    /// 1.
    /// </summary>
    private static long s_sequence;

    private readonly List<EngineModule> _modules = new();
    private readonly BehaviourList _update = new(), _fixed = new(), _late = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<List<Component>> _deferStack = new();
    private int _deferDepth;
    private readonly List<(SceneObject obj, double due)> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly RenderPipeline _pipeline;
    private Scene? _bootstrap;
    private bool _fullScreenRequest;

    public EngineRuntime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        // Set before the services are built, so code they run can already read Current. A later
        // runtime replaces an earlier one here.
        s_current = this;
        Clock = new Clock();
        Input = new InputState();
        Random = Options.Seed is int seed ? new Random(seed) : new Random();
        // The registry must exist before the resource cache, which takes it as an argument.
        TemplateRegistry = new TemplateRegistry(this);
        Resources = new ResourceCache(Options.ContentRoot, TemplateRegistry);
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Platform = Options.Platform ?? new DesktopPlatformServices();
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        // Without a data directory the path is null and the store lives in memory only.
        Preferences = new PreferencesStore(Options.DataDirectory == null ? null : Path.Combine(Options.DataDirectory, "preferences.json"));
        _pipeline = new RenderPipeline(this);
    }

    /// <summary>The running runtime; throws when none exists (a programmer error).</summary>
    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("No engine runtime exists: create a host first.");
    public static EngineRuntime? CurrentOrNull => s_current;
    internal static long NextSequence() => Interlocked.Increment(ref s_sequence);

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    /// <summary>
    /// GameRandom.Seed replaces this object and GameRandom reads it afresh on each call, so a
    /// reference held elsewhere would carry on with the old sequence.
    /// </summary>
    public Random Random { get; set; }
    public PreferencesStore Preferences { get; }
    public IPlatformServices Platform { get; }
    internal ResourceCache Resources { get; }
    internal TemplateRegistry TemplateRegistry { get; }
    internal SceneRegistry Scenes { get; }
    internal RoutineScheduler Routines { get; }
    public RenderPipeline RenderPipeline => _pipeline;

    /// <summary>The drawing back end; the null back end draws nothing.</summary>
    public IGraphicsBackend Graphics { get; set; } = new NullGraphics();

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool FullScreen { get; internal set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Exceptions thrown by game code and caught by the frame loop.</summary>
    public int UnhandledErrorCount { get; private set; }
    public bool InFrame { get; private set; }
    /// <summary>
    /// A depth rather than a flag, so nested builds count as building until the outermost one has
    /// ended.
    /// </summary>
    internal int PrototypeDepth;
    internal bool BuildingPrototype => PrototypeDepth > 0;

    public int ActiveBehaviourCount => _update.Count;
    public int PendingRoutineCount => Routines.RoutineCount;

    // ---------------- host side ----------------

    public void SetScreenSize(int width, int height)
    {
        // Keeps both sides at least 1, so a window reported as 0 by 0 still gives a finite aspect
        // ratio.
        ScreenWidth = System.Math.Max(1, width);
        ScreenHeight = System.Math.Max(1, height);
    }

    public void RequestQuit() => QuitRequested = true;
    internal void RequestFullScreen(bool value) => _fullScreenRequest = value;
    /// <summary>Host: a full-screen change the game asked for, if any.</summary>
    public bool? TakeFullScreenRequest()
    {
        // The request is compared, not consumed: asking for full screen in a window gives true on
        // each call until SetFullScreenState brings the two values together, and null after that.
        if (_fullScreenRequest == FullScreen) return null;
        return _fullScreenRequest;
    }
    public void SetFullScreenState(bool value) { FullScreen = value; _fullScreenRequest = value; }

    /// <summary>
    /// Returns the first module that is a T, a derived type included, and creates one only when
    /// there is none.
    /// </summary>
    public T GetModule<T>() where T : EngineModule, new()
    {
        for (int i = 0; i < _modules.Count; i++)
            if (_modules[i] is T t) return t;
        var m = new T { Runtime = this };
        // Keeps the list sorted by Order, with equal orders in creation order. With orders 0, 10,
        // 10 in the list, a new 5 goes to index 1 and a new 10 to index 3.
        int at = 0;
        while (at < _modules.Count && _modules[at].Order <= m.Order) at++;
        // Inserted before Initialize, so a request for the same type made during initialization
        // finds this module instead of creating a second.
        _modules.Insert(at, m);
        m.Initialize();
        return m;
    }

    public T? TryGetModule<T>() where T : EngineModule
    {
        for (int i = 0; i < _modules.Count; i++)
            if (_modules[i] is T t) return t;
        return null;
    }

    /// <summary>Destroys every object and ends every module.</summary>
    public void Shutdown()
    {
        // Objects go first, while the modules they may use are still running. Each module then
        // ends in its own try, so one that throws does not keep the rest from ending.
        if (Scenes.Active != null) UnloadScene(Scenes.Active);
        UnloadScene(Scenes.Kept);
        if (_bootstrap != null) UnloadScene(_bootstrap);
        foreach (EngineModule m in _modules)
        {
            try { m.Shutdown(); }
            catch (Exception e) { ReportException(e, null, m.GetType().Name + " shutdown"); }
        }
        _modules.Clear();
        Routines.Clear();
        // Left alone when a newer runtime has already taken over as current.
        if (s_current == this) s_current = null;
    }

    // ---------------- roots and scenes ----------------

    private Scene TargetScene() => Scenes.Active ?? (_bootstrap ??= new Scene("") { IsLoaded = true });

    internal void AttachNewRoot(SceneObject o)
    {
        Scene s = TargetScene();
        o._scene = s;
        s._roots.Add(o);
        o._live = true;
        o.RefreshActive();
    }

    internal void AttachExistingRoot(SceneObject o, Scene? scene)
    {
        // An object that is not live is left out of the root lists; Instantiate, for one, lists
        // its copy itself.
        if (!o._live) return;
        // The kept flag outranks the scene passed in.
        Scene s = o._kept ? Scenes.Kept : scene ?? TargetScene();
        o.SetSceneRecursive(s);
        if (!s._roots.Contains(o)) s._roots.Add(o);
    }

    internal void DetachRoot(SceneObject o)
    {
        (o._kept ? Scenes.Kept : o._scene)?._roots.Remove(o);
    }

    internal void MakeLive(SceneObject o)
    {
        o._live = true;
        foreach (Transform c in o.Transform._children) MakeLive(c.SceneObject);
    }

    /// <summary>
    /// Gives -1 when the scene does not list the object as a root, but 0 when the object has no
    /// scene.
    /// </summary>
    internal int RootIndexOf(SceneObject o) => (o._kept ? Scenes.Kept : o._scene)?._roots.IndexOf(o) ?? 0;

    internal void SetRootIndex(SceneObject o, int index)
    {
        List<SceneObject>? roots = (o._kept ? Scenes.Kept : o._scene)?._roots;
        if (roots == null || !roots.Remove(o)) return;
        // The index counts after the removal: moving A to 2 in [A, B, C] first leaves [B, C], then
        // gives [B, C, A]. Out-of-range values go to the nearest end, and an object that was not
        // listed is never inserted.
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), o);
    }

    internal void Keep(SceneObject o)
    {
        SceneObject root = o.Transform.Root.SceneObject;
        if (root != o) Log.Warning($"KeepAcrossLoads: '{o.Name}' is not a root; keeping its root '{root.Name}'");
        if (root._kept || !root._live) return;
        // Must come before _kept is set, because DetachRoot picks the list by that flag. The other
        // way round, the root would stay in its old scene's list and be destroyed with that scene.
        DetachRoot(root);
        root._kept = true;
        root.SetSceneRecursive(Scenes.Kept);
        Scenes.Kept._roots.Add(root);
    }

    internal void BuildScene(Scene scene, Action build)
    {
        // The deferral ends before the modules are told, also when build throws; they then receive
        // the scene with whatever was built up to that point.
        using (DeferCreation())
        {
            try { build(); }
            catch (Exception e) { ReportException(e, null, $"building scene {scene.Name}"); }
        }
        foreach (EngineModule m in _modules)
        {
            try { m.OnSceneLoaded(scene); }
            catch (Exception e) { ReportException(e, null, m.GetType().Name + " scene loaded"); }
        }
    }

    internal void UnloadScene(Scene scene)
    {
        // Walks a copy, since destroying a root may change the list.
        SceneObject[] roots = scene._roots.ToArray();
        foreach (SceneObject r in roots) DestroyNow(r);
        scene._roots.Clear();
    }

    /// <summary>Objects made before the first scene load belong to no scene; the first load ends them.</summary>
    internal void UnloadBootstrap()
    {
        if (_bootstrap == null) return;
        UnloadScene(_bootstrap);
        // From here on lookups skip the bootstrap scene, and TargetScene makes a new one if a root
        // again appears with no active scene.
        _bootstrap = null;
    }

    // ---------------- spawning ----------------

    internal SceneObject Instantiate(SceneObject original, SceneObject? parent, bool worldStays, System.Numerics.Vector3? pos, System.Numerics.Quaternion? rot)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot spawn a copy of destroyed object '{original.Name}'.");
        SceneObject copy = Cloner.CloneTree(original);
        copy.Name = original.Name;
        using (DeferCreation())
        {
            // A parent that is not live is ignored, and the copy becomes a root.
            if (parent != null && parent.IsLive)
            {
                copy.Transform.SetParentRaw(parent.Transform);
                copy._kept = parent._kept;
                copy.SetSceneRecursive(parent._scene);
                if (worldStays)
                {
                    // Carries over the world place: with an unrotated, unscaled parent at x = 2
                    // and the original at x = 5, the copy ends up at local x = 3.
                    copy.Transform.Position = original.Transform.Position;
                    copy.Transform.Rotation = original.Transform.Rotation;
                }
            }
            else
            {
                Scene s = TargetScene();
                copy.SetSceneRecursive(s);
                s._roots.Add(copy);
                // A root's local place is its world place. A child's local values were relative to
                // its parent, so the world ones are used even without worldStays: a child at local
                // x = 1 under a plain parent at x = 4 is copied to x = 5, not 1. Scale is not
                // converted.
                if (worldStays || original.Parent != null)
                {
                    copy.Transform.LocalPosition = original.Transform.Position;
                    copy.Transform.LocalRotation = original.Transform.Rotation;
                }
            }
            // Explicit values come last and override either branch; they are in world space, also
            // under a parent.
            if (pos is { } p) copy.Transform.Position = p;
            if (rot is { } r) copy.Transform.Rotation = r;
            // The whole tree turns live only once parent, scene and place are final, and before
            // RefreshActive, so activation sees the finished copy.
            MakeLive(copy);
            copy.RefreshActive();
        }
        return copy;
    }
}
