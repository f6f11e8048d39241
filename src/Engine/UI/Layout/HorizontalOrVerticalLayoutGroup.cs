/*
 * Lays children out along one stacking axis, which the subclass picks, and aligns each one
 * separately on the other. Fill measures the children into reusable buffers, LayoutMath.Stack
 * turns those into positions and sizes, and Arrange combines them with the cross-axis result
 * before placing each child. The base class gathers rectChildren before it calls
 * CalculatePreferred or Arrange. Axis 0 is horizontal and 1 vertical throughout.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>Stacks its children in a row or a column with spacing; may set their sizes and spread them over the room left.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacingValue;
    private bool _childControlWidthValue;
    private bool _childControlHeightValue;
    private bool _childForceExpandWidthValue = true;
    private bool _childForceExpandHeightValue = true;
    /// <summary>
    /// These four buffers are replaced together and may be longer than the child count, with stale
    /// values past it. Readers must therefore slice them to the count.
    /// </summary>
    private float[] _preferred = [];
    private float[] _flexible = [];
    private float[] _position = [];
    private float[] _size = [];

    public float spacing { get => _spacingValue; set => SetProperty(ref _spacingValue, value); }
    public bool childControlWidth { get => _childControlWidthValue; set => SetProperty(ref _childControlWidthValue, value); }
    public bool childControlHeight { get => _childControlHeightValue; set => SetProperty(ref _childControlHeightValue, value); }
    public bool childForceExpandWidth { get => _childForceExpandWidthValue; set => SetProperty(ref _childForceExpandWidthValue, value); }
    public bool childForceExpandHeight { get => _childForceExpandHeightValue; set => SetProperty(ref _childForceExpandHeightValue, value); }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int StackAxis { get; }

    /// <summary>
    /// Along the stack the lengths add up with spacing; across it only the largest child counts.
    /// With no children the cross axis yields just the padding.
    /// </summary>
    protected override float CalculatePreferred(int axis)
    {
        var children = rectChildren;
        var (start, end) = Padding(axis);
        if (axis == StackAxis)
        {
            Fill(axis);
            return LayoutMath.StackPreferred(_preferred.AsSpan(0, children.Count), start, end, spacing);
        }

        var largest = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var controlled = Controls(axis);
            // A child whose size the group does not control counts with the size it has now, since
            // the layout will not change it.
            largest = MathF.Max(largest, controlled ? LayoutUtility.GetPreferredSize(children[i], axis) : Length(CurrentSize(children[i]), axis));
        }

        return start + end + largest;
    }

    protected override void Arrange(Vector2 size)
    {
        var children = rectChildren;
        var n = children.Count;
        // Must come before the writes to _size below, because it is what grows the buffers to the
        // child count.
        Fill(StackAxis);
        var (start, end) = Padding(StackAxis);
        // _size goes into Stack holding the children's current lengths and is read afterwards as
        // their final ones.
        for (var i = 0; i < n; i++) _size[i] = Length(CurrentSize(children[i]), StackAxis);
        var alignment = Alignment(StackAxis);
        LayoutMath.Stack(Length(size, StackAxis), start, end, spacing, alignment, Controls(StackAxis), Expands(StackAxis),
            _preferred.AsSpan(0, n), _flexible.AsSpan(0, n), _position.AsSpan(0, n), _size.AsSpan(0, n));

        // Turns 0 into 1 and 1 into 0, giving the axis the children are not stacked along.
        var cross = 1 - StackAxis;
        var (crossStart, crossEnd) = Padding(cross);
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var current = Length(CurrentSize(child), cross);
            var preferred = Controls(cross) ? LayoutUtility.GetPreferredSize(child, cross) : current;
            var (crossPosition, crossSize) = LayoutMath.Across(Length(size, cross), crossStart, crossEnd, Alignment(cross),
                Controls(cross), Expands(cross), preferred, current);
            // Stack and cross values swap places for a column, because Place expects x and y.
            var position = StackAxis == 0 ? new Vector2(_position[i], crossPosition) : new Vector2(crossPosition, _position[i]);
            var childSize = StackAxis == 0 ? new Vector2(_size[i], crossSize) : new Vector2(crossSize, _size[i]);
            Place(child, position, childSize);
        }
    }

    // Preferred and flexible lengths of the children along an axis, into buffers kept between layouts.
    private void Fill(int axis)
    {
        var children = rectChildren;
        // Growth at least doubles the capacity, so adding children one by one seldom allocates: 5
        // children with room for 4 gives 8. Old contents are not copied because each layout writes
        // its values afresh.
        if (_preferred.Length < children.Count)
        {
            var capacity = Math.Max(children.Count, _preferred.Length * 2);
            _preferred = new float[capacity];
            _flexible = new float[capacity];
            _position = new float[capacity];
            _size = new float[capacity];
        }

        var controlled = Controls(axis);
        for (var i = 0; i < children.Count; i++)
        {
            _preferred[i] = controlled ? LayoutUtility.GetPreferredSize(children[i], axis) : Length(CurrentSize(children[i]), axis);
            // Flexible lengths are read whether or not the group controls the size; Arrange passes
            // that choice to Stack separately.
            _flexible[i] = LayoutUtility.GetFlexibleSize(children[i], axis);
        }
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float Alignment(int axis) => axis == 0 ? LayoutMath.AlignmentX(childAlignment) : LayoutMath.AlignmentY(childAlignment);
    /// <summary>
    /// Start is the left or top side, matching positions measured from the group's upper-left
    /// corner.
    /// </summary>
    private (float Start, float End) Padding(int axis) => axis == 0 ? (padding.left, padding.right) : (padding.top, padding.bottom);
    private static float Length(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
