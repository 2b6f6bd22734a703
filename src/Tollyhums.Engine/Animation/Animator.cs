using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state whose clip drives properties of the object
/// and its children, triggers that move between states, transitions at a clip's end, state-entered notifications and
/// clip events. Steps once per frame after every behaviour's update, on scaled time (a time scale of 0 freezes it) unless
/// <see cref="UseUnscaledTime"/> is set. The default state is entered on the first step after the animator is enabled,
/// so listeners that subscribe in <c>Awake</c> or <c>Start</c> hear it. Disabling stops the animation where it is;
/// enabling again starts over from the default state with no trigger set (triggers set while disabled are dropped),
/// unless <see cref="KeepStateOnDisable"/>.
/// Steady-state steps allocate nothing.
/// </summary>
public sealed class Animator : Component, IActiveListItem
{
    private const int MaxTransitionsPerStep = 8;
    private const int MaxLoopsPerStep = 4;

    private AnimatorController? _controller;
    private Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private Dictionary<string, Receiver[]> _receivers = new(StringComparer.Ordinal);
    private List<IAnimatorStateListener> _listeners = new();
    private bool[] _triggers = Array.Empty<bool>();
    private int _boundVersion = -1;
    private int _state = -1;
    private float _time;
    private bool _needsEntry = true;
    private int _entries;
    private ClipBinding? _current;
    private int _moduleIndex = -1;
    int IActiveListItem.ListIndex { get => _moduleIndex; set => _moduleIndex = value; }

    /// <summary>Playback rate of every state (1 = as authored).</summary>
    public float Speed = 1f;
    /// <summary>Step on real time, ignoring the time scale (menus shown while the game is paused).</summary>
    public bool UseUnscaledTime;
    /// <summary>Keep the current state, its time and the set triggers while disabled, instead of starting over.</summary>
    public bool KeepStateOnDisable;

    /// <summary>Raised with the state's name whenever a state is entered (the default state included).</summary>
    public event Action<string>? StateEntered;

    /// <summary>The state machine played; setting it starts over from its default state on the next step.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _boundVersion = -1;
            _state = -1;
            _current = null;
            _needsEntry = true;
            _bindings.Clear();
        }
    }

    /// <summary>Name of the current state; before the first step, the state about to be entered; null without a controller.</summary>
    public string? CurrentStateName
    {
        get
        {
            if (_controller == null) return null;
            if (_state >= 0 && _state < _controller.StateCount) return _controller.StateAt(_state).Name;
            int d = _controller.DefaultStateIndex;
            return d >= 0 ? _controller.StateAt(d).Name : null;
        }
    }

    /// <summary>Seconds played in the current state (speed applied; keeps counting past the end and across loops).</summary>
    public float StateTime => _state >= 0 ? _time : 0f;

    /// <summary>Time in the current state as a fraction of its clip's length: 1 at the end, 2.5 halfway through a third loop.
    /// A state without a clip (or of zero length) reads 1 once entered.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state < 0 || _controller == null) return 0f;
            float len = _controller.StateAt(_state).Clip?.Length ?? 0f;
            return len > 0f ? _time / len : 1f;
        }
    }

    /// <summary>Times any state was entered since the animator was created (tests and tools).</summary>
    public int StateEntryCount => _entries;

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Sets a trigger until a transition consumes it or <see cref="ResetTrigger"/> clears it. Names no transition uses are ignored.</summary>
    public void SetTrigger(string name)
    {
        int i = TriggerSlot(name);
        if (i >= 0) _triggers[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = TriggerSlot(name);
        if (i >= 0) _triggers[i] = false;
    }

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = TriggerSlot(name);
        return i >= 0 && _triggers[i];
    }

    /// <summary>Enters <paramref name="stateName"/> now at <paramref name="normalizedTime"/> and shows its pose at once.
    /// An unknown name is reported and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (_controller == null) { Log.Warning($"Animator on '{SceneObject.Name}' has no controller; cannot play '{stateName}'"); return; }
        Sync();
        int i = _controller.StateIndex(stateName);
        if (i < 0) { Log.Warning($"Animator on '{SceneObject.Name}': no state named '{stateName}' in '{_controller.Name}'"); return; }
        float len = _controller.StateAt(i).Clip?.Length ?? 0f;
        _needsEntry = false;
        float t = MathF.Max(0f, normalizedTime) * len;
        Enter(i, t);
        if (!Live) return;
        FireEvents(t > 0f ? t - 1e-6f : -1f, t);
        if (Live) ApplyPose();
    }

    /// <summary>Finds the animated objects and event receivers again (after the hierarchy or its components changed).</summary>
    public void Rebind()
    {
        _bindings.Clear();
        _receivers.Clear();
        _current = null;
        CollectListeners();
        if (_state >= 0 && _controller != null) _current = BindingFor(_controller.StateAt(_state).Clip);
    }

    protected internal override void Awake() => CollectListeners();

    protected internal override void OnEnable()
    {
        EngineRuntime.Current.GetModule<AnimationModule>().Add(this);
        // Triggers set while disabled belong to no run; those set right after enabling are kept for the first step.
        if (!KeepStateOnDisable) Array.Clear(_triggers);
    }

    protected internal override void OnDisable()
    {
        EngineRuntime.CurrentOrNull?.TryGetModule<AnimationModule>()?.Remove(this);
        if (KeepStateOnDisable) return;
        _needsEntry = true;
        _state = -1;
        _current = null;
        Array.Clear(_triggers);
    }

    protected internal override void OnCloned(Component original)
    {
        _bindings = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        _receivers = new Dictionary<string, Receiver[]>(StringComparer.Ordinal);
        _listeners = new List<IAnimatorStateListener>();
        _triggers = Array.Empty<bool>();
        _boundVersion = -1;
        _state = -1;
        _time = 0f;
        _needsEntry = true;
        _entries = 0;
        _current = null;
        _moduleIndex = -1;
        StateEntered = null;
        BindAhead();
    }

    // A copy made ahead of play (a track's props, switched on as they come into view) binds its clips when it is made,
    // not in the frame it first shows. One whose tracks do not all find their targets yet (children added after the
    // copy) binds at its first step, as any animator does.
    private void BindAhead()
    {
        AnimatorController? c = _controller;
        if (c == null) return;
        c.Compile();
        for (int i = 0; i < c.StateCount; i++)
            if (c.StateAt(i).Clip is { } clip && !Resolves(clip)) return;
        Sync();
    }

    /// <summary>Whether every track of <paramref name="clip"/> finds what it animates (binding it would warn of none).</summary>
    private bool Resolves(AnimationClip clip)
    {
        List<AnimationTrack> tracks = clip.TrackList;
        for (int i = 0; i < tracks.Count; i++)
        {
            AnimationTrack tr = tracks[i];
            Transform? t = tr.Path.Length == 0 ? Transform : Transform.Find(tr.Path);
            if (t == null) return false;
            SceneObject o = t.SceneObject;
            bool found = tr.Property switch
            {
                AnimatedProperty.Color or AnimatedProperty.Alpha => o.GetComponent<SpriteRenderer>() != null || o.GetComponent<IColorTarget>() != null,
                AnimatedProperty.Sprite => o.GetComponent<SpriteRenderer>() != null || o.GetComponent<ISpriteTarget>() != null,
                AnimatedProperty.Custom => o.GetComponent<IAnimatedValueTarget>() != null,
                _ => true,
            };
            if (!found) return false;
        }
        return true;
    }

    private bool Live => _moduleIndex >= 0 && !IsDestroyed;

    /// <summary>One step of <paramref name="dt"/> seconds (the module calls it each frame).</summary>
    internal void Step(float dt)
    {
        if (_controller == null) return;
        Sync();
        if (_needsEntry)
        {
            _needsEntry = false;
            int d = _controller.DefaultStateIndex;
            if (d < 0) return;
            Enter(d, 0f);
            if (!Live) return;
            FireEvents(-1f, 0f);
            if (!Live) return;
        }
        if (_state < 0) return;

        float prev = _time;
        _time += dt * Speed * _controller.StateAt(_state).Speed;
        FireEvents(prev, _time);
        if (!Live) return;

        // Events may have entered another state already (Play); transitions then start from it.
        for (int guard = 0; guard < MaxTransitionsPerStep; guard++)
        {
            AnimatorTransition? t = FindTransition(out float leftover);
            if (t == null) break;
            if (t.TriggerIndex >= 0) _triggers[t.TriggerIndex] = false;
            Enter(t.DestinationIndex, leftover);
            if (!Live) return;
            FireEvents(-1f, leftover);
            if (!Live) return;
        }
        ApplyPose();
    }

    private void Sync()
    {
        AnimatorController c = _controller!;
        if (_boundVersion == c.Version) return;
        c.Compile();
        _boundVersion = c.Version;
        int n = c.TriggerCount;
        if (_triggers.Length != n) Array.Resize(ref _triggers, n);
        if (_state >= c.StateCount) { _state = -1; _needsEntry = true; }
        // Bind every state's clip now, so entering a state later in play allocates nothing.
        for (int i = 0; i < c.StateCount; i++) BindingFor(c.StateAt(i).Clip);
        _current = _state >= 0 ? BindingFor(c.StateAt(_state).Clip) : null;
    }

    private int TriggerSlot(string name)
    {
        if (_controller == null || string.IsNullOrEmpty(name)) return -1;
        Sync();
        int i = _controller.TriggerIndex(name);
        return i < _triggers.Length ? i : -1;
    }

    private AnimatorTransition? FindTransition(out float leftover)
    {
        leftover = 0f;
        AnimatorController c = _controller!;
        List<AnimatorTransition> any = c.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            if (t.DestinationIndex < 0 || t.TriggerIndex < 0 || !_triggers[t.TriggerIndex]) continue;
            if (!t.CanTransitionToSelf && t.DestinationIndex == _state) continue;
            return t;
        }
        AnimatorState s = c.StateAt(_state);
        float len = s.Clip?.Length ?? 0f;
        float norm = len > 0f ? _time / len : 1f;
        List<AnimatorTransition> own = s._transitions;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorTransition t = own[i];
            if (t.DestinationIndex < 0) continue;
            if (t.TriggerIndex >= 0 && !_triggers[t.TriggerIndex]) continue;
            if (t.HasExitTime)
            {
                if (norm < t.ExitTime) continue;
                // Carry the time past the exit point into the next state so chained clips keep their rhythm.
                leftover = len > 0f ? MathF.Max(0f, _time - t.ExitTime * len) : 0f;
            }
            return t;
        }
        return null;
    }

    private void Enter(int index, float time)
    {
        AnimatorController c = _controller!;
        _state = index;
        _time = time;
        _entries++;
        AnimatorState s = c.StateAt(index);
        _current = BindingFor(s.Clip);
        string name = s.Name;
        if (StateEntered != null)
        {
            try { StateEntered(name); }
            catch (Exception e) { EngineRuntime.Current.ReportException(e, this, $"state '{name}' entered"); }
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            IAnimatorStateListener l = _listeners[i];
            if (l is Component comp && comp.IsDestroyed) continue;
            try { l.OnStateEntered(this, name); }
            catch (Exception e) { EngineRuntime.Current.ReportException(e, l as Component ?? this, $"state '{name}' entered"); }
        }
    }

    private void CollectListeners()
    {
        _listeners.Clear();
        SceneObject.GetComponents(_listeners);
    }

    // ---------------- clip events ----------------

    private void FireEvents(float from, float to)
    {
        if (_state < 0 || to <= from) return;
        AnimationClip? clip = _controller!.StateAt(_state).Clip;
        if (clip == null) return;
        List<AnimationEvent> events = clip.EventList;
        if (events.Count == 0) return;
        int entries = _entries;
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if (t > from && t <= to && t <= len) { Dispatch(clip, events[i].Method); if (!Live || _entries != entries) return; }
            }
            return;
        }
        int c0 = (int)MathF.Floor(MathF.Max(0f, from) / len), c1 = (int)MathF.Floor(to / len);
        if (c1 - c0 >= MaxLoopsPerStep) c0 = c1 - MaxLoopsPerStep + 1;
        for (int c = c0; c <= c1; c++)
        {
            float b = c * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = b + events[i].Time;
                if (t > from && t <= to) { Dispatch(clip, events[i].Method); if (!Live || _entries != entries) return; }
            }
        }
    }

    private readonly struct Receiver
    {
        public readonly Behaviour Target;
        public readonly Action Call;
        public Receiver(Behaviour target, Action call) { Target = target; Call = call; }
    }

    private void Dispatch(AnimationClip clip, string method)
    {
        if (!_receivers.TryGetValue(method, out Receiver[]? list))
        {
            var found = new List<Receiver>();
            foreach (Component c in SceneObject.Components)
                if (c is Behaviour b && !b.IsDestroyed && b._info.BindCall(b, method) is { } call) found.Add(new Receiver(b, call));
            list = found.ToArray();
            _receivers[method] = list;
            if (list.Length == 0) Log.Error($"Animation event '{method}' of clip '{clip.Name}' on '{SceneObject.Name}' has no receiver: no behaviour there has a parameterless method of that name");
        }
        for (int i = 0; i < list.Length; i++)
        {
            Receiver r = list[i];
            if (r.Target.IsDestroyed) continue;
            try { r.Call(); }
            catch (Exception e) { EngineRuntime.Current.ReportException(e, r.Target, $"animation event '{method}'"); }
        }
    }

    // ---------------- pose ----------------

    private struct TrackBinding
    {
        public SceneObject? Object;
        public SpriteRenderer? Renderer;
        public IColorTarget? ColorTarget;
        public ISpriteTarget? SpriteTarget;
        public IAnimatedValueTarget? ValueTarget;
    }

    private sealed class ClipBinding
    {
        public AnimationClip Clip = null!;
        public int Version;
        public TrackBinding[] Tracks = Array.Empty<TrackBinding>();
    }

    private ClipBinding? BindingFor(AnimationClip? clip)
    {
        if (clip == null) return null;
        if (_bindings.TryGetValue(clip, out ClipBinding? b) && b.Version == clip.Version) return b;
        b ??= new ClipBinding { Clip = clip };
        b.Version = clip.Version;
        List<AnimationTrack> tracks = clip.TrackList;
        b.Tracks = new TrackBinding[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            AnimationTrack tr = tracks[i];
            Transform? t = tr.Path.Length == 0 ? Transform : Transform.Find(tr.Path);
            if (t == null)
            {
                Log.Warning($"Animation clip '{clip.Name}' on '{SceneObject.Name}': no child at '{tr.Path}'; its {tr.Property} track is skipped");
                continue;
            }
            SceneObject o = t.SceneObject;
            ref TrackBinding tb = ref b.Tracks[i];
            tb.Object = o;
            switch (tr.Property)
            {
                case AnimatedProperty.Color or AnimatedProperty.Alpha:
                    tb.Renderer = o.GetComponent<SpriteRenderer>();
                    tb.ColorTarget = o.GetComponent<IColorTarget>();
                    if (tb.Renderer == null && tb.ColorTarget == null) Warn(clip, tr, o, "nothing coloured");
                    break;
                case AnimatedProperty.Sprite:
                    tb.Renderer = o.GetComponent<SpriteRenderer>();
                    tb.SpriteTarget = o.GetComponent<ISpriteTarget>();
                    if (tb.Renderer == null && tb.SpriteTarget == null) Warn(clip, tr, o, "nothing that shows a sprite");
                    break;
                case AnimatedProperty.Custom:
                    tb.ValueTarget = o.GetComponent<IAnimatedValueTarget>();
                    if (tb.ValueTarget == null) Warn(clip, tr, o, "no animated-value target");
                    break;
            }
        }
        _bindings[clip] = b;
        return b;
    }

    private static void Warn(AnimationClip clip, AnimationTrack tr, SceneObject o, string what) =>
        Log.Warning($"Animation clip '{clip.Name}': '{o.Name}' has {what}; its {tr.Property} track is skipped");

    private void ApplyPose()
    {
        ClipBinding? b = _current;
        if (b == null) return;
        AnimationClip clip = b.Clip;
        if (b.Version != clip.Version) { b = _current = BindingFor(clip); if (b == null) return; }
        float len = clip.Length;
        float t = _time;
        if (clip.Loop && len > 0f) { t -= MathF.Floor(t / len) * len; }
        else if (t > len) t = len;
        List<AnimationTrack> tracks = clip.TrackList;
        for (int i = 0; i < tracks.Count && i < b.Tracks.Length; i++)
        {
            ref TrackBinding tb = ref b.Tracks[i];
            SceneObject? o = tb.Object;
            if (o == null || o.IsDestroyed) continue;
            AnimationTrack tr = tracks[i];
            if (tr.KeyCount == 0) continue;
            switch (tr.Property)
            {
                case AnimatedProperty.LocalPosition:
                {
                    Vector4 v = tr.Evaluate(t);
                    o.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                }
                case AnimatedProperty.LocalScale:
                {
                    Vector4 v = tr.Evaluate(t);
                    o.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                }
                case AnimatedProperty.RotationZ:
                    o.Transform.LocalRotation = Mathx.RotationZ(tr.Evaluate(t).X);
                    break;
                case AnimatedProperty.Color:
                {
                    Vector4 v = tr.Evaluate(t);
                    var c = new Color(v.X, v.Y, v.Z, v.W);
                    if (tb.Renderer is { IsDestroyed: false } r) r.Color = c;
                    if (tb.ColorTarget != null) tb.ColorTarget.Color = c;
                    break;
                }
                case AnimatedProperty.Alpha:
                {
                    float a = tr.Evaluate(t).X;
                    if (tb.Renderer is { IsDestroyed: false } r) r.Color.A = a;
                    if (tb.ColorTarget != null) { Color c = tb.ColorTarget.Color; c.A = a; tb.ColorTarget.Color = c; }
                    break;
                }
                case AnimatedProperty.Active:
                    o.SetActive(tr.Evaluate(t).X > 0.5f);
                    break;
                case AnimatedProperty.Sprite:
                {
                    Sprite? s = tr.EvaluateSprite(t);
                    if (tb.Renderer is { IsDestroyed: false } r) r.Sprite = s;
                    if (tb.SpriteTarget != null) tb.SpriteTarget.Sprite = s;
                    break;
                }
                case AnimatedProperty.Custom:
                    tb.ValueTarget?.SetAnimatedValue(tr.CustomName, tr.Evaluate(t));
                    break;
            }
            // An active-flag track may have switched this animator's own object off.
            if (!Live) return;
        }
    }
}
