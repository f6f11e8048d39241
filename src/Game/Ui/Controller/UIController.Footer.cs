using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    private int _shownUnitCount = -1, _shownMaxUnits = -1;

    /// <summary>Colours the footer from the level's flags: orange when its screen is enabled, grey when not.</summary>
    public void RefreshFooter()
    {
        if (GameController.Instance?.CurrentLevelSave is not { } level) return;
        SetColor(_cardListButton, level.EnableCardList);
        SetColor(_shopButton, level.EnableShop);
        SetColor(_wheelButton, level.EnableWheel);
        SetColor(_eventButton, level.EnableEvents);
    }

    /// <summary>Shows the number of cards that can be upgraded now on the card list button.</summary>
    public void UpdateCardListButton()
    {
        if (_cardListButton?.Indicator is not { } badge) return;
        var controller = GameController.Instance;
        var n = controller?.CurrentDeck?.GetNbCardsUpgradable() ?? 0;
        if (n <= 0)
        {
            badge.SetActive(false);
            return;
        }

        badge.SetActive(controller?.CurrentLevelSave?.EnableCardList == true);
        if (_cardListButtonIndicatorText is not null) _cardListButtonIndicatorText.text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"units / maximum" of the board, red once the maximum is reached.</summary>
    public void RefreshUnitCounter()
    {
        if (UnitCounterTMP is null || BattleField.Current is not { } board) return;
        var count = board.GetUnitCountOnBoard();
        var max = board.CurrentLevel?.MaxUnits ?? 0;
        if (count != _shownUnitCount || max != _shownMaxUnits)
        {
            UnitCounterTMP.text = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", count, max);
            _shownUnitCount = count;
            _shownMaxUnits = max;
        }

        UnitCounterTMP.color = board.IsMaxUnitCountReached() ? UiPalette.Warning : Color.white;
    }

    /// <summary>The event button shows the event's icon; it is locked while events are off.</summary>
    public void OnEventChanged(EventDefinition? eventDef)
    {
        if (_eventButton is null) return;
        if (eventDef is not null && UiSprites.Find(eventDef.Icon) is { } icon) _eventButton.NormalSprite = icon;
        _eventButton.Refresh(IsEventLocked(), forced: true);
    }

    // Every frame: the footer's locks follow the level's flags, the event button's colour the event.
    private void RefreshFooterLocks()
    {
        if (GameController.Instance is not { CurrentLevelSave: { } level } controller) return;
        _shopButton?.Refresh(!level.EnableShop, forced: false);
        _cardListButton?.Refresh(!level.EnableCardList, forced: false);
        _wheelButton?.Refresh(!level.EnableWheel, forced: false);
        _eventButton?.Refresh(IsEventLocked(), forced: false);
        if (_eventButton?.KVButton is { } eventButton) eventButton.Color = controller.IsEventActive ? ButtonColor.Orange : ButtonColor.Grey;
    }

    // Every physics step: the badges of waiting free supplies, and the settings button outside the tutorial.
    private void RefreshBadges()
    {
        if (GameController.Instance is not { CurrentLevelSave: { } level, CurrentProgressionSave: { } progression }) return;
        _shopButton?.Indicator?.SetActive(progression.ChestSupply.FreeRemaining >= 1 && level.EnableShop);
        _wheelButton?.Indicator?.SetActive(progression.WheelSupply.FreeRemaining >= 1 && level.EnableWheel);
        _settingsButton?.SetActive(!TutorialManager.InTuto);
    }

    // No event is defined in the designer data yet: without one the event button stays locked.
    private static bool IsEventLocked() =>
        GameController.Instance is not { CurrentLevelSave: { } level } controller || !level.EnableEvents || controller.CurrentEventDefinition is null;

    private static void SetColor(SmolButton? button, bool enabled)
    {
        if (button?.KVButton is { } kv) kv.Color = enabled ? ButtonColor.Orange : ButtonColor.Grey;
    }
}
