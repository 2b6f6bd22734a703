/*
 * Draws the tyres, body paints and decorations a car can wear, and fixes the points and boxes
 * where the rig attaches decorations. Tyres are drawn about (0, 0), while body paints and
 * decorations use car coordinates, so a decoration starts from the same point that CarRigs gives
 * its bone. Three tyres get their tread from Rubber14, and the body paints pass their pattern to
 * Paint, which lays it over the car's body. Methods that move or clip the canvas restore it before
 * they return, so pictures can be drawn in any order.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>
/// The cars' dressing: where decorations sit (their bones and reference boxes, car design space, y down) and the
/// pictures of tyres, body paints and decorations.
/// </summary>
public static class CarWear
{
    /// <summary>
    /// CarRigs puts the decoration bones on these points and the drawing methods below start from
    /// them. Moving one therefore shifts the picture and its pivot together, but the matching box
    /// has to be moved by hand.
    /// </summary>
    public static readonly SKPoint FrontPoint = new(100, -93), RoofPoint = new(-98, -110), RearPoint = new(-117, -62);

    /// <summary>On the hood, in front of the windscreen's steering wheel.</summary>
    public static readonly SKRect FrontBox = Wear.Centred(100, -118, 56, 60);
    /// <summary>A pole rising from the rear deck behind the seat.</summary>
    public static readonly SKRect RoofBox = Wear.Centred(-122, -162, 92, 104);
    /// <summary>Tied to the rear bumper, floating up behind the car.</summary>
    public static readonly SKRect RearBox = Wear.Centred(-150, -140, 84, 170);

    /// <summary>The tyre reference box is centred on the axle: tyres are drawn about (0, 0).</summary>
    public const float TyreW = 68, TyreH = 66;

    private static readonly SKColor Rubber = Ink.Hex("#3b3c50"), RubberLine = Ink.Hex("#1c1d2c");
    private static readonly SKColor Gold = Ink.Hex("#ffc93a"), GoldLine = Ink.Hex("#b8740e");

    // ---------------- tyres ----------------

    private static void Rubber14(SKCanvas c, float r, int lugs, float lugR, SKColor fill, SKColor line)
    {
        // The tread is one disc merged with a ring of small circles. With r 32 and lugR 3.6 the
        // lugs sit 29.48 from the centre, inside the disc's radius of 30, so each one joins it,
        // and they reach out to 33.08. A larger lug count only packs them closer.
        var parts = new List<SKPath> { Circle(0, 0, r - 2) };
        for (int i = 0; i < lugs; i++)
        {
            float a = i * MathF.PI * 2 / lugs;
            parts.Add(Circle((r - lugR * 0.7f) * MathF.Cos(a), (r - lugR * 0.7f) * MathF.Sin(a), lugR));
        }

        using var tyre = Union(parts.ToArray());
        // The circles are only input for the union, so they are freed as soon as the merged
        // outline exists.
        foreach (var p in parts) p.Dispose();
        Ink.Blob(c, tyre, fill, 3f, line, shine: 0.6f);
    }

    public static void MonsterTyre(SKCanvas c, SKColor fav)
    {
        var parts = new List<SKPath> { Circle(0, 0, 27) };
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2 / 10;
            // Each lug is made at the top of the tyre and then turned about (0, 0) in steps of 36
            // degrees. Its lower edge at -22 lies inside the disc of radius 27, so the union
            // leaves no gap.
            using var lug = RoundRect(-6, -33, 6, -22, 2.5f);
            // The list needs its own copy, because the lug is disposed at the end of each pass
            // while the parts must last until the union is built.
            var p = new SKPath(lug);
            p.Transform(SKMatrix.CreateRotation(a));
            parts.Add(p);
        }

        using var tyre = Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        Ink.Blob(c, tyre, Ink.Hex("#2c2d3c"), 3f, RubberLine, shine: 0.5f);
        using var wall = Circle(0, 0, 20);
        Ink.Flat(c, wall, Ink.Hex("#44465a"));
        using var hub = Circle(0, 0, 14);
        Ink.Blob(c, hub, Ink.Hex("#ff4a3a"), 2.4f, Ink.Hex("#8a1a14"));
        using var bolt = Ink.FillPaint(Ink.Hex("#ffe0d8"));
        for (int i = 0; i < 6; i++)
        {
            // Six bolts, 60 degrees apart. At distance 9 with radius 2 they cover 7 to 11, clear
            // of the cap (5) and inside the hub (14).
            float a = i * MathF.PI / 3;
            c.DrawCircle(9 * MathF.Cos(a), 9 * MathF.Sin(a), 2f, bolt);
        }

        using var cap = Circle(0, 0, 5);
        Ink.Blob(c, cap, Gold, 1.6f, GoldLine);
    }

    public static void FlameTyre(SKCanvas c, SKColor fav)
    {
        Rubber14(c, 32, 14, 3.6f, Rubber, RubberLine);
        using var rim = Circle(0, 0, 19);
        Ink.Blob(c, rim, Ink.Hex("#2a2a3a"), 2.4f, RubberLine, shine: 0.4f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5;
            using var flame = new SKPath();
            flame.MoveTo(3, -4);
            flame.CubicTo(10, -8, 14, -14, 17, -4);
            flame.CubicTo(12, -8, 10, -2, 4, 2);
            flame.Close();
            // The flame is drawn once pointing along +x and turned by 72 degrees per pass, which
            // works only because the tyre's centre is the origin.
            flame.Transform(SKMatrix.CreateRotation(a));
            Ink.Blob(c, flame, Ink.Hex("#ff9a1f"), 1.2f, Ink.Hex("#d8400e"), shadow: 0.2f);
        }

        // Drawn last to cover the flames' roots: their inner corners (3, -4) and (4, 2) lie within
        // 5 of the centre, under a cap of radius 6.
        using var cap = Circle(0, 0, 6);
        Ink.Blob(c, cap, Ink.Hex("#ffd23a"), 1.8f, Ink.Hex("#c0701a"));
    }

    public static void CandyTyre(SKCanvas c, SKColor fav)
    {
        Rubber14(c, 32, 14, 3.6f, Ink.Hex("#ff8fc0"), Ink.Hex("#a8306a"));
        using var hub = Circle(0, 0, 19);
        Ink.Blob(c, hub, Ink.Hex("#ffffff"), 2.4f, Ink.Hex("#c0407a"));
        c.Save();
        // An arm ends about 18.1 from the centre and its stroke adds 2.25, which would spill over
        // the hub's radius of 19 without the clip.
        c.ClipPath(hub, SKClipOperation.Intersect, true);
        using var swirl = Ink.StrokePaint(Ink.Lighten(fav, 0.05f), 4.5f);
        for (int i = 0; i < 3; i++)
        {
            using var arm = new SKPath();
            arm.MoveTo(0, 0);
            arm.CubicTo(8, -2, 12, 6, 18, 2);
            arm.Transform(SKMatrix.CreateRotation(i * MathF.PI * 2 / 3));
            c.DrawPath(arm, swirl);
        }

        c.Restore();
        // The swirl has painted over the inner half of the hub's outline, so the line is drawn
        // again once the clip is lifted.
        Ink.Line(c, hub, Ink.Hex("#c0407a"), 2.4f);
        using var cap = Circle(0, 0, 5);
        Ink.Blob(c, cap, Ink.Hex("#ff5fa8"), 1.6f, Ink.Hex("#a8306a"));
    }

    public static void StarTyre(SKCanvas c, SKColor fav)
    {
        Rubber14(c, 32, 14, 3.6f, Rubber, RubberLine);
        using var rim = Circle(0, 0, 20);
        Ink.Blob(c, rim, Gold, 2.6f, GoldLine, shine: 1.3f);
        using var star = Star(0, 0.5f, 14, 6.5f);
        Ink.Blob(c, star, Ink.Lighten(fav, 0.15f), 2f, Ink.OutlineOf(fav), shine: 1.1f);
        Sparkles.Glint(c, -9, -11, 5);
    }

    public static void DefaultTyre(SKCanvas c, BearStyle s)
    {
        c.Save();
        // CarArt.Tyre draws at the wheel's place on the car. Shifting the canvas back by that same
        // point puts the axle on (0, 0), where the tyre box expects it.
        c.Translate(-CarArt.WheelBack.X, -CarArt.WheelBack.Y);
        CarArt.Tyre(c, CarArt.WheelBack, s.Fav);
        c.Restore();
    }

    // ---------------- body paints (drawn over the rig's own body, clipped to its shape) ----------------

    private static void Paint(SKCanvas c, BearStyle s, Action<SKCanvas> decal)
    {
        // The order matters: the body first, then the pattern clipped to its shape, then the
        // outline again, because the pattern covers the line's inner half. Body and outline both
        // take their colour from the style passed in, so a caller recolours the car by passing a
        // changed copy.
        CarArt.Body(c, s);
        using var shape = CarArt.BodyShape(s.CarShape);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        decal(c);
        c.Restore();
        Ink.Line(c, shape, Ink.OutlineOf(s.Fav), CarArt.BodyOutline);
    }

    public static void FlameBody(SKCanvas c, BearStyle s) => Paint(c, s, d =>
    {
        // Flames licking back from the nose along the side.
        SKColor[] tongues = { Ink.Hex("#ffd23a"), Ink.Hex("#ff9a1f"), Ink.Hex("#ff4a2a") };
        // Counts down so that the largest, red layer (grow 10) goes down first and the smaller
        // orange and yellow ones leave a rim of it showing.
        for (int layer = 2; layer >= 0; layer--)
        {
            float grow = layer * 5;
            using var f = new SKPath();
            f.MoveTo(126, -80 - grow * 0.3f);
            float x = 118;
            for (int i = 0; i < 4; i++)
            {
                // Tongues get longer towards the rear. In the layer without growth the first runs
                // from x 118 to 84 (length 34) and the fourth from 46 to -12 (length 58). The i %
                // 2 term sets every other tip 8 lower.
                float len = 34 + i * 8 + grow;
                f.CubicTo(x - len * 0.4f, -92 - grow * 0.6f, x - len * 0.8f, -70, x - len, -80 + (i % 2) * 8 - grow * 0.4f);
                f.CubicTo(x - len * 0.7f, -66 + grow * 0.3f, x - len * 0.3f, -58 + grow * 0.5f, x - 14, -52 + grow * 0.5f);
                x -= 24;
            }

            f.LineTo(126, -46 + grow * 0.4f);
            f.Close();
            Ink.Blob(d, f, tongues[layer], 1.6f, Ink.Darken(tongues[layer], 0.3f), shine: 0.6f, shadow: 0.3f);
        }
    });

    public static void PolkaBody(SKCanvas c, BearStyle s)
    {
        var paint = s with { Fav = Ink.Hex("#ff7eb6"), Fav2 = Ink.Hex("#ffd1e6") };
        // A plump cushion on the seat: a seated bear sits a little higher on it.
        using var cushion = RoundRect(-52, -110, 16, -96, 7);
        // Drawn before Paint, so the body lies over it where they overlap and the body's clip does
        // not cut it. It spans -52 to 16, centred on the seat point's x of -18.
        Ink.Blob(c, cushion, Ink.Hex("#ffe27a"), 3f, Ink.Hex("#c08a1a"), shine: 0.8f);
        Paint(c, paint, d =>
        {
            using var dot = Ink.FillPaint(Ink.Hex("#ffffff").WithAlpha(235));
            // The seed is fixed for each car shape, so a rebuild gives the same dots. Adding or
            // reordering calls to rng changes the whole pattern.
            var rng = new Random(11 + s.CarShape);
            for (int y = -92; y < -36; y += 16)
            {
                for (int x = -118; x < 126; x += 18)
                {
                    // Shifts every other row by 9, half the dot spacing. The rows -92, -76, -60
                    // and -44 divide to -5, -4, -3 and -2, so the remainder is -1 or 0. Testing
                    // for 0 copes with that, where testing for 1 would never match.
                    float jx = ((y / 16) % 2 == 0 ? 0 : 9) + rng.Next(-2, 3);
                    d.DrawCircle(x + jx, y + rng.Next(-2, 3), 4.2f, dot);
                }
            }
        });
    }

    public static void RacingBody(SKCanvas c, BearStyle s) => Paint(c, s, d =>
    {
        using var white = Ink.FillPaint(Ink.Hex("#ffffff"));
        using var dark = Ink.FillPaint(Ink.Hex("#2a2a3a"));
        for (int i = 0; i < 26; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                // Two rows of squares with sides of 10 by 8 run from x -124 to 136, and the clip
                // in Paint trims what passes the body. Adding row to i flips the colour between
                // rows, which makes the chequers.
                var r = new SKRect(-124 + i * 10, -64 + row * 8, -114 + i * 10, -56 + row * 8);
                d.DrawRect(r, (i + row) % 2 == 0 ? white : dark);
            }
        }

        // The disc reaches down to y -59 and the chequers start at -64, so it has to be drawn
        // after them.
        using var disc = Circle(70, -72, 13);
        Ink.Blob(d, disc, Ink.Hex("#ffffff"), 2.4f, Ink.Hex("#2a2a3a"), shine: 0.4f);
        using var star = Star(70, -71.5f, 9, 4.2f);
        Ink.Blob(d, star, Ink.Hex("#ffcc2a"), 1.6f, Ink.Hex("#c0701a"));
    });

    public static void RainbowBody(SKCanvas c, BearStyle s) => Paint(c, s with { Fav = Ink.Hex("#fff4fb") }, d =>
    {
        SKColor[] bands = new[] { "#ff5b6e", "#ff9a3c", "#ffd23a", "#5ccf62", "#4aa8ff", "#9a6af0" }.Select(Ink.Hex).ToArray();
        for (int i = 0; i < bands.Length; i++)
        {
            using var band = Ink.StrokePaint(bands[i], 6.4f);
            using var arc = new SKPath();
            // Each band is 6.4 higher than the last, the same as the stroke width, so no body
            // colour shows between them. Red is the lowest at -52 and purple the highest at -84 on
            // the left end.
            arc.MoveTo(-130, -52 - i * 6.4f);
            arc.CubicTo(-40, -40 - i * 6.4f, 40, -70 - i * 6.4f, 130, -56 - i * 6.4f);
            d.DrawPath(arc, band);
        }

        Sparkles.Glint(d, 96, -84, 7);
        Sparkles.Glint(d, -70, -90, 5);
    });

    // ---------------- decorations ----------------

    public static void Pennant(SKCanvas c, BearStyle s)
    {
        // The pole's foot is at the bone, so the wave animation swings the pennant about its foot.
        var b = RoofPoint;
        using var pole = RoundRect(b.X - 2.4f, b.Y - 96, b.X + 2.4f, b.Y + 2, 2);
        Ink.Blob(c, pole, Ink.Hex("#c8cede"), 2f, Ink.Hex("#5a6078"), shadow: 0.3f);
        // Flies backwards: the car drives towards +x.
        using var flag = RoundedPolygon(3, P(b.X - 1, b.Y - 94), P(b.X - 62, b.Y - 80), P(b.X - 1, b.Y - 64));
        Ink.Blob(c, flag, s.Fav, 2.6f, Ink.OutlineOf(s.Fav));
        using var star = Star(b.X - 20, b.Y - 79.5f, 7, 3.3f);
        Ink.Blob(c, star, Ink.Hex("#ffd23a"), 1.4f, Ink.Hex("#c0701a"), shadow: 0.2f);
        using var knob = Circle(b.X, b.Y - 97, 4.5f);
        Ink.Blob(c, knob, Gold, 1.8f, GoldLine);
    }

    public static void StarSpring(SKCanvas c, BearStyle s)
    {
        var b = FrontPoint;
        using var coil = Ink.StrokePaint(Ink.Hex("#9aa2ba"), 3f);
        using var path = new SKPath();
        path.MoveTo(b.X, b.Y);
        for (int i = 0; i < 5; i++)
        {
            // Each bend rises 5 and bulges to the other side, ending on the centre line at 8, 13,
            // 18, 23 and 28 above the hood point.
            float y = b.Y - 4 - i * 5;
            path.QuadTo(b.X + (i % 2 == 0 ? 8 : -8), y - 1, b.X, y - 4);
        }

        // The dark line is 5 wide and the light one over it 3, which leaves an edge of 1 on both
        // sides of the coil.
        Ink.Line(c, path, Ink.Hex("#5a6078"), 5f);
        c.DrawPath(path, coil);
        using var star = Star(b.X, b.Y - 38, 18, 8.5f, rounding: 0.25f);
        Ink.Blob(c, star, Ink.Hex("#ffd23a"), 3f, Ink.Hex("#c0701a"), shine: 1.3f);
        using var eye = Ink.FillPaint(Ink.Hex("#5a2a0a"));
        c.DrawCircle(b.X - 4, b.Y - 39, 2.2f, eye);
        c.DrawCircle(b.X + 4, b.Y - 39, 2.2f, eye);
        using var smile = new SKPath();
        smile.MoveTo(b.X - 3.5f, b.Y - 34.5f);
        smile.QuadTo(b.X, b.Y - 32, b.X + 3.5f, b.Y - 34.5f);
        Ink.Line(c, smile, Ink.Hex("#5a2a0a"), 1.4f);
    }

    public static void HeartBalloon(SKCanvas c, BearStyle s)
    {
        var b = RearPoint;
        var top = new SKPoint(b.X - 36, b.Y - 118);
        using var str = new SKPath();
        // The string starts at the bone, so the balloon sways about its tie. Its upper end at
        // top.Y + 4 is hidden by the knot, which is drawn later.
        str.MoveTo(b.X, b.Y);
        str.CubicTo(b.X - 10, b.Y - 40, b.X - 34, b.Y - 60, top.X, top.Y + 4);
        Ink.Line(c, str, Ink.Hex("#6a6a80"), 1.6f);
        using var heart = Heart(top.X, top.Y - 18, 46);
        Ink.Blob(c, heart, Ink.Hex("#ff4f86"), 3f, Ink.Hex("#b0204e"), shine: 1.5f);
        using var knot = RoundedPolygon(1.5f, P(top.X - 4, top.Y + 5), P(top.X + 4, top.Y + 5), P(top.X, top.Y - 1));
        Ink.Blob(c, knot, Ink.Hex("#e0306a"), 1.4f, Ink.Hex("#b0204e"), shine: 0, shadow: 0);
    }

    public static void UnicornHorn(SKCanvas c, BearStyle s)
    {
        var b = FrontPoint;
        using var horn = RoundedPolygon(3, P(b.X - 13, b.Y + 2), P(b.X + 4, b.Y - 54), P(b.X + 15, b.Y + 2));
        Ink.Blob(c, horn, Ink.Hex("#fff0a8"), 3f, Ink.Hex("#c89a2a"), shine: 1.4f);
        c.Save();
        // The stripes run wider than the horn and are cut to its shape. The outline is drawn again
        // afterwards because they cover its inner half.
        c.ClipPath(horn, SKClipOperation.Intersect, true);
        using var swirl = Ink.StrokePaint(Ink.Hex("#ff9ccc"), 3.4f);
        for (int i = 0; i < 4; i++) c.DrawLine(b.X - 16, b.Y - 6 - i * 12, b.X + 18, b.Y - 14 - i * 12, swirl);
        c.Restore();
        Ink.Line(c, horn, Ink.Hex("#c89a2a"), 3f);
        // Centred under the horn's foot and drawn after it, to hide the straight lower edge.
        using var base_ = Oval(b.X + 1, b.Y + 1, 17, 5);
        Ink.Blob(c, base_, Ink.Hex("#b58aff"), 2.2f, Ink.Hex("#6a3ab8"), shine: 0.5f);
        Sparkles.Glint(c, b.X - 12, b.Y - 40, 6);
    }
}
