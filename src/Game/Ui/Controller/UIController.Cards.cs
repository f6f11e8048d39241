using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public Template? CardUITemplate;
    public Sprite? CardFillImageNotFilled, CardFillImageFilled;
    public PopUpCardList? PopUpCardList;
    public PopUpCardUpgrade? PopUpCardUpgrade;
    public PopUpNotEnoughResources? PopUpNotEnoughResources;
    public PopUpNotEnoughHardCurrency? PopUpNotEnoughHardCurrency;
    public PopUpSettings? PopUpSettings;

    /// <summary>A card tile under <paramref name="parent"/>, bound to the card.</summary>
    public CardUI? CreateCardUI(CardDefinition card, Transform parent, bool registeredToUpgrades, bool displayFullName)
    {
        if (CardUITemplate is null)
        {
            Log.Error("No card tile template: card " + card.ID + " is not shown");
            return null;
        }

        var tile = CardUITemplate.Instantiate<CardUI>(parent);
        tile.Init(card, registeredToUpgrades, displayFullName);
        return tile;
    }

    /// <summary>A tile for a card named by its id; an id the current deck lacks gets no tile and a log line.</summary>
    public CardUI? CreateCardUI(string id, Transform parent, bool registeredToUpgrades, bool displayFullName)
    {
        if (GameController.Instance?.CurrentDeck?.GetCardByID(id) is { } card) return CreateCardUI(card, parent, registeredToUpgrades, displayFullName);
        Log.Warning("No card \"" + id + "\" in the deck: its tile is skipped");
        return null;
    }

    /// <summary>The rarity's colour scheme; the first one for a rarity the schemes lack.</summary>
    public CardUI.ColorScheme GetColorScheme(CardDefinition.RarityLevel rarity) =>
        (int)rarity >= 0 && (int)rarity < CardColorSchemes.Length ? CardColorSchemes[(int)rarity]
        : CardColorSchemes.Length > 0 ? CardColorSchemes[0] : new CardUI.ColorScheme();

    /// <summary>Opens the not-enough-hard-currency popup on top of whatever is open.</summary>
    public void OpenNotEnoughHardCurrency()
    {
        if (PopUpNotEnoughHardCurrency is { } popup) popup.Open();
        else ShowComingSoon("Hard currency");
    }
}
