/*
 * Keeps the displayed balances, which trail the real ones in the saves. Any balance event of the
 * subscribed controller leads to Refresh, which reads all three balances and starts a count for
 * those that differ from what is shown. Soft currency counts in a routine over HugeNumber steps,
 * the others in tweens over long values, and each step raises the event that the headers redraw
 * on. An instant refresh only sets the values, so its caller must redraw.
 */
using System.Collections;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The balances the headers show. They move towards the real balances when the controller reports a
/// change, so the numbers count instead of jumping: soft currency in 50 steps, the other two by a 0.2 s tween.
/// </summary>
public sealed class CurrencyHeaderValues : Behaviour
{
    public const int STEPS = 50;
    public const float TALLY_DURATION = 0.2f;

    private static CurrencyHeaderValues? _instance;

    public event Action? OnSCValueChanged;
    public event Action? OnUCValueChanged;
    public event Action? OnHCValueChanged;

    private HugeNumber _scValue;
    private long _ucValue, _hcValue;
    public Routine? ScTallyTween;
    public Tween UcTallyTween, HcTallyTween;
    /// <summary>
    /// True from the first step of a soft currency count to its last, and cleared by hand when a
    /// count is stopped early.
    /// </summary>
    private bool _scTallying;
    private GameController? _subscribed;

    static CurrencyHeaderValues() => EngineLoop.AddResetHandler(() => _instance = null);

    public static CurrencyHeaderValues? Instance => Exists(_instance) ? _instance : null;

    public HugeNumber SCValue => _scValue;

    public long UCValue => _ucValue;

    public long HCValue => _hcValue;

    public bool IsTallying => _scTallying;

    protected override void Awake() => _instance = this;

    protected override void Start() => Subscribe(GameController.Instance);

    protected override void OnDestroy()
    {
        Unsubscribe();
        // Clears the instance only if it is still this one, so a newer holder that took over in
        // Awake stays registered.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Follows the balance events of a controller (the scene's one when the holder starts).</summary>
    public void Subscribe(GameController? controller)
    {
        // Subscribing again to the same controller would run each handler twice per event; null
        // leaves the present subscription as it is.
        if (controller is null || ReferenceEquals(controller, _subscribed)) return;
        Unsubscribe();
        _subscribed = controller;
        controller.OnSoftCurrencyUpdate += RefreshAnimated;
        controller.OnHardCurrencyUpdate += RefreshAnimated;
        controller.OnUpgradeCurrencyUpdate += RefreshAnimated;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.OnSoftCurrencyUpdate -= RefreshAnimated;
        _subscribed.OnHardCurrencyUpdate -= RefreshAnimated;
        _subscribed.OnUpgradeCurrencyUpdate -= RefreshAnimated;
        _subscribed = null;
    }

    private void RefreshAnimated() => Refresh(false);

    /// <summary>Takes the three balances: at once (no events, a running tally untouched) or animated.</summary>
    public void Refresh(bool instant)
    {
        // A header may refresh before this holder's Start has subscribed, so the scene's
        // controller serves as a fallback.
        var controller = _subscribed ?? GameController.Instance;
        // A missing controller or save yields the value already shown, so that balance neither
        // changes nor starts a count.
        var soft = controller?.CurrentLevelSave?.SoftCurrencyBalance ?? _scValue;
        var upgrade = controller?.CurrentProgressionSave?.UpgradeCurrencyBalance ?? _ucValue;
        var hard = controller?.GetSave()?.HardCurrencyBalance ?? _hcValue;
        if (instant)
        {
            _scValue = soft;
            _ucValue = upgrade;
            _hcValue = hard;
            return;
        }

        SetSoftCurrency(soft);
        SetUpgradeCurrency(upgrade);
        SetHardCurrency(hard);
    }

    public void SetSoftCurrency(HugeNumber amount)
    {
        if (amount == _scValue) return;
        // The old routine must stop first, or two counts would write _scValue in turn. The new one
        // starts from the value on show: a count from 0 to 100 interrupted at 40 goes on from 40.
        if (ScTallyTween is not null) StopRoutine(ScTallyTween);
        // A stopped routine never reaches the line that clears this flag.
        _scTallying = false;
        ScTallyTween = StartRoutine(Tally(_scValue, amount));
    }

    public void SetUpgradeCurrency(long amount)
    {
        if (amount == _ucValue) return;
        // Ends the running count so that two tweens never write _ucValue towards different
        // targets.
        if (UcTallyTween.IsActive) UcTallyTween.Kill();
        UcTallyTween = Tweens.Long(() => _ucValue, v => _ucValue = v, amount, TALLY_DURATION)
            .SetEase(Ease.Linear).SetLink(this).OnUpdate(() => OnUCValueChanged?.Invoke());
    }

    public void SetHardCurrency(long amount)
    {
        if (amount == _hcValue) return;
        if (HcTallyTween.IsActive) HcTallyTween.Kill();
        HcTallyTween = Tweens.Long(() => _hcValue, v => _hcValue = v, amount, TALLY_DURATION)
            .SetEase(Ease.Linear).SetLink(this).OnUpdate(() => OnHCValueChanged?.Invoke());
    }

    /// <summary>The displayed value at step i of 50 from start to target, never through a negative difference.</summary>
    public static HugeNumber TallyStep(HugeNumber start, HugeNumber target, int i)
    {
        var f = i / (double)STEPS;
        return target > start ? start + (target - start) * f : target + (start - target) * (1 - f);
    }

    private IEnumerator Tally(HugeNumber start, HugeNumber target)
    {
        _scTallying = true;
        // 0.2 / 50 gives a wait of 0.004 s between steps.
        var wait = new WaitForSeconds(TALLY_DURATION / STEPS);
        // Runs steps 1 to 49; the fiftieth is the assignment after the loop, which lands on the
        // exact target without rounding.
        for (var i = 1; i < STEPS; i++)
        {
            _scValue = TallyStep(start, target, i);
            OnSCValueChanged?.Invoke();
            yield return wait;
        }

        _scValue = target;
        OnSCValueChanged?.Invoke();
        _scTallying = false;
        ScTallyTween = null;
    }
}
