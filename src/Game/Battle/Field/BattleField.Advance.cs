using System.Collections;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The advance to the next section: the broken barricade blown up, the section chest, the loot gathered,
// the front line moved, the soldiers walked forward row by row and the van brought after them.
public sealed partial class BattleField
{
    public const float SectionBarricadeDelay = 1f;
    public const float FinalGateDelay = 3.7f;
    public const float FinalGateExplodeDelay = 2.4f;
    public const float RowWalkPause = 0.1f;
    public const float VanDepartDelay = 0.5f;
    public const float FrontLineFadeDuration = 0.5f;
    public const float FrontLineMoveDelay = 0.5f;
    public const float FrontLineMoveDuration = 0.5f;
    public const float FrontLineReturnDelay = 1f;

    /// <summary>Raised each time a row of soldiers has set off, with the row; the troop move's pauses follow it.</summary>
    public event Action<int>? TroopRowMoved;

    /// <summary>Raised when the van has reached its new slot and put its stash back.</summary>
    public event Action? VanArrived;

    /// <summary>The first barricade of the enemy front, by column then row; none when the section has none.</summary>
    public EnemyUnit? FindSectionBarricade()
    {
        var minZ = (int)EnemyFrontMinZ;
        var maxZ = Math.Min((int)EnemyFrontMaxZ, LevelTotalZ);
        for (var x = 0; x < BFCOLUMNS; x++)
        {
            for (var z = minZ; z < maxZ; z++)
            {
                if (Slots[x, z].Item is EnemyUnit { IsBarricade: true } barricade && barricade) return barricade;
            }
        }

        return null;
    }

    /// <summary>
    /// Blows up the section's broken barricade and gives how long the button waits: 1 s, or 3.7 s for the
    /// final gate, which also starts the final scene. A section without a barricade still advances or ends.
    /// </summary>
    public float DestroyBrokenSectionBarricade(bool isLevelFinish)
    {
        var barricade = FindSectionBarricade();
        if (barricade is null)
        {
            Log.Warning($"Section {CurrentSection} has no barricade to blow up: it {(isLevelFinish ? "ends" : "advances")} all the same");
            if (!isLevelFinish) return SectionBarricadeDelay;
            ClearFinalScene(null);
            return FinalGateDelay;
        }

        barricade.DestroyBarricade(isLevelFinish, out var delay);
        if (!isLevelFinish)
        {
            SectionGateFXs.For(barricade).Explode();
            return delay;
        }

        var gate = FinalGateFXs.For(barricade);
        Tweens.Delay(FinalGateExplodeDelay, gate.Explode, ignoreTimeScale: true).SetLink(this);
        return delay;
    }

    /// <summary>
    /// A restart found an advance under way: its barricade was blown up already, so it leaves without a second
    /// blast. A section barricade's loot falls a while after the blast, once the chest may be shown already:
    /// what had fallen waited in the save under the barricade and lies there now; what had not falls now.
    /// </summary>
    public EnemyUnit? RemoveBlownBarricade(bool isLevelFinish)
    {
        if (FindSectionBarricade() is not { } barricade) return null;
        barricade.UnbindFromGrid(barricade);
        barricade.sceneObject.SetActive(false);
        if (isLevelFinish || barricade.Save is not { } save) return barricade;
        var (dropX, dropZ) = (save.X + barricade.GridSizeX / 2, save.Z + barricade.GridSizeZ / 2);
        if (!LevelSave.Loots.Exists(l => l.X == dropX && l.Z == dropZ)) barricade.DropLoots();
        StandWaitingLoots(save.X, save.Z, barricade.GridSizeX, barricade.GridSizeZ);
        return barricade;
    }

    // Loot records on cells that were taken when the level was built got no object; the cells are free now.
    private void StandWaitingLoots(int x0, int z0, int sizeX, int sizeZ)
    {
        foreach (var record in LevelSave.Loots.ToArray())
        {
            if (record.Reward is null || record.X < x0 || record.X >= x0 + sizeX || record.Z < z0 || record.Z >= z0 + sizeZ) continue;
            if (GetSlotAtPosition(record.X, record.Z) is not { HasItem: false }) continue;
            var loot = Loot.Create(CurrentLevel?.AlliesRoot ?? transform);
            loot.Init(record, true);
            loot.BindToGrid();
        }
    }

    /// <summary>The advance: the section chest, then the fronts move, the loot is gathered, the front line slides and the troops follow.</summary>
    public void AdvanceFront(Action? callback)
    {
        if (LevelSave.AdvanceChestGiven)
        {
            MoveFronts(callback);
            return;
        }

        var deck = Controller?.CurrentDeck;
        if (CurrentLevel is not { } level || deck is not { Chests.Count: > 0 } || UIController.Instance is not { } ui)
        {
            MoveFronts(callback);
            return;
        }

        var chest = deck.GetChestByID(level.ChestIDBySection(CurrentSection));
        // Written before the popup pays: a restart while it is open does not give the chest again.
        LevelSave.AdvanceChestGiven = true;
        Controller?.RequireSave(true);
        var save = LevelSave;
        ui.OpenChestPopup(chest, () =>
        {
            // A level replaced while its chest showed (the console's restart or level jumps) does not advance.
            if (ReferenceEquals(save, LevelSave)) MoveFronts(callback);
        });
    }

    private void MoveFronts(Action? callback)
    {
        var previous = EnemyFrontMinZ - 0.5f;
        LevelSave.CurrentSection += 1;
        LevelSave.AdvanceUnderWay = false;
        LevelSave.AdvanceChestGiven = false;
        Controller?.RequireSave(true);
        ComputeSectionEnemies();
        OnFrontPositionChanged(false, () =>
        {
            SlideFrontLine(previous, EnemyFrontMinZ - 0.5f);
            CurrentLevel?.Van?.AttachToSlots(GetCurrentVanSlot());
            StartRoutine(IMoveTroopsInLine());
            foreach (var enemy in SectionEnemies.ToArray()) enemy.RefreshTargeting(false);
            callback?.Invoke();
        });
    }

    private void SlideFrontLine(float from, float to)
    {
        if (FrontLineMat is { } line)
        {
            Tweens.Sequence()
                .Append(Tweens.Alpha(() => line.color, c => line.color = c, 0f, FrontLineFadeDuration))
                .AppendInterval(FrontLineReturnDelay - FrontLineFadeDuration)
                .Append(Tweens.Alpha(() => line.color, c => line.color = c, FrontLineFadedAlpha, FrontLineFadeDuration))
                .SetTarget(line)
                .SetLink(this);
        }

        Tweens.Float(from, to, FrontLineMoveDuration, PlaceFrontLine).SetDelay(FrontLineMoveDelay).SetLink(this);
    }

    private void PlaceFrontLine(float z)
    {
        FloorMat?.SetFloat("_FrontLinePosZ", z + ENEMY_FRONT_SIZE);
        foreach (var material in CurrentLevel?.FloorMaterials ?? []) material.SetFloat("_FrontLinePosZ", z + ENEMY_FRONT_SIZE);
        if (FrontLineObject is { } frontLine) frontLine.position = new Vector3((FrontMinX + FrontMaxX) / 2f, 0.01f, z);
    }

    /// <summary>
    /// Row by row from the first row past the old ally front back to row 0, each soldier walks to the first
    /// free back-line cell, with a short pause after each row that moved; then the van drives up.
    /// </summary>
    public IEnumerator IMoveTroopsInLine()
    {
        // A level replaced meanwhile (the console's level jumps) ends the move: its soldiers are not this move's.
        var level = CurrentLevel;
        for (var z = (int)AllyFrontMaxZ - ENEMY_FRONT_SIZE; z >= 0; z--)
        {
            var walked = false;
            for (var x = (int)FrontMinX; x <= (int)FrontMaxX; x++)
            {
                if (GetSlotAtPosition(x, z)?.Item is not PlayerUnit soldier || !soldier) continue;
                // A full back line keeps the soldier where it stands.
                if (GetFirstAvailableSlotInBackLine() is not { } slot || slot.Z <= z) continue;
                soldier.WalkToSlot(slot, true);
                walked = true;
            }

            if (!walked) continue;
            TroopRowMoved?.Invoke(z);
            yield return new WaitForSecondsRealtime(RowWalkPause);
            if (!ReferenceEquals(level, CurrentLevel)) yield break;
        }

        Controller?.RequireSave(false);
        ResimulateInGameBattle();
        yield return new WaitForSecondsRealtime(VanDepartDelay);
        if (ReferenceEquals(level, CurrentLevel)) DriveVan();
    }

    // The van drives its path cell by cell and puts its stash back at the end. With no path to drive (it is
    // there already, or off the grid) nothing comes back, and the advance goes on at once.
    private void DriveVan()
    {
        if (CurrentLevel?.Van is not { } van || !van)
        {
            VanReached();
            return;
        }

        van.GoToSlot(GetCurrentVanSlot(), false, () => VanArrived?.Invoke());
    }

    private void VanReached()
    {
        Controller?.PopUnlootBoxFromVan();
        VanArrived?.Invoke();
    }

    /// <summary>
    /// The chests on the board are opened one after the other, then (unless the level ends) the rest is
    /// collected or stashed in the van; nothing at a level start.
    /// </summary>
    public void CollectLoots(bool fromStart, bool endLevel, Action? callback)
    {
        if (fromStart) return;
        var chests = new List<Loot>();
        foreach (var item in BoardItems())
        {
            if (item is Loot { IsChest: true } loot && !(loot.Boxed && loot.Save!.BoxType == Loot.BoxType.RV)) chests.Add(loot);
        }

        CollectChests(chests, () =>
        {
            if (!endLevel) CollectOtherLoots();
            callback?.Invoke();
        });
    }

    /// <summary>
    /// Opens the chests one by one, straight through the chest popup rather than through the tap, which a
    /// popup or the finger on the button would turn away and the advance would wait for forever.
    /// </summary>
    public void CollectChests(List<Loot> chests, Action? callback)
    {
        while (chests.Count > 0)
        {
            var loot = chests[0];
            chests.RemoveAt(0);
            if (OpenChestLoot(loot, () => CollectChests(chests, callback))) return;
        }

        callback?.Invoke();
    }

    private bool OpenChestLoot(Loot loot, Action next)
    {
        if (!loot || loot.Clicked || loot.Reward is not { Type: RewardDefinition.RewardType.Chest } reward) return false;
        var deck = Controller?.CurrentDeck;
        // The record leaves the save before the popup pays: a restart meanwhile does not open it again.
        loot.Destroy();
        Controller?.RequireSave(true);
        if (deck is not { Chests.Count: > 0 } || UIController.Instance is not { } ui)
        {
            next();
            return true;
        }

        ui.OpenChestPopup(deck.GetChestByID(reward.ID ?? ""), next);
        return true;
    }

    /// <summary>The van's old stash is let go; boxes and power-ups ride in the van, open loot is collected at once.</summary>
    public void CollectOtherLoots()
    {
        var controller = Controller;
        controller?.ClearLootInVan();
        foreach (var item in BoardItems())
        {
            switch (item)
            {
                case Loot { IsChest: true } loot when !loot.Boxed:
                    break;
                case Loot loot when loot.Boxed:
                    if (controller is not null && !loot.Clicked) controller.StashUnlootBoxInVan(loot);
                    break;
                case Loot loot when !loot.Clicked:
                    loot.CollectCurrency();
                    loot.SpawnGameplayVersion();
                    loot.Destroy();
                    break;
                case PowerUp powerUp:
                    controller?.StashPowerUpsInVan(powerUp);
                    break;
            }
        }
    }

    /// <summary>At the level's end the van's stash is let go and every loot on the board is put away.</summary>
    public void CollectAllLoots()
    {
        Controller?.ClearLootInVan();
        foreach (var item in BoardItems())
        {
            if (item is Loot loot) loot.sceneObject.SetActive(false);
        }
    }

    // Loot and power-ups by column, then row, up to the enemy front's end; an item on several cells once.
    private List<Slottable> BoardItems()
    {
        var items = new List<Slottable>();
        var seen = new HashSet<Slottable>();
        var maxZ = Math.Min((int)EnemyFrontMaxZ, LevelTotalZ);
        for (var x = 0; x < BFCOLUMNS; x++)
        {
            for (var z = 0; z < maxZ; z++)
            {
                if (Slots[x, z].Item is { } item && item && item is Loot or PowerUp && seen.Add(item)) items.Add(item);
            }
        }

        return items;
    }

    /// <summary>Stops the running fades of the front line and the grid lines, then fades both to that alpha.</summary>
    public void FadeGridAndLine(float endValue, float duration)
    {
        foreach (var material in new[] { FrontLineMat, LineMat })
        {
            if (material is null) continue;
            Tweens.Kill(material);
            Tweens.Alpha(() => material.color, c => material.color = c, endValue, duration).SetTarget(material).SetLink(this);
        }
    }

    /// <summary>The front marks leave the board.</summary>
    public void RemoveHashesAndFront()
    {
        FloorMat?.SetFloat("_FrontLinePosZ", 109f);
        foreach (var material in CurrentLevel?.FloorMaterials ?? []) material.SetFloat("_FrontLinePosZ", 109f);
        if (FrontLineObject is { } line) line.position = new Vector3(3f, 0.01f, 99f);
    }

    /// <summary>Breaks every breakable enemy of the enemy front at once (the developer console's section clearing).</summary>
    public void ClearSection()
    {
        var minZ = (int)EnemyFrontMinZ;
        var maxZ = Math.Min((int)EnemyFrontMaxZ, LevelTotalZ);
        for (var x = 0; x < BFCOLUMNS; x++)
        {
            for (var z = minZ; z < maxZ; z++)
            {
                if (Slots[x, z].Item is EnemyUnit { Type: EnemyType.Breakable or EnemyType.Breakablecover } enemy && enemy && !enemy.IsDead())
                    enemy.DealDamage(enemy.GetHP(), true, false);
            }
        }
    }
}
