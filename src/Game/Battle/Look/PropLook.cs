using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.Shapes;

namespace Korvessa.Game;

/// <summary>The level's props: the supply van and the loot crates.</summary>
public static class PropLook
{
    /// <summary>The van: a green truck with a canvas back, on its footprint.</summary>
    public static SceneObject BuildVan(Transform level, VanTemplate footprint)
    {
        var van = Pivot(level, "Van", Vector3.Zero);
        float w = footprint.GridSizeX, d = footprint.GridSizeZ;
        var body = Pivot(van.transform, "Body", new Vector3(w / 2f - 0.5f, 0f, d / 2f - 0.5f)).transform;
        Box(body, "Chassis", new Vector3(0f, 0.32f, 0f), new Vector3(0.9f * w, 0.22f, 0.95f * d), UnitPalette.Gunmetal);
        Box(body, "Cab", new Vector3(0f, 0.72f, 0.32f * d), new Vector3(0.85f * w, 0.6f, 0.28f * d), UnitPalette.VanBody);
        Box(body, "Windshield", new Vector3(0f, 0.82f, 0.47f * d), new Vector3(0.7f * w, 0.26f, 0.02f), new Color(0.55f, 0.75f, 0.85f));
        Box(body, "Canvas", new Vector3(0f, 0.85f, -0.15f * d), new Vector3(0.88f * w, 0.85f, 0.6f * d), UnitPalette.AllyGear);
        Box(body, "Crate", new Vector3(0f, 1.36f, -0.15f * d), new Vector3(0.5f, 0.22f, 0.5f), UnitPalette.Wood);
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            TubeAlongX(body, "Wheel", new Vector3(x * 0.45f * w, 0.2f, z * 0.32f * d), 0.4f, 0.16f, UnitPalette.Tyre);
        return van;
    }
}
