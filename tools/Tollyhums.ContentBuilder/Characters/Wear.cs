/*
 * Gives the boxes in which the bears' clothes are placed and paints the clothes themselves with
 * vector shapes. The painting methods keep no state: they take a canvas and anchor points or a
 * body shape, and paint at absolute design coordinates, so a box and its picture agree only while
 * both use the same offsets. Hats come as front and back pieces for the two sides of the head, and
 * glasses lay a shared frame down before their lenses. Tops take a path such as SeatChestShape or
 * StandBodyShape and go through Garment, which fills, patterns and outlines in that order. Within
 * a method the paint order is the layering, and each clip is undone before later parts are drawn.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>
/// The bears' clothes: the reference boxes of the dressing slots and the pictures drawn for them. Everything is in the
/// rigs' design space (y down, 1x units), around the same anchors the bear is drawn from, so a picture rendered over
/// exactly its slot's box sits where the body part is. Head, eye and neck boxes are placed from the head point alone,
/// so one picture fits the seated and the standing bear.
/// </summary>
public static class Wear
{
    /// <summary>
    /// Spans 88 to 4 above the head point and 70 to either side. The crown's middle ball, the
    /// highest part of that hat, tops out at about 87.5 with its outline, so there is hardly any
    /// room to raise it.
    /// </summary>
    public static SKRect Hat(SKPoint h) => Centred(h.X, h.Y - 46, 140, 84);
    /// <summary>
    /// Shifted by FaceShift like the glasses' bridge, so the box follows the face and not the
    /// middle of the head.
    /// </summary>
    public static SKRect Eyes(SKPoint h) => Centred(h.X + BearArt.FaceShift, h.Y - 4, 104, 44);
    public static SKRect Neck(SKPoint h) => Centred(h.X + BearArt.FaceShift, h.Y + 46, 88, 40);

    /// <summary>The seated bear's chest above the car's edge (cut at y = 0, where the car hides the rest).</summary>
    public static readonly SKRect SeatChest = new(-40, -48, 40, 0);
    /// <summary>The seated bear's cape behind the shoulders.</summary>
    public static readonly SKRect SeatCape = new(-60, -58, 60, 0);
    /// <summary>
    /// StandBodyShape spans -92 to -9 and 37 to either side, so this box leaves a few units for the
    /// outline all round.
    /// </summary>
    public static readonly SKRect StandBody = new(-42, -98, 42, -6);
    public static readonly SKRect StandCape = new(-62, -115, 62, -4);

    /// <summary>
    /// The box is centred 30 percent of the way from shoulder to paw, while the drawing method of
    /// the same name runs from the shoulder to about half way. Changing how far the sleeve reaches
    /// means checking this box too.
    /// </summary>
    public static SKRect Sleeve(SKPoint shoulder, SKPoint paw) => Centred(Lerp(shoulder, paw, 0.3f), 34, 34);
    public static SKRect Leg(SKPoint hip, SKPoint foot) => Centred(Lerp(hip, foot, 0.35f), 36, 34);

    /// <summary>
    /// Takes the middle and the full size: a centre of (10, 20) with 40 by 30 gives left -10, top
    /// 5, right 30, bottom 35.
    /// </summary>
    public static SKRect Centred(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2);
    public static SKRect Centred(SKPoint c, float w, float h) => Centred(c.X, c.Y, w, h);
    /// <summary>
    /// A t of 0 gives a and 1 gives b. It is not clamped, so values outside that range run past the
    /// ends.
    /// </summary>
    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// Fill and outline colour for the metal parts, used as a pair.
    /// </summary>
    private static readonly SKColor Gold = Ink.Hex("#ffc93a"), GoldLine = Ink.Hex("#b8740e");
    private static readonly SKColor Ruby = Ink.Hex("#ff4a6e"), Sapphire = Ink.Hex("#4aa8ff"), Emerald = Ink.Hex("#3fd68a");
    private static readonly SKColor Navy = Ink.Hex("#2f4a9a"), Cream = Ink.Hex("#fffaf0");

    // ---------------- hats (front and back pieces) ----------------

    public static void CrownFront(SKCanvas c, SKPoint h)
    {
        float y = h.Y - 40;
        using var crown = new SKPath();
        // The outline is laid out around x = 0 but with final y values, which is why the later
        // translation moves it by h.X only. Adding h.Y there would shift it twice.
        crown.MoveTo(-34, y + 8);
        crown.LineTo(-38, y - 30);
        crown.LineTo(-20, y - 12);
        crown.LineTo(0, y - 40);
        crown.LineTo(20, y - 12);
        crown.LineTo(38, y - 30);
        crown.LineTo(34, y + 8);
        crown.QuadTo(0, y + 16, -34, y + 8);
        crown.Close();
        using var shape = Rounded(crown, 4);
        shape.Transform(SKMatrix.CreateTranslation(h.X, 0));
        Ink.Blob(c, shape, Gold, 3f, GoldLine, shine: 1.2f);
        using var band = new SKPath();
        band.MoveTo(h.X - 33, y - 1);
        // The control point pulls the curve half way, so the band's middle lies at (y - 1 + y + 7)
        // / 2 = y + 3, just where the middle gem sits.
        band.QuadTo(h.X, y + 7, h.X + 33, y - 1);
        Ink.Line(c, band, Ink.Hex("#e09a1c"), 2.4f);
        foreach (var (x, r, col) in new[] { (-18f, 5.5f, Sapphire), (0f, 7f, Ruby), (18f, 5.5f, Emerald) })
        {
            // The outer gems rise by 18 * 0.08 = 1.44 to follow the band, which curves up towards
            // its ends.
            using var gem = Circle(h.X + x, y + 3 + MathF.Abs(x) * -0.08f, r);
            Ink.Blob(c, gem, col, 1.8f, Ink.OutlineOf(col), shine: 1.4f);
        }

        foreach (var x in new[] { -38f, 0f, 38f })
        {
            // The balls sit 2 above the points of the path, which are at y - 40 in the middle and
            // y - 30 at the sides.
            using var ball = Circle(h.X + x, y - (x == 0 ? 42 : 32), 4.5f);
            Ink.Blob(c, ball, Ink.Hex("#fff3b0"), 2f, GoldLine);
        }

        Sparkles.Glint(c, h.X - 24, y - 14, 6);
    }

    /// <summary>The inside of the crown's far rim, seen between its points.</summary>
    public static void CrownBack(SKCanvas c, SKPoint h)
    {
        // This y differs from the front's. The rim's top comes to h.Y - 60, which is 8 above the
        // front's valleys at h.Y - 52, and that strip is what shows between the points.
        float y = h.Y - 46;
        using var rim = RoundRect(h.X - 31, y - 14, h.X + 31, y + 4, 6);
        Ink.Blob(c, rim, Ink.Hex("#d8961a"), 2.5f, GoldLine, shine: 0.3f);
    }

    public static void PirateFront(SKCanvas c, SKPoint h)
    {
        float y = h.Y - 34;
        var felt = Ink.Hex("#3a3350");
        var line = Ink.Hex("#1a1628");
        using var hat = new SKPath();
        hat.MoveTo(h.X - 64, y + 6);
        hat.CubicTo(h.X - 60, y - 16, h.X - 46, y - 30, h.X - 30, y - 34);
        hat.CubicTo(h.X - 22, y - 54, h.X + 22, y - 54, h.X + 30, y - 34);
        hat.CubicTo(h.X + 46, y - 30, h.X + 60, y - 16, h.X + 64, y + 6);
        // The lower edge bows upwards: its ends are at y + 6 and its middle at y - 3. The gold
        // trim keeps about 3 above it, so the two curves need to change together.
        hat.CubicTo(h.X + 40, y - 6, h.X - 40, y - 6, h.X - 64, y + 6);
        hat.Close();
        Ink.Blob(c, hat, felt, 3f, line, shine: 0.8f);
        using var trim = new SKPath();
        trim.MoveTo(h.X - 60, y + 2);
        trim.CubicTo(h.X - 40, y - 9, h.X + 40, y - 9, h.X + 60, y + 2);
        Ink.Line(c, trim, Gold, 3.2f);
        // A friendly skull: round, with big eyes and a smile.
        float sy = y - 26;
        // Head and jaw are merged first so that no outline runs between them.
        using var skull = Union(Circle(h.X, sy, 11), RoundRect(h.X - 6, sy + 4, h.X + 6, sy + 13, 3));
        Ink.Blob(c, skull, Cream, 2f, Ink.Hex("#7a7288"), shine: 0.5f);
        using var eye = Ink.FillPaint(line);
        c.DrawCircle(h.X - 4.2f, sy - 1, 3, eye);
        c.DrawCircle(h.X + 4.2f, sy - 1, 3, eye);
        using var grin = new SKPath();
        grin.MoveTo(h.X - 3.5f, sy + 8);
        grin.QuadTo(h.X, sy + 10.5f, h.X + 3.5f, sy + 8);
        Ink.Line(c, grin, line, 1.4f);
        foreach (int side in new[] { -1, 1 })
        {
            // The two bones mirror each other and cross at sy + 13, level with the jaw's lower
            // edge.
            using var bone = Capsule(new SKPoint(h.X - 16 * side, sy + 8), new SKPoint(h.X + 16 * side, sy + 18), 2.6f);
            Ink.Blob(c, bone, Cream, 1.6f, Ink.Hex("#7a7288"), shine: 0.2f, shadow: 0);
        }

        using var feather = Oval(h.X + 40, y - 40, 6, 18, 35);
        Ink.Blob(c, feather, Ruby, 2f, Ink.OutlineOf(Ruby));
    }

    public static void PirateBack(SKCanvas c, SKPoint h)
    {
        using var brim = Oval(h.X, h.Y - 44, 60, 16);
        Ink.Blob(c, brim, Ink.Hex("#2a2440"), 3f, Ink.Hex("#1a1628"), shine: 0.2f);
    }

    private static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, int seed)
    {
        for (int i = 0; i < 5; i++)
        {
            // Petals stand 72 degrees apart, and the seed turns the whole flower by 0.7 radians
            // per step so that neighbours don't look stamped.
            float a = i * MathF.PI * 2 / 5 + seed * 0.7f;
            // Centres at 0.55 r with a radius of 0.5 r take the flower out to 1.05 r, so a size of
            // 12 needs 12.6 around its middle.
            using var p = Circle(x + r * 0.55f * MathF.Cos(a), y + r * 0.55f * MathF.Sin(a), r * 0.5f);
            Ink.Blob(c, p, petal, 1.6f, Ink.OutlineOf(petal), shadow: 0.4f, shine: 0.5f);
        }

        // Drawn after the petals, whose inner parts overlap at the centre.
        using var mid = Circle(x, y, r * 0.34f);
        Ink.Blob(c, mid, Ink.Hex("#ffd23a"), 1.4f, Ink.Hex("#c07a10"), shine: 0.6f);
    }

    private static void Garland(SKCanvas c, SKPoint h, SKColor fav, bool front)
    {
        // Flowers round the crown of the head on an ellipse; the near half in front, the far half behind.
        SKColor[] colours = { Ink.Hex("#ff7eb6"), Ink.Lighten(fav, 0.25f), Ink.Hex("#ffffff"), Ink.Hex("#ffb040") };
        int n = 9;
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 makes the angle run from 0 to exactly pi, so the first and last
            // flowers sit 50 to the left and right of the head point.
            float a = MathF.PI * i / (n - 1);
            // In the middle the near row hangs 10 below the line at h.Y - 36 and the far row rises
            // 16 above it. At both ends the sine is 0 and the rows meet.
            float x = h.X - 50 * MathF.Cos(a), yNear = h.Y - 36 + 10 * MathF.Sin(a), yFar = h.Y - 36 - 10 * MathF.Sin(a) - 6 * MathF.Sin(a);
            if (front)
            {
                using var leaf = Oval(x + 6, yNear + 4, 7, 3.5f, 30);
                Ink.Blob(c, leaf, Ink.Hex("#5ccf62"), 1.4f, Ink.Hex("#2f8a3a"), shine: 0.3f, shadow: 0);
                Flower(c, x, yNear, i % 2 == 0 ? 12 : 10, colours[i % colours.Length], i);
            }
            else if (i > 0 && i < n - 1)
            {
                // Colour and turn are offset from the near row, so a flower does not repeat the
                // one in front of it; it is also smaller and darker to look further away.
                Flower(c, x, yFar, 9, Ink.Darken(colours[(i + 2) % colours.Length], 0.08f), i + 3);
            }
        }
    }

    public static void GarlandFront(SKCanvas c, SKPoint h, SKColor fav) => Garland(c, h, fav, true);
    public static void GarlandBack(SKCanvas c, SKPoint h, SKColor fav) => Garland(c, h, fav, false);

    public static void PartyHat(SKCanvas c, SKPoint h, SKColor fav)
    {
        var b1 = new SKPoint(h.X - 24, h.Y - 36);
        var b2 = new SKPoint(h.X + 26, h.Y - 34);
        var tip = new SKPoint(h.X + 10, h.Y - 78);
        // The tip lies 10 to the right of the head point and the right base corner is 2 higher,
        // which makes the hat lean.
        using var cone = RoundedPolygon(3, b1, tip, b2);
        Ink.Blob(c, cone, fav, 3f, Ink.OutlineOf(fav));
        c.Save();
        c.ClipPath(cone, SKClipOperation.Intersect, true);
        using var stripe = Ink.StrokePaint(Ink.Hex("#fff2a8"), 5);
        for (int i = 0; i < 4; i++)
        {
            float t = 0.22f + i * 0.2f;
            // Both ends climb the cone's sides by the same fraction, so the stripes narrow with
            // the cone. The left end is then lowered by 4 and the right raised by 4 for the slant.
            var l = Lerp(b1, tip, t);
            var r = Lerp(b2, tip, t);
            c.DrawLine(l.X, l.Y + 4, r.X, r.Y - 4, stripe);
        }

        using var dots = Ink.FillPaint(Ink.Hex("#ffffff"));
        c.DrawCircle(h.X + 4, h.Y - 48, 2.5f, dots);
        c.DrawCircle(h.X - 8, h.Y - 40, 2.5f, dots);
        c.Restore();
        // The stripes were painted over the inner half of the outline, so it is stroked again.
        // This has to follow the Restore, or the clip would cut off its outer half.
        Ink.Line(c, cone, Ink.OutlineOf(fav), 3f);
        // Goes on last to cover the tip.
        using var pom = Shapes.Puff(tip.X, tip.Y - 3, 9, 7, 3, 0.6f);
        Ink.Blob(c, pom, Ink.Hex("#ff5fa8"), 2.2f, Ink.Hex("#b0206a"));
    }

    public static void PropellerCap(SKCanvas c, SKPoint h, SKColor fav)
    {
        float y = h.Y - 34;
        using var dome = new SKPath();
        // Half an oval, from the left over the top to the right. The oval's middle is at y - 7,
        // and Close draws the flat lower edge there.
        dome.AddArc(new SKRect(h.X - 44, y - 30, h.X + 44, y + 16), 180, 180);
        dome.Close();
        Ink.Blob(c, dome, fav, 3f, Ink.OutlineOf(fav));
        c.Save();
        c.ClipPath(dome, SKClipOperation.Intersect, true);
        using var quarter = Ink.FillPaint(Ink.Hex("#ffd23a"));
        c.DrawRect(new SKRect(h.X - 12, y - 40, h.X + 12, y + 2), quarter);
        // Without this the visor, post and blades, which reach beyond the dome, would be cut off.
        c.Restore();
        Ink.Line(c, dome, Ink.OutlineOf(fav), 3f);
        using var visor = Oval(h.X + 40, y - 1, 24, 6, -4);
        Ink.Blob(c, visor, Ink.Darken(fav, 0.15f), 2.6f, Ink.OutlineOf(fav));
        // Its foot at y - 28 goes 2 below the dome's top, so no gap shows between them.
        using var post = RoundRect(h.X - 2, y - 40, h.X + 2, y - 28, 1.5f);
        Ink.Blob(c, post, Ink.Hex("#8c93a8"), 1.6f, Ink.Hex("#4a5068"), shine: 0, shadow: 0);
        foreach (int side in new[] { -1, 1 })
        {
            // The blades start 1 from the middle, which the hub with its radius of 4 hides. The
            // opposite angles make them mirror each other.
            using var blade = Oval(h.X + side * 17, y - 42, 16, 5, side * -8);
            Ink.Blob(c, blade, side < 0 ? Ruby : Sapphire, 2.2f, Ink.OutlineOf(side < 0 ? Ruby : Sapphire));
        }

        using var hub = Circle(h.X, y - 42, 4);
        Ink.Blob(c, hub, Gold, 1.8f, GoldLine);
    }

    // ---------------- glasses ----------------

    private static void Frame(SKCanvas c, SKPoint h, SKColor frame, float w)
    {
        var l = BearArt.EyeCentre(h, -1);
        var r = BearArt.EyeCentre(h, 1);
        using var bridge = new SKPath();
        bridge.MoveTo(l.X + 11, l.Y - 3);
        // The middle control point is higher than both ends, so the bridge arches over the nose.
        bridge.QuadTo(h.X + BearArt.FaceShift, l.Y - 9, r.X - 11, r.Y - 3);
        Ink.Line(c, bridge, frame, w);
        using var armL = new SKPath();
        armL.MoveTo(l.X - 14, l.Y - 4);
        armL.LineTo(l.X - 27, l.Y - 7);
        Ink.Line(c, armL, frame, w);
        using var armR = new SKPath();
        armR.MoveTo(r.X + 14, r.Y - 4);
        armR.LineTo(r.X + 27, r.Y - 7);
        Ink.Line(c, armR, frame, w);
    }

    public static void Sunglasses(SKCanvas c, SKPoint h)
    {
        Frame(c, h, Ink.Hex("#22223a"), 3.4f);
        // Steps by 2 so that side is -1 and then 1, the two values passed to EyeCentre, and never
        // 0.
        for (int side = -1; side <= 1; side += 2)
        {
            var e = BearArt.EyeCentre(h, side);
            using var lens = RoundRect(e.X - 15, e.Y - 11, e.X + 15, e.Y + 11, 8, 8, 11, 11);
            // The built-in shine is turned off because the lens gets its own slanted streak below.
            Ink.Blob(c, lens, Ink.Hex("#2a2f55"), 3f, Ink.Hex("#12122a"), shine: 0);
            c.Save();
            c.ClipPath(lens, SKClipOperation.Intersect, true);
            // The gradient runs over exactly the lens's height, from clear at the top to pink at
            // the bottom, so the dark glass shows through above.
            Sparkles.VGrad(c, lens, Ink.Hex("#5a4a9a").WithAlpha(0), Ink.Hex("#ff6fb0").WithAlpha(140), e.Y - 11, e.Y + 11);
            using var shine = Ink.StrokePaint(SKColors.White.WithAlpha(200), 3);
            c.DrawLine(e.X - 9, e.Y + 2, e.X - 2, e.Y - 7, shine);
            c.Restore();
        }
    }

    public static void HeartGlasses(SKCanvas c, SKPoint h)
    {
        Frame(c, h, Ink.Hex("#d0306a"), 3f);
        for (int side = -1; side <= 1; side += 2)
        {
            var e = BearArt.EyeCentre(h, side);
            using var lens = Heart(e.X, e.Y - 2, 32);
            // The fill is slightly see-through, so a trace of what lies beneath the lens remains.
            Ink.Blob(c, lens, Ink.Hex("#ff5b96").WithAlpha(225), 3f, Ink.Hex("#b0204e"), shine: 1.3f);
        }
    }

    public static void StarGlasses(SKCanvas c, SKPoint h)
    {
        Frame(c, h, Ink.Hex("#c0701a"), 3f);
        for (int side = -1; side <= 1; side += 2)
        {
            var e = BearArt.EyeCentre(h, side);
            using var lens = Star(e.X, e.Y, 17, 9.5f, rounding: 0.25f);
            Ink.Blob(c, lens, Ink.Hex("#ffd23a").WithAlpha(235), 2.8f, Ink.Hex("#c0701a"), shine: 1.3f);
            // A pale, half-clear spot over the eye lightens the middle of the star.
            using var hole = Circle(e.X, e.Y + 0.5f, 6);
            Ink.Flat(c, hole, Ink.Hex("#fff7c8").WithAlpha(120));
        }
    }

    public static void RoundSpecs(SKCanvas c, SKPoint h, SKColor fav)
    {
        var frame = Ink.Darken(fav, 0.25f);
        Frame(c, h, frame, 2.6f);
        for (int side = -1; side <= 1; side += 2)
        {
            var e = BearArt.EyeCentre(h, side);
            using var glass = Circle(e.X, e.Y, 13);
            // The glass is only about a quarter opaque, so the eye stays visible. It comes before
            // the ring, which then covers its edge.
            Ink.Flat(c, glass, Ink.Hex("#bfe8ff").WithAlpha(70));
            using var ring = Sparkles.Ring(e.X, e.Y, 14.5f, 3.4f);
            Ink.Blob(c, ring, fav, 1.4f, frame, shine: 0.8f, shadow: 0.3f);
            using var shine = Ink.StrokePaint(SKColors.White.WithAlpha(210), 2.2f);
            // From 200 to 250 degrees is the upper left of the circle, with 180 at the left and
            // 270 at the top.
            c.DrawArc(new SKRect(e.X - 9, e.Y - 9, e.X + 9, e.Y + 9), 200, 50, false, shine);
        }
    }

    // ---------------- neckwear ----------------

    public static void BowTie(SKCanvas c, SKPoint h, SKColor fav)
    {
        float x = h.X + BearArt.FaceShift, y = h.Y + 47;
        var col = Ink.Hex("#ff3f6c");
        foreach (int side in new[] { -1, 1 })
        {
            // Both wings start from the same point at the middle, which the knot covers
            // afterwards.
            using var wing = RoundedPolygon(4, P(x, y), P(x + side * 24, y - 12), P(x + side * 26, y + 12));
            Ink.Blob(c, wing, col, 2.8f, Ink.OutlineOf(col));
            c.Save();
            c.ClipPath(wing, SKClipOperation.Intersect, true);
            using var dot = Ink.FillPaint(Ink.Hex("#ffffff"));
            c.DrawCircle(x + side * 14, y - 3, 2.6f, dot);
            c.DrawCircle(x + side * 19, y + 6, 2.6f, dot);
            // Undone within the loop, otherwise the second wing would be clipped by the first and
            // vanish almost wholly.
            c.Restore();
        }

        using var knot = RoundRect(x - 6, y - 7, x + 6, y + 7, 4);
        Ink.Blob(c, knot, Ink.Darken(col, 0.1f), 2.4f, Ink.OutlineOf(col));
    }

    public static void Scarf(SKCanvas c, SKPoint h, SKColor fav)
    {
        float x = h.X + BearArt.FaceShift, y = h.Y + 42;
        var wool = Ink.Lighten(fav, 0.1f);
        using var tail = RoundRect(x + 10, y + 2, x + 26, y + 24, 5);
        // Turns about the middle of the tail's top edge, so that edge stays under the band while
        // the lower end swings about 4.6 to the right.
        tail.Transform(SKMatrix.CreateRotationDegrees(-12, x + 18, y + 2));
        Ink.Blob(c, tail, Ink.Darken(wool, 0.08f), 2.6f, Ink.OutlineOf(wool));
        using var band = RoundRect(x - 36, y - 8, x + 36, y + 8, 8);
        Ink.Blob(c, band, wool, 2.8f, Ink.OutlineOf(wool));
        c.Save();
        c.ClipPath(band, SKClipOperation.Intersect, true);
        using var stripe = Ink.FillPaint(Ink.Hex("#ffffff").WithAlpha(220));
        // Seven stripes, 11 apart and 5 wide, reach 35.5 to each side of a band that ends at 36.
        // Changing the spacing or the band means checking the other.
        for (int i = -3; i <= 3; i++) c.DrawRect(new SKRect(x + i * 11 - 2.5f, y - 9, x + i * 11 + 2.5f, y + 9), stripe);
        c.Restore();
        Ink.Line(c, band, Ink.OutlineOf(wool), 2.8f);
        using var fringe = Ink.StrokePaint(Ink.OutlineOf(wool), 1.8f);
        // Each thread starts 0.8 higher than the one before, 3.5 further right, which is close to
        // the tail's tilt of 12 degrees. A new angle for the tail needs a new slope here.
        for (int i = 0; i < 4; i++) c.DrawLine(x + 16 + i * 3.5f, y + 25 - i * 0.8f, x + 17 + i * 3.5f, y + 29 - i * 0.8f, fringe);
    }

    public static void Medal(SKCanvas c, SKPoint h, SKColor fav)
    {
        float x = h.X + BearArt.FaceShift, y = h.Y + 32;
        foreach (int side in new[] { -1, 1 })
        {
            // The straps run inwards to y + 18 and y + 20, below the disc's top at y + 15.5, so
            // the disc hides their ends.
            using var strap = RoundedPolygon(2, P(x + side * 22, y - 2), P(x + side * 12, y - 4), P(x + side * 2, y + 18), P(x + side * 9, y + 20));
            Ink.Blob(c, strap, side < 0 ? fav : Ink.Lighten(fav, 0.35f), 2f, Ink.OutlineOf(fav), shadow: 0.3f);
        }

        using var disc = Circle(x, y + 25, 9.5f);
        Ink.Blob(c, disc, Gold, 2.6f, GoldLine, shine: 1.3f);
        using var star = Star(x, y + 25.5f, 6, 3);
        Ink.Flat(c, star, Ink.Hex("#fff3b0"));
    }

    public static void Bandana(SKCanvas c, SKPoint h, SKColor fav)
    {
        float x = h.X + BearArt.FaceShift, y = h.Y + 38;
        var col = Ink.Hex("#3f8ef0");
        // The lower point is 2 to the right of the middle, so the cloth hangs slightly askew.
        using var cloth = RoundedPolygon(4, P(x - 34, y), P(x + 34, y), P(x + 2, y + 26));
        Ink.Blob(c, cloth, col, 2.8f, Ink.OutlineOf(col));
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        using var dot = Ink.FillPaint(Ink.Hex("#ffffff"));
        foreach (var (dx, dy) in new[] { (-18f, 5f), (0f, 6f), (18f, 5f), (-8f, 14f), (10f, 14f), (1f, 21f) })
        {
            c.DrawCircle(x + dx, y + dy, 2.4f, dot);
        }

        c.Restore();
        // Covers the cloth's upper edge and is 2 wider on each side, so it has to be drawn after
        // the clip is lifted.
        using var roll = RoundRect(x - 36, y - 5, x + 36, y + 4, 4);
        Ink.Blob(c, roll, Ink.Darken(col, 0.1f), 2.6f, Ink.OutlineOf(col), shine: 0.4f);
    }

    // ---------------- tops and dresses ----------------

    /// <summary>The seated chest: the torso's shape, a little larger, cut at the car's edge.</summary>
    public static SKPath SeatChestShape()
    {
        // The full oval runs from -48 to 28; the intersection keeps the part down to y = 0. The
        // result is a new path that the caller has to dispose of.
        using var body = Oval(0, -10, 35, 38);
        using var cut = new SKPath();
        cut.AddRect(new SKRect(-60, -80, 60, 0));
        return Intersect(body, cut);
    }

    public static SKPath StandBodyShape()
    {
        using var chest = Oval(0, -56, 33, 36);
        using var hips = Oval(0, -38, 37, 29);
        // A narrower chest over wider hips, joined so that no line crosses the waist. The caller
        // owns the returned path.
        return Union(chest, hips);
    }

    /// <summary>Fills the garment and lets <paramref name="pattern"/> paint inside it, then outlines it.</summary>
    private static void Garment(SKCanvas c, SKPath shape, SKColor fill, Action<SKCanvas>? pattern, bool openBottom)
    {
        // An outline width of 0 leaves the edge out here; it is stroked at the end, since the
        // pattern would paint over its inner half.
        Ink.Blob(c, shape, fill, 0, shine: 0.7f);
        if (pattern != null)
        {
            c.Save();
            c.ClipPath(shape, SKClipOperation.Intersect, true);
            pattern(c);
            c.Restore();
        }

        c.Save();
        // Keeps the stroke from painting below y = 0, the car's edge where the seated shape is
        // cut. The other sides of the clip lie well outside the garments.
        if (openBottom) c.ClipRect(new SKRect(-80, -140, 80, -0.01f));
        Ink.Line(c, shape, Ink.OutlineOf(fill), 3f);
        c.Restore();
    }

    /// <summary>
    /// Draws bars 160 wide and relies on the caller's clip to trim them. The last one may run past
    /// bottom, because only its top is tested: from -28 to 40 in steps of 10 gives seven, the last
    /// at 32. The step must be above 0, or the loop does not end; with top at or below bottom
    /// nothing is drawn.
    /// </summary>
    public static void Stripes(SKCanvas c, SKColor col, float top, float bottom, float step, float width)
    {
        using var p = Ink.FillPaint(col);
        for (float y = top; y < bottom; y += step) c.DrawRect(new SKRect(-80, y, 80, y + width), p);
    }

    public static void CapeBack(SKCanvas c, SKRect box)
    {
        var red = Ink.Hex("#ff3b4e");
        using var cape = new SKPath();
        float top = box.Top + 8;
        cape.MoveTo(-26, top);
        // The sides flare from 26 at the neck almost to the box's edges, so the same code serves
        // the seated and the standing cape.
        cape.CubicTo(-44, top + 10, box.Left + 4, box.Bottom - 24, box.Left + 2, box.Bottom + 2);
        cape.LineTo(box.Right - 2, box.Bottom + 2);
        cape.CubicTo(box.Right - 4, box.Bottom - 24, 44, top + 10, 26, top);
        cape.Close();
        c.Save();
        // The hem is placed 2 below the box, which puts its outline outside and clips it away, so
        // the cape seems to go on past the cut.
        c.ClipRect(new SKRect(box.Left, box.Top, box.Right, box.Bottom));
        Ink.Blob(c, cape, red, 3f, Ink.OutlineOf(red));
        using var fold = Ink.StrokePaint(Ink.Darken(red, 0.18f), 2.2f);
        c.DrawLine(-20, top + 14, box.Left + 20, box.Bottom, fold);
        c.DrawLine(20, top + 14, box.Right - 20, box.Bottom, fold);
        c.Restore();
    }

    public static void CapeClasp(SKCanvas c, float neckY)
    {
        var red = Ink.Hex("#ff3b4e");
        foreach (int side in new[] { -1, 1 })
        {
            // The two halves leave a gap of 8 in the middle, which the clasp with its radius of 8
            // covers.
            using var collar = RoundedPolygon(3, P(side * 4, neckY - 2), P(side * 30, neckY - 6), P(side * 24, neckY + 8));
            Ink.Blob(c, collar, red, 2.6f, Ink.OutlineOf(red));
        }

        using var clasp = Circle(0, neckY + 2, 8);
        Ink.Blob(c, clasp, Gold, 2.4f, GoldLine, shine: 1.3f);
        using var st = Star(0, neckY + 2.5f, 5.5f, 2.8f);
        Ink.Flat(c, st, Ruby);
    }

    public static void SailorTop(SKCanvas c, SKPath shape, float neckY, bool openBottom)
    {
        // The stripes start 12 below the neck and run to y = 40, lower than either body shape
        // reaches, so they fill it down to its edge.
        Garment(c, shape, Cream, g => Stripes(g, Navy.WithAlpha(230), neckY + 12, 40, 10, 4.5f), openBottom);
        using var collar = RoundedPolygon(3, P(-24, neckY - 2), P(24, neckY - 2), P(0, neckY + 18));
        Ink.Blob(c, collar, Navy, 2.6f, Ink.Darken(Navy, 0.4f), shine: 0.4f);
        using var trim = new SKPath();
        // Follows the collar's two lower sides a little further in, with its point 5 above the
        // collar's.
        trim.MoveTo(-18, neckY + 1);
        trim.LineTo(0, neckY + 13);
        trim.LineTo(18, neckY + 1);
        Ink.Line(c, trim, Cream, 1.8f);
        foreach (int side in new[] { -1, 1 })
        {
            // Sits at the collar's tip, and the opposite tilts turn two ovals into one bow.
            using var bow = Oval(side * 6, neckY + 19, 6, 3.5f, side * 25);
            Ink.Blob(c, bow, Ruby, 1.8f, Ink.OutlineOf(Ruby));
        }
    }

    public static void PrincessDress(SKCanvas c, SKPath shape, float neckY, bool openBottom, SKColor fav)
    {
        var pink = Ink.Hex("#ff9ccc");
        Garment(c, shape, pink, g =>
        {
            using var sheen = Ink.FillPaint(Ink.Hex("#ffc4e2"));
            // DrawOval takes radii, so each streak is 8 wide and 28 high. At 12 apart this leaves
            // gaps of 4 in the dress's own pink.
            for (int i = -3; i <= 3; i++) g.DrawOval(new SKPoint(i * 12, neckY + 30), new SKSize(4, 14), sheen);
        }, openBottom);
        using var frill = new SKPath();
        frill.MoveTo(-22, neckY + 2);
        // Six arcs of 7.4 run from -22 to 22.4. The control point is 7 lower than the ends, so
        // each arc sags by half of that, 3.5.
        for (int i = 0; i < 6; i++) frill.QuadTo(-22 + i * 7.4f + 3.7f, neckY + 9, -22 + (i + 1) * 7.4f, neckY + 2);
        Ink.Line(c, frill, Ink.Hex("#ffffff"), 3.2f);
        using var heart = Heart(0, neckY + 16, 16);
        Ink.Blob(c, heart, Ink.Lighten(fav, 0.1f), 2f, Ink.OutlineOf(fav), shine: 1.2f);
    }

    public static void Dungarees(SKCanvas c, SKPath shape, float neckY, float waistY, bool openBottom, SKColor fav)
    {
        var denim = Ink.Hex("#4d7fd6");
        using var shirt = new SKPath(shape);
        // The shirt fills the whole body first; the denim then covers all but the chest beside and
        // above the bib.
        Garment(c, shirt, Ink.Lighten(fav, 0.35f), null, openBottom);
        using var bibRect = RoundRect(-20, neckY + 12, 20, 60, 6, 6, 0, 0);
        using var bodyUnder = new SKPath();
        bodyUnder.AddRect(new SKRect(-60, waistY, 60, 60));
        // The bib reaches down past the waist, so it overlaps the lower part and the two merge
        // into one piece.
        using var bibPlus = Union(bibRect, bodyUnder);
        // Trims the denim to the body, which is why the rectangles may be wide and run down to y =
        // 60.
        using var bib = Intersect(bibPlus, shape);
        Garment(c, bib, denim, g =>
        {
            using var stitch = Ink.StrokePaint(Ink.Hex("#ffd27a"), 1.4f);
            // Dashes of 3 with gaps of 2.5 make the pocket's outline read as stitching.
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 3f, 2.5f }, 0);
            g.DrawRect(new SKRect(-9, neckY + 24, 9, neckY + 36), stitch);
        }, openBottom);
        foreach (int side in new[] { -1, 1 })
        {
            // Starts 2 below the bib's top edge so that strap and bib overlap; the button then
            // covers the join.
            using var strap = Capsule(new SKPoint(side * 17, neckY + 14), new SKPoint(side * 24, neckY - 2), 4);
            Ink.Blob(c, strap, denim, 2f, Ink.OutlineOf(denim), shine: 0.3f);
            using var button = Circle(side * 15, neckY + 15, 3.6f);
            Ink.Blob(c, button, Gold, 1.6f, GoldLine);
        }
    }

    /// <summary>A short sleeve round the upper arm, in the garment's colour.</summary>
    public static void Sleeve(SKCanvas c, SKPoint shoulder, SKPoint paw, SKColor fill, Action<SKCanvas>? pattern = null, bool puff = false)
    {
        var end = Lerp(shoulder, paw, puff ? 0.45f : 0.5f);
        // A puffed sleeve is two round lumps merged into one outline, a plain one a limb that
        // narrows from 12.5 to 12. For a shoulder at 0 and a paw at 40 they end at 18 and 20,
        // before the radius is added.
        using var sleeve = puff ? Union(Circle(shoulder.X, shoulder.Y, 13.5f), Circle(end.X, end.Y, 12.5f)) : Limb(shoulder, 12.5f, end, 12f);
        Ink.Blob(c, sleeve, fill, 2.6f, Ink.OutlineOf(fill));
        if (pattern != null)
        {
            c.Save();
            c.ClipPath(sleeve, SKClipOperation.Intersect, true);
            pattern(c);
            c.Restore();
            // Needed only after a pattern, which has covered the inner half of the outline.
            Ink.Line(c, sleeve, Ink.OutlineOf(fill), 2.6f);
        }
    }

    /// <summary>A short trouser leg or shorts round the top of a leg.</summary>
    public static void LegPiece(SKCanvas c, SKPoint hip, SKPoint foot, SKColor fill, float reach)
    {
        var end = Lerp(hip, foot, reach);
        // Starts 6 above the hip so that the leg overlaps the body and no gap opens between them.
        // A reach of 0 ends at the hip and 1 at the foot.
        using var piece = Limb(new SKPoint(hip.X, hip.Y - 6), 14f, end, 13.5f);
        Ink.Blob(c, piece, fill, 2.6f, Ink.OutlineOf(fill));
    }
}
