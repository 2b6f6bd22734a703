/*
 * Works out which dirt and foam patches every touch cell over the car cleans, and draws the
 * pictures that go with the game. BuildData takes the grid from Cells, stops if a patch is left
 * out, turns the list into one JSON text and writes that same text for each bear. BuildPictures is
 * independent of it and hands small drawing methods to PictureFile.Write. Patches are counted from
 * 0 inside the cells but from 1 in the written names and the error message.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using Tollyhums.ContentBuilder.Pictures;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>
/// The washing game's content: each bear's touch grid ("Data/Washing/&lt;bear&gt;_washing.json", 5 rows of 8 cells over
/// the car's <see cref="CarRigs.WashArea"/>, each naming the dirt and foam patches it cleans) and its pictures under
/// "Pictures/Washing" (tool buttons, the soap bar, bubbles, the puddle with its ripple, the sparkle's star).
/// </summary>
public static class Washing
{
    /// <summary>
    /// Cell size and ids follow from these two, so changing either renumbers the grid; the last id
    /// is Rows * Columns, here 40.
    /// </summary>
    public const int Rows = 5, Columns = 8;
    public const string PictureDir = "Pictures/Washing";

    // ---------------- data ----------------

    /// <summary>The cells row by row from the top left: the patches each one touches and whether it lies on the car.</summary>
    public static List<(int Id, List<int> Patches, bool OnCar)> Cells()
    {
        var cells = new List<(int, List<int>, bool)>();
        SKRect a = CarRigs.WashArea;
        float w = a.Width / Columns, h = a.Height / Rows;
        using var body = CarArt.BodyShape(0);
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                var centre = new SKPoint(a.Left + (c + 0.5f) * w, a.Top + (r + 0.5f) * h);
                // Half the cell's diagonal, the radius of the circle through its corners. The
                // patch test is circle against circle, so a patch just off a side can still count
                // as touched.
                float reach = MathF.Sqrt(w * w + h * h) / 2;
                var touched = new List<int>();
                int nearest = 0;
                float best = float.MaxValue;
                for (int i = 0; i < CarRigs.Patches.Length; i++)
                {
                    var (x, y, pr, _) = CarRigs.Patches[i];
                    float d = SKPoint.Distance(centre, new SKPoint(x, y));
                    // The patch radius is widened by 35 percent, which lets neighbouring cells
                    // share a patch. With a reach of 30 and a radius of 20 the centres may lie 30
                    // + 27 = 57 apart.
                    if (d <= reach + pr * 1.35f) touched.Add(i);
                    // The strict comparison keeps the lower index when two patches are equally
                    // near.
                    if (d < best) { best = d; nearest = i; }
                }
                // A cell that meets no patch still cleans its nearest one, so every stroke shows a change.
                if (touched.Count == 0) touched.Add(nearest);
                // Only the centre decides, so a cell that merely overlaps the car's edge counts as
                // off it. A centre on a wheel counts even where the body's path does not contain
                // it.
                bool onCar = body.Contains(centre.X, centre.Y) || OnWheel(centre);
                // Row 2 and column 3, both counted from 0, give the id 2 * 8 + 3 + 1 = 20.
                cells.Add((r * Columns + c + 1, touched, onCar));
            }
        }
        return cells;
    }

    private static bool OnWheel(SKPoint p) =>
        SKPoint.Distance(p, CarArt.WheelBack) <= CarArt.WheelR || SKPoint.Distance(p, CarArt.WheelFront) <= CarArt.WheelR;

    public static void BuildData(string contentRoot)
    {
        var cells = Cells();
        // Checked before the folder or a file is touched, so a patch that no cell could clean
        // stops the build and leaves earlier output as it was.
        for (int i = 0; i < CarRigs.Patches.Length; i++)
            if (!cells.Any(c => c.Patches.Contains(i)))
                throw new InvalidOperationException($"no washing cell cleans patch {i + 1}");
        string text = Json(cells);
        string dir = Path.Combine(contentRoot, "Data", "Washing");
        Directory.CreateDirectory(dir);
        // Only the file name depends on the bear. An existing file is overwritten.
        foreach (var s in BearStyle.All) File.WriteAllText(Path.Combine(dir, s.Id + "_washing.json"), text);
    }

    /// <summary>
    /// Puts the JSON together by hand without escaping, which holds only while the values are
    /// numbers, booleans and names made of a fixed prefix and a number.
    /// </summary>
    private static string Json(List<(int Id, List<int> Patches, bool OnCar)> cells)
    {
        var all = Enumerable.Range(1, CarRigs.Patches.Length).ToList();
        var sb = new StringBuilder("{\n");
        sb.Append("  \"dust\": ").Append(Names("dirt", all)).Append(",\n");
        sb.Append("  \"suds\": ").Append(Names("foam", all)).Append(",\n");
        sb.Append("  \"colliders\": [\n");
        for (int i = 0; i < cells.Count; i++)
        {
            var (id, patches, onCar) = cells[i];
            var numbers = patches.Select(p => p + 1).ToList();
            // Doubled braces give literal ones. Both lists come from the same numbers, so a cell's
            // dirt and foam always match.
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"    {{\"Id\": {id}, \"bubbles\": {(onCar ? "true" : "false")}, \"dirt\": {Names("dirt", numbers)}, \"suds\": {Names("foam", numbers)}}}"));
            // JSON allows no comma after the last entry.
            sb.Append(i + 1 < cells.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The prefix dirt with 1 and 3 gives ["dirt_1", "dirt_3"]; no numbers give [].
    /// </summary>
    private static string Names(string prefix, IEnumerable<int> numbers) =>
        "[" + string.Join(", ", numbers.Select(n => $"\"{prefix}_{n}\"")) + "]";

    // ---------------- pictures ----------------

    private static readonly SKColor Soap = Ink.Hex("#ff7eb6"), Water = Ink.Hex("#7fd0ff"), Suds = Ink.Hex("#f4fbff");

    public static void BuildPictures(string root)
    {
        // The bar is 128 wide, so at 0.62 it takes up about 79 of the button's 190.
        PictureFile.Write(root, $"{PictureDir}/button_soap", 190, 190, c => CustomisationScreenArt.Round(c, 190, Ink.Hex("#ff8fc0"), (d, _) => { d.Scale(0.62f); SoapBar(d); }));
        PictureFile.Write(root, $"{PictureDir}/button_hose", 190, 190, c => CustomisationScreenArt.Round(c, 190, Ink.Hex("#4fc3f7"), (d, _) => HoseIcon(d)));
        PictureFile.Write(root, $"{PictureDir}/button_dryer", 190, 190, c => CustomisationScreenArt.Round(c, 190, Ink.Hex("#b388ff"), (d, _) => DryerIcon(d)));
        // With the origin at y 70 the highest suds reach up to 22 and the bar ends at 110, which
        // leaves 20 below it for the shadow.
        PictureFile.Write(root, $"{PictureDir}/soap_bar", 170, 130, c => { c.Translate(85, 70); SoapBar(c); });
        for (int i = 1; i <= 3; i++)
        {
            // A lambda captures the loop variable itself, which all passes share; the copy ties
            // each picture to its own number.
            int seed = i;
            PictureFile.Write(root, $"{PictureDir}/bubble_{i}", 96, 96, c => Bubbles(c, seed));
        }
        PictureFile.Write(root, $"{PictureDir}/puddle", 520, 110, Puddle);
        PictureFile.Write(root, $"{PictureDir}/ripple", 200, 60, Ripple);
        PictureFile.Write(root, $"{PictureDir}/sparkle_star", 90, 90, c =>
        {
            Ink.Glow(c, P(45, 45), 30, 30, Ink.Hex("#fff3a0").WithAlpha(170), 10);
            using var st = Sparkles.Twinkle(45, 45, 38, 0.2f);
            Ink.Blob(c, st, Ink.Hex("#ffe14a"), 2.4f, Ink.Hex("#d0801a"), shine: 1.2f);
        });
    }

    /// <summary>A pink bar of soap with a few suds on top, about its own centre.</summary>
    private static void SoapBar(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 44, 62, 9, 50);
        using var bar = RoundRect(-64, -18, 64, 40, 24);
        Ink.Blob(c, bar, Soap, 4f, Ink.OutlineOf(Soap), shine: 1.2f);
        using var top = RoundRect(-50, -10, 50, 14, 12);
        Ink.Flat(c, top, Ink.Lighten(Soap, 0.35f).WithAlpha(200));
        using var heart = Heart(0, 10, 30);
        Ink.Blob(c, heart, Ink.Hex("#ffd6e8"), 2f, Ink.OutlineOf(Soap), shine: 0.6f, shadow: 0.2f);
        // Each circle crosses the bar's top edge at y -18, so the suds sit on the soap instead of
        // floating; the largest spans -48 to -16.
        foreach (var (x, y, r) in new[] { (-36f, -22f, 13f), (-16f, -32f, 16f), (8f, -26f, 12f), (30f, -30f, 14f), (50f, -20f, 9f) })
        {
            using var b = Circle(x, y, r);
            Ink.Blob(c, b, Suds, 2.2f, Ink.Hex("#7fb3e0"), shine: 1.3f, shadow: 0.4f);
        }
    }

    private static void HoseIcon(SKCanvas c)
    {
        // A spray gun and its fan of water, pointing down and to the left.
        using var spray = new SKPath();
        // The fan's point lies inside the barrel, which is drawn later and hides it.
        spray.MoveTo(-6, 4);
        spray.LineTo(-44, 44);
        spray.QuadTo(-30, 56, -12, 50);
        spray.Close();
        using var sp = Ink.FillPaint(Water.WithAlpha(170));
        c.DrawPath(spray, sp);
        foreach (var (x, y, r) in new[] { (-30f, 36f, 5f), (-20f, 46f, 4f), (-38f, 50f, 4f), (-14f, 30f, 3.5f) })
        {
            using var d = Circle(x, y, r);
            Ink.Blob(c, d, Water, 1.4f, Ink.Hex("#2a8ad0"), shine: 0.9f, shadow: 0.2f);
        }
        using var barrel = RoundRect(-12, -16, 34, 6, 8);
        Ink.Blob(c, barrel, Ink.Hex("#3f8cff"), 3f, Ink.OutlineOf(Ink.Hex("#3f8cff")));
        using var grip = RoundRect(14, -2, 32, 38, 8);
        Ink.Blob(c, grip, Ink.Hex("#ffcc2e"), 3f, Ink.OutlineOf(Ink.Hex("#ffcc2e")));
        using var tip = RoundRect(-18, -12, -8, 2, 3);
        Ink.Blob(c, tip, Ink.Hex("#d9dde8"), 2f, Ink.Hex("#6a7088"));
        using var hose = new SKPath();
        hose.MoveTo(32, -8);
        hose.CubicTo(50, -14, 44, -40, 24, -44);
        // One curve stroked 10 wide and then 6 leaves an outline of 2 on either side; the other
        // order would bury the green.
        Ink.Line(c, hose, Ink.OutlineOf(Ink.Hex("#3cc86a")), 10);
        Ink.Line(c, hose, Ink.Hex("#3cc86a"), 6);
    }

    private static void DryerIcon(SKCanvas c)
    {
        var pink = Ink.Hex("#c77dff");
        using var air = Ink.StrokePaint(Ink.Hex("#ffb45a"), 4f);
        air.StrokeCap = SKStrokeCap.Round;
        for (int i = 0; i < 3; i++)
        {
            using var w = new SKPath();
            float y = -20 + i * 14;
            w.MoveTo(-20, y);
            w.CubicTo(-30, y - 6, -38, y + 6, -50, y);
            c.DrawPath(w, air);
        }
        using var head = Circle(8, -8, 26);
        using var snout = RoundRect(-22, -20, 10, 4, 8);
        // Joined into one path so that the outline runs round both without a seam between them.
        using var shape = Union(head, snout);
        Ink.Blob(c, shape, pink, 3.5f, Ink.OutlineOf(pink));
        using var grip = RoundRect(4, 10, 22, 46, 8);
        Ink.Blob(c, grip, Ink.Darken(pink, 0.15f), 3f, Ink.OutlineOf(pink));
        using var vent = Circle(8, -8, 12);
        Ink.Blob(c, vent, SKColors.White, 2.5f, Ink.OutlineOf(pink), shine: 0.4f);
    }

    /// <summary>A cluster of round soap bubbles with rainbow rims and two glints each.</summary>
    private static void Bubbles(SKCanvas c, int seed)
    {
        // A fixed seed repeats the same cluster in each run. The draws are taken in the order
        // angle, distance, size, so adding or moving one changes the pictures.
        var rng = new Random(seed * 31 + 7);
        var list = new List<(float X, float Y, float R)> { (48, 50, 24) };
        for (int i = 0; i < 4; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            float d = 18 + (float)rng.NextDouble() * 8;
            // At most 26 from the middle with a radius below 19, so a bubble's edge stays within
            // 45 of (48, 50) and inside the 96 square.
            list.Add((48 + d * (float)Math.Cos(a), 50 + d * (float)Math.Sin(a), 11 + (float)rng.NextDouble() * 8));
        }
        // Small bubbles first, so the central one, with 24 the largest, ends up on top.
        foreach (var (x, y, r) in list.OrderBy(b => b.R))
        {
            using var b = Circle(x, y, r);
            using var fill = Ink.FillPaint(Ink.Hex("#e8f6ff").WithAlpha(85));
            c.DrawPath(b, fill);
            using var rim = Ink.StrokePaint(Ink.Hex("#7fb8ea"), 2.2f);
            c.DrawPath(b, rim);
            using var tint = Ink.StrokePaint(Ink.Hex("#ffb3e0").WithAlpha(200), 1.6f);
            // Angles run clockwise from the right, so 20 to 120 degrees puts the pink arc along
            // the lower side, inside the blue rim.
            c.DrawArc(new SKRect(x - r * 0.78f, y - r * 0.78f, x + r * 0.78f, y + r * 0.78f), 20, 100, false, tint);
            Sparkles.Glint(c, x - r * 0.38f, y - r * 0.4f, r * 0.26f);
            using var dot = Ink.FillPaint(SKColors.White);
            c.DrawCircle(x + r * 0.4f, y + r * 0.36f, r * 0.09f, dot);
        }
    }

    private static void Puddle(SKCanvas c)
    {
        using var pool = Union(Oval(260, 58, 236, 36), Oval(120, 62, 90, 28), Oval(400, 54, 92, 30));
        using var paint = Ink.FillPaint(Water.WithAlpha(150));
        // Only the fill is softened; the rim has its own paint and stays crisp.
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        c.DrawPath(pool, paint);
        using var rim = Ink.StrokePaint(Ink.Hex("#4aa8e8").WithAlpha(160), 3f);
        c.DrawPath(pool, rim);
        Ink.Glow(c, P(190, 50), 90, 12, SKColors.White.WithAlpha(120), 6);
        Sparkles.Glint(c, 330, 48, 8);
    }

    private static void Ripple(SKCanvas c)
    {
        using var ring = Ink.StrokePaint(SKColors.White.WithAlpha(220), 5f);
        // Both ovals share the centre (100, 30), the middle of the picture, so the rings stay
        // concentric when it is scaled.
        c.DrawOval(new SKRect(10, 8, 190, 52), ring);
        using var inner = Ink.StrokePaint(Ink.Hex("#bfe8ff").WithAlpha(200), 3f);
        c.DrawOval(new SKRect(44, 18, 156, 42), inner);
    }
}
