using System.Text.Json;
using SkiaSharp;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Contact sheets of every shipped picture on a checkerboard (for looking, not shipped), one sheet per folder group,
/// plus composed background scenes that repeat each layer twice so a seam would show.
/// </summary>
public static class PicturePreview
{
    private static readonly (string Sheet, string[] Folders, float MaxCell)[] Groups =
    {
        ("pictures_items.png", new[] { "Pictures/Collectables", "Pictures/HUD/Icons", "Pictures/Particles", "Pictures/Pickups" }, 130),
        ("pictures_track.png", new[] { "Pictures/Track" }, 300),
        ("pictures_special.png", new[] { "Pictures/SpecialObjects" }, 200),
        ("pictures_trophies.png", new[] { "Pictures/Trophies" }, 210),
        ("pictures_hud.png", new[] { "Pictures/HUD" }, 240),
        ("pictures_raceend.png", new[] { "Pictures/RaceEnd" }, 260),
        ("pictures_clouds.png", new[] { "Backgrounds/clouds", "Backgrounds/zolbin", "Backgrounds/sun" }, 260),
    };

    public static void Write(string contentRoot, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var (sheet, folders, maxCell) in Groups)
        {
            var files = new List<string>();
            foreach (var f in folders)
            {
                var dir = Path.Combine(contentRoot, f);
                if (Directory.Exists(dir))
                {
                    files.AddRange(Directory.GetFiles(dir, "*.png", SearchOption.TopDirectoryOnly).OrderBy(x => x, StringComparer.Ordinal));
                }
            }

            if (files.Count > 0)
            {
                Contact(contentRoot, files, Path.Combine(outDir, sheet), maxCell);
            }
        }

        var bg = Path.Combine(contentRoot, "Backgrounds");
        if (Directory.Exists(bg))
        {
            foreach (var bear in Characters.BearStyle.All)
            {
                if (Directory.Exists(Path.Combine(bg, bear.Id, "morning")))
                {
                    Backdrop(bg, bear.Id, Path.Combine(outDir, $"bg_{bear.Id}.png"));
                }
            }
        }
    }

    public static void PrintList(TextWriter w)
    {
        foreach (var e in PictureFile.Written)
        {
            w.WriteLine($"{e.Path}\t{e.Width:0.#}x{e.Height:0.#}\t[{e.PivotX:0.###}, {e.PivotY:0.###}]\t{e.Note}");
        }
    }

    private static void Contact(string contentRoot, List<string> files, string outFile, float maxCell)
    {
        const int labelH = 16;
        int cell = (int)maxCell + 20;
        int cols = Math.Max(1, Math.Min(files.Count, 1800 / cell));
        int rows = (files.Count + cols - 1) / cols;
        using var bmp = new SKBitmap(cols * cell, rows * (cell + labelH));
        using var canvas = new SKCanvas(bmp);
        Checker(canvas, bmp.Width, bmp.Height);
        using var font = new SKFont(SKTypeface.Default, 11);
        using var text = new SKPaint { Color = new SKColor(30, 40, 70), IsAntialias = true };
        using var cross = new SKPaint { Color = new SKColor(255, 0, 120), StrokeWidth = 1, IsAntialias = true };
        using var frame = new SKPaint { Color = new SKColor(120, 120, 160, 90), Style = SKPaintStyle.Stroke };
        for (int i = 0; i < files.Count; i++)
        {
            using var img = SKBitmap.Decode(files[i]);
            float w = img.Width / 2f, h = img.Height / 2f;
            float s = Math.Min(1f, maxCell / Math.Max(w, h));
            float x = i % cols * cell, y = i / cols * (cell + labelH);
            var dst = SKRect.Create(x + (cell - w * s) / 2, y + (cell - h * s) / 2, w * s, h * s);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawBitmap(img, dst, paint);
            canvas.DrawRect(dst, frame);
            var (px, py) = Pivot(files[i]);
            float cx = dst.Left + px * dst.Width, cy = dst.Bottom - py * dst.Height;
            canvas.DrawLine(cx - 4, cy, cx + 4, cy, cross);
            canvas.DrawLine(cx, cy - 4, cx, cy + 4, cross);
            var rel = Path.GetRelativePath(contentRoot, files[i]).Replace('\\', '/');
            var label = $"{Path.GetFileNameWithoutExtension(files[i])} {w:0}x{h:0}";
            if (rel.Contains("/Icons/"))
            {
                label = "icon " + label;
            }

            canvas.DrawText(label, x + 3, y + cell + 11, font, text);
        }

        Save(bmp, outFile);
    }

    /// <summary>Sky stretched over the frame, then far and mid layers each repeated twice across at half scale.</summary>
    private static void Backdrop(string bg, string bear, string outFile)
    {
        var looks = new[] { "morning", "afternoon", "sunset" };
        const float s = 0.35f;
        int w = (int)(4096 * s), hh = (int)(560 * s * 2);
        using var bmp = new SKBitmap(w, hh * looks.Length);
        using var canvas = new SKCanvas(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        for (int li = 0; li < looks.Length; li++)
        {
            var d = Path.Combine(bg, bear, looks[li]);
            float top = li * hh;
            canvas.Save();
            canvas.ClipRect(new SKRect(0, top, w, top + hh));
            using (var sky = SKBitmap.Decode(Path.Combine(d, "sky.png")))
            {
                canvas.DrawBitmap(sky, new SKRect(0, top, w, top + hh), paint);
            }

            var sunFile = Path.Combine(bg, "sun", $"sun_{looks[li]}.png");
            if (File.Exists(sunFile))
            {
                using var sun = SKBitmap.Decode(sunFile);
                canvas.DrawBitmap(sun, SKRect.Create(w * 0.7f, top + 20, sun.Width * s, sun.Height * s), paint);
            }

            foreach (var layer in new[] { "far", "mid", "near" })
            {
                var f = Path.Combine(d, layer + ".png");
                if (!File.Exists(f))
                {
                    continue;
                }

                using var img = SKBitmap.Decode(f);
                float lw = img.Width * s * 0.5f, lh = img.Height * s * 0.5f;
                float y = top + hh - lh - (layer == "far" ? 60 : layer == "mid" ? 10 : -10);
                for (int k = 0; k < 4; k++)
                {
                    canvas.DrawBitmap(img, SKRect.Create(k * lw, y, lw, lh), paint);
                }
            }

            using var seam = new SKPaint { Color = new SKColor(255, 0, 120, 120), StrokeWidth = 1 };
            canvas.Restore();
        }

        Save(bmp, outFile);
    }

    private static (float, float) Pivot(string png)
    {
        var side = Path.ChangeExtension(png, null) + ".sprite.json";
        if (!File.Exists(side))
        {
            return (0.5f, 0.5f);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(side));
        if (doc.RootElement.TryGetProperty("pivot", out var p))
        {
            return (p[0].GetSingle(), p[1].GetSingle());
        }

        return (0.5f, 0.5f);
    }

    private static void Checker(SKCanvas c, int w, int h)
    {
        using var a = new SKPaint { Color = new SKColor(236, 238, 244) };
        using var b = new SKPaint { Color = new SKColor(212, 216, 228) };
        c.DrawRect(0, 0, w, h, a);
        for (int y = 0; y < h; y += 12)
        {
            for (int x = (y / 12 % 2) * 12; x < w; x += 24)
            {
                c.DrawRect(x, y, 12, 12, b);
            }
        }
    }

    private static void Save(SKBitmap bmp, string file)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        using var f = File.Create(file);
        data.SaveTo(f);
    }
}
