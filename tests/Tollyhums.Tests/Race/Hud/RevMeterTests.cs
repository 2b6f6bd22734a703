/*
 * Checks the row of rev lights in the race HUD, from direct calls on the meter up to pointer input
 * and scene changes. Each test starts a headless host, enters a race through HudFixture and takes
 * the meter from the HUD it gets back. Lit turns the lights into a string of 1s and 0s, so a whole
 * state compares in one assertion. The last test reads static subscriber counts instead, because a
 * listener left behind would reach into the next race.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.Hud;

public sealed class RevMeterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the slots are cleared before and after
    /// each one, failing cases included.
    /// </summary>
    public RevMeterTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    private static string Lit(RevMeterBehaviour m) => string.Concat(m.Revs.Select(r => r.ActiveSelf ? '1' : '0'));

    /// <summary>
    /// An action's position here is the position of its letter in "hrcs", so the two must change
    /// together; a letter outside that string gives index -1 and throws.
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
    [InlineData("h", 0, "10000")]
    [InlineData("hc", 1, "11000")]
    [InlineData("hccc", 3, "11110")]
    [InlineData("hcccccccc", 4, "11111")]
    [InlineData("cccccccc", 4, "01111")]
    [InlineData("hccccr", 0, "00000")]
    [InlineData("hs", 4, "10001")]
    [InlineData("hsc", 4, "10001")]
    [InlineData("hsrh", 0, "10000")]
    public void TheMeterClimbsWithCoinsUpToItsLastLightFillsWithASpecialAndGoesOutOnRelease(string script, int revCount, string lit)
    {
        using HeadlessHost host = HudFixture.Host();
        RevMeterBehaviour meter = HudFixture.Enter(host).hud.RevMeter;
        Assert.Equal(RaceHudLayout.RevLights, meter.Revs.Length);
        // For "hccc" the hold lights index 0 and each coin lights the next, giving count 3 and
        // "11110"; without the hold, coins raise the count but leave index 0 dark.
        foreach (char c in script) Steps["hrcs".IndexOf(c)](meter);
        Assert.Equal((revCount, lit), (meter.RevCount, Lit(meter)));
    }

    [Fact]
    public void HoldingTheDriveAreaLightsTheMeterAndLeavingItPutsItOut()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        // A drive area under the HUD, as the race scene lays it out.
        RectTransform area = Ui.CreateStretched("HoldArea", f.hud.InputAreas);
        Ui.AddImage(area, null, new Color(1, 1, 1, 0f));
        area.SceneObject.AddComponent<HoldDownScript>();
        host.Step();
        RevMeterBehaviour meter = f.hud.RevMeter;

        host.PointerMove(new Vector2(640, 360));
        host.PointerDown(new Vector2(640, 360));
        host.Step(3);
        Assert.Equal("10000", Lit(meter));
        meter.CollectedCoin(null);
        meter.CollectedCoin(null);
        host.Step();
        Assert.Equal("11100", Lit(meter));

        // The finger slides onto the pause button, which lies above the drive area: the area is let go.
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.Of(f.hud.PauseButton.SceneObject).GetWorldCorners(c);
        // Opposite corners are averaged to hit the centre of the button.
        host.PointerMove(new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f));
        host.Step(2);
        Assert.Equal((0, "00000"), (meter.RevCount, Lit(meter)));
        host.PointerUp(new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f));
        // The flag is static and would outlast this host, so it is put back for the tests that
        // follow.
        HoldDownScript.touch = false;
    }

    [Fact]
    public void EachLitLightShowsTheMeterUpToItsLevel()
    {
        using HeadlessHost host = HudFixture.Host();
        RevMeterBehaviour meter = HudFixture.Enter(host).hud.RevMeter;
        // The child count is the index plus one: the first light holds one child, the fifth holds
        // five.
        for (int i = 0; i < meter.Revs.Length; i++)
            Assert.Equal(i + 1, meter.Revs[i].Transform.Children.Count);
    }

    [Fact]
    public void TheMeterStopsListeningAtGameEndAndWhenItGoesWithItsScene()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        int coins = CoinPickup.SubscriberCount;
        // One listener must exist first, or the zero checks below would prove nothing.
        Assert.Equal(1, coins);

        // The race ends: coins reported afterwards leave the meter as it was.
        f.gc.currentGameState = GameController.GameState.RaceEnd;
        host.Step();
        Assert.Equal(0, CoinPickup.SubscriberCount);
        Assert.Equal(0, SpecialObjectPickup.SubscriberCount);

        // Another race that is left before its end: leaving the scene unsubscribes too.
        HudFixture.Enter(host);
        Assert.Equal(1, CoinPickup.SubscriberCount);
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step();
        Assert.Equal(0, CoinPickup.SubscriberCount);
        Assert.Equal(0, SpecialObjectPickup.SubscriberCount);
        Assert.Equal(0, HoldDownScript.SubscriberCount);
        Assert.Equal(0, RaceEvents.SubscriberCount);
    }
}
