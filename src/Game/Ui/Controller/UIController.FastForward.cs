using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public const string FastForwardTitle = "Fast-forward gains", FastForwardAccept = "Awesome!";
    public const float FastForwardCounterDuration = 1.75f, FastForwardSkipTime = 1f, FastForwardMessageTime = 2f;

    /// <summary>The wipe over the whole screen; it takes every press while the cut-scene runs.</summary>
    public Image? FFWMask;
    public Text? FFWTimerText;
    private Tween _fastForwardSequence;

    public bool IsFastForwarding => _fastForwardSequence.IsActive;

    /// <summary>
    /// The fast-forward cut-scene: wipes the screen, counts up the skipped <paramref name="duration"/> minutes,
    /// skips them, then shows the gain in a message and flies it to the header. The gain is held in the saved
    /// state from the skip on and paid once: when the icons arrive, or at once when the message goes without
    /// an answer (closed with every popup, destroyed); a quit meanwhile pays it at the next start.
    /// </summary>
    public void FastForwardCinematic(float duration, Action? onBlackScreenCallback, Action? onShowMessageClicked)
    {
        // A cut-scene still running is played out first, so its skip and its gain are not lost.
        if (_fastForwardSequence.IsActive) _fastForwardSequence.Complete();
        var seconds = duration * 60f;
        var gain = HugeNumber.Zero;
        var skipped = false;
        // Granted from now: a quit before the skip still pays it.
        GameController.Instance?.OweFastForward(seconds);
        ShowFastForwardMask();
        var sequence = Tweens.Sequence().SetLink(this);
        sequence.Insert(0f, Tweens.Float(0f, 1f, FastForwardCounterDuration, f => SetFastForwardTimer(seconds * f)).SetEase(Ease.Linear));
        sequence.Insert(0.5f, Tweens.Float(0f, 1f, 0.5f, SetFastForwardFill).SetEase(Ease.Linear));
        sequence.InsertCallback(FastForwardSkipTime, () =>
        {
            skipped = true;
            gain = SkipTime(seconds);
            if (FFWMask is not null) FFWMask.fillClockwise = false;
            onBlackScreenCallback?.Invoke();
        });
        sequence.Insert(FastForwardSkipTime, Tweens.Float(1f, 0f, 0.5f, SetFastForwardFill).SetEase(Ease.Linear));
        sequence.InsertCallback(FastForwardMessageTime, () =>
        {
            HideFastForwardMask();
            ShowFastForwardGain(gain, onShowMessageClicked);
        });
        // Killed before its skip (the interface torn down): nothing was skipped, nothing is owed.
        sequence.OnKill(() =>
        {
            if (skipped) return;
            HideFastForwardMask();
            GameController.Instance?.SettleFastForward(seconds);
        });
        _fastForwardSequence = sequence;
    }

    private static HugeNumber SkipTime(float seconds)
    {
        if (GameController.Instance is not { } controller || !controller.SettleFastForward(seconds)) return HugeNumber.Zero;
        var gain = controller.FastForward(seconds);
        controller.HoldGain(gain);
        return gain;
    }

    private void ShowFastForwardGain(HugeNumber gain, Action? onShowMessageClicked)
    {
        var payout = new FastForwardPayout(gain, onShowMessageClicked);
        var description = string.Format(CultureInfo.InvariantCulture, "{0} {1}", "<sprite name=SoftCurrencyIcon>", gain.ToString());
        PopUpInfo? message = null;
        message = ShowMessage(FastForwardTitle, description, FastForwardAccept, null, null, _ => payout.Fly(message));
        if (message is null) payout.PayNow();
        else message.sceneObject.AddComponent<FastForwardMessageWatch>().Gone = payout.PayNow;
    }

    private void ShowFastForwardMask()
    {
        if (FFWMask is null) return;
        FFWMask.fillClockwise = true;
        FFWMask.fillAmount = 0f;
        FFWMask.sceneObject.SetActive(true);
        FFWMask.transform.SetAsLastSibling();
        SetFastForwardTimer(0f);
        FFWTimerText?.sceneObject.SetActive(true);
        FFWTimerText?.transform.SetAsLastSibling();
    }

    private void HideFastForwardMask()
    {
        if (Exists(FFWMask)) FFWMask!.sceneObject.SetActive(false);
        if (Exists(FFWTimerText)) FFWTimerText!.sceneObject.SetActive(false);
    }

    private void SetFastForwardFill(float fill)
    {
        if (FFWMask is not null) FFWMask.fillAmount = fill;
    }

    private void SetFastForwardTimer(float seconds)
    {
        if (FFWTimerText is not null) FFWTimerText.text = FormatTime(seconds);
    }

    /// <summary>One fast-forward gain between its message and its payment: paid once, whichever way comes first.</summary>
    private sealed class FastForwardPayout(HugeNumber gain, Action? onShowMessageClicked)
    {
        private bool _settled;

        // The answered message: the icons fly from its accept button, the payment waits for them.
        public void Fly(PopUpInfo? message)
        {
            if (_settled) return;
            _settled = true;
            var start = message?.AcceptButton is { } button ? ScreenPosition(button.transform) : Vector3.Zero;
            if (Instance is { } ui) ui.FlySoftCurrency(start, false, Pay);
            else Pay();
            onShowMessageClicked?.Invoke();
        }

        // The message went without an answer: no icons to wait for.
        public void PayNow()
        {
            if (_settled) return;
            _settled = true;
            Pay();
            onShowMessageClicked?.Invoke();
        }

        private void Pay() => GameController.Instance?.PayHeldGain(gain, gain);

        private static Vector3 ScreenPosition(Transform t)
        {
            var p = t.position;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
