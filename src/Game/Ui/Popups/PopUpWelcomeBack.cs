using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// After time away: how long the player was offline and the soft currency earned, paid on close, doubled
/// through a rewarded ad. The gain is held in the saved state from the opening, and paid exactly once:
/// while the ad runs nothing closes the popup, and the ad's answer closes it.
/// </summary>
public class PopUpWelcomeBack : PopUp
{
    public const string Placement = "welcome_back";
    public const float CloseButtonDelay = 2f;

    public Text? _timeRecapText, _youWonText;
    public SceneObject? _closeButton;
    public KVButton? _button;
    private HugeNumber _gain;
    // What the saved state holds for this popup; the payout may be twice as much.
    private HugeNumber _held;
    private bool _holding;
    private bool _adPending;
    // The gain shown when the ad was asked for: only that much is doubled, not an absence added meanwhile.
    private HugeNumber _claimed;

    public HugeNumber Gain => _gain;

    public bool IsAdPending => _adPending;

    public override bool CanBeClosed => !_adPending;

    public void Open(float elapsedSeconds, HugeNumber gain)
    {
        // A second absence while the first is still shown: both gains wait for the same close.
        _gain = _holding ? _gain + gain : gain;
        _held = _holding ? _held + gain : gain;
        _holding = true;
        GameController.Instance?.HoldGain(gain);
        sceneObject.SetActive(true);
        _closeButton?.SetActive(false);
        if (_timeRecapText is not null) _timeRecapText.text = "You've been offline for: " + FormatElapsed(elapsedSeconds);
        if (_youWonText is not null)
            _youWonText.text = string.Format(CultureInfo.InvariantCulture, "You won  {0}{1} while you were away", "<sprite name=SoftCurrencyIcon>", _gain.ToString());
        Tweens.Kill(this);
        Tweens.Delay(CloseButtonDelay, () => _closeButton?.SetActive(true), ignoreTimeScale: true).SetTarget(this).SetLink(sceneObject);
    }

    /// <summary>Under a day: hours, minutes and seconds; from a day on: days, hours and minutes.</summary>
    public static string FormatElapsed(double elapsedSeconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0d, Math.Floor(elapsedSeconds)));
        return span.Days == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}h {1}m {2}s", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}d {1}h {2}m", span.Days, span.Hours, span.Minutes);
    }

    protected override void Update()
    {
        if (_button is null) return;
        var colour = AdManager.IsRewardedReady ? ButtonColor.Orange : ButtonColor.Grey;
        if (_button.Color == colour) return;
        _button.Color = colour;
        HudLook.Refresh(_button);
    }

    /// <summary>
    /// The claim-twice button: the rewarded ad, then the close, with the gain doubled when it was watched. With no
    /// ad ready (a grey button) the ad facade answers at once that none was watched, and the plain gain is paid.
    /// </summary>
    public void OnClaimX2Clicked()
    {
        // A second tap while the ad runs offers nothing more.
        if (_adPending || !_holding) return;
        if (AdManager.Instance is not { } ads)
        {
            Close();
            return;
        }

        _adPending = true;
        _claimed = _gain;
        _ = ads.ShowRewarded(Placement, OnAdAnswered);
    }

    private void OnAdAnswered(bool success)
    {
        _adPending = false;
        if (success) _gain += _claimed;
        Close();
    }

    // The back key waits, like the close button, for its two seconds.
    public override void CloseWithBackButton()
    {
        if (_closeButton is null || _closeButton.activeSelf) Close();
    }

    public override void Close()
    {
        if (!CanBeClosed) return;
        Pay();
        base.Close();
    }

    // Closed any other way (deactivated from outside, the scene torn down): what was shown is still paid.
    // Hidden with the whole interface it stays open, its gain still held.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!sceneObject.activeSelf && !_adPending) Pay();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_adPending) Pay();
    }

    private void Pay()
    {
        if (!_holding) return;
        _holding = false;
        var paid = _gain;
        var held = _held;
        _gain = _held = HugeNumber.Zero;
        GameController.Instance?.PayHeldGain(held, paid);
    }
}
