using System.Collections.Concurrent;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>
/// Saves a rectangle of the rendered frame as a picture. The pixels are read back at the end of the frame they are
/// requested in (so everything of that frame, UI included, is in the picture), encoded off the main thread, and the
/// callback runs on the main thread at the start of a later frame with the saved file's path, or null on failure.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Captures <paramref name="pixelRect"/> (screen pixels, bottom-left origin; clipped to the screen) of this
    /// frame into a JPEG at <paramref name="path"/> (folders are created). <paramref name="quality"/> is 1..100.</summary>
    public static void CaptureJpeg(Rect pixelRect, string path, Action<string?> done, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(done);
        EngineRuntime rt = EngineRuntime.Current;
        CaptureQueue queue = rt.GetModule<CaptureQueue>();
        string full = Path.GetFullPath(path);
        Rect r = ClipToScreen(pixelRect, rt.ScreenWidth, rt.ScreenHeight);
        if (r.Width < 1 || r.Height < 1)
        {
            Log.Error($"Screen capture refused: the rectangle {pixelRect} lies outside the {rt.ScreenWidth}x{rt.ScreenHeight} screen");
            queue.Complete(done, null);
            return;
        }
        rt.Graphics.RequestCapture(new FrameCapture(r, (w, h, rgba) =>
            Task.Run(() =>
            {
                string? saved = null;
                try { saved = WriteJpeg(full, w, h, rgba, quality); }
                catch (Exception e) { Log.Error($"Screen capture failed: {e.Message}"); }
                finally { queue.Complete(done, saved); }
            })));
    }

    /// <summary>Encodes straight RGBA pixels (rows top first) as a baseline JPEG.</summary>
    public static byte[] EncodeJpeg(int width, int height, byte[] rgba, int quality = 90)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Mathx.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    internal static Rect ClipToScreen(Rect r, int screenW, int screenH)
    {
        float x0 = MathF.Max(0f, MathF.Round(r.XMin)), y0 = MathF.Max(0f, MathF.Round(r.YMin));
        float x1 = MathF.Min(screenW, MathF.Round(r.XMax)), y1 = MathF.Min(screenH, MathF.Round(r.YMax));
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static string? WriteJpeg(string path, int w, int h, byte[] rgba, int quality)
    {
        try
        {
            byte[] jpg = EncodeJpeg(w, h, rgba, quality);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside and then moved, so a reader never sees half a picture.
            string part = path + ".part";
            File.WriteAllBytes(part, jpg);
            File.Move(part, path, true);
            Log.Info($"Screen capture saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screen capture not saved to {path}: {e.Message}");
            return null;
        }
    }
}

/// <summary>Hands finished captures back to the main thread.</summary>
internal sealed class CaptureQueue : EngineModule
{
    private readonly ConcurrentQueue<(Action<string?> done, string? path)> _finished = new();
    public void Complete(Action<string?> done, string? path)
    {
        _finished.Enqueue((done, path));
    }

    protected internal override void OnInput()
    {
        while (_finished.TryDequeue(out var f))
        {
            try { f.done(f.path); }
            catch (Exception e) { Runtime.ReportException(e, null, "screen capture callback"); }
        }
    }
}
