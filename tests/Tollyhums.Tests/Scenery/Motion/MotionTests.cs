/*
 * Steps hovering and bobbing objects in a headless host and checks their local position against
 * the expected wave, its limits, and its behaviour while the time scale is zero.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Scenery.Motion;

namespace Tollyhums.Tests.Scenery.Motion;

public sealed class MotionTests
{
    [Fact]
    public void ABackgroundHoverIsTenTimesTheSineOfFiveTimesTheSceneTimeAndKeepsXAndZ()
    {
        using HeadlessHost host = TestSupport.GameHost();
        var o = new SceneObject("Sun");
        o.Transform.LocalPosition = new Vector3(3f, 0f, 7f);
        // Height and speed are left at their defaults, which must be the 10 and 5 of the formula
        // below.
        o.AddComponent<ObjectHover>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Vector3 p = o.Transform.LocalPosition;
            Assert.Equal(new Vector3(3f, 10f * MathF.Sin(5f * Time.TimeSinceSceneLoad), 7f), p);
        }
    }

    [Fact]
    public void APickupHoversAboutWhereItWasPlacedAndNeighboursMoveOutOfStep()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // Places a pickup at height 70 with its own swing of 9. The phase grows with X, so pickups
        // 300 apart differ by 300 * 0.0061 = 1.83.
        ObjectHover Pickup(float x)
        {
            var o = new SceneObject("Art");
            o.Transform.LocalPosition = new Vector3(x, 70f, 0f);
            ObjectHover h = o.AddComponent<ObjectHover>();
            h.height = 9f;
            h.speed = 2.6f;
            h.phasePerUnitX = 0.0061f;
            return h;
        }
        ObjectHover a = Pickup(0f), b = Pickup(300f);
        float lowest = float.MaxValue, highest = float.MinValue;
        bool apart = false;
        // At 60 steps a second this is 3 s, and 2.6 * 3 = 7.8 is more than one full wave (about
        // 6.28), so both extremes are passed.
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            float ya = a.Transform.LocalPosition.Y, yb = b.Transform.LocalPosition.Y;
            lowest = MathF.Min(lowest, ya);
            highest = MathF.Max(highest, ya);
            apart |= MathF.Abs(ya - yb) > 1f;
        }
        // The limits are 70 - 9 = 61 and 70 + 9 = 79. A frame may miss the exact peak, hence the
        // unit of room inside; the 1e-3 outside allows for float rounding.
        Assert.InRange(lowest, 61f - 1e-3f, 62f);
        Assert.InRange(highest, 78f, 79f + 1e-3f);
        Assert.True(apart);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ABobbingObjectKeepsMovingWhilePausedOnlyOnRealTime(bool realTime, bool movesWhilePaused)
    {
        using HeadlessHost host = TestSupport.GameHost();
        var o = new SceneObject("Ball");
        Bobbing b = o.AddComponent<Bobbing>();
        b.realTime = realTime;
        b.phase = 0.4f;
        host.Step(3);
        Time.TimeScale = 0f;
        host.Step();
        // Read only after a first paused step, so movement from before the pause cannot count as
        // movement during it.
        Vector3 before = o.Transform.LocalPosition;
        host.Step(10);
        Assert.Equal(movesWhilePaused, o.Transform.LocalPosition != before);
        Assert.True(o.Transform.LocalPosition.Y >= 0f);
    }
}
