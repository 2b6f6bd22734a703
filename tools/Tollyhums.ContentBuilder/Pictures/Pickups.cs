/*
 * Draws each special treat inside a bubble and saves it as a 120 x 120 unit picture. Build loops
 * over Names and passes Draw to PictureFile.Write; Draw layers glow, bubble, treat, rim and
 * highlights from back to front, leaving the treat itself to Collectables.At.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>Special pickups: the treat floats inside a shimmering rainbow bubble so it reads as "extra special".</summary>
public static class Pickups
{
    /// <summary>
    /// Each name serves both as the file name and as the key given to Collectables.At, so it must
    /// be one that Collectables can draw.
    /// </summary>
    public static readonly string[] Names = { "Balloon", "Cherry", "Cupcake", "Diamond", "Gem", "Milkshake", "Seashell" };

    public static void Build(string root)
    {
        foreach (var n in Names)
        {
            var name = n;
            PictureFile.Write(root, $"Pictures/Pickups/{name}", 120, 120, c => Draw(c, name), note: "special pickup");
        }
    }

    public static void Draw(SKCanvas c, string name)
    {
        const float cx = 60, cy = 60, r = 50;
        Ink.Glow(c, P(cx, cy), r * 0.95f, r * 0.95f, Ink.Hex("#fff6b0").WithAlpha(130), 8);
        using var bubble = Circle(cx, cy, r);
        using (var fill = Ink.FillPaint(SKColors.White))
        {
            // The gradient's centre is shifted up and left, and alpha rises from 40 to 150
            // outwards, so the bubble is clearest there and densest at its rim.
            fill.Shader = SKShader.CreateRadialGradient(P(cx - 10, cy - 12), r * 1.1f,
                new[] { Ink.Hex("#ffffff").WithAlpha(40), Ink.Hex("#d8f4ff").WithAlpha(70), Ink.Hex("#b8e4ff").WithAlpha(150) },
                new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(bubble, fill);
        }

        Collectables.At(c, name, cx, cy + 2, 0.72f, glow: false);

        // Rainbow sheen around the rim.
        using (var rim = Ink.StrokePaint(SKColors.White, 7))
        {
            // The first and last colours are equal, so the sweep closes without a seam. Null
            // positions space the six colours evenly, 72 degrees apart.
            rim.Shader = SKShader.CreateSweepGradient(P(cx, cy),
                new[]
                {
                    Ink.Hex("#ff8fc8"), Ink.Hex("#ffd56a"), Ink.Hex("#9ff0a0"), Ink.Hex("#8fd8ff"), Ink.Hex("#c8a0ff"), Ink.Hex("#ff8fc8"),
                },
                null);
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.6f);
            // Radius 46.5 with a 7-wide stroke covers 43 to 50, so the sheen ends at the bubble's
            // edge before blurring.
            c.DrawCircle(cx, cy, r - 3.5f, rim);
        }

        Ink.Line(c, bubble, Ink.Hex("#5a8fd8").WithAlpha(200), 2.6f);
        using (var arc = new SKPath())
        {
            // Angles run clockwise from the right, so 195 to 255 degrees lies at the upper left, 9
            // units inside the edge.
            arc.AddArc(new SKRect(cx - r + 9, cy - r + 9, cx + r - 9, cy + r - 9), 195, 60);
            Ink.Line(c, arc, SKColors.White.WithAlpha(230), 5);
        }

        Ink.Glow(c, P(cx + 26, cy + 28), 4, 3, SKColors.White.WithAlpha(200), 1.5f);
        Sparkles.Glint(c, cx + 38, cy - 40, 9);
        Sparkles.Glint(c, cx - 44, cy + 34, 6, 230);
    }
}
