/*
 * Drives the test track headless, once per bear, at a coarse 20 frames a second until the director
 * counts a lap or 200 seconds pass. Each pass of the loop steps the host, fires any jump or lane
 * change that is due, then measures the car against the road surface beneath it. Leaving the road,
 * sinking, flying too high or standing still fails at once, with the x position in the message;
 * lap, lanes, jump height and unhandled errors are checked after the loop.
 */
using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenes.Dev;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;
using Xunit.Abstractions;

namespace Tollyhums.Tests.Scenes.Dev;

/// <summary>The test-track car drives each shipped track from the start to the course length, jumping and changing
/// lane on a schedule, and stays on the road the whole way.</summary>
public sealed class TestTrackDriveTests
{
    private readonly ITestOutputHelper _out;
    public TestTrackDriveTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Seconds between scheduled jumps and between scheduled lane changes.</summary>
    private const float JumpEvery = 2.3f, LaneEvery = 3.1f;

    /// <summary>
    /// The bear reaches the scene through the static LaunchOptions.Current, so it is set before the
    /// scene loads. The caller owns the returned host and must dispose it.
    /// </summary>
    internal static HeadlessHost LoadTestTrack(string bear, float frameTime = 1f / 60f)
    {
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear }, out _)!;
        HeadlessHost host = TestSupport.GameHost(frameTime);
        SceneManager.LoadScene(TestTrackScene.Name);
        host.Step();
        return host;
    }

    [Theory]
    [InlineData("zolbin")]
    [InlineData("jibbetbear")]
    [InlineData("tovarine")]
    [InlineData("mopwick")]
    [InlineData("pemblebear")]
    [InlineData("snorvel")]
    public void TheCarDrivesTheWholeTrackOnTheRoadWithJumpsAndLaneChanges(string bear)
    {
        using HeadlessHost host = LoadTestTrack(bear, 1f / 20f);
        TestTrackDirector director = SceneObject.Find("TestTrack")!.GetComponent<TestTrackDirector>()!;
        KZVehicleController car = director.vehicle!;
        Terrain2D terrain = director.terrain!;
        float course = TerrainTracks.CourseLength(bear);
        host.RunSeconds(0.6f);
        Assert.Equal(KZVehicleController.VehicleMode.running, car.currentVehicleMode);

        float t = 0f, nextJump = 1f, nextLane = 1.5f, lowest = float.MaxValue, highest = float.MinValue, lastX = 0f;
        float stuckFor = 0f, slowest = float.MaxValue, farthest = 0f;
        int jumps = 0, laneChanges = 0, up = 1;
        var lanesVisited = new HashSet<int>();
        // The director brings the car back to the start at the course length: one lap is the whole track.
        while (director.laps == 0 && t < 200f)
        {
            host.Step();
            t += host.FrameTime;
            // The car is back at the start once a lap is counted, so this frame's position is kept
            // out of the measurements.
            if (director.laps > 0) break;
            Vector3 p = car.Transform.Position;
            farthest = MathF.Max(farthest, p.X);
            if (t >= nextJump)
            {
                // The next time is added to the due time, not to t, so frame rounding does not
                // pile up: jumps fall due at 1, 3.3, 5.6 s and so on.
                nextJump += JumpEvery;
                car.StartJumping();
                car.StopJumping();
                jumps++;
            }
            if (t >= nextLane)
            {
                nextLane += LaneEvery;
                // The direction turns only at the end lanes, so the car sweeps across and back and
                // visits all four lanes, as the final count demands.
                if (car.LaneIndex == car.LanePositionsInZ.Length - 1) up = -1;
                if (car.LaneIndex == 0) up = 1;
                if (up > 0) car.HandleLeftSwipeAction(); else car.HandleRightSwipeAction();
                laneChanges++;
            }
            lanesVisited.Add(car.LaneIndex);
            // The road height is taken at the car's own x and z, so above is its clearance,
            // negative when it sinks into the road.
            float surface = terrain.GetPosition(p.X, p.Z, 0f).Y;
            float above = p.Y - surface;
            lowest = MathF.Min(lowest, above);
            highest = MathF.Max(highest, above);
            Assert.True(p.Z >= 0f && p.Z <= TerrainTracks.TopWidth, $"left the road sideways at x {p.X:0}: z {p.Z:0}");
            Assert.True(above > -12f, $"sank {-above:0.0} into the road at x {p.X:0}");
            Assert.True(above < 420f, $"flew {above:0} above the road at x {p.X:0}");
            float v = car.charRigidBody!.Velocity.X;
            // The first 3 s are left out so that pulling away does not count; the value is only
            // reported, not asserted.
            if (t > 3f) slowest = MathF.Min(slowest, v);
            // Less than 100 units per second counts as stuck, which is under 5 units in a 1/20 s
            // frame. One faster frame resets the clock, so only about a second of slow frames in a
            // row fails.
            stuckFor = p.X - lastX < 100f * host.FrameTime ? stuckFor + host.FrameTime : 0f;
            Assert.True(stuckFor < 1f, $"stuck at x {p.X:0} (speed {v:0})");
            lastX = p.X;
        }
        _out.WriteLine($"{bear}: {t:0.0} s to {farthest:0}, clearance {lowest:0.0}..{highest:0.0}, slowest {slowest:0}, jumps {jumps}, lanes {laneChanges}");
        // The loop also ends when t reaches 200 s, so the lap count tells a finished track from a
        // timeout.
        Assert.True(director.laps == 1, $"reached only x {farthest:0} of {course:0} in {t:0} s");
        Assert.Equal(4, lanesVisited.Count);
        Assert.True(highest > 80f, $"the jumps never left the road (highest {highest:0})");
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
