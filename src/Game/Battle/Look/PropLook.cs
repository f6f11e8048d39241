using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.Shapes;

namespace Korvessa.Game;

/// <summary>The level's props: the supply van and the loot crates.</summary>
public static class PropLook
{
    public const string VanRotationRootName = "RotationRoot";
    public const string VanVisualRootPath = VanRotationRootName + "/VisualRoot";
    public const string VanDriftRootPath = VanVisualRootPath + "/DriftRoot";
    public const string VanChestRootPath = VanDriftRootPath + "/ChestRoot";
    public const string VanPoppingSocketName = "PoppingSocket";
    public const string VanIdleState = "Van_Idle";

    // Where loot leaves the van: the crate on its load, over the back half of its footprint.
    public const float VanChestHeight = 1.36f;
    public const float VanChestBack = 0.15f;
    public const float VanFillBarHeight = 2.1f;
    public static readonly Vector2 VanFillBarSize = new(150f, 22f);

    private static readonly Color _glass = new(0.45f, 0.68f, 0.82f);
    private static readonly Color _cabRoof = new(0.29f, 0.40f, 0.22f);
    private static readonly Color _headlight = new(1f, 0.95f, 0.69f);
    private static readonly Color _hub = new(0.70f, 0.72f, 0.74f);
    // The load's canvas is a paler khaki than the cab, so cab and bed read apart from above.
    private static readonly Color _tarp = new(0.58f, 0.56f, 0.38f);

    /// <summary>
    /// The van: a green army truck, cab at the front and a covered load bed with a crate on top, on its
    /// footprint. The model's nose lies along its +x; the rotation root parks it facing the front.
    /// </summary>
    public static SceneObject BuildVan(Transform level, VanTemplate footprint)
    {
        var van = Pivot(level, "Van", Vector3.Zero);
        float w = footprint.GridSizeX, d = footprint.GridSizeZ;
        var rotation = Pivot(van.transform, VanRotationRootName, new Vector3(w / 2f - 0.5f, 0f, d / 2f - 0.5f)).transform;
        rotation.localRotation = Quaternion.Euler(Van.ParkedEuler);
        var visual = Pivot(rotation, "VisualRoot", Vector3.Zero).transform;
        var drift = Pivot(visual, "DriftRoot", Vector3.Zero).transform;
        // Along the model: L the van's length (its footprint's rows), W its width (its columns).
        float l = d, wd = 0.86f * w;
        Box(drift, "Chassis", new Vector3(0f, 0.34f, 0f), new Vector3(0.96f * l, 0.2f, 0.78f * w), UnitPalette.Gunmetal);
        BuildCab(drift, l, wd);
        BuildBed(drift, l, wd);
        foreach (var x in new[] { -0.3f * l, 0.3f * l })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector3(x, 0.27f, side * 0.41f * w);
                TubeAlongZ(drift, "Wheel", at, 0.54f, 0.2f, UnitPalette.Tyre);
                TubeAlongZ(drift, "Hub", at + new Vector3(0f, 0f, side * 0.1f), 0.24f, 0.03f, _hub);
            }
        }

        var chest = Pivot(drift, "ChestRoot", new Vector3(-VanChestBack * d, VanChestHeight, 0f));
        Box(chest.transform, "Crate", Vector3.Zero, new Vector3(0.5f, 0.22f, 0.5f), UnitPalette.Wood);
        Box(chest.transform, "CrateBand", new Vector3(0f, 0f, 0f), new Vector3(0.52f, 0.08f, 0.52f), UnitPalette.WoodDark);
        Pivot(van.transform, VanPoppingSocketName, new Vector3(w / 2f - 0.5f, 2.2f, d / 2f - 0.5f));
        var animator = van.AddComponent<Animator>();
        animator.controller = VanPoses(drift);
        return van;
    }

    private static void BuildCab(Transform drift, float l, float wd)
    {
        var front = 0.48f * l;
        Box(drift, "Cab", new Vector3(0.27f * l, 0.86f, 0f), new Vector3(0.3f * l, 0.66f, wd), UnitPalette.VanBody);
        Box(drift, "CabRoof", new Vector3(0.27f * l, 1.21f, 0f), new Vector3(0.32f * l, 0.06f, wd * 1.02f), _cabRoof);
        Box(drift, "Bonnet", new Vector3(0.43f * l, 0.64f, 0f), new Vector3(0.12f * l, 0.42f, wd * 0.96f), UnitPalette.VanBody);
        Box(drift, "Windshield", new Vector3(0.42f * l + 0.005f, 1.0f, 0f), new Vector3(0.02f, 0.3f, wd * 0.82f), _glass);
        foreach (var side in new[] { -1f, 1f })
        {
            Box(drift, "SideWindow", new Vector3(0.29f * l, 1.0f, side * (wd / 2f + 0.005f)), new Vector3(0.16f * l, 0.26f, 0.02f), _glass);
            Box(drift, "Headlight", new Vector3(front + 0.01f, 0.66f, side * 0.3f * wd), new Vector3(0.04f, 0.14f, 0.16f), _headlight);
            Box(drift, "Taillight", new Vector3(-front - 0.01f, 0.5f, side * 0.38f * wd), new Vector3(0.04f, 0.1f, 0.12f), UnitPalette.BarrelRed);
        }

        Box(drift, "Grille", new Vector3(front + 0.005f, 0.58f, 0f), new Vector3(0.02f, 0.2f, 0.34f * wd), UnitPalette.Gunmetal);
        Box(drift, "Bumper", new Vector3(front + 0.04f, 0.38f, 0f), new Vector3(0.08f, 0.12f, wd * 1.02f), UnitPalette.Gunmetal);
        // A white star on the cab's roof: the army's mark, readable from the camera above.
        Box(drift, "RoofMark", new Vector3(0.27f * l, 1.245f, 0f), new Vector3(0.22f * l, 0.01f, 0.22f * l), Color.white);
    }

    private static void BuildBed(Transform drift, float l, float wd)
    {
        var centre = -0.2f * l;
        var length = 0.56f * l;
        Box(drift, "BedFloor", new Vector3(centre, 0.5f, 0f), new Vector3(length, 0.1f, wd), UnitPalette.WoodDark);
        Box(drift, "Tarp", new Vector3(centre, 0.86f, 0f), new Vector3(length * 0.98f, 0.62f, wd * 0.96f), _tarp);
        foreach (var x in new[] { centre - length * 0.3f, centre, centre + length * 0.3f })
            Box(drift, "TarpHoop", new Vector3(x, 0.87f, 0f), new Vector3(0.05f, 0.64f, wd * 0.98f), UnitPalette.AllyGear);
        Box(drift, "Tailgate", new Vector3(centre - length / 2f, 0.62f, 0f), new Vector3(0.05f, 0.3f, wd), UnitPalette.VanBody);
    }

    // Idle keeps the body still; the arrival rocks it on its springs, settling as the van slows down.
    private static AnimatorController VanPoses(Transform drift)
    {
        var controller = new AnimatorController("Van");
        var layer = controller.AddLayer("Base");
        layer.AddState(VanIdleState, new AnimationClip(VanIdleState, 1f, true, (_, _, _) =>
        {
            drift.localPosition = Vector3.Zero;
            drift.localRotation = Quaternion.Identity;
        }));
        layer.AddState(Van.ArrivalState, new AnimationClip(Van.ArrivalState, Van.ArrivalDuration, false, (_, time, _) =>
        {
            var t = Math.Clamp(time / Van.ArrivalDuration, 0f, 1f);
            var settle = 1f - t;
            drift.localPosition = new Vector3(0f, 0.05f * settle * MathF.Abs(MathF.Sin(time * 14f)), 0f);
            // Nose up while it brakes: about the model's width axis.
            drift.localRotation = Quaternion.Euler(0f, 0f, 4f * settle * MathF.Sin(time * 9f));
        }));
        return controller;
    }

    /// <summary>
    /// The van's own interface: the headquarters income's fill bar over its roof, kept on the van by a
    /// world anchor on the screen's back layer (the board's widgets); a plain child of the van on a board
    /// without a screen.
    /// </summary>
    public static (SceneObject Canvas, Image FillBar) BuildVanCanvas(Van van)
    {
        var back = UIController.Instance?.BackScreenRoot;
        var root = UIObjects.Create("VanInGameCanvas", back is not null && EngineObject.Exists(back) ? back : van.transform);
        var rect = UiBuild.Rect(root);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = VanFillBarSize;
        var anchor = root.AddComponent<WorldAnchor>();
        anchor.target = van.transform;
        anchor.worldPosition = new Vector3(van.GridSizeX / 2f - 0.5f, VanFillBarHeight, van.GridSizeZ / 2f - 0.5f);
        var look = HudSettings.Load();
        var plate = root.AddComponent<Image>();
        plate.color = HudSettings.ColorOf(look.PanelColor);
        plate.raycastTarget = false;
        var inner = UiBuild.Region("VanFillBack", root.transform, 0f, 0f, 1f, 1f, 4f);
        var back2 = inner.AddComponent<Image>();
        back2.color = HudSettings.ColorOf(look.GaugeBackColor);
        back2.raycastTarget = false;
        var fill = UiBuild.Stretched("VanFill", inner.transform).AddComponent<Image>();
        fill.color = HudSettings.ColorOf(look.GaugeFillColor);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return (root, fill);
    }
}
