namespace Korvessa.Game;

public sealed partial class UIController
{
    public PopUpFinishLevel? PopUpFinishLevel;
    public PopUpUnlocks? PopUpUnlocks;
    public PopUpWelcomeBack? PopUpWelcomeBack;

    /// <summary>The level-end screen; without one built the level ends at once, accepted.</summary>
    public void ShowFinishLevel(string mainTextDescription, PopupCompleteCallback callback)
    {
        if (PopUpFinishLevel is { } popup) popup.Open(mainTextDescription, callback);
        else callback(true);
    }
}
