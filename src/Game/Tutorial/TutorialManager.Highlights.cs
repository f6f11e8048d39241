namespace Korvessa.Game;

// Highlighted cells: those a step restricts, and the ally cells in the columns of the enemies to attack next.
public sealed partial class TutorialManager
{
    public void HighlightSlot(Slot slot)
    {
    }

    public void ClearHighlightSlot(Slot slot)
    {
    }

    public void HighlightSlots(IEnumerable<Slot> slots)
    {
    }

    public void ClearSlotsHighlight(IEnumerable<Slot> slots)
    {
    }

    public void ClearColumnHighlights(int column)
    {
    }

    public void ClearColumnsHighlight()
    {
    }

    public void RefreshAutoHighlightForEnemies()
    {
    }
}
