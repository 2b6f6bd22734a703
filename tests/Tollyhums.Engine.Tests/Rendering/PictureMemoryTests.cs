/*
 * Checks that decoded pixels can be read until release, that a span of them outlives its texture
 * object, and that unloading assets shrinks the committed heap. The first two tests decode the
 * same PNG twice and keep a managed copy from one decode to compare with the other. The last two
 * depend on garbage collection, so their allocations sit in helpers that are not inlined and leave
 * no reference in the test's own frame.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.RenderingTests;

/// <summary>Where a decoded picture's pixels live and when they go.</summary>
public sealed class PictureMemoryTests
{
    private static byte[] Png(int w, int h, int seed)
    {
        // A fixed seed makes the same picture on every run.
        var rnd = new Random(seed);
        var px = new byte[w * h * 4];
        rnd.NextBytes(px);
        // Some texels fully transparent, some opaque, the rest in between: premultiplying is part of the decode.
        for (int i = 3; i < px.Length; i += 16) px[i] = 0;
        // A step of 16 bytes is four texels: texels 0, 4, 8 get alpha 0 and texels 1, 5, 9 get
        // alpha 255, while the other two of each four stay random.
        for (int i = 7; i < px.Length; i += 16) px[i] = 255;
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Fact]
    public void A_decoded_picture_reads_its_pixels_until_released()
    {
        byte[] png = Png(40, 30, 1);
        // ToArray makes a managed copy, so the expected bytes do not depend on the texture
        // released below.
        byte[] want = Texture.Decode(png, "copy")!.Pixels.ToArray();
        Assert.Equal(40 * 30 * 4, want.Length);
        Texture t = Texture.Decode(png, "p")!;
        // Byte index of texel (5, 7) in rows of 40: (280 + 5) * 4 = 1140.
        int i = (7 * 40 + 5) * 4;
        Assert.Equal(new Color(want[i] / 255f, want[i + 1] / 255f, want[i + 2] / 255f, want[i + 3] / 255f), t.GetPixel(5, 7));
        Assert.False(t.IsOpaque());
        Assert.Equal(want, t.Pixels.ToArray());

        t.Release();
        Assert.False(t.HasPixels);
        Assert.True(t.Pixels.IsEmpty);
        Assert.Equal(Color.Clear, t.GetPixel(5, 7));
        t.Release(); // twice is harmless
    }

    [Fact]
    public void The_pixels_read_from_a_picture_stay_valid_after_the_picture_is_collected()
    {
        byte[] png = Png(64, 64, 2);
        byte[] want = Texture.Decode(png, "copy")!.Pixels.ToArray();
        ReadOnlySpan<byte> px = PixelsOfAPictureNoLongerHeld(png);
        // The first collection finds the texture unreachable, the wait lets finalizers run, and
        // the second collection reclaims what they let go. A span into freed memory would show up
        // in the comparison after that.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(px.SequenceEqual(want));
    }

    /// <summary>
    /// Inlining could leave the texture reachable from the test's frame, and then the collection
    /// would prove nothing.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static ReadOnlySpan<byte> PixelsOfAPictureNoLongerHeld(byte[] png) => Texture.Decode(png, "dropped")!.Pixels;

    [Fact]
    public void Unloading_unused_assets_hands_the_emptied_managed_heap_back()
    {
        using var host = TestSupport.Host();
        Churn();
        // A plain full collection frees the arrays but keeps their room committed for what comes next.
        GC.Collect();
        // GetGCMemoryInfo reports the state at the latest collection, so the Collect above has to
        // come before this reading.
        long kept = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Resources.UnloadUnusedAssets();
        long after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        // The shift binds before the comparison: 48 << 20 is 48 MB, half of the 96 MB that Churn
        // allocates.
        Assert.True(kept - after > 48L << 20, $"committed {kept >> 20} MB before, {after >> 20} MB after");
    }

    // A scene's worth of large arrays, garbage by the time this returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Churn()
    {
        var held = new List<byte[]>();
        for (int i = 0; i < 96; i++) { var a = new byte[1 << 20]; a[^1] = 1; held.Add(a); }
        // Keeps the list alive to this point, so all 96 arrays exist at once and the heap really
        // has to grow to hold them.
        GC.KeepAlive(held);
    }
}
