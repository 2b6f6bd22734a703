/*
 * Draws the menu pictures with SkiaSharp and stores them under the content root. Build is the way
 * in: it hands a private drawing method to PictureFile.Write, which makes a transparent canvas,
 * calls the method at once and saves the PNG. These methods work in world units with y down, so
 * their coordinates must fit the size given in Build. Portraits takes another path: it poses rig
 * files already on disk, renders them, trims the result with Opaque and stores it through
 * SaveCrop. PictureBuilder runs Build in parallel with other families, and nothing here is kept
 * between calls.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Characters;
using Tollyhums.ContentBuilder.Draw;
using Tollyhums.ContentBuilder.Preview;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// The screens around the race: the race end's jar, the glow of a dragged object, the tutorial hand's trail dot and
/// the cloud the special object's silhouette sits on; the level select's difficulty buttons (one, two and three stars
/// on bronze, silver and gold) and the garage button; the main screen's backdrop, settings button and one card
/// per bear; and each bear's portraits, posed from its own standing rig so every screen shows the bear the race shows.
/// </summary>
public static class Menus
{
    /// <summary>Portraits are stored at 3 texels per rig unit (the pieces have 2), so the cards can show them a little larger than the rig.</summary>
    private const int PortraitScale = 3;

    /// <summary>
    /// Glass is partly transparent (alpha 0x70), so whatever lies behind the jar shows through its
    /// body.
    /// </summary>
    private static readonly SKColor Glass = new(0xd8, 0xf0, 0xff, 0x70), GlassLine = Ink.Hex("#4f86bd");

    public static void Build(string root)
    {
        PictureFile.Write(root, "Pictures/Menus/jar", 150, 196, Jar, note: "race end: a jar (the kind's picture is laid over it)");
        PictureFile.Write(root, "Pictures/Menus/drag_glow", 150, 150, c => Ink.Glow(c, P(75, 75), 62, 62, new SKColor(0xff, 0xf0, 0x80, 0xe0), 14), note: "behind a dragged object");
        PictureFile.Write(root, "Pictures/Menus/trail_dot", 32, 32, TrailDot, note: "tutorial hand's trail");
        PictureFile.Write(root, "Pictures/Menus/special_cloud", 300, 170, SpecialCloud, note: "under the special object's silhouette");
        string[] levels = { "easy", "medium", "hard" };
        for (int i = 0; i < levels.Length; i++)
        {
            // The star count follows the position in the array, so the order of the names matters:
            // index 2 gives level_hard with three stars. LevelButton takes only 1 to 3.
            int stars = i + 1;
            PictureFile.Write(root, $"Pictures/Menus/level_{levels[i]}", 130, 130, c => LevelButton(c, stars), note: "level select");
        }

        PictureFile.Write(root, "Pictures/Menus/button_garage", 130, 130, Garage, note: "level select: back to the garage");
        PictureFile.Write(root, "Pictures/Menus/button_settings", 110, 110, Settings, note: "main screen");
        // Scale 1 stores the backdrop at 1280 x 720 texels instead of the 2560 x 1440 the default
        // would give. As this differs from PictureFile.Scale, Write also adds a sidecar with the
        // density.
        PictureFile.Write(root, "Pictures/Menus/main_backdrop", 1280, 720, Backdrop, note: "main screen", scale: 1);
        foreach (var bear in BearStyle.All)
        {
            var b = bear;
            PictureFile.Write(root, $"Pictures/Menus/cell_{bear.Id}", 280, 420, c => Cell(c, b), note: "main screen: a bear's card");
        }

        // Portraits are saved without PictureFile.Write, so they do not appear in
        // PictureFile.Written.
        Portraits(root);
    }

    /// <summary>
    /// Paints from back to front: shadow, glass, glints, neck, lid and label. Later shapes hide the
    /// edges of earlier ones, so the order is part of the look.
    /// </summary>
    private static void Jar(SKCanvas c)
    {
        Sparkles.Shadow(c, 75, 188, 62, 8);
        var body = RoundRect(10, 44, 140, 188, 38);
        using (var p = Ink.FillPaint(Glass))
        {
            c.DrawPath(body, p);
        }

        Sparkles.VGrad(c, body, new SKColor(255, 255, 255, 0x50), new SKColor(0x9c, 0xd2, 0xf6, 0x60), 44, 188);
        Ink.Line(c, body, GlassLine, 4.5f);
        // Glints on the glass.
        using (var gl = Ink.StrokePaint(new SKColor(255, 255, 255, 0xd0), 7))
        {
            var streak = new SKPath();
            streak.MoveTo(30, 70);
            streak.CubicTo(24, 100, 24, 130, 30, 160);
            c.DrawPath(streak, gl);
        }

        Sparkles.Glint(c, 118, 66, 6);
        // Neck and lid.
        var neck = RoundRect(22, 32, 128, 50, 8);
        // The neck spans y 32 to 50. It overlaps the body, which starts at 44, and the lid, which
        // ends at 36, so no gap shows between the three.
        Ink.Blob(c, neck, Ink.Hex("#e6f6ff"), 4f, GlassLine, 0.6f, 0.4f);
        var lid = RoundRect(16, 6, 134, 36, 14);
        Ink.Blob(c, lid, Ink.Hex("#ff9e4a"), 4f, null, 1f, 0.8f);
        using (var band = Ink.StrokePaint(Ink.Hex("#ffd08a"), 4))
        {
            c.DrawLine(28, 22, 122, 22, band);
        }

        // The label plate for the count.
        var label = RoundRect(34, 128, 116, 176, 18);
        Ink.Blob(c, label, Ink.Hex("#fff8e6"), 3.5f, Ink.Hex("#c48a3c"), 0.5f, 0.5f);
    }

    private static void TrailDot(SKCanvas c)
    {
        Ink.Glow(c, P(16, 16), 13, 13, new SKColor(255, 255, 255, 200), 4);
        using var p = Ink.FillPaint(new SKColor(255, 255, 255, 240));
        c.DrawCircle(16, 16, 7, p);
    }

    private static void SpecialCloud(SKCanvas c)
    {
        Ink.Glow(c, P(150, 90), 140, 70, new SKColor(0xff, 0xf6, 0xb0, 0x90), 18);
        var puff = Puff(150, 100, 58, 7, 11, 0.9f);
        // Stretching about the puff's own centre keeps it in place; about the origin, x 150 would
        // move to 315, outside the 300-wide picture. The path is stretched before Blob draws it,
        // so the outline is not widened along with it.
        puff.Transform(SKMatrix.CreateScale(2.1f, 1f, 150, 100));
        Ink.Blob(c, puff, Ink.Hex("#ffffff"), 4f, Ink.Hex("#9bb7e0"), 1f, 0.8f);
    }

    /// <summary>
    /// Stars must be 1, 2 or 3. The colour switch would take any other number as gold, but the
    /// layouts lookup below then throws.
    /// </summary>
    private static void LevelButton(SKCanvas c, int stars)
    {
        var (fill, line) = stars switch
        {
            1 => (Ink.Hex("#e0904e"), Ink.Hex("#6e3412")),
            2 => (Ink.Hex("#c6cee2"), Ink.Hex("#465070")),
            _ => (Ink.Hex("#ffc930"), Ink.Hex("#9a560a")),
        };
        Sparkles.Shadow(c, 65, 122, 48, 7);
        Ink.Blob(c, Circle(65, 62, 56), fill, 6f, line);
        // The paler inner disc has radius 43 against 56, which leaves a rim of the full colour 13
        // units wide.
        Ink.Blob(c, Circle(65, 62, 43), Ink.Lighten(fill, 0.45f), 3f, Ink.Lighten(line, 0.2f), 0.6f, 0.4f);
        // Star centres for one, two and three stars, each row symmetric about x 65, the middle of
        // the button.
        float[][] layouts = { new[] { 65f }, new[] { 46f, 84f }, new[] { 36f, 65f, 94f } };
        float[] xs = layouts[stars - 1];
        for (int i = 0; i < xs.Length; i++)
        {
            // With three stars the middle one sits 12 units higher than its neighbours, which
            // makes an arch; y grows downwards, so 52 is above 64.
            float y = stars == 3 && i == 1 ? 52 : 64;
            float r = stars == 1 ? 30 : stars == 2 ? 22 : 19;
            Ink.Blob(c, Star(xs[i], y, r, r * 0.5f), Ink.Hex("#ffd23f"), 3.5f, Ink.Hex("#b86a00"));
        }

        Sparkles.Gloss(c, Circle(65, 62, 56), 45, 34, 26, 12);
    }

    private static void Garage(SKCanvas c)
    {
        Sparkles.Shadow(c, 65, 122, 48, 7);
        Ink.Blob(c, Circle(65, 62, 56), Ink.Hex("#5aa8f0"), 6f, Ink.Hex("#1f4f8a"));
        // A little garage: a roof over an open door with a car's nose peeping out.
        var roof = RoundedPolygon(5, P(26, 58), P(65, 26), P(104, 58));
        Ink.Blob(c, roof, Ink.Hex("#ff6f61"), 4f, Ink.Hex("#8a2418"));
        // The wall goes over the roof and starts at y 54, four units above the roof's base at 58,
        // so the two join without a gap.
        var wall = RoundRect(34, 54, 96, 96, 6);
        Ink.Blob(c, wall, Ink.Hex("#fff3d6"), 4f, Ink.Hex("#8a5a24"), 0.5f, 0.5f);
        var car = RoundRect(42, 72, 88, 92, 9);
        Ink.Blob(c, car, Ink.Hex("#ffd23f"), 3.5f, Ink.Hex("#a05a00"));
        using (var w = Ink.FillPaint(Ink.Hex("#3a3a52")))
        {
            c.DrawCircle(50, 94, 6, w);
            c.DrawCircle(80, 94, 6, w);
        }

        Sparkles.Gloss(c, Circle(65, 62, 56), 45, 34, 26, 12);
    }

    private static void Settings(SKCanvas c)
    {
        Sparkles.Shadow(c, 55, 104, 42, 6);
        Ink.Blob(c, Circle(55, 52, 48), Ink.Hex("#9b8cf0"), 5f, Ink.Hex("#3e2f8a"));
        var gear = Circle(55, 52, 24);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth starts at the top, centred on x 55. It reaches from y 18 to 34 while the
            // disc begins at y 28, so 10 units stick out and 6 overlap for a solid join. The
            // rotation then turns it about the gear's centre in steps of 45 degrees.
            var tooth = RoundRect(49, 18, 61, 34, 3);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 55, 52));
            gear = Union(gear, tooth);
        }

        // Teeth and disc are already one path, so Blob outlines the gear without seams. The teeth
        // come no nearer to the centre than 18 units, so this hole of radius 10 leaves them whole.
        gear = Minus(gear, Circle(55, 52, 10));
        Ink.Blob(c, gear, Ink.Hex("#ffffff"), 3.5f, Ink.Hex("#3e2f8a"), 0.6f, 0.6f);
        Sparkles.Gloss(c, Circle(55, 52, 48), 38, 28, 22, 10);
    }

    /// <summary>
    /// Layers run from far to near: sky, rays, three rows of hills, then flowers on the nearest
    /// grass.
    /// </summary>
    private static void Backdrop(SKCanvas c)
    {
        var sky = new SKPath();
        sky.AddRect(new SKRect(0, 0, 1280, 720));
        Sparkles.VGrad(c, sky, Ink.Hex("#7cc8ff"), Ink.Hex("#e8f8ff"), 0, 560);
        // Soft sun rays from the top.
        using (var ray = Ink.FillPaint(new SKColor(255, 255, 255, 34)))
        {
            for (int i = 0; i < 12; i++)
            {
                // Angles run from 9 degrees (i = 0) to 157.5 degrees (i = 11) in steps of 13.5,
                // and each ray is 0.035 radians, about 2 degrees, wide. The sine is positive
                // throughout, so all rays point down.
                float a0 = (float)(Math.PI * (0.05 + i * 0.075)), a1 = a0 + 0.035f;
                var r = new SKPath();
                // The rays meet above the picture, at y -60. The bottom corners are about 1009
                // units from there, so a length of 1400 carries the far ends out of view.
                r.MoveTo(640, -60);
                r.LineTo(640 + 1400 * MathF.Cos(a0), -60 + 1400 * MathF.Sin(a0));
                r.LineTo(640 + 1400 * MathF.Cos(a1), -60 + 1400 * MathF.Sin(a1));
                r.Close();
                c.DrawPath(r, ray);
            }
        }

        // Nearer rows start lower, roll less and are drawn later, so they cover the foot of the
        // row behind.
        Hills(c, 520, 60, Ink.Hex("#b6e89a"), 3);
        Hills(c, 590, 44, Ink.Hex("#8fd870"), 7);
        Hills(c, 650, 26, Ink.Hex("#6cc454"), 13);
        // The fixed seed gives the same scatter on repeated builds. Adding or reordering calls to
        // Next would move the flowers.
        var rng = new Random(5);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Next(0, 1280), y = 640 + rng.Next(0, 80);
            SKColor petal = new[] { Ink.Hex("#ffffff"), Ink.Hex("#ffd6ec"), Ink.Hex("#fff2a0") }[i % 3];
            using var p = Ink.FillPaint(petal);
            for (int k = 0; k < 5; k++)
            {
                double a = k * Math.PI * 2 / 5;
                c.DrawCircle(x + 4 * (float)Math.Cos(a), y + 4 * (float)Math.Sin(a), 3.2f, p);
            }

            using var mid = Ink.FillPaint(Ink.Hex("#ffb02e"));
            c.DrawCircle(x, y, 2.4f, mid);
        }
    }

    /// <summary>
    /// Fills the area from a wavy top line down to y 720. The seed only shifts the phase of the two
    /// waves, so rows with different seeds do not run in step.
    /// </summary>
    private static void Hills(SKCanvas c, float top, float amplitude, SKColor color, int seed)
    {
        var p = new SKPath();
        p.MoveTo(0, 720);
        // The step of 16 divides 1280 exactly, so the last point lies on the right edge and the
        // side closes vertically.
        for (int x = 0; x <= 1280; x += 16)
        {
            // The waves weigh 0.6 and 0.4, so y stays within top plus or minus amplitude. With top
            // 520, amplitude 60 and seed 3, x = 0 gives about 520 + 5.1 - 6.7 = 518.4.
            float y = top + amplitude * MathF.Sin(x * 0.006f + seed) * 0.6f + amplitude * 0.4f * MathF.Sin(x * 0.013f + seed * 2);
            p.LineTo(x, y);
        }

        p.LineTo(1280, 720);
        p.Close();
        using var f = Ink.FillPaint(color);
        c.DrawPath(p, f);
    }

    /// <summary>
    /// Draws only the card, with its floor and shelf left empty; the bear is not painted here.
    /// Card, edges and floor take their tones from bear.Fav, so changing that colour changes them
    /// together.
    /// </summary>
    private static void Cell(SKCanvas c, BearStyle bear)
    {
        Sparkles.Shadow(c, 140, 412, 120, 8);
        var card = RoundRect(8, 8, 272, 408, 42);
        Ink.Blob(c, card, Ink.Lighten(bear.Fav, 0.62f), 6f, Ink.Darken(bear.Fav, 0.35f), 0.7f, 0.6f);
        // A spotlight behind the bear and the floor it stands on.
        Ink.Glow(c, P(140, 170), 110, 120, new SKColor(255, 255, 255, 150), 20);
        var floor = RoundRect(30, 262, 250, 300, 19);
        using (var f = Ink.FillPaint(Ink.Lighten(bear.Fav, 0.35f).WithAlpha(200)))
        {
            c.DrawPath(floor, f);
        }

        // The trophy shelf.
        var shelf = RoundRect(24, 318, 256, 394, 24);
        Ink.Blob(c, shelf, Ink.Hex("#fff8ea"), 4f, Ink.Darken(bear.Fav, 0.25f), 0.4f, 0.4f);
        Sparkles.Gloss(c, card, 90, 40, 70, 18);
    }

    /// <summary>Each bear's standing rig in its setup pose, whole ("&lt;bear&gt;_stand", pivot at the feet) and its head
    /// ("&lt;bear&gt;_face"), trimmed to what is drawn.</summary>
    private static void Portraits(string root)
    {
        foreach (var bear in BearStyle.All)
        {
            string rig = Path.Combine(root, "Rigs", bear.Id + "_stand", bear.Id + "_stand.rig.json");
            // A bear without a built rig is skipped without an error and gets no new portraits, so
            // the rigs have to be written first.
            if (!File.Exists(rig))
            {
                continue;
            }

            using var pose = new RigPose(rig);
            pose.Apply(null, 0);
            // The rig draws with its own matrices (the canvas's scale is not kept), so the view carries the scale.
            const float box = 240, feet = 225;
            // The scale applies first, then the move. Rig y points up and the bitmap's down, hence
            // the negative y scale: rig point (0, 0) lands at (360, 675) and (0, 100) at (360,
            // 375).
            var view = SKMatrix.Concat(SKMatrix.CreateTranslation(box / 2 * PortraitScale, feet * PortraitScale), SKMatrix.CreateScale(PortraitScale, -PortraitScale));
            // The size is already in texels (720 x 720), so Render gets scale 1.
            using var full = PictureFile.Render(box * PortraitScale, box * PortraitScale, c => pose.Draw(c, view), 1);
            var bounds = Opaque(full, 0, full.Height);
            // The pivot is the rig's origin as a fraction of the crop, from its left and bottom
            // edges. A crop with left 200, width 320, bottom 681 and height 600 gives (360 - 200)
            // / 320 = 0.5 and (681 - 675) / 600 = 0.01.
            SaveCrop(root, $"Pictures/Portraits/{bear.Id}_stand", full, bounds, (box / 2 * PortraitScale - bounds.Left) / bounds.Width, (bounds.Bottom - feet * PortraitScale) / bounds.Height);
            // The head: everything above the neck, which sits a little below the head bone.
            var head = view.MapPoint(pose.BonePosition("head"));
            int neck = (int)(head.Y + 2 * PortraitScale);
            // The clamp keeps at least one row to scan and stops the scan at the bitmap's last
            // row, wherever the head bone lies.
            var top = Opaque(full, 0, Math.Clamp(neck, 1, full.Height));
            SaveCrop(root, $"Pictures/Portraits/{bear.Id}_face", full, top, 0.5f, 0.5f);
        }
    }

    /// <summary>
    /// Finds the smallest rectangle around the visible pixels in rows y0 up to, but not including,
    /// y1. The bounds start inside out, so the first visible pixel sets all four.
    /// </summary>
    private static SKRectI Opaque(SKBitmap bmp, int y0, int y1)
    {
        int l = bmp.Width, t = bmp.Height, r = -1, b = -1;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < bmp.Width; x++)
            {
                // Alpha of 8 or less counts as empty, so a faint fringe does not enlarge the crop.
                if (bmp.GetPixel(x, y).Alpha <= 8)
                {
                    continue;
                }

                l = Math.Min(l, x);
                r = Math.Max(r, x);
                t = Math.Min(t, y);
                b = Math.Max(b, y);
            }
        }

        // Right and bottom are exclusive, hence the + 1: pixels 10 to 19 give 10 to 20, a width of
        // 10. With nothing visible, a 1 x 1 rectangle keeps the crop and the pivot division valid.
        return r < 0 ? new SKRectI(0, 0, 1, 1) : new SKRectI(l, t, r + 1, b + 1);
    }

    private static void SaveCrop(string root, string rel, SKBitmap src, SKRectI r, float pivotX, float pivotY)
    {
        using var crop = new SKBitmap(r.Width, r.Height);
        src.ExtractSubset(crop, r);
        // ExtractSubset shares pixels with the source bitmap; Copy gives the crop its own before
        // it is encoded.
        using var copy = crop.Copy();
        PictureFile.Save(copy, root, rel);
        // The sidecar sits beside the PNG and is needed because the density is not the usual 2.
        // Invariant formatting keeps the decimal point under any system language.
        File.WriteAllText(PictureFile.FullPath(root, rel) + ".sprite.json",
            FormattableString.Invariant($"{{\"pixelsPerUnit\": {PortraitScale}, \"pivot\": [{Math.Round(pivotX, 3)}, {Math.Round(pivotY, 3)}]}}\n"));
    }
}
