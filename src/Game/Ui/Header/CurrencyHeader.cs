/*
 * Writes the three balances into their texts and greys the plus buttons while the level has the
 * shop disabled. While enabled it listens to the shared CurrencyHeaderValues, whose events call
 * the matching refresh method as a count runs. Each refresh skips a currency that is held still or
 * whose text already shows the value. Clicks on the plus buttons go on to the UIController, which
 * checks the shop gate itself.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The three balances at the top of a screen, written from <see cref="CurrencyHeaderValues"/>. A header
/// may refresh only some currencies, so a popup can hold one still while an animation pays it.
/// </summary>
public sealed class CurrencyHeader : Behaviour
{
    public Text? _softCurrencyText, _upgradeCurrencyText, _hardCurrencyText;
    public RectTransform? _softCurrencyRT, _upgradeCurrencyRT, _hardCurrencyRT;
    public Image? _upgradeCurrencyPlusButton, _hardCurrencyPlusButton;
    public Sprite? _plusButtonSprite, _plusButtonGrayedSprite;
    /// <summary>
    /// A currency missing from these flags keeps its last text: with SC and HC set (1 + 4 = 5), UC
    /// (2) stands still.
    /// </summary>
    public Currency _refreshingCurrencies = Currency.All;
    private bool _linked;
    private CurrencyHeaderValues? _values;
    private GameController? _controller;
    private int _nextControllerLookup;

    // The texts are formatted only when the shown value changes.
    private HugeNumber _shownSC;
    /// <summary>
    /// The lowest long stands for nothing shown yet, so a first balance of 0 is still written.
    /// </summary>
    private long _shownUC = long.MinValue, _shownHC = long.MinValue;
    /// <summary>
    /// Does the same job for _shownSC, whose default could equal a real first balance.
    /// </summary>
    private bool _hasShownSC;

    public Text? SoftCurrencyText => _softCurrencyText;
    public Text? UpgradeCurrencyText => _upgradeCurrencyText;
    public Text? HardCurrencyText => _hardCurrencyText;
    public RectTransform? SoftCurrencyRT => _softCurrencyRT;
    public RectTransform? UpgradeCurrencyRT => _upgradeCurrencyRT;
    public RectTransform? HardCurrencyRT => _hardCurrencyRT;
    public bool Linked => _linked;
    public Currency RefreshingCurrencies => _refreshingCurrencies;

    protected override void OnEnable()
    {
        // Without a values holder the header stays unlinked, and linking is tried again only at
        // the next enable.
        if (CurrencyHeaderValues.Instance is not { } values) return;
        _values = values;
        values.OnSCValueChanged += RefreshSC;
        values.OnUCValueChanged += RefreshUC;
        values.OnHCValueChanged += RefreshHC;
        _linked = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the holder kept at linking rather than from Instance, which may be
        // null or another one by now.
        if (!_linked || _values is null) return;
        _values.OnSCValueChanged -= RefreshSC;
        _values.OnUCValueChanged -= RefreshUC;
        _values.OnHCValueChanged -= RefreshHC;
        _linked = false;
    }

    protected override void Start()
    {
        // The instant refresh raises no events, so this header's texts are written by the call
        // after it.
        CurrencyHeaderValues.Instance?.Refresh(true);
        Refresh();
    }

    protected override void Update()
    {
        // The controller is looked up again at most twice a second while there is none (searching allocates).
        if (!Exists(_controller) && Time.frameCount >= _nextControllerLookup)
        {
            _controller = GameController.Instance;
            // 30 frames are half a second at 60 frames per second.
            _nextControllerLookup = Time.frameCount + 30;
        }

        // With no controller or level record yet, the buttons keep their normal look. Only the
        // sprite changes here; the press is refused by the UIController.
        var enabled = _controller?.CurrentLevelSave?.EnableShop ?? true;
        var sprite = enabled ? _plusButtonSprite : _plusButtonGrayedSprite;
        if (_upgradeCurrencyPlusButton is not null && _upgradeCurrencyPlusButton.sprite != sprite) _upgradeCurrencyPlusButton.sprite = sprite;
        if (_hardCurrencyPlusButton is not null && _hardCurrencyPlusButton.sprite != sprite) _hardCurrencyPlusButton.sprite = sprite;
    }

    public void Refresh()
    {
        RefreshSC();
        RefreshUC();
        RefreshHC();
    }

    public void SetAutoRefresh(Currency currenciesToRefresh)
    {
        // Set before the refresh, so a currency released here jumps straight to its present value
        // while one now held keeps its old text.
        _refreshingCurrencies = currenciesToRefresh;
        Refresh();
    }

    public void RefreshSC()
    {
        // Leaves before _shownSC is touched, so a change missed while held is still seen as a
        // difference at the next allowed refresh.
        if (!_refreshingCurrencies.HasFlag(Currency.SC) || _softCurrencyText is null || CurrencyHeaderValues.Instance is not { } values) return;
        if (_hasShownSC && values.SCValue == _shownSC) return;
        _shownSC = values.SCValue;
        _hasShownSC = true;
        _softCurrencyText.text = _shownSC.ToString();
    }

    public void RefreshUC()
    {
        if (!_refreshingCurrencies.HasFlag(Currency.UC) || _upgradeCurrencyText is null || CurrencyHeaderValues.Instance is not { } values) return;
        if (values.UCValue == _shownUC) return;
        _shownUC = values.UCValue;
        _upgradeCurrencyText.text = _shownUC.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    public void RefreshHC()
    {
        if (!_refreshingCurrencies.HasFlag(Currency.HC) || _hardCurrencyText is null || CurrencyHeaderValues.Instance is not { } values) return;
        if (values.HCValue == _shownHC) return;
        _shownHC = values.HCValue;
        _hardCurrencyText.text = _shownHC.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    public void OnUpgradeCurrencyButtonClicked() => UIController.Instance?.OnUpgradeCurrencyButtonClicked();

    public void OnHardCurrencyButtonClicked() => UIController.Instance?.OnHardCurrencyButtonClicked();
}
