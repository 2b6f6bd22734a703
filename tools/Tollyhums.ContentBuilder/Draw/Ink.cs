/*
 * Supplies colour arithmetic, ready-made paints and the basic drawing routines that put paths on a
 * canvas. FillPaint and StrokePaint return a new paint that the caller must dispose, while Blob,
 * Flat, Line and Glow dispose the paints they create. Paths passed in are only read and stay with
 * the caller. Blob builds its look in layers, so the order of its steps decides what covers what.
 */
using SkiaSharp;

namespace Tollyhums.ContentBuilder.Draw;

/// <summary>Colour helpers and the soft "toy" fill used by every piece.</summary>
public static class Ink
{
    /// <summary>
    /// Throws on text that is not a valid hex colour; in a static field initialiser, that makes the
    /// whole type fail to load.
    /// </summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// A t of 0 gives a and 1 gives b; channels of 100 and 200 at 0.25 give 125. Keep t within 0 to
    /// 1, as results are not clamped to the byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white target carries the alpha of c, so mixing leaves transparency unchanged. Darken
    /// does the same with black.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>Dark saturated shade for outlines; yellows and greens are pushed warmer so they do not turn olive.</summary>
    public static SKColor OutlineOf(SKColor fill)
    {
        fill.ToHsv(out float h, out float s, out float v);
        if (h > 40 && h < 170)
        {
            // Hue is in degrees: 60 becomes 38, and 120 becomes 108. Since hues here exceed 40,
            // the result cannot go negative.
            h -= (h < 100 ? 22 : 12);
        }
        // Saturation and value run from 0 to 100. The added 28 tints even a pure grey, and a value
        // of 100 drops to 42 while 20 is held at 14.
        s = Math.Min(100f, s * 1.15f + 28f);
        v = Math.Clamp(v * 0.42f, 14f, 48f);
        // The result is fully opaque, whatever the alpha of the fill.
        return SKColor.FromHsv(h, s, v);
    }

    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint StrokePaint(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Soft cartoon fill: radial gradient lit from the top left, blurred inner shadow at the bottom right,
    /// blurred white highlight, and an outline in a dark shade of the fill.
    /// </summary>
    public static void Blob(SKCanvas c, SKPath path, SKColor fill, float outline = 3f, SKColor? line = null,
        float shine = 1f, float shadow = 1f)
    {
        var b = path.TightBounds;
        // An empty path or one with no width or height draws nothing, not even its outline.
        if (b.Width <= 0 || b.Height <= 0)
        {
            return;
        }

        float size = Math.Max(b.Width, b.Height);
        float small = Math.Min(b.Width, b.Height);
        using (var p = FillPaint(fill))
        {
            var centre = new SKPoint(b.Left + b.Width * 0.34f, b.Top + b.Height * 0.28f);
            p.Shader = SKShader.CreateRadialGradient(centre, size * 0.95f,
                new[] { Lighten(fill, 0.28f), fill, Darken(fill, 0.10f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }

        // Keeps the blurred shadow and highlight inside the shape. It must be undone before the
        // outline, whose outer half lies beyond the path.
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        if (shadow > 0)
        {
            // Scales with the shorter side so thin shapes are not swamped: 50 gives 6, 10 is
            // raised to 1.5 and 200 is capped at 14.
            float d = Math.Clamp(small * 0.12f, 1.5f, 14f);
            using var shifted = new SKPath(path);
            shifted.Transform(SKMatrix.CreateTranslation(-d, -d * 1.1f));
            // Subtracting the copy moved up and left leaves a strip along the lower right edges.
            // Op returns null on failure, in which case just the shadow is skipped.
            using var crescent = path.Op(shifted, SKPathOp.Difference);
            if (crescent != null)
            {
                // Unlike shine, shadow has no upper cap; above about 2.1 the alpha no longer fits
                // a byte.
                using var p = FillPaint(Darken(fill, 0.30f).WithAlpha((byte)(120 * shadow)));
                p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.55f);
                c.DrawPath(crescent, p);
            }
        }

        if (shine > 0)
        {
            using var p = FillPaint(SKColors.White.WithAlpha((byte)(150 * Math.Min(1f, shine))));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1f, small * 0.06f));
            // A nested save limits the tilt to the highlight while the outer clip stays active.
            c.Save();
            var hc = new SKPoint(b.Left + b.Width * 0.33f, b.Top + b.Height * 0.22f);
            c.RotateDegrees(-25, hc.X, hc.Y);
            c.DrawOval(hc, new SKSize(b.Width * 0.20f, b.Height * 0.10f), p);
            c.Restore();
        }

        c.Restore();

        if (outline > 0)
        {
            using var s = StrokePaint(line ?? OutlineOf(fill), outline);
            c.DrawPath(path, s);
        }
    }

    /// <summary>Flat fill with an outline and no shading, for small details.</summary>
    public static void Flat(SKCanvas c, SKPath path, SKColor fill, float outline = 0f, SKColor? line = null)
    {
        using (var p = FillPaint(fill))
        {
            c.DrawPath(path, p);
        }

        // With the default of 0 there is no outline, which lets Smile and OMouth add a tongue
        // first and stroke the edge last.
        if (outline > 0)
        {
            using var s = StrokePaint(line ?? OutlineOf(fill), outline);
            c.DrawPath(path, s);
        }
    }

    public static void Line(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var s = StrokePaint(color, width);
        c.DrawPath(path, s);
    }

    /// <summary>Blurred soft spot (cheeks, glows).</summary>
    public static void Glow(SKCanvas c, SKPoint at, float rx, float ry, SKColor color, float blur)
    {
        using var p = FillPaint(color);
        // The blur is a sigma, so colour spreads past rx and ry; callers wanting a hard limit must
        // clip first.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawOval(at, new SKSize(rx, ry), p);
    }
}
