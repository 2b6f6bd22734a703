/*
 * Checks sliders, grids, images, masks and canvas ordering in small scenes where one canvas unit
 * is one screen pixel, so expected numbers can be worked out by hand. Some tests read a property
 * right after setting it; others step the host first, so that layout, input or drawing has run.
 * Draws are observed through RecordingGraphics, which holds just the latest frame, or through the
 * placeholder counter of NullGraphics when the host's own back end is left in place.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Engine.Tests.UI;

public sealed class WidgetTests
{
    private static Slider MakeSlider(Canvas canvas, out RectTransform fill)
    {
        Image track = UiFixture.Box("Track", canvas, 100, 100, 400, 40);
        Slider s = track.SceneObject.AddComponent<Slider>();
        // The fill stretches inside an area that itself stretches over the 400 px track, so the
        // fill's right anchor is the value as a fraction and its width is that fraction of 400.
        RectTransform area = Ui.CreateStretched("FillArea", track);
        fill = Ui.CreateStretched("Fill", area);
        Ui.AddImage(fill, null, Color.Green);
        s.FillRect = fill;
        s.MinValue = 0;
        s.MaxValue = 10;
        return s;
    }

    /// <summary>
    /// The rows cover a plain value, both ends of the clamp, rounding (2.6 becomes 3, shown as 0.3)
    /// and NaN, which must become 0 although it compares false with both limits.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 5f, 0.5f)]
    [InlineData(-3f, false, 0f, 0f)]
    [InlineData(42f, false, 10f, 1f)]
    [InlineData(2.6f, true, 3f, 0.3f)]
    [InlineData(float.NaN, false, 0f, 0f)]
    public void Slider_clamps_its_value_and_shows_it_as_a_fill(float set, bool whole, float value, float fillTo)
    {
        using var host = UiFixture.Host();
        Slider s = MakeSlider(UiFixture.PixelCanvas(), out RectTransform fill);
        s.WholeNumbers = whole;
        var heard = new List<float>();
        // Added after the limits and WholeNumbers are set, so the list holds just what the
        // assignment below raises.
        s.OnValueChanged.AddListener(heard.Add);
        s.Value = set;
        Assert.Equal(value, s.Value, 4);
        Assert.Equal(fillTo, fill.AnchorMax.X, 4);
        Assert.Equal(fillTo * 400f, fill.Size.X, 2);
        // The slider starts at 0, so a result of 0 is no change and raises no event. What counts
        // is the clamped result: setting -3 also ends at 0 and stays silent.
        Assert.Equal(value == 0f ? 0 : 1, heard.Count);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value()
    {
        using var host = UiFixture.Host();
        Slider s = MakeSlider(UiFixture.PixelCanvas(), out _);
        host.Step();
        host.Click(new Vector2(200, 120));            // a quarter along the 400 px track from x = 100
        Assert.Equal(2.5f, s.Value, 2);
        // Released at x = 460: (460 - 100) / 400 * 10 = 9.
        host.Drag(new Vector2(200, 120), new Vector2(460, 120), frames: 4);
        Assert.Equal(9f, s.Value, 2);
        s.Interactable = false;
        // A slider that still reacted would jump to 0.5 here.
        host.Click(new Vector2(120, 120));
        Assert.Equal(9f, s.Value, 2);
    }

    /// <summary>
    /// A cell and its gap take 120. With two rows filled vertically, child 4 is in column 2, row 0:
    /// x = 20 + 240 + 50 = 310, y = -50. With three columns filled horizontally it is in column 1,
    /// row 1: x = 20 + 120 + 50 = 190, y = -(120 + 50) = -170. The flexible grid fits four columns
    /// into 500 - 20 = 480, so child 4 opens the second row.
    /// </summary>
    [Theory]
    // constraint, count, axis, cells -> (columns, rows), position of child 4 (x, y from the top-left, pivot at the centre)
    [InlineData(GridConstraint.FixedRowCount, 2, GridAxis.Vertical, 7, 4, 2, 310f, -50f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridAxis.Horizontal, 7, 3, 3, 190f, -170f)]
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, 7, 4, 2, 20f + 50f, -170f)]
    public void Grid_places_cells_by_constraint_and_axis(GridConstraint constraint, int count, GridAxis axis, int cells, int cols, int rows, float x4, float y4)
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        RectTransform box = Ui.Create("Grid", canvas, new Vector2(0, 1), Vector2.Zero, new Vector2(500, 400));
        // With the pivot at the top-left corner, local positions of the children count from there
        // and y runs negative downwards.
        box.Pivot = new Vector2(0, 1);
        GridLayoutGroup grid = box.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new Padding(20, 0, 0, 0);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.StartAxis = axis;
        var children = new List<RectTransform>();
        for (int i = 0; i < cells; i++)
        {
            // Created at 10 x 10, so the 100 x 100 asserted later can only have come from the
            // grid.
            children.Add(Ui.Create($"C{i}", box, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)));
            children[i].Pivot = new Vector2(0.5f, 0.5f);
        }
        // An inactive child must take up no cell; CellCount is compared with the visible children
        // alone.
        Ui.Create("Hidden", box, Vector2.Zero, Vector2.Zero, Vector2.One).SceneObject.SetActive(false);
        host.Step();
        Assert.Equal((cols, rows), grid.GridShape(grid.CellCount, 500));
        Assert.Equal(cells, grid.CellCount);
        Vector3 p = children[4].Transform.LocalPosition;
        Assert.Equal(x4, p.X, 2);
        Assert.Equal(y4, p.Y, 2);
        Assert.Equal(new Vector2(100, 100), children[4].Size);
        // For four columns and two rows: 20 + 400 + 60 = 480 wide and 200 + 20 = 220 high. Gaps
        // lie between cells, hence one fewer than the cells.
        Assert.Equal(new Vector2(20 + cols * 100 + (cols - 1) * 20, rows * 100 + (rows - 1) * 20), grid.PreferredSize);
    }

    [Fact]
    public void Image_native_size_and_preserved_aspect_follow_the_sprite()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        var sprite = Sprite.FromTexture(Texture.Solid(200, 100, Color.Red));
        Image img = UiFixture.Box("Pic", canvas, 0, 0, 300, 300);
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        Rect r = img.DrawRect; // 2:1 picture in a square, centred by the pivot
        Assert.Equal(new Rect(-150, -75, 300, 150), r);
        // Hits follow the drawn picture and not the full square: 100 is within the square's half
        // height of 150 but above the picture's 75, while 50 is inside both.
        Assert.False(img.HitTest(new Vector2(0, 100)));
        Assert.True(img.HitTest(new Vector2(0, 50)));
        img.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), img.RectTransform.Size); // texels at the default 2 texels per unit
    }

    [Fact]
    public void A_missing_picture_is_logged_once_and_drawn_as_the_placeholder()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.PixelCanvas();
        Image a = UiFixture.Box("A", canvas, 0, 0, 100, 100);
        Image b = UiFixture.Box("B", canvas, 200, 0, 100, 100);
        a.SetSprite("Pictures/NoSuchPicture");
        b.SetSprite("Pictures/NoSuchPicture");
        host.Step();
        Assert.True(a.Sprite!.IsPlaceholder);
        Assert.Equal(1, host.Log.Count("NoSuchPicture", LogLevel.Error));
        // No other back end was installed, so the cast to NullGraphics holds; one placeholder draw
        // is expected for each of the two images.
        Assert.Equal(2, ((NullGraphics)host.Runtime.Graphics).PlaceholderDraws);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("text")]
    [InlineData("empty")]
    public void An_unreadable_picture_file_is_logged_once_and_drawn_as_the_placeholder(string kind)
    {
        // A real picture is the source, so the truncated case begins as a valid PNG and breaks off
        // later.
        byte[] png = File.ReadAllBytes(Path.Combine(UiFixture.GameContent, "Pictures", "Particles", "sparkle.png"));
        byte[] bytes = kind switch
        {
            "truncated" => png[..(png.Length / 3)],
            "text" => System.Text.Encoding.ASCII.GetBytes("this is not a picture"),
            _ => Array.Empty<byte>(),
        };
        using var root = new TempFolder("content");
        Directory.CreateDirectory(Path.Combine(root, "Pictures"));
        File.WriteAllBytes(Path.Combine(root, "Pictures", "Broken.png"), bytes);
        using var host = UiFixture.Host(content: root);
        Canvas canvas = UiFixture.PixelCanvas();
        Image a = UiFixture.Box("A", canvas, 0, 0, 100, 100);
        Image b = UiFixture.Box("B", canvas, 200, 0, 100, 100);
        a.SetSprite("Pictures/Broken");
        b.SetSprite("Pictures/Broken");
        host.Step(2);
        Assert.True(a.Sprite!.IsPlaceholder);
        // The very same sprite object, so the outcome of the failed load is shared by path and the
        // second image adds no second error.
        Assert.Same(a.Sprite, b.Sprite);
        Assert.Equal(1, host.Log.Count("Pictures/Broken", LogLevel.Error));
        Assert.Equal(2, ((NullGraphics)host.Runtime.Graphics).PlaceholderDraws); // both images, in the last frame
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void Masked_children_draw_inside_the_stencil_and_the_mask_is_cleared_afterwards()
    {
        using var host = UiFixture.Host();
        var g = new RecordingGraphics();
        host.Runtime.Graphics = g;
        Canvas canvas = UiFixture.PixelCanvas();
        Image window = UiFixture.Box("Window", canvas, 0, 0, 200, 200);
        Mask mask = window.SceneObject.AddComponent<Mask>();
        UiFixture.Box("Picture", window, 0, 0, 400, 400);
        UiFixture.Box("After", canvas, 300, 0, 50, 50);
        host.Step();
        // In order: the mask's shape, the window's own picture, the child limited to that shape,
        // the clearing of the mask, and "After". The clearing must come before "After", which lies
        // outside the window and is drawn without a mask.
        Assert.Equal(new[] { StencilMode.WriteMask, StencilMode.None, StencilMode.InsideMask, StencilMode.ClearMask, StencilMode.None },
            g.Draws.Select(d => d.stencil));
        // Hiding the graphic removes the window's own draw but must keep the mask write, or the
        // child would lose its clipping.
        mask.ShowMaskGraphic = false;
        host.Step();
        Assert.Equal(new[] { StencilMode.WriteMask, StencilMode.InsideMask, StencilMode.ClearMask, StencilMode.None }, g.Draws.Select(d => d.stencil));
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_groups_fade_or_hide_subtrees()
    {
        using var host = UiFixture.Host();
        var g = new RecordingGraphics();
        host.Runtime.Graphics = g;
        // The canvas that belongs on top is created first, so drawing in creation order would give
        // the wrong sequence.
        Canvas top = UiFixture.PixelCanvas("Top", sortingOrder: 3);
        Canvas bottom = UiFixture.PixelCanvas("Bottom", sortingOrder: -1);
        var texTop = Texture.Solid(1, 1, Color.Red);
        var texBottom = Texture.Solid(1, 1, Color.Blue);
        UiFixture.Box("T", top, 0, 0, 10, 10).Sprite = Sprite.FromTexture(texTop);
        Image hidden = UiFixture.Box("Hidden", bottom, 0, 0, 10, 10);
        UiFixture.Box("B", bottom, 0, 0, 10, 10).Sprite = Sprite.FromTexture(texBottom);
        // At alpha 0 the box must produce no draw at all. It has no sprite, so a draw of it would
        // appear as an extra entry with a null texture.
        hidden.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        host.Step();
        Assert.Equal(new[] { texBottom, texTop }, g.Draws.Select(d => d.tex));
    }
}
