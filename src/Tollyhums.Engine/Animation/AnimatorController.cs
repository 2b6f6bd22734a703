using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Animation;

/// <summary>
/// A move from one state to another. It fires when its trigger is set (if it names one) and, if it has an exit time,
/// once the state's normalized time has reached <see cref="ExitTime"/>; with both, it needs both. Firing consumes the trigger.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string destination, string? trigger, float? exitTime)
    {
        Destination = destination;
        Trigger = string.IsNullOrEmpty(trigger) ? null : trigger;
        HasExitTime = exitTime.HasValue;
        ExitTime = exitTime ?? 0f;
    }

    public string Destination { get; }
    public string? Trigger { get; }
    public bool HasExitTime { get; }
    /// <summary>Normalized time (1 = the clip's end; above 1 counts loops) at which the transition may fire.</summary>
    public float ExitTime { get; }
    /// <summary>For transitions from any state: whether it may re-enter the state that is already playing (restarting it).</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    internal int DestinationIndex = -1;
    internal int TriggerIndex = -1;
}

/// <summary>A state of a controller: a clip (or none: an empty state of zero length), a speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _owner;
    internal readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip, float speed)
    {
        _owner = owner;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    /// <summary>Playback rate of the clip (1 = as authored).</summary>
    public float Speed { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Goes to <paramref name="destination"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorState OnTrigger(string trigger, string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        return Add(new AnimatorTransition(destination, trigger, null));
    }

    /// <summary>Goes to <paramref name="destination"/> when the clip reaches <paramref name="exitTime"/> (normalized; 1 = its end).</summary>
    public AnimatorState AtEnd(string destination, float exitTime = 1f) => Add(new AnimatorTransition(destination, null, exitTime));

    /// <summary>Goes to <paramref name="destination"/> when <paramref name="trigger"/> is set and the clip has reached <paramref name="exitTime"/>.</summary>
    public AnimatorState OnTriggerAfter(string trigger, float exitTime, string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        return Add(new AnimatorTransition(destination, trigger, exitTime));
    }

    private AnimatorState Add(AnimatorTransition t)
    {
        ArgumentException.ThrowIfNullOrEmpty(t.Destination);
        _transitions.Add(t);
        _owner.Changed();
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A state machine of animation states, built in code and shareable between any number of animators (each keeps its own
/// current state, time and triggers). The first state added is the default state unless <see cref="DefaultState"/> is set.
/// Transitions from any state are checked before those of the current state, each list in the order added.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggerIndex = new(StringComparer.Ordinal);
    private readonly List<string> _declaredTriggers = new();
    private string? _defaultState;
    private int _compiledVersion = -1;

    public AnimatorController(string name = "controller") { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    internal int Version { get; private set; }

    /// <summary>The state entered when an animator starts; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set { _defaultState = value; Changed(); }
    }

    /// <summary>Adds a state; names are unique.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (AnimatorState s in _states)
            if (s.Name == name) throw new ArgumentException($"Controller '{Name}' already has a state named '{name}'.", nameof(name));
        var st = new AnimatorState(this, name, clip, speed);
        _states.Add(st);
        Changed();
        return st;
    }

    public AnimatorState? GetState(string name)
    {
        foreach (AnimatorState s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>From whatever state is playing, goes to <paramref name="destination"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorTransition AddAnyStateTransition(string trigger, string destination, bool canTransitionToSelf = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentException.ThrowIfNullOrEmpty(destination);
        var t = new AnimatorTransition(destination, trigger, null) { CanTransitionToSelf = canTransitionToSelf };
        _anyState.Add(t);
        Changed();
        return t;
    }

    /// <summary>Declares a trigger that no transition uses (yet), so <see cref="Animator.SetTrigger"/> keeps it set.</summary>
    public AnimatorController AddTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_declaredTriggers.Contains(name)) _declaredTriggers.Add(name);
        Changed();
        return this;
    }

    internal void Changed() => Version++;

    internal int TriggerCount { get { Compile(); return _triggerIndex.Count; } }

    internal int StateIndex(string name)
    {
        Compile();
        return _stateIndex.TryGetValue(name, out int i) ? i : -1;
    }

    internal int TriggerIndex(string name)
    {
        Compile();
        return _triggerIndex.TryGetValue(name, out int i) ? i : -1;
    }

    internal int DefaultStateIndex
    {
        get
        {
            Compile();
            string? d = DefaultState;
            return d != null && _stateIndex.TryGetValue(d, out int i) ? i : (_states.Count > 0 ? 0 : -1);
        }
    }

    internal List<AnimatorTransition> AnyStateList => _anyState;
    internal AnimatorState StateAt(int i) => _states[i];
    internal int StateCount => _states.Count;

    /// <summary>Resolves names to indices after a change; transitions to unknown states are reported and never fire.</summary>
    internal void Compile()
    {
        if (_compiledVersion == Version) return;
        _compiledVersion = Version;
        _stateIndex.Clear();
        _triggerIndex.Clear();
        for (int i = 0; i < _states.Count; i++) _stateIndex[_states[i].Name] = i;
        foreach (string t in _declaredTriggers) AddTriggerName(t);
        foreach (AnimatorTransition t in _anyState) Resolve(t, "any state");
        foreach (AnimatorState s in _states)
            foreach (AnimatorTransition t in s._transitions) Resolve(t, s.Name);
        if (_defaultState != null && !_stateIndex.ContainsKey(_defaultState))
            Log.Error($"Animator controller '{Name}': default state '{_defaultState}' does not exist; using the first state");
    }

    private void Resolve(AnimatorTransition t, string from)
    {
        if (_stateIndex.TryGetValue(t.Destination, out int d)) t.DestinationIndex = d;
        else
        {
            t.DestinationIndex = -1;
            Log.Error($"Animator controller '{Name}': transition from {from} to unknown state '{t.Destination}' is ignored");
        }
        t.TriggerIndex = t.Trigger == null ? -1 : AddTriggerName(t.Trigger);
    }

    private int AddTriggerName(string name)
    {
        if (_triggerIndex.TryGetValue(name, out int i)) return i;
        i = _triggerIndex.Count;
        _triggerIndex[name] = i;
        return i;
    }

    public override string ToString() => Name;
}
