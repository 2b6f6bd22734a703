using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Scenes.Dev;

namespace Tollyhums.StandInArt;

/// <summary>The gallery's painted backdrop: sky, a smiling sun, clouds, hills with round trees, a grass field and soil.</summary>
internal static class Landscape
{
    private const float HalfWidth = 900f, HalfHeight = RigGalleryScene.ViewHalfHeight;

    public static void Build()
    {
        Put("Sky", Painter.VerticalGradient(4, 256, new Color(0.42f, 0.72f, 0.98f), new Color(0.86f, 0.95f, 1f)), new Vector2(0, 0), new Vector2(HalfWidth * 2.2f, HalfHeight * 2.1f), -100);
        Put("Sun", Painter.Sun(256), new Vector2(640, 330), new Vector2(250, 250), -99);
        Vector3[] clouds = { new(-640, 360, 1.0f), new(-160, 410, 0.7f), new(250, 320, 0.85f), new(-420, 220, 0.55f), new(820, 150, 0.6f) };
        Texture cloud = Painter.Cloud(256, 128);
        for (int i = 0; i < clouds.Length; i++)
            Put($"Cloud{i}", cloud, new Vector2(clouds[i].X, clouds[i].Y), new Vector2(260, 130) * clouds[i].Z, -98);
        Put("FarHills", Painter.Hills(1024, 320, 11), new Vector2(0, -250), new Vector2(HalfWidth * 2.1f, 600), -97);
        Put("Field", Painter.Field(1024, 256, 29), new Vector2(0, -395), new Vector2(HalfWidth * 2.1f, 260), -96);
    }

    private static void Put(string name, Texture tex, Vector2 centre, Vector2 size, int order)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(centre, 0);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), tex.Width / size.X, name);
        o.Transform.LocalScale = new Vector3(1, size.Y / (tex.Height / r.Sprite.PixelsPerUnit), 1);
        r.SortingOrder = order;
    }
}

/// <summary>Paints soft shapes into straight-alpha float pixels (row 0 at the top), then makes a premultiplied texture.</summary>
internal sealed class Painter
{
    private readonly int _w, _h;
    private readonly Color[] _px;

    private Painter(int w, int h) { _w = w; _h = h; _px = new Color[w * h]; }

    // Paints colour c over pixel (x, y) with coverage a.
    private void Blend(int x, int y, Color c, float a)
    {
        if (a <= 0f || x < 0 || y < 0 || x >= _w || y >= _h) return;
        a = Mathx.Clamp01(a * c.A);
        ref Color d = ref _px[y * _w + x];
        float outA = a + d.A * (1 - a);
        if (outA <= 0f) return;
        d = new Color((c.R * a + d.R * d.A * (1 - a)) / outA, (c.G * a + d.G * d.A * (1 - a)) / outA, (c.B * a + d.B * d.A * (1 - a)) / outA, outA);
    }

    private void Disc(float cx, float cy, float r, Color inner, Color outer, float soft = 1.2f)
    {
        int x0 = (int)(cx - r - soft - 1), x1 = (int)(cx + r + soft + 1), y0 = (int)(cy - r - soft - 1), y1 = (int)(cy + r + soft + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d = MathF.Sqrt(dx * dx + dy * dy);
                float cov = Mathx.Clamp01((r - d) / soft + 0.5f);
                // Lit from the top left.
                float light = Mathx.Clamp01(0.5f + (-dx - dy) / (2.6f * r));
                Blend(x, y, Color.Lerp(outer, inner, light), cov);
            }
    }

    private Texture ToTexture(string name)
    {
        var bytes = new byte[_w * _h * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            uint p = _px[i].ToPremultipliedPacked();
            bytes[i * 4] = (byte)p; bytes[i * 4 + 1] = (byte)(p >> 8); bytes[i * 4 + 2] = (byte)(p >> 16); bytes[i * 4 + 3] = (byte)(p >> 24);
        }
        return new Texture(_w, _h, bytes, name);
    }

    public static Texture VerticalGradient(int w, int h, Color top, Color bottom)
    {
        var p = new Painter(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) p._px[y * w + x] = Color.Lerp(top, bottom, y / (h - 1f));
        return p.ToTexture("sky");
    }

    public static Texture Sun(int n)
    {
        var p = new Painter(n, n);
        float c = n / 2f, core = n * 0.24f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c, d = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dy, dx);
                float rays = MathF.Pow(MathF.Max(0f, MathF.Cos(ang * 12f)), 6f) * Mathx.Clamp01((n * 0.48f - d) / (n * 0.2f));
                float glow = Mathx.Clamp01(1f - d / (n * 0.5f));
                p.Blend(x, y, new Color(1f, 0.93f, 0.55f), 0.35f * glow * glow + 0.45f * rays * (d > core ? 1f : 0f));
            }
        p.Disc(c, c, core, new Color(1f, 0.95f, 0.45f), new Color(1f, 0.78f, 0.25f));
        // A gentle smile and rosy cheeks.
        for (float t = -0.9f; t <= 0.9f; t += 0.01f)
        {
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
        var p = new Painter(w, h);
        (float x, float y, float r)[] puffs = { (0.3f, 0.62f, 0.24f), (0.5f, 0.45f, 0.32f), (0.7f, 0.6f, 0.24f), (0.5f, 0.7f, 0.22f) };
        foreach (var (x, y, r) in puffs)
            p.Disc(x * w, y * h, r * h * 1.15f, Color.White, new Color(0.86f, 0.92f, 1f), 2f);
        return p.ToTexture("cloud");
    }

    /// <summary>Rolling hills in two shades with round trees on them.</summary>
    public static Texture Hills(int w, int h, int seed)
    {
        var p = new Painter(w, h);
        var rnd = new Random(seed);
        float Far(float x) => h * (0.22f + 0.07f * MathF.Sin(x / w * 9.4f + 0.7f) + 0.04f * MathF.Sin(x / w * 23f));
        float Near(float x) => h * (0.42f + 0.06f * MathF.Sin(x / w * 6.3f + 2.1f) + 0.03f * MathF.Sin(x / w * 17f + 1f));
        Layer(p, Far, new Color(0.66f, 0.86f, 0.55f), new Color(0.56f, 0.78f, 0.47f));
        for (int i = 0; i < 14; i++)
        {
            float x = (i + 0.3f + (float)rnd.NextDouble() * 0.4f) * w / 14f;
            Tree(p, x, Near(x) + 4f, 10f + (float)rnd.NextDouble() * 8f);
        }
        Layer(p, Near, new Color(0.55f, 0.82f, 0.38f), new Color(0.42f, 0.7f, 0.3f));
        return p.ToTexture("hills");
    }

    private static void Layer(Painter p, Func<float, float> top, Color upper, Color lower)
    {
        for (int x = 0; x < p._w; x++)
        {
            float t = top(x + 0.5f);
            for (int y = (int)t - 1; y < p._h; y++)
                p.Blend(x, y, Color.Lerp(upper, lower, (y - t) / (p._h - t)), Mathx.Clamp01(y + 0.5f - t));
        }
    }

    private static void Tree(Painter p, float x, float ground, float r)
    {
        for (int y = (int)(ground - r * 1.2f); y < ground; y++)
            for (int xx = (int)(x - r * 0.18f); xx <= x + r * 0.18f; xx++) p.Blend(xx, y, new Color(0.55f, 0.38f, 0.24f), 1f);
        p.Disc(x, ground - r * 1.9f, r, new Color(0.45f, 0.78f, 0.35f), new Color(0.3f, 0.6f, 0.26f));
    }

    /// <summary>The field the cars stand on: grass with a bright rim and dotted flowers, over soil with pebbles.</summary>
    public static Texture Field(int w, int h, int seed)
    {
        var p = new Painter(w, h);
        var rnd = new Random(seed);
        float Top(float x) => h * (0.1f + 0.04f * MathF.Sin(x / w * 7.5f + 0.4f));
        float Soil(float x) => h * (0.62f + 0.03f * MathF.Sin(x / w * 13f + 2f));
        Layer(p, Top, new Color(0.56f, 0.86f, 0.36f), new Color(0.44f, 0.74f, 0.28f));
        for (int x = 0; x < w; x++)
        {
            float t = Top(x + 0.5f);
            for (int y = (int)t; y < t + 5; y++) p.Blend(x, y, new Color(0.72f, 0.95f, 0.5f), 0.8f);
        }
        Layer(p, Soil, new Color(0.66f, 0.47f, 0.3f), new Color(0.55f, 0.38f, 0.24f));
        for (int x = 0; x < w; x++)
        {
            float s = Soil(x + 0.5f);
            for (int y = (int)s - 3; y < s + 2; y++) p.Blend(x, y, new Color(0.38f, 0.66f, 0.26f), 0.9f);
        }
        for (int i = 0; i < 90; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = Soil(x) + 8 + (float)rnd.NextDouble() * (h - Soil(x) - 12);
            p.Disc(x, y, 2f + (float)rnd.NextDouble() * 3.5f, new Color(0.82f, 0.68f, 0.52f), new Color(0.6f, 0.45f, 0.32f));
        }
        Color[] petals = { new(1f, 1f, 1f), new(1f, 0.75f, 0.85f), new(1f, 0.9f, 0.4f) };
        for (int i = 0; i < 60; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = Top(x) + 8 + (float)rnd.NextDouble() * (Soil(x) - Top(x) - 14);
            p.Disc(x, y, 2.4f, petals[i % petals.Length], petals[i % petals.Length]);
            p.Disc(x, y, 0.9f, new Color(1f, 0.8f, 0.2f), new Color(1f, 0.7f, 0.1f), 0.8f);
        }
        return p.ToTexture("field");
    }
}
