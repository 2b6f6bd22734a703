using System.Reflection;
using Tollyhums.Engine.Core;

namespace Tollyhums.Platform;

/// <summary>
/// A handle of a platform plug-in class found by its full name, whose static methods are called by name, the way a game
/// calls into a plug-in of its host. The desktop's plug-ins are classes of this program registered under their names.
/// </summary>
public sealed class PlatformClass
{
    private static readonly Dictionary<string, Type> s_classes = new()
    {
        [Plugin.AndroidPermissionsController.ClassName] = typeof(Plugin.AndroidPermissionsController),
    };

    private readonly Type _type;

    private PlatformClass(string name, Type type)
    {
        Name = name;
        _type = type;
    }

    public string Name { get; }

    /// <summary>The class registered under <paramref name="name"/>, or null (logged) when there is none.</summary>
    public static PlatformClass? Find(string name)
    {
        if (s_classes.TryGetValue(name, out Type? t)) return new PlatformClass(name, t);
        Log.Error($"Platform class {name} not found");
        return null;
    }

    /// <summary>Puts <paramref name="type"/> under <paramref name="name"/> and returns what was there (null: nothing), so a
    /// caller that stands in for a plug-in can put the original back.</summary>
    public static Type? Register(string name, Type? type)
    {
        s_classes.TryGetValue(name, out Type? old);
        if (type == null) s_classes.Remove(name);
        else s_classes[name] = type;
        return old;
    }

    /// <summary>Calls the public static method <paramref name="method"/> taking as many arguments as given; a missing
    /// method is logged and skipped.</summary>
    public void CallStatic(string method, params object?[] args)
    {
        foreach (MethodInfo m in _type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (m.Name != method || m.GetParameters().Length != args.Length) continue;
            m.Invoke(null, args);
            return;
        }
        Log.Error($"Platform class {Name} has no static method {method} taking {args.Length} arguments");
    }
}
