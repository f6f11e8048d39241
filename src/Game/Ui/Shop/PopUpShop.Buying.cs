using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// Buying: the confirmation of a hard-currency purchase, what a bought item gives, using an owned item, and
// the rewarded ads the tiles play.
public sealed partial class PopUpShop
{
    public const string ConfirmationTitle = "Obtain ";

    public SceneObject? _popupConfirmation;
    public Text? _pcTitle, _pcPreviewAmount;
    public Image? _pcPreviewPicto;
    public KVButton? _pcButton;
    public Text? _pcButtonText;
    private bool _popupConfirmationOpened;
    private ShopDefinition.ItemDefinition _pcItem;
    private int _adShow;

    /// <summary>Shows a rewarded ad for a placement and answers once; tests replace it.</summary>
    public Action<string, AdManager.AdDelegate> ShowRewarded = (placement, answer) =>
    {
        if (AdManager.Instance is { } ads) _ = ads.ShowRewarded(placement, answer);
        else answer(false);
    };

    /// <summary>Whether a rewarded ad can be shown now; tests replace it.</summary>
    public Func<bool> IsRewardedReady = () => AdManager.IsRewardedReady;

    public bool PopupConfirmationOpened => _popupConfirmationOpened;

    public ShopDefinition.ItemDefinition ConfirmedItem => _pcItem;

    public void OpenPopUpConfirmation(ShopItem shopItem)
    {
        _pcItem = shopItem.Item;
        _popupConfirmationOpened = true;
        _popupConfirmation?.SetActive(true);
        _popupConfirmation?.transform.SetAsLastSibling();
        if (_pcTitle is not null) _pcTitle.text = ConfirmationTitle + _pcItem.DisplayName;
        if (_pcPreviewAmount is not null) _pcPreviewAmount.text = _pcItem.Amount <= 0 ? "" : _pcItem.GetAmountString();
        if (_pcPreviewPicto is not null) _pcPreviewPicto.sprite = UiSprites.Find(_pcItem.Illustration ?? "") ?? UiSprites.Find("ChestIcon");
        var affordable = (GameController.Instance?.HardCurrencyBalance ?? 0) >= _pcItem.HCPrice;
        if (_pcButtonText is not null)
            _pcButtonText.text = string.Format(CultureInfo.InvariantCulture, "{0}<color={1}>{2}</color>", Consts.HARD_CURRENCY_SPRITE,
                affordable ? Consts.WHITE_COLOR : Consts.INVALID_TEXT_COLOR, _pcItem.HCPrice);
        if (_pcButton is not null)
        {
            _pcButton.Color = affordable ? ButtonColor.Green : ButtonColor.Grey;
            HudLook.Refresh(_pcButton);
        }
    }

    public void OnPopUpConfirmationButtonClicked()
    {
        // A second tap on the way out must not buy again.
        if (!_popupConfirmationOpened) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (!(GameController.Instance?.TryToSpendHardCurrency(_pcItem.HCPrice) ?? false))
        {
            UIController.Instance?.OpenNotEnoughHardCurrency();
            return;
        }

        var item = _pcItem;
        ClosePopUpConfirmation();
        OnItemBought(item);
    }

    public void ClosePopUpConfirmation()
    {
        _popupConfirmationOpened = false;
        _popupConfirmation?.SetActive(false);
    }

    /// <summary>Delivers a bought item: the first word of its id decides what it gives.</summary>
    public void OnItemBought(ShopDefinition.ItemDefinition item)
    {
        var controller = GameController.Instance;
        var ui = UIController.Instance;
        switch (ShopDefinition.RewardOf(item.ID))
        {
            case ShopDefinition.ItemReward.Boost:
                UseItem(item);
                break;
            case ShopDefinition.ItemReward.UpgradeCurrency:
                ui?.CurrencyHeader?.SetAutoRefresh(Currency.SC | Currency.HC);
                controller?.AddUpgradeCurrency(item.Amount);
                FlyThenRefreshAll(ui, (u, done) => u.FlyUpgradeCurrency(Vector3.Zero, false, done));
                break;
            case ShopDefinition.ItemReward.HardCurrency:
                ui?.CurrencyHeader?.SetAutoRefresh(Currency.SC | Currency.UC);
                controller?.AddHardCurrency(item.Amount);
                FlyThenRefreshAll(ui, (u, done) => u.FlyHardCurrency(Vector3.Zero, false, done));
                break;
            case ShopDefinition.ItemReward.Chest:
                GiveChest(item);
                break;
        }

        RefreshShopItems();
    }

    private static void FlyThenRefreshAll(UIController? ui, Action<UIController, Action> fly)
    {
        if (ui is null) return;
        fly(ui, () => UIController.Instance?.CurrencyHeader?.SetAutoRefresh(Currency.All));
    }

    private static void GiveChest(ShopDefinition.ItemDefinition item)
    {
        var controller = GameController.Instance;
        if (UIController.Instance is not { } ui || controller?.CurrentDeck is not { } deck) return;
        if (controller.GetSave() is { } save && item.ID == save.NextFreeChest) save.NextFreeChest = null;
        ui.CloseAllPopUps();
        // Opened chests come back to the shop.
        ui.OpenChestPopup(deck.GetChestByID(item.OptionalID), () => UIController.Instance?.OpenShopPopup(null));
    }

    /// <summary>Uses an item: a boost runs the fast-forward, anything else owned gives what it holds; one owned copy goes from the inventory.</summary>
    public void UseItem(ShopDefinition.ItemDefinition item)
    {
        var controller = GameController.Instance;
        var boost = ShopDefinition.RewardOf(item.ID) == ShopDefinition.ItemReward.Boost;
        var owned = (controller?.GetItemCountInInventory(item.ID) ?? 0) > 0;
        if (boost && UIController.Instance is { } ui)
        {
            sceneObject.SetActive(false);
            ui.FastForwardCinematic(item.Amount, null, () =>
            {
                if (Exists(this)) sceneObject.SetActive(true);
            });
        }

        controller?.RemoveFromInventory(item.ID);
        controller?.RequireSave(false);
        // Taken from the inventory for nothing, an owned pack or chest would simply be lost.
        if (owned && !boost) OnItemBought(item);
        RefreshShopItems();
    }

    /// <summary>
    /// A rewarded ad for one offer: only its own answer, while the shop stays open and no later show began,
    /// pays it; a greyed offer (no ad ready) plays nothing.
    /// </summary>
    public void PlayRewarded(string placement, Action onRewarded)
    {
        if (!IsRewardedReady()) return;
        var show = ++_adShow;
        ShowRewarded(placement, success =>
        {
            if (!success || show != _adShow || !IsOpened) return;
            _adShow++;
            onRewarded();
        });
    }

    private void ForgetPendingAd() => _adShow++;
}
