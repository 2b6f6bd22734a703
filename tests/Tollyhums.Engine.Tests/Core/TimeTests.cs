/*
 * Tests the clock and what hangs on it: fixed steps, routines, and calls scheduled by method name.
 * The host runs at a set frame time, so the tests advance simulated time by stepping frames and do
 * not wait for real time. Small behaviours record when or how often they were called, and the
 * tests compare those records with the time that was run.
 */
using System.Collections;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    /// <summary>
    /// At 0.01 seconds a frame, one second is 100 frames, two for each fixed step.
    /// </summary>
    private readonly Hosting.HeadlessHost _host = TestSupport.Host(frameTime: 0.01f);
    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Null means the wait has not ended yet. All three store unscaled time, so a delay caused
        /// by a frozen time scale shows in the value.
        /// </summary>
        public float? scaledDoneAt, realDoneAt, invokedAt;
        public int endOfFrameFrame = -1;
        public int fixedSteps;
        protected internal override void Start()
        {
            StartRoutine(Scaled());
            StartRoutine(Real());
            StartRoutine(EndOfFrame());
            Invoke(nameof(Called), 1f);
        }
        protected internal override void FixedUpdate() => fixedSteps++;
        private IEnumerator Scaled() { yield return new WaitForSeconds(1f); scaledDoneAt = Time.RealtimeSinceStartup; }
        private IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDoneAt = Time.RealtimeSinceStartup; }
        private IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; endOfFrameFrame = (int)Time.FrameCount; }
        private void Called() => invokedAt = Time.RealtimeSinceStartup;
    }

    [Fact]
    public void TimeScaleZeroFreezesFixedStepsRoutinesAndScheduledCalls()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        _host.RunSeconds(0.5f);
        // The routine starts in the first frame and resumes at the end of that same frame, so it
        // records frame 1 and not 2.
        Assert.Equal(1, w.endOfFrameFrame);
        int fixedBefore = w.fixedSteps;
        // Freezes halfway through the one-second waits, leaving 0.5 seconds of scaled time for
        // after the thaw.
        Time.TimeScale = 0f;
        _host.RunSeconds(2f);
        Assert.Equal(fixedBefore, w.fixedSteps);
        Assert.Null(w.scaledDoneAt);
        Assert.Null(w.invokedAt);
        Assert.NotNull(w.realDoneAt); // unscaled waits go on
        Time.TimeScale = 1f;
        // Slightly more than the remaining 0.5 seconds, to leave room for rounding to whole
        // frames.
        _host.RunSeconds(0.6f);
        Assert.NotNull(w.scaledDoneAt);
        Assert.NotNull(w.invokedAt);
        Assert.InRange(w.scaledDoneAt!.Value, 2.99f, 3.03f); // 0.5 + 2 frozen + 0.5
    }

    [Fact]
    public void FixedStepIsTwoHundredthsAndCapsPerFrame()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        _host.RunSeconds(1f);
        // One second at 0.02 per step is 50; one step either way is allowed for accumulated
        // rounding.
        Assert.InRange(w.fixedSteps, 49, 51);
        _host.FrameTime = 1f; // a stalled frame: the simulation slows down instead of taking 50 steps at once
        int before = w.fixedSteps;
        _host.Step();
        Assert.Equal(Clock.MaxFixedStepsPerFrame, w.fixedSteps - before);
    }

    [Fact]
    public void CancelInvokeByNameAndRepeatingCalls()
    {
        var r = new SceneObject("r").AddComponent<Repeater>();
        // Stops between the fifth call at 1.0 and the sixth at 1.2, so rounding of frame times
        // cannot change the count.
        _host.RunSeconds(1.05f);
        Assert.Equal(5, r.count); // at 0.2, 0.4, ... 1.0
        Assert.True(r.IsInvoking("Tick"));
        r.CancelInvoke("Tick");
        Assert.False(r.IsInvoking("Tick"));
        _host.RunSeconds(1f);
        Assert.Equal(5, r.count);
        // An unknown method name must end in a logged error, not an exception.
        r.Invoke("NoSuchMethod", 0f);
        Assert.True(_host.Log.Contains("NoSuchMethod", LogLevel.Error));
    }

    private sealed class Repeater : Behaviour
    {
        public int count;
        protected internal override void Start() => InvokeRepeating(nameof(Tick), 0.2f, 0.2f);
        private void Tick() => count++;
    }

    /// <summary>A behaviour keeps the calls it scheduled bound; a copy made of it afterwards must call itself, not the
    /// behaviour it was copied from.</summary>
    [Fact]
    public void A_call_scheduled_again_reaches_its_own_behaviour_and_makes_nothing_new()
    {
        var original = new SceneObject("o").AddComponent<Counter>();
        // Makes the original bind its call before it is copied, which is the state the copy must
        // not take over.
        original.Invoke(nameof(Counter.Hit), 0f);
        _host.Step(2);
        Counter copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Counter>()!;
        // The original already has one hit and plain fields are copied, so the copy is reset to
        // count only its own calls.
        copy.hits = 0;
        copy.Invoke(nameof(Counter.Hit), 0f);
        _host.Step(2);
        Assert.Equal((1, 1), (original.hits, copy.hits));

        long bytes = 0;
        for (int i = 0; i < 3; i++)
        {
            // Measured around Invoke alone and for this thread only, so what the frame step
            // allocates does not count. The method was scheduled before, so its binding already
            // exists.
            long before = GC.GetAllocatedBytesForCurrentThread();
            original.Invoke(nameof(Counter.Hit), 0f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _host.Step(2);
        }
        Assert.Equal(0, bytes);
        // One earlier hit plus three from the loop makes 4; the copy stays at 1.
        Assert.Equal((4, 1), (original.hits, copy.hits));
    }

    private sealed class Counter : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
    }

    [Fact]
    public void StopRoutineAndNestedRoutines()
    {
        var n = new SceneObject("n").AddComponent<Nested>();
        _host.RunSeconds(0.5f);
        // The outer routine resumes only after the inner one has finished its 0.1 second wait,
        // which puts "inner" before "after".
        Assert.Equal(new[] { "outer", "inner", "after" }, n.steps);
        Routine? r = n.StartRoutine(n.Forever());
        _host.Step(2);
        n.StopRoutine(r);
        // Taken after the stop, so any further pass of the endless routine in the next three
        // frames would raise the count.
        int c = n.forever;
        _host.Step(3);
        Assert.Equal(c, n.forever);
        Assert.False(r!.IsRunning);
    }

    private sealed class Nested : Behaviour
    {
        public readonly List<string> steps = new();
        public int forever;
        protected internal override void Start() => StartRoutine(Outer());
        /// <summary>
        /// Yielding another enumerator runs it as a nested routine and suspends this one until it
        /// ends.
        /// </summary>
        private IEnumerator Outer() { steps.Add("outer"); yield return Inner(); steps.Add("after"); }
        private IEnumerator Inner() { yield return new WaitForSeconds(0.1f); steps.Add("inner"); }
        public IEnumerator Forever() { while (true) { forever++; yield return null; } }
    }
}
