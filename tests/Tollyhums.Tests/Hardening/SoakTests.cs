/*
 * Runs two full play-throughs on one headless host and then looks for what they left behind:
 * leaked objects, stale static subscribers, logged errors and kept components. PlayThrough.Cycle
 * starts and ends on the main screen, so the cycles can follow each other directly.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Hardening;

/// <summary>The soak's play-through, twice: the long run is the "soak" benchmark.</summary>
public sealed class SoakTests : IDisposable
{
    public SoakTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Fact]
    public void Two_whole_play_throughs_come_home_with_the_trophy_and_leave_nothing_behind()
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(2);
        var probe = new LeakProbe();
        // Tracking starts once the main screen is up, so it covers the loads made by the cycles.
        // The event is static, hence the removal in the finally block.
        SceneManager.SceneLoaded += probe.Track;
        int keptAfterFirst = 0;
        try
        {
            for (int cycle = 0; cycle < 2; cycle++)
            {
                PlayThrough.Cycle(host, "mopwick");
                Assert.Equal("won", Preferences.GetString("mopwick_easy"));
                // Components whose object has no scene outlive scene loads. The first cycle may
                // create some, so its count is the baseline for the second.
                int kept = SceneObject.FindObjectsOfType<Component>(includeInactive: true).Count(c => c.SceneObject.Scene == null);
                if (cycle == 0) keptAfterFirst = kept;
                else Assert.Equal(keptAfterFirst, kept); // nothing piles up across loads
            }
        }
        finally { SceneManager.SceneLoaded -= probe.Track; }
        List<string> leaked = probe.Leaked();
        Assert.True(leaked.Count == 0, "left behind:\n" + string.Join("\n", leaked));
        Assert.Empty(StaticEvents.Stale());
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        string[] steps = { "MainScreen: chose mopwick", "Hand-over (race button)", "GameController: game ended", "RaceEndScene: trophy mopwick_easy", "Hand-over (everything sorted)" };
        // Exactly one entry per cycle: a skipped step or a doubled hand-over both fail.
        foreach (string step in steps) Assert.Equal(2, host.Log.Count(step));
    }
}
