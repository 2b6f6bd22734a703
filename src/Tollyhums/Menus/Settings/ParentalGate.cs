using Tollyhums.Engine.Core;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// The app-wide gate screen: one object, made from the template <see cref="TemplatePath"/> the first time a screen
/// without a gate of its own asks for it, and kept across scenes from then on. <see cref="Open"/> is how every
/// guarded action is started.
/// </summary>
public static class ParentalGate
{
    public const string TemplatePath = "Persistent/ParentalGate";

    private static SceneObject? s_shared;
    private static EngineRuntime? s_runtime;

    /// <summary>The app-wide gate screen (made now if there is none yet), or null without its template.</summary>
    public static SceneObject? Shared
    {
        get
        {
            // One per runtime: a test's new host starts without the last one's gate.
            if (s_shared is { IsDestroyed: false } && ReferenceEquals(s_runtime, EngineRuntime.CurrentOrNull)) return s_shared;
            s_shared = null;
            s_runtime = EngineRuntime.CurrentOrNull;
            if (s_runtime == null || !Templates.IsRegistered(TemplatePath)) return null;
            SceneObject copy = SceneObject.Instantiate(Resources.Load<SceneObject>(TemplatePath)!);
            copy.SetActive(false);
            SceneObject.KeepAcrossLoads(copy);
            return s_shared = copy;
        }
    }

    /// <summary>
    /// Shows the gate (<paramref name="configured"/>, or the app-wide one when none is configured) and prepares it
    /// to run <paramref name="guarded"/> when passed. Returns the gate's behaviour, or null when there is no gate, in
    /// which case nothing runs: a guarded action never runs without its gate.
    /// </summary>
    public static ParentalLock? Open(SceneObject? configured, Action guarded)
    {
        SceneObject? gate = configured is { IsDestroyed: false } ? configured : Shared;
        if (gate == null)
        {
            Log.Warning("ParentalGate: no gate screen; the grown-ups' page stays closed");
            return null;
        }
        gate.SetActive(true);
        ParentalLock? lockBehaviour = gate.GetComponentInChildren<ParentalLock>(true);
        lockBehaviour?.Activate(guarded, null, null);
        return lockBehaviour;
    }

    /// <summary>True while the gate is open and <paramref name="o"/> is not part of it: the screen behind the gate
    /// takes no keys then (its digit shortcuts are the keypad's digits too).</summary>
    public static bool Covers(SceneObject o)
    {
        if (s_shared is not { IsDestroyed: false, ActiveInHierarchy: true } gate || !ReferenceEquals(s_runtime, EngineRuntime.CurrentOrNull)) return false;
        for (Transform? t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == gate) return false;
        return true;
    }
}
