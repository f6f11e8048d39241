/*
 * Applies the text and switch arguments of tutorial steps to the board. A slot or id list first
 * goes through CallbackSlots or CallbackIds, which log text they cannot read and return null, so
 * the callback stops before it changes anything. The results land in the current level's save
 * (ForcedSlots, EnemyOneShottableOnly, plain switches) or on the cells' highlights. Set and clear
 * callbacks share that state, so a step that sets a restriction relies on a later one to lift it.
 */
namespace Korvessa.Game;

// Step callbacks that restrict where soldiers go, light cells and script which enemies only a one-shot breaks.
public sealed partial class TutorialManager
{
    /// <summary>Adds the listed cells to those drops are held to, and lights them.</summary>
    public void SetRestrictedSlots(string slotList)
    {
        if (CallbackSlots(nameof(SetRestrictedSlots), slotList) is not { } slots || CallbackLevelSave is not { } level) return;
        // Cells add up over several calls until ClearRestrictedSlots empties them; a second list
        // does not replace the first.
        level.ForcedSlots ??= [];
        foreach (var slot in slots) level.ForcedSlots.Add((slot.X, slot.Z));
        foreach (var slot in slots) HighlightSlot(slot);
    }

    public void ClearRestrictedSlots()
    {
        // With no board the restriction stays in place together with its highlights, rather than
        // being lifted halfway.
        if (CallbackLevelSave is not { ForcedSlots: { } forced } || CallbackBoard is not { } board) return;
        foreach (var cell in forced)
        {
            if (board.GetSlotAtPosition(cell) is { } slot) ClearHighlightSlot(slot);
        }

        forced.Clear();
    }

    public void HighlightSlots(string slotList)
    {
        if (CallbackSlots(nameof(HighlightSlots), slotList) is { } slots) HighlightSlots(slots);
    }

    public void ClearSlotsHighlight(string slotList)
    {
        if (CallbackSlots(nameof(ClearSlotsHighlight), slotList) is { } slots) ClearSlotsHighlight(slots);
    }

    public void ActivateAutoHighlight(bool on) => CallbackLevelSave?.AutoHighlightForEnemies = on;

    /// <summary>
    /// Unlike ActivateAutoHighlight, switching it on also redraws the lit cells at once; switching
    /// it off leaves cells already lit as they are.
    /// </summary>
    public void SetAutoHighlightForEnemies(bool on)
    {
        if (CallbackLevelSave is not { } level) return;
        level.AutoHighlightForEnemies = on;
        if (on) RefreshAutoHighlightForEnemies();
    }

    public void LockPlayerMovements(bool locked) => CallbackLevelSave?.PlayerMovesLocked = locked;

    public void ForceMerge(bool on) => CallbackLevelSave?.ForceMerge = on;

    public void SetEnemyOneShottableOnly(string idList)
    {
        if (CallbackIds(nameof(SetEnemyOneShottableOnly), idList) is not { } ids || CallbackLevelSave is not { } level) return;
        level.EnemyOneShottableOnly ??= [];
        level.EnemyOneShottableOnly.AddRange(ids);
    }

    public void ResetEnemyOneShottableOnly(string idList)
    {
        if (CallbackIds(nameof(ResetEnemyOneShottableOnly), idList) is not { } ids || CallbackLevelSave is not { EnemyOneShottableOnly: { } listed } level) return;
        // AddRange keeps duplicates and this removes one entry per id, so an id set twice has to
        // be reset twice.
        foreach (var id in ids) listed.Remove(id);
        // An emptied list goes back to null, so a further reset returns at the pattern above and
        // does not touch the marker.
        if (listed.Count == 0) level.EnemyOneShottableOnly = null;
        HideLockedEnemyMarker();
    }

    public void ShowLockedEnemyPicto() => ShowLocker = true;

    public void ClearLockedEnemyPicto()
    {
        ShowLocker = false;
        HideLockedEnemyMarker();
    }

    // Counting one more hit without an enemy is what lets the marker go.
    private static void HideLockedEnemyMarker() => UIController.Instance?.ShowLockedEnemyPicto(null);

    /// <summary>The listed cells that lie on the grid; none (and a log line) when the text is not a slot list.</summary>
    private static List<Slot>? CallbackSlots(string callback, string slotList)
    {
        if (TutoArgs.ParseSlotList(slotList) is not { } cells)
        {
            LogUnreadArgument(callback, slotList, TutoArgs.SlotListFormat);
            return null;
        }

        var slots = new List<Slot>();
        // An empty list, not null, when there is no board: null is kept for text that could not be
        // read.
        if (CallbackBoard is not { } board) return slots;
        foreach (var cell in cells)
        {
            if (board.GetSlotAtPosition(cell) is { } slot) slots.Add(slot);
        }

        return slots;
    }

    private static List<string>? CallbackIds(string callback, string idList)
    {
        var ids = TutoArgs.ParseIdList(idList);
        if (ids is null) LogUnreadArgument(callback, idList, TutoArgs.IdListFormat);
        return ids;
    }
}
