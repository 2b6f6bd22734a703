/*
 * Draws single facial features straight onto a caller's canvas, in coordinates where y grows
 * downward. Methods build a Skia path around an anchor point, or take an oval from Shapes, then
 * hand it to Ink for filling, shading or stroking. Most size arguments are half-extents measured
 * from that anchor. Paint order matters, since later strokes cover earlier ones. Where a detail
 * must stay inside a feature, the canvas is saved, clipped and restored before the outline goes
 * on, so the caller gets its clip back unchanged.
 */
using SkiaSharp;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Draw;

/// <summary>Eyes, mouths, noses and cheeks shared by bears and the villain.</summary>
public static class Face
{
    /// <summary>
    /// Shared by Smile and OMouth, so both open mouths keep the same interior colour.
    /// </summary>
    public static readonly SKColor MouthInside = Ink.Hex("#8a2434");
    public static readonly SKColor Tongue = Ink.Hex("#ff7d8e");
    public static readonly SKColor Blush = Ink.Hex("#ff6f93");

    /// <summary>Big glossy eye with two glints.</summary>
    public static void Eye(SKCanvas c, float x, float y, float rx, float ry, SKColor iris, float glint = 1f)
    {
        var dark = Ink.Darken(iris, 0.55f);
        using var path = Oval(x, y, rx, ry);
        using (var p = Ink.FillPaint(dark))
        {
            // The gradient runs from the darkest shade at the top edge to a slightly lightened
            // iris at the bottom, as if light collected low in the eye.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - ry), new SKPoint(x, y + ry),
                new[] { Ink.Darken(iris, 0.62f), Ink.Darken(iris, 0.35f), Ink.Lighten(iris, 0.15f) },
                new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }

        // Soft lower rim of light makes the eye look wet.
        c.Save();
        // The glow reaches y + 1.2 * ry (0.85 + 0.35) before blurring, which is past the eye's
        // bottom edge, so the clip cuts it to the oval.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        Ink.Glow(c, new SKPoint(x, y + ry * 0.85f), rx * 0.8f, ry * 0.35f, Ink.Lighten(iris, 0.35f).WithAlpha(150), rx * 0.2f);
        c.Restore();
        // Stroked after Restore, because the clip would cut away the outer half of the line. The
        // floor of 1.4 applies below an rx of 8.75; an rx of 20 gives 3.2.
        Ink.Line(c, path, Ink.Darken(iris, 0.7f), Math.Max(1.4f, rx * 0.16f));

        using var w = Ink.FillPaint(SKColors.White);
        // The glint factor scales only the radii, so the highlights grow or shrink without moving.
        c.DrawCircle(x + rx * 0.28f, y - ry * 0.36f, rx * 0.40f * glint, w);
        c.DrawCircle(x - rx * 0.34f, y + ry * 0.34f, rx * 0.18f * glint, w);
        w.Color = SKColors.White.WithAlpha(170);
        c.DrawCircle(x + rx * 0.42f, y + ry * 0.22f, rx * 0.09f * glint, w);
    }

    /// <summary>Closed happy eye: an upward arc.</summary>
    public static void HappyEye(SKCanvas c, float x, float y, float rx, float ry, SKColor line, float width)
    {
        using var p = new SKPath();
        p.MoveTo(x - rx, y + ry * 0.25f);
        // A quadratic curve gets only halfway to its control point, so the arc peaks at y - 0.4 *
        // ry, not at y - 1.05 * ry.
        p.QuadTo(x, y - ry * 1.05f, x + rx, y + ry * 0.25f);
        Ink.Line(c, p, line, width);
    }

    /// <summary>Blink: a gentle downward arc with lashes.</summary>
    public static void ClosedEye(SKCanvas c, float x, float y, float rx, float ry, SKColor line, float width)
    {
        using var p = new SKPath();
        p.MoveTo(x - rx, y);
        // One stroked curve whose lowest point is y + 0.375 * ry, half the control offset.
        p.QuadTo(x, y + ry * 0.75f, x + rx, y);
        Ink.Line(c, p, line, width);
    }

    public static void Brow(SKCanvas c, float x, float y, float len, float angle, SKColor line, float width)
    {
        // The angle is in degrees; a positive one lowers the right end and raises the left.
        float a = angle * MathF.PI / 180f;
        float dx = MathF.Cos(a) * len / 2, dy = MathF.Sin(a) * len / 2;
        using var p = new SKPath();
        p.MoveTo(x - dx, y - dy);
        // The control point sits above the middle to arch the brow. With len 40 and angle 0 it is
        // 4.8 above y, so the curve rises 2.4.
        p.QuadTo(x, y - dy * 0.2f - len * 0.12f, x + dx, y + dy);
        Ink.Line(c, p, line, width);
    }

    public static void Tear(SKCanvas c, float x, float y, float r)
    {
        using var p = new SKPath();
        p.MoveTo(x, y - r * 1.8f);
        p.CubicTo(x + r * 0.5f, y - r * 0.8f, x + r, y - r * 0.3f, x + r, y + r * 0.1f);
        // Sweeps clockwise from the right side through the bottom to the left side. The rectangle
        // is centred on y + 0.1 * r, exactly where the previous curve ended, so the contour
        // continues without a jump.
        p.ArcTo(new SKRect(x - r, y - r * 0.9f, x + r, y + r * 1.1f), 0, 180, false);
        p.CubicTo(x - r, y - r * 0.3f, x - r * 0.5f, y - r * 0.8f, x, y - r * 1.8f);
        p.Close();
        Ink.Blob(c, p, Ink.Hex("#8fd8ff"), 1.2f, Ink.Hex("#3a8fd0"));
    }

    public static void Cheek(SKCanvas c, float x, float y, float rx, float ry)
    {
        // Nothing clips this, so the blur fades out beyond rx and ry onto whatever is already
        // painted.
        Ink.Glow(c, new SKPoint(x, y), rx, ry, Blush.WithAlpha(135), rx * 0.45f);
    }

    /// <summary>Open smiling mouth with a tongue; <paramref name="open"/> scales its depth.</summary>
    public static void Smile(SKCanvas c, float x, float y, float w, float open, SKColor line, float width)
    {
        using var p = new SKPath();
        p.MoveTo(x - w, y);
        // The lower lip reaches about 0.94 * open below y, while the upper edge sags just 0.06 *
        // open. With open at 0 both collapse onto one line, which the final stroke still shows.
        p.CubicTo(x - w * 0.9f, y + open * 1.25f, x + w * 0.9f, y + open * 1.25f, x + w, y);
        p.QuadTo(x, y + open * 0.12f, x - w, y);
        p.Close();
        Ink.Flat(c, p, MouthInside);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var t = Ink.FillPaint(Tongue))
        {
            // The tongue spans from 0.5 to 1.6 * open below y, so the clip leaves just its upper
            // part showing, resting on the lower lip.
            c.DrawOval(new SKPoint(x + w * 0.1f, y + open * 1.05f), new SKSize(w * 0.6f, open * 0.55f), t);
        }

        c.Restore();
        Ink.Line(c, p, line, width);
    }

    /// <summary>Closed smile, a soft curve.</summary>
    public static void ClosedSmile(SKCanvas c, float x, float y, float w, float depth, SKColor line, float width)
    {
        using var p = new SKPath();
        p.MoveTo(x - w, y);
        p.QuadTo(x, y + depth, x + w, y);
        Ink.Line(c, p, line, width);
    }

    public static void Frown(SKCanvas c, float x, float y, float w, float depth, SKColor line, float width)
    {
        using var p = new SKPath();
        p.MoveTo(x - w, y + depth * 0.6f);
        // The end and control offsets cancel at the middle, so the top of the frown lies exactly
        // on y and the ends hang below it.
        p.QuadTo(x, y - depth * 0.6f, x + w, y + depth * 0.6f);
        Ink.Line(c, p, line, width);
    }

    public static void OMouth(SKCanvas c, float x, float y, float rx, float ry, SKColor line, float width)
    {
        using var p = Oval(x, y, rx, ry);
        Ink.Flat(c, p, MouthInside);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var t = Ink.FillPaint(Tongue))
        {
            // Spans 0.25 to 1.25 * ry below the centre; the clip trims the part below the mouth.
            c.DrawOval(new SKPoint(x, y + ry * 0.75f), new SKSize(rx * 0.75f, ry * 0.5f), t);
        }

        c.Restore();
        Ink.Line(c, p, line, width);
    }

    /// <summary>Rounded nose: wide at the top, with a shine.</summary>
    public static void Nose(SKCanvas c, float x, float y, float w, float h, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(x - w, y - h * 0.45f);
        p.CubicTo(x - w, y - h * 1.05f, x + w, y - h * 1.05f, x + w, y - h * 0.45f);
        p.CubicTo(x + w, y + h * 0.2f, x + w * 0.35f, y + h * 0.75f, x, y + h * 0.75f);
        p.CubicTo(x - w * 0.35f, y + h * 0.75f, x - w, y + h * 0.2f, x - w, y - h * 0.45f);
        p.Close();
        // Blob's own highlight is switched off with shine 0, because the smaller, brighter glow
        // painted next takes its place.
        Ink.Blob(c, p, color, 1.6f, Ink.Darken(color, 0.4f), shine: 0, shadow: 0.6f);
        Ink.Glow(c, new SKPoint(x - w * 0.3f, y - h * 0.45f), w * 0.38f, h * 0.2f, SKColors.White.WithAlpha(210), w * 0.1f);
    }
}
