/*
 * Paints the gallery's backdrop textures pixel by pixel, with Disc, Layer and Tree as shared
 * brushes over a PaintCanvas. Pictures are built from back to front, and several steps rely on a
 * later one hiding the rough edge of an earlier one. Hills and Field take a seed, so the same
 * arguments give the same layout. Nothing is cached: each call paints a new texture, so callers
 * should hold on to the result.
 */
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.StandInArt;

/// <summary>The rig gallery's painted backdrop pictures (row 0 at the top): sky, a smiling sun, clouds, hills with round trees, a field.</summary>
internal static class GalleryArt
{
    private static void Disc(this PaintCanvas p, float cx, float cy, float r, Color inner, Color outer, float soft = 1.2f)
    {
        // The box is padded by soft + 1 to take in the faded edge. It isn't clipped to the canvas,
        // so discs near a border pass Paint coordinates beyond it.
        int x0 = (int)(cx - r - soft - 1), x1 = (int)(cx + r + soft + 1), y0 = (int)(cy - r - soft - 1), y1 = (int)(cy + r + soft + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage is one half on the radius itself and fades over soft pixels: radius 10
                // with soft 2 is solid up to 9 and gone at 11. soft must be above zero.
                float cov = Mathx.Clamp01((r - d) / soft + 0.5f);
                // Lit from the top left.
                float light = Mathx.Clamp01(0.5f + (-dx - dy) / (2.6f * r));
                // inner is the lit colour and outer the shaded one: the top left rim gets pure
                // inner, the bottom right pure outer, and the centre an even mix.
                p.Paint(x, y, Color.Lerp(outer, inner, light), cov);
            }
    }

    /// <summary>
    /// Row 0 is exactly top and the last row exactly bottom. The height must be at least 2, since h
    /// - 1 is the divisor.
    /// </summary>
    public static Texture VerticalGradient(int w, int h, Color top, Color bottom)
    {
        var p = new PaintCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) p.Set(x, y, Color.Lerp(top, bottom, y / (h - 1f)));
        return p.ToTexture("sky");
    }

    public static Texture Sun(int n)
    {
        var p = new PaintCanvas(n, n);
        float c = n / 2f, core = n * 0.24f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c, d = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dy, dx);
                // The cosine peaks twelve times per turn and the power narrows each peak into a
                // ray. Max drops the negative halves first, as an even power would turn them into
                // twelve more rays. Rays fade out between 0.28 and 0.48 of n.
                float rays = MathF.Pow(MathF.Max(0f, MathF.Cos(ang * 12f)), 6f) * Mathx.Clamp01((n * 0.48f - d) / (n * 0.2f));
                float glow = Mathx.Clamp01(1f - d / (n * 0.5f));
                p.Paint(x, y, new Color(1f, 0.93f, 0.55f), 0.35f * glow * glow + 0.45f * rays * (d > core ? 1f : 0f));
            }
        // Goes over the glow and before the face, which would otherwise be covered.
        p.Disc(c, c, core, new Color(1f, 0.95f, 0.45f), new Color(1f, 0.78f, 0.25f));
        // A gentle smile and rosy cheeks.
        for (float t = -0.9f; t <= 0.9f; t += 0.01f)
        {
            // Overlapping dots form the line of the mouth. Its middle (t = 0) lies 0.37 core below
            // the centre and its ends about 0.26, and with y growing downwards that curves into a
            // smile. The dots' radius is in pixels and doesn't grow with n.
            float sx = c + MathF.Sin(t) * core * 0.42f, sy = c + core * 0.12f + MathF.Cos(t) * core * 0.3f - core * 0.05f;
            p.Disc(sx, sy, 2.2f, new Color(0.85f, 0.45f, 0.2f), new Color(0.8f, 0.4f, 0.18f), 1f);
        }
        p.Disc(c - core * 0.5f, c + core * 0.25f, core * 0.16f, new Color(1f, 0.6f, 0.55f, 0.55f), new Color(1f, 0.55f, 0.5f, 0.55f), 3f);
        p.Disc(c + core * 0.5f, c + core * 0.25f, core * 0.16f, new Color(1f, 0.6f, 0.55f, 0.55f), new Color(1f, 0.55f, 0.5f, 0.55f), 3f);
        p.Disc(c - core * 0.32f, c - core * 0.15f, core * 0.09f, new Color(0.45f, 0.28f, 0.12f), new Color(0.4f, 0.25f, 0.1f));
        p.Disc(c + core * 0.32f, c - core * 0.15f, core * 0.09f, new Color(0.45f, 0.28f, 0.12f), new Color(0.4f, 0.25f, 0.1f));
        return p.ToTexture("sun");
    }

    public static Texture Cloud(int w, int h)
    {
        var p = new PaintCanvas(w, h);
        (float x, float y, float r)[] puffs = { (0.3f, 0.62f, 0.24f), (0.5f, 0.45f, 0.32f), (0.7f, 0.6f, 0.24f), (0.5f, 0.7f, 0.22f) };
        // Radii and heights are fractions of h and only x is a fraction of w, so a wider canvas
        // spreads the puffs apart instead of stretching them.
        foreach (var (x, y, r) in puffs)
            p.Disc(x * w, y * h, r * h * 1.15f, Color.White, new Color(0.86f, 0.92f, 1f), 2f);
        return p.ToTexture("cloud");
    }

    /// <summary>Rolling hills in two shades with round trees on them.</summary>
    public static Texture Hills(int w, int h, int seed)
    {
        var p = new PaintCanvas(w, h);
        var rnd = new Random(seed);
        float Far(float x) => h * (0.22f + 0.07f * MathF.Sin(x / w * 9.4f + 0.7f) + 0.04f * MathF.Sin(x / w * 23f));
        float Near(float x) => h * (0.42f + 0.06f * MathF.Sin(x / w * 6.3f + 2.1f) + 0.03f * MathF.Sin(x / w * 17f + 1f));
        Layer(p, Far, new Color(0.66f, 0.86f, 0.55f), new Color(0.56f, 0.78f, 0.47f));
        for (int i = 0; i < 14; i++)
        {
            // One tree per fourteenth of the width, kept to the middle 0.3 to 0.7 of its slot, so
            // trees look scattered without bunching up.
            float x = (i + 0.3f + (float)rnd.NextDouble() * 0.4f) * w / 14f;
            // Trunks reach 4 pixels below the near crest, and the near layer painted next hides
            // their feet. Drawing that layer earlier would leave them exposed.
            Tree(p, x, Near(x) + 4f, 10f + (float)rnd.NextDouble() * 8f);
        }
        Layer(p, Near, new Color(0.55f, 0.82f, 0.38f), new Color(0.42f, 0.7f, 0.3f));
        return p.ToTexture("hills");
    }

    private static void Layer(PaintCanvas p, Func<float, float> top, Color upper, Color lower)
    {
        for (int x = 0; x < p.Width; x++)
        {
            float t = top(x + 0.5f);
            // Starts one row above the edge and uses coverage to smooth it: with t = 20.3, row 20
            // gets 0.2 and row 21 is solid. top must stay below the canvas height, or the blend's
            // divisor reaches zero.
            for (int y = (int)t - 1; y < p.Height; y++)
                p.Paint(x, y, Color.Lerp(upper, lower, (y - t) / (p.Height - t)), Mathx.Clamp01(y + 0.5f - t));
        }
    }

    private static void Tree(PaintCanvas p, float x, float ground, float r)
    {
        for (int y = (int)(ground - r * 1.2f); y < ground; y++)
            for (int xx = (int)(x - r * 0.18f); xx <= x + r * 0.18f; xx++) p.Paint(xx, y, new Color(0.55f, 0.38f, 0.24f), 1f);
        // The crown's lower rim is 0.9 r above the ground and the trunk rises to 1.2 r, so the
        // crown must come second to cover the trunk's top.
        p.Disc(x, ground - r * 1.9f, r, new Color(0.45f, 0.78f, 0.35f), new Color(0.3f, 0.6f, 0.26f));
    }

    /// <summary>The field the cars stand on: grass with a bright rim and dotted flowers, over soil with pebbles.</summary>
    public static Texture Field(int w, int h, int seed)
    {
        var p = new PaintCanvas(w, h);
        var rnd = new Random(seed);
        float Top(float x) => h * (0.1f + 0.04f * MathF.Sin(x / w * 7.5f + 0.4f));
        float Soil(float x) => h * (0.62f + 0.03f * MathF.Sin(x / w * 13f + 2f));
        Layer(p, Top, new Color(0.56f, 0.86f, 0.36f), new Color(0.44f, 0.74f, 0.28f));
        for (int x = 0; x < w; x++)
        {
            float t = Top(x + 0.5f);
            for (int y = (int)t; y < t + 5; y++) p.Paint(x, y, new Color(0.72f, 0.95f, 0.5f), 0.8f);
        }
        Layer(p, Soil, new Color(0.66f, 0.47f, 0.3f), new Color(0.55f, 0.38f, 0.24f));
        for (int x = 0; x < w; x++)
        {
            float s = Soil(x + 0.5f);
            // A strip of grass from about 3 rows above the soil line to 2 below, laid over the
            // seam between the two layers.
            for (int y = (int)s - 3; y < s + 2; y++) p.Paint(x, y, new Color(0.38f, 0.66f, 0.26f), 0.9f);
        }
        for (int i = 0; i < 90; i++)
        {
            // Keeps pebble centres from 8 pixels below the soil line to 4 above the bottom. The
            // field must be over about 35 pixels high, or that range turns negative.
            float x = (float)rnd.NextDouble() * w, y = Soil(x) + 8 + (float)rnd.NextDouble() * (h - Soil(x) - 12);
            p.Disc(x, y, 2f + (float)rnd.NextDouble() * 3.5f, new Color(0.82f, 0.68f, 0.52f), new Color(0.6f, 0.45f, 0.32f));
        }
        Color[] petals = { new(1f, 1f, 1f), new(1f, 0.75f, 0.85f), new(1f, 0.9f, 0.4f) };
        for (int i = 0; i < 60; i++)
        {
            // Flower centres stay between 8 pixels below the grass line and 6 above the soil. They
            // draw from the same generator after the pebbles, so changing the pebble count moves
            // the flowers too.
            float x = (float)rnd.NextDouble() * w, y = Top(x) + 8 + (float)rnd.NextDouble() * (Soil(x) - Top(x) - 14);
            p.Disc(x, y, 2.4f, petals[i % petals.Length], petals[i % petals.Length]);
            p.Disc(x, y, 0.9f, new Color(1f, 0.8f, 0.2f), new Color(1f, 0.7f, 0.1f), 0.8f);
        }
        return p.ToTexture("field");
    }
}
