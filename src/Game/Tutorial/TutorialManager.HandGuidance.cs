namespace Korvessa.Game;

// The callbacks that guide the hand through a step, some over several waits.
public sealed partial class TutorialManager
{
    public void SetTutoHandTargets(string slotList)
    {
    }

    public void SetTutoHandDragFromCachedSlot(string slotList)
    {
    }

    public void DragFirstUnitToSlot(string slotList)
    {
    }

    public void TrackGrenade(bool track) => _trackGrenadeMovements = track;

    public void SetTutoHandWorldOnly()
    {
    }

    public void ResetTutoHand()
    {
        _target = 0;
    }

    public void FocusOnBuyButton()
    {
    }

    public void FocusOnCardsListButton()
    {
    }

    public void FocusOnAdvanceFrontButton()
    {
    }

    public void FocusOnDropZone(int idx)
    {
    }

    public void FocusOnPopUpChestPresentationButton()
    {
    }

    public void ResetTutoHandOnPopUpChestOpening()
    {
    }

    public void GuideToAutomationOfDropZone(int idx)
    {
    }

    public void GuideToUpgradeJeepProfits()
    {
    }
}
