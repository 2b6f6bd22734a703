using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Rendering.MonoGame;

namespace Tollyhums.Engine.Tests.RenderingTests;

/// <summary>Where a decoded picture's pixels live and when they go.</summary>
public sealed class PictureMemoryTests
{
    private static byte[] Png(int w, int h, int seed)
    {
        var rnd = new Random(seed);
        var px = new byte[w * h * 4];
        rnd.NextBytes(px);
        // Some texels fully transparent, some opaque, the rest in between: premultiplying is part of the decode.
        for (int i = 3; i < px.Length; i += 16) px[i] = 0;
        for (int i = 7; i < px.Length; i += 16) px[i] = 255;
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Fact]
    public void A_decoded_picture_reads_its_pixels_until_released()
    {
        Texture t = Texture.Decode(Png(40, 30, 1), "p")!;
        byte[] want = t.Pixels.ToArray();
        Assert.Equal(40 * 30 * 4, want.Length);
        int i = (7 * 40 + 5) * 4;
        Assert.Equal(new Color(want[i] / 255f, want[i + 1] / 255f, want[i + 2] / 255f, want[i + 3] / 255f), t.GetPixel(5, 7));
        Assert.False(t.IsOpaque());

        t.Release();
        Assert.False(t.HasPixels);
        Assert.True(t.Pixels.IsEmpty);
        Assert.Equal(Color.Clear, t.GetPixel(5, 7));
        t.Release(); // twice is harmless
    }

    public static TheoryData<int, int> Sizes => new()
    {
        { 1, 1 },
        { 64, 64 },
        // Several bands of rows, the last one short.
        { 300, 500 },
        { 1000, 70 },
        { 1700, 333 },
    };

    [WindowFact]
    public void Decoded_pictures_go_up_texel_for_texel_and_leave_the_cpu_unless_kept()
    {
        Exception? failure = null;
        bool ran = false;
        var options = new WindowHostOptions
        {
            Title = "upload", Width = 320, Height = 200, VSync = false, FrameLimit = 2,
            OnFrameDone = (runtime, _) =>
            {
                if (ran) return;
                ran = true;
                try { UploadsWhole((MonoGameGraphics)runtime.Graphics); }
                catch (Exception e) { failure = e; }
            },
        };
        using var content = new TempFolder("content");
        using var data = new TempFolder("data");
        using (var window = new WindowHost(options, new RuntimeOptions { ContentRoot = content, DataDirectory = data }))
            window.Run();
        Assert.True(ran, "the window ran no frame");
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private static void UploadsWhole(MonoGameGraphics g)
    {
        int seed = 0;
        foreach (object[] size in Sizes)
        {
            int w = (int)size[0], h = (int)size[1];
            foreach (bool keep in new[] { false, true })
            {
                Texture t = Texture.Decode(Png(w, h, ++seed), $"{w}x{h}")!;
                t.KeepPixels = keep;
                byte[] want = t.Pixels.ToArray();
                g.Prepare(t);
                Assert.Equal(keep, t.HasPixels);
                if (keep) Assert.Equal(want, t.Pixels.ToArray());
                var gpu = ((MonoGameGraphics.GpuTexture)t.GpuHandle!).Texture;
                var got = new byte[w * h * 4];
                gpu.GetData(got);
                Assert.True(want.AsSpan().SequenceEqual(got), $"{w}x{h} differs on the GPU");
                t.Release();
            }
        }
    }

    [Fact]
    public void Unloading_unused_assets_hands_the_emptied_managed_heap_back()
    {
        using var host = TestSupport.Host();
        Churn();
        // A plain full collection frees the arrays but keeps their room committed for what comes next.
        GC.Collect();
        long kept = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Resources.UnloadUnusedAssets();
        long after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Assert.True(kept - after > 48L << 20, $"committed {kept >> 20} MB before, {after >> 20} MB after");
    }

    // A scene's worth of large arrays, garbage by the time this returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Churn()
    {
        var held = new List<byte[]>();
        for (int i = 0; i < 96; i++) { var a = new byte[1 << 20]; a[^1] = 1; held.Add(a); }
        GC.KeepAlive(held);
    }
}
