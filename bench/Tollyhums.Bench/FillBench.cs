/*
 * Opens a window that draws stacked full-window quads for a fixed number of frames and reports the
 * processor time and the time between frames. Run parses the options into a record, and the game's
 * Run call blocks until Draw has seen enough frames, stored both results and called Exit; only
 * then are they read. LoadContent prepares one texture and, for the engine variant, the back end,
 * whose presence sends each Draw to DrawWithEngine instead of the plain MonoGame path. Both paths
 * share the frame counter, so warm-up and measuring are the same for each.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tollyhums.Bench;

/// <summary>
/// What a full-window textured layer costs the renderer under each drawing state, with plain MonoGame and nothing of
/// the engine (or through the engine's back end, <c>effect=engine</c>): <c>fill layers=N
/// effect=basic|basicnovc|untex|sprite|engine sampler=linear|point|wrap blend=alpha|nonpremul|opaque depth=d24s8|none
/// scale=F sprinkle=N</c> prints the CPU time a frame takes over all threads (<c>LP_NUM_THREADS=1</c> gives the cost
/// without the renderer's threading). Found with it on llvmpipe: a filtered textured pixel costs about three times an
/// untextured one, whether blended or not; with no depth buffer an opaque layer that covers whole tiles hides the
/// layers drawn before it, so stacked opaque layers cost only the last.
/// </summary>
public sealed class FillBench : IBenchmark
{
    public string Name => "fill";

    public string Run(string[] args)
    {
        // Takes the text after "name=" from the first argument that starts so: "layers=8" gives
        // "8". Without one the fallback counts. Numbers that do not parse throw, while an unknown
        // word for effect, sampler, blend or depth ends in that option's default case.
        string Opt(string name, string fallback) =>
            args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? fallback;
        var o = new FillOptions(
            int.Parse(Opt("layers", "4")), Opt("effect", "basic"), Opt("sampler", "linear"),
            Opt("blend", "alpha"), Opt("depth", "d24s8"), float.Parse(Opt("scale", "1.6"), System.Globalization.CultureInfo.InvariantCulture),
            Opt("size", "1280x720"), int.Parse(Opt("sprinkle", "0")));
        using var game = new FillGame(o);
        game.Run();
        return $"fill {o} cpu_ms_per_frame={Measure.F(game.CpuMsPerFrame)} period_ms_median={Measure.F(game.PeriodMedian)}";
    }

    /// <summary>
    /// The benchmark's result line prints this record whole, so each figure stands next to the
    /// options it was taken with.
    /// </summary>
    private sealed record FillOptions(int Layers, string Effect, string Sampler, string Blend, string Depth, float Scale, string Size, int Sprinkle);

    private sealed class FillGame : Game
    {
        private readonly FillOptions _o;
        private readonly GraphicsDeviceManager _gdm;
        private Texture2D? _tex;
        private BasicEffect? _basic;
        private Engine.Rendering.MonoGame.MonoGameGraphics? _engine;
        private Engine.Rendering.Texture? _engineTex;
        private SpriteEffect? _sprite;
        private readonly VertexPositionColorTexture[] _v = new VertexPositionColorTexture[4];
        /// <summary>
        /// Two triangles over corners stored as top left, top right, bottom left, bottom right;
        /// they share the diagonal from top right to bottom left.
        /// </summary>
        private readonly short[] _i = { 0, 1, 2, 1, 3, 2 };
        private readonly Stopwatch _clock = new();
        private readonly List<double> _periods = new();
        private int _frame;
        private TimeSpan _cpu0;
        private readonly int _w, _h;

        public FillGame(FillOptions o)
        {
            _o = o;
            string[] wh = o.Size.Split('x');
            _w = int.Parse(wh[0]);
            _h = int.Parse(wh[1]);
            // With vertical sync off here and the fixed time step off below, frames follow one
            // another as fast as they can be drawn; otherwise the period would show the display's
            // or the timer's pace instead of the cost.
            _gdm = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = _w, PreferredBackBufferHeight = _h,
                PreferredDepthStencilFormat = o.Depth == "none" ? DepthFormat.None : DepthFormat.Depth24Stencil8,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        public double CpuMsPerFrame { get; private set; }
        public double PeriodMedian { get; private set; }

        protected override void LoadContent()
        {
            const int tw = 2048, th = 1024;
            // The channel sums stay within a byte, so the casts below do not wrap: red runs from
            // 120 to 219, green from 170 to 229, blue from 230 down to 191.
            var px = new Color[tw * th];
            for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                // A soft sky with hills: varied, fully opaque texels.
                byte r = (byte)(120 + 100 * y / th), g = (byte)(170 + (x * 7 + y * 3) % 60), b = (byte)(230 - 40 * y / th);
                px[y * tw + x] = new Color(r, g, b, (byte)255);
            }
            _tex = new Texture2D(GraphicsDevice, tw, th, false, SurfaceFormat.Color);
            _tex.SetData(px);
            if (_o.Effect == "engine")
            {
                // The engine's texture takes raw bytes, four to a pixel, so the colours are copied
                // as they lie in memory and both paths draw the same picture.
                var bytes = new byte[px.Length * 4];
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan()).CopyTo(bytes);
                _engineTex = new Engine.Rendering.Texture(tw, th, bytes, "fill");
                _engine = new Engine.Rendering.MonoGame.MonoGameGraphics(GraphicsDevice);
            }
            _basic = new BasicEffect(GraphicsDevice) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
            _sprite = new SpriteEffect(GraphicsDevice);
        }

        private readonly Engine.Rendering.Vertex[] _ev = new Engine.Rendering.Vertex[4];

        private void DrawWithEngine()
        {
            // Reads only the layer count, blend, scale and size from the options; sampler and
            // sprinkle have no effect on this path, and a blend other than "opaque" counts as
            // alpha.
            _engine!.BeginFrame(_w, _h);
            // Y points up here, with 0 at the bottom, while the plain path has 0 at the top. That
            // is why the first corner below sits at _h yet takes the texture's top row.
            var proj = System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0, _w, 0, _h, -1, 1);
            _engine.BeginView(proj, new Engine.Math.Rect(0, 0, _w, _h), null);
            var state = Engine.Rendering.DrawState.Default;
            state.Blend = _o.Blend == "opaque" ? Engine.Rendering.BlendMode.Opaque : Engine.Rendering.BlendMode.Alpha;
            // Scale is texels per pixel. At 1280 x 720 and 1.6 the quad spans 1280 * 1.6 / 2048 =
            // 1 texture width and 720 * 1.6 / 1024 = 1.125 heights, so it reaches past the lower
            // border.
            float u1 = _w * _o.Scale / _engineTex!.Width, v1 = _h * _o.Scale / _engineTex.Height;
            for (int l = 0; l < _o.Layers; l++)
            {
                // Shifts each layer sideways by its own speed, wrapping after 64 texels: at frame
                // 100 the first layer is 37 texels along and the second 74 - 64 = 10.
                float du = (_frame * 0.37f * (l + 1)) % 64 / _engineTex.Width;
                // Corners go round from top left to top right, bottom right and bottom left, an
                // order that differs from _v's because another index list is used.
                _ev[0] = new Engine.Rendering.Vertex(new(0, _h, 0), 0xFFFFFFFF, new(du, 0));
                _ev[1] = new Engine.Rendering.Vertex(new(_w, _h, 0), 0xFFFFFFFF, new(du + u1, 0));
                _ev[2] = new Engine.Rendering.Vertex(new(_w, 0, 0), 0xFFFFFFFF, new(du + u1, v1));
                _ev[3] = new Engine.Rendering.Vertex(new(0, 0, 0), 0xFFFFFFFF, new(du, v1));
                _engine.Draw(_engineTex, _ev, Engine.Rendering.SpriteRenderer.QuadIndices, state);
            }
            _engine.EndFrame();
        }

        protected override void Draw(GameTime gameTime)
        {
            // Frames 0 to 59 are warm-up. From 60 on, each call's start closes the period of the
            // frame before, so calls 61 to 660 give 600 periods.
            if (_frame == 60) { _clock.Restart(); _cpu0 = Process.GetCurrentProcess().TotalProcessorTime; }
            else if (_frame > 60) { _periods.Add(_clock.Elapsed.TotalMilliseconds); _clock.Restart(); }
            if (_frame == 60 + 600)
            {
                // Processor time of the whole process, the renderer's threads included, over the
                // 600 frames drawn since the first reading: 3000 ms would give 5 ms a frame. It
                // can exceed the period when several threads work at once. Each reading asks for a
                // new Process object, as an existing one keeps the values it has read.
                CpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - _cpu0).TotalMilliseconds / 600;
                PeriodMedian = Measure.Median(_periods);
                Exit();
                return;
            }
            _frame++;
            if (_engine != null)
            {
                DrawWithEngine();
                base.Draw(gameTime);
                return;
            }
            GraphicsDevice.Clear(Color.Black);
            GraphicsDevice.RasterizerState = RasterizerState.CullNone;
            // Depth is neither tested nor written, so the depth option changes only whether the
            // window has such a buffer.
            GraphicsDevice.DepthStencilState = DepthStencilState.None;
            // Texels and vertex colours are fully opaque, so alpha, nonpremul and opaque leave the
            // same picture and differ only in the work done; additive sums the layers up.
            GraphicsDevice.BlendState = _o.Blend switch { "opaque" => BlendState.Opaque, "nonpremul" => BlendState.NonPremultiplied, "additive" => BlendState.Additive, _ => BlendState.AlphaBlend };
            var proj = Matrix.CreateOrthographicOffCenter(0, _w, _h, 0, 0, 1);
            Effect fx;
            // SpriteEffect works out its pixel projection from the viewport, so it needs only an
            // identity transform, while BasicEffect is handed the projection built above.
            // Parameters must be set before Apply, which sends them to the device.
            if (_o.Effect == "sprite") { fx = _sprite!; _sprite!.TransformMatrix = Matrix.Identity; }
            else { fx = _basic!; _basic!.VertexColorEnabled = _o.Effect != "basicnovc"; _basic.TextureEnabled = _o.Effect != "untex"; _basic!.World = Matrix.Identity; _basic.View = Matrix.Identity; _basic.Projection = proj; _basic.Texture = _tex; }
            fx.CurrentTechnique.Passes[0].Apply();
            // SpriteEffect is given no texture of its own and samples whatever is bound to slot 0.
            GraphicsDevice.Textures[0] = _tex;
            GraphicsDevice.SamplerStates[0] = _o.Sampler switch { "point" => SamplerState.PointClamp, "wrap" => SamplerState.LinearWrap, _ => SamplerState.LinearClamp };
            float u1 = _w * _o.Scale / _tex!.Width, v1 = _h * _o.Scale / _tex.Height;
            for (int l = 0; l < _o.Layers; l++)
            {
                float du = (_frame * 0.37f * (l + 1)) % 64 / _tex.Width;
                _v[0] = new VertexPositionColorTexture(new Vector3(0, 0, 0), Color.White, new Vector2(du, 0));
                _v[1] = new VertexPositionColorTexture(new Vector3(_w, 0, 0), Color.White, new Vector2(du + u1, 0));
                _v[2] = new VertexPositionColorTexture(new Vector3(0, _h, 0), Color.White, new Vector2(du, v1));
                _v[3] = new VertexPositionColorTexture(new Vector3(_w, _h, 0), Color.White, new Vector2(du + u1, v1));
                GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _v, 0, 4, _i, 0, 2);
            }
            // Small blended pictures over the layers, as a race has its sprites and HUD.
            if (_o.Sprinkle > 0)
            {
                GraphicsDevice.BlendState = BlendState.AlphaBlend;
                // Seeded anew in each frame, so the small pictures keep their places and frames
                // stay comparable.
                var rng = new Random(3);
                for (int k = 0; k < _o.Sprinkle; k++)
                {
                    // Leaves 16 pixels for the picture's own size, which keeps it inside the
                    // window; a window side under 16 pixels would make Next throw.
                    float x = rng.Next(_w - 16), y = rng.Next(_h - 16);
                    // Half-transparent white with premultiplied alpha, as AlphaBlend expects. The
                    // effect and sampler chosen for the layers still apply; only the blend state
                    // has changed.
                    var c = new Color(128, 128, 128, 128);
                    _v[0] = new VertexPositionColorTexture(new Vector3(x, y, 0), c, new Vector2(0, 0));
                    _v[1] = new VertexPositionColorTexture(new Vector3(x + 16, y, 0), c, new Vector2(0.01f, 0));
                    _v[2] = new VertexPositionColorTexture(new Vector3(x, y + 16, 0), c, new Vector2(0, 0.01f));
                    _v[3] = new VertexPositionColorTexture(new Vector3(x + 16, y + 16, 0), c, new Vector2(0.01f, 0.01f));
                    GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _v, 0, 4, _i, 0, 2);
                }
            }
            base.Draw(gameTime);
        }
    }
}
