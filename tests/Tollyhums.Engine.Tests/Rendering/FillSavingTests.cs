/*
 * Checks that a sprite whose rows are each one colour can be reduced to a few colour stops and
 * drawn as bands without a texture. The test first rebuilds every row from the stops by
 * interpolation and compares it with the source. It then renders the same sprite twice through a
 * recording graphics object, plain and with the gradient set, so that the first frame serves as
 * the reference for the second.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Tests.Particles;

namespace Tollyhums.Engine.Tests.RenderingTests;

/// <summary>Skies of plain rows drawn as untextured bands: the same picture for much less fill.</summary>
public sealed class FillSavingTests
{
    /// <summary>
    /// Builds an opaque picture from one colour per row, row 0 being the top. With spot set, the
    /// height must exceed 50 and the width 3, or the altered texel falls outside the intended row.
    /// </summary>
    private static Texture Rows(Func<int, (byte r, byte g, byte b)> row, int w, int h, bool spot = false)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                (byte r, byte g, byte b) = row(y);
                px[(y * w + x) * 4] = r; px[(y * w + x) * 4 + 1] = g; px[(y * w + x) * 4 + 2] = b; px[(y * w + x) * 4 + 3] = 255;
            }
        // Flips one bit of red in a single texel: in the sky below, row 50 has red 105, which
        // becomes 41 at x = 3 only.
        if (spot) px[(50 * w + 3) * 4] ^= 0x40;
        return new Texture(w, h, px, "rows");
    }

    [Fact]
    public void A_sky_of_plain_rows_is_drawn_as_untextured_bands_that_give_every_row_back()
    {
        // Two straight stretches and a curve: top rows (y = 0) blue, bottom rows warm.
        (byte, byte, byte) Sky(int y) => y < 40 ? ((byte)(60 + y), (byte)(80 + y * 2), (byte)230)
            : ((byte)(100 + (y - 40) * (y - 40) / 20), (byte)160, (byte)(230 - (y - 40)));
        const int h = 120;
        Texture tex = Rows(Sky, 16, h);
        var sprite = Sprite.FromTexture(tex, 1f);
        SpriteGradient g = SpriteGradient.Of(sprite)!;
        Assert.NotNull(g);
        // Without this bound, a gradient with one stop per row would pass the colour checks and
        // save little.
        Assert.True(g.Heights.Length < h / 2, $"{g.Heights.Length} stops");
        for (int y = 0; y < h; y++)
        {
            float at = (h - 1 - y + 0.5f) / h; // row centre, from the bottom
            // Finds the last stop at or below the row centre. The clamp turns -1 (below the first
            // stop) into 0 and keeps k + 1 inside the array when the row lies at or above the last
            // stop.
            int k = System.Math.Clamp(Array.FindLastIndex(g.Heights, v => v <= at), 0, g.Heights.Length - 2);
            // Position between the two stops: with stops at 0.5 and 0.7, a row at 0.6 gives 0.5.
            // Clamping makes rows beyond the end stops take the end colour.
            float t = System.Math.Clamp((at - g.Heights[k]) / (g.Heights[k + 1] - g.Heights[k]), 0f, 1f);
            (byte rr, byte gg, byte b) = Sky(y);
            // The tolerance is 1.6 levels out of 255, so the fit may be slightly off but not
            // visibly wrong.
            Assert.Equal(rr, (g.Colors[k].R + (g.Colors[k + 1].R - g.Colors[k].R) * t) * 255f, 1.6f);
            Assert.Equal(gg, (g.Colors[k].G + (g.Colors[k + 1].G - g.Colors[k].G) * t) * 255f, 1.6f);
            Assert.Equal(b, (g.Colors[k].B + (g.Colors[k + 1].B - g.Colors[k].B) * t) * 255f, 1.6f);
        }
        // A picture with any row of two colours is no gradient.
        Assert.Null(SpriteGradient.Of(Sprite.FromTexture(Rows(Sky, 16, h, spot: true), 1f)));

        var gfx = new RecordingGraphics();
        using HeadlessHost host = TestSupport.Host();
        host.Runtime.Graphics = gfx;
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 360;
        SpriteRenderer r = new SceneObject("sky").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Blend = BlendMode.Opaque;
        host.Step();
        // Must be taken before the gradient is set, because it is the plain quad the bands are
        // measured against. Single also fails if the frame holds more than one draw.
        Vertex[] whole = gfx.LastFrame.Single().Vertices;
        r.Gradient = g;
        host.Step();
        RecordingGraphics.DrawCall bands = gfx.LastFrame.Single();
        Assert.Null(bands.Texture);
        Assert.Equal(BlendMode.Opaque, bands.State.Blend);
        // Each pair of neighbouring stops makes one band with four vertices of its own, so 5 stops
        // would give 4 bands and 16 vertices.
        Assert.Equal((g.Heights.Length - 1) * 4, bands.Vertices.Length);
        // The bands span exactly the sprite's quad; the top band's top is the top row's colour.
        Assert.Equal(whole.Min(v => v.Position.Y), bands.Vertices.Min(v => v.Position.Y), 3);
        Assert.Equal(whole.Max(v => v.Position.Y), bands.Vertices.Max(v => v.Position.Y), 3);
        Assert.Equal(whole.Min(v => v.Position.X), bands.Vertices.Min(v => v.Position.X), 3);
        Vertex top = bands.Vertices.MaxBy(v => v.Position.Y);
        // Sky(0) is (60, 80, 230), the colour expected at the highest vertex.
        Assert.Equal(new Color(60 / 255f, 80 / 255f, 230 / 255f).ToPremultipliedPacked(), top.Color);
    }
}
