/*
 * Builds a soldier's model from primitive parts under one root and restyles it as the soldier's
 * skin and level change. The constructor makes the pivots, the body parts and the guns, registers
 * four pivots with the rig and attaches the shared pose controller. It hides none of the kit, so
 * ApplySkin has to run before cap and helmet stop overlapping. ApplySkin only recolours, toggles
 * and scales parts that already exist, so it can be called again at each change.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A soldier's model: boots, body, head, helmet and a weapon per weapon of its type. The merge level
/// shows in the uniform's colour and in the soldier's size; every fifth level adds kit (a helmet,
/// then a pack, then shoulder plates).
/// </summary>
public sealed class SoldierLook
{
    public const int Skins = 3;

    private readonly SceneObject _body, _helmet, _cap, _pack, _shoulders;
    private readonly SceneObject[] _uniformParts;
    /// <summary>
    /// Stays -1 until the first ApplySkin, so it matches no real skin before then.
    /// </summary>
    private int _shownSkin = -1;

    public SoldierLook(Transform parent, PlayerUnitData data)
    {
        Root = Shapes.Pivot(parent, "Visual", Vector3.Zero).transform;
        var rig = Root.sceneObject.AddComponent<UnitRig>();
        var legs = Shapes.Pivot(Root, "Legs", Vector3.Zero);
        var boots = Shapes.Box(legs.transform, "Boots", new Vector3(0f, 0.14f, 0f), new Vector3(0.34f, 0.28f, 0.2f), UnitPalette.AllyGear);
        var bodyPivot = Shapes.Pivot(Root, "Body", new Vector3(0f, 0.28f, 0f));
        _body = Shapes.Box(bodyPivot.transform, "Torso", new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.42f, 0.26f), UnitPalette.SoldierLevel(1));
        var head = Shapes.Ball(bodyPivot.transform, "Head", new Vector3(0f, 0.55f, 0f), new Vector3(0.24f), UnitPalette.Skin);
        // Cap and helmet are children of the scaled head, so their numbers are multiples of its
        // 0.24: the cap is 1.05 * 0.24 = 0.252 wide.
        _cap = Shapes.Box(head.transform, "Cap", new Vector3(0f, 0.38f, 0.06f), new Vector3(1.05f, 0.35f, 1.2f), UnitPalette.SoldierLevel(1));
        _helmet = Shapes.Ball(head.transform, "Helmet", new Vector3(0f, 0.32f, 0f), new Vector3(1.18f, 0.7f, 1.18f), UnitPalette.AllyGear);
        _pack = Shapes.Box(bodyPivot.transform, "Pack", new Vector3(0f, 0.22f, -0.19f), new Vector3(0.3f, 0.3f, 0.14f), UnitPalette.AllyGear);
        _shoulders = Shapes.Box(bodyPivot.transform, "Shoulders", new Vector3(0f, 0.38f, 0f), new Vector3(0.52f, 0.1f, 0.3f), UnitPalette.Gunmetal);
        var arms = Shapes.Pivot(bodyPivot.transform, "Arms", new Vector3(0f, 0.3f, 0.1f));
        var forearms = Shapes.Box(arms.transform, "Forearms", new Vector3(0f, -0.02f, 0.1f), new Vector3(0.34f, 0.1f, 0.22f), UnitPalette.SoldierLevel(1));
        // The parts that ApplySkin recolours; a new part in the uniform's colour must be added
        // here or it keeps its level 1 colour.
        _uniformParts = [_body, _cap, forearms];

        Weapons = new WeaponLevel[data.Weapons.Count];
        // Weapons keep the order of the data, so an index means the same weapon in both.
        for (var i = 0; i < data.Weapons.Count; i++) Weapons[i] = BuildWeapon(arms.transform, data.Weapons[i]);

        rig.Set(RigPart.Body, bodyPivot.transform);
        rig.Set(RigPart.Head, head.transform);
        rig.Set(RigPart.Arms, arms.transform);
        rig.Set(RigPart.Legs, legs.transform);
        Animator = Root.sceneObject.AddComponent<Animator>();
        Animator.controller = UnitPoses.Controller;
        // Collected after the guns are built, so that their meshes are in the list too.
        Renderers = Root.sceneObject.GetComponentsInChildren<MeshRenderer>(true);
        _ = boots;
    }

    public Transform Root { get; }

    public Animator Animator { get; }

    public WeaponLevel[] Weapons { get; }

    public MeshRenderer[] Renderers { get; private set; }

    public int SkinCount => Skins;

    public int ShownSkin => _shownSkin;

    /// <summary>Colour and size of the merge level, kit of the skin.</summary>
    public void ApplySkin(int skin, int level)
    {
        _shownSkin = skin;
        var uniform = UnitPalette.Lit(UnitPalette.SoldierLevel(level));
        foreach (var part in _uniformParts) part.GetComponent<MeshRenderer>()!.sharedMaterial = uniform;
        // Skin 0 wears the cap, skin 1 swaps it for helmet and pack, and skin 2 and up add the
        // shoulder plates.
        _helmet.SetActive(skin >= 1);
        _cap.SetActive(skin < 1);
        _pack.SetActive(skin >= 1);
        _shoulders.SetActive(skin >= 2);
        // Size grows by 0.045 a level and stops at level 11: level 1 gives 0.82, level 5 gives
        // 1.0, level 11 and above 1.27.
        Root.localScale = new Vector3(0.82f + 0.045f * Math.Min(level - 1, 10));
    }

    private static WeaponLevel BuildWeapon(Transform arms, WeaponData data)
    {
        var gun = Shapes.Pivot(arms, "Weapon_" + data.Bullet.Name, new Vector3(0.08f, 0f, 0.2f));
        var (length, width) = data.Bullet.Name switch
        {
            "Heavy" => (0.62f, 0.12f),
            "Rocket" => (0.7f, 0.16f),
            "Sniper" => (0.8f, 0.06f),
            _ => (0.5f, 0.07f),
        };
        // Centred at half its length, so the gun starts at its pivot and ends at z = length, just
        // short of the muzzle.
        if (data.Bullet.Name == "Rocket") Shapes.TubeAlongZ(gun.transform, "Tube", new Vector3(0f, 0.04f, length / 2f), width, length, UnitPalette.AllyGear);
        else Shapes.Box(gun.transform, "Barrel", new Vector3(0f, 0f, length / 2f), new Vector3(width, width * 1.3f, length), UnitPalette.Gunmetal);
        var weapon = new WeaponLevel { BulletPrefab = data.Bullet.Shared(), AnimTimeOffset = data.AnimTimeOffset, WeaponObjects = [gun] };
        // One flash per timer, all at the same point 0.05 beyond the tip.
        weapon.Muzzles = [.. data.MuzzleTimers.Select(t => new Muzzle
        {
            MuzzleObject = Shapes.MuzzleFlash(gun.transform, new Vector3(0f, 0.02f, length + 0.05f), new Color(1f, 0.85f, 0.4f)),
            MuzzleTimer = t,
        })];
        weapon.ActivePunctualAnimNames = [UnitPoses.LookAround];
        weapon.CoveredPunctualAnimNames = [UnitPoses.LookAround];
        return weapon;
    }
}
