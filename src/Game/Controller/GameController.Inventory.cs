/*
 * Changes the loaded save's inventory and the current progression's cards and free supplies.
 * Without a save or progression these changes are skipped, and counting gives 0. GiveItem differs:
 * it hands the item to the tutorial manager and requests a save itself, which no other method here
 * does directly.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The player's shop items, cards and free supplies.</summary>
public sealed partial class GameController
{
    public void AddToInventory(string item) => _save?.Inventory.Add(item);

    public void RemoveFromInventory(string item) => _save?.Inventory.Remove(item);

    public int GetItemCountInInventory(string item)
    {
        if (_save is null) return 0;
        var count = 0;
        // The inventory holds one entry per copy, so the count is the number of equal entries:
        // key, gem, key gives 2 for key.
        foreach (var owned in _save.Inventory)
        {
            if (owned == item) count++;
        }

        return count;
    }

    [ConsoleCommand(Description = "Give count copies of an item, through the tutorial's item step")]
    public void GiveItem(string id, int amount)
    {
        TutorialManager.Instance?.GiveItems(id + "|" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RequireSave(false);
    }

    public void GainCard(CardDefinition card, int count) => GainCard(card.ID, count);

    [ConsoleCommand(Description = "Add count duplicates of a card")]
    public void GainCard(string id, int count)
    {
        if (CurrentProgressionSave is { } progression) CardUtility.GainCard(progression, id, count);
    }

    [ConsoleCommand(Description = "Remove every owned card")]
    public void ClearCards()
    {
        if (CurrentProgressionSave is not { } progression) return;
        progression.CardsUpgrades.Clear();
        // The modulators are refreshed right after the clearing, so that the removed cards stop
        // counting at once.
        RefreshModulators();
    }

    [ConsoleCommand(Description = "One more free chest")]
    public void AddFreeChest()
    {
        if (CurrentProgressionSave is { } progression) progression.ChestSupply.FreeRemaining += 1;
    }

    [ConsoleCommand(Description = "One more free wheel spin")]
    public void AddFreeWheel()
    {
        if (CurrentProgressionSave is { } progression) progression.WheelSupply.FreeRemaining += 1;
    }
}
