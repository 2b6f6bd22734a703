/*
 * Paints greyscale shapes and coloured pictures pixel by pixel on a PaintCanvas. The shape sprites
 * are built once, by static initialisers, and shared by their users. The gradient and landscape
 * are painted anew on each call, so a caller that needs one repeatedly should keep the texture.
 */
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.StandInArt;

/// <summary>Soft, rounded pictures drawn in code for the demo: lit from the top, a darker rim, anti-aliased edges.</summary>
internal static class UiArt
{
    public static readonly Sprite Circle = Rounded(128, 128, 64, 0f, "circle");
    /// <summary>
    /// The border is at least the corner radius (72 against 70 here), so the rounded corners lie
    /// wholly within the stretch border.
    /// </summary>
    public static readonly Sprite Button = Rounded(160, 160, 70, 7f, "button", border: 72);
    public static readonly Sprite Panel = Rounded(160, 160, 56, 0f, "panel", border: 60);
    public static readonly Sprite Tile = Rounded(128, 128, 40, 5f, "tile", border: 44);
    public static readonly Sprite Pill = Rounded(96, 96, 48, 0f, "pill", border: 48);
    public static readonly Sprite Star = MakeStar(128);

    private static Sprite Rounded(int w, int h, float radius, float rim, string name, float border = 0f)
    {
        var c = new PaintCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
                // Turns signed distance into coverage over one pixel: 1 at d = -0.5, half on the
                // outline, 0 at d = 0.5.
                float a = Mathx.Clamp01(0.5f - d);
                if (a <= 0f) continue;
                float light = 1f - y / (float)h; // row 0 is the top
                float shade = 0.88f + 0.12f * light;
                // Darkens only the band within rim pixels of the outline; the highlight below
                // starts 3 pixels further in, so the two never overlap.
                if (rim > 0f && d > -rim) shade *= 0.72f;
                // A soft highlight band near the top.
                if (y < h * 0.35f && d < -rim - 3f) shade = MathF.Min(1f, shade + 0.08f * (1f - y / (h * 0.35f)));
                c.Set(x, y, new Color(shade, shade, shade, a));
            }
        return c.ToSprite(name, border: border);
    }

    /// <summary>
    /// Signed distance to the rounded rectangle, negative inside. Folding by Abs lets one corner
    /// serve all four; the centre of a 128 square with r = 40 gives -24 - 40 = -64. A radius of
    /// half the side leaves a circle.
    /// </summary>
    private static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r), qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static Sprite MakeStar(int n)
    {
        var canvas = new PaintCanvas(n, n);
        float c = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // dy is flipped to point up, so subtracting a quarter turn from the angle below
                // sets one star point upright.
                float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                float ang = MathF.Atan2(dy, dx), dist = MathF.Sqrt(dx * dx + dy * dy);
                // Five soft points: the radius swings between an inner and an outer circle.
                float k = 0.5f + 0.5f * MathF.Cos(5f * (ang - MathF.PI / 2f));
                // For n = 128 the edge swings from radius 28.8 to 60.8; the power above 1 pulls
                // middling values inwards, which narrows the points.
                float edge = Mathx.Lerp(c * 0.45f, c * 0.95f, MathF.Pow(k, 1.6f));
                float a = Mathx.Clamp01(edge - dist + 0.5f);
                if (a > 0f) canvas.Set(x, y, new Color(1f, 1f, 1f, a));
            }
        return Sprite.FromTexture(canvas.ToTexture("star"));
    }

    public static Texture VerticalGradient(Color top, Color bottom)
    {
        const int h = 64;
        var c = new PaintCanvas(4, h);
        // Dividing by h - 1 makes row 63 reach exactly the bottom colour; all four columns are
        // alike.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++) c.Set(x, y, Color.Lerp(top, bottom, y / (h - 1f)));
        return c.ToTexture("gradient");
    }

    /// <summary>Sky, sun and rolling hills: a picture that shows clearly where the mask cuts it.</summary>
    public static Texture Landscape(int n)
    {
        var canvas = new PaintCanvas(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n; // v down
                Color c = Color.Lerp(new Color(0.3f, 0.6f, 0.98f), new Color(0.75f, 0.9f, 1f), v * 1.6f);
                float sun = MathF.Sqrt((u - 0.7f) * (u - 0.7f) + (v - 0.28f) * (v - 0.28f));
                if (sun < 0.11f) c = new Color(1f, 0.86f, 0.3f);
                else if (sun < 0.14f) c = Color.Lerp(c, new Color(1f, 0.95f, 0.6f), 0.6f);
                // The ranges, 0.56 to 0.68 and 0.69 to 0.79, never cross, so the second hill
                // always starts lower and, tested last, paints over the first.
                float hill1 = 0.62f + 0.06f * MathF.Sin(u * 9f + 0.5f), hill2 = 0.74f + 0.05f * MathF.Sin(u * 6f + 2f);
                if (v > hill1) c = Color.Lerp(new Color(0.45f, 0.8f, 0.35f), new Color(0.3f, 0.62f, 0.28f), (v - hill1) * 4f);
                if (v > hill2) c = Color.Lerp(new Color(0.36f, 0.72f, 0.3f), new Color(0.22f, 0.5f, 0.22f), (v - hill2) * 4f);
                canvas.Set(x, y, c);
            }
        return canvas.ToTexture("landscape");
    }
}
