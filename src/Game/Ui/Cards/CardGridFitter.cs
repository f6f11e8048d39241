using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Lays its card tiles out three to a row and takes the height of its rows.</summary>
public sealed class CardGridFitter : Behaviour
{
    public const float CARD_WIDTH = 275f;
    public const float CARD_HEIGHT = 410f;
    public const float SPACING = 40f;
    public const int TOP_BOTTOM_PADDING = 10;
    public const int NB_CARD_BY_ROW = 3;

    /// <summary>The height of a grid without a tile, so an empty category still shows a gap.</summary>
    public const float MinHeight = 50f;

    private GridLayoutGroup? _grid;

    private GridLayoutGroup Grid => _grid ??= GetComponent<GridLayoutGroup>() ?? sceneObject.AddComponent<GridLayoutGroup>();

    public void Refresh()
    {
        var grid = Grid;
        grid.cellSize = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        grid.spacing = new Vector2(SPACING, SPACING);
        grid.padding = new RectOffset(0, 0, TOP_BOTTOM_PADDING, TOP_BOTTOM_PADDING);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = NB_CARD_BY_ROW;
        var rect = UIObjects.RectTransformOf(sceneObject);
        rect.SetSizeWithCurrentAnchors(1, ComputeHeight());
    }

    /// <summary>The height of its rows; only shown tiles count, so tiles put away for destruction take no room.</summary>
    public float ComputeHeight()
    {
        var shown = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).sceneObject.activeSelf) shown++;
        }

        var rows = (shown + NB_CARD_BY_ROW - 1) / NB_CARD_BY_ROW;
        return MathF.Max(rows * CARD_HEIGHT + 2 * TOP_BOTTOM_PADDING + (rows - 1) * SPACING, MinHeight);
    }
}
