/*
 * Checks the animation system through its public face: small controllers and clips are built in
 * code, stepped by a headless host with a fixed frame time, and then states, poses, events and log
 * lines are compared with hand-computed values. DoorController supplies the shared three-state
 * graph and Make puts an Animator running a given controller on a new object. Tests that use Make
 * create the host first, since frames only pass when it is stepped. Triggers and transitions take
 * effect during a step, so the usual order is set, step, assert. The track interpolation test
 * needs no host and evaluates a track directly.
 */
using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// One frame at 60 per second, given straight to Animator.Step by the allocation test, which
    /// bypasses the host in its measured loop.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Idle (looping) --"Open"--> Open (0.5 s, once) --end--> Exit (no clip); from any state "Reset" --> Idle.</summary>
    private static AnimatorController DoorController()
    {
        // The empty path targets the animator's own object. Idle moves it along Y and Open along
        // X, so a position also tells which clip wrote it.
        var idle = new AnimationClip("idle", loop: true).Position("", (0f, Vector3.Zero), (1f, new Vector3(0, 10, 0)));
        var open = new AnimationClip("open").Position("", (0f, Vector3.Zero), (0.5f, new Vector3(100, 0, 0)));
        var c = new AnimatorController("door");
        c.AddState("Idle", idle).OnTrigger("Open", "Open");
        c.AddState("Open", open).AtEnd("Exit");
        // Without a clip there is no end to reach, so Exit is left only by the "Reset" trigger or
        // by Play.
        c.AddState("Exit");
        c.AddAnyStateTransition("Reset", "Idle");
        return c;
    }

    /// <summary>
    /// The controller is assigned after the component is added, so components and children that a
    /// test adds afterwards still come before the first step.
    /// </summary>
    private static Animator Make(AnimatorController c, string name = "door")
    {
        var o = new SceneObject(name);
        Animator a = o.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// Frames last 1/60 s, so "F:60" runs 1 s, well past the 0.5 s Open clip, and ends in Exit. In
    /// the third row the trigger is withdrawn before a frame has run, so nothing has acted on it
    /// and Idle stays.
    /// </summary>
    [Theory]
    // steps: "T:name" set trigger, "R:name" reset trigger, "P:state" play, "F:n" run n frames; expected state at the end
    [InlineData("F:1,T:Open,F:1", "Open")]
    [InlineData("F:1,T:NoSuchTrigger,F:5", "Idle")]
    [InlineData("F:1,T:Open,R:Open,F:3", "Idle")]
    [InlineData("F:1,T:Open,F:1,T:Reset,F:1", "Idle")]
    [InlineData("F:1,T:Open,F:60", "Exit")]
    // A trigger no transition of the current state uses stays set until a state that uses it consumes it.
    [InlineData("P:Exit,F:2,T:Open,F:5,P:Idle,F:1", "Open")]
    public void Triggers_drive_state_changes(string script, string expected)
    {
        using HeadlessHost host = TestSupport.Host();
        Animator a = Make(DoorController());
        foreach (string step in script.Split(','))
        {
            // Skips the letter and the colon: "F:60" gives "60" and "T:Open" gives "Open". A
            // letter without a case below does nothing, so a mistyped script step goes unnoticed.
            string arg = step[2..];
            switch (step[0])
            {
                case 'T': a.SetTrigger(arg); break;
                case 'R': a.ResetTrigger(arg); break;
                case 'P': a.Play(arg); break;
                case 'F': host.Step(int.Parse(arg)); break;
            }
        }
        Assert.Equal(expected, a.CurrentStateName);
        // The state alone would not show an exception caught during a frame; the row with the
        // unknown trigger has to pass without one.
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires()
    {
        using HeadlessHost host = TestSupport.Host();
        Animator a = Make(DoorController());
        host.Step();
        a.SetTrigger("Open");
        // Setting a trigger only marks it. The state changes in the next step, and the same step
        // clears the mark.
        Assert.True(a.IsTriggerSet("Open"));
        host.Step();
        Assert.Equal("Open", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Open"));
        a.SetTrigger("Reset");
        host.Step();
        a.SetTrigger("Unknown"); // ignored, no throw
        // A name that no transition of the controller uses is not stored, so it reads as unset
        // straight after being set.
        Assert.False(a.IsTriggerSet("Unknown"));
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// Hears entries through the component interface, so the test can compare that route with the
    /// StateEntered event. Heard keeps the order, while ExitCount reveals a repeated entry into
    /// Exit.
    /// </summary>
    private sealed class ExitWatcher : Behaviour, IAnimatorStateListener
    {
        public readonly List<string> Heard = new();
        public int ExitCount;
        public void OnStateEntered(Animator animator, string stateName)
        {
            Heard.Add(stateName);
            if (stateName == "Exit") ExitCount++;
        }
    }

    [Fact]
    public void State_entered_listeners_hear_every_entry_including_the_default_state_and_Exit()
    {
        using HeadlessHost host = TestSupport.Host();
        Animator a = Make(DoorController());
        ExitWatcher w = a.SceneObject.AddComponent<ExitWatcher>();
        // Rebind runs after the watcher is added but before the event is subscribed. The event
        // list still has to begin with "Idle", so the default state must be announced in the first
        // step and not here.
        a.Rebind();
        var events = new List<string>();
        a.StateEntered += events.Add;
        host.Step();
        a.SetTrigger("Open");
        // 0.5 s of clip: Exit is entered on the frame the clip's end is reached, not before.
        host.Step(30);
        Assert.Equal(new[] { "Idle", "Open" }, events);
        // Two more frames pass the 0.5 s boundary with room to spare, so the check does not hang
        // on how thirty additions of 1/60 round.
        host.Step(2);
        Assert.Equal(new[] { "Idle", "Open", "Exit" }, events);
        Assert.Equal(events, w.Heard);
        Assert.Equal(1, w.ExitCount);
        host.Step(60);
        Assert.Equal(1, w.ExitCount); // staying in Exit is not re-entering it
    }

    [Fact]
    public void Exit_time_transition_carries_the_time_past_the_end_into_the_next_state()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.1f);
        // The 0.25 s length falls between two 0.1 s frames on purpose: A ends halfway through the
        // third frame, leaving 0.05 s to carry over.
        var a1 = new AnimationClip("a").Position("", (0f, Vector3.Zero), (0.25f, Vector3.One));
        var b1 = new AnimationClip("b").Position("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        var c = new AnimatorController();
        c.AddState("A", a1).AtEnd("B");
        c.AddState("B", b1);
        Animator a = Make(c);
        host.Step(4); // 0.4 s: 0.15 s into B
        Assert.Equal("B", a.CurrentStateName);
        Assert.Equal(0.15f, a.StateTime, 3);
        // B moves 10 units per second, so 0.15 s gives 1.5. Dropping the 0.05 s left over from the
        // third frame would give a state time of 0.1 and X = 1.
        Assert.Equal(1.5f, a.Transform.LocalPosition.X, 2);
    }

    /// <summary>An overlay whose animation destroys it at its end.</summary>
    private sealed class Overlay : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Called by name from the clip's event. Calls is raised before the object is destroyed, so
        /// the count can still be read from the component afterwards.
        /// </summary>
        public void DestroyObject()
        {
            Calls++;
            SceneObject.Destroy(SceneObject);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Private, yet the clip event named "Tick" has to reach it.
        /// </summary>
        private void Tick() => Ticks++;
    }

    [Fact]
    public void Clip_event_at_the_end_destroys_the_overlay_once()
    {
        using HeadlessHost host = TestSupport.Host();
        // The event sits exactly on the last key, where a clip that plays once stops, so it must
        // neither be skipped nor fire again while the last pose is held.
        var clip = new AnimationClip("slide").Position("", (0f, new Vector3(-100, 0, 0)), (0.5f, Vector3.Zero)).Event(0.5f, "DestroyObject");
        var c = new AnimatorController();
        c.AddState("Hidden").OnTrigger("MoveRight", "Slide");
        c.AddState("Slide", clip);
        Animator a = Make(c, "overlay");
        Overlay ov = a.SceneObject.AddComponent<Overlay>();
        host.Step(10);
        Assert.False(a.SceneObject.IsDestroyed);
        a.SetTrigger("MoveRight");
        // 29 frames are about 0.483 s, just short of the event; the three after them reach about
        // 0.533 s.
        host.Step(29);
        Assert.Equal(0, ov.Calls);
        host.Step(3);
        Assert.Equal(1, ov.Calls);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Looping_clip_fires_its_event_once_per_loop_and_missing_receivers_are_reported_once()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.05f);
        // The clip has events but no keys, so its length is set by hand.
        var clip = new AnimationClip("tick", loop: true) { Length = 0.5f }.Event(0.1f, "Tick").Event(0.2f, "Nobody");
        var c = new AnimatorController();
        c.AddState("Run", clip);
        Animator a = Make(c);
        Counter counter = a.SceneObject.AddComponent<Counter>();
        host.Step(25); // 1.25 s: events at 0.1, 0.6, 1.1
        Assert.Equal(3, counter.Ticks);
        // "Nobody" comes due at 0.2, 0.7 and 1.2 s, three times in the run, but the missing
        // receiver is logged only once.
        Assert.Equal(1, host.Log.Count("'Nobody'", LogLevel.Error));
        // 1.25 s over a 0.5 s clip is 2.5: the normalized time keeps counting whole loops instead
        // of wrapping to 0.5.
        Assert.Equal(2.5f, a.NormalizedTime, 3);
    }

    /// <summary>
    /// A colour target that is not a SpriteRenderer, so the alpha track has to work through the
    /// interface.
    /// </summary>
    private sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    [InlineData(2f)] // a once clip holds its last pose
    public void Clip_drives_transform_colour_active_flag_and_sprite_of_children(float at)
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.05f);
        Sprite s1 = Sprite.FromTexture(Texture.Solid(2, 2, Color.Red)), s2 = Sprite.FromTexture(Texture.Solid(2, 2, Color.Blue));
        var clip = new AnimationClip("all")
            .Position("Body", (0f, Vector3.Zero), (1f, new Vector3(100, 50, 0)))
            .Scale("Body", (0f, Vector3.One), (1f, new Vector3(3, 3, 1)))
            .RotationZ("Body", (0f, 0f), (1f, 90f))
            .Color("Body", (0f, Color.White), (1f, new Color(0, 0, 1, 1)))
            .Alpha("Body/Badge", (0f, 1f), (1f, 0f))
            .Active("Spark", (0f, false), (0.5f, true))
            .SpriteSwap("Body", (0f, s1), (0.5f, s2));
        var c = new AnimatorController();
        c.AddState("Go", clip);
        Animator a = Make(c, "root");
        var body = new SceneObject("Body");
        body.SetParent(a.SceneObject);
        SpriteRenderer sr = body.AddComponent<SpriteRenderer>();
        var badge = new SceneObject("Badge");
        badge.SetParent(body);
        Tint tint = badge.AddComponent<Tint>();
        var spark = new SceneObject("Spark");
        spark.SetParent(a.SceneObject);

        // Rounded because the cast alone would lose a frame if the float quotient fell just below
        // a whole number. The three cases run 5, 15 and 40 frames.
        host.Step((int)MathF.Round(at / 0.05f));
        // The clip is 1 s long and does not loop, so at 2 s the expected pose is the one at 1 s.
        float u = MathF.Min(at, 1f);
        Assert.Equal(100 * u, body.Transform.LocalPosition.X, 3);
        Assert.Equal(50 * u, body.Transform.LocalPosition.Y, 3);
        Assert.Equal(1 + 2 * u, body.Transform.LocalScale.X, 3);
        Assert.Equal(90 * u, body.Transform.LocalEulerAngles.Z, 1);
        // White to blue lowers red and keeps blue at 1: at 0.25 s red is 0.75.
        Assert.Equal(1 - u, sr.Color.R, 3);
        Assert.Equal(1f, sr.Color.B, 3);
        Assert.Equal(1 - u, tint.Color.A, 3);
        Assert.Equal(1f, tint.Color.R); // alpha tracks leave the colour alone
        // Flags and sprites switch at their key and are not blended: at 0.25 s the first key still
        // holds, at 0.75 s the second one does.
        Assert.Equal(u >= 0.5f, spark.ActiveSelf);
        Assert.Same(u >= 0.5f ? s2 : s1, sr.Sprite);
    }

    [Fact]
    public void Smooth_and_step_interpolation_shape_the_motion()
    {
        var t = new AnimationTrack("", AnimatedProperty.LocalPosition);
        t.AddKey(0, Vector4.Zero).AddKey(1, new Vector4(10, 0, 0, 0));
        // Linear is the default: a quarter of the way from 0 to 10 is 2.5.
        Assert.Equal(2.5f, t.Evaluate(0.25f).X, 4);
        t.Interpolation = KeyInterpolation.Smooth;
        // Smooth follows 3u² - 2u³: at u = 0.25 that is 0.1875 - 0.03125 = 0.15625. At the
        // midpoint it meets the linear value again.
        Assert.Equal(10 * 0.15625f, t.Evaluate(0.25f).X, 4);
        Assert.Equal(5f, t.Evaluate(0.5f).X, 4);
        t.Interpolation = KeyInterpolation.Step;
        // Step holds the earlier key right up to the next one and takes the new value exactly at
        // its time.
        Assert.Equal(0f, t.Evaluate(0.99f).X);
        Assert.Equal(10f, t.Evaluate(1f).X);
    }

    [Fact]
    public void Time_scale_zero_freezes_and_unscaled_animators_keep_going()
    {
        using HeadlessHost host = TestSupport.Host();
        AnimatorController c = DoorController();
        Animator scaled = Make(c, "scaled");
        Animator real = Make(c, "real");
        real.UseUnscaledTime = true;
        host.Step(10);
        float frozenAt = scaled.StateTime;
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(frozenAt, scaled.StateTime);
        // The unscaled animator counts the 10 normal frames and the 30 frozen ones, 40 in all or
        // about 0.667 s.
        Assert.Equal(40 * (1f / 60f), real.StateTime, 3);
        Vector3 pos = scaled.Transform.LocalPosition;
        // The time scale is static, shared by whatever reads Time, so it goes back to 1 here,
        // which also lets the test see the frozen animator resume.
        Time.TimeScale = 1f;
        host.Step(6);
        Assert.NotEqual(pos, scaled.Transform.LocalPosition);
    }

    [Fact]
    public void Disabling_stops_the_animation_and_enabling_starts_over_from_the_default_state()
    {
        using HeadlessHost host = TestSupport.Host();
        Animator a = Make(DoorController());
        var entered = new List<string>();
        a.StateEntered += entered.Add;
        host.Step();
        a.SetTrigger("Open");
        host.Step(10);
        a.Enabled = false;
        Vector3 held = a.Transform.LocalPosition;
        // Set while the animator is disabled, this trigger must not survive into the restart. Idle
        // is entered again because of enabling, and only once, as the list of entries below shows.
        a.SetTrigger("Reset");
        host.Step(30);
        Assert.Equal(held, a.Transform.LocalPosition);
        a.Enabled = true;
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Reset"));
        Assert.Equal(new[] { "Idle", "Open", "Idle" }, entered);
    }

    [Fact]
    public void One_controller_drives_many_animators_independently_and_copies_do_not_share_state()
    {
        using HeadlessHost host = TestSupport.Host();
        AnimatorController c = DoorController();
        Animator first = Make(c, "first");
        var heardByOriginal = new List<string>();
        first.StateEntered += heardByOriginal.Add;
        host.Step();
        first.SetTrigger("Open");
        // The copy is taken while "Open" is still pending on the original, the moment when shared
        // or copied trigger state would show: the copy would then leave Idle in the next step too.
        SceneObject copyObj = SceneObject.Instantiate(first.SceneObject);
        Animator copy = copyObj.GetComponent<Animator>()!;
        host.Step();
        Assert.Equal("Open", first.CurrentStateName);
        Assert.Equal("Idle", copy.CurrentStateName);
        Assert.False(copy.IsTriggerSet("Open"));
        Assert.Equal(new[] { "Idle", "Open" }, heardByOriginal); // the copy's entries are not reported to the original's listeners
        copy.Play("Exit");
        Assert.Equal("Open", first.CurrentStateName);
    }

    /// <summary>Copies bind their clips when they are made; a copy whose animated child is added after it was made still
    /// animates that child from its first step, with nothing warned, as one made whole does.</summary>
    [Fact]
    public void A_copy_animates_a_child_added_after_it_was_made_as_one_made_whole()
    {
        using HeadlessHost host = TestSupport.Host();
        var wave = new AnimationClip("wave", loop: true).Position("Flag", (0f, Vector3.Zero), (1f, new Vector3(0, 60, 0)));
        var c = new AnimatorController("flag");
        c.AddState("Wave", wave);
        // Builds an inactive template, so its copies can be completed before they are activated.
        // Both templates use the same controller and differ only in whether Flag exists when the
        // copy is made.
        SceneObject Template(string name, bool withFlag)
        {
            var o = new SceneObject(name);
            if (withFlag) new SceneObject("Flag").SetParent(o);
            o.AddComponent<Animator>().Controller = c;
            o.SetActive(false);
            return o;
        }
        SceneObject whole = SceneObject.Instantiate(Template("whole", withFlag: true));
        SceneObject late = SceneObject.Instantiate(Template("bare", withFlag: false));
        new SceneObject("Flag").SetParent(late);
        host.Step(3);
        whole.SetActive(true);
        late.SetActive(true);
        host.Step(30);

        float y = whole.Transform.Find("Flag")!.LocalPosition.Y;
        // Flag rises 60 units per second, so 30 frames bring it to about 30. The range tolerates a
        // few frames either way; the exact comparison is the one between the two copies.
        Assert.InRange(y, 20f, 40f);
        Assert.Equal(y, late.Transform.Find("Flag")!.LocalPosition.Y, 3);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Trigger_fired_right_after_activating_the_object_is_kept_for_the_first_step()
    {
        using HeadlessHost host = TestSupport.Host();
        var c = new AnimatorController("nitro");
        c.AddState("Off");
        c.AddState("Green");
        c.AddState("Pink");
        c.AddAnyStateTransition("NitroGreen", "Green");
        c.AddAnyStateTransition("NitroPink", "Pink");
        Animator a = Make(c, "nitro");
        a.SceneObject.SetActive(false);
        host.Step();
        a.SceneObject.SetActive(true);
        // The trigger is set after activation but before any step, so it has to outlast the entry
        // into the default state "Off". A trigger set while the animator is disabled is dropped
        // instead.
        a.SetTrigger("NitroPink");
        host.Step();
        Assert.Equal("Pink", a.CurrentStateName);
    }

    [Fact]
    public void Play_shows_the_pose_at_once_and_unknown_states_are_reported()
    {
        using HeadlessHost host = TestSupport.Host();
        Animator a = Make(DoorController());
        // The second argument is a fraction of the clip, not seconds: half of 0.5 s is 0.25 s,
        // where X is 50. Read as seconds it would give 100. No step runs before the pose is
        // checked.
        a.Play("Open", 0.5f);
        Assert.Equal("Open", a.CurrentStateName);
        Assert.Equal(50f, a.Transform.LocalPosition.X, 3);
        a.Play("Nowhere");
        Assert.Equal("Open", a.CurrentStateName);
        Assert.True(host.Log.Contains("Nowhere", LogLevel.Warning));
    }

    [Fact]
    public void Controller_transition_to_an_unknown_state_is_reported_and_never_fires()
    {
        using HeadlessHost host = TestSupport.Host();
        var c = new AnimatorController("broken");
        c.AddState("A").OnTrigger("Go", "Missing");
        Animator a = Make(c);
        host.Step();
        a.SetTrigger("Go");
        host.Step(3);
        Assert.Equal("A", a.CurrentStateName);
        // One report in total, although the controller was stepped four times and the trigger was
        // set.
        Assert.Equal(1, host.Log.Count("unknown state 'Missing'", LogLevel.Error));
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        using HeadlessHost host = TestSupport.Host();
        var clip = new AnimationClip("busy", loop: true)
            .Position("", (0f, Vector3.Zero), (1f, Vector3.One)).Color("", (0f, Color.White), (1f, Color.Red))
            .Active("Child", (0f, true), (0.5f, false)).Event(0.3f, "Tick");
        var c = new AnimatorController();
        // "Ping" leads from Loop back to itself, so the measured loop covers taking a trigger and
        // re-entering a state as well as plain playback.
        c.AddState("Loop", clip).OnTrigger("Ping", "Loop");
        Animator a = Make(c);
        a.SceneObject.AddComponent<SpriteRenderer>();
        a.SceneObject.AddComponent<Counter>();
        new SceneObject("Child").SetParent(a.SceneObject);
        // Comes after the renderer, the counter and the child exist, so the clip's targets are
        // there to be bound.
        a.Rebind();
        host.Step(120); // warm up: bindings and event receivers are made once
        // Counts this thread only, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            // Fires 12 times in 600 steps. The 50 steps between are about 0.83 s, enough to pass
            // the event at 0.3 s and the child's switch at 0.5 s.
            if (i % 50 == 0) a.SetTrigger("Ping");
            a.Step(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
