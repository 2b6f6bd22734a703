using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Hud;

/// <summary>Lines up the active children of a HUD row from the left, so hidden counters leave no gaps.</summary>
public sealed class HudRowLayout : Behaviour
{
    public float spacing = 16f;
    /// <summary>Canvas units kept free right of the row (for what sits at the top right); the row shrinks to fit.</summary>
    public float reserveRight;

    private int _laidMask = -1;
    private float _laidWidth = -1f;

    protected override void LateUpdate() => Arrange(false);

    /// <summary>Places the active children; only when which ones are active changed, unless <paramref name="force"/>.</summary>
    public void Arrange(bool force)
    {
        IReadOnlyList<Transform> children = Transform.Children;
        int mask = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) mask |= 1 << (i & 31);
        RectTransform self = RectTransform.Of(SceneObject);
        float room = self.ParentRect is { } parent ? parent.Size.X - self.AnchoredPosition.X - reserveRight : float.MaxValue;
        if (!force && mask == _laidMask && room == _laidWidth) return;
        _laidMask = mask;
        _laidWidth = room;
        float x = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            RectTransform rt = RectTransform.Of(child.SceneObject);
            var left = new Vector2(0f, 0.5f);
            rt.Set(left, left, left, new Vector2(x, 0f), rt.SizeDelta);
            x += rt.SizeDelta.X + spacing;
        }
        float width = x - spacing, k = width > room && room > 0f ? room / width : 1f;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
