/*
 * Checks the height and layout that CardGridFitter gives a grid of card tiles. Grid builds a 905
 * wide parent with active and inactive children and adds the fitter last; the tests then either
 * ask for ComputeHeight alone or call Refresh, which applies the height and the layout settings.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CardGridFitterTests : BareUiFixture
{
    private CardGridFitter Grid(int tiles, int hidden = 0)
    {
        var grid = UIObjects.Create("Grid", Ui.PopUpRoot!.transform);
        UiBuild.Rect(grid).sizeDelta = new Vector2(905f, 123f);
        // The first tiles stay active and the hidden ones after them are switched off, which is
        // how a tile awaiting destruction looks to the fitter.
        for (var i = 0; i < tiles + hidden; i++) UIObjects.Create("Tile" + i, grid.transform).SetActive(i < tiles);
        return grid.AddComponent<CardGridFitter>();
    }

    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1, 430f)]
    [InlineData(3, 430f)]
    [InlineData(4, 880f)]
    [InlineData(6, 880f)]
    [InlineData(7, 1330f)]
    public void A_grid_is_as_high_as_its_rows_of_three_and_never_under_50(int tiles, float height)
    {
        var grid = Grid(tiles);
        // Each row is 410 high, with 40 between rows and 10 of padding above and below. Four tiles
        // need two rows: 2 * 410 + 40 + 20 = 880. No tiles gives the minimum of 50.
        Assert.Equal(height, grid.ComputeHeight());
        grid.Refresh();
        Assert.Equal(height, UiBuild.Rect(grid.sceneObject).rect.height);
    }

    [Fact]
    public void Tiles_put_away_for_destruction_take_no_room()
    {
        Assert.Equal(430f, Grid(tiles: 2, hidden: 4).ComputeHeight());
    }

    [Fact]
    public void Refresh_sets_the_cells_spacing_padding_and_three_columns_and_keeps_the_width()
    {
        var grid = Grid(5);
        grid.Refresh();
        var layout = grid.sceneObject.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(new Vector2(275f, 410f), layout.cellSize);
        Assert.Equal(new Vector2(40f, 40f), layout.spacing);
        Assert.Equal((0, 0, 10, 10), (layout.padding.left, layout.padding.right, layout.padding.top, layout.padding.bottom));
        Assert.Equal(GridLayoutGroup.Constraint.FixedColumnCount, layout.constraint);
        Assert.Equal(3, layout.constraintCount);
        Assert.Equal(905f, UiBuild.Rect(grid.sceneObject).rect.width);

        // Laid out: the fourth tile opens the second row under the first.
        LayoutRebuilder.ForceRebuildLayoutImmediate(UiBuild.Rect(grid.sceneObject));
        var first = UiBuild.Rect(grid.transform.GetChild(0).sceneObject);
        var fourth = UiBuild.Rect(grid.transform.GetChild(3).sceneObject);
        Assert.Equal(first.localPosition.X, fourth.localPosition.X, 3);
        // Y grows upwards, so the lower row has the smaller value and the difference is one cell
        // plus one gap.
        Assert.Equal(410f + 40f, first.localPosition.Y - fourth.localPosition.Y, 3);
    }
}
