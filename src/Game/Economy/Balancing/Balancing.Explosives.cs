using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class Balancing
{
    // An explosive blowing up next to an enemy takes most of its life, or all of it for a one-cell shooter;
    // an unarmed neighbour is made one level tougher first so the blast alone does not clear it.
    private static void BalanceExplosives(List<EnemyUnit> enemies)
    {
        foreach (var enemy in enemies)
        {
            if (enemy.RelatedExplosives.Count == 0) continue;
            var first = enemy.RelatedExplosives.Min(e => e.UniqueOrder);
            if (enemy.UniqueOrder < first) continue;
            double damage;
            if (enemy.NominalDPS == 0)
            {
                enemy.Level++;
                damage = Math.Max(0, enemy.GetHP() * SharedRandom.Range(0.5f, 0.8f));
            }
            else
            {
                damage = enemy.GridSizeX > 1 ? Math.Max(0, enemy.GetHP() * SharedRandom.Range(0.5f, 0.8f)) : Math.Max(0, enemy.GetHP());
            }

            foreach (var related in enemy.RelatedExplosives)
            {
                if (related && related.GetComponent<Explosive>() is { } explosive) explosive.Damages = Math.Max(explosive.Damages, damage);
            }
        }
    }
}
