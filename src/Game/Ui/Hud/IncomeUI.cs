using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The headquarters income widget over the van: runs the passive income's timer, pays each payout
/// and holds the source's level-up button.
/// </summary>
public sealed class IncomeUI : Behaviour, IUIIncomeSource
{
    public const float GainPopScale = 0.8f;
    public const float GainPopForward = 2f;
    public static readonly Vector2 OffsetFromVan = new(-104f, -258f);
    private const float FooterMargin = 12f;

    public Text? _incomeAmountText;
    public UpgradeButton? _upgradeButton;
    private UpgradableCurrencySource? _source;
    private UpgradableCurrencySourceSave? _save;
    private bool _initialized;
    private GameController? _subscribedTo;
    private HugeNumber? _shownGain;

    /// <summary>The van's anchor of the popping texts, relative to the van (designer data).</summary>
    public Vector3 VanPoppingAnchor = new(0f, 2.2f, 0f);

    public UpgradeButton? LevelUpButton => _upgradeButton;

    public bool IsLinked => _source is not null && _save is not null;

    public void LinkWithUpgradableCurrencySource(UpgradableCurrencySource source, UpgradableCurrencySourceSave save, int indexInLevel)
    {
        _source = source;
        _save = save;
        if (!_initialized)
        {
            if (_upgradeButton is not null) _upgradeButton.OnButtonClicked += Refresh;
            if (GameController.Instance is { } controller)
            {
                controller.OnModulatorsRefresh += Refresh;
                _subscribedTo = controller;
            }

            _initialized = true;
        }

        _upgradeButton?.LinkWithUpgradableCurrencySource(source, save, indexInLevel, null);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_upgradeButton is not null) _upgradeButton.OnButtonClicked -= Refresh;
        if (_subscribedTo is not null) _subscribedTo.OnModulatorsRefresh -= Refresh;
        _subscribedTo = null;
    }

    /// <summary>Soft currency of one payout: the source's gain at its level, times the headquarters' profits.</summary>
    public HugeNumber GainPerPayout =>
        _source is null || _save is null
            ? HugeNumber.Zero
            : _source.ComputeGain(_save.Level, 0) * (GameController.Instance?.GetModulator(Consts.JEEP_PROFITS_MODULATOR, 1) ?? 1);

    public void Refresh()
    {
        if (_incomeAmountText is null) return;
        var gain = GainPerPayout;
        if (gain == _shownGain) return;
        _shownGain = gain;
        _incomeAmountText.text = UpgradeButton.PriceTag + gain;
    }

    protected override void Update()
    {
        if (_source is null || _save is null) return;
        _save.ElapsedTime += Time.deltaTime;
        if (BattleField.Current?.CurrentLevel?.Van is { } van && Exists(van)) van.RefreshFillBar(_save.ElapsedTime / _source.GainInterval);
        if (_save.ElapsedTime < _source.GainInterval) return;
        GainCurrency();
        // The excess over the interval is dropped: the next payout waits a whole interval.
        _save.ElapsedTime = 0f;
    }

    public void GainCurrency()
    {
        var gain = GainPerPayout;
        GameController.Instance?.AddSoftCurrency(gain);
        if (VanPoppingPoint() is { } anchor)
            UIController.Instance?.ShowPoppingText("+" + gain, Color.white, anchor + Vector3.UnitZ * GainPopForward, GainPopScale, true);
    }

    protected override void LateUpdate()
    {
        if (!IsLinked || VanPoppingPoint() is not { } anchor || Camera.main is not { } camera) return;
        var rect = sceneObject.GetComponent<RectTransform>();
        if (rect?.parent is not RectTransform parent) return;
        var screen = camera.WorldToScreenPoint(anchor);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), out var local)) return;
        rect.anchoredPosition = KeptAboveFooter(local + OffsetFromVan, rect, parent);
    }

    // From the second section on the van parks further back than the camera follows: the widget would sink
    // under the footer, out of sight and out of reach, so it stops at the footer's top.
    private static Vector2 KeptAboveFooter(Vector2 position, RectTransform rect, RectTransform parent)
    {
        var lowest = parent.rect.yMin + GameUi.FooterHeight + rect.rect.height * rect.pivot.Y + FooterMargin;
        return position with { Y = MathF.Max(position.Y, lowest) };
    }

    private Vector3? VanPoppingPoint() =>
        BattleField.Current?.CurrentLevel?.Van is { } van && Exists(van) ? van.transform.position + VanPoppingAnchor : null;
}
