namespace Korvessa.Game;

/// <summary>Says hard currency is short and leads to the shop's hard-currency offers.</summary>
public sealed class PopUpNotEnoughHardCurrency : PopUp
{
    public void Open() => sceneObject.SetActive(true);
}
