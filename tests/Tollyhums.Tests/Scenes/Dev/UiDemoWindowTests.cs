using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Tollyhums.Engine.Core;
using Tollyhums.Scenes.Dev;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Scenes.Dev;

/// <summary>The UI demo in the real window, clicked with xdotool: the tap must change what is drawn (the ring's colour,
/// the buddy's jump and its confetti).</summary>
public sealed class UiDemoWindowTests
{
    private const int Width = 1280, Height = 720;

    [WindowFact]
    public void Clicking_magic_in_the_window_recolours_the_ring_bounces_the_buddy_and_throws_confetti()
    {
        // Where the button, the ring and the buddy are at the window's size, from the same scene run headless.
        Vector2 button, probe, buddy;
        using (var host = TestSupport.GameHost())
        {
            host.Runtime.SetScreenSize(Width, Height);
            SceneManager.LoadScene(UiDemoScene.Name);
            host.Step(3);
            button = UiDemoScene.ScreenCenterOf("DemoCanvas/Card/MagicButton");
            probe = UiDemoScene.RingProbePoint();
            buddy = UiDemoScene.BuddyScreenPoint();
        }

        using var dir = new TempFolder("uidemo-window");
        string shot = Path.Combine(dir, "demo.jpg");
        using Process game = Process.Start(GameProcess.StartInfo(new[] { "--scene", UiDemoScene.Name, "--frames", "100000", "--screenshot", shot }, dir))!;
        Task<string> stdout = game.StandardOutput.ReadToEndAsync(), stderr = game.StandardError.ReadToEndAsync();
        try
        {
            string ready = Path.Combine(dir, "demo-ready.jpg"), clicked = Path.Combine(dir, "demo-clicked.jpg");
            Assert.True(WaitFor(() => File.Exists(ready) && !game.HasExited, TimeSpan.FromSeconds(60)), "the demo never became ready");
            string window = Xdotool("search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
            string x = ((int)button.X).ToString(CultureInfo.InvariantCulture), y = ((int)(Height - button.Y)).ToString(CultureInfo.InvariantCulture);
            // Held for 100 ms: a press and release inside one frame would be missed by polling.
            Xdotool("mousemove", "--window", window, x, y, "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the demo did not quit after its capture");
            Assert.True(File.Exists(clicked), $"no capture after the click: {stdout.Result}{stderr.Result}");

            Assert.True(probe.X > 3 && probe.X < Width - 3 && probe.Y > 3 && probe.Y < Height - 3, $"probe {probe} button {button}");
            (int r, int g, int b) before = Pixel(ready, probe), after = Pixel(clicked, probe);
            // Orange before the tap, sky blue after it.
            Assert.True(before.r > before.b + 80, $"ring before the tap: {before}");
            Assert.True(after.b > after.r + 60, $"ring after the tap: {after}");

            // Around the buddy (between the card and the ring): confetti in the air after the tap, none before.
            ImageResult readyImg = Load(ready), clickedImg = Load(clicked);
            int confettiBefore = CountConfetti(readyImg, buddy), confettiAfter = CountConfetti(clickedImg, buddy);
            Assert.True(confettiBefore < 100, $"confetti-coloured pixels before the tap: {confettiBefore}");
            Assert.True(confettiAfter >= confettiBefore + 1500, $"confetti-coloured pixels: {confettiBefore} before the tap, {confettiAfter} after");
            // The buddy's yellow has risen: the picture after the tap is taken mid-jump.
            float riseY = YellowCentroidY(clickedImg, buddy) - YellowCentroidY(readyImg, buddy);
            Assert.True(riseY > 30f, $"the buddy rose by {riseY} px");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            GameProcess.Stop(game);
        }
    }

    private static ImageResult Load(string jpg)
    {
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(jpg), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (img.Width, img.Height));
        return img;
    }

    /// <summary>Pixels near one of the confetti colours in a box around the buddy (screen point, bottom-left origin).</summary>
    private static int CountConfetti(ImageResult img, Vector2 around)
    {
        int n = 0;
        ForEachAround(img, around, (r, g, b, _) =>
        {
            foreach (Engine.Math.Color c in UiDemoScene.ConfettiColors)
                if (MathF.Abs(r - c.R) + MathF.Abs(g - c.G) + MathF.Abs(b - c.B) < 0.3f) { n++; break; }
        });
        return n;
    }

    /// <summary>Mean screen height (bottom-left origin) of the buddy's yellow pixels.</summary>
    private static float YellowCentroidY(ImageResult img, Vector2 around)
    {
        double sum = 0;
        int n = 0;
        ForEachAround(img, around, (r, g, b, y) =>
        {
            if (r > 0.85f && g > 0.7f && b < 0.45f) { sum += y; n++; }
        });
        Assert.True(n > 500, $"only {n} yellow pixels around the buddy");
        return (float)(sum / n);
    }

    private static void ForEachAround(ImageResult img, Vector2 around, Action<float, float, float, int> visit)
    {
        // At 1280x720, 180 px either side stays clear of the card and the ring, 150 px down clear of the tile list;
        // 230 px up covers the jump.
        int x0 = System.Math.Max(0, (int)around.X - 180), x1 = System.Math.Min(img.Width - 1, (int)around.X + 180);
        int y0 = System.Math.Max(0, (int)around.Y - 150), y1 = System.Math.Min(img.Height - 1, (int)around.Y + 230);
        for (int sy = y0; sy <= y1; sy++)
        {
            int row = img.Height - 1 - sy;
            for (int x = x0; x <= x1; x++)
            {
                int i = (row * img.Width + x) * 3;
                visit(img.Data[i] / 255f, img.Data[i + 1] / 255f, img.Data[i + 2] / 255f, sy);
            }
        }
    }

    private static (int r, int g, int b) Pixel(string jpg, Vector2 screen)
    {
        ImageResult img = Load(jpg);
        int x = (int)screen.X, y = img.Height - 1 - (int)screen.Y;
        // Average a small patch: the picture is a JPEG.
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int i = ((y + dy) * img.Width + x + dx) * 3;
                r += img.Data[i]; g += img.Data[i + 1]; b += img.Data[i + 2]; n++;
            }
        return (r / n, g / n, b / n);
    }
}
