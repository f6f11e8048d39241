namespace Korvessa.Game;

public sealed partial class BattleSimulator
{
    /// <summary>Beyond the simulated time, each active enemy keeps losing life at its simulated rate, never past its hit points.</summary>
    private void Extrapolate(float extrapolateTime)
    {
        for (var n = 0; n < _activeCount; n++)
        {
            var i = _activeOrder[n];
            var d = _eDamage[i] - _eRealDamage[i];
            if (d == 0) continue;
            var rate = d / _simulationTime;
            var left = _eHP[i] - _eDamage[i];
            _eDamage[i] += Math.Min(left, rate * (extrapolateTime - _simulationTime));
            _enemies[i].EstimatedDeathTime = (float)(left / rate + _simulationTime);
        }
    }

    private readonly record struct EnemyResult(EnemyUnit Unit, double DamageTaken, float AttackTime, int FireIndex, bool Exploded);

    private readonly record struct SoldierResult(PlayerUnit Unit, double DamageTaken, float AttackTime, float HealReceived);

    /// <summary>The run's results become the real records; the enemies now dead die at once.</summary>
    /// <remarks>
    /// It works from its own copy of the results: each death re-simulates the board, perhaps through this
    /// very simulator, which rewrites the tables and every simulated record. All records are written before
    /// the first death, so those re-simulations start from the committed board.
    /// </remarks>
    private void Commit()
    {
        var enemies = new List<EnemyResult>(_allCount);
        var takingPart = new HashSet<EnemyUnit>(ReferenceEqualityComparer.Instance);
        for (var n = 0; n < _allCount; n++)
        {
            var i = _allOrder[n];
            var enemy = _enemies[i];
            takingPart.Add(enemy);
            if (enemy && !enemy.IsDead()) enemies.Add(new EnemyResult(enemy, _eDamage[i], _eAttack[i], _eFireIndex[i], _eExploded[i]));
        }

        var soldiers = new List<SoldierResult>(_allyCount);
        for (var j = 0; j < _allyCount; j++)
        {
            soldiers.Add(new SoldierResult(_soldiers[j], _aDamage[j], _aAttack[j], _aHeal[j]));
        }

        foreach (var result in enemies)
        {
            var save = result.Unit.Save!;
            save.DamageTaken = result.DamageTaken;
            save.AttackTime = result.AttackTime;
            save.FireIndex = result.FireIndex;
        }

        foreach (var result in soldiers)
        {
            if (!result.Unit || result.Unit.Save is not { } save) continue;
            save.DamageTaken = result.DamageTaken;
            save.AttackTime = result.AttackTime;
            save.HealReceived = result.HealReceived;
        }

        foreach (var result in enemies)
        {
            var enemy = result.Unit;
            if (!enemy || !enemy.IsDead() || enemy.DeadVisually) continue;
            if (result.Exploded && enemy.GetComponent<Explosive>() is { } explosive) DieAfterSimulatedBlast(enemy, explosive, takingPart);
            else enemy.Die(true);
        }
    }

    // The simulated blast is already in the committed damage of every enemy that took part: the real one
    // reaches only the others, whose simulated records were not committed.
    private void DieAfterSimulatedBlast(EnemyUnit enemy, Explosive explosive, HashSet<EnemyUnit> takingPart)
    {
        var damages = explosive.Damages;
        var save = enemy.Save!;
        var reached = new List<EnemyUnit>();
        if (Board is { } board)
        {
            var r = explosive.ExplosionRadius;
            for (var x = save.X - r; x <= save.X + r + enemy.GridSizeX - 1; x++)
            {
                for (var z = save.Z - r; z <= save.Z + r + enemy.GridSizeZ - 1; z++)
                {
                    if (board.GetSlotAtPosition(x, z)?.Item is not EnemyUnit other || !other || ReferenceEquals(other, enemy) || takingPart.Contains(other)) continue;
                    if (other.Type is EnemyType.Breakable or EnemyType.Breakablecover && !reached.Contains(other)) reached.Add(other);
                }
            }
        }

        explosive.Damages = 0;
        try
        {
            enemy.Die(true);
        }
        finally
        {
            explosive.Damages = damages;
        }

        foreach (var other in reached)
        {
            if (other && !other.IsDead()) other.DealDamage(damages, true, true);
        }
    }
}
