/*
 * Puts vehicles, cameras and event subscriptions into awkward states and checks that the game
 * carries on: no ground, non-finite input, no camera, and a scene left while things still listen.
 * The tests rely on the host's counters, which are its unhandled errors, its log and the static
 * subscriber counts, because a failure inside a frame need not surface in the test itself.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.Vehicles;
using Tollyhums.Race;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Scenes.Dev;

namespace Tollyhums.Tests.Race.Vehicles;

public sealed class VehicleRobustnessTests
{
    [Fact]
    public void ACarWithNoRoadUnderItFallsWithoutAnErrorAndKeepsAnsweringCommands()
    {
        using var f = new VehicleFixture(ground: false);
        f.StartRace();
        // With the three frames already run, this makes 103 frames of 0.02 s, or 2.06 s, in which
        // the car must drop more than 500 units.
        for (int i = 0; i < 100; i++)
        {
            f.Car.MoveForward(true, 1f);
            if (i % 20 == 0) { f.Car.HandleLeftSwipeAction(); f.Car.RotateGroundedCarWithTerrain(); }
            f.Host.Step();
        }
        Assert.True(f.Car.Transform.Position.Y < -500f);
        Assert.Equal(0, f.Host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ADriveInputThatIsNotANumberIsLoggedOnceAndTreatedAsZero(float value)
    {
        using var f = new VehicleFixture();
        f.StartRace();
        f.Host.Step(5);
        // Three bad calls must leave a single log entry, so the error can't flood the log when
        // input stays broken.
        for (int i = 0; i < 3; i++) f.Car.MoveForward(true, value);
        f.Host.Step(5);
        Assert.Equal(0f, f.Car.horizontalInputValue);
        Assert.True(float.IsFinite(f.Body.Velocity.X));
        Assert.Equal(1, f.Host.Log.Count("is not a number", LogLevel.Error));
    }

    [Fact]
    public void CameraBehavioursWithoutACameraLogAndFinishTheirGlides()
    {
        using HeadlessHost host = TestSupport.GameHost();
        var o = new SceneObject("NoCamera");
        PanZoomCameraController pz = o.AddComponent<PanZoomCameraController>();
        CameraFollow follow = o.AddComponent<CameraFollow>();
        o.AddComponent<FollowSize>().followCam = null;
        int done = 0;
        // The glide takes 0.5 s and the host runs for 1 s, so a second callback after the end
        // would also show in the count.
        pz.PanZoomToTransform(Vector3.One, 2f, 0.5f, () => done++);
        host.RunSeconds(1f);
        Assert.Equal(1, done);
        Assert.True(host.Log.Contains("no camera to move"));
        Assert.True(host.Log.Contains("no camera to carry"));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void LeavingTheTestTrackLeavesNoSubscriberBehind()
    {
        using HeadlessHost host = TestTrackDriveTests.LoadTestTrack("mopwick");
        SceneObject.Find("TestTrack")!.AddComponent<SteeringAnimation>();
        new SceneObject("Hold").AddComponent<HoldDownScript>();
        host.RunSeconds(1f);
        // The counts must be above zero before the scene is left, otherwise the zero checks below
        // would prove nothing.
        Assert.True(TrackEvents.SubscriberCount > 0);
        Assert.True(GameController.GameEndedSubscriberCount > 0);
        SceneManager.LoadScene(RigGalleryScene.Name);
        host.Step(2);
        Assert.Equal(0, TrackEvents.SubscriberCount);
        Assert.Equal(0, RaceEvents.SubscriberCount);
        Assert.Equal(0, GameController.GameEndedSubscriberCount);
        Assert.Equal(0, HighJumpVehicleBehaviour.SubscriberCount + RampVehicleBehaviour.SubscriberCount + BigBoostVehicleBehaviour.SubscriberCount);
        Assert.Equal(0, SteerSwipeController.SubscriberCount);
        Assert.Empty(StaticEvents.Subscribed());
    }
}
