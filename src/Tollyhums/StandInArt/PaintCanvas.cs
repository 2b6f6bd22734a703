using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.StandInArt;

/// <summary>
/// The canvas every picture painted at run time is drawn on: straight-alpha float pixels, painted in order and packed
/// into a premultiplied texture at the end. An axis may wrap (tiles whose edges must join); on one that does not, what
/// falls past the edge is dropped.
/// </summary>
internal sealed class PaintCanvas
{
    public readonly int Width, Height;
    private readonly Vector4[] _px;
    private readonly bool _wrapX, _wrapY;

    /// <param name="opaque">Start opaque white instead of transparent.</param>
    public PaintCanvas(int width, int height, bool opaque = false, bool wrapX = false, bool wrapY = false)
    {
        Width = width;
        Height = height;
        _wrapX = wrapX;
        _wrapY = wrapY;
        _px = new Vector4[width * height];
        if (opaque) Array.Fill(_px, Vector4.One);
    }

    private int Index(int x, int y)
    {
        if (_wrapX) x = ((x % Width) + Width) % Width;
        else if ((uint)x >= (uint)Width) return -1;
        if (_wrapY) y = ((y % Height) + Height) % Height;
        else if ((uint)y >= (uint)Height) return -1;
        return y * Width + x;
    }

    /// <summary>Replaces the pixel with <paramref name="c"/>, alpha included.</summary>
    public void Set(int x, int y, Color c)
    {
        int i = Index(x, y);
        if (i >= 0) _px[i] = new Vector4(c.R, c.G, c.B, c.A);
    }

    /// <summary>Replaces the pixel with the colour of <paramref name="c"/>, fully opaque whatever its alpha (ground and
    /// sky tiles: a mix of their colours may carry a lower alpha).</summary>
    public void SetOpaque(int x, int y, Color c) => Set(x, y, new Color(c.R, c.G, c.B, 1f));

    /// <summary>Paints the colour of <paramref name="c"/> over the pixel with coverage <paramref name="a"/>; the colour's
    /// own alpha is not used (fold it into <paramref name="a"/>, or call <see cref="Paint"/>).</summary>
    public void Blend(int x, int y, Color c, float a)
    {
        if (a <= 0f) return;
        int i = Index(x, y);
        if (i < 0) return;
        ref Vector4 dst = ref _px[i];
        float outA = a + dst.W * (1f - a);
        if (outA <= 0f) return;
        Vector3 rgb = (new Vector3(c.R, c.G, c.B) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    /// <summary>Paints <paramref name="c"/> over the pixel, its alpha scaled by <paramref name="coverage"/>.</summary>
    public void Paint(int x, int y, Color c, float coverage)
    {
        if (coverage <= 0f) return;
        Blend(x, y, c, MathF.Min(1f, coverage * c.A));
    }

    /// <summary>Paints the shape inside a signed distance (negative inside), lit from the top left, with a darker
    /// outline and a highlight just inside the rim.</summary>
    public void Fill(Func<Vector2, float> sdf, Color fill, bool outline = true, bool shade = true)
    {
        float line = MathF.Max(2f, Width / 60f);
        Color dark = new(fill.R * 0.5f, fill.G * 0.38f, fill.B * 0.5f, 1f);
        Color light = Color.Lerp(fill, Color.White, 0.35f), deep = new(fill.R * 0.82f, fill.G * 0.78f, fill.B * 0.86f, 1f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                float grow = outline ? line : 0f;
                float a = Mathx.Clamp01(0.5f - (d - grow));
                if (a <= 0f) continue;
                Color col = fill;
                if (shade)
                {
                    float t = Mathx.Clamp01((x / (float)Width * 0.5f + y / (float)Height) * 0.8f);
                    col = Color.Lerp(light, deep, t);
                    // Soft highlight just inside the top-left rim.
                    float rim = Mathx.Clamp01(1f - MathF.Abs(d + line * 2.2f) / (line * 1.4f));
                    float lit = Mathx.Clamp01(1f - (x / (float)Width + y / (float)Height));
                    col = Color.Lerp(col, Color.White, rim * lit * 0.55f);
                }
                if (outline) col = Color.Lerp(col, dark, Mathx.Clamp01(d + 0.5f));
                Blend(x, y, col, a * fill.A);
            }
    }

    /// <summary>Paints a blurred blob (cheeks, glows) inside a signed distance.</summary>
    public void Soft(Func<Vector2, float> sdf, Color color, float blur)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                float a = Mathx.Clamp01(0.5f - d / blur);
                if (a > 0f) Blend(x, y, color, a * color.A);
            }
    }

    /// <summary>Packs the pixels premultiplied. Canvas row 0 becomes texture row 0 (the top of a sprite) unless
    /// <paramref name="flipRows"/>, for pictures painted with row 0 at the bottom.</summary>
    public Texture ToTexture(string name, bool flipRows = false)
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Vector4 v = _px[y * Width + x];
                uint packed = new Color(v.X, v.Y, v.Z, v.W).ToPremultipliedPacked();
                int i = ((flipRows ? Height - 1 - y : y) * Width + x) * 4;
                bytes[i] = (byte)packed;
                bytes[i + 1] = (byte)(packed >> 8);
                bytes[i + 2] = (byte)(packed >> 16);
                bytes[i + 3] = (byte)(packed >> 24);
            }
        return new Texture(Width, Height, bytes, name);
    }

    /// <summary>The whole canvas as a sprite (row 0 at the top).</summary>
    /// <param name="border">Stretch border in pixels on every side (0: the picture does not stretch).</param>
    public Sprite ToSprite(string name, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit, float border = 0f) =>
        new(ToTexture(name), new Rect(0, 0, Width, Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name)
        {
            Border = border > 0f ? new Vector4(border, border, border, border) : Vector4.Zero,
        };
}
