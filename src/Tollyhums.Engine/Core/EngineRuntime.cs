using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Core;

/// <summary>Where a runtime finds its content and keeps its files.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of shipped content; defaults to "Content" beside the executable.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");
    /// <summary>Folder for preferences, logs and saved files; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int? Seed { get; set; }
    public IPlatformServices? Platform { get; set; }
    /// <summary>Run the render pass (culling, visibility notifications, draw calls) even on the null back end.</summary>
    public bool RenderWithoutDisplay { get; set; } = true;

    /// <summary>The user's data folder for an application: $XDG_DATA_HOME/app, or ~/.local/share/app.</summary>
    public static string UserDataDirectory(string appName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appName);
    }
}

/// <summary>
/// The engine: the world of scene objects, the clock, input, resources and the modules, and the frame that drives them.
/// One runtime is current at a time; the game's static facades (<see cref="Time"/>, <see cref="Input"/>, ...) read it.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? s_current;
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
        s_current = this;
        Clock = new Clock();
        Input = new InputState();
        Random = Options.Seed is int seed ? new Random(seed) : new Random();
        TemplateRegistry = new TemplateRegistry(this);
        Resources = new ResourceCache(Options.ContentRoot, TemplateRegistry);
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Platform = Options.Platform ?? new DesktopPlatformServices();
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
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
    internal int PrototypeDepth;
    internal bool BuildingPrototype => PrototypeDepth > 0;

    public int ActiveBehaviourCount => _update.Count;
    public int PendingRoutineCount => Routines.RoutineCount;

    // ---------------- host side ----------------

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = System.Math.Max(1, width);
        ScreenHeight = System.Math.Max(1, height);
    }

    public void RequestQuit() => QuitRequested = true;
    internal void RequestFullScreen(bool value) => _fullScreenRequest = value;
    /// <summary>Host: a full-screen change the game asked for, if any.</summary>
    public bool? TakeFullScreenRequest()
    {
        if (_fullScreenRequest == FullScreen) return null;
        return _fullScreenRequest;
    }
    public void SetFullScreenState(bool value) { FullScreen = value; _fullScreenRequest = value; }

    public T GetModule<T>() where T : EngineModule, new()
    {
        for (int i = 0; i < _modules.Count; i++)
            if (_modules[i] is T t) return t;
        var m = new T { Runtime = this };
        int at = 0;
        while (at < _modules.Count && _modules[at].Order <= m.Order) at++;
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

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds, in the engine's fixed frame order.</summary>
    public void RunFrame(float deltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame is not re-entrant.");
        if (s_current != this) s_current = this;
        InFrame = true;
        try
        {
            float dt = float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds : 0f;
            Clock.FrameCount++;
            Clock.UnscaledDeltaTime = dt;
            Clock.UnscaledTime += dt;
            float scaled = System.Math.Min(dt, Clock.MaxFrameTime) * Clock.TimeScale;
            Clock.DeltaTime = scaled;
            Clock.ScaledTime += scaled;

            // 1. Input.
            Input.BeginFrame();
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], 1);

            // 2. Fixed steps.
            Clock.FixedAccumulator += scaled;
            int steps = 0;
            while (Clock.FixedAccumulator >= Clock.FixedStep - 1e-7 && steps < Clock.MaxFixedStepsPerFrame)
            {
                Clock.InFixedStep = true;
                Clock.FixedTime += Clock.FixedStep;
                _fixed.Run(this, BehaviourStep.FixedUpdate);
                for (int i = 0; i < _modules.Count; i++)
                {
                    try { _modules[i].OnFixedStep(Clock.FixedStep); }
                    catch (Exception e) { ReportException(e, null, _modules[i].GetType().Name + " fixed step"); }
                }
                Clock.InFixedStep = false;
                Clock.FixedAccumulator -= Clock.FixedStep;
                steps++;
            }
            if (steps == Clock.MaxFixedStepsPerFrame && Clock.FixedAccumulator > Clock.FixedStep) Clock.FixedAccumulator = 0;

            // 3. First-frame steps, then per-frame updates.
            RunStarts();
            _update.Run(this, BehaviourStep.Update);
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], 3);

            // 4. Scheduled calls and routines.
            Routines.RunDue();

            // 5. Late updates.
            _late.Run(this, BehaviourStep.LateUpdate);
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], 5);

            // 6. Rendering.
            if (!Graphics.IsNull || Options.RenderWithoutDisplay)
            {
                try { _pipeline.Render(Graphics, _modules); }
                catch (Exception e) { ReportException(e, null, "render"); }
            }

            // 7. End of frame.
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], 7);
            Routines.RunEndOfFrame();
            RunDestroys();
        }
        finally
        {
            Clock.InFixedStep = false;
            InFrame = false;
        }
        Scenes.RunPending();
    }

    /// <summary>Destroys every object and ends every module.</summary>
    public void Shutdown()
    {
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
        if (s_current == this) s_current = null;
    }

    // ---------------- error containment ----------------

    internal void ReportException(Exception e, Component? owner, string step)
    {
        UnhandledErrorCount++;
        string who = owner == null ? "" : $" in {owner}";
        Log.Error($"Unhandled exception{who} during {step}: {e}");
    }

    internal void SafeCall(Action call, Component owner, string step)
    {
        try { call(); }
        catch (Exception e) { ReportException(e, owner, step); }
    }

    internal void RunStep(Behaviour b, BehaviourStep step)
    {
        try
        {
            switch (step)
            {
                case BehaviourStep.Update: b.Update(); break;
                case BehaviourStep.FixedUpdate: b.FixedUpdate(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e) { ReportException(e, b, step.ToString()); }
    }

    private void SafeModule(EngineModule m, int step)
    {
        try
        {
            switch (step)
            {
                case 1: m.OnInput(); break;
                case 3: m.OnUpdate(); break;
                case 5: m.OnLateUpdate(); break;
                default: m.OnFrameEnd(); break;
            }
        }
        catch (Exception e) { ReportException(e, null, $"{m.GetType().Name} step {step}"); }
    }

    // ---------------- lifecycle ----------------

    /// <summary>Defers the creation steps of every component that becomes live until the scope ends; then they run
    /// in execution order and creation order. Scene builds and spawning use it so configured fields are set first.</summary>
    public ConstructionScope DeferCreation()
    {
        if (_deferStack.Count <= _deferDepth) _deferStack.Add(new List<Component>());
        _deferDepth++;
        return new ConstructionScope(this);
    }

    internal void EndDefer()
    {
        _deferDepth--;
        List<Component> batch = _deferStack[_deferDepth];
        if (batch.Count == 0) return;
        Component[] items = batch.ToArray();
        batch.Clear();
        // Stable: execution order first, then creation order.
        Array.Sort(items, static (a, b) =>
        {
            int oa = a is Behaviour ba ? ba._order : 0, ob = b is Behaviour bb ? bb._order : 0;
            return oa != ob ? oa.CompareTo(ob) : a._seq.CompareTo(b._seq);
        });
        foreach (Component c in items) RunActivation(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) ActivateComponent(c);
        else DisableComponent(c);
    }

    private void ActivateComponent(Component c)
    {
        if (_deferDepth > 0) _deferStack[_deferDepth - 1].Add(c);
        else RunActivation(c);
    }

    private void RunActivation(Component c)
    {
        if (c.IsDestroyed || c._destroying || !c.SceneObject.ActiveInHierarchy) return;
        if (!c._awoken)
        {
            c._awoken = true;
            try { c.Awake(); }
            catch (Exception e) { ReportException(e, c, "Awake"); }
            if (c.IsDestroyed || c._destroying || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c._enableCalled)
        {
            c._enableCalled = true;
            if (c is Behaviour b) Register(b);
            try { c.OnEnable(); }
            catch (Exception e) { ReportException(e, c, "OnEnable"); }
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c._enableCalled) return;
        c._enableCalled = false;
        if (c is Behaviour b) Unregister(b);
        try { c.OnDisable(); }
        catch (Exception e) { ReportException(e, c, "OnDisable"); }
    }

    private void Register(Behaviour b)
    {
        if (!b._started && !b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
        if (b._info.HasUpdate) _update.Add(b);
        if (b._info.HasFixedUpdate) _fixed.Add(b);
        if (b._info.HasLateUpdate) _late.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        if (b._info.HasUpdate) _update.Remove(b);
        if (b._info.HasFixedUpdate) _fixed.Remove(b);
        if (b._info.HasLateUpdate) _late.Remove(b);
    }

    private void RunStarts()
    {
        // Starts may spawn objects whose behaviours also start this frame, before any update.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (Behaviour b in _startBatch)
            {
                b._startQueued = false;
                if (b._started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                b._started = true;
                try { b.Start(); }
                catch (Exception e) { ReportException(e, b, "Start"); }
            }
        }
        _startBatch.Clear();
    }

    internal void ActivateTree(SceneObject root)
    {
        if (!root._live || !root.ActiveSelf) return;
        if (root.Parent != null && !root.Parent.ActiveInHierarchy) return;
        ActivateRecursive(root);
    }

    private void ActivateRecursive(SceneObject o)
    {
        if (!o.ActiveSelf || o.ActiveInHierarchy || o.IsDestroyed) return;
        o.SetActiveInHierarchyRaw(true);
        // Copy: creation steps may add components.
        int n = o._components.Count;
        for (int i = 0; i < n && i < o._components.Count; i++) ActivateComponent(o._components[i]);
        for (int i = 0; i < o.Transform._children.Count; i++)
        {
            if (!o.ActiveInHierarchy) return;
            ActivateRecursive(o.Transform._children[i].SceneObject);
        }
    }

    internal void DeactivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        o.SetActiveInHierarchyRaw(false);
        for (int i = 0; i < o._components.Count; i++)
        {
            Component c = o._components[i];
            DisableComponent(c);
            if (c is Behaviour b) Routines.StopAll(b);
        }
        for (int i = 0; i < o.Transform._children.Count; i++) DeactivateTree(o.Transform._children[i].SceneObject);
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
        if (!o._live) return;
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

    internal int RootIndexOf(SceneObject o) => (o._kept ? Scenes.Kept : o._scene)?._roots.IndexOf(o) ?? 0;

    internal void SetRootIndex(SceneObject o, int index)
    {
        List<SceneObject>? roots = (o._kept ? Scenes.Kept : o._scene)?._roots;
        if (roots == null || !roots.Remove(o)) return;
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), o);
    }

    internal void Keep(SceneObject o)
    {
        SceneObject root = o.Transform.Root.SceneObject;
        if (root != o) Log.Warning($"KeepAcrossLoads: '{o.Name}' is not a root; keeping its root '{root.Name}'");
        if (root._kept || !root._live) return;
        DetachRoot(root);
        root._kept = true;
        root.SetSceneRecursive(Scenes.Kept);
        Scenes.Kept._roots.Add(root);
    }

    internal void BuildScene(Scene scene, Action build)
    {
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
        SceneObject[] roots = scene._roots.ToArray();
        foreach (SceneObject r in roots) DestroyNow(r);
        scene._roots.Clear();
    }

    /// <summary>Objects made before the first scene load belong to no scene; the first load ends them.</summary>
    internal void UnloadBootstrap()
    {
        if (_bootstrap == null) return;
        UnloadScene(_bootstrap);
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
            if (parent != null && parent.IsLive)
            {
                copy.Transform.SetParentRaw(parent.Transform);
                copy._kept = parent._kept;
                copy.SetSceneRecursive(parent._scene);
                if (worldStays)
                {
                    copy.Transform.Position = original.Transform.Position;
                    copy.Transform.Rotation = original.Transform.Rotation;
                }
            }
            else
            {
                Scene s = TargetScene();
                copy.SetSceneRecursive(s);
                s._roots.Add(copy);
                if (worldStays || original.Parent != null)
                {
                    copy.Transform.LocalPosition = original.Transform.Position;
                    copy.Transform.LocalRotation = original.Transform.Rotation;
                }
            }
            if (pos is { } p) copy.Transform.Position = p;
            if (rot is { } r) copy.Transform.Rotation = r;
            MakeLive(copy);
            copy.RefreshActive();
        }
        return copy;
    }

    // ---------------- destruction ----------------

    internal void ScheduleDestroy(SceneObject o, float delay)
    {
        if (o._pendingDestroy && delay <= 0f) return;
        if (delay <= 0f) o._pendingDestroy = true;
        _destroyObjects.Add((o, Clock.ScaledTime + System.Math.Max(0f, delay)));
    }

    internal void ScheduleDestroy(Component c)
    {
        if (c._pendingDestroy) return;
        c._pendingDestroy = true;
        _destroyComponents.Add(c);
    }

    private void RunDestroys()
    {
        if (_destroyComponents.Count > 0)
        {
            Component[] cs = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (Component c in cs) DestroyComponentNow(c);
        }
        if (_destroyObjects.Count == 0) return;
        double now = Clock.ScaledTime;
        _destroyBatch.Clear();
        for (int i = _destroyObjects.Count - 1; i >= 0; i--)
        {
            var (o, due) = _destroyObjects[i];
            if (o.IsDestroyed) { _destroyObjects.RemoveAt(i); continue; }
            if (due > now + 1e-9) continue;
            _destroyObjects.RemoveAt(i);
            _destroyBatch.Add(o);
        }
        for (int i = _destroyBatch.Count - 1; i >= 0; i--) DestroyNow(_destroyBatch[i]);
        _destroyBatch.Clear();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c._destroying) return;
        c._destroying = true;
        DisableComponent(c);
        if (c is Behaviour b) { Routines.StopAll(b); Routines.CancelCalls(b, null); }
        if (c._awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportException(e, c, "OnDestroy"); }
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentRaw(c);
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DeactivateTree(o);
        DestroyRecursive(o);
        if (o.Parent == null) DetachRoot(o);
        o.Transform.SetParentRaw(null);
    }

    private void DestroyRecursive(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (Component c in o._components.ToArray())
        {
            if (c.IsDestroyed || c._destroying) continue;
            c._destroying = true;
            if (c is Behaviour b) { Routines.StopAll(b); Routines.CancelCalls(b, null); }
            if (c._awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { ReportException(e, c, "OnDestroy"); }
            }
            c.IsDestroyed = true;
        }
        o.IsDestroyed = true;
        o._live = false;
        foreach (Transform child in o.Transform._children.ToArray()) DestroyRecursive(child.SceneObject);
    }

    // ---------------- finding ----------------

    private IEnumerable<List<SceneObject>> RootLists()
    {
        if (Scenes.Active != null) yield return Scenes.Active._roots;
        if (_bootstrap != null) yield return _bootstrap._roots;
        yield return Scenes.Kept._roots;
    }

    internal SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            string first = nameOrPath[..nameOrPath.IndexOf('/')];
            string rest = nameOrPath[(nameOrPath.IndexOf('/') + 1)..];
            foreach (var roots in RootLists())
                foreach (SceneObject r in roots)
                    if (r.Name == first && r.ActiveInHierarchy && r.Transform.Find(rest) is { } t && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            return null;
        }
        foreach (var roots in RootLists())
            foreach (SceneObject r in roots)
                if (FindIn(r, nameOrPath) is { } hit) return hit;
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (Transform c in o.Transform._children)
            if (FindIn(c.SceneObject, name) is { } hit) return hit;
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var roots in RootLists())
            foreach (SceneObject r in roots)
                if (FindTagIn(r, tag) is { } hit) return hit;
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (Transform c in o.Transform._children)
            if (FindTagIn(c.SceneObject, tag) is { } hit) return hit;
        return null;
    }

    internal List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var roots in RootLists())
            foreach (SceneObject r in roots) CollectTag(r, tag, list);
        return list;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) list.Add(o);
        foreach (Transform c in o.Transform._children) CollectTag(c.SceneObject, tag, list);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var roots in RootLists())
            foreach (SceneObject r in roots)
                if (r.GetComponentInChildren<T>(includeInactive) is { } hit) return hit;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var roots in RootLists())
            foreach (SceneObject r in roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every root of the active scene and of the kept objects, in order (for the render pass and tools).</summary>
    public void CollectRoots(List<SceneObject> into)
    {
        foreach (var roots in RootLists()) into.AddRange(roots);
    }
}

/// <summary>Ends a deferred-creation scope (see <see cref="EngineRuntime.DeferCreation"/>).</summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly EngineRuntime _rt;
    internal ConstructionScope(EngineRuntime rt) { _rt = rt; }
    public void Dispose() => _rt?.EndDefer();
}
