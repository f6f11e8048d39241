namespace Korvessa.Game;

/// <summary>The card collection: every card of the deck in three grids, Found, To Find and Locked.</summary>
public sealed class PopUpCardList : PopUp
{
    public enum Category
    {
        Found = 0,
        ToFind = 1,
        Locked = 2,
    }

    public void Open() => sceneObject.SetActive(true);

    public void RefreshTutoEvents()
    {
    }

    public CardUI? GetCardUI(string id) => null;
}
