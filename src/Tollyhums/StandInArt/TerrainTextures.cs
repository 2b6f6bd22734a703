using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Terrain;

namespace Tollyhums.StandInArt;

/// <summary>
/// Draws the tiling track pictures of a theme in code (until the content builder ships them): an earthy front with
/// pebbles, a grass, sand or snow cap, and a road-like top with four lanes. Terrain texture coordinates are local
/// coordinates, so every picture tiles seamlessly in both directions; rows here run with world y (or z) upwards.
/// </summary>
public static class TerrainTextures
{
    public const int FrontSize = 512;
    public const int CapWidth = 256, CapHeight = 64;
    public const int TopLength = 512, TopDepth = 256;

    // The track pictures of the theme last raced on, for the runtime that asked: painting them was the biggest part of
    // building a track (about 40 ms of a race's load), and a worker paints them while the loading screen shows. One
    // theme's set is about 1.6 MB; a runtime's uploads belong to its own device, so another runtime paints its own.
    private static (WeakReference<EngineRuntime>? runtime, string theme, Lazy<(Texture front, Texture cap, Texture top)> set)? s_kept;
    private static readonly object s_keptLock = new();
    private static int s_setsPainted;

    /// <summary>Track picture sets painted in this process so far (for checks).</summary>
    internal static int SetsPainted => Volatile.Read(ref s_setsPainted);

    /// <summary>The front, cap and top pictures of <paramref name="theme"/>: painted once and the same pictures given to
    /// every track of that theme until another theme is asked for; waits for a painting under way.</summary>
    public static (Texture front, Texture cap, Texture top) Track(TerrainTheme theme) => Kept(theme).Value;

    /// <summary>Starts painting <paramref name="theme"/>'s track pictures on a worker (called on the main thread, which
    /// says whose runtime they are for); the task ends when they are painted, or failed to (then the track paints them
    /// again when built, and its failure is seen there).</summary>
    public static Task PaintAhead(TerrainTheme theme) => PaintAhead(theme, TimeSpan.Zero);

    /// <summary>As <see cref="PaintAhead(TerrainTheme)"/>, the painting begun on a worker after <paramref name="delay"/>.</summary>
    public static Task PaintAhead(TerrainTheme theme, TimeSpan delay)
    {
        Lazy<(Texture, Texture, Texture)> set = Kept(theme);
        if (set.IsValueCreated) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay);
                // Asked for another theme meanwhile, or its runtime has gone: nobody will take these pictures.
                lock (s_keptLock)
                    if (s_kept?.set != set || !SameRuntime(s_kept.Value.runtime, EngineRuntime.CurrentOrNull)) return;
            }
            try { _ = set.Value; }
            catch (Exception e)
            {
                Log.Warning($"Painting the {theme.Name} track ahead failed: {e.Message}");
                lock (s_keptLock) if (s_kept?.set == set) s_kept = null;
            }
        });
    }

    private static Lazy<(Texture front, Texture cap, Texture top)> Kept(TerrainTheme theme)
    {
        EngineRuntime? rt = EngineRuntime.CurrentOrNull;
        lock (s_keptLock)
        {
            if (s_kept is { } k && k.theme == theme.Name && SameRuntime(k.runtime, rt)) return k.set;
            var set = new Lazy<(Texture, Texture, Texture)>(() =>
            {
                Interlocked.Increment(ref s_setsPainted);
                return (Front(theme), Cap(theme), Top(theme));
            }, LazyThreadSafetyMode.ExecutionAndPublication);
            s_kept = (rt == null ? null : new WeakReference<EngineRuntime>(rt), theme.Name, set);
            return set;
        }
    }

    private static bool SameRuntime(WeakReference<EngineRuntime>? kept, EngineRuntime? rt) =>
        kept == null ? rt == null : rt != null && kept.TryGetTarget(out EngineRuntime? k) && k == rt;

    /// <summary>Earth with soft strata and scattered rounded pebbles.</summary>
    public static Texture Front(TerrainTheme theme)
    {
        var c = Tile(FrontSize, FrontSize);
        var rng = new Random(theme.Seed);
        for (int y = 0; y < FrontSize; y++)
        {
            // Gentle bands that repeat within the tile, so the face reads as layered ground.
            float band = 0.5f + 0.5f * MathF.Sin(y / (float)FrontSize * MathF.Tau * 3f + MathF.Sin(y / (float)FrontSize * MathF.Tau) * 0.8f);
            Color row = Color.Lerp(theme.Earth, theme.EarthDark, band * 0.35f);
            for (int x = 0; x < FrontSize; x++) c.SetOpaque(x, y, row);
        }
        for (int i = 0; i < 260; i++)
        {
            float x = rng.NextSingle() * FrontSize, y = rng.NextSingle() * FrontSize;
            float r = 2.5f + rng.NextSingle() * 4f;
            c.SoftDisc(x, y, r * 3f, r * 3f, theme.EarthDark, 0.10f);
        }
        for (int i = 0; i < 95; i++)
        {
            float x = rng.NextSingle() * FrontSize, y = rng.NextSingle() * FrontSize;
            float rx = 4f + rng.NextSingle() * rng.NextSingle() * 14f, ry = rx * (0.6f + rng.NextSingle() * 0.3f);
            Color stone = Color.Lerp(theme.Pebble, theme.EarthDark, rng.NextSingle() * 0.35f);
            c.Pebble(x, y, rx, ry, stone, theme.EarthDark);
        }
        return c.Pack($"{theme.Name} front");
    }

    /// <summary>The cap band: grass blades and little flowers, sand ripples and shells, or snow with sparkles.</summary>
    public static Texture Cap(TerrainTheme theme)
    {
        var c = Tile(CapWidth, CapHeight);
        var rng = new Random(theme.Seed + 7);
        for (int y = 0; y < CapHeight; y++)
            for (int x = 0; x < CapWidth; x++)
            {
                float wave = 0.5f + 0.5f * MathF.Sin(x / (float)CapWidth * MathF.Tau * 4f + MathF.Sin(y / (float)CapHeight * MathF.Tau) * 1.5f);
                c.SetOpaque(x, y, Color.Lerp(theme.CapColor, theme.CapDark, wave * 0.25f));
            }
        switch (theme.Ground)
        {
            case GroundKind.Grass:
                for (int i = 0; i < 260; i++)
                {
                    float x = rng.NextSingle() * CapWidth, y = rng.NextSingle() * CapHeight;
                    float len = 5f + rng.NextSingle() * 7f, lean = (rng.NextSingle() - 0.5f) * 4f;
                    Color blade = rng.Next(3) == 0 ? theme.CapLight : theme.CapDark;
                    c.Blade(x, y, lean, len, blade);
                }
                for (int i = 0; i < 9; i++)
                    c.Flower(rng.NextSingle() * CapWidth, rng.NextSingle() * CapHeight, 3.2f, i % 3 == 0 ? new Color(1f, 0.85f, 0.35f) : Color.White, new Color(1f, 0.7f, 0.25f));
                break;
            case GroundKind.Sand:
                for (int i = 0; i < 200; i++)
                    c.SoftDisc(rng.NextSingle() * CapWidth, rng.NextSingle() * CapHeight, 1.3f, 1.3f, rng.Next(2) == 0 ? theme.CapDark : theme.CapLight, 0.8f);
                for (int i = 0; i < 6; i++)
                    c.Pebble(rng.NextSingle() * CapWidth, rng.NextSingle() * CapHeight, 4f, 3f, new Color(1f, 0.82f, 0.78f), theme.CapDark);
                break;
            default:
                for (int i = 0; i < 40; i++)
                    c.SoftDisc(rng.NextSingle() * CapWidth, rng.NextSingle() * CapHeight, 6f, 3f, theme.CapDark, 0.18f);
                for (int i = 0; i < 30; i++)
                    c.Sparkle(rng.NextSingle() * CapWidth, rng.NextSingle() * CapHeight, 2.2f + rng.NextSingle() * 1.5f, Color.White);
                break;
        }
        return c.Pack($"{theme.Name} cap");
    }

    /// <summary>
    /// The road, across the whole top width (rows run from the front edge at z = 0 to the back edge): soft verges at both
    /// edges, kerb lines, and dashed marks between the four lanes. Columns run along the track (one dash per half tile).
    /// </summary>
    public static Texture Top(TerrainTheme theme)
    {
        var c = Tile(TopLength, TopDepth);
        var rng = new Random(theme.Seed + 13);
        for (int z = 0; z < TopDepth; z++)
        {
            float v = z / (float)(TopDepth - 1);
            for (int x = 0; x < TopLength; x++)
            {
                // A slight crown: the middle of the road is a little lighter than its edges.
                float crown = 1f - MathF.Abs(v - 0.5f) * 2f;
                Color road = Color.Lerp(theme.RoadDark, theme.Road, 0.55f + 0.45f * crown);
                c.SetOpaque(x, z, road);
            }
        }
        for (int i = 0; i < 420; i++)
            c.SoftDisc(rng.NextSingle() * TopLength, rng.NextSingle() * TopDepth, 1.6f, 1.6f, rng.Next(2) == 0 ? theme.RoadDark : theme.Road * 1.08f, 0.45f);
        int verge = TopDepth / 26;
        for (int z = 0; z < TopDepth; z++)
        {
            bool edge = z < verge || z >= TopDepth - verge;
            bool kerb = !edge && (z < verge + 4 || z >= TopDepth - verge - 4);
            if (!edge && !kerb) continue;
            for (int x = 0; x < TopLength; x++)
            {
                if (edge)
                {
                    float wiggle = 0.5f + 0.5f * MathF.Sin(x / (float)TopLength * MathF.Tau * 16f);
                    c.SetOpaque(x, z, Color.Lerp(theme.CapColor, theme.CapDark, wiggle * 0.3f));
                }
                else c.SetOpaque(x, z, Color.Lerp(theme.LaneMark, theme.Road, 0.15f));
            }
        }
        for (int lane = 1; lane < 4; lane++)
        {
            float zc = TopDepth * lane / 4f;
            for (int dash = 0; dash < 2; dash++)
                c.RoundedBar(dash * TopLength / 2f + TopLength * 0.08f, zc, TopLength * 0.30f, 6f, theme.LaneMark);
        }
        return c.Pack($"{theme.Name} top");
    }

    /// <summary>A soft sky: vertical gradient with round clouds and rolling far hills, tiling horizontally.</summary>
    public static Texture Sky(TerrainTheme theme, int width, int height)
    {
        var c = Tile(width, height);
        var rng = new Random(theme.Seed + 21);
        for (int y = 0; y < height; y++)
        {
            Color row = Color.Lerp(theme.SkyBottom, theme.SkyTop, y / (float)(height - 1));
            for (int x = 0; x < width; x++) c.SetOpaque(x, y, row);
        }
        for (int layer = 0; layer < 2; layer++)
        {
            Color hill = Color.Lerp(theme.FarHill, theme.SkyBottom, layer == 0 ? 0.45f : 0f);
            float baseY = height * (layer == 0 ? 0.56f : 0.46f), amp = height * (layer == 0 ? 0.07f : 0.06f);
            int waves = layer == 0 ? 3 : 5;
            for (int x = 0; x < width; x++)
            {
                float t = x / (float)width * MathF.Tau;
                float top = baseY + amp * (MathF.Sin(t * waves + layer) * 0.7f + MathF.Sin(t * waves * 2 + 1.3f) * 0.3f);
                for (int y = 0; y < height && y <= top; y++)
                    c.SetOpaque(x, y, Color.Lerp(hill, hill * 0.9f, 1f - y / MathF.Max(1f, top)));
            }
        }
        for (int i = 0; i < 5; i++)
        {
            float cx = (i + 0.3f + rng.NextSingle() * 0.4f) * width / 5f, cy = height * (0.74f + rng.NextSingle() * 0.18f);
            float s = height * (0.035f + rng.NextSingle() * 0.02f);
            for (int k = 0; k < 5; k++)
            {
                float ox = (k - 2) * s * 0.9f, oy = (k % 2 == 1 ? s * 0.5f : 0f);
                c.SoftDisc(cx + ox, cy + oy, s * 1.15f, s * 0.95f, new Color(1f, 1f, 1f), 1f);
            }
        }
        return c.Pack($"{theme.Name} sky", forSprite: true);
    }

    /// <summary>A friendly sun with a soft glow.</summary>
    public static Texture Sun(int size)
    {
        var c = new PaintCanvas(size, size, wrapX: true, wrapY: true);
        float r = size * 0.3f, mid = size / 2f;
        for (int k = 8; k >= 1; k--)
        {
            float g = r + (size * 0.48f - r) * k / 8f;
            c.SoftDisc(mid, mid, g, g, new Color(1f, 0.97f, 0.75f, 0.09f), 1f);
        }
        c.SoftDisc(mid, mid, r, r, new Color(1f, 0.86f, 0.32f), 1f);
        c.SoftDisc(mid - r * 0.25f, mid + r * 0.25f, r * 0.55f, r * 0.55f, new Color(1f, 0.96f, 0.7f), 0.6f);
        return c.Pack("sun", forSprite: true);
    }

    // Every canvas here wraps both ways, so tiles stay seamless.
    private static PaintCanvas Tile(int w, int h) => new(w, h, opaque: true, wrapX: true, wrapY: true);

    /// <summary>An ellipse with a soft one-pixel edge; <paramref name="opacity"/> scales it.</summary>
    private static void SoftDisc(this PaintCanvas c, float cx, float cy, float rx, float ry, Color col, float opacity)
    {
        int x0 = (int)MathF.Floor(cx - rx - 1), x1 = (int)MathF.Ceiling(cx + rx + 1);
        int y0 = (int)MathF.Floor(cy - ry - 1), y1 = (int)MathF.Ceiling(cy + ry + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float edge = Mathx.Clamp01((1f - d) * MathF.Min(rx, ry));
                c.Paint(x, y, col, edge * opacity);
            }
    }

    /// <summary>A rounded stone lit from the top left, with a soft shadow below and a rim in a deeper shade.</summary>
    private static void Pebble(this PaintCanvas c, float cx, float cy, float rx, float ry, Color stone, Color shadow)
    {
        c.SoftDisc(cx + 1.5f, cy - 2f, rx + 1f, ry + 1f, shadow, 0.45f);
        c.SoftDisc(cx, cy, rx + 1f, ry + 1f, Color.Lerp(stone, shadow, 0.55f), 1f);
        c.SoftDisc(cx, cy, rx, ry, stone, 1f);
        c.SoftDisc(cx - rx * 0.3f, cy + ry * 0.35f, rx * 0.45f, ry * 0.35f, Color.Lerp(stone, Color.White, 0.55f), 0.7f);
    }

    /// <summary>A tapering grass blade growing upwards from (x, y).</summary>
    private static void Blade(this PaintCanvas c, float x, float y, float lean, float length, Color col)
    {
        for (int i = 0; i < (int)length; i++)
        {
            float t = i / length, w = 1.3f * (1f - t) + 0.3f;
            c.SoftDisc(x + lean * t * t, y + i, w, 0.9f, col, 0.85f);
        }
    }

    private static void Flower(this PaintCanvas c, float x, float y, float r, Color petals, Color centre)
    {
        for (int k = 0; k < 5; k++)
        {
            float a = k / 5f * MathF.Tau;
            c.SoftDisc(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.75f, r * 0.75f, petals, 1f);
        }
        c.SoftDisc(x, y, r * 0.6f, r * 0.6f, centre, 1f);
    }

    private static void Sparkle(this PaintCanvas c, float x, float y, float r, Color col)
    {
        c.SoftDisc(x, y, r * 0.35f, r * 1.4f, col, 0.9f);
        c.SoftDisc(x, y, r * 1.4f, r * 0.35f, col, 0.9f);
        c.SoftDisc(x, y, r * 0.6f, r * 0.6f, col, 1f);
    }

    /// <summary>A horizontal bar with round ends, centred vertically on <paramref name="cy"/>.</summary>
    private static void RoundedBar(this PaintCanvas c, float x, float cy, float length, float thickness, Color col)
    {
        float r = thickness / 2f;
        for (float s = x + r; s <= x + length - r; s += 0.5f) c.SoftDisc(s, cy, r, r, col, 1f);
    }

    /// <summary>Packs the canvas as a repeating texture. Mesh textures keep canvas row y as texture row y (v grows with
    /// the world coordinate); sprites are stored top row first, so their rows are flipped.</summary>
    private static Texture Pack(this PaintCanvas c, string name, bool forSprite = false)
    {
        Texture t = c.ToTexture(name, flipRows: forSprite);
        t.Wrap = TextureWrap.Repeat;
        return t;
    }
}
