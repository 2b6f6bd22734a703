using System.Collections.Concurrent;
using System.Reflection;
using Tollyhums.Engine.Core;

namespace Tollyhums.Platform;

/// <summary>
/// The send-message bridge of platform plug-ins: a plug-in names a scene object, a method and one string, from any
/// thread, and the method is called on the main thread at the start of the next frame on the first behaviour of that
/// object that has a public method of that name taking one string.
/// </summary>
public sealed class PlatformMessages : EngineModule
{
    private readonly ConcurrentQueue<(string objectName, string method, string message)> _pending = new();

    /// <summary>Sends a message through the current runtime's bridge.</summary>
    public static void Send(string objectName, string method, string message) =>
        EngineRuntime.Current.GetModule<PlatformMessages>()._pending.Enqueue((objectName, method, message));

    /// <summary>Messages sent and not delivered yet.</summary>
    public int Pending => _pending.Count;

    protected override void OnInput()
    {
        // Only what was sent before this frame: a receiver that sends again is answered next frame, as a plug-in would be.
        for (int n = _pending.Count; n > 0 && _pending.TryDequeue(out var m); n--) Deliver(m.objectName, m.method, m.message);
    }

    private static void Deliver(string objectName, string method, string message)
    {
        SceneObject? target = SceneObject.Find(objectName);
        if (target == null)
        {
            Log.Warning($"Platform message {method}({message}): no object named {objectName}");
            return;
        }
        foreach (Behaviour b in target.GetComponents<Behaviour>())
        {
            MethodInfo? m = b.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
            if (m == null) continue;
            m.Invoke(b, new object[] { message });
            return;
        }
        Log.Warning($"Platform message {method}({message}): {objectName} has no receiver");
    }
}
