/*
 * Draws bear trophy cups and an empty slot, and hands them to PictureFile to be written. Build
 * walks the bears and the Levels entries and passes a drawing callback per picture; At scales the
 * canvas so that Cup and Placeholder work in the same coordinates at either pixel size. Cup paints
 * from back to front, so the order of its steps decides what covers what. Bowl is shared by Cup
 * and Placeholder, while stem, step, plinth and handles are repeated in both with the same numbers
 * and have to be changed together.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Characters;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Per bear a bronze, silver and gold cup (easy, medium, hard) on a plinth in the bear's colour with its emblem, small
/// for the main screen and large for the race-end scene, plus the empty slot. The cup is drawn in a 100-unit box;
/// outline widths are given in box units per size, so the small cups keep bold, readable lines.
/// </summary>
public static class Trophies
{
    private sealed record Metal(SKColor Fill, SKColor Light, SKColor Line);

    /// <summary>
    /// The position in this array doubles as the difficulty number: Cup draws index + 1 stars, so
    /// reordering the entries changes star counts as well as colours. The suffix becomes part of
    /// the picture's path.
    /// </summary>
    private static readonly (string Suffix, Metal Metal)[] Levels =
    {
        ("easy", new Metal(Ink.Hex("#e0904e"), Ink.Hex("#ffc890"), Ink.Hex("#6e3412"))),
        ("medium", new Metal(Ink.Hex("#c6cee2"), Ink.Hex("#ffffff"), Ink.Hex("#465070"))),
        ("hard", new Metal(Ink.Hex("#ffc930"), Ink.Hex("#fff4a8"), Ink.Hex("#9a560a"))),
    };

    public static void Build(string root)
    {
        foreach (var bear in BearStyle.All)
        {
            for (int i = 0; i < Levels.Length; i++)
            {
                var (suffix, metal) = Levels[i];
                // The callbacks would share the single loop variable i, so its value is copied; a
                // callback then keeps its own level even if it runs after i has moved on.
                int level = i;
                var b = bear;
                // The factor is the pixel size divided by 100, so 64 gives 0.64 and 256 gives
                // 2.56. An outline of 4.2 units comes to about 2.7 px here, and 2.4 units to about
                // 6.1 px on the large cup.
                PictureFile.Write(root, $"Pictures/Trophies/{bear.Id}_{suffix}", 64, 64, c => At(c, 0.64f, cv => Cup(cv, b, metal, level, 4.2f, small: true)), note: "trophy");
                PictureFile.Write(root, $"Pictures/Trophies/{bear.Id}_{suffix}_large", 256, 256, c => At(c, 2.56f, cv => Cup(cv, b, metal, level, 2.4f, small: false)), note: "trophy, race end");
            }
        }

        PictureFile.Write(root, "Pictures/Trophies/trophy_placeholder", 64, 64, c => At(c, 0.64f, Placeholder), note: "empty trophy slot");
    }

    private static void At(SKCanvas c, float s, Action<SKCanvas> draw)
    {
        c.Save();
        c.Scale(s);
        draw(c);
        c.Restore();
    }

    /// <summary>
    /// Builds a new path on each call, which the caller disposes. The bowl is 60 units wide at y 14
    /// and narrows to 12 units at y 60, mirrored about x = 50.
    /// </summary>
    private static SKPath Bowl()
    {
        var p = new SKPath();
        p.MoveTo(20, 14);
        p.LineTo(80, 14);
        p.CubicTo(80, 40, 70, 56, 56, 60);
        p.LineTo(44, 60);
        p.CubicTo(30, 56, 20, 40, 20, 14);
        p.Close();
        return p;
    }

    private static void Cup(SKCanvas c, BearStyle bear, Metal m, int level, float lw, bool small)
    {
        if (!small)
        {
            Ink.Glow(c, P(50, 44), 44, 40, m.Light.WithAlpha(120), 8);
        }

        // Handles behind the bowl.
        foreach (var side in new[] { -1f, 1f })
        {
            using var handle = new SKPath();
            // With side as -1 or 1 the x values mirror about the centre line: the handle starts at
            // 22 or 78 and ends at 30 or 70, where the bowl painted later hides its ends.
            float x0 = 50 + side * 28;
            handle.MoveTo(x0, 20);
            handle.CubicTo(50 + side * 50, 16, 50 + side * 50, 44, 50 + side * 20, 48);
            // Three strokes on one path make an outlined tube: the widest leaves a border of lw /
            // 2 showing on either side of the 5.5 fill, and the thin light one is the highlight.
            Ink.Line(c, handle, m.Line, lw + 5.5f);
            Ink.Line(c, handle, m.Fill, 5.5f);
            Ink.Line(c, handle, m.Light.WithAlpha(150), 1.6f);
        }

        // Plinth in the bear's colour.
        using var plinth = RoundRect(26, 80, 74, 96, 3, 3, 5, 5);
        Ink.Blob(c, plinth, bear.Fav, lw, Ink.OutlineOf(bear.Fav), shine: 0.4f);
        using var plate = RoundRect(38, 84, 62, 92, 2);
        Ink.Blob(c, plate, m.Fill, lw * 0.5f, m.Line, shine: 0.6f, shadow: 0.2f);
        using var step = RoundRect(32, 72, 68, 82, 3);
        Ink.Blob(c, step, m.Fill, lw, m.Line, shine: 0.5f);
        // Stem with a ribbon bow in the bear's second colour.
        using var stem = RoundedPolygon(2, P(44, 58), P(56, 58), P(53, 73), P(47, 73));
        Ink.Blob(c, stem, m.Fill, lw, m.Line, shine: 0.4f);
        using var knob = Oval(50, 66, 8, 3.6f);
        Ink.Blob(c, knob, m.Fill, lw * 0.8f, m.Line, shine: 0.6f);
        using var bowl = Bowl();
        using (var f = Ink.FillPaint(m.Fill))
        {
            // The gradient spans the bowl's own width, x 20 to 80, so the light stop at 0.28 falls
            // near x 37, left of the centre, and the right edge is darkest.
            f.Shader = SKShader.CreateLinearGradient(P(20, 0), P(80, 0),
                new[] { Ink.Darken(m.Fill, 0.05f), m.Light, m.Fill, Ink.Darken(m.Fill, 0.18f) }, new[] { 0f, 0.28f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(bowl, f);
        }

        // Shine stripe down the bowl and a darker inside lip at the top.
        c.Save();
        // The clip keeps the blurred stripe from bleeding outside the bowl. It has to be undone
        // before the outline is stroked, or the outer half of that line would be cut away.
        c.ClipPath(bowl, SKClipOperation.Intersect, true);
        using (var sh = Ink.FillPaint(SKColors.White.WithAlpha(170)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            using var stripe = RoundRect(28, 18, 33, 50, 2.5f);
            c.DrawPath(stripe, sh);
        }

        c.Restore();
        Ink.Line(c, bowl, m.Line, lw);
        // Painted after the bowl's outline because it has to cover the flat top edge at y 14; it
        // reaches one unit past the bowl on both sides.
        using var rim = Oval(50, 14, 31, 4.5f);
        Ink.Blob(c, rim, Ink.Darken(m.Fill, 0.25f), lw, m.Line, shine: 0, shadow: 0);
        // Medallion with the bear's emblem.
        c.Save();
        float ms = small ? 1.15f : 1f;
        // Moving to (50, 35), scaling and moving back enlarges the badge around its own centre. At
        // 1.15 the point (50, 35) stays put while (60, 35) goes to 61.5.
        c.Translate(50, 35);
        c.Scale(ms);
        c.Translate(-50, -35);
        CarArt.EmblemBadge(c, bear, P(50, 35));
        c.Restore();
        // Ribbon tails hanging from the handles, in the bear's colour.
        foreach (var side in new[] { -1f, 1f })
        {
            using var tail = RoundedPolygon(1.5f, P(50 + side * 40, 40), P(50 + side * 46, 41), P(50 + side * 47, 60), P(50 + side * 43.5f, 56), P(50 + side * 40, 59));
            Ink.Blob(c, tail, bear.Fav2, lw * 0.6f, Ink.OutlineOf(bear.Fav2), shine: 0.3f, shadow: 0.3f);
        }

        Sparkles.Glint(c, 72, 10, small ? 6 : 7);
        if (!small)
        {
            Sparkles.Glint(c, 16, 30, 5, 230);
            Sparkles.Glint(c, 86, 58, 4, 220);
        }

        // One, two or three stars above the rim by difficulty.
        for (int i = 0; i <= level; i++)
        {
            // Subtracting level / 2 keeps the row centred on x = 50. On a small cup level 0 gives
            // 50, level 1 gives 43.5 and 56.5, and level 2 gives 37, 50 and 63.
            float x = 50 + (i - level / 2f) * (small ? 13 : 11);
            using var st = Shapes.Star(x, 5.5f, small ? 5.5f : 4.8f, small ? 2.7f : 2.4f);
            Ink.Blob(c, st, Ink.Hex("#ffe04a"), lw * 0.5f, Ink.Hex("#a0560a"), shine: 0.5f, shadow: 0.3f);
        }
    }

    private static void Placeholder(SKCanvas c)
    {
        var fill = new SKColor(120, 110, 170, 70);
        var line = new SKColor(110, 100, 160, 190);
        using var bowl = Bowl();
        using var stem = RoundedPolygon(2, P(44, 58), P(56, 58), P(53, 73), P(47, 73));
        using var step = RoundRect(32, 72, 68, 82, 3);
        using var plinth = RoundRect(26, 80, 74, 96, 3, 3, 5, 5);
        // The parts overlap, for example step and plinth between y 80 and 82. Merging them first
        // stops the translucent fill from doubling up there and lets the dashes follow the outer
        // silhouette instead of crossing the inside.
        using var all = Union(bowl, stem, step, plinth);
        Ink.Flat(c, all, fill);
        foreach (var side in new[] { -1f, 1f })
        {
            using var handle = new SKPath();
            handle.MoveTo(50 + side * 28, 20);
            handle.CubicTo(50 + side * 50, 16, 50 + side * 50, 44, 50 + side * 20, 48);
            Sparkles.Dashed(c, handle, line, 4, 6, 5);
        }

        Sparkles.Dashed(c, all, line, 4, 7, 5);
        using var q = Shapes.Star(50, 36, 11, 5.5f);
        Ink.Flat(c, q, new SKColor(255, 255, 255, 150));
    }
}
