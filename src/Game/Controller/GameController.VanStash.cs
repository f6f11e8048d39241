using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// While the front advances, the unopened boxes and the power-ups on the board ride in the van; when the
/// van reaches its new place it puts them back on the first free back-line cells.
/// </summary>
public sealed partial class GameController
{
    public const float StashRiseHeight = 1.5f;
    public const float StashRiseDuration = 0.5f;
    public const float StashFallDuration = 0.2f;
    public const float StashMoveDuration = 0.7f;

    private readonly List<Loot> _lootInVan = [];
    private readonly List<PowerUp> _powerUpInVan = [];

    public IReadOnlyList<Loot> LootInVan => _lootInVan;

    public IReadOnlyList<PowerUp> PowerUpInVan => _powerUpInVan;

    public void StashPowerUpsInVan(PowerUp pu) => Stash(pu, () => _powerUpInVan.Add(pu));

    public void StashUnlootBoxInVan(Loot loot) => Stash(loot, () => _lootInVan.Add(loot));

    // Hops up and down while it slides into the van, then rides there hidden.
    private void Stash(Slottable item, Action stashed)
    {
        var van = CurrentBattleField?.CurrentLevel?.Van;
        // It leaves the board now: its cell is free for what comes next.
        item.UnbindFromGrid(item);
        var visual = item.VisualRoot ?? item.transform;
        Tweens.Sequence()
            .Append(Tweens.MoveY(visual, StashRiseHeight, StashRiseDuration).SetEase(Ease.OutQuad))
            .Append(Tweens.MoveY(visual, 0f, StashFallDuration).SetEase(Ease.InQuad))
            .SetLink(item);
        var to = van ? (van!.RotationRoot ?? van.transform).position : item.transform.position;
        Tweens.Move(item.transform, new Vector3(to.X, item.transform.position.Y, to.Z), StashMoveDuration).SetLink(item).OnComplete(() =>
        {
            stashed();
            item.sceneObject.SetActive(false);
        });
    }

    /// <summary>Before a collection: the lists start anew, but what still waits for a free cell rides on.</summary>
    public void ClearLootInVan()
    {
        _lootInVan.RemoveAll(l => !l);
        _powerUpInVan.RemoveAll(p => !p);
    }

    /// <summary>
    /// All at once, boxes first: each box drops from the van as a new crate; each power-up comes back
    /// on a free back-line cell. What finds no free cell, or a box the tutorial turns away, keeps waiting in the van (nothing is lost).
    /// </summary>
    public void PopUnlootBoxFromVan()
    {
        if (CurrentBattleField is not { } board) return;
        for (var i = 0; i < _lootInVan.Count; i++)
        {
            var loot = _lootInVan[i];
            if (!loot || loot.Reward is not { } reward || loot.Save is not { } save) continue;
            if (board.GetFirstAvailableSlotInBackLine() is not { } slot) continue;
            // A box the tutorial's switches would turn away is not thrown out: it rides on until they allow it.
            if (CurrentLevelSave is { } level && IsLootDropTurnedAway(level, reward, false)) continue;
            // The stashed box's record goes with it; the crate that replaces it writes its own.
            CurrentLevelSave?.RemoveLoot(save);
            DropLootFromVanToSlot(reward, save.BoxType, slot, false);
            loot.Destroy();
            _lootInVan.RemoveAt(i--);
        }

        var van = board.CurrentLevel?.Van;
        for (var i = 0; i < _powerUpInVan.Count; i++)
        {
            var powerUp = _powerUpInVan[i];
            if (!powerUp || powerUp.Save is not { } save || board.GetFirstAvailableSlotInBackLine() is not { } slot) continue;
            powerUp.sceneObject.SetActive(true);
            save.X = slot.X;
            save.Z = slot.Z;
            powerUp.BindToGrid();
            powerUp.FlyTo(slot, van ? (van!.ChestRoot ?? van.transform).position : powerUp.transform.position);
            _powerUpInVan.RemoveAt(i--);
        }
    }
}
