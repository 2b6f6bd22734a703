using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Hud;

/// <summary>Lines up the active children of a HUD row from the left, so hidden counters leave no gaps.</summary>
public sealed class HudRowLayout : Behaviour
{
    public float spacing = 16f;

    private int _laidMask = -1;

    protected override void LateUpdate() => Arrange(false);

    /// <summary>Places the active children; only when which ones are active changed, unless <paramref name="force"/>.</summary>
    public void Arrange(bool force)
    {
        IReadOnlyList<Transform> children = Transform.Children;
        int mask = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) mask |= 1 << (i & 31);
        if (!force && mask == _laidMask) return;
        _laidMask = mask;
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
    }
}
