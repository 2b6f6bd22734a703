/*
 * Checks the order in which the engine calls behaviours and modules, and when objects awaken, run
 * and are destroyed. Probes write each call to one static journal, and tests compare its entries
 * or their positions after stepping a headless host frame by frame. Small helper behaviours make
 * changes from inside a lifecycle call: spawning an object, destroying one, adding a component
 * during destruction, or throwing. The journal is shared by the tests, so it is cleared before
 * each one, and some clear it again midway to look at a single frame or destruction.
 */
using System.Collections;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Static, so that entries from probes on different objects fall into one sequence whose order
    /// can be compared.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read at the time of each call, so a step that runs before the label is set is journaled
    /// without a name, as ".Awake".
    /// </summary>
    public string label = "";

    protected internal override void Awake() => Journal.Add($"{label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{label}.Start");
    protected internal override void FixedUpdate() => Journal.Add($"{label}.FixedUpdate");
    protected internal override void Update() => Journal.Add($"{label}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{label}.OnDestroy");
}

/// <summary>
/// A lower number runs earlier; a plain Probe has no order of its own and must come after this one.
/// </summary>
[ExecutionOrder(-100)]
internal sealed class EarlyProbe : Probe { }

/// <summary>Spawns a child object in Awake, like a scene's spawner.</summary>
[ExecutionOrder(-50)]
internal sealed class Spawner : Behaviour
{
    protected internal override void Awake()
    {
        var spawned = new SceneObject("Spawned");
        spawned.AddComponent<Probe>().label = "spawned";
    }
}

/// <summary>
/// Looks for the spawned object in Start, which runs in the first frame, after the loaded scene's
/// Awake calls have created it.
/// </summary>
internal sealed class Finder : Behaviour
{
    public SceneObject? found;
    protected internal override void Start() => found = SceneObject.Find("Spawned");
}

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Frames of 0.02 s: a delay of 0.5 s takes 25 of them.
    /// </summary>
    private readonly Hosting.HeadlessHost _host = TestSupport.Host(frameTime: 0.02f);

    /// <summary>
    /// xUnit creates the class anew for each test, so this empties what the previous test left in
    /// the static journal.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void FrameRunsStepsInOrder_AndAwakeSeesConfiguredFields()
    {
        SceneManager.Register("s", () =>
        {
            var o = new SceneObject("A");
            o.AddComponent<Probe>().label = "a"; // set after AddComponent: creation is deferred while the scene is built
        });
        SceneManager.LoadScene("s");
        // Awake and OnEnable have run by the time LoadScene returns; Start waits for the first
        // frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Journal);
        _host.Step();
        // Fixed steps come before first-frame steps, so a new behaviour's first fixed update is in its second frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal);
        // Only marks the object: the next frame still runs all its updates, and OnDisable and
        // OnDestroy follow at that frame's end.
        SceneObject.Destroy(SceneObject.Find("A"));
        Probe.Journal.Clear();
        _host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Journal);
    }

    [Fact]
    public void ExecutionOrderRunsEarlierBehavioursFirstInEveryStep()
    {
        SceneManager.Register("s", () =>
        {
            // The late probe is created first, so creation order alone would give the opposite
            // result.
            new SceneObject("late").AddComponent<Probe>().label = "late";
            new SceneObject("early").AddComponent<EarlyProbe>().label = "early";
        });
        SceneManager.LoadScene("s");
        _host.Step();
        string[] order = Probe.Journal.ToArray();
        foreach (string step in new[] { "Awake", "Start", "Update" })
            Assert.True(Array.IndexOf(order, $"early.{step}") < Array.IndexOf(order, $"late.{step}"), step);
    }

    [Fact]
    public void SpawnerBuildsObjectsThatLaterBehavioursFindInStart()
    {
        // Filled in by the scene's builder, which does not run until LoadScene.
        Finder? finder = null;
        SceneManager.Register("s", () =>
        {
            // Placed before the spawner, so the search succeeds because Start follows the Awake
            // calls, not because of the order of creation.
            finder = new SceneObject("finder").AddComponent<Finder>();
            new SceneObject("spawner").AddComponent<Spawner>();
        });
        SceneManager.LoadScene("s");
        _host.Step();
        Assert.NotNull(finder!.found);
    }

    [Fact]
    public void InactiveObjectAwakensOnFirstActivation()
    {
        var o = new SceneObject("o");
        // Deactivated before the probe is added, so the probe is not awakened on being added, and
        // two frames leave the journal empty.
        o.SetActive(false);
        o.AddComponent<Probe>().label = "p";
        _host.Step(2);
        Assert.Empty(Probe.Journal);
        o.SetActive(true);
        // Awake and OnEnable run inside SetActive; Start comes with the next step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Journal);
        _host.Step();
        Assert.Contains("p.Start", Probe.Journal);
        // Fails as well if Update is missing: its index would be -1, and Start's cannot be lower.
        Assert.True(Probe.Journal.IndexOf("p.Start") < Probe.Journal.IndexOf("p.Update"));
    }

    [Fact]
    public void ObjectSpawnedDuringUpdateStartsBeforeItsFirstUpdate()
    {
        var spawner = new SceneObject("s").AddComponent<OnceSpawner>();
        _host.Step();
        Assert.NotNull(spawner.spawned);
        // The child made during this frame's Update does not get an Update in the same frame.
        Assert.DoesNotContain("child.Update", Probe.Journal);
        _host.Step();
        // The check for >= 0 is needed because a missing Start has index -1, which would pass as
        // being before Update.
        Assert.True(Probe.Journal.IndexOf("child.Start") >= 0 && Probe.Journal.IndexOf("child.Start") < Probe.Journal.IndexOf("child.Update"));
    }

    private sealed class OnceSpawner : Behaviour
    {
        public SceneObject? spawned;
        protected internal override void Update()
        {
            // Spawns once; otherwise each frame would add another child writing the same entries
            // to the journal.
            if (spawned != null) return;
            spawned = new SceneObject("child");
            spawned.AddComponent<Probe>().label = "child";
        }
    }

    [Fact]
    public void DisabledBehaviourSkipsUpdatesButItsRoutinesRun_DeactivationStopsThem()
    {
        var o = new SceneObject("o");
        var t = o.AddComponent<Ticker>();
        // Start runs in this frame and starts the routine, giving the first tick and the first
        // update.
        _host.Step();
        t.Enabled = false;
        int updates = t.updates;
        _host.Step(3);
        Assert.Equal(updates, t.updates);
        // One tick from the first frame and one from each of the three frames while disabled make
        // at least 4.
        Assert.True(t.ticks >= 4);
        o.SetActive(false);
        // Taken after deactivation, so further ticks would mean that the routine was still
        // running.
        int ticks = t.ticks;
        _host.Step(3);
        Assert.Equal(ticks, t.ticks);
        o.SetActive(true);
        _host.Step(3);
        Assert.Equal(ticks, t.ticks); // stopped routines do not come back by themselves
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks, updates;
        protected internal override void Start() => StartRoutine(Tick());
        protected internal override void Update() => updates++;
        private IEnumerator Tick()
        {
            // Counts, then waits for the next frame, so it ticks once per frame for as long as the
            // engine keeps resuming it.
            while (true) { ticks++; yield return null; }
        }
    }

    /// <summary>Adds a component to its object while the object is destroyed.</summary>
    private sealed class Meddler : Behaviour
    {
        protected internal override void OnDestroy()
        {
            Probe.Journal.Add("meddler.OnDestroy");
            // SceneObject is here the behaviour's own object, not the type, so the component list
            // changes while that object is being destroyed.
            SceneObject.AddComponent<Probe>().label = "late";
        }
    }

    [Fact]
    public void A_destroyed_tree_is_walked_as_it_was_when_its_OnDestroy_changes_it()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>().label = "root";
        // Sits between two probes, so a component is still to be visited after the list has
        // changed.
        root.AddComponent<Meddler>();
        root.AddComponent<Probe>().label = "root2";
        // Held directly, because Find no longer returns a destroyed object.
        var kids = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var kid = new SceneObject("kid" + i);
            kid.SetParent(root);
            kid.AddComponent<Probe>().label = "kid" + i;
            kids.Add(kid);
        }
        // Lets the whole tree awaken and start before it is destroyed; the journal is then cleared
        // to show only the destruction.
        _host.Step();
        Probe.Journal.Clear();

        SceneObject.DestroyImmediate(root);

        // Every component and child there when the destruction began goes, once; nothing made meanwhile is destroyed.
        foreach (string who in new[] { "root", "meddler", "root2", "kid0", "kid1", "kid2" })
            Assert.Single(Probe.Journal, who + ".OnDestroy");
        // The probe added by the meddler must not be picked up by the destruction already under
        // way.
        Assert.DoesNotContain("late.OnDestroy", Probe.Journal);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));

        // The same again at the end of a frame, twice, so reused buffers hold nothing of the last destruction.
        for (int round = 0; round < 2; round++)
        {
            var parent = new SceneObject("parent" + round);
            var child = new SceneObject("child" + round);
            child.SetParent(parent);
            // The journal is not cleared between rounds, so the round number in the label keeps
            // the two destructions' entries apart.
            child.AddComponent<Probe>().label = "child" + round;
            _host.Step();
            SceneObject.Destroy(parent);
            _host.Step();
            Assert.True(child.IsDestroyed);
            Assert.Single(Probe.Journal, "child" + round + ".OnDestroy");
        }
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame_ImmediateAtOnce_ChildrenGoToo()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.AddComponent<Probe>().label = "child";
        var killer = new SceneObject("killer").AddComponent<KillInUpdate>();
        killer.target = parent;
        // A single frame covers it all: the killer's Update asks for the destruction, still finds
        // the child, and both objects are gone when the step ends.
        _host.Step();
        Assert.True(killer.stillFindableAfterDestroy);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(SceneObject.Find("child"));
        Assert.Contains("child.OnDestroy", Probe.Journal);

        var now = new SceneObject("now");
        // No step follows, so the asserts below see the effect of the call itself.
        SceneObject.DestroyImmediate(now);
        Assert.True(now.IsDestroyed);
        Assert.Null(SceneObject.Find("now"));
    }

    private sealed class KillInUpdate : Behaviour
    {
        public SceneObject? target;
        public bool stillFindableAfterDestroy;
        protected internal override void Update()
        {
            // Once the target is destroyed the later frames do nothing, so the recorded result is
            // not overwritten.
            if (target == null || target.IsDestroyed) return;
            SceneObject.Destroy(target);
            stillFindableAfterDestroy = SceneObject.Find("child") != null;
        }
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTime()
    {
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5f);
        _host.RunSeconds(0.4f);
        Assert.False(o.IsDestroyed);
        // With time stopped, running another second adds nothing to the 0.4 s already waited.
        Time.TimeScale = 0f;
        _host.RunSeconds(1f);
        Assert.False(o.IsDestroyed);
        Time.TimeScale = 1f;
        // 0.4 s and 0.2 s make 0.6 s of scaled time, past the delay of 0.5 s.
        _host.RunSeconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void ExceptionsInGameCodeAreLoggedAndTheFrameGoesOn()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Ticker>();
        _host.Step(3);
        // One throw in each of three frames gives three errors, while the other object gets all
        // three of its updates.
        Assert.True(ok.updates == 3);
        Assert.Equal(3, _host.Runtime.UnhandledErrorCount);
        Assert.True(_host.Log.Contains("boom", LogLevel.Error));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ModuleHooksRunInTheirPhases_AThrowingHookIsReportedWithItsPhaseNumber()
    {
        // Nothing else in the test sets the module up: asking the runtime for it is enough to have
        // its hooks called.
        var m = _host.Runtime.GetModule<ThrowingModule>();
        _host.Step();
        Assert.Equal(new[] { "input", "fixed", "update", "late", "render", "end" }, m.Calls);
        // Four of the six hooks throw; fixed and render just record their call, and they still run
        // after the input hook has failed.
        Assert.Equal(4, _host.Runtime.UnhandledErrorCount);
        foreach (int phase in new[] { 1, 3, 5, 7 })
            Assert.Equal(1, _host.Log.Count($"during ThrowingModule step {phase}:", LogLevel.Error));
    }

    private sealed class ThrowingModule : EngineModule
    {
        public readonly List<string> Calls = new();
        protected internal override void OnInput() => Fail("input");
        protected internal override void OnFixedStep(float dt) => Calls.Add("fixed");
        protected internal override void OnUpdate() => Fail("update");
        protected internal override void OnLateUpdate() => Fail("late");
        protected internal override void OnRender(Rendering.IGraphicsBackend graphics) => Calls.Add("render");
        protected internal override void OnFrameEnd() => Fail("end");

        private void Fail(string hook)
        {
            // Recorded before the throw, so the list shows the full order of the hooks, failed
            // ones included.
            Calls.Add(hook);
            throw new InvalidOperationException(hook);
        }
    }
}
