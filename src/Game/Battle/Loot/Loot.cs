using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the loot work fills it in.
public partial class Loot : Slottable
{
    public LootSave? Save;

    public static bool IsRVLootClicked { get; set; }

    public RewardDefinition? Reward => Save?.Reward;

    public bool Boxed => Save is { BoxType: not BoxType.None };

    public bool IsChest => Reward is { Type: RewardDefinition.RewardType.Chest };

    /// <summary>A loot object under the parent, not yet initialised.</summary>
    public static Loot Create(Transform parent) => new SceneObject("Loot", parent).AddComponent<Loot>();

    public override SlottableSave _slottableSave() => Save!;

    public override void OnBind()
    {
    }

    public override void OnUnbind()
    {
    }

    public void Init(LootSave save, bool instant) => Save = save;

    public void OnClick(Action? chestCallback)
    {
    }

    public void FlyTo(Slot toSlot)
    {
    }
}
