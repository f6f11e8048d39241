using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class Balancing
{
    public const string GoalIsZeroError = "Goal is 0, check the Level FrictionEvolution Curve, stopping balancing";
    public const string TooHardcoreWarning = " is too hardcore at this progression stage.";

    /// <summary>No enemy is tried beyond this level: a force that kills everything at once, or an endless goal, would search for ever.</summary>
    public int MaxEnemyLevel = 300;

    // Enemies whose followers have been ordered since the start: a second visit that raises nothing stops there.
    private readonly HashSet<EnemyUnit> _orderVisited = [];

    /// <summary>The force's merge level for a count of level-1 soldiers: 1 unit gives 1, 2 and 3 give 2, 4 to 7 give 3.</summary>
    public static int GetLevelFromUnitCounts(int unitCounts) => BitOperations.Log2((uint)Math.Max(1, unitCounts)) + 1;

    /// <summary>Raises the enemy's order to at least <paramref name="order"/> and each follower's past it: the longest chain of dependencies.</summary>
    public void SetUnitLevel(EnemyUnit enemy, int order)
    {
        var firstVisit = _orderVisited.Add(enemy);
        if (order <= enemy.Order && !firstVisit) return;
        enemy.Order = Math.Max(enemy.Order, order);
        foreach (var follower in enemy.PostDependancies) SetUnitLevel(follower, enemy.Order + 1);
    }

    /// <summary>The damage per second a soldier deals over its life and its recovery, and the share of time it spends wounded.</summary>
    public static double GetPlayerUnitActualDPS(double playerInterval, double playerDPS, double playerHP, double playerCooldown, double enemyInterval,
        double enemyDPS, out float woundedRatio)
    {
        woundedRatio = 0;
        if (enemyDPS == 0) return playerDPS;
        var hit = enemyInterval * enemyDPS;
        var alive = Math.Floor(playerHP / hit) * enemyInterval;
        var shots = Math.Floor(alive / playerInterval);
        if (shots == 0)
        {
            woundedRatio = 1;
            return 0;
        }

        woundedRatio = (float)(playerCooldown / (alive + playerCooldown));
        return playerInterval * playerDPS * shots / (alive + playerCooldown);
    }

    /// <summary>The enemy level whose killing time by the force comes closest to the goal; the lower level when two are as close.</summary>
    public int FindLevelForGoal(EnemyUnit enemy, PlayerUnitData ally, double totalDps, int unitCount, float timeGoal, out double actualTime, float maxWoundRatio)
    {
        var mergeLevel = GetLevelFromUnitCounts(unitCount);
        var playerDps = totalDps * GetModulator(Consts.DPS_MODULATOR, 1);
        var cooldown = ally.NominalHealCooldown / GetModulator(Consts.HEAL_MODULATOR, 1);
        var enemyDps = enemy.GetDPS(0) / GetModulator(Consts.ARMOR_MODULATOR, 1);
        var goal = Math.Max(timeGoal, 0);
        var actualDps = GetPlayerUnitActualDPS(ally.GetFireInterval(mergeLevel), playerDps, ally.GetHP(mergeLevel), cooldown, enemy.NominalFireInterval,
            enemyDps, out var wounded);
        var hurts = actualDps != 0 && wounded <= maxWoundRatio;

        double previous = 0, time = 0;
        var level = 0;
        do
        {
            level++;
            previous = time;
            if (!hurts) break;
            time = enemy.GetHP(level) / actualDps;
        }
        while (time < goal && level < MaxEnemyLevel);

        if (time < goal && hurts) Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} stays below its goal at the level cap {1}", enemy.name, MaxEnemyLevel));
        var chosen = ChooseLevel(level, previous, time, goal, out actualTime);
        if (chosen == 1 && actualTime == 0) Log.Warning(enemy.name + TooHardcoreWarning);
        return chosen;
    }

    /// <summary>The last level tried against the one before it: the closer to the goal wins, the lower one on a tie.</summary>
    public static int ChooseLevel(int level, double previousTime, double time, double goal, out double actualTime)
    {
        if (Math.Abs(previousTime - goal) > Math.Abs(time - goal))
        {
            actualTime = time;
            return level;
        }

        if (level > 1)
        {
            actualTime = previousTime;
            return level - 1;
        }

        actualTime = time;
        return 1;
    }

    // Sections without a remainder by ten: a level of more than ten sections pays its far kills by their real section.
    private static int SectionIndexAt(EnemyUnit enemy) => Math.Max(0, (int)((enemy.transform.position.Z - 9f) / 10f));

    private static List<EnemyUnit> SortEnemies(List<EnemyUnit> enemies)
    {
        foreach (var enemy in enemies) enemy.SectionIndex = SectionIndexAt(enemy);
        var sorted = enemies.OrderBy(e => e.Order).ThenBy(e => e.IsBarricade).ThenBy(e => !e.name.StartsWith("Explosive", StringComparison.Ordinal))
            .ThenBy(e => e.RandomSalt).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            sorted[i].UniqueOrder = i;
            sorted[i].IsOnDropZone = false;
        }

        return sorted;
    }

    // Each enemy's share of the goal in seconds: its friction times the level's curve at its place, scaled so the shares add up to the goal.
    private static float[] ComputeTimeTargets(LevelInstance level, List<EnemyUnit> enemies, float timeGoalMinutes)
    {
        var n = enemies.Count;
        var raw = new float[n];
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            raw[i] = enemies[i].RelativeFriction * level.FrictionEvolution.Evaluate(i / (float)n);
            sum += raw[i];
        }

        if (n == 0 || !(sum != 0 && float.IsFinite(sum)))
        {
            Log.Error(GoalIsZeroError);
            sum = 60;
        }

        for (var i = 0; i < n; i++) raw[i] = raw[i] * (timeGoalMinutes * 60f) / sum;
        return raw;
    }

    private void AssignLoot(LevelInstance level, EnemyUnit enemy, ref HugeNumber bank, int headquartersLevel)
    {
        if (enemy.ChestHolder)
        {
            var id = ChestIdAt(SharedRandom.Range(0f, 100f) < RunCampaign!.UncommonChestInEnemyProbability ? 1 : 0, level);
            enemy.AddChestLoot(id);
            level.AddChestExpectations(id, 1);
            return;
        }

        if (enemy.name.StartsWith("Explosive", StringComparison.Ordinal) || enemy.IsOnDropZone || enemy.IsBarricade) return;
        if (enemy.NominalHP > MinNominalHPForRareLoots)
        {
            if (SharedRandom.Value < UCvsHCProbability)
            {
                var uc = UCDRops[SharedRandom.Range(0, UCDRops.Length)];
                enemy.AddUpgradeCurrencyLoot(uc);
                level.UCExpectation += uc;
            }
            else
            {
                enemy.AddHardCurrencyLoot(HCDrop);
            }

            return;
        }

        var sc = (new HugeNumber(enemy.GetHP()) * KillGainSCPerHP * Math.Pow(KillGainsSectionMultiplier, enemy.SectionIndex)).Rounded;
        enemy.AddSoftCurrencyLoot(sc);
        // What the drop pays when it is picked up: the kill-gains modulator and the headquarters' level.
        bank += sc * GetModulator(Consts.KILL_GAINS_MODULATOR, 1) * headquartersLevel;
    }
}
