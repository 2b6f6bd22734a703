using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Customization;

/// <summary>
/// The content rectangle of the scrolling icon list: emptied and rewound for every tab, then widened by a quarter of a
/// grid cell for each icon added.
/// </summary>
public sealed class ScrollViewController : Behaviour
{
    /// <summary>Width of the empty list.</summary>
    public const float EmptyWidth = 200f;

    public RectTransform? ViewPort;
    public GridLayoutGroup? gridLayout;

    protected override void Awake() => FindParts();

    protected override void Start() => FindParts();

    private void FindParts()
    {
        ViewPort ??= RectTransform.Of(SceneObject);
        gridLayout ??= GetComponent<GridLayoutGroup>();
    }

    /// <summary>Destroys every icon, sets the width back to <see cref="EmptyWidth"/> and scrolls back to the start.</summary>
    public void ClearScrollView()
    {
        FindParts();
        Transform t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            // Gone at once, so the new icons are laid out alone this frame.
            child.SetParent(null, false);
            SceneObject.Destroy(child);
        }
        ViewPort!.SizeDelta = new Vector2(EmptyWidth, ViewPort.SizeDelta.Y);
        Vector2 p = ViewPort.AnchoredPosition;
        ViewPort.AnchoredPosition = new Vector2(0f, p.Y);
    }

    /// <summary>Adds an icon cell: a quarter of a cell wider, the cell parented at scale 1 and depth 0.</summary>
    public void AddScrollViewItem(SceneObject item)
    {
        FindParts();
        float cell = gridLayout?.CellSize.X ?? 0f;
        ViewPort!.SizeDelta = new Vector2(ViewPort.SizeDelta.X + 0.25f * cell, ViewPort.SizeDelta.Y);
        item.SetParent(SceneObject, false);
        Transform t = item.Transform;
        t.LocalScale = Vector3.One;
        Vector3 lp = t.LocalPosition;
        t.LocalPosition = new Vector3(lp.X, lp.Y, 0f);
    }
}
