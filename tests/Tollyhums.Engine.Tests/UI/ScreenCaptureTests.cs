/*
 * Exercises ScreenCapture at two levels: the JPEG encoder alone, and whole captures that run from
 * a request through a frame to a file on disk. Pictures are made of four flat colours, so a
 * decoded pixel tells which quadrant it came from. The outcome of a capture arrives by callback
 * some frames later, so those tests preset a marker string and step the host until the callback
 * has replaced it.
 */
using System.Numerics;
using StbImageSharp;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;

namespace Tollyhums.Engine.Tests.UI;

public sealed class ScreenCaptureTests
{
    // Four flat quadrants: red top-left, green top-right, blue bottom-left, white bottom-right (rows top first).
    private static byte[] Quadrants(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Rows are packed without padding, four bytes to a pixel: at w = 64, pixel (8, 40)
                // starts at (40 * 64 + 8) * 4 = 10272.
                int i = (y * w + x) * 4;
                bool right = x >= w / 2, bottom = y >= h / 2;
                (byte r, byte g, byte b) = (right, bottom) switch
                {
                    (false, false) => ((byte)230, (byte)30, (byte)40),
                    (true, false) => ((byte)40, (byte)200, (byte)60),
                    (false, true) => ((byte)30, (byte)60, (byte)220),
                    _ => ((byte)250, (byte)250, (byte)250),
                };
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        return px;
    }

    private static void AssertNear(ImageResult img, int x, int y, int r, int g, int b)
    {
        // Three bytes to a pixel here, because the callers decode as RedGreenBlue. JPEG is lossy,
        // so each channel may be off by 12.
        int i = (y * img.Width + x) * 3;
        Assert.InRange(img.Data[i], r - 12, r + 12);
        Assert.InRange(img.Data[i + 1], g - 12, g + 12);
        Assert.InRange(img.Data[i + 2], b - 12, b + 12);
    }

    /// <summary>Encoding runs on a worker thread: step frames (real time passing) until the callback has come back.</summary>
    private static bool StepUntil(Hosting.HeadlessHost host, Func<bool> done)
    {
        // At most 500 rounds of 10 ms, so a callback that never comes ends in a failed assertion
        // after some five seconds instead of a hang.
        for (int i = 0; i < 500 && !done(); i++)
        {
            host.Step();
            Thread.Sleep(10);
        }
        // Asked again because the last permitted step may be the one that finished the work.
        return done();
    }

    [Fact]
    public void Encoded_jpeg_decodes_back_to_the_known_picture()
    {
        byte[] jpg = ScreenCapture.EncodeJpeg(64, 48, Quadrants(64, 48), 95);
        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal(0xFF, jpg[0]);
        Assert.Equal(0xD8, jpg[1]);
        ImageResult img = ImageResult.FromMemory(jpg, ColorComponents.RedGreenBlue);
        Assert.Equal((64, 48), (img.Width, img.Height));
        // One point well inside each quadrant, away from the edges where compression mixes
        // colours; flipped rows or swapped channels would show up as a wrong colour.
        AssertNear(img, 8, 8, 230, 30, 40);
        AssertNear(img, 56, 8, 40, 200, 60);
        AssertNear(img, 8, 40, 30, 60, 220);
        AssertNear(img, 56, 40, 250, 250, 250);
    }

    [Fact]
    public void Capture_reads_the_frame_at_its_end_and_reports_the_saved_file_on_the_main_thread()
    {
        using var host = UiFixture.Host(320, 200);
        var g = new RecordingGraphics { Picture = Quadrants };
        host.Runtime.Graphics = g;
        Rect? asked = null;
        // The delegate is given a size and no position, so the origin is fixed at zero and the
        // later comparison is about the clipped width and height.
        g.Picture = (w, h) => { asked = new Rect(0, 0, w, h); return Quadrants(w, h); };
        using var folder = new TempFolder("capture");
        string path = folder.Combine("photos", "shot.jpg");
        // Null means a failed capture, so the "not called yet" marker has to differ from null as
        // well as from the path.
        string? saved = "not yet";
        int thread = -1;
        // Partly off screen: clipped to the 320 x 200 frame.
        ScreenCapture.CaptureJpeg(new Rect(200, 100, 400, 400), path, p => { saved = p; thread = Environment.CurrentManagedThreadId; });
        int main = Environment.CurrentManagedThreadId;
        Assert.True(StepUntil(host, () => saved != "not yet"), string.Join("\n", host.Log.Lines));
        Assert.Equal(path, saved);
        Assert.Equal(main, thread);
        // 320 - 200 = 120 wide and 200 - 100 = 100 high.
        Assert.Equal(new Rect(0, 0, 120, 100), asked);
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((120, 100), (img.Width, img.Height));
        AssertNear(img, 10, 10, 230, 30, 40);
        AssertNear(img, 110, 90, 250, 250, 250);
    }

    [Fact]
    public void A_rectangle_off_the_screen_or_an_unwritable_path_reports_null()
    {
        using var host = UiFixture.Host(320, 200);
        string? a = "pending", b = "pending";
        using var folder = new TempFolder("capture");
        // The corner at 500 lies beyond both 320 and 200, so clipping leaves nothing to capture.
        ScreenCapture.CaptureJpeg(new Rect(500, 500, 10, 10), folder.Combine("x.jpg"), p => a = p);
        string blocker = folder.Combine("file");
        // A plain file stands where the path needs a folder, so y.jpg cannot be created beneath
        // it.
        File.WriteAllText(blocker, "not a folder");
        ScreenCapture.CaptureJpeg(new Rect(0, 0, 10, 10), Path.Combine(blocker, "y.jpg"), p => b = p);
        Assert.True(StepUntil(host, () => a != "pending" && b != "pending"), $"a={a} b={b} errors={host.Runtime.UnhandledErrorCount} " + string.Join("\n", host.Log.Lines));
        Assert.Null(a);
        Assert.Null(b);
        Assert.True(host.Log.Contains("Screen capture", Tollyhums.Engine.Core.LogLevel.Error));
    }
}
