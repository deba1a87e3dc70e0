/*
 * Works out how many equal cells fit in a row or column and puts the children into them in order.
 * The horizontal input step must run first, since its base call refreshes the child list that the
 * other steps read. The vertical input step then relies on the width set in between to count rows.
 * Both placement steps go through SetCells, which works out the whole grid each time but writes
 * just one axis.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places the children in a grid of equal cells, filling rows (or columns) from a start corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        int n = rectChildren.Count;
        // The 0.001 taken off the quotient below keeps rounding error from adding a line: 6
        // children in 3 rows give 2 columns, 7 give 3. The flexible case prefers a near-square
        // grid, so 10 children ask for 4 columns.
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = Math.Max(1, constraintCount);
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // The last column has no gap after it, so one spacing comes off: 3 columns of 100 with
        // spacing 10 need 320 plus padding. LayoutUtility skips the negative flexible size.
        SetLayoutInputForAxis(
            padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        if (constraint == Constraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else if (constraint == Constraint.FixedRowCount) rows = Math.Max(1, constraintCount);
        else
        {
            float width = RectTransform.Rect.Width;
            // One spacing is added because the last cell needs none: an inner width of 320 with
            // cells of 100 and spacing 10 gives 330 / 110 = 3 columns, where 320 / 110 would give
            // 2.
            int cellsX = Math.Max(1, (int)MathF.Floor((width - padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)cellsX);
        }
        float min = padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(min, min, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var size = RectTransform.Rect.Size;
        int n = rectChildren.Count;
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, constraintCount);
            cellsY = Math.Max(1, (int)MathF.Ceiling(n / (float)cellsX - 0.001f));
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = Math.Max(1, constraintCount);
            cellsX = Math.Max(1, (int)MathF.Ceiling(n / (float)cellsY - 0.001f));
        }
        else
        {
            // Cells that take up no room would divide by zero, so the count becomes unbounded here
            // and is clamped to the children below.
            cellsX = cellSize.X + spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // The corner value splits into two flags: LowerLeft (2) gives cornerX 0 and cornerY 1.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPrimary, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // The wrap length stays unclamped, while the actual counts shrink to the cells in use,
            // so that 2 children in a 5-column grid are aligned as a block 2 wide.
            cellsPrimary = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            // With no shown child the grid still counts one line.
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPrimary)));
        }
        else
        {
            cellsPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPrimary)));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per row, child 4 lands in column 1, row 1; a vertical start axis swaps
            // the two.
            if (startAxis == Axis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
            else { px = i / cellsPrimary; py = i % cellsPrimary; }
            // Mirrors within the used cells, so with 3 columns the first child goes to column 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            var child = rectChildren[i];
            if (axis == 0) SetChildAlongAxis(child, 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            else SetChildAlongAxis(child, 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
