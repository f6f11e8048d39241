/*
 * Opens the prize wheel popup, or a coming-soon message when none is set.
 */
namespace Korvessa.Game;

public sealed partial class UIController
{
    public PopUpWheel? PopUpWheel;

    private void OpenWheelPopup()
    {
        if (PopUpWheel is { } wheel) wheel.Open(null);
        else ShowComingSoon("Prize wheel");
    }
}
