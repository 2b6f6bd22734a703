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
    public static void CaptureJpeg(Rect pixelRect, string path, Action<string?> done, int quality = 90) =>
        Request(pixelRect, path, PictureFormat.Jpeg, createFolders: true, done, quality);

    /// <summary>
    /// Captures like <see cref="CaptureJpeg"/>, in the format the file name's extension names (<see cref="FormatOf"/>),
    /// and only into a folder that exists: a development screenshot never makes folders where a typo pointed it.
    /// An extension that names no format reports null at once.
    /// </summary>
    public static void CaptureToFile(Rect pixelRect, string path, Action<string?> done, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (FormatOf(path) is not PictureFormat format)
        {
            CaptureTally.Begin();
            CaptureTally.End(false);
            Log.Error($"Screen capture not saved to {path}: the name must end in .png, .jpg or .jpeg");
            EngineRuntime.Current.GetModule<CaptureQueue>().Complete(done, null);
            return;
        }
        Request(pixelRect, path, format, createFolders: false, done, quality);
    }

    /// <summary>The picture format a file name asks for: PNG for ".png", JPEG for ".jpg" and ".jpeg" (any case); null otherwise.</summary>
    public static PictureFormat? FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => PictureFormat.Png,
        ".jpg" or ".jpeg" => PictureFormat.Jpeg,
        _ => null,
    };

    private static void Request(Rect pixelRect, string path, PictureFormat format, bool createFolders, Action<string?> done, int quality)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        CaptureWith(pixelRect, (w, h, rgba) => WritePicture(full, w, h, rgba, format, createFolders, quality), done);
    }

    /// <summary>
    /// Captures <paramref name="pixelRect"/> (screen pixels, bottom-left origin; clipped to the screen) of this frame and
    /// hands its pixels (straight RGBA, rows top first, opaque) to <paramref name="write"/> off the main thread, which
    /// stores them and returns the stored file's path, or null when it could not. <paramref name="done"/> gets that
    /// result on the main thread at the start of a later frame. Counted in <see cref="CaptureTally"/> like every capture.
    /// </summary>
    public static void CaptureWith(Rect pixelRect, Func<int, int, byte[], string?> write, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(done);
        EngineRuntime rt = EngineRuntime.Current;
        CaptureQueue queue = rt.GetModule<CaptureQueue>();
        Rect r = ClipToScreen(pixelRect, rt.ScreenWidth, rt.ScreenHeight);
        CaptureTally.Begin();
        if (r.Width < 1 || r.Height < 1)
        {
            Log.Error($"Screen capture refused: the rectangle {pixelRect} lies outside the {rt.ScreenWidth}x{rt.ScreenHeight} screen");
            CaptureTally.End(false);
            queue.Complete(done, null);
            return;
        }
        rt.Graphics.RequestCapture(new FrameCapture(r, (w, h, rgba) =>
            Task.Run(() =>
            {
                string? saved = null;
                try { saved = write(w, h, rgba); }
                catch (Exception e) { Log.Error($"Screen capture failed: {e.Message}"); }
                finally
                {
                    CaptureTally.End(saved != null);
                    queue.Complete(done, saved);
                }
            })));
    }

    /// <summary>
    /// Saves a whole finished frame (straight RGBA, rows top first) at once, in the format the name's extension names,
    /// into an existing folder; counted in <see cref="CaptureTally"/>. Returns whether the file was written.
    /// </summary>
    public static bool SaveFrame(string path, int width, int height, byte[] rgba)
    {
        CaptureTally.Begin();
        string? saved = null;
        if (FormatOf(path) is PictureFormat format) saved = WritePicture(Path.GetFullPath(path), width, height, rgba, format, false, 90);
        else Log.Error($"Screenshot not saved to {path}: the name must end in .png, .jpg or .jpeg");
        CaptureTally.End(saved != null);
        return saved != null;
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

    /// <summary>Encodes straight RGBA pixels (rows top first) as a PNG.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static string? WritePicture(string path, int w, int h, byte[] rgba, PictureFormat format, bool createFolders, int quality)
    {
        try
        {
            byte[] bytes = format == PictureFormat.Png ? EncodePng(w, h, rgba) : EncodeJpeg(w, h, rgba, quality);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                if (createFolders) Directory.CreateDirectory(dir);
                else if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"the folder {dir} does not exist");
            }
            // Written beside and then moved, so a reader never sees half a picture.
            string part = path + ".part";
            try
            {
                File.WriteAllBytes(part, bytes);
                File.Move(part, path, true);
            }
            catch
            {
                try { File.Delete(part); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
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

/// <summary>A picture file format for captures.</summary>
public enum PictureFormat { Png, Jpeg }

/// <summary>
/// Counts, for the whole process, the screen captures asked for, saved and failed. A launcher that was told to save
/// pictures waits for the ones still being written and turns a failure into its exit code.
/// </summary>
public static class CaptureTally
{
    private static int s_pending, s_saved, s_failed;

    public static int Saved => Volatile.Read(ref s_saved);
    public static int Failed => Volatile.Read(ref s_failed);
    /// <summary>Asked for and not finished yet (the frame was not drawn, or the file is still being written).</summary>
    public static int Pending => Volatile.Read(ref s_pending);

    internal static void Begin() => Interlocked.Increment(ref s_pending);

    internal static void End(bool saved)
    {
        if (saved) Interlocked.Increment(ref s_saved);
        else Interlocked.Increment(ref s_failed);
        Interlocked.Decrement(ref s_pending);
    }

    /// <summary>Waits until no capture is being written, at most <paramref name="timeout"/>; returns whether none is left.</summary>
    public static bool WaitForPending(TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (Pending > 0 && sw.Elapsed < timeout) Thread.Sleep(10);
        return Pending == 0;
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
