/*
 * Runs a fight forward from one due action to the next, reading the board's units and writing to
 * their SimulatedSave records and EstimatedDeathTime. Simulate first has FindActiveUnits copy the
 * real records, then loops: NextEnemy and NextAlly name who is due soonest, Advance gives that
 * time to the units, and one shot or heal is carried out. Damage takes dead enemies off the lists
 * and can set off Explode, which calls Damage again for its victims. The results stay on the
 * units, so a second run overwrites them.
 */
namespace Korvessa.Game.Tests;

/// <summary>
/// The simulator as plainly as it can be written: ordered sets of units and their simulated records,
/// every question asked again at every step. The fast one must give exactly what this one gives.
/// </summary>
internal sealed class ReferenceSimulator(BattleField board)
{
    /// <summary>
    /// _all keeps the enemies in the order they were found, _active loses those that die, and
    /// _preview holds those whose death ends a preview run. List order matters, because ties go to
    /// the earlier unit.
    /// </summary>
    private readonly List<EnemyUnit> _active = [], _all = [], _preview = [];
    private readonly List<PlayerUnit> _allies = [];
    private readonly HashSet<object> _fresh = new(ReferenceEqualityComparer.Instance);
    private float _time;

    public float SimulationTime => _time;

    /// <summary>
    /// The loop runs at least once and may end past maxTime, since a step is never cut short. A tie
    /// between the sides goes to the soldier. _time moves on only after the action, so a death is
    /// stamped with the start of its step.
    /// </summary>
    public void Simulate(float maxTime, float extrapolateTime, bool previewOnly)
    {
        FindActiveUnits(previewOnly);
        _time = 0f;
        do
        {
            var enemy = NextEnemy(out var te);
            var ally = NextAlly(out var ta, out var attack);
            if (enemy is null || ally is null || (previewOnly && _preview.Count == 0)) break;
            if (te < ta)
            {
                Advance(te);
                EnemyAttack(enemy);
                _time += te;
            }
            else
            {
                Advance(ta);
                if (attack) AllyAttack(ally);
                else
                {
                    // Advance has usually healed the soldier by now, but it returns early when the
                    // time due is zero or less, as with a saved heal already past its cooldown.
                    // Without this reset the soldier would stay wounded and due at once.
                    ally.SimulatedSave.DamageTaken = 0;
                    ally.SimulatedSave.HealReceived = 0f;
                }

                _time += ta;
            }
        }
        while (_time < maxTime);

        // A run that broke off before maxTime is not extrapolated. Otherwise the average damage
        // rate is carried on: 30 damage in 300 s on an enemy of 100 HP gives 0.1 a second, so up
        // to 900 s it takes 60 more, and its death is put at 70 / 0.1 + 300 = 1000 s.
        if (maxTime <= _time && _time < extrapolateTime)
        {
            foreach (var e in _active)
            {
                var d = e.SimulatedSave.DamageTaken - e.Save!.DamageTaken;
                if (d == 0) continue;
                var rate = d / _time;
                var left = e.GetHP() - e.SimulatedSave.DamageTaken;
                e.SimulatedSave.DamageTaken += Math.Min(left, rate * (extrapolateTime - _time));
                e.EstimatedDeathTime = (float)(left / rate + _time);
            }
        }
    }

    private void FindActiveUnits(bool previewMode)
    {
        _active.Clear();
        _all.Clear();
        _preview.Clear();
        _allies.Clear();
        _fresh.Clear();
        foreach (var s in board.Allies)
        {
            if (!s || s.Save is null || !s.Targeting.Any(e => e && e.Save is not null)) continue;
            s.SimulatedSave = s.Save.Clone();
            _fresh.Add(s);
            _allies.Add(s);
            var first = true;
            foreach (var e in s.Targeting)
            {
                if (!e || e.Save is null) continue;
                if (!_all.Contains(e))
                {
                    e.SimulatedSave = e.Save.Clone();
                    _fresh.Add(e);
                    e.EstimatedDeathTime = -1f;
                    _all.Add(e);
                    _active.Add(e);
                }

                // In preview mode a soldier adds just its first valid target, otherwise all of
                // them.
                if ((!previewMode || first) && !_preview.Contains(e)) _preview.Add(e);
                first = false;
            }
        }

        // Units read without taking part start from their real records too.
        foreach (var e in _all)
        {
            foreach (var column in e.Targeting) column.ForEach(s => Fresh(s));
            foreach (var blockers in e.BlockedBy) blockers.ForEach(b => Fresh(b));
        }
    }

    /// <summary>
    /// Copies the real record once per run: the set refuses a unit already added, so damage
    /// simulated so far is not wiped.
    /// </summary>
    private void Fresh(Slottable unit)
    {
        if (!unit || !_fresh.Add(unit)) return;
        if (unit is EnemyUnit { Save: not null } e) e.SimulatedSave = e.Save.Clone();
        if (unit is PlayerUnit { Save: not null } s) s.SimulatedSave = s.Save.Clone();
    }

    /// <summary>
    /// Healing runs at one second per second and shots are scaled by 1, so the comparison holds
    /// while the controller's heal, dps and armor modulators are 1.
    /// </summary>
    private static float Heal => 1f;

    private static bool Dead(EnemyUnit e) => e.SimulatedSave.DamageTaken >= e.GetHP();

    private static bool Wounded(PlayerUnit s) => s.SimulatedSave.DamageTaken >= s.GetHP();

    private static bool BlockedOn(EnemyUnit e, int k) => k < e.BlockedBy.Length && e.BlockedBy[k].Any(b => b && b.Save is not null && !Dead(b));

    /// <summary>
    /// An enemy with no columns counts as blocked, because All is true on an empty range, so
    /// soldiers pass it over.
    /// </summary>
    private static bool Blocked(EnemyUnit e) => Enumerable.Range(0, e.Targeting.Count).All(k => BlockedOn(e, k));

    private EnemyUnit? NextEnemy(out float seconds)
    {
        EnemyUnit? best = null;
        seconds = float.PositiveInfinity;
        foreach (var e in _active)
        {
            var t = e.GetFireInterval(e.Level) - e.SimulatedSave.AttackTime;
            if (best is null || t < seconds) (best, seconds) = (e, t);
        }

        return best;
    }

    private PlayerUnit? NextAlly(out float seconds, out bool attack)
    {
        PlayerUnit? best = null;
        seconds = float.PositiveInfinity;
        attack = false;
        foreach (var s in _allies)
        {
            var wounded = Wounded(s);
            var t = wounded ? (s.GetHealCoolDown() - s.SimulatedSave.HealReceived) / Heal : s.GetFireInterval() - s.SimulatedSave.AttackTime;
            if (best is null || t < seconds) (best, seconds, attack) = (s, t, !wounded);
        }

        return best;
    }

    private void Advance(float t)
    {
        if (t <= 0f) return;
        foreach (var s in _allies)
        {
            var step = t;
            // A step shorter than the need only adds to the heal. One that covers it makes the
            // soldier whole, and just the remainder counts towards the next shot.
            if (Wounded(s))
            {
                var need = s.GetHealCoolDown() - s.SimulatedSave.HealReceived;
                if (Heal * step < need)
                {
                    s.SimulatedSave.HealReceived += Heal * step;
                    continue;
                }

                s.SimulatedSave.DamageTaken = 0;
                s.SimulatedSave.HealReceived = 0f;
                step -= need / Heal;
            }

            if (Targeted(s) is not null) s.SimulatedSave.AttackTime += step;
            else s.SimulatedSave.AttackTime = 0f;
        }

        // Enemies come after the soldiers, so one healed in this step can already be a target. A
        // unit without a target loses its charge.
        foreach (var e in _active)
        {
            if (CurrentTarget(e) is not null) e.SimulatedSave.AttackTime += t;
            else e.SimulatedSave.AttackTime = 0f;
        }
    }

    /// <summary>
    /// Tries the columns from FireIndex onwards and wraps round: with 3 columns and index 2 the
    /// order is 2, 0, 1. It also stores the column found, so even asking from Advance can move
    /// FireIndex.
    /// </summary>
    private static PlayerUnit? CurrentTarget(EnemyUnit e)
    {
        var n = e.Targeting.Count;
        for (var i = 0; i < n; i++)
        {
            var k = ((i + e.SimulatedSave.FireIndex) % n + n) % n;
            if (BlockedOn(e, k)) continue;
            foreach (var s in e.Targeting[k])
            {
                if (!s || s.Save is null || Wounded(s)) continue;
                e.SimulatedSave.FireIndex = k;
                return s;
            }
        }

        return null;
    }

    private static EnemyUnit? Targeted(PlayerUnit s) => s.Targeting.FirstOrDefault(e => e && e.Save is not null && !Dead(e) && !Blocked(e));

    private void EnemyAttack(EnemyUnit e)
    {
        // Zero means Advance found no target, so the turn passes without a shot although its time
        // is still spent.
        if (e.SimulatedSave.AttackTime == 0f) return;
        e.SimulatedSave.AttackTime = 0f;
        if (Blocked(e) || CurrentTarget(e) is not { } target) return;
        target.SimulatedSave.DamageTaken += e.GetDP() / 1.0;
        if (Wounded(target)) target.SimulatedSave.AttackTime = 0f;
        e.SimulatedSave.FireIndex = (e.SimulatedSave.FireIndex + 1) % e.Targeting.Count;
    }

    private void AllyAttack(PlayerUnit s)
    {
        s.SimulatedSave.AttackTime = 0f;
        if (Targeted(s) is { } target) Damage(target, s.GetDP() * 1.0);
    }

    private void Damage(EnemyUnit e, double amount)
    {
        e.SimulatedSave.DamageTaken += amount;
        if (!Dead(e)) return;
        e.EstimatedDeathTime = _time;
        _active.Remove(e);
        _preview.Remove(e);
        if (e.GetComponent<Explosive>() is { } blast) Explode(e, blast.ExplosionRadius, blast.Damages);
    }

    /// <summary>
    /// Covers the enemy's footprint widened by the radius: at X 3, two cells wide, radius 1 reaches
    /// columns 2 to 5. A victim that explodes does so before the scan goes on, and the hit list
    /// keeps a wide one from being struck once per cell.
    /// </summary>
    private void Explode(EnemyUnit e, int radius, double damages)
    {
        var hit = new List<EnemyUnit>();
        for (var x = e.Save!.X - radius; x <= e.Save.X + radius + e.GridSizeX - 1; x++)
        {
            for (var z = e.Save.Z - radius; z <= e.Save.Z + radius + e.GridSizeZ - 1; z++)
            {
                if (board.GetSlotAtPosition(x, z)?.Item is not EnemyUnit o || !o || o.Save is null || ReferenceEquals(o, e)) continue;
                if (o.Type is not (EnemyType.Breakable or EnemyType.Breakablecover)) continue;
                // Must come before Dead, which reads the simulated record: a unit no soldier
                // targets may still hold the one from an earlier run.
                Fresh(o);
                if (Dead(o) || hit.Contains(o)) continue;
                hit.Add(o);
                Damage(o, damages);
            }
        }
    }
}
