namespace Korvessa.Game;

public sealed partial class BattleSimulator
{
    // Every enemy the run reads: those taking part, and the blockers and blast victims that do not. Each
    // starts from its real record: a record left from an earlier run would make a blast victim of that
    // run dead for ever after, and two runs on the same board disagree.
    private EnemyUnit[] _enemies = new EnemyUnit[32];
    private double[] _eHP = new double[32], _eShot = new double[32], _eDamage = new double[32], _eRealDamage = new double[32];
    private float[] _eInterval = new float[32], _eAttack = new float[32];
    private int[] _eFireIndex = new int[32], _eColStart = new int[32], _eColCount = new int[32];
    private bool[] _eTakesPart = new bool[32], _eActive = new bool[32], _ePreview = new bool[32], _eExploded = new bool[32];
    private int _enemyCount;

    // Every soldier the run reads: those taking part, and the soldiers enemies aim at that have no target of their own.
    private PlayerUnit[] _soldiers = new PlayerUnit[32];
    private double[] _aHP = new double[32], _aShot = new double[32], _aDamage = new double[32];
    private float[] _aInterval = new float[32], _aCooldown = new float[32], _aAttack = new float[32], _aHeal = new float[32];
    private int[] _aTargetStart = new int[32], _aTargetCount = new int[32];
    private bool[] _aTakesPart = new bool[32];
    private int _soldierCount;

    // A soldier's targets, and an enemy's columns (the soldiers it may fire on and its blockers), as runs of indices.
    private int[] _aTargets = new int[64];
    private int _aTargetsUsed;
    private int[] _colSoldierStart = new int[32], _colSoldierCount = new int[32], _colBlockerStart = new int[32], _colBlockerCount = new int[32];
    private int _columnCount;
    private int[] _colSoldiers = new int[64], _colBlockers = new int[64];
    private int _colSoldiersUsed, _colBlockersUsed;

    // The four sets, in the order their members joined. The soldiers taking part are rows 0 to _allyCount - 1, in that order.
    private int[] _allOrder = new int[32], _activeOrder = new int[32];
    private int _allCount, _activeCount, _allyCount, _previewCount;

    private readonly Dictionary<EnemyUnit, int> _enemyIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlayerUnit, int> _soldierIndex = new(ReferenceEqualityComparer.Instance);

    private float _heal = 1f;

    /// <summary>The enemies that soldiers targeted at the start of the last run, in the order they joined.</summary>
    public IEnumerable<EnemyUnit> AllEnemies
    {
        get
        {
            for (var n = 0; n < _allCount; n++) yield return _enemies[_allOrder[n]];
        }
    }

    /// <summary>The targeted enemies still alive at the end of the last run.</summary>
    public IEnumerable<EnemyUnit> ActiveEnemies
    {
        get
        {
            for (var n = 0; n < _activeCount; n++) yield return _enemies[_activeOrder[n]];
        }
    }

    /// <summary>The soldiers that took part in the last run.</summary>
    public IEnumerable<PlayerUnit> Allies
    {
        get
        {
            for (var j = 0; j < _allyCount; j++) yield return _soldiers[j];
        }
    }

    /// <summary>Every soldier with a target and every enemy one of them targets takes part, on a copy of its record.</summary>
    private void FindActiveUnits(bool previewMode)
    {
        ClearTables();
        var controller = Board?.Controller;
        var dps = controller?.GetModulator(Consts.DPS_MODULATOR, 1) ?? 1;
        var armor = controller?.GetModulator(Consts.ARMOR_MODULATOR, 1) ?? 1;
        _heal = (float)(controller?.GetModulator(Consts.HEAL_MODULATOR, 1) ?? 1);
        if (Board is null) return;

        foreach (var soldier in Board.Allies)
        {
            if (!soldier || soldier.Save is null || !HasTarget(soldier)) continue;
            var j = SoldierIndex(soldier);
            _aShot[j] = soldier.GetDP() * dps;
            _aTakesPart[j] = true;
            _allyCount++;
            _aTargetStart[j] = _aTargetsUsed;
            var first = true;
            foreach (var enemy in soldier.Targeting)
            {
                if (!enemy || enemy.Save is null) continue;
                var i = TakePart(enemy, armor);
                if (!previewMode || first)
                {
                    if (!_ePreview[i]) _previewCount++;
                    _ePreview[i] = true;
                }

                Push(ref _aTargets, ref _aTargetsUsed, i);
                first = false;
            }

            _aTargetCount[j] = _aTargetsUsed - _aTargetStart[j];
        }

        // Columns point at soldiers and blockers, which may themselves not take part.
        for (var n = 0; n < _allCount; n++) BuildColumns(_allOrder[n]);
        IndexEnemiesBySoldier();
        for (var j = 0; j < _allyCount; j++) UpdateAllyNext(j);
        // Rows past the soldiers taking part fill the last vector: they must never look soonest.
        for (var j = _allyCount; j < Math.Min(RoundUpToVector(_allyCount), _aNext.Length); j++) _aNext[j] = float.PositiveInfinity;
    }

    private static bool HasTarget(PlayerUnit soldier)
    {
        foreach (var enemy in soldier.Targeting)
        {
            if (enemy && enemy.Save is not null) return true;
        }

        return false;
    }

    private void ClearTables()
    {
        Array.Clear(_enemies, 0, _enemyCount);
        Array.Clear(_soldiers, 0, _soldierCount);
        _enemyIndex.Clear();
        _soldierIndex.Clear();
        _enemyCount = _soldierCount = _aTargetsUsed = _columnCount = _colSoldiersUsed = _colBlockersUsed = 0;
        _allCount = _activeCount = _allyCount = _previewCount = 0;
        // Answers kept from an earlier run are stale; long before the counters could wrap, they start again.
        if (_epoch > int.MaxValue / 2)
        {
            Array.Clear(_eTargetStamp);
            Array.Clear(_eBlockedStamp);
            Array.Clear(_aTargetedStamp);
            Array.Clear(_colBlockedStamp);
            _epoch = _deathEpoch = _fastDeathEpoch = _partitionEpoch = _partitionDeathEpoch = 0;
        }

        _epoch++;
        _deathEpoch++;
        ClearRechecks();
        _engagedCount = 0;
    }

    private int TakePart(EnemyUnit enemy, double armor)
    {
        var i = EnemyIndex(enemy);
        if (_eTakesPart[i]) return i;
        _eTakesPart[i] = true;
        _eActive[i] = true;
        _eShot[i] = enemy.GetDP() / armor;
        enemy.EstimatedDeathTime = -1f;
        Push(ref _allOrder, ref _allCount, i);
        Push(ref _activeOrder, ref _activeCount, i);
        return i;
    }

    /// <summary>The enemy's row, made from a copy of its real record the first time the run meets it.</summary>
    private int EnemyIndex(EnemyUnit enemy)
    {
        if (_enemyIndex.TryGetValue(enemy, out var i)) return i;

        i = _enemyCount++;
        if (i == _enemies.Length) GrowEnemies();
        _enemyIndex[enemy] = i;
        _enemies[i] = enemy;
        _eHP[i] = enemy.GetHP();
        _eInterval[i] = enemy.GetFireInterval(enemy.Level);
        _eRealDamage[i] = enemy.Save!.DamageTaken;
        _eTakesPart[i] = _eActive[i] = _ePreview[i] = _eQueued[i] = _eEngaged[i] = false;
        _eExploded[i] = false;
        _eColStart[i] = _eColCount[i] = 0;
        _eShot[i] = 0;
        var record = enemy.Save!;
        _eDamage[i] = record.DamageTaken;
        _eAttack[i] = record.AttackTime;
        _eFireIndex[i] = record.FireIndex;
        return i;
    }

    private int SoldierIndex(PlayerUnit soldier)
    {
        if (_soldierIndex.TryGetValue(soldier, out var j)) return j;
        j = _soldierCount++;
        if (j == _soldiers.Length) GrowSoldiers();
        _soldierIndex[soldier] = j;
        _soldiers[j] = soldier;
        _aHP[j] = soldier.GetHP();
        _aInterval[j] = soldier.GetFireInterval();
        _aCooldown[j] = soldier.GetHealCoolDown();
        _aShot[j] = 0;
        _aTakesPart[j] = false;
        _aTargetStart[j] = _aTargetCount[j] = 0;
        var record = soldier.Save!;
        _aDamage[j] = record.DamageTaken;
        _aAttack[j] = record.AttackTime;
        _aHeal[j] = record.HealReceived;
        return j;
    }

    private void BuildColumns(int i)
    {
        var enemy = _enemies[i];
        _eColStart[i] = _columnCount;
        _eColCount[i] = enemy.Targeting.Count;
        for (var k = 0; k < enemy.Targeting.Count; k++)
        {
            var c = _columnCount++;
            if (c == _colSoldierStart.Length) GrowColumns();
            _colSoldierStart[c] = _colSoldiersUsed;
            foreach (var soldier in enemy.Targeting[k])
            {
                if (!soldier || soldier.Save is null) continue;
                Push(ref _colSoldiers, ref _colSoldiersUsed, SoldierIndex(soldier));
            }

            _colSoldierCount[c] = _colSoldiersUsed - _colSoldierStart[c];
            _colBlockerStart[c] = _colBlockersUsed;
            if (k < enemy.BlockedBy.Length)
            {
                foreach (var blocker in enemy.BlockedBy[k])
                {
                    if (!blocker || blocker.Save is null) continue;
                    Push(ref _colBlockers, ref _colBlockersUsed, EnemyIndex(blocker));
                }
            }

            _colBlockerCount[c] = _colBlockersUsed - _colBlockerStart[c];
        }
    }

    // For each soldier, the enemies taking part whose columns hold it, each once.
    private int[] _sEnemyStart = new int[32], _sEnemyCount = new int[32], _sLast = new int[32];
    private int[] _sEnemies = new int[64];

    private void IndexEnemiesBySoldier()
    {
        Array.Clear(_sEnemyCount, 0, _soldierCount);
        VisitColumnSoldiers(fill: false);
        var total = 0;
        for (var j = 0; j < _soldierCount; j++)
        {
            _sEnemyStart[j] = total;
            total += _sEnemyCount[j];
            _sEnemyCount[j] = 0;
        }

        if (_sEnemies.Length < total) Array.Resize(ref _sEnemies, Math.Max(total, _sEnemies.Length * 2));
        VisitColumnSoldiers(fill: true);
    }

    // Counts, or then lists, each soldier's enemies; a soldier in two columns of one enemy counts once.
    private void VisitColumnSoldiers(bool fill)
    {
        Array.Fill(_sLast, -1, 0, _soldierCount);
        for (var n = 0; n < _allCount; n++)
        {
            var i = _allOrder[n];
            for (var c = _eColStart[i]; c < _eColStart[i] + _eColCount[i]; c++)
            {
                for (var s = _colSoldierStart[c]; s < _colSoldierStart[c] + _colSoldierCount[c]; s++)
                {
                    var j = _colSoldiers[s];
                    if (_sLast[j] == i) continue;
                    _sLast[j] = i;
                    if (fill) _sEnemies[_sEnemyStart[j] + _sEnemyCount[j]] = i;
                    _sEnemyCount[j]++;
                }
            }
        }
    }

    /// <summary>Writes the run's values into the simulated records of every unit it read.</summary>
    private void WriteSimulatedRecords()
    {
        for (var i = 0; i < _enemyCount; i++)
        {
            var enemy = _enemies[i];
            var record = enemy.SimulatedSave;
            record.X = enemy.Save!.X;
            record.Z = enemy.Save.Z;
            record.DamageTaken = _eDamage[i];
            record.AttackTime = _eAttack[i];
            record.FireIndex = _eFireIndex[i];
        }

        for (var j = 0; j < _soldierCount; j++)
        {
            var soldier = _soldiers[j];
            var record = soldier.SimulatedSave;
            var real = soldier.Save!;
            record.X = real.X;
            record.Z = real.Z;
            record.ObjectID = real.ObjectID;
            record.MergeLevel = real.MergeLevel;
            record.DamageTaken = _aDamage[j];
            record.AttackTime = _aAttack[j];
            record.HealReceived = _aHeal[j];
        }
    }

    private static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = value;
    }

    private void GrowEnemies()
    {
        var n = _enemies.Length * 2;
        Array.Resize(ref _enemies, n);
        Array.Resize(ref _eHP, n);
        Array.Resize(ref _eShot, n);
        Array.Resize(ref _eDamage, n);
        Array.Resize(ref _eRealDamage, n);
        Array.Resize(ref _eInterval, n);
        Array.Resize(ref _eAttack, n);
        Array.Resize(ref _eFireIndex, n);
        Array.Resize(ref _eColStart, n);
        Array.Resize(ref _eColCount, n);
        Array.Resize(ref _eTakesPart, n);
        Array.Resize(ref _eActive, n);
        Array.Resize(ref _ePreview, n);
        Array.Resize(ref _eExploded, n);
        Array.Resize(ref _eTargetStamp, n);
        Array.Resize(ref _eTarget, n);
        Array.Resize(ref _eBlockedStamp, n);
        Array.Resize(ref _eBlocked, n);
        Array.Resize(ref _engaged, n);
        Array.Resize(ref _ePos, n);
        Array.Resize(ref _eEngaged, n);
        Array.Resize(ref _eQueued, n);
        Array.Resize(ref _recheck, n);
        Array.Resize(ref _gAttack, n);
        Array.Resize(ref _gInterval, n);
        Array.Resize(ref _eSlot, n);
        Array.Resize(ref _open, n);
    }

    private void GrowSoldiers()
    {
        var n = _soldiers.Length * 2;
        Array.Resize(ref _soldiers, n);
        Array.Resize(ref _aHP, n);
        Array.Resize(ref _aShot, n);
        Array.Resize(ref _aDamage, n);
        Array.Resize(ref _aInterval, n);
        Array.Resize(ref _aCooldown, n);
        Array.Resize(ref _aAttack, n);
        Array.Resize(ref _aHeal, n);
        Array.Resize(ref _aTargetStart, n);
        Array.Resize(ref _aTargetCount, n);
        Array.Resize(ref _aTakesPart, n);
        Array.Resize(ref _aTargetedStamp, n);
        Array.Resize(ref _aTargeted, n);
        Array.Resize(ref _aNext, n);
        Array.Resize(ref _aFastMask, n);
        Array.Resize(ref _aSlow, n);
        Array.Resize(ref _sEnemyStart, n);
        Array.Resize(ref _sEnemyCount, n);
        Array.Resize(ref _sLast, n);
    }

    private void GrowColumns()
    {
        var n = _colSoldierStart.Length * 2;
        Array.Resize(ref _colSoldierStart, n);
        Array.Resize(ref _colSoldierCount, n);
        Array.Resize(ref _colBlockerStart, n);
        Array.Resize(ref _colBlockerCount, n);
        Array.Resize(ref _colBlockedStamp, n);
        Array.Resize(ref _colBlocked, n);
    }
}
