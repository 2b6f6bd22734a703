/*
 * Drives a masked, horizontally scrolling viewport with simulated pointer input, frame by frame,
 * and checks where its content ends up. Each test gets its scene from List, which also runs one
 * frame before input starts. Positions are zero at the start of the content and grow negative
 * towards its end, the limit being the view width minus the content width. The cases cover
 * clamping, inertia, elastic overshoot, normalized positions and the contest between a drag and a
 * click.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;

namespace Tollyhums.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    // A 400-wide viewport at (100, 100) holding content 1000 wide: x may run from 0 down to -600.
    private static (ScrollRect scroll, RectTransform content, Button button) List(HeadlessHost host, ScrollMovement movement, float contentWidth = 1000f)
    {
        Canvas canvas = UiFixture.PixelCanvas();
        Image view = UiFixture.Box("View", canvas, 100, 100, 400, 200);
        view.SceneObject.AddComponent<Mask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Anchor and pivot both sit at the middle of the left edge, so AnchoredPosition.X is the
        // offset between the left edges of view and content: 0 at the start, 400 - 1000 = -600 at
        // the end.
        RectTransform content = Ui.Create("Content", view, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(contentWidth, 200));
        content.Pivot = new Vector2(0, 0.5f);
        scroll.Content = content;
        scroll.MovementType = movement;
        Image cell = UiFixture.Box("Cell", content, 0, 0, 150, 200);
        Button button = cell.SceneObject.AddComponent<Button>();
        host.Step();
        return (scroll, content, button);
    }

    [Theory]
    [InlineData(300f, 0f)]       // pulled right past the start: held at the start
    [InlineData(-250f, -250f)]   // inside the range: follows the finger
    [InlineData(-2000f, -600f)]  // pushed past the end: held at the end
    public void Clamped_content_follows_the_drag_within_its_ends(float dx, float expectedX)
    {
        using var host = UiFixture.Host();
        var (scroll, content, _) = List(host, ScrollMovement.Clamped);
        // With inertia on, the content could coast after the release and the -250 row would no
        // longer match the finger's travel.
        scroll.Inertia = false;
        host.Drag(new Vector2(300, 200), new Vector2(300 + dx, 200), frames: 8);
        host.Step(3);
        Assert.Equal(expectedX, content.AnchoredPosition.X, 1);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Inertia_carries_a_flick_on_slows_down_and_stops_inside_the_ends()
    {
        using var host = UiFixture.Host();
        // 3000 wide leaves 2600 px of range, enough for a flick to coast without meeting the end
        // at once.
        var (scroll, content, _) = List(host, ScrollMovement.Clamped, contentWidth: 3000f);
        host.Drag(new Vector2(450, 200), new Vector2(250, 200), frames: 4); // 200 px in 4 frames: a flick
        float released = content.AnchoredPosition.X;
        Assert.True(scroll.Velocity.X < -1000f, $"flick speed {scroll.Velocity.X}");
        host.Step(10);
        float later = content.AnchoredPosition.X;
        // Leftward motion lowers X, so having moved further means a smaller number.
        Assert.True(later < released - 50f, $"kept moving: {released} -> {later}");
        host.RunSeconds(6f);
        // Compared exactly: the slowdown has to end in a real stop, not creep towards zero. The 30
        // further frames below then confirm that the position no longer changes at all.
        Assert.Equal(0f, scroll.Velocity.X);
        Assert.InRange(content.AnchoredPosition.X, -2600f, 0f);
        float rest = content.AnchoredPosition.X;
        host.Step(30);
        Assert.Equal(rest, content.AnchoredPosition.X);
    }

    [Fact]
    public void Elastic_content_overshoots_while_dragged_and_springs_back()
    {
        using var host = UiFixture.Host();
        var (scroll, content, _) = List(host, ScrollMovement.Elastic);
        host.PointerMove(new Vector2(300, 200));
        // The pointer is driven by hand because the stretched position must be read while it is
        // still down; releasing it lets the content spring back.
        host.PointerDown(new Vector2(300, 200));
        host.Step();
        // Six moves of 50 px take the pointer from 300 to 600, past the view's right edge at 500,
        // so the drag must also go on outside the viewport.
        for (int i = 1; i <= 6; i++) { host.PointerMove(new Vector2(300 + i * 50, 200)); host.Step(); }
        float stretched = content.AnchoredPosition.X;
        Assert.InRange(stretched, 1f, 299f); // past the start, but less than the finger moved
        host.PointerUp(new Vector2(600, 200));
        host.RunSeconds(2f);
        Assert.Equal(0f, content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void Content_narrower_than_the_view_rests_at_the_start_and_reports_position_zero()
    {
        using var host = UiFixture.Host();
        var (scroll, content, _) = List(host, ScrollMovement.Clamped, contentWidth: 300f);
        // The content is 100 px narrower than the view, so there is no range and even a 150 px
        // pull must leave it at the start.
        host.Drag(new Vector2(300, 200), new Vector2(150, 200), frames: 5);
        host.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
        // A range of zero width offers nothing to divide by; the reported position must still be a
        // plain 0, not NaN.
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Normalized_position_maps_onto_the_scroll_range()
    {
        using var host = UiFixture.Host();
        var (scroll, content, _) = List(host, ScrollMovement.Clamped);
        scroll.HorizontalNormalizedPosition = 0.5f;
        // Half of the -600 range, and visible at once, without stepping a frame.
        Assert.Equal(-300f, content.AnchoredPosition.X, 1);
        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-600f, content.AnchoredPosition.X, 1);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_started_on_a_button_scrolls_the_list_and_cancels_the_click()
    {
        using var host = UiFixture.Host();
        var (scroll, content, button) = List(host, ScrollMovement.Clamped);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The press lands on the cell, which covers x from 100 to 250, so the button receives the
        // pointer first and has to give it up to the scroll.
        host.Drag(new Vector2(150, 200), new Vector2(90, 200), frames: 6);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.X < -30f);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
        // Back at the start, a tap (no drag) still clicks.
        scroll.StopMovement();
        // Movement is stopped before this assignment, since leftover velocity could carry the
        // content off the start again in the next frame.
        scroll.HorizontalNormalizedPosition = 0f;
        host.Step();
        host.Click(UiFixture.Center(button));
        Assert.Equal(1, clicks);
    }
}
