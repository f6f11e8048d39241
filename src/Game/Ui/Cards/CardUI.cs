/*
 * Binds a card to the tile and redraws it from the player's saved progress. Init stores the card,
 * subscribes to card and currency events if asked, and calls Refresh, which those events call
 * again later. SetClickable and SetGain belong after Init, because Init resets the click flag and
 * Refresh hides the gain badge. The lock is kept in fields, so it survives redraws. OnDestroy
 * gives up the subscriptions.
 */
using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The card tile of every screen that shows a card: the card in its rarity's look, its level, a gauge of
/// duplicates towards the next upgrade, the upgradable marker, an optional gain badge and lock overlay.
/// </summary>
public sealed partial class CardUI : Behaviour
{
    public const string MaxedText = "Maxed";
    public const string DuplicatesFormat = "{0}/{1}";
    public const string GainFormat = "x{0}";
    public const string LockedFormat = "{0} Mission {1}";

    public Image? BGImage;
    public Image? TransparentContainer;
    public SceneObject? LevelRoot;
    public SceneObject? UnlockedFooter, LockedFooter;
    public Text? CardNameText;
    public Text? NotFoundText;
    public Text? CardLeveltext;
    public Text? DuplicatesCountText;
    public Image? DuplicatesGaugeImage;
    public SceneObject? UpgradableIndicator;
    public RectTransform? UpgradableIndicatorObjTransform;
    public Image? Illustration;
    public SceneObject? GainRoot;
    public Text? GainText;
    public SceneObject? LockedOverlay;
    public Text? UnlockConditionText;
    public CardSparkles? UIFXs;
    public SceneObject? FrontFX;
    public RectTransform? Shine;
    public Image? Glow1, Glow2;

    private CardDefinition? _card;
    private bool _locked;
    private int _levelToUnlock;
    /// <summary>
    /// Keeps a tile that is bound again from subscribing twice, and tells OnDestroy whether there
    /// is anything to undo.
    /// </summary>
    private bool _registered;
    private bool _fullName;
    private CardsDeck? _currentDeck;
    private bool _clickable;
    public bool activePerlinGlow = true;
    /// <summary>
    /// The controller actually subscribed to, kept so that OnDestroy unsubscribes from that same
    /// object even if GameController.Instance has changed since.
    /// </summary>
    private GameController? _currencySource;
    /// <summary>
    /// The label's font size before any shrinking, read once. Starting from it each time keeps a
    /// short name from inheriting the reduced size of a longer one.
    /// </summary>
    private float? _nameFontSize;

    public CardDefinition? Card => _card;

    public bool IsLocked => _locked;

    public bool IsClickable => _clickable;

    public void Init(CardDefinition card, bool registerToCardUpgrades, bool displayFullName)
    {
        UIFXs?.Stop();
        Glow1?.sceneObject.SetActive(false);
        Glow2?.sceneObject.SetActive(false);
        _card = card;
        _currentDeck = GameController.Instance?.CurrentDeck;
        _fullName = displayFullName;
        if (registerToCardUpgrades && !_registered)
        {
            CardUtility.OnCardUpdated += CardUtility_OnCardUpgraded;
            // The marker bounces only while the currency covers the upgrade, and an upgrade pays after its card event.
            _currencySource = GameController.Instance;
            if (_currencySource is not null) _currencySource.OnUpgradeCurrencyUpdate += OnUpgradeCurrencyUpdated;
            _registered = true;
        }

        _clickable = false;
        Refresh();
    }

    /// <summary>Redraws the tile from the saved state of its card.</summary>
    public void Refresh()
    {
        if (_card is not { } card) return;
        // No saved upgrade means the card is not owned. The tile then shows its locked footer, and
        // the method returns before the level and gauge are touched.
        var upgrade = GameController.Instance?.CurrentProgressionSave?.GetCardUpgrade(card.ID);
        var owned = upgrade is not null;
        SetName((_fullName ? card.DisplayName : card.ShortDisplayName).ToUpperInvariant());
        // These switches come before the lock is shown again, because ShowLock turns both footers
        // back off.
        UnlockedFooter?.SetActive(owned);
        LevelRoot?.SetActive(owned);
        LockedFooter?.SetActive(!owned);
        GainRoot?.SetActive(false);
        LockedOverlay?.SetActive(false);
        // A redraw (a card or currency event) must not lift the lock of a tile that still ignores clicks.
        if (_locked) ShowLock();
        if (Illustration is not null) Illustration.sprite = CardEmblems.For(card);
        ApplyColorScheme(card.Rarity);
        if (upgrade is null) return;

        if (CardLeveltext is not null) CardLeveltext.text = upgrade.Level.ToString(CultureInfo.CurrentCulture);
        // Handled before the deck is consulted: a maxed card shows a full gauge and needs neither
        // a requirement nor a cost.
        if (CardUtility.IsCardMaxed(card, upgrade))
        {
            SetCount(MaxedText, 1f, filled: true);
            UpgradableIndicator?.SetActive(false);
            StopUpgradableAnim();
            return;
        }

        var deck = _currentDeck ?? GameController.Instance?.CurrentDeck;
        if (deck is null) return;
        var required = deck.GetCardDuplicatesRequired(card.Rarity, upgrade.Level);
        var cost = deck.GetCardUCCost(card.Rarity, upgrade.Level);
        var balance = GameController.Instance?.CurrentProgressionSave?.UpgradeCurrencyBalance ?? 0L;
        // Duplicates alone bring up the marker, but it bounces only if the balance also covers the
        // cost. With 5 of 4 duplicates, a cost of 100 and a balance of 60, it shows and stands
        // still.
        var enough = upgrade.Duplicates >= required;
        // A requirement of zero counts as a full gauge, which avoids dividing by it.
        SetCount(string.Format(CultureInfo.CurrentCulture, DuplicatesFormat, upgrade.Duplicates, required),
            required > 0 ? (float)upgrade.Duplicates / required : 1f, filled: enough);
        UpgradableIndicator?.SetActive(enough);
        // Stopped before it may start again, so repeated redraws never stack several bounces on
        // one arrow.
        StopUpgradableAnim();
        if (balance >= cost && enough) UpgradableAnim();
    }

    // A long full name shrinks to its line instead of spilling over the frame.
    private void SetName(string name)
    {
        if (CardNameText is not { } label) return;
        _nameFontSize ??= label.fontSize;
        label.text = name;
        label.fontSize = _nameFontSize.Value;
        // A width of zero, as before a layout, leaves the full size. Otherwise the font shrinks in
        // proportion: size 34 with room for 239 and a need of 300 becomes about 27.
        var room = label.rectTransform.rect.width;
        var needed = label.preferredWidth;
        if (room > 0f && needed > room) label.fontSize = _nameFontSize.Value * room / needed;
    }

    /// <summary>
    /// The gauge keeps its present sprite when no UIController, or no sprite on it, is available.
    /// </summary>
    private void SetCount(string text, float fill, bool filled)
    {
        if (DuplicatesCountText is not null) DuplicatesCountText.text = text;
        if (DuplicatesGaugeImage is null) return;
        DuplicatesGaugeImage.fillAmount = fill;
        var sprite = filled ? UIController.Instance?.CardFillImageFilled : UIController.Instance?.CardFillImageNotFilled;
        if (sprite is not null) DuplicatesGaugeImage.sprite = sprite;
    }

    public void SetClickable() => _clickable = true;

    public void SetGain(int gainAmount)
    {
        GainRoot?.SetActive(true);
        if (GainText is not null) GainText.text = string.Format(CultureInfo.CurrentCulture, GainFormat, gainAmount);
    }

    /// <summary>
    /// Works before or after Init, since Refresh shows the lock again from these two fields.
    /// </summary>
    public void SetLocked(int levelToUnlock)
    {
        _locked = true;
        _levelToUnlock = levelToUnlock;
        ShowLock();
    }

    private void ShowLock()
    {
        LockedOverlay?.SetActive(true);
        if (UnlockConditionText is not null)
            UnlockConditionText.text = string.Format(CultureInfo.CurrentCulture, LockedFormat, Consts.LOCK_SPRITE, _levelToUnlock);
        UnlockedFooter?.SetActive(false);
        LockedFooter?.SetActive(false);
    }

    /// <summary>
    /// A scheme without a background sprite leaves the present one, while the colours are
    /// overwritten in any case.
    /// </summary>
    public void ApplyColorScheme(CardDefinition.RarityLevel rarity)
    {
        var scheme = Scheme(rarity);
        if (BGImage is not null && scheme.BGSprite is not null) BGImage.sprite = scheme.BGSprite;
        if (TransparentContainer is not null) TransparentContainer.color = scheme.TransparentContainerColor;
        if (CardNameText is not null) CardNameText.color = scheme.NameTextColor;
        if (NotFoundText is not null) NotFoundText.color = scheme.NotFoundColorText;
    }

    /// <summary>The tile's button.</summary>
    public void OnClick()
    {
        if (_card is null) return;
        // While the level save names a forced card, only that card's tile responds; an empty or
        // missing name restricts nothing.
        var forced = GameController.Instance?.CurrentLevelSave?.ForcedCard;
        if (!string.IsNullOrEmpty(forced) && forced != _card.ID) return;
        if (!_clickable || _locked) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        UIController.Instance?.PopUpCardUpgrade?.Open(_card);
    }

    public void CardUtility_OnCardUpgraded(string id)
    {
        if (_card is not null && id == _card.ID && EngineObject.Exists(this)) Refresh();
    }

    /// <summary>
    /// The event names no card, so each registered tile redraws to see whether its marker should
    /// bounce at the new balance.
    /// </summary>
    private void OnUpgradeCurrencyUpdated()
    {
        if (EngineObject.Exists(this)) Refresh();
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        CardUtility.OnCardUpdated -= CardUtility_OnCardUpgraded;
        if (_currencySource is not null) _currencySource.OnUpgradeCurrencyUpdate -= OnUpgradeCurrencyUpdated;
        _currencySource = null;
        _registered = false;
    }

    /// <summary>
    /// Without a UIController or a scheme for the rarity, callers get a plain one with white
    /// colours and no sprites, so they need no null check.
    /// </summary>
    private static ColorScheme Scheme(CardDefinition.RarityLevel rarity) =>
        UIController.Instance?.GetColorScheme(rarity) ?? new ColorScheme();

    private static readonly Vector2 _restPosition = Vector2.Zero;
}
