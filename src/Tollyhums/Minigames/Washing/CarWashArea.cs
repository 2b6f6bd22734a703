using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// Keeps its UI rectangle over the car on screen (the rectangle between the car rig's points "wash_min" and "wash_max"),
/// and the touch grid's cells at an eighth of its width and a fifth of its height, so the cells cover the car at any
/// window size and with any car body.
/// </summary>
public sealed class CarWashArea : Behaviour
{
    public const string MinPoint = "wash_min", MaxPoint = "wash_max";

    public CustomizationView? customizationView;
    /// <summary>The car's skeleton; taken from the view when not set.</summary>
    public SkeletonAnimation? car;
    /// <summary>The touch grid's layout (a child stretched over this rectangle).</summary>
    public GridLayoutGroup? grid;

    protected override void Update() => Place();

    public void Place()
    {
        if (car == null && customizationView is { skeletonAnimations.Length: > 0 } v) car = v.skeletonAnimations[0];
        if (car?.Skeleton?.Data is not { } data || data.FindPoint(MinPoint) is not { } min || data.FindPoint(MaxPoint) is not { } max) return;
        RectTransform rt = RectTransform.Of(SceneObject);
        if (rt.ParentRect is not { } parent || Camera.Main is not { } camera) return;
        Vector2 a = ToParent(parent, camera, car.Transform.TransformPoint(new Vector3(min, 0f)));
        Vector2 b = ToParent(parent, camera, car.Transform.TransformPoint(new Vector3(max, 0f)));
        Vector2 lo = Vector2.Min(a, b), hi = Vector2.Max(a, b);
        // Anchored at the parent's centre with a bottom-left pivot: the anchored position is the corner itself.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = lo - parent.Rect.Center;
        rt.SizeDelta = hi - lo;
        if (grid != null) grid.CellSize = new Vector2((hi.X - lo.X) / WashingCollidersGrid.Columns, (hi.Y - lo.Y) / WashingCollidersGrid.Rows);
    }

    private static Vector2 ToParent(RectTransform parent, Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), null, out Vector2 local);
        return local;
    }
}
