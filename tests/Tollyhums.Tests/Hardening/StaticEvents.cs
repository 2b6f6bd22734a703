using System.Reflection;
using Tollyhums.Engine.Core;

namespace Tollyhums.Tests;

/// <summary>The game's static events, found by reflection over the game assembly, so a new event is checked as soon as it exists.</summary>
/// <remarks>Free of the test framework: the benchmarks compile this file too.</remarks>
internal static class StaticEvents
{
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every static event of every type of the game that keeps its own subscribers, as "Type.Event".</summary>
    public static List<string> All() => Fields().Select(f => Name(f)).ToList();

    /// <summary>The static events that have subscribers now, each with its count and the types of the subscribers. A live
    /// object kept across scene loads (the start-up permissions) may listen for the whole run and is left out; a scene's
    /// object, or one already destroyed, is always counted.</summary>
    public static List<string> Subscribed()
    {
        var found = new List<string>();
        foreach (FieldInfo f in Fields())
        {
            if (f.GetValue(null) is not Delegate d) continue;
            Delegate[] list = d.GetInvocationList().Where(s => !(s.Target is Component { IsDestroyed: false } c && !c.SceneObject.IsDestroyed && c.SceneObject.Scene == null)).ToArray();
            if (list.Length == 0) continue;
            found.Add($"{Name(f)}: {list.Length} ({string.Join(", ", list.Select(s => s.Target?.GetType().Name ?? s.Method.DeclaringType?.Name))})");
        }
        return found;
    }

    /// <summary>Subscribers that belong to an object no longer in a loaded scene (destroyed, or left with its scene), as
    /// "Type.Event: Subscriber.Method on 'object'". A subscriber is a component's method, or a lambda whose captured
    /// fields hold a component or a scene object; static methods and lambdas that capture neither are not judged.</summary>
    public static List<string> Stale(params Assembly[] more)
    {
        var stale = new List<string>();
        foreach (FieldInfo f in Fields(more))
        {
            if (f.GetValue(null) is not Delegate d) continue;
            foreach (Delegate s in d.GetInvocationList())
                if (DeadOwner(s.Target) is { } owner)
                    stale.Add($"{Name(f)}: {s.Method.DeclaringType?.Name}.{s.Method.Name} on '{owner.Name}'");
        }
        return stale;
    }

    private static SceneObject? DeadOwner(object? target)
    {
        switch (target)
        {
            case null: return null;
            case Component c: return c.IsDestroyed || !c.SceneObject.IsLive ? c.SceneObject : null;
            case SceneObject o: return o.IsLive ? null : o;
        }
        // A closure: one level of its captured fields is enough for the lambdas the game writes.
        foreach (FieldInfo f in target.GetType().GetFields(Instance))
        {
            object? v = f.GetValue(target);
            if (v is Component or SceneObject && DeadOwner(v) is { } o) return o;
        }
        return null;
    }

    // An event declared without accessors of its own keeps its delegate in a static field of the same name; one with its
    // own accessors forwards to another event, which is found by itself.
    private static IEnumerable<FieldInfo> Fields(params Assembly[] more)
    {
        foreach (Assembly a in more.Prepend(typeof(Program).Assembly).Distinct())
            foreach (Type t in a.GetTypes())
            {
                if (t.ContainsGenericParameters) continue;
                foreach (EventInfo e in t.GetEvents(Static))
                    if (t.GetField(e.Name, Static) is { } f && typeof(Delegate).IsAssignableFrom(f.FieldType)) yield return f;
            }
    }

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";
}
