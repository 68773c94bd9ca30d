/*
 * Turns a group's width into a number of columns and sets its children in fixed-size cells.
 * GetPreferredHeight and Arrange share Columns, so the height asked for at a width matches the
 * rows placed at that width. PreferredWidth has no width to go by, so without ColumnCount it asks
 * for a single row.
 */
using System.Numerics;

namespace Zorva.Engine.UI.Layout;

/// <summary>Places the children in equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Space between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>A fixed number of columns, or 0 to fit as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    /// <inheritdoc/>
    public override float PreferredWidth
    {
        get
        {
            int n = LaidOutChildren().Count;
            // An empty group still asks for one column; ColumnCount 4 with two children asks for
            // two.
            int columns = ColumnCount > 0 ? Math.Min(ColumnCount, Math.Max(n, 1)) : Math.Max(n, 1);
            return Padding.Horizontal + columns * CellSize.X + (columns - 1) * Spacing.X;
        }
    }

    /// <inheritdoc/>
    public override float GetPreferredHeight(float width)
    {
        int n = LaidOutChildren().Count;
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = n == 0 ? 0 : (n + Columns(width) - 1) / Columns(width);
        return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    /// <inheritdoc/>
    public override void Arrange()
    {
        var children = LaidOutChildren();
        var rect = Transform.Rect;
        int columns = Columns(rect.Width);
        int rows = children.Count == 0 ? 0 : (children.Count + columns - 1) / columns;
        // Only occupied columns count, so a single short row is aligned by its real width.
        int usedColumns = Math.Min(columns, children.Count);
        float blockW = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var (ax, ay) = AlignmentFactors;
        float left = Padding.Left + (rect.Width - Padding.Horizontal - blockW) * ax;
        float top = Padding.Top + (rect.Height - Padding.Vertical - blockH) * ay;
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            Place(children[i], left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    private int Columns(float width)
    {
        if (ColumnCount > 0)
            return ColumnCount;
        float inner = width - Padding.Horizontal;
        // The last cell needs no gap, so one is added before dividing: inner 320, cells 100 and
        // spacing 10 give 330 / 110 = 3. The minimum of 1 keeps callers from dividing by zero.
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X)));
    }
}
