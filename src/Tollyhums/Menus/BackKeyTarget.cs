using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus;

/// <summary>
/// An open panel the back key closes by pressing its own way back (its close or back button), so Escape or a
/// gamepad's B leaves a panel the way a tap would. With several panels open, only the one drawn on top answers; while
/// any is open, the screen's own back action (the main screen's quit panel) waits.
/// </summary>
public sealed class BackKeyTarget : Behaviour
{
    /// <summary>The button the back key presses.</summary>
    public Button? button;
    /// <summary>Higher answers first (the panel's canvas order).</summary>
    public int order;

    private static readonly List<BackKeyTarget> s_open = new();
    private static long s_handledFrame = -1;
    private static EngineRuntime? s_runtime;

    /// <summary>True when a panel is open or one was closed by the back key in this frame.</summary>
    public static bool Handling
    {
        get
        {
            Prune();
            return s_open.Count > 0 || s_handledFrame == Time.FrameCount;
        }
    }

    protected override void OnEnable()
    {
        Prune();
        s_runtime = EngineRuntime.CurrentOrNull;
        if (!s_open.Contains(this)) s_open.Add(this);
    }

    protected override void OnDisable() => s_open.Remove(this);

    protected override void OnDestroy() => s_open.Remove(this);

    protected override void Update()
    {
        if (!Input.BackPressed || s_handledFrame == Time.FrameCount || Top() != this) return;
        s_handledFrame = Time.FrameCount;
        Log.Info($"Back key: {SceneObject.Name} closed by {button?.SceneObject.Name ?? "nothing"}");
        if (button is { } b && b.IsInteractable()) b.OnClick.Invoke();
    }

    private static BackKeyTarget? Top()
    {
        BackKeyTarget? top = null;
        foreach (BackKeyTarget t in s_open)
            if (top == null || t.order >= top.order) top = t;
        return top;
    }

    // A list left from another runtime (a test's host) must not answer for this one.
    private static void Prune()
    {
        if (!ReferenceEquals(s_runtime, EngineRuntime.CurrentOrNull))
        {
            s_open.Clear();
            s_handledFrame = -1;
            s_runtime = EngineRuntime.CurrentOrNull;
        }
        s_open.RemoveAll(t => t.IsDestroyed || !t.SceneObject.ActiveInHierarchy);
    }
}
