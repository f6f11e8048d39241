using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The sizes of the shop's grids: three tiles a row, or two wider ones for a wide category.</summary>
public static class ShopLayouts
{
    public const float ListWidth = 948f, TileHeight = 440f, Spacing = 24f, HeaderHeight = 96f, GridTopPadding = 40f;
    public const int RegularColumns = 3, WideColumns = 2;

    public static Vector2 CellSize(int columns) => new((ListWidth - (columns - 1) * Spacing) / columns, TileHeight);

    /// <summary>Grows a category's grid to the rows its tiles fill, so the list below it moves down.</summary>
    public static void FitHeight(RectTransform layout)
    {
        if (layout.GetComponent<GridLayoutGroup>() is not { } grid) return;
        var tiles = 0;
        for (var i = 0; i < layout.transform.childCount; i++)
        {
            if (layout.transform.GetChild(i).sceneObject.activeSelf) tiles++;
        }

        var rows = Math.Max(1, (tiles + grid.constraintCount - 1) / grid.constraintCount);
        layout.sizeDelta = new Vector2(ListWidth, grid.padding.top + rows * grid.cellSize.Y + (rows - 1) * grid.spacing.Y);
    }
}
