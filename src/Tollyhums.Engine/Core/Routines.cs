/*
 * Runs iterator bodies as cooperative routines and fires delayed or repeating calls, all timed
 * against the runtime's clock. Start drives a body to its first wait. Advance then files it in
 * _routines, or in _endOfFrame if it waits for the frame's end. RunDue fires due calls before
 * resuming ready routines, and RunEndOfFrame resumes the other list. Stopping and cancelling only
 * set flags, so entries can be dropped while the lists are being walked; later sweeps remove them.
 */
using System.Collections;

namespace Tollyhums.Engine.Core;

/// <summary>Yield from a routine to resume after this many seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield to resume after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield to resume at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>
    /// Carries no state, so one instance can serve every routine; the scheduler matches on the
    /// type, not on this object.
    /// </summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume in the first frame in which the condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>A running timed routine, owned by a behaviour.</summary>
public sealed class Routine
{
    /// <summary>
    /// Innermost iterator on top. A yielded iterator is pushed and runs to its end before the one
    /// below continues.
    /// </summary>
    internal readonly Stack<IEnumerator> _stack = new();
    internal WaitKind _wait;
    internal double _wakeTime;
    internal Func<bool>? _condition;
    /// <summary>
    /// Earliest frame for a NextFrame wait. It stops a routine started by a scheduled call from
    /// resuming later in that same RunDue.
    /// </summary>
    internal long _resumeFrame;
    /// <summary>
    /// Set while the routine is filed in _routines, so that Advance does not add it again at each
    /// yield.
    /// </summary>
    internal bool _listed;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag. A body that stops itself still runs on to its next yield, and is not
    /// resumed after that.
    /// </summary>
    public void Stop() => IsRunning = false;

    internal enum WaitKind { NextFrame, Scaled, Unscaled, EndOfFrame, Until }
}

internal struct ScheduledCall
{
    public Behaviour Owner;
    public string Name;
    public Action Call;
    /// <summary>
    /// In scaled time, like the clock value RunDue compares it with.
    /// </summary>
    public double Due;
    public float Repeat;
    public bool Cancelled;
}

/// <summary>Drives timed routines and calls scheduled by name, on the runtime's clock.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _rt;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endOfFrameNext = new();
    private readonly List<ScheduledCall> _calls = new();

    public RoutineScheduler(EngineRuntime rt) { _rt = rt; }

    public int RoutineCount => _routines.Count + _endOfFrame.Count;
    public int CallCount => _calls.Count;

    /// <summary>
    /// The body runs up to its first wait before this returns, so a body that never waits comes
    /// back already finished.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Advance(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].Owner == owner) _routines[i].IsRunning = false;
        for (int i = 0; i < _endOfFrame.Count; i++) if (_endOfFrame[i].Owner == owner) _endOfFrame[i].IsRunning = false;
        // Covers routines RunEndOfFrame has moved here but not yet resumed, so one of them can
        // stop those after it.
        for (int i = 0; i < _endOfFrameNext.Count; i++) if (_endOfFrameNext[i].Owner == owner) _endOfFrameNext[i].IsRunning = false;
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (Component c in obj._components)
            if (c is Behaviour b) StopAll(b);
    }

    /// <summary>
    /// A negative delay counts as zero, and a repeat of zero or less means the call fires once.
    /// Names need not be unique: cancelling by name marks every match.
    /// </summary>
    public void ScheduleCall(Behaviour owner, string name, Action call, float delay, float repeat) =>
        _calls.Add(new ScheduledCall { Owner = owner, Name = name, Call = call, Due = _rt.Clock.ScaledTime + MathF.Max(0f, delay), Repeat = repeat });

    public void CancelCalls(Behaviour owner, string? name)
    {
        // The list's indexer returns a copy of the struct; the span lets the flag be set in place.
        // Nothing may be added to the list while the span is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (name == null || span[i].Name == name)) span[i].Cancelled = true;
    }

    public bool IsScheduled(Behaviour owner, string name)
    {
        foreach (ScheduledCall c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    /// <summary>Step 4 of the frame: scheduled calls whose time has come, then routines ready to resume.</summary>
    public void RunDue()
    {
        double now = _rt.Clock.ScaledTime;
        // Calls scheduled by the calls run here land past this count and wait for the next RunDue.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            ScheduledCall c = _calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Owner.IsDestroyed) { MarkCancelled(i); continue; }
            // Stored before the call runs, so a cancel made inside it is not overwritten. Due
            // advances from its old value, not from now: with Due 1.0, Repeat 0.5 and now 1.7 it
            // fires once, becomes 1.5, and fires again in the next RunDue.
            if (c.Repeat > 0f) { c.Due += c.Repeat; _calls[i] = c; }
            else MarkCancelled(i);
            _rt.SafeCall(c.Call, c.Owner, c.Name);
        }
        _calls.RemoveAll(static c => c.Cancelled);

        count = _routines.Count;
        long frame = _rt.Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || !Ready(r, frame)) continue;
            Advance(r);
        }
        // Routines now waiting for the end of the frame leave as well, since _endOfFrame holds
        // them; clearing _listed lets Advance file them here again later.
        _routines.RemoveAll(static r =>
        {
            if (r.IsRunning && r._wait != Routine.WaitKind.EndOfFrame) return false;
            r._listed = false;
            return true;
        });
    }

    /// <summary>Step 7 of the frame: routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        // Moving the batch out first means a routine that yields another end-of-frame wait joins
        // the next frame's batch instead of looping in this one.
        _endOfFrameNext.Clear();
        _endOfFrameNext.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (Routine r in _endOfFrameNext)
            if (r.IsRunning) Advance(r);
        _endOfFrameNext.Clear();
    }

    public void Clear()
    {
        _routines.Clear();
        _endOfFrame.Clear();
        _calls.Clear();
    }

    private void MarkCancelled(int i)
    {
        ScheduledCall c = _calls[i];
        c.Cancelled = true;
        _calls[i] = c;
    }

    /// <summary>
    /// The small tolerance absorbs rounding in the time sums. EndOfFrame is never ready here.
    /// </summary>
    private bool Ready(Routine r, long frame) => r._wait switch
    {
        Routine.WaitKind.NextFrame => frame >= r._resumeFrame,
        Routine.WaitKind.Scaled => _rt.Clock.ScaledTime >= r._wakeTime - 1e-9,
        Routine.WaitKind.Unscaled => _rt.Clock.UnscaledTime >= r._wakeTime - 1e-9,
        Routine.WaitKind.Until => EvalCondition(r),
        _ => false,
    };

    private bool EvalCondition(Routine r)
    {
        try { return r._condition!(); }
        catch (Exception e)
        {
            _rt.ReportException(e, r.Owner, "routine condition");
            // A condition that throws ends its routine instead of being retried each frame.
            r.IsRunning = false;
            return false;
        }
    }

    /// <summary>Runs the routine to its next yield and files it under what it waits for.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Owner.IsDestroyed) { r.IsRunning = false; break; }
            IEnumerator top = r._stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.ReportException(e, r.Owner, "routine");
                // An exception in a nested iterator ends the whole routine; the iterators below it
                // get no chance to catch it.
                r.IsRunning = false;
                break;
            }
            if (!more)
            {
                r._stack.Pop();
                if (r._stack.Count == 0) { r.IsRunning = false; break; }
                // The outer iterator continues at once, with no frame lost when a nested one ends.
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    r._wait = Routine.WaitKind.NextFrame;
                    r._resumeFrame = _rt.Clock.FrameCount + 1;
                    break;
                case WaitForSeconds w:
                    r._wait = Routine.WaitKind.Scaled;
                    r._wakeTime = _rt.Clock.ScaledTime + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    r._wait = Routine.WaitKind.Unscaled;
                    r._wakeTime = _rt.Clock.UnscaledTime + w.Seconds;
                    break;
                case WaitForEndOfFrame:
                    r._wait = Routine.WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    r._wait = Routine.WaitKind.Until;
                    r._condition = u.Condition;
                    break;
                case IEnumerator nested:
                    r._stack.Push(nested);
                    continue;
                case Routine other:
                    // Wait for another routine: poll once a frame.
                    r._wait = Routine.WaitKind.Until;
                    // Also comes true when the other routine is stopped or fails, not just when it
                    // completes.
                    r._condition = () => !other.IsRunning;
                    break;
                default:
                    // Any other yielded value acts like null.
                    r._wait = Routine.WaitKind.NextFrame;
                    r._resumeFrame = _rt.Clock.FrameCount + 1;
                    break;
            }
            if (!r._listed) { _routines.Add(r); r._listed = true; }
            return;
        }
    }
}
