/*
 * Checks the bands that stand in for a sprite's full quad when much of the picture is clear. The
 * pictures come from Skyline, which gives the filled height of each column, so the tests can
 * compare the bands' upper line with known heights through LineAt. Further tests cover when no
 * silhouette is made, how one is kept after the pixels are gone, and how a renderer draws it. The
 * drawing test takes the plain quad first and uses it as the measure for the bands.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Tests.Particles;

namespace Tollyhums.Engine.Tests.RenderingTests;

public sealed class SpriteSilhouetteTests
{
    private const int W = 200, H = 100;

    // A picture clear above a jagged skyline: hills of height f(x), a one-texel spike at x = 101, a clear gap at 150..159.
    private static int Skyline(int x) => x is >= 150 and < 160 ? 0 : x == 101 ? H : 20 + (int)(30 * MathF.Abs(MathF.Sin(x * 0.05f)));

    /// <summary>
    /// Fills each column from the bottom up, row 0 being the top. Filled texels get red and alpha
    /// 255, while the rest stay 0 and so fully clear.
    /// </summary>
    private static Texture Hills()
    {
        var px = new byte[W * H * 4];
        for (int x = 0; x < W; x++)
            for (int y = H - Skyline(x); y < H; y++)
                px[(y * W + x) * 4 + 3] = px[(y * W + x) * 4] = 255;
        return new Texture(W, H, px, "hills");
    }

    /// <summary>
    /// Height of the bands' upper line at u, both in 0..1. It interpolates within the band holding
    /// u: edges 0 and 0.16 with tops 0.4 and 0.5 give 0.45 at u = 0.08. On an edge shared by two
    /// bands the left one answers.
    /// </summary>
    private static float LineAt(SpriteSilhouette s, float u)
    {
        for (int i = 0; i < s.Bands; i++)
        {
            float a = s.Edge(i), b = s.Edge(i + 1);
            if (u < a || u > b) continue;
            return s.TopLeft(i) + (s.TopRight(i) - s.TopLeft(i)) * ((u - a) / (b - a));
        }
        // Reached when no band holds u; -1 lies below every filled column, so the caller's check
        // fails there.
        return -1f;
    }

    /// <summary>
    /// None of these widths divides the 200 columns evenly, so the last band's end at exactly 1 is
    /// tested as well.
    /// </summary>
    [Theory]
    [InlineData(32)]
    [InlineData(7)]
    [InlineData(3)]
    public void No_visible_texel_rises_above_the_bands_and_the_clear_sky_is_left_out(int band)
    {
        Texture tex = Hills();
        var sprite = Sprite.FromTexture(tex, 1f);
        SpriteSilhouette s = SpriteSilhouette.Of(sprite, band)!;
        Assert.NotNull(s);
        for (int x = 0; x < W; x++)
        {
            int top = Skyline(x);
            // Clear columns set no lower limit, so the line may have any height over the gap.
            if (top == 0) continue;
            // Both edges of the column's topmost texel, in 0..1 from the bottom.
            foreach (float u in new[] { x / (float)W, (x + 1) / (float)W })
                Assert.True(LineAt(s, u) >= top / (float)H - 1e-4f, $"column {x} (top {top}) pokes above the band at u={u}: {LineAt(s, u) * H}");
        }
        // The loop above would accept bands that are far too high; the upper limit here rejects
        // those.
        Assert.InRange(s.Coverage, 0.2f, 0.75f);
        Assert.Equal(0f, s.Edge(0));
        Assert.Equal(1f, s.Edge(s.Bands));
    }

    [Fact]
    public void Fully_visible_or_unread_pictures_get_none_and_a_read_one_is_kept_after_upload()
    {
        // A solid picture has no clear part to leave out, so the result is null and not a single
        // full band.
        var solid = Sprite.FromTexture(Texture.Solid(64, 64, Color.White));
        Assert.Null(SpriteSilhouette.Of(solid));
        // One band as wide as the picture must reach the spike at full height: it would cover everything.
        Assert.Null(SpriteSilhouette.Of(Sprite.FromTexture(Hills(), 1f), 500));

        Texture tex = Hills();
        // Both sprites share one texture, but only one asks for its silhouette while the pixels
        // are there. The outcome shows that the result is kept per sprite: the other still gets
        // null after the upload.
        var unread = Sprite.FromTexture(tex, 1f);
        var read = Sprite.FromTexture(tex, 1f);
        SpriteSilhouette first = SpriteSilhouette.Of(read)!;
        tex.OnUploaded(); // the pixels are dropped
        Assert.Same(first, SpriteSilhouette.Of(read));
        Assert.Null(SpriteSilhouette.Of(unread));
    }

    [Fact]
    public void A_renderer_draws_the_bands_with_the_full_quads_mapping_and_its_blend()
    {
        var gfx = new RecordingGraphics();
        using HeadlessHost host = TestSupport.Host();
        host.Runtime.Graphics = gfx;
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 360;
        // The off-centre pivot, the position and the uneven scale make sure the bands go through
        // the same transform as the quad; errors could cancel out with a centred, unscaled sprite.
        var sprite = new Sprite(Hills(), new Rect(0, 0, W, H), new Vector2(0.5f, 0f), 1f);
        var obj = new SceneObject("hills");
        obj.Transform.Position = new Vector3(10, -50, 0);
        obj.Transform.LocalScale = new Vector3(2, 3, 1);
        SpriteRenderer r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Blend = BlendMode.Opaque;
        host.Step();
        // Recorded before the silhouette is set, as this quad defines the mapping checked below.
        Vertex[] quad = gfx.LastFrame.Single().Vertices;
        Assert.Equal(BlendMode.Opaque, gfx.LastFrame.Single().State.Blend);

        r.Silhouette = SpriteSilhouette.Of(sprite);
        host.Step();
        RecordingGraphics.DrawCall bands = gfx.LastFrame.Single();
        // Each band is a quad of its own, with 4 vertices and two triangles, and shares no corners
        // with its neighbours.
        Assert.Equal(r.Silhouette!.Bands * 4, bands.Vertices.Length);
        Assert.Equal(r.Silhouette.Bands * 6, bands.Indices.Length);
        // Every band corner sits where the whole quad would show the same texel: position and texture coordinate
        // follow the quad's own mapping (corners 0 top-left, 2 bottom-right).
        Vector3 p0 = quad[0].Position, p2 = quad[2].Position;
        Vector2 t0 = quad[0].UV, t2 = quad[2].UV;
        foreach (Vertex v in bands.Vertices)
        {
            // Fractions along the quad from its top-left corner: with p0.X = -190 and p2.X = 210,
            // a band corner at x = 10 gives fx = 0.5, and its U must then lie halfway between t0.X
            // and t2.X.
            float fx = (v.Position.X - p0.X) / (p2.X - p0.X), fy = (v.Position.Y - p0.Y) / (p2.Y - p0.Y);
            Assert.Equal(t0.X + fx * (t2.X - t0.X), v.UV.X, 4);
            Assert.Equal(t0.Y + fy * (t2.Y - t0.Y), v.UV.Y, 4);
            // The range checks keep the bands inside the quad; the mapping alone would also hold
            // for a corner outside it.
            Assert.InRange(fx, -1e-4f, 1 + 1e-4f);
            Assert.InRange(fy, -1e-4f, 1 + 1e-4f);
        }
        Assert.Equal(BlendMode.Opaque, bands.State.Blend);

        // Mirrored, the bands no longer fit the picture: the whole quad is drawn.
        r.FlipX = true;
        host.Step();
        // The silhouette is still assigned, so the four vertices show that the renderer itself
        // falls back to the quad.
        Assert.Equal(4, gfx.LastFrame.Single().Vertices.Length);
    }
}
