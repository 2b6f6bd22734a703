/*
 * Plays the food-and-fuel tab through FoodFuelScreen and then checks, in the race opened from it,
 * that what was earned arrived. Race is the bridge: it leaves the screen by key 1 and returns the
 * player's car once its mode is running, so the tests can drive at once. The meal or the pumping
 * has to be finished before Race is called, because the screen is left behind there. The host
 * carries state from one scene to the next, and the slots are cleared around each test so that no
 * result leaks into another.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.Vehicles;
using Tollyhums.Tests.Menus;
using static Tollyhums.Race.Vehicles.KZVehicleController;

namespace Tollyhums.Tests.Minigames.FoodFuel;

/// <summary>What the food-and-fuel game earns reaches the real race: its super jumps and its nitro colour.</summary>
public sealed class FoodFuelRaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the constructor and Dispose clear the
    /// slots before and after each one, also when an assertion fails.
    /// </summary>
    public FoodFuelRaceTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>From the screen to the race at easy (the screen's key 1, as its bronze cup), until the cars run.</summary>
    private static KZVehicleController Race(HeadlessHost host)
    {
        // The key stays down for one whole step so that a frame sees it pressed; down and up with
        // no step between could go unseen.
        host.KeyDown(Key.D1);
        host.Step();
        host.KeyUp(Key.D1);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.RaceScene, 2f), "the race did not open");
        // One more frame after the scene became active, before its objects are looked up.
        host.Step();
        KZVehicleController car = SceneObject.FindObjectOfType<RaceSceneWiring>()!.player!;
        Assert.True(host.RunUntil(() => car.currentVehicleMode == VehicleMode.running, 2f), "the race did not start");
        return car;
    }

    [Fact]
    public void ThreeFoodsEatenAreThreeSuperJumpsAndEachLiftsTheCarOffTheRoad()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, "zolbin");
        s.Eat("Banana");
        s.Eat("Apple");
        s.Eat("ProteinShake");
        Assert.Equal(3, s.Bar.Value);

        KZVehicleController car = Race(host);
        HUDObjects hud = SceneObject.FindObjectOfType<RaceSceneWiring>()!.hud!.Hud;
        Assert.Equal(3, SuperJumpController.instance!.superJumpCount);
        Assert.Equal("3", hud.superJumpCountLabel!.Value);
        Assert.False(hud.isSuperJumpBarActive);
        // The count is 3 from the start but the bar stays dark: it has to light within 12 s, and
        // the next assertion rejects lighting before 10 s.
        Assert.True(host.RunUntil(() => hud.isSuperJumpBarActive, 12f), "the super-jump bar never lit");
        Assert.True(Time.TimeSinceSceneLoad >= 10f);

        // The loop value is the count expected after the jump: 3 earned gives 2, 1, 0.
        for (int left = 2; left >= 0; left--)
        {
            // The road height is read only after landing; measured in mid-air it would make the
            // next lift look too small.
            Assert.True(host.RunUntil(() => car.isGrounded && !car.normalRunningVB!.isJumping, 3f), "the car never settled on the road");
            host.Step(3);
            float road = car.Transform.Position.Y;
            // The first by a tap on the bar, the others by the key.
            if (left == 2) host.Click(FlowTest.ScreenCentre(SceneObject.Find("SuperJumpBar")!));
            else
            {
                host.KeyDown(Key.S);
                host.Step();
                host.KeyUp(Key.S);
            }
            Assert.Equal(left, SuperJumpController.instance.superJumpCount);
            float top = road;
            bool left_ground = false;
            for (int i = 0; i < 60; i++)
            {
                // The highest point of 60 frames is kept because the car may already be falling
                // when the loop ends. With a road height of 10, a top of 75 is a lift of 65 and
                // passes.
                host.Step();
                left_ground |= !car.isGrounded;
                top = MathF.Max(top, car.Transform.Position.Y);
            }
            Assert.True(left_ground, "the car never left the ground");
            Assert.True(top - road > 60f, $"the super jump lifted the car only {top - road} units");
        }
        Assert.False(hud.isSuperJumpBarActive);
        // With none left the key does nothing.
        host.KeyDown(Key.S);
        host.Step();
        host.KeyUp(Key.S);
        Assert.Equal(0, SuperJumpController.instance.superJumpCount);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData("StarFuel", "NitroYellow")]
    [InlineData("HeartFuel", "NitroPink")]
    public void AFuelPumpedFullGivesTheRacesNitroItsColourAtTheStart(string fuel, string nitro)
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, "pemblebear");
        s.Choose(fuel);
        for (int tap = 0; tap < 5; tap++) s.TapPump();
        host.RunSeconds(2.2f);

        KZVehicleController car = Race(host);
        Assert.True(car.nitroObj!.ActiveSelf);
        var flame = car.nitroObj.Transform.Find("Flame")!.SceneObject.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(VehicleEffects.FuelColor(nitro), flame.Color);
        // Guards the check above, which would also hold if each fuel name gave the same colour.
        Assert.NotEqual(VehicleEffects.FuelColor("NitroGreen"), flame.Color);
    }
}
