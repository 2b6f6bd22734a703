using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Core;

public sealed class PictureReadAheadTests : IDisposable
{
    private readonly TempFolder _content = new("content");
    private readonly Hosting.HeadlessHost _host;

    public PictureReadAheadTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Pictures"));
        for (int i = 0; i < 12; i++) WritePng(Path.Combine(_content, "Pictures", $"p{i}.png"), 16 + i, 8, (byte)(i * 20));
        File.WriteAllText(Path.Combine(_content, "Pictures", "broken.png"), "not a png");
        _host = TestSupport.Host(_content);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private static void WritePng(string path, int w, int h, byte red)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = red; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = 128; }
        using var fs = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
    }

    private static string[] Pictures => Enumerable.Range(0, 12).Select(i => $"Pictures/p{i}").ToArray();

    private static bool SpinUntil(Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.ElapsedMilliseconds < 10000) Thread.Sleep(1);
        return done();
    }

    [Fact]
    public void Loads_take_the_pictures_decoded_ahead_and_they_match_a_plain_decode()
    {
        // Loaded before: nothing to read ahead for it. Missing, refused and repeated paths are skipped too.
        Resources.Load<Texture>("Pictures/p0");
        PictureReadAhead ahead = Resources.ReadAhead(Pictures.Concat(new[] { "Pictures/missing", "../outside", "", "Pictures/p1" }));
        Assert.Equal(11, ahead.Total);
        Assert.True(SpinUntil(() => ahead.IsDone));
        Assert.Equal(1f, ahead.Progress);

        for (int i = 1; i < 12; i++)
        {
            Texture? t = Resources.Load<Texture>($"Pictures/p{i}");
            Assert.NotNull(t);
            Texture plain = Texture.Decode(File.ReadAllBytes(Path.Combine(_content, "Pictures", $"p{i}.png")), "plain")!;
            Assert.Equal((plain.Width, plain.Height), (t!.Width, t.Height));
            Assert.True(plain.Pixels.SequenceEqual(t.Pixels), $"p{i} differs from a plain decode");
            // Cached like any load.
            Assert.Same(t, Resources.Load<Texture>($"Pictures/p{i}"));
        }
        Assert.Equal(11, ahead.Taken);
        Assert.Equal(0, _host.Runtime.Resources.ReadAheadPending);
    }

    [Fact]
    public void A_load_right_after_the_read_ahead_waits_for_or_decodes_its_picture()
    {
        // Loaded at once, while the workers may not have reached them: every load still gets its own picture.
        Resources.ReadAhead(Pictures);
        for (int i = 11; i >= 0; i--) Assert.Equal(16 + i, Resources.Load<Texture>($"Pictures/p{i}")!.Width);
    }

    [Fact]
    public void An_unreadable_picture_read_ahead_is_reported_by_its_load_and_unclaimed_ones_go_with_the_next_unload()
    {
        PictureReadAhead ahead = Resources.ReadAhead(new[] { "Pictures/broken", "Pictures/p3", "Pictures/p4" });
        Assert.True(SpinUntil(() => ahead.IsDone));
        Assert.Null(Resources.Load<Texture>("Pictures/broken"));
        Assert.Equal(1, _host.Log.Count("Picture unreadable: Pictures/broken", LogLevel.Error));
        Assert.NotNull(Resources.Load<Texture>("Pictures/p3"));
        Assert.Equal(1, _host.Runtime.Resources.ReadAheadPending);

        Resources.UnloadUnusedAssets();
        Assert.Equal(0, _host.Runtime.Resources.ReadAheadPending);
        // Dropped, not lost: a later load decodes it as usual.
        Assert.Equal(20, Resources.Load<Texture>("Pictures/p4")!.Width);
    }
}
