using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.StandInArt;

/// <summary>The vehicles' painted flame pictures (white, so a renderer's tint gives the fuel's colour).</summary>
public static class VehicleArt
{
    private static Sprite? s_flame, s_core;

    /// <summary>A soft teardrop flame pointing backwards (-x), pivot at the nozzle (its right end); white, shaded a
    /// little darker at the rim, so the renderer's tint gives the fuel's colour.</summary>
    public static Sprite FlameSprite() => s_flame ??= Teardrop(180, 84, 0.78f, "nitro-flame");

    /// <summary>The flame's hot core: smaller, drawn untinted over the flame.</summary>
    public static Sprite CoreSprite() => s_core ??= Teardrop(110, 46, 1f, "nitro-core", warm: true);

    private static Sprite Teardrop(int w, int h, float rim, string name, bool warm = false)
    {
        var c = new PaintCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // u: 0 at the nozzle (right edge), 1 at the tip. A round head near the nozzle tapering to a point.
                float u = 1f - (x + 0.5f) / w, v = MathF.Abs((y + 0.5f - h / 2f) / (h / 2f));
                float half = MathF.Sin(MathF.PI * MathF.Min(1f, 0.18f + u * 1.1f)) * MathF.Pow(1f - u, 0.35f);
                if (u < 0.08f) half *= 0.55f + 0.45f * u / 0.08f;
                float d = v / MathF.Max(half, 1e-3f);
                float a = Mathx.Clamp01((1f - d) * 6f) * Mathx.Clamp01((1f - u) * 6f);
                if (a <= 0f) continue;
                float shade = rim + (1f - rim) * Mathx.Clamp01(1f - d * d);
                float r = shade, g = shade, b = shade;
                if (warm) { g = shade * (0.93f + 0.07f * (1f - d)); b = shade * (0.62f + 0.38f * (1f - d)); }
                c.Set(x, y, new Color(r, g, b, a));
            }
        return c.ToSprite(name, new Vector2(1f, 0.5f), 2f);
    }
}
