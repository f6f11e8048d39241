using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The answer of a message popup: accepted or declined.</summary>
public delegate void PopupCompleteCallback(bool accepted);

/// <summary>The generic message popup: made from a template for each message and destroyed when it closes.</summary>
public sealed class PopUpInfo : PopUp
{
    public Image? Image;
    public Text? DescriptionText, TitleText, DeclineButtonText, AcceptButtonText;
    public Button? AcceptButton, DeclineButton;
    private PopupCompleteCallback? _callback;
    private bool _bound;

    protected override void Start() => BindButtons();

    public void Open(string title, string description, string acceptButton, string? declineButton, Sprite? image, PopupCompleteCallback? callback)
    {
        // Bound before the first frame too, so a message opened and answered at once still reaches its callback.
        BindButtons();
        _callback = callback;
        sceneObject.SetActive(true);
        if (Image is not null)
        {
            Image.sceneObject.SetActive(image is not null);
            Image.sprite = image;
        }

        if (TitleText is not null) TitleText.text = title;
        if (DescriptionText is not null) DescriptionText.text = description;
        if (AcceptButtonText is not null) AcceptButtonText.text = acceptButton;
        var hasDecline = !string.IsNullOrEmpty(declineButton);
        DeclineButton?.sceneObject.SetActive(hasDecline);
        if (hasDecline && DeclineButtonText is not null) DeclineButtonText.text = declineButton!;
    }

    public void CloseWithResult(bool accepted)
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        _callback?.Invoke(accepted);
        Close();
    }

    public override void CloseWithBackButton() => CloseWithResult(false);

    /// <summary>Destroys the message whatever <see cref="PopUp.CanBeClosed"/> says; no answer is given.</summary>
    public override void Close()
    {
        // The object lives until the end of the frame: a second press meanwhile must not answer again.
        _callback = null;
        Destroy(sceneObject);
    }

    private void BindButtons()
    {
        if (_bound) return;
        _bound = true;
        AcceptButton?.onClick.AddListener(() => CloseWithResult(true));
        DeclineButton?.onClick.AddListener(() => CloseWithResult(false));
    }
}
