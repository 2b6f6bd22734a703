/*
 * Runs a real window for a few frames to check that pictures read ahead are held back while an
 * unloaded scene's textures are being freed, and that they end up without decoded pixels. The
 * frame callback works as a script: its first call loads the old pictures, the second unloads them
 * and starts the read-ahead, and a later one loads the new pictures and quits. Each call also
 * records what went up since the call before, and the assertions examine that record once the
 * window has closed.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Rendering.MonoGame;

namespace Tollyhums.Engine.Tests.RenderingTests;

/// <summary>Pictures read ahead going up to a real GPU back end, around a scene change's freed textures.</summary>
public sealed class UploadAheadWindowTests
{
    [WindowFact]
    public void Pictures_read_ahead_wait_until_the_last_scenes_textures_are_given_back_then_go_up_without_their_pixels()
    {
        using var content = new TempFolder("content");
        using var data = new TempFolder("data");
        Directory.CreateDirectory(Path.Combine(content, "Pictures"));
        // The last scene's pictures: 12 MB on the GPU, let go all at once.
        for (int i = 0; i < 6; i++) Core.PictureReadAheadTests.WritePng(Path.Combine(content, "Pictures", $"old{i}.png"), 1024, 512, 200);
        for (int i = 0; i < 3; i++) Core.PictureReadAheadTests.WritePng(Path.Combine(content, "Pictures", $"new{i}.png"), 256, 256, 90);

        // One entry per finished frame. The callback adds its entry before it acts, so work
        // started in call n shows up in entry n + 1 at the earliest: the old pictures load in call
        // 0 and are counted in frames[1].
        var frames = new List<(bool freeing, List<string> uploaded)>();
        var uploaded = new List<string>();
        PictureReadAhead? ahead = null;
        Exception? failure = null;
        var loaded = new List<Texture>();
        var options = new WindowHostOptions
        {
            Title = "upload ahead", Width = 320, Height = 200, VSync = false, FrameLimit = 400,
            OnFrameDone = (runtime, _) =>
            {
                var g = (MonoGameGraphics)runtime.Graphics;
                if (frames.Count == 0) g.Uploaded += t => uploaded.Add(t.Name);
                frames.Add((g.FreeingTextures, new List<string>(uploaded)));
                // The entry above holds its own copy of the list, so clearing it here leaves the
                // record intact.
                uploaded.Clear();
                try
                {
                    if (frames.Count == 1)
                        for (int i = 0; i < 6; i++) Resources.Load<Texture>($"Pictures/old{i}");
                    else if (frames.Count == 2)
                    {
                        // As a loading screen does: the last scene let go, the next one's pictures read ahead.
                        Resources.UnloadUnusedAssets();
                        ahead = Resources.ReadAhead(Enumerable.Range(0, 3).Select(i => $"Pictures/new{i}"));
                    }
                    else if (ahead is { IsDone: true } && loaded.Count == 0)
                    {
                        for (int i = 0; i < 3; i++) loaded.Add(Resources.Load<Texture>($"Pictures/new{i}")!);
                        Application.Quit();
                    }
                }
                catch (Exception e) { failure = e; Application.Quit(); }
            },
        };
        using (var window = new WindowHost(options, new RuntimeOptions { ContentRoot = content, DataDirectory = data }))
            window.Run();
        // Rethrown outside the callback, with its first stack trace kept, so a failed load is
        // reported as itself and not as a wrong count below.
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();

        Assert.Equal(6, frames[1].uploaded.Count(n => n.StartsWith("Pictures/old", StringComparison.Ordinal)));
        // The frame after the unload frees the textures and says so for a few frames; nothing read ahead goes up then.
        int firstNew = frames.FindIndex(f => f.uploaded.Any(n => n.StartsWith("Pictures/new", StringComparison.Ordinal)));
        // FindIndex gives -1 when nothing new went up, which fails here too. The read-ahead starts
        // in call 1, so frame 2 is the first that could have shown an upload.
        Assert.True(firstNew > 2, $"first upload ahead in frame {firstNew}");
        Assert.True(frames[2].freeing, "the unloaded textures' sweep did not hold the uploads");
        Assert.All(frames.Take(firstNew), f => Assert.DoesNotContain(f.uploaded, n => n.StartsWith("Pictures/new", StringComparison.Ordinal)));
        Assert.False(frames[firstNew].freeing);
        Assert.Equal(3, frames.Sum(f => f.uploaded.Count(n => n.StartsWith("Pictures/new", StringComparison.Ordinal))));
        Assert.Equal(3, loaded.Count);
        Assert.All(loaded, t => Assert.False(t.HasPixels, $"{t.Name} still holds its decoded pixels"));
    }
}
