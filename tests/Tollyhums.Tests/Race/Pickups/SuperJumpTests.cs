/*
 * Checks the stock of super jumps and the HUD bar that shows it. The counter lives in
 * SuperJumpController, a single instance shared by successive races; food raises it through an
 * event and spending lowers it. FakeFoodGame stands in for the game that raises that event and
 * shows how many listeners remain. The bar tests advance the host's time around the ten-second
 * mark and read the transparency through BarAlpha.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Tests.Audio;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Race.Hud;

namespace Tollyhums.Tests.Race.Pickups;

/// <summary>A food game as the super-jump counter hears it.</summary>
public sealed class FakeFoodGame : Behaviour, IFoodConsumptionSource
{
    public event Action? foodObjectConsumed;
    public ParticleSystem? SuperJumpBarParticles { get; set; }
    public void Eat() => foodObjectConsumed?.Invoke();
    /// <summary>
    /// A field-like event with no subscribers is null, which is reported as 0.
    /// </summary>
    public int Listeners => foodObjectConsumed?.GetInvocationList().Length ?? 0;
}

public sealed class SuperJumpTests : IDisposable
{
    public SuperJumpTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// The line depends on the count after spending: 9 becomes 8 and speaks, 2 becomes 1 and
    /// speaks. Going from 1 to 0, or staying at 0, is silent.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(1, 0, null)]
    [InlineData(2, 1, "PlayOneSuperJumpLeftVO")]
    [InlineData(5, 4, null)]
    [InlineData(9, 8, "PlayEightSuperJumpsLeftVO")]
    [InlineData(10, 9, null)]
    public void SpendingASuperJumpNeverGoesBelowZeroAndSpeaksAtEightAndOneLeft(int before, int after, string? line)
    {
        using HeadlessHost host = HudFixture.Host(audio: true);
        HudFixture.Enter(host);
        RecordingAudio audio = RecordingAudio.Current!;
        SuperJumpController jumps = SuperJumpController.instance!;
        jumps.superJumpCount = before;
        // Cleared last, so that sounds from entering the race are not mistaken for the spoken
        // line.
        audio.Log.Clear();
        jumps.DecrementSuperJumpCount();
        Assert.Equal(after, jumps.superJumpCount);
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line + " jibbetbear" }, audio.Calls);
    }

    [Fact]
    public void TheLoaderMakesOneCounterForTheWholeRunThatFoodFillsAndThatForgetsAFinishedFoodGame()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture.Enter(host);
        SuperJumpController jumps = SuperJumpController.instance!;
        // A known start value, since the fixture may have stocked some jumps.
        jumps.superJumpCount = 0;
        // Entering a second race would expose a loader that makes another counter each time.
        HudFixture.Enter(host);
        Assert.Same(jumps, SuperJumpController.instance);
        Assert.Single(SceneObject.FindObjectsOfType<SuperJumpController>(true));
        Assert.Same(jumps, SharedServices.SuperJumps);

        var foodObj = new SceneObject("FoodGame");
        FakeFoodGame food = foodObj.AddComponent<FakeFoodGame>();
        var sparkleObj = new SceneObject("BarSparkles");
        ParticleSystem sparkles = sparkleObj.AddComponent<ParticleSystem>();
        // Both switches are off beforehand, so the sparkles can run later only because eating
        // turned them on.
        sparkles.PlayOnAwake = false;
        sparkles.EmissionEnabled = false;
        food.SuperJumpBarParticles = sparkles;
        jumps.AddDelegateForConsumptionOfFood(food);
        food.Eat();
        food.Eat();
        Assert.Equal(2, jumps.superJumpCount);
        Assert.True(sparkles.EmissionEnabled && sparkles.IsPlaying);

        // The food game's scene goes; the counter stays and nothing of the game is called any more.
        SceneObject.Destroy(sparkleObj);
        host.Step();
        jumps.IncrementSuperJumpCount();
        Assert.Equal(3, jumps.superJumpCount);
        // Destroyed at once and not at the end of a step, so the listener count can be read on the
        // next line.
        SceneObject.DestroyImmediate(jumps.SceneObject);
        Assert.Equal(0, food.Listeners);
    }

    private static float BarAlpha(HUDObjects hud)
    {
        // Indexing below needs at least one picture, and an empty list would also let the equality
        // check pass unnoticed.
        Assert.NotEmpty(hud.superJumpImageComponents);
        float a = hud.superJumpImageComponents[0].Color.A;
        Assert.All(hud.superJumpImageComponents, i => Assert.Equal(a, i.Color.A));
        return a;
    }

    [Fact]
    public void WithNoSuperJumpsTheBarStaysHalfTransparentForTheWholeRace()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host, superJumps: 0);
        HUDObjects hud = f.hud.Hud;
        // Every picture of the bar: its track, fill and badge.
        Assert.True(hud.superJumpImageComponents.Count >= 4);
        // Eight rounds of five seconds cover 40 seconds, well past the ten after which a bar with
        // jumps left would wake.
        for (int i = 0; i < 8; i++)
        {
            host.RunSeconds(5f);
            Assert.False(hud.isSuperJumpBarActive);
            Assert.Equal(HUDObjects.InactiveAlpha, BarAlpha(hud));
        }
        Assert.Equal(0, hud.superJumpCount!.Value);
    }

    [Fact]
    public void TheBarWakesAfterTenSecondsWhileJumpsAreLeftAndSleepsWhenTheyRunOut()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host, superJumps: 2);
        HUDObjects hud = f.hud.Hud;
        Assert.Equal(2, hud.superJumpCount!.Value);
        Assert.Equal("2", hud.superJumpCountLabel!.Value);
        // Stops at 9.8 seconds, still asleep; another 0.3 leads to 10.1, just past the mark.
        host.RunSeconds(9.8f);
        Assert.False(hud.isSuperJumpBarActive);
        Assert.Equal(HUDObjects.InactiveAlpha, BarAlpha(hud));
        host.RunSeconds(0.3f);
        Assert.True(hud.isSuperJumpBarActive);
        Assert.Equal(1f, BarAlpha(hud));

        // The vehicle spends both; at zero the bar sleeps, and wakes at once when a jump is back.
        SuperJumpController jumps = SuperJumpController.instance!;
        for (int i = 0; i < 2; i++)
        {
            jumps.DecrementSuperJumpCount();
            // The count goes 2, 1, 0 and is handed to the HUD each time, so the bar is asleep
            // before another step runs.
            hud.UpdateSuperJumpCount(jumps.superJumpCount);
        }
        Assert.False(hud.isSuperJumpBarActive);
        Assert.Equal(HUDObjects.InactiveAlpha, BarAlpha(hud));
        // A few more steps make sure the HUD's own updating does not wake the bar again at zero,
        // although the ten seconds are over.
        host.Step(3);
        Assert.False(hud.isSuperJumpBarActive);
        jumps.IncrementSuperJumpCount();
        // The HUD is not told about the new jump here; it has to notice it within one step, with
        // no second wait of ten seconds.
        host.Step();
        Assert.True(hud.isSuperJumpBarActive);
    }
}
