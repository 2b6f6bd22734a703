using SkiaSharp;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Draw;

/// <summary>Glints, glosses and dashed strokes shared by the race and results pictures.</summary>
public static class Sparkles
{
    /// <summary>Four-pointed twinkle with concave sides.</summary>
    public static SKPath Twinkle(float x, float y, float r, float waist = 0.22f)
    {
        var p = new SKPath();
        float w = r * waist;
        p.MoveTo(x, y - r);
        p.QuadTo(x + w, y - w, x + r, y);
        p.QuadTo(x + w, y + w, x, y + r);
        p.QuadTo(x - w, y + w, x - r, y);
        p.QuadTo(x - w, y - w, x, y - r);
        p.Close();
        return p;
    }

    /// <summary>A white twinkle with a soft halo, for glints on shiny things.</summary>
    public static void Glint(SKCanvas c, float x, float y, float r, byte alpha = 255)
    {
        Ink.Glow(c, new SKPoint(x, y), r * 0.55f, r * 0.55f, SKColors.White.WithAlpha((byte)(alpha * 0.55f)), r * 0.35f);
        using var t = Twinkle(x, y, r);
        using var p = Ink.FillPaint(SKColors.White.WithAlpha(alpha));
        c.DrawPath(t, p);
    }

    /// <summary>Crisp glossy highlight band near the top-left of a shape (a blurred ellipse clipped to the shape).</summary>
    public static void Gloss(SKCanvas c, SKPath shape, float cx, float cy, float rx, float ry, float rotation = -25, byte alpha = 170)
    {
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        c.RotateDegrees(rotation, cx, cy);
        using var p = Ink.FillPaint(SKColors.White.WithAlpha(alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.6f, Math.Min(rx, ry) * 0.25f));
        c.DrawOval(new SKPoint(cx, cy), new SKSize(rx, ry), p);
        c.Restore();
    }

    /// <summary>A dashed round-capped stroke.</summary>
    public static void Dashed(SKCanvas c, SKPath path, SKColor color, float width, float dash, float gap)
    {
        using var s = Ink.StrokePaint(color, width);
        s.PathEffect = SKPathEffect.CreateDash(new[] { dash, gap }, 0);
        c.DrawPath(path, s);
    }

    /// <summary>Soft ground shadow under an object.</summary>
    public static void Shadow(SKCanvas c, float x, float y, float rx, float ry, byte alpha = 60)
    {
        Ink.Glow(c, new SKPoint(x, y), rx, ry, new SKColor(40, 30, 60, alpha), ry * 0.6f);
    }

    /// <summary>Fills a path with a vertical gradient (top colour to bottom colour), no outline.</summary>
    public static void VGrad(SKCanvas c, SKPath path, SKColor top, SKColor bottom, float y0, float y1)
    {
        using var p = Ink.FillPaint(top);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), new[] { top, bottom }, SKShaderTileMode.Clamp);
        c.DrawPath(path, p);
    }

    public static SKPath Ring(float x, float y, float r, float width)
    {
        using var outer = Circle(x, y, r);
        using var inner = Circle(x, y, r - width);
        return Minus(outer, inner);
    }
}
