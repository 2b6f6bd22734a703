using System.Numerics;
using System.Runtime.InteropServices;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Rendering;

/// <summary>A drawn vertex: world or screen position, premultiplied RGBA8 colour (red in the low byte), texture coordinate.
/// Its layout matches the GPU's position-colour-texture vertex so back ends can pass spans through unchanged.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Vertex
{
    public Vector3 Position;
    public uint Color;
    public Vector2 UV;

    public Vertex(Vector3 position, uint color, Vector2 uv) { Position = position; Color = color; UV = uv; }
}

/// <summary>How a draw meets what is under it. Opaque replaces it outright: for a picture with no transparent texel that
/// covers what is below (a sky), it spares the software renderer reading every pixel back to blend.</summary>
public enum BlendMode { Alpha, Additive, Opaque }

/// <summary>Stencil use of a draw: masks write 1 where they draw (and no colour); masked content draws only where the stencil is 1.</summary>
public enum StencilMode { None, WriteMask, InsideMask, ClearMask }

/// <summary>Which triangles a draw skips. Front faces wind clockwise as seen on the screen (x right, y up).</summary>
public enum FaceCulling { None, Back }

public struct DrawState : IEquatable<DrawState>
{
    public BlendMode Blend;
    public TextureWrap Wrap;
    public StencilMode Stencil;
    public int StencilRef;
    /// <summary>Skip triangles that face away from the camera (closed solids seen from outside need no depth buffer then).</summary>
    public FaceCulling Cull;

    public static DrawState Default => new() { StencilRef = 1 };

    public readonly bool Equals(DrawState o) => Blend == o.Blend && Wrap == o.Wrap && Stencil == o.Stencil && StencilRef == o.StencilRef && Cull == o.Cull;
    public override readonly bool Equals(object? obj) => obj is DrawState d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(Blend, Wrap, Stencil, StencilRef, Cull);
}

/// <summary>A request to read back a rectangle of the finished frame (pixels, bottom-left origin) as straight RGBA, rows top first.</summary>
public sealed class FrameCapture
{
    public FrameCapture(Rect? pixelRect, Action<int, int, byte[]> done)
    {
        PixelRect = pixelRect;
        Done = done;
    }
    public Rect? PixelRect { get; }
    public Action<int, int, byte[]> Done { get; }
}

/// <summary>
/// What the engine draws through. Renderers submit triangles in the current view's space; the back end batches
/// consecutive draws with the same texture and state. The null back end only counts.
/// </summary>
public interface IGraphicsBackend
{
    bool IsNull { get; }
    /// <summary>Begins a frame of the given size in pixels.</summary>
    void BeginFrame(int width, int height);
    /// <summary>Starts drawing a view: clip-space transform and a pixel rectangle (bottom-left origin); clears it when a colour is given.</summary>
    void BeginView(in Matrix4x4 viewProjection, Rect pixelRect, Color? clear);
    /// <summary>Draws indexed triangles; a null texture draws with plain white.</summary>
    void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state);
    /// <summary>Draws one line of text with <paramref name="font"/>'s glyphs at <paramref name="pixelSize"/> (rasterised on
    /// demand). Glyph quads are laid out in the font's pixels (x right, y down from the line's top-left) and then placed by
    /// <paramref name="transform"/> into the view's space; <paramref name="color"/> is premultiplied RGBA8 as in
    /// <see cref="Vertex"/>.</summary>
    void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state);
    /// <summary>Gets <paramref name="texture"/> ready to draw now (uploads it), between <see cref="BeginFrame"/> and the
    /// first view, so its first draw costs nothing extra. Back ends that draw nothing need not do anything.</summary>
    void Prepare(Texture texture) { }
    /// <summary>True while textures freed lately are still being given back: pictures that can wait (those read ahead of
    /// a scene) are not uploaded meanwhile.</summary>
    bool FreeingTextures => false;
    /// <summary>Gets the glyphs of <paramref name="text"/> at <paramref name="pixelSize"/> ready to draw (rasterised
    /// into the font's atlas) without drawing them. Back ends that draw nothing need not do anything.</summary>
    void PrepareText(FontHandle font, float pixelSize, string text) { }
    /// <summary>Reads back pixels of this frame once it is finished.</summary>
    void RequestCapture(FrameCapture capture);
    void EndFrame();
    /// <summary>Draw submissions in the last frame (before batching).</summary>
    int SubmittedDraws { get; }
    /// <summary>Triangles submitted in the last frame.</summary>
    int SubmittedTriangles { get; }
}

/// <summary>Draws nothing; counts what would be drawn. Captures complete with a blank picture of the requested size.</summary>
public sealed class NullGraphics : IGraphicsBackend
{
    private readonly List<FrameCapture> _captures = new();
    private int _w = 1, _h = 1, _draws, _tris;

    public bool IsNull => true;
    public int SubmittedDraws { get; private set; }
    public int SubmittedTriangles { get; private set; }
    /// <summary>Textures that draws referred to in the last frame (placeholders included), for tests.</summary>
    public int PlaceholderDraws { get; private set; }
    private int _placeholders;

    public void BeginFrame(int width, int height) { _w = width; _h = height; _draws = 0; _tris = 0; _placeholders = 0; }
    public void BeginView(in Matrix4x4 viewProjection, Rect pixelRect, Color? clear) { }

    public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
    {
        _draws++;
        _tris += indices.Length / 3;
        if (texture != null && texture.IsPlaceholder) _placeholders++;
    }

    public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state)
    {
        _draws++;
        for (int i = 0; i < text.Length; i++)
            if (!char.IsWhiteSpace(text[i])) _tris += 2;
        TextDraws++;
    }

    /// <summary>Text lines drawn since the back end was made, for tests.</summary>
    public int TextDraws { get; private set; }

    public void RequestCapture(FrameCapture capture) => _captures.Add(capture);

    public void EndFrame()
    {
        SubmittedDraws = _draws;
        SubmittedTriangles = _tris;
        PlaceholderDraws = _placeholders;
        if (_captures.Count == 0) return;
        FrameCapture[] list = _captures.ToArray();
        _captures.Clear();
        foreach (FrameCapture c in list)
        {
            Rect r = c.PixelRect ?? new Rect(0, 0, _w, _h);
            int w = System.Math.Max(1, (int)r.Width), h = System.Math.Max(1, (int)r.Height);
            c.Done(w, h, new byte[w * h * 4]);
        }
    }
}
