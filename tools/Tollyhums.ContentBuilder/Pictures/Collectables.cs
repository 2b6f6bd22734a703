/*
 * Draws the collectable pictures as vector shapes on a Skia canvas and hands them to
 * PictureFile.Write as drawing callbacks. Build walks Kinds; each callback goes through At, which
 * moves and scales the canvas, and then Draw, which picks a drawing method by name. Those methods
 * hold no state: they paint from back to front in local units and dispose of the paths they make.
 * Shapes with inner detail are filled, clipped, detailed and unclipped, and stroked last, because
 * a stroke made under the clip would lose its outer half. Y grows downwards, so negative y is up
 * and angles turn clockwise.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// The fifteen collectable kinds and the coin. Each is drawn in a 100-unit box centred on the origin, so the same
/// drawing serves the course (96 units), the HUD icon (64 units), the special pickups and the race-end objects.
/// </summary>
public static class Collectables
{
    /// <summary>
    /// Each entry is both a file name in Build and a case label in Draw, so a new kind needs a
    /// matching case or Draw throws. The coin is left out because Build writes it separately, at
    /// its own sizes.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "StarYellow", "StarRed", "StarGreen", "Cherry", "Diamond", "Gem", "Milkshake", "Seashell", "Acorn",
        "Cupcake", "Icecream", "Balloon", "Soccerball", "ToyHammer", "TeddyBear",
    };

    /// <summary>
    /// Scale and centre follow from the picture size: a 96-pixel picture has its centre at 48 and
    /// needs 96 / 100 = 0.96 to fit the 100-unit box. Change the three numbers together, or the
    /// drawing shifts off centre or is cropped.
    /// </summary>
    public static void Build(string root)
    {
        foreach (var k in Kinds)
        {
            // Both callbacks capture this local, which belongs to one pass of the loop, so each
            // picture keeps its own kind whenever the callback runs.
            var kind = k;
            PictureFile.Write(root, $"Pictures/Collectables/{kind}", 96, 96, c => At(c, kind, 48, 48, 0.96f, glow: true), note: "collectable");
            // Icons pass glow as false, which drops the halo and the extra glints that Star,
            // Diamond and Gem add on the course.
            PictureFile.Write(root, $"Pictures/HUD/Icons/{kind}", 64, 64, c => At(c, kind, 32, 32, 0.64f, glow: false), note: "HUD icon");
        }

        PictureFile.Write(root, "Pictures/Collectables/Coin", 64, 64, c => At(c, "Coin", 32, 32, 0.64f, glow: false), note: "coin");
        PictureFile.Write(root, "Pictures/HUD/Icons/Coin", 48, 48, c => At(c, "Coin", 24, 24, 0.48f, glow: false), note: "flying coin");
    }

    /// <summary>Draws a kind at (x, y) with its 100-unit box scaled by <paramref name="scale"/>.</summary>
    public static void At(SKCanvas c, string kind, float x, float y, float scale, bool glow)
    {
        // Save and Restore bracket the move and scale, so a caller can draw several kinds on one
        // canvas without the transforms adding up.
        c.Save();
        // Translate comes before Scale so that x and y stay in the caller's own units. The other
        // way round they would be scaled too: 48 at 0.96 would land at 46.08.
        c.Translate(x, y);
        c.Scale(scale);
        Draw(c, kind, glow);
        c.Restore();
    }

    /// <summary>
    /// Draws at the origin in unscaled units; use At to place a kind elsewhere. The name match is
    /// case-sensitive. The glow flag reaches only the stars, Diamond and Gem, and the other kinds
    /// ignore it.
    /// </summary>
    public static void Draw(SKCanvas c, string kind, bool glow)
    {
        switch (kind)
        {
            case "StarYellow": Star(c, Ink.Hex("#ffd23a"), Ink.Hex("#c0701a"), glow); break;
            case "StarRed": Star(c, Ink.Hex("#ff5d5d"), Ink.Hex("#a81e34"), glow); break;
            case "StarGreen": Star(c, Ink.Hex("#6fdc5a"), Ink.Hex("#2c7a24"), glow); break;
            case "Cherry": Cherry(c); break;
            case "Diamond": Diamond(c, glow); break;
            case "Gem": Gem(c, glow); break;
            case "Milkshake": Milkshake(c); break;
            case "Seashell": Seashell(c); break;
            case "Acorn": Acorn(c); break;
            case "Cupcake": Cupcake(c); break;
            case "Icecream": Icecream(c); break;
            case "Balloon": Balloon(c, Ink.Hex("#ff4f6e")); break;
            case "Soccerball": Soccerball(c); break;
            case "ToyHammer": ToyHammer(c); break;
            case "TeddyBear": TeddyBear(c); break;
            case "Coin": Coin(c); break;
            // An unknown name stops the build here instead of leaving an empty picture behind.
            default: throw new ArgumentException("unknown collectable " + kind);
        }
    }

    /// <summary>
    /// One body serves the three star colours. The eyes and mouth are darkened from the line
    /// colour, so a new colour pair brings its own matching face.
    /// </summary>
    public static void Star(SKCanvas c, SKColor fill, SKColor line, bool glow)
    {
        if (glow)
        {
            // The halo has to come before the star, or it would wash over the fill and the face.
            Ink.Glow(c, new SKPoint(0, 2), 40, 40, Ink.Lighten(fill, 0.4f).WithAlpha(120), 10);
        }

        // The class name is needed here: inside this class a bare Star means the drawing method
        // above, which hides the imported shape helper.
        using var s = Shapes.Star(0, 4, 44, 23, 5, 0.2f);
        Ink.Blob(c, s, fill, 4f, line);
        Sparkles.Gloss(c, s, -13, -12, 11, 5, -30, 150);
        var eye = Ink.Darken(line, 0.35f);
        Face.Eye(c, -9, 4, 4.6f, 5.6f, eye);
        Face.Eye(c, 9, 4, 4.6f, 5.6f, eye);
        Face.Cheek(c, -16, 12, 5, 3.2f);
        Face.Cheek(c, 16, 12, 5, 3.2f);
        Face.Smile(c, 0, 12, 5.5f, 4.5f, Ink.Darken(line, 0.2f), 1.6f);
        if (glow)
        {
            Sparkles.Glint(c, 34, -30, 7);
            Sparkles.Glint(c, -36, 30, 4.5f, 220);
        }
    }

    /// <summary>
    /// Stems go first so that the fruit covers their feet. The left stem starts at (-16, 14), about
    /// 8 units from the centre of a cherry with radius 20, so its end is well hidden. Both stems
    /// and the leaf meet at (6, -38); move that point in all three paths together.
    /// </summary>
    private static void Cherry(SKCanvas c)
    {
        var stem = Ink.Hex("#5a9a2a");
        using (var s1 = new SKPath())
        {
            s1.MoveTo(-16, 14);
            s1.CubicTo(-14, -8, -4, -26, 6, -38);
            // The same path is stroked twice, wide and dark and then narrow and light, which
            // leaves (6.5 - 3.5) / 2 = 1.5 units of dark edge on each side. Swapping the two lines
            // would bury the light one.
            Ink.Line(c, s1, Ink.Hex("#3a6a1a"), 6.5f);
            Ink.Line(c, s1, stem, 3.5f);
        }

        using (var s2 = new SKPath())
        {
            s2.MoveTo(18, 8);
            s2.CubicTo(16, -10, 10, -26, 6, -38);
            Ink.Line(c, s2, Ink.Hex("#3a6a1a"), 6.5f);
            Ink.Line(c, s2, stem, 3.5f);
        }

        using (var leaf = new SKPath())
        {
            leaf.MoveTo(6, -38);
            leaf.CubicTo(14, -50, 32, -48, 38, -40);
            leaf.CubicTo(30, -30, 14, -30, 6, -38);
            leaf.Close();
            Ink.Blob(c, leaf, Ink.Hex("#7ad14a"), 2.5f, Ink.Hex("#3a7a1e"));
            using var vein = new SKPath();
            vein.MoveTo(9, -38);
            vein.QuadTo(22, -41, 33, -40);
            Ink.Line(c, vein, Ink.Hex("#4f9a2a"), 1.4f);
        }

        var red = Ink.Hex("#f0304a");
        foreach (var (x, y, r) in new[] { (-18f, 22f, 20f), (19f, 18f, 19f) })
        {
            using var b = Circle(x, y, r);
            Ink.Blob(c, b, red, 3.5f, Ink.Hex("#8a1028"));
            // The highlights are fractions of the radius, so they keep their place on both fruits.
            // For the left cherry, r = 20 puts the gloss at (-18 - 7, 22 - 8) = (-25, 14).
            Sparkles.Gloss(c, b, x - r * 0.35f, y - r * 0.4f, r * 0.32f, r * 0.18f, -35, 200);
            Ink.Glow(c, new SKPoint(x + r * 0.35f, y + r * 0.35f), r * 0.12f, r * 0.12f, SKColors.White.WithAlpha(120), 1.5f);
        }
    }

    private static void Diamond(SKCanvas c, bool glow)
    {
        if (glow)
        {
            Ink.Glow(c, new SKPoint(0, 0), 40, 36, Ink.Hex("#bff4ff").WithAlpha(130), 10);
        }

        var fill = Ink.Hex("#7fe3ff");
        var line = Ink.Hex("#1f6fa8");
        // These three heights are shared by the silhouette, the six facets and the white edge
        // lines. Changing one here moves all of them together and keeps the corners meeting.
        var top = -26f; var girdle = -8f; var bottom = 40f;
        using var shape = RoundedPolygon(3, P(-24, top), P(24, top), P(44, girdle), P(0, bottom), P(-44, girdle));
        Ink.Blob(c, shape, fill, 0, shine: 0.6f);
        c.Save();
        // The facets have sharp corners while the silhouette is rounded, so without this clip
        // their tips would poke out past the outline.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Facets: lighter crown on top, alternating shades on the pavilion.
        Facet(c, Ink.Hex("#d8f8ff"), P(-24, top), P(-8, top), P(-16, girdle), P(-44, girdle));
        Facet(c, Ink.Hex("#aaf0ff"), P(-8, top), P(8, top), P(16, girdle), P(-16, girdle));
        Facet(c, Ink.Hex("#6fd2f5"), P(8, top), P(24, top), P(44, girdle), P(16, girdle));
        Facet(c, Ink.Hex("#9becff"), P(-44, girdle), P(-16, girdle), P(0, bottom));
        Facet(c, Ink.Hex("#58c2ee"), P(-16, girdle), P(16, girdle), P(0, bottom));
        Facet(c, Ink.Hex("#3fa6e0"), P(16, girdle), P(44, girdle), P(0, bottom));
        using (var l = new SKPath())
        {
            // One path holds several separate strokes: each MoveTo lifts the pen, so the edges are
            // not joined to one another by stray lines.
            l.MoveTo(-44, girdle); l.LineTo(44, girdle);
            l.MoveTo(-16, girdle); l.LineTo(0, bottom); l.LineTo(16, girdle);
            l.MoveTo(-8, top); l.LineTo(-16, girdle); l.MoveTo(8, top); l.LineTo(16, girdle);
            Ink.Line(c, l, Ink.Hex("#ffffff").WithAlpha(170), 1.6f);
        }

        // The clip must be gone before the outline and the glints are drawn.
        c.Restore();
        Ink.Line(c, shape, line, 3.5f);
        Sparkles.Glint(c, -20, -18, 9);
        if (glow)
        {
            Sparkles.Glint(c, 30, 18, 5, 220);
        }
    }

    /// <summary>
    /// Builds two octagons from the same eight angles, an outer rim and a smaller inner one, and
    /// fills the ring between them with eight facets. Both sit 2 units below the origin, so change
    /// that offset in both loops.
    /// </summary>
    private static void Gem(SKCanvas c, bool glow)
    {
        if (glow)
        {
            Ink.Glow(c, new SKPoint(0, 2), 38, 38, Ink.Hex("#f3b8ff").WithAlpha(120), 10);
        }

        var fill = Ink.Hex("#c35cf0");
        var line = Ink.Hex("#5e1a8a");
        var pts = new SKPoint[8];
        for (int i = 0; i < 8; i++)
        {
            // The extra 22.5 degrees, half of a 45-degree step, turns the octagon so that flat
            // sides rather than corners face up, down, left and right. Point 0 lies at about (37,
            // 16.5), lower right, and the rest follow clockwise.
            float a = (i * 45 + 22.5f) * MathF.PI / 180;
            pts[i] = P(40 * MathF.Cos(a), 2 + 38 * MathF.Sin(a));
        }

        using var shape = RoundedPolygon(4, pts);
        Ink.Blob(c, shape, fill, 0, shine: 0.4f);
        var inner = new SKPoint[8];
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45 + 22.5f) * MathF.PI / 180;
            inner[i] = P(22 * MathF.Cos(a), 2 + 21 * MathF.Sin(a));
        }

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Shade i belongs to the facet between corners i and i + 1, whose middle faces (i + 1) *
        // 45 degrees. Index 1 is therefore the bottom facet, the darkest, and index 5 the top one,
        // the lightest. Reordering the list would turn the light round the stone.
        var shades = new[] { "#b24be0", "#a040d6", "#b24be0", "#d27cf6", "#e9a8ff", "#f0c0ff", "#e09af8", "#c968ee" };
        for (int i = 0; i < 8; i++)
        {
            // Wraps round so that the last facet, from corner 7, closes against corner 0.
            int j = (i + 1) % 8;
            // The corners go along the rim and back along the inner octagon. Any other order would
            // make the four-sided facet cross itself.
            Facet(c, Ink.Hex(shades[i]), pts[i], pts[j], inner[j], inner[i]);
        }

        using (var table = Polygon(inner))
        {
            Ink.Blob(c, table, Ink.Hex("#d98cff"), 0, shine: 1.2f, shadow: 0.4f);
            Ink.Line(c, table, SKColors.White.WithAlpha(150), 1.5f);
        }

        c.Restore();
        Ink.Line(c, shape, line, 3.5f);
        Sparkles.Glint(c, -12, -12, 8);
        if (glow)
        {
            Sparkles.Glint(c, 31, -28, 5, 220);
        }
    }

    /// <summary>
    /// Fills one flat patch with no outline. Points must be given in order round the edge, and both
    /// the path and the paint are released here.
    /// </summary>
    private static void Facet(SKCanvas c, SKColor col, params SKPoint[] pts)
    {
        using var p = Polygon(pts);
        using var paint = Ink.FillPaint(col);
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// Paints from back to front: straw, cup, rim, cream, cherry, stem. The rim covers the top edge
    /// of the cup, and the later parts hide the foot of the straw.
    /// </summary>
    private static void Milkshake(SKCanvas c)
    {
        // Straw first, behind the cream.
        using (var straw = RoundRect(6, -50, 14, 0, 4))
        {
            // Turns the straw clockwise about (10, -10), near its foot, so the middle of its top
            // moves from (10, -50) to about (22, -48). This changes the path itself, so the fill,
            // clip and outline below all follow the lean.
            straw.Transform(SKMatrix.CreateRotationDegrees(18, 10, -10));
            Ink.Blob(c, straw, Ink.Hex("#ffffff"), 2.4f, Ink.Hex("#c0305a"), shadow: 0.3f);
            c.Save();
            c.ClipPath(straw, SKClipOperation.Intersect, true);
            using var stripe = Ink.StrokePaint(Ink.Hex("#ff5a8a"), 3);
            // Stripes start above the straw and run past both of its sides; the clip cuts them to
            // its shape.
            for (int i = -60; i < 10; i += 9)
            {
                c.DrawLine(0, i, 30, i + 6, stripe);
            }

            c.Restore();
            // The stripes have painted over the inner half of the first outline, so it is stroked
            // again.
            Ink.Line(c, straw, Ink.Hex("#c0305a"), 2.4f);
        }

        using var cup = new SKPath();
        cup.MoveTo(-26, -6);
        cup.LineTo(26, -6);
        cup.LineTo(18, 44);
        cup.QuadTo(0, 49, -18, 44);
        cup.Close();
        var pink = Ink.Hex("#ff9cc8");
        Ink.Blob(c, cup, pink, 0);
        c.Save();
        c.ClipPath(cup, SKClipOperation.Intersect, true);
        using (var st = Ink.FillPaint(Ink.Hex("#ffffff").WithAlpha(150)))
        {
            for (int i = -30; i < 30; i += 16)
            {
                // Each band narrows from 7 units to 5 and its foot moves in by a factor of 0.7,
                // close to the cup's own taper from 26 to 18. The band at i = -30 runs down to
                // -21, and the clip trims what lies outside the cup.
                using var band = Polygon(P(i, -6), P(i + 7, -6), P(i * 0.7f + 5, 48), P(i * 0.7f, 48));
                c.DrawPath(band, st);
            }
        }

        c.Restore();
        Ink.Line(c, cup, Ink.Hex("#b23a70"), 3.5f);
        using (var rim = RoundRect(-30, -12, 30, -2, 5))
        {
            Ink.Blob(c, rim, Ink.Hex("#ff6fa8"), 3f, Ink.Hex("#b23a70"));
        }

        using (var cream = Puff(0, -20, 15, 5, 11, 0.9f))
        {
            Ink.Blob(c, cream, Ink.Hex("#fffaf4"), 3f, Ink.Hex("#c88a9a"), shadow: 0.7f);
        }

        using (var cherry = Circle(-3, -38, 8))
        {
            Ink.Blob(c, cherry, Ink.Hex("#f0304a"), 2.6f, Ink.Hex("#8a1028"));
            Sparkles.Gloss(c, cherry, -6, -41, 3, 2, -35, 220);
        }

        using var stem = new SKPath();
        // Starts 1 unit inside the cherry, whose top is at -38 - 8 = -46, so no gap shows between
        // them.
        stem.MoveTo(-3, -45);
        stem.QuadTo(-2, -52, 4, -55);
        Ink.Line(c, stem, Ink.Hex("#3a7a1e"), 2.4f);
    }

    /// <summary>
    /// Merges a fan and a row of bumps into one silhouette, then draws ridges fanning out from the
    /// base. The hinge comes after the outline because it hides the point at (0, 36) where the
    /// ridges meet.
    /// </summary>
    private static void Seashell(SKCanvas c)
    {
        var fill = Ink.Hex("#ffb49a");
        var line = Ink.Hex("#b24a3a");
        using var fan = new SKPath();
        fan.MoveTo(-10, 34);
        fan.CubicTo(-48, 20, -50, -30, -18, -40);
        fan.CubicTo(-8, -46, 8, -46, 18, -40);
        fan.CubicTo(50, -30, 48, 20, 10, 34);
        fan.Close();
        using var scallop = new SKPath();
        // Scalloped top edge made of bumps unioned on.
        var parts = new List<SKPath> { fan };
        for (int i = 0; i < 7; i++)
        {
            // Seven steps of 23.3 degrees sweep from 200 to about 340, over the top of the fan,
            // since 270 points straight up. Neighbouring centres lie closer together than the
            // 19-unit bump width, so the edge has no gaps. The ridge loop repeats this formula to
            // aim a ridge at each bump; keep the two alike.
            float a = (200 + i * 23.3f) * MathF.PI / 180;
            parts.Add(Circle(2 + 34 * MathF.Cos(a) * 1.05f, 2 + 40 * MathF.Sin(a), 9.5f));
        }

        using var body = Union(parts.ToArray());
        // The merged body no longer needs the bumps. The first entry is skipped because fan has
        // its own using and is released at the end of the method.
        foreach (var p in parts.Skip(1))
        {
            p.Dispose();
        }

        Ink.Blob(c, body, fill, 0);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        for (int i = 0; i < 7; i++)
        {
            float a = (200 + i * 23.3f) * MathF.PI / 180;
            using var ridge = new SKPath();
            ridge.MoveTo(0, 36);
            ridge.QuadTo(20 * MathF.Cos(a), 10 + 20 * MathF.Sin(a), 36 * MathF.Cos(a), 2 + 44 * MathF.Sin(a));
            Ink.Line(c, ridge, Ink.Hex("#d8645a"), 4.2f);
            // Shifts the path itself 2.5 units left, so the dark stroke must already be drawn. The
            // second stroke then becomes a thin light edge beside the groove.
            ridge.Transform(SKMatrix.CreateTranslation(-2.5f, 0));
            Ink.Line(c, ridge, Ink.Hex("#ffe6da").WithAlpha(170), 1.6f);
        }

        c.Restore();
        Ink.Line(c, body, line, 3.5f);
        using (var hinge = RoundedPolygon(4, P(-20, 30), P(20, 30), P(9, 42), P(-9, 42)))
        {
            Ink.Blob(c, hinge, Ink.Hex("#ff9a84"), 3f, line);
        }

        Sparkles.Glint(c, -22, -22, 6, 230);
    }

    /// <summary>
    /// The nut is drawn first because its flat top at y = -6 has to disappear under the cap, whose
    /// lower edge runs from -4 at the sides to 0 in the middle.
    /// </summary>
    private static void Acorn(SKCanvas c)
    {
        using (var nut = new SKPath())
        {
            nut.MoveTo(-30, -6);
            nut.CubicTo(-32, 22, -12, 42, 0, 46);
            nut.CubicTo(12, 42, 32, 22, 30, -6);
            nut.Close();
            Ink.Blob(c, nut, Ink.Hex("#e0944a"), 3.5f, Ink.Hex("#7a3c12"));
            Sparkles.Gloss(c, nut, -14, 6, 6, 12, 10, 150);
        }

        using var cap = new SKPath();
        cap.MoveTo(-38, -4);
        cap.CubicTo(-40, -30, -20, -38, 0, -38);
        cap.CubicTo(20, -38, 40, -30, 38, -4);
        cap.QuadTo(0, 4, -38, -4);
        cap.Close();
        var capFill = Ink.Hex("#9a6238");
        Ink.Blob(c, cap, capFill, 0);
        c.Save();
        c.ClipPath(cap, SKClipOperation.Intersect, true);
        using (var cross = Ink.StrokePaint(Ink.Hex("#7a4420"), 1.8f))
        {
            // Two sets of slanted lines cross to make the scales. Each line moves 40 units
            // sideways, so the loop begins at -60, well left of the cap's edge at -38, to keep the
            // corners covered in both directions.
            for (int i = -60; i < 60; i += 9)
            {
                c.DrawLine(i, -40, i + 40, 4, cross);
                c.DrawLine(i, 4, i + 40, -40, cross);
            }
        }

        c.Restore();
        Ink.Line(c, cap, Ink.Hex("#4a2410"), 3.5f);
        using var stem = RoundRect(-3, -50, 4, -36, 3);
        // Tilts the stem about a point near its foot, so the foot stays on the crown of the cap.
        stem.Transform(SKMatrix.CreateRotationDegrees(12, 0, -40));
        Ink.Blob(c, stem, Ink.Hex("#8a5530"), 2.5f, Ink.Hex("#4a2410"));
    }

    /// <summary>
    /// Wrapper, frosting, sprinkles and cherry are stacked in that order. The lower edge of the
    /// frosting, at y = 8 to 12, overlaps the wrapper's top at 6 and hides the join.
    /// </summary>
    private static void Cupcake(SKCanvas c)
    {
        using var wrap = new SKPath();
        wrap.MoveTo(-32, 6);
        wrap.LineTo(32, 6);
        wrap.LineTo(24, 44);
        wrap.QuadTo(0, 48, -24, 44);
        wrap.Close();
        var teal = Ink.Hex("#5fd0e0");
        Ink.Blob(c, wrap, teal, 0);
        c.Save();
        c.ClipPath(wrap, SKClipOperation.Intersect, true);
        using (var pleat = Ink.StrokePaint(Ink.Hex("#36a8c0"), 3))
        {
            for (int i = -28; i <= 28; i += 9)
            {
                // The lower end is drawn in by 0.78 so the pleats follow the wrapper's taper: the
                // one at -28 ends near -22.
                c.DrawLine(i, 6, i * 0.78f, 48, pleat);
            }
        }

        c.Restore();
        Ink.Line(c, wrap, Ink.Hex("#1d6f86"), 3.5f);

        using var frost = new SKPath();
        frost.MoveTo(-38, 8);
        frost.CubicTo(-46, -4, -36, -16, -26, -16);
        frost.CubicTo(-30, -30, -12, -36, -4, -30);
        frost.CubicTo(-2, -44, 18, -44, 16, -30);
        frost.CubicTo(30, -34, 40, -20, 28, -14);
        frost.CubicTo(42, -12, 46, 2, 38, 8);
        frost.QuadTo(0, 16, -38, 8);
        frost.Close();
        Ink.Blob(c, frost, Ink.Hex("#ff9cd0"), 3.5f, Ink.Hex("#b2407a"));
        using (var swirl = new SKPath())
        {
            swirl.MoveTo(-30, -4);
            swirl.QuadTo(0, 4, 30, -6);
            swirl.MoveTo(-18, -20);
            swirl.QuadTo(2, -14, 18, -22);
            Ink.Line(c, swirl, Ink.Hex("#e46aa8"), 2.4f);
        }

        // The fixed seed gives the same sprinkles on each run, so rebuilding does not change the
        // picture. Each sprinkle takes three numbers, in the order x, y, a; adding or reordering a
        // draw moves the sprinkles that follow.
        var rng = new Random(9);
        var colors = new[] { "#ffe14a", "#6fd2ff", "#7ee06a", "#ffffff", "#b48cff" };
        c.Save();
        c.ClipPath(frost, SKClipOperation.Intersect, true);
        for (int i = 0; i < 14; i++)
        {
            // Positions fall in a box from -34 to 34 across and -30 to 6 down, which is larger
            // than the frosting in places. The clip cuts off what lands outside.
            float x = -34 + (float)rng.NextDouble() * 68, y = -30 + (float)rng.NextDouble() * 36;
            float a = (float)rng.NextDouble() * 180;
            using var sp = Capsule(P(x, y), P(x + 5 * MathF.Cos(a), y + 5 * MathF.Sin(a)), 1.6f);
            // The remainder cycles through the five colours, so sprinkle 5 takes the first one
            // again.
            using var sprinkle = Ink.FillPaint(Ink.Hex(colors[i % colors.Length]));
            c.DrawPath(sp, sprinkle);
        }

        c.Restore();
        Sparkles.Gloss(c, frost, -20, -14, 10, 4, -20, 150);
        using (var cherry = Circle(2, -42, 9))
        {
            Ink.Blob(c, cherry, Ink.Hex("#f0304a"), 2.8f, Ink.Hex("#8a1028"));
            Sparkles.Gloss(c, cherry, -1, -45, 3.5f, 2, -35, 220);
        }
    }

    /// <summary>
    /// The body reaches from y = -50 to 50 before its outline is counted, which would spill out of
    /// the box. Scaling by 0.9 and moving down 3 brings it to -42 and 48, leaving room for the
    /// stroke.
    /// </summary>
    private static void Icecream(SKCanvas c)
    {
        c.Save();
        c.Translate(0, 3);
        c.Scale(0.9f);
        IcecreamBody(c);
        c.Restore();
    }

    /// <summary>
    /// Works in its own slightly larger space, which Icecream shrinks. The cone is drawn first,
    /// then the mint scoop, then the pink one, so each scoop overlaps what it rests on.
    /// </summary>
    private static void IcecreamBody(SKCanvas c)
    {
        using var cone = new SKPath();
        cone.MoveTo(-24, -2);
        cone.LineTo(24, -2);
        cone.QuadTo(4, 44, 0, 50);
        cone.QuadTo(-4, 44, -24, -2);
        cone.Close();
        Ink.Blob(c, cone, Ink.Hex("#f3b86a"), 0);
        c.Save();
        c.ClipPath(cone, SKClipOperation.Intersect, true);
        using (var w = Ink.StrokePaint(Ink.Hex("#c9843a"), 2.4f))
        {
            for (int i = -50; i < 50; i += 10)
            {
                c.DrawLine(i, -4, i + 40, 50, w);
                c.DrawLine(i, 50, i + 40, -4, w);
            }
        }

        c.Restore();
        Ink.Line(c, cone, Ink.Hex("#8a4a1a"), 3.5f);
        using (var mint = Circle(-2, -30, 20))
        {
            Ink.Blob(c, mint, Ink.Hex("#9ff0c8"), 3.5f, Ink.Hex("#2a8a6a"));
            c.Save();
            c.ClipPath(mint, SKClipOperation.Intersect, true);
            using var chip = Ink.FillPaint(Ink.Hex("#7a4a30"));
            foreach (var (x, y) in new[] { (-10f, -36f), (6f, -40f), (8f, -26f), (-6f, -22f) })
            {
                c.DrawOval(new SKPoint(x, y), new SKSize(2.4f, 1.6f), chip);
            }

            c.Restore();
        }

        using var scoop = new SKPath();
        scoop.AddCircle(0, -6, 24);
        using var drip = Capsule(P(-12, 4), P(-12, 14), 4.5f);
        using var drip2 = Capsule(P(10, 6), P(10, 11), 4);
        // Joining the drips to the scoop before painting gives one outline round the whole shape,
        // with no lines where they meet.
        using var body = Union(scoop, drip, drip2);
        Ink.Blob(c, body, Ink.Hex("#ff9fb6"), 3.5f, Ink.Hex("#b2405a"));
        Sparkles.Gloss(c, body, -10, -16, 9, 5, -25, 170);
        // The first mint circle has already been disposed, so it is built again for a highlight
        // painted after the pink scoop. At y = -40 the highlight is clear of that scoop, whose top
        // is at -30.
        using var mintTop = Circle(-2, -30, 20);
        Sparkles.Gloss(c, mintTop, -10, -40, 6, 3, -25, 170);
    }

    /// <summary>
    /// The caller chooses the colour, and the outline is derived from it. The string starts at (0,
    /// 26), the balloon's lowest point, and the knot is drawn last to cover that joint.
    /// </summary>
    public static void Balloon(SKCanvas c, SKColor fill)
    {
        using var str = new SKPath();
        str.MoveTo(0, 26);
        str.CubicTo(-8, 34, 8, 40, -2, 48);
        Ink.Line(c, str, Ink.Hex("#8a8aa8"), 2f);
        using var b = new SKPath();
        b.MoveTo(0, 26);
        b.CubicTo(-22, 22, -34, 2, -34, -16);
        b.CubicTo(-34, -36, -18, -48, 0, -48);
        b.CubicTo(18, -48, 34, -36, 34, -16);
        b.CubicTo(34, 2, 22, 22, 0, 26);
        b.Close();
        var line = Ink.OutlineOf(fill);
        Ink.Blob(c, b, fill, 3.5f, line);
        Sparkles.Gloss(c, b, -14, -26, 7, 13, 20, 200);
        Ink.Glow(c, new SKPoint(16, 4), 3, 5, SKColors.White.WithAlpha(110), 2);
        using var knot = RoundedPolygon(2, P(-6, 32), P(6, 32), P(0, 24));
        Ink.Blob(c, knot, fill, 2.5f, line);
    }

    /// <summary>
    /// One pentagon in the middle and five round the rim suggest the full pattern. The patches are
    /// centred 2 units below the ball's own centre, so that offset must stay the same in the
    /// patches and the seams.
    /// </summary>
    private static void Soccerball(SKCanvas c)
    {
        using var ball = Circle(0, 0, 42);
        Ink.Blob(c, ball, Ink.Hex("#ffffff"), 0, shine: 0.5f);
        var patch = Ink.Hex("#3a4a78");
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        using (var centre = Pentagon(0, 2, 13, -90))
        {
            Ink.Flat(c, centre, patch);
        }

        using var seam = Ink.StrokePaint(Ink.Hex("#8a94b8"), 2);
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + i * 72) * MathF.PI / 180;
            float cx = 36 * MathF.Cos(a), cy = 2 + 36 * MathF.Sin(a);
            // The half turn points a corner of each outer patch back at the middle. With centres
            // 36 units out and a radius of 13, the patches run past the ball's edge at 42 and are
            // trimmed by the clip.
            using var p = Pentagon(cx, cy, 13, -90 + i * 72 + 180);
            Ink.Flat(c, p, patch);
            // Joins a corner of the centre patch, 13 units out, to the near corner of an outer
            // patch at 36 - 13 = 23. Going on to 24 makes the seam overlap slightly.
            c.DrawLine(13 * MathF.Cos(a), 2 + 13 * MathF.Sin(a), 24 * MathF.Cos(a), 2 + 24 * MathF.Sin(a), seam);
        }

        c.Restore();
        // Shade the sphere over the patches.
        using (var shade = Ink.FillPaint(SKColors.Transparent))
        {
            shade.Shader = SKShader.CreateRadialGradient(P(-14, -16), 60,
                new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0), new SKColor(40, 50, 100, 90) },
                new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(ball, shade);
        }

        Sparkles.Gloss(c, ball, -16, -20, 12, 6, -35, 190);
        // Drawn last, so the cut ends of the patches finish under a clean rim.
        Ink.Line(c, ball, Ink.Hex("#2a3a6a"), 3.5f);
    }

    /// <summary>
    /// Places corners 72 degrees apart, starting at rot degrees, where -90 puts the first at the
    /// top. The radius runs to the corners before rounding, which is a quarter of it: 3.25 for 13.
    /// The caller owns the returned path and must dispose of it.
    /// </summary>
    private static SKPath Pentagon(float x, float y, float r, float rot)
    {
        var pts = new SKPoint[5];
        for (int i = 0; i < 5; i++)
        {
            float a = (rot + i * 72) * MathF.PI / 180;
            pts[i] = P(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }

        return RoundedPolygon(r * 0.25f, pts);
    }

    /// <summary>
    /// The hammer is described upright about x = 0 and the canvas does the leaning. The transforms
    /// apply to a point in reverse order: turn, shrink, then move. The handle's end at (0, 50)
    /// therefore lands near (22, 41).
    /// </summary>
    private static void ToyHammer(SKCanvas c)
    {
        c.Save();
        c.Translate(2, 6);
        c.Scale(0.8f);
        c.RotateDegrees(-30, 0, 0);
        using (var handle = RoundRect(-6, -10, 6, 50, 6))
        {
            Ink.Blob(c, handle, Ink.Hex("#4aa8ff"), 3.2f, Ink.Hex("#1a4a9a"));
            c.Save();
            c.ClipPath(handle, SKClipOperation.Intersect, true);
            using var band = Ink.StrokePaint(Ink.Hex("#ffe14a"), 4);
            c.DrawLine(-8, 20, 8, 16, band);
            c.DrawLine(-8, 34, 8, 30, band);
            // Undoes only the inner Save, dropping the handle's clip while keeping the hammer's
            // tilt and scale for the parts that follow.
            c.Restore();
            Ink.Line(c, handle, Ink.Hex("#1a4a9a"), 3.2f);
        }

        using (var head = RoundRect(-34, -40, 34, -8, 12))
        {
            Ink.Blob(c, head, Ink.Hex("#ff5a5a"), 3.5f, Ink.Hex("#9a1a2a"));
            Sparkles.Gloss(c, head, -14, -32, 12, 4, 0, 170);
        }

        // The end caps are 14 units wide and centred at 38, so they start at 31 and overlap the
        // head's ends at 34. They are also 4 units taller than the head at top and bottom.
        foreach (var x in new[] { -38f, 38f })
        {
            using var cap = RoundRect(x - 7, -44, x + 7, -4, 6);
            Ink.Blob(c, cap, Ink.Hex("#ffd23a"), 3.2f, Ink.Hex("#b2680e"));
        }

        c.Restore();
    }

    /// <summary>
    /// Order carries the depth here: ears, body, paws, head, muzzle, face, bow. The head reaches
    /// down to y = 12 and the body starts at 6, so the head hides the top of the body and the bow
    /// then covers the neck.
    /// </summary>
    private static void TeddyBear(SKCanvas c)
    {
        var fur = Ink.Hex("#c9864a");
        var line = Ink.Hex("#6a3414");
        var light = Ink.Hex("#f3d2a8");
        foreach (var x in new[] { -22f, 22f })
        {
            using var ear = Circle(x, -34, 10);
            Ink.Blob(c, ear, fur, 3f, line);
            using var inner = Circle(x, -33, 5);
            Ink.Flat(c, inner, light);
        }

        using (var body = Oval(0, 28, 26, 22))
        {
            Ink.Blob(c, body, fur, 3.2f, line);
            using var belly = Oval(0, 30, 14, 12);
            Ink.Blob(c, belly, light, 0, shine: 0.3f, shadow: 0.3f);
        }

        foreach (var (x, y) in new[] { (-26f, 22f), (26f, 22f), (-16f, 46f), (16f, 46f) })
        {
            using var paw = Circle(x, y, 8.5f);
            Ink.Blob(c, paw, fur, 3f, line);
        }

        using (var head = Oval(0, -14, 30, 26))
        {
            Ink.Blob(c, head, fur, 3.5f, line);
        }

        using (var muzzle = Oval(0, -4, 12, 9))
        {
            Ink.Blob(c, muzzle, light, 2f, Ink.Hex("#b2703a"), shine: 0.4f);
        }

        Face.Nose(c, 0, -7, 5, 4, Ink.Hex("#5a2a18"));
        Face.ClosedSmile(c, 0, -1, 4.5f, 3, line, 1.6f);
        Face.Eye(c, -11, -17, 3.6f, 4.4f, Ink.Hex("#5a2a18"));
        Face.Eye(c, 11, -17, 3.6f, 4.4f, Ink.Hex("#5a2a18"));
        Face.Cheek(c, -19, -7, 4.5f, 3);
        Face.Cheek(c, 19, -7, 4.5f, 3);
        // A little red bow at the neck.
        using var bowL = RoundedPolygon(2.5f, P(0, 10), P(-14, 3), P(-14, 17));
        using var bowR = RoundedPolygon(2.5f, P(0, 10), P(14, 3), P(14, 17));
        using var bow = Union(bowL, bowR);
        Ink.Blob(c, bow, Ink.Hex("#ff4f6e"), 2.4f, Ink.Hex("#9a1a3a"));
        using var knot = Circle(0, 10, 4);
        Ink.Blob(c, knot, Ink.Hex("#ff6f88"), 2f, Ink.Hex("#9a1a3a"));
    }

    /// <summary>
    /// Three layers: a rim of radius 46, a face of radius 35 that leaves an 11-unit ring showing,
    /// and a star. Half of the 4-unit outline brings the rim to 48, just inside the 50-unit half
    /// box.
    /// </summary>
    public static void Coin(SKCanvas c)
    {
        using var rim = Circle(0, 0, 46);
        Ink.Blob(c, rim, Ink.Hex("#f7b52a"), 4f, Ink.Hex("#a05a0a"));
        using var face = Circle(0, 0, 35);
        Ink.Blob(c, face, Ink.Hex("#ffd54a"), 2.6f, Ink.Hex("#c07a14"), shine: 0.4f);
        using var star = Shapes.Star(0, 2, 24, 12, 5, 0.22f);
        Ink.Blob(c, star, Ink.Hex("#ffe680"), 2.6f, Ink.Hex("#c07a14"), shine: 0.6f, shadow: 0.5f);
        Sparkles.Gloss(c, rim, -18, -24, 14, 6, -35, 160);
        Sparkles.Glint(c, 22, -24, 7, 230);
    }
}
