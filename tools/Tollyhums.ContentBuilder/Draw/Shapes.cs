/*
 * Builds Skia paths for simple shapes and combines them with boolean operations; nothing here
 * draws. Each path returned is a new object that the caller owns and should dispose. Union, Minus
 * and Intersect leave their inputs alone, whereas Rounded disposes the path it is given. Skia's Op
 * can return null, so the combining code falls back to a usable path instead of passing null on.
 */
using SkiaSharp;

namespace Tollyhums.ContentBuilder.Draw;

/// <summary>Path factories for rounded shapes.</summary>
public static class Shapes
{
    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float x, float y, float rx, float ry, float rotation = 0)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        if (rotation != 0)
        {
            // Turns the oval about its own centre, in degrees, so its position does not shift.
            p.Transform(SKMatrix.CreateRotationDegrees(rotation, x, y));
        }

        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    /// <summary>Rounded rectangle with separate corner radii: top-left, top-right, bottom-right, bottom-left.</summary>
    public static SKPath RoundRect(float l, float t, float r, float b, float tl, float tr, float br, float bl)
    {
        var rr = new SKRoundRect();
        // Each corner uses the same radius on both axes, and the order must be clockwise from the
        // top left.
        rr.SetRectRadii(new SKRect(l, t, r, b), new[]
        {
            new SKPoint(tl, tl), new SKPoint(tr, tr), new SKPoint(br, br), new SKPoint(bl, bl),
        });
        var p = new SKPath();
        p.AddRoundRect(rr);
        return p;
    }

    /// <summary>A capsule from a to b with the given radius.</summary>
    public static SKPath Capsule(SKPoint a, SKPoint b, float r)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float ang = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        var p = new SKPath();
        // Laid out along the x axis with a at the origin, extending r beyond both points. A length
        // of 30 with r 5 gives a shape 40 long; if a equals b it becomes a circle.
        p.AddRoundRect(new SKRect(-r, -r, len + r, r), r, r);
        // Concat applies its second matrix first, so the capsule rotates about the origin and then
        // moves to a. Swapping them would swing it away from a.
        p.Transform(SKMatrix.Concat(SKMatrix.CreateTranslation(a.X, a.Y), SKMatrix.CreateRotationDegrees(ang)));
        return p;
    }

    /// <summary>A tapered limb: circle at a (ra) joined smoothly to a circle at b (rb).</summary>
    public static SKPath Limb(SKPoint a, float ra, SKPoint b, float rb)
    {
        var p = Circle(a.X, a.Y, ra);
        using var q = Circle(b.X, b.Y, rb);
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        // Unit normal to the line from a to b. The two points must differ, because this divides by
        // their distance.
        float nx = -dy / len, ny = dx / len;
        using var mid = new SKPath();
        // The quadrilateral joins the ends of both circles' diameters across the limb, giving
        // straight sides that taper from ra to rb.
        mid.MoveTo(a.X + nx * ra, a.Y + ny * ra);
        mid.LineTo(b.X + nx * rb, b.Y + ny * rb);
        mid.LineTo(b.X - nx * rb, b.Y - ny * rb);
        mid.LineTo(a.X - nx * ra, a.Y - ny * ra);
        mid.Close();
        var u1 = p.Op(q, SKPathOp.Union) ?? new SKPath();
        var u2 = u1.Op(mid, SKPathOp.Union) ?? u1;
        p.Dispose();
        // When the second union fails, u2 is u1 itself, and disposing it would hand the caller a
        // dead path.
        if (!ReferenceEquals(u2, u1))
        {
            u1.Dispose();
        }

        return u2;
    }

    public static SKPath Union(params SKPath[] parts)
    {
        // Copying the first part means the result never aliases an input, even with a single part.
        // At least one part is required.
        var acc = new SKPath(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union);
            // A part whose union fails is left out, and the shape gathered so far is kept.
            if (next != null)
            {
                acc.Dispose();
                acc = next;
            }
        }

        return acc;
    }

    /// <summary>
    /// On failure this yields a copy of a, while Intersect yields an empty path; either way the
    /// result can be disposed separately from the inputs.
    /// </summary>
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    /// <summary>Star with rounded points (corner path effect flattened into the path).</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points = 5, float rounding = 0.18f, float rotation = -90)
    {
        var raw = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Even steps are tips and odd steps are notches. Five points give 36 degrees per step,
            // and the default rotation of -90 puts the first tip straight up.
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            if (i == 0)
            {
                raw.MoveTo(pt);
            }
            else
            {
                raw.LineTo(pt);
            }
        }

        raw.Close();
        // Rounded disposes raw, so it must not be used afterwards. An outer radius of 50 gives a
        // corner radius of 9 by default.
        return Rounded(raw, outer * rounding);
    }

    /// <summary>
    /// Takes ownership of raw and disposes it; pass a copy if the original is still needed.
    /// </summary>
    public static SKPath Rounded(SKPath raw, float radius)
    {
        using var eff = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = eff, Style = SKPaintStyle.Fill };
        var outp = new SKPath();
        // Bakes the corner effect into real geometry, so later clips, unions and strokes follow
        // the rounded outline.
        paint.GetFillPath(raw, outp);
        raw.Dispose();
        return outp;
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    public static SKPath RoundedPolygon(float radius, params SKPoint[] pts) => Rounded(Polygon(pts), radius);

    public static SKPath Heart(float x, float y, float size)
    {
        // Two lobes and a point, built from circles for a plump heart.
        float r = size * 0.30f;
        // With size 100, r is 30 and the lobes sit 27.6 either side of x, so they overlap. The
        // heart spans about 115 across and runs from 40.5 above y to 60 below.
        using var l = Circle(x - r * 0.92f, y - r * 0.35f, r);
        using var rr = Circle(x + r * 0.92f, y - r * 0.35f, r);
        using var tip = new SKPath();
        // Starts just inside the left lobe's edge, so the union leaves no notch where the side
        // meets the circle.
        tip.MoveTo(x - r * 1.85f, y - r * 0.05f);
        tip.CubicTo(x - r * 1.5f, y + r * 1.0f, x - r * 0.4f, y + r * 1.5f, x, y + r * 2.0f);
        tip.CubicTo(x + r * 0.4f, y + r * 1.5f, x + r * 1.5f, y + r * 1.0f, x + r * 1.85f, y - r * 0.05f);
        tip.LineTo(x, y - r * 0.4f);
        tip.Close();
        return Union(l, rr, tip);
    }

    /// <summary>Cloud-like blob from circles (foam, dirt, smoke).</summary>
    public static SKPath Puff(float x, float y, float r, int lobes, int seed, float spread = 0.75f)
    {
        // The same seed repeats the same blob. Each lobe draws three numbers in a fixed order, so
        // adding or reordering draws changes existing shapes.
        var rng = new Random(seed);
        var acc = Circle(x, y, r);
        for (int i = 0; i < lobes; i++)
        {
            float a = (float)(i * Math.PI * 2 / lobes + rng.NextDouble() * 0.6);
            // With r 40 and the default spread, lobe centres lie 21 to 33 away and their radii run
            // from 18 to 30.
            float d = r * spread * (0.7f + (float)rng.NextDouble() * 0.4f);
            float lr = r * (0.45f + (float)rng.NextDouble() * 0.3f);
            // The 0.8 factor flattens the ring of lobes, making the puff wider than it is tall.
            using var c = Circle(x + d * MathF.Cos(a), y + d * MathF.Sin(a) * 0.8f, lr);
            var n = acc.Op(c, SKPathOp.Union);
            if (n != null)
            {
                acc.Dispose();
                acc = n;
            }
        }

        return acc;
    }

    public static SKPoint P(float x, float y) => new(x, y);
}
