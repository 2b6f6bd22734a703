using SkiaSharp;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// The photo screen's background buttons show a small copy of each background: "Sprites/Customisation/PhotoThumbnails/"
/// + Beach, Meadow, StarryNight, Castle, Rainbow, a third of the background's size (enough for the button at a
/// 2560-wide window), filtered down from the built background, so a button looks as before while its texture costs a
/// ninth of the picture's. Built after the backgrounds (the item catalogue draws them).
/// </summary>
public static class PhotoThumbnails
{
    public const string Dir = "Sprites/Customisation/PhotoThumbnails";
    public const string Source = "Sprites/Customisation/Screenshot/KZ_PhotoLayout_";
    public static readonly string[] Names = { "Beach", "Meadow", "StarryNight", "Castle", "Rainbow" };
    public const int Reduction = 3;

    public static void Build(string contentRoot)
    {
        var dir = PictureFile.FullPath(contentRoot, Dir);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }

        foreach (var name in Names)
        {
            var source = PictureFile.FullPath(contentRoot, Source + name) + ".png";
            using var image = SKImage.FromEncodedData(source)
                ?? throw new InvalidOperationException($"background not built yet: {source}");
            int w = (int)MathF.Round(image.Width / (float)Reduction), h = (int)MathF.Round(image.Height / (float)Reduction);
            using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                // Mipmapped: each texel of the copy averages the 3x3 texels under it rather than sampling a few.
                canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                canvas.Flush();
            }

            PictureFile.Save(bmp, contentRoot, $"{Dir}/{name}");
        }
    }
}
