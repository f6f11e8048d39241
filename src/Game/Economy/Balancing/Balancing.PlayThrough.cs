using System.Globalization;
using System.Text;

namespace Korvessa.Game;

public sealed partial class Balancing
{
    // The wound ratio beyond which a soldier spends too long recovering to count as hurting the enemy.
    private const float MaxWoundRatio = 0.3f;

    // The simulated player kills the enemies in order: each gets the level that best fits its share of the goal, its loot,
    // and the player spends what the kill and the income brought. Gives the killing times added up.
    private double PlayThrough(LevelInstance level, PlayerUnitData ally, List<EnemyUnit> enemies, List<BalancingSource> sources, List<int> gainIndexes,
        float[] targets, StringBuilder report, BalancingRun run)
    {
        var sourceLevels = new int[sources.Count];
        Array.Fill(sourceLevels, 1);
        var sourceRanks = gainIndexes.ToArray();
        var bank = HugeNumber.Zero;
        var force = new Force { UnitCount = 1, Purchases = 1, TotalDps = ally.NominalDPS, NominalDps = ally.NominalDPS };
        double carry = 0, totalActual = 0;
        _purchaseLimitLogged = false;
        _priceCampaign = null;
        for (var order = 0; order < enemies.Count; order++)
        {
            var enemy = enemies[order];
            carry += targets[order];
            enemy.Level = FindLevelForGoal(enemy, ally, force.TotalDps, force.UnitCount, (float)carry, out var actual, MaxWoundRatio);
            var adapted = Math.Max(0, carry);
            report.Append(string.Format(CultureInfo.InvariantCulture, "{0} {6} - Lvl:{1}  Tgt:{2:n2} TgtAdapt:{3:n2} Actual:{4:n2}  Diff{5:n2}",
                order, enemy.Level, targets[order], adapted, actual, actual - adapted, enemy.name));
            if (actual == 0)
            {
                report.Append(" /!\\ DIFFICULTY WARNING /!\\");
                run.DifficultyWarnings++;
            }

            report.Append('\n');
            enemy.ClearLootDrops();
            var gps = ComputeGPSAtEnemyOrder(order, sourceLevels, sourceRanks, sources);
            AssignLoot(level, enemy, ref bank, sourceLevels[0]);
            carry -= actual;
            bank += gps * actual;
            Purchase(level, order, sources, sourceLevels, ref bank, ref force);
            totalActual += actual;
        }

        run.SourceLevels = sourceLevels;
        run.Purchases = force.Purchases;
        return totalActual;
    }
}
