/*
 * Turns placed enemies and soldier data into scene objects with their components and looks. The
 * enemy path copies the kind's numbers, then the placement's own values, attaches an explosive if
 * the kind has one, and builds the model last. The soldier path stores the data on the unit and
 * hands it a look built on the same transform. Both return the finished unit and keep no state
 * between calls.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Builds an enemy of a level from its kind: its numbers, its explosive, its model.</summary>
public static class EnemyFactory
{
    public static EnemyUnit Create(LevelEnemy entry, Transform? parent)
    {
        var definition = entry.Definition ?? throw new ArgumentException("An enemy of the level has no kind");
        var go = new SceneObject(entry.Name.Length > 0 ? entry.Name : KindName(definition), parent);
        // Position holds the footprint's centre as [x, z], so a 2 × 2 enemy on corner (3, 4)
        // stands at (3.5, 4.5); height starts at 0.
        go.transform.position = new Vector3(entry.Position[0], 0f, entry.Position[1]);
        var enemy = go.AddComponent<EnemyUnit>();
        enemy.Definition = definition;
        enemy.Type = definition.Type;
        enemy.IsBarricade = definition.IsBarricade;
        enemy.GridSizeX = definition.GridSizeX;
        enemy.GridSizeZ = definition.GridSizeZ;
        enemy.NominalHP = definition.NominalHP;
        enemy.NominalDPS = definition.NominalDPS;
        enemy.NominalFireInterval = definition.NominalFireInterval;
        enemy.LootDelay = definition.LootDelay;
        enemy.UseRagdoll = definition.UseRagdoll;
        enemy.PhysicsDrivenDeath = definition.PhysicsDrivenDeath;
        enemy.ShakeOnHurt = definition.ShakeOnHurt;
        enemy.TargetAimingLine = definition.TargetAimingLine;
        enemy.AimLeftRightParam = definition.AimLeftRightParam;
        enemy.SectionIndex = entry.SectionIndex;
        enemy.Level = entry.Level;
        enemy.TutorialID = entry.TutorialID;
        enemy.TutoOrder = entry.TutoOrder;
        enemy.ChestHolder = entry.ChestHolder;
        // The placement's friction wins even when it is 0; only null falls back to the kind's.
        enemy.RelativeFriction = entry.RelativeFriction ?? definition.RelativeFriction;
        if (definition.Explosive is { } blast)
        {
            var explosive = go.AddComponent<Explosive>();
            explosive.ExplosionRadius = blast.ExplosionRadius;
            explosive.Damages = blast.Damages;
        }

        EnemyModels.Build(enemy, definition);
        return enemy;
    }

    /// <summary>
    /// The part after the last slash: "a/b" gives "b". Without a slash, LastIndexOf returns -1 and
    /// the whole source is kept.
    /// </summary>
    private static string KindName(EnemyDefinition definition) =>
        DesignerData.SourceOf(definition) is { } source ? source[(source.LastIndexOf('/') + 1)..] : definition.Look.ToString();
}

/// <summary>Builds a soldier of a type with its model.</summary>
public static class SoldierFactory
{
    public static PlayerUnit Create(PlayerUnitData data, Transform? parent)
    {
        var go = new SceneObject("Soldier_" + data.Name, parent);
        var soldier = go.AddComponent<PlayerUnit>();
        soldier.Data = data;
        soldier.SetLook(new SoldierLook(go.transform, data));
        return soldier;
    }
}
