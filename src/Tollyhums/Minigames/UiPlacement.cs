using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames;

/// <summary>
/// Moving UI rectangles by position. The UI layout places a rectangle from its anchored position every frame, so a
/// position written into the transform would not show: these change the anchored position by exactly the wanted
/// change of the local position instead.
/// </summary>
public static class UiPlacement
{
    /// <summary>Puts the rectangle's pivot at a point of its parent's local x/y (depth unchanged).</summary>
    public static void SetLocalXY(RectTransform rt, Vector2 local)
    {
        rt.RefreshChain();
        Vector3 now = rt.Transform.LocalPosition;
        rt.AnchoredPosition += local - new Vector2(now.X, now.Y);
    }

    /// <summary>Puts the rectangle's pivot over a world point (screen pixels on an overlay canvas).</summary>
    public static void SetWorldXY(RectTransform rt, Vector3 world)
    {
        Transform? parent = rt.Transform.Parent;
        Vector3 local = parent != null ? parent.InverseTransformPoint(world) : world;
        SetLocalXY(rt, new Vector2(local.X, local.Y));
    }

    /// <summary>The rectangle's pivot in world space, with the layout brought up to date first.</summary>
    public static Vector3 WorldPosition(RectTransform rt)
    {
        rt.RefreshChain();
        return rt.Transform.Position;
    }
}
