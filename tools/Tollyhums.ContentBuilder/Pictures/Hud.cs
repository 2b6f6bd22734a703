/*
 * Draws the HUD pictures with SkiaSharp and hands them to PictureFile.Write, together with their
 * size, nine-slice border or pivot, and a note. Build is the entry point: it pairs a picture name
 * and size with a drawing callback that paints onto the canvas it is given. Panels and bars have
 * their own drawing methods, while the round buttons go through RoundButton, which paints the body
 * and then calls an icon method with a centre and a scale. No mutable state is shared, so the
 * pictures don't depend on each other. Within a picture the order of calls matters, because later
 * shapes cover earlier ones.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Race HUD pictures: counter pill, super-jump bar, rev lights, pause button and board with its buttons, the tutorial
/// hand. Stretchable pieces are drawn so their middle rows and columns are uniform, which makes nine-slicing safe.
/// </summary>
public static class Hud
{
    private static readonly SKColor Navy = Ink.Hex("#2f3f8f");
    private static readonly SKColor Cream = Ink.Hex("#fffaf0");

    /// <summary>
    /// Sizes passed here are matched by literal coordinates in the drawing methods, so a change of
    /// width or height needs the same change there. For example, CounterPanel draws its pill from 4
    /// to 196 in a picture 200 wide.
    /// </summary>
    public static void Build(string root)
    {
        const string d = "Pictures/HUD/";
        // The border of 72 must hold everything that may not stretch: the pill's left end curves
        // from x = 4 to 34, and the icon well reaches x = 64.
        PictureFile.Write(root, d + "counter_panel", 200, 72, CounterPanel, border: new[] { 72, 72, 72, 72 }, note: "nine-slice");
        PictureFile.Write(root, d + "superjump_frame", 320, 64, SuperJumpFrame, border: new[] { 64, 64, 64, 64 }, note: "nine-slice");
        PictureFile.Write(root, d + "superjump_fill", 296, 40, SuperJumpFill, border: new[] { 40, 40, 40, 40 }, note: "nine-slice");
        PictureFile.Write(root, d + "superjump_icon", 88, 88, SuperJumpIcon, note: "icon");
        PictureFile.Write(root, d + "rev_panel", 300, 72, RevPanel, border: new[] { 72, 72, 72, 72 }, note: "nine-slice");
        PictureFile.Write(root, d + "rev_light_off", 48, 48, c => RevLight(c, null), note: "rev light");
        var lit = new[] { "#5ee05a", "#c2e84a", "#ffd23a", "#ff9a3a", "#ff4f5e" };
        // File names count from 1 while the index counts from 0, giving rev_light_on_1 to
        // rev_light_on_5. The colour is declared inside the loop so that each callback captures
        // its own value.
        for (int i = 0; i < lit.Length; i++)
        {
            var col = Ink.Hex(lit[i]);
            PictureFile.Write(root, d + $"rev_light_on_{i + 1}", 48, 48, c => RevLight(c, col), note: "rev light");
        }

        PictureFile.Write(root, d + "pause_button", 96, 96, PauseButton, note: "button");
        PictureFile.Write(root, d + "pause_panel", 560, 440, PausePanel, border: new[] { 120, 120, 120, 160 }, note: "nine-slice board");
        // The radius must be half the picture's side, here 64 for 128, since RoundButton uses it
        // as the centre too.
        PictureFile.Write(root, d + "button_resume", 128, 128, c => RoundButton(c, 64, Ink.Hex("#5ccf4a"), Play), note: "button");
        PictureFile.Write(root, d + "button_restart", 128, 128, c => RoundButton(c, 64, Ink.Hex("#ffae2e"), Restart), note: "button");
        PictureFile.Write(root, d + "button_home", 128, 128, c => RoundButton(c, 64, Ink.Hex("#4aa0ff"), Home), note: "button");
        PictureFile.Write(root, d + "button_music_on", 112, 112, c => RoundButton(c, 56, Ink.Hex("#b07af0"), Note), note: "toggle");
        PictureFile.Write(root, d + "button_music_off", 112, 112, c => Off(c, Note), note: "toggle");
        PictureFile.Write(root, d + "button_sound_on", 112, 112, c => RoundButton(c, 56, Ink.Hex("#2fc4c0"), Speaker), note: "toggle");
        PictureFile.Write(root, d + "button_sound_off", 112, 112, c => Off(c, Speaker), note: "toggle");
        // The pivot is a fraction of the size, with y counted from the bottom: 0.36 * 140 is about
        // 50, and (1 - 0.94) * 170 is about 10, which lands on the fingertip marked in Hand.
        // Moving the finger means recomputing both.
        PictureFile.Write(root, d + "tutorial_hand", 140, 170, Hand, 0.36f, 0.94f, note: "pivot at the fingertip");
        PictureFile.Write(root, d + "tutorial_tap", 120, 120, Tap, note: "tap ring");
        PictureFile.Write(root, d + "heart", 96, 96, Heart, note: "celebration heart");
    }

    /// <summary>
    /// Paints a capsule in three layers: gradient fill, gloss, then outline. The corner radius is
    /// half the height, so the ends are full half circles, and the width should be at least the
    /// height to leave a straight middle.
    /// </summary>
    private static void Pill(SKCanvas c, float l, float t, float r, float b, SKColor fill, SKColor line, float outline)
    {
        float rad = (b - t) / 2;
        using var p = RoundRect(l, t, r, b, rad);
        using (var f = Ink.FillPaint(fill))
        {
            // Both gradient points have the same x, so colour changes only from top to bottom and
            // the columns between the rounded ends are identical. A slanted gradient would smear
            // when the middle is stretched. The shader takes the place of the paint's own colour.
            f.Shader = SKShader.CreateLinearGradient(P(0, t), P(0, b),
                new[] { Ink.Lighten(fill, 0.35f), fill, Ink.Darken(fill, 0.08f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(p, f);
        }

        // Horizontal gloss band: the same in every column, so the middle can stretch.
        using var gloss = RoundRect(l + rad * 0.5f, t + (b - t) * 0.12f, r - rad * 0.5f, t + (b - t) * 0.38f, (b - t) * 0.13f);
        // For a pill from y = 4 to 64 the gloss runs from y = 11.2 to 26.8. Its radius, 0.13 of
        // the height, is half its thickness, and it starts half a radius in from each end to stay
        // within the curve.
        using (var g = Ink.FillPaint(SKColors.White.WithAlpha(120)))
        {
            c.DrawPath(gloss, g);
        }

        // The outline goes on last to cover the edges of the fill; a width of zero or less leaves
        // it out.
        if (outline > 0)
        {
            Ink.Line(c, p, line, outline);
        }
    }

    private static void CounterPanel(SKCanvas c)
    {
        // Drawn before the pill and reaching down to y = 70 against the pill's 64, so only the
        // lower rim of the blur shows beneath it.
        using var shadow = RoundRect(4, 8, 196, 70, 31);
        using (var sp = Ink.FillPaint(new SKColor(30, 30, 80, 60)))
        {
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawPath(shadow, sp);
        }

        Pill(c, 4, 4, 196, 64, Cream, Ink.Hex("#3f6ad8"), 4.5f);
        // Soft well behind the icon.
        using var well = Circle(40, 34, 24);
        // The well has one flat colour and spans x = 16 to 64. It isn't uniform along x, so it has
        // to stay within the left border given in Build.
        using (var w = Ink.FillPaint(Ink.Hex("#dfe8ff")))
        {
            c.DrawPath(well, w);
        }
    }

    /// <summary>
    /// The trough spans 12 to 308 by 12 to 52, which is 296 by 40: exactly the size of the
    /// superjump_fill picture. Keep the two equal so the fill covers the trough when laid over it
    /// at offset (12, 12).
    /// </summary>
    private static void SuperJumpFrame(SKCanvas c)
    {
        Pill(c, 3, 3, 317, 61, Ink.Hex("#ffe9a8"), Ink.Hex("#b0520e"), 4.5f);
        using var trough = RoundRect(12, 12, 308, 52, 20);
        using (var t = Ink.FillPaint(Ink.Hex("#6a4a9a")))
        {
            t.Shader = SKShader.CreateLinearGradient(P(0, 12), P(0, 52),
                new[] { Ink.Hex("#4a2f7a"), Ink.Hex("#7a5ab0") }, SKShaderTileMode.Clamp);
            c.DrawPath(trough, t);
        }

        Ink.Line(c, trough, Ink.Hex("#3a2060"), 2.5f);
    }

    private static void SuperJumpFill(SKCanvas c)
    {
        // Inset by 1 on each side, half the outline's width of 2, so a stroke centred on this path
        // stays within the 296 by 40 picture. The radius of 19 is half the height of 38.
        using var p = RoundRect(1, 1, 295, 39, 19);
        using (var f = Ink.FillPaint(SKColors.White))
        {
            f.Shader = SKShader.CreateLinearGradient(P(0, 1), P(0, 39),
                new[] { Ink.Hex("#ffb0e0"), Ink.Hex("#ff5fae"), Ink.Hex("#e0388a") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(p, f);
        }

        using var gloss = RoundRect(12, 5, 284, 15, 5);
        using (var g = Ink.FillPaint(SKColors.White.WithAlpha(150)))
        {
            c.DrawPath(gloss, g);
        }

        Ink.Line(c, p, Ink.Hex("#a01a60"), 2);
    }

    private static void SuperJumpIcon(SKCanvas c)
    {
        Ink.Glow(c, P(44, 46), 40, 40, Ink.Hex("#ffd0f0").WithAlpha(120), 6);
        using var badge = Circle(44, 46, 38);
        Ink.Blob(c, badge, Ink.Hex("#9a62e6"), 4, Ink.Hex("#3a1a7a"));
        // Spring under an up arrow.
        using var spring = new SKPath();
        spring.MoveTo(30, 70);
        // Each turn goes right and then back left, climbing 5 in all: the points run (58, 63.5),
        // (30, 61), (58, 58.5), (30, 56) and so on up to (30, 46). The arrow's foot is at y = 48
        // and is drawn later, so it overlaps the top of the spring.
        for (int i = 0; i < 4; i++)
        {
            spring.LineTo(58, 66 - i * 5 - 2.5f);
            spring.LineTo(30, 66 - i * 5 - 5);
        }

        // The same path is stroked twice, dark at 6 and then light at 3, which leaves a dark rim
        // of 1.5 on each side. Swapping the calls would hide the light stroke.
        Ink.Line(c, spring, Ink.Hex("#3a1a7a"), 6);
        Ink.Line(c, spring, Ink.Hex("#e0e6ff"), 3);
        using var arrow = RoundedPolygon(3, P(44, 12), P(66, 36), P(53, 36), P(53, 48), P(35, 48), P(35, 36), P(22, 36));
        Ink.Blob(c, arrow, Ink.Hex("#ffd23a"), 3.5f, Ink.Hex("#a0500e"));
        Sparkles.Glint(c, 70, 18, 8);
        Sparkles.Glint(c, 18, 24, 5, 220);
    }

    private static void RevPanel(SKCanvas c)
    {
        // The radius of 33 is half the height of 66, which gives full half-circle ends. Gradient
        // and gloss vary only with y along the straight part, as in Pill, so that part can
        // stretch.
        using var p = RoundRect(3, 3, 297, 69, 33);
        using (var f = Ink.FillPaint(Ink.Hex("#3a3a78")))
        {
            f.Shader = SKShader.CreateLinearGradient(P(0, 3), P(0, 69),
                new[] { Ink.Hex("#5a5aa8"), Ink.Hex("#36357a"), Ink.Hex("#2a2a60") }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(p, f);
        }

        using var gloss = RoundRect(20, 8, 280, 20, 6);
        using (var g = Ink.FillPaint(SKColors.White.WithAlpha(50)))
        {
            c.DrawPath(gloss, g);
        }

        Ink.Line(c, p, Ink.Hex("#c8d0ff"), 4);
    }

    /// <summary>
    /// A null colour means the lamp is off: no glow or glint, a grey bulb and a weaker gloss. Rim
    /// and bulb geometry is the same in both states, so swapping the pictures doesn't move the
    /// lamp.
    /// </summary>
    private static void RevLight(SKCanvas c, SKColor? on)
    {
        const float x = 24, y = 24;
        if (on is { } col)
        {
            // The glow has to come before the rim and bulb, so that it shows only around them.
            Ink.Glow(c, P(x, y), 21, 21, Ink.Lighten(col, 0.3f).WithAlpha(170), 4);
        }

        using var rim = Circle(x, y, 17);
        Ink.Blob(c, rim, Ink.Hex("#c8cce0"), 2.5f, Ink.Hex("#2a2a60"), shine: 0.4f);
        using var bulb = Circle(x, y, 12.5f);
        var fill = on ?? Ink.Hex("#5a5f80");
        using (var f = Ink.FillPaint(fill))
        {
            // The gradient's centre sits 4 up and 4 left of the bulb's, which makes the light seem
            // to come from the upper left. The far edge of the bulb is about 18 away, beyond the
            // radius of 16, so clamping keeps it at the darkest colour.
            f.Shader = SKShader.CreateRadialGradient(P(x - 4, y - 4), 16,
                new[] { on is null ? Ink.Hex("#8086a8") : Ink.Lighten(fill, 0.6f), fill, Ink.Darken(fill, 0.25f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(bulb, f);
        }

        Ink.Line(c, bulb, Ink.Darken(fill, 0.45f), 1.6f);
        Sparkles.Gloss(c, bulb, x - 4, y - 5, 5, 3, -30, (byte)(on is null ? 110 : 220));
        if (on is not null)
        {
            Sparkles.Glint(c, x + 7, y - 8, 4.5f);
        }
    }

    private static void PauseButton(SKCanvas c)
    {
        // With a radius of 48 the icon scale is 48 / 56, about 0.86, so each bar comes out about
        // 10.3 wide and 30.9 high.
        RoundButton(c, 48, Ink.Hex("#ff9a2e"), (cv, cx, cy, s) =>
        {
            foreach (var dx in new[] { -10f, 10f })
            {
                using var bar = RoundRect(cx + dx - 6 * s, cy - 18 * s, cx + dx + 6 * s, cy + 18 * s, 5 * s);
                Ink.Blob(cv, bar, SKColors.White, 0, shine: 0.2f, shadow: 0.5f);
            }
        });
    }

    /// <summary>Round candy button of radius r centred in its picture, with an icon drawn by <paramref name="icon"/>.</summary>
    internal static void RoundButton(SKCanvas c, float r, SKColor fill, Action<SKCanvas, float, float, float> icon)
    {
        // The centre equals the radius, so the button fills a square canvas with sides of 2r whose
        // origin is the top left corner. The other measures here are fractions of r, so the look
        // is the same at any size.
        float cx = r, cy = r;
        var line = Ink.OutlineOf(fill);
        using var shadow = Circle(cx, cy + r * 0.06f, r * 0.9f);
        using (var sp = Ink.FillPaint(new SKColor(30, 20, 60, 70)))
        {
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.04f);
            c.DrawPath(shadow, sp);
        }

        using var body = Circle(cx, cy - r * 0.02f, r * 0.88f);
        Ink.Blob(c, body, fill, r * 0.09f, line, shine: 0.2f);
        // Lower lip shows the button's depth.
        using var face = Circle(cx, cy - r * 0.07f, r * 0.72f);
        // The face is smaller than the body and sits higher, so more of the body shows below it
        // than above: 0.21r against 0.11r, or about 13.4 and 7 for a radius of 64. Bringing the
        // two centres together would flatten the button.
        using (var f = Ink.FillPaint(fill))
        {
            f.Shader = SKShader.CreateLinearGradient(P(0, cy - r * 0.8f), P(0, cy + r * 0.65f),
                new[] { Ink.Lighten(fill, 0.35f), fill }, SKShaderTileMode.Clamp);
            c.DrawPath(face, f);
        }

        Sparkles.Gloss(c, face, cx - r * 0.25f, cy - r * 0.5f, r * 0.38f, r * 0.16f, -20, 170);
        // Icons are laid out in units of a button with radius 56, so the scale is 1 for the 112
        // pictures and about 1.14 for the 128 ones. The centre is raised by 0.06r to follow the
        // raised face.
        icon(c, cx, cy - r * 0.06f, r / 56f);
    }

    /// <summary>
    /// Gives the filled icon shapes one common finish: white, with an outline width of 0. Parts of
    /// an icon should be joined into one path first, or each part would be shaded on its own.
    /// </summary>
    private static void IconInk(SKCanvas c, SKPath p, float s) => Ink.Blob(c, p, SKColors.White, 0, shine: 0.1f, shadow: 0.6f);

    private static void Play(SKCanvas c, float cx, float cy, float s)
    {
        // The triangle reaches 22 to the right but only 14 to the left, because its mass lies near
        // the flat side: the mean x of its corners is (-14 + 22 - 14) / 3 = -2, close to the
        // centre.
        using var tri = RoundedPolygon(6 * s, P(cx - 14 * s, cy - 22 * s), P(cx + 22 * s, cy), P(cx - 14 * s, cy + 22 * s));
        IconInk(c, tri, s);
    }

    private static void Restart(SKCanvas c, float cx, float cy, float s)
    {
        using var arc = new SKPath();
        // Skia measures angles clockwise from the right, so the arc runs from -50 to 230 degrees
        // and leaves a gap of 80 degrees centred on the top. The arrow head fills part of that
        // gap.
        arc.AddArc(new SKRect(cx - 20 * s, cy - 20 * s, cx + 20 * s, cy + 20 * s), -50, 280);
        using (var st = Ink.StrokePaint(SKColors.White, 9 * s))
        {
            c.DrawPath(arc, st);
        }

        // Arrow head at the arc's start, pointing the way round it goes (anticlockwise on screen).
        float a = -60 * MathF.PI / 180;
        // At -60 degrees the base of the head lies 10 degrees beyond the arc's start, inside the
        // gap, at about (10, -17.3) in icon units.
        var start = P(cx + 20 * s * MathF.Cos(a), cy + 20 * s * MathF.Sin(a));
        // This is the unit tangent for falling angles, about (-0.87, -0.5), so the tip points up
        // and to the left. Its normal runs along the radius, which sets the base of the head
        // square across the stroke.
        var dir = P(MathF.Sin(a), -MathF.Cos(a));
        var nrm = P(-dir.Y, dir.X);
        var tip = P(start.X + dir.X * 15 * s, start.Y + dir.Y * 15 * s);
        using var head = RoundedPolygon(2.5f * s, tip, P(start.X + nrm.X * 13 * s, start.Y + nrm.Y * 13 * s),
            P(start.X - nrm.X * 13 * s, start.Y - nrm.Y * 13 * s));
        IconInk(c, head, s);
    }

    private static void Home(SKCanvas c, float cx, float cy, float s)
    {
        using var roof = RoundedPolygon(4 * s, P(cx, cy - 26 * s), P(cx + 26 * s, cy - 2 * s), P(cx - 26 * s, cy - 2 * s));
        using var body = RoundRect(cx - 17 * s, cy - 8 * s, cx + 17 * s, cy + 22 * s, 4 * s);
        // Roof and body overlap between y = -8 and -2, so the union yields one outline without a
        // seam.
        using var house = Union(roof, body);
        using var door = RoundRect(cx - 6 * s, cy + 4 * s, cx + 6 * s, cy + 23 * s, 6 * s, 6 * s, 0, 0);
        // The door reaches y = 23, one unit below the body's 22, so the cut is open at the bottom
        // and leaves no thin strip of wall under it.
        using var cut = Minus(house, door);
        IconInk(c, cut, s);
    }

    private static void Note(SKCanvas c, float cx, float cy, float s)
    {
        // The second head and stem are the first ones moved by (26, -6), and the beam joins the
        // stem tops along the same rise. Move these points together, or the parts stop overlapping
        // and the union falls into separate pieces.
        using var h1 = Oval(cx - 12 * s, cy + 14 * s, 9 * s, 7 * s, -20);
        using var h2 = Oval(cx + 14 * s, cy + 8 * s, 9 * s, 7 * s, -20);
        using var st1 = RoundRect(cx - 5 * s, cy - 22 * s, cx + 0 * s, cy + 14 * s, 2 * s);
        using var st2 = RoundRect(cx + 21 * s, cy - 28 * s, cx + 26 * s, cy + 8 * s, 2 * s);
        using var beam = Polygon(P(cx - 5 * s, cy - 22 * s), P(cx + 26 * s, cy - 28 * s), P(cx + 26 * s, cy - 18 * s), P(cx - 5 * s, cy - 12 * s));
        using var note = Union(h1, h2, st1, st2, beam);
        IconInk(c, note, s);
    }

    private static void Speaker(SKCanvas c, float cx, float cy, float s)
    {
        using var box = RoundedPolygon(3 * s, P(cx - 24 * s, cy - 9 * s), P(cx - 12 * s, cy - 9 * s), P(cx + 2 * s, cy - 22 * s),
            P(cx + 2 * s, cy + 22 * s), P(cx - 12 * s, cy + 9 * s), P(cx - 24 * s, cy + 9 * s));
        IconInk(c, box, s);
        using var st = Ink.StrokePaint(SKColors.White, 5 * s);
        foreach (var r in new[] { 11f, 21f })
        {
            // Both waves are centred on the mouth of the horn, at x = 2, and sweep from -45 to 45
            // degrees, so they open to the right as parallel arcs.
            using var w = new SKPath();
            w.AddArc(new SKRect(cx + 2 * s - r * s, cy - r * s, cx + 2 * s + r * s, cy + r * s), -45, 90);
            c.DrawPath(w, st);
        }
    }

    /// <summary>
    /// Draws the same icon as the "on" toggle on a grey button, then strikes it out. The radius of
    /// 56 is fixed, so the picture must be 112 square. Red at 8 over dark red at 13 leaves a rim of
    /// 2.5 on each side of the slash.
    /// </summary>
    private static void Off(SKCanvas c, Action<SKCanvas, float, float, float> icon)
    {
        RoundButton(c, 56, Ink.Hex("#a8aec8"), icon);
        using var slash = new SKPath();
        slash.MoveTo(24, 22);
        slash.LineTo(88, 86);
        Ink.Line(c, slash, Ink.Hex("#9a1a2a"), 13);
        Ink.Line(c, slash, Ink.Hex("#ff4f5e"), 8);
    }

    private static void PausePanel(SKCanvas c)
    {
        // These repeat the size given in Build and must change with it. The layers go from back to
        // front: shadow, frame, header, inner sheet, gloss, bolts and stars.
        const float w = 560, h = 440;
        using var shadow = RoundRect(10, 18, w - 10, h - 2, 54);
        using (var sp = Ink.FillPaint(new SKColor(30, 20, 70, 80)))
        {
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawPath(shadow, sp);
        }

        using var frame = RoundRect(6, 6, w - 6, h - 10, 54);
        using (var f = Ink.FillPaint(Ink.Hex("#6a8cff")))
        {
            f.Shader = SKShader.CreateLinearGradient(P(0, 6), P(0, h - 10),
                new[] { Ink.Hex("#8aa6ff"), Ink.Hex("#5a7af0"), Ink.Hex("#4a62d8") }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(frame, f);
        }

        Ink.Line(c, frame, Ink.Hex("#22307a"), 6);
        // Header band: uniform along x between the corners.
        using var header = RoundRect(26, 22, w - 26, 72, 22);
        using (var hp = Ink.FillPaint(Ink.Hex("#ffd23a")))
        {
            hp.Shader = SKShader.CreateLinearGradient(P(0, 22), P(0, 72),
                new[] { Ink.Hex("#ffe98a"), Ink.Hex("#ffc62e") }, SKShaderTileMode.Clamp);
            c.DrawPath(header, hp);
        }

        Ink.Line(c, header, Ink.Hex("#b0600e"), 4);
        using var inner = RoundRect(30, 88, w - 30, h - 34, 34);
        using (var ip = Ink.FillPaint(Cream))
        {
            ip.Shader = SKShader.CreateLinearGradient(P(0, 88), P(0, h - 34),
                new[] { Ink.Hex("#fffdf7"), Ink.Hex("#fff1dc") }, SKShaderTileMode.Clamp);
            c.DrawPath(inner, ip);
        }

        Ink.Line(c, inner, Ink.Hex("#3a4aa0").WithAlpha(200), 4);
        // The gloss lies on the strip of frame between its top edge at y = 6 and the header at y =
        // 22, so it touches neither.
        using var gloss = RoundRect(40, 12, w - 40, 20, 4);
        using (var g = Ink.FillPaint(SKColors.White.WithAlpha(110)))
        {
            c.DrawPath(gloss, g);
        }

        // Bolts in the corners (outside the stretched middle).
        foreach (var (x, y) in new[] { (28f, 96f), (w - 28, 96f), (28f, h - 38), (w - 28, h - 38) })
        {
            using var bolt = Circle(x, y, 8);
            Ink.Blob(c, bolt, Ink.Hex("#ffd23a"), 2.5f, Ink.Hex("#a0500e"));
        }

        // The stars sit at the header's mid-height, (22 + 72) / 2 = 47, and span x = 32 to 60 and
        // its mirror image. That keeps them inside the side borders of 120, where they aren't
        // stretched.
        foreach (var (x, y) in new[] { (46f, 47f), (w - 46, 47f) })
        {
            using var st = Shapes.Star(x, y, 14, 7);
            Ink.Blob(c, st, SKColors.White, 2.5f, Ink.Hex("#b0600e"));
        }
    }

    private static void Hand(SKCanvas c)
    {
        var skin = Ink.Hex("#ffd9b8");
        var line = Ink.Hex("#8a4a2a");
        // Fingertip at (50, 10).
        using var index = Capsule(P(50, 18), P(52, 84), 13);
        using var palm = RoundRect(34, 70, 110, 138, 26);
        using var f2 = Capsule(P(72, 78), P(74, 96), 12);
        using var f3 = Capsule(P(90, 82), P(92, 100), 11.5f);
        using var f4 = Capsule(P(106, 88), P(106, 104), 10.5f);
        using var thumb = Capsule(P(38, 114), P(22, 92), 11);
        // Fingers, thumb and palm become one path, so the outline runs only around the whole hand
        // and not across the joints.
        using var hand = Union(index, palm, f2, f3, f4, thumb);
        Ink.Blob(c, hand, skin, 4, line);
        // The union leaves no edges inside the palm, so these three short strokes mark where the
        // fingers part. They must follow the fill, which would otherwise cover them.
        using (var crease = Ink.StrokePaint(Ink.Darken(skin, 0.25f), 2.4f))
        {
            c.DrawLine(66, 92, 66, 106, crease);
            c.DrawLine(84, 96, 84, 108, crease);
            c.DrawLine(100, 100, 100, 110, crease);
        }

        using var nail = RoundRect(44, 14, 56, 26, 5);
        using (var np = Ink.FillPaint(Ink.Hex("#fff0e6")))
        {
            c.DrawPath(nail, np);
        }

        // The cuff starts at y = 132 and the palm ends at 138, so drawing the cuff later hides the
        // palm's lower edge.
        using var cuff = RoundRect(36, 132, 112, 164, 10);
        Ink.Blob(c, cuff, Ink.Hex("#4aa0ff"), 4, Ink.Hex("#1f4f9a"));
        using var cuffBand = RoundRect(36, 132, 112, 142, 5);
        using (var cb = Ink.FillPaint(Ink.Hex("#ffffff").WithAlpha(120)))
        {
            c.DrawPath(cuffBand, cb);
        }

        Sparkles.Glint(c, 76, 22, 9);
        Sparkles.Glint(c, 22, 40, 6, 220);
    }

    private static void Tap(SKCanvas c)
    {
        // The rings fade outwards: alpha is 255 at radius 22, 190 at 38 and 120 at 54. The blue
        // edge takes 0.8 of that, giving 204, 152 and 96, so it fades along with its ring.
        foreach (var (r, a) in new[] { (54f, 120), (38f, 190), (22f, 255) })
        {
            using var ring = Sparkles.Ring(60, 60, r, 6);
            Ink.Flat(c, ring, SKColors.White.WithAlpha((byte)a));
            using var edge = Circle(60, 60, r);
            Ink.Line(c, edge, Ink.Hex("#4aa0ff").WithAlpha((byte)(a * 0.8f)), 2);
        }

        using var dot = Circle(60, 60, 9);
        Ink.Blob(c, dot, Ink.Hex("#bfe0ff"), 2, Ink.Hex("#2f6fd0"));
    }

    private static void Heart(SKCanvas c)
    {
        Ink.Glow(c, P(48, 50), 42, 40, Ink.Hex("#ffc0d8").WithAlpha(140), 8);
        // The Shapes prefix is needed here: a bare Heart would find this class's own method of
        // that name, which hides the statically imported one.
        using var h = Shapes.Heart(48, 44, 80);
        var fill = Ink.Hex("#ff4f7e");
        Ink.Blob(c, h, fill, 4, Ink.Hex("#9a1a40"));
        Sparkles.Gloss(c, h, 30, 30, 10, 6, -30, 210);
        var eye = Ink.Hex("#5a1028");
        // The face is symmetrical about x = 48, the heart's centre line: eyes at 10 to either
        // side, cheeks at 19. Shifting the heart means shifting all of these.
        Face.Eye(c, 38, 48, 5, 6, eye);
        Face.Eye(c, 58, 48, 5, 6, eye);
        Face.Cheek(c, 29, 58, 5.5f, 3.5f);
        Face.Cheek(c, 67, 58, 5.5f, 3.5f);
        Face.Smile(c, 48, 58, 6, 5, eye, 2);
        Sparkles.Glint(c, 80, 18, 8);
    }
}
