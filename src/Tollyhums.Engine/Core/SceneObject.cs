using System.Numerics;

namespace Tollyhums.Engine.Core;

/// <summary>
/// A node of the scene hierarchy: name, tag, layer, active flag, transform and components.
/// Created with <c>new SceneObject(name)</c> it becomes a root of the active scene (or of a template under construction).
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool _live;
    internal bool _kept;
    internal bool _pendingDestroy;
    internal Scene? _scene;

    /// <summary>Creates an object. In a running engine it is live at once (a root of the scene being built or the active scene);
    /// inside a template builder it belongs to the template.</summary>
    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        if (rt != null && !rt.BuildingPrototype) rt.AttachNewRoot(this);
    }

    internal SceneObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform(this);
        if (!detached)
        {
            EngineRuntime? rt = EngineRuntime.CurrentOrNull;
            if (rt != null && !rt.BuildingPrototype) rt.AttachNewRoot(this);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Layer index 0..31, matched against camera culling masks and physics layers.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    /// <summary>True while the object is part of the running world (not a template, not destroyed).</summary>
    public bool IsLive => _live && !IsDestroyed;
    /// <summary>The scene the object belongs to; null for templates and for objects kept across scene loads.</summary>
    public Scene? Scene => _kept ? null : _scene;
    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---------------- activation ----------------

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool should = _live && _activeSelf && (Parent == null || Parent._activeInHierarchy);
        if (should == _activeInHierarchy) return;
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        if (should) rt?.ActivateTree(this);
        else rt?.DeactivateTree(this);
    }

    internal void SetActiveInHierarchyRaw(bool value) => _activeInHierarchy = value;

    // ---------------- hierarchy ----------------

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == this || (parent != null && parent.Transform.IsChildOf(Transform)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under itself or its descendant.");
        if (Parent == parent) return;
        Vector3 wp = Transform.Position;
        Quaternion wr = Transform.Rotation;
        Vector3 ws = Transform.LossyScale;
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        if (Parent == null) rt?.DetachRoot(this);
        Transform.SetParentRaw(parent?.Transform);
        if (parent == null) rt?.AttachExistingRoot(this, _scene);
        else
        {
            _kept = parent._kept;
            SetSceneRecursive(parent._scene);
            if (parent._live && !_live && rt != null) rt.MakeLive(this);
        }
        if (worldPositionStays)
        {
            Transform.Position = wp;
            Transform.Rotation = wr;
            Vector3 ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Safe(ws.X, ps.X), Safe(ws.Y, ps.Y), Safe(ws.Z, ps.Z));
        }
        RefreshActive();
    }

    private static float Safe(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (Transform c in Transform._children)
        {
            c.SceneObject._kept = _kept;
            c.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal int RootIndex() => EngineRuntime.CurrentOrNull?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => EngineRuntime.CurrentOrNull?.SetRootIndex(this, index);

    // ---------------- components ----------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        _components.Add(c);
        if (_live) EngineRuntime.CurrentOrNull?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first, self first. Inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && _live) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform c in Transform._children)
        {
            T? found = c.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && _live) return;
        GetComponents(results);
        foreach (Transform c in Transform._children) c.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Self first, then each ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            if (!includeInactive && _live && !o._activeInHierarchy) continue;
            T? t = o.GetComponent<T>();
            if (t != null) return t;
        }
        return null;
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    // ---------------- statics: finding, spawning, destroying ----------------

    /// <summary>Finds an active object by name, or by a path "Root/Child" from a root.</summary>
    public static SceneObject? Find(string nameOrPath) => EngineRuntime.Current.Find(nameOrPath);

    /// <summary>First active object with the tag, in hierarchy order.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => EngineRuntime.Current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Spawns a copy of a template or a live object as a scene root, keeping its local values.</summary>
    public static SceneObject Instantiate(SceneObject original) => EngineRuntime.Current.Instantiate(original, null, false, null, null);

    /// <summary>Spawns a copy under <paramref name="parent"/>. With <paramref name="worldPositionStays"/> the copy keeps the
    /// original's world placement, otherwise its local values are kept relative to the new parent.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent, bool worldPositionStays = false) =>
        EngineRuntime.Current.Instantiate(original, parent, worldPositionStays, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        EngineRuntime.Current.Instantiate(original, parent, false, position, rotation);

    /// <summary>Destroys the object (and its children) at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        if (rt == null || !obj._live) { obj.DestroyDetached(); return; }
        rt.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        if (rt == null || !obj._live) { obj.DestroyDetached(); return; }
        rt.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => EngineRuntime.Current.Keep(obj);

    private void DestroyDetached()
    {
        IsDestroyed = true;
        Transform.SetParentRaw(null);
        foreach (Transform c in Transform._children.ToArray()) c.SceneObject.DestroyDetached();
    }
}
