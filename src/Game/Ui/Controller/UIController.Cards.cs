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
