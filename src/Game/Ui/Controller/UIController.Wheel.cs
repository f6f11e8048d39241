namespace Korvessa.Game;

public sealed partial class UIController
{
    private void OpenWheelPopup() => ShowComingSoon("Prize wheel");
}
