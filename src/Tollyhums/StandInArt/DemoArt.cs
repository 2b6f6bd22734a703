/*
 * Paints the engine demo's textures pixel by pixel on a PaintCanvas. Each method makes a new
 * texture per call and keeps nothing, and rows are not flipped, so row 0 is the top.
 */
using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.StandInArt;

/// <summary>The engine demo's pictures: a sky gradient, a checkered ground and shaded balls.</summary>
internal static class DemoArt
{
    public static Texture VerticalGradient(int w, int h, Color top, Color bottom)
    {
        var canvas = new PaintCanvas(w, h);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour; h must be at least
            // 2.
            Color c = Color.Lerp(top, bottom, y / (h - 1f));
            for (int x = 0; x < w; x++) canvas.Set(x, y, c);
        }
        return canvas.ToTexture("sky");
    }

    public static Texture Checker(int n, Color a, Color b)
    {
        var canvas = new PaintCanvas(n, n);
        // Two by two squares, equal on the diagonals; n should be even, as an odd size leaves a
        // thin third strip.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                canvas.Set(x, y, (x / (n / 2) + y / (n / 2)) % 2 == 0 ? a : b);
        return canvas.ToTexture("checker");
    }

    // A soft shaded ball with a darker rim and a highlight, so sprites read as round objects.
    public static Texture Ball(int n, Color fill)
    {
        var canvas = new PaintCanvas(n, n);
        // The two-pixel margin keeps the soft edge inside the texture.
        float r = n / 2f - 2f;
        var rim = new Color(fill.R * 0.55f, fill.G * 0.45f, fill.B * 0.55f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f, d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Mathx.Clamp01(r - d + 0.5f);
                if (alpha <= 0) continue;
                float light = Mathx.Clamp01(1f - Vector2.Distance(new Vector2(dx, dy), new Vector2(-r * 0.35f, -r * 0.35f)) / (r * 1.6f));
                Color c = Color.Lerp(fill * 0.85f, Color.Lerp(fill, Color.White, 0.35f), light);
                if (d > r - 5f) c = rim;
                // Set last, because the shading and the rim both replace the whole colour, alpha
                // included.
                c.A = alpha;
                canvas.Set(x, y, c);
            }
        return canvas.ToTexture("ball");
    }
}
