using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Scenery.Background;

/// <summary>
/// The race's sky and hill rows leave out what the ground and the rows in front will cover. Nothing clears the frame
/// under the sky, so a wrong claim is a hole: a pixel no opaque drawing ever paints. The real race is drawn into a back
/// end that keeps every draw, and pixels all over the frame are checked against them.
/// </summary>
public sealed class LeftOutCoverTests : IDisposable
{
    public void Dispose() => FlowTest.ClearSlots();

    [Theory]
    [InlineData("snorvel", "hard")]
    [InlineData("jibbetbear", "easy")]
    [InlineData("mopwick", "medium")]
    public void EveryPixelOfARaceFrameIsStillPaintedOpaque(string bear, string mode)
    {
        FlowTest.ClearSlots();
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear, "--mode", mode }, out _)!;
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        var frames = new DrawKeeper();
        host.Runtime.Graphics = frames;
        SceneManager.LoadScene(SceneNames.RaceScene);
        host.Step(3);
        GameController? gc = SceneObject.FindObjectOfType<GameController>();
        host.RunUntil(() => gc != null && gc.currentGameState == GameController.GameState.Race, 10f);
        int w = host.Runtime.ScreenWidth, h = host.Runtime.ScreenHeight;
        int skyLeftOut = 0, samples = 0;
        for (int round = 0; round < 4; round++)
        {
            host.RunSeconds(1.5f);
            Assert.False(host.Runtime.RenderPipeline.Cover.IsEmpty, "the ground gives no cover");
            var holes = new List<string>();
            for (int y = 2; y < h; y += 9)
                for (int x = 3; x < w; x += 9)
                {
                    samples++;
                    (bool opaque, bool bySky) = frames.PaintedOpaque(new Vector2(x + 0.5f, y + 0.5f));
                    if (!opaque) holes.Add($"({x},{y})");
                    if (!bySky) skyLeftOut++;
                }
            Assert.True(holes.Count == 0, $"{bear}, {round}: {holes.Count} pixels no opaque drawing paints, first {string.Join(" ", holes.Take(12))}");
        }
        // Not a check that holds by doing nothing: the sky leaves out much of the frame.
        Assert.True(skyLeftOut > samples / 4, $"the sky left out only {skyLeftOut} of {samples} samples");
    }

    /// <summary>Keeps the last frame's draws with the view each was drawn in; nothing is uploaded, so pictures keep their pixels.</summary>
    private sealed class DrawKeeper : IGraphicsBackend
    {
        private sealed record Kept(Texture? Texture, Vector2[] Pixels, Vector2[] Uv, float[] Alpha, int[] Indices, BlendMode Blend);

        private List<Kept> _current = new(), _last = new();
        private int _sky = -1; // the last frame's first opaque drawing, an untextured one
        private Matrix4x4 _vp;
        private Rect _px;

        public bool IsNull => false;
        public int SubmittedDraws => _last.Count;
        public int SubmittedTriangles => 0;
        public void BeginFrame(int width, int height) => _current = new List<Kept>();
        public void BeginView(in Matrix4x4 viewProjection, Rect pixelRect, Color? clear)
        {
            _vp = viewProjection;
            _px = pixelRect;
        }

        public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
        {
            if (state.Stencil != StencilMode.None || state.Blend == BlendMode.Additive) return; // masks and glows paint nothing solid
            var px = new Vector2[vertices.Length];
            var uv = new Vector2[vertices.Length];
            var alpha = new float[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                px[i] = ScreenCover.ToPixel(_vp, _px, vertices[i].Position);
                uv[i] = vertices[i].UV;
                alpha[i] = (vertices[i].Color >> 24) / 255f;
            }
            _current.Add(new Kept(texture, px, uv, alpha, indices.ToArray(), state.Blend));
        }

        public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state) { }
        public void Prepare(Texture texture) { }
        public void RequestCapture(FrameCapture capture) { }
        public void EndFrame()
        {
            _last = _current;
            _sky = _last.FindIndex(d => d.Texture == null && d.Blend == BlendMode.Opaque);
        }

        /// <summary>Whether some drawing paints the pixel fully opaque, and whether the sky (the frame's first opaque
        /// drawing, an untextured one) is among them.</summary>
        public (bool opaque, bool bySky) PaintedOpaque(Vector2 p)
        {
            bool any = false, sky = false;
            for (int di = 0; di < _last.Count; di++)
            {
                Kept d = _last[di];
                for (int t = 0; t + 2 < d.Indices.Length; t += 3)
                {
                    int a = d.Indices[t], b = d.Indices[t + 1], c = d.Indices[t + 2];
                    if (!Inside(p, d.Pixels[a], d.Pixels[b], d.Pixels[c], out float wa, out float wb, out float wc)) continue;
                    if (!OpaqueAt(d, wa * d.Uv[a] + wb * d.Uv[b] + wc * d.Uv[c], wa * d.Alpha[a] + wb * d.Alpha[b] + wc * d.Alpha[c])) continue;
                    any = true;
                    if (di == _sky) sky = true;
                    break;
                }
            }
            return (any, sky);
        }

        private static bool OpaqueAt(Kept d, Vector2 uv, float vertexAlpha)
        {
            if (d.Blend == BlendMode.Opaque) return true;
            if (vertexAlpha < 0.999f) return false;
            if (d.Texture == null) return true;
            Texture tex = d.Texture;
            if (tex.Pixels.Length == 0) return false;
            float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
            int x = System.Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1), y = System.Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1);
            return tex.Pixels[(y * tex.Width + x) * 4 + 3] == 255;
        }

        private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float wa, out float wb, out float wc)
        {
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            wa = wb = wc = 0f;
            if (MathF.Abs(area) < 1e-6f) return false;
            wa = ((b.X - p.X) * (c.Y - p.Y) - (b.Y - p.Y) * (c.X - p.X)) / area;
            wb = ((c.X - p.X) * (a.Y - p.Y) - (c.Y - p.Y) * (a.X - p.X)) / area;
            wc = 1f - wa - wb;
            return wa >= 0f && wb >= 0f && wc >= 0f;
        }
    }
}
