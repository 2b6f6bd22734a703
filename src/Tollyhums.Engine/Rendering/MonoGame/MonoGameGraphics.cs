using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Tollyhums.Engine.Rendering.MonoGame;

/// <summary>
/// Draws engine triangles with MonoGame: one BasicEffect, user-memory vertex batches, premultiplied alpha,
/// culling off (mirrored quads stay visible), stencil for masks. Textures are uploaded on first use.
/// </summary>
public sealed class MonoGameGraphics : IGraphicsBackend, IDisposable
{
    private const int MaxBatchVertices = 32768;
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    // Draws with no texture (plain colours, gradients) skip texture filtering, much of a software renderer's cost per pixel.
    private readonly BasicEffect _plain;
    // Stencil passes discard transparent texels so a mask is its picture's shape, not its quad.
    private readonly AlphaTestEffect _maskEffect;
    private readonly Texture2D _white;
    private readonly VertexPositionColorTexture[] _verts = new VertexPositionColorTexture[MaxBatchVertices];
    private readonly int[] _indices = new int[MaxBatchVertices * 3];
    // Draws too big for a batch go through these; they grow to the largest such draw and are kept.
    private VertexPositionColorTexture[] _bigVerts = Array.Empty<VertexPositionColorTexture>();
    private int[] _bigIndices = Array.Empty<int>();
    private readonly List<FrameCapture> _captures = new();
    private readonly List<(WeakReference<Texture> owner, Texture2D gpu)> _uploads = new();
    private readonly DepthStencilState _writeMask, _insideMask, _clearMask;
    private readonly BlendState _noColor;
    private readonly BlendState _additive;
    private int _vCount, _iCount;
    private Texture2D? _batchTexture;
    private DrawState _batchState;
    private int _draws, _tris, _frameW, _frameH;
    private RenderTarget2D? _target;
    private GlyphSink? _glyphs;
    private bool _bindingStale;

    public MonoGameGraphics(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _plain = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
        _maskEffect = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 127 };
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XnaColor.White });
        _device.Textures[0] = null;
        _writeMask = new DepthStencilState
        {
            DepthBufferEnable = false, StencilEnable = true, StencilFunction = CompareFunction.Always,
            StencilPass = StencilOperation.Replace, ReferenceStencil = 1,
        };
        _insideMask = new DepthStencilState
        {
            DepthBufferEnable = false, StencilEnable = true, StencilFunction = CompareFunction.Equal,
            StencilPass = StencilOperation.Keep, ReferenceStencil = 1,
        };
        _clearMask = new DepthStencilState
        {
            DepthBufferEnable = false, StencilEnable = true, StencilFunction = CompareFunction.Always,
            StencilPass = StencilOperation.Zero, ReferenceStencil = 0,
        };
        _noColor = new BlendState { ColorWriteChannels = ColorWriteChannels.None };
        _additive = new BlendState
        {
            ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
            AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
        };
    }

    public bool IsNull => false;
    /// <summary>Raised for every picture put on the GPU (a first upload or new pixels), for checks of when that happens.</summary>
    public event Action<Texture>? Uploaded;
    public int SubmittedDraws { get; private set; }
    /// <summary>Draw calls made to the device in the last frame, after batching.</summary>
    public int IssuedDraws { get; private set; }
    private int _issued;
    public int SubmittedTriangles { get; private set; }
    public GraphicsDevice Device => _device;
    /// <summary>Bytes of the pictures on the GPU now (four a texel), for memory measurements.</summary>
    public long TextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var u in _uploads)
                if (!u.gpu.IsDisposed) sum += (long)u.gpu.Width * u.gpu.Height * 4;
            return sum;
        }
    }

    /// <summary>Draw into an off-screen target instead of the back buffer (frames are then complete without a display).</summary>
    public RenderTarget2D? Target
    {
        get => _target;
        set => _target = value;
    }

    public void BeginFrame(int width, int height)
    {
        _frameW = width;
        _frameH = height;
        _draws = 0;
        _issued = 0;
        _tris = 0;
        _device.SetRenderTarget(_target);
        _device.Viewport = new Viewport(0, 0, width, height);
        _device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
        _device.RasterizerState = RasterizerState.CullNone;
        _device.DepthStencilState = DepthStencilState.None;
        _device.BlendState = BlendState.AlphaBlend;
        SweepReleasedTextures();
    }

    public void BeginView(in System.Numerics.Matrix4x4 viewProjection, Rect pixelRect, Color? clear)
    {
        Flush();
        int x = (int)MathF.Round(pixelRect.X), w = (int)MathF.Round(pixelRect.Width), h = (int)MathF.Round(pixelRect.Height);
        int y = _frameH - (int)MathF.Round(pixelRect.Y) - h;
        var vp = new Viewport(System.Math.Max(0, x), System.Math.Max(0, y), System.Math.Max(1, w), System.Math.Max(1, h));
        _device.Viewport = vp;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = ToXna(viewProjection);
        _plain.Projection = _effect.Projection;
        _maskEffect.World = XnaMatrix.Identity;
        _maskEffect.View = XnaMatrix.Identity;
        _maskEffect.Projection = _effect.Projection;
        if (clear is { } c)
        {
            if (vp.X == 0 && vp.Y == 0 && vp.Width == _frameW && vp.Height == _frameH)
                _device.Clear(ClearOptions.Target | ClearOptions.Stencil, new XnaColor(c.R, c.G, c.B, c.A), 1f, 0);
            else FillViewport(c); // Clear ignores the viewport.
        }
    }

    public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
    {
        if (vertices.Length == 0 || indices.Length == 0) return;
        if (texture != null && texture.IsReleased) return;
        _draws++;
        _tris += indices.Length / 3;
        Texture2D tex = texture == null ? _white : Gpu(texture);
        if (vertices.Length > MaxBatchVertices || indices.Length > _indices.Length)
        {
            Flush();
            DrawDirect(tex, vertices, indices, state);
            return;
        }
        if (tex != _batchTexture || !state.Equals(_batchState) || _vCount + vertices.Length > MaxBatchVertices || _iCount + indices.Length > _indices.Length)
        {
            Flush();
            _batchTexture = tex;
            _batchState = state;
        }
        MemoryMarshal.Cast<Vertex, VertexPositionColorTexture>(vertices).CopyTo(_verts.AsSpan(_vCount));
        int baseV = _vCount;
        for (int i = 0; i < indices.Length; i++) _indices[_iCount + i] = indices[i] + baseV;
        _vCount += vertices.Length;
        _iCount += indices.Length;
    }

    public void DrawText(FontHandle font, float pixelSize, string text, in System.Numerics.Matrix4x4 transform, uint color, in DrawState state)
    {
        if (string.IsNullOrEmpty(text) || font is not StashFont stash) return;
        _glyphs ??= new GlyphSink(this);
        _glyphs.Transform = transform;
        _glyphs.Color = color;
        _glyphs.State = state;
        _draws++;
        // Glyphs are rasterised into the font's atlas while the line is laid out (SetData), which leaves MonoGame's
        // texture binding cache stale: the next flush must rebind.
        _bindingStale = true;
        stash.Face(pixelSize).DrawText(_glyphs, text, Microsoft.Xna.Framework.Vector2.Zero, XnaColor.White);
    }

    public void PrepareText(FontHandle font, float pixelSize, string text)
    {
        if (string.IsNullOrEmpty(text) || font is not StashFont stash) return;
        _glyphsAhead ??= new GlyphDiscard(this);
        _bindingStale = true;
        stash.Face(pixelSize).DrawText(_glyphsAhead, text, Microsoft.Xna.Framework.Vector2.Zero, XnaColor.White);
    }

    private GlyphDiscard? _glyphsAhead;

    /// <summary>Lays glyphs out (and so into the atlas) and draws none of them.</summary>
    private sealed class GlyphDiscard : FontStashSharp.Interfaces.IFontStashRenderer2
    {
        private readonly MonoGameGraphics _owner;
        public GlyphDiscard(MonoGameGraphics owner) { _owner = owner; }
        public GraphicsDevice GraphicsDevice => _owner._device;
        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) { }
    }

    private void AppendGlyph(Texture2D tex, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br, GlyphSink sink)
    {
        if (tex != _batchTexture || !sink.State.Equals(_batchState) || _vCount + 4 > MaxBatchVertices || _iCount + 6 > _indices.Length)
        {
            Flush();
            _batchTexture = tex;
            _batchState = sink.State;
        }
        int b = _vCount;
        _verts[b] = sink.Place(tl);
        _verts[b + 1] = sink.Place(tr);
        _verts[b + 2] = sink.Place(bl);
        _verts[b + 3] = sink.Place(br);
        _indices[_iCount] = b; _indices[_iCount + 1] = b + 1; _indices[_iCount + 2] = b + 2;
        _indices[_iCount + 3] = b + 1; _indices[_iCount + 4] = b + 3; _indices[_iCount + 5] = b + 2;
        _vCount += 4;
        _iCount += 6;
        _tris += 2;
    }

    public void RequestCapture(FrameCapture capture) => _captures.Add(capture);

    public void Prepare(Texture texture)
    {
        if (texture.HasPixels) Gpu(texture);
    }

    public void EndFrame()
    {
        Flush();
        SubmittedDraws = _draws;
        IssuedDraws = _issued;
        SubmittedTriangles = _tris;
        _device.Viewport = new Viewport(0, 0, _frameW, _frameH);
        if (_captures.Count > 0)
        {
            FrameCapture[] list = _captures.ToArray();
            _captures.Clear();
            foreach (FrameCapture c in list) Capture(c);
        }
        if (_target != null) _device.SetRenderTarget(null);
    }

    private void Capture(FrameCapture c)
    {
        Rect r = c.PixelRect ?? new Rect(0, 0, _frameW, _frameH);
        int x = System.Math.Clamp((int)r.X, 0, _frameW - 1), w = System.Math.Clamp((int)r.Width, 1, _frameW - x);
        int h = System.Math.Clamp((int)r.Height, 1, _frameH), yTop = System.Math.Clamp(_frameH - (int)r.Y - h, 0, _frameH - 1);
        h = System.Math.Min(h, _frameH - yTop);
        var data = new XnaColor[w * h];
        var rect = new Microsoft.Xna.Framework.Rectangle(x, yTop, w, h);
        try
        {
            if (_target != null) _target.GetData(0, rect, data, 0, data.Length);
            else _device.GetBackBufferData(rect, data, 0, data.Length);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Frame capture failed: {e.Message}");
            return;
        }
        var bytes = new byte[w * h * 4];
        MemoryMarshal.AsBytes(data.AsSpan()).CopyTo(bytes);
        for (int i = 3; i < bytes.Length; i += 4) bytes[i] = 255; // The frame is opaque.
        c.Done(w, h, bytes);
    }

    private void Flush()
    {
        if (_iCount == 0 || _batchTexture == null) { _vCount = _iCount = 0; return; }
        Apply(_batchTexture, _batchState);
        _issued++;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _verts, 0, _vCount, _indices, 0, _iCount / 3);
        _vCount = _iCount = 0;
    }

    /// <summary>Draws at once through reused arrays (MonoGame takes arrays, not spans). Only called with the batch flushed,
    /// so the batch arrays are free for anything that fits them.</summary>
    private void DrawDirect(Texture2D tex, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
    {
        VertexPositionColorTexture[] v = _verts;
        int[] ix = _indices;
        if (vertices.Length > v.Length)
        {
            if (_bigVerts.Length < vertices.Length) _bigVerts = new VertexPositionColorTexture[vertices.Length];
            v = _bigVerts;
        }
        if (indices.Length > ix.Length)
        {
            if (_bigIndices.Length < indices.Length) _bigIndices = new int[indices.Length];
            ix = _bigIndices;
        }
        MemoryMarshal.Cast<Vertex, VertexPositionColorTexture>(vertices).CopyTo(v);
        indices.CopyTo(ix);
        Apply(tex, state);
        _issued++;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, v, 0, vertices.Length, ix, 0, indices.Length / 3);
    }

    private void Apply(Texture2D tex, in DrawState state)
    {
        if (_bindingStale)
        {
            _device.Textures[0] = null;
            _bindingStale = false;
        }
        _device.BlendState = state.Stencil is StencilMode.WriteMask or StencilMode.ClearMask ? _noColor
            : state.Blend switch { BlendMode.Additive => _additive, BlendMode.Opaque => BlendState.Opaque, _ => BlendState.AlphaBlend };
        _device.DepthStencilState = state.Stencil switch
        {
            StencilMode.WriteMask => _writeMask,
            StencilMode.InsideMask => _insideMask,
            StencilMode.ClearMask => _clearMask,
            _ => DepthStencilState.None,
        };
        // Engine front faces wind clockwise on screen; MonoGame culls the counter-clockwise ones with this state.
        _device.RasterizerState = state.Cull == FaceCulling.Back ? RasterizerState.CullCounterClockwise : RasterizerState.CullNone;
        if (state.Stencil is StencilMode.WriteMask or StencilMode.ClearMask)
        {
            _maskEffect.Texture = tex;
            _maskEffect.CurrentTechnique.Passes[0].Apply();
        }
        else if (tex == _white)
        {
            _plain.CurrentTechnique.Passes[0].Apply();
        }
        else
        {
            _effect.Texture = tex;
            _effect.CurrentTechnique.Passes[0].Apply();
        }
        _device.SamplerStates[0] = state.Wrap == TextureWrap.Repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp;
    }

    private Texture2D Gpu(Texture t)
    {
        if (t.GpuHandle is GpuTexture g && g.Revision == t.Revision) return g.Texture;
        if (!t.HasPixels)
        {
            if (t.GpuHandle is GpuTexture stale) return stale.Texture;
            return _white;
        }
        // Uploading mid-frame: flush first, and reset the binding cache afterwards, or the next draw samples the wrong texture.
        Flush();
        Texture2D tex;
        if (t.GpuHandle is GpuTexture old && old.Texture.Width == t.Width && old.Texture.Height == t.Height) tex = old.Texture;
        else
        {
            (t.GpuHandle as IDisposable)?.Dispose();
            tex = new Texture2D(_device, t.Width, t.Height, false, SurfaceFormat.Color);
            _uploads.Add((new WeakReference<Texture>(t), tex));
        }
        if (t.PixelArray is byte[] whole) tex.SetData(whole);
        else UploadInBands(tex, t.PixelsWhileHeld, t.Width, t.Height);
        _device.Textures[0] = null;
        t.GpuHandle = new GpuTexture(tex, t.Revision);
        t.OnUploaded();
        Uploaded?.Invoke(t);
        return tex;
    }

    // Pixels held outside the managed heap go up through this small array a band of rows at a time.
    private readonly byte[] _band = new byte[256 * 1024];

    private void UploadInBands(Texture2D tex, ReadOnlySpan<byte> pixels, int width, int height)
    {
        int stride = width * 4;
        byte[] band = stride <= _band.Length ? _band : new byte[stride];
        int rowsPerBand = band.Length / stride;
        for (int y = 0; y < height; y += rowsPerBand)
        {
            int rows = System.Math.Min(rowsPerBand, height - y);
            pixels.Slice(y * stride, rows * stride).CopyTo(band);
            tex.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, width, rows), band, 0, rows * stride);
        }
    }

    private void SweepReleasedTextures()
    {
        long freed = 0;
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            if (_uploads[i].owner.TryGetTarget(out Texture? t) && !t.IsReleased) continue;
            Texture2D gpu = _uploads[i].gpu;
            if (!gpu.IsDisposed)
            {
                freed += (long)gpu.Width * gpu.Height * 4;
                gpu.Dispose();
            }
            _uploads.RemoveAt(i);
        }
        // MonoGame deletes a disposed texture's GL object only a couple of presents later, and only then does the
        // software renderer free its memory: pictures going up ahead of a scene wait for that, rather than pile up on
        // top of the last scene's. Freed in the middle of the C heap, the pages stay with the process until the
        // allocator is asked to give them back, once the deletes are through.
        if (freed >= TrimAfterFreedBytes) _freeingFrames = FramesUntilFreed;
        else if (_freeingFrames > 0 && --_freeingFrames == 0) NativeHeap.Trim();
    }

    // Frames left until textures disposed in a big sweep have been given back.
    private int _freeingFrames;
    private const int FramesUntilFreed = 3;

    public bool FreeingTextures => _freeingFrames > 0;

    /// <summary>Texture memory freed in one sweep beyond which the C heap is trimmed.</summary>
    private const long TrimAfterFreedBytes = 4L << 20;

    private void FillViewport(Color c)
    {
        uint packed = c.ToPremultipliedPacked();
        Span<Vertex> v = stackalloc Vertex[4];
        System.Numerics.Matrix4x4 save = FromXna(_effect.Projection);
        _effect.Projection = XnaMatrix.Identity;
        _plain.Projection = XnaMatrix.Identity;
        v[0] = new Vertex(new(-1, 1, 0.5f), packed, default);
        v[1] = new Vertex(new(1, 1, 0.5f), packed, default);
        v[2] = new Vertex(new(1, -1, 0.5f), packed, default);
        v[3] = new Vertex(new(-1, -1, 0.5f), packed, default);
        DrawDirect(_white, v, SpriteRenderer.QuadIndices, DrawState.Default);
        _effect.Projection = ToXna(save);
        _plain.Projection = _effect.Projection;
    }

    private static XnaMatrix ToXna(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    private static System.Numerics.Matrix4x4 FromXna(in XnaMatrix m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    public void Dispose()
    {
        foreach (var u in _uploads) u.gpu.Dispose();
        _uploads.Clear();
        _effect.Dispose();
        _plain.Dispose();
        _maskEffect.Dispose();
        _white.Dispose();
        _writeMask.Dispose();
        _insideMask.Dispose();
        _clearMask.Dispose();
        _noColor.Dispose();
        _additive.Dispose();
    }

    /// <summary>Receives the font engine's glyph quads (font pixels, y down) and places them into the current view.</summary>
    private sealed class GlyphSink : FontStashSharp.Interfaces.IFontStashRenderer2
    {
        private readonly MonoGameGraphics _owner;
        public System.Numerics.Matrix4x4 Transform;
        public uint Color;
        public DrawState State;

        public GlyphSink(MonoGameGraphics owner) { _owner = owner; }

        public GraphicsDevice GraphicsDevice => _owner._device;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
            _owner.AppendGlyph(texture, topLeft, topRight, bottomLeft, bottomRight, this);

        public VertexPositionColorTexture Place(in VertexPositionColorTexture v)
        {
            System.Numerics.Vector3 p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(v.Position.X, v.Position.Y, 0f), Transform);
            return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, p.Z), new XnaColor(Color), v.TextureCoordinate);
        }
    }

    private sealed class GpuTexture : IDisposable
    {
        public GpuTexture(Texture2D texture, int revision) { Texture = texture; Revision = revision; }
        public Texture2D Texture { get; }
        public int Revision { get; }
        public void Dispose() => Texture.Dispose();
    }
}

/// <summary>The C library's heap.</summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Blocks at least this big are mapped on their own and unmapped when freed.</summary>
    public const int MapOwnBlocksFrom = 256 << 10;

    private static bool _missing;

    /// <summary>
    /// Call before the renderer starts. A software renderer keeps every texture in the C heap; glibc serves blocks that
    /// big from the heap once a big block has been freed (its threshold follows the largest block freed), and a scene's
    /// textures freed in the middle of the heap stay resident. A fixed threshold keeps each big texture in its own
    /// mapping, given back whole when the texture goes.
    /// </summary>
    public static void Configure()
    {
        if (_missing || !OperatingSystem.IsLinux()) return;
        try { MallOpt(M_MMAP_THRESHOLD, MapOwnBlocksFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }

    /// <summary>Returns the heap's free pages to the system (glibc); does nothing where there is no such call.</summary>
    public static void Trim()
    {
        if (_missing || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }
}
