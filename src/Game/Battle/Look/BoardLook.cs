using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.Shapes;

namespace Korvessa.Game;

/// <summary>The ground of a level: the board's rows in two shades, the verges, the section lines; the drop zones' look is their own.</summary>
public static class BoardLook
{
    public const string FloorMaterialName = "Floor";

    private static readonly Quaternion _flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>Builds the floor under the level and returns its materials, the board's first (their "_FrontLinePosZ" marks the fought area).</summary>
    public static Material[] BuildFloor(Transform level, int rows, int sections)
    {
        var floor = Pivot(level, "Floor", Vector3.Zero).transform;
        var material = new Material(FloorMaterialName) { color = UnitPalette.Ground };
        var verge = new Material(FloorMaterialName + "Verge") { color = UnitPalette.Verge };
        var stripe = new Material(FloorMaterialName + "Stripe") { color = UnitPalette.GroundStripe };
        foreach (var m in new[] { material, verge, stripe }) m.SetFloat("_FrontLinePosZ", float.MaxValue);
        Flat(floor, "Board", new Vector3(3f, -0.02f, rows / 2f - 0.5f), new Vector2(7f, rows + 12f), material);
        Flat(floor, "VergeL", new Vector3(-5.5f, -0.03f, rows / 2f - 0.5f), new Vector2(10f, rows + 40f), verge);
        Flat(floor, "VergeR", new Vector3(11.5f, -0.03f, rows / 2f - 0.5f), new Vector2(10f, rows + 40f), verge);
        for (var row = 0; row < rows; row += 2) Flat(floor, "Row", new Vector3(3f, -0.015f, row), new Vector2(7f, 1f), stripe);
        var line = UnitPalette.Unlit(new Color(0.92f, 0.92f, 0.8f, 0.55f));
        for (var s = 1; s <= sections; s++) Flat(floor, "SectionLine", new Vector3(3f, -0.01f, s * 10f + 8.5f), new Vector2(7f, 0.06f), line);
        return [material, verge, stripe];
    }

    /// <summary>A drop zone's pad, depot, logo, crate and anchors, handed to its zone.</summary>
    public static void BuildDropZone(Transform zone) => DropZoneLook.Build(zone);

    /// <summary>The marker of the line between the fronts.</summary>
    public static Transform BuildFrontLine(Transform parent, Material material)
    {
        var line = Flat(parent, "FrontLine", Vector3.Zero, new Vector2(7f, 0.12f), material);
        return line.transform;
    }

    private static SceneObject Flat(Transform parent, string name, Vector3 position, Vector2 size, Material material)
    {
        var quad = Part(PrimitiveType.Quad, parent, name, position, new Vector3(size.X, size.Y, 1f), material, shadows: false);
        quad.transform.localRotation = _flat;
        return quad;
    }
}
