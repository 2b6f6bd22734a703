/*
 * Paints two white hint sprites once, during static initialisation. Each painter samples pixel
 * centres, works out a shape from the distance to the middle and writes it to its own PaintCanvas,
 * where pixels left unset stay transparent.
 */
using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.StandInArt;

/// <summary>Soft hint pictures for the input areas.</summary>
internal static class InputArt
{
    public static readonly Sprite UpDownArrows = Arrows(96, 240);
    public static readonly Sprite TapRing = Ring(192);

    private static Sprite Arrows(int w, int h)
    {
        var c = new PaintCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f - w / 2f, fy = h / 2f - (y + 0.5f);
                float ay = MathF.Abs(fy);
                // Two chevrons pointing away from the middle, joined by a dotted stem.
                float chevron = MathF.Abs(ay - (h / 2f - 12f) + MathF.Abs(fx) * 0.9f) - 9f;
                bool inChevron = chevron < 0f && MathF.Abs(fx) < w / 2f - 4f && ay > h / 2f - 70f;
                // Even 22-pixel steps are painted: at height 240 the stem covers ay 0 to 22 and 44
                // to 66, with a gap between.
                bool stem = MathF.Abs(fx) < 8f && ay < h / 2f - 50f && ((int)(ay / 22f) % 2 == 0);
                if (inChevron || stem) c.Set(x, y, Color.White);
            }
        return Sprite.FromTexture(c.ToTexture("swipe-hint"));
    }

    private static Sprite Ring(int n)
    {
        var canvas = new PaintCanvas(n, n);
        float c = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c));
                // Opacity peaks at 0.78 of the half size and fades to zero 9 pixels either side:
                // for n = 192, radius 74.88, spanning about 65.9 to 83.9.
                float ring = Mathx.Clamp01(1f - MathF.Abs(d - c * 0.78f) / 9f);
                float dot = Mathx.Clamp01((c * 0.34f - d) / 2f);
                canvas.Set(x, y, new Color(1f, 1f, 1f, MathF.Max(ring, dot)));
            }
        return Sprite.FromTexture(canvas.ToTexture("tap-hint"));
    }
}
