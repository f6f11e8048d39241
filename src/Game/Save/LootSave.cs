/*
 * Saves a loot on the board: its slot, its reward and the box around it.
 */
namespace Korvessa.Game;

public class LootSave : SlottableSave
{
    public Loot.BoxType BoxType;
    public RewardDefinition? Reward;

    public LootSave()
    {
    }

    /// <summary>
    /// Leaves BoxType at None, so Boxed is false.
    /// </summary>
    public LootSave(RewardDefinition reward)
    {
        Reward = reward;
    }

    public LootSave(int x, int z, RewardDefinition reward, Loot.BoxType boxType) : base(x, z)
    {
        Reward = reward;
        BoxType = boxType;
    }

    public bool Boxed => BoxType != Loot.BoxType.None;
}
