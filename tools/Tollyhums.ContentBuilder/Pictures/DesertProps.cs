/*
 * Paints the desert track's roadside props and hands each to PictureFile.Write as a drawing
 * callback with its size and pivot. Unlike drawings centred on the origin, these use picture
 * coordinates from the top left, and each method sets its own foot line, bottom, and measures
 * heights upwards from it. A prop starts with its ground shadow, then builds from back to front.
 * Small helpers for sand, spines, blooms, arms and grass are shared between props, along with the
 * static colours. Filled shapes with inner detail are clipped while it is painted and outlined
 * after the clip is dropped.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Roadside props for the sandy desert track, in place of the meadow's bushes and flowers. The cacti share the
/// background's capsule shapes and pink blooms, but are deeper green with a dark outline, ribs and spines, so they
/// read as standing right at the road rather than out on the dunes. Pivots at the bottom centre.
/// </summary>
public static class DesertProps
{
    /// <summary>
    /// Shared by the round and tall cacti. The paddle cactus fills with its own lighter green but
    /// uses the same outline colour, so the three still match.
    /// </summary>
    private static readonly SKColor Green = Ink.Hex("#4db65a");
    private static readonly SKColor GreenLine = Ink.Hex("#1d5e34");
    private static readonly SKColor Rib = Ink.Hex("#2f8a46");
    private static readonly SKColor Spine = Ink.Hex("#fff4cc");
    private static readonly SKColor Bloom = Ink.Hex("#ff6fa8");
    private static readonly SKColor BloomLine = Ink.Hex("#a8205a");
    private static readonly SKColor Sand = Ink.Hex("#f6d18e");
    private static readonly SKColor SandLine = Ink.Hex("#b8803a");

    /// <summary>
    /// The sizes here and the constants in the drawing methods depend on each other. The cacti take
    /// half the width as cx (84 gives 42, 110 gives 55, 116 gives 58), and the first five props put
    /// bottom 2 pixels above the picture's lower edge. Resize a picture only together with its
    /// method.
    /// </summary>
    public static void Build(string root)
    {
        PictureFile.Write(root, "Pictures/Track/cactus_round", 84, 88, RoundCactus, 0.5f, 0f, note: "prop, desert, barrel cactus with a pink bloom");
        PictureFile.Write(root, "Pictures/Track/cactus_tall", 110, 150, TallCactus, 0.5f, 0f, note: "prop, desert, two-armed cactus");
        PictureFile.Write(root, "Pictures/Track/cactus_paddle", 116, 108, PaddleCactus, 0.5f, 0f, note: "prop, desert, paddle cactus with pink fruit");
        PictureFile.Write(root, "Pictures/Track/shrub_dry", 150, 84, DryShrub, 0.5f, 0f, note: "prop, desert, sage and ochre shrub");
        PictureFile.Write(root, "Pictures/Track/pebbles", 124, 52, Pebbles, 0.5f, 0f, note: "prop, desert, sandstone pebbles");
        // The poppies are laid out for a picture 86 units high, and the scale stretches that to
        // 100 pixels. Their foot line at 84 lands at about 97.7, and the usable width is 70 * 86 /
        // 100, about 60 units.
        PictureFile.Write(root, "Pictures/Track/poppy", 70, 100, c => { c.Scale(100 / 86f); Poppy(c); }, 0.5f, 0f, note: "prop, desert, orange poppies");
    }

    /// <summary>A low heap of sand over the foot of a cactus: it seats the prop on the road's edge.</summary>
    private static void Mound(SKCanvas c, float cx, float bottom, float rx, float ry)
    {
        using var mound = new SKPath();
        mound.MoveTo(cx - rx, bottom - 1.5f);
        mound.CubicTo(cx - rx * 0.7f, bottom - ry * 1.6f, cx + rx * 0.7f, bottom - ry * 1.6f, cx + rx, bottom - 1.5f);
        mound.QuadTo(cx, bottom + 0.5f, cx - rx, bottom - 1.5f);
        mound.Close();
        Ink.Blob(c, mound, Sand, 2.2f, SandLine, shine: 0.6f, shadow: 0.5f);
        using var dot = Ink.FillPaint(Ink.Hex("#e0ad62"));
        c.DrawCircle(cx - rx * 0.45f, bottom - ry * 0.45f, 1.4f, dot);
        c.DrawCircle(cx + rx * 0.5f, bottom - ry * 0.35f, 1.2f, dot);
    }

    /// <summary>Tiny cream spine tufts: three short strokes fanning out from a point.</summary>
    private static void Spines(SKCanvas c, IEnumerable<(float X, float Y)> at, float len = 3.2f)
    {
        using var p = Ink.StrokePaint(Spine, 1.3f);
        foreach (var (x, y) in at)
        {
            c.DrawLine(x, y, x - len, y - len * 0.6f, p);
            c.DrawLine(x, y, x + len, y - len * 0.6f, p);
            c.DrawLine(x, y, x, y - len, p);
        }
    }

    /// <summary>A round pink bloom of five petals with a yellow heart.</summary>
    private static void PinkBloom(SKCanvas c, float x, float y, float r)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = (i * 72 - 90) * MathF.PI / 180;
            using var petal = Oval(x + r * 0.55f * MathF.Cos(a), y + r * 0.55f * MathF.Sin(a), r * 0.55f, r * 0.4f, i * 72 - 90);
            Ink.Blob(c, petal, Bloom, 1.6f, BloomLine, shine: 0.5f, shadow: 0.4f);
        }

        using var mid = Circle(x, y, r * 0.32f);
        Ink.Blob(c, mid, Ink.Hex("#ffd84a"), 1.2f, Ink.Hex("#b86a10"), shine: 0.4f, shadow: 0.2f);
    }

    /// <summary>
    /// The order matters at both ends of the barrel: the sand comes after the body to hide its
    /// foot, and the bloom after that, centred on the crown at bottom - 68.
    /// </summary>
    private static void RoundCactus(SKCanvas c)
    {
        const float cx = 42, bottom = 86;
        Sparkles.Shadow(c, cx, bottom - 2, 42, 4, 60);
        // A plump barrel, a little wider than tall, sitting in the sand.
        using var body = new SKPath();
        body.MoveTo(cx - 26, bottom - 6);
        body.CubicTo(cx - 36, bottom - 30, cx - 26, bottom - 66, cx, bottom - 68);
        body.CubicTo(cx + 26, bottom - 66, cx + 36, bottom - 30, cx + 26, bottom - 6);
        body.QuadTo(cx, bottom - 1, cx - 26, bottom - 6);
        body.Close();
        Ink.Blob(c, body, Green, 0, shine: 0.9f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Ribs bow out with the barrel.
        using (var rib = Ink.StrokePaint(Rib.WithAlpha(190), 2.2f))
        {
            // Each k places one rib across the barrel, from the left edge to the right, with 0
            // straight down the middle. The rib leaves the crown at k * 8, bulges towards k * 44
            // and comes back to k * 26. For k = 0.62 those offsets are about 5, 27 and 16.
            foreach (float k in new[] { -0.62f, -0.3f, 0f, 0.3f, 0.62f })
            {
                using var r = new SKPath();
                r.MoveTo(cx + k * 8, bottom - 66);
                r.QuadTo(cx + k * 44, bottom - 36, cx + k * 26, bottom - 4);
                c.DrawPath(r, rib);
            }
        }

        // A soft dark patch at the lower right rounds off the barrel. It is painted while the clip
        // is on so that it cannot stain the background.
        Ink.Glow(c, P(cx + 18, bottom - 18), 16, 20, new SKColor(20, 70, 40, 60), 8);
        c.Restore();
        Ink.Line(c, body, GreenLine, 3);
        Spines(c, new[]
        {
            (cx - 19f, bottom - 46f), (cx - 9f, bottom - 56f), (cx + 9f, bottom - 56f), (cx + 19f, bottom - 46f),
            (cx - 22f, bottom - 26f), (cx - 10f, bottom - 36f), (cx + 10f, bottom - 36f), (cx + 22f, bottom - 26f),
            (cx, bottom - 44f), (cx, bottom - 22f),
        });
        Mound(c, cx, bottom, 36, 8);
        PinkBloom(c, cx + 2, bottom - 68, 11);
        // A small bud beside the bloom.
        using var bud = Oval(cx - 14, bottom - 64, 4.5f, 5.5f, -25);
        Ink.Blob(c, bud, Ink.Hex("#ff9cc4"), 1.4f, BloomLine, shine: 0.5f, shadow: 0.3f);
    }

    /// <summary>
    /// Trunk and arms are merged before painting, so fill, clip and outline treat them as one plant
    /// and no edge shows where an arm joins.
    /// </summary>
    private static void TallCactus(SKCanvas c)
    {
        const float cx = 55, bottom = 148;
        Sparkles.Shadow(c, cx, bottom - 2, 38, 4, 60);
        // Trunk and two arms as in the background's cacti, chunkier and with a proper outline. The arms are thick
        // round-capped strokes so their elbows bend in a soft U.
        using var trunk = Capsule(P(cx, bottom - 20), P(cx, bottom - 124), 17);
        // The arms start 4 units off the trunk's centre line, deep inside it, so their round inner
        // ends vanish in the union.
        using var armL = Arm(P(cx - 4, bottom - 56), P(cx - 36, bottom - 56), P(cx - 36, bottom - 98), 21);
        using var armR = Arm(P(cx + 4, bottom - 78), P(cx + 34, bottom - 78), P(cx + 34, bottom - 116), 20);
        using var all = Union(trunk, armL, armR);
        Ink.Blob(c, all, Green, 0, shine: 0.8f);
        c.Save();
        c.ClipPath(all, SKClipOperation.Intersect, true);
        using (var rib = Ink.StrokePaint(Rib.WithAlpha(190), 2.2f))
        {
            foreach (float dx in new[] { -8f, 0f, 8f })
            {
                c.DrawLine(cx + dx, bottom - 134, cx + dx * 1.05f, bottom - 4, rib);
            }

            // The arm ribs run along the x of each elbow and tip, cx - 36 and cx + 34. If an arm
            // moves, its rib, shade and spines must be moved by hand, as must the bloom on the
            // right one.
            c.DrawLine(cx - 36, bottom - 104, cx - 36, bottom - 66, rib);
            c.DrawLine(cx + 34, bottom - 124, cx + 34, bottom - 88, rib);
        }

        // Shade down the right side of each part.
        Ink.Glow(c, P(cx + 14, bottom - 60), 6, 70, new SKColor(20, 70, 40, 70), 6);
        Ink.Glow(c, P(cx - 29, bottom - 84), 4, 22, new SKColor(20, 70, 40, 60), 4);
        Ink.Glow(c, P(cx + 41, bottom - 102), 4, 20, new SKColor(20, 70, 40, 60), 4);
        c.Restore();
        Ink.Line(c, all, GreenLine, 3);
        Spines(c, new[]
        {
            (cx - 12f, bottom - 116f), (cx + 12f, bottom - 104f), (cx - 12f, bottom - 86f), (cx + 12f, bottom - 56f),
            (cx - 12f, bottom - 40f), (cx + 12f, bottom - 26f), (cx - 4f, bottom - 70f),
            (cx - 42f, bottom - 88f), (cx - 30f, bottom - 76f), (cx + 28f, bottom - 108f), (cx + 40f, bottom - 94f),
        });
        Mound(c, cx, bottom, 32, 8);
        // One pink bloom on the taller arm, like the flowering cacti on the dunes.
        PinkBloom(c, cx + 34, bottom - 126, 8.5f);
    }

    /// <summary>A cactus arm: out from the trunk to an elbow, then up, as one thick round-capped stroke.</summary>
    private static SKPath Arm(SKPoint from, SKPoint elbow, SKPoint tip, float width)
    {
        using var centre = new SKPath();
        centre.MoveTo(from);
        float bend = width * 0.9f;
        // Gives -1 for an arm that goes left and 1 for one that goes right, so the curve starts
        // short of the elbow on the trunk's side. For the left arm, with its elbow at x = 19, the
        // straight part stops at 19 + 18.9 = 37.9.
        float dir = MathF.Sign(elbow.X - from.X);
        centre.LineTo(elbow.X - dir * bend, elbow.Y);
        centre.QuadTo(elbow.X, elbow.Y, elbow.X, elbow.Y - bend);
        centre.LineTo(tip);
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        var outline = new SKPath();
        paint.GetFillPath(centre, outline);
        // Removes the overlaps that a thick stroke leaves inside a bend. Simplify can fail and
        // give null; the plain outline is then returned and must not be disposed here.
        using var simple = outline.Simplify();
        if (simple == null)
        {
            return outline;
        }

        outline.Dispose();
        // A copy is returned because simple is released by its using as the method ends.
        return new SKPath(simple);
    }

    /// <summary>
    /// Draws the pads with their spines first, then the sand, then the fruit. Leaving the fruit
    /// until last keeps a later pad from covering the fruit of an earlier one.
    /// </summary>
    private static void PaddleCactus(SKCanvas c)
    {
        const float cx = 58, bottom = 106;
        Sparkles.Shadow(c, cx, bottom - 2, 48, 4, 60);
        // Flat oval pads stacked in a fan, the back ones first.
        var pads = new (float X, float Y, float Rx, float Ry, float Turn)[]
        {
            (cx - 24, bottom - 50, 15, 21, -28), (cx + 26, bottom - 56, 15, 21, 24),
            (cx, bottom - 30, 22, 27, 0), (cx - 6, bottom - 74, 14, 18, -8),
        };
        var fruit = new List<(float X, float Y)>();
        foreach (var (x, y, rx, ry, turn) in pads)
        {
            using var pad = Oval(x, y, rx, ry, turn);
            Ink.Blob(c, pad, Ink.Hex("#5cbf5e"), 2.8f, GreenLine, shine: 0.8f, shadow: 0.8f);
            // Spine tufts dotted over the pad in its own frame.
            c.Save();
            // Turns the canvas about the pad's own centre, so the spine positions can be written
            // as if the pad stood upright, as fractions of its radii.
            c.RotateDegrees(turn, x, y);
            Spines(c, new[] { (x - rx * 0.45f, y - ry * 0.35f), (x + rx * 0.4f, y - ry * 0.1f), (x - rx * 0.2f, y + ry * 0.4f), (x + rx * 0.25f, y + ry * 0.55f) }, 2.6f);
            c.Restore();
            // Finds the pad's upper tip after turning: -90 degrees is straight up, and turn tilts
            // it. The factor 0.96 stays just inside the rim so the fruit looks attached. The front
            // pad, with turn 0 and ry 27, gets its point about 26 units above its centre.
            float a = (turn - 90) * MathF.PI / 180;
            fruit.Add((x + ry * 0.96f * MathF.Cos(a), y + ry * 0.96f * MathF.Sin(a)));
        }

        Mound(c, cx, bottom, 34, 8);
        // Magenta fruit on the pads' rims, and one flower.
        for (int i = 0; i < fruit.Count; i++)
        {
            var (x, y) = fruit[i];
            if (i == 3)
            {
                PinkBloom(c, x, y - 3, 9);
                continue;
            }

            using var f = Oval(x, y - 4, 5.5f, 6.5f);
            Ink.Blob(c, f, Ink.Hex("#e8407e"), 1.6f, Ink.Hex("#8a1446"), shine: 0.8f, shadow: 0.4f);
            using var tip = Ink.FillPaint(Ink.Hex("#ffd0e0"));
            c.DrawCircle(x, y - 9.5f, 1.4f, tip);
        }
    }

    /// <summary>
    /// Layers the shrub from back to front: shadow, rear grass, foliage, front grass, stalks,
    /// flowers. The flower positions are set once near the top and read twice, so stalks and petals
    /// stay together.
    /// </summary>
    private static void DryShrub(SKCanvas c)
    {
        const float w = 150, bottom = 82;
        Sparkles.Shadow(c, w / 2, bottom - 3, 64, 5, 60);
        // The fixed seed repeats the same shrub on each run. The five puff sizes are drawn first
        // and the seven curl heights after them, so adding a puff would also move the curls.
        var rng = new Random(41);
        // Dry ochre grass peeks out behind the foliage, the same three-bladed shape as the dunes' tufts.
        Tuft(c, w * 0.42f, bottom - 34, 1.1f, -18, Ink.Hex("#eab65a"));
        Tuft(c, w * 0.62f, bottom - 36, 1.15f, 16, Ink.Hex("#f0c266"));
        var flowers = new[] { (w * 0.34f, bottom - 66f, -8f), (w * 0.54f, bottom - 72f, 4f), (w * 0.7f, bottom - 60f, 12f) };

        // Soft sage foliage: a mound of small puffs, a couple of them dried to ochre.
        var lobes = new List<(SKPath Path, bool Dry)>();
        var parts = new List<SKPath> { RoundRect(w * 0.2f, bottom - 26, w * 0.8f, bottom - 3, 12) };
        for (int i = 0; i < 5; i++)
        {
            // Runs from 0 to 1 across the five puffs. The sine is 0 at the ends and 1 in the
            // middle, so end puffs have a radius of 15 to 18 and the middle one 23 to 26, and the
            // middle is lifted 12 units as well. Together they make a dome.
            float t = i / 4f;
            float r = 15 + 8 * MathF.Sin(t * MathF.PI) + (float)rng.NextDouble() * 3;
            parts.Add(Circle(w * (0.27f + 0.46f * t), bottom - 8 - r - 12 * MathF.Sin(t * MathF.PI), r));
        }

        using var mound = Union(parts.ToArray());
        // The list is the only owner of these pieces, so the whole of it is released once the
        // union exists.
        foreach (var p in parts)
        {
            p.Dispose();
        }

        var sage = Ink.Hex("#a9c98a");
        Ink.Blob(c, mound, sage, 0, shine: 0.9f);
        c.Save();
        c.ClipPath(mound, SKClipOperation.Intersect, true);
        // Ochre where the sun has dried the leaves, and little leaf curls.
        Ink.Glow(c, P(w * 0.74f, bottom - 16), 30, 14, Ink.Hex("#dcae58").WithAlpha(190), 7);
        Ink.Glow(c, P(w * 0.24f, bottom - 10), 18, 9, Ink.Hex("#dcae58").WithAlpha(150), 5);
        Ink.Glow(c, P(w * 0.5f, bottom - 4), 50, 6, Ink.Hex("#6a8a50").WithAlpha(110), 5);
        using (var curl = Ink.StrokePaint(Ink.Hex("#6f9058"), 2))
        {
            for (int i = 0; i < 7; i++)
            {
                // Curls step evenly across the shrub, from x = 33 to 114, while their height
                // varies between 22 and 40 units above the foot line.
                float x = w * (0.22f + 0.09f * i), y = bottom - 22 - (float)rng.NextDouble() * 18;
                using var arc = new SKPath();
                // Angles run clockwise from the right, so 20 to 160 degrees traces the lower side
                // of the oval, a shallow cup shape.
                arc.AddArc(new SKRect(x - 7, y - 5, x + 7, y + 5), 20, 140);
                c.DrawPath(arc, curl);
            }
        }

        c.Restore();
        Ink.Line(c, mound, Ink.Hex("#4a6a38"), 3);
        // Grass at the foot in front, and little yellow flowers held up on thin stalks, as the desert's grey-leaved
        // bushes carry them.
        Tuft(c, w * 0.2f, bottom - 3, 1f, -22, Ink.Hex("#e6ae52"));
        Tuft(c, w * 0.82f, bottom - 3, 0.9f, 20, Ink.Hex("#e6ae52"));
        using (var stalks = new SKPath())
        {
            foreach (var (x, y, lean) in flowers)
            {
                // The foot is shifted against the lean so that the flower end stays exactly at (x,
                // y). A lean of 12 starts the stalk 9.6 units to the left; a negative lean starts
                // it to the right.
                stalks.MoveTo(x - lean * 0.8f, y + 26);
                stalks.QuadTo(x - lean * 0.2f, y + 12, x, y);
            }

            Ink.Line(c, stalks, Ink.Hex("#5a7a40"), 3.4f);
            Ink.Line(c, stalks, Ink.Hex("#9ab878"), 1.6f);
        }

        foreach (var (x, y, _) in flowers)
        {
            for (int i = 0; i < 6; i++)
            {
                // Six petals stand 60 degrees apart, and each oval is turned by the same angle so
                // that its long side points outwards.
                float ang = i * 60 * MathF.PI / 180;
                using var petal = Oval(x + 4.4f * MathF.Cos(ang), y + 4.4f * MathF.Sin(ang), 4.2f, 2.9f, i * 60);
                Ink.Blob(c, petal, Ink.Hex("#ffd23a"), 1.2f, Ink.Hex("#b0600e"), shine: 0.4f, shadow: 0.2f);
            }

            using var mid = Circle(x, y, 2.9f);
            Ink.Blob(c, mid, Ink.Hex("#e08a20"), 1f, Ink.Hex("#8a4a10"), shine: 0.3f, shadow: 0f);
        }
    }

    /// <summary>A three-bladed grass tuft standing on (x, y), tilted by <paramref name="turn"/> degrees.</summary>
    private static void Tuft(SKCanvas c, float x, float y, float s, float turn, SKColor fill)
    {
        using var t = new SKPath();
        t.MoveTo(x - 14 * s, y);
        t.QuadTo(x - 16 * s, y - 18 * s, x - 22 * s, y - 28 * s);
        t.QuadTo(x - 8 * s, y - 20 * s, x - 4 * s, y - 9 * s);
        t.QuadTo(x - 2 * s, y - 28 * s, x + 2 * s, y - 38 * s);
        t.QuadTo(x + 6 * s, y - 22 * s, x + 6 * s, y - 9 * s);
        t.QuadTo(x + 12 * s, y - 22 * s, x + 22 * s, y - 26 * s);
        t.QuadTo(x + 16 * s, y - 10 * s, x + 14 * s, y);
        t.Close();
        // Turning the path about its foot keeps the root in place while the blades tip over.
        t.Transform(SKMatrix.CreateRotationDegrees(turn, x, y));
        Ink.Blob(c, t, fill, 1.8f, Ink.Hex("#9a5e1e"), shine: 0.5f, shadow: 0.5f);
        c.Save();
        // The clip must be set before the canvas is turned. The path already contains the tilt, so
        // clipping after RotateDegrees would turn it twice; the veins are still in upright
        // coordinates and do need the turned canvas.
        c.ClipPath(t, SKClipOperation.Intersect, true);
        using var vein = Ink.StrokePaint(Ink.Darken(fill, 0.15f).WithAlpha(150), 1.2f);
        c.RotateDegrees(turn, x, y);
        c.DrawLine(x - 5 * s, y, x - 14 * s, y - 20 * s, vein);
        c.DrawLine(x + 1 * s, y, x + 2 * s, y - 28 * s, vein);
        c.DrawLine(x + 7 * s, y, x + 15 * s, y - 18 * s, vein);
        c.Restore();
    }

    /// <summary>
    /// Draws the stones in list order, so a later one overlaps those before it. Each is filled,
    /// banded and outlined before the next starts, which lets the front stone hide the edges behind
    /// it.
    /// </summary>
    private static void Pebbles(SKCanvas c)
    {
        const float bottom = 50;
        Sparkles.Shadow(c, 62, bottom - 3, 56, 5, 60);
        // Back to front; each stone is a rounded sandstone lump with a band of its layers.
        var stones = new (float X, float W, float H, SKColor Fill, int Seed)[]
        {
            (48, 30, 40, Ink.Hex("#e2845a"), 1), (84, 22, 27, Ink.Hex("#f0b070"), 2),
            (24, 18, 21, Ink.Hex("#f4cc94"), 3), (66, 20, 18, Ink.Hex("#d0704e"), 4), (104, 12, 12, Ink.Hex("#eba06a"), 5),
        };
        foreach (var (x, hw, h, fill, seed) in stones)
        {
            // Seed feeds no random numbers; only whether it is odd or even counts. Even stones
            // have their peak to the right of centre and odd ones slightly to the left: stone 1
            // peaks at 48 - 30 * 0.12 = 44.4.
            float lean = seed % 2 == 0 ? 0.18f : -0.12f;
            using var s = new SKPath();
            s.MoveTo(x - hw, bottom - 3);
            s.CubicTo(x - hw * 1.08f, bottom - h * 0.7f, x - hw * (0.5f - lean), bottom - h, x + hw * lean, bottom - h);
            s.CubicTo(x + hw * (0.6f + lean), bottom - h, x + hw * 1.08f, bottom - h * 0.6f, x + hw, bottom - 3);
            s.QuadTo(x, bottom, x - hw, bottom - 3);
            s.Close();
            var line = Ink.Hex("#7a3a22");
            Ink.Blob(c, s, fill, 0, shine: 0.9f, shadow: 0.8f);
            // Only the last pebble, 12 units high, falls below this limit and stays plain.
            if (h > 16)
            {
                c.Save();
                c.ClipPath(s, SKClipOperation.Intersect, true);
                using var band = Ink.StrokePaint(Ink.Darken(fill, 0.12f).WithAlpha(170), 2.4f);
                using var b1 = new SKPath();
                b1.MoveTo(x - hw, bottom - h * 0.42f);
                b1.QuadTo(x, bottom - h * 0.5f, x + hw, bottom - h * 0.36f);
                c.DrawPath(b1, band);
                // The same paint is recoloured for the upper, lighter band, so the darker band
                // must already have been drawn.
                band.Color = Ink.Lighten(fill, 0.25f).WithAlpha(170);
                using var b2 = new SKPath();
                b2.MoveTo(x - hw, bottom - h * 0.64f);
                b2.QuadTo(x, bottom - h * 0.72f, x + hw, bottom - h * 0.6f);
                c.DrawPath(b2, band);
                c.Restore();
            }

            Ink.Line(c, s, line, 2.6f);
        }

        // A sprig of sand grass between the stones.
        using var blades = new SKPath();
        blades.MoveTo(112, bottom - 3);
        blades.QuadTo(110, bottom - 16, 104, bottom - 24);
        blades.MoveTo(114, bottom - 3);
        blades.QuadTo(116, bottom - 18, 120, bottom - 26);
        blades.MoveTo(113, bottom - 3);
        blades.LineTo(113, bottom - 22);
        // The three blades share one path and are stroked twice; the narrower light pass leaves
        // 0.9 units of dark edge on each side.
        Ink.Line(c, blades, Ink.Hex("#8a6a2a"), 3.6f);
        Ink.Line(c, blades, Ink.Hex("#d8b45a"), 1.8f);
    }

    /// <summary>
    /// Works in the 86-unit space that Build scales up. Stems come first so the flowers can cover
    /// their ends, and the small yellow bloom comes before the orange one because the two reach
    /// into each other's space.
    /// </summary>
    private static void Poppy(SKCanvas c)
    {
        const float cx = 26, bottom = 84;
        Sparkles.Shadow(c, cx + 4, bottom - 2, 18, 3, 60);
        var stemLine = Ink.Hex("#3e6a3a");
        var stemFill = Ink.Hex("#8fb878");
        // Two stems: a big orange bloom and a smaller yellow one.
        using (var stem = new SKPath())
        {
            stem.MoveTo(cx, bottom - 2);
            // The first stem stops at bottom - 58, which is 4 units below the centre of the orange
            // bloom and well inside it. The second does the same for the yellow one, so move a
            // stem and its flower together.
            stem.QuadTo(cx - 5, bottom - 34, cx, bottom - 58);
            stem.MoveTo(cx + 2, bottom - 4);
            stem.QuadTo(cx + 16, bottom - 20, cx + 20, bottom - 36);
            Ink.Line(c, stem, stemLine, 5.5f);
            Ink.Line(c, stem, stemFill, 2.8f);
        }

        // Feathery grey-green leaves at the foot.
        foreach (var (dx, dy, turn) in new[] { (-9f, -9f, -35f), (10f, -8f, 30f), (-4f, -16f, -70f) })
        {
            using var leaf = Oval(cx + dx, bottom + dy, 9, 3.6f, turn);
            Ink.Blob(c, leaf, Ink.Hex("#9cc286"), 1.8f, stemLine, shine: 0.4f, shadow: 0.4f);
        }

        Bloom5(c, cx + 20, bottom - 40, 9, Ink.Hex("#ffd43a"), Ink.Hex("#b8700e"));
        Bloom5(c, cx, bottom - 62, 15, Ink.Hex("#ff8f26"), Ink.Hex("#b0420e"));
    }

    /// <summary>An open poppy seen from the front: wide silky petals, a warm glow at the heart, stamens round a dark
    /// green seed head.</summary>
    private static void Bloom5(SKCanvas c, float x, float y, float r, SKColor fill, SKColor line)
    {
        var petals = new List<SKPath>();
        for (int i = 0; i < 5; i++)
        {
            // The extra 36 degrees, half of a petal step, leaves a gap pointing straight up. The
            // creases below use the same angles without it, so they fall between the petals.
            float a = (i * 72 - 90 + 36) * MathF.PI / 180;
            petals.Add(Oval(x + r * 0.52f * MathF.Cos(a), y + r * 0.52f * MathF.Sin(a), r * 0.62f, r * 0.54f, i * 72 + 36 - 90));
        }

        using var flower = Union(petals.ToArray());
        Ink.Blob(c, flower, fill, 0, shine: 0.8f, shadow: 0.6f);
        c.Save();
        c.ClipPath(flower, SKClipOperation.Intersect, true);
        Ink.Glow(c, P(x, y), r * 0.5f, r * 0.5f, Ink.Hex("#ffe85a").WithAlpha(230), r * 0.25f);
        // Fine creases between the petals.
        using (var crease = Ink.StrokePaint(Ink.Darken(fill, 0.18f).WithAlpha(150), 1.2f))
        {
            for (int i = 0; i < 5; i++)
            {
                float a = (i * 72 - 90) * MathF.PI / 180;
                c.DrawLine(x + r * 0.35f * MathF.Cos(a), y + r * 0.35f * MathF.Sin(a), x + r * 0.95f * MathF.Cos(a), y + r * 0.95f * MathF.Sin(a), crease);
            }
        }

        c.Restore();
        Ink.Line(c, flower, line, 1.8f);
        foreach (var p in petals)
        {
            p.Dispose();
        }

        using (var dots = Ink.FillPaint(Ink.Hex("#fff4a0")))
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * 45 * MathF.PI / 180;
                // The stamens ring the seed head at 0.3r, just outside its 0.2r edge. The minimum
                // keeps them visible on small flowers: r = 9 would give 0.72 and is raised to 1,
                // while r = 15 gives 1.2.
                c.DrawCircle(x + r * 0.3f * MathF.Cos(a), y + r * 0.3f * MathF.Sin(a), Math.Max(1f, r * 0.08f), dots);
            }
        }

        using var seed = Circle(x, y, r * 0.2f);
        Ink.Blob(c, seed, Ink.Hex("#6a9a4a"), 1.2f, Ink.Hex("#2e5a2a"), shine: 0.5f, shadow: 0.2f);
    }
}
