/*
 * Fills one reusable popup with a chest's preview and a collect button suited to the way it is
 * offered. The short Open variants store what their case needs, then pass a CollectCase to the
 * shared Open, which borrows a booth texture, fills the labels and calls RefreshCollectButton.
 * OnClick checks the case, takes the price if there is one, and goes through OpenChest to the
 * opening popup. The booth texture is held from Open until Close, destruction or the next Open.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Shows a chest before it is opened: its model, name, upgrade currency range, card count and guaranteed
/// rarities, with a collect button whose meaning follows how the chest is offered. Collecting hands the
/// chest, and the caller's callback, to the opening popup; closing without collecting never calls it.
/// </summary>
public sealed class PopUpChestPresentation : PopUp
{
    /// <summary>
    /// Decides the button's colour and text, whether the popup can be dismissed, and what a click
    /// does. Preview alone has no button and can't be collected.
    /// </summary>
    public enum CollectCase
    {
        Free = 0,
        HC = 1,
        RV = 2,
        Preview = 3,
        Dropzone = 4,
    }

    public const int ChestResolution = 256;
    public const string PreviewDefaultText = "Clear the objective to collect this reward";

    public Text? TitleText, NameText;
    public RawImage? ChestHolder;
    public Transform? ChestGuaranteeRoot, InfoRoot;
    public Image? _glow1, _glow2, _headerImage;
    public Text? UpgradeCurrencyText, CardNumber;
    public ChestGuaranteeRarityHolder[] ChestGuaranteeRarityHolders = [];
    public KVButton? CollectButtonBG;
    public Text? CollectButtonText, CollectTimerText;
    public SceneObject? _closeButton;
    private ChestDefinition? _chestDefinition;
    /// <summary>
    /// Borrowed from BoothManager; non-null means there is a booth to give back through
    /// ReleaseTexture.
    /// </summary>
    private RenderTexture? _chestTex;
    private CollectCase _collectCase;
    private Action? _cardRedeemedCallback;
    /// <summary>
    /// Read only in the Preview case; null or empty gives PreviewDefaultText.
    /// </summary>
    private string? _timerText;
    /// <summary>
    /// Used both for the button's label and for the amount spent, so the player pays the price
    /// shown.
    /// </summary>
    private int _hcPrice;

    public CollectCase Case => _collectCase;

    /// <summary>
    /// Close doesn't clear this, so it still names the last chest shown.
    /// </summary>
    public ChestDefinition? Chest => _chestDefinition;

    public RenderTexture? ChestTexture => _chestTex;

    protected override void Awake()
    {
        if (CollectButtonBG is { Shine: false } button) HudLook.SetShine(button, true);
    }

    public void Open(string context, ChestDefinition chest, int hcPrice, Action? cardRedeemedCallback)
    {
        // Stored before the shared Open, which refreshes the button and prints the price. Calling
        // the shared Open with HC directly uses whatever price was stored last.
        _hcPrice = hcPrice;
        Open(context, chest, CollectCase.HC, cardRedeemedCallback);
    }

    public void OpenRV(string context, ChestDefinition chest, Action? cardRedeemedCallback) =>
        Open(context, chest, CollectCase.RV, cardRedeemedCallback);

    public void Open(string context, ChestDefinition chest, Action? cardRedeemedCallback) =>
        Open(context, chest, CollectCase.Free, cardRedeemedCallback);

    public void OpenPreview(string context, ChestDefinition chest, string? timerText)
    {
        // Has to be set first too, since the shared Open already writes the timer label.
        _timerText = timerText;
        Open(context, chest, CollectCase.Preview, null);
    }

    public void OpenDropZone(string context, ChestDefinition chest, Action? cardRedeemedCallback) =>
        Open(context, chest, CollectCase.Dropzone, cardRedeemedCallback);

    /// <summary>
    /// The common path of the other overloads. It refills the popup from the given chest and case,
    /// so nothing needs resetting between two openings, but the price and timer text must already
    /// be stored.
    /// </summary>
    public void Open(string context, ChestDefinition chest, CollectCase collectCase, Action? cardRedeemedCallback)
    {
        // Opened again over itself: the earlier chest's booth goes first.
        ReleaseTexture();
        sceneObject.SetActive(true);
        _cardRedeemedCallback = cardRedeemedCallback;
        _chestDefinition = chest;

        var booth = BoothManager.Instance?.GetBoothAndTexture(chest, ChestResolution);
        _chestTex = booth?.Texture;
        if (ChestHolder is not null)
        {
            ChestHolder.texture = _chestTex;
            // Hides the image when no booth could be had, instead of drawing it without a texture.
            ChestHolder.enabled = _chestTex is not null;
        }

        InitChestGuaranteeRarityHolders(chest.Guarantees);
        var level = CampaignLevel();
        // The range and the card count depend on the player's campaign level, so the same chest
        // can show other numbers later on.
        if (UpgradeCurrencyText is not null)
            UpgradeCurrencyText.text = string.Format(CultureInfo.CurrentCulture, "{0} - {1} {2}",
                chest.GetMinUpgradeCurrency(level), chest.GetMaxUpgradeCurrency(level), "<sprite name=UpgradeCurrencyIcon>");
        if (CardNumber is not null)
            CardNumber.text = string.Format(CultureInfo.CurrentCulture, "{0}{1}", chest.GetCardAmount(level), "<sprite name=CardsIcon>");

        _collectCase = collectCase;
        if (TitleText is not null) TitleText.text = context;
        if (NameText is not null) NameText.text = chest.DisplayName;
        // Free and Dropzone chests offer no close button, leaving collecting as the way on; the
        // other cases can be dismissed.
        _closeButton?.SetActive(collectCase is not (CollectCase.Free or CollectCase.Dropzone));

        var scheme = UIController.Instance?.GetColorScheme(chest.GetMaximumRarity()) ?? new CardUI.ColorScheme();
        if (_glow1 is not null) _glow1.color = scheme.Glow1;
        if (_glow2 is not null) _glow2.color = scheme.Glow2;
        // A scheme without a header sprite, such as the empty one used when there is no UI
        // controller, leaves the current header in place.
        if (_headerImage is not null && scheme.HeaderSprite is not null) _headerImage.sprite = scheme.HeaderSprite;
        RefreshCollectButton();
    }

    /// <summary>
    /// Fills the holders in the order of the guarantees, as far as both lists reach. Three
    /// guarantees with two holders show the first two and log "2 guarantees of 3".
    /// </summary>
    public void InitChestGuaranteeRarityHolders(ChestGuarantee[] cgs)
    {
        // Hidden first, so a chest with fewer guarantees doesn't keep holders from the one shown
        // before.
        foreach (var holder in ChestGuaranteeRarityHolders) holder.sceneObject.SetActive(false);
        if (cgs.Length == 0)
        {
            ChestGuaranteeRoot?.sceneObject.SetActive(false);
        }
        else
        {
            ChestGuaranteeRoot?.sceneObject.SetActive(true);
            var level = CampaignLevel();
            var ui = UIController.Instance;
            for (var i = 0; i < cgs.Length && i < ChestGuaranteeRarityHolders.Length; i++)
            {
                var rarity = (int)cgs[i].Rarity;
                ChestGuaranteeRarityHolders[i].Init(ui?.GetCardIcon(rarity), cgs[i].GetMinAmount(level), RarityName(rarity));
            }

            if (cgs.Length > ChestGuaranteeRarityHolders.Length)
                Log.Error("The chest presentation shows " + ChestGuaranteeRarityHolders.Length + " guarantees of " + cgs.Length);
            // Rebuilt before InfoRoot below, after the holders have their new content, so the
            // sizes are right without waiting for a later layout pass.
            if (ChestGuaranteeRoot is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(UIObjects.RectTransformOf(ChestGuaranteeRoot.sceneObject));
        }

        if (InfoRoot is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(UIObjects.RectTransformOf(InfoRoot.sceneObject));
    }

    /// <summary>
    /// A rarity outside the name table falls back to its first entry instead of failing on the
    /// index.
    /// </summary>
    private static string RarityName(int rarity) => rarity >= 0 && rarity < UiSprites.CardRarities.Length ? UiSprites.CardRarities[rarity] : UiSprites.CardRarities[0];

    public void RefreshCollectButton()
    {
        // Cleared for each case, or the text of an earlier preview would stay on a chest that can
        // be collected.
        if (CollectTimerText is not null) CollectTimerText.text = "";
        CollectButtonBG?.sceneObject.SetActive(_collectCase != CollectCase.Preview);
        var (colour, text) = _collectCase switch
        {
            CollectCase.Free => (ButtonColor.Green, "Get Chest"),
            CollectCase.HC => (ButtonColor.Green, "<sprite name=HardCurrencyIcon>" + _hcPrice.ToString(CultureInfo.CurrentCulture)),
            CollectCase.RV => (ButtonColor.Orange, "<sprite name=AdIcon>Open now"),
            CollectCase.Dropzone => (ButtonColor.Green, "Claim and Capture"),
            _ => (ButtonColor.Grey, ""),
        };
        // The button is hidden here, so only the timer label is filled and the colour and text
        // chosen above go unused.
        if (_collectCase == CollectCase.Preview)
        {
            if (CollectTimerText is not null) CollectTimerText.text = string.IsNullOrEmpty(_timerText) ? PreviewDefaultText : _timerText;
            return;
        }

        if (CollectButtonBG is not null)
        {
            CollectButtonBG.Color = colour;
            HudLook.Refresh(CollectButtonBG);
        }

        if (CollectButtonText is not null) CollectButtonText.text = text;
    }

    /// <summary>The collect button.</summary>
    public void OnClick()
    {
        // Nothing to collect before the first opening or in a preview.
        if (_chestDefinition is not { } chest || _collectCase == CollectCase.Preview) return;
        // The price is taken before tracking and opening, so a failed payment records nothing and
        // hands over no chest. A missing controller counts as a failed payment. The popup stays
        // open, and the player can try again after getting more currency.
        if (_collectCase == CollectCase.HC && !(GameController.Instance?.TryToSpendHardCurrency(_hcPrice) ?? false))
        {
            UIController.Instance?.OpenNotEnoughHardCurrency();
            return;
        }

        switch (_collectCase)
        {
            case CollectCase.Free: TrackingEvents.ChestChestOpen(chest.ID, "Free"); break;
            case CollectCase.HC: TrackingEvents.ChestOpen(chest.ID, "HC"); break;
            case CollectCase.RV: TrackingEvents.ChestChestOpen(chest.ID, "RV"); break;
            case CollectCase.Dropzone: TrackingEvents.ChestOpen(chest.ID, "Dropzone"); break;
        }

        OpenChest();
    }

    /// <summary>Hands the chest and the callback to the opening popup and closes.</summary>
    public void OpenChest()
    {
        // The callback is passed on before Close, which drops it. Without a chest nothing is
        // handed over, but the popup still closes.
        if (_chestDefinition is { } chest) UIController.Instance?.OpenChestPopup(chest, _cardRedeemedCallback);
        _cardRedeemedCallback = null;
        Close();
    }

    public override void Close()
    {
        base.Close();
        // Dropped without being called, so dismissing the popup doesn't report a collected chest.
        _cardRedeemedCallback = null;
        ReleaseTexture();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseTexture();
    }

    /// <summary>
    /// Does nothing when no texture is held, so Open, Close and OnDestroy may each call it in any
    /// order without giving a booth back twice.
    /// </summary>
    private void ReleaseTexture()
    {
        if (_chestTex is null) return;
        BoothManager.Instance?.ReleaseBooth(_chestTex);
        _chestTex = null;
        if (ChestHolder is not null) ChestHolder.texture = null;
    }

    /// <summary>
    /// Counts as level 1 when there is no controller or progression save, so the amounts can still
    /// be worked out.
    /// </summary>
    private static int CampaignLevel() => GameController.Instance?.CurrentProgressionSave?.CurrentLevel ?? 1;
}
