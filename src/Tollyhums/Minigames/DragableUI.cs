using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames;

/// <summary>
/// Moves a UI rectangle with the finger (or the mouse: both are the engine's one pointer), keeps it inside a bounding
/// area, can put it back where it started, and announces every phase of a drag: the shared <see cref="DragAction"/>
/// ("begin", "drag", "end") and this object's own phase events. The washing game's tool and the race end's sortable
/// objects rest on it.
/// </summary>
public sealed class DragableUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string Begin = "begin", Drag = "drag", End = "end";

    /// <summary>Raised by every draggable object of the scene with <see cref="Begin"/>, <see cref="Drag"/> and <see cref="End"/>.</summary>
    public static event Action<string>? DragAction;

    public event Action? DragBeginAction;
    public event Action? DragInProgressAction;
    public event Action? DragEndAction;

    /// <summary>What moves; none means this object's own rectangle.</summary>
    public RectTransform? dragObject;
    /// <summary>The bounds; none means the outermost UI rectangle above the object.</summary>
    public RectTransform? dragArea;
    /// <summary>World position of the moved rectangle before the first frame (where <see cref="RestoreOriginalPosition"/> puts it).</summary>
    public Vector3 initialPosition;
    /// <summary>The finger in the area's local space when the drag began.</summary>
    public Vector2 originalLocalPointerPosition;
    /// <summary>The moved rectangle's local position when the drag began.</summary>
    public Vector3 originalPanelLocalPosition;

    /// <summary>Clears every listener of <see cref="DragAction"/> at once (the washing game does when it is left).</summary>
    public static void ClearDragActionListeners() => DragAction = null;

    /// <summary>The rectangle that moves.</summary>
    public RectTransform Moved => dragObject ?? RectTransform.Of(SceneObject);

    /// <summary>The rectangle the moved one is kept inside.</summary>
    public RectTransform Area => dragArea ?? Outermost(Moved);

    protected override void Start()
    {
        initialPosition = UiPlacement.WorldPosition(Moved);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        RectTransform moved = Moved;
        originalPanelLocalPosition = moved.Transform.LocalPosition;
        // The press point, not the point where the drag threshold was passed: the grabbed spot stays under the finger,
        // so the object follows without trailing by the threshold.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Area, eventData.PressPosition, eventData.PressEventCamera, out originalLocalPointerPosition);
        DragAction?.Invoke(Begin);
        DragBeginAction?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        RectTransform moved = Moved;
        RectTransform area = Area;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out Vector2 finger))
        {
            Vector2 offset = AreaToParent(area, moved, finger - originalLocalPointerPosition);
            UiPlacement.SetLocalXY(moved, new Vector2(originalPanelLocalPosition.X + offset.X, originalPanelLocalPosition.Y + offset.Y));
        }
        ClampToArea();
        DragAction?.Invoke(Drag);
        DragInProgressAction?.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Clamping keeps the object inside while it is dragged, but the area can change under it (a resized window, an
        // area that was moved or is smaller than the object): an object let go outside its area goes back where it
        // started rather than staying lost off screen.
        if (!InsideArea()) RestoreOriginalPosition();
        DragAction?.Invoke(End);
        DragEndAction?.Invoke();
    }

    /// <summary>Pushes the moved rectangle back inside the area, edge by edge (the lower bound wins when the object is
    /// larger than the area); its depth stays.</summary>
    public void ClampToArea()
    {
        RectTransform moved = Moved;
        RectTransform area = Area;
        moved.RefreshChain();
        Rect a = area.Rect;
        // The object's rectangle as the area sees it (the two agree when the area is the object's parent).
        Span<Vector3> corners = stackalloc Vector3[4];
        moved.GetWorldCorners(corners);
        Vector3 min = area.Transform.InverseTransformPoint(corners[0]), max = min;
        for (int i = 1; i < 4; i++)
        {
            Vector3 c = area.Transform.InverseTransformPoint(corners[i]);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        Vector2 shift = new(Shift(min.X, max.X, a.XMin, a.XMax), Shift(min.Y, max.Y, a.YMin, a.YMax));
        if (shift == Vector2.Zero) return;
        Vector2 local = AreaToParent(area, moved, shift);
        Vector3 lp = moved.Transform.LocalPosition;
        UiPlacement.SetLocalXY(moved, new Vector2(lp.X + local.X, lp.Y + local.Y));
    }

    /// <summary>Whether the moved rectangle's pivot lies within the area.</summary>
    public bool InsideArea()
    {
        RectTransform moved = Moved;
        RectTransform area = Area;
        moved.RefreshChain();
        Vector3 p = area.Transform.InverseTransformPoint(moved.Transform.Position);
        Rect a = area.Rect;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && p.X >= a.XMin && p.X <= a.XMax && p.Y >= a.YMin && p.Y <= a.YMax;
    }

    /// <summary>Puts the moved rectangle back at <see cref="initialPosition"/>.</summary>
    public void RestoreOriginalPosition()
    {
        UiPlacement.SetWorldXY(Moved, initialPosition);
    }

    private static float Shift(float min, float max, float areaMin, float areaMax)
    {
        if (min < areaMin) return areaMin - min;
        if (max > areaMax) return areaMax - max;
        return 0f;
    }

    /// <summary>A vector of the area's local space in the moved rectangle's parent space.</summary>
    private static Vector2 AreaToParent(RectTransform area, RectTransform moved, Vector2 v)
    {
        Transform? parent = moved.Transform.Parent;
        if (parent == null || parent == area.Transform) return v;
        Vector3 world = area.Transform.TransformVector(new Vector3(v, 0f));
        Vector3 local = Vector3.TransformNormal(world, parent.WorldToLocal);
        return new Vector2(local.X, local.Y);
    }

    private static RectTransform Outermost(RectTransform rt)
    {
        RectTransform top = rt;
        for (RectTransform? p = rt.ParentRect; p != null; p = p.ParentRect) top = p;
        return top;
    }
}
