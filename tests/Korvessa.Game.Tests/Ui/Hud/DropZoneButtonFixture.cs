using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The game scene with its interface and drop zones set up by hand, each with its widget linked.</summary>
public abstract class DropZoneButtonFixture : UiSceneFixture
{
    // Common: level 1 needs 2 copies and 20 upgrade currency, level 2 needs 4 and 50.
    protected const string WolfPack = "wolf_pack";

    // Rare.
    protected const string CobraStrike = "cobra_strike";

    protected MetaProgressionSave Progression => Controller.CurrentProgressionSave!;

    protected CardDefinition Card(string id) => Controller.CurrentDeck!.GetCardByID(id)!;

    protected DropZoneCardDefinition ZoneCard(string id) => (DropZoneCardDefinition)Card(id);

    /// <summary>
    /// A zone whose footprint starts at that column and row, with its record and card; its widget is made and
    /// linked as the zone's set-up does it.
    /// </summary>
    protected DropZone Zone(int column = 4, int row = 3, string card = WolfPack, int requiredLevel = 3, bool liberated = true, bool automated = false, int index = 0)
    {
        var o = new SceneObject("Zone" + index);
        o.transform.position = new Vector3(column + 0.5f, 0f, row + 0.5f);
        var zone = o.AddComponent<DropZone>();
        zone.IndexInLevel = index;
        zone.Save = new DropZoneSave { Liberated = liberated, Automated = automated };
        var definition = ZoneCard(card);
        zone.SetCardToAutomate(definition, requiredLevel);
        zone.Init();
        return zone;
    }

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
}
