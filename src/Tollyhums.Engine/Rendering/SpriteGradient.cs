using System.Runtime.CompilerServices;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Rendering;

/// <summary>
/// A picture whose every row is one colour (a sky), as the few colour stops that give it back within a level per
/// channel when blended evenly between them. A <see cref="SpriteRenderer"/> given it draws a strip of coloured quads
/// with no texture: a software renderer fills untextured pixels about three times faster than filtered ones, and a
/// sky covers the whole screen. Read from the pixels, which only exist until the picture is uploaded: <see cref="Of"/>
/// keeps what it read for as long as the sprite lives.
/// </summary>
public sealed class SpriteGradient
{
    private static readonly ConditionalWeakTable<Sprite, SpriteGradient?> Known = new();

    private SpriteGradient(Sprite sprite, float[] heights, Color[] colors)
    {
        Sprite = sprite;
        Heights = heights;
        Colors = colors;
        Indices = SpriteRenderer.QuadListIndices(heights.Length - 1);
    }

    public Sprite Sprite { get; }
    /// <summary>Where each stop lies, 0 at the sprite's bottom and 1 at its top, rising.</summary>
    public float[] Heights { get; }
    /// <summary>The colour at each stop (straight alpha).</summary>
    public Color[] Colors { get; }
    /// <summary>The triangles of the bands between the stops (four vertices a band).</summary>
    public int[] Indices { get; }

    /// <summary>The gradient of <paramref name="sprite"/>, or null when a row is not all one colour, or the pixels are gone
    /// and it was never read.</summary>
    public static SpriteGradient? Of(Sprite sprite)
    {
        if (Known.TryGetValue(sprite, out SpriteGradient? known)) return known;
        if (!sprite.Texture.HasPixels) return null;
        SpriteGradient? g = Read(sprite);
        Known.AddOrUpdate(sprite, g);
        return g;
    }

    private static SpriteGradient? Read(Sprite sprite)
    {
        Texture tex = sprite.Texture;
        // Read where they are: moving a decoded picture's pixels into a managed array only to read them once cost a copy
        // of the whole picture (the sprite holds the texture meanwhile).
        ReadOnlySpan<byte> px = tex.PixelsWhileHeld;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        if (w < 1 || h < 2) return null;
        // Each row's colour, bottom row first (premultiplied texels, as stored).
        var rows = new int[h * 4];
        for (int r = 0; r < h; r++)
        {
            int y = y0 + h - 1 - r, first = (y * tex.Width + x0) * 4;
            for (int x = 1; x < w; x++)
            {
                int at = first + x * 4;
                for (int ch = 0; ch < 4; ch++)
                    if (System.Math.Abs(px[at + ch] - px[first + ch]) > 1) return null;
            }
            for (int ch = 0; ch < 4; ch++) rows[r * 4 + ch] = px[first + ch];
        }
        // Greedy stops: extend each stretch while blending its two ends gives every row within a level.
        var stops = new List<int> { 0 };
        int start = 0;
        for (int end = 2; end < h; end++)
        {
            if (Fits(rows, start, end)) continue;
            start = end - 1;
            stops.Add(start);
        }
        stops.Add(h - 1);
        // Stops at the rows' centres, where the texture gave exactly their colour; the half rows at the bottom and the
        // top edge keep the end rows' colours, as a clamped texture does.
        var heights = new float[stops.Count + 2];
        var colors = new Color[stops.Count + 2];
        for (int i = 0; i < stops.Count; i++)
        {
            int r = stops[i];
            heights[i + 1] = (r + 0.5f) / h;
            float a = rows[r * 4 + 3] / 255f;
            colors[i + 1] = a <= 0f ? new Color(0f, 0f, 0f, 0f)
                : new Color(rows[r * 4] / 255f / a, rows[r * 4 + 1] / 255f / a, rows[r * 4 + 2] / 255f / a, a);
        }
        heights[0] = 0f;
        colors[0] = colors[1];
        heights[^1] = 1f;
        colors[^1] = colors[^2];
        return new SpriteGradient(sprite, heights, colors);
    }

    private static bool Fits(int[] rows, int start, int end)
    {
        for (int r = start + 1; r < end; r++)
        {
            float t = (r - start) / (float)(end - start);
            for (int ch = 0; ch < 4; ch++)
            {
                float want = rows[start * 4 + ch] + (rows[end * 4 + ch] - rows[start * 4 + ch]) * t;
                if (System.Math.Abs(want - rows[r * 4 + ch]) > 1f) return false;
            }
        }
        return true;
    }
}
