using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>Shorthands for building UI layouts in code.</summary>
public static class Ui
{
    /// <summary>A new root object with a canvas (overlay unless a camera is given).</summary>
    public static Canvas CreateCanvas(string name, Camera? camera = null, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        RectTransform.Of(o);
        Canvas c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        if (camera != null)
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            c.WorldCamera = camera;
        }
        return c;
    }

    /// <summary>A child UI object: anchored at <paramref name="anchor"/> of its parent (0..1, bottom-left origin) with its pivot there too.</summary>
    public static RectTransform Create(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = Create(name, parent);
        rt.Set(anchor, anchor, anchor, position, size);
        return rt;
    }

    /// <summary>A child UI object that fills its parent (less <paramref name="margin"/> on every side).</summary>
    public static RectTransform CreateStretched(string name, Component parent, float margin = 0f)
    {
        RectTransform rt = Create(name, parent);
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * margin, -2f * margin));
        return rt;
    }

    private static RectTransform Create(string name, Component parent)
    {
        var o = new SceneObject(name);
        o.SetParent(parent.SceneObject, false);
        o.Layer = parent.SceneObject.Layer;
        return RectTransform.Of(o);
    }

    public static Image AddImage(RectTransform rt, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        Image img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = type;
        return img;
    }

    public static Text AddText(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }
}
