/*
 * Measures the time and the managed allocation of one UI frame, pointer input included. Run
 * creates one headless host, sets its screen size, has Build fill the canvas once, then calls
 * Frame repeatedly on that same scene, first unmeasured and then timed. Frame derives the pointer
 * position from its index alone, so each run follows the same path.
 */
using System.Diagnostics;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Bench;

/// <summary>A headless frame of a canvas with 500 images (in a scrolling grid, some masked) and 100 texts, the pointer moving over it.</summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public string Run(string[] args)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = content });
        host.Runtime.SetScreenSize(1280, 720);
        Build();
        // Sized for all the timed frames, so that adding a sample never grows the list inside the
        // allocation count.
        var times = new List<double>(600);
        // Warm up: layouts, glyph metrics, lists reach their steady sizes.
        for (int i = 0; i < 120; i++) Frame(host, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Frame(host, i);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        return $"ui frame_us_median={Measure.F(Measure.Median(times))} alloc_bytes_per_frame={Measure.F(alloc / (double)frames)}";
    }

    private static void Frame(HeadlessHost host, int i)
    {
        // The pointer sweeps x from 200 to 992 and y from 300 to 360, inside the 1280x720 screen;
        // i = 105 gives (240, 300). It moves before the step so that this frame handles it.
        host.PointerMove(new Vector2(200 + (i % 100) * 8, 300 + (i % 7) * 10));
        host.Step();
    }

    private static void Build()
    {
        Canvas canvas = Ui.CreateCanvas("Canvas");
        var tile = Sprite.FromTexture(Texture.Solid(8, 8, Color.White));
        Image view = Ui.AddImage(Ui.Create("View", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1800, 1200)), null, new Color(1, 1, 1, 0.2f));
        view.SceneObject.AddComponent<Mask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        RectTransform content = Ui.Create("Content", view, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(4000, 1200));
        content.Pivot = new Vector2(0, 0.5f);
        scroll.Content = content;
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(70, 70);
        grid.Spacing = new Vector2(8, 8);
        // 400 cells in 10 rows make 40 columns: 40 * 70 + 39 * 8 = 3112 wide, more than the 1800
        // of the masked view.
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 10;
        grid.StartAxis = GridAxis.Vertical;
        for (int i = 0; i < 400; i++)
        {
            RectTransform cell = Ui.Create($"Cell{i}", content, Vector2.Zero, Vector2.Zero, Vector2.One);
            Ui.AddImage(cell, tile, new Color(0.3f + (i % 7) * 0.1f, 0.6f, 0.9f));
            if (i % 4 == 0) cell.SceneObject.AddComponent<Button>();
        }
        for (int i = 0; i < 100; i++)
        {
            // Badges hang on the canvas, not on the scrolled content, in rows of 20: i = 45 lands
            // at (540, 160).
            RectTransform badge = Ui.Create($"Badge{i}", canvas, Vector2.Zero, new Vector2(40 + (i % 20) * 100, 40 + (i / 20) * 60), new Vector2(90, 50));
            Ui.AddImage(badge, tile, Color.Yellow);
            Ui.AddText(badge, $"#{i}", 30, Color.Black);
        }
    }
}
