namespace Korvessa.Game;

/// <summary>Sells what a card upgrade lacks (copies, upgrade currency) for hard currency; answers its caller once.</summary>
public sealed class PopUpNotEnoughResources : PopUp
{
    public enum Resources
    {
        Card = 0,
        UpgradeCurrency = 1,
    }

    /// <summary>One missing resource: its kind, how much, and the card when it is copies.</summary>
    public readonly record struct MissingResource(Resources Kind, long Amount, CardDefinition? Card);

    public void OpenWithResources(long price, Action<bool> onCloseCallback, MissingResource[] resources) => sceneObject.SetActive(true);
}
