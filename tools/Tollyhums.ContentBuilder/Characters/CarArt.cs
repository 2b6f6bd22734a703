/*
 * Paints the toy car and its loose parts straight onto the caller's canvas, taking colours, car
 * shape and emblem from a BearStyle. Body does most of the work, cutting wheel arches from
 * BodyShape and layering details over the result; tyres, seat, badge and effects are separate
 * calls, so the caller can place, turn or repeat them. The seat and the bear have to be painted
 * before Body, which hides their lower parts. No state is kept between calls, and clips set on the
 * canvas are restored.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>Chunky toy car pieces, side view facing +x, design space (y down, origin on the ground between the wheels).</summary>
public static class CarArt
{
    public const float WheelR = 31f;
    /// <summary>
    /// The centres lie 31 above the ground, equal to WheelR, so a change of radius needs a new y
    /// here to keep the wheels at ground level.
    /// </summary>
    public static readonly SKPoint WheelBack = new(-72, -31), WheelFront = new(74, -31);

    /// <summary>Top edge of the cockpit; the body outline's outer edge is at <see cref="DoorLine"/> - 1.75.</summary>
    public const float DoorLine = -100f;
    /// <summary>
    /// The stroke is centred on the path, so half of it, 1.75, lies outside; that is the 1.75 in
    /// the note on DoorLine.
    /// </summary>
    public const float BodyOutline = 3.5f;

    /// <summary>
    /// Returns a new closed path that the caller must dispose. It runs from the tail over the top
    /// to the nose and back along the sill at y -36; the level stretch from x -56 to 30 is the
    /// cockpit edge.
    /// </summary>
    public static SKPath BodyShape(int shape)
    {
        var p = new SKPath();
        // Shape 1 has no wing or fin and gets a rear deck 6 units higher instead.
        float rearTop = shape == 1 ? -116 : -110;
        p.MoveTo(-116, -66);
        p.CubicTo(-119, rearTop + 8, -110, rearTop, -92, rearTop);
        p.CubicTo(-74, rearTop, -62, -107, -56, DoorLine);
        p.LineTo(30, DoorLine);
        p.CubicTo(40, DoorLine, 48, -96, 60, -95);
        p.CubicTo(92, -94, 114, -92, 120, -78);
        p.CubicTo(126, -64, 125, -40, 114, -36);
        p.LineTo(-108, -36);
        p.CubicTo(-120, -36, -121, -50, -116, -66);
        p.Close();
        return p;
    }

    public static void Body(SKCanvas c, BearStyle s)
    {
        var fav = s.Fav;
        var line = Ink.OutlineOf(fav);
        int shape = s.CarShape;

        // Rear wing or fin sits behind the body.
        if (shape == 0)
        {
            // The post reaches down to y -106, below the deck at -110, so the body painted later
            // covers its foot.
            using var post = RoundRect(-106, -126, -98, -106, 3);
            Ink.Blob(c, post, Ink.Darken(fav, 0.2f), 2.5f, line);
            using var wing = RoundRect(-126, -133, -86, -121, 5.5f);
            Ink.Blob(c, wing, fav, 3f, line);
        }
        else if (shape == 2)
        {
            using var fin = RoundedPolygon(5, P(-112, -106), P(-106, -136), P(-90, -136), P(-72, -106));
            Ink.Blob(c, fin, s.Fav2, 3f, Ink.OutlineOf(s.Fav2));
        }

        // Steering wheel for the bear's paw, seen edge-on, on a column from the dashboard.
        using (var column = Capsule(new SKPoint(36, -113), new SKPoint(50, -99), 2.6f))
        {
            Ink.Blob(c, column, Ink.Hex("#5a5e78"), 2f, Ink.Hex("#2a2c40"), shadow: 0);
        }

        using (var wheel = Oval(33, -118, 4.5f, 14, 18))
        {
            Ink.Blob(c, wheel, Ink.Hex("#4a4e6a"), 2.4f, Ink.Hex("#22243a"), shine: 0.6f, shadow: 0);
        }

        // Windscreen: glass with a light frame.
        using (var glass = RoundedPolygon(3, P(46, -98), P(56, -138), P(68, -138), P(62, -98)))
        {
            // The glass is partly transparent, so whatever was painted behind the windscreen shows
            // through.
            using var gp = Ink.FillPaint(Ink.Hex("#c9efff").WithAlpha(170));
            c.DrawPath(glass, gp);
            Ink.Glow(c, new SKPoint(57, -126), 2.5f, 8, SKColors.White.WithAlpha(200), 1.5f);
            Ink.Line(c, glass, Ink.Hex("#5a7fa8"), 2.5f);
        }

        using var body = BodyShape(shape);
        // The arches are 5 wider than WheelR, a radius of 36, which leaves a gap around a tyre
        // whose knobs reach 32.1.
        using var archB = Circle(WheelBack.X, WheelBack.Y, WheelR + 5);
        using var archF = Circle(WheelFront.X, WheelFront.Y, WheelR + 5);
        using var arches = Union(archB, archF);
        // This notched shape serves for the fill, the clip and the outline; using the plain body
        // for one of them would paint across the wheel openings.
        using var notched = Minus(body, arches);

        // The outline width is 0 because the real outline is drawn after the stripes and shading,
        // which would otherwise cover its inner half.
        Ink.Blob(c, notched, fav, 0, line);
        c.Save();
        // The stripes and shade below run from x -140 to 140, past both ends of the car, and rely
        // on this clip to follow its curves.
        c.ClipPath(notched, SKClipOperation.Intersect, true);

        // Side stripe that follows the body.
        using (var stripe = RoundRect(-140, -80, 140, -72, 0))
        {
            Ink.Flat(c, stripe, s.Fav2);
        }

        using (var thin = RoundRect(-140, -69, 140, -67, 0))
        {
            Ink.Flat(c, thin, Ink.Lighten(s.Fav2, 0.2f).WithAlpha(200));
        }

        // Lower shade keeps the body chunky and grounded.
        using (var lower = RoundRect(-140, -48, 140, -34, 0))
        {
            using var lp = Ink.FillPaint(Ink.Darken(fav, 0.18f).WithAlpha(150));
            // The band reaches to y -34, past the sill at -36, so part of the blurred lower edge
            // falls outside the clip and the shade stays strong at the bottom.
            lp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.DrawPath(lower, lp);
        }

        // Door seam and handle.
        using (var door = RoundRect(-50, -96, 24, -44, 10))
        {
            Ink.Line(c, door, Ink.Darken(fav, 0.25f).WithAlpha(160), 1.6f);
        }

        using (var handle = RoundRect(8, -92, 20, -88, 2))
        {
            Ink.Blob(c, handle, Ink.Hex("#f2f4fa"), 1.4f, Ink.Hex("#8a90a8"), shadow: 0);
        }

        // Hood crease.
        using (var crease = new SKPath())
        {
            crease.MoveTo(68, -90);
            crease.QuadTo(96, -89, 113, -82);
            Ink.Line(c, crease, Ink.Lighten(fav, 0.35f).WithAlpha(170), 2f);
        }

        // The clip must end here, because the lamps, bumpers and exhaust stick out beyond the
        // body.
        c.Restore();

        // Wheel wells: a dark rim above each tyre.
        foreach (var w in new[] { WheelBack, WheelFront })
        {
            using var well = new SKPath();
            // With y down, 180 degrees from a start at 180 traces the upper half of the circle, at
            // the same radius as the arch cut.
            well.AddArc(new SKRect(w.X - WheelR - 5, w.Y - WheelR - 5, w.X + WheelR + 5, w.Y + WheelR + 5), 180, 180);
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            Ink.Line(c, well, Ink.Darken(fav, 0.45f), 3f);
            c.Restore();
        }

        // Drawn without a clip so the full stroke width shows, and after the details so it covers
        // the cut ends of the stripes.
        Ink.Line(c, notched, line, BodyOutline);

        // Lights and bumpers on top of the outline.
        using (var head = Oval(119, -76, 5, 8.5f))
        {
            Ink.Glow(c, new SKPoint(123, -76), 9, 11, Ink.Hex("#fff6a8").WithAlpha(140), 4);
            Ink.Blob(c, head, Ink.Hex("#fff8c4"), 2f, Ink.Hex("#c99a2a"));
        }

        using (var tail = Oval(-117, -90, 3.5f, 7.5f))
        {
            Ink.Blob(c, tail, Ink.Hex("#ff5a5a"), 2f, Ink.Hex("#a02030"));
        }

        using (var fb = RoundRect(104, -49, 130, -37, 5.5f))
        {
            Ink.Blob(c, fb, Ink.Hex("#e6eaf2"), 2.5f, Ink.Hex("#7a8098"));
        }

        using (var rb = RoundRect(-128, -51, -104, -39, 5.5f))
        {
            Ink.Blob(c, rb, Ink.Hex("#e6eaf2"), 2.5f, Ink.Hex("#7a8098"));
        }

        using (var pipe = RoundRect(-138, -46, -122, -39, 3.5f))
        {
            Ink.Blob(c, pipe, Ink.Hex("#b8bfcf"), 2f, Ink.Hex("#6a7088"));
        }
    }

    /// <summary>Seat back behind the bear; its lower part hides behind the body.</summary>
    public static void Seat(SKCanvas c, BearStyle s, SKPoint seat)
    {
        var col = Ink.Darken(s.Fav, 0.28f);
        // The back stands 18 to 48 units behind the seat point, on the -x side since the car faces
        // +x, and reaches 8 below it so no gap opens at the body's edge.
        using var back = RoundRect(seat.X - 48, seat.Y - 28, seat.X - 18, seat.Y + 8, 13, 13, 2, 2);
        Ink.Blob(c, back, col, 3f, Ink.OutlineOf(s.Fav));
        using var seam = new SKPath();
        seam.MoveTo(seat.X - 40, seat.Y - 18);
        seam.LineTo(seat.X - 40, seat.Y);
        Ink.Line(c, seam, Ink.Darken(col, 0.25f), 1.6f);
    }

    /// <summary>
    /// Paints one wheel around its centre w from the outside in: rubber, side wall, hub, dots and
    /// cap, each smaller than the last.
    /// </summary>
    public static void Tyre(SKCanvas c, SKPoint w, SKColor hubColor)
    {
        var rubber = Ink.Hex("#3b3c50");
        var line = Ink.Hex("#1c1d2c");
        var parts = new List<SKPath> { Circle(w.X, w.Y, WheelR - 2) };
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2 / 14;
            // Fourteen knobs, one about every 25.7 degrees, sit on a radius of 28.5 and stick out
            // to 32.1, just past the core circle's 29.
            parts.Add(Circle(w.X + (WheelR - 2.5f) * MathF.Cos(a), w.Y + (WheelR - 2.5f) * MathF.Sin(a), 3.6f));
        }

        // Joining the core and knobs gives one outline around the tread instead of one per circle.
        // The parts are only input, so they are freed right after.
        using var tyre = Union(parts.ToArray());
        foreach (var p in parts)
        {
            p.Dispose();
        }

        Ink.Blob(c, tyre, rubber, 3f, line, shine: 0.6f);
        using (var wall = Circle(w.X, w.Y, WheelR - 8))
        {
            Ink.Flat(c, wall, Ink.Hex("#4c4e66"));
        }

        using var hub = Circle(w.X, w.Y, 15.5f);
        Ink.Blob(c, hub, Ink.Hex("#eef1f8"), 2.4f, Ink.Hex("#7d849c"));
        // Spokes make the spin readable.
        using var spoke = Ink.FillPaint(Ink.Hex("#c4cadb"));
        for (int i = 0; i < 5; i++)
        {
            // Five dots, 72 degrees apart and starting at the top. At radius 10 and size 2.4 they
            // cover 7.6 to 12.4, between the cap's 6.5 and the hub's edge at 15.5.
            float a = i * MathF.PI * 2 / 5 - MathF.PI / 2;
            c.DrawCircle(w.X + 10 * MathF.Cos(a), w.Y + 10 * MathF.Sin(a), 2.4f, spoke);
        }

        using var cap = Circle(w.X, w.Y, 6.5f);
        Ink.Blob(c, cap, hubColor, 2f, Ink.OutlineOf(hubColor));
    }

    public static void EmblemBadge(SKCanvas c, BearStyle s, SKPoint at)
    {
        using var disc = Circle(at.X, at.Y, 14);
        Ink.Blob(c, disc, Ink.Hex("#ffffff"), 2.8f, Ink.OutlineOf(s.Fav), shine: 0.5f);
        // A symbol size of 10 inside a disc of radius 14 leaves a white margin around the emblem.
        Symbol(c, s.Emblem, at, 10);
    }

    /// <summary>
    /// The size works roughly as a radius around the given point. Outline widths and a few small
    /// offsets do not scale with it, so a much larger symbol gets relatively thin lines.
    /// </summary>
    public static void Symbol(SKCanvas c, Emblem e, SKPoint at, float size)
    {
        switch (e)
        {
            case Emblem.Star:
                using (var st = Star(at.X, at.Y + 0.5f, size, size * 0.48f))
                {
                    Ink.Blob(c, st, Ink.Hex("#ffcc2a"), 1.8f, Ink.Hex("#c0701a"));
                }

                break;
            case Emblem.Heart:
                using (var hh = Heart(at.X, at.Y - 1, size * 1.6f))
                {
                    Ink.Blob(c, hh, Ink.Hex("#ff5b8f"), 1.8f, Ink.Hex("#b0204e"));
                }

                break;
            case Emblem.Bolt:
                using (var bolt = RoundedPolygon(1.2f, P(at.X + 2, at.Y - size), P(at.X - size * 0.6f, at.Y + 1.5f),
                           P(at.X - 0.5f, at.Y + 1.5f), P(at.X - 2.5f, at.Y + size), P(at.X + size * 0.6f, at.Y - 2),
                           P(at.X + 0.8f, at.Y - 2)))
                {
                    Ink.Blob(c, bolt, Ink.Hex("#ff9a1f"), 1.6f, Ink.Hex("#b0480e"));
                }

                break;
            case Emblem.Flower:
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.PI * 2 / 5 - MathF.PI / 2;
                    // At size 10 the petals have radius 4.2 on a ring of 5, so neighbours overlap
                    // but leave a small hole in the middle, which the centre disc covers
                    // afterwards.
                    using var petal = Circle(at.X + size * 0.5f * MathF.Cos(a), at.Y + size * 0.5f * MathF.Sin(a), size * 0.42f);
                    Ink.Blob(c, petal, Ink.Hex("#ff8fc0"), 1.4f, Ink.Hex("#c0407a"), shadow: 0.3f);
                }

                using (var mid = Circle(at.X, at.Y, size * 0.32f))
                {
                    Ink.Blob(c, mid, Ink.Hex("#ffd23a"), 1.4f, Ink.Hex("#c07a10"));
                }

                break;
            case Emblem.Moon:
                // The crescent is a disc minus a smaller one moved right and up: at size 10,
                // radius 8.5 less radius 7 shifted by (4.5, -3), so it opens to the upper right.
                using (var full = Circle(at.X, at.Y, size * 0.85f))
                using (var bite = Circle(at.X + size * 0.45f, at.Y - size * 0.3f, size * 0.7f))
                using (var moon = Minus(full, bite))
                {
                    Ink.Blob(c, moon, Ink.Hex("#ffd84a"), 1.6f, Ink.Hex("#b8801a"));
                }

                break;
            case Emblem.Paw:
                using (var pad = Oval(at.X, at.Y + size * 0.3f, size * 0.45f, size * 0.38f))
                {
                    Ink.Blob(c, pad, Ink.Hex("#8a5a3c"), 1.2f, Ink.Hex("#4a2a18"), shadow: 0.3f);
                }

                for (int i = 0; i < 4; i++)
                {
                    // Gives -150, -110, -70 and -30 degrees, a fan even on both sides of straight
                    // up, since negative angles point up with y down.
                    float a = (-150 + i * 40) * MathF.PI / 180;
                    using var toe = Circle(at.X + size * 0.62f * MathF.Cos(a), at.Y + size * 0.1f + size * 0.62f * MathF.Sin(a), size * 0.2f);
                    Ink.Blob(c, toe, Ink.Hex("#8a5a3c"), 1.2f, Ink.Hex("#4a2a18"), shadow: 0.3f, shine: 0.3f);
                }

                break;
        }
    }

    /// <summary>A splat of mud with drips and specks.</summary>
    public static void Mud(SKCanvas c, SKPoint at, float r, int seed)
    {
        var mud = Ink.Hex("#8c5b30");
        using var blob = Puff(at.X, at.Y, r, 6, seed, 0.8f);
        // Seeding from the argument makes the same seed give the same specks each time. The values
        // are taken in a fixed order, so one more draw would change the specks after it.
        var rng = new Random(seed * 7 + 1);
        using var drip = Capsule(new SKPoint(at.X + r * 0.2f, at.Y), new SKPoint(at.X + r * 0.25f, at.Y + r * 1.2f), r * 0.22f);
        using var splat = Union(blob, drip);
        Ink.Blob(c, splat, mud, 1.6f, Ink.Darken(mud, 0.35f), shine: 0.5f);
        using var speck = Ink.FillPaint(Ink.Darken(mud, 0.1f));
        for (int i = 0; i < 4; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            // Specks land 1.5 to 2 times r from the centre, 15 to 20 for r = 10, and the 0.7 below
            // flattens the ring vertically.
            float d = r * (1.5f + (float)rng.NextDouble() * 0.5f);
            c.DrawCircle(at.X + d * (float)Math.Cos(a), at.Y + d * 0.7f * (float)Math.Sin(a), 1.4f + (float)rng.NextDouble() * 1.4f, speck);
        }
    }

    /// <summary>A cluster of soap bubbles.</summary>
    public static void Foam(SKCanvas c, SKPoint at, float r, int seed)
    {
        var rng = new Random(seed * 13 + 5);
        // The bubbles are kept in a list because they are used twice, first for the joined outline
        // and then for the highlights, and both passes need the same random positions.
        var bubbles = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 7; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            float d = r * (float)rng.NextDouble() * 0.9f;
            // Centres lie within 0.9 r and radii run from 0.28 r to 0.58 r, so foam can reach
            // almost 1.5 r sideways; allow for that when sizing an image.
            bubbles.Add((at.X + d * (float)Math.Cos(a), at.Y + d * 0.75f * (float)Math.Sin(a), r * (0.28f + (float)rng.NextDouble() * 0.3f)));
        }

        // The joined shape gets a single outline, so overlapping bubbles read as one mass; the
        // arcs and glints below bring the single bubbles back.
        using (var all = Union(bubbles.Select(b => Circle(b.X, b.Y, b.R)).ToArray()))
        {
            Ink.Blob(c, all, Ink.Hex("#ffffff"), 1.8f, Ink.Hex("#8fbce6"), shine: 0.2f, shadow: 1.5f);
        }

        using var glint = Ink.FillPaint(SKColors.White);
        using var tint = Ink.StrokePaint(Ink.Hex("#b7dcff"), 1.1f);
        foreach (var b in bubbles)
        {
            // From 20 degrees over 110, with y down, the arc follows the lower right inside the
            // bubble, opposite the white glint at the upper left.
            c.DrawArc(new SKRect(b.X - b.R * 0.7f, b.Y - b.R * 0.7f, b.X + b.R * 0.7f, b.Y + b.R * 0.7f), 20, 110, false, tint);
            c.DrawCircle(b.X - b.R * 0.35f, b.Y - b.R * 0.4f, b.R * 0.18f, glint);
        }
    }

    /// <summary>
    /// The seed shapes the puff, so different seeds can give a trail some variety.
    /// </summary>
    public static void Smoke(SKCanvas c, SKPoint at, float r, int seed)
    {
        using var puff = Puff(at.X, at.Y, r, 5, seed, 0.6f);
        Ink.Blob(c, puff, Ink.Hex("#f4f6fb"), 1.6f, Ink.Hex("#b6bfd4"), shine: 0.4f);
    }

    public static void Sparkle(SKCanvas c, SKPoint at, float r)
    {
        // The glow goes first and spreads to 1.2 r, so a soft halo remains visible around the
        // star.
        Ink.Glow(c, at, r * 1.2f, r * 1.2f, Ink.Hex("#fff3a0").WithAlpha(150), r * 0.4f);
        using var st = Star(at.X, at.Y, r, r * 0.38f, 4, 0.15f, -90);
        Ink.Blob(c, st, Ink.Hex("#ffe14a"), 1.8f, Ink.Hex("#d0801a"));
    }
}
