using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using Tollyhums.ContentBuilder.Pictures;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>
/// The photo screen's pictures under "Sprites/Customisation/Screenshot": five backgrounds the bear poses before
/// ("KZ_PhotoLayout_" + Beach, Meadow, StarryNight, Castle, Rainbow; 1180 x 800, the photo frame's size, at one texel
/// per unit, no outlines so the bear stands out), the frame round the photo and the buttons' frames and highlight, the
/// save, close and OK buttons, and the three cards: the photo saved, storage not allowed, the photo not saved.
/// </summary>
public static class PhotoScreenArt
{
    public const string Dir = ItemCatalogue.IconRoot + "/Screenshot";
    public const float W = 1180, H = 800;

    public static void Build(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Dir);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        (string Name, Action<SKCanvas> Draw)[] backgrounds =
        {
            ("Beach", Beach), ("Meadow", Meadow), ("StarryNight", StarryNight), ("Castle", Castle), ("Rainbow", Rainbow),
        };
        foreach (var (name, draw) in backgrounds)
        {
            PictureFile.Write(contentRoot, $"{Dir}/KZ_PhotoLayout_{name}", W, H, draw, scale: 1);
        }

        PictureFile.Write(contentRoot, $"{Dir}/photo_frame", 100, 100, Frame, border: new[] { 40, 40, 40, 40 });
        PictureFile.Write(contentRoot, $"{Dir}/thumb_frame", 40, 40, ThumbFrame, border: new[] { 16, 16, 16, 16 });
        PictureFile.Write(contentRoot, $"{Dir}/thumb_highlight", 80, 80, Highlight, border: new[] { 60, 60, 60, 60 });
        PictureFile.Write(contentRoot, $"{Dir}/button_save", 210, 210, c => CustomisationScreenArt.Round(c, 210, Ink.Hex("#ff6f9f"), Shutter));
        PictureFile.Write(contentRoot, $"{Dir}/button_close", 130, 130, c => CustomisationScreenArt.Round(c, 130, Ink.Hex("#7aa2f0"), Cross));
        PictureFile.Write(contentRoot, $"{Dir}/button_ok", 150, 150, c => CustomisationScreenArt.Round(c, 150, Ink.Hex("#52c96a"), Tick));
        PictureFile.Write(contentRoot, $"{Dir}/mat_twinkle", 60, 60, c => Sparkles.Glint(c, 30, 30, 26));
        PictureFile.Write(contentRoot, $"{Dir}/mat_heart", 60, 60, MatHeart);
        PictureFile.Write(contentRoot, $"{Dir}/photo_saved", 620, 500, Saved);
        PictureFile.Write(contentRoot, $"{Dir}/photo_permission", 620, 500, Permission);
        PictureFile.Write(contentRoot, $"{Dir}/photo_failed", 620, 500, Failed);
    }

    // ---------------- backgrounds ----------------

    private static void Sky(SKCanvas c, string top, string bottom, float to = H)
    {
        using var sky = RoundRect(0, 0, W, to, 0);
        Sparkles.VGrad(c, sky, Ink.Hex(top), Ink.Hex(bottom), 0, to);
    }

    /// <summary>A band from a wavy top edge down to the bottom of the picture, shaded top to bottom.</summary>
    private static void Ground(SKCanvas c, float y, float wave, float phase, string top, string bottom, int bumps = 3)
    {
        using var p = new SKPath();
        p.MoveTo(0, H);
        for (int i = 0; i <= 48; i++)
        {
            float x = W * i / 48f;
            p.LineTo(x, y + wave * MathF.Sin(phase + x / W * MathF.PI * bumps));
        }

        p.LineTo(W, H);
        p.Close();
        Sparkles.VGrad(c, p, Ink.Hex(top), Ink.Hex(bottom), y - wave, H);
    }

    private static void Cloud(SKCanvas c, float x, float y, float r, byte alpha = 235, int seed = 1)
    {
        using var puff = Puff(x, y, r, 5, seed, 0.9f);
        Ink.Blob(c, puff, SKColors.White.WithAlpha(alpha), 0, shine: 0.4f, shadow: 0.4f);
    }

    private static void Sun(SKCanvas c, float x, float y, float r)
    {
        Ink.Glow(c, P(x, y), r * 1.9f, r * 1.9f, Ink.Hex("#fff6b0").WithAlpha(170), r * 0.6f);
        using var sun = Circle(x, y, r);
        Ink.Blob(c, sun, Ink.Hex("#ffd84a"), 0, shine: 1.2f, shadow: 0.4f);
    }

    private static void Flowers(SKCanvas c, int seed, float y0, float y1, int count)
    {
        var rng = new Random(seed);
        string[] petals = { "#ff8fc0", "#ffffff", "#ffd23a", "#b98cff", "#ff7a6a" };
        for (int i = 0; i < count; i++)
        {
            float x = rng.Next(10, (int)W - 10), y = y0 + (float)rng.NextDouble() * (y1 - y0), r = 5 + 5 * (y - y0) / (y1 - y0);
            var col = Ink.Hex(petals[rng.Next(petals.Length)]);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2 / 5;
                using var petal = Circle(x + MathF.Cos(a) * r * 0.8f, y + MathF.Sin(a) * r * 0.8f, r * 0.6f);
                Ink.Flat(c, petal, col);
            }

            using var heart = Circle(x, y, r * 0.45f);
            Ink.Flat(c, heart, Ink.Hex("#ffb02e"));
        }
    }

    private static void Beach(SKCanvas c)
    {
        Sky(c, "#5cc3ff", "#d8f4ff", 520);
        Sun(c, 980, 140, 70);
        Cloud(c, 220, 130, 60, seed: 2);
        Cloud(c, 560, 90, 44, seed: 3);
        // The sea, with a lighter line of surf where it meets the sand.
        using var sea = RoundRect(0, 400, W, 600, 0);
        Sparkles.VGrad(c, sea, Ink.Hex("#2bb5d8"), Ink.Hex("#7fe3ea"), 400, 560);
        using var waves = Ink.StrokePaint(SKColors.White.WithAlpha(150), 5);
        for (int row = 0; row < 3; row++)
        {
            for (int i = 0; i < 9; i++)
            {
                float x = 40 + i * 135 + row * 50, y = 430 + row * 42;
                using var w = new SKPath();
                w.MoveTo(x, y);
                w.QuadTo(x + 22, y - 12, x + 44, y);
                c.DrawPath(w, waves);
            }
        }

        Ground(c, 540, 14, 0.6f, "#ffe7a8", "#f6c878", 2);
        using var surf = new SKPath();
        surf.MoveTo(0, 536);
        for (int i = 0; i <= 48; i++)
        {
            float x = W * i / 48f;
            surf.LineTo(x, 536 + 14 * MathF.Sin(0.6f + x / W * MathF.PI * 2) + 6 * MathF.Sin(x / 40f));
        }

        Ink.Line(c, surf, SKColors.White.WithAlpha(210), 9);
        // A palm on the left, a bucket and spade, a beach ball, shells and a starfish on the sand.
        using var trunk = new SKPath();
        trunk.MoveTo(130, 660);
        trunk.CubicTo(150, 520, 120, 380, 170, 250);
        trunk.LineTo(196, 258);
        trunk.CubicTo(150, 390, 182, 520, 168, 660);
        trunk.Close();
        Ink.Blob(c, trunk, Ink.Hex("#c98a52"), 0, shine: 0.5f);
        foreach (var (ang, len) in new[] { (170f, 140f), (-150f, 130f), (-100f, 110f), (-45f, 135f), (5f, 145f), (40f, 110f), (140f, 115f) })
        {
            float a = ang * MathF.PI / 180;
            using var leaf = Oval(183 + MathF.Cos(a) * len * 0.5f, 252 + MathF.Sin(a) * len * 0.5f, len * 0.55f, 20, ang);
            Ink.Blob(c, leaf, Ink.Hex(ang > 90 || ang < -120 ? "#35a84e" : "#3fbf5a"), 0, shine: 0.6f);
        }

        foreach (var (x, y) in new[] { (172f, 268f), (196f, 272f) })
        {
            using var nut = Circle(x, y, 13);
            Ink.Blob(c, nut, Ink.Hex("#8a5a34"), 0, shine: 0.8f);
        }

        using var ball = Circle(1010, 690, 46);
        Ink.Blob(c, ball, Ink.Hex("#ffffff"), 0, shine: 1f);
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        foreach (var (col, a) in new[] { ("#ff4a5a", -60f), ("#3fa8ff", 60f), ("#ffd23a", 180f) })
        {
            using var wedge = Oval(1010 + 40 * MathF.Cos(a * MathF.PI / 180), 690 + 40 * MathF.Sin(a * MathF.PI / 180), 38, 22, a);
            Ink.Flat(c, wedge, Ink.Hex(col));
        }

        c.Restore();
        using var star = Star(880, 735, 30, 14, 5, 0.4f);
        Ink.Blob(c, star, Ink.Hex("#ff8a5a"), 0, shine: 0.7f);
        foreach (var (x, y) in new[] { (320f, 740f), (520f, 770f), (760f, 720f) })
        {
            using var shell = Oval(x, y, 16, 12, -10);
            Ink.Blob(c, shell, Ink.Hex("#ffc8d8"), 0, shine: 0.8f);
        }
    }

    private static void Meadow(SKCanvas c)
    {
        Sky(c, "#7fd0ff", "#e6f8ff", 560);
        Sun(c, 190, 130, 60);
        Cloud(c, 700, 120, 56, seed: 4);
        Cloud(c, 1000, 190, 38, seed: 5);
        Ground(c, 380, 40, 1.2f, "#9edc8a", "#7cc66e", 2);
        Ground(c, 470, 30, 2.6f, "#86d46a", "#66bb58", 3);
        // A round tree on the far hill.
        using var stem = RoundRect(930, 330, 952, 430, 8);
        Ink.Blob(c, stem, Ink.Hex("#a8744a"), 0);
        using var crown = Puff(941, 300, 62, 6, 8, 0.8f);
        Ink.Blob(c, crown, Ink.Hex("#4fbf5a"), 0, shine: 0.7f);
        Ground(c, 560, 18, 0.3f, "#7ed86a", "#55b94e", 2);
        Flowers(c, 11, 580, 790, 60);
        // Two butterflies.
        foreach (var (x, y, col) in new[] { (420f, 300f, "#ffb0d8"), (560f, 250f, "#ffd23a") })
        {
            using var left = Oval(x - 14, y, 14, 18, -20);
            using var right = Oval(x + 14, y, 14, 18, 20);
            Ink.Blob(c, left, Ink.Hex(col), 0, shine: 0.8f);
            Ink.Blob(c, right, Ink.Hex(col), 0, shine: 0.8f);
            using var body = Capsule(P(x, y - 14), P(x, y + 14), 4);
            Ink.Flat(c, body, Ink.Hex("#5a3a6a"));
        }
    }

    private static void StarryNight(SKCanvas c)
    {
        Sky(c, "#1c1f5a", "#5a4aa8");
        // The moon, glowing, with two soft craters.
        Ink.Glow(c, P(930, 150), 130, 130, Ink.Hex("#fff3b8").WithAlpha(90), 50);
        using var moon = Minus(Circle(930, 150, 78), Circle(965, 125, 66));
        Ink.Blob(c, moon, Ink.Hex("#ffeaa0"), 0, shine: 1f, shadow: 0.5f);
        var rng = new Random(21);
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Next(10, (int)W - 10), y = rng.Next(10, 470), r = 2 + (float)rng.NextDouble() * 3;
            Ink.Glow(c, P(x, y), r, r, SKColors.White.WithAlpha((byte)rng.Next(150, 255)), r * 0.5f);
        }

        foreach (var (x, y, r) in new[] { (160f, 110f, 26f), (420f, 70f, 20f), (640f, 180f, 24f), (300f, 300f, 16f), (1090f, 330f, 18f) })
        {
            using var star = Star(x, y, r, r * 0.5f, 5, 0.35f);
            Ink.Glow(c, P(x, y), r * 1.3f, r * 1.3f, Ink.Hex("#fff6a8").WithAlpha(90), r * 0.6f);
            Ink.Blob(c, star, Ink.Hex("#ffe15a"), 0, shine: 1f, shadow: 0.3f);
        }

        Ground(c, 470, 40, 0.8f, "#3a3f8a", "#2c2f70", 2);
        Ground(c, 560, 22, 2.2f, "#2f6a78", "#234f5e", 2);
        // Fireflies over the grass.
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Next(20, (int)W - 20), y = rng.Next(520, 780);
            Ink.Glow(c, P(x, y), 7, 7, Ink.Hex("#d8ff7a").WithAlpha(200), 4);
        }
    }

    private static void Tower(SKCanvas c, float x, float top, float w, float bottom, string roof)
    {
        using var wall = RoundRect(x - w / 2, top, x + w / 2, bottom, 6);
        Ink.Blob(c, wall, Ink.Hex("#f3e3f8"), 0, shine: 0.6f, shadow: 0.6f);
        using var cone = RoundedPolygon(6, P(x - w / 2 - 12, top + 4), P(x, top - w * 1.1f), P(x + w / 2 + 12, top + 4));
        Ink.Blob(c, cone, Ink.Hex(roof), 0, shine: 0.8f);
        using var pole = Capsule(P(x, top - w * 1.1f), P(x, top - w * 1.1f - 40), 2.5f);
        Ink.Flat(c, pole, Ink.Hex("#8a6a9a"));
        using var flag = RoundedPolygon(3, P(x + 2, top - w * 1.1f - 40), P(x + 34, top - w * 1.1f - 30), P(x + 2, top - w * 1.1f - 20));
        Ink.Flat(c, flag, Ink.Hex("#ff6f9f"));
        using var window = RoundRect(x - 9, top + 30, x + 9, top + 58, 9);
        Ink.Flat(c, window, Ink.Hex("#8a74c8"));
    }

    private static void Castle(SKCanvas c)
    {
        Sky(c, "#ffb8d8", "#fff0c8", 560);
        Cloud(c, 180, 150, 50, seed: 6);
        Cloud(c, 1040, 110, 46, seed: 7);
        Ground(c, 470, 30, 0.4f, "#a8e08a", "#88cc70", 2);
        // The castle on its hill: a wall between towers, a gate and a golden door.
        using var wallBody = RoundRect(400, 300, 780, 480, 8);
        Ink.Blob(c, wallBody, Ink.Hex("#ecd8f4"), 0, shine: 0.5f, shadow: 0.6f);
        for (int i = 0; i < 7; i++)
        {
            using var merlon = RoundRect(404 + i * 54, 278, 434 + i * 54, 306, 5);
            Ink.Blob(c, merlon, Ink.Hex("#ecd8f4"), 0, shine: 0.3f);
        }

        Tower(c, 400, 230, 90, 480, "#9a6ae0");
        Tower(c, 780, 230, 90, 480, "#9a6ae0");
        Tower(c, 590, 170, 110, 330, "#ff6f9f");
        using var gate = RoundRect(550, 380, 630, 482, 40, 40, 0, 0);
        Ink.Blob(c, gate, Ink.Hex("#ffc23a"), 0, shine: 0.8f);
        Ground(c, 560, 16, 1.9f, "#8edc72", "#62bf58", 2);
        // The path to the gate.
        using var path = RoundedPolygon(10, P(560, 560), P(620, 560), P(760, H), P(420, H));
        Sparkles.VGrad(c, path, Ink.Hex("#f6dca8"), Ink.Hex("#eec68a"), 560, H);
        Flowers(c, 13, 600, 790, 30);
        Sparkles.Glint(c, 700, 210, 16);
        Sparkles.Glint(c, 470, 160, 12);
    }

    private static void Rainbow(SKCanvas c)
    {
        Sky(c, "#8fd8ff", "#f2fbff", 580);
        string[] bands = { "#ff6a6a", "#ffa84a", "#ffe15a", "#6fd86a", "#5ab8f5", "#9a78e6" };
        for (int i = 0; i < bands.Length; i++)
        {
            float r = 470 - i * 34;
            using var arc = Minus(Circle(590, 620, r), Circle(590, 620, r - 34));
            using var top = RoundRect(0, 0, W, 620, 0);
            using var half = Intersect(arc, top);
            Ink.Flat(c, half, Ink.Hex(bands[i]).WithAlpha(235));
        }

        Cloud(c, 160, 540, 90, 255, 9);
        Cloud(c, 1020, 540, 90, 255, 10);
        Cloud(c, 860, 130, 40, seed: 12);
        Ground(c, 560, 20, 1.1f, "#8ee07a", "#5fc25a", 3);
        Flowers(c, 17, 600, 790, 40);
        foreach (var (x, y) in new[] { (330f, 200f), (860f, 300f), (590f, 90f) })
        {
            Sparkles.Glint(c, x, y, 18);
        }
    }

    // ---------------- frames and buttons ----------------

    private static void Frame(SKCanvas c)
    {
        // A white photo border with a soft lilac edge; the middle stays clear. Its inner edge lies a little outside the
        // photo (the layout puts the photo 14 units in), square, so no line or corner of it is in a picture taken.
        using var outer = RoundRect(2, 2, 98, 98, 16);
        using var inner = RoundRect(13, 13, 87, 87, 0);
        using var band = Minus(outer, inner);
        Ink.Blob(c, band, Ink.Hex("#ffffff"), 0, shine: 0.3f, shadow: 0.4f);
        Ink.Line(c, outer, Ink.Hex("#b58ad8"), 2.5f);
    }

    private static void ThumbFrame(SKCanvas c)
    {
        using var outer = RoundRect(1, 1, 39, 39, 8);
        using var inner = RoundRect(6, 6, 34, 34, 3);
        using var band = Minus(outer, inner);
        Ink.Blob(c, band, Ink.Hex("#ffffff"), 1.5f, Ink.Hex("#b58ad8"), shine: 0, shadow: 0.3f);
    }

    private static void Highlight(SKCanvas c)
    {
        // A thick golden ring with a soft glow; the button's picture covers its middle.
        using var glowRing = Minus(RoundRect(2, 2, 78, 78, 24), RoundRect(24, 24, 56, 56, 6));
        using (var p = Ink.FillPaint(Ink.Hex("#fff08a").WithAlpha(220)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(glowRing, p);
        }

        using var ring = Minus(RoundRect(7, 7, 73, 73, 18), RoundRect(17, 17, 63, 63, 9));
        Ink.Blob(c, ring, Ink.Hex("#ffd23a"), 1.5f, Ink.Hex("#e08a10"), shine: 0.8f, shadow: 0.2f);
        Sparkles.Glint(c, 12, 12, 7);
        Sparkles.Glint(c, 68, 66, 5);
    }

    private static void MatHeart(SKCanvas c)
    {
        using var heart = Heart(30, 30, 48);
        Ink.Blob(c, heart, Ink.Hex("#ffb3d1"), 2.5f, Ink.Hex("#e0709e"), shine: 1f, shadow: 0.4f);
    }

    private static void Shutter(SKCanvas c, float size)
    {
        c.Save();
        c.Scale(size / 150f);
        CustomisationScreenArt.Camera(c, size);
        c.Restore();
        Sparkles.Glint(c, size * 0.24f, -size * 0.22f, size * 0.07f);
    }

    private static void Cross(SKCanvas c, float size)
    {
        float k = size * 0.17f;
        using var x = Union(Capsule(P(-k, -k), P(k, k), size * 0.07f), Capsule(P(-k, k), P(k, -k), size * 0.07f));
        Ink.Blob(c, x, SKColors.White, 2.5f, Ink.Hex("#3a5aa8"), shine: 0, shadow: 0.3f);
    }

    private static void Tick(SKCanvas c, float size)
    {
        float k = size * 0.2f;
        using var tick = Union(Capsule(P(-k, 0), P(-k * 0.25f, k * 0.7f), size * 0.065f), Capsule(P(-k * 0.25f, k * 0.7f), P(k, -k * 0.8f), size * 0.065f));
        Ink.Blob(c, tick, SKColors.White, 2.5f, Ink.Hex("#1f7a3a"), shine: 0, shadow: 0.3f);
    }

    // ---------------- cards ----------------

    private static void Card(SKCanvas c, string edge)
    {
        Sparkles.Shadow(c, 310, 480, 250, 16, 70);
        using var card = RoundRect(14, 14, 606, 476, 60);
        Ink.Blob(c, card, Ink.Hex("#fff8fc"), 7f, Ink.Hex(edge), shine: 0.5f, shadow: 0.6f);
        using var inner = RoundRect(38, 38, 582, 452, 42);
        Ink.Line(c, inner, Ink.Mix(Ink.Hex(edge), SKColors.White, 0.7f), 5f);
    }

    /// <summary>A small photo (white border, a bit of beach in it) tilted by <paramref name="angle"/> about (x, y).</summary>
    private static void Polaroid(SKCanvas c, float x, float y, float angle)
    {
        c.Save();
        c.RotateDegrees(angle, x, y);
        using var paper = RoundRect(x - 130, y - 110, x + 130, y + 120, 12);
        Ink.Blob(c, paper, SKColors.White, 4f, Ink.Hex("#b58ad8"), shine: 0.3f, shadow: 0.5f);
        using var pic = RoundRect(x - 110, y - 90, x + 110, y + 70, 6);
        Sparkles.VGrad(c, pic, Ink.Hex("#5cc3ff"), Ink.Hex("#d8f4ff"), y - 90, y + 70);
        c.Save();
        c.ClipPath(pic, SKClipOperation.Intersect, true);
        using var sand = Oval(x, y + 95, 170, 60);
        Ink.Flat(c, sand, Ink.Hex("#ffe0a0"));
        using var sun = Circle(x + 70, y - 50, 22);
        Ink.Flat(c, sun, Ink.Hex("#ffd84a"));
        // A little bear's head in the picture.
        using var ears = Union(Circle(x - 30, y - 20, 16), Circle(x + 30, y - 20, 16));
        Ink.Blob(c, ears, Ink.Hex("#c98a52"), 2.5f, shine: 0);
        using var head = Circle(x, y + 6, 40);
        Ink.Blob(c, head, Ink.Hex("#d89a5e"), 3f, shine: 0.8f);
        using var muzzle = Oval(x, y + 20, 18, 13);
        Ink.Flat(c, muzzle, Ink.Hex("#f6dcc0"));
        using var eyes = Union(Circle(x - 14, y - 2, 5), Circle(x + 14, y - 2, 5));
        Ink.Flat(c, eyes, Ink.Hex("#3a2418"));
        c.Restore();
        c.Restore();
    }

    private static void Saved(SKCanvas c)
    {
        Card(c, "#52c96a");
        Polaroid(c, 280, 230, -7);
        using var badge = Circle(460, 340, 74);
        Ink.Blob(c, badge, Ink.Hex("#52c96a"), 5f, Ink.OutlineOf(Ink.Hex("#52c96a")), shine: 1.1f);
        c.Save();
        c.Translate(460, 340);
        Tick(c, 200);
        c.Restore();
        foreach (var (x, y, r) in new[] { (90f, 90f, 22f), (540f, 110f, 18f), (110f, 410f, 16f) })
        {
            Sparkles.Glint(c, x, y, r);
        }

        using var heart = Heart(560, 210, 34);
        Ink.Blob(c, heart, Ink.Hex("#ff6f9f"), 3f, shine: 1f);
    }

    private static void Permission(SKCanvas c)
    {
        Card(c, "#ff9a3c");
        // A folder with a padlock on it: the pictures folder cannot be used.
        using var back = RoundRect(120, 130, 420, 380, 22);
        Ink.Blob(c, back, Ink.Hex("#f5b53a"), 4f, shine: 0.4f);
        using var tab = RoundRect(120, 110, 250, 160, 16);
        Ink.Blob(c, tab, Ink.Hex("#f5b53a"), 4f, shine: 0.3f);
        using var front = RoundRect(110, 180, 430, 390, 22);
        Ink.Blob(c, front, Ink.Hex("#ffd05a"), 4f, shine: 0.8f);
        using var shackle = Minus(RoundRect(410, 180, 520, 330, 55), RoundRect(432, 202, 498, 330, 33));
        Ink.Blob(c, shackle, Ink.Hex("#b8c0d8"), 4f, Ink.Hex("#4a5070"), shine: 0.9f);
        using var body = RoundRect(380, 270, 550, 410, 26);
        Ink.Blob(c, body, Ink.Hex("#8a94b8"), 5f, Ink.Hex("#3a4060"), shine: 1f);
        using var hole = Union(Circle(465, 325, 15), RoundRect(458, 330, 472, 372, 6));
        Ink.Flat(c, hole, Ink.Hex("#2a2f48"));
        Sparkles.Glint(c, 410, 290, 14);
    }

    private static void Failed(SKCanvas c)
    {
        Card(c, "#7aa2f0");
        Polaroid(c, 300, 270, 6);
        // A grey cloud with a drop over the photo: it did not work this time.
        using var cloud = Puff(420, 140, 66, 5, 3, 0.9f);
        Ink.Blob(c, cloud, Ink.Hex("#b8c4d8"), 4f, Ink.Hex("#5a6a8a"), shine: 0.6f);
        using var drop = Union(Circle(400, 250, 16), RoundedPolygon(3, P(386, 246), P(400, 214), P(414, 246)));
        Ink.Blob(c, drop, Ink.Hex("#6ab8ff"), 3f, Ink.Hex("#2a6ab0"), shine: 1.2f);
        using var eyes = Union(Circle(400, 138, 6), Circle(440, 138, 6));
        Ink.Flat(c, eyes, Ink.Hex("#3a4060"));
        using var mouth = new SKPath();
        mouth.MoveTo(404, 170);
        mouth.QuadTo(420, 158, 436, 170);
        Ink.Line(c, mouth, Ink.Hex("#3a4060"), 4f);
    }
}
