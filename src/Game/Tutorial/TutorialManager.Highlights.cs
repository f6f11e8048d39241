namespace Korvessa.Game;

// Highlighted cells: those a step restricts, and the ally cells in the columns of the enemies to attack next.
public sealed partial class TutorialManager
{
    private static BattleField? HighlightBoard => GameController.Instance?.CurrentBattleField ?? BattleField.Current;

    public void HighlightSlot(Slot? slot)
    {
        if (slot is not null && HighlightBoard is { } board) slot.SetHighlighted(true, board.HighlightMaterial);
    }

    public void ClearHighlightSlot(Slot? slot)
    {
        if (slot is not null && HighlightBoard is { } board) slot.SetHighlighted(false, board.HighlightMaterial);
    }

    public void HighlightSlots(IEnumerable<Slot?> slots)
    {
        foreach (var slot in slots) HighlightSlot(slot);
    }

    public void ClearSlotsHighlight(IEnumerable<Slot?> slots)
    {
        foreach (var slot in slots) ClearHighlightSlot(slot);
    }

    /// <summary>Hides the highlights of a column's ally-front rows, except the cells a step restricts drops to.</summary>
    public void ClearColumnHighlights(int column)
    {
        if (HighlightBoard is not { } board) return;
        var forced = board.LevelSave.ForcedSlots;
        for (var z = (int)board.AllyFrontMinZ; z < (int)board.AllyFrontMaxZ; z++)
        {
            if (!forced.Contains((column, z))) ClearHighlightSlot(board.GetSlotAtPosition(column, z));
        }
    }

    public void ClearColumnsHighlight()
    {
        for (var x = 0; x < BattleField.BFCOLUMNS; x++) ClearColumnHighlights(x);
    }

    /// <summary>
    /// Lights the ally-front cells below the enemies to attack next: those sharing the lowest hint index,
    /// in each of their columns whose way down is not cut by an unbreakable enemy.
    /// </summary>
    public void RefreshAutoHighlightForEnemies()
    {
        ClearColumnsHighlight();
        if (HighlightBoard is not { } board || GameController.Instance?.CurrentProgressionSave is not { } progression) return;
        if (progression.CurrentLevel > HintUntilLevel || board.SectionEnemies.Count == 0) return;
        var lowest = int.MaxValue;
        foreach (var enemy in board.SectionEnemies)
        {
            if (!enemy || enemy.Save is null || enemy.IsDead() || enemy.IsBlocked() || enemy.Type is EnemyType.Unbreakable or EnemyType.PassThrough) continue;
            var index = enemy.TutoHintIndex;
            if (index > lowest) continue;
            if (index < lowest)
            {
                ClearColumnsHighlight();
                lowest = index;
            }

            HighlightPathsBelow(board, enemy);
        }
    }

    private void HighlightPathsBelow(BattleField board, EnemyUnit enemy)
    {
        var frontMin = (int)board.AllyFrontMinZ;
        for (var x = enemy.Save!.X; x < enemy.Save.X + enemy.GridSizeX; x++)
        {
            for (var z = enemy.Save.Z; z >= frontMin; z--)
            {
                if (board.GetSlotAtPosition(x, z) is not { } slot) continue;
                if (slot.Item is EnemyUnit { Type: EnemyType.Unbreakable } wall && wall) break;
                if (z < board.AllyFrontMaxZ) HighlightSlot(slot);
            }
        }
    }
}
