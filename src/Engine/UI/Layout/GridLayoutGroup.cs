/*
 * Arranges children in equal cells. Both the preferred size and the arrangement derive columns and
 * rows from Shape, so they follow the same rules, and LayoutMath does the cell arithmetic. The
 * base class gathers rectChildren before calling either method, and a setter that changes a value
 * marks the layout dirty.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>Lays its children out in equal cells, row by row from the upper left, wrapping at the column count.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    private Vector2 _cellSizeValue = new(100f, 100f);
    private Vector2 _spacingValue;
    private Constraint _constraintValue;
    private int _constraintCountValue = 2;

    public Vector2 cellSize { get => _cellSizeValue; set => SetProperty(ref _cellSizeValue, value); }
    public Vector2 spacing { get => _spacingValue; set => SetProperty(ref _spacingValue, value); }
    public Constraint constraint { get => _constraintValue; set => SetProperty(ref _constraintValue, value); }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int constraintCount { get => _constraintCountValue; set => SetProperty(ref _constraintCountValue, Math.Max(1, value)); }

    /// <summary>
    /// The shape comes from the rectangle's current width even when the height is asked for, so the
    /// width has to be settled first. Columns are capped at the child count: three children in a
    /// five-column shape count as three.
    /// </summary>
    protected override float CalculatePreferred(int axis)
    {
        var (columns, rows) = Shape(rectTransform.rect.width);
        var block = LayoutMath.GridBlock(Math.Min(columns, rectChildren.Count), rows, cellSize, spacing);
        return axis == 0 ? padding.horizontal + block.X : padding.vertical + block.Y;
    }

    protected override void Arrange(Vector2 size)
    {
        var children = rectChildren;
        var (columns, rows) = Shape(size.X);
        // The columns really occupied, so that alignment works on the visible block and not on
        // empty columns.
        var used = Math.Min(columns, children.Count);
        var pad = new Vector4(padding.left, padding.right, padding.top, padding.bottom);
        for (var i = 0; i < children.Count; i++)
            Place(children[i], LayoutMath.GridCell(i, columns, used, rows, size, pad, cellSize, spacing, childAlignment), cellSize);
    }

    /// <summary>
    /// Cells only get the width left after the left and right padding.
    /// </summary>
    private (int Columns, int Rows) Shape(float width) =>
        LayoutMath.GridShape(constraint, constraintCount, rectChildren.Count, width - padding.horizontal, cellSize.X, spacing.X);
}
