using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Tests.Menus;
using static Tollyhums.Race.Vehicles.KZVehicleController;

namespace Tollyhums.Tests.Race.Vehicles;

/// <summary>The fuel chosen before the race colours the car's nitro and its boost trail, in the real race scene.</summary>
public sealed class FuelColourTests : IDisposable
{
    public void Dispose() => FlowTest.ClearSlots();

    [Theory]
    [InlineData("NitroPurple")]
    [InlineData("NitroRed")]
    public void TheNitroAndTheBoostTrailTakeTheChosenFuelsColour(string fuel)
    {
        using HeadlessHost host = RaceWorldSupport.RaceHost("mopwick", "easy", 1f / 60f);
        // As the food-and-fuel game leaves it, before the race starts.
        SettingsBehaviour.sharedInstance!.currentFuelUsed = fuel;
        KZVehicleController car = SceneObject.FindObjectOfType<RaceSceneWiring>()!.player!;
        Assert.True(host.RunUntil(() => car.currentVehicleMode == VehicleMode.running, 1f), "the race did not start");
        Color expected = VehicleEffects.FuelColor(fuel);
        Assert.NotEqual(VehicleEffects.FuelColor("NitroGreen"), expected);
        Assert.Equal(expected, Flame(car.nitroObj!.Transform.Find("Flame")!.SceneObject).Color);

        BigBoostVehicleBehaviour boost = car.bigBoostVB!;
        SceneObject trail = boost.BoostTrail1!;
        Assert.False(trail.ActiveSelf);
        // (The car's next drive command ends the boost again, as it ends a ramp: look before it comes.)
        car.SetCurrentVehicleBehaviour(boost, VehicleMode.big_boost);
        Assert.Same(boost, car.currentVehicleBehaviour);
        Assert.True(boost.isBoostActive);
        Assert.True(trail.ActiveInHierarchy);
        Assert.Equal(expected, Flame(trail).Color);
    }

    private static SpriteRenderer Flame(SceneObject flame) => flame.GetComponent<SpriteRenderer>()!;
}
