using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The tile of a chest reward that is not a card: its name, its icon and "+amount".</summary>
public sealed class RewardCard : Behaviour
{
    public Text? _cardTitle;
    public Image? _illustration;
    public Text? _quantityText;

    public void Init(string name, Sprite? illustration, int quantity)
    {
        if (_cardTitle is not null) _cardTitle.text = name;
        if (illustration is not null && _illustration is not null) _illustration.sprite = illustration;
        if (_quantityText is not null) _quantityText.text = string.Format(CultureInfo.CurrentCulture, "+{0}", quantity);
    }
}
