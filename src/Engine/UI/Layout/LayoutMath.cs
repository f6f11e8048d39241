using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The arithmetic of the layout groups, free of scene objects so it can be checked with tables.
/// Distances run from the start edge of the container: left for x, top for y.
/// </summary>
public static class LayoutMath
{
    /// <summary>0 start, 0.5 middle, 1 end along x (left to right).</summary>
    public static float AlignmentX(TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    /// <summary>0 start, 0.5 middle, 1 end along y (top to bottom).</summary>
    public static float AlignmentY(TextAnchor anchor) => (int)anchor / 3 * 0.5f;

    /// <summary>Preferred length along the stacking axis: the children end to end with padding and spacing.</summary>
    public static float StackPreferred(ReadOnlySpan<float> preferred, float paddingStart, float paddingEnd, float spacing)
    {
        var total = paddingStart + paddingEnd;
        for (var i = 0; i < preferred.Length; i++) total += preferred[i];
        return preferred.Length > 1 ? total + spacing * (preferred.Length - 1) : total;
    }

    /// <summary>
    /// Places children along the stacking axis. <paramref name="size"/> comes in as each child's current
    /// length and goes out as its laid-out length. When the group controls the size a child takes its
    /// preferred length plus its share of the room left, by flexible weight (at least 1 each when forced to
    /// expand); when it does not, forced expansion widens the slots the children sit in instead.
    /// Whatever room is still left is split by <paramref name="alignment"/>.
    /// </summary>
    public static void Stack(float containerLength, float paddingStart, float paddingEnd, float spacing, float alignment,
        bool controlSize, bool forceExpand, ReadOnlySpan<float> preferred, ReadOnlySpan<float> flexible,
        Span<float> position, Span<float> size)
    {
        var n = preferred.Length;
        if (n == 0) return;
        Span<float> slot = n <= 256 ? stackalloc float[n] : new float[n];
        var used = paddingStart + paddingEnd + spacing * (n - 1);
        var weights = 0f;
        for (var i = 0; i < n; i++)
        {
            if (controlSize) size[i] = preferred[i];
            slot[i] = size[i];
            used += size[i];
            weights += Weight(flexible[i], forceExpand);
        }

        var room = containerLength - used;
        if (room > 0f && weights > 0f && (controlSize || forceExpand))
        {
            for (var i = 0; i < n; i++)
            {
                var share = room * Weight(flexible[i], forceExpand) / weights;
                slot[i] += share;
                if (controlSize) size[i] += share;
            }

            room = 0f;
        }

        var cursor = paddingStart + MathF.Max(0f, room) * alignment;
        for (var i = 0; i < n; i++)
        {
            position[i] = cursor + (slot[i] - size[i]) * alignment;
            cursor += slot[i] + spacing;
        }
    }

    /// <summary>Places one child across the stacking axis: stretched over the inner length when controlled and forced, else its preferred (controlled) or current length, aligned.</summary>
    public static (float Position, float Size) Across(float containerLength, float paddingStart, float paddingEnd, float alignment,
        bool controlSize, bool forceExpand, float preferred, float current)
    {
        var inner = containerLength - paddingStart - paddingEnd;
        var size = controlSize ? forceExpand ? MathF.Max(inner, 0f) : preferred : current;
        return (paddingStart + (inner - size) * alignment, size);
    }

    /// <summary>Columns and rows of a grid of <paramref name="count"/> cells; never fewer than one column.</summary>
    public static (int Columns, int Rows) GridShape(GridLayoutGroup.Constraint constraint, int constraintCount, int count,
        float innerWidth, float cellWidth, float spacingX)
    {
        int columns;
        switch (constraint)
        {
            case GridLayoutGroup.Constraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                break;
            case GridLayoutGroup.Constraint.FixedRowCount:
                var rowsWanted = Math.Max(1, constraintCount);
                columns = Math.Max(1, (count + rowsWanted - 1) / rowsWanted);
                break;
            default:
                columns = cellWidth + spacingX > 0f ? Math.Max(1, (int)MathF.Floor((innerWidth + spacingX + 0.001f) / (cellWidth + spacingX))) : 1;
                break;
        }

        var rows = count == 0 ? 0 : (count + columns - 1) / columns;
        return (columns, rows);
    }

    /// <summary>The size of <paramref name="columns"/> by <paramref name="rows"/> cells with spacing between them (no padding).</summary>
    public static Vector2 GridBlock(int columns, int rows, Vector2 cellSize, Vector2 spacing) => new(
        columns <= 0 ? 0f : columns * cellSize.X + (columns - 1) * spacing.X,
        rows <= 0 ? 0f : rows * cellSize.Y + (rows - 1) * spacing.Y);

    /// <summary>
    /// The top-left corner of cell <paramref name="index"/>, filled row by row from the upper left, with the block of
    /// used cells aligned in the inner rectangle. <paramref name="padding"/> is left, right, top, bottom.
    /// </summary>
    public static Vector2 GridCell(int index, int columns, int usedColumns, int rows, Vector2 container, Vector4 padding,
        Vector2 cellSize, Vector2 spacing, TextAnchor alignment)
    {
        var block = GridBlock(usedColumns, rows, cellSize, spacing);
        var inner = new Vector2(container.X - padding.X - padding.Y, container.Y - padding.Z - padding.W);
        var start = new Vector2(padding.X + (inner.X - block.X) * AlignmentX(alignment), padding.Z + (inner.Y - block.Y) * AlignmentY(alignment));
        var column = index % columns;
        var row = index / columns;
        return start + new Vector2(column * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y));
    }

    private static float Weight(float flexible, bool forceExpand) => forceExpand ? MathF.Max(flexible, 1f) : MathF.Max(flexible, 0f);
}
