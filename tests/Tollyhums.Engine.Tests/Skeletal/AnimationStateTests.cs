/*
 * Checks the animation state on the small rig of RigFixtures: looping, queueing, layered tracks,
 * clearing, events and the reuse of track entries. Tests start animations on numbered tracks, move
 * time with Step, then read the posed bones and slots back from the skeleton. The expected numbers
 * follow from the rig's keys and setup pose, so a change to that JSON shifts them. xUnit builds a
 * new instance of the class for each test, so skeleton and state start fresh every time.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Engine.Tests.Skeletal;

public sealed class AnimationStateTests
{
    private const float Eps = 1e-3f;
    private readonly Skeleton _s = RigFixtures.Skeleton();
    private readonly AnimationState _state;

    /// <summary>
    /// The state is built from the same data object as the skeleton it is applied to, so bones and
    /// slots match.
    /// </summary>
    public AnimationStateTests() { _state = new AnimationState(_s.Data); }

    /// <summary>
    /// Plays one frame in the order a pose needs: time moves and events go out, the tracks are
    /// written to the bones' local values, then world transforms are worked out from those. A step
    /// of 0 poses again without moving time.
    /// </summary>
    private void Step(float dt)
    {
        _state.Update(dt);
        _state.Apply(_s);
        _s.UpdateWorldTransform();
    }

    /// <summary>
    /// Local rotation in degrees. The setup pose has 90 and rotate keys add to it, so "wave" at
    /// 0.25 s gives 90 + 22.5 = 112.5.
    /// </summary>
    private float Arm => _s.FindBone("arm")!.Rotation;
    /// <summary>
    /// Local height, 40 in the setup pose, with translate keys added to it.
    /// </summary>
    private float BodyY => _s.FindBone("body")!.Y;

    [Fact]
    public void Looping_track_wraps_and_completes_every_loop()
    {
        TrackEntry e = _state.SetAnimation(0, "wave", true)!;
        int completes = 0, hops = 0;
        e.Complete += _ => completes++;
        e.Event += (_, ev) => { if (ev.Name == "hop") hops++; };
        // 1.25 s is one full loop plus 0.25 s. The hop keyed at 0.25 has fired in the first loop
        // only: a key lying exactly on the end of a step waits for the next step, which is why the
        // 0.1 s below brings the second hop.
        Step(1.25f);
        Assert.Equal(112.5f, Arm, Eps);
        Assert.Equal(1, completes);
        Assert.Equal(1, hops);
        Step(0.1f);
        Assert.Equal(2, hops);
        Step(1f);
        Assert.Equal(2, completes);
        Assert.Same(e, _state.GetCurrent(0));
    }

    [Fact]
    public void Once_track_completes_once_then_holds_its_last_frame()
    {
        TrackEntry e = _state.SetAnimation(0, "wave", false)!;
        int completes = 0;
        e.Complete += _ => completes++;
        Step(0.6f);
        Assert.False(e.IsComplete);
        // 1.2 s in all, past the duration of 1 s. The arm stays at the last key, 90 + 90 = 180,
        // and the further 3 s must not raise Complete again.
        Step(0.6f);
        Assert.True(e.IsComplete);
        Assert.Equal(180f, Arm, Eps);
        Step(3f);
        Assert.Equal(1, completes);
        Assert.Equal(180f, Arm, Eps);
        Assert.Same(e, _state.GetCurrent(0));
    }

    [Theory]
    // current animation (looping?), delay given to AddAnimation, seconds after which the queued one takes over
    [InlineData("wave", true, 0.3f, 0.3f)]
    [InlineData("lift", false, 0f, 0.5f)]     // 0: at the end of the current's duration
    [InlineData("lift", false, -0.2f, 0.3f)]  // negative: that much before the end
    [InlineData("wave", true, 0f, 1f)]        // a looping current hands over after one loop
    [InlineData("lift", false, 2f, 2f)]       // a finished once-animation holds until the delay
    public void Queued_animation_starts_after_its_delay(string current, bool loop, float delay, float switchAt)
    {
        _state.SetAnimation(0, current, loop);
        TrackEntry queued = _state.AddAnimation(0, "blink", false, delay)!;
        string? endedName = null;
        _state.End += e => endedName = e.Name;
        float t = 0f;
        const float dt = 0.01f;
        // Small steps find the moment of the switch to within one step, hence the tolerance of
        // 0.011 below. The limit of 5 s ends the loop if the queued entry never takes over.
        while (_state.GetCurrent(0) != queued && t < 5f) { Step(dt); t += dt; }
        Assert.Equal(switchAt, t, 0.011f);
        Assert.Equal(current, endedName);
        // The new entry has played only what was left of the step that crossed the switch, so at
        // most one step.
        Assert.InRange(queued.TrackTime, 0f, dt + 1e-4f);
    }

    [Fact]
    public void Queue_on_empty_track_starts_after_positive_delay_and_time_carries_over()
    {
        // On an empty track the entry becomes current at once but sits out its delay: after 0.4 s
        // the arm is still at setup, and after 0.6 s the entry has played 0.1 s, with the arm at
        // 90 - 45.
        TrackEntry lift = _state.AddAnimation(1, "lift", false, 0.5f)!;
        Assert.Same(lift, _state.GetCurrent(1));
        Step(0.4f);
        Assert.Equal(90f, Arm, Eps); // not applied while waiting
        Step(0.2f);
        Assert.Equal(45f, Arm, Eps);
        Assert.Equal(0.1f, lift.TrackTime, Eps);

        // The time played beyond a queued entry's delay is not lost.
        _state.SetAnimation(0, "wave", true);
        TrackEntry next = _state.AddAnimation(0, "lift", false, 0.3f)!;
        Step(0.4f);
        Assert.Same(next, _state.GetCurrent(0));
        Assert.Equal(0.1f, next.TrackTime, Eps);
    }

    [Fact]
    public void Higher_track_overrides_lower_and_clearing_it_reveals_the_lower_again()
    {
        _state.SetAnimation(0, "wave", true);
        _state.SetAnimation(1, "lift", true);
        // Both tracks stand at 0.5 s, exactly the length of "lift". A looping track shows its last
        // key there and not its first: the body is at 40 + 20, where a wrap to the start would
        // give 40 + 10.
        Step(0.5f);
        Assert.Equal(45f, Arm, Eps);                          // lift wins on the arm
        Assert.Equal(60f, BodyY, Eps);                        // and on the body (40 + 20 at its end)
        // Scale keys multiply the setup value: halfway between 1 and 3 is 2, times the hand's own
        // 2.
        Assert.Equal(4f, _s.FindBone("hand")!.ScaleX, Eps);  // wave still drives what lift does not key
        _state.ClearTrack(1);
        // No time passes, so "wave" is still at 0.5 s: 90 + 45 for the arm, 40 + 2 for the body,
        // whose stepped key has just changed.
        Step(0f);
        Assert.Equal(135f, Arm, Eps);
        Assert.Equal(42f, BodyY, Eps);
    }

    [Fact]
    public void Clearing_tracks_returns_what_they_animated_to_setup_and_leaves_the_rest()
    {
        _state.SetAnimation(0, "wave", true);
        _state.SetAnimation(1, "blink", true);
        _state.SetAnimation(2, "glow", true);
        // At 0.35 s "blink" is past its key at 0.3 that empties the eyes slot, and "glow" has
        // raised the dirt's alpha from 0 to 0.35.
        Step(0.35f);
        Slot eyes = _s.FindSlot("eyes")!, dirt = _s.FindSlot("dirt")!, arm = _s.FindSlot("arm")!;
        Assert.Null(eyes.Attachment);
        Assert.True(dirt.Color.A > 0.3f);
        arm.Color = Color.Clear; // set by game code; no animation keys it

        _state.ClearTrack(0);
        // Clearing alone is not checked against the pose: the step after it is what brings arm and
        // body back to setup.
        Step(0.01f);
        Assert.Equal(90f, Arm, Eps);
        Assert.Equal(40f, BodyY, Eps);
        Assert.Null(eyes.Attachment); // track 1 still blinks
        Assert.Null(_state.GetCurrent(0));

        _state.ClearTracks();
        Step(0.01f);
        Assert.Equal("eyes_open", eyes.Attachment?.Name);
        Assert.Equal(0f, dirt.Color.A);
        // Only what the cleared tracks had animated goes back to setup, so the colour set by hand
        // survives.
        Assert.Equal(0f, arm.Color.A);
        for (int i = 0; i < _state.TrackCount; i++) Assert.Null(_state.GetCurrent(i));
    }

    [Fact]
    public void Clear_and_replace_end_current_and_queued_entries()
    {
        TrackEntry a = _state.SetAnimation(0, "wave", true)!;
        TrackEntry b = _state.AddAnimation(0, "lift", false, 0f)!;
        var ended = new List<string>();
        _state.End += e => ended.Add(e.Name);
        _state.SetAnimation(0, "blink", false);
        // The queued entry is ended along with the current one, in playing order, although it
        // never started.
        Assert.Equal(new[] { "wave", "lift" }, ended);
        Assert.False(a.IsActive || b.IsActive);
        Step(2f);
        Assert.Equal("blink", _state.GetCurrent(0)!.Name); // the dropped queue never plays
    }

    [Fact]
    public void Unknown_animation_is_logged_once_and_leaves_the_track_alone()
    {
        using LogCapture log = Log.Capture();
        TrackEntry wave = _state.SetAnimation(0, "wave", true)!;
        Assert.Null(_state.SetAnimation(0, "no_such_ani", false));
        Assert.Null(_state.AddAnimation(0, "no_such_ani", false, 0f));
        Assert.Same(wave, _state.GetCurrent(0));
        Assert.Null(wave.Next);
        // Two failed calls with the same name leave one error between them.
        Assert.Equal(1, log.Count("no_such_ani", LogLevel.Error));
    }

    [Fact]
    public void Listeners_may_change_tracks_while_events_are_delivered()
    {
        var started = new List<string>();
        _state.Start += e => started.Add(e.Name);
        TrackEntry once = _state.SetAnimation(0, "lift", false)!;
        once.Complete += _ => _state.SetAnimation(0, "wave", true);
        // "lift" completes at 0.5 s inside this step, and its listener replaces it while the
        // update is still running. The new entry does not inherit the rest of the step: another
        // 0.5 s puts "wave" at 90 + 45 = 135.
        Step(0.6f);
        Assert.Equal("wave", _state.GetCurrent(0)!.Name);
        Assert.Equal(new[] { "lift", "wave" }, started);
        Step(0.5f);
        Assert.Equal(135f, Arm, Eps);
    }

    /// <summary>A rig's jump, as the race plays it: the bear's track cleared, the jump queued, then idle again. The
    /// entries made for calls that do not want them are reused, each starting as a new one would.</summary>
    [Fact]
    public void Entries_nobody_was_given_are_reused_fresh_and_a_jump_allocates_nothing()
    {
        // Part of the measured stretch below, so nothing in here may allocate, the assertions
        // included.
        void Jump()
        {
            _state.ClearTracks();
            Assert.True(_state.QueueAnimation(1, "lift", false, 0f));
            Step(0.6f);
            Assert.True(_state.Current(1)!.IsComplete);
            _state.ClearTracks();
            Assert.True(_state.PlayAnimation(0, "wave", true));
            Step(1.25f);
        }
        Jump();
        // Asked through Current, which leaves the entry open to reuse; GetCurrent counts as
        // handing it out, as the next test shows.
        TrackEntry first = _state.Current(0)!;
        // A second round before measuring, so that one-time allocations are already made.
        Jump();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Jump();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        TrackEntry reused = _state.Current(0)!;
        Assert.Same(first, reused);
        // A reused entry plays as a new one: from the start, not complete, at its own animation's pose.
        Assert.Equal("wave", reused.Name);
        Assert.Equal(0, reused.TrackIndex);
        Assert.True(reused.Loop);
        Assert.Equal(1.25f, reused.TrackTime, Eps);
        Assert.Equal(112.5f, Arm, Eps);
        Assert.False(_state.PlayAnimation(0, "no_such_ani", false));
    }

    /// <summary>
    /// The ways a caller can come to hold an entry: returned by SetAnimation, asked for with
    /// GetCurrent, or passed to a listener on the state.
    /// </summary>
    public enum Holder { ReturnedEntry, CurrentAsked, StateListener }

    [Theory]
    [InlineData(Holder.ReturnedEntry)]
    [InlineData(Holder.CurrentAsked)]
    [InlineData(Holder.StateListener)]
    public void An_entry_a_caller_was_given_is_never_reused_under_it(Holder how)
    {
        TrackEntry? held = null;
        switch (how)
        {
            case Holder.ReturnedEntry: held = _state.SetAnimation(0, "wave", true); break;
            case Holder.CurrentAsked: _state.PlayAnimation(0, "wave", true); held = _state.GetCurrent(0); break;
            case Holder.StateListener:
                // Keeps the first entry only; the later starts in the loop below also reach this
                // listener.
                _state.Start += e => held ??= e;
                _state.PlayAnimation(0, "wave", true);
                break;
        }
        Assert.NotNull(held);
        Step(0.5f);
        // Several rounds of clearing, playing and queueing give the state every chance to take the
        // held entry again. In each round 0.7 s runs through "lift" (0.5 s) into "blink".
        for (int i = 0; i < 4; i++)
        {
            _state.ClearTracks();
            _state.PlayAnimation(0, "lift", false);
            _state.QueueAnimation(0, "blink", false, 0f);
            Step(0.7f);
            Assert.NotSame(held, _state.Current(0));
        }
        Assert.Equal("wave", held!.Name);
        Assert.False(held.IsActive);
        // Still the time at which it was cleared, so no later animation has written to it.
        Assert.Equal(0.5f, held.TrackTime, Eps);
    }

    [Fact]
    public void Time_scales_multiply()
    {
        _state.TimeScale = 0.5f;
        TrackEntry e = _state.SetAnimation(0, "wave", true)!;
        e.TimeScale = 2f;
        // 0.25 s times 0.5 for the state times 2 for the entry gives 0.25 s of track time.
        Step(0.25f);
        Assert.Equal(0.25f, e.TrackTime, Eps);
        _state.TimeScale = 0f;
        Step(1f);
        Assert.Equal(0.25f, e.TrackTime, Eps);
    }
}
