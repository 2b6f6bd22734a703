/*
 * Tests 2D colliders through whole frames: trigger events between boxes and edge outlines, plus
 * ray and point queries. Each test builds its objects in a fresh host, steps it, moves or
 * deactivates an object and steps again, then counts the strings that EventLog components
 * collected. Boxes are placed in two ways: the drag test rewrites the corners of a TestRect, while
 * the other tests use Size and the transform.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Engine.Tests.PhysicsTests;

/// <summary>Stands in for a UI rectangle: its corners come from a rectangle in canvas space.</summary>
internal sealed class TestRect : Component, IRect2DSource
{
    public Vector2 Min, Max;
    /// <summary>
    /// The corners go round the outline, so neighbours in the span share an edge: Min (0, 0) and
    /// Max (100, 100) give (0, 0), (0, 100), (100, 100), (100, 0). The span must hold at least four
    /// items. Min and Max are read at each call, so a test moves the rectangle just by writing
    /// them.
    /// </summary>
    public void GetCorners2D(Span<Vector2> c)
    {
        c[0] = Min; c[1] = new Vector2(Min.X, Max.Y); c[2] = Max; c[3] = new Vector2(Max.X, Min.Y);
    }
}

public sealed class Physics2DTests
{
    /// <summary>
    /// No Size or position is set here: the box gets its outline from the TestRect on the same
    /// object.
    /// </summary>
    private static SceneObject UiBox(string name, Vector2 min, Vector2 max, bool trigger)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<TestRect>();
        r.Min = min;
        r.Max = max;
        o.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        o.AddComponent<EventLog>();
        return o;
    }

    [Fact]
    public void A_dragged_ui_rectangle_enters_and_leaves_each_grid_cell_it_crosses_once()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        // Filled row by row, so indexes 0–3 are the row at y 0–100 and 4–7 the row above it, which
        // the tool must not touch.
        var cells = new List<SceneObject>();
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 4; c++)
                cells.Add(UiBox($"Cell{r}{c}", new Vector2(c * 100f, r * 100f), new Vector2(c * 100f + 100f, r * 100f + 100f), trigger: true));
        var tool = UiBox("Tool", new Vector2(-80f, 30f), new Vector2(-40f, 70f), trigger: false);
        var rect = tool.GetComponent<TestRect>()!;
        // Drag along the bottom row, inside it, from left of the grid to right of it.
        for (int i = 0; i <= 100; i++)
        {
            // x runs from -80 to 440, so the 40-wide tool starts clear of the grid and ends past
            // its right edge at 400. A stride of 5.2 against cells 100 wide cannot jump over a
            // cell.
            float x = -80f + i * 5.2f;
            rect.Min = new Vector2(x, 30f);
            rect.Max = new Vector2(x + 40f, 70f);
            host.Step();
        }
        for (int c = 0; c < 4; c++)
        {
            var log = cells[c].GetComponent<EventLog>()!;
            Assert.Equal(1, log.Count("TriggerEnter2D", "Tool"));
            Assert.Equal(1, log.Count("TriggerExit2D", "Tool"));
            Assert.Equal("TriggerEnter2D:Tool", log.Events[0]);
            Assert.Equal("TriggerExit2D:Tool", log.Events[^1]);
        }
        for (int c = 4; c < 8; c++) Assert.Empty(cells[c].GetComponent<EventLog>()!.Events);
        var toolLog = tool.GetComponent<EventLog>()!;
        Assert.Equal(4, toolLog.Count("TriggerEnter2D"));
        Assert.Equal(4, toolLog.Count("TriggerExit2D"));
        // Cells left to right: the tool meets them in that order.
        var enters = toolLog.Events.FindAll(e => e.StartsWith("TriggerEnter2D"));
        Assert.Equal(new[] { "TriggerEnter2D:Cell00", "TriggerEnter2D:Cell01", "TriggerEnter2D:Cell02", "TriggerEnter2D:Cell03" }, enters);
    }

    [Theory]
    [InlineData(0f, 1f, 45f, true)]      // half sizes 20 + 30: axis-aligned, overlapping by 5
    [InlineData(0f, 1f, 60f, false)]     // 10 apart
    [InlineData(45f, 1f, 60f, true)]     // rotated: the half diagonal (42.4) reaches further
    [InlineData(0f, 1.5f, 62f, true)]    // scaled up by the transform: half size 45
    public void Sprite_boxes_placed_by_their_transforms_overlap_as_their_rotated_and_scaled_shapes_do(float degrees, float scale, float distance, bool overlaps)
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var a = new SceneObject("A");
        var ca = a.AddComponent<BoxCollider2D>();
        ca.Size = new Vector2(40f, 40f);
        ca.IsTrigger = true;
        var log = a.AddComponent<EventLog>();
        var b = new SceneObject("B");
        // A reaches 20 towards B. Turned by 45°, B points a corner at A and reaches 30 × √2 =
        // 42.4, and 62.4 in all covers the distance of 60. Scaled by 1.5, B reaches 45, and 65
        // covers 62.
        b.Transform.Position = new Vector3(distance, 0f, 0f);
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        b.Transform.LocalScale = new Vector3(scale, scale, 1f);
        b.AddComponent<BoxCollider2D>().Size = new Vector2(60f, 60f);
        host.Step(2);
        Assert.Equal(overlaps ? 1 : 0, log.Count("TriggerEnter2D", "B"));
        b.SetActive(false);
        host.Step(2);
        Assert.Equal(0, log.Count("TriggerExit2D"));   // leaving by deactivation is silent
    }

    [Fact]
    public void Edge_outlines_answer_rays_and_point_queries_and_overlap_trigger_boxes()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var track = new SceneObject("Outline");
        track.Transform.Position = new Vector3(0f, 10f, 0f);
        var edge = track.AddComponent<EdgeCollider2D>();
        edge.Points = new[] { new Vector2(0f, 0f), new Vector2(100f, 50f), new Vector2(200f, 0f) };
        // In world space the outline runs (0, 10), (100, 60), (200, 10). At x = 50 it is at y = 10
        // + 25 = 35, so the ray needs 165 units: a length of 500 hits, while 100 ends at y = 100.
        // No frame has run yet, so the queries must work without one.
        Assert.True(Physics2D.Raycast(new Vector2(50f, 200f), -Vector2.UnitY, 500f, out RaycastHit2D hit));
        Assert.Equal(35f, hit.Point.Y, 3);
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(-0.5f, 1f)), hit.Normal) < 1e-4f);
        Assert.Same(edge, hit.Collider);
        Assert.False(Physics2D.Raycast(new Vector2(50f, 200f), -Vector2.UnitY, 100f, out _));
        Assert.Equal(new Vector2(100f, 60f), edge.ClosestPoint(new Vector2(100f, 90f)));
        Assert.Same(edge, Physics2D.OverlapPoint(new Vector2(100f, 60f)));

        var jar = new SceneObject("Jar");
        jar.Transform.Position = new Vector3(150f, 40f, 0f);
        var box = jar.AddComponent<BoxCollider2D>();
        // The box spans y 30–50 and the outline passes x = 150 at y = 35, so they overlap. Moved
        // to y = 120, its underside at 110 is well above the outline's peak of 60.
        box.Size = new Vector2(20f, 20f);
        box.IsTrigger = true;
        var log = jar.AddComponent<EventLog>();
        host.Step(2);
        Assert.Equal(1, log.Count("TriggerEnter2D", "Outline"));
        jar.Transform.Position = new Vector3(150f, 120f, 0f);
        host.Step(2);
        Assert.Equal(1, log.Count("TriggerExit2D", "Outline"));
    }
}
