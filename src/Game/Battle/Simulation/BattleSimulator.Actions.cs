using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Korvessa.Game;

public sealed partial class BattleSimulator
{
    private List<int>[] _blastHit = [[], [], [], []];
    private int _blastDepth;

    // What a unit aims at changes only when an enemy dies or a soldier is wounded or healed, and an enemy's
    // own column choice when it fires: answers are kept until then. A death moves both epochs and every
    // answer is searched again; a wound, a heal or a shot sends only the enemies it concerns to the recheck list.
    private int _deathEpoch = 1, _epoch = 1;
    private int[] _eTargetStamp = new int[32], _eTarget = new int[32], _eBlockedStamp = new int[32];
    private bool[] _eBlocked = new bool[32];
    private int[] _aTargetedStamp = new int[32], _aTargeted = new int[32];
    private int[] _colBlockedStamp = new int[32];
    private bool[] _colBlocked = new bool[32];

    // The active enemies with a target, in set order, and the enemies whose target is to be searched again
    // at the next advance (each enemy once, however many changes reach it in one instant).
    private int[] _engaged = new int[32], _ePos = new int[32], _recheck = new int[32];
    private float[] _aNext = new float[32];
    private bool[] _eEngaged = new bool[32], _eQueued = new bool[32];
    private int _engagedCount, _idleBest = -1, _partitionEpoch, _partitionDeathEpoch, _recheckCount;

    /// <summary>The active enemy whose shot comes first; on equal times the one that joined first.</summary>
    private int FindNextEnemyToShoot(out float seconds)
    {
        // A wound or a heal since the split may have changed who aims at whom, but not the timers: those
        // split off as idle still hold 0. Only a death changes the set being searched.
        if (_partitionDeathEpoch != _deathEpoch) return ScanEnemiesToShoot(out seconds);

        // Enemies without a target hold their timers at 0: the first of those with the shortest interval stands for them all.
        var best = FirstSoonestEngaged(out seconds);
        if (_idleBest < 0) return best;
        var idleTime = _eInterval[_idleBest] - _eAttack[_idleBest];
        if (best < 0 || idleTime < seconds || (idleTime == seconds && _ePos[_idleBest] < _ePos[best]))
        {
            seconds = idleTime;
            return _idleBest;
        }

        return best;
    }

    // The engaged enemies' timers, side by side in set order, so that they advance and are compared a
    // vector at a time; _eAttack catches up with them only when the groups change and at the end of a run.
    private float[] _gAttack = new float[32], _gInterval = new float[32];
    private int[] _eSlot = new int[32];

    private int FirstSoonestEngaged(out float seconds)
    {
        seconds = float.PositiveInfinity;
        if (_engagedCount == 0) return -1;
        if (!Vector256.IsHardwareAccelerated) return ScanSoonestEngaged(out seconds);
        ref var attack = ref MemoryMarshal.GetArrayDataReference(_gAttack);
        ref var interval = ref MemoryMarshal.GetArrayDataReference(_gInterval);
        var least = Vector256.Create(float.PositiveInfinity);
        for (var n = 0; n < _engagedCount; n += Lanes)
        {
            least = Vector256.MinNative(least, Vector256.LoadUnsafe(ref interval, (nuint)n) - Vector256.LoadUnsafe(ref attack, (nuint)n));
        }

        var soonest = Broadcast(least);
        for (var n = 0; n < _engagedCount; n += Lanes)
        {
            var left = Vector256.LoadUnsafe(ref interval, (nuint)n) - Vector256.LoadUnsafe(ref attack, (nuint)n);
            var hits = Vector256.Equals(left, soonest).ExtractMostSignificantBits();
            if (hits == 0) continue;
            var m = n + BitOperations.TrailingZeroCount(hits);
            seconds = _gInterval[m] - _gAttack[m];
            return _engaged[m];
        }

        return ScanSoonestEngaged(out seconds);
    }

    private int ScanSoonestEngaged(out float seconds)
    {
        var best = -1;
        seconds = float.PositiveInfinity;
        for (var n = 0; n < _engagedCount; n++)
        {
            var t = _gInterval[n] - _gAttack[n];
            if (best < 0 || t < seconds)
            {
                best = _engaged[n];
                seconds = t;
            }
        }

        return best;
    }

    // Every lane of the result holds the smallest lane of the value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Broadcast(Vector256<float> least)
    {
        var half = Vector128.MinNative(least.GetLower(), least.GetUpper());
        half = Vector128.MinNative(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        half = Vector128.MinNative(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2)));
        return Vector256.Create(half, half);
    }

    private int ScanEnemiesToShoot(out float seconds)
    {
        CatchUpEngagedTimers();
        var best = -1;
        seconds = float.PositiveInfinity;
        for (var n = 0; n < _activeCount; n++)
        {
            var i = _activeOrder[n];
            var t = _eInterval[i] - _eAttack[i];
            if (best < 0 || t < seconds)
            {
                best = i;
                seconds = t;
            }
        }

        return best;
    }

    /// <summary>The soldier whose shot or heal completion comes first, with the same tie rule.</summary>
    private int FindNextAllyAction(out float seconds, out bool isAttack)
    {
        var best = FirstSoonestAlly();
        seconds = best >= 0 ? _aNext[best] : float.PositiveInfinity;
        isAttack = best >= 0 && !IsWounded(best);
        return best;
    }

    // The smallest time over the rows without branching on each, then the first row holding it: the
    // compare-and-branch of a plain scan mispredicts on most rows.
    private int FirstSoonestAlly()
    {
        if (_allyCount == 0) return -1;
        if (!Vector256.IsHardwareAccelerated) return ScanSoonestAlly();
        ref var next = ref MemoryMarshal.GetArrayDataReference(_aNext);
        var least = Vector256.Create(float.PositiveInfinity);
        for (var j = 0; j < _allyCount; j += Lanes) least = Vector256.MinNative(least, Vector256.LoadUnsafe(ref next, (nuint)j));
        var soonest = Broadcast(least);
        for (var j = 0; j < _allyCount; j += Lanes)
        {
            var hits = Vector256.Equals(Vector256.LoadUnsafe(ref next, (nuint)j), soonest).ExtractMostSignificantBits();
            if (hits != 0) return j + BitOperations.TrailingZeroCount(hits);
        }

        return ScanSoonestAlly();
    }

    private int ScanSoonestAlly()
    {
        var best = -1;
        var seconds = float.PositiveInfinity;
        for (var j = 0; j < _allyCount; j++)
        {
            if (best < 0 || _aNext[j] < seconds)
            {
                best = j;
                seconds = _aNext[j];
            }
        }

        return best;
    }

    // A soldier's time to its next action, kept up to date with its timers: a heal's end when wounded, else its shot.
    private void UpdateAllyNext(int j) =>
        _aNext[j] = IsWounded(j) ? (_aCooldown[j] - _aHeal[j]) / _heal : _aInterval[j] - _aAttack[j];

    private void AdvanceTimeForUnits(float t)
    {
        if (t <= 0f) return;
        AdvanceAllies(t);
        if (_partitionEpoch != _epoch || (_recheckCount > 0 && RecheckChangesEngagement()))
        {
            AdvanceEnemiesAndPartition(t);
            return;
        }

        if (!Vector256.IsHardwareAccelerated)
        {
            for (var n = 0; n < _engagedCount; n++) _gAttack[n] += t;
            return;
        }

        ref var attack = ref MemoryMarshal.GetArrayDataReference(_gAttack);
        var step = Vector256.Create(t);
        for (var n = 0; n < _engagedCount; n += Lanes) (Vector256.LoadUnsafe(ref attack, (nuint)n) + step).StoreUnsafe(ref attack, (nuint)n);
    }

    // Searching now keeps each queued enemy's column choice where a search at every advance would put it;
    // the groups are sorted again only when one of them gained or lost its target.
    private bool RecheckChangesEngagement()
    {
        var changed = false;
        for (var n = 0; n < _recheckCount; n++)
        {
            var i = _recheck[n];
            _eQueued[i] = false;
            if (_eActive[i] && FindEnemyCurrentTarget(i) >= 0 != _eEngaged[i]) changed = true;
        }

        _recheckCount = 0;
        return changed;
    }

    private void QueueRecheck(int i)
    {
        _eTargetStamp[i] = 0;
        if (_eQueued[i]) return;
        _eQueued[i] = true;
        _recheck[_recheckCount++] = i;
    }

    private void ClearRechecks()
    {
        for (var n = 0; n < _recheckCount; n++) _eQueued[_recheck[n]] = false;
        _recheckCount = 0;
    }

    // A soldier wounded or healed changes the target of the enemies whose columns hold it, and no other;
    // one dead or blocked on every column aims at no one whatever the soldiers do, until a death.
    private void SoldierStateChanged(int j)
    {
        var end = _sEnemyStart[j] + _sEnemyCount[j];
        for (var s = _sEnemyStart[j]; s < end; s++)
        {
            var i = _sEnemies[s];
            if (_eActive[i] && !IsBlockedInSimulation(i)) QueueRecheck(i);
        }
    }

    private void CatchUpEngagedTimers()
    {
        for (var n = 0; n < _engagedCount; n++) _eAttack[_engaged[n]] = _gAttack[n];
    }

    // Most soldiers fire on a target known since the last death: their timers move together, a vector at
    // a time; the others (wounded, aiming at nothing, or not yet looked at) go one by one. A death sorts
    // them all again; a wound moves one soldier aside at once and a soldier aside rejoins once it fires
    // on a known target again.
    private int[] _aFastMask = new int[32], _aSlow = new int[32];
    private int _aSlowCount, _fastDeathEpoch;

    private void AdvanceAllies(float t)
    {
        if (_fastDeathEpoch != _deathEpoch || !Vector256.IsHardwareAccelerated)
        {
            for (var j = 0; j < _allyCount; j++) AdvanceTimeForAlly(j, t);
            SortAlliesByPath();
            return;
        }

        ref var attack = ref MemoryMarshal.GetArrayDataReference(_aAttack);
        ref var next = ref MemoryMarshal.GetArrayDataReference(_aNext);
        ref var interval = ref MemoryMarshal.GetArrayDataReference(_aInterval);
        ref var mask = ref MemoryMarshal.GetArrayDataReference(_aFastMask);
        var step = Vector256.Create(t);
        for (var j = 0; j < _allyCount; j += Lanes)
        {
            var at = (nuint)j;
            var fast = Vector256.LoadUnsafe(ref mask, at).AsSingle();
            var was = Vector256.LoadUnsafe(ref attack, at);
            var moved = was + step;
            Vector256.ConditionalSelect(fast, moved, was).StoreUnsafe(ref attack, at);
            Vector256.ConditionalSelect(fast, Vector256.LoadUnsafe(ref interval, at) - moved, Vector256.LoadUnsafe(ref next, at)).StoreUnsafe(ref next, at);
        }

        for (var n = 0; n < _aSlowCount; n++)
        {
            var j = _aSlow[n];
            AdvanceTimeForAlly(j, t);
            if (!IsFast(j)) continue;
            _aFastMask[j] = -1;
            _aSlow[n--] = _aSlow[--_aSlowCount];
        }
    }

    private bool IsFast(int j) => !IsWounded(j) && _aTargetedStamp[j] == _deathEpoch && _aTargeted[j] >= 0;

    private void SetAside(int j)
    {
        if (j >= _allyCount || _aFastMask[j] == 0) return;
        _aFastMask[j] = 0;
        _aSlow[_aSlowCount++] = j;
    }

    private void SortAlliesByPath()
    {
        var rows = RoundUpToVector(_allyCount);
        _aSlowCount = 0;
        for (var j = 0; j < rows; j++)
        {
            var fast = j < _allyCount && IsFast(j);
            _aFastMask[j] = fast ? -1 : 0;
            if (!fast && j < _allyCount) _aSlow[_aSlowCount++] = j;
        }

        _fastDeathEpoch = _deathEpoch;
    }

    // Rows are read a vector at a time up to the next multiple of this; every row array is a multiple of it long.
    private const int Lanes = 8;

    private static int RoundUpToVector(int count) => (count + Lanes - 1) / Lanes * Lanes;

    // Every active enemy with a target moves its timer on, every other one holds it at 0; they are sorted
    // into the two groups until a death or a wound changes who aims at whom.
    private void AdvanceEnemiesAndPartition(float t)
    {
        CatchUpEngagedTimers();
        for (var n = 0; n < _engagedCount; n++) _eEngaged[_engaged[n]] = false;
        ClearRechecks();
        if (_partitionDeathEpoch != _deathEpoch) SplitOffBlocked();
        _engagedCount = 0;
        _idleBest = _blockedBest;
        for (var n = 0; n < _openCount; n++)
        {
            var i = _open[n];
            if (FindEnemyCurrentTarget(i) >= 0)
            {
                _eAttack[i] += t;
                _eEngaged[i] = true;
                _engaged[_engagedCount++] = i;
                continue;
            }

            _eAttack[i] = 0f;
            _eEngaged[i] = false;
            var best = _idleBest;
            if (best < 0 || _eInterval[i] < _eInterval[best] || (_eInterval[i] == _eInterval[best] && _ePos[i] < _ePos[best])) _idleBest = i;
        }

        for (var n = 0; n < RoundUpToVector(_engagedCount); n++)
        {
            var engaged = n < _engagedCount;
            _gAttack[n] = engaged ? _eAttack[_engaged[n]] : 0f;
            _gInterval[n] = engaged ? _eInterval[_engaged[n]] : float.PositiveInfinity;
            if (engaged) _eSlot[_engaged[n]] = n;
        }

        _partitionEpoch = _epoch;
        _partitionDeathEpoch = _deathEpoch;
    }

    // Blocked on every column, an enemy aims at no one whatever the soldiers' state, and only a death can
    // free it: those are set aside (idle, timers at 0) once per death, and a wound or a heal looks only
    // at the others.
    private int[] _open = new int[32];
    private int _openCount, _blockedBest = -1;

    private void SplitOffBlocked()
    {
        _openCount = 0;
        _blockedBest = -1;
        for (var n = 0; n < _activeCount; n++)
        {
            var i = _activeOrder[n];
            _ePos[i] = n;
            if (!IsBlockedInSimulation(i))
            {
                _open[_openCount++] = i;
                continue;
            }

            _eAttack[i] = 0f;
            _eEngaged[i] = false;
            if (_blockedBest < 0 || _eInterval[i] < _eInterval[_blockedBest]) _blockedBest = i;
        }
    }

    private void AdvanceTimeForAlly(int j, float t)
    {
        // The common case first: a whole soldier firing on a target known since the last death.
        if (_aDamage[j] < _aHP[j] && _aTargetedStamp[j] == _deathEpoch && _aTargeted[j] >= 0)
        {
            var attack = _aAttack[j] + t;
            _aAttack[j] = attack;
            _aNext[j] = _aInterval[j] - attack;
            return;
        }

        if (IsWounded(j))
        {
            var need = _aCooldown[j] - _aHeal[j];
            if (_heal * t < need)
            {
                _aHeal[j] += _heal * t;
                UpdateAllyNext(j);
                return;
            }

            _aDamage[j] = 0;
            _aHeal[j] = 0f;
            SoldierStateChanged(j);
            t -= need / _heal;
        }

        if (GetTargetedEnemy(j) >= 0) _aAttack[j] += t;
        else _aAttack[j] = 0f;
        UpdateAllyNext(j);
    }

    private void EnemyAttack(int i)
    {
        // A timer at exactly 0 means the enemy had no target while time advanced.
        if ((_eEngaged[i] ? _gAttack[_eSlot[i]] : _eAttack[i]) == 0f) return;
        _eAttack[i] = 0f;
        if (_eEngaged[i]) _gAttack[_eSlot[i]] = 0f;
        if (IsBlockedInSimulation(i)) return;
        var target = FindEnemyCurrentTarget(i);
        if (target < 0) return;
        DealSimulatedDamageToAlly(target, _eShot[i]);
        var next = NextColumn(_eFireIndex[i], _eColCount[i]);
        // Back on the column just searched, the answer kept still holds (a wound it dealt has queued it already).
        if (next == _eFireIndex[i]) return;
        _eFireIndex[i] = next;
        QueueRecheck(i);
    }

    // (index + 1) mod columns, as the remainder gives it for any index, without dividing in the usual case.
    private static int NextColumn(int index, int columns)
    {
        if ((uint)index < (uint)columns) return index + 1 == columns ? 0 : index + 1;
        return (index + 1) % columns;
    }

    /// <summary>The first unwounded soldier of the first unblocked column, from the remembered one; remembers the column.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindEnemyCurrentTarget(int i)
    {
        if (_eTargetStamp[i] == _epoch) return _eTarget[i];
        _eTargetStamp[i] = _epoch;
        return _eTarget[i] = SearchEnemyTarget(i);
    }

    private int SearchEnemyTarget(int i)
    {
        var columns = _eColCount[i];
        if (columns == 0) return -1;
        var k = _eFireIndex[i];
        // A record may hold any index; the division is paid only then.
        if ((uint)k >= (uint)columns) k = (k % columns + columns) % columns;
        for (var m = 0; m < columns; m++, k = k + 1 == columns ? 0 : k + 1)
        {
            if (IsEnemyBlockedOnColumn(i, k)) continue;
            var c = _eColStart[i] + k;
            var end = _colSoldierStart[c] + _colSoldierCount[c];
            for (var s = _colSoldierStart[c]; s < end; s++)
            {
                var j = _colSoldiers[s];
                if (IsWounded(j)) continue;
                _eFireIndex[i] = k;
                return j;
            }
        }

        return -1;
    }

    /// <summary>The first of the soldier's targets neither dead nor blocked in the simulation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int GetTargetedEnemy(int j)
    {
        if (_aTargetedStamp[j] == _deathEpoch) return _aTargeted[j];
        _aTargetedStamp[j] = _deathEpoch;
        return _aTargeted[j] = SearchTargetedEnemy(j);
    }

    private int SearchTargetedEnemy(int j)
    {
        var end = _aTargetStart[j] + _aTargetCount[j];
        for (var s = _aTargetStart[j]; s < end; s++)
        {
            var i = _aTargets[s];
            if (!IsDead(i) && !IsBlockedInSimulation(i)) return i;
        }

        return -1;
    }

    private void AllyAttack(int j)
    {
        _aAttack[j] = 0f;
        UpdateAllyNext(j);
        var target = GetTargetedEnemy(j);
        if (target >= 0) DealSimulatedDamageToEnemy(target, _aShot[j]);
    }

    private bool IsEnemyBlockedOnColumn(int i, int k)
    {
        var c = _eColStart[i] + k;
        if (_colBlockedStamp[c] == _deathEpoch) return _colBlocked[c];
        _colBlockedStamp[c] = _deathEpoch;
        return _colBlocked[c] = HasLivingBlocker(c);
    }

    private bool HasLivingBlocker(int c)
    {
        var end = _colBlockerStart[c] + _colBlockerCount[c];
        for (var s = _colBlockerStart[c]; s < end; s++)
        {
            if (!IsDead(_colBlockers[s])) return true;
        }

        return false;
    }

    // An enemy with no columns counts as blocked.
    private bool IsBlockedInSimulation(int i)
    {
        if (_eBlockedStamp[i] == _deathEpoch) return _eBlocked[i];
        _eBlockedStamp[i] = _deathEpoch;
        return _eBlocked[i] = AllColumnsBlocked(i);
    }

    private bool AllColumnsBlocked(int i)
    {
        for (var k = 0; k < _eColCount[i]; k++)
        {
            if (!IsEnemyBlockedOnColumn(i, k)) return false;
        }

        return true;
    }

    private bool IsDead(int i) => _eDamage[i] >= _eHP[i];

    private bool IsWounded(int j) => _aDamage[j] >= _aHP[j];

    private void DealSimulatedDamageToAlly(int j, double damage)
    {
        var wasWounded = IsWounded(j);
        _aDamage[j] += damage;
        if (IsWounded(j))
        {
            _aAttack[j] = 0f;
            if (!wasWounded)
            {
                SoldierStateChanged(j);
                SetAside(j);
            }
        }

        if (j < _allyCount) UpdateAllyNext(j);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DealSimulatedDamageToEnemy(int i, double damage)
    {
        _eDamage[i] += damage;
        if (IsDead(i)) Killed(i);
    }

    private void Killed(int i)
    {
        _deathEpoch++;
        _epoch++;
        var enemy = _enemies[i];
        enemy.EstimatedDeathTime = _simulationTime;
        LeaveActive(i);
        if (enemy.GetComponent<Explosive>() is not { } explosive) return;
        _eExploded[i] = true;
        ExploseInSimulator(i, explosive.ExplosionRadius, explosive.Damages);
    }

    private void LeaveActive(int i)
    {
        if (_ePreview[i])
        {
            _ePreview[i] = false;
            _previewCount--;
        }

        if (!_eActive[i]) return;
        _eActive[i] = false;
        var n = 0;
        while (_activeOrder[n] != i) n++;
        Array.Copy(_activeOrder, n + 1, _activeOrder, n, _activeCount - n - 1);
        _activeCount--;
    }

    /// <summary>A blast from the enemy's footprint: each killable living enemy in reach is hit once, so blasts chain.</summary>
    private void ExploseInSimulator(int i, int radius, double damages)
    {
        var enemy = _enemies[i];
        if (Board is not { } board || enemy.Save is not { } save) return;
        if (_blastDepth == _blastHit.Length) Array.Resize(ref _blastHit, _blastHit.Length * 2);
        var hit = _blastHit[_blastDepth] ??= [];
        hit.Clear();
        _blastDepth++;
        try
        {
            for (var x = save.X - radius; x <= save.X + radius + enemy.GridSizeX - 1; x++)
            {
                for (var z = save.Z - radius; z <= save.Z + radius + enemy.GridSizeZ - 1; z++)
                {
                    if (board.GetSlotAtPosition(x, z)?.Item is not EnemyUnit other || !other || other.Save is null || ReferenceEquals(other, enemy)) continue;
                    if (other.Type is not (EnemyType.Breakable or EnemyType.Breakablecover)) continue;
                    var o = EnemyIndex(other);
                    if (IsDead(o) || hit.Contains(o)) continue;
                    hit.Add(o);
                    DealSimulatedDamageToEnemy(o, damages);
                }
            }
        }
        finally
        {
            _blastDepth--;
        }
    }
}
