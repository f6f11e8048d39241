/*
 * Offers one soldier at a price that depends on how many were bought in the level, and slides the
 * panel that repeats the offer. Init stores the troop and RefreshBTButton caches the offer in
 * fields that the labels, the affordability check and the purchase share. The controller's soft
 * currency event, subscribed in Start and released in OnDestroy, re-runs just the affordability
 * part. A purchase charges the cached price, spawns, raises the bought count and refreshes, so
 * that count drives the next price and merge level. Opening and closing kill the running tweens
 * before starting new ones.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The troop shop: the buy button that places a new soldier on the board at a price that grows with
/// every soldier bought in the level, and the troop panel that slides up from the bottom.
/// </summary>
public sealed class TroopShop : PopUp
{
    public const float CLOSED_Y_POS = -950f;
    public const float OPENED_Y_POS = 0f;
    public const float SlideSeconds = 0.6f;
    public const string MaxUnitsMessage = "Maximum unit count reached";
    public const string NoRoomMessage = "Not enough room";
    public const float MessageSeconds = 2f;
    public const string BuyEvent = "UnitBuy";
    public static readonly Color MessageBackground = new(0f, 0f, 0f, 0.58f);

    private bool _isOpened;
    private Tween _moveTween;
    public RectTransform? _root;
    private PlayerUnitData? _troop;
    public Button? _btbRootButton;
    public Image? _btbIllustration;
    public Text? _btbTroopLevelText;
    public Image? _btbProgressionBar;
    public KVButton? DeployButton;
    public CanvasGroup? _incomeUICanvasGroup;
    private PlayerUnitData? _btbCurrentData;
    private HugeNumber _btbCurrentPrice;
    private bool _isAvailable;
    private Tween _incomeFade;
    private GameController? _subscribedTo;
    /// <summary>
    /// Last merge level sent to the labels; it starts at -1 so that the first real level counts as
    /// a change.
    /// </summary>
    private int _shownMergeLevel = -1;

    // The panel's own copies of the offer (illustration, level and price), refreshed with the button.
    public Text? _panelNameText, _panelLevelText, _panelPriceText;

    /// <summary>How a bought soldier reaches the board; the controller's spawn unless a test replaces it.</summary>
    public Action<PlayerUnitData?, Slot?, int, bool>? SpawnUnit;

    public override bool IsOpened => _isOpened;

    public Transform? BuyButtonTransform => _btbRootButton?.transform;

    public PlayerUnitData? BTBCurrentData => _btbCurrentData;

    public HugeNumber BTBCurrentPrice => _btbCurrentPrice;

    public bool IsAvailable => _isAvailable;

    // The panel stays active while closed: it registers itself when it slides open, not when it is enabled.
    protected override void OnEnable()
    {
    }

    /// <summary>
    /// Empty like OnEnable: Close does the unregistering, so disabling the object leaves the popup
    /// registration as it is.
    /// </summary>
    protected override void OnDisable()
    {
    }

    protected override void Start()
    {
        if (GameController.Instance is not { } controller) return;
        controller.OnSoftCurrencyUpdate += RefreshBTButtonAvailability;
        // Kept so that OnDestroy unsubscribes from this same controller, even if Instance has
        // changed or is null by then.
        _subscribedTo = controller;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribedTo is not null) _subscribedTo.OnSoftCurrencyUpdate -= RefreshBTButtonAvailability;
        _subscribedTo = null;
    }

    public void Init(PlayerUnitData? troop)
    {
        _troop = troop;
        RefreshBTButton();
    }

    /// <summary>
    /// Clears just the flag; the button's colour and bar keep their last look until the next
    /// availability refresh.
    /// </summary>
    public void Reset() => _isAvailable = false;

    /// <summary>
    /// Compares no units: it returns the troop given to Init, priced from the campaign's soldier
    /// and the count bought so far. Without a campaign or level save the price is zero, which the
    /// availability check does not take as free, because it requires both.
    /// </summary>
    public (PlayerUnitData? Unit, HugeNumber Price) GetCheapestUnit()
    {
        var controller = GameController.Instance;
        if (controller?.CurrentCampaignDefinition is not { } campaign || controller.CurrentLevelSave is not { } level) return (_troop, HugeNumber.Zero);
        return (_troop, campaign.GetPricePerSpawn(campaign.SoldierToBuy, level.SoldiersBought));
    }

    /// <summary>
    /// The offer has to be stored before the availability refresh at the end, which compares the
    /// balance with the cached price.
    /// </summary>
    public void RefreshBTButton()
    {
        (_btbCurrentData, _btbCurrentPrice) = GetCheapestUnit();
        var icon = UIController.Instance?.UnitIcon ?? SpriteAtlas.Find(HudLook.SoldierIconName);
        if (_btbIllustration is not null) _btbIllustration.sprite = icon;
        var price = UpgradeButton.PriceTag + _btbCurrentPrice;
        if (DeployButton?.Text2 is { } priceText) priceText.text = price;
        if (_panelPriceText is not null) _panelPriceText.text = price;
        if (_panelNameText is not null) _panelNameText.text = _btbCurrentData?.Name ?? "";
        RefreshBTButtonAvailability();
    }

    /// <summary>
    /// Runs on balance updates too, so it reads the cached price instead of computing it again. A
    /// missing level save or campaign, a locked button or a balance below the price gives the grey
    /// look; a balance equal to the price is enough.
    /// </summary>
    public void RefreshBTButtonAvailability()
    {
        var controller = GameController.Instance;
        var level = controller?.CurrentLevelSave;
        var balance = controller?.SoftCurrencyBalance ?? HugeNumber.Zero;
        var canPay = level is not null && controller!.CurrentCampaignDefinition is not null && balance >= _btbCurrentPrice;
        if (level is null || level.BuyButtonLocked || !canPay)
        {
            SetDeployLook(ButtonColor.Grey, shine: false);
            if (_btbProgressionBar is not null) _btbProgressionBar.fillAmount = OwnedShare(balance);
            _isAvailable = false;
        }
        else
        {
            SetDeployLook(ButtonColor.Green, shine: true);
            if (_btbProgressionBar is not null) _btbProgressionBar.fillAmount = 1f;
            _isAvailable = true;
        }

        ShowMergeLevel(controller?.CurrentCampaignDefinition is { } campaign && level is not null ? campaign.GetMergeLevelPerSpawn(level.SoldiersBought) : 1);
    }

    /// <summary>
    /// Owning 25 of a price of 100 gives 0.25. The cap at 1 matters for a locked button, whose
    /// balance may exceed the price, and a zero price returns early so that no ratio to zero is
    /// taken.
    /// </summary>
    private float OwnedShare(HugeNumber balance) =>
        _btbCurrentPrice == HugeNumber.Zero ? 0f : (float)Math.Clamp(balance.Ratio(_btbCurrentPrice), 0, 1);

    private void SetDeployLook(ButtonColor colour, bool shine)
    {
        if (DeployButton is null) return;
        DeployButton.Color = colour;
        HudLook.SetShine(DeployButton, shine);
        HudLook.Refresh(DeployButton);
    }

    // Formatted only when the level changes: a balance tick allocates nothing.
    private void ShowMergeLevel(int mergeLevel)
    {
        if (mergeLevel == _shownMergeLevel) return;
        _shownMergeLevel = mergeLevel;
        var text = mergeLevel.ToString(CultureInfo.CurrentCulture);
        if (_btbTroopLevelText is not null) _btbTroopLevelText.text = text;
        if (_panelLevelText is not null) _panelLevelText.text = "Lvl " + text;
    }

    /// <summary>
    /// The lock, the unit limit and the free slot are checked before the payment, so a refusal
    /// there costs nothing. These checks are its own: it does not rely on IsAvailable.
    /// </summary>
    public void OnBuyTroopButtonClicked()
    {
        if (GameController.Instance is not { } controller || controller.CurrentLevelSave is not { } level) return;
        if (level.BuyButtonLocked) return;
        var board = controller.CurrentBattleField ?? BattleField.Current;
        if (board is null) return;
        if (board.IsMaxUnitCountReached())
        {
            ShowMessage(MaxUnitsMessage);
            return;
        }

        if (board.GetFirstAvailableSlotInBackLine() is not { } slot)
        {
            ShowMessage(NoRoomMessage);
            return;
        }

        if (!controller.TryToSpendSoftCurrency(_btbCurrentPrice)) return;
        controller.TriggerHaptics(HapticFeedbackType.SelectionChange);
        var campaign = controller.CurrentCampaignDefinition;
        // Read before the count goes up, so the soldier gets the level that was on offer and not
        // the next one's.
        var mergeLevel = campaign?.GetMergeLevelPerSpawn(level.SoldiersBought) ?? 1;
        var soldier = campaign?.SoldierToBuy?.Prefab ?? _troop;
        (SpawnUnit ?? controller.SpawnPlayerUnit)(soldier, slot, mergeLevel, true);
        level.SoldiersBought++;
        TutorialManager.Instance?.OnBuyUnitButtonClicked();
        // Needs the raised count, so that the button and panel show the next soldier's price.
        RefreshBTButton();
        TrackingManager.Instance.LogAppEvent(BuyEvent, mergeLevel);
    }

    private static void ShowMessage(string message) =>
        UIController.Instance?.ShowPoppingMessage(message, MessageSeconds, MessageBackground, Color.white);

    public void OnOpenButtonClicked()
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        OpenShop();
    }

    /// <summary>
    /// Both tweens are killed first: a closing slide would pull against the opening one, and a
    /// pending fade would bring the income display back while the panel is open.
    /// </summary>
    public void OpenShop()
    {
        _moveTween.Kill();
        _incomeFade.Kill();
        if (_incomeUICanvasGroup is not null) _incomeUICanvasGroup.alpha = 0f;
        _isOpened = true;
        UIController.Instance?.RegisterPopup(this);
        _moveTween = Slide(OPENED_Y_POS);
    }

    public override void Close()
    {
        _moveTween.Kill();
        _isOpened = false;
        UIController.Instance?.UnRegisterPopup(this);
        _moveTween = Slide(CLOSED_Y_POS);
        _incomeFade.Kill();
        // The income display starts to return 0.25 s into the 0.6 s slide and is fully visible at
        // 0.35 s. Without a group the slide has still been started above.
        if (_incomeUICanvasGroup is not { } group) return;
        group.alpha = 0f;
        _incomeFade = Tweens.Float(0f, 1f, 0.1f, a => group.alpha = a).SetDelay(0.25f).SetLink(sceneObject);
    }

    /// <summary>
    /// Starts from the root's present position, so a panel reversed halfway moves on from where it
    /// stopped, still over the full duration. Without a root it returns a default tween, on which
    /// the next open or close calls Kill.
    /// </summary>
    private Tween Slide(float y)
    {
        if (_root is not { } root) return default;
        return Tweens.Float(() => root.anchoredPosition.Y, v => root.anchoredPosition = root.anchoredPosition with { Y = v }, y, SlideSeconds)
            .SetLink(sceneObject);
    }
}
