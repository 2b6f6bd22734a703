namespace Tollyhums.Engine.Core;

// Destruction, at the end of the frame or at once, of objects and single components.

public sealed partial class EngineRuntime
{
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
}
