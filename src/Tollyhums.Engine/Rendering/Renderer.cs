using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Rendering;

/// <summary>Told when any camera starts or stops seeing a renderer on the same object.</summary>
public interface IVisibilityListener
{
    void OnBecameVisible();
    void OnBecameInvisible();
}

/// <summary>Something a camera draws. Within a camera, renderers draw by sorting layer, then sorting order, then back to front.</summary>
public abstract class Renderer : Component
{
    internal bool _visibleNow, _wasVisible;
    internal int _slot = -1;

    public int SortingLayer;
    public int SortingOrder;

    /// <summary>Seen by at least one camera in the last rendered frame.</summary>
    public bool IsVisible => _wasVisible;

    /// <summary>World-space box used for culling.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Submits this renderer's triangles.</summary>
    protected internal abstract void Draw(IGraphicsBackend graphics);

    protected internal override void OnEnable() => EngineRuntime.Current.RenderPipeline.AddRenderer(this);
    protected internal override void OnDisable() => EngineRuntime.CurrentOrNull?.RenderPipeline.RemoveRenderer(this);

    protected internal override void OnCloned(Component original)
    {
        _visibleNow = _wasVisible = false;
        _slot = -1;
    }
}

public enum SpriteDrawMode { Simple, Tiled }

/// <summary>Draws a sprite at its object's transform, pivot at the origin.</summary>
public sealed class SpriteRenderer : Renderer, ICoverSource
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX, FlipY;
    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;
    /// <summary>Size in world units when tiled (the sprite repeats across it).</summary>
    public Vector2 Size = new(1, 1);
    public BlendMode Blend = BlendMode.Alpha;
    /// <summary>When set (for this renderer's sprite), only the part of the picture under its outline is drawn, as a strip
    /// of bands; clear texels above it cost no fill. Simple mode without flips only; otherwise the whole quad is drawn.</summary>
    public SpriteSilhouette? Silhouette
    {
        get => _silhouette;
        set { _silhouette = value; if (value != null) ReserveBands(value.Bands); }
    }

    /// <summary>When set (for this renderer's sprite, a picture whose rows are each one colour), the sprite is drawn as
    /// coloured bands with no texture, which a software renderer fills several times faster. Simple mode only.</summary>
    public SpriteGradient? Gradient
    {
        get => _gradient;
        set { _gradient = value; if (value != null) ReserveBands(value.Heights.Length - 1); }
    }

    /// <summary>With a <see cref="Silhouette"/> or a <see cref="Gradient"/>: the bottom of what is drawn is raised past
    /// what opaque drawing later in the frame covers (<see cref="RenderPipeline.Cover"/>), so hidden pixels are not
    /// filled (a background behind the ground). For sprites seen by an orthographic camera, unrotated.</summary>
    public bool LeaveOutCovered;

    private bool _givesCover;
    private SpriteSilhouette? _silhouette;
    private SpriteGradient? _gradient;
    // Made when the outline or gradient is given (a layout's or template's build, copied with the renderer), not at the
    // first draw, which for a hill tile coming into view falls mid-race. A gradient cut into strips for the cover grows
    // them once, in its first frame.
    private Vertex[] _bandVerts = Array.Empty<Vertex>();
    private int[] _slicedIndices = Array.Empty<int>();

    /// <summary>With a <see cref="Silhouette"/>: tells the frame's cover where the sprite's bands are fully opaque, so
    /// what is drawn before it there can be left out. For sprites seen by an orthographic camera, unrotated.</summary>
    public bool GivesCover
    {
        get => _givesCover;
        set
        {
            _givesCover = value;
            RenderPipeline? pipe = EngineRuntime.CurrentOrNull?.RenderPipeline;
            if (pipe == null) return;
            if (value && IsActiveAndEnabled) pipe.AddCoverSource(this);
            else if (!value) pipe.RemoveCoverSource(this);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_givesCover) EngineRuntime.Current.RenderPipeline.AddCoverSource(this);
    }

    protected internal override void OnDisable()
    {
        EngineRuntime.CurrentOrNull?.RenderPipeline.RemoveCoverSource(this);
        base.OnDisable();
    }

    void ICoverSource.AddCover(ScreenCover cover, Camera camera, int cameraOrder)
    {
        if (!_givesCover || Sprite == null || Silhouette is not { } sil || sil.Sprite != Sprite || DrawMode != SpriteDrawMode.Simple
            || FlipX || FlipY || Color.A < 1f || Blend == BlendMode.Additive) return;
        LocalQuad(out Vector2 min, out Vector2 max);
        ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
        Matrix4x4 vp = camera.ViewProjection;
        Rect px = camera.PixelRect;
        Vector2 size = max - min;
        int bands = sil.Bands;
        Span<Vector2> upper = stackalloc Vector2[2], lower = stackalloc Vector2[2];
        long key = ScreenCover.Key(cameraOrder, SortingLayer, SortingOrder);
        for (int i = 0; i < bands; i++)
        {
            float solid = sil.Solid(i);
            if (solid <= 0f) continue;
            float lx = min.X + sil.Edge(i) * size.X, rx = min.X + sil.Edge(i + 1) * size.X, sy = min.Y + solid * size.Y;
            upper[0] = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(lx, sy, 0), m));
            upper[1] = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(rx, sy, 0), m));
            lower[0] = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(lx, min.Y, 0), m));
            lower[1] = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(rx, min.Y, 0), m));
            cover.AddStrip(key, upper, lower);
        }
    }

    // The frame's cover when this sprite may leave out what it hides, with the sprite's draw key.
    private RenderPipeline? CoverFor(out long key)
    {
        key = 0;
        if (!LeaveOutCovered) return null;
        RenderPipeline? pipe = EngineRuntime.CurrentOrNull?.RenderPipeline;
        if (pipe == null || pipe.Cover.IsEmpty || pipe.CurrentCameraOrder == int.MaxValue) return null;
        key = ScreenCover.Key(pipe.CurrentCameraOrder, SortingLayer, SortingOrder);
        return pipe;
    }

    private void ReserveBands(int quads)
    {
        if (_bandVerts.Length < quads * 4) _bandVerts = new Vertex[quads * 4];
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (Sprite == null) return new Bounds(Transform.Position, Vector3.Zero);
            LocalQuad(out Vector2 min, out Vector2 max);
            var local = Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
            return local.Transformed(Transform.LocalToWorld);
        }
    }

    private void LocalQuad(out Vector2 min, out Vector2 max)
    {
        Vector2 size = DrawMode == SpriteDrawMode.Tiled ? Size : Sprite!.Size;
        min = -Sprite!.Pivot * size;
        max = min + size;
    }

    protected internal override void Draw(IGraphicsBackend graphics)
    {
        if (Sprite == null || Color.A <= 0f) return;
        LocalQuad(out Vector2 min, out Vector2 max);
        ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
        Vector4 uv = Sprite.UV;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        DrawState state = DrawState.Default;
        state.Blend = Blend;
        uint c = Color.ToPremultipliedPacked();
        if (Gradient is { } grad && grad.Sprite == Sprite && DrawMode == SpriteDrawMode.Simple)
        {
            DrawGradient(graphics, grad, min, max, m, state);
            return;
        }
        if (Silhouette is { } sil && sil.Sprite == Sprite && DrawMode == SpriteDrawMode.Simple && !FlipX && !FlipY)
        {
            DrawBands(graphics, sil, min, max, u0, v0, u1, v1, c, m, state);
            return;
        }
        if (DrawMode == SpriteDrawMode.Tiled && Sprite.Rect.Width == Sprite.Texture.Width && Sprite.Rect.Height == Sprite.Texture.Height)
        {
            Vector2 reps = Size / Sprite.Size;
            u1 = u0 + (u1 - u0) * reps.X;
            v1 = v0 + (v1 - v0) * reps.Y;
            state.Wrap = TextureWrap.Repeat;
        }
        Span<Vertex> v = stackalloc Vertex[4];
        v[0] = new Vertex(Vector3.Transform(new Vector3(min.X, max.Y, 0), m), c, new Vector2(u0, v0));
        v[1] = new Vertex(Vector3.Transform(new Vector3(max.X, max.Y, 0), m), c, new Vector2(u1, v0));
        v[2] = new Vertex(Vector3.Transform(new Vector3(max.X, min.Y, 0), m), c, new Vector2(u1, v1));
        v[3] = new Vertex(Vector3.Transform(new Vector3(min.X, min.Y, 0), m), c, new Vector2(u0, v1));
        graphics.Draw(Sprite.Texture, v, QuadIndices, state);
    }

    private void DrawBands(IGraphicsBackend graphics, SpriteSilhouette sil, Vector2 min, Vector2 max, float u0, float v0, float u1, float v1,
        uint c, in Matrix4x4 m, in DrawState state)
    {
        int bands = sil.Bands;
        ReserveBands(bands);
        Vector2 size = max - min;
        RenderPipeline? pipe = CoverFor(out long key);
        bool clip = pipe != null;
        Matrix4x4 vp = clip ? pipe!.CurrentViewProjection : default;
        Rect px = clip ? pipe!.CurrentPixelRect : default;
        // The sprite's bottom and top edges in the frame (orthographic, unrotated: straight across, y down).
        float bottomPx = 0f, topPx = 0f;
        if (clip)
        {
            bottomPx = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(min.X, min.Y, 0), m)).Y;
            topPx = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(min.X, max.Y, 0), m)).Y;
            clip = bottomPx - topPx > 1f;
        }
        for (int i = 0; i < bands; i++)
        {
            float xa = sil.Edge(i), xb = sil.Edge(i + 1), ta = sil.TopLeft(i), tb = sil.TopRight(i);
            float lx = min.X + xa * size.X, rx = min.X + xb * size.X, lu = u0 + xa * (u1 - u0), ru = u0 + xb * (u1 - u0);
            Vector3 bl = Vector3.Transform(new Vector3(lx, min.Y, 0), m), br = Vector3.Transform(new Vector3(rx, min.Y, 0), m);
            float t = 0f;
            if (clip)
            {
                float left = ScreenCover.ToPixel(vp, px, bl).X, right = ScreenCover.ToPixel(vp, px, br).X;
                float raised = pipe!.Cover.CoveredAbove(key, System.Math.Min(left, right), System.Math.Max(left, right), bottomPx);
                // Share of the sprite's height hidden from the bottom; a band hidden whole becomes a line.
                t = System.Math.Min(System.Math.Min(ta, tb), (bottomPx - raised) / (bottomPx - topPx));
            }
            int b = i * 4;
            _bandVerts[b] = new Vertex(Vector3.Transform(new Vector3(lx, min.Y + ta * size.Y, 0), m), c, new Vector2(lu, v1 + ta * (v0 - v1)));
            _bandVerts[b + 1] = new Vertex(Vector3.Transform(new Vector3(rx, min.Y + tb * size.Y, 0), m), c, new Vector2(ru, v1 + tb * (v0 - v1)));
            if (t > 0f)
            {
                br = Vector3.Transform(new Vector3(rx, min.Y + t * size.Y, 0), m);
                bl = Vector3.Transform(new Vector3(lx, min.Y + t * size.Y, 0), m);
            }
            float vb = v1 + t * (v0 - v1);
            _bandVerts[b + 2] = new Vertex(br, c, new Vector2(ru, vb));
            _bandVerts[b + 3] = new Vertex(bl, c, new Vector2(lu, vb));
        }
        graphics.Draw(Sprite!.Texture, _bandVerts.AsSpan(0, bands * 4), sil.Indices, state);
    }

    private void DrawGradient(IGraphicsBackend graphics, SpriteGradient g, Vector2 min, Vector2 max, in Matrix4x4 m, in DrawState state)
    {
        int quads = g.Heights.Length - 1;
        long key = 0;
        RenderPipeline? pipe = FlipY ? null : CoverFor(out key);
        float sizeY = max.Y - min.Y;
        float bottomPx = 0f, topPx = 0f, leftPx = 0f, rightPx = 0f, from = 0f, to = 0f;
        int slices = 1;
        if (pipe != null)
        {
            Matrix4x4 vp = pipe.CurrentViewProjection;
            Rect px = pipe.CurrentPixelRect;
            Vector2 bl = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(min.X, min.Y, 0), m));
            Vector2 tr = ScreenCover.ToPixel(vp, px, Vector3.Transform(new Vector3(max.X, max.Y, 0), m));
            (bottomPx, topPx, leftPx, rightPx) = (bl.Y, tr.Y, bl.X, tr.X);
            // Upright strips of the frame's width each, across the part of the sprite in the frame.
            (from, to) = (System.Math.Max(leftPx, px.X), System.Math.Min(rightPx, px.X + px.Width));
            if (bottomPx - topPx > 1f && rightPx - leftPx > 1f && to > from) slices = System.Math.Max(1, (int)MathF.Ceiling((to - from) / GradientSliceWidth));
            else pipe = null;
        }
        if (_bandVerts.Length < quads * slices * 4) _bandVerts = new Vertex[quads * slices * 4];
        int at = 0;
        for (int s = 0; s < slices; s++)
        {
            float xl = min.X, xr = max.X, hidden = 0f;
            if (pipe != null)
            {
                // The first and last strips reach out to the sprite's edges; the frame does not show those parts.
                float l = from + (to - from) * s / slices, r = from + (to - from) * (s + 1) / slices;
                if (s > 0) xl = min.X + (max.X - min.X) * (l - leftPx) / (rightPx - leftPx);
                if (s < slices - 1) xr = min.X + (max.X - min.X) * (r - leftPx) / (rightPx - leftPx);
                // How much of the strip's bottom is hidden by what is drawn later: those rows are left out.
                hidden = (bottomPx - pipe.Cover.CoveredAbove(key, l, r, bottomPx)) / (bottomPx - topPx);
            }
            for (int i = 0; i < quads; i++)
            {
                // Rows run bottom to top; a flipped sprite has them top to bottom.
                float lo = g.Heights[i], hi = g.Heights[i + 1];
                if (FlipY) (lo, hi) = (1f - lo, 1f - hi);
                Color below = g.Colors[i] * Color, above = g.Colors[i + 1] * Color;
                if (hidden > lo)
                {
                    // Cut where the cover ends, with the colour the band has there; a band hidden whole is a line.
                    float cut = System.Math.Min(hidden, hi);
                    below = Color.Lerp(below, above, hi > lo ? (cut - lo) / (hi - lo) : 1f);
                    lo = cut;
                }
                uint pb = below.ToPremultipliedPacked(), pa = above.ToPremultipliedPacked();
                _bandVerts[at] = new Vertex(Vector3.Transform(new Vector3(xl, min.Y + hi * sizeY, 0), m), pa, default);
                _bandVerts[at + 1] = new Vertex(Vector3.Transform(new Vector3(xr, min.Y + hi * sizeY, 0), m), pa, default);
                _bandVerts[at + 2] = new Vertex(Vector3.Transform(new Vector3(xr, min.Y + lo * sizeY, 0), m), pb, default);
                _bandVerts[at + 3] = new Vertex(Vector3.Transform(new Vector3(xl, min.Y + lo * sizeY, 0), m), pb, default);
                at += 4;
            }
        }
        int[] indices = g.Indices;
        if (slices > 1)
        {
            if (_slicedIndices.Length < quads * slices * 6) _slicedIndices = QuadListIndices(quads * slices);
            indices = _slicedIndices;
        }
        graphics.Draw(null, _bandVerts.AsSpan(0, at), indices.AsSpan(0, quads * slices * 6), state);
    }

    /// <summary>Width in pixels of the upright strips a gradient is cut into where it may leave out what is covered:
    /// narrower strips leave out more sky but give a threaded software renderer more triangles to share out, which cost
    /// more than they saved at 32 pixels.</summary>
    public const float GradientSliceWidth = 128f;

    /// <summary>Two triangles of a quad given top-left, top-right, bottom-right, bottom-left.</summary>
    public static ReadOnlySpan<int> QuadIndices => new[] { 0, 1, 2, 0, 2, 3 };

    /// <summary>The triangles of <paramref name="quads"/> quads of four vertices each, in the order of <see cref="QuadIndices"/>.</summary>
    public static int[] QuadListIndices(int quads)
    {
        var indices = new int[quads * 6];
        for (int i = 0; i < quads; i++)
        {
            int b = i * 4, t = i * 6;
            indices[t] = b; indices[t + 1] = b + 1; indices[t + 2] = b + 2;
            indices[t + 3] = b; indices[t + 4] = b + 2; indices[t + 5] = b + 3;
        }
        return indices;
    }
}
