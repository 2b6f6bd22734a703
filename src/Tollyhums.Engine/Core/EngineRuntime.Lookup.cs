/*
 * Answers lookups by walking the object trees at call time; nothing is indexed, so a miss costs a
 * visit to every tree. The searches share RootLists, which fixes the priority: a match in the
 * active scene wins over one in the bootstrap scene, and that over a kept object. Name and tag
 * searches see only objects active in the hierarchy, while the type searches leave that choice to
 * includeInactive. Single searches give null when nothing matches, collecting ones an empty list.
 */
namespace Tollyhums.Engine.Core;

// Finding live objects by name, path, tag or component type, in the active scene, the bootstrap roots and the kept
// objects.

public sealed partial class EngineRuntime
{
    /// <summary>The root lists searched, in order: the active scene's, the start-up scene's, the kept objects'. A struct
    /// to walk with foreach, not an iterator: lookups run during play, and an iterator is an object each time.</summary>
    private RootListSet RootLists() => new(this);

    private readonly struct RootListSet
    {
        private readonly EngineRuntime _rt;
        public RootListSet(EngineRuntime rt) { _rt = rt; }
        public Enumerator GetEnumerator() => new(_rt);

        public struct Enumerator
        {
            private readonly EngineRuntime _rt;
            private int _next;
            public Enumerator(EngineRuntime rt) { _rt = rt; _next = 0; Current = null!; }
            public List<SceneObject> Current { get; private set; }

            public bool MoveNext()
            {
                // The loop skips a scene that does not exist. Before the first load, for example,
                // step 0 gives null, step 1 the bootstrap roots and step 2 the kept roots, so
                // foreach runs twice.
                while (_next < 3)
                {
                    List<SceneObject>? roots = _next++ switch
                    {
                        0 => _rt.Scenes.Active?._roots,
                        1 => _rt._bootstrap?._roots,
                        _ => _rt.Scenes.Kept._roots,
                    };
                    if (roots == null) continue;
                    Current = roots;
                    return true;
                }
                return false;
            }
        }
    }

    /// <summary>
    /// A path starts at a root: "A/B/C" looks for roots named "A" and asks their transforms for
    /// "B/C". When one such root lacks the rest, or the target is inactive, the search goes on to
    /// the next root of that name. A plain name matches at any depth.
    /// </summary>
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
        // An inactive object ends the descent, because nothing below it can be active in the
        // hierarchy.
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

    /// <summary>
    /// The result is a new list, so a caller may destroy or spawn objects while walking it.
    /// </summary>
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
        // Appends without clearing the list first, and includes the bootstrap roots while that
        // scene exists.
        foreach (var roots in RootLists()) into.AddRange(roots);
    }
}
