using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The "Mission Complete!" screen at the end of a level, with tap to continue.</summary>
public class PopUpFinishLevel : PopUp
{
    public const float FadeDuration = 0.2f;

    public Text? MainText, TapToContinueText;
    public Button? TapButton;
    public float DelayBeforeTap = 1f;
    private PopupCompleteCallback? _callback;
    private bool _bound;

    protected override void Start() => BindTapButton();

    public void Open(string mainTextDescription, PopupCompleteCallback callback)
    {
        BindTapButton();
        if (TapButton is not null) TapButton.interactable = false;
        _callback = callback;
        sceneObject.SetActive(true);
        // The screen may open while the game runs slowed down: its own rhythm keeps to real time.
        FadeIn(MainText, 0f);
        FadeIn(TapToContinueText, DelayBeforeTap);
        Tweens.Delay(DelayBeforeTap, EnableTap, ignoreTimeScale: true).SetLink(sceneObject);
        if (MainText is not null) MainText.text = mainTextDescription;
    }

    private void EnableTap()
    {
        if (TapButton is not null) TapButton.interactable = true;
    }

    private void FadeIn(Text? text, float delay)
    {
        if (text is null) return;
        Tweens.Kill(text);
        text.color = text.color.WithAlpha(0f);
        Tweens.Alpha(() => text.color, c => text.color = c, 1f, FadeDuration).SetDelay(delay).SetUpdate(true).SetTarget(text).SetLink(sceneObject);
    }

    public void CloseWithResult(bool accepted) => Close();

    public override void CloseWithBackButton() => Close();

    /// <summary>
    /// Closes, then answers: the answer starts the next level's flow, whose own popups must find this one gone.
    /// The answer is given once however often the screen is closed.
    /// </summary>
    public override void Close()
    {
        UIController.Instance?.BackScreenRoot?.sceneObject.SetActive(true);
        var callback = _callback;
        _callback = null;
        base.Close();
        callback?.Invoke(true);
    }

    private void BindTapButton()
    {
        if (_bound || TapButton is null) return;
        _bound = true;
        TapButton.onClick.AddListener(Close);
    }
}
