using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>
/// Something a canvas draws inside its object's rectangle. A graphic with <see cref="RaycastTarget"/> can be hit by the
/// pointer; the topmost hit graphic (last drawn) receives pointer events, passed up to the first ancestor that handles them.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Straight colour with alpha; multiplies the picture.</summary>
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    private RectTransform? _rect;
    private Color _tint = Color.White, _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintTime, _tintDuration;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(SceneObject);

    /// <summary>The canvas this graphic is drawn by (nearest ancestor canvas), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>A colour multiplied over <see cref="Color"/> by buttons' press and hover transitions.</summary>
    public Color TintColor => _tint;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> unscaled seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0f)
        {
            _tint = _tintFrom = _tintTo = target;
            _tintDuration = 0f;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintTime = 0f;
        _tintDuration = duration;
    }

    internal void AdvanceTint(float dt)
    {
        if (_tintDuration <= 0f) return;
        _tintTime += dt;
        float t = _tintTime / _tintDuration;
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) _tintDuration = 0f;
    }

    /// <summary>Whether a point in local space (origin at the pivot) hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 localPoint) => RectTransformUtility.Contains(RectTransform.Rect, localPoint);

    /// <summary>Adds this graphic's triangles through <paramref name="ctx"/> (local coordinates, origin at the pivot).</summary>
    protected internal abstract void Render(UiRenderContext ctx);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnCloned(Component original) => _rect = null;
}

/// <summary>Where graphics put their triangles while a canvas draws: a scratch mesh in local coordinates that
/// <see cref="Submit"/> transforms into the canvas's world space and hands to the back end with the current stencil use.</summary>
public sealed class UiRenderContext
{
    private Vertex[] _v = new Vertex[1024];
    private int[] _i = new int[1536];
    private int _vc, _ic;
    private Matrix4x4 _m;

    internal IGraphicsBackend Graphics = null!;
    internal DrawState State = DrawState.Default;
    internal float Alpha = 1f;
    internal Color Tint = Color.White;
    internal float ScaleFactor = 1f;
    internal float ReferencePixelsPerUnit = Sprite.DefaultPixelsPerUnit;
    internal UiSystem System = null!;

    /// <summary>Screen pixels per world unit of the canvas's space (1 for overlay canvases).</summary>
    public float WorldToPixels { get; internal set; } = 1f;

    /// <summary>Screen pixels per canvas unit of the canvas being drawn (texts rasterise at this density).</summary>
    public float CanvasScale => ScaleFactor;
    /// <summary>The drawing canvas's texels per unit at a sprite's own density (see <see cref="Canvas.ReferencePixelsPerUnit"/>).</summary>
    public float CanvasPixelsPerUnit => ReferencePixelsPerUnit;
    public int VertexCount => _vc;
    public Matrix4x4 LocalToWorld => _m;

    internal void Begin(in Matrix4x4 localToWorld, Color tint)
    {
        _m = localToWorld;
        Tint = tint;
        _vc = 0;
        _ic = 0;
    }

    /// <summary>A colour as the vertex format wants it, with the graphic's tint and the groups' alpha applied.</summary>
    public uint Pack(Color c)
    {
        // Stencil passes write the shape only: opaque, so the alpha test keeps every covered texel.
        if (State.Stencil is StencilMode.WriteMask or StencilMode.ClearMask) return 0xFFFFFFFFu;
        c = c * Tint;
        c.A *= Alpha;
        return c.ToPremultipliedPacked();
    }

    public int AddVertex(Vector2 local, uint color, Vector2 uv)
    {
        if (_vc == _v.Length) Array.Resize(ref _v, _v.Length * 2);
        _v[_vc] = new Vertex(Vector3.Transform(new Vector3(local, 0f), _m), color, uv);
        return _vc++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (_ic + 3 > _i.Length) Array.Resize(ref _i, _i.Length * 2);
        _i[_ic++] = a;
        _i[_ic++] = b;
        _i[_ic++] = c;
    }

    /// <summary>An axis-aligned quad; uv0 is the texture coordinate of the top-left corner, uv1 of the bottom-right.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, uint color)
    {
        int a = AddVertex(new Vector2(min.X, max.Y), color, uv0);
        int b = AddVertex(new Vector2(max.X, max.Y), color, new Vector2(uv1.X, uv0.Y));
        int c = AddVertex(new Vector2(max.X, min.Y), color, uv1);
        int d = AddVertex(new Vector2(min.X, min.Y), color, new Vector2(uv0.X, uv1.Y));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Draws what was added since the last submit with <paramref name="texture"/> (null: plain white).</summary>
    public void Submit(Texture? texture)
    {
        if (_ic > 0) Graphics.Draw(texture, _v.AsSpan(0, _vc), _i.AsSpan(0, _ic), State);
        _vc = 0;
        _ic = 0;
    }

    /// <summary>Draws one line of text at <paramref name="pixelSize"/>; <paramref name="fontToLocal"/> maps the font's pixels
    /// (y down) into local space.</summary>
    public void DrawText(FontHandle font, float pixelSize, string line, in Matrix4x4 fontToLocal, Color color)
    {
        Submit(null);
        Graphics.DrawText(font, pixelSize, line, fontToLocal * _m, Pack(color), State);
    }
}
