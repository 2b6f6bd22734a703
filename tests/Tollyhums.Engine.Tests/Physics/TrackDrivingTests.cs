/*
 * Drives a box along a generated track and checks that it keeps its speed, does not sink into the
 * surface and touches down after both jumps. The test steps the host until the box passes a finish
 * line or 1500 steps have gone, and gathers its counts on the way. It asserts only after the loop,
 * so the summary line is written even when a check then fails.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Xunit.Abstractions;

namespace Tollyhums.Engine.Tests.PhysicsTests;

public sealed class TrackDrivingTests
{
    private readonly ITestOutputHelper _out;
    public TrackDrivingTests(ITestOutputHelper output) { _out = output; }

    private const float HalfHeight = 15f;
    private const int JumpA = 70, JumpB = 160;

    /// <summary>Height of the box centre above the surface under it; on a slope a locked box rests on a corner, so the
    /// allowance grows with the slope.</summary>
    private static (float above, float slack) Clearance(Vector3 p)
    {
        // Central difference over 2 units: heights of 10 and 11 either side give a slope of 0.5,
        // and so a slack of 30 * 0.5 + 6 = 21.
        float slope = MathF.Abs((TestTrack.Height(p.X + 1f) - TestTrack.Height(p.X - 1f)) / 2f);
        return (p.Y - TestTrack.Height(p.X) - HalfHeight, 30f * slope + 6f);
    }

    [Fact]
    public void A_box_driven_by_impulses_crosses_every_chunk_seam_at_racing_speed_and_lands_its_jumps()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        const int chunks = 12;
        TestTrack.Build(chunks, segments: 20, chunkLength: 400f, startX: -200f);
        var car = Vehicles.Create("Car", new Vector3(0f, TestTrack.Height(0f) + 20f, TestTrack.Width / 2f));
        var driver = car.AddComponent<ImpulseDriver>();
        driver.JumpAtSteps.Add(JumpA);
        driver.JumpAtSteps.Add(JumpB);
        var rb = car.GetComponent<Rigidbody>()!;
        // The track runs from x = -200 to 4600; the finish at 4300 keeps the last 300 units out of
        // the drive.
        float endX = -200f + chunks * 400f - 300f;

        int step = 0, airborneSteps = 0, slowSteps = 0;
        float lowest = float.MaxValue;
        var landedAfterJump = new bool[2];
        while (car.Transform.Position.X < endX && step < 1500)
        {
            host.Step();
            step++;
            Vector3 p = car.Transform.Position;
            var (above, slack) = Clearance(p);
            lowest = MathF.Min(lowest, above);
            bool onGround = above <= slack;
            if (!onGround) airborneSteps++;
            // Steps 1 to 40 are not judged, which leaves the box time to reach speed from its
            // start.
            if (step > 40 && rb.Velocity.X < 0.5f * driver.MaxSpeed) slowSteps++;
            for (int j = 0; j < 2; j++)
            {
                int jumpStep = j == 0 ? JumpA : JumpB;
                // JumpA = 70 is judged on steps 81 to 149; the steps just after take-off are
                // skipped, since ground contact there would pass for a landing.
                if (step > jumpStep + 10 && step < jumpStep + 80 && onGround) landedAfterJump[j] = true;
            }
        }
        _out.WriteLine($"steps {step}, x {car.Transform.Position.X:0}, lowest clearance {lowest:0.0}, airborne {airborneSteps}, slow {slowSteps}");

        Assert.True(car.Transform.Position.X >= endX, $"stopped at x={car.Transform.Position.X:0} after {step} steps");
        Assert.True(lowest > -6f, $"sank {-lowest:0.0} units into the track");
        Assert.Equal(0, slowSteps);
        Assert.True(landedAfterJump[0] && landedAfterJump[1], "a jump did not land back on the track");
        Assert.Equal(TestTrack.Width / 2f, car.Transform.Position.Z);
    }
}
