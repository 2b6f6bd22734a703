/*
 * Renders review images from the PNGs under a content root into an output folder. Write drives it:
 * each entry in Groups is gathered into a file list for Contact, then Backdrop runs for each bear
 * that has a morning sky, and HudMock comes last. These three each paint a bitmap of their own and
 * finish in Save. Contact takes scale and pivot from the JSON file beside a picture, while
 * Backdrop and HudMock use scales and positions written into the code, so they depend on the art
 * keeping its sizes. The pictures must be on disk beforehand. PrintList is separate and only dumps
 * PictureFile.Written as text.
 */
using System.Text.Json;
using SkiaSharp;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Contact sheets of every shipped picture on a checkerboard (for looking, not shipped), one sheet per folder group,
/// plus composed background scenes that repeat each layer twice so a seam would show.
/// </summary>
public static class PicturePreview
{
    /// <summary>
    /// Each entry gives a sheet, its folders in drawing order, and the longest side in units a
    /// picture may have before Contact shrinks it. Folders are read at their top level only, so
    /// Pictures/HUD does not pull in its Icons subfolder, which is listed under the items sheet
    /// instead.
    /// </summary>
    private static readonly (string Sheet, string[] Folders, float MaxCell)[] Groups =
    {
        ("pictures_items.png", new[] { "Pictures/Collectables", "Pictures/HUD/Icons", "Pictures/Particles", "Pictures/Pickups" }, 130),
        ("pictures_track.png", new[] { "Pictures/Track" }, 300),
        ("pictures_special.png", new[] { "Pictures/SpecialObjects" }, 200),
        ("pictures_trophies.png", new[] { "Pictures/Trophies" }, 210),
        ("pictures_hud.png", new[] { "Pictures/HUD" }, 240),
        ("pictures_raceend.png", new[] { "Pictures/RaceEnd" }, 260),
        ("pictures_clouds.png", new[] { "Pictures/Backgrounds/clouds", "Pictures/Backgrounds/zolbin", "Pictures/Backgrounds/sun" }, 260),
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
                    // GetFiles promises no order, so the ordinal sort keeps cells in the same
                    // place from run to run, whatever the culture. It is applied per folder, which
                    // keeps each folder's pictures together on the sheet.
                    files.AddRange(Directory.GetFiles(dir, "*.png", SearchOption.TopDirectoryOnly).OrderBy(x => x, StringComparer.Ordinal));
                }
            }

            // Contact needs at least one file: with none it would compute zero rows and ask for a
            // bitmap of height 0.
            if (files.Count > 0)
            {
                Contact(contentRoot, files, Path.Combine(outDir, sheet), maxCell);
            }
        }

        var bg = Path.Combine(contentRoot, "Pictures", "Backgrounds");
        if (Directory.Exists(bg))
        {
            foreach (var bear in Characters.BearStyle.All)
            {
                // The morning sky stands for the whole set. Once it exists, Backdrop opens the
                // sky, far, mid and near pictures of all three looks without testing for them.
                if (File.Exists(Path.Combine(bg, bear.Id, "morning_sky.png")))
                {
                    Backdrop(bg, bear.Id, Path.Combine(outDir, $"bg_{bear.Id}.png"));
                }
            }
        }

        HudMock(contentRoot, Path.Combine(outDir, "hud_mock.png"));
    }

    /// <summary>
    /// A 1280 x 720 mock of the race HUD over zolbin's afternoon background, and the pause board with its buttons,
    /// drawn at 1 pixel per unit to check sizes and readability together.
    /// </summary>
    private static void HudMock(string contentRoot, string outFile)
    {
        string Pic(string rel) => Path.Combine(contentRoot, rel + ".png");
        // Only these two files are tested before drawing; the other pictures named below are
        // expected to be there too.
        if (!File.Exists(Pic("Pictures/HUD/pause_panel")) || !File.Exists(Pic("Pictures/Backgrounds/zolbin/afternoon_sky")))
        {
            return;
        }

        using var bmp = new SKBitmap(1280, 1440);
        using var c = new SKCanvas(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        // Draws a picture centred on (x, y) at its pixel size divided by ppu, so with the default
        // of 2 a 220 pixel wide button covers 110. The alpha must lie between 0 and 1, because it
        // is scaled to a byte.
        void Put(string rel, float x, float y, float ppu = 2, float alpha = 1)
        {
            using var img = SKBitmap.Decode(Pic(rel));
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(255 * alpha)) };
            float w = img.Width / ppu, h = img.Height / ppu;
            c.DrawBitmap(img, SKRect.Create(x - w / 2, y - h / 2, w, h), p);
        }

        // Band 0 is the race HUD and band 1 the pause board, both over the same scenery. The clip
        // is needed because the sky is taller than a band: in band 1 it starts about 125 pixels
        // above the band and would paint over the foot of band 0.
        for (int band = 0; band < 2; band++)
        {
            float top = band * 720;
            c.Save();
            c.ClipRect(SKRect.Create(0, top, 1280, 720));
            const float k = 720f / 760f;
            using (var sky = SKBitmap.Decode(Pic("Pictures/Backgrounds/zolbin/afternoon_sky")))
            {
                // k fits a view 760 units high into 720 pixels. The sky is taken as 2048 x 1024
                // units with its centre 380 above the bottom, so its top edge lies 380 + 512 = 892
                // units up, about 845 pixels.
                c.DrawBitmap(sky, SKRect.Create(0, top + 720 - (380 + 512) * k, 2048 * k, 1024 * k), paint);
            }

            foreach (var layer in new[] { "far", "mid", "near" })
            {
                using var img = SKBitmap.Decode(Pic($"Pictures/Backgrounds/zolbin/afternoon_{layer}"));
                // Layers count one pixel as one unit and are raised 120 pixels, so their lower
                // edge meets the top of the ground strip at top + 600. The start at -300 just
                // shows a stretch from inside the tile.
                c.DrawBitmap(img, SKRect.Create(-300, top + 720 - img.Height * k - 120, img.Width * k, img.Height * k), paint);
            }

            using (var ground = new SKPaint { Color = new SKColor(168, 116, 74) })
            {
                c.DrawRect(0, top + 600, 1280, 120, ground);
            }

            using (var grass = new SKPaint { Color = new SKColor(108, 203, 74) })
            {
                // The grass runs from 590 to 608, hiding the join at 600 between the layers and
                // the ground.
                c.DrawRect(0, top + 590, 1280, 18, grass);
            }

            Put("Pictures/Backgrounds/sun/sun_afternoon", 1060, top + 130);
            Put("Pictures/Backgrounds/clouds/cloud_2", 300, top + 140);
            if (band == 0)
            {
                using var font = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), 36);
                using var text = new SKPaint { Color = new SKColor(47, 63, 143), IsAntialias = true };
                foreach (var (i, icon, n) in new[] { (0, "StarYellow", "12"), (1, "Cherry", "3"), (2, "Balloon", "5") })
                {
                    // Rows are 82 apart, giving 52, 134 and 216. DrawText takes a baseline, hence
                    // the 13 added below to bring the text level with the icon.
                    float y = top + 52 + i * 82;
                    Put("Pictures/HUD/counter_panel", 124, y);
                    Put($"Pictures/HUD/Icons/{icon}", 64, y);
                    c.DrawText("x " + n, 104, y + 13, font, text);
                }

                Put("Pictures/HUD/pause_button", 1220, top + 60);
                Put("Pictures/HUD/superjump_frame", 220, top + 660);
                using (var fill = SKBitmap.Decode(Pic("Pictures/HUD/superjump_fill")))
                {
                    // Nine-slice by hand: caps of 20 units, the middle stretched to 60% of the trough.
                    float x0 = 72, y0 = top + 640, w = 296 * 0.6f;
                    c.DrawBitmapNinePatch(fill, new SKRectI(40, 0, fill.Width - 40, fill.Height), SKRect.Create(x0, y0, w, 40), paint);
                }

                Put("Pictures/HUD/superjump_icon", 60, top + 660);
                Put("Pictures/HUD/rev_panel", 1100, top + 670);
                for (int i = 0; i < 5; i++)
                {
                    // The lit pictures are numbered from 1 to 3, one for each of the first three
                    // lamps; the last two share the unlit picture. Lamp centres run from 980 to
                    // 1220.
                    Put(i < 3 ? $"Pictures/HUD/rev_light_on_{i + 1}" : "Pictures/HUD/rev_light_off", 950 + 30 + i * 60, top + 670);
                }

                Put("Pictures/HUD/tutorial_tap", 640, top + 420);
                using (var hand = SKBitmap.Decode(Pic("Pictures/HUD/tutorial_hand")))
                {
                    float w = hand.Width / 2f, h = hand.Height / 2f;
                    // Places the point 36% from the left and 94% up from the bottom of the hand on
                    // (640, top + 420), the centre of the tap picture. It is aligned by a pivot
                    // counted from the bottom, so Put, which centres, will not do.
                    c.DrawBitmap(hand, SKRect.Create(640 - 0.36f * w, top + 420 - (1 - 0.94f) * h, w, h), paint);
                }

                Put("Pictures/SpecialObjects/zolbin_kite_race", 900, top + 380);
            }
            else
            {
                using (var dim = new SKPaint { Color = new SKColor(20, 20, 50, 120) })
                {
                    // The dimming covers the finished scenery at an alpha of 120 out of 255. It
                    // has to come before the panel and buttons, which would otherwise be darkened
                    // as well.
                    c.DrawRect(0, top, 1280, 720, dim);
                }

                Put("Pictures/HUD/pause_panel", 640, top + 360);
                Put("Pictures/HUD/button_resume", 490, top + 330);
                Put("Pictures/HUD/button_restart", 640, top + 330);
                Put("Pictures/HUD/button_home", 790, top + 330);
                Put("Pictures/HUD/button_music_on", 570, top + 470);
                Put("Pictures/HUD/button_sound_off", 710, top + 470);
                Put("Pictures/Trophies/zolbin_hard_large", 1120, top + 560, 2, 1);
                Put("Pictures/Trophies/zolbin_easy", 100, top + 80);
                Put("Pictures/Trophies/zolbin_medium", 170, top + 80);
                Put("Pictures/Trophies/trophy_placeholder", 240, top + 80);
            }

            c.Restore();
        }

        Save(bmp, outFile);
    }

    /// <summary>
    /// Writes one tab-separated line per entry: path, size, pivot, note. Trailing zeros are
    /// dropped, so a width of 110.0 prints as 110.
    /// </summary>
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
        // Fits as many cells as 1800 pixels allow, but at least one column and no more than there
        // are files. With maxCell 300 a cell is 320, so five columns fit, and seven files take (7
        // + 4) / 5 = 2 rows.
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
            float ppu = PixelsPerUnit(files[i]);
            float w = img.Width / ppu, h = img.Height / ppu;
            // Shrinks only, never enlarges, so small pictures keep their relative sizes. At a
            // limit of 260, a picture of 400 x 200 units gets 0.65 and is drawn 260 x 130, while
            // its label still gives 400x200.
            float s = Math.Min(1f, maxCell / Math.Max(w, h));
            float x = i % cols * cell, y = i / cols * (cell + labelH);
            var dst = SKRect.Create(x + (cell - w * s) / 2, y + (cell - h * s) / 2, w * s, h * s);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawBitmap(img, dst, paint);
            canvas.DrawRect(dst, frame);
            var (px, py) = Pivot(files[i]);
            // Pivots count y upwards from the lower edge and the canvas counts downwards, so the
            // height is subtracted from dst.Bottom. A pivot of (0.5, 0) puts the cross at the
            // middle of the lower edge.
            float cx = dst.Left + px * dst.Width, cy = dst.Bottom - py * dst.Height;
            canvas.DrawLine(cx - 4, cy, cx + 4, cy, cross);
            canvas.DrawLine(cx, cy - 4, cx, cy + 4, cross);
            // Separators are unified first so that the "/Icons/" test also matches Windows paths.
            // The prefix tells icons apart from the other pictures on their shared sheet.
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

    /// <summary>
    /// One band per look: a 4096 x 760 unit view (two tiles wide, so a seam at the middle would show), the sky centred
    /// 380 above the common bottom line, sun, two clouds, then far, mid and near tiles side by side.
    /// </summary>
    private static void Backdrop(string bg, string bear, string outFile)
    {
        var looks = new[] { "morning", "afternoon", "sunset" };
        // At this scale the view is 1536 x 285 pixels per look, 855 high for the three.
        const float s = 0.375f;
        int w = (int)(4096 * s), hh = (int)(760 * s);
        using var bmp = new SKBitmap(w, hh * looks.Length);
        using var canvas = new SKCanvas(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        for (int li = 0; li < looks.Length; li++)
        {
            string look = looks[li];
            float bottom = (li + 1) * hh;
            canvas.Save();
            canvas.ClipRect(new SKRect(0, li * hh, w, bottom));
            void Tile(string file, float ppu, float lift, int copies)
            {
                using var img = SKBitmap.Decode(file);
                float lw = img.Width / ppu * s, lh = img.Height / ppu * s;
                // Copies are placed exactly one tile width apart. For a tile 2048 units wide that
                // is 768 pixels, so the join to inspect lies in the middle of the sheet.
                for (int k = 0; k < copies; k++)
                {
                    canvas.DrawBitmap(img, SKRect.Create(k * lw, bottom - lift * s - lh, lw, lh), paint);
                }
            }

            void Piece(string file, float x, float y, SKColor tint)
            {
                using var img = SKBitmap.Decode(file);
                // Modulate multiplies each pixel by the tint, so white leaves a picture unchanged.
                // The position is the picture's centre in units, with y measured up from the
                // bottom of the band.
                using var p = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
                float pw = img.Width / 2f * s, ph = img.Height / 2f * s;
                canvas.DrawBitmap(img, SKRect.Create(x * s - pw / 2, bottom - y * s - ph / 2, pw, ph), p);
            }

            // A sky pixel covers two units. The lift of -132 drops the lower edge below the band
            // so that a sky 1024 units high is centred at 380; the clip cuts off the excess.
            Tile(Path.Combine(bg, bear, look + "_sky.png"), 0.5f, 380 - 512, 2);
            Piece(Path.Combine(bg, "sun", $"sun_{look}.png"), 3200, look == "sunset" ? 470 : 600, SKColors.White);
            var tint = look == "sunset" ? new SKColor(0xff, 0xd8, 0xc8) : SKColors.White;
            Piece(Path.Combine(bg, "clouds", "cloud_1.png"), 700, 620, tint);
            Piece(Path.Combine(bg, "clouds", "cloud_3.png"), 1500, 540, tint);
            Piece(Path.Combine(bg, "clouds", "cloud_4.png"), 2500, 660, tint);
            if (bear == "zolbin")
            {
                Piece(Path.Combine(bg, "zolbin", "ambient_hot_air_balloon.png"), 1900, 560, SKColors.White);
                Piece(Path.Combine(bg, "zolbin", "ambient_birds.png"), 1100, 640, SKColors.White);
            }

            // The layers come after sun, clouds and ambient pieces so that the land covers them,
            // and go from far to near so that nearer land hides what is behind it.
            Tile(Path.Combine(bg, bear, look + "_far.png"), 1, 0, 2);
            Tile(Path.Combine(bg, bear, look + "_mid.png"), 1, 0, 2);
            Tile(Path.Combine(bg, bear, look + "_near.png"), 1, 0, 2);
            canvas.Restore();
        }

        Save(bmp, outFile);
    }

    private static float PixelsPerUnit(string png)
    {
        // For a.png the settings are in a.sprite.json in the same folder. A missing file or
        // property means 2 pixels per unit; text that is not valid JSON throws and stops the
        // preview.
        var side = Path.ChangeExtension(png, null) + ".sprite.json";
        if (!File.Exists(side))
        {
            return 2;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(side));
        return doc.RootElement.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 2;
    }

    private static (float, float) Pivot(string png)
    {
        var side = Path.ChangeExtension(png, null) + ".sprite.json";
        if (!File.Exists(side))
        {
            return (0.5f, 0.5f);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(side));
        // A pivot, when present, must be an array with x and y as its first two numbers. Without
        // one the centre is used.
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
            // Odd rows start 12 pixels further right, and the step of 24 skips every other square,
            // whose colour is the base filled in beforehand.
            for (int x = (y / 12 % 2) * 12; x < w; x += 24)
            {
                c.DrawRect(x, y, 12, 12, b);
            }
        }
    }

    private static void Save(SKBitmap bmp, string file)
    {
        using var img = SKImage.FromBitmap(bmp);
        // PNG is lossless, so the quality of 90 costs no detail. An existing file is overwritten,
        // but its folder must exist, which Write sees to.
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        using var f = File.Create(file);
        data.SaveTo(f);
    }
}
