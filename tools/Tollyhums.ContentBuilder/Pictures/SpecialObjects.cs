/*
 * Draws one special object per bear and writes each in three versions: plain, silhouette and
 * course-end picture. Build walks the Objects table and passes its drawing method to At, which
 * moves and scales the canvas; the same method therefore serves all three versions and they cannot
 * drift apart in shape. Race sets the object on a sunburst and adds ribbon and confetti in the
 * bear's colours. The object methods work around (0, 0), paint from back to front and must undo
 * each canvas state they save, because At restores its own state after them.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Each bear's special object: the race-end picture (200 units), its silhouette (the same drawing through a solid
/// colour, so the outline matches exactly) and the course-end picture with a sunburst, ribbon and sparkles.
/// Objects are drawn around (0, 0) in a 200-unit box.
/// </summary>
public static class SpecialObjects
{
    private static readonly SKColor Silhouette = Ink.Hex("#3b3060");

    /// <summary>
    /// One row per object: the base name for its files, the id of the bear whose colours Race uses,
    /// and the drawing method. A new row is all it takes to get the three pictures.
    /// </summary>
    private static readonly (string Name, string Bear, Action<SKCanvas> Draw)[] Objects =
    {
        ("zolbin_kite", "zolbin", Kite),
        ("jibbetbear_honeypot", "jibbetbear", Honeypot),
        ("tovarine_music_box", "tovarine", MusicBox),
        ("mopwick_paintbrush", "mopwick", Paintbrush),
        ("pemblebear_teapot", "pemblebear", Teapot),
        ("snorvel_telescope", "snorvel", Telescope),
    };

    public static void Build(string root)
    {
        foreach (var (name, bear, draw) in Objects)
        {
            // The id has to match an entry in BearStyle.All; First throws when none does, which
            // stops the build.
            var style = Characters.BearStyle.All.First(b => b.Id == bear);
            PictureFile.Write(root, $"Pictures/SpecialObjects/{name}", 200, 200, c => At(c, draw, 100, 100, 1f), note: "special object");
            PictureFile.Write(root, $"Pictures/SpecialObjects/{name}_silhouette", 200, 200, c =>
            {
                // The object goes into a separate layer, and this filter is applied once as the
                // layer is merged back. SrcIn swaps the colour but keeps the coverage, so a pixel
                // at half alpha stays at half alpha and the soft edges match the plain picture.
                // Inner lines and colours vanish into the one tone.
                using var p = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Silhouette, SKBlendMode.SrcIn) };
                c.SaveLayer(p);
                At(c, draw, 100, 100, 1f);
                c.Restore();
            }, note: "silhouette, same outline");
            PictureFile.Write(root, $"Pictures/SpecialObjects/{name}_race", 360, 360, c => Race(c, draw, style), note: "course end");
        }
    }

    private static void At(SKCanvas c, Action<SKCanvas> draw, float x, float y, float s)
    {
        c.Save();
        // Moving comes before scaling, so x and y are in picture units and only the drawing is
        // shrunk. At s = 1 a reach of 100 becomes 82, filling 18 to 182 of the 200 unit box;
        // Race's 1.35 gives a factor of about 1.11.
        c.Translate(x, y);
        // The drawings reach a little past +-100; this keeps every object inside its box with a margin.
        c.Scale(s * 0.82f);
        draw(c);
        c.Restore();
    }

    private static void Race(SKCanvas c, Action<SKCanvas> draw, Characters.BearStyle bear)
    {
        // The centre lies 12 units above the middle of the 360 unit picture, which leaves room for
        // the ribbon below.
        const float cx = 180, cy = 168;
        Ink.Glow(c, P(cx, cy), 150, 150, Ink.Hex("#fff6c0").WithAlpha(150), 24);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays 22.5 degrees apart make a full turn. Each is 12 degrees wide, from 6
            // before to 6 after its axis, which leaves gaps of 10.5.
            float a0 = (i * 22.5f - 6) * MathF.PI / 180, a1 = (i * 22.5f + 6) * MathF.PI / 180;
            using var ray = Polygon(P(cx, cy), P(cx + MathF.Cos(a0) * 170, cy + MathF.Sin(a0) * 170), P(cx + MathF.Cos(a1) * 170, cy + MathF.Sin(a1) * 170));
            using var rp = Ink.FillPaint(SKColors.White);
            // The gradient's radius equals the ray's length, so a ray has faded to nothing where
            // its polygon ends and shows no hard edge. The white paint underneath is opaque and
            // lets the shader's own alpha through. Even rays are yellow, odd ones a lightened
            // Fav2.
            rp.Shader = SKShader.CreateRadialGradient(P(cx, cy), 170,
                new[] { (i % 2 == 0 ? Ink.Hex("#fff0a0") : Ink.Lighten(bear.Fav2, 0.5f)).WithAlpha(220), Ink.Hex("#fff0a0").WithAlpha(0) },
                SKShaderTileMode.Clamp);
            c.DrawPath(ray, rp);
        }

        using var halo = Circle(cx, cy, 98);
        using (var hp = Ink.FillPaint(SKColors.White))
        {
            // The pale disc lifts the object off the rays. It too reaches zero alpha exactly at
            // its rim, 98 units out, after passing 120 at 70% of the way.
            hp.Shader = SKShader.CreateRadialGradient(P(cx, cy), 98,
                new[] { SKColors.White.WithAlpha(230), Ink.Hex("#fff6d0").WithAlpha(120), Ink.Hex("#fff6d0").WithAlpha(0) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(halo, hp);
        }

        At(c, draw, cx, cy, 1.35f);
        Ribbon(c, cx, 318, bear.Fav);
        var conf = new[] { bear.Fav, bear.Fav2, Ink.Hex("#5ab8ff"), Ink.Hex("#6fdc5a"), Ink.Hex("#ff86b4") };
        // A seed taken from the id's length gives the same confetti in each build, which string
        // hash codes would not, as .NET varies them between runs. Ids of equal length share a
        // layout: jibbetbear and pemblebear both have 10 letters and get 317.
        var rng = new Random(bear.Id.Length * 31 + 7);
        for (int i = 0; i < 14; i++)
        {
            // Bits land 120 to 165 units from the centre, round the object, and the factor of 0.9
            // below flattens the ring a little.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = 120 + (float)rng.NextDouble() * 45;
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d * 0.9f;
            // Keeps confetti off the ribbon, whose upper edge is at 289 in the middle. A skipped
            // bit is not replaced, so up to 14 appear, and it does not draw a rotation from rng,
            // which affects the bits that follow.
            if (y > 280)
            {
                continue;
            }

            var col = conf[i % conf.Length];
            c.Save();
            // Turns the bit about its own centre, so its place in the ring does not change.
            c.RotateDegrees((float)(rng.NextDouble() * 180), x, y);
            // Every third bit is a dot, the others are strips of 14 x 7 units.
            using var bit = i % 3 == 0 ? Circle(x, y, 5) : RoundRect(x - 7, y - 3.5f, x + 7, y + 3.5f, 2);
            Ink.Blob(c, bit, col, 1.5f, Ink.OutlineOf(col), shine: 0.5f, shadow: 0.3f);
            c.Restore();
        }

        // The glints and two stars have fixed places in the 360 unit box and come last, over the
        // rays and confetti.
        Sparkles.Glint(c, 52, 60, 16);
        Sparkles.Glint(c, 312, 84, 12);
        Sparkles.Glint(c, 300, 250, 9, 230);
        Sparkles.Glint(c, 66, 236, 10, 230);
        using var star = Shapes.Star(316, 40, 16, 8);
        Ink.Blob(c, star, Ink.Hex("#ffd23a"), 2.5f, Ink.Hex("#b0600e"));
        using var star2 = Shapes.Star(40, 150, 11, 5.5f);
        Ink.Blob(c, star2, Ink.Hex("#ffd23a"), 2.2f, Ink.Hex("#b0600e"));
    }

    /// <summary>A banner ribbon with folded tails, centred at (x, y).</summary>
    private static void Ribbon(SKCanvas c, float x, float y, SKColor fill)
    {
        var line = Ink.OutlineOf(fill);
        // side mirrors the points about x for the left and right tail. The tails are painted first
        // and start at 92, under the band's end at 104, so they seem folded behind it. The point
        // at 118, between 132 and 134, cuts the notch.
        foreach (var side in new[] { -1f, 1f })
        {
            using var tail = Polygon(P(x + side * 92, y - 16), P(x + side * 132, y - 12), P(x + side * 118, y + 4), P(x + side * 134, y + 22), P(x + side * 92, y + 20));
            Ink.Blob(c, tail, Ink.Darken(fill, 0.15f), 3, line, shine: 0.2f);
        }

        using var band = new SKPath();
        band.MoveTo(x - 104, y - 22);
        // Both long edges have their control point 14 units above their ends and so rise 7 in the
        // middle. The band therefore keeps its height of 34 all along: -22 to 12 at the ends, -29
        // to 5 in the middle.
        band.QuadTo(x, y - 36, x + 104, y - 22);
        band.LineTo(x + 104, y + 12);
        band.QuadTo(x, y - 2, x - 104, y + 12);
        band.Close();
        Ink.Blob(c, band, fill, 3.5f, line, shine: 0.6f);
        for (int i = -2; i <= 2; i++)
        {
            // The stars follow the band's arch: the middle one is raised by 7, its neighbours by
            // 3.5 and the outer two not at all.
            using var st = Shapes.Star(x + i * 34, y - 10 - (2 - Math.Abs(i)) * 3.5f, 8, 4);
            Ink.Blob(c, st, Ink.Hex("#fff6c0"), 1.6f, line, shine: 0.3f, shadow: 0.2f);
        }
    }

    // ---------------------------------------------------------------- the objects

    private static void Kite(SKCanvas c)
    {
        // The tail is drawn before the canvas is turned, so its points are in the object's own
        // coordinates while those of the kite lean.
        var red = Ink.Hex("#f0453a");
        var yellow = Ink.Hex("#ffd23f");
        // Tail with bows, behind the kite.
        using var tail = new SKPath();
        tail.MoveTo(8, 40);
        tail.CubicTo(30, 70, -20, 70, 0, 90);
        tail.CubicTo(14, 102, 40, 88, 56, 92);
        Ink.Line(c, tail, Ink.Hex("#5a3a8a"), 4.5f);
        foreach (var (x, y, col) in new[] { (6f, 62f, Ink.Hex("#5ab8ff")), (4f, 88f, yellow), (40f, 90f, Ink.Hex("#6fdc5a")) })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The two triangles meet with their tips at (x, y); the knot is painted afterwards
                // to cover that joint.
                using var bow = RoundedPolygon(2, P(x, y), P(x + side * 17, y - 11), P(x + side * 17, y + 11));
                Ink.Blob(c, bow, col, 2.2f, Ink.OutlineOf(col));
            }

            using var knot = Circle(x, y, 3.5f);
            Ink.Blob(c, knot, col, 1.8f, Ink.OutlineOf(col));
        }

        c.Save();
        // From here to the last Restore everything leans 14 degrees to the left, face included.
        c.RotateDegrees(-14);
        using var kite = RoundedPolygon(6, P(0, -86), P(56, -22), P(0, 46), P(-56, -22));
        // Only the red base goes down here, with no outline or shading. The outline waits until
        // the yellow quarters and spars are done, as they would cover its inner half.
        Ink.Blob(c, kite, red, 0, shine: 0, shadow: 0);
        c.Save();
        c.ClipPath(kite, SKClipOperation.Intersect, true);
        using (var yp = Ink.FillPaint(yellow))
        {
            // The two yellow quarters, upper right and lower left, reach past the kite on purpose.
            // The clip trims them to its rounded edge, so the corners need no exact match.
            using var q1 = Polygon(P(0, -90), P(60, -22), P(0, -22));
            using var q2 = Polygon(P(0, -22), P(-60, -22), P(0, 50));
            c.DrawPath(q1, yp);
            c.DrawPath(q2, yp);
        }

        using (var shade = Ink.FillPaint(SKColors.Transparent))
        {
            shade.Shader = SKShader.CreateRadialGradient(P(-20, -50), 130,
                new[] { SKColors.White.WithAlpha(80), SKColors.White.WithAlpha(0), new SKColor(120, 20, 20, 70) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(-70, -100, 140, 160, shade);
        }

        using (var spar = Ink.StrokePaint(Ink.Hex("#a0602a").WithAlpha(170), 3))
        {
            c.DrawLine(0, -82, 0, 42, spar);
            c.DrawLine(-52, -22, 52, -22, spar);
        }

        // Ends the clip but not the lean, which belongs to the outer Save. The outline needs this,
        // since half its width falls outside the kite's shape.
        c.Restore();
        Sparkles.Gloss(c, kite, -18, -50, 12, 20, 40, 160);
        Ink.Line(c, kite, Ink.Hex("#8a1a1a"), 4);
        var eye = Ink.Hex("#5a1a1a");
        Face.Eye(c, -14, -14, 6, 7, eye);
        Face.Eye(c, 14, -14, 6, 7, eye);
        Face.Cheek(c, -26, -2, 6, 4);
        Face.Cheek(c, 26, -2, 6, 4);
        Face.Smile(c, 0, -2, 8, 6, eye, 2.2f);
        c.Restore();
    }

    /// <summary>
    /// Builds the pot up from body to honey, neck tie, lid, label, face and dipper; each later part
    /// hides the edge of the one it rests on. The body mirrors itself about x = 0.
    /// </summary>
    private static void Honeypot(SKCanvas c)
    {
        var pot = Ink.Hex("#f0a050");
        var honey = Ink.Hex("#ffc42e");
        var honeyLine = Ink.Hex("#b0620e");
        using var body = new SKPath();
        body.MoveTo(-40, -42);
        body.CubicTo(-80, -30, -80, 60, -30, 72);
        body.LineTo(30, 72);
        body.CubicTo(80, 60, 80, -30, 40, -42);
        body.Close();
        Ink.Blob(c, body, pot, 4, Ink.Hex("#7a3a12"));
        // Honey running over the rim.
        using var drip = new SKPath();
        // The honey starts at 46 to either side, wider than the pot's neck at 40, and relies on
        // the clip below to follow the pot's curve. Its straight upper edge at -44 disappears
        // under the cloth tie, which spans -56 to -40.
        drip.MoveTo(-46, -44);
        drip.LineTo(46, -44);
        drip.LineTo(46, -24);
        drip.QuadTo(40, -12, 34, -24);
        drip.LineTo(30, -16);
        drip.QuadTo(24, 6, 18, -16);
        drip.QuadTo(6, -26, -4, -18);
        drip.QuadTo(-10, 0, -16, -18);
        drip.QuadTo(-28, -30, -36, -22);
        drip.QuadTo(-42, -10, -46, -24);
        drip.Close();
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        Ink.Blob(c, drip, honey, 3, honeyLine, shine: 1.2f);
        c.Restore();
        // Cloth tie round the neck, in jibbetbear's purple, and a heart label.
        using var neck = RoundRect(-48, -56, 48, -40, 8);
        Ink.Blob(c, neck, Ink.Hex("#9a62e6"), 3.5f, Ink.Hex("#3a1a7a"));
        foreach (var side in new[] { -1f, 1f })
        {
            using var bow = RoundedPolygon(3, P(side * 36, -48), P(side * 60, -64), P(side * 62, -36));
            Ink.Blob(c, bow, Ink.Hex("#b07af0"), 3, Ink.Hex("#3a1a7a"));
        }

        // The lid's lower edge at -56 meets the upper edge of the tie, so moving one means moving
        // the other.
        using var lid = RoundRect(-36, -74, 36, -56, 9);
        Ink.Blob(c, lid, honey, 3.5f, honeyLine);
        using var label = RoundRect(-26, 14, 26, 56, 10);
        Ink.Blob(c, label, Ink.Hex("#fff6e6"), 3, Ink.Hex("#7a3a12"), shine: 0.3f);
        using var heart = Shapes.Heart(0, 34, 34);
        Ink.Blob(c, heart, Ink.Hex("#ff6f9a"), 2.4f, Ink.Hex("#a01a50"));
        var eye = Ink.Hex("#5a2a10");
        Face.Eye(c, -18, -2, 5, 6, eye);
        Face.Eye(c, 18, -2, 5, 6, eye);
        Face.Cheek(c, -34, 6, 6, 4);
        Face.Cheek(c, 34, 6, 6, 4);
        Face.Smile(c, 0, 4, 7, 5, eye, 2);
        // A dipper stuck in the pot.
        using var stick = Capsule(P(26, -62), P(56, -92), 5);
        Ink.Blob(c, stick, Ink.Hex("#d89a5a"), 2.5f, Ink.Hex("#7a4a22"));
        using var dip = Oval(60, -96, 11, 9, -40);
        Ink.Blob(c, dip, Ink.Hex("#d89a5a"), 2.5f, Ink.Hex("#7a4a22"));
        using var hdrop = Capsule(P(68, -88), P(70, -76), 4.5f);
        Ink.Blob(c, hdrop, honey, 2, honeyLine);
        Sparkles.Gloss(c, body, -42, -10, 10, 20, 15, 150);
    }

    /// <summary>
    /// The parts overlap slightly at their joints, and painting order decides which one is in
    /// front: the lid first, then the box, and the key, star and notes after it.
    /// </summary>
    private static void MusicBox(SKCanvas c)
    {
        var box = Ink.Hex("#ffc62e");
        var line = Ink.Hex("#8a4a0e");
        // Open lid behind the box.
        using var lid = RoundedPolygon(6, P(-62, -28), P(62, -28), P(74, -74), P(-50, -86));
        Ink.Blob(c, lid, Ink.Hex("#ff8a3d"), 4, Ink.Hex("#8a2a0e"));
        using var lidIn = RoundedPolygon(4, P(-52, -34), P(54, -34), P(64, -68), P(-42, -78));
        using (var li = Ink.FillPaint(Ink.Hex("#ffb0d0")))
        {
            c.DrawPath(lidIn, li);
        }

        using var mirror = Oval(6, -56, 22, 13, -6);
        Ink.Blob(c, mirror, Ink.Hex("#dff4ff"), 2.5f, Ink.Hex("#8a2a0e"), shine: 1.4f);
        using var body = RoundRect(-68, -30, 68, 62, 12);
        Ink.Blob(c, body, box, 4, line);
        // Spans the full width of the box and is clipped to it, so the stripe cannot run over the
        // sides.
        using var band = RoundRect(-68, 6, 68, 22, 0);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var bp = Ink.FillPaint(Ink.Hex("#ff8a3d")))
        {
            c.DrawPath(band, bp);
        }

        c.Restore();
        using var bolt = RoundedPolygon(2, P(6, -18), P(-14, 16), P(-2, 16), P(-8, 44), P(16, 4), P(4, 4), P(12, -18));
        Ink.Blob(c, bolt, Ink.Hex("#fff3a0"), 3, line);
        foreach (var x in new[] { -50f, 50f })
        {
            using var foot = RoundRect(x - 12, 58, x + 12, 72, 5);
            Ink.Blob(c, foot, Ink.Hex("#ff8a3d"), 3, Ink.Hex("#8a2a0e"));
        }

        // Winding key at the side.
        using var stem = RoundRect(66, 10, 82, 18, 3);
        Ink.Blob(c, stem, Ink.Hex("#c8cce0"), 2.5f, Ink.Hex("#3a3a60"));
        using var key = Union(Circle(88, 2, 10), Circle(88, 26, 10), RoundRect(82, 2, 94, 26, 4));
        Ink.Blob(c, key, Ink.Hex("#dfe3f4"), 3, Ink.Hex("#3a3a60"));
        // A twirling star on a stand pops out of the box, with notes around it.
        using var pole = RoundRect(-3, -64, 3, -28, 2);
        Ink.Blob(c, pole, Ink.Hex("#c8cce0"), 2, Ink.Hex("#3a3a60"));
        using var star = Shapes.Star(0, -70, 22, 11);
        Ink.Blob(c, star, Ink.Hex("#7cc6f2"), 3.5f, Ink.Hex("#1f4f8a"));
        Sparkles.Gloss(c, star, -6, -78, 6, 3, -30, 180);
        NoteShape(c, -70, -76, 1f, Ink.Hex("#9a62e6"));
        NoteShape(c, 62, -94, 0.8f, Ink.Hex("#ff6f9a"));
        Sparkles.Gloss(c, body, -40, -14, 18, 6, -10, 150);
    }

    private static void NoteShape(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // All lengths grow with s about (x, y), but the outline stays at 2.4, so a note at 0.8 has
        // lines as heavy as one at full size. The parts are merged to avoid lines between them.
        using var head = Oval(x, y + 14 * s, 8 * s, 6 * s, -20);
        using var stem = RoundRect(x + 4 * s, y - 14 * s, x + 8 * s, y + 14 * s, 2 * s);
        using var flag = RoundedPolygon(2 * s, P(x + 4 * s, y - 14 * s), P(x + 18 * s, y - 6 * s), P(x + 16 * s, y), P(x + 6 * s, y - 6 * s));
        using var n = Union(head, stem, flag);
        Ink.Blob(c, n, col, 2.4f, Ink.OutlineOf(col));
    }

    private static void Paintbrush(SKCanvas c)
    {
        // A splash of paint behind the brush.
        var rng = new Random(7);
        foreach (var (x, y, r, col) in new[] { (-50f, 50f, 24f, Ink.Hex("#ff6f9a")), (-20f, 70f, 16f, Ink.Hex("#5ab8ff")), (-70f, 20f, 14f, Ink.Hex("#ffd23a")) })
        {
            using var blob = Puff(x, y, r, 6, rng.Next(), 0.7f);
            Ink.Blob(c, blob, col, 2.6f, Ink.OutlineOf(col));
        }

        c.Save();
        // The brush is drawn upright, with the handle up and the tip down, and turned clockwise as
        // a whole. Its tip at (0, 80) lands near (-51, 61), on the first splash at (-50, 50).
        c.RotateDegrees(40);
        var green = Ink.Hex("#5cc94a");
        using var handle = new SKPath();
        handle.MoveTo(-9, -14);
        handle.CubicTo(-12, -50, -8, -88, 0, -96);
        handle.CubicTo(8, -88, 12, -50, 9, -14);
        handle.Close();
        Ink.Blob(c, handle, green, 3.5f, Ink.Hex("#1f6a1a"));
        using var hole = Circle(0, -82, 3.5f);
        Ink.Flat(c, hole, Ink.Hex("#1f6a1a"));
        using var ferrule = RoundRect(-13, -16, 13, 14, 4);
        Ink.Blob(c, ferrule, Ink.Hex("#d8dcf0"), 3, Ink.Hex("#3a3a60"), shine: 1.2f);
        using (var ring = Ink.StrokePaint(Ink.Hex("#8a90b0"), 2))
        {
            c.DrawLine(-12, -6, 12, -6, ring);
            c.DrawLine(-12, 4, 12, 4, ring);
        }

        using var bristles = new SKPath();
        bristles.MoveTo(-13, 12);
        bristles.CubicTo(-20, 40, -8, 70, 0, 80);
        bristles.CubicTo(8, 70, 20, 40, 13, 12);
        bristles.Close();
        Ink.Blob(c, bristles, Ink.Hex("#f3e1c4"), 3, Ink.Hex("#7a4a35"));
        // Rainbow paint on the tip.
        c.Save();
        c.ClipPath(bristles, SKClipOperation.Intersect, true);
        var bands = new[] { Ink.Hex("#ff5d5d"), Ink.Hex("#ffb23a"), Ink.Hex("#ffe14a"), Ink.Hex("#6fdc5a"), Ink.Hex("#5ab8ff"), Ink.Hex("#b07af0") };
        for (int i = 0; i < bands.Length; i++)
        {
            using var bp = Ink.FillPaint(bands[i]);
            // Stripes are 7.6 wide but only 7.3 apart, so each overlaps the last and no bristle
            // colour shows between them. Together they run from -22 to about 22, wider than the
            // bristles.
            c.DrawRect(-22 + i * 7.3f, 36, 7.6f, 50, bp);
        }

        using (var wave = Ink.FillPaint(Ink.Hex("#f3e1c4")))
        {
            using var top = new SKPath();
            // A patch in the bristle colour over the straight upper edge of the stripes; its
            // curved lower side makes the paint line look wavy.
            top.MoveTo(-24, 30);
            top.LineTo(24, 30);
            top.LineTo(24, 40);
            top.QuadTo(12, 48, 4, 40);
            top.QuadTo(-6, 34, -12, 44);
            top.QuadTo(-18, 50, -24, 42);
            top.Close();
            c.DrawPath(top, wave);
        }

        c.Restore();
        // The stripes and the patch cover the inner half of the bristles' outline, so it is drawn
        // once more, after the clip is gone.
        Ink.Line(c, bristles, Ink.Hex("#7a4a35"), 3);
        Sparkles.Gloss(c, handle, -3, -70, 3, 14, 0, 170);
        using var drop = new SKPath();
        // The drop hangs 6 units beyond the tip at 80 and is still in the brush's turned
        // coordinates, so it moves with the brush.
        drop.MoveTo(0, 86);
        drop.CubicTo(8, 98, 8, 106, 0, 108);
        drop.CubicTo(-8, 106, -8, 98, 0, 86);
        drop.Close();
        Ink.Blob(c, drop, Ink.Hex("#b07af0"), 2.4f, Ink.Hex("#4a1a8a"));
        c.Restore();
    }

    /// <summary>
    /// Handle and spout are painted before the body, which hides their inner ends, so neither has
    /// to fit its curve. Base, lid, moon and face follow on top.
    /// </summary>
    private static void Teapot(SKCanvas c)
    {
        var blue = Ink.Hex("#3f8cff");
        var line = Ink.Hex("#173a8a");
        using var handle = new SKPath();
        handle.AddOval(new SKRect(44, -30, 94, 30));
        using var hole = Oval(69, 0, 13, 17);
        // Cutting the hole out of the oval leaves a ring 12 units thick at the sides and 13 at top
        // and bottom, with whatever lies behind showing through.
        using var ring = Minus(handle, hole);
        Ink.Blob(c, ring, blue, 3.5f, line);
        using var spout = new SKPath();
        spout.MoveTo(-46, 6);
        spout.CubicTo(-70, 4, -76, -20, -92, -36);
        spout.LineTo(-80, -44);
        spout.CubicTo(-70, -30, -60, -18, -40, -16);
        spout.Close();
        Ink.Blob(c, spout, blue, 3.5f, line);
        using var body = Oval(0, 14, 60, 52);
        Ink.Blob(c, body, blue, 4, line);
        c.Save();
        // Keeps the dots on the pot; one moved close to the rim is cut off by it instead of
        // spilling over.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var dot = Ink.FillPaint(SKColors.White.WithAlpha(230)))
        {
            foreach (var (x, y) in new[] { (-38f, -10f), (30f, -20f), (-20f, 44f), (40f, 34f), (-48f, 30f), (6f, 56f) })
            {
                c.DrawCircle(x, y, 6, dot);
            }
        }

        c.Restore();
        using var baseP = RoundRect(-36, 58, 36, 72, 6);
        Ink.Blob(c, baseP, Ink.Darken(blue, 0.1f), 3, line);
        using var lid = new SKPath();
        // Half a turn from the left over the top gives the upper half of the oval, and closing it
        // draws a flat rim at y = -36. That is just below the body's top at -38, so the lid sits
        // on the pot without a gap.
        lid.AddArc(new SKRect(-40, -58, 40, -14), 180, 180);
        lid.Close();
        Ink.Blob(c, lid, Ink.Hex("#5ea2ff"), 3.5f, line);
        // The knob reaches down to -54 and so overlaps the lid's top at -58.
        using var knob = Circle(0, -64, 10);
        Ink.Blob(c, knob, Ink.Hex("#ffffff"), 3, line);
        // pemblebear's moon on the belly, and a face.
        using var moonA = Circle(0, 18, 17);
        using var moonB = Circle(8, 12, 14);
        // The second circle is smaller and shifted up and to the right, so the remaining crescent
        // opens that way.
        using var moon = Minus(moonA, moonB);
        Ink.Blob(c, moon, Ink.Hex("#ffe14a"), 2.6f, Ink.Hex("#a0600e"));
        var eye = Ink.Hex("#0f2a6a");
        Face.Eye(c, -20, -16, 5, 6, eye);
        Face.Eye(c, 20, -16, 5, 6, eye);
        Face.Cheek(c, -34, -6, 6, 4);
        Face.Cheek(c, 34, -6, 6, 4);
        Face.Smile(c, 0, -8, 6, 4.5f, eye, 2);
        Sparkles.Gloss(c, body, -30, -16, 16, 8, -25, 170);
    }

    private static void Telescope(SKCanvas c)
    {
        var teal = Ink.Hex("#21c3c0");
        var line = Ink.Hex("#0a5a5a");
        var brass = Ink.Hex("#ffcf4a");
        var brassLine = Ink.Hex("#8a5a0e");
        // Tripod.
        foreach (var (x, y) in new[] { (-44f, 84f), (44f, 84f), (4f, 90f) })
        {
            using var leg = Capsule(P(0, 22), P(x, y), 5.5f);
            Ink.Blob(c, leg, Ink.Hex("#c98a52"), 3, Ink.Hex("#6a3a12"));
        }

        using var hub = Circle(0, 22, 11);
        Ink.Blob(c, hub, brass, 3, brassLine);
        c.Save();
        // Raises the right-hand end, the one with the lens, and lowers the eyepiece.
        c.RotateDegrees(-28);
        // The tube widens from 18 units at the eyepiece to 42 at the front, about an axis at y =
        // 7. Front piece, eyepiece and lens are centred on the same line and have to move
        // together.
        using var tube = RoundedPolygon(6, P(-70, -2), P(36, -14), P(36, 28), P(-70, 16));
        Ink.Blob(c, tube, teal, 4, line);
        using var front = RoundRect(30, -24, 70, 38, 8);
        Ink.Blob(c, front, teal, 4, line);
        using var eyepiece = RoundRect(-92, -2, -66, 16, 5);
        Ink.Blob(c, eyepiece, brass, 3, brassLine);
        // The tuples list left, right, top, bottom, while RoundRect takes left, top, right,
        // bottom, hence the changed order in the call. The first band covers the joint where the
        // front piece starts at x = 30, and the last one its far edge at 70.
        foreach (var (l, r, t, b) in new[] { (24f, 36f, -18f, 32f), (-36f, -26f, -7f, 24f), (62f, 74f, -28f, 42f) })
        {
            using var band = RoundRect(l, t, r, b, 4);
            Ink.Blob(c, band, brass, 3, brassLine);
        }

        // Painted after the bands, because it overlaps the one at the front end, which reaches 74,
        // the lens's own centre.
        using var lens = Oval(74, 7, 8, 30);
        Ink.Blob(c, lens, Ink.Hex("#bfefff"), 3, line, shine: 1.5f);
        Sparkles.Gloss(c, tube, -20, 0, 26, 4, 0, 160);
        using var paw = Shapes.Star(-6, 9, 9, 4.5f);
        Ink.Blob(c, paw, Ink.Hex("#ffe14a"), 2, brassLine);
        c.Restore();
    }
}
