using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The game scene with the interface, and helpers to own cards and make tiles of them.</summary>
public abstract class CardsFixture : UiSceneFixture
{
    protected CardsDeck Deck => Controller.CurrentDeck!;

    protected MetaProgressionSave Progression => Controller.CurrentProgressionSave!;

    protected CardDefinition Card(string id) => Deck.GetCardByID(id) ?? throw new ArgumentException("no card " + id);

    protected CardUpgrade Own(string id, int level, int duplicates)
    {
        Progression.AddCard(id, duplicates);
        var owned = Progression.GetCardUpgrade(id)!;
        owned.Level = level;
        owned.Duplicates = duplicates;
        return owned;
    }

    protected CardUI Tile(string id, bool registered = false, bool fullName = false) =>
        Ui.CreateCardUI(Card(id), Ui.PopUpRoot!.transform, registered, fullName)!;

    /// <summary>The card upgrade popup as the interface builds it, or a bare one where none is built yet.</summary>
    protected PopUpCardUpgrade UpgradePopup()
    {
        if (Ui.PopUpCardUpgrade is null)
        {
            var holder = new SceneObject("PopUpCardUpgrade");
            holder.SetActive(false);
            holder.transform.SetParent(Ui.PopUpRoot!.transform, false);
            Ui.PopUpCardUpgrade = holder.AddComponent<PopUpCardUpgrade>();
        }

        return Ui.PopUpCardUpgrade;
    }
}
