namespace Tollyhums.Engine.Skeletal;

/// <summary>
/// One animation playing (or queued) on a track. <see cref="TrackTime"/> counts seconds since it started; while it is
/// negative the entry waits for its delay. A non-looping entry that reached its end holds its last frame.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(Animation animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
    }

    public Animation Animation { get; private set; }
    public int TrackIndex { get; private set; }
    public bool Loop { get; set; }
    /// <summary>For a queued entry: seconds of the previous entry's play after which this one replaces it.</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds played; negative while waiting to start.</summary>
    public float TrackTime { get; set; }
    /// <summary>Speed of this entry relative to the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }
    /// <summary>True once a non-looping entry reached its end (a looping one: after its first loop).</summary>
    public bool IsComplete { get; internal set; }
    /// <summary>True while the entry is current or queued on its track.</summary>
    public bool IsActive { get; internal set; }
    /// <summary>The animation time shown now, 0..Duration.</summary>
    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);
    public string Name => Animation.Name;

    /// <summary>The entry became current on its track.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>The end of the animation was reached (every loop for a looping entry).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>The entry left its track (replaced, cleared, or dropped from the queue).</summary>
    public event Action<TrackEntry>? End;
    /// <summary>An event of the animation was passed.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    // An entry the state made for PlayAnimation or QueueAnimation and never let out of it (no caller, listener or
    // GetCurrent saw it): once it has left its track, nothing can reach it, so it is reused for the next such call.
    internal bool Reusable;

    /// <summary>A reusable entry made ready for another animation, as a new one would be.</summary>
    internal void Reset(Animation animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        Delay = 0f;
        TrackTime = 0f;
        TimeScale = 1f;
        Next = null;
        IsComplete = false;
        IsActive = false;
    }

    internal void Raise(AnimationState.EventKind kind, AnimationEvent? e)
    {
        switch (kind)
        {
            case AnimationState.EventKind.Start: Start?.Invoke(this); break;
            case AnimationState.EventKind.Complete: Complete?.Invoke(this); break;
            case AnimationState.EventKind.End: End?.Invoke(this); break;
            case AnimationState.EventKind.Event: Event?.Invoke(this, e!); break;
        }
    }

    public override string ToString() => $"{Animation.Name} (track {TrackIndex})";
}

/// <summary>
/// Plays animations of one rig on numbered tracks. Each frame: <see cref="Update"/> advances time and switches to queued
/// entries, <see cref="Apply"/> poses a skeleton with every track in ascending order, so higher tracks override what lower
/// ones set. Bones and slots that stop being animated (a cleared track) return to their setup values.
/// A non-looping animation that ends with nothing queued holds its last frame until the track is cleared or set anew.
/// Listeners are called after the state has changed, never in the middle of an update.
/// </summary>
public sealed class AnimationState
{
    internal enum EventKind : byte { Start, Complete, End, Event }

    private readonly struct Pending
    {
        public Pending(EventKind kind, TrackEntry entry, AnimationEvent? e) { Kind = kind; Entry = entry; Event = e; }
        public readonly EventKind Kind;
        public readonly TrackEntry Entry;
        public readonly AnimationEvent? Event;
    }

    // A track that falls far behind (a huge frame time) catches up at most this many loops per update.
    private const int MaxLoopsPerUpdate = 64;
    private readonly List<TrackEntry?> _tracks = new();
    // Sized up front so the first events of a rig do not allocate mid-game.
    // Room for a burst of events in one update (a rig's loops caught up after a long frame), so it grows mid-race
    // only past that.
    private readonly List<Pending> _pending = new(64);
    private bool _draining;
    // Entries of PlayAnimation and QueueAnimation that have left their tracks, for the next such call.
    private readonly Stack<TrackEntry> _free = new();

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }
    /// <summary>Speed of every track (1 = real time).</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Number of track slots in use (the highest used index + 1).</summary>
    public int TrackCount => _tracks.Count;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>The current entry of a track, or null. The entry is the caller's to keep: it is never reused.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => LetOut(Current(trackIndex));

    /// <summary>The current entry of a track for a look inside the engine, which keeps no reference to it.</summary>
    internal TrackEntry? Current(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    private static TrackEntry? LetOut(TrackEntry? e)
    {
        if (e != null) e.Reusable = false;
        return e;
    }

    /// <summary>
    /// Plays the named animation on a track at once, as <see cref="SetAnimation(int, string?, bool)"/> does, for a
    /// caller that does not need the entry: the state reuses it once it has left the track, so animations changed
    /// often (a jump) make no new object. False when the name is unknown (logged once).
    /// </summary>
    public bool PlayAnimation(int trackIndex, string? animationName, bool loop)
    {
        Animation? a = Find(animationName);
        if (a == null) return false;
        Set(trackIndex, a, loop, reusable: true);
        return true;
    }

    /// <summary>Queues the named animation, as <see cref="AddAnimation(int, string?, bool, float)"/> does, for a caller
    /// that does not need the entry (see <see cref="PlayAnimation"/>). False when the name is unknown (logged once).</summary>
    public bool QueueAnimation(int trackIndex, string? animationName, bool loop, float delay)
    {
        Animation? a = Find(animationName);
        if (a == null) return false;
        Add(trackIndex, a, loop, delay, reusable: true);
        return true;
    }

    private TrackEntry NewEntry(Animation animation, int trackIndex, bool loop, bool reusable)
    {
        // With listeners on the state, every entry is handed to them and may be kept.
        reusable &= Start == null && Complete == null && End == null && Event == null;
        TrackEntry e;
        if (reusable && _free.Count > 0)
        {
            e = _free.Pop();
            e.Reset(animation, trackIndex, loop);
        }
        else e = new TrackEntry(animation, trackIndex, loop);
        e.Reusable = reusable;
        e.IsActive = true;
        return e;
    }

    /// <summary>
    /// Plays the named animation on a track at once, replacing the current entry and anything queued.
    /// An unknown name is logged (once per name) and ignored: the track is left as it was and null is returned.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string? animationName, bool loop)
    {
        Animation? a = Find(animationName);
        return a == null ? null : SetAnimation(trackIndex, a, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop) => Set(trackIndex, animation, loop, reusable: false);

    private TrackEntry Set(int trackIndex, Animation animation, bool loop, bool reusable)
    {
        CheckTrack(trackIndex);
        ArgumentNullException.ThrowIfNull(animation);
        EnsureTrack(trackIndex);
        EndChain(_tracks[trackIndex]);
        TrackEntry e = NewEntry(animation, trackIndex, loop, reusable);
        _tracks[trackIndex] = e;
        Queue(EventKind.Start, e, null);
        Drain();
        return e;
    }

    /// <summary>
    /// Queues the named animation after the last entry of a track. It replaces that entry once the entry has played
    /// <paramref name="delay"/> seconds; a delay of 0 or less means the entry's duration plus the delay (0: right at its end).
    /// On an empty track it becomes current at once and starts after a positive delay.
    /// An unknown name is logged (once per name) and ignored (null).
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string? animationName, bool loop, float delay)
    {
        Animation? a = Find(animationName);
        return a == null ? null : AddAnimation(trackIndex, a, loop, delay);
    }

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay) => Add(trackIndex, animation, loop, delay, reusable: false);

    private TrackEntry Add(int trackIndex, Animation animation, bool loop, float delay, bool reusable)
    {
        CheckTrack(trackIndex);
        ArgumentNullException.ThrowIfNull(animation);
        EnsureTrack(trackIndex);
        TrackEntry e = NewEntry(animation, trackIndex, loop, reusable);
        TrackEntry? last = _tracks[trackIndex];
        if (last == null)
        {
            e.Delay = MathF.Max(0f, delay);
            e.TrackTime = -e.Delay;
            _tracks[trackIndex] = e;
            Queue(EventKind.Start, e, null);
            Drain();
            return e;
        }
        while (last.Next != null) last = last.Next;
        e.Delay = delay > 0f ? delay : MathF.Max(0f, last.Animation.Duration + delay);
        last.Next = e;
        return e;
    }

    /// <summary>Stops a track: its current and queued entries end; what they animated returns to setup on the next apply.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= _tracks.Count) return;
        TrackEntry? e = _tracks[trackIndex];
        _tracks[trackIndex] = null;
        EndChain(e);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            TrackEntry? e = _tracks[i];
            _tracks[i] = null;
            EndChain(e);
        }
        Drain();
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales), switching to queued entries and raising events.</summary>
    public void Update(float delta)
    {
        if (delta < 0f || float.IsNaN(delta)) delta = 0f;
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            TrackEntry? e = _tracks[i];
            if (e == null) continue;
            float from = e.TrackTime;
            e.TrackTime = from + delta * e.TimeScale;
            Passed(e, from, e.TrackTime);
            // Hand over to queued entries whose delay has been played, carrying the time beyond it.
            while (e.Next is { } next && e.TrackTime >= next.Delay)
            {
                float over = e.TrackTime - next.Delay;
                e.Next = null;
                e.IsActive = false;
                Queue(EventKind.End, e, null);
                _tracks[i] = next;
                next.TrackTime = 0f;
                Queue(EventKind.Start, next, null);
                next.TrackTime = over * (e.TimeScale != 0f ? next.TimeScale / e.TimeScale : 1f);
                Passed(next, 0f, next.TrackTime);
                e = next;
            }
        }
        Drain();
    }

    /// <summary>Poses <paramref name="skeleton"/> from every track, lowest first. Call <see cref="Skeleton.UpdateWorldTransform"/> afterwards.</summary>
    public void Apply(Skeleton skeleton)
    {
        Bone[] bones = skeleton.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            if (!bones[i]._keyed) continue;
            bones[i].SetToSetupPose();
            bones[i]._keyed = false;
        }
        Slot[] slots = skeleton.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i]._keyedBefore = slots[i]._keyed;
            slots[i]._keyed = false;
        }
        for (int t = 0; t < _tracks.Count; t++)
        {
            TrackEntry? e = _tracks[t];
            if (e == null || e.TrackTime < 0f) continue;
            e.Animation.Apply(skeleton, e.TrackTime, e.Loop);
        }
        // Slots no track animates any more go back to setup; slots never animated keep what game code gave them.
        for (int i = 0; i < slots.Length; i++)
            if (slots[i]._keyedBefore && !slots[i]._keyed) slots[i].SetToSetupPose();
    }

    private Animation? Find(string? name)
    {
        Animation? a = Data.FindAnimation(name);
        // A rig that could not be loaded was reported already; each of its animations asked for is no news.
        if (a == null && !Data.IsEmptyStandIn) Data.ReportOnce($"Rig {Data.Name} has no animation '{name ?? "(none)"}'; ignored");
        return a;
    }

    private static void CheckTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex > 63) throw new ArgumentOutOfRangeException(nameof(trackIndex), "Track indices run from 0 to 63.");
    }

    private void EnsureTrack(int trackIndex)
    {
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
    }

    private void EndChain(TrackEntry? e)
    {
        while (e != null)
        {
            TrackEntry? n = e.Next;
            e.Next = null;
            e.IsActive = false;
            Queue(EventKind.End, e, null);
            e = n;
        }
    }

    // Raises the events and completions of an entry for the play between two track times.
    private void Passed(TrackEntry e, float from, float to)
    {
        if (to <= from || to < 0f) return;
        if (from < 0f) from = 0f;
        float d = e.Animation.Duration;
        AnimationEvent[] events = e.Animation.Events;
        if (d <= 0f)
        {
            if (!e.IsComplete) { e.IsComplete = true; FireEvents(e, events, 0f, 0f, true); Queue(EventKind.Complete, e, null); }
            return;
        }
        if (!e.Loop)
        {
            if (from >= d) return;
            bool ends = to >= d;
            FireEvents(e, events, from, MathF.Min(to, d), ends);
            if (ends) { e.IsComplete = true; Queue(EventKind.Complete, e, null); }
            return;
        }
        int loops = 0;
        float start = from;
        while (start < to && loops++ < MaxLoopsPerUpdate)
        {
            float loopStart = MathF.Floor(start / d) * d;
            float loopEnd = loopStart + d;
            float end = MathF.Min(to, loopEnd);
            bool completes = end >= loopEnd;
            FireEvents(e, events, start - loopStart, end - loopStart, completes);
            if (completes) { e.IsComplete = true; Queue(EventKind.Complete, e, null); }
            start = end;
        }
    }

    // Events with from <= time < to (time <= to when the end itself was reached).
    private void FireEvents(TrackEntry e, AnimationEvent[] events, float from, float to, bool inclusiveEnd)
    {
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t < from) continue;
            if (t > to || (t == to && !inclusiveEnd && to != from)) break;
            Queue(EventKind.Event, e, events[i]);
        }
    }

    private void Queue(EventKind kind, TrackEntry e, AnimationEvent? ev) => _pending.Add(new Pending(kind, e, ev));

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            // Listeners may change tracks; their events are appended and delivered in this same pass.
            for (int i = 0; i < _pending.Count; i++)
            {
                Pending p = _pending[i];
                p.Entry.Raise(p.Kind, p.Event);
                switch (p.Kind)
                {
                    case EventKind.Start: Start?.Invoke(LetOut(p.Entry)!); break;
                    case EventKind.Complete: Complete?.Invoke(LetOut(p.Entry)!); break;
                    case EventKind.End: End?.Invoke(LetOut(p.Entry)!); break;
                    case EventKind.Event: Event?.Invoke(LetOut(p.Entry)!, p.Event!); break;
                }
            }
        }
        finally
        {
            // Entries that ended and were never let out go back for reuse, after every listener has run.
            for (int i = 0; i < _pending.Count; i++)
            {
                Pending p = _pending[i];
                if (p.Kind == EventKind.End && p.Entry.Reusable && !p.Entry.IsActive)
                {
                    p.Entry.Reusable = false;
                    _free.Push(p.Entry);
                }
            }
            _pending.Clear();
            _draining = false;
        }
    }
}
