using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>
/// Keeps a rectangle of an overlay canvas over a world object (the parked car) and scaled so that one of its local
/// units is one of the object's: the food and the pump's pipe, laid out in car units, stay on the car at any window
/// size and shape.
/// </summary>
public sealed class CarSpaceAnchor : Behaviour
{
    public Transform? target;

    protected override void LateUpdate() => Follow();

    /// <summary>Moves and scales the rectangle now (also done after every update).</summary>
    public void Follow()
    {
        if (target == null || target.SceneObject.IsDestroyed || Camera.Main is not { } cam) return;
        RectTransform rt = RectTransform.Of(SceneObject);
        Vector3 origin = target.Position;
        Vector3 a = cam.WorldToScreenPoint(origin);
        Vector3 b = cam.WorldToScreenPoint(target.TransformPoint(Vector3.UnitX));
        float pixelsPerUnit = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        Transform? parent = Transform.Parent;
        // The parent's world scale turns screen pixels into its local units.
        float parentScale = parent != null ? MathF.Abs(parent.LossyScale.X) : 1f;
        if (pixelsPerUnit <= 0f || parentScale <= 0f) return;
        float s = pixelsPerUnit / parentScale;
        Transform.LocalScale = new Vector3(s, s, 1f);
        UiPlacement.SetWorldXY(rt, new Vector3(a.X, a.Y, 0f));
    }
}
