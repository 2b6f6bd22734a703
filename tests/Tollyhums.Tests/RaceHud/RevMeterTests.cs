/*
 * Checks the rev meter of the race HUD by calling its handlers directly and reading back its count
 * and lights, and checks when it drops its event subscriptions. Save slots are cleared before and
 * after every test case, as xUnit builds a new instance for each one. A script string drives the
 * main test: its letters pick entries from a table of handler calls.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Tests.Flow;

namespace Tollyhums.Tests.RaceHud;

public sealed class RevMeterTests : IDisposable
{
    public RevMeterTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// Index 0 comes first in the string, so "10000000" means only the first light is on.
    /// </summary>
    private static string Lit(RevMeterBehaviour m) => string.Concat(m.Revs.Select(r => r.ActiveSelf ? '1' : '0'));

    /// <summary>
    /// The order must match the letters in "hrcs", since a letter's index there picks the step. A
    /// letter outside it gives -1 and throws.
    /// </summary>
    private static readonly Action<RevMeterBehaviour>[] Steps =
    {
        m => m.OnHold(true),
        m => m.OnHold(false),
        m => m.CollectedCoin(null),
        m => m.CollectedSpecialObject(null, SpecialPickupObjectType.Gem),
    };

    /// <summary>Script letters: h hold, r release, c coin, s special pickup.</summary>
    [Theory]
    [InlineData("h", 0, "10000000")]
    [InlineData("hc", 1, "11000000")]
    [InlineData("hccc", 3, "11110000")]
    [InlineData("hcccccccccccc", 7, "11111111")]
    [InlineData("cccccccccccc", 7, "01111111")]
    [InlineData("hccccr", 0, "00000000")]
    [InlineData("hs", 7, "10000001")]
    [InlineData("hsc", 7, "10000001")]
    [InlineData("hsrh", 0, "10000000")]
    public void TheMeterClimbsWithCoinsUpToItsLastLightFillsWithASpecialAndGoesOutOnRelease(string script, int revCount, string lit)
    {
        using HeadlessHost host = HudFixture.Host();
        RevMeterBehaviour meter = HudFixture.Enter(host).hud.RevMeter;
        Assert.Equal(RaceHudLayout.RevLights, meter.Revs.Length);
        // For "hccc" the hold lights light 0 and three coins light 1 to 3, giving count 3 and
        // "11110000". Twelve coins stop at 7, the last index; without a hold light 0 stays dark. A
        // special jumps to 7 but lights only the first and last, and a later coin changes nothing
        // until release resets it.
        foreach (char c in script) Steps["hrcs".IndexOf(c)](meter);
        Assert.Equal((revCount, lit), (meter.RevCount, Lit(meter)));
    }

    [Fact]
    public void EachLitLightShowsTheMeterUpToItsLevel()
    {
        using HeadlessHost host = HudFixture.Host();
        RevMeterBehaviour meter = HudFixture.Enter(host).hud.RevMeter;
        // Light i carries i + 1 children, so the first shows one piece and the last as many as
        // there are lights.
        for (int i = 0; i < meter.Revs.Length; i++)
            Assert.Equal(i + 1, meter.Revs[i].Transform.Children.Count);
    }

    [Fact]
    public void TheMeterStopsListeningAtGameEndAndWhenItGoesWithItsScene()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        int coins = CoinPickup.SubscriberCount;
        Assert.Equal(1, coins);

        // The race ends: coins reported afterwards leave the meter as it was.
        f.gc.currentGameState = GameController.GameState.RaceEnd;
        // The meter gets one frame to notice the changed state before the counts are read.
        host.Step();
        Assert.Equal(0, CoinPickup.SubscriberCount);
        Assert.Equal(0, SpecialObjectPickup.SubscriberCount);

        // Another race that is left before its end: leaving the scene unsubscribes too.
        HudFixture.Enter(host);
        Assert.Equal(1, CoinPickup.SubscriberCount);
        SceneManager.LoadScene(Menus.SceneNames.MainScreen);
        host.Step();
        Assert.Equal(0, CoinPickup.SubscriberCount);
        Assert.Equal(0, SpecialObjectPickup.SubscriberCount);
        Assert.Equal(0, TerrainObjectPickup.SubscriberCount);
        Assert.Equal(0, RaceEvents.SubscriberCount);
    }
}
