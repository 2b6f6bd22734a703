using System.Collections;
using System.Reflection;

namespace Tollyhums.Engine.Core;

/// <summary>
/// A scripted component. Besides the component lifecycle it gets <see cref="Start"/> before its first <see cref="Update"/>,
/// <see cref="FixedUpdate"/> each physics step, <see cref="LateUpdate"/> after all updates, timed routines and calls scheduled by name.
/// Routines keep running while the behaviour is disabled and stop when its object is deactivated or destroyed.
/// </summary>
public abstract partial class Behaviour : Component
{
    internal bool _started;
    internal bool _startQueued;
    internal int _order;
    internal BehaviourTypeInfo _info = null!;

    protected Behaviour()
    {
        _info = BehaviourTypeInfo.Get(GetType());
        _order = _info.Order;
    }

    /// <summary>Order of this behaviour in every lifecycle step; lower runs first.</summary>
    public int ExecutionOrder => _order;

    /// <summary>Before the first per-frame update; also for behaviours spawned during play.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every fixed step (0.02 s of scaled time) before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>After all per-frame updates and routines of the frame.</summary>
    protected internal virtual void LateUpdate() { }

    protected internal override void OnCloned(Component original)
    {
        _started = false;
        _startQueued = false;
        _lastCall = null;
        _lastCallName = null;
    }

    // ---------------- timed routines ----------------

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it as its yields allow.
    /// Yield <c>null</c> for one frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/> or another enumerator to run it to its end first.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{SceneObject.Name}' is inactive");
            return null;
        }
        return EngineRuntime.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => EngineRuntime.CurrentOrNull?.Routines.StopAll(this);

    // ---------------- scheduled calls ----------------

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Schedule(methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Schedule(methodName, delay, MathF.Max(0.001f, repeatRate));

    public void CancelInvoke(string methodName) => EngineRuntime.CurrentOrNull?.Routines.CancelCalls(this, methodName);
    public void CancelInvoke() => EngineRuntime.CurrentOrNull?.Routines.CancelCalls(this, null);
    public bool IsInvoking(string methodName) => EngineRuntime.CurrentOrNull?.Routines.IsScheduled(this, methodName) ?? false;

    // The method last scheduled stays bound to this behaviour: the same call scheduled again (a jump's return to
    // idle) makes no new delegate, and a behaviour that schedules once pays nothing more than the delegate.
    private string? _lastCallName;
    private Action? _lastCall;

    private void Schedule(string methodName, float delay, float repeat)
    {
        Action? call = _lastCall;
        // A copy made of this behaviour starts with its original's: bound to the original, it is not its own.
        if (call == null || !string.Equals(_lastCallName, methodName, StringComparison.Ordinal) || !ReferenceEquals(call.Target, this))
        {
            call = _info.BindCall(this, methodName);
            if (call == null)
            {
                Log.Error($"Invoke: {GetType().Name} has no parameterless method '{methodName}'");
                return;
            }
            _lastCallName = methodName;
            _lastCall = call;
        }
        EngineRuntime.Current.Routines.ScheduleCall(this, methodName, call, delay, repeat);
    }
}

/// <summary>What the engine knows about a behaviour type: which steps it overrides and its execution order.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> Cache = new();
    private readonly Dictionary<string, MethodInfo?> _methods = new();
    private readonly Type _type;

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    public readonly int Order;

    private BehaviourTypeInfo(Type t)
    {
        _type = t;
        HasUpdate = Overrides(t, nameof(Behaviour.Update));
        HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate));
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
    }

    public static BehaviourTypeInfo Get(Type t)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(t, out BehaviourTypeInfo? info)) Cache[t] = info = new BehaviourTypeInfo(t);
            return info;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    public Action? BindCall(Behaviour target, string name)
    {
        MethodInfo? m;
        lock (_methods)
        {
            if (!_methods.TryGetValue(name, out m))
            {
                for (Type? t = _type; t != null && m == null; t = t.BaseType)
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                _methods[name] = m;
            }
        }
        return m == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }
}
