using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A category title of the card list and the shop.</summary>
public sealed class CategoryHeader : Behaviour
{
    public string Name = "";
    public Text? Text;

    public void Init(string name)
    {
        Name = name;
        if (Text is not null) Text.text = name;
    }
}
