/*
 * Supplies the sprites behind a race: sky and hill layers, clouds, sun and ambient elements.
 * Layer, Cloud, Sun and Ambient try Shipped first and otherwise paint a picture once and keep it
 * in s_painted, which they share under one lock, so their keys must not clash. Layer passes the
 * painting to Sky or Hills, which mix the bear's TerrainTheme colours with what Light gives for
 * the look. Random shapes are seeded from the arguments, so a given picture comes out the same
 * each time it is painted.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Scenery.Background;
using Tollyhums.Terrain;

namespace Tollyhums.StandInArt;

/// <summary>
/// Background pictures: the shipped ones under "Pictures/Backgrounds" when present, otherwise layers painted here
/// from the bear's landscape colours (sky gradient, hazy far hills, rolling mid hills with round trees, near bushes),
/// each wrapping along x so tiles 2048 units apart join without a seam.
/// </summary>
public static class BackgroundArt
{
    /// <summary>
    /// Sky and hill sprites divide their pixel width by this to get pixels per unit, so a
    /// 1024-pixel hill layer at 0.5 spans one full tile.
    /// </summary>
    public const float TileWidth = 2048f;
    private static readonly Dictionary<string, Sprite> s_painted = new();

    /// <summary>
    /// The look's enum name goes into the path as it is spelled, for example
    /// "Pictures/Backgrounds/zolbin/sunset_far", so renaming a member means renaming the picture
    /// files too.
    /// </summary>
    public static string PicturePath(string bear, BackgroundLook look, string layer) => $"Pictures/Backgrounds/{bear}/{look}_{layer}";

    /// <summary>The shipped picture at <paramref name="path"/>, or null without logging when it is not there.</summary>
    public static Sprite? Shipped(string path)
    {
        string file = Resources.ContentPath(path + ".png");
        // Only the file check needs the ".png" ending; the resource path goes to the loader
        // without it.
        return File.Exists(file) ? Resources.Load<Sprite>(path) : null;
    }

    public static Sprite Layer(string bear, BackgroundLook look, string layer)
    {
        Sprite? s = Shipped(PicturePath(bear, look, layer));
        if (s != null) return s;
        string key = $"{bear}/{look}/{layer}";
        // Held through the painting as well as the lookup, so a second caller with the same key
        // waits and finds the finished sprite instead of painting another.
        lock (s_painted)
        {
            if (s_painted.TryGetValue(key, out Sprite? hit)) return hit;
            // A layer name other than "sky", "far" or "mid" falls through to the nearest hills,
            // and is cached under that name.
            Sprite painted = layer switch
            {
                "sky" => Sky(bear, look),
                "far" => Hills(bear, look, 0),
                "mid" => Hills(bear, look, 1),
                _ => Hills(bear, look, 2),
            };
            s_painted[key] = painted;
            return painted;
        }
    }

    public static Sprite Cloud(int i)
    {
        Sprite? s = Shipped($"Pictures/Backgrounds/clouds/cloud_{i}");
        if (s != null) return s;
        lock (s_painted)
        {
            string key = "cloud" + i;
            if (s_painted.TryGetValue(key, out Sprite? hit)) return hit;
            // Seeded by the index alone, so cloud i keeps its shape whatever order the clouds are
            // asked for.
            var rng = new Random(31 * i + 7);
            // Sizes are in units and cycle through 240, 300 and 360 wide; the canvas has two
            // pixels per unit, which the 2f given to the sprite undoes.
            int w = 240 + 60 * (i % 3), h = w / 2;
            var p = new PaintCanvas(w * 2, h * 2, wrapX: true);
            for (int k = 0; k < 6; k++)
            {
                // The six puffs run from 0.45w to 1.55w on a canvas 2w wide. The largest radius is
                // 0.64h, or 0.32w, so no puff reaches the left or right edge.
                float cx = w * (0.45f + 1.1f * k / 5f) , cy = h * (0.8f + 0.45f * MathF.Sin(k * 1.7f + i));
                float r = h * (0.42f + 0.22f * rng.NextSingle());
                p.Disc(cx, cy, r, new Color(1f, 1f, 1f, 1f), new Color(0.86f, 0.92f, 1f, 1f));
            }
            Sprite sp = Sprite.FromTexture(p.ToTexture("cloud" + i, flipRows: true), 2f);
            s_painted[key] = sp;
            return sp;
        }
    }

    public static Sprite Sun(BackgroundLook look)
    {
        Sprite? s = Shipped($"Pictures/Backgrounds/sun/sun_{look}");
        if (s != null) return s;
        lock (s_painted)
        {
            string key = "sun" + look;
            if (s_painted.TryGetValue(key, out Sprite? hit)) return hit;
            // The look picks the shipped file and the cache key, but plays no part in the painted
            // sun.
            Sprite sp = Sprite.FromTexture(TerrainTextures.Sun(256), 1f, "sun");
            s_painted[key] = sp;
            return sp;
        }
    }

    /// <summary>zolbin's ambient elements: the shipped picture, or a painted hot-air balloon in the element's colour.</summary>
    public static Sprite Ambient(string name)
    {
        Sprite? s = Shipped($"Pictures/Backgrounds/zolbin/ambient_{name}");
        if (s != null) return s;
        lock (s_painted)
        {
            string key = "ambient" + name;
            if (s_painted.TryGetValue(key, out Sprite? hit)) return hit;
            // The name changes only the colour here; the balloon shape below is the same for all
            // names.
            Color c = name switch
            {
                "birds" => Color.FromHex("#7a6fd0"),
                "party_balloons" => Color.FromHex("#ff6f9f"),
                "banner" => Color.FromHex("#ffc94a"),
                _ => Color.FromHex("#ff8a4a"),
            };
            var p = new PaintCanvas(200, 280, wrapX: true);
            // Rows count upward: basket in rows 20 to 41, ropes from 42 to 81, and the envelope
            // starting at 170 - 88 = 82, so the parts meet without a gap.
            p.Box(88, 20, 24, 22, Color.FromHex("#b07a4a"));
            p.Box(92, 42, 3, 40, Color.FromHex("#7a5030"));
            p.Box(105, 42, 3, 40, Color.FromHex("#7a5030"));
            p.Disc(100, 170, 88, Color.Lerp(c, Color.White, 0.35f), Color.Lerp(c, new Color(0.35f, 0.1f, 0.3f, 1f), 0.25f));
            p.Disc(70, 200, 14, Color.White, Color.Lerp(c, Color.White, 0.6f));
            Sprite sp = Sprite.FromTexture(p.ToTexture(key, flipRows: true), 2f);
            s_painted[key] = sp;
            return sp;
        }
    }

    /// <summary>Colours of a look: sky top and bottom, and the tint the landscape takes.</summary>
    public static (Color top, Color bottom, Color tint, float tintAmount) Light(TerrainTheme theme, BackgroundLook look) => look switch
    {
        BackgroundLook.afternoon => (Color.Lerp(theme.SkyTop, Color.FromHex("#2f86e0"), 0.45f), theme.SkyBottom, Color.FromHex("#ffffff"), 0f),
        BackgroundLook.sunset => (Color.FromHex("#8a6fd6"), Color.FromHex("#ffb58a"), Color.FromHex("#ff9a7a"), 0.22f),
        _ => (Color.Lerp(theme.SkyTop, Color.White, 0.3f), Color.Lerp(theme.SkyBottom, Color.White, 0.35f), Color.FromHex("#fff6e0"), 0.12f),
    };

    private static Sprite Sky(string bear, BackgroundLook look)
    {
        TerrainTheme theme = TerrainTheme.For(bear);
        var (top, bottom, _, _) = Light(theme, look);
        const int w = 64, h = 256;
        // The colour changes only with height, so 64 columns are enough to be stretched across a
        // tile.
        var p = new PaintCanvas(w, h, opaque: true, wrapX: true);
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            // t is 0 at the horizon and 1 at the top. The power below 1 brings the top colour in
            // sooner: halfway up, the mix is already about 0.57.
            Color c = Color.Lerp(bottom, top, MathF.Pow(t, 0.8f));
            for (int x = 0; x < w; x++) p.SetOpaque(x, y, c);
        }
        Texture tex = p.ToTexture($"{bear} {look} sky", flipRows: true);
        // Stretched over the whole view: 2048 x 1024 units.
        return Sprite.FromTexture(tex, w / 2048f, $"{bear} {look} sky");
    }

    private static Sprite Hills(string bear, BackgroundLook look, int depth)
    {
        TerrainTheme theme = TerrainTheme.For(bear);
        var (_, skyBottom, tint, tintAmount) = Light(theme, look);
        int w = 1024, h = depth switch { 0 => 256, 1 => 224, _ => 128 };
        var p = new PaintCanvas(w, h, wrapX: true);
        // The look is left out of the seed, so hills, trees and bushes keep their places when only
        // the light changes. Draws are taken in order, so an extra one shifts everything drawn
        // after it.
        var rng = new Random(theme.Seed * 10 + depth);
        Color baseColor = depth switch
        {
            0 => Color.Lerp(theme.FarHill, skyBottom, 0.45f),
            1 => Color.Lerp(theme.FarHill, theme.CapColor, 0.55f),
            _ => Color.Lerp(theme.CapColor, theme.CapDark, 0.35f),
        };
        baseColor = Color.Lerp(baseColor, tint, tintAmount);
        Color light = Color.Lerp(baseColor, Color.White, depth == 0 ? 0.15f : 0.3f);
        Color dark = Color.Lerp(baseColor, new Color(0.2f, 0.15f, 0.35f, 1f), 0.18f);
        // These must stay whole numbers: both sines in Top then complete full cycles over the
        // width, and the right edge meets the left at the same height.
        int waves = depth switch { 0 => 3, 1 => 4, _ => 9 };
        float baseY = h * (depth switch { 0 => 0.45f, 1 => 0.42f, _ => 0.4f });
        // The sine weights add up to 1, so the ridge stays within baseY plus or minus amp; for the
        // far hills that is 0.15 to 0.75 of the height.
        float amp = h * (depth switch { 0 => 0.3f, 1 => 0.26f, _ => 0.22f });
        float phase = rng.NextSingle() * MathF.Tau;
        float Top(float x)
        {
            float t = x / w * MathF.Tau;
            return baseY + amp * (0.65f * MathF.Sin(t * waves + phase) + 0.35f * MathF.Sin(t * waves * 2 + phase * 1.7f));
        }
        for (int x = 0; x < w; x++)
        {
            float top = Top(x);
            for (int y = 0; y < h; y++)
            {
                // Softens the ridge by a partly covered pixel: with top at 100.3, row 99 is solid,
                // row 100 gets 0.8 and row 101 nothing.
                float a = Mathx.Clamp01(top - y + 0.5f);
                if (a <= 0f) continue;
                // Measured against this column's own ridge, so every crest is light and every foot
                // dark; the floor of 1 keeps the divisor from nearing zero.
                float shade = y / MathF.Max(1f, top);
                p.Blend(x, y, Color.Lerp(dark, light, shade), a);
            }
        }
        if (depth == 1)
        {
            // Round trees standing on the hills.
            int trees = 9;
            for (int i = 0; i < trees; i++)
            {
                // Each tree stays in the middle 0.6 of its own ninth of the width, which keeps
                // neighbouring trunks at least 0.4 of a slot, about 45 pixels, apart.
                float tx = (i + 0.2f + 0.6f * rng.NextSingle()) * w / trees;
                float ty = Top(tx) - 4f;
                float r = 18f + 12f * rng.NextSingle();
                // The trunk starts below the ridge, so no gap shows on a slope, and ends inside
                // the crown, which is painted afterwards and covers its top.
                p.Box(tx - 3f, ty - 2f, 6f, r * 1.2f, Color.Lerp(theme.Earth, dark, 0.3f));
                Color leaf = bear switch
                {
                    "mopwick" => Color.FromHex("#ffb3d1"),
                    "tovarine" or "snorvel" => Color.Lerp(Color.FromHex("#e8f2ff"), tint, tintAmount),
                    "pemblebear" => Color.FromHex("#7fbf5a"),
                    "jibbetbear" => Color.FromHex("#63c46a"),
                    _ => Color.FromHex("#5fc04a"),
                };
                leaf = Color.Lerp(leaf, tint, tintAmount);
                p.Disc(tx, ty + r * 1.2f + r * 0.6f, r, Color.Lerp(leaf, Color.White, 0.25f), Color.Lerp(leaf, dark, 0.25f));
            }
        }
        if (depth == 2)
        {
            // Bushes along the bottom, with a few flowers.
            for (int i = 0; i < 22; i++)
            {
                // One bush per slot of about 46 pixels, anywhere within it, so neighbours may
                // overlap.
                float bx = (i + rng.NextSingle()) * w / 22f, r = 16f + 14f * rng.NextSingle();
                float by = Top(bx) * 0.55f;
                Color bush = Color.Lerp(theme.CapDark, theme.CapColor, rng.NextSingle());
                bush = Color.Lerp(bush, tint, tintAmount);
                p.Disc(bx, by, r, Color.Lerp(bush, Color.White, 0.22f), Color.Lerp(bush, dark, 0.3f));
                if (rng.NextSingle() < 0.5f)
                    p.Disc(bx + r * 0.3f, by + r * 0.5f, 4f, Color.FromHex("#fff4a8"), Color.FromHex("#ff8fb0"));
            }
        }
        // The (0.5, 0) pivot puts the sprite's origin at its bottom centre.
        return new Sprite(p.ToTexture($"{bear} {look} hills {depth}", flipRows: true), new Rect(0, 0, w, h), new Vector2(0.5f, 0f), w / TileWidth, $"{bear} {look} hills {depth}");
    }

    // The painted layers wrap along x (so the tiles join) and are painted with row 0 at the bottom.

    private static void Disc(this PaintCanvas p, float cx, float cy, float r, Color light, Color dark)
    {
        // The two-pixel margin leaves room for the soft edge and for the casts cutting off
        // fractions.
        for (int y = (int)(cy - r - 2); y <= (int)(cy + r + 2); y++)
            for (int x = (int)(cx - r - 2); x <= (int)(cx + r + 2); x++)
            {
                // Distances are taken from pixel centres; with row 0 at the bottom, a positive dy
                // points up.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathx.Clamp01(r - d + 0.5f);
                if (a <= 0f) continue;
                // Lit from the top left.
                float lit = Mathx.Clamp01(0.5f + (dy - dx) / (2.2f * r));
                p.Blend(x, y, Color.Lerp(dark, light, lit), a);
            }
    }

    private static void Box(this PaintCanvas p, float x0, float y0, float w, float h, Color c)
    {
        // End edges are excluded and fractions cut off, so x0 = 92 with w = 3 fills columns 92 to
        // 94, with no soft edge.
        for (int y = (int)y0; y < (int)(y0 + h); y++)
            for (int x = (int)x0; x < (int)(x0 + w); x++) p.Blend(x, y, c, 1f);
    }
}
