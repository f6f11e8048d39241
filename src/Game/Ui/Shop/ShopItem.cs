/*
 * Shows one offer as a tile and turns a tap on it into the matching action. Init stores the item,
 * sets the parts that stay fixed and ends in Refresh, which redraws the price area from the
 * inventory and the way the item is bought. Once BindLimitedSupply has attached a supply,
 * RefreshLimitedSupplyRoot draws over that result and sets the two availability flags.
 * OnButtonClicked reads those flags and passes the tap on to the shop, the chest presentation or a
 * message, while Update repeats the changing part of the drawing at intervals.
 */
using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One offer of the shop: bought with hard currency, an ad or the store, used when owned, or a free-supply slot.</summary>
public sealed partial class ShopItem : Behaviour
{
    public const string AdPriceText = "Watch an ad", UseText = "Use!", CountFormat = "x{0}";

    /// <summary>No store exists on this build: an in-app offer is shown as unavailable and grants nothing.</summary>
    public const string NotAvailableText = "Not available", NotAvailableMessage = "Not available on this build";

    public Image? _foregroundRoot;
    public Text? _title, _price, _amountText;
    public Image? _blackLayer;
    public RawImage? _rawPicto;
    public Image? _picto;
    public SceneObject? _adPriceRoot, _priceRoot;
    public KVButton? _adButton, _priceButton;
    public SceneObject? _ownedRoot;
    public Text? _ownedText;
    public UIParticleDroplets? _particles;
    public SceneObject? _limitedSupplyRoot;
    public Text? _lsrTitle;
    public RawImage? _lsrPicto;
    public Image? _lsPicto;
    public Text? _lsrNextInText;

    /// <summary>The refill label's backing, shown only while the label says something.</summary>
    public SceneObject? _nextInRoot;
    public SceneObject[] _fxLevel_1 = [], _fxLevel_2 = [], _fxLevel_3 = [];
    public UIParticleDroplets? _lsparticles;
    /// <summary>
    /// Set by RefreshLimitedSupplyRoot and never both true: the ad counts only when no whole free
    /// item is left.
    /// </summary>
    private bool _availableInFree, _availableInAd;
    /// <summary>
    /// Null on an ordinary offer. OnButtonClicked lowers the counts in the save half directly when
    /// an item is taken.
    /// </summary>
    private (LimitedSupplyFreeStuff Supply, LimitedSupplyFreeStuffSave Save)? _limitedSupplyTupple;
    private ShopDefinition.ItemDefinition _item;
    private bool _owned;
    /// <summary>
    /// The booth render the tile holds, or null; ReleaseChestRender has to hand it back to the
    /// BoothManager.
    /// </summary>
    private (RenderTexture Texture, ChestBooth Booth)? _chestBoothTupple;

    /// <summary>The shop the tile belongs to.</summary>
    public PopUpShop? Shop;

    public ShopDefinition.ItemDefinition Item => _item;

    public RenderTexture? ChestTexture => _chestBoothTupple?.Texture;

    public bool Owned => _owned;

    public bool AvailableInFree => _availableInFree;

    public bool AvailableInAd => _availableInAd;

    public bool IsBoundToSupply => _limitedSupplyTupple is not null;

    public void Init(ShopDefinition.ItemDefinition item)
    {
        if (_adButton is not null) _adButton.Important = false;
        _item = item;
        if (_title is not null) _title.text = item.DisplayName;
        if (_lsrTitle is not null) _lsrTitle.text = item.DisplayName;
        if (item.IsChest)
        {
            TakeChestRender();
            _picto?.sceneObject.SetActive(false);
            _rawPicto?.sceneObject.SetActive(true);
            if (_amountText is not null) _amountText.text = "";
            PlaceParticles(new Vector3(0f, 50f, 0f));
        }
        else
        {
            // A tile that showed a chest before gives its booth back here.
            ReleaseChestRender();
            if (_picto is not null)
            {
                _picto.sprite = UiSprites.Find(item.Illustration ?? "");
                _picto.sceneObject.SetActive(true);
            }

            _rawPicto?.sceneObject.SetActive(false);
            if (_amountText is not null)
                _amountText.text = string.IsNullOrEmpty(item.OptionalAmountFormat) ? new HugeNumber(item.Amount).ToString(1, true) : item.GetAmountString();
            PlaceParticles(Vector3.Zero);
        }

        // The levels add up: fxLevel 2 lights the first two groups and leaves the third dark, and
        // 0 lights none.
        foreach (var fx in _fxLevel_1) fx.SetActive(item.fxLevel > 0);
        foreach (var fx in _fxLevel_2) fx.SetActive(item.fxLevel > 1);
        foreach (var fx in _fxLevel_3) fx.SetActive(item.fxLevel > 2);
        Refresh();
    }

    private void PlaceParticles(Vector3 at)
    {
        if (_particles is not null) _particles.transform.localPosition = at;
        if (_lsparticles is not null) _lsparticles.transform.localPosition = at;
    }

    public void Refresh()
    {
        _owned = (GameController.Instance?.GetItemCountInInventory(_item.ID) ?? 0) > 0;
        SetNextIn("");
        var ui = UIController.Instance;
        if (_owned)
        {
            _ownedRoot?.SetActive(true);
            // The controller cannot be null here, since a missing one counts as zero owned.
            if (_ownedText is not null) _ownedText.text = string.Format(CultureInfo.InvariantCulture, CountFormat, GameController.Instance!.GetItemCountInInventory(_item.ID));
            SetForeground(ui?.GreenSIButtonSprite);
            if (_lsparticles is not null && _lsPicto is not null) _lsparticles.transform.localPosition = _lsPicto.transform.localPosition;
            _adPriceRoot?.SetActive(false);
            _priceRoot?.SetActive(true);
            _blackLayer?.sceneObject.SetActive(false);
            SetPrice(UseText, ButtonColor.Green);
        }
        else
        {
            SetForeground(ui?.DefaultSIButtonSprite);
            _ownedRoot?.SetActive(false);
            _limitedSupplyRoot?.SetActive(false);
            _foregroundRoot?.sceneObject.SetActive(true);
            _blackLayer?.sceneObject.SetActive(true);
            _adPriceRoot?.SetActive(false);
            _priceRoot?.SetActive(true);
            switch (_item.BuyType)
            {
                case ShopDefinition.ItemDefinition.BuyingType.HC:
                    SetPrice(string.Format(CultureInfo.InvariantCulture, "{0}{1}", Consts.HARD_CURRENCY_SPRITE, _item.HCPrice), ButtonColor.Green);
                    break;
                case ShopDefinition.ItemDefinition.BuyingType.Ad:
                    SetPrice(AdPriceText, AdReady() ? ButtonColor.Orange : ButtonColor.Grey);
                    break;
                default:
                    SetPrice(NotAvailableText, ButtonColor.Grey);
                    break;
            }
        }

        // Comes last because the supply has the final word on the areas set above: with
        // FreeRemaining at 1.4 the overlay hidden for an unowned tile is shown again, the count
        // reads "x1" and the price becomes "FREE".
        if (_limitedSupplyTupple is not null) RefreshLimitedSupplyRoot();
    }

    private void SetNextIn(string text)
    {
        if (_lsrNextInText is not null) _lsrNextInText.text = text;
        _nextInRoot?.SetActive(text.Length > 0);
    }

    private void SetForeground(Sprite? sprite)
    {
        // Without a sprite, as when there is no UIController, the current background stays.
        if (_foregroundRoot is not null && sprite is not null) _foregroundRoot.sprite = sprite;
    }

    private void SetPrice(string text, ButtonColor colour)
    {
        if (_price is not null) _price.text = text;
        SetColour(_priceButton, colour, false);
    }

    private static void SetColour(KVButton? button, ButtonColor colour, bool shine)
    {
        // Polling calls this again and again with the same values, so the button is redrawn only
        // when its colour or shine changes.
        if (button is null || (button.Color == colour && button.Shine == shine)) return;
        button.Color = colour;
        HudLook.SetShine(button, shine);
        HudLook.Refresh(button);
    }

    /// <summary>
    /// Asks the shop's own check first, the one PlayRewarded also uses, so the colour agrees with
    /// what a tap will do.
    /// </summary>
    private bool AdReady() => Shop?.IsRewardedReady() ?? AdManager.IsRewardedReady;

    protected override void Update()
    {
        // Every fifteenth frame, about four times a second at 60 frames per second. A supply slot
        // redraws its stock and refill label, an unowned ad offer only its button colour; other
        // tiles wait for a Refresh.
        if (Time.frameCount % 15 != 0) return;
        if (_limitedSupplyTupple is not null) RefreshLimitedSupplyRoot();
        else if (!_owned && _item.BuyType == ShopDefinition.ItemDefinition.BuyingType.Ad)
            SetColour(_priceButton, AdReady() ? ButtonColor.Orange : ButtonColor.Grey, false);
    }

    /// <summary>The tile's button.</summary>
    public void OnButtonClicked()
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        var shop = Shop;
        var item = _item;
        // The order of the cases matters: an owned copy is used before anything is paid for, and a
        // supply slot is tried before the ordinary ways to buy.
        if (_owned)
        {
            shop?.UseItem(item);
        }
        else if (_limitedSupplyTupple is { } bound && _availableInAd)
        {
            shop?.PlayRewarded("LtedSpply:" + item.ID, () =>
            {
                // Runs only after PlayRewarded accepts the ad's answer, so a failed or outdated ad
                // leaves the stock as it was.
                bound.Save.RVRemaining -= 1;
                TakeFromSupply(shop, item);
            });
        }
        else if (_limitedSupplyTupple is { } free && _availableInFree)
        {
            // The flag meant at least one whole item at the last refresh: 1.4 becomes 0.4, which
            // keeps the progress towards the next item but no longer counts as available.
            free.Save.FreeRemaining -= 1;
            TakeFromSupply(shop, item);
        }
        else if (_limitedSupplyTupple is null && item.BuyType == ShopDefinition.ItemDefinition.BuyingType.IAP)
        {
            // Before the chest case: an in-app chest would otherwise go to the gem presentation at its (empty) gem price.
            UIController.Instance?.ShowMessage(item.DisplayName, NotAvailableMessage, "Ok");
        }
        else if (item.IsChest && GameController.Instance?.CurrentDeck is { } deck && UIController.Instance?.PopUpChestPresentation is { } presentation)
        {
            var chest = deck.GetChestByID(item.OptionalID);
            // A supply slot gets here only when neither a free item nor an ad item is available,
            // so the chest can be looked at but not bought.
            if (_limitedSupplyTupple is not null) presentation.OpenPreview(item.DisplayName, chest, "Not ready");
            else presentation.Open(item.DisplayName, chest, item.HCPrice, null);
        }
        else
        {
            // Left for items that are not chests, and for chests when the deck or the presentation
            // is missing.
            switch (item.BuyType)
            {
                case ShopDefinition.ItemDefinition.BuyingType.IAP:
                    UIController.Instance?.ShowMessage(item.DisplayName, NotAvailableMessage, "Ok");
                    break;
                case ShopDefinition.ItemDefinition.BuyingType.Ad:
                    shop?.PlayRewarded("FreeChestRV", () => shop.OnItemBought(item));
                    break;
                default:
                    // Nothing is spent yet: the confirmation's own button takes the gems and
                    // delivers the item.
                    shop?.OpenPopUpConfirmation(this);
                    break;
            }
        }

        // The action may have destroyed this tile, as ReplaceSlot does with the free-chest slot.
        if (Exists(this)) Refresh();
    }

    // A chest taken from the supply is saved at once: a quit right after must not hand it out again.
    private static void TakeFromSupply(PopUpShop? shop, ShopDefinition.ItemDefinition item)
    {
        // Both callers lower the stock first, so the refresh that ends OnItemBought and the save
        // that follows see the new count.
        shop?.OnItemBought(item);
        GameController.Instance?.RequireSave(true);
    }
}
