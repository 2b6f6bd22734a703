using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Anchors (0..1 of the parent rectangle, bottom-left origin)
/// fix the rectangle's corners to the parent; <see cref="SizeDelta"/> is the size beyond the anchored span, and
/// <see cref="AnchoredPosition"/> places the pivot relative to the anchors' reference point. The object's
/// <see cref="Core.Transform"/> is driven from these values: its local x and y are the pivot's position in the parent's
/// local space (z, rotation and scale stay the game's). Units are canvas units (reference pixels).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    // Canvas roots are sized by their canvas, not by a parent.
    internal bool _isCanvasRoot;
    internal Vector2 _rootSize;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; ApplyPlacement(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; ApplyPlacement(); } }
    /// <summary>The point the rectangle is placed, rotated and scaled around, in 0..1 of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; ApplyPlacement(); } }
    /// <summary>Pivot position relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; ApplyPlacement(); } }
    /// <summary>Size beyond the span between the anchors (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; ApplyPlacement(); } }

    /// <summary>The parent's rectangle component, if the parent is a UI object.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The rectangle's size in its own local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (_isCanvasRoot) return _rootSize;
            Vector2 parent = ParentRect?.Size ?? Vector2.Zero;
            return parent * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The local rectangle: origin at the pivot, so its minimum is -pivot × size.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        ApplyPlacement();
    }

    /// <summary>Sets all placement values at once (one update of the transform).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        ApplyPlacement();
    }

    /// <summary>Anchors at the parent's corners with no margins: the rectangle fills its parent.</summary>
    public void Stretch(float margin = 0f) => Set(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, new Vector2(-2f * margin, -2f * margin));

    /// <summary>Changes the size along one axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parent = ParentRect?.Size ?? Vector2.Zero;
        Vector2 sd = _sizeDelta;
        if (axis == 0) sd.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The four corners in world space (screen pixels for an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        RefreshChain();
        GetLocalCorners(corners);
        ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Where the pivot sits in the parent's local space, from the parent's rectangle and this one's values.</summary>
    internal Vector2 ComputeLocalPivotPosition()
    {
        RectTransform? parent = ParentRect;
        if (parent == null) return _anchoredPosition;
        Rect pr = parent.Rect;
        Vector2 anchorRef = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return pr.Min + pr.Size * anchorRef + _anchoredPosition;
    }

    /// <summary>Writes the pivot position into the transform (only when it changed, so world matrices stay cached).</summary>
    internal void ApplyPlacement()
    {
        if (SceneObject == null || _isCanvasRoot) return;
        Vector2 p = ComputeLocalPivotPosition();
        Vector3 lp = Transform.LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    /// <summary>Brings this rectangle and its ancestors up to date (canvas size, parents' sizes), top-down.</summary>
    public void RefreshChain()
    {
        RectTransform? parent = ParentRect;
        if (parent != null) parent.RefreshChain();
        else if (_isCanvasRoot) GetComponent<Canvas>()?.UpdateRoot();
        ApplyPlacement();
    }

    protected internal override void Awake() => ApplyPlacement();

    /// <summary>The rectangle on an object, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}

/// <summary>Conversions between screen points and UI rectangles, for overlay canvases (camera null) and camera canvases.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a screen point (pixels, bottom-left origin) into <paramref name="rect"/>'s local space, on the rectangle's
    /// plane. <paramref name="camera"/> is the canvas's camera, or null for an overlay canvas. False when the point's ray
    /// runs parallel to the rectangle.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world)) return false;
        Vector3 local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point on <paramref name="rect"/>'s plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        rect.RefreshChain();
        Vector3 origin, dir;
        if (camera == null)
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, -1f);
            dir = Vector3.UnitZ;
        }
        else
        {
            origin = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0f));
            dir = camera.Transform.Forward;
        }
        ref readonly Matrix4x4 m = ref rect.Transform.LocalToWorld;
        Vector3 planePoint = new(m.M41, m.M42, m.M43);
        Vector3 normal = Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23));
        float denom = Vector3.Dot(normal, dir);
        worldPoint = default;
        if (MathF.Abs(denom) < 1e-9f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        worldPoint = origin + dir * t;
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && Contains(rect.Rect, local);

    /// <summary>Screen point of a world point: itself for an overlay canvas, the camera's projection otherwise.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Inclusive of all four edges (a point on a cell's border hits it).</summary>
    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
