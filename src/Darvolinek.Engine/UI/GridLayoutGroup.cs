using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>Puts its children in cells of one size, row by row (or column by column), the whole block aligned
/// in the group by <see cref="LayoutGroup.ChildAlignment"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size every child is given.</summary>
    public Vector2 CellSize { get; set => LayoutRebuilder.Set(this, ref field, value); } = new(100, 100);
    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>What fixes the number of columns or rows.</summary>
    public GridConstraint Constraint { get; set => LayoutRebuilder.Set(this, ref field, value); } = GridConstraint.Flexible;
    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount { get; set => LayoutRebuilder.Set(this, ref field, Math.Max(1, value)); } = 2;
    /// <summary>Corner of the first cell.</summary>
    public GridCorner StartCorner { get; set => LayoutRebuilder.Set(this, ref field, value); } = GridCorner.UpperLeft;
    /// <summary>Whether cells fill rows first or columns first.</summary>
    public GridAxis StartAxis { get; set => LayoutRebuilder.Set(this, ref field, value); } = GridAxis.Horizontal;

    /// <inheritdoc />
    public override float GetMinSize(int axis) => Extent(axis, minimum: true);
    /// <inheritdoc />
    public override float GetPreferredSize(int axis) => Extent(axis, minimum: false);
    /// <inheritdoc />
    public override float GetFlexibleSize(int axis) => 0;

    /// <summary>Columns and rows the children take now.</summary>
    public (int Columns, int Rows) GetShape() => Shape(CountLayoutChildren());

    private (int Columns, int Rows) Shape(int n)
    {
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = ConstraintCount;
                rows = Ceil(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = ConstraintCount;
                columns = Ceil(n, rows);
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    columns = Fitting(Transform.Size.X - Padding.Horizontal, CellSize.X, Spacing.X);
                    rows = Ceil(n, columns);
                }
                else
                {
                    rows = Fitting(Transform.Size.Y - Padding.Vertical, CellSize.Y, Spacing.Y);
                    columns = Ceil(n, rows);
                }
                break;
        }
        // A short grid is only as wide (or high) as the cells it has.
        if (StartAxis == GridAxis.Horizontal) columns = Math.Clamp(columns, 1, Math.Max(1, n));
        else rows = Math.Clamp(rows, 1, Math.Max(1, n));
        return (columns, Math.Max(1, rows));

        static int Fitting(float room, float cell, float gap) => Math.Max(1, (int)MathF.Floor((room + gap + 0.001f) / (cell + gap)));
    }

    private static int Ceil(int n, int by) => (n + by - 1) / by;

    private float Extent(int axis, bool minimum)
    {
        var n = CountLayoutChildren();
        if (n == 0) return PaddingAlong(axis);
        int count;
        if (Constraint == GridConstraint.Flexible && axis == (StartAxis == GridAxis.Horizontal ? 0 : 1))
            count = minimum ? 1 : (int)MathF.Ceiling(MathF.Sqrt(n)); // no count of its own along the axis it fills
        else
        {
            var (columns, rows) = Shape(n);
            count = axis == 0 ? columns : rows;
        }
        var cell = Axis(CellSize, axis);
        var gap = Axis(Spacing, axis);
        return PaddingAlong(axis) + count * cell + (count - 1) * gap;
    }

    /// <inheritdoc />
    protected override void SetLayout(int axis)
    {
        var children = GetLayoutChildren();
        var n = children.Count;
        if (n == 0) return;
        var (columns, rows) = Shape(n);
        var usedColumns = StartAxis == GridAxis.Horizontal ? columns : Ceil(n, rows);
        var usedRows = StartAxis == GridAxis.Horizontal ? Ceil(n, columns) : rows;
        var cell = Axis(CellSize, axis);
        var gap = Axis(Spacing, axis);
        var used = axis == 0 ? usedColumns : usedRows;
        var start = GetStartOffset(axis, used * cell + (used - 1) * gap);
        var fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % columns; y = i / columns; }
            else { x = i / rows; y = i % rows; }
            if (fromRight) x = usedColumns - 1 - x;
            if (fromBottom) y = usedRows - 1 - y;
            var index = axis == 0 ? x : y;
            SetChildAlongAxis(children[i], axis, start + index * (cell + gap), cell);
        }
    }
}
