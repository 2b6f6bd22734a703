using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content never leaves the viewport's span.</summary>
    Clamped,
}

/// <summary>
/// A scrolling list: dragging anywhere over it moves <see cref="Content"/> inside <see cref="Viewport"/> along the enabled
/// axes; on release the content glides on with the drag's speed and slows down (<see cref="DecelerationRate"/> per second),
/// and it is held within its ends (<see cref="ScrollMovement"/>). Content narrower than the viewport rests at its start.
/// Buttons in the content still get taps; a drag that passes the threshold takes the press over from them.
/// Time is unscaled, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    /// <summary>The visible window; the scroll rect's own rectangle when null.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical;
    public ScrollMovement MovementType = ScrollMovement.Clamped;
    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units per second of the content's glide.</summary>
    public Vector2 Velocity;
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(SceneObject);
    public bool IsDragging => _dragging;

    /// <summary>Horizontal scroll position: 0 at the content's start, 1 at its end (0 when it fits).</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>Vertical scroll position: 0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        // From the press point, so the content stays under the finger once the threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, eventData.PressEventCamera, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out Vector2 local)) return;
        Vector2 delta = ViewToContentParent(local - _pointerStart);
        Vector2 pos = _contentStart + delta;
        SetContentPosition(pos);
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (offset == Vector2.Zero) return;
        pos = Content.AnchoredPosition;
        if (MovementType == ScrollMovement.Clamped) pos += offset;
        else if (MovementType == ScrollMovement.Elastic)
        {
            // Pulled past an end: the content follows with growing resistance.
            Vector2 view = ViewRect.Size;
            if (offset.X != 0) pos.X = pos.X + offset.X - RubberDelta(offset.X, view.X);
            if (offset.Y != 0) pos.Y = pos.Y + offset.Y - RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        Vector2 pos = Content.AnchoredPosition;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                if (!AxisOn(axis)) { SetAxis(ref Velocity, axis, 0f); continue; }
                float v = Get(Velocity, axis), o = Get(offset, axis), p = Get(pos, axis);
                if (MovementType == ScrollMovement.Elastic && o != 0f)
                {
                    p = Mathx.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                SetAxis(ref Velocity, axis, v);
                SetAxis(ref pos, axis, p);
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                SetContentPosition(pos);
                Vector2 o2 = CalculateOffset(Vector2.Zero);
                if (o2.X != 0f) Velocity.X = 0f;
                if (o2.Y != 0f) Velocity.Y = 0f;
                pos += o2;
            }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && dt > 0f && _hasPrev)
        {
            Vector2 measured = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, dt * 10f));
        }
        if (!Inertia) Velocity = Vector2.Zero;
        if (_hasPrev && Content.AnchoredPosition != _prevPosition) OnValueChanged.Invoke(NormalizedPosition);
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>Both normalized positions.</summary>
    public Vector2 NormalizedPosition => new(GetNormalized(0), GetNormalized(1));

    /// <summary>Stops any glide and puts the content back within its ends at once.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        if (Content != null && MovementType != ScrollMovement.Unrestricted) SetContentPosition(Content.AnchoredPosition + CalculateOffset(Vector2.Zero));
    }

    private bool AxisOn(int axis) => axis == 0 ? Horizontal : Vertical;
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    private void SetContentPosition(Vector2 pos)
    {
        Vector2 cur = Content!.AnchoredPosition;
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        if (pos != cur) Content.AnchoredPosition = pos;
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretch);

    /// <summary>Content and view extents in the view's local space.</summary>
    private void Extents(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        RectTransform view = ViewRect;
        view.RefreshChain();
        Content!.ApplyPlacement();
        Rect vr = view.Rect;
        viewMin = vr.Min;
        viewMax = vr.Max;
        Rect cr = Content.Rect;
        Matrix4x4 toView = Content.Transform.LocalToWorld * view.Transform.WorldToLocal;
        Vector3 a = Vector3.Transform(new Vector3(cr.Min, 0f), toView), b = Vector3.Transform(new Vector3(cr.Max, 0f), toView);
        contentMin = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        contentMax = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>, view units) must move to be within its ends.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        Extents(out Vector2 vmin, out Vector2 vmax, out Vector2 cmin, out Vector2 cmax);
        cmin += delta;
        cmax += delta;
        Vector2 o = Vector2.Zero;
        if (Horizontal) o.X = AxisOffset(vmin.X, vmax.X, cmin.X, cmax.X, true);
        if (Vertical) o.Y = AxisOffset(vmin.Y, vmax.Y, cmin.Y, cmax.Y, false);
        return ViewToContentParent(o);
    }

    private static float AxisOffset(float vmin, float vmax, float cmin, float cmax, bool startAtMin)
    {
        // Content smaller than the view rests at its start: the left edge, or the top edge for vertical lists.
        if (cmax - cmin <= vmax - vmin) return startAtMin ? vmin - cmin : vmax - cmax;
        if (cmin > vmin) return vmin - cmin;
        if (cmax < vmax) return vmax - cmax;
        return 0f;
    }

    /// <summary>A vector in the view's local space expressed in the content parent's local space.</summary>
    private Vector2 ViewToContentParent(Vector2 v)
    {
        Transform? parent = Content!.Transform.Parent;
        RectTransform view = ViewRect;
        if (parent == null || parent == view.Transform) return v;
        Vector3 world = Vector3.TransformNormal(new Vector3(v, 0f), view.Transform.LocalToWorld);
        Vector3 local = Vector3.TransformNormal(world, parent.WorldToLocal);
        return new Vector2(local.X, local.Y);
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        Extents(out Vector2 vmin, out Vector2 vmax, out Vector2 cmin, out Vector2 cmax);
        float range = Get(cmax - cmin, axis) - Get(vmax - vmin, axis);
        if (range <= 0f) return 0f;
        return axis == 0 ? Mathx.Clamp01((Get(vmin, 0) - Get(cmin, 0)) / range) : Mathx.Clamp01((Get(vmin, 1) - Get(cmin, 1)) / range);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        Extents(out Vector2 vmin, out Vector2 vmax, out Vector2 cmin, out Vector2 cmax);
        float range = Get(cmax - cmin, axis) - Get(vmax - vmin, axis);
        if (range <= 0f) return;
        float current = Get(vmin, axis) - Get(cmin, axis);
        float target = Mathx.Clamp01(value) * range;
        Vector2 d = Vector2.Zero;
        SetAxis(ref d, axis, current - target);
        Vector2 pos = Content.AnchoredPosition + ViewToContentParent(d);
        Vector2 cur = Content.AnchoredPosition;
        if (axis == 0) cur.X = pos.X; else cur.Y = pos.Y;
        Content.AnchoredPosition = cur;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnCloned(Component original)
    {
        _dragging = false;
        _hasPrev = false;
        Velocity = Vector2.Zero;
        OnValueChanged = ((ScrollRect)original).OnValueChanged.Copy();
    }
}
