/*
 * Compares the engine's drawing of animated skeletons with bare MonoGame drawing of the same
 * triangles. Run opens a window whose OnStart callback builds the scene, and OnFrameDone then
 * drives the phases from a frame counter: let the rigs warm up, route one frame through Recorder,
 * turn that recording into a PlainDraw, and sample after warm-up. In each sampled frame Probe
 * supplies the engine's draw time and allocation, and PlainDraw.Draw is timed straight afterwards
 * on the same device. Both timings end with the same pixel read-back in Sync, which makes their
 * ratio meaningful. The samples become medians, and a mean for allocation, once the window has
 * closed.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Texture = Tollyhums.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Tollyhums.Bench;

/// <summary>
/// 40 animated rigs (20 cars with their seated bears) in a real window. Per frame it measures the whole engine frame,
/// the engine's draw (render step to finished GPU work), and, in the same frame, plain MonoGame drawing of the very
/// quads the engine drew (recorded once, then drawn with BasicEffect and DrawUserIndexedPrimitives per texture run).
/// Needs a display (run under Xvfb).
/// </summary>
public sealed class SkeletalBench : IBenchmark
{
    /// <summary>
    /// Rigs must stay even, since Build places them as car and bear pairs. Warmup must stay above
    /// 10, because the recorder goes in when the frame count equals Warmup - 10.
    /// </summary>
    private const int Rigs = 40, Warmup = 120, Measured = 600;

    public string Name => "skeletal";

    public string Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "skeletal error=needs_a_display (run under Xvfb with DISPLAY set)";
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        // One rig file decides for the whole scene: if it exists, Build asks for the car and seat
        // rigs of all six bears, so they have to ship together.
        bool shipped = File.Exists(Path.Combine(content, "Rigs", "zolbin_car", "zolbin_car" + SkeletonJson.Extension));
        if (!shipped) Console.Error.WriteLine("skeletal: shipped rigs not found, drawing a generated stand-in rig");

        var frameUs = new List<double>(Measured);
        var engineDrawUs = new List<double>(Measured);
        var plainDrawUs = new List<double>(Measured);
        long allocated = 0;
        // The callbacks below capture these variables rather than their present values, so host
        // must be assigned before OnStart runs, and probe before the first sampled frame.
        WindowHost? host = null;
        Probe? probe = null;
        Recorder? recorder = null;
        PlainDraw? plain = null;
        int frame = 0;

        var options = new WindowHostOptions
        {
            Title = "skeletal bench",
            VSync = false,
            FrameLimit = Warmup + Measured + 1,
            OnStart = rt =>
            {
                // The probe is taken from the running engine, not created here. It gets its device
                // now because its OnFrameEnd reads the back buffer every frame.
                probe = rt.GetModule<Probe>();
                probe.Device = host!.GraphicsDevice;
                Build(shipped);
            },
            OnFrameDone = (rt, ms) =>
            {
                frame++;
                // With Warmup at 120, the recorder goes in at the end of frame 110 and sees frame
                // 111. At the end of frame 111 its copy becomes the plain batches, using the
                // camera matrix of that moment, and the inner backend is put back. The recorder's
                // copying and the texture uploads thus stay out of the samples, which start at
                // frame 121.
                if (recorder != null)
                {
                    plain = new PlainDraw(host!.GraphicsDevice, recorder, Camera.Main!.ViewProjection);
                    rt.Graphics = recorder.Inner;
                    recorder = null;
                }
                else if (frame == Warmup - 10)
                {
                    recorder = new Recorder(rt.Graphics);
                    rt.Graphics = recorder;
                }
                // The null check comes first for the frames before the recording; the second test
                // discards the frames between the recording and the end of warm-up.
                if (plain == null || frame <= Warmup) return;
                frameUs.Add(ms * 1000.0);
                engineDrawUs.Add(probe!.DrawMicroseconds);
                allocated += probe.AllocatedBytes;
                // Drawn after the engine's frame time was taken, so it adds nothing to ms. What it
                // allocates falls outside the probe's span too, which opens again at the next
                // OnInput.
                plainDrawUs.Add(plain.Draw());
            },
        };
        var ro = new RuntimeOptions { ContentRoot = shipped ? content : StandIn.Write(), DataDirectory = Path.Combine(Path.GetTempPath(), "tollyhums-bench") };
        host = new WindowHost(options, ro);
        using (host) host.Run();
        plain?.Dispose();

        // Median gives 0 for an empty list, so a run without samples prints zeros. Engine 3000 us
        // against plain 2000 us prints engine_vs_plain=1.5. Allocation is a mean, so a single
        // frame of 6000 bytes among 600 still shows, as 10.
        double engine = Measure.Median(engineDrawUs), plainMedian = Measure.Median(plainDrawUs);
        return $"skeletal frame_us_median={Measure.F(Measure.Median(frameUs))} alloc_bytes_per_frame={Measure.F(frameUs.Count == 0 ? 0 : allocated / (double)frameUs.Count)} " +
               $"engine_vs_plain={Measure.F(plainMedian > 0 ? engine / plainMedian : 0)}";
    }

    private static void Build(bool shipped)
    {
        // The tag is what lets OnFrameDone reach this camera as Camera.Main. The background colour
        // equals the clear colour in PlainDraw.Draw; change both together.
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -100);
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 620;
        cam.BackgroundColor = new Color(0.7f, 0.86f, 1f);
        string[] bears = { "zolbin", "jibbetbear", "tovarine", "mopwick", "pemblebear", "snorvel" };
        for (int i = 0; i < Rigs / 2; i++)
        {
            string bear = bears[i % bears.Length];
            // Five columns 440 apart and four rows 300 apart. For i = 7, column 2 and row 1 give
            // (0, -260), and the car and its bear get orders 14 and 15, so no other rig sorts
            // between them.
            var pos = new Vector3(-880 + (i % 5) * 440, -560 + (i / 5) * 300, 0);
            SkeletonAnimation car = Rig(shipped ? $"Rigs/{bear}_car/{bear}_car" : StandIn.Path, null, pos, 2 * i, shipped ? "car_racing" : "wave");
            // The bear is a child of the car, so the seat point serves as its local position; a
            // car without such a point seats it at (0, 60).
            Vector2 seat = car.SkeletonData?.FindPoint("seat") ?? new Vector2(0, 60);
            Rig(shipped ? $"Rigs/{bear}_seat/{bear}_seat" : StandIn.Path, car.SceneObject, new Vector3(seat, 0), 2 * i + 1, shipped ? "idle_ani" : "wave");
        }
    }

    /// <summary>
    /// The skeleton must be available as soon as the path and animation are set, since its skins
    /// are walked straight away. KeepPixels has to be on before PlainDraw copies the textures: one
    /// without pixels would leave its copy unfilled.
    /// </summary>
    private static SkeletonAnimation Rig(string path, SceneObject? parent, Vector3 at, int order, string animation)
    {
        var o = new SceneObject(path);
        if (parent != null) o.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataPath = path;
        anim.AnimationName = animation;
        (o.GetComponent<SkeletonRenderer>() ?? o.AddComponent<SkeletonRenderer>()).SortingOrder = order;
        // Keep CPU pixels so the plain drawing can make its own copies of the same textures.
        foreach (Skin skin in anim.Skeleton!.Data.Skins)
            foreach (var (_, _, a) in skin.GetEntries())
                if (a is RegionAttachment { Region: { } r }) r.Texture.KeepPixels = true;
        return anim;
    }

    /// <summary>Times the render step up to finished GPU work, and counts what the frame allocated.</summary>
    public sealed class Probe : EngineModule
    {
        /// <summary>
        /// Starting marks of the current frame: bytes are counted from OnInput, time only from
        /// OnLateUpdate, so posing done before that is not in the draw time.
        /// </summary>
        private long _t0, _alloc0;
        /// <summary>
        /// Reused each frame, so that the read-back needs no new array.
        /// </summary>
        private readonly XnaColor[] _pixel = new XnaColor[1];
        public GraphicsDevice? Device;
        public double DrawMicroseconds { get; private set; }
        public long AllocatedBytes { get; private set; }
        public override int Order => int.MaxValue;

        protected internal override void OnInput() => _alloc0 = GC.GetAllocatedBytesForCurrentThread();
        protected internal override void OnLateUpdate() => _t0 = Stopwatch.GetTimestamp();

        protected internal override void OnFrameEnd()
        {
            // Counted before the read-back, which is the bench's own and allocates inside MonoGame.
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _alloc0;
            Sync(Device!, _pixel);
            DrawMicroseconds = Stopwatch.GetElapsedTime(_t0).TotalMilliseconds * 1000.0;
        }
    }

    // Reading a pixel back waits until the GPU (llvmpipe here) has finished the frame's drawing.
    private static void Sync(GraphicsDevice device, XnaColor[] one) =>
        device.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), one, 0, 1);

    /// <summary>Passes draws through and keeps a copy of one frame's triangles.</summary>
    private sealed class Recorder : IGraphicsBackend
    {
        public Recorder(IGraphicsBackend inner) { Inner = inner; }
        public IGraphicsBackend Inner { get; }
        /// <summary>
        /// Grows with each textured draw for as long as the recorder is installed, which Run limits
        /// to one frame.
        /// </summary>
        public readonly List<(Texture tex, Vertex[] v, int[] i)> Draws = new();
        public bool IsNull => Inner.IsNull;
        public int SubmittedDraws => Inner.SubmittedDraws;
        public int SubmittedTriangles => Inner.SubmittedTriangles;
        public void BeginFrame(int width, int height) => Inner.BeginFrame(width, height);
        public void BeginView(in Matrix4x4 viewProjection, Rect pixelRect, Color? clear) => Inner.BeginView(viewProjection, pixelRect, clear);
        /// <summary>
        /// Text is passed on but not recorded, so the plain drawing would lack any text in the
        /// scene.
        /// </summary>
        public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state) => Inner.DrawText(font, pixelSize, text, transform, color, state);
        public void RequestCapture(FrameCapture capture) => Inner.RequestCapture(capture);
        public void EndFrame() => Inner.EndFrame();

        public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
        {
            // The spans are valid only during the call, hence the copies. Draws without a texture
            // are forwarded but not kept, as the plain effect always samples one.
            if (texture != null) Draws.Add((texture, vertices.ToArray(), indices.ToArray()));
            Inner.Draw(texture, vertices, indices, state);
        }
    }

    /// <summary>The recorded quads drawn with MonoGame directly: one user-primitive call per run of one texture.</summary>
    private sealed class PlainDraw : IDisposable
    {
        private readonly GraphicsDevice _device;
        private readonly BasicEffect _effect;
        private readonly List<(Texture2D tex, VertexPositionColorTexture[] v, int[] i)> _batches = new();
        private readonly Dictionary<Texture, Texture2D> _textures = new();
        private readonly XnaColor[] _pixel = new XnaColor[1];

        public PlainDraw(GraphicsDevice device, Recorder rec, Matrix4x4 viewProj)
        {
            _device = device;
            _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
            // The whole view-projection goes into Projection, while World and View keep their
            // identity defaults. Both matrix types use the same row layout, so the fields are
            // copied without transposing.
            _effect.Projection = new XnaMatrix(viewProj.M11, viewProj.M12, viewProj.M13, viewProj.M14, viewProj.M21, viewProj.M22, viewProj.M23, viewProj.M24,
                viewProj.M31, viewProj.M32, viewProj.M33, viewProj.M34, viewProj.M41, viewProj.M42, viewProj.M43, viewProj.M44);
            var verts = new List<VertexPositionColorTexture>();
            var idx = new List<int>();
            Texture? current = null;
            foreach (var (tex, v, i) in rec.Draws)
            {
                // Only neighbouring draws with the same texture are merged: A, A, B, A gives three
                // batches. Grouping all of A would change which quads cover which.
                if (tex != current && current != null) Close(current, verts, idx);
                current = tex;
                int baseV = verts.Count;
                // Reinterprets the bytes, so Vertex must match MonoGame's layout of position,
                // colour and texture coordinate exactly; a mismatch would give garbled vertices
                // rather than an error.
                verts.AddRange(MemoryMarshal.Cast<Vertex, VertexPositionColorTexture>(v).ToArray());
                // Indices count from their own draw's first vertex, so they are shifted: after a
                // quad of 4 vertices, 0, 1, 2 become 4, 5, 6.
                foreach (int k in i) idx.Add(k + baseV);
            }
            if (current != null) Close(current, verts, idx);
            _device.Textures[0] = null;
        }

        private void Close(Texture tex, List<VertexPositionColorTexture> verts, List<int> idx)
        {
            // One copy per engine texture, shared by all its batches, so Dispose frees each just
            // once.
            if (!_textures.TryGetValue(tex, out Texture2D? t2))
            {
                t2 = new Texture2D(_device, tex.Width, tex.Height, false, SurfaceFormat.Color);
                if (tex.HasPixels) t2.SetData(tex.Pixels.ToArray());
                _textures[tex] = t2;
            }
            // The lists are copied before being cleared, because the caller goes on filling the
            // same two for the next batch.
            _batches.Add((t2, verts.ToArray(), idx.ToArray()));
            verts.Clear();
            idx.Clear();
        }

        /// <summary>Clears and draws the recorded quads; microseconds until the GPU has finished.</summary>
        public double Draw()
        {
            long t0 = Stopwatch.GetTimestamp();
            _device.Viewport = new Viewport(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
            _device.Clear(new XnaColor(0.7f, 0.86f, 1f));
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = RasterizerState.CullNone;
            foreach (var (tex, v, i) in _batches)
            {
                _effect.Texture = tex;
                // Apply sends the effect's current values to the device, so it must follow the
                // texture change and be repeated for each batch.
                _effect.CurrentTechnique.Passes[0].Apply();
                _device.SamplerStates[0] = SamplerState.LinearClamp;
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, v, 0, v.Length, i, 0, i.Length / 3);
            }
            Sync(_device, _pixel);
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
        }

        public void Dispose()
        {
            foreach (Texture2D t in _textures.Values) t.Dispose();
            _effect.Dispose();
        }
    }

    /// <summary>A generated rig for machines without the shipped art: twelve pieces on a chain of bones.</summary>
    private static class StandIn
    {
        /// <summary>
        /// Relative to the content root that Write returns, and must match the folder and file name
        /// used there. Inside this class the name hides System.IO.Path, hence the full names below.
        /// </summary>
        public const string Path = "Rigs/standin/standin";

        public static string Write()
        {
            string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tollyhums-bench-content");
            string dir = System.IO.Path.Combine(root, "Rigs", "standin");
            Directory.CreateDirectory(dir);
            var bones = new List<string> { """{"name": "root"}""" };
            var slots = new List<string>();
            var skin = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                // Doubled braces are the holes here and single ones are plain JSON. Bone b0 hangs
                // from root and each later one from the bone before it, so b3 has parent b2.
                bones.Add($$"""{"name": "b{{i}}", "parent": "{{(i == 0 ? "root" : $"b{i - 1}")}}", "x": 12, "y": 8, "rotation": 5}""");
                slots.Add($$"""{"name": "s{{i}}", "bone": "b{{i}}", "attachment": "p"}""");
                skin.Add("\"s" + i + "\": {\"p\": {\"image\": \"piece\", \"width\": 70, \"height\": 50}}");
            }
            // Turning b3 carries along the bones chained after it. The last key equals the first,
            // so a repeat starts without a jump.
            const string Wave = """{"wave": {"duration": 1, "bones": {"b3": {"rotate": [{"time": 0, "value": 0}, {"time": 0.5, "value": 20}, {"time": 1, "value": 0}]}}}}""";
            string json = "{\"name\": \"standin\", \"imagesPath\": \"Rigs/standin\", \"seat\": {\"x\": 0, \"y\": 80}, \"bones\": [" + string.Join(",", bones) +
                "], \"slots\": [" + string.Join(",", slots) + "], \"skins\": {\"default\": {" + string.Join(",", skin) + "}}, \"animations\": " + Wave + "}";
            File.WriteAllText(System.IO.Path.Combine(dir, "standin" + SkeletonJson.Extension), json);
            // Four bytes per pixel, one opaque colour throughout. The picture is twice the 70x50
            // size given in the skin, and its file name must match the image named there.
            var px = new byte[140 * 100 * 4];
            for (int i = 0; i < px.Length; i += 4) { px[i] = 240; px[i + 1] = 150; px[i + 2] = 80; px[i + 3] = 255; }
            using (var fs = File.Create(System.IO.Path.Combine(dir, "piece.png")))
                new StbImageWriteSharp.ImageWriter().WritePng(px, 140, 100, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
            return root;
        }
    }
}
