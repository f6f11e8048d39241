/*
 * Drives one popup from three remembered values: the zone, its card and the deck current at
 * opening. Open stores them, fills the fixed labels and builds the card tile, then Refresh reads
 * the card's upgrade record and sets everything that depends on it, including what the main button
 * does. Below the required level, ShowNeeds compares copies and currency with the next upgrade's
 * cost, and a press runs TryUpgradeCard, which ends in another Refresh once something changes. At
 * the required level a press automates the zone and closes. The caller's callback is taken out of
 * its field before it is invoked, so one opening is not answered twice.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Shows a zone's automation card and its two conditions (owned, levelled); automates the zone once both
/// hold, else gets the card there: bought or upgraded, missing resources sold for hard currency
/// (PopUpDropZoneAutomation.Upgrade.cs).
/// </summary>
public sealed partial class PopUpDropZoneAutomation : PopUp
{
    public const string TitleFormat = "Automate {0} dropzone";
    public const string SubTitleFormat = "{0} will automatically collect this Drop Zone supplies";
    public const string RequiredLevelFormat = "Level {0}";
    public const string MaxedText = "MAXED";
    public const string NextLevelOpening = " <sprite name=NextArrow> <color=#B5FF07>";
    public const string NextLevelClosing = "</color>";
    /// <summary>
    /// {0} takes the colour from Colour, {1} what is held, {2} what is needed and {3} the sprite
    /// tag: 3 copies held where 2 are needed reads 3/2 in white.
    /// </summary>
    public const string OwnedDuplicatesFormat = "<color={0}>{1}/{2}</color>  {3}";
    public const string MissingCardFormat = "<color={0}>{1}/{2}</color> {3}";
    public const string UpgradeCurrencyFormat = "<color={0}>{1}/{2}</color> {3}";
    public const string AutomateText = "Automate";
    public const string UpgradeText = "Upgrade";
    public const string CoveredColour = "white";
    public const string MissingColour = "#DB2F31";

    public Image? _glow1, _glow2, _headerImage;
    public Text? _titleText;
    public RectTransform? _cardPlaceHolder;
    public Text? _rarityText;
    public SceneObject? _rarityConditionCheck;
    public Text? _requiredLevelText;
    public SceneObject? _levelConditionCheck;
    public Text? _multiplierText, _subTitleText, _upgradeButtonDuplicatesText, _upgradeCurrencyText;
    public SceneObject? _powerDisplayer, _needUpgradeRoot;
    public Text? _buttonText;
    public SceneObject? _closeButton;
    public KVButton? _button;
    public RefreshLayout? _buttonLayout;
    public SceneObject? _ucRoot;
    private CardDefinition? _card;
    private CardUI? _cardUI;
    private DropZone? _dropZone;
    /// <summary>
    /// Read at Open only. ShowNeeds takes missing deck costs as 0, while TryUpgradeCard does
    /// nothing without a deck.
    /// </summary>
    private CardsDeck? _currentDeck;
    /// <summary>
    /// The answer still owed to whoever opened the popup; null once given.
    /// </summary>
    private Action? _callback;

    public Transform? Button => _button?.transform;

    public KVButton? MainButton => _button;

    public DropZone? Zone => _dropZone;

    public CardUI? CardTile => _cardUI;

    public void Open(DropZone zone, Action? callback)
    {
        // Checked before any field changes, so a popup already open over another zone keeps its
        // card and its pending callback.
        if (zone.CardToAutomate is not { } card)
        {
            // Nothing to show without a card: the caller is answered at once, as on a close.
            Log.Warning("Drop zone " + zone.IndexInLevel.ToString(CultureInfo.InvariantCulture) + " has no automation card");
            callback?.Invoke();
            return;
        }

        // Opened again over another zone: the earlier caller learns its popup went.
        var previous = _callback;
        _callback = callback;
        sceneObject.SetActive(true);
        _currentDeck = GameController.Instance?.CurrentDeck;
        _dropZone = zone;
        _card = card;
        SetText(_titleText, Format(TitleFormat, card.ShortDisplayName));
        SetText(_subTitleText, Format(SubTitleFormat, card.DisplayName));
        DestroyTile();
        _cardUI = CreateTile(card);
        SetText(_rarityText, card.Rarity.ToString());
        SetText(_requiredLevelText, Format(RequiredLevelFormat, zone.CardLevelRequiredToAutomate));
        // The player cannot back out during the tutorial if the zone is ready to automate. This is
        // decided per opening; Refresh leaves it alone.
        _closeButton?.SetActive(!(InTutorial && zone.CanBeAutomated()));
        Refresh();
        // Invoked last, so an earlier caller that reopens the popup from its callback is not
        // overwritten by the rest of this method. The same delegate passed again is not invoked:
        // it is still pending in the field.
        if (!ReferenceEquals(previous, callback)) previous?.Invoke();
    }

    /// <summary>
    /// Safe to repeat: it reads the upgrade record anew and rebuilds the button from it. Before a
    /// first successful Open it does nothing.
    /// </summary>
    public void Refresh()
    {
        if (_card is not { } card || _dropZone is not { } zone) return;
        var upgrade = CurrentUpgrade(card);
        var owned = upgrade is not null;
        // A card not owned never counts as levelled, whatever the zone asks. With level 3
        // required, an owned card at level 2 fails and one at level 3 passes.
        var levelled = owned && upgrade!.Level >= zone.CardLevelRequiredToAutomate;

        // An earlier pass through ShowNeeds may have hidden the button's parent, so it is shown
        // again before the state is worked out.
        ButtonParent?.SetActive(true);
        _rarityConditionCheck?.SetActive(owned);
        _levelConditionCheck?.SetActive(levelled);
        _powerDisplayer?.SetActive(!levelled);
        SetButton(levelled);
        ShowScheme(card);
        SetText(_multiplierText, PowerText(card, upgrade));

        if (_button?.Button is { } button)
        {
            // Refresh runs many times per opening; without clearing, one press would run a handler
            // for each past refresh, including one chosen for an older state.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(levelled ? AutomateZone : TryUpgradeCard);
        }

        if (levelled)
        {
            _needUpgradeRoot?.SetActive(false);
            SetText(_buttonText, AutomateText);
        }
        else
        {
            ShowNeeds(card, upgrade, zone);
        }

        _buttonLayout?.Refresh();
    }

    /// <summary>What an upgrade lacks, and the button that gets it: hidden while the tutorial forbids hard currency and something lacks.</summary>
    private void ShowNeeds(CardDefinition card, CardUpgrade? upgrade, DropZone zone)
    {
        _ucRoot?.SetActive(zone.CardLevelRequiredToAutomate != 1);
        var tag = Consts.RaritySpriteTag(card.Rarity);
        bool dupOk;
        int level;
        if (upgrade is not null)
        {
            var required = _currentDeck?.GetCardDuplicatesRequired(card, upgrade.Level) ?? 0;
            dupOk = upgrade.Duplicates >= required;
            SetText(_upgradeButtonDuplicatesText, Format(OwnedDuplicatesFormat, Colour(dupOk), upgrade.Duplicates, required, tag));
            // The level decides which upgrade is priced below; a card not owned is priced as if at
            // level 1.
            level = upgrade.Level;
        }
        else
        {
            dupOk = false;
            SetText(_upgradeButtonDuplicatesText, Format(MissingCardFormat, MissingColour, 0, 1, tag));
            level = 1;
        }

        var cost = _currentDeck?.GetCardUCCost(card, level) ?? 0;
        var balance = UpgradeCurrencyBalance;
        var ucOk = balance >= cost;
        SetText(_upgradeCurrencyText, Format(UpgradeCurrencyFormat, Colour(ucOk), balance, cost, Consts.UPGRADE_CURRENCY_SPRITE));
        _needUpgradeRoot?.SetActive(true);

        // Holding 3 of 2 copies but 50 of 80 currency is not covered: the button stays visible but
        // grey, and pressing it leads to the shortage popup for the missing 30. Where the level
        // save blocks hard currency, the button is hidden instead.
        var covered = dupOk && ucOk;
        if (covered || !BlockHCForMissingResources)
        {
            ButtonParent?.SetActive(true);
            SetText(_buttonText, UpgradeText);
            SetButton(covered);
        }
        else
        {
            ButtonParent?.SetActive(false);
        }
    }

    private void AutomateZone()
    {
        // Automated before closing, so the callback that Close invokes already finds the call made
        // on the zone.
        _dropZone?.Automate();
        Close();
    }

    /// <summary>Closes as a popup, lets go of the tile and answers the caller, however it was closed.</summary>
    public override void Close()
    {
        base.Close();
        // Still open after the base call means the close did not happen: the tile and the pending
        // callback must then stay.
        if (IsOpened) return;
        DestroyTile();
        // Emptied before the call, so a callback that closes or reopens the popup cannot be
        // invoked a second time from here. It is already null if OnDisable ran during the base
        // close and answered.
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    // Hidden another way (every popup closed, the scene torn down): the caller is still answered.
    protected override void OnDisable()
    {
        base.OnDisable();
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    private SceneObject? ButtonParent => _button?.transform.parent?.sceneObject;

    private void SetButton(bool ready)
    {
        if (_button is null) return;
        _button.Color = ready ? ButtonColor.Green : ButtonColor.Grey;
        HudLook.Refresh(_button);
        HudLook.SetShine(_button, ready);
    }

    private void ShowScheme(CardDefinition card)
    {
        if (UIController.Instance is not { } ui) return;
        var scheme = ui.GetColorScheme(card.Rarity);
        if (_glow1 is not null) _glow1.color = scheme.Glow1;
        if (_glow2 is not null) _glow2.color = scheme.Glow2;
        if (_headerImage is not null) _headerImage.sprite = scheme.HeaderSprite;
    }

    /// <summary>
    /// Not owned gives the level 1 text alone, and a maxed card the fixed word, tested first
    /// because it has no next level to show. Otherwise a card at level 3 shows its level 3 text,
    /// the arrow, then the level 4 text in the highlight colour.
    /// </summary>
    public static string PowerText(CardDefinition card, CardUpgrade? upgrade)
    {
        if (upgrade is null) return card.GetUpgradeString(1);
        if (CardUtility.IsCardMaxed(card, upgrade)) return MaxedText;
        return card.GetUpgradeString(upgrade.Level) + NextLevelOpening + card.GetUpgradeString(upgrade.Level + 1) + NextLevelClosing;
    }

    private CardUI? CreateTile(CardDefinition card)
    {
        if (_cardPlaceHolder is null || UIController.Instance is not { } ui) return null;
        var tile = ui.CreateCardUI(card, _cardPlaceHolder, registeredToUpgrades: true, displayFullName: true);
        if (tile is null) return null;
        var rect = UIObjects.RectTransformOf(tile.sceneObject);
        var middle = new System.Numerics.Vector2(0.5f, 0.5f);
        // Both anchors meet at the centre, so sizeDelta below is the tile's full size rather than
        // an offset from its parent's, and the tile fills the placeholder.
        rect.anchorMin = rect.anchorMax = rect.pivot = middle;
        rect.anchoredPosition = System.Numerics.Vector2.Zero;
        rect.sizeDelta = new System.Numerics.Vector2(_cardPlaceHolder.rect.width, _cardPlaceHolder.rect.height);
        return tile;
    }

    private void DestroyTile()
    {
        // The tile may already be gone with its scene, so it is tested before Destroy; the
        // reference is dropped either way.
        if (Exists(_cardUI)) Destroy(_cardUI.sceneObject);
        _cardUI = null;
    }

    /// <summary>
    /// Null stands for a card not owned, and also results when there is no controller or
    /// progression save.
    /// </summary>
    private static CardUpgrade? CurrentUpgrade(CardDefinition card) => GameController.Instance?.CurrentProgressionSave?.GetCardUpgrade(card.ID);

    private static long UpgradeCurrencyBalance => GameController.Instance?.UpgradeCurrencyBalance ?? 0;

    private static bool InTutorial => TutorialManager.InTuto;

    /// <summary>
    /// With no controller or level save this is false, so selling for hard currency stays allowed.
    /// </summary>
    private static bool BlockHCForMissingResources => GameController.Instance?.CurrentLevelSave?.BlockHCForMissingResources == true;

    private static string Colour(bool covered) => covered ? CoveredColour : MissingColour;

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.CurrentCulture, format, values);

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
