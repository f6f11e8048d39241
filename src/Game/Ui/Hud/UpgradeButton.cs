/*
 * Sells levels of one currency source in bundles and shows the current offer.
 * LinkWithUpgradableCurrencySource has to run first, since refreshing and buying do nothing
 * without a source and save. Refresh reads the level and hands over to the balance handler, which
 * recomputes the bundle and stores it in _cachedUpgrade; balance events enter at that second
 * stage. A click pays for that cached bundle, raises the level, rewards a step if one is reached,
 * requests a save and refreshes.
 */
using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The level-up button of an income source: buys as many levels as the balance allows, never past
/// the next multiple of ten; ending on one pays the source's upgrade currency.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    public const string StepEvent = "UpgradeCurrencySource:LevelIdx:Source:Step";
    public const string LevelUpFormat = "Lvl Up (+{0})";
    public const string PriceTag = "<sprite index=2> ";
    public const float StepPopScale = 1.4f;
    private const int StepLength = 10;

    public KVButton? KVButton;
    public Text? _nbIncreasesText;
    public Text? _increasesPriceText;
    public Text? _levelText;
    public Image? _fillBarImage, _fillBarPrevision;
    private UpgradableCurrencySource? _source;
    private UpgradableCurrencySourceSave? _save;
    private HugeNumber _nextUpgradeCost;
    /// <summary>
    /// What a click buys. Once computed, Levels is at least 1, even when the balance covers none.
    /// </summary>
    private (HugeNumber Cost, int Levels) _cachedUpgrade;
    public event GameEvent? OnButtonClicked;
    private bool _initialized;
    private Transform? _target;
    private int _indexInLevel;
    private DropZone? _dropzone;
    private GameController? _subscribedTo;
    private int _shownLevel = -1, _shownLevels = -1;
    /// <summary>
    /// Null until an offer is shown, so even a zero cost counts as a change and gets written.
    /// </summary>
    private HugeNumber? _shownCost;

    public HugeNumber NextUpgradeCost => _nextUpgradeCost;

    public (HugeNumber Cost, int Levels) CachedUpgrade => _cachedUpgrade;

    public UpgradableCurrencySourceSave? Save => _save;

    /// <summary>
    /// May be called again to show another source: the data is replaced, but the balance event is
    /// subscribed just once. If no controller exists yet, _initialized stays false and a later call
    /// tries again.
    /// </summary>
    public void LinkWithUpgradableCurrencySource(UpgradableCurrencySource source, UpgradableCurrencySourceSave save, int indexInLevel, DropZone? dropzone)
    {
        _source = source;
        _save = save;
        _indexInLevel = indexInLevel;
        _dropzone = dropzone;
        if (!_initialized && GameController.Instance is { } controller)
        {
            controller.OnSoftCurrencyUpdate += OnSoftCurrencyBalanceUpdated;
            _subscribedTo = controller;
            _initialized = true;
        }

        Refresh();
    }

    public void SetTarget(Transform? target) => _target = target;

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null) _subscribedTo.OnSoftCurrencyUpdate -= OnSoftCurrencyBalanceUpdated;
        _subscribedTo = null;
    }

    public void Refresh()
    {
        if (_source is null || _save is null) return;
        var level = _save.Level;
        _nextUpgradeCost = _source.GetCostAtLevel(level, _indexInLevel);
        // Progress within the current ten: level 27 fills 0.7, and level 30 starts again at 0.
        if (_fillBarImage is not null) _fillBarImage.fillAmount = (level - StepLength * (level / StepLength)) / (float)StepLength;
        if (_levelText is not null && _shownLevel != level)
        {
            _shownLevel = level;
            _levelText.text = level.ToString(CultureInfo.CurrentCulture);
        }

        OnSoftCurrencyBalanceUpdated();
    }

    public void OnSoftCurrencyBalanceUpdated()
    {
        if (_source is null || _save is null) return;
        if (KVButton is not null)
        {
            // The colour depends on the price of a single level, not on that of the whole bundle.
            KVButton.Color = Balance >= _nextUpgradeCost ? ButtonColor.Green : ButtonColor.Grey;
            HudLook.Refresh(KVButton);
        }

        ComputeNbLevelWeCanBuy();
    }

    /// <summary>
    /// With nothing affordable, n is 0 but k is 1, so the button still quotes the next level's
    /// price. The preview bar uses n instead: at level 17 with 3 affordable, m is 3 + 7 = 10, which
    /// fills the bar and turns on the shine; at level 19 with none, m is 9, giving 0.9 and no
    /// shine.
    /// </summary>
    public void ComputeNbLevelWeCanBuy()
    {
        if (_source is null || _save is null) return;
        var level = _save.Level;
        var n = Math.Max(0, _source.GetNbLevelBuyableForSoftCurrency(level, Balance, true, _indexInLevel));
        var k = Math.Max(n, 1);
        var cost = _source.GetCostForRange(level, level + k, _indexInLevel);
        _cachedUpgrade = (cost, k);
        ShowOffer(cost, k);
        var m = n + level % StepLength;
        if (KVButton is not null) HudLook.SetShine(KVButton, m > 9);
        if (_fillBarPrevision is not null) _fillBarPrevision.fillAmount = m * 0.1f;
    }

    // Labels are formatted only when the offer changes, so a balance tick allocates nothing.
    private void ShowOffer(HugeNumber cost, int levels)
    {
        if (_nbIncreasesText is not null && levels != _shownLevels)
        {
            _shownLevels = levels;
            _nbIncreasesText.text = string.Format(CultureInfo.CurrentCulture, LevelUpFormat, levels);
        }

        if (_increasesPriceText is not null && cost != _shownCost)
        {
            _shownCost = cost;
            _increasesPriceText.text = PriceTag + cost;
        }
    }

    public void OnBuyButtonClicked()
    {
        if (_source is null || _save is null || GameController.Instance is not { } controller) return;
        // Copied to locals before spending, because any balance update overwrites the field; the
        // levels granted have to match the cost charged.
        var (cost, levels) = _cachedUpgrade;
        if (!controller.TryToSpendSoftCurrency(cost)) return;
        controller.TriggerHaptics(HapticFeedbackType.SelectionChange);
        var oldLevel = _save.Level;
        _save.Level = oldLevel + levels;
        // True when the purchase ends exactly on the next multiple of ten. From 17, buying 3 gives
        // 20 = 10 * 1 + 10, which is step 20 / 10 - 1 = 1; reaching level 10 is step 0.
        if (_save.Level == StepLength * (oldLevel / StepLength) + StepLength) OnStepReached(_save.Level / StepLength - 1);
        // Requested after the level and any step reward are applied, so that both are in place by
        // then.
        controller.RequireSave(false);
        // Subscribers run before Refresh: Save already has the new level, while the labels may
        // still show the old offer.
        OnButtonClicked?.Invoke();
        Refresh();
    }

    /// <summary>
    /// Steps count from zero. The event is logged first, then the multiplier pops up and the
    /// upgrade currency is added. A null drop zone means the source is reported as "HQ".
    /// </summary>
    public void OnStepReached(int step)
    {
        if (_source is null) return;
        var controller = GameController.Instance;
        var hasZone = _dropzone is not null;
        var parameters = new Dictionary<string, object?>
        {
            ["LevelIdx"] = controller?.CurrentProgressionSave?.CurrentLevel ?? 0,
            ["Source"] = hasZone ? string.Format(CultureInfo.InvariantCulture, "Dropzone{0}", _indexInLevel) : "HQ",
            ["Step"] = step,
            ["CardToAutomate"] = hasZone ? AutomationCardID(_dropzone!) : "HQ",
        };
        TrackingManager.Instance.LogAppEvent(StepEvent, step, parameters);

        var multiplier = "x" + _source.GetMultiplierForStep(step).ToString(CultureInfo.CurrentCulture);
        var ui = UIController.Instance;
        // The popup appears at the target if one was set, otherwise at the button itself; the last
        // argument changes with the kind of position passed.
        if (_target is not null) ui?.ShowPoppingNumber(multiplier, "", Color.yellow, _target.position, StepPopScale, true);
        else ui?.ShowPoppingNumber(multiplier, "", Color.yellow, ScreenPosition, StepPopScale, false);

        controller?.AddUpgradeCurrency(_source.GetUpgradeCurrencyForStep(step));
        ui?.FlyUpgradeCurrency(ScreenPosition, false, null);
    }

    /// <summary>The card that automates the zone, as the step event reports it; empty for a zone without one.</summary>
    public static string AutomationCardID(DropZone zone) => zone.CardToAutomate?.ID ?? "";

    private static HugeNumber Balance => GameController.Instance?.SoftCurrencyBalance ?? HugeNumber.Zero;

    /// <summary>
    /// Uses the centre of the rectangle, so the result does not depend on where the pivot lies;
    /// without a RectTransform it is zero.
    /// </summary>
    private Vector3 ScreenPosition =>
        sceneObject.GetComponent<RectTransform>() is { } rect
            ? new Vector3(RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center), 0f)
            : Vector3.Zero;
}
