/*
 * Builds an enemy's model from primitives under a "Visual" pivot and fills in the fields of
 * EnemyUnit that depend on it: animator, rig, weapon, ragdoll and the objects to swap on death.
 * Build picks one method by the definition's look. Infantry ends in its own set-up with a ragdoll,
 * while the jeep, tank and turret share Vehicle; both routes go through Animate and then Armed.
 * The remaining looks have no rig or weapon, and some of them only shake when hurt or change to a
 * broken version. Part names matter, since FinalGateFXs looks some of them up.
 */
using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.Shapes;

namespace Korvessa.Game;

/// <summary>
/// The enemy models, one per look, each told apart at a glance: red infantry (rifle, heavy gun,
/// long sniper rifle), vehicles with turrets, wooden barricades, the iron door, sandbags, rocks,
/// trees, red explosive barrels and crates.
/// </summary>
public static class EnemyModels
{
    private static readonly Color _flash = new(1f, 0.7f, 0.3f);

    public static void Build(EnemyUnit enemy, EnemyDefinition definition)
    {
        var root = Pivot(enemy.transform, "Visual", Vector3.Zero).transform;
        // VisualRoot is set before any part is built, and the parts hang below it rather than on
        // the enemy itself, so the model can be turned without turning the unit.
        enemy.VisualRoot = root;
        float w = definition.GridSizeX, d = definition.GridSizeZ;
        // There is no default case: a look without a case gets an empty Visual and no error. A new
        // look needs its own line here.
        switch (definition.Look)
        {
            case EnemyLook.Rifleman: Infantry(enemy, root, 0.45f, 0.07f, UnitPalette.EnemyUniform); break;
            case EnemyLook.Gunner: Infantry(enemy, root, 0.55f, 0.13f, UnitPalette.EnemyDark); break;
            case EnemyLook.Sniper: Infantry(enemy, root, 0.85f, 0.05f, UnitPalette.EnemyHelmet); break;
            case EnemyLook.Jeep: Jeep(enemy, root, w, d); break;
            case EnemyLook.Tank: Tank(enemy, root, w, d); break;
            case EnemyLook.Turret: Turret(enemy, root); break;
            case EnemyLook.Barricade: Barricade(enemy, root, w, d); break;
            case EnemyLook.Door: Door(enemy, root, w, d); break;
            case EnemyLook.Sandbags: Sandbags(enemy, root, w); break;
            case EnemyLook.Rock: Ball(root, "Rock", new Vector3(0f, 0.3f, 0f), new Vector3(0.85f * w, 0.6f, 0.8f * d), UnitPalette.Stone); break;
            case EnemyLook.Tree: Tree(root); break;
            case EnemyLook.Barrel: Barrel(enemy, root); break;
            case EnemyLook.Crate: Crate(enemy, root); break;
            case EnemyLook.Fence: Fence(root, w); break;
        }
    }

    /// <summary>
    /// Gives the enemy its weapon if its definition has one; otherwise enemy.Weapon stays as it
    /// was. The tip is in the gun's local space, so the flash follows the gun as it moves.
    /// </summary>
    private static void Armed(EnemyUnit enemy, EnemyDefinition? definition, Transform gun, Vector3 tip)
    {
        if (definition?.Weapon is not { } data) return;
        // One muzzle is made per timer, each with its own flash, and all at the same tip: three
        // timers give three flashes on a single barrel.
        enemy.Weapon = new WeaponLevel
        {
            BulletPrefab = data.Bullet.Shared(),
            AnimTimeOffset = data.AnimTimeOffset,
            WeaponObjects = [gun.sceneObject],
            Muzzles = [.. data.MuzzleTimers.Select(t => new Muzzle { MuzzleObject = MuzzleFlash(gun, tip, _flash), MuzzleTimer = t })],
        };
    }

    /// <summary>
    /// Adds the animator to the visual root, where the callers have already put the UnitRig, so
    /// that both are on one object.
    /// </summary>
    private static void Animate(EnemyUnit enemy, Transform root)
    {
        enemy.Animator = root.sceneObject.AddComponent<Animator>();
        enemy.Animator.controller = UnitPoses.Controller;
    }

    /// <summary>
    /// Builds a foot soldier facing +z and then turns the whole root by half a turn, so positions
    /// in here are written with the gun pointing to +z. Gun length, gun width and uniform colour
    /// are all that differ between the three infantry looks.
    /// </summary>
    private static void Infantry(EnemyUnit enemy, Transform root, float gunLength, float gunWidth, Color uniform)
    {
        // Enemies face the soldiers (towards −z).
        root.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var rig = root.sceneObject.AddComponent<UnitRig>();
        var legs = Pivot(root, "Legs", Vector3.Zero);
        Box(legs.transform, "Boots", new Vector3(0f, 0.14f, 0f), new Vector3(0.34f, 0.28f, 0.2f), UnitPalette.EnemyDark);
        // Head and arms hang from the body, and the gun from the arms, so a pose on the body
        // carries them along. The legs are a separate child of the root and stay put when the body
        // sways.
        var body = Pivot(root, "Body", new Vector3(0f, 0.28f, 0f));
        var torso = Box(body.transform, "Torso", new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.42f, 0.26f), uniform);
        var head = Ball(body.transform, "Head", new Vector3(0f, 0.55f, 0f), new Vector3(0.24f), UnitPalette.Skin);
        // The helmet is a child of the head, so its size is relative to it: 1.2 on a head of 0.24
        // is about 0.29 wide.
        var helmet = Eject(Ball(head.transform, "Helmet", new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.75f, 1.2f), UnitPalette.EnemyHelmet), 7f);
        var arms = Pivot(body.transform, "Arms", new Vector3(0f, 0.3f, 0.1f));
        Box(arms.transform, "Forearms", new Vector3(0f, -0.02f, 0.1f), new Vector3(0.34f, 0.1f, 0.22f), uniform);
        var gun = Eject(Pivot(arms.transform, "Gun", new Vector3(0.08f, 0f, 0.2f)), 5f);
        // Centred at half its length, the barrel begins at the gun's pivot whatever the length.
        Box(gun.transform, "Barrel", new Vector3(0f, 0f, gunLength / 2f), new Vector3(gunWidth, gunWidth * 1.4f, gunLength), UnitPalette.Gunmetal);
        rig.Set(RigPart.Body, body.transform);
        rig.Set(RigPart.Head, head.transform);
        rig.Set(RigPart.Arms, arms.transform);
        rig.Set(RigPart.Legs, legs.transform);
        Animate(enemy, root);
        var ragdoll = root.sceneObject.AddComponent<RagdollController>();
        ragdoll.Limbs = [body.transform, legs.transform];
        // Needs Animate to have run first, as that is what sets enemy.Animator.
        ragdoll.Anim = enemy.Animator;
        enemy.Ragdoll = ragdoll;
        // The tip lies 0.05 past the barrel's end: the sniper's 0.85 barrel puts the flash at 0.9.
        Armed(enemy, Definition(enemy), gun.transform, new Vector3(0f, 0.02f, gunLength + 0.05f));
        _ = torso;
        _ = helmet;
    }

    /// <summary>
    /// Unlike the infantry, the vehicles are not turned round: they are built facing −z, so the
    /// hood and the gun have negative z. Hull and wheels grow with the cells covered, while the gun
    /// keeps its size.
    /// </summary>
    private static void Jeep(EnemyUnit enemy, Transform root, float w, float d)
    {
        var body = Pivot(root, "Body", Vector3.Zero);
        Box(body.transform, "Hull", new Vector3(0f, 0.38f, 0f), new Vector3(0.8f * w, 0.36f, 0.85f * d), UnitPalette.EnemyVehicle);
        Eject(Box(body.transform, "Hood", new Vector3(0f, 0.62f, -0.25f * d), new Vector3(0.7f * w, 0.12f, 0.3f * d), UnitPalette.EnemyVehicleDark));
        // The sign pairs give the four corners. A 2 × 2 jeep has its wheels at x ±0.8 and z ±0.6,
        // and a centre 0.18 up for a 0.36 wheel rests it on the ground.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Eject(TubeAlongX(body.transform, "Wheel", new Vector3(x * 0.4f * w, 0.18f, z * 0.3f * d), 0.36f, 0.14f, UnitPalette.Tyre), 4f);
        var turret = Pivot(body.transform, "Turret", new Vector3(0f, 0.7f, 0.15f * d));
        Box(turret.transform, "Mount", Vector3.Zero, new Vector3(0.24f, 0.16f, 0.24f), UnitPalette.Gunmetal);
        Box(turret.transform, "Gun", new Vector3(0f, 0.02f, -0.35f), new Vector3(0.09f, 0.09f, 0.6f), UnitPalette.Gunmetal);
        Vehicle(enemy, root, body.transform, turret.transform, new Vector3(0f, 0.02f, -0.7f));
    }

    private static void Tank(EnemyUnit enemy, Transform root, float w, float d)
    {
        var body = Pivot(root, "Body", Vector3.Zero);
        Box(body.transform, "Hull", new Vector3(0f, 0.35f, 0f), new Vector3(0.8f * w, 0.38f, 0.85f * d), UnitPalette.EnemyVehicle);
        Eject(Box(body.transform, "TrackL", new Vector3(-0.43f * w, 0.2f, 0f), new Vector3(0.16f * w, 0.4f, 0.92f * d), UnitPalette.Tyre), 5f);
        Eject(Box(body.transform, "TrackR", new Vector3(0.43f * w, 0.2f, 0f), new Vector3(0.16f * w, 0.4f, 0.92f * d), UnitPalette.Tyre), 5f);
        // The dome and the cannon hang from this pivot, not from the hull, so they turn together
        // when the turret does.
        var turret = Pivot(body.transform, "Turret", new Vector3(0f, 0.7f, 0.1f));
        Eject(Ball(turret.transform, "Dome", Vector3.Zero, new Vector3(0.7f * w * 0.6f, 0.36f, 0.7f * d * 0.6f), UnitPalette.EnemyVehicleDark), 8f);
        TubeAlongZ(turret.transform, "Cannon", new Vector3(0f, 0.04f, -0.7f), 0.16f, 1f, UnitPalette.Gunmetal);
        // The cannon is 1 long and centred at −0.7, so it ends at −1.2; the flash sits 0.05
        // beyond. Change both together.
        Vehicle(enemy, root, body.transform, turret.transform, new Vector3(0f, 0.04f, -1.25f));
    }

    private static void Turret(EnemyUnit enemy, Transform root)
    {
        var body = Pivot(root, "Body", Vector3.Zero);
        // A tube's y size is half its height: 0.3 centred at 0.3 makes a base from the ground up
        // to 0.6, just under the turret pivot at 0.68.
        Tube(body.transform, "Base", new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.3f, 0.8f), UnitPalette.Stone);
        var turret = Pivot(body.transform, "Turret", new Vector3(0f, 0.68f, 0f));
        Eject(Box(turret.transform, "Head", Vector3.Zero, new Vector3(0.45f, 0.22f, 0.45f), UnitPalette.EnemyVehicleDark));
        Box(turret.transform, "Gun", new Vector3(0f, 0f, -0.4f), new Vector3(0.1f, 0.1f, 0.6f), UnitPalette.Gunmetal);
        Vehicle(enemy, root, body.transform, turret.transform, new Vector3(0f, 0f, -0.75f));
    }

    /// <summary>
    /// The common ending of the jeep, tank and turret. It is called last because it needs the
    /// finished body and turret pivots; the tip is in the turret's space.
    /// </summary>
    private static void Vehicle(EnemyUnit enemy, Transform root, Transform body, Transform turret, Vector3 tip)
    {
        var rig = root.sceneObject.AddComponent<UnitRig>();
        rig.Set(RigPart.Body, body);
        rig.Set(RigPart.Turret, turret);
        Animate(enemy, root);
        // The turret is both what turns and what Armed receives as the gun, so the muzzle flashes
        // turn with it.
        enemy.RotatingRoot = turret;
        enemy.ShakeOnHurt = true;
        enemy.PhysicsDrivenDeath = true;
        Armed(enemy, Definition(enemy), turret, tip);
        // A wreck stays dark and smoking until it shrinks away.
        var wreck = Box(body, "Wreck", new Vector3(0f, 0.3f, 0f), new Vector3(0.7f, 0.3f, 0.7f), UnitPalette.Tyre);
        // Hidden until death; the list holds what is to be switched on then. It hangs from the
        // body, so it goes wherever the body goes.
        wreck.SetActive(false);
        enemy.ActivateOnDeath.Add(wreck);
    }

    /// <summary>
    /// Builds two versions side by side, the whole barricade and its stumps, and registers them so
    /// that death swaps one for the other.
    /// </summary>
    private static void Barricade(EnemyUnit enemy, Transform root, float w, float d)
    {
        var intact = Pivot(root, "Intact", Vector3.Zero);
        var broken = Pivot(root, "Broken", Vector3.Zero);
        // At least two posts, as the spacing below divides by posts − 1. A width of 3 gives four
        // posts at −1.35, −0.45, 0.45 and 1.35, each end one 0.15 inside the edge.
        var posts = Math.Max(2, (int)w + 1);
        for (var i = 0; i < posts; i++)
        {
            var x = -w / 2f + 0.15f + i * (w - 0.3f) / (posts - 1);
            Box(intact.transform, "Post", new Vector3(x, 0.55f, 0f), new Vector3(0.16f, 1.1f, 0.16f), UnitPalette.WoodDark);
            Box(broken.transform, "Stump", new Vector3(x, 0.18f, 0f), new Vector3(0.16f, 0.36f, 0.16f), UnitPalette.WoodDark);
        }

        // Three planks at heights 0.3, 0.6 and 0.9 in alternating wood, set slightly towards −z,
        // the side the soldiers are on.
        for (var row = 0; row < 3; row++)
        {
            Eject(Box(intact.transform, "Plank", new Vector3(0f, 0.3f + row * 0.3f, -0.1f), new Vector3(w - 0.1f, 0.2f, 0.08f), row % 2 == 0 ? UnitPalette.Wood : UnitPalette.WoodDark), 7f);
        }

        Box(intact.transform, "Wire", new Vector3(0f, 1.15f, -0.1f), new Vector3(w - 0.2f, 0.05f, 0.05f), UnitPalette.Iron);
        // One heap per whole cell, centred in it: for width 3 at x −1, 0 and 1, with z stepping
        // −0.2, −0.1, 0 so they do not form a straight line.
        for (var i = 0; i < (int)w; i++)
            Box(broken.transform, "Splinters", new Vector3(-w / 2f + 0.5f + i, 0.06f, -0.2f + 0.1f * (i % 3)), new Vector3(0.7f, 0.08f, 0.25f), UnitPalette.Wood);
        broken.SetActive(false);
        enemy.ActivateOnDeath.Add(broken);
        enemy.DeactivateOnDeath.Add(intact);
        enemy.ShakeOnHurt = true;
        _ = d;
    }

    private static void Door(EnemyUnit enemy, Transform root, float w, float d)
    {
        var intact = Pivot(root, "Intact", Vector3.Zero);
        var broken = Pivot(root, "Broken", Vector3.Zero);
        // The pillars hang from the root, not from Intact, so they still stand after the door
        // breaks. FinalGateFXs finds them by the names PillarL and PillarR, and the rubble by
        // Broken; renaming any of these here means renaming it there.
        Box(root, "PillarL", new Vector3(-w / 2f + 0.2f, 1f, 0f), new Vector3(0.4f, 2f, 0.5f), UnitPalette.Stone);
        Box(root, "PillarR", new Vector3(w / 2f - 0.2f, 1f, 0f), new Vector3(0.4f, 2f, 0.5f), UnitPalette.Stone);
        Box(intact.transform, "Lintel", new Vector3(0f, 1.9f, 0f), new Vector3(w, 0.25f, 0.4f), UnitPalette.Iron);
        // The leaves share the opening between the pillars, which is w − 0.8. Width 5 gives four
        // leaves in slots of 1.05, each 1 wide with a gap of 0.05, centred at ±0.525 and ±1.575.
        var leaves = Math.Max(2, (int)w - 1);
        for (var i = 0; i < leaves; i++)
        {
            var x = -w / 2f + 0.4f + (i + 0.5f) * (w - 0.8f) / leaves;
            Eject(Box(intact.transform, "Leaf", new Vector3(x, 0.85f, 0f), new Vector3((w - 0.8f) / leaves - 0.05f, 1.6f, 0.18f), i % 2 == 0 ? UnitPalette.Iron : UnitPalette.Gunmetal), 9f);
        }

        Box(intact.transform, "Stripe", new Vector3(0f, 0.85f, -0.1f), new Vector3(w - 0.9f, 0.18f, 0.04f), UnitPalette.Hazard);
        Box(broken.transform, "Rubble", new Vector3(0f, 0.12f, -0.2f), new Vector3(w - 1f, 0.24f, 0.5f), UnitPalette.Gunmetal);
        broken.SetActive(false);
        enemy.ActivateOnDeath.Add(broken);
        enemy.DeactivateOnDeath.Add(intact);
        enemy.ShakeOnHurt = true;
        _ = d;
    }

    private static void Sandbags(EnemyUnit enemy, Transform root, float w)
    {
        // Three bags per cell: the first 2w + 1 lie on the ground and the rest start a second row
        // from the left. Width 2 gives five below, from x −0.8 to 0.4, and one on top at −0.8.
        for (var i = 0; i < 3 * (int)w; i++)
        {
            var x = -w / 2f + 0.2f + (i % (2 * (int)w + 1)) * 0.3f;
            var y = i < 2 * (int)w + 1 ? 0.12f : 0.34f;
            // The limit keeps a bag's centre at least 0.2 inside the right edge; at width 1 the
            // last bag, at 0.3, just meets it.
            Eject(Ball(root, "Bag", new Vector3(Math.Min(x, w / 2f - 0.2f), y, -0.15f), new Vector3(0.36f, 0.24f, 0.3f), UnitPalette.Sand), 4f);
        }

        enemy.ShakeOnHurt = true;
    }

    /// <summary>
    /// Takes no enemy, as a tree sets nothing on it. The trunk reaches 0.9 and the crown starts at
    /// 0.7, so the two overlap without a gap.
    /// </summary>
    private static void Tree(Transform root)
    {
        Tube(root, "Trunk", new Vector3(0f, 0.45f, 0f), new Vector3(0.16f, 0.45f, 0.16f), UnitPalette.Bark);
        Ball(root, "Crown", new Vector3(0f, 1.15f, 0f), new Vector3(0.85f, 0.9f, 0.85f), UnitPalette.Leaf);
    }

    private static void Barrel(EnemyUnit enemy, Transform root)
    {
        Eject(Tube(root, "Barrel", new Vector3(0f, 0.35f, 0f), new Vector3(0.5f, 0.35f, 0.5f), UnitPalette.BarrelRed), 9f);
        // Slightly wider than the barrel, so the band shows outside it instead of being buried in
        // its surface.
        Eject(Tube(root, "Band", new Vector3(0f, 0.45f, 0f), new Vector3(0.52f, 0.04f, 0.52f), UnitPalette.Hazard), 8f);
        enemy.ShakeOnHurt = true;
    }

    private static void Crate(EnemyUnit enemy, Transform root)
    {
        Eject(Box(root, "Crate", new Vector3(0f, 0.3f, 0f), new Vector3(0.6f), UnitPalette.Wood), 6f);
        // The lid spans 0.59 to 0.63 and so dips just below the crate's top at 0.6, which leaves
        // no slit between them.
        Eject(Box(root, "Lid", new Vector3(0f, 0.61f, 0f), new Vector3(0.64f, 0.04f, 0.64f), UnitPalette.WoodDark), 8f);
        enemy.ShakeOnHurt = true;
    }

    private static void Fence(Transform root, float w)
    {
        // One post more than there are whole cells, from edge to edge: width 3 puts them at −1.5,
        // −0.5, 0.5 and 1.5. Max avoids dividing by zero when the width is below 1.
        for (var i = 0; i <= (int)w; i++) Box(root, "Post", new Vector3(-w / 2f + i * w / Math.Max(1, (int)w), 0.25f, 0f), new Vector3(0.08f, 0.5f, 0.08f), UnitPalette.WoodDark);
        Box(root, "Rail", new Vector3(0f, 0.35f, 0f), new Vector3(w, 0.06f, 0.05f), UnitPalette.Wood);
    }

    /// <summary>
    /// Reads the definition from the enemy, not the one passed to Build, so enemy.Definition must
    /// be set before Build runs; while it is null the enemy gets no weapon.
    /// </summary>
    private static EnemyDefinition? Definition(EnemyUnit enemy) => enemy.Definition;
}
