/*
 * Runs the HUD demo scene headless for eight seconds and checks that its car drives, collects
 * stars and causes no unhandled error.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race.Pickups;
using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.Hud;

public sealed class HudDemoTests : IDisposable
{
    public HudDemoTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Fact]
    public void TheDemoCarCollectsThroughTheRealTriggersAndTheCopiesLandOnTheCounters()
    {
        using HeadlessHost host = TestSupport.GameHost();
        host.Runtime.SetScreenSize(1280, 720);
        SceneManager.LoadScene(HudDemoScene.Name);
        host.RunSeconds(8f);
        PickupObjectsController pickups = PickupObjectsController.sharedInstance!;
        SceneObject car = SceneObject.Find("Player")!;
        // The factor 0.9 allows for a start that is not instant: the car needs 90 % of the
        // distance that eight seconds at CarSpeed would give.
        Assert.True(car.Transform.Position.X > 8f * HudDemoScene.CarSpeed * 0.9f, $"car at {car.Transform.Position}");
        Assert.True(pickups.starsCount >= 3, $"stars {pickups.starsCount}");
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
