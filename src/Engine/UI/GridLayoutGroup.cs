using System.Numerics;

namespace TaigaEngine;

/// <summary>Space kept free inside a layout's rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public float left, right, top, bottom;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum GridAxis { Horizontal, Vertical }

/// <summary>
/// Places its active children with rectangle transforms in cells of <see cref="cellSize"/>, in sibling order:
/// row by row (startAxis Horizontal) or column by column, from the top-left corner. The number of columns
/// (or rows) is fixed by the constraint, or as many as fit the width when Flexible. The children's own
/// anchors and positions are ignored while the grid is enabled; their scale and rotation still apply.
/// </summary>
public class GridLayoutGroup : Component
{
    public RectOffset padding = new();
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;
    public GridAxis startAxis = GridAxis.Horizontal;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    internal List<SceneObject> Cells()
    {
        var list = new List<SceneObject>();
        foreach (var c in transform.Children)
            if (c.sceneObject.activeSelf && c.sceneObject.GetComponent<RectTransform>() != null) list.Add(c.sceneObject);
        return list;
    }

    /// <summary>Columns and rows for n cells inside a width of pixels at the given scale.</summary>
    public (int columns, int rows) GridSize(int n, float widthPx, float scale)
    {
        if (n <= 0) return (0, 0);
        int k = Math.Max(1, constraintCount);
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: cols = k; rows = (n + k - 1) / k; break;
            case GridConstraint.FixedRowCount: rows = k; cols = (n + k - 1) / k; break;
            default:
                float free = widthPx / scale - padding.left - padding.right + spacing.X;
                cols = Math.Max(1, (int)MathF.Floor((free + 0.001f) / (cellSize.X + spacing.X)));
                cols = Math.Min(cols, n);
                rows = (n + cols - 1) / cols;
                break;
        }
        return (cols, rows);
    }

    /// <summary>The size in canvas units the cells need, padding included.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var r = UiLayout.LayoutRect(sceneObject);
            float s = UiLayout.ScaleOf(sceneObject);
            var (cols, rows) = GridSize(Cells().Count, r.width, s);
            return new Vector2(
                padding.left + padding.right + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
                padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    internal Rect? CellRectOf(SceneObject child, Rect rect, float s)
    {
        var cells = Cells();
        int i = cells.IndexOf(child);
        if (i < 0) return null;
        var (cols, rows) = GridSize(cells.Count, rect.width, s);
        int col, row;
        if (startAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
        else { row = i % rows; col = i / rows; }
        float usedW = (cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X) * s;
        float usedH = (rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y) * s;
        float freeW = rect.width - (padding.left + padding.right) * s - usedW;
        float freeH = rect.height - (padding.top + padding.bottom) * s - usedH;
        int a = (int)childAlignment;
        float fx = (a % 3) / 2f, fy = (a / 3) / 2f;
        float x = rect.x + padding.left * s + freeW * fx + col * (cellSize.X + spacing.X) * s;
        float y = rect.y + padding.top * s + freeH * fy + row * (cellSize.Y + spacing.Y) * s;
        return new Rect(x, y, cellSize.X * s, cellSize.Y * s);
    }
}
