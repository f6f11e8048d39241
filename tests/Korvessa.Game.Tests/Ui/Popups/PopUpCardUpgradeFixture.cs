using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The game scene with its interface, the card upgrade popup, its tiles, the shortage popup and the main deck.</summary>
public abstract class PopUpCardUpgradeFixture : UiSceneFixture
{
    // Common, polynomial: +8% at level 1, +12% at 2; level 1 needs 2 copies and 20 upgrade currency.
    protected const string Kevlar = "kevlar_vests";

    // Rare, polynomial: level 3 needs 8 copies and 200 upgrade currency.
    protected const string SupplyRuns = "supply_runs";

    // Epic, six designed values: maxed at level 6.
    protected const string FragGrenades = "frag_grenades";

    protected PopUpCardUpgrade Popup => Ui.PopUpCardUpgrade!;

    protected MetaProgressionSave Progression => Controller.CurrentProgressionSave!;

    protected PopUpCardUpgrade StartPopup()
    {
        StartUi();
        return Popup;
    }

    protected PopUpNotEnoughResources Shortage => Ui.PopUpNotEnoughResources!;

    protected CardDefinition Card(string id) => Controller.CurrentDeck!.GetCardByID(id)!;

    /// <summary>Owns the card at that level with that many spare copies, and sets the upgrade currency.</summary>
    protected CardUpgrade Own(string id, int level, int duplicates, long upgradeCurrency)
    {
        Progression.CardsUpgrades.RemoveAll(u => u.AssociatedID == id);
        var upgrade = new CardUpgrade(id, duplicates) { Level = level };
        Progression.CardsUpgrades.Add(upgrade);
        Controller.SetUpgradeCurrency(upgradeCurrency);
        return upgrade;
    }

    protected static void Run(float seconds, float step = 0.05f)
    {
        var frames = (int)MathF.Round(seconds / step);
        for (var i = 0; i < frames; i++) EngineLoop.Step(step);
    }

    // "CardUpgrade:ID:Level:From" reaches the full-table provider under its base name.
    protected IEnumerable<SentEvent> Upgrades => Hub.Sent.Where(e => e.Key == "CardUpgrade" && e.Providers?[0] == "GoogleVelalytics");
}
