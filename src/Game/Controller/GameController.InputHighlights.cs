/*
 * Works out what to highlight from _selectedUnit and the current battlefield, and keeps what is
 * lit in two lists so that it can be put out again. HighlightEnemiesToAttack picks the path by the
 * held item: HighlightEnemiesFor scans the soldier's column, HighlightGrenadeTargets scans the
 * whole board. FindEnemyToExplode then chooses from the enemy list, so a grenade's targets have to
 * be highlighted before it is called. The level flow empties both lists when it replaces a level.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// What a held item shows: the soldiers and power-ups it can merge with, the enemy a held soldier would
/// fire at (with the threat behind a cover) and the enemies a held grenade could hit.
/// </summary>
public sealed partial class GameController
{
    public const float ThreatIndicatorHeight = 1f;

    private readonly List<Slottable> _highlitedAllyUnits = [];
    private readonly List<EnemyUnit> _highlitedEnemyUnits = [];
    /// <summary>
    /// Cell and line of the last soldier scan, kept so that HighlightEnemiesFor can skip a rescan;
    /// -1 matches no column, as columns count from 0.
    /// </summary>
    private int _prevColumIndex = -1;
    private int _prevRowIndex = -1;
    private float _prevLineIndex = -1f;
    private EnemyUnit? _enemyToExplode;

    public IReadOnlyList<Slottable> HighlightedAllies => _highlitedAllyUnits;

    public IReadOnlyList<EnemyUnit> HighlightedEnemies => _highlitedEnemyUnits;

    /// <summary>The enemy a held grenade would explode on if released now.</summary>
    public EnemyUnit? EnemyToExplode => _enemyToExplode;

    public void HighlightMergeableUnits()
    {
        // Emptying the list puts no highlight out, so UnHighlightMergeableUnits has to run first,
        // while the old entries are still known.
        _highlitedAllyUnits.Clear();
        if (_selectedUnit is not IMergeable held) return;
        if (CurrentBattleField is { } board)
        {
            foreach (var soldier in board.Allies)
            {
                if (!soldier || !soldier.IsMergeableBy(held)) continue;
                soldier.Highlight();
                _highlitedAllyUnits.Add(soldier);
            }
        }

        foreach (var powerUp in _powerUps)
        {
            if (!powerUp || !powerUp.IsMergeableBy(held)) continue;
            powerUp.Highlight();
            _highlitedAllyUnits.Add(powerUp);
        }
    }

    public void UnHighlightMergeableUnits()
    {
        foreach (var unit in _highlitedAllyUnits)
        {
            if (!unit) continue;
            if (unit is PlayerUnit soldier) soldier.UnHighlight();
            else if (unit is PowerUp powerUp) powerUp.UnHighlight();
        }
    }

    /// <summary>
    /// Undoes what either scan put on an enemy, then empties the list so that the next scan can add
    /// the same enemies again. The threat indicator and TargetArrow stay; HighlightEnemiesFor hides
    /// those itself.
    /// </summary>
    public void UnHighlightEnemyUnits()
    {
        foreach (var enemy in _highlitedEnemyUnits)
        {
            if (!enemy) continue;
            enemy.UnHighlight();
            enemy.ClearPreviewDamages();
            enemy.RequireTargetPreviewArrow(false);
        }

        _highlitedEnemyUnits.Clear();
    }

    public void HighlightEnemiesToAttack()
    {
        if (CurrentBattleField is not { } board) return;
        switch (_selectedUnit)
        {
            case PlayerUnit soldier when soldier:
                HighlightEnemiesFor(soldier, board);
                break;
            case PowerUpGrenade grenade when grenade:
                HighlightGrenadeTargets(board);
                break;
        }
    }

    // The first killable enemy in the soldier's column ahead of the ally front; behind a cover, the first armed one too.
    private void HighlightEnemiesFor(PlayerUnit soldier, BattleField board)
    {
        var position = soldier.transform.position;
        var col = Mathf.RoundToInt(position.X);
        var row = Mathf.RoundToInt(position.Z);
        var front = board.AllyFrontMinZ;
        var r = position.Z + 0.5f;
        var crossed = (front < r && front > _prevLineIndex) || (r < front && front < _prevLineIndex);
        _prevLineIndex = r;
        var ui = UIController.Instance;
        // Behind the front nothing is aimed at; once the list is empty, later calls return before
        // resetting anything again.
        if (front > r)
        {
            if (_highlitedEnemyUnits.Count == 0) return;
            UnHighlightEnemyUnits();
            ui?.HideThreatIndicator();
            TargetArrow?.Hide();
            soldier.SetPlayerFacing(true);
            return;
        }

        if (!crossed && col == _prevColumIndex && row == _prevRowIndex) return;
        ui?.HideThreatIndicator();
        TargetArrow?.Hide();
        soldier.SetPlayerFacing(true);
        _prevColumIndex = col;
        _prevRowIndex = row;
        if (_highlitedEnemyUnits.Count > 0) UnHighlightEnemyUnits();

        var first = true;
        // While the tutorial forces slots, hovering any other slot lets the scan run but
        // highlights nothing.
        var restrictedByTutorial = InTutorialWithForcedSlots() && !IsForcedSlot(_currentHoveringSlot);
        for (var z = (int)MathF.Floor(front); z < board.EnemyFrontMaxZ; z++)
        {
            if (LiveEnemyAt(board, col, z) is not { } enemy) continue;
            if (enemy.Type == EnemyType.PassThrough) continue;
            if (enemy.Type == EnemyType.Unbreakable)
            {
                // An unbreakable enemy level with or ahead of the soldier's line ends the scan;
                // one behind it is passed over. With r at 6.5, one at Z 8 ends it and one at Z 5
                // does not.
                if (r <= enemy.Save!.Z) break;
                continue;
            }

            if (_highlitedEnemyUnits.Contains(enemy) || restrictedByTutorial) continue;
            var armed = enemy.NominalDPS > 0;
            if (first)
            {
                enemy.Highlight(false);
                _highlitedEnemyUnits.Add(enemy);
                TargetArrow?.Show(soldier.transform, new Vector3(Mathf.RoundToInt(position.X), 0f, enemy.Save!.Z));
                soldier.SetPlayerFacing(false);
                if (armed) ui?.ShowThreatIndicator(enemy.transform.position + new Vector3(0f, ThreatIndicatorHeight, 0f));
            }

            // An armed enemy ends the scan, while an unarmed cover lets it go on with first false.
            // With a cover at row 8 and an armed enemy at row 10, the cover gets the highlight and
            // the arrow, the other just the threat indicator.
            if (armed)
            {
                if (!first) ui?.ShowThreatIndicator(enemy.transform.position + new Vector3(0f, ThreatIndicatorHeight, 0f));
                break;
            }

            if (enemy.Type == EnemyType.Breakable) break;
            first = false;
        }
    }

    // In every column, the first enemy a grenade can reach before an unbreakable one.
    private void HighlightGrenadeTargets(BattleField board)
    {
        for (var col = 0; col < BattleField.BFCOLUMNS; col++)
        {
            for (var z = (int)board.EnemyFrontMinZ; z < board.EnemyFrontMaxZ; z++)
            {
                if (LiveEnemyAt(board, col, z) is not { } enemy || enemy.Type == EnemyType.PassThrough) continue;
                if (enemy.Type == EnemyType.Unbreakable) break;
                // The list is not emptied between calls, and an enemy two columns wide is met from
                // both columns; this test keeps it listed once.
                if (!_highlitedEnemyUnits.Contains(enemy))
                {
                    enemy.Highlight(true);
                    enemy.RequireTargetPreviewArrow(true);
                    _highlitedEnemyUnits.Add(enemy);
                }

                break;
            }
        }
    }

    private static EnemyUnit? LiveEnemyAt(BattleField board, int x, int z) =>
        board.GetSlotAtPosition(x, z)?.Item is EnemyUnit enemy && enemy && !enemy.IsDead() ? enemy : null;

    private bool InTutorialWithForcedSlots() =>
        CurrentLevelSave is { ForcedSlots.Count: > 0 } && TutorialManager.InTuto;

    // The hovered slot may be none (a drag off the grid): it is then no forced cell.
    private bool IsForcedSlot(Slot? slot) => slot is not null && CurrentLevelSave is { } level && level.ForcedSlots.Contains((slot.X, slot.Z));

    /// <summary>The highlighted live enemy closest to the grenade that it can reach; the first found wins a tie.</summary>
    public EnemyUnit? FindEnemyToExplode(PowerUpGrenade grenade)
    {
        _enemyToExplode = null;
        var best = float.MaxValue;
        foreach (var enemy in _highlitedEnemyUnits)
        {
            if (!enemy || enemy.IsDead()) continue;
            var d = grenade.transform.position - enemy.transform.position;
            var sqr = d.LengthSquared();
            if (sqr >= best || !InGrenadeRange(enemy, d)) continue;
            best = sqr;
            _enemyToExplode = enemy;
        }

        return _enemyToExplode;
    }

    /// <summary>Within reach: closer than half the enemy's width plus one, or within its column band and 3.5 rows.</summary>
    public static bool InGrenadeRange(EnemyUnit enemy, Vector3 deltaPos)
    {
        // For an enemy 1 wide the circle's radius is 1.5 and the band reaches 1 in X and 3.5 in Z.
        // An offset of (0.9, 0, 3) is about 3.1 long and passes by the band; (1.2, 0, 0.5) is 1.3
        // long and passes by the circle.
        var halfWidth = enemy.GridSizeX * 0.5f;
        return deltaPos.Length() < halfWidth + 1f || (MathF.Abs(deltaPos.Z) < 3.5f && MathF.Abs(deltaPos.X) < halfWidth + 0.5f);
    }
}
