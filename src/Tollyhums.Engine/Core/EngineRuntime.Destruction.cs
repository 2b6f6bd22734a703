/*
 * Destroys objects and single components, either immediately or from queues that RunDestroys works
 * through at the end of the frame, components first. For an object, DestroyNow deactivates the
 * whole tree before anything else, so its OnDisable calls precede its OnDestroy calls.
 * DestroyRecursive then handles an object's own components before its children.
 */
namespace Tollyhums.Engine.Core;

// Destruction, at the end of the frame or at once, of objects and single components.

public sealed partial class EngineRuntime
{
    internal void ScheduleDestroy(SceneObject o, float delay)
    {
        // Only undelayed requests set the flag, so a delayed one can still be overtaken by an
        // immediate one; RunDestroys drops the leftover entry once the object is destroyed.
        if (o._pendingDestroy && delay <= 0f) return;
        if (delay <= 0f) o._pendingDestroy = true;
        // Due in scaled time: requested at 10 s with a delay of 2, the object goes once the scaled
        // clock reads 12.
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
            int n = _destroyComponents.Count;
            // A component whose destruction is requested by a callback in this loop joins the
            // emptied list and waits for the next call.
            Component[] cs = Snapshot(_destroyComponents);
            _destroyComponents.Clear();
            for (int i = 0; i < n; i++) DestroyComponentNow(cs[i]);
            Release(cs, n);
        }
        if (_destroyObjects.Count == 0) return;
        double now = Clock.ScaledTime;
        _destroyBatch.Clear();
        // Backwards, so RemoveAt shifts no unvisited entry; the batch comes out reversed and the
        // loop below restores request order.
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
        // Marked before any callback, so a nested destroy returns early and RunActivation refuses
        // the component.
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
        // OnDestroy may add or remove components and children: both lists are walked as they were, from rented copies,
        // so destroying objects in a race allocates nothing.
        int n = o._components.Count;
        Component[] comps = Snapshot(o._components);
        for (int i = 0; i < n; i++)
        {
            Component c = comps[i];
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
        Release(comps, n);
        o.IsDestroyed = true;
        o._live = false;
        // Counted after the OnDestroy calls, so children they added are destroyed too.
        int m = o.Transform._children.Count;
        if (m == 0) return;
        Transform[] children = Snapshot(o.Transform._children);
        for (int i = 0; i < m; i++) DestroyRecursive(children[i].SceneObject);
        Release(children, m);
    }

    private static T[] Snapshot<T>(List<T> list) where T : class
    {
        T[] copy = System.Buffers.ArrayPool<T>.Shared.Rent(System.Math.Max(1, list.Count));
        list.CopyTo(copy);
        return copy;
    }

    private static void Release<T>(T[] copy, int count) where T : class
    {
        // Drops the references so the pool does not keep destroyed objects reachable.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }
}
