using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// Keeps finished pickup effects (bursts, flying copies, HUD coins) for the next pickup instead of destroying them, so a
/// race full of pickups does not clone a template for every one. Copies belong to their scene and go with it; the pool
/// forgets them then. One pool per engine runtime.
/// </summary>
public sealed class PickupPool : EngineModule
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new();
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new();

    public static PickupPool Current => EngineRuntime.Current.GetModule<PickupPool>();

    /// <summary>Copies made so far that are still known to the pool (in use or waiting).</summary>
    public int CopyCount => _templateOf.Count;

    /// <summary>An active copy of <paramref name="template"/>: a waiting one when there is one, else a new one. With a
    /// parent the copy keeps the template's local placement under it; without one it stands at <paramref name="position"/>.</summary>
    public SceneObject Spawn(SceneObject template, SceneObject? parent, Vector3 position)
    {
        if (_free.TryGetValue(template, out Stack<SceneObject>? waiting))
            while (waiting.Count > 0)
            {
                SceneObject o = waiting.Pop();
                if (!o.Exists())
                {
                    _templateOf.Remove(o);
                    continue;
                }
                if (o.Parent != parent) o.SetParent(parent, false);
                if (parent == null) o.Transform.Position = position;
                o.SetActive(true);
                return o;
            }
        SceneObject copy = parent == null
            ? SceneObject.Instantiate(template, position, Quaternion.Identity)
            : SceneObject.Instantiate(template, parent);
        _templateOf[copy] = template;
        return copy;
    }

    /// <summary>Makes copies of <paramref name="template"/> ahead, put away at once, until <paramref name="count"/> of
    /// them exist: a race's first pickups then build no objects mid-race.</summary>
    public void Prewarm(SceneObject template, SceneObject? parent, int count)
    {
        for (int have = CopiesOf(template); have < count; have++)
        {
            SceneObject copy = parent == null
                ? SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity)
                : SceneObject.Instantiate(template, parent);
            _templateOf[copy] = template;
            Release(copy);
        }
    }

    /// <summary>Copies of <paramref name="template"/> known to the pool (in use or waiting).</summary>
    public int CopiesOf(SceneObject template)
    {
        int n = 0;
        foreach (SceneObject t in _templateOf.Values)
            if (ReferenceEquals(t, template)) n++;
        return n;
    }

    /// <summary>Puts a finished copy away (deactivated) for the next spawn; objects the pool did not make are destroyed.</summary>
    public void Release(SceneObject obj)
    {
        if (!_templateOf.TryGetValue(obj, out SceneObject? template) || !obj.Exists())
        {
            SceneObject.Destroy(obj);
            return;
        }
        if (!obj.ActiveSelf) return;
        obj.SetActive(false);
        if (!_free.TryGetValue(template, out Stack<SceneObject>? waiting)) _free[template] = waiting = new Stack<SceneObject>();
        waiting.Push(obj);
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        // Copies of the scene that was left are gone now.
        List<SceneObject>? dead = null;
        foreach (SceneObject o in _templateOf.Keys)
            if (!o.Exists()) (dead ??= new List<SceneObject>()).Add(o);
        if (dead == null) return;
        foreach (SceneObject o in dead) _templateOf.Remove(o);
        foreach (Stack<SceneObject> waiting in _free.Values)
        {
            if (waiting.Count == 0) continue;
            SceneObject[] keep = waiting.Where(o => o.Exists()).ToArray();
            waiting.Clear();
            for (int i = keep.Length - 1; i >= 0; i--) waiting.Push(keep[i]);
        }
    }
}
