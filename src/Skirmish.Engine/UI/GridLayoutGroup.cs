/*
 * Sizes and places children in equal cells numbered left to right, then top to bottom.
 * GetPreferredSize and Arrange each refresh the child list before they use ColumnCount, which
 * reads that list when the row count is fixed; a direct caller therefore gets a count based on the
 * children last collected.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// Cells of one size, filled row by row from the top-left corner. The column count comes from the
/// available width (<see cref="Constraint.Flexible"/>) or is fixed.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public int ColumnCount(float width)
    {
        int n = Math.Max(1, children.Count);
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                return Math.Max(1, constraintCount);
            case Constraint.FixedRowCount:
                // Rounds up so no child is left over: 7 children in 3 rows give (7 + 2) / 3 = 3
                // columns.
                return Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                float avail = width - padding.horizontal + spacing.X;
                // The last column has no gap after it, so one spacing was added to the width: 320
                // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 keeps an
                // exact fit from rounding down to 2.
                return Math.Max(1, (int)Math.Floor((avail + 0.001f) / Math.Max(1, cellSize.X + spacing.X)));
        }
    }

    public override float GetMinSize(int axis) => GetPreferredSize(axis);

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        int n = children.Count;
        // A flexible grid has no width to work from while its own width is being asked for, so it
        // aims for a square: 10 children give 4 columns. Its height then follows from the
        // rectangle's current width.
        int cols = constraint == Constraint.Flexible && axis == 0
            ? Math.Max(1, (int)Math.Ceiling(Math.Sqrt(n)))
            : ColumnCount(rectTransform.rect.width);
        if (axis == 0)
            return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange(Rect r)
    {
        CollectChildren();
        int n = children.Count;
        if (n == 0)
            return;
        // Capping at the child count keeps empty columns out of the block, so alignment moves only
        // occupied cells.
        int cols = Math.Min(ColumnCount(r.width), n);
        int rows = (n + cols - 1) / cols;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float ox = padding.left + Math.Max(0, r.width - padding.horizontal - blockW) * AlignmentFactor(0);
        float oy = padding.top + Math.Max(0, r.height - padding.vertical - blockH) * AlignmentFactor(1);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], r, ox + col * (cellSize.X + spacing.X), oy + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
