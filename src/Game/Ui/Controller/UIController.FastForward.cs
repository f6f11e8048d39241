namespace Korvessa.Game;

public sealed partial class UIController
{
    /// <summary>
    /// The fast-forward cut-scene: skips <paramref name="duration"/> minutes of game time and pays the
    /// gain once its message is closed and the icons reach the header.
    /// </summary>
    public void FastForwardCinematic(float duration, Action? onBlackScreenCallback, Action? onShowMessageClicked)
    {
        // Until the cut-scene is drawn the skip is paid at once.
        if (GameController.Instance is not { } controller) return;
        var gain = controller.FastForward(duration * 60f);
        onBlackScreenCallback?.Invoke();
        controller.AddSoftCurrency(gain);
        onShowMessageClicked?.Invoke();
    }
}
