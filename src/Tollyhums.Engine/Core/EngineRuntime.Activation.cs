/*
 * Activates and deactivates components as they or their objects are switched on and off.
 * ActivateTree and DeactivateTree walk a hierarchy, while OnComponentAdded and OnEnabledChanged
 * handle single components. Activation goes through ActivateComponent, which calls RunActivation
 * at once or parks the component in the innermost open scope until EndDefer. RunActivation calls
 * Awake and OnEnable and registers behaviours for their steps; Start waits for RunStarts, which
 * the frame calls before the updates.
 */
namespace Tollyhums.Engine.Core;

// Creation steps, enabling and disabling (Awake, OnEnable, Start, OnDisable), and creation deferred while a tree
// is built.

public sealed partial class EngineRuntime
{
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
        // Copied because _deferDepth is already lowered: an Awake that opens a scope gets this
        // same list back and would change it during the walk.
        Component[] items = batch.ToArray();
        batch.Clear();
        // Stable: execution order first, then creation order.
        Array.Sort(items, static (a, b) =>
        {
            // Components that are not behaviours sort as order 0, so a behaviour with order -5
            // wakes before them and one with 5 after.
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
            // Set before the call, so an Awake that throws or re-enters is not run a second time.
            c._awoken = true;
            try { c.Awake(); }
            catch (Exception e) { ReportException(e, c, "Awake"); }
            // Awake may have destroyed the component or deactivated its object.
            if (c.IsDestroyed || c._destroying || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c._enableCalled)
        {
            c._enableCalled = true;
            // Registered before OnEnable, so that an OnEnable which disables its own component
            // finds a registration to undo.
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
                // Cleared even when the start is skipped, so a behaviour disabled before its Start
                // is queued again when re-enabled.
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
            // A component or child may have switched this object off again; its remaining children
            // must then stay inactive.
            if (!o.ActiveInHierarchy) return;
            ActivateRecursive(o.Transform._children[i].SceneObject);
        }
    }

    internal void DeactivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        // Cleared before the OnDisable calls, so a component enabled from within one is not
        // activated again.
        o.SetActiveInHierarchyRaw(false);
        for (int i = 0; i < o._components.Count; i++)
        {
            Component c = o._components[i];
            DisableComponent(c);
            // Calls scheduled by name are not cancelled here, unlike on destruction.
            if (c is Behaviour b) Routines.StopAll(b);
        }
        for (int i = 0; i < o.Transform._children.Count; i++) DeactivateTree(o.Transform._children[i].SceneObject);
    }
}

/// <summary>Ends a deferred-creation scope (see <see cref="EngineRuntime.DeferCreation"/>).</summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly EngineRuntime _rt;
    internal ConstructionScope(EngineRuntime rt) { _rt = rt; }
    /// <summary>
    /// The null check lets a default scope be disposed without effect. A real scope must be
    /// disposed once, innermost first, since EndDefer pops whichever level is on top.
    /// </summary>
    public void Dispose() => _rt?.EndDefer();
}
