/*
 * Draws small white sprites, each in its own callback that PictureFile.Write runs at once on a
 * fresh canvas and saves as a PNG. The sprites do not depend on each other, so their order is
 * free; they share only the Edge colour. All use the default pivot and density, so no sidecar is
 * written.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Particle sprites, drawn white with pale cool shading so a particle system can tint them to any colour
/// (the tint multiplies, so the shading keeps them round).
/// </summary>
public static class Particles
{
    /// <summary>
    /// Kept pale because a multiplying tint darkens it further: its red of 0xc9 (201 of 255) turns
    /// a tint red of 200 into about 158.
    /// </summary>
    private static readonly SKColor Edge = Ink.Hex("#c9cfe2");

    public static void Build(string root)
    {
        PictureFile.Write(root, "Pictures/Particles/sparkle", 64, 64, c =>
        {
            Ink.Glow(c, P(32, 32), 16, 16, SKColors.White.WithAlpha(150), 9);
            using var big = Sparkles.Twinkle(32, 32, 30, 0.16f);
            using var p = Ink.FillPaint(SKColors.White);
            c.DrawPath(big, p);
            using var small = Sparkles.Twinkle(32, 32, 16, 0.2f);
            // Turned about (32, 32), the centre both twinkles share, so the small one stays in the
            // middle of the large one.
            small.Transform(SKMatrix.CreateRotationDegrees(45, 32, 32));
            c.DrawPath(small, p);
        }, note: "tintable");

        PictureFile.Write(root, "Pictures/Particles/star_small", 32, 32, c =>
        {
            using var s = Star(16, 17, 14, 7.2f, 5, 0.22f);
            Ink.Blob(c, s, SKColors.White, 1.6f, Edge, shine: 0.8f, shadow: 0.6f);
        }, note: "tintable");

        PictureFile.Write(root, "Pictures/Particles/puff", 64, 64, c =>
        {
            using var puff = Puff(32, 33, 15, 6, 3, 0.9f);
            using var p = Ink.FillPaint(SKColors.White.WithAlpha(235));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
            c.DrawPath(puff, p);
            c.Save();
            // The clip holds the grey shade inside the puff's sharp outline, so the blurred rim
            // around it stays white. Restore lifts the clip again.
            c.ClipPath(puff, SKClipOperation.Intersect, true);
            Ink.Glow(c, P(38, 42), 18, 10, Ink.Hex("#dfe4f0").WithAlpha(200), 5);
            c.Restore();
        }, note: "tintable");

        PictureFile.Write(root, "Pictures/Particles/heart_small", 32, 32, c =>
        {
            using var h = Heart(16, 15, 26);
            Ink.Blob(c, h, SKColors.White, 1.6f, Edge, shine: 0.8f, shadow: 0.6f);
        }, note: "tintable");

        PictureFile.Write(root, "Pictures/Particles/confetti_1", 24, 14, c =>
        {
            using var r = RoundRect(2, 2, 22, 12, 2.5f);
            Ink.Blob(c, r, SKColors.White, 1.2f, Edge, shine: 0.6f);
        }, note: "tintable strip");

        PictureFile.Write(root, "Pictures/Particles/confetti_2", 18, 18, c =>
        {
            using var r = Circle(9, 9, 7);
            Ink.Blob(c, r, SKColors.White, 1.2f, Edge, shine: 0.8f);
        }, note: "tintable dot");

        PictureFile.Write(root, "Pictures/Particles/confetti_3", 20, 20, c =>
        {
            using var r = RoundedPolygon(2, P(10, 2), P(18.5f, 17), P(1.5f, 17));
            Ink.Blob(c, r, SKColors.White, 1.2f, Edge, shine: 0.6f);
        }, note: "tintable triangle");

        PictureFile.Write(root, "Pictures/Particles/confetti_4", 28, 16, c =>
        {
            using var w = new SKPath();
            w.MoveTo(3, 8);
            // The two curves meet at (14, 8), and their handles (10, 1) and (18, 15) mirror each
            // other about that point, so the curl has no kink. Move them as a pair.
            w.CubicTo(7, 1, 10, 1, 14, 8);
            w.CubicTo(18, 15, 21, 15, 25, 8);
            // The wide line goes first and the narrow white one over it, leaving an edge of (5.6 -
            // 3.6) / 2 = 1 unit on each side.
            Ink.Line(c, w, Edge, 5.6f);
            Ink.Line(c, w, SKColors.White, 3.6f);
        }, note: "tintable curl");
    }
}
