using Korvessa.Engine;

namespace Korvessa.Game;

// The free-chest slot: the first tile of "Chests", fed by the campaign's chest supply.
public sealed partial class PopUpShop
{
    private ShopItem? _freeChestSlot;

    /// <summary>Draws from 0 to 100, both ends included; tests replace it.</summary>
    public Func<float> DrawPercent = () => SharedRandom.Range(0f, 100f);

    public ShopItem? FreeChestSlot => Exists(_freeChestSlot) ? _freeChestSlot : null;

    public void HandleFreeChest()
    {
        var controller = GameController.Instance;
        if (controller?.CurrentCampaignDefinition is not { } campaign || controller.CurrentProgressionSave is not { } progression
            || controller.GetSave() is not { } save || GetCategoryLayout(Consts.CHEST_CATEGORY_ID) is not { } layout) return;
        var slot = FreeChestSlot ?? FirstTile(layout);
        if (slot is null) return;

        var supply = campaign.ChestsSupply;
        var supplySave = progression.ChestSupply;
        supply.SyncToTime(supplySave, false, 0, 1);
        var hasStock = supplySave.FreeRemaining >= 1 || supplySave.RVRemaining >= 1;
        // A name the deck no longer holds would turn the slot into an offer that pays nothing: drawn again.
        if (!string.IsNullOrEmpty(save.NextFreeChest) && !NamesDeckChest(campaign.Deck, save.NextFreeChest)) save.NextFreeChest = null;
        if (!hasStock)
        {
            slot = ReplaceSlot(slot, campaign.TemporaryShop.GetCategory(Consts.CHEST_CATEGORY_ID).Items[0]);
        }
        else if (!string.IsNullOrEmpty(save.NextFreeChest))
        {
            var item = slot.Item;
            item.ID = save.NextFreeChest;
            item.OptionalID = save.NextFreeChest;
            item.DisplayName = campaign.Deck.GetChestByID(save.NextFreeChest).DisplayName;
            slot = ReplaceSlot(slot, item);
        }
        else
        {
            // Shown from the next opening on; the slot keeps its chest meanwhile.
            var chests = campaign.Deck.Chests;
            var r = DrawPercent();
            save.NextFreeChest = chests[r < campaign.SilverChestProbability && chests.Count > 1 ? 1 : 0].ID;
        }

        _freeChestSlot = slot;
        slot?.BindLimitedSupply(supply, supplySave);
    }

    private static bool NamesDeckChest(CardsDeck deck, string id) =>
        ShopDefinition.RewardOf(id) == ShopDefinition.ItemReward.Chest && deck.Chests.Exists(c => string.Equals(c.ID, id, StringComparison.Ordinal));

    private static ShopItem? FirstTile(RectTransform layout) =>
        layout.transform.childCount > 0 ? layout.transform.GetChild(0).GetComponent<ShopItem>() : null;

    private ShopItem? ReplaceSlot(ShopItem slot, ShopDefinition.ItemDefinition item)
    {
        _shopItems?.Remove(slot);
        slot.sceneObject.SetActive(false);
        slot.transform.SetParent(null, false);
        Destroy(slot.sceneObject);
        return CreateShopItem(Consts.CHEST_CATEGORY_ID, item, 0);
    }
}
