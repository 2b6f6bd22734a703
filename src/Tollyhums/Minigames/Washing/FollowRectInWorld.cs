using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// Keeps a world object (the hose and dryer skeleton) under a UI rectangle of an overlay canvas, at a size given in
/// canvas units, so a skeleton drawn by the world camera moves with a dragged UI object in the same frame.
/// </summary>
public sealed class FollowRectInWorld : Behaviour
{
    public RectTransform? target;
    public Canvas? canvas;
    /// <summary>Offset from the target's pivot, in canvas units.</summary>
    public Vector2 offset;
    /// <summary>Canvas units per unit of the object's own drawing.</summary>
    public float canvasUnitsPerUnit = 1f;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (target == null || Camera.Main is not { } camera) return;
        float k = canvas?.ScaleFactor ?? 1f;
        Vector3 pivot = UiPlacement.WorldPosition(target);
        var screen = new Vector3(pivot.X + offset.X * k, pivot.Y + offset.Y * k, 0f);
        Vector3 world = camera.ScreenToWorldPoint(screen);
        Vector3 step = camera.ScreenToWorldPoint(screen + Vector3.UnitX) - world;
        float z = Transform.Position.Z;
        Transform.Position = new Vector3(world.X, world.Y, z);
        float s = step.Length() * k * canvasUnitsPerUnit;
        if (s > 0f && float.IsFinite(s)) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
