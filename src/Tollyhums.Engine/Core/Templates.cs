using System.Collections;
using System.Reflection;

namespace Tollyhums.Engine.Core;

/// <summary>
/// Object templates by resource path, built in code. A template is a detached object tree that is never live;
/// spawning it makes a copy (<see cref="SceneObject.Instantiate(SceneObject)"/>).
/// </summary>
public static class Templates
{
    /// <summary>Registers a template: <paramref name="build"/> returns the root of a new tree (objects made in it are detached).</summary>
    public static void Register(string path, Func<SceneObject> build) => EngineRuntime.Current.TemplateRegistry.Register(path, build);

    public static bool IsRegistered(string path) => EngineRuntime.Current.TemplateRegistry.IsRegistered(path);

    public static IEnumerable<string> Paths => EngineRuntime.Current.TemplateRegistry.Paths;
}

/// <summary>
/// A component's own working state kept in an object of its own (a set of what is touching it, say): every copy made
/// of a template gets a fresh one instead of sharing the template's. Lists and arrays are copied anyway.
/// </summary>
public interface IFreshForEachCopy
{
    /// <summary>The state a new copy starts with.</summary>
    object FreshCopy();
}

internal sealed class TemplateRegistry
{
    private readonly EngineRuntime _rt;
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);

    public TemplateRegistry(EngineRuntime rt) { _rt = rt; }

    public void Register(string path, Func<SceneObject> build)
    {
        _builders[path] = build;
        _built.Remove(path);
    }

    public bool IsRegistered(string path) => _builders.ContainsKey(path);
    public IEnumerable<string> Paths => _builders.Keys;

    public SceneObject? GetTemplate(string path)
    {
        if (_built.TryGetValue(path, out SceneObject? t)) return t;
        if (!_builders.TryGetValue(path, out var build))
        {
            _rt.Resources.ReportOnce(path, $"Template not found: {path}");
            return null;
        }
        _rt.PrototypeDepth++;
        try { t = build(); }
        catch (Exception e)
        {
            _rt.ReportException(e, null, $"template {path}");
            return null;
        }
        finally { _rt.PrototypeDepth--; }
        _built[path] = t;
        return t;
    }

    /// <summary>Templates are rebuilt on demand, so built copies can be dropped freely.</summary>
    public void ReleaseUnused() => _built.Clear();
}

/// <summary>Deep copy of an object tree with its components; references into the copied tree are redirected into the copy.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneTree(SceneObject original)
    {
        var objMap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var compPairs = new List<(Component src, Component dst)>();
        SceneObject copy = CopyObjects(original, null, objMap, compPairs);
        foreach (var (src, dst) in compPairs) RemapFields(dst, objMap);
        foreach (var (src, dst) in compPairs) dst.OnCloned(src);
        return copy;
    }

    private static SceneObject CopyObjects(SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, detached: true) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent != null) dst.Transform.SetParentRaw(parent.Transform);
        foreach (Component c in src._components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)MemberwiseCloneOf(c);
            ResetComponentState(cc);
            cc.Attach(dst);
            dst._components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (Transform child in src.Transform._children)
            CopyObjects(child.SceneObject, dst, map, pairs);
        return dst;
    }

    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static object MemberwiseCloneOf(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static void ResetComponentState(Component c)
    {
        c._awoken = false;
        c._enableCalled = false;
        c._destroying = false;
        c._pendingDestroy = false;
        c.IsDestroyed = false;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value == null) continue;
            object? mapped = Remap(value, map, f.FieldType);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    /// <summary>Object references into the tree are redirected; lists and arrays are copied so copies never share them.</summary>
    private static object? Remap(object value, Dictionary<object, object> map, Type declared)
    {
        if (value is SceneObject or Component or Transform) return map.TryGetValue(value, out object? m) ? m : value;
        if (value is IFreshForEachCopy fresh) return fresh.FreshCopy();
        if (value is Array arr && !arr.GetType().GetElementType()!.IsPrimitive)
        {
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                object? e = copy.GetValue(i);
                if (e != null) copy.SetValue(Remap(e, map, e.GetType()), i);
            }
            return copy;
        }
        if (value is Array prim) return prim.Clone();
        Type t = value.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (object? e in src) copy.Add(e == null ? null : Remap(e, map, e.GetType()));
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out FieldInfo[]? fs)) return fs;
            var list = new List<FieldInfo>();
            for (Type? x = t; x != null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
                foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) list.Add(f);
            fs = list.Where(f => !f.FieldType.IsPrimitive && f.FieldType != typeof(string) && !f.IsInitOnly
                || IsCollection(f.FieldType) || typeof(IFreshForEachCopy).IsAssignableFrom(f.FieldType)).ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}
