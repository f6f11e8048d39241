using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One line of a chest's guaranteed rarities: the rarity's card, "x" and the amount, its name.</summary>
public sealed class ChestGuaranteeRarityHolder : Behaviour
{
    public Image? CardRarityImage;
    public Text? CardRarityAmount, RarityName;

    public void Init(Sprite? cardRaritySprite, int cardRarityAmount, string rarityName)
    {
        if (CardRarityImage is not null) CardRarityImage.sprite = cardRaritySprite;
        if (CardRarityAmount is not null) CardRarityAmount.text = "x" + cardRarityAmount.ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (RarityName is not null) RarityName.text = rarityName;
        sceneObject.SetActive(true);
    }
}
