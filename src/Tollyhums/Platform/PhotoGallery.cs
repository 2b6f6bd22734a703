using System.Globalization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;

namespace Tollyhums.Platform;

/// <summary>Why a photo was not stored.</summary>
public enum PhotoSaveFailure
{
    /// <summary>The album folder could not be made or written to (no permission, a file in its way).</summary>
    AlbumNotWritable,
    /// <summary>The album was there but the photo could not be written (a full disk, the frame not captured).</summary>
    WriteFailed,
}

/// <summary>
/// The desktop's save-image-to-gallery service: a photo is a picture file in an album folder of the user's pictures
/// folder, named from a base name and the local time. A photo is written beside its final name and linked into place,
/// so a failed save leaves no half-written file and an earlier photo is never overwritten.
/// </summary>
public sealed class PhotoGallery
{
    /// <summary>The gallery the game stores photos in; set at start-up, null where no pictures folder may be used (tests
    /// that did not give one).</summary>
    public static PhotoGallery? Current { get; set; }

    /// <summary>The album the game's photos go to.</summary>
    public const string GameAlbum = "Tollyhums";

    /// <summary>The user's pictures folder: the XDG pictures folder, else ~/Pictures.</summary>
    public string PicturesFolder { get; }
    private readonly Func<DateTime> _now;

    /// <summary>Raised on the main thread with the stored file's path once a photo is stored.</summary>
    public event Action<string>? ScreenshotSaved;
    /// <summary>Raised on the main thread when a photo asked for could not be stored.</summary>
    public event Action<PhotoSaveFailure>? ScreenshotFailed;

    public PhotoGallery(string picturesFolder, Func<DateTime>? now = null)
    {
        if (!Path.IsPathRooted(picturesFolder)) throw new ArgumentException("The pictures folder must be an absolute path.", nameof(picturesFolder));
        PicturesFolder = Path.GetFullPath(picturesFolder);
        _now = now ?? (() => DateTime.Now);
    }

    /// <summary>The gallery in the pictures folder of the user running the game.</summary>
    public static PhotoGallery ForUser() => new(FindPicturesFolder(Environment.GetEnvironmentVariable));

    /// <summary>
    /// The pictures folder from the environment <paramref name="env"/>: XDG_PICTURES_DIR in
    /// $XDG_CONFIG_HOME/user-dirs.dirs (else ~/.config/user-dirs.dirs), else ~/Pictures. The file is read as data: only
    /// $HOME is expanded, and a value that is not then an absolute path is ignored.
    /// </summary>
    public static string FindPicturesFolder(Func<string, string?> env)
    {
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        string fallback = Path.Combine(home, "Pictures");
        string file = Path.Combine(config, "user-dirs.dirs");
        string[] lines;
        try
        {
            if (!File.Exists(file)) return fallback;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Photos: could not read {file} ({e.Message}); using {fallback}");
            return fallback;
        }
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            string? dir = ExpandUserDir(line["XDG_PICTURES_DIR=".Length..], home);
            if (dir == null)
            {
                Log.Warning($"Photos: XDG_PICTURES_DIR in {file} is not an absolute path or $HOME/...; using {fallback}");
                return fallback;
            }
            return dir;
        }
        return fallback;
    }

    /// <summary>A user-dirs value ("$HOME/Pictures" or "/abs/path", quoted, backslash escapes) as a path, or null.</summary>
    internal static string? ExpandUserDir(string value, string home)
    {
        value = value.Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '\\' && i + 1 < value.Length) { sb.Append(value[++i]); continue; }
            // Only $HOME at the very start is a variable; any other $ is left to make the value fail below.
            if (c == '$' && i == 0 && value.AsSpan(1).StartsWith("HOME") && (value.Length == 5 || value[5] == '/'))
            {
                sb.Append(home);
                i += 4;
                continue;
            }
            if (c == '$' || c == '\0' || c == '`') return null;
            sb.Append(c);
        }
        string path = sb.ToString();
        // "$HOME" alone means the folder is switched off: the photos then go to the default.
        if (!Path.IsPathRooted(path) || Path.TrimEndingDirectorySeparator(path) == Path.TrimEndingDirectorySeparator(home)) return null;
        return Path.GetFullPath(path);
    }

    /// <summary>The folder of the album <paramref name="album"/> (a plain folder name).</summary>
    public string AlbumFolder(string album)
    {
        if (string.IsNullOrWhiteSpace(album) || album.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || album is "." or "..")
            throw new ArgumentException($"An album is a plain folder name, not '{album}'.", nameof(album));
        return Path.Combine(PicturesFolder, album);
    }

    /// <summary>Whether the album folder can be made and written to: it is made if missing and a probe file is written
    /// into it and removed again.</summary>
    public bool CanWrite(string album)
    {
        string folder = AlbumFolder(album);
        string probe = Path.Combine(folder, $".write-check-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Photos: the album {folder} cannot be written ({e.Message})");
            TryDelete(probe);
            return false;
        }
    }

    /// <summary>
    /// Stores an encoded picture in the album as "&lt;fileName&gt;_&lt;local time&gt;.&lt;fileType&gt;", adding -2, -3, ...
    /// when that name is taken; returns the stored path, or the failure. Safe to call off the main thread.
    /// </summary>
    public (string? path, PhotoSaveFailure failure) Store(string fileName, string album, string fileType, byte[] encoded)
    {
        string folder;
        try
        {
            folder = AlbumFolder(album);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Photo not saved: the album {album} in {PicturesFolder} cannot be made ({e.Message})");
            return (null, PhotoSaveFailure.AlbumNotWritable);
        }
        string stem = $"{fileName}_{_now().ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}";
        string part = Path.Combine(folder, $".{stem}.{Guid.NewGuid():N}.part");
        try
        {
            File.WriteAllBytes(part, encoded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(part);
            Log.Error($"Photo not saved in {folder}: {e.Message}");
            return (null, e is UnauthorizedAccessException ? PhotoSaveFailure.AlbumNotWritable : PhotoSaveFailure.WriteFailed);
        }
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                string target = Path.Combine(folder, (n == 1 ? stem : $"{stem}-{n}") + "." + fileType);
                if (File.Exists(target)) continue;
                try
                {
                    // Without overwrite the move fails when another save took the name meanwhile: try the next one.
                    File.Move(part, target, false);
                    Log.Info($"Photo saved: {target}");
                    return (target, default);
                }
                catch (IOException) when (File.Exists(target) && File.Exists(part)) { }
            }
            Log.Error($"Photo not saved in {folder}: every name for {stem} is taken");
            return (null, PhotoSaveFailure.WriteFailed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Photo not saved in {folder}: {e.Message}");
            return (null, PhotoSaveFailure.WriteFailed);
        }
        finally
        {
            TryDelete(part);
        }
    }

    /// <summary>
    /// The save-screenshot operation: captures <paramref name="pixelRect"/> (screen pixels, bottom-left origin) of this
    /// frame as rendered, encodes it as <paramref name="fileType"/> ("jpg" or "png") and stores it in
    /// <paramref name="album"/>; then raises <see cref="ScreenshotSaved"/> or <see cref="ScreenshotFailed"/> on the main thread.
    /// </summary>
    public void SaveScreenshot(string fileName, string album, string fileType, Rect pixelRect)
    {
        bool png = string.Equals(fileType, "png", StringComparison.OrdinalIgnoreCase);
        string ext = png ? "png" : "jpg";
        PhotoSaveFailure failure = PhotoSaveFailure.WriteFailed;
        ScreenCapture.CaptureWith(pixelRect, (w, h, rgba) =>
        {
            byte[] bytes = png ? ScreenCapture.EncodePng(w, h, rgba) : ScreenCapture.EncodeJpeg(w, h, rgba, 92);
            (string? path, PhotoSaveFailure why) = Store(fileName, album, ext, bytes);
            failure = why;
            return path;
        }, path =>
        {
            if (path != null) ScreenshotSaved?.Invoke(path);
            else ScreenshotFailed?.Invoke(failure);
        });
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
