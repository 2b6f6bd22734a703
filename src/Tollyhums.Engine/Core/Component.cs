namespace Tollyhums.Engine.Core;

/// <summary>
/// Something attached to a scene object. Lifecycle: <see cref="Awake"/> once when the object first becomes live and active,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active and enabled or stops being so, <see cref="OnDestroy"/> once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _enableCalled;
    internal bool _destroying;
    internal bool _pendingDestroy;
    internal long _seq;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabled components get no per-frame calls; setting this raises <see cref="OnEnable"/>/<see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null && SceneObject.IsLive) EngineRuntime.CurrentOrNull?.OnEnabledChanged(this);
        }
    }

    /// <summary>True when enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        _seq = EngineRuntime.NextSequence();
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Once, when the owning object is first live and active (at once while spawning; deferred while a scene or copy is built).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by cloning, before it goes live: reset runtime state that must not be shared.</summary>
    protected internal virtual void OnCloned(Component original) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        if (rt == null || !component.SceneObject.IsLive) { component.SceneObject.RemoveComponentRaw(component); component.IsDestroyed = true; return; }
        rt.ScheduleDestroy(component);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        if (rt == null || !component.SceneObject.IsLive) { component.SceneObject.RemoveComponentRaw(component); component.IsDestroyed = true; return; }
        rt.DestroyComponentNow(component);
    }

    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static void DestroyImmediate(SceneObject? obj) => SceneObject.DestroyImmediate(obj);

    public override string ToString() => SceneObject == null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}

/// <summary>Declares where a behaviour runs relative to others: lower values run first in every lifecycle step (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) { Order = order; }
    public int Order { get; }
}

/// <summary>Helpers for references that may be missing or destroyed.</summary>
public static class ObjectExtensions
{
    /// <summary>True when the reference is set and its object is not destroyed.</summary>
    public static bool Exists(this SceneObject? obj) => obj != null && !obj.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;
}
