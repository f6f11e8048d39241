/*
 * Fills the engine's scene with a fixed board for render measurements. Build creates the camera
 * and then spends an object budget in order: floor, soldiers, enemies, barricades, marker and
 * finally debris, which uses up what is left. Mesh parts go through Part, which takes one unit
 * from the Budget or makes nothing. The timer, the motion and the effects are added outside the
 * budget. Materials come from one static Palette and are shared between parts.
 */
using System.Numerics;
using Korvessa.Engine;
using Color = Korvessa.Engine.Color;

namespace Korvessa.Tools.RenderStress;

/// <summary>
/// A full board drawn from primitives: soldiers on the near rows, enemies on the far ones, barricades
/// between, loose debris to make up the object count, a floor with a front line, shots as lines,
/// particle effects and one enemy blinking as it is hit.
/// </summary>
public static class StressScene
{
    public const int Columns = 7;
    /// <summary>
    /// Rows are one unit apart: soldiers stand at z 0 to 8 and enemies at 12 to 21, leaving the gap
    /// for the barricades and the front line.
    /// </summary>
    public const int SoldierRows = 9;
    public const int EnemyRows = 10;
    public const float EnemyStartZ = 12f;
    public const float FrontLineZ = 10.9f;

    private static readonly Palette _palette = new();

    /// <summary>Builds the scene; returns the number of mesh renderers made.</summary>
    public static int Build(StressSettings settings)
    {
        // The full board takes 1010 units: 1 floor, 63 soldiers of 8 parts, 70 enemies of 7, 7
        // barricades of 2 and 1 marker. The default of 1500 therefore leaves 490 pieces of debris,
        // while a smaller total cuts the board short in build order.
        var budget = new Budget(settings.Objects);
        BuildCamera(settings.CloseUp);
        BuildFloor(budget);
        var figures = new List<Transform>();
        // The budget is tested per figure, not per part, so the last figure may be incomplete:
        // with 3 units left a soldier gets only its first three parts.
        for (var row = 0; row < SoldierRows && budget.Left > 0; row++)
        for (var x = 0; x < Columns && budget.Left > 0; x++)
            figures.Add(Soldier(budget, new Vector3(x, 0f, row), row % 3));

        var enemies = new List<Transform>();
        for (var row = 0; row < EnemyRows && budget.Left > 0; row++)
        for (var x = 0; x < Columns && budget.Left > 0; x++)
            enemies.Add(Enemy(budget, new Vector3(x, 0f, EnemyStartZ + row), (x + row) % 3));

        for (var x = 0; x < Columns && budget.Left > 0; x++) Barricade(budget, new Vector3(x, 0f, 10.5f));
        // A marker squashed flat: a part with a zero scale must still be lit.
        Part(budget, null, PrimitiveType.Cylinder, new Vector3(3f, 0.02f, 9.8f), new Vector3(0.9f, 0f, 0.5f), Vector3.Zero, _palette.Marker);
        Debris(budget);
        // Joined only now, so that enemies stays a separate list for Effects while both groups go
        // to the motion.
        figures.AddRange(enemies);

        var timer = new SceneObject("Stress timer").AddComponent<FrameTimer>();
        timer.Label = $"{budget.Made} objects";
        if (!settings.Static)
        {
            var motion = new SceneObject("Stress motion").AddComponent<StressMotion>();
            // Has to be set before the component's Start runs, since Start sizes its rest
            // positions from this array and Update indexes them by figure.
            motion.Figures = [.. figures];
        }

        // The effects spend no budget, so the label and the returned count cover mesh parts only.
        Effects(enemies);
        Log.Info($"Render stress scene: {budget.Made} mesh renderers, {ParticleEmitter.All.Count} emitters, {LineRenderer.All.Count} lines");
        return budget.Made;
    }

    // The close-up frames the front line, the first enemy rows and the effects.
    private static void BuildCamera(bool closeUp)
    {
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = closeUp ? new Vector3(3f, 5.5f, 4f) : new Vector3(3f, 15f, -8.5f);
        cameraObject.transform.LookAt(closeUp ? new Vector3(3f, 0f, 12f) : new Vector3(3f, 0f, 9f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 52f;
        camera.backgroundColor = new Color(0.55f, 0.7f, 0.85f);

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>();
        Lighting.ambientLight = new Color(0.42f, 0.44f, 0.5f);
    }

    private static void BuildFloor(Budget budget)
    {
        var floor = Part(budget, null, PrimitiveType.Plane, new Vector3(3f, 0f, 11f), new Vector3(0.9f, 1f, 2.6f), Vector3.Zero, _palette.Floor);
        // Set on the palette's shared floor material. Part returns null when the budget is spent,
        // hence the conditional access.
        floor?.sharedMaterial!.SetFloat("_FrontLinePosZ", FrontLineZ);
    }

    private static Transform Soldier(Budget budget, Vector3 cell, int level)
    {
        var root = new SceneObject("Soldier").transform;
        root.position = cell;
        // Levels 0, 1 and 2 give scales of 0.8, 0.92 and 1.04. The scale sits on the root, so the
        // part offsets below are written for an unscaled figure.
        var scale = 0.8f + level * 0.12f;
        root.localScale = new Vector3(scale);
        var team = _palette.Soldier[level];
        Part(budget, root, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.8f, 0.03f, 0.8f), Vector3.Zero, _palette.Base);
        Part(budget, root, PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.3f, 0.32f), Vector3.Zero, team);
        Part(budget, root, PrimitiveType.Sphere, new Vector3(0f, 0.95f, 0f), new Vector3(0.3f), Vector3.Zero, _palette.Skin);
        Part(budget, root, PrimitiveType.Sphere, new Vector3(0f, 1.03f, 0f), new Vector3(0.34f, 0.18f, 0.34f), Vector3.Zero, _palette.Helmet);
        // The two arms mirror each other in x and share one tilt.
        Part(budget, root, PrimitiveType.Capsule, new Vector3(-0.24f, 0.55f, 0.1f), new Vector3(0.12f, 0.16f, 0.12f), new Vector3(70f, 0f, 0f), team);
        Part(budget, root, PrimitiveType.Capsule, new Vector3(0.24f, 0.55f, 0.1f), new Vector3(0.12f, 0.16f, 0.12f), new Vector3(70f, 0f, 0f), team);
        Part(budget, root, PrimitiveType.Cube, new Vector3(0.05f, 0.6f, 0.3f), new Vector3(0.1f, 0.12f, 0.4f), Vector3.Zero, _palette.Gun);
        // A quarter turn about X lays the cylinder's local Y along Z, in line with the gun.
        Part(budget, root, PrimitiveType.Cylinder, new Vector3(0.05f, 0.62f, 0.6f), new Vector3(0.05f, 0.12f, 0.05f), new Vector3(90f, 0f, 0f), _palette.Gun);
        return root;
    }

    private static Transform Enemy(Budget budget, Vector3 cell, int kind)
    {
        var root = new SceneObject("Enemy").transform;
        root.position = cell;
        // Half a turn about Y makes local +Z, where the eyes are, point towards the soldiers at
        // lower z.
        root.rotation = Quaternion.Euler(0f, 180f, 0f);
        var body = _palette.Enemy[kind];
        Part(budget, root, PrimitiveType.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.55f, 0.6f, 0.4f), Vector3.Zero, body);
        Part(budget, root, PrimitiveType.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(0.36f), Vector3.Zero, body);
        Part(budget, root, PrimitiveType.Sphere, new Vector3(-0.08f, 0.95f, 0.15f), new Vector3(0.08f), Vector3.Zero, _palette.Eye);
        Part(budget, root, PrimitiveType.Sphere, new Vector3(0.08f, 0.95f, 0.15f), new Vector3(0.08f), Vector3.Zero, _palette.Eye);
        Part(budget, root, PrimitiveType.Cube, new Vector3(-0.35f, 0.45f, 0f), new Vector3(0.14f, 0.45f, 0.14f), Vector3.Zero, body);
        Part(budget, root, PrimitiveType.Cube, new Vector3(0.35f, 0.45f, 0f), new Vector3(0.14f, 0.45f, 0.14f), Vector3.Zero, body);
        Part(budget, root, PrimitiveType.Cone, new Vector3(0f, 1.15f, 0f), new Vector3(0.12f, 0.12f, 0.12f), Vector3.Zero, _palette.Horn);
        return root;
    }

    private static void Barricade(Budget budget, Vector3 cell)
    {
        Part(budget, null, PrimitiveType.Cube, cell + new Vector3(0f, 0.25f, 0f), new Vector3(0.95f, 0.5f, 0.3f), Vector3.Zero, _palette.Barricade);
        Part(budget, null, PrimitiveType.Cube, cell + new Vector3(0f, 0.62f, 0f), new Vector3(0.8f, 0.24f, 0.26f), Vector3.Zero, _palette.Barricade);
    }

    // Loose crates, stones and shell casings on the ground until the count is reached.
    private static void Debris(Budget budget)
    {
        // The fixed seed repeats the same debris on each run of a given runtime. Every piece draws
        // shape, x, z, size, turn and material in that order, so adding or moving a draw changes
        // the pieces that follow.
        var random = new Random(7);
        PrimitiveType[] shapes = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Cone];
        while (budget.Left > 0)
        {
            var shape = shapes[random.Next(shapes.Length)];
            // Covers x from -0.7 to 6.7 and z from -0.5 to 21.5, a little beyond the outer columns
            // and rows.
            var at = new Vector3((float)random.NextDouble() * 7.4f - 0.7f, 0.08f, (float)random.NextDouble() * 22f - 0.5f);
            var size = 0.08f + (float)random.NextDouble() * 0.14f;
            Part(budget, null, shape, at, new Vector3(size), new Vector3(0f, random.Next(360), 0f), _palette.Debris[random.Next(_palette.Debris.Length)]);
        }
    }

    private static void Effects(List<Transform> enemies)
    {
        Emitter("Sparks", new Vector3(1f, 0.8f, 13f), new Color(1f, 0.85f, 0.3f), 40f, 0.12f, 0.5f, 4f, -30f);
        Emitter("Smoke", new Vector3(4f, 0.5f, 15f), new Color(0.5f, 0.5f, 0.52f, 0.8f), 15f, 0.5f, 1.6f, 0.8f, 0f, up: true);
        Emitter("Blast", new Vector3(5f, 0.6f, 12f), new Color(1f, 0.45f, 0.15f), 60f, 0.2f, 0.6f, 3f, 0f);

        for (var x = 0; x < Columns; x++)
        {
            var line = new SceneObject("Shot " + x).AddComponent<LineRenderer>();
            line.positionCount = 2;
            line.SetPosition(0, new Vector3(x + 0.05f, 0.62f, 0.9f));
            // Each shot runs along its own column and stops 0.2 short of the first enemy row, at z
            // 11.8.
            line.SetPosition(1, new Vector3(x, 0.7f, EnemyStartZ - 0.2f));
            line.startWidth = 0.06f;
            line.endWidth = 0.02f;
            line.startColor = new Color(1f, 0.95f, 0.5f);
            line.endColor = new Color(1f, 0.6f, 0.2f, 0.2f);
        }

        var path = new SceneObject("Path").AddComponent<LineRenderer>();
        path.positionCount = 4;
        path.SetPositions([new Vector3(0f, 0.1f, 9.6f), new Vector3(2f, 0.1f, 9.9f), new Vector3(4f, 0.1f, 9.6f), new Vector3(6f, 0.1f, 9.9f)]);
        path.startWidth = path.endWidth = 0.12f;
        path.startColor = new Color(0.3f, 1f, 0.4f);
        path.endColor = new Color(0.3f, 0.6f, 1f);

        if (enemies.Count > 0)
        {
            var blink = new SceneObject("Blink").AddComponent<HitBlink>();
            // Index 3 is the middle column of the front enemy row; with fewer enemies the last one
            // is used. An enemy is only begun while budget remains, so it has at least one
            // renderer to take.
            blink.Target = enemies[Math.Min(3, enemies.Count - 1)].GetComponentsInChildren<MeshRenderer>()[0];
        }
    }

    private static void Emitter(string name, Vector3 at, Color colour, float rate, float size, float life, float speed, float gravity, bool up = false)
    {
        var go = new SceneObject(name);
        go.transform.position = at;
        // Minus 90 degrees about X points local +Z straight up; minus 60 leaves it 30 degrees off
        // the vertical, leaning towards the enemies' side.
        go.transform.rotation = up ? Quaternion.Euler(-90f, 0f, 0f) : Quaternion.Euler(-60f, 0f, 0f);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.rateOverTime = rate;
        emitter.startSize = size;
        emitter.startLifetime = life;
        emitter.startSpeed = speed;
        emitter.startColor = colour;
        emitter.endSizeFactor = up ? 2.5f : 0.4f;
        // Only whether gravity is zero counts: the -30 given for the sparks becomes 1, and 0 stays
        // 0.
        emitter.gravityModifier = gravity == 0f ? 0f : 1f;
        emitter.coneAngle = up ? 15f : 45f;
    }

    /// <summary>
    /// Makes one mesh object, or returns null once the budget is spent. Position, scale and angles
    /// in degrees are relative to the parent; without a parent they place the part in the world.
    /// </summary>
    private static MeshRenderer? Part(Budget budget, Transform? parent, PrimitiveType shape, Vector3 position, Vector3 scale, Vector3 euler, Material material)
    {
        if (!budget.Take()) return null;
        var go = new SceneObject(shape.ToString(), parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.transform.localRotation = Quaternion.Euler(euler.X, euler.Y, euler.Z);
        go.AddComponent<MeshFilter>().mesh = Primitives.Get(shape);
        var renderer = go.AddComponent<MeshRenderer>();
        // The palette's own instance is assigned, so a change to that material reaches the other
        // parts that use it.
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Made grows only in Take and stops at the total, so it also serves as the count of parts
    /// built.
    /// </summary>
    private sealed class Budget(int total)
    {
        public int Made { get; private set; }
        public int Left => total - Made;

        public bool Take()
        {
            if (Made >= total) return false;
            Made++;
            return true;
        }
    }

    private sealed class Palette
    {
        public readonly Material Floor = new("Floor") { color = new Color(0.45f, 0.62f, 0.38f) };
        public readonly Material Base = new("Base") { color = new Color(0.3f, 0.32f, 0.36f) };
        public readonly Material Skin = new("Skin") { color = new Color(0.95f, 0.78f, 0.62f) };
        public readonly Material Helmet = new("Helmet") { color = new Color(0.3f, 0.42f, 0.28f) };
        public readonly Material Gun = new("Gun") { color = new Color(0.2f, 0.2f, 0.22f) };
        public readonly Material Eye = new("Eye") { color = new Color(1f, 0.95f, 0.4f) };
        public readonly Material Horn = new("Horn") { color = new Color(0.9f, 0.88f, 0.8f) };
        public readonly Material Marker = new("Marker") { color = new Color(0.95f, 0.85f, 0.2f) };
        public readonly Material Barricade = new("Barricade") { color = new Color(0.6f, 0.5f, 0.38f) };
        /// <summary>
        /// Soldier and Enemy need at least three entries each, because Build picks them with a
        /// remainder of 3. Debris may have any length above zero, since its index is drawn from the
        /// array's length.
        /// </summary>
        public readonly Material[] Soldier = [new("Soldier 1") { color = new Color(0.3f, 0.5f, 0.9f) }, new("Soldier 2") { color = new Color(0.35f, 0.8f, 0.5f) }, new("Soldier 3") { color = new Color(0.9f, 0.7f, 0.25f) }];
        public readonly Material[] Enemy = [new("Enemy 1") { color = new Color(0.8f, 0.3f, 0.28f) }, new("Enemy 2") { color = new Color(0.6f, 0.3f, 0.7f) }, new("Enemy 3") { color = new Color(0.85f, 0.5f, 0.2f) }];
        public readonly Material[] Debris = [new("Debris 1") { color = new Color(0.5f, 0.45f, 0.4f) }, new("Debris 2") { color = new Color(0.65f, 0.55f, 0.35f) }];
    }
}
