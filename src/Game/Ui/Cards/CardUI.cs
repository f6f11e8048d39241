using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The card tile: one card in its rarity's look, with its level, duplicates gauge and markers.</summary>
public sealed partial class CardUI : Behaviour
{
    private CardDefinition? _card;
    private bool _locked;
    private bool _clickable;

    public CardDefinition? Card => _card;

    public void Init(CardDefinition card, bool registerToCardUpgrades, bool displayFullName)
    {
        _card = card;
        _clickable = false;
    }

    public void Refresh()
    {
    }

    public void SetClickable() => _clickable = true;

    public void SetGain(int gainAmount)
    {
    }

    public void SetLocked(int levelToUnlock) => _locked = true;

    public void ShineCard()
    {
    }

    public void ShineCardInChest()
    {
    }

    public void OnClick()
    {
        if (_clickable && !_locked && _card is not null) UIController.Instance?.PopUpCardUpgrade?.Open(_card);
    }
}
