/*
 * Plays seeded random gestures in the registered scenes through MonkeyRun and judges the reports
 * it returns. MonkeyRun is handed a host factory rather than a host, together with a scene, a seed
 * and options. To show that faults are caught, a fixture scene holds one FixtureScript, whose
 * string field selects the fault it plants. Two of those faults live in static fields, so Dispose
 * must empty them after each case.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Hardening;

/// <summary>Random play in every registered scene; the long run is the "monkey" benchmark.</summary>
public sealed class MonkeyTests : IDisposable
{
    private const int Seed = 20261225;

    public MonkeyTests() => FlowTest.ClearSlots();

    public void Dispose()
    {
        FixtureEvents.Reset();
        FixtureHolder.Kept = null;
        FlowTest.ClearSlots();
    }

    private static HeadlessHost Host() => TestSupport.GameHost(frameTime: 1f / 30f);

    /// <summary>
    /// The limits per scene come from MonkeyScenes; the extra assembly is this one, because
    /// FixtureEvents is declared here and not in the game.
    /// </summary>
    private static MonkeyOptions Options(float seconds) => new()
    {
        SecondsPerScene = seconds,
        LeavesWithin = MonkeyScenes.LeavesWithin,
        EventAssemblies = new[] { typeof(MonkeyTests).Assembly },
    };

    [Fact]
    public void Every_registered_scene_takes_twenty_seconds_of_random_play_and_is_left_clean()
    {
        List<string> scenes = MonkeyRun.Scenes(Host);
        // Extra registered scenes are allowed, but a name in SceneNames.All without a registration
        // fails here.
        Assert.Superset(new HashSet<string>(SceneNames.All), new HashSet<string>(scenes));
        var all = new MonkeyReport();
        foreach (string scene in scenes)
        {
            MonkeyReport r = MonkeyRun.RunScene(Host, scene, MonkeyRun.SceneSeed(Seed, scene), Options(20f));
            // A run that hardly touched the screen would also be free of faults, so it must not
            // count as a pass.
            Assert.True(r.Gestures > 20, $"{scene}: only {r.Gestures} gestures in 20 s");
            // Faults are gathered and judged after the loop, so one failure lists those of all
            // scenes.
            all.Add(r);
        }
        Assert.True(all.Faults.Count == 0, string.Join("\n", all.Faults));
        // Random taps find the flow's ways on: from the first scene to the main screen, from there to a bear's screen.
        Assert.Superset(new HashSet<string> { SceneNames.Splash, SceneNames.MainScreen, SceneNames.Customization, SceneNames.RaceScene }, all.ScenesVisited);
    }

    [Fact]
    public void The_same_seed_plays_the_same_gestures_and_the_game_follows_the_same_way()
    {
        MonkeyReport a = MonkeyRun.RunScene(Host, SceneNames.MainScreen, 7, Options(8f));
        MonkeyReport b = MonkeyRun.RunScene(Host, SceneNames.MainScreen, 7, Options(8f));
        MonkeyReport c = MonkeyRun.RunScene(Host, SceneNames.MainScreen, 8, Options(8f));
        // The run has to leave the main screen; otherwise the equal traces below would say nothing
        // about scene changes.
        Assert.Contains(a.Trace, t => t.StartsWith("@", StringComparison.Ordinal) && !t.EndsWith(SceneNames.MainScreen, StringComparison.Ordinal));
        Assert.Equal(a.Trace, b.Trace);
        Assert.NotEqual(a.Trace, c.Trace);
    }

    /// <summary>
    /// Each row pairs the fault to plant with the start of the expected report; an empty text means
    /// no report at all.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "subscriber", "subscriber left behind: Tollyhums.Tests.Hardening.FixtureEvents.Poked: FixtureScript.OnPoked on 'Fixture'" },
        { "static", "object leaked: Fixture/Fixture" },
        { "error", "error logged: " },
        { "stuck", "still in Fixture after 1 s" },
        { "none", "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_reported_with_its_seed_and_scene(string fault, string expected)
    {
        HeadlessHost FixtureHost()
        {
            HeadlessHost host = Host();
            SceneManager.Register("Fixture", () => new SceneObject("Fixture").AddComponent<FixtureScript>().fault = fault);
            return host;
        }
        // Only "stuck" gets a limit, 1 s, that can pass within the 3 s run; 60 s keeps that fault
        // out of the other cases.
        var options = new MonkeyOptions
        {
            SecondsPerScene = 3f,
            LeavesWithin = new Dictionary<string, float> { ["Fixture"] = fault == "stuck" ? 1f : 60f },
            EventAssemblies = new[] { typeof(MonkeyTests).Assembly },
        };
        MonkeyReport r = MonkeyRun.RunScene(FixtureHost, "Fixture", 3, options);
        // Every text starts with an empty one, so "none" needs its own check.
        if (expected == "")
        {
            Assert.Empty(r.Faults);
            return;
        }
        // A lasting fault is reported once, where it first showed.
        MonkeyFault f = Assert.Single(r.Faults, x => x.What.StartsWith(expected, StringComparison.Ordinal));
        Assert.Equal(("Fixture", 3), (f.StartScene, f.Seed));
        if (fault is "error" or "stuck") Assert.Equal("Fixture", f.Scene);
    }
}

internal static class FixtureEvents
{
    public static event Action? Poked;
    public static void Poke() => Poked?.Invoke();
    public static void Reset() => Poked = null;
}

internal static class FixtureHolder
{
    /// <summary>
    /// A static reference keeps the object reachable after its scene is gone, so it cannot be
    /// collected.
    /// </summary>
    public static SceneObject? Kept;
}

/// <summary>A behaviour with one planted fault.</summary>
internal sealed class FixtureScript : Behaviour
{
    public string fault = "";

    // Start, not Awake: the field is set after the component was added.
    protected override void Start()
    {
        // Nothing in this class unsubscribes; FixtureEvents.Reset does it after the case.
        if (fault == "subscriber") FixtureEvents.Poked += OnPoked;
        if (fault == "static") FixtureHolder.Kept = SceneObject;
    }

    protected override void Update()
    {
        // This can throw again at later presses, yet the test accepts just one report of it.
        if (fault == "error" && Input.PointerDown) throw new InvalidOperationException("planted");
    }

    /// <summary>
    /// Being an instance method, it makes this component the delegate's target, which ties the
    /// subscription to the 'Fixture' object.
    /// </summary>
    private void OnPoked() { }
}
