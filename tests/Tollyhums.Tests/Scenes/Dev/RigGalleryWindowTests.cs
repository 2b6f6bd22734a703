/*
 * Runs the real game on the rig gallery scene for 90 frames and judges the screenshot it saves:
 * exit code, size, number of colours, and how busy the picture is where each rig stands. The test
 * describes each spot as a world-space box; Busy turns its corners into pixels with ToPixel and
 * scores the box by comparing neighbouring pixels through Diff. W, H and PixelsPerUnit have to
 * match the captured frame and the scene's camera, or the boxes miss the rigs.
 */
using System.Numerics;
using StbImageSharp;
using Tollyhums.Scenes.Dev;

namespace Tollyhums.Tests.Scenes.Dev;

public sealed class RigGalleryWindowTests
{
    private const int W = 1280, H = 720;
    /// <summary>
    /// The view is 2 * ViewHalfHeight world units tall over H pixels; the same scale serves X, as
    /// pixels are square.
    /// </summary>
    private const float PixelsPerUnit = H / (2f * RigGalleryScene.ViewHalfHeight);

    [WindowFact]
    public void Gallery_screenshot_shows_every_rig_over_a_painted_landscape()
    {
        using var home = new TempFolder("rig-gallery-window");
        string shot = home.Combine("rig-gallery.png");
        GameProcess.Result r = GameProcess.Run(new[] { "--scene", RigGalleryScene.Name, "--frames", "90", "--screenshot", shot }, TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.True(File.Exists(shot), r.Output + r.Error);
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((W, H), (img.Width, img.Height));

        // Not blank: many different colours across the frame.
        var colours = new HashSet<int>();
        // Keeps the top 5 bits of each channel in one 15-bit key, so tiny shade differences do not
        // count as new colours.
        for (int i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] >> 3 << 10 | img.Data[i + 1] >> 3 << 5 | img.Data[i + 2] >> 3);
        Assert.True(colours.Count > 2000, $"only {colours.Count} colours");

        // Rigs are outlined, shaded pictures: where each one stands the picture is busy; open sky is smooth.
        Assert.True(Busy(img, new Vector2(-60, 150), new Vector2(60, 230)) < 0.005, "the sky should be smooth");
        for (int i = 0; i < 6; i++)
        {
            Vector2 c = RigGalleryScene.CarPosition(i);
            double car = Busy(img, c + new Vector2(-140, 10), c + new Vector2(130, 110));
            double bear = Busy(img, c + new Vector2(-70, 120), c + new Vector2(30, 250));
            Assert.True(car > 0.08, $"car {i}: {car:0.###}");
            Assert.True(bear > 0.08, $"seated bear {i}: {bear:0.###}");
        }
        for (int i = 0; i < 7; i++)
        {
            Vector2 c = RigGalleryScene.BackRowPosition(i);
            double fig = Busy(img, c + new Vector2(-50, 20), c + new Vector2(50, 200));
            Assert.True(fig > 0.08, $"back row {i}: {fig:0.###}");
        }
    }

    // Share of pixels in a world-space box that differ strongly from their right or lower neighbour.
    private static double Busy(ImageResult img, Vector2 worldMin, Vector2 worldMax)
    {
        (int x0, int y1) = ToPixel(worldMin);
        (int x1, int y0) = ToPixel(worldMax);
        int busy = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(H - 1, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W - 1, x1); x++)
            {
                total++;
                if (Diff(img, x, y, x + 1, y) > 60 || Diff(img, x, y, x, y + 1) > 60) busy++;
            }
        // A box wholly off the picture has no pixels and scores 0, so a rig there fails its 0.08
        // check.
        return total == 0 ? 0 : busy / (double)total;
    }

    /// <summary>
    /// World (0, 0) lands on pixel (640, 360). Rows grow downwards while world Y grows upwards, so
    /// worldMin gives the bottom row y1 and worldMax the top row y0.
    /// </summary>
    private static (int, int) ToPixel(Vector2 w) => ((int)(W / 2f + w.X * PixelsPerUnit), (int)(H / 2f - w.Y * PixelsPerUnit));

    private static int Diff(ImageResult img, int ax, int ay, int bx, int by)
    {
        int a = (ay * W + ax) * 3, b = (by * W + bx) * 3, d = 0;
        for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(img.Data[a + k] - img.Data[b + k]));
        return d;
    }
}
