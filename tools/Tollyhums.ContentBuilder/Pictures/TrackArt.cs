/*
 * Draws the track pictures with Skia and hands each to PictureFile.Write with its path, frame
 * size, pivot and note. Build is the entry point, and the private methods paint straight onto the
 * canvas they receive. Their coordinates are laid out for the frame sizes given in Build, with y
 * growing downwards, so a size and its painter must change together. Later drawing covers earlier,
 * which makes call order the layering. Several painters fill a shape with width 0, clip to it, add
 * detail, restore, then stroke the outline; stroking before the restore would cut off the
 * outline's outer half.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>Hazards, boosters and props along the road. Things that stand on the ground have their pivot at the bottom centre.</summary>
public static class TrackArt
{
    /// <summary>
    /// Shared by the ramp, the platform plank and the signpost, so a change here recolours all
    /// three.
    /// </summary>
    private static readonly SKColor Wood = Ink.Hex("#e0a060");
    private static readonly SKColor WoodLine = Ink.Hex("#7a3e18");

    /// <summary>
    /// Lambdas bind the variant arguments, since PictureFile.Write passes a painter only the
    /// canvas. Variants of one object, such as jump_pad and jump_pad_pressed, keep the same size
    /// and pivot so that swapping them does not shift the picture.
    /// </summary>
    public static void Build(string root)
    {
        PictureFile.Write(root, "Pictures/Track/tar_pool", 300, 60, TarPool, 0.5f, 0f, note: "hazard");
        // The pivot is the bottom left corner, next to where the running surface starts at (2,
        // 118) in the 120-high frame, so the ramp is placed by its entry end.
        PictureFile.Write(root, "Pictures/Track/ramp", 260, 120, Ramp, 0f, 0f, note: "booster, surface rises to the right");
        PictureFile.Write(root, "Pictures/Track/jump_pad", 160, 64, c => JumpPad(c, false), 0.5f, 0f, note: "booster");
        PictureFile.Write(root, "Pictures/Track/jump_pad_pressed", 160, 64, c => JumpPad(c, true), 0.5f, 0f, note: "booster, same frame as jump_pad");
        PictureFile.Write(root, "Pictures/Track/platform", 320, 56, Platform, note: "one-way platform, walking surface 10 units below the top");
        PictureFile.Write(root, "Pictures/Track/umbrella_open", 200, 230, c => Umbrella(c, true), 0.5f, 0f, note: "prop");
        PictureFile.Write(root, "Pictures/Track/umbrella_closed", 200, 230, c => Umbrella(c, false), 0.5f, 0f, note: "prop, same frame as umbrella_open");
        PictureFile.Write(root, "Pictures/Track/signpost_right", 130, 170, c => Signpost(c, 0), 0.5f, 0f, note: "prop");
        PictureFile.Write(root, "Pictures/Track/signpost_up", 130, 170, c => Signpost(c, 1), 0.5f, 0f, note: "prop, jump ahead");
        PictureFile.Write(root, "Pictures/Track/signpost_double", 130, 170, c => Signpost(c, 2), 0.5f, 0f, note: "prop, fast ahead");
        PictureFile.Write(root, "Pictures/Track/flag_red", 90, 200, c => Flag(c, Ink.Hex("#ff5252"), 0), 0.5f, 0f, note: "prop");
        PictureFile.Write(root, "Pictures/Track/flag_blue", 90, 200, c => Flag(c, Ink.Hex("#4aa0ff"), 1), 0.5f, 0f, note: "prop");
        PictureFile.Write(root, "Pictures/Track/flag_yellow", 90, 200, c => Flag(c, Ink.Hex("#ffd23a"), 2), 0.5f, 0f, note: "prop");
        PictureFile.Write(root, "Pictures/Track/flag_checkered", 90, 200, c => Flag(c, SKColors.White, 3), 0.5f, 0f, note: "prop, near the finish");
        // Bush scales its shapes from the width and height it is given, so the lambda must repeat
        // the frame size; a mismatch would leave the bush off centre or cut off.
        PictureFile.Write(root, "Pictures/Track/bush_1", 170, 100, c => Bush(c, 170, 100, 1, null), 0.5f, 0f, note: "prop");
        PictureFile.Write(root, "Pictures/Track/bush_2", 130, 80, c => Bush(c, 130, 80, 2, Ink.Hex("#ff4f6e")), 0.5f, 0f, note: "prop, berries");
        PictureFile.Write(root, "Pictures/Track/bush_3", 200, 110, c => Bush(c, 200, 110, 3, Ink.Hex("#fff6a0")), 0.5f, 0f, note: "prop, blossoms");
        PictureFile.Write(root, "Pictures/Track/flower_1", 50, 80, c => Flower(c, 0), 0.5f, 0f, note: "prop, daisy");
        PictureFile.Write(root, "Pictures/Track/flower_2", 50, 80, c => Flower(c, 1), 0.5f, 0f, note: "prop, tulip");
        // Kind 2 gets a bigger frame than the other flowers, and Flower picks the same 60 by 100
        // from the kind. Change both places together.
        PictureFile.Write(root, "Pictures/Track/flower_3", 60, 100, c => Flower(c, 2), 0.5f, 0f, note: "prop, sunflower");
        PictureFile.Write(root, "Pictures/Track/flower_4", 50, 80, c => Flower(c, 3), 0.5f, 0f, note: "prop, bluebells");
        DesertProps.Build(root);
        PictureFile.Write(root, "Pictures/Track/finish_arch", 560, 440, c => Arch(c, true), 0.5f, 0f, note: "finish line, cars pass between the posts");
        PictureFile.Write(root, "Pictures/Track/start_arch", 560, 440, c => Arch(c, false), 0.5f, 0f, note: "start line");
    }

    /// <summary>
    /// Builds the puddle from four overlapping ovals merged into one path, then layers gradient,
    /// reflections, outline, shine and bubbles over it.
    /// </summary>
    private static void TarPool(SKCanvas c)
    {
        var tar = Ink.Hex("#4a2838");
        var line = Ink.Hex("#24101c");
        Ink.Glow(c, P(150, 46), 140, 10, new SKColor(40, 20, 30, 70), 5);
        using var a = Oval(150, 38, 138, 17);
        using var b = Oval(70, 34, 52, 16);
        using var d = Oval(226, 36, 58, 15);
        using var e = Oval(120, 44, 70, 12);
        // These two drops overlap the rim of the pool but stay out of the union, so each keeps a
        // complete outline of its own instead of melting into the pool's edge.
        using var f = Circle(22, 46, 9);
        using var g = Circle(285, 44, 7);
        using var pool = Union(a, b, d, e);
        using (var p = Ink.FillPaint(tar))
        {
            // The gradient is fixed to canvas heights 18 to 58, not to each shape, so the pool and
            // both drops have the same shade at the same height. The middle stop falls at 18 +
            // 0.45 * 40 = 36.
            p.Shader = SKShader.CreateLinearGradient(P(0, 18), P(0, 58),
                new[] { Ink.Hex("#6a3a52"), tar, Ink.Hex("#2e1624") }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(pool, p);
            c.DrawPath(f, p);
            c.DrawPath(g, p);
        }

        // Sky reflection and wet gloss: the surface is seen from slightly above.
        c.Save();
        // Keeps the soft reflections from spilling past the rim onto the transparent background.
        c.ClipPath(pool, SKClipOperation.Intersect, true);
        Ink.Glow(c, P(110, 28), 70, 6, Ink.Hex("#b08ab8").WithAlpha(150), 4);
        Ink.Glow(c, P(215, 30), 34, 4, Ink.Hex("#c8a0d0").WithAlpha(140), 3);
        c.Restore();
        Ink.Line(c, pool, line, 3);
        Ink.Line(c, f, line, 2.5f);
        Ink.Line(c, g, line, 2.5f);
        using (var shine = new SKPath())
        {
            shine.MoveTo(60, 28);
            shine.QuadTo(100, 22, 150, 24);
            Ink.Line(c, shine, SKColors.White.WithAlpha(200), 3.5f);
            using var s2 = new SKPath();
            s2.MoveTo(200, 27);
            s2.QuadTo(220, 25, 240, 27);
            Ink.Line(c, s2, SKColors.White.WithAlpha(170), 3);
        }

        // Each entry is x, y and radius, and the offsets scale with the radius. The first bubble,
        // (176, 36, 6), is drawn at y 33.6 with its highlight at about (173.9, 31.2), up and to
        // the left.
        foreach (var (x, y, r) in new[] { (176f, 36f, 6f), (92f, 40f, 4.5f), (250f, 40f, 4f) })
        {
            using var bub = Circle(x, y - r * 0.4f, r);
            Ink.Blob(c, bub, Ink.Hex("#6a3a56"), 1.8f, line, shine: 1.2f, shadow: 0.3f);
            Ink.Glow(c, P(x - r * 0.35f, y - r * 0.8f), r * 0.3f, r * 0.2f, SKColors.White.WithAlpha(230), 0.6f);
        }
    }

    private static void Ramp(SKCanvas c)
    {
        // Surface: a smooth curve from the ground at the left up to a lip at the right.
        using var body = new SKPath();
        body.MoveTo(2, 118);
        body.CubicTo(90, 112, 190, 80, 250, 14);
        // Rounds the lip; without this short curve the slope would end in a sharp corner at the
        // right edge.
        body.QuadTo(256, 8, 258, 16);
        body.LineTo(258, 118);
        body.Close();
        Ink.Blob(c, body, Wood, 0, shine: 0.5f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var seam = Ink.StrokePaint(Ink.Hex("#b8733a"), 2.4f))
        {
            // Plank seams fall every 36 units, from x 40 to 256. They are drawn over the full
            // height and the clip trims them to the slope.
            for (int x = 40; x < 260; x += 36)
            {
                c.DrawLine(x, 0, x, 120, seam);
            }
        }

        // Criss-cross brace on the open side.
        using (var brace = Ink.StrokePaint(Ink.Hex("#c47f44"), 7))
        {
            c.DrawLine(150, 112, 246, 40, brace);
            // This brace starts at (150, 70), above the slope, which is near y 83 at that x. It
            // relies on the clip to cut off the part that would stick out.
            c.DrawLine(150, 70, 246, 112, brace);
        }

        using (var nail = Ink.FillPaint(Ink.Hex("#8a5028")))
        {
            // The loop value less 8 puts a nail 10 units right of each seam it follows: 50, 86 and
            // so on up to 230. At x 50 the slope is still near y 112, so the clip hides that nail,
            // drawn at y 108.
            for (int x = 58; x < 260; x += 36)
            {
                c.DrawCircle(x - 8, 108, 2.2f, nail);
            }
        }

        c.Restore();
        Ink.Line(c, body, WoodLine, 3.5f);
        // Candy-striped running surface along the top edge.
        using var top = new SKPath();
        // Follows the body's slope 2 units higher. The band is stroked after the restore because
        // half of its width lies above the body, where the clip would remove it.
        top.MoveTo(4, 116);
        top.CubicTo(90, 110, 190, 78, 250, 12);
        using (var band = Ink.StrokePaint(Ink.Hex("#ffffff"), 9))
        {
            c.DrawPath(top, band);
        }

        using (var stripe = Ink.StrokePaint(Ink.Hex("#ff4f6e"), 9))
        {
            // Butt caps keep every dash exactly 12 long. Round caps on a 9-wide stroke would add
            // 4.5 at both ends and shrink the white gaps from 12 to 3.
            stripe.StrokeCap = SKStrokeCap.Butt;
            stripe.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 12f }, 0);
            c.DrawPath(top, stripe);
        }

        using (var edge = Ink.StrokePaint(Ink.Hex("#a8203e"), 2.4f))
        {
            using var outer = new SKPath();
            // Traces the upper rim of the band: half of its width of 9 is 4.5, so the start moves
            // from y 116 to 111.5.
            outer.MoveTo(4, 111.5f);
            outer.CubicTo(90, 105.5f, 188, 73.5f, 246, 8.5f);
            c.DrawPath(outer, edge);
        }

        using var star = Shapes.Star(222, 84, 13, 6.5f);
        Ink.Blob(c, star, Ink.Hex("#ffd23a"), 2.4f, Ink.Hex("#b0600e"));
    }

    /// <summary>
    /// Pressing changes only the height of the pad; the base and shadow stay put, so the two frames
    /// line up. Springs, arrows and gloss take their positions from top and follow by themselves.
    /// </summary>
    private static void JumpPad(SKCanvas c, bool pressed)
    {
        Sparkles.Shadow(c, 80, 58, 70, 5, 70);
        using (var baseP = RoundRect(12, 48, 148, 62, 7))
        {
            Ink.Blob(c, baseP, Ink.Hex("#7a8ab8"), 3, Ink.Hex("#2e3a6a"));
        }

        float top = pressed ? 36 : 10;
        // Spring coils between base and pad.
        int coils = 4;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? 46 : 114;
            using var spring = new SKPath();
            // The springs run from just inside the base, whose top is 48, to 12 below the pad's
            // top, where the 14-high pad drawn later hides their ends. That gives a length of 27
            // when released (49 to 22) and 1 when pressed (49 to 48).
            float y0 = 49, y1 = top + 12;
            spring.MoveTo(x - 11, y0);
            for (int i = 0; i < coils; i++)
            {
                // Each coil is a zigzag: half its rise to the right, half back to the left.
                // Released, the first goes from y 49 to 45.625 and then to 42.25; pressed, a whole
                // coil rises 0.25, so the spring looks squashed flat.
                float ya = y0 + (y1 - y0) * (i + 0.5f) / coils;
                float yb = y0 + (y1 - y0) * (i + 1f) / coils;
                spring.LineTo(x + 11, ya);
                spring.LineTo(x - 11, yb);
            }

            // The wide dark stroke goes first; the narrower light one leaves (6.5 - 3.2) / 2 =
            // 1.65 of it showing on either side as an outline.
            Ink.Line(c, spring, Ink.Hex("#4a5478"), 6.5f);
            Ink.Line(c, spring, Ink.Hex("#d6dcf0"), 3.2f);
        }

        using var pad = RoundRect(8, top, 152, top + 14, 7);
        Ink.Blob(c, pad, Ink.Hex("#ff5a5a"), 3.2f, Ink.Hex("#9a1a2a"));
        // Up-arrows on the pad face.
        for (int i = 0; i < 3; i++)
        {
            float x = 46 + i * 34;
            // The arrows are 8.5 high, starting 2.5 below the top of the 14-high pad, which leaves
            // a red margin above and below.
            using var arr = RoundedPolygon(1.5f, P(x, top + 2.5f), P(x + 9, top + 11), P(x - 9, top + 11));
            Ink.Flat(c, arr, Ink.Hex("#ffe14a"));
        }

        Sparkles.Gloss(c, pad, 40, top + 4, 26, 2.6f, 0, 170);
    }

    private static void Platform(SKCanvas c)
    {
        // Little cloud tufts under both ends make the plank read as floating.
        foreach (var x in new[] { 34f, 286f })
        {
            // Drawn before the plank, which then covers the upper part of each tuft.
            using var cl = Puff(x, 40, 12, 5, (int)x, 0.9f);
            Ink.Blob(c, cl, Ink.Hex("#ffffff"), 2.4f, Ink.Hex("#8aa8d8"), shine: 0.4f);
        }

        using var plank = RoundRect(6, 12, 314, 42, 15);
        Ink.Blob(c, plank, Wood, 3.5f, WoodLine);
        c.Save();
        c.ClipPath(plank, SKClipOperation.Intersect, true);
        using (var grain = Ink.StrokePaint(Ink.Hex("#c07f44"), 2))
        {
            c.DrawLine(30, 30, 140, 31, grain);
            c.DrawLine(170, 34, 290, 33, grain);
            c.DrawLine(60, 37, 110, 37, grain);
        }

        c.Restore();
        Ink.Line(c, plank, WoodLine, 3.5f);
        // Grass along the top where the car lands.
        using var grass = new SKPath();
        grass.MoveTo(10, 20);
        // Each step draws one blade 10 wide, with control heights alternating between 4 and 8. A
        // quadratic curve reaches only halfway to its control point, so from a base of 14 the tips
        // land at y 9 and 11, close to the walking surface that Build notes at 10 below the top.
        for (int i = 0; i <= 30; i++)
        {
            float x = 10 + i * 10;
            grass.QuadTo(x + 5, i % 2 == 0 ? 4 : 8, x + 10, 14);
        }

        // Turns back along the underside, dipping slightly in the middle, so the grass closes as
        // one strip overlapping the plank.
        grass.LineTo(312, 20);
        grass.QuadTo(160, 26, 10, 20);
        grass.Close();
        Ink.Blob(c, grass, Ink.Hex("#74d44a"), 2.6f, Ink.Hex("#2e7a22"), shadow: 0.4f);
        foreach (var x in new[] { 70f, 190f, 262f })
        {
            using var fl = Circle(x, 10, 3.2f);
            Ink.Blob(c, fl, Ink.Hex("#fff2a0"), 1.4f, Ink.Hex("#c08a20"), shadow: 0);
        }
    }

    /// <summary>
    /// Both states share the mound and the pole's foot, so they can be swapped in place. The canopy
    /// is painted last and hides the upper end of the pole, which therefore starts lower when the
    /// wide dome is open.
    /// </summary>
    private static void Umbrella(SKCanvas c, bool open)
    {
        Sparkles.Shadow(c, 100, 224, 44, 5, 70);
        using (var mound = Oval(100, 224, 30, 8))
        {
            Ink.Blob(c, mound, Ink.Hex("#f3d28a"), 2.4f, Ink.Hex("#a8742a"));
        }

        using (var pole = RoundRect(96, open ? 48 : 30, 104, 222, 4))
        {
            Ink.Blob(c, pole, Ink.Hex("#f5f5ff"), 2.6f, Ink.Hex("#6a6aa0"));
        }

        var colours = new[] { Ink.Hex("#ff5a5a"), Ink.Hex("#ffffff"), Ink.Hex("#ffd23a"), Ink.Hex("#ffffff") };
        var line = Ink.Hex("#a8203e");
        if (open)
        {
            // Dome with scalloped hem, split into gores.
            using var dome = new SKPath();
            dome.MoveTo(8, 92);
            dome.CubicTo(14, 30, 60, 16, 100, 16);
            dome.CubicTo(140, 16, 186, 30, 192, 92);
            // Counts down because the outline has just reached the right end of the hem at x 192
            // and must return to x 8. Each scallop is 184 / 6, about 30.7 wide; the first runs
            // from 192 to 161.3, and its control height of 80 lifts the middle to y 86.
            for (int i = 5; i >= 0; i--)
            {
                float x0 = 8 + (i + 1) * 184 / 6f, x1 = 8 + i * 184 / 6f;
                dome.QuadTo((x0 + x1) / 2, 80, x1, 92);
            }

            dome.Close();
            Ink.Blob(c, dome, colours[0], 0);
            c.Save();
            c.ClipPath(dome, SKClipOperation.Intersect, true);
            // The same six slices as the hem, seen from the top of the dome. Even ones are skipped
            // and keep the red fill; 1 and 5 turn white and 3 yellow. The triangles reach y 96,
            // below the hem, so that no red gap is left before the clip cuts them.
            for (int i = 0; i < 6; i++)
            {
                if (i % 2 == 1)
                {
                    using var gore = new SKPath();
                    float x0 = 8 + i * 184 / 6f, x1 = 8 + (i + 1) * 184 / 6f;
                    gore.MoveTo(100, 14);
                    gore.LineTo(x0, 96);
                    gore.LineTo(x1, 96);
                    gore.Close();
                    using var p = Ink.FillPaint(i == 3 ? Ink.Hex("#ffe36a") : Ink.Hex("#ffffff"));
                    c.DrawPath(gore, p);
                }
            }

            Ink.Glow(c, P(140, 86), 70, 20, Ink.Hex("#7a1a30").WithAlpha(70), 12);
            Ink.Glow(c, P(62, 38), 30, 10, SKColors.White.WithAlpha(120), 8);
            c.Restore();
            Ink.Line(c, dome, line, 3.5f);
            using var knob = Circle(100, 13, 6);
            Ink.Blob(c, knob, Ink.Hex("#ffd23a"), 2.4f, Ink.Hex("#b0600e"));
        }
        else
        {
            using var furled = new SKPath();
            furled.MoveTo(100, 22);
            furled.CubicTo(116, 60, 120, 110, 108, 150);
            furled.QuadTo(100, 158, 92, 150);
            furled.CubicTo(80, 110, 84, 60, 100, 22);
            furled.Close();
            Ink.Blob(c, furled, colours[0], 0);
            c.Save();
            c.ClipPath(furled, SKClipOperation.Intersect, true);
            using (var st = Ink.StrokePaint(Ink.Hex("#ffffff"), 6))
            {
                c.DrawLine(94, 30, 104, 150, st);
                // One paint serves both stripes, recoloured between the draws. The yellow stripe
                // begins at x 108 while the cloth's edge at that height is near 106, so it needs
                // the clip.
                st.Color = Ink.Hex("#ffe36a");
                c.DrawLine(108, 40, 114, 140, st);
            }

            c.Restore();
            Ink.Line(c, furled, line, 3.2f);
            using var strap = RoundRect(88, 96, 112, 104, 4);
            Ink.Blob(c, strap, Ink.Hex("#4aa0ff"), 2.2f, Ink.Hex("#1a4a9a"));
            using var knob = Circle(100, 19, 5.5f);
            Ink.Blob(c, knob, Ink.Hex("#ffd23a"), 2.4f, Ink.Hex("#b0600e"));
        }
    }

    /// <summary>
    /// Kind 1 draws a green hop arrow, kind 2 two orange arrows, and other values one blue arrow.
    /// The board and post do not depend on it.
    /// </summary>
    private static void Signpost(SKCanvas c, int kind)
    {
        Sparkles.Shadow(c, 65, 166, 28, 4, 70);
        using (var post = RoundRect(57, 50, 73, 168, 5))
        {
            Ink.Blob(c, post, Wood, 3, WoodLine);
        }

        using var board = RoundedPolygon(10, P(10, 18), P(96, 18), P(124, 50), P(96, 82), P(10, 82));
        Ink.Blob(c, board, Ink.Hex("#ffe8b8"), 3.5f, WoodLine);
        using (var nail = Ink.FillPaint(Ink.Hex("#9a6a3a")))
        {
            c.DrawCircle(20, 28, 2.5f, nail);
            c.DrawCircle(20, 72, 2.5f, nail);
        }

        var arrowFill = kind == 1 ? Ink.Hex("#4ac860") : kind == 2 ? Ink.Hex("#ff8a2a") : Ink.Hex("#4aa0ff");
        var arrowLine = Ink.OutlineOf(arrowFill);
        if (kind == 1)
        {
            // A hop arrow: an arc that lands further on.
            using var arc = new SKPath();
            arc.MoveTo(30, 70);
            arc.QuadTo(56, 16, 86, 54);
            Ink.Line(c, arc, arrowLine, 12);
            Ink.Line(c, arc, arrowFill, 7);
            // Drawn after the arc so that the arrowhead covers its blunt end at (86, 54).
            using var head = RoundedPolygon(2, P(98, 66), P(74, 60), P(92, 42));
            Ink.Blob(c, head, arrowFill, 2.8f, arrowLine, shadow: 0.3f);
        }
        else
        {
            for (int i = 0; i < (kind == 2 ? 2 : 1); i++)
            {
                // For the double sign the offsets are -16 and 14, so the arrows span x 14 to 72
                // and 44 to 102. The second overlaps the first, and the pair fits on the board. A
                // single arrow spans 30 to 88.
                float dx = kind == 2 ? i * 30 - 16 : 0;
                using var arrow = RoundedPolygon(3, P(30 + dx, 42), P(62 + dx, 42), P(62 + dx, 30), P(88 + dx, 50),
                    P(62 + dx, 70), P(62 + dx, 58), P(30 + dx, 58));
                Ink.Blob(c, arrow, arrowFill, 2.8f, arrowLine, shadow: 0.4f);
            }
        }
    }

    /// <summary>
    /// Kind chooses the shape of the cloth, its outline colour and its decoration: 0 to 2 carry a
    /// star, heart or disc on a notched flag, and 3 is a checkered flag without an emblem.
    /// </summary>
    private static void Flag(SKCanvas c, SKColor colour, int kind)
    {
        Sparkles.Shadow(c, 22, 196, 16, 3, 70);
        using (var pole = RoundRect(16, 14, 24, 196, 4))
        {
            Ink.Blob(c, pole, Ink.Hex("#f0f0ff"), 2.4f, Ink.Hex("#5a5a8a"));
        }

        using (var knob = Circle(20, 12, 6))
        {
            Ink.Blob(c, knob, Ink.Hex("#ffd23a"), 2.4f, Ink.Hex("#b0600e"));
        }

        // A waving cloth.
        using var cloth = new SKPath();
        cloth.MoveTo(24, 22);
        cloth.CubicTo(44, 14, 60, 30, 84, 22);
        if (kind == 3)
        {
            // The bottom edge is the top edge moved down by 52 and traced backwards, which gives
            // this cloth the same height all along its wave.
            cloth.LineTo(84, 74);
            cloth.CubicTo(60, 82, 44, 66, 24, 74);
        }
        else
        {
            // Bites a notch into the free end: the curve from (84, 22) to (84, 64) is pulled
            // inwards to x 72 at its middle.
            cloth.QuadTo(60, 42, 84, 64);
            cloth.QuadTo(50, 62, 24, 84);
        }

        cloth.Close();
        var line = kind == 3 ? Ink.Hex("#2e3a6a") : Ink.OutlineOf(colour);
        Ink.Blob(c, cloth, colour, 0);
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        if (kind == 3)
        {
            using var sq = Ink.FillPaint(Ink.Hex("#3a4a78"));
            for (int y = 0; y < 6; y++)
            {
                for (int x = 0; x < 6; x++)
                {
                    if ((x + y) % 2 == 0)
                    {
                        // Shifts whole columns to follow the wave of the cloth: the first moves
                        // down by about 4, the last up by about 3.6. The grid is 66 high before
                        // the shift, and the clip trims what overhangs.
                        float wave = MathF.Sin((24 + x * 10) * 0.07f) * 4;
                        c.DrawRect(24 + x * 10, 14 + y * 11 + wave, 10, 11, sq);
                    }
                }
            }
        }

        Ink.Glow(c, P(70, 60), 30, 14, new SKColor(0, 0, 40, 50), 8);
        c.Restore();
        Ink.Line(c, cloth, line, 3);
        if (kind < 3)
        {
            // The test above limits kind to values below 3, so the default arm stands for the
            // yellow flag's disc. The chosen path belongs to this block and is disposed right
            // after it is drawn.
            SKPath emblem = kind switch
            {
                0 => Shapes.Star(46, 42, 11, 5.5f),
                1 => Heart(46, 40, 18),
                _ => Circle(46, 40, 8),
            };
            Ink.Blob(c, emblem, SKColors.White, 2, line, shadow: 0.3f);
            emblem.Dispose();
        }
    }

    /// <summary>
    /// The seed picks more than the random shape: 2 selects the darker green, and 3 turns the dots
    /// into blossoms. Null dots leave the bush plain.
    /// </summary>
    private static void Bush(SKCanvas c, float w, float h, int seed, SKColor? dots)
    {
        Sparkles.Shadow(c, w / 2, h - 4, w * 0.42f, 5, 60);
        // A fixed seed repeats the same bush from build to build. Lobes, leaf marks and dots draw
        // from this one sequence in turn, so adding or removing a call changes everything random
        // that follows it.
        var rng = new Random(seed * 31);
        // The slab comes first in the list and joins the lobes along the bottom, giving the bush a
        // flat base without gaps.
        var parts = new List<SKPath> { RoundRect(w * 0.12f, h * 0.5f, w * 0.88f, h - 4, h * 0.2f) };
        int lobes = 5;
        for (int i = 0; i < lobes; i++)
        {
            float t = i / (float)(lobes - 1);
            // The sine is 0 at both ends and 1 in the middle, so the lobes swell towards the
            // centre. With h = 100 the middle radius is 40 and the end radius 26, each varied by
            // up to 10 percent.
            float r = h * (0.26f + 0.14f * MathF.Sin(t * MathF.PI)) * (0.9f + (float)rng.NextDouble() * 0.2f);
            float x = w * (0.2f + 0.6f * t);
            // End lobes rest on the base line h - 4. The middle one is lifted by a further 0.18 *
            // h, which is 18 for h = 100, to form the dome.
            float y = h - 4 - r - h * 0.18f * MathF.Sin(t * MathF.PI);
            parts.Add(Circle(x, y, r));
        }

        using var bush = Union(parts.ToArray());
        // The merged path stands on its own, so the pieces can be released before it is drawn.
        foreach (var p in parts)
        {
            p.Dispose();
        }

        var green = seed == 2 ? Ink.Hex("#52c45a") : Ink.Hex("#62cc4e");
        Ink.Blob(c, bush, green, 3.5f, Ink.Hex("#236a22"));
        c.Save();
        c.ClipPath(bush, SKClipOperation.Intersect, true);
        using (var leafy = Ink.StrokePaint(Ink.Hex("#3e9a3a"), 2.2f))
        {
            for (int i = 0; i < 6; i++)
            {
                float x = w * (0.2f + 0.12f * i), y = h * (0.45f + (float)rng.NextDouble() * 0.35f);
                using var arc = new SKPath();
                // Skia measures angles clockwise from the right, so 20 plus a sweep of 140 traces
                // the lower part of the oval: a small curved leaf mark.
                arc.AddArc(new SKRect(x - 8, y - 6, x + 8, y + 6), 20, 140);
                c.DrawPath(arc, leafy);
            }
        }

        c.Restore();
        if (dots is { } d)
        {
            // Runs after the clip is lifted, so a dot near the rim is drawn whole instead of being
            // sliced off.
            for (int i = 0; i < 7; i++)
            {
                float x = w * (0.22f + (float)rng.NextDouble() * 0.56f), y = h * (0.3f + (float)rng.NextDouble() * 0.5f);
                using var b = seed == 3 ? Flower5(x, y, 5.5f) : Circle(x, y, 5);
                Ink.Blob(c, b, d, 1.6f, Ink.OutlineOf(d), shadow: 0.3f);
                if (seed == 3)
                {
                    // The petals begin r * 0.1, here 0.55, away from the centre, and this disc of
                    // radius 2 covers that middle.
                    using var mid = Circle(x, y, 2);
                    Ink.Flat(c, mid, Ink.Hex("#ff9a3a"));
                }
            }
        }
    }

    /// <summary>
    /// Merges five circles into one blossom so that it gets a single outline. The caller owns the
    /// returned path and must dispose it.
    /// </summary>
    private static SKPath Flower5(float x, float y, float r)
    {
        var parts = new SKPath[5];
        for (int i = 0; i < 5; i++)
        {
            // Steps of 72 degrees start at -90, which points up because y grows downwards. With r
            // = 5.5 the petals sit 3.3 from the centre with radius 2.75, so neighbours overlap and
            // the blossom reaches 6.05, slightly beyond r.
            float a = (i * 72 - 90) * MathF.PI / 180;
            parts[i] = Circle(x + r * 0.6f * MathF.Cos(a), y + r * 0.6f * MathF.Sin(a), r * 0.5f);
        }

        var u = Union(parts);
        foreach (var p in parts)
        {
            p.Dispose();
        }

        return u;
    }

    private static void Flower(SKCanvas c, int kind)
    {
        // Must match the frame sizes in Build. The sunflower's petals reach 23 from its centre; in
        // an 80-high frame the centre would be at y 22.4 and the top petal would be cut off.
        float w = kind == 2 ? 60 : 50, h = kind == 2 ? 100 : 80;
        float cx = w / 2;
        using (var stem = new SKPath())
        {
            stem.MoveTo(cx, h - 2);
            stem.QuadTo(cx - 4, h * 0.6f, cx, h * 0.3f);
            Ink.Line(c, stem, Ink.Hex("#2e7a22"), 6);
            Ink.Line(c, stem, Ink.Hex("#62c44a"), 3);
        }

        using (var leaf = new SKPath())
        {
            leaf.MoveTo(cx - 2, h * 0.75f);
            leaf.QuadTo(cx + 14, h * 0.58f, cx + 20, h * 0.66f);
            leaf.QuadTo(cx + 12, h * 0.8f, cx - 2, h * 0.75f);
            Ink.Blob(c, leaf, Ink.Hex("#6fd44a"), 2, Ink.Hex("#2e7a22"));
        }

        // The stem ends at 0.3 * h, slightly below this centre, so the flower head painted next
        // hides its tip.
        float fy = h * 0.28f;
        switch (kind)
        {
            case 0:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * 45 * MathF.PI / 180;
                    // Position and tilt use the same angle, in radians for the trigonometry and in
                    // degrees for Oval. The petals cover distances 3 to 17 from the centre, and
                    // the disc of radius 6.5 drawn afterwards hides their inner ends.
                    using var petal = Oval(cx + 10 * MathF.Cos(a), fy + 10 * MathF.Sin(a), 7, 4.2f, i * 45);
                    Ink.Blob(c, petal, SKColors.White, 1.8f, Ink.Hex("#8a8ac0"), shadow: 0.4f, shine: 0);
                }

                using (var mid = Circle(cx, fy, 6.5f))
                {
                    Ink.Blob(c, mid, Ink.Hex("#ffd23a"), 1.8f, Ink.Hex("#b0600e"));
                }

                break;
            case 1:
                using (var tulip = new SKPath())
                {
                    tulip.MoveTo(cx - 13, fy - 10);
                    tulip.LineTo(cx - 6, fy - 4);
                    tulip.LineTo(cx, fy - 14);
                    tulip.LineTo(cx + 6, fy - 4);
                    tulip.LineTo(cx + 13, fy - 10);
                    tulip.CubicTo(cx + 15, fy + 4, cx + 8, fy + 12, cx, fy + 12);
                    tulip.CubicTo(cx - 8, fy + 12, cx - 15, fy + 4, cx - 13, fy - 10);
                    tulip.Close();
                    // Rounded receives a copy, so whatever it does with its argument, tulip
                    // remains intact for its own using.
                    using var round = Shapes.Rounded(new SKPath(tulip), 2.5f);
                    Ink.Blob(c, round, Ink.Hex("#ff6fa0"), 2.4f, Ink.Hex("#a82058"));
                }

                break;
            case 2:
                // Twelve petals 30 degrees apart, covering distances 7 to 23 from the centre; the
                // brown disc of radius 10 then hides where they meet.
                for (int i = 0; i < 12; i++)
                {
                    float a = i * 30 * MathF.PI / 180;
                    using var petal = Oval(cx + 15 * MathF.Cos(a), fy + 15 * MathF.Sin(a), 8, 4.5f, i * 30);
                    Ink.Blob(c, petal, Ink.Hex("#ffcf2a"), 1.8f, Ink.Hex("#b86a0e"), shine: 0, shadow: 0.4f);
                }

                using (var mid = Circle(cx, fy, 10))
                {
                    Ink.Blob(c, mid, Ink.Hex("#9a5a2a"), 2, Ink.Hex("#4a2410"));
                    using var seeds = Ink.FillPaint(Ink.Hex("#6a3a18"));
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * 60 * MathF.PI / 180;
                        c.DrawCircle(cx + 5 * MathF.Cos(a), fy + 5 * MathF.Sin(a), 1.4f, seeds);
                    }
                }

                break;
            // Takes kind 3 and any other value. The bells hang at hand-placed offsets around the
            // head's centre.
            default:
                foreach (var (dx, dy) in new[] { (-9f, -4f), (7f, -10f), (10f, 6f), (-6f, 10f) })
                {
                    using var bell = RoundRect(cx + dx - 6, fy + dy - 6, cx + dx + 6, fy + dy + 6, 6, 6, 2, 2);
                    Ink.Blob(c, bell, Ink.Hex("#7fa8ff"), 1.8f, Ink.Hex("#2e4aa8"));
                }

                break;
        }
    }

    /// <summary>
    /// Start and finish share the poles, feet, balloon positions and banner shape; the flag
    /// switches the colours and what is painted on the banner. Poles and balloon strings come first
    /// so that the banner lies over the poles.
    /// </summary>
    private static void Arch(SKCanvas c, bool finish)
    {
        Sparkles.Shadow(c, 60, 434, 40, 5, 70);
        Sparkles.Shadow(c, 500, 434, 40, 5, 70);
        var poleA = finish ? Ink.Hex("#ff5a5a") : Ink.Hex("#4ac860");
        foreach (var x in new[] { 60f, 500f })
        {
            using var pole = RoundRect(x - 16, 90, x + 16, 432, 14);
            Ink.Blob(c, pole, SKColors.White, 0);
            c.Save();
            c.ClipPath(pole, SKClipOperation.Intersect, true);
            using (var st = Ink.StrokePaint(poleA, 14))
            {
                st.StrokeCap = SKStrokeCap.Butt;
                // Slanted stripes repeat every 36. They start above the pole's top at 90, run on
                // past its bottom at 432, and reach 8 beyond either side, so the clip hides their
                // square ends and no corner stays bare.
                for (float y = 80; y < 450; y += 36)
                {
                    c.DrawLine(x - 24, y + 12, x + 24, y - 12, st);
                }
            }

            Ink.Glow(c, P(x + 12, 260), 6, 170, new SKColor(60, 20, 40, 60), 4);
            Ink.Glow(c, P(x - 8, 260), 3, 170, SKColors.White.WithAlpha(160), 2);
            c.Restore();
            Ink.Line(c, pole, Ink.OutlineOf(poleA), 3.5f);
            using var foot = RoundRect(x - 26, 416, x + 26, 434, 8);
            Ink.Blob(c, foot, Ink.Hex("#8a9ac8"), 3, Ink.Hex("#2e3a6a"));
            // Balloons tied to the top of each pole.
            var cols = finish ? new[] { "#ffd23a", "#4aa0ff", "#ff6fa0" } : new[] { "#ffd23a", "#ff8a2a", "#6fd2ff" };
            for (int i = 0; i < 3; i++)
            {
                // Fans the balloons out 26 apart and raises the middle one: y 36 against 52 for
                // its neighbours.
                float bx = x + (i - 1) * 26, by = 52 - (i == 1 ? 16 : 0);
                using var str = new SKPath();
                str.MoveTo(x, 96);
                str.QuadTo((x + bx) / 2 + 4, 80, bx, by + 24);
                Ink.Line(c, str, Ink.Hex("#8a8aa8"), 2);
                // Drawn after its string, so the balloon covers any part of the string that
                // reaches into it.
                Collectables.At(c, "Balloon", bx, by, 0.5f, glow: false);
            }
        }

        // The banner: a soft sagging band between the poles.
        using var banner = new SKPath();
        banner.MoveTo(40, 100);
        // Top and bottom edges have the same sag: the control points lie 18 below the ends, so the
        // middle hangs 9 lower and the banner stays 78 high throughout.
        banner.QuadTo(280, 118, 520, 100);
        banner.LineTo(520, 178);
        banner.QuadTo(280, 196, 40, 178);
        banner.Close();
        if (finish)
        {
            Ink.Blob(c, banner, SKColors.White, 0);
            c.Save();
            c.ClipPath(banner, SKClipOperation.Intersect, true);
            using var sq = Ink.FillPaint(Ink.Hex("#34406e"));
            for (int row = 0; row < 4; row++)
            {
                for (int col = 0; col < 20; col++)
                {
                    if ((row + col) % 2 == 0)
                    {
                        float x = 40 + col * 24;
                        // Computes the banner's curve at the cell's centre, and half of it is
                        // added to y below. Column 9 has its centre at 268, giving 17.96 and a
                        // shift of about 9, the full dip; column 0 gives 1.76 and a shift of 0.9.
                        // Changing the banner's curve means changing this too.
                        float sag = 18 * (1 - MathF.Pow((x + 12 - 280) / 240f, 2));
                        // Cells are 24 by 20, so 20 columns fill x 40 to 520 exactly, while 4 rows
                        // make 80, slightly more than the banner's 78; the clip removes the
                        // surplus.
                        using var cell = Polygon(P(x, 100 + sag * 0.5f + row * 20), P(x + 24, 100 + sag * 0.5f + row * 20),
                            P(x + 24, 120 + sag * 0.5f + row * 20), P(x, 120 + sag * 0.5f + row * 20));
                        c.DrawPath(cell, sq);
                    }
                }
            }

            Ink.Glow(c, P(280, 186), 240, 10, new SKColor(20, 20, 60, 70), 8);
            Ink.Glow(c, P(200, 112), 150, 5, SKColors.White.WithAlpha(110), 4);
            c.Restore();
            Ink.Line(c, banner, Ink.Hex("#2e3a6a"), 4);
            // Painted over the checks and after the restore, giving the star a plain background to
            // stand out from.
            using var disc = Circle(280, 146, 40);
            Ink.Blob(c, disc, Ink.Hex("#ffffff"), 4, Ink.Hex("#b0600e"));
            Collectables.At(c, "StarYellow", 280, 146, 0.62f, glow: false);
        }
        else
        {
            var g = Ink.Hex("#5ad06a");
            // Nothing needs clipping to this banner, so fill and outline are drawn in one call.
            Ink.Blob(c, banner, g, 4, Ink.Hex("#1e6a2a"));
            for (int i = 0; i < 3; i++)
            {
                // Arrows at x 190, 280 and 370 are centred on the banner's middle, and the stars
                // at 92 and 468 sit 188 to either side of it, clear of the arrows.
                float x = 190 + i * 90;
                using var arrow = RoundedPolygon(5, P(x - 30, 132), P(x + 4, 132), P(x + 4, 116), P(x + 34, 142),
                    P(x + 4, 168), P(x + 4, 152), P(x - 30, 152));
                Ink.Blob(c, arrow, Ink.Hex("#ffffff"), 3, Ink.Hex("#1e6a2a"), shadow: 0.4f);
            }

            foreach (var x in new[] { 92f, 468f })
            {
                using var st = Shapes.Star(x, 142, 20, 10);
                Ink.Blob(c, st, Ink.Hex("#ffd23a"), 3, Ink.Hex("#b0600e"));
            }
        }
    }
}
