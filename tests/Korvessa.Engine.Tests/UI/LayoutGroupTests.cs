/*
 * Checks where layout groups, grids and size fitters put children and what sizes they give. A test
 * builds a group under the canvas with Group, sets its options, runs a layout pass and reads the
 * result back through Placed as distances from the parent's upper-left corner. Positions and sizes
 * are only meaningful after that pass, which is usually Canvas.ForceUpdateCanvases. The later
 * tests change something after a first pass to see whether the layout runs again, and how far up
 * the hierarchy the change travels.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class LayoutGroupTests : UiScene
{
    // Upper-left corner of a child relative to its parent's upper-left, y growing downwards, and its size.
    private static (Vector2 TopLeft, Vector2 Size) Placed(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        var parentRect = parent.rect;
        var r = child.rect;
        var local = new Vector2(child.localPosition.X, child.localPosition.Y);
        // Both rectangles are measured from their own pivots, and localPosition links the two, so
        // the pivots cancel out. With centred pivots, a 50 high child at local y 160 in a 400 high
        // parent gives 200 − (160 + 25) = 15. Rotation and scale of the child are not taken into
        // account.
        var topLeft = new Vector2(local.X + r.xMin - parentRect.xMin, parentRect.yMax - (local.Y + r.yMax));
        return (topLeft, r.size);
    }

    /// <summary>
    /// Children are created in the order of the sizes given, so GetChild(i) is the child built from
    /// children[i]. Nothing is laid out here: the caller sets the options first and then runs the
    /// pass.
    /// </summary>
    private RectTransform Group<T>(Vector2 size, params Vector2[] children) where T : LayoutGroup, new()
    {
        var group = Rect("Group", Canvas.transform, size);
        group.sceneObject.AddComponent<T>();
        for (var i = 0; i < children.Length; i++) Rect($"Child {i}", group, children[i]);
        return group;
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_inside_its_padding_with_spacing()
    {
        var group = Group<VerticalLayoutGroup>(new(300, 400), new(100, 50), new(80, 30), new(120, 40));
        var layout = group.GetComponent<VerticalLayoutGroup>()!;
        layout.padding = new RectOffset(10, 20, 15, 5);
        layout.spacing = 8;
        // Force expand would hand out the spare room, and the positions below would no longer
        // follow from padding, sizes and spacing alone.
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;

        Canvas.ForceUpdateCanvases();

        Assert.Equal((new Vector2(10, 15), new Vector2(100, 50)), Placed((RectTransform)group.GetChild(0)));
        // Each child starts after the one before it plus the spacing: 15 + 50 + 8 = 73, then 73 +
        // 30 + 8 = 111.
        Assert.Equal((new Vector2(10, 73), new Vector2(80, 30)), Placed((RectTransform)group.GetChild(1)));
        Assert.Equal((new Vector2(10, 111), new Vector2(120, 40)), Placed((RectTransform)group.GetChild(2)));
        // Axis 1 is the height, where children and spacing add up. Axis 0 is the width, where only
        // the widest child (120) counts.
        Assert.Equal(15 + 50 + 8 + 30 + 8 + 40 + 5, layout.PreferredSize(1));
        Assert.Equal(10 + 120 + 20, layout.PreferredSize(0));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, 75)]
    [InlineData(TextAnchor.LowerRight, 200, 150)]
    [InlineData(TextAnchor.UpperRight, 200, 0)]
    [InlineData(TextAnchor.LowerLeft, 0, 150)]
    public void Child_alignment_places_the_stack_in_the_room_left(TextAnchor alignment, float x, float y)
    {
        // 300 × 200 group, one row of two 50 × 50 children: 200 wide and 150 high left over.
        var group = Group<HorizontalLayoutGroup>(new(300, 200), new(50, 50), new(50, 50));
        var layout = group.GetComponent<HorizontalLayoutGroup>()!;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = alignment;

        Canvas.ForceUpdateCanvases();

        // The alignment takes none, half or all of the room left on each axis, so the centre case
        // gives 200 / 2 = 100 and 150 / 2 = 75. The row moves as one block, which keeps the second
        // child 50 further right.
        Assert.Equal(new Vector2(x, y), Placed((RectTransform)group.GetChild(0)).TopLeft);
        Assert.Equal(new Vector2(x + 50, y), Placed((RectTransform)group.GetChild(1)).TopLeft);
    }

    [Fact]
    public void Controlling_child_size_with_force_expand_shares_the_room_and_stretches_across()
    {
        var group = Group<HorizontalLayoutGroup>(new(320, 100), new(50, 20), new(50, 20));
        var layout = group.GetComponent<HorizontalLayoutGroup>()!;
        layout.padding = new RectOffset(10, 10, 5, 5);
        layout.spacing = 20;
        layout.childControlWidth = layout.childControlHeight = true;
        // The preferred width of 110 replaces this child's own 50 in the sum, while the first
        // child, without a LayoutElement, still counts with its 50.
        group.GetChild(1).sceneObject.AddComponent<LayoutElement>().preferredWidth = 110;

        Canvas.ForceUpdateCanvases();

        // 300 inner − 20 spacing − (50 + 110) preferred = 120 spare, 60 each.
        Assert.Equal((new Vector2(10, 5), new Vector2(110, 90)), Placed((RectTransform)group.GetChild(0)));
        // It starts at 10 + 110 + 20 = 140 and is 110 + 60 = 170 wide. Across the row both
        // children fill 100 − 5 − 5 = 90.
        Assert.Equal((new Vector2(140, 5), new Vector2(170, 90)), Placed((RectTransform)group.GetChild(1)));
    }

    [Fact]
    public void Inactive_and_ignored_children_take_no_place_and_a_change_of_them_lays_out_again()
    {
        var group = Group<VerticalLayoutGroup>(new(100, 300), new(100, 40), new(100, 40), new(100, 40));
        var layout = group.GetComponent<VerticalLayoutGroup>()!;
        layout.childForceExpandHeight = false;
        // The first child drops out by being inactive and the second by ignoreLayout, so the third
        // should be placed as if it were alone, at 0.
        group.GetChild(0).sceneObject.SetActive(false);
        group.GetChild(1).sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;

        Canvas.ForceUpdateCanvases();
        Assert.Equal(0, Placed((RectTransform)group.GetChild(2)).TopLeft.Y);

        group.GetChild(0).sceneObject.SetActive(true);
        Canvas.ForceUpdateCanvases();
        // Activating the first child must be enough to trigger a new layout. Only its 40 is added,
        // since the second child is still ignored.
        Assert.Equal(40, Placed((RectTransform)group.GetChild(2)).TopLeft.Y);

        Rect("Added", group, new(100, 40));
        Canvas.ForceUpdateCanvases();
        // The new child has index 3 but is third in the stack, after two that count: 2 × 40 = 80.
        Assert.Equal(80, Placed((RectTransform)group.GetChild(3)).TopLeft.Y);
    }

    [Fact]
    public void A_grid_wraps_at_its_fixed_column_count_and_a_fitter_takes_its_height()
    {
        // The height of 10 is far too small on purpose: the fitter has to replace it, just as the
        // cell size has to replace the tiles' own 10 × 10.
        var group = Group<GridLayoutGroup>(new(1000, 10));
        var grid = group.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(275, 410);
        grid.spacing = new Vector2(40, 40);
        grid.padding = new RectOffset(0, 0, 10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        for (var i = 0; i < 5; i++) Rect($"Tile {i}", group, new(10, 10));
        // The fitter acts on the height only, so the width stays 1000 and leaves room for the
        // columns to be centred in.
        group.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Canvas.ForceUpdateCanvases();

        Assert.Equal(880, group.rect.height); // two rows: 10 + 410 + 40 + 410 + 10
        // Three columns 905 wide centred in 1000: the block starts 47.5 in.
        Assert.Equal((new Vector2(47.5f, 10), new Vector2(275, 410)), Placed((RectTransform)group.GetChild(0)));
        // One column step is 275 + 40 = 315. The fourth tile wraps to the first column, one row
        // step lower at 10 + 410 + 40 = 460.
        Assert.Equal(new Vector2(47.5f + 2 * 315, 10), Placed((RectTransform)group.GetChild(2)).TopLeft);
        Assert.Equal(new Vector2(47.5f, 460), Placed((RectTransform)group.GetChild(3)).TopLeft);
    }

    /// <summary>
    /// Flexible derives the columns from the width but keeps at least one, even when 99 is less
    /// than a cell. The fixed constraints ignore the width: four columns stay four in a width of
    /// 50, and two rows for five cells need 5 / 2 rounded up, so three columns. With no cells the
    /// column count stays and the rows are 0.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 7, 320f, 3, 3)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 7, 99f, 1, 7)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 4, 9, 50f, 4, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 5, 1000f, 3, 2)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 0, 1000f, 3, 0)]
    public void Grid_shape_follows_its_constraint(GridLayoutGroup.Constraint constraint, int count, int cells, float width, int columns, int rows)
    {
        // 100-wide cells with 10 between: 320 fits three (3 × 100 + 2 × 10).
        Assert.Equal((columns, rows), LayoutMath.GridShape(constraint, count, cells, width, 100f, 10f));
    }

    [Fact]
    public void A_fitter_sizes_a_vertical_list_to_its_children_and_grows_when_one_is_added()
    {
        var group = Group<VerticalLayoutGroup>(new(200, 10), new(200, 100), new(200, 100), new(200, 100));
        var layout = group.GetComponent<VerticalLayoutGroup>()!;
        layout.padding = new RectOffset(0, 0, 10, 20);
        layout.spacing = 5;
        group.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Canvas.ForceUpdateCanvases();
        // 10 + 3 × 100 + 2 × 5 + 20 = 340.
        Assert.Equal(340, group.rect.height);

        Rect("Fourth", group, new(200, 100));
        // Rebuilds starting from this group, without a canvas update. The new child adds its 100
        // and one more spacing of 5, giving 445.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(445, group.rect.height);
    }

    [Fact]
    public void Nested_groups_lay_out_the_inner_one_first_so_the_outer_sees_its_size()
    {
        var outer = Group<VerticalLayoutGroup>(new(300, 600));
        var outerLayout = outer.GetComponent<VerticalLayoutGroup>()!;
        // The outer group has to set child heights here, otherwise the row would keep the 10 it is
        // created with.
        outerLayout.childControlHeight = true;
        outerLayout.childForceExpandHeight = false;
        var row = Rect("Row", outer, new(300, 10));
        var rowLayout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.padding = new RectOffset(0, 0, 4, 6);
        Rect("A", row, new(50, 70));
        var below = Rect("Below", outer, new(300, 30));

        Canvas.ForceUpdateCanvases();

        // The row prefers 4 + 70 + 6 = 80. If the outer group were measured before the row, it
        // would not know this height and would place the next child wrongly.
        Assert.Equal(80, row.rect.height);
        Assert.Equal(80, Placed(below).TopLeft.Y);
        Assert.Equal(4, Placed((RectTransform)row.GetChild(0)).TopLeft.Y);
    }

    [Fact]
    public void A_laid_out_group_is_not_laid_out_again_until_something_changes()
    {
        var group = Group<VerticalLayoutGroup>(new(100, 300), new(100, 40), new(100, 40));
        group.GetComponent<VerticalLayoutGroup>()!.childForceExpandHeight = false;
        Canvas.ForceUpdateCanvases();
        var second = (RectTransform)group.GetChild(1);

        second.anchoredPosition += new Vector2(0, -25); // moved by hand: stays while nothing the layout reads changed
        Canvas.ForceUpdateCanvases();
        // Anchored y grows upwards, so −25 moves the child down from 40 to 65.
        Assert.Equal(65, Placed(second).TopLeft.Y);

        group.GetComponent<VerticalLayoutGroup>()!.spacing = 2;
        Canvas.ForceUpdateCanvases();
        // Changing the spacing triggers a layout, which overwrites the move by hand: 40 + 2 = 42.
        Assert.Equal(42, Placed(second).TopLeft.Y);
    }

    [Fact]
    public void A_fitted_label_takes_its_text_size_and_refits_when_the_text_changes()
    {
        var rect = Rect("Label", Canvas.transform, new(10, 10));
        var label = rect.sceneObject.AddComponent<Text>();
        // Keeps the text on one line, so a longer text shows up as width and not as extra lines.
        label.wordWrap = false;
        label.text = "12";
        var fitter = rect.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Canvas.ForceUpdateCanvases();
        var shortWidth = rect.rect.width;
        Assert.Equal(label.preferredWidth, shortWidth);
        Assert.Equal(label.preferredHeight, rect.rect.height);

        label.text = "12345678";
        Canvas.ForceUpdateCanvases();
        // Eight characters against two should be about four times as wide; asking for more than
        // three leaves room for digits of different widths.
        Assert.True(rect.rect.width > 3 * shortWidth);
        Assert.Equal(label.preferredWidth, rect.rect.width);
    }

    [Fact]
    public void A_label_whose_text_grows_in_a_row_pushes_its_neighbour_along()
    {
        var row = Group<HorizontalLayoutGroup>(new(500, 60));
        var layout = row.GetComponent<HorizontalLayoutGroup>()!;
        // The row must control widths for the label to follow its text; its own box is only 10
        // wide.
        layout.childControlWidth = true;
        layout.childForceExpandWidth = false;
        var label = Rect("Count", row, new(10, 60)).sceneObject.AddComponent<Text>();
        label.wordWrap = false;
        label.text = "1";
        var icon = Rect("Icon", row, new(40, 40));
        Canvas.ForceUpdateCanvases();
        var before = Placed(icon).TopLeft.X;

        label.text = "12,500";
        Canvas.ForceUpdateCanvases();

        // With no padding or spacing set, the icon starts exactly where the label ends.
        Assert.Equal(label.preferredWidth, Placed(icon).TopLeft.X);
        Assert.True(Placed(icon).TopLeft.X > before);
    }

    [Fact]
    public void A_child_resized_deep_in_nested_groups_refits_the_outer_list()
    {
        var outer = Group<VerticalLayoutGroup>(new(300, 0));
        var outerLayout = outer.GetComponent<VerticalLayoutGroup>()!;
        outerLayout.childControlHeight = true;
        outerLayout.childForceExpandHeight = false;
        outer.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var inner = Rect("Inner", outer, new(300, 0));
        // The inner group does not control heights, so the leaf keeps its own size and the inner
        // group's preferred height follows from it.
        inner.sceneObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        var leaf = Rect("Leaf", inner, new(50, 40));
        Canvas.ForceUpdateCanvases();
        Assert.Equal(40, outer.rect.height);

        // The change has to climb two levels: the leaf alters what the inner group prefers, the
        // outer group reads that, and the fitter then resizes the outer rectangle from 40 to 90.
        leaf.sizeDelta = new Vector2(50, 90);
        Canvas.ForceUpdateCanvases();

        Assert.Equal(90, outer.rect.height);
    }

    [Fact]
    public void A_child_that_sizes_itself_inside_a_row_that_sizes_its_children_settles_instead_of_being_laid_out_every_frame()
    {
        var row = Group<HorizontalLayoutGroup>(new(300, 100));
        row.GetComponent<HorizontalLayoutGroup>()!.childControlWidth = true;
        var label = Rect("Label", row, new(50, 50)).sceneObject.AddComponent<Text>();
        label.wordWrap = false;
        label.text = "abc";
        // Both the fitter and the row now set the label's width. If each treated the other's write
        // as a change, the layout would be marked for another run in every update.
        label.sceneObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var other = Rect("Other", row, new(50, 50));
        Canvas.ForceUpdateCanvases();
        // The second update gives the two time to settle before the check by hand begins.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width);

        other.anchoredPosition += new Vector2(0, -25); // moved by hand: a layout run would put it back
        Canvas.ForceUpdateCanvases();

        // The layout had put this child at the top, so 25 is the move alone and shows that no
        // further run took place.
        Assert.Equal(25, Placed(other).TopLeft.Y);
    }
}
