/*
 * Drives a headless host with simulated pointer input and checks which UI objects receive which
 * events, and in what order. Most tests lay out boxes on a pixel canvas, attach EventRecorder
 * components that write "Name:event" entries into a shared journal, step the host once and then
 * send input. Others read the button's state, a click counter, the runtime's error count or the
 * object under the pointer. Input sent with the separate pointer calls is followed by a step
 * before the result is read.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;

namespace Tollyhums.Engine.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void Click_goes_to_the_topmost_hit_graphic_in_draw_order()
    {
        using var host = UiFixture.Host();
        Canvas low = UiFixture.PixelCanvas("Low", sortingOrder: 0);
        Canvas high = UiFixture.PixelCanvas("High", sortingOrder: 5);
        // One list for all recorders keeps the events of different objects in the order they
        // happened.
        var journal = new List<string>();
        Image under = UiFixture.Box("Under", low, 100, 100, 200, 200);
        Image over = UiFixture.Box("Over", low, 150, 150, 200, 200);       // later sibling: drawn on top
        Image ghost = UiFixture.Box("Ghost", low, 150, 150, 200, 200);     // on top, but not a raycast target
        ghost.RaycastTarget = false;
        Image topCanvas = UiFixture.Box("TopCanvas", high, 400, 400, 50, 50); // higher sorting order wins over later creation
        Image behind = UiFixture.Box("Behind", low, 400, 400, 50, 50);
        foreach (Image i in new[] { under, over, ghost, topCanvas, behind })
            i.SceneObject.AddComponent<EventRecorder>().Journal = journal;
        host.Step();

        // (120, 120) lies in Under, which spans 100 to 300, but before Over, which starts at 150.
        // Ghost covers the same area as Over, so the second click would go to it if it took part
        // in hit testing.
        host.Click(new Vector2(120, 120));   // only Under
        host.Click(new Vector2(200, 200));   // Under and Over overlap: Over
        host.Click(new Vector2(420, 420));   // TopCanvas over Behind
        var clicks = journal.Where(e => e.EndsWith(":click")).ToList();
        Assert.Equal(new[] { "Under:click", "Over:click", "TopCanvas:click" }, clicks);
        // Checks all event kinds and not just clicks: an object that is passed over must not get
        // an enter or a down either.
        Assert.DoesNotContain(journal, e => e.StartsWith("Ghost") || e.StartsWith("Behind"));
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_and_handlers_are_found_on_ancestors()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        var journal = new List<string>();
        Image panel = UiFixture.Box("Panel", canvas, 0, 0, 400, 400);
        panel.SceneObject.AddComponent<EventRecorder>().Journal = journal;
        Image icon = UiFixture.Box("Icon", panel, 50, 50, 100, 100); // no handler of its own
        host.Step();

        host.Click(new Vector2(100, 100));
        // Icon is what the pointer hits, but the events climb to the nearest ancestor that handles
        // them. ObjectUnderPointer still names the icon itself, not the handler.
        Assert.Equal(new[] { "Panel:enter", "Panel:down", "Panel:init", "Panel:up", "Panel:click" }, journal);
        Assert.Equal(icon.SceneObject, UiSystem.Current.ObjectUnderPointer);

        // Emptied so that the exit alone is left to compare; (900, 600) is outside the 400 x 400
        // panel.
        journal.Clear();
        host.PointerMove(new Vector2(900, 600));
        host.Step();
        Assert.Equal(new[] { "Panel:exit" }, journal);
        Assert.False(UiSystem.Current.IsPointerOverUI);
    }

    [Theory]
    [InlineData(5f, false)]    // under the threshold: still a tap
    [InlineData(40f, true)]    // past it: a drag, no click
    public void Drag_threshold_decides_between_a_tap_and_a_drag(float distance, bool drags)
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        var journal = new List<string>();
        Image card = UiFixture.Box("Card", canvas, 100, 100, 300, 300);
        card.SceneObject.AddComponent<EventRecorder>().Journal = journal;
        Image bin = UiFixture.Box("Bin", canvas, 600, 100, 100, 100);
        var binRec = bin.SceneObject.AddComponent<EventRecorder>();
        binRec.Journal = journal;
        binRec.RecordDrag = false;
        host.Step();

        host.Drag(new Vector2(200, 200), new Vector2(200 + distance, 200), frames: 4);
        // Enter and exit are left out because they say nothing about the choice between tap and
        // drag.
        var seq = journal.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")).ToList();
        if (drags)
        {
            // Only the start and the end of the sequence are compared, so the number of drag
            // events in between may vary with the frames.
            Assert.Equal(new[] { "Card:down", "Card:init", "Card:begin", "Card:drag" }, seq.Take(4));
            // A drag of 40 ends at x 240, still inside the card, so the card is its own drop
            // target. The drop comes before the end of the drag, and no click follows.
            Assert.Equal(new[] { "Card:up", "Card:drop", "Card:end" }, seq.TakeLast(3));
            Assert.DoesNotContain("Card:click", seq);
        }
        else Assert.Equal(new[] { "Card:down", "Card:init", "Card:up", "Card:click" }, seq);
    }

    [Fact]
    public void A_drag_ending_over_another_object_drops_on_it()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        var journal = new List<string>();
        Image card = UiFixture.Box("Card", canvas, 100, 100, 100, 100);
        card.SceneObject.AddComponent<EventRecorder>().Journal = journal;
        Image jar = UiFixture.Box("Jar", canvas, 600, 100, 100, 100);
        var jarRec = jar.SceneObject.AddComponent<EventRecorder>();
        jarRec.Journal = journal;
        jarRec.RecordDrag = false;
        host.Step();
        // The path starts inside Card and ends at the middle of Jar. Jar gets the drop first, so a
        // handler there runs before the dragged object hears that the drag is over.
        host.Drag(new Vector2(150, 150), new Vector2(650, 150), frames: 6);
        Assert.Equal(new[] { "Jar:drop", "Card:end" }, journal.Where(e => e.EndsWith("drop") || e.EndsWith("end")));
    }

    [Fact]
    public void Button_clicks_only_when_interactable_and_tints_its_graphic_while_pressed()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        Image img = UiFixture.Box("Button", canvas, 100, 100, 200, 100);
        Button button = img.SceneObject.AddComponent<Button>();
        // With no fade the tint reaches its target colour in the step after a change; otherwise
        // the comparisons would catch it halfway.
        button.Colors.FadeDuration = 0f;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();

        host.PointerMove(new Vector2(200, 150));
        host.PointerDown(new Vector2(200, 150));
        host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.Colors.Pressed, img.TintColor);
        // The pointer is released over the button, so the click counts and the button returns to
        // highlighted, not to its normal colour.
        host.PointerUp(new Vector2(200, 150));
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.Highlighted, img.TintColor);

        // Released somewhere else: no click.
        host.PointerDown(new Vector2(200, 150));
        host.Step();
        // (700, 500) is outside the button, which spans 100 to 300 by 100 to 200. Press and
        // release must both be on it for a click.
        host.PointerMove(new Vector2(700, 500));
        host.PointerUp(new Vector2(700, 500));
        host.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Click(new Vector2(200, 150));
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.Disabled, img.TintColor);

        // A group that is not interactable switches the button off as well.
        button.Interactable = true;
        // The button's own flag is true again, so only the group on its ancestor can be what stops
        // this click.
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Click(new Vector2(200, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_handler_is_contained_and_counted()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        Image img = UiFixture.Box("Boom", canvas, 0, 0, 100, 100);
        img.SceneObject.AddComponent<Thrower>();
        // The counter sits on the same object as the throwing handler and must still get its
        // click: one failing handler may not keep the event from the others.
        ClickCounter counter = img.SceneObject.AddComponent<ClickCounter>();
        host.Step();
        host.Click(new Vector2(50, 50));
        Assert.Equal(1, counter.Clicks);
        // The exception does not reach the test through host.Click; it shows up as one error in
        // the runtime's count.
        Assert.Equal(1, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void Blocking_groups_and_masks_hide_graphics_from_the_pointer()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        Image window = UiFixture.Box("Window", canvas, 100, 100, 200, 200);
        window.SceneObject.AddComponent<Mask>();
        Image inside = UiFixture.Box("Inside", window, 50, 50, 50, 50);
        Image clipped = UiFixture.Box("Clipped", window, 250, 50, 50, 50); // outside the mask's rectangle
        var behind = UiFixture.Box("Behind", canvas, 600, 100, 100, 100);
        // Shield lies exactly over Behind and is drawn after it. Because its group does not block
        // raycasts, the pointer must find Behind through it.
        Image shield = UiFixture.Box("Shield", canvas, 600, 100, 100, 100);
        shield.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Step();

        // Child positions add to the window's: Inside covers 150 to 200 on screen, while Clipped
        // covers 350 to 400 across, beyond the window's right edge at 300.
        Assert.Equal(inside.SceneObject, Hit(host, 170, 170));
        Assert.Null(Hit(host, 370, 170));            // the clipped child is outside the window
        Assert.Equal(behind.SceneObject, Hit(host, 650, 150));
    }

    /// <summary>
    /// Moves the pointer, runs one frame so that the UI handles the move, and returns the object
    /// then under it, or null when nothing is hit.
    /// </summary>
    private static SceneObject? Hit(Hosting.HeadlessHost host, float x, float y)
    {
        host.PointerMove(new Vector2(x, y));
        host.Step();
        return UiSystem.Current.ObjectUnderPointer;
    }

    /// <summary>
    /// Fails on purpose on each click, to show what the event system does with an exception from a
    /// handler.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData d) => throw new InvalidOperationException("handler fault");
    }
}
