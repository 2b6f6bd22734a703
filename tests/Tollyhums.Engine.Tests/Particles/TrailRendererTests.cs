/*
 * Checks how TrailRenderer lays, expires and draws the points of its ribbon. The tests move the
 * object a known distance and step the host once per move, so the number and place of the points
 * can be worked out by hand. GetPoint counts from the newest point, at 0, back to the oldest.
 * Geometry is read from a RecordingGraphics, and the allocation check calls Step and Draw
 * directly.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Particles;

public sealed class TrailRendererTests
{
    /// <summary>
    /// The time and the capacity both limit the ribbon, so a test of one sets the other too high to
    /// matter.
    /// </summary>
    private static TrailRenderer Trail(float time = 1f, float minDistance = 5f, int maxPoints = 64)
    {
        var o = new SceneObject("trail");
        TrailRenderer t = o.AddComponent<TrailRenderer>();
        t.Time = time;
        t.MinVertexDistance = minDistance;
        t.MaxPoints = maxPoints;
        return t;
    }

    [Fact]
    public void Points_are_laid_while_moving_and_emitting_and_expire_after_their_time()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.05f);
        TrailRenderer t = Trail(time: 0.5f, minDistance: 5f);
        for (int i = 1; i <= 5; i++)
        {
            t.Transform.Position = new Vector3(i * 10, 0, 0);
            host.Step();
        }
        // The ribbon starts where the object was at the end of its first frame, not where it was made.
        Assert.Equal(5, t.PointCount);
        Assert.Equal(new Vector3(50, 0, 0), t.GetPoint(0));
        Assert.Equal(new Vector3(10, 0, 0), t.GetPoint(4));
        // Moves shorter than the minimum distance lay no point.
        t.Transform.Position = new Vector3(52, 0, 0);
        host.Step();
        Assert.Equal(5, t.PointCount);
        // Standing still, the oldest points expire one by one.
        host.RunSeconds(0.3f);
        // The clock is now near 0.6 s and the points were laid between about 0.05 and 0.25 s. With
        // a time of 0.5 s the first one or two have expired and the later ones remain.
        Assert.InRange(t.PointCount, 1, 4);
        host.RunSeconds(0.5f);
        Assert.Equal(0, t.PointCount); // and a resting object lays none
        host.Step(10);
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Emitting_off_lays_no_points_and_leaves_the_ribbon_to_fade()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.05f);
        TrailRenderer t = Trail(time: 0.5f);
        for (int i = 1; i <= 4; i++) { t.Transform.Position = new Vector3(i * 10, 0, 0); host.Step(); }
        t.Emitting = false;
        for (int i = 5; i <= 8; i++) { t.Transform.Position = new Vector3(i * 10, 0, 0); host.Step(); }
        // The four frames since the switch are 0.2 s, so even the first point, about 0.35 s old,
        // is still there. The newest stays at 40 though the object has gone on to 80.
        Assert.Equal(4, t.PointCount);
        Assert.Equal(new Vector3(40, 0, 0), t.GetPoint(0));
        host.RunSeconds(0.5f);
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Ring_buffer_keeps_the_newest_points_when_full()
    {
        using HeadlessHost host = TestSupport.Host();
        // A time of 100 s rules out expiry, so only the capacity of 8 can drop points.
        TrailRenderer t = Trail(time: 100f, minDistance: 1f, maxPoints: 8);
        for (int i = 1; i <= 50; i++) { t.Transform.Position = new Vector3(i * 2, 0, 0); host.Step(); }
        Assert.Equal(8, t.PointCount);
        // The last move ended at 100, so the points kept run from 100 at index 0 down to 86 at
        // index 7.
        for (int k = 0; k < 8; k++) Assert.Equal(new Vector3((50 - k) * 2, 0, 0), t.GetPoint(k));
    }

    [Fact]
    public void Ribbon_runs_from_the_object_to_the_oldest_point_with_width_and_colour_over_its_length()
    {
        var gfx = new RecordingGraphics();
        using HeadlessHost host = TestSupport.Host();
        host.Runtime.Graphics = gfx;
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 360;
        TrailRenderer t = Trail(time: 10f, minDistance: 10f);
        t.StartWidth = 20;
        t.EndWidth = 4;
        t.StartColor = Color.White;
        t.EndColor = new Color(1, 1, 1, 0);
        // Eleven frames at x 0 to 100 lay eleven points: the first frame lays one at the origin,
        // and a move of exactly the minimum distance counts.
        for (int i = 0; i <= 10; i++) { t.Transform.Position = new Vector3(i * 10, 0, 0); host.Step(); }
        RecordingGraphics.DrawCall d = Assert.Single(gfx.LastFrame);
        int pairs = d.Vertices.Length / 2;
        Assert.Equal(11, pairs); // the head sits on the newest point
        // Each stretch between two pairs is a quad of two triangles, so 10 stretches take 60
        // indices.
        Assert.Equal((pairs - 1) * 6, d.Indices.Length);
        // Head: at the object, full width, opaque; tail: the first point, end width, transparent.
        Assert.Equal(100f, d.Vertices[0].Position.X, 3);
        // The two vertices of a pair lie on opposite edges of the ribbon, so their distance is its
        // width there.
        Assert.Equal(20f, Vector3.Distance(d.Vertices[0].Position, d.Vertices[1].Position), 3);
        Assert.Equal(0f, d.Vertices[^1].Position.X, 3);
        Assert.Equal(4f, Vector3.Distance(d.Vertices[^2].Position, d.Vertices[^1].Position), 3);
        Assert.Equal(Color.White.ToPremultipliedPacked(), d.Vertices[0].Color);
        Assert.Equal(0u, d.Vertices[^1].Color >> 24);
    }

    [Fact]
    public void Reenabling_starts_a_fresh_ribbon_and_steps_allocate_nothing()
    {
        using HeadlessHost host = TestSupport.Host();
        TrailRenderer t = Trail(time: 100f, minDistance: 1f);
        for (int i = 1; i <= 10; i++) { t.Transform.Position = new Vector3(i * 5, 0, 0); host.Step(); }
        t.Enabled = false;
        t.Enabled = true;
        // No frame has run since the switch, so the toggle itself must have dropped the ten
        // points.
        Assert.Equal(0, t.PointCount);
        var gfx = new NullGraphics();
        // A step before the counter is read keeps first-step work out of the sum.
        t.Step(0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            // A turn of 0.1 radians on a circle of radius 100 is a move of about 10 units, well
            // over the minimum of 1. Points are therefore laid all the way through the loop, and
            // the buffer of 64 fills and wraps while allocations are counted.
            t.Transform.Position = new Vector3(MathF.Cos(i * 0.1f) * 100, MathF.Sin(i * 0.1f) * 100, 0);
            t.Step(0.016f);
            t.Draw(gfx);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop spans 8 s of the 100 s a point lives, so the buffer must end exactly full.
        Assert.Equal(64, t.PointCount);
    }
}
