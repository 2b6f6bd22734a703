using System.Collections.Concurrent;
using System.Globalization;
using SkiaSharp;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>One shipped picture: path relative to Content without extension, size in world units, pivot from the bottom-left.</summary>
public sealed record PictureEntry(string Path, float Width, float Height, float PivotX, float PivotY, string Note);

/// <summary>
/// Writes single pictures and sprite sheets. Drawing happens in world units (y down, origin at the top-left of the
/// picture); the canvas is scaled so every picture is stored at 2 texels per unit. A `.sprite.json` sidecar is
/// written only when it says something: a pivot other than the centre, nine-slice borders, a texel density other
/// than 2, or sheet entries.
/// </summary>
public static class PictureFile
{
    public const int Scale = 2;

    private static readonly ConcurrentDictionary<string, PictureEntry> Entries = new();

    /// <summary>Every picture written by this run, sorted by path.</summary>
    public static IReadOnlyList<PictureEntry> Written =>
        Entries.Values.OrderBy(e => e.Path, StringComparer.Ordinal).ToList();

    /// <summary>Renders a picture of w x h units. <paramref name="border"/> is left, bottom, right, top in texels.</summary>
    public static void Write(string contentRoot, string rel, float w, float h, Action<SKCanvas> draw,
        float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null, string note = "", float scale = Scale)
    {
        using var bmp = Render(w, h, draw, scale);
        Save(bmp, contentRoot, rel);
        bool centre = Math.Abs(pivotX - 0.5f) < 1e-4 && Math.Abs(pivotY - 0.5f) < 1e-4;
        if (!centre || border != null || scale != Scale)
        {
            var parts = new List<string> { $"\"pixelsPerUnit\": {F(scale)}" };
            if (!centre)
            {
                parts.Add($"\"pivot\": [{F(pivotX)}, {F(pivotY)}]");
            }

            if (border != null)
            {
                parts.Add($"\"border\": [{string.Join(", ", border)}]");
            }

            File.WriteAllText(FullPath(contentRoot, rel) + ".sprite.json", "{" + string.Join(", ", parts) + "}\n");
        }

        Entries[rel] = new PictureEntry(rel, bmp.Width / (float)scale, bmp.Height / (float)scale, pivotX, pivotY, note);
    }

    /// <summary>One cell of a sprite sheet: drawn in its own w x h unit box, pivot from its bottom-left.</summary>
    public sealed record SheetCell(string Name, float W, float H, Action<SKCanvas> Draw, float PivotX = 0.5f, float PivotY = 0.5f);

    /// <summary>Packs cells left to right in rows no wider than <paramref name="maxWidth"/> units, with a 2-texel gap.</summary>
    public static void WriteSheet(string contentRoot, string rel, IReadOnlyList<SheetCell> cells, float maxWidth, string note = "")
    {
        var placed = new List<(SheetCell Cell, int X, int Y, int W, int H)>();
        int x = 0, y = 0, rowH = 0, widest = 0, limit = (int)(maxWidth * Scale);
        foreach (var cell in cells)
        {
            int cw = (int)MathF.Ceiling(cell.W * Scale), ch = (int)MathF.Ceiling(cell.H * Scale);
            if (x > 0 && x + cw > limit)
            {
                x = 0;
                y += rowH + 2;
                rowH = 0;
            }

            placed.Add((cell, x, y, cw, ch));
            x += cw + 2;
            rowH = Math.Max(rowH, ch);
            widest = Math.Max(widest, x - 2);
        }

        using var bmp = new SKBitmap(new SKImageInfo(widest, y + rowH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var p in placed)
            {
                canvas.Save();
                canvas.ClipRect(new SKRect(p.X, p.Y, p.X + p.W, p.Y + p.H));
                canvas.Translate(p.X, p.Y);
                canvas.Scale(Scale);
                p.Cell.Draw(canvas);
                canvas.Restore();
            }
        }

        Save(bmp, contentRoot, rel);
        var lines = placed.Select(p =>
            $"    {{\"name\": \"{p.Cell.Name}\", \"x\": {p.X}, \"y\": {p.Y}, \"w\": {p.W}, \"h\": {p.H}, \"pivot\": [{F(p.Cell.PivotX)}, {F(p.Cell.PivotY)}]}}");
        File.WriteAllText(FullPath(contentRoot, rel) + ".sprite.json",
            "{\n  \"pixelsPerUnit\": 2,\n  \"sprites\": [\n" + string.Join(",\n", lines) + "\n  ]\n}\n");
        Entries[rel] = new PictureEntry(rel, bmp.Width / (float)Scale, bmp.Height / (float)Scale, 0.5f, 0.5f,
            note + (note.Length > 0 ? "; " : "") + "sheet: " + string.Join(", ", placed.Select(p => $"{p.Cell.Name} {p.W / Scale}x{p.H / Scale}")));
    }

    public static SKBitmap Render(float w, float h, Action<SKCanvas> draw, float scale = Scale)
    {
        int pw = (int)MathF.Ceiling(w * scale), ph = (int)MathF.Ceiling(h * scale);
        var bmp = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    public static void Save(SKBitmap bmp, string contentRoot, string rel)
    {
        var file = FullPath(contentRoot, rel) + ".png";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(file);
        data.SaveTo(f);
    }

    public static string FullPath(string contentRoot, string rel) => Path.Combine(contentRoot, rel.Replace('/', Path.DirectorySeparatorChar));

    private static string F(float v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
