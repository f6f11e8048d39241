/*
 * Ties a popup's registration with UIController to its object's active state: activation registers
 * it and moves it last among its siblings, and Close deactivates it, so OnDisable unregisters it.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The base of every popup: open while its object is active, listed with the UI controller meanwhile.</summary>
public class PopUp : Behaviour
{
    public virtual bool IsOpened => sceneObject.activeSelf;

    protected override void OnEnable()
    {
        UIController.Instance?.RegisterPopup(this);
        transform.SetAsLastSibling();
    }

    protected override void OnDisable() => UIController.Instance?.UnRegisterPopup(this);

    /// <summary>
    /// Can follow OnDisable's call, so the same popup may be unregistered twice.
    /// </summary>
    protected override void OnDestroy() => UIController.Instance?.UnRegisterPopup(this);

    public virtual bool CanBeClosed => true;

    public virtual void CloseWithBackButton() => Close();

    public virtual void OnCloseButtonClicked()
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        Close();
    }

    public virtual void Close()
    {
        if (CanBeClosed) sceneObject.SetActive(false);
    }
}
