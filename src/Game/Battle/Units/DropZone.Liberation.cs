namespace Korvessa.Game;

/// <summary>Liberation, automation and the tap on a held zone.</summary>
public sealed partial class DropZone
{
    /// <summary>The widget's liberate button: the zone's chest opens with its card, and the zone is liberated once the card is redeemed.</summary>
    public void Liberate()
    {
        // A second tap while the chest shows (or after) would pay the chest twice; a zone frozen by the level end stays as it is.
        // A zone left without a card has no source to earn from: there is nothing to liberate.
        if (_liberating || Liberated || Save is null || _isLevelCleared || _cardToAutomate is null) return;
        _liberating = true;
        var game = Game;
        TrackingEvents.DropZoneLiberate(game?.CurrentProgressionSave?.CurrentLevel ?? 0, IndexInLevel, _cardToAutomate?.ID ?? "",
            game?.CurrentLevelSave?.PlayTime ?? 0f);
        var chest = game?.CurrentDeck?.GetChestByID(ChestID);
        if (UIController.Instance?.PopUpChestPresentation is { } presentation && chest is not null)
        {
            presentation.OpenDropZone(SourceName + " Drop Zone", chest, OnLiberate);
            _chestPresentation = presentation;
        }
        else
        {
            OnLiberate();
        }
    }

    // The chest pays (and is saved) when it is claimed, but the zone is liberated only once its opening ends:
    // the record says liberated from the claim on, so a quit in between neither loses the zone nor pays its chest twice.
    private void SaveLiberationOnceClaimed()
    {
        if (_chestPresentation is not { } presentation || presentation.IsOpened) return;
        _chestPresentation = null;
        if (Save is not { Liberated: false } save) return;
        _awaitingLiberation = true;
        save.Liberated = true;
        save.ElapsedTime = GainInterval - ARRIVAL_DURATION;
        Game?.RequireSave(true);
    }

    /// <summary>The zone is liberated: the crate comes at once and the first gain is due <see cref="ARRIVAL_DURATION"/> later.</summary>
    public void OnLiberate()
    {
        if (Save is null || (Save.Liberated && !_awaitingLiberation) || _cardToAutomate is null) return;
        _liberating = true;
        _awaitingLiberation = false;
        _chestPresentation = null;
        // Liberated first, so a zone still held (the debug skip) is set up as well.
        Save.Liberated = true;
        Init();
        _dropZoneButton?.SetUpgradeMode(true);
        _anim?.Play(OpenState);
        Save.ElapsedTime = GainInterval - ARRIVAL_DURATION;
        BattleField.Current?.RefreshUnitsTargeting();
        TutorialManager.Instance?.OnDropZoneLiberated(this);
    }

    /// <summary>From the automation popup: the zone collects by itself from now on.</summary>
    public void Automate()
    {
        if (Save is null || Save.Automated || _cardToAutomate is null) return;
        var game = Game;
        TrackingEvents.DropZoneAutomate(game?.CurrentProgressionSave?.CurrentLevel ?? 0, IndexInLevel, _cardToAutomate?.ID ?? "",
            game?.CurrentLevelSave?.PlayTime ?? 0f);
        Save.Automated = true;
        TutorialManager.Instance?.OnDropZoneAutomated(this);
        ShowCommander();
    }

    /// <summary>The card is owned and at the required level, or its copies and the upgrade currency would take it there.</summary>
    public bool CanBeAutomated()
    {
        var game = Game;
        if (_cardToAutomate is not { } card || Automated || game?.CurrentProgressionSave?.GetCardUpgrade(card.ID) is not { } upgrade) return false;
        if (upgrade.Level >= _cardLevelRequiredToAutomate) return true;
        if (game.CurrentDeck is not { } deck) return false;
        var duplicates = 0L;
        var cost = 0L;
        for (var level = upgrade.Level; level < _cardLevelRequiredToAutomate; level++)
        {
            duplicates += deck.GetCardDuplicatesRequired(card, level);
            cost += deck.GetCardUCCost(card, level);
        }

        if (upgrade.Duplicates < duplicates) return false;
        return new HugeNumber(game.UpgradeCurrencyBalance) >= new HugeNumber(cost);
    }

    /// <summary>A tap on the zone: while enemies hold it, its chest shows as a preview.</summary>
    public void OnClick()
    {
        // Without a card the zone can never be liberated, so its chest is not shown either.
        if (Cleared || _cardToAutomate is null) return;
        if (UIController.Instance?.PopUpChestPresentation is { } presentation && Game?.CurrentDeck?.GetChestByID(ChestID) is { } chest)
            presentation.OpenPreview(SourceName, chest, null);
    }

    /// <summary>The source type's name, as the chest screens title the zone.</summary>
    public string SourceName => (_cardToAutomate?.SourceType ?? UpgradableCurrencySource.CurrencySourceType.Wolf).ToString();
}
