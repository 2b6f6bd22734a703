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
public sealed class SpriteRenderer : Renderer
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

    private SpriteSilhouette? _silhouette;
    private SpriteGradient? _gradient;
    // Made when the outline or gradient is given (a layout's or template's build, copied with the renderer), not at the
    // first draw, which for a hill tile coming into view falls mid-race.
    private Vertex[] _bandVerts = Array.Empty<Vertex>();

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
        for (int i = 0; i < bands; i++)
        {
            float xa = sil.Edge(i), xb = sil.Edge(i + 1), ta = sil.TopLeft(i), tb = sil.TopRight(i);
            float lx = min.X + xa * size.X, rx = min.X + xb * size.X, lu = u0 + xa * (u1 - u0), ru = u0 + xb * (u1 - u0);
            int b = i * 4;
            _bandVerts[b] = new Vertex(Vector3.Transform(new Vector3(lx, min.Y + ta * size.Y, 0), m), c, new Vector2(lu, v1 + ta * (v0 - v1)));
            _bandVerts[b + 1] = new Vertex(Vector3.Transform(new Vector3(rx, min.Y + tb * size.Y, 0), m), c, new Vector2(ru, v1 + tb * (v0 - v1)));
            _bandVerts[b + 2] = new Vertex(Vector3.Transform(new Vector3(rx, min.Y, 0), m), c, new Vector2(ru, v1));
            _bandVerts[b + 3] = new Vertex(Vector3.Transform(new Vector3(lx, min.Y, 0), m), c, new Vector2(lu, v1));
        }
        graphics.Draw(Sprite!.Texture, _bandVerts.AsSpan(0, bands * 4), sil.Indices, state);
    }

    private void DrawGradient(IGraphicsBackend graphics, SpriteGradient g, Vector2 min, Vector2 max, in Matrix4x4 m, in DrawState state)
    {
        int quads = g.Heights.Length - 1;
        ReserveBands(quads);
        float sizeY = max.Y - min.Y;
        for (int i = 0; i < quads; i++)
        {
            // Rows run bottom to top; a flipped sprite has them top to bottom.
            float lo = g.Heights[i], hi = g.Heights[i + 1];
            if (FlipY) (lo, hi) = (1f - lo, 1f - hi);
            uint below = (g.Colors[i] * Color).ToPremultipliedPacked(), above = (g.Colors[i + 1] * Color).ToPremultipliedPacked();
            int b = i * 4;
            _bandVerts[b] = new Vertex(Vector3.Transform(new Vector3(min.X, min.Y + hi * sizeY, 0), m), above, default);
            _bandVerts[b + 1] = new Vertex(Vector3.Transform(new Vector3(max.X, min.Y + hi * sizeY, 0), m), above, default);
            _bandVerts[b + 2] = new Vertex(Vector3.Transform(new Vector3(max.X, min.Y + lo * sizeY, 0), m), below, default);
            _bandVerts[b + 3] = new Vertex(Vector3.Transform(new Vector3(min.X, min.Y + lo * sizeY, 0), m), below, default);
        }
        graphics.Draw(null, _bandVerts.AsSpan(0, quads * 4), g.Indices, state);
    }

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
