using System.Numerics;

namespace Korvessa.Game;

// Shared surface; the board play work (merging, spawning, crates) fills it in.
public sealed partial class GameController
{
    private readonly HashSet<PowerUp> _powerUps = [];

    public IReadOnlyCollection<PowerUp> PowerUps => _powerUps;

    public void SpawnPlayerUnit(PlayerUnitData? unit, Slot? slot, int level, bool parachute)
    {
    }

    public PowerUp? SpawnPowerUp(string id, Slot? slot, int level) => null;

    public PowerUpTemplate? GetPowerUpByID(string id) => CurrentBattleField?.CurrentLevel?.GetPowerUpPrefabByID(id);

    public void AddPowerUpToList(PowerUp powerUp) => _powerUps.Add(powerUp);

    public void RemovePowerUpFromList(PowerUp powerUp) => _powerUps.Remove(powerUp);

    public void HighlightEnemiesToAttack()
    {
    }

    public void DropLootAt(RewardDefinition reward, Loot.BoxType boxType, int x, int z, Vector3 offset)
    {
    }

    private void CheckInputs()
    {
    }

    private void HandleLootDrops()
    {
    }
}
