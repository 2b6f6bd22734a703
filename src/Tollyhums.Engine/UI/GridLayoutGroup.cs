using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the rectangle's width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Which way cells fill first: along rows (left to right, then down) or along columns (top to bottom, then right).</summary>
public enum GridAxis { Horizontal, Vertical }

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its object in a grid of equal cells, from the top-left corner. The cells are
/// positioned every frame before the children are drawn or hit; children with <see cref="LayoutIgnore"/> are left alone.
/// A horizontally scrolling list uses a fixed row count and <see cref="GridAxis.Vertical"/> filling, and sizes its content
/// from <see cref="PreferredSize"/>.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public Padding Padding;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>Columns (FixedColumnCount) or rows (FixedRowCount).</summary>
    public int ConstraintCount = 2;
    public GridAxis StartAxis = GridAxis.Horizontal;
    /// <summary>Where the block of cells sits when it is smaller than the rectangle.</summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>Children taking part in the layout (active, with a rectangle, not ignored).</summary>
    public int CellCount
    {
        get
        {
            int n = 0;
            Transform t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (Takes(t.GetChild(i).SceneObject)) n++;
            return n;
        }
    }

    private static bool Takes(SceneObject o) =>
        o.ActiveSelf && !o.IsDestroyed && o.GetComponent<RectTransform>() != null && o.GetComponent<LayoutIgnore>() is not { Enabled: true };

    /// <summary>Columns and rows for <paramref name="count"/> cells in a rectangle <paramref name="width"/> wide.</summary>
    public (int columns, int rows) GridShape(int count, float width)
    {
        if (count <= 0) return (0, 0);
        int cols, rows;
        int k = System.Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = System.Math.Min(k, count);
                rows = (count + k - 1) / k;
                break;
            case GridConstraint.FixedRowCount:
                rows = System.Math.Min(k, count);
                cols = (count + k - 1) / k;
                break;
            default:
                float inner = width - Padding.Left - Padding.Right;
                cols = System.Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
                cols = System.Math.Min(cols, count);
                rows = (count + cols - 1) / cols;
                break;
        }
        return (cols, rows);
    }

    /// <summary>The size the grid needs for its current children (padding included).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = GridShape(CellCount, RectTransform.Of(SceneObject).Size.X);
            return BlockSize(cols, rows) + new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        }
    }

    private Vector2 BlockSize(int cols, int rows) => new(
        cols <= 0 ? 0 : cols * CellSize.X + (cols - 1) * Spacing.X,
        rows <= 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y);

    /// <summary>Places the children now (the UI module calls this every layout pass).</summary>
    public void Arrange()
    {
        RectTransform self = RectTransform.Of(SceneObject);
        Vector2 size = self.Size;
        int count = CellCount;
        var (cols, rows) = GridShape(count, size.X);
        if (count == 0) return;
        Vector2 block = BlockSize(cols, rows);
        float innerW = size.X - Padding.Left - Padding.Right, innerH = size.Y - Padding.Top - Padding.Bottom;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float startX = Padding.Left + (innerW - block.X) * (col * 0.5f);
        float startY = Padding.Top + (innerH - block.Y) * (row * 0.5f); // down from the top edge
        Transform t = Transform;
        int index = 0;
        var anchor = new Vector2(0f, 1f);
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (!Takes(child)) continue;
            int cx, cy;
            if (StartAxis == GridAxis.Horizontal) { cx = index % cols; cy = index / cols; }
            else { cy = index % rows; cx = index / rows; }
            index++;
            RectTransform rt = child.GetComponent<RectTransform>()!;
            Vector2 pivot = rt.Pivot;
            float x = startX + cx * (CellSize.X + Spacing.X) + pivot.X * CellSize.X;
            float y = -(startY + cy * (CellSize.Y + Spacing.Y)) - (1f - pivot.Y) * CellSize.Y;
            var pos = new Vector2(x, y);
            if (rt.AnchorMin != anchor || rt.AnchorMax != anchor || rt.AnchoredPosition != pos || rt.SizeDelta != CellSize)
                rt.Set(anchor, anchor, pivot, pos, CellSize);
        }
    }
}

/// <summary>Marks a child that layout groups leave where it is.</summary>
public sealed class LayoutIgnore : Component { }
