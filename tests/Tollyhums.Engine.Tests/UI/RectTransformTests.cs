/*
 * Checks the layout arithmetic of canvases and rectangles: scaling to the window, anchors, pivots
 * and offsets, and conversion between screen points and local points. Expected values are worked
 * out from the window size or the anchor rules and compared with what the transforms report. Tests
 * with a scaled canvas step the host before reading its scale or corners, while rectangles on a
 * pixel canvas are read straight after they are set. World corners come in the order bottom-left,
 * top-left, top-right, bottom-right.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Engine.Tests.UI;

public sealed class RectTransformTests
{
    [Theory]
    [InlineData(2048, 1536)]
    [InlineData(1024, 768)]   // 4:3 at half size
    [InlineData(1280, 720)]   // 16:9
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(800, 1200)]   // portrait
    public void Canvas_scales_from_reference_by_geometric_mean_and_covers_the_screen(int w, int h)
    {
        using var host = UiFixture.Host(w, h);
        Canvas canvas = Ui.CreateCanvas("Canvas");
        host.Step();
        // The geometric mean of the width and height ratios. At 1024 x 768 both are 0.5, so the
        // scale is 0.5 and the canvas is 2048 x 1536 units; at 1280 x 720 it is about 0.541, which
        // makes the canvas roughly 2365 x 1330.
        float expected = MathF.Sqrt(w / 2048f * (h / 1536f));
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Vector2 size = canvas.RectTransform.Size;
        Assert.Equal(w / expected, size.X, 0.01f);
        Assert.Equal(h / expected, size.Y, 0.01f);
        Span<Vector3> k = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(k);
        // Corners 0 and 2 are opposite each other, so together they prove that the canvas spans
        // the screen from its origin to (w, h).
        Assert.Equal(new Vector3(0, 0, 0), Round(k[0]));
        Assert.Equal(new Vector3(w, h, 0), Round(k[2]));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1.41421f)]
    public void Match_width_or_height_follows_the_chosen_axis(float match, float expected)
    {
        // 2048 x 3072 against 2048 x 1536: the width scale is 1, the height scale 2.
        using var host = UiFixture.Host(2048, 3072);
        Canvas canvas = Ui.CreateCanvas("Canvas");
        // The value blends the two scales as powers: 1 to the power (1 - match) times 2 to the
        // power match. That gives 1 for the width alone, 2 for the height alone and the square
        // root of 2 halfway.
        canvas.MatchWidthOrHeight = match;
        host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    // Parent 400 x 200 at screen (100, 50); child values -> its local rectangle and world corners.
    [Theory]
    //          anchorMin  anchorMax  pivot      pos        sizeDelta   -> rect (x, y, w, h)          world min
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 60f, -50f, -30f, 100f, 60f, 250f, 120f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 60f, 0f, 0f, 100f, 60f, 110f, 70f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 60f, -100f, -60f, 100f, 60f, 390f, 170f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f, 110f, 70f)]  // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, -200f, 0f, 400f, 30f, 100f, 55f)]          // bottom strip
    public void Anchors_pivot_and_size_give_the_rectangle_and_its_corners(
        float aminX, float aminY, float amaxX, float amaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float rx, float ry, float rw, float rh, float wminX, float wminY)
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        RectTransform parent = Ui.Create("Parent", canvas, Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200));
        RectTransform child = Ui.Create("Child", parent, Vector2.Zero, Vector2.Zero, Vector2.One);
        // Replaces the placement given at creation. For the stretched row the size is the anchor
        // span plus the size delta, 400 - 20 by 200 - 40 = 380 x 160.
        child.Set(new(aminX, aminY), new(amaxX, amaxY), new(pX, pY), new(posX, posY), new(sdX, sdY));
        // The local rectangle is measured from the pivot, so its minimum is minus pivot times
        // size: with pivot 0.5, 380 x 160 starts at (-190, -80). Adding the pivot's place on
        // screen, (300, 150), gives the world minimum (110, 70).
        Assert.Equal(new Rect(rx, ry, rw, rh), child.Rect);
        Span<Vector3> k = stackalloc Vector3[4];
        child.GetWorldCorners(k);
        Assert.Equal(new Vector3(wminX, wminY, 0), Round(k[0]));
        Assert.Equal(new Vector3(wminX, wminY + rh, 0), Round(k[1]));
        Assert.Equal(new Vector3(wminX + rw, wminY + rh, 0), Round(k[2]));
        Assert.Equal(new Vector3(wminX + rw, wminY, 0), Round(k[3]));
    }

    [Fact]
    public void Children_follow_a_parent_that_is_resized_and_offsets_round_trip()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        RectTransform parent = Ui.Create("Parent", canvas, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        RectTransform corner = Ui.Create("TopRight", parent, Vector2.One, Vector2.Zero, new Vector2(20, 20));
        // Nothing is set on the child. Anchored to the parent's top-right with no offset, its
        // top-right corner has to follow from (200, 100) to (300, 150).
        parent.SizeDelta = new Vector2(300, 150);
        Span<Vector3> k = stackalloc Vector3[4];
        corner.GetWorldCorners(k);
        Assert.Equal(new Vector3(300, 150, 0), Round(k[2]));

        // Moves only the lower-left corner. The upper-right stays on its anchor, so the size
        // becomes 50 x 40 and OffsetMax remains zero.
        corner.OffsetMin = new Vector2(-50, -40);
        Assert.Equal(new Vector2(50, 40), corner.Size);
        Assert.Equal(new Vector2(-50, -40), corner.OffsetMin);
        Assert.Equal(Vector2.Zero, corner.OffsetMax);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void Screen_points_convert_into_a_corner_anchored_rectangle_at_every_window_size(int w, int h)
    {
        using var host = UiFixture.Host(w, h);
        Canvas canvas = Ui.CreateCanvas("Canvas");
        // Bottom-right corner, 100 canvas units in from the right, 50 up; 200 x 100.
        RectTransform button = Ui.Create("Button", canvas, new Vector2(1, 0), new Vector2(-100, 50), new Vector2(200, 100));
        host.Step();
        // Worked out apart from the canvas, so that an error in its scale cannot cancel out in the
        // expected points.
        float s = MathF.Sqrt(w / 2048f * (h / 1536f));
        // The button reaches from 300 to 100 units off the right edge and from 50 to 150 up, so
        // its centre is 200 in and 100 up, times the scale for pixels.
        var screenCenter = new Vector2(w - 200 * s, 100 * s);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, screenCenter, null, out Vector2 local));
        // Local points are measured from the pivot, here the bottom-right corner, so the centre of
        // the 200 x 100 button is at (-100, 50).
        Assert.Equal(-100f, local.X, 2);
        Assert.Equal(50f, local.Y, 2);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(button, screenCenter, null));
        // One canvas unit beyond the right edge, then one above the top edge: near misses that
        // would count as hits if the scale were slightly off.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(w - 99 * s, 100 * s), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(w - 200 * s, 151 * s), null));
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(1024, 768, 500f, -200f)]
    public void Camera_canvas_fills_the_camera_view_and_converts_with_the_camera(int w, int h, float camX, float camY)
    {
        using var host = UiFixture.Host(w, h);
        var camObj = new SceneObject("Camera");
        // The second row moves the camera away from the origin, so a conversion that forgot the
        // camera's position would fail there.
        camObj.Transform.Position = new Vector3(camX, camY, -100);
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 360;
        Canvas canvas = Ui.CreateCanvas("Canvas", cam);
        RectTransform box = Ui.Create("Box", canvas, new Vector2(0, 1), new Vector2(100, -100), new Vector2(200, 200));
        host.Step();
        // The canvas's corners are the camera's visible corners.
        Span<Vector3> k = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(k);
        // The corners are world positions here, so they are projected through the camera before
        // being compared with the window's edges.
        Vector3 bl = cam.WorldToScreenPoint(k[0]), tr = cam.WorldToScreenPoint(k[2]);
        Assert.Equal(0f, bl.X, 1);
        Assert.Equal(0f, bl.Y, 1);
        Assert.Equal(w, tr.X, 1);
        Assert.Equal(h, tr.Y, 1);
        // The box's pivot (its top-left anchor offset by (100, -100) canvas units) from the screen point.
        float s = canvas.ScaleFactor;
        // Canvas units down from the top become pixels up from the bottom: at 1024 x 768 the scale
        // is 0.5, which gives (50, 718).
        var screen = new Vector2(100 * s, h - 100 * s);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, screen, cam, out Vector2 local));
        // The point lies on the pivot, the origin of local coordinates, so both values are zero.
        Assert.Equal(0f, local.X, 1);
        Assert.Equal(0f, local.Y, 1);
        // The reverse direction: the pivot's world position, seen through the same camera, must
        // land on the screen point it was found from.
        Vector2 back = RectTransformUtility.WorldToScreenPoint(cam, box.Transform.Position);
        Assert.Equal(screen.X, back.X, 1);
        Assert.Equal(screen.Y, back.Y, 1);
    }

    /// <summary>
    /// Vector3 equality is exact, so corners are cut to two decimals before they are compared with
    /// whole numbers.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
