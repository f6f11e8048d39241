using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The card details popup: the card's tile, name, rarity and description, its power now and after the
/// next upgrade, what the next upgrade costs and the upgrade button. An upgrade plays the upgrade page
/// over it (PopUpCardUpgrade.Page.cs); missing resources are offered by the shortage popup
/// (PopUpCardUpgrade.Upgrade.cs).
/// </summary>
public sealed partial class PopUpCardUpgrade : PopUp
{
    public const string ToFindText = "To Find";
    public const string GetItInChestsText = "Get it in Chests";
    public const string LevelFormat = "Level {0}";
    public const string UpgradeNowText = "Upgrade Now";
    public const string MaxedText = "Maxed";
    public const string NextLevelOpening = " <sprite name=NextArrow> <color=green>";
    public const string NextLevelClosing = "</color>";
    public const string DuplicatesFormat = "<color={0}>{1}/{2}</color> {3}";
    public const string UpgradeCurrencyFormat = "<color={0}>{1}/{2}</color>{3}";

    public Text? _titleText, _subTitleText;
    public Image? _header, _glow1, _glow2;
    public RectTransform? _cardPlaceholder;
    public Text? _descText, _powerText, _instructionText, _duplicatesText, _ucText, _rarityText;
    public KVButton? _button;
    public SceneObject? _upgradableRoot, _nonUpgradableRoot;
    private CardDefinition? _card;
    private CardUI? _cardUI;
    public SceneObject? _closeButton;
    private CardsDeck? _currentDeck;
    private readonly Dictionary<Text, float> _designedFontSizes = [];

    public KVButton? Button => _button;

    /// <summary>The card shown, none before the first opening.</summary>
    public CardDefinition? Card => _card;

    /// <summary>The details tile, none while closed or while the game has no tile template.</summary>
    public CardUI? CardTile => _cardUI;

    public void Open(CardDefinition card)
    {
        // Opened again over an upgrade page that was still up: that page ends first, its caller answered.
        if (IsUpgradePageShown) CloseUpgradePage();
        sceneObject.SetActive(true);
        _currentDeck = GameController.Instance?.CurrentDeck;
        _upgradePageRoot?.SetActive(false);
        _card = card;
        DestroyTile(ref _cardUI);
        _cardUI = CreateTile(card, _cardPlaceholder, registered: true);
        if (_titleText is not null) _titleText.text = card.DisplayName;
        if (_descText is not null) _descText.text = card.Description;
        if (_rarityText is not null)
        {
            _rarityText.text = card.Rarity.ToString();
            if (UIController.Instance is { } ui) _rarityText.color = ui.GetColorScheme(card.Rarity).NameTextColor;
        }

        RefreshTutoStuff();
        RefreshVisuals();
    }

    /// <summary>While the tutorial forces this card the player must upgrade it: no close button.</summary>
    public void RefreshTutoStuff() =>
        _closeButton?.SetActive(GameController.Instance?.CurrentLevelSave?.ForcedCard != _card?.ID);

    public void RefreshVisuals()
    {
        if (_card is not { } card) return;
        var controller = GameController.Instance;
        var upgrade = controller?.CurrentProgressionSave?.GetCardUpgrade(card.ID);
        if (UIController.Instance is { } ui)
        {
            var scheme = ui.GetColorScheme(card.Rarity);
            if (_header is not null) _header.sprite = scheme.HeaderSprite;
            if (_glow1 is not null) _glow1.color = scheme.Glow1;
            if (_glow2 is not null) _glow2.color = scheme.Glow2;
        }

        if (upgrade is null)
        {
            ShowNotOwned(card);
            return;
        }

        var maxed = CardUtility.IsCardMaxed(card, upgrade);
        SetText(_subTitleText, Format(LevelFormat, upgrade.Level));
        SetFittedText(_powerText, maxed ? MaxedText : PowerText(card, upgrade.Level));
        SetText(_instructionText, UpgradeNowText);
        _instructionText?.sceneObject.SetActive(!maxed);

        var enough = false;
        if (_currentDeck is { } deck)
        {
            var required = deck.GetCardDuplicatesRequired(card, upgrade.Level);
            var cost = deck.GetCardUCCost(card, upgrade.Level);
            var balance = controller?.UpgradeCurrencyBalance ?? 0;
            SetFittedText(_duplicatesText, Format(DuplicatesFormat, CoverColour(upgrade.Duplicates >= required), upgrade.Duplicates, required,
                Consts.RaritySpriteTag(card.Rarity)));
            SetFittedText(_ucText, Format(UpgradeCurrencyFormat, CoverColour(balance >= cost), balance, cost, Consts.UPGRADE_CURRENCY_SPRITE));
            enough = balance >= cost && upgrade.Duplicates >= required;
        }

        SetButtonColour(enough ? ButtonColor.Green : ButtonColor.Grey);
        _upgradableRoot?.SetActive(true);
        // A maxed card costs nothing: no costs of an upgrade that will not come.
        _nonUpgradableRoot?.SetActive(!maxed);
        _button?.sceneObject.SetActive(!maxed);
    }

    public void ClosePopup() => Close();

    /// <summary>Closes as a popup and lets go of the tile; an upgrade page still up ends with it.</summary>
    public override void Close()
    {
        if (IsUpgradePageShown) CloseUpgradePage();
        base.Close();
        DestroyTile(ref _cardUI);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tweens.Kill(this);
    }

    private void ShowNotOwned(CardDefinition card)
    {
        SetText(_subTitleText, ToFindText);
        SetText(_instructionText, GetItInChestsText);
        _instructionText?.sceneObject.SetActive(true);
        SetButtonColour(ButtonColor.Grey);
        _upgradableRoot?.SetActive(true);
        _nonUpgradableRoot?.SetActive(false);
        _button?.sceneObject.SetActive(false);
        SetFittedText(_powerText, card.GetUpgradeString(1));
    }

    private void SetButtonColour(ButtonColor colour)
    {
        // The setter redraws only on a change of colour.
        if (_button is not null) _button.Color = colour;
    }

    private static string PowerText(CardDefinition card, int level) =>
        card.GetUpgradeString(level) + NextLevelOpening + card.GetUpgradeString(level + 1) + NextLevelClosing;

    private static string CoverColour(bool covered) => covered ? Consts.VALID_TEXT_COLOR : Consts.INVALID_TEXT_COLOR;

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.CurrentCulture, format, values);

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    // Big balances and powers shrink to their pill instead of spilling out of it.
    private void SetFittedText(Text? label, string text)
    {
        if (label is null) return;
        if (!_designedFontSizes.TryGetValue(label, out var size)) _designedFontSizes[label] = size = label.fontSize;
        label.text = text;
        label.fontSize = size;
        var room = label.rectTransform.rect.width;
        var needed = label.preferredWidth;
        if (room > 0f && needed > room) label.fontSize = size * room / needed;
    }

    // A tile from the game's template, fitted to its placeholder; none while the game has no template.
    private static CardUI? CreateTile(CardDefinition card, RectTransform? placeholder, bool registered)
    {
        if (placeholder is null || UIController.Instance is not { } ui) return null;
        var tile = ui.CreateCardUI(card, placeholder, registered, displayFullName: true);
        if (tile is null) return null;
        var rect = UIObjects.RectTransformOf(tile.sceneObject);
        var middle = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.anchorMin = rect.anchorMax = rect.pivot = middle;
        rect.anchoredPosition = System.Numerics.Vector2.Zero;
        rect.sizeDelta = new System.Numerics.Vector2(placeholder.rect.width, placeholder.rect.height);
        return tile;
    }

    private static void DestroyTile(ref CardUI? tile)
    {
        if (Exists(tile)) Destroy(tile.sceneObject);
        tile = null;
    }
}
