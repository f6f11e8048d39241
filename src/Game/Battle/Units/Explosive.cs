using System.Numerics;

namespace Korvessa.Game;

/// <summary>The part of an enemy that damages the killable enemies around it when it dies.</summary>
public sealed class Explosive : Korvessa.Engine.Component
{
    public const double TiedDamages = 400;

    public int ExplosionRadius = 1;
    public double Damages = TiedDamages;

    private readonly List<EnemyUnit> _affected = [];

    /// <summary>Hit feedback on every enemy the explosion reaches.</summary>
    public void HurtFX()
    {
        if (GetComponent<EnemyUnit>() is not { } self) return;
        var from = self.transform.position + Vector3.UnitY;
        foreach (var enemy in Affected(self)) enemy.HitFX(1f, from);
    }

    /// <summary>Deals <see cref="Damages"/> to every enemy in reach, in visiting order; they die as ragdolls.</summary>
    public void ApplyDamages(bool instant)
    {
        if (GetComponent<EnemyUnit>() is not { } self) return;
        var centre = self.transform.position;
        foreach (var enemy in Affected(self).ToArray())
        {
            var away = enemy.transform.position - centre;
            enemy.ExplosionVector = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
            enemy.DealDamage(Damages, instant, true);
        }
    }

    private List<EnemyUnit> Affected(EnemyUnit self)
    {
        _affected.Clear();
        var board = BattleField.Current;
        if (board is null || self.Save is not { } save) return _affected;
        for (var x = save.X - ExplosionRadius; x <= save.X + self.GridSizeX + ExplosionRadius - 1; x++)
        {
            for (var z = save.Z - ExplosionRadius; z <= save.Z + self.GridSizeZ + ExplosionRadius - 1; z++)
            {
                if (board.GetSlotAtPosition(x, z)?.Item is not EnemyUnit enemy || !enemy || ReferenceEquals(enemy, self)) continue;
                if (enemy.IsDead() || enemy.Type is not (EnemyType.Breakable or EnemyType.Breakablecover) || _affected.Contains(enemy)) continue;
                _affected.Add(enemy);
            }
        }

        return _affected;
    }
}
