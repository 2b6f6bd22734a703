/*
 * Checks that pictures decoded ahead by Resources.ReadAhead reach the loads that later ask for
 * them, and that uploads and waiting memory keep to their limits. The constructor fills a
 * temporary content folder and then opens a headless host on it, so a test can start a read-ahead
 * at once, poll the returned PictureReadAhead until it is done, and load. Tests about uploads put
 * an UploadingBackend into the runtime first. From then on a picture bound for the GPU counts as
 * done only after a frame has taken it, so those tests wait with StepUntil, which draws frames,
 * while SpinUntil only sleeps.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Core;

public sealed class PictureReadAheadTests : IDisposable
{
    private readonly TempFolder _content = new("content");
    private readonly Hosting.HeadlessHost _host;

    public PictureReadAheadTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Pictures"));
        // The width tells the pictures apart: p3 is 19 by 8 with red 60, p11 is 27 by 8 with red
        // 220, so a load handed another picture's pixels fails its size check.
        for (int i = 0; i < 12; i++) WritePng(Path.Combine(_content, "Pictures", $"p{i}.png"), 16 + i, 8, (byte)(i * 20));
        File.WriteAllText(Path.Combine(_content, "Pictures", "broken.png"), "not a png");
        // A real header over damaged compressed rows: the decoder gets as far as inflating them.
        string corrupt = Path.Combine(_content, "Pictures", "corrupt.png");
        WritePng(corrupt, 40, 30, 200);
        byte[] bytes = File.ReadAllBytes(corrupt);
        // A PNG opens with 33 bytes of signature and IHDR chunk and closes with a 12-byte IEND
        // chunk. The flipped range stays clear of both, so size and format still read correctly
        // and only the data between is damaged.
        for (int i = 60; i < bytes.Length - 20; i++) bytes[i] ^= 0x5a;
        File.WriteAllBytes(corrupt, bytes);
        _host = TestSupport.Host(_content);
    }

    public void Dispose()
    {
        // The host goes before the content folder it was opened on is deleted.
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Writes a picture of one flat colour, four bytes a pixel in RGBA order. The default alpha of
    /// 128 makes it translucent, which the IsOpaque checks rely on; pass 255 for an opaque one.
    /// </summary>
    internal static void WritePng(string path, int w, int h, byte red, byte alpha = 128)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = red; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = alpha; }
        using var fs = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
    }

    private static string[] Pictures => Enumerable.Range(0, 12).Select(i => $"Pictures/p{i}").ToArray();

    /// <summary>
    /// Polls for up to ten seconds without stepping the host, so no frame is drawn meanwhile. The
    /// condition is asked once more at the end, so a timeout comes back as false for the caller to
    /// assert on.
    /// </summary>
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
        // Sixteen paths go in; p0, the missing one, the outside one, the empty one and the second
        // p1 drop out, which leaves 11.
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
        // Each picture was loaded twice, yet only the first load took it from the read-ahead; the
        // second came from the cache.
        Assert.Equal(11, ahead.Taken);
        Assert.Equal(0, _host.Runtime.Resources.ReadAheadPending);
    }

    [Fact]
    public void A_load_right_after_the_read_ahead_waits_for_or_decodes_its_picture()
    {
        // Loaded at once, while the workers may not have reached them: every load still gets its own picture.
        Resources.ReadAhead(Pictures);
        // Goes backwards through the list, so the first load asks for the picture requested last.
        for (int i = 11; i >= 0; i--) Assert.Equal(16 + i, Resources.Load<Texture>($"Pictures/p{i}")!.Width);
    }

    [Fact]
    public void An_unreadable_picture_read_ahead_is_reported_by_its_load_and_unclaimed_ones_go_with_the_next_unload()
    {
        PictureReadAhead ahead = Resources.ReadAhead(new[] { "Pictures/broken", "Pictures/corrupt", "Pictures/p3", "Pictures/p4" });
        // Pictures that fail to decode must count as finished too, or this wait would run into its
        // timeout.
        Assert.True(SpinUntil(() => ahead.IsDone));
        Assert.Null(Resources.Load<Texture>("Pictures/broken"));
        Assert.Equal(1, _host.Log.Count("Picture unreadable: Pictures/broken", LogLevel.Error));
        // Damaged rows are an unreadable picture too, not a load left waiting for a worker that gave up.
        Assert.Null(Resources.Load<Texture>("Pictures/corrupt"));
        Assert.Equal(1, _host.Log.Count("Picture unreadable: Pictures/corrupt", LogLevel.Error));
        Assert.NotNull(Resources.Load<Texture>("Pictures/p3"));
        // Four were requested and three loaded, two of them failures, so only p4 is still
        // unclaimed.
        Assert.Equal(1, _host.Runtime.Resources.ReadAheadPending);

        Resources.UnloadUnusedAssets();
        Assert.Equal(0, _host.Runtime.Resources.ReadAheadPending);
        // Dropped, not lost: a later load decodes it as usual.
        Assert.Equal(20, Resources.Load<Texture>("Pictures/p4")!.Width);
    }

    /// <summary>Puts pictures "on the GPU" as a drawing back end does (their CPU pixels go), recording each frame's uploads.</summary>
    private sealed class UploadingBackend : IGraphicsBackend
    {
        /// <summary>
        /// One list for each BeginFrame, empty if nothing went up in that frame. Prepare adds to
        /// the last list, so it needs a frame to have begun.
        /// </summary>
        public readonly List<List<Texture>> Frames = new();
        public IEnumerable<string> Uploaded => Frames.SelectMany(f => f).Select(t => t.Name);
        /// <summary>Frames still to go in which textures freed lately are being given back.</summary>
        public int FreeingFor;
        public bool IsNull => false;
        public bool FreeingTextures => FreeingFor > 0;
        public int SubmittedDraws => 0;
        public int SubmittedTriangles => 0;

        public void BeginFrame(int width, int height)
        {
            // Counts down as the frame begins: set to 5, the next four frames still see textures
            // being freed (4, 3, 2, 1) and the fifth sees 0.
            if (FreeingFor > 0) FreeingFor--;
            Frames.Add(new List<Texture>());
        }

        public void BeginView(in System.Numerics.Matrix4x4 viewProjection, Rect pixelRect, Color? clear) { }
        public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state) { }
        public void DrawText(FontHandle font, float pixelSize, string text, in System.Numerics.Matrix4x4 transform, uint color, in DrawState state) { }
        public void RequestCapture(FrameCapture capture) { }
        public void EndFrame() { }

        public void Prepare(Texture texture)
        {
            // A texture that has already gone up has no pixels left, so preparing it again records
            // nothing and Uploaded names it once.
            if (!texture.HasPixels) return;
            Frames[^1].Add(texture);
            // The back end itself serves as the handle, which lets a test recognise with
            // Assert.Same who took the texture.
            texture.GpuHandle = this;
            texture.OnUploaded();
        }
    }

    private bool StepUntil(Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.ElapsedMilliseconds < 10000)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        return done();
    }

    [Fact]
    public void Where_frames_are_drawn_pictures_go_up_as_they_are_decoded_and_their_loads_find_them_there()
    {
        WritePng(Path.Combine(_content, "Pictures", "opaque.png"), 12, 6, 90, alpha: 255);
        WritePng(Path.Combine(_content, "Pictures", "read.png"), 10, 4, 60);
        var g = new UploadingBackend();
        _host.Runtime.Graphics = g;
        _host.Step();
        string[] paths = Pictures.Concat(new[] { "Pictures/opaque", "Pictures/read" }).ToArray();
        // The second argument picks out the pictures whose pixels the scene will read. That one is
        // last in the list, so SkipLast(1) below stands for the pictures that go up early.
        PictureReadAhead ahead = Resources.ReadAhead(paths, p => p == "Pictures/read");
        Assert.True(StepUntil(() => ahead.IsDone));

        // Up before any load, each once; the one the scene reads the pixels of is left decoded for its load.
        Assert.Equal(paths.SkipLast(1).Order(), g.Uploaded.Order());
        // "Pictures/read" is still decoded and unclaimed here, so this figure leaves out pictures
        // kept back for their load.
        Assert.Equal(0, _host.Runtime.Resources.DecodedWaitingBytes);
        int frames = g.Frames.Count;
        foreach (string path in paths.SkipLast(1))
        {
            Texture t = Resources.Load<Texture>(path)!;
            Assert.False(t.HasPixels, path);
            Assert.Same(g, t.GpuHandle);
        }
        // Read while its pixels were there, before they went up.
        Assert.True(Resources.Load<Texture>("Pictures/opaque")!.IsOpaque());
        Assert.False(Resources.Load<Texture>("Pictures/p2")!.IsOpaque());
        Texture read = Resources.Load<Texture>("Pictures/read")!;
        Assert.True(read.HasPixels);
        Assert.Null(read.GpuHandle);
        _host.Step();
        // Counted from before the loads, so a second upload of a picture that was already up would
        // show here as well.
        Assert.Equal(new[] { "Pictures/read" }, g.Frames.Skip(frames).SelectMany(f => f).Select(t => t.Name));
        Assert.Equal(paths.Length, ahead.Taken);
    }

    [Fact]
    public void Frames_upload_a_budget_each_and_the_workers_wait_while_that_much_is_decoded_and_waiting()
    {
        // Each picture decodes to 1024 x 1024 x 4 bytes, which is 4 MB, and the twelve come to 48
        // MB. The test needs MostDecodedWaiting to be below that total, or the workers would never
        // have to stop.
        const int side = 1024, count = 12;
        const long bytes = side * side * 4L;
        string first = Path.Combine(_content, "Pictures", "big0.png");
        WritePng(first, side, side, 200);
        for (int i = 1; i < count; i++) File.Copy(first, Path.Combine(_content, "Pictures", $"big{i}.png"));
        var g = new UploadingBackend();
        _host.Runtime.Graphics = g;
        _host.Step();
        PictureReadAhead ahead = Resources.ReadAhead(Enumerable.Range(0, count).Select(i => $"Pictures/big{i}"));

        // No frame drawn meanwhile: the workers stop once the next picture would take the waiting ones past the limit.
        Assert.True(SpinUntil(() => _host.Runtime.Resources.DecodedWaitingBytes + bytes > ResourceCache.MostDecodedWaiting));
        // Gives workers that ignored the limit time to run past it before the figure is read.
        Thread.Sleep(300);
        long waiting = _host.Runtime.Resources.DecodedWaitingBytes;
        Assert.True(waiting <= ResourceCache.MostDecodedWaiting, $"{waiting >> 20} MB decoded and waiting");
        Assert.False(ahead.IsDone);

        int frames = g.Frames.Count;
        Assert.True(StepUntil(() => ahead.IsDone));
        long[] perFrame = g.Frames.Skip(frames).Select(f => f.Sum(t => (long)t.Width * t.Height * 4)).ToArray();
        Assert.Equal(count * bytes, perFrame.Sum());
        // Textures go up whole, so a frame may pass its budget by up to one picture, but no
        // further.
        Assert.All(perFrame, b => Assert.True(b <= ResourceCache.UploadAheadPerFrame + bytes, $"{b >> 20} MB in one frame"));
    }

    [Fact]
    public void Nothing_read_ahead_goes_up_while_the_back_end_gives_the_last_scenes_textures_back()
    {
        var g = new UploadingBackend();
        _host.Runtime.Graphics = g;
        _host.Step();
        PictureReadAhead ahead = Resources.ReadAhead(Pictures);
        g.FreeingFor = 5;
        // Decoded meanwhile, but held back from the GPU, and so not counted as ready.
        Assert.True(SpinUntil(() => _host.Runtime.Resources.DecodedWaitingBytes > 0));
        int before = g.Frames.Count;
        _host.Step(4);
        Assert.All(g.Frames.Skip(before), f => Assert.Empty(f));
        Assert.False(ahead.IsDone);

        Assert.True(StepUntil(() => ahead.IsDone));
        Assert.Equal(Pictures.Order(), g.Uploaded.Order());
        // Index before + 4 is the fifth frame, the first in which FreeingFor has reached 0, so
        // uploads must resume there without a further delay.
        Assert.NotEmpty(g.Frames[before + 4]);
    }
}
