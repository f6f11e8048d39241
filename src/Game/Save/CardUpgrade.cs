namespace Korvessa.Game;

/// <summary>An owned card: its level and its spare copies.</summary>
public sealed class CardUpgrade
{
    public string AssociatedID = "";
    public int Level = 1;
    public int Duplicates;

    public CardUpgrade()
    {
    }

    public CardUpgrade(string id) : this(id, 1)
    {
    }

    public CardUpgrade(string id, int count)
    {
        AssociatedID = id;
        Duplicates = count;
    }
}
