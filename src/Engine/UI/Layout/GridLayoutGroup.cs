/*
 * Reports and fills a grid of equal cells. The calculate calls turn the child count and the
 * constraint into column and row counts and store the sizes these need; the set calls then place
 * the children. The horizontal calculate call has to come first, since it refreshes the child list
 * the other three read. The vertical one needs the width already set, because a flexible grid gets
 * its row count from the columns that fit. Both set calls go through SetCells, which works out the
 * grid again and writes one axis of it.
 */
using Engine.Blueprints;
using System.Numerics;

namespace Engine.UI.Layout;

/// <summary>
/// The numeric order matters: SetCells reads value % 2 as right and value / 2 as lower, so
/// LowerLeft (2) gives 0 and 1.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled row by row (or column by column) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField]
    public Vector2 CellSize { get; set; } = new(100, 100);

    [SerializeField]
    public Vector2 Spacing { get; set; }

    [SerializeField]
    public GridCorner StartCorner { get; set; }

    [SerializeField]
    public GridAxis StartAxis { get; set; }

    [SerializeField]
    public GridConstraint Constraint { get; set; }

    [SerializeField]
    public int ConstraintCount { get; set; } = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = Math.Max(ConstraintCount, 1);
                break;
            case GridConstraint.FixedRowCount:
                // The small subtraction keeps rounding in the division from adding a column: 6
                // children in 3 rows stay at 2 columns, while 7 give 2.33 and round up to 3.
                minColumns = preferredColumns = (int)Math.Ceiling(n / (float)Math.Max(ConstraintCount, 1) - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims at a roughly square grid: 10 children prefer 4 columns, though one column
                // is enough as the minimum.
                preferredColumns = (int)Math.Ceiling(Math.Sqrt(n));
                break;
        }
        // Each column counts one cell and one gap, so the last gap is taken off again. The
        // flexible size of -1 means no opinion, and LayoutUtility skips it.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int minRows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)Math.Ceiling(n / (float)Math.Max(ConstraintCount, 1) - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = Math.Max(ConstraintCount, 1);
                break;
            default:
                var width = Rect.Rect.Width;
                // Adding one spacing to the inner width makes up for the last column having no gap
                // after it. With cells of 100, spacing 10 and no padding, a width of 320 gives 330
                // / 110 = 3 columns; the 0.001 stops rounding from losing the third.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)Math.Ceiling(n / (float)columns);
                break;
        }
        var min = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var children = RectChildren;
        var n = children.Count;
        // Math.Clamp below throws when its upper bound is under 1, so an empty grid has to leave
        // here.
        if (n == 0) return;
        var width = Rect.Rect.Width;
        var height = Rect.Rect.Height;
        int cellsX, cellsY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = Math.Max(ConstraintCount, 1);
                cellsY = n > cellsX ? (int)Math.Ceiling(n / (float)cellsX - 0.001f) : 1;
                break;
            case GridConstraint.FixedRowCount:
                cellsY = Math.Max(ConstraintCount, 1);
                cellsX = n > cellsY ? (int)Math.Ceiling(n / (float)cellsY - 0.001f) : 1;
                break;
            default:
                // A step of zero or less cannot be divided into the width, so the count becomes
                // unbounded and the clamps below bring it down to the child count.
                cellsX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cellsY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int perMain, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            // perMain is how many children go along the start axis before wrapping. The actual
            // counts cover only cells in use, so alignment ignores empty tracks: 4 children under
            // a fixed 3 rows give 2 columns, and filling by rows uses just 2 rows.
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal)
            {
                x = i % perMain;
                y = i / perMain;
            }
            else
            {
                x = i / perMain;
                y = i % perMain;
            }
            // Mirrors the index within the used cells: with 3 columns, the first child moves from
            // column 0 to column 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            else SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
