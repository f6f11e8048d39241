using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The board's colours and the few shared materials every model is drawn with: one material per
/// colour, so the renderer batches a full board into a handful of draws.
/// </summary>
public static class UnitPalette
{
    private static readonly Dictionary<(Color, string), Material> _byColour = [];
    private static readonly Dictionary<Material, Material> _highlighted = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Material, Material> _plain = new(ReferenceEqualityComparer.Instance);

    static UnitPalette() => EngineLoop.AddResetHandler(() =>
    {
        _byColour.Clear();
        _highlighted.Clear();
        _plain.Clear();
    });

    // Allies: cool and bright, one colour per merge level.
    public static readonly Color[] SoldierLevels =
    [
        Hex(0x7FB241), Hex(0x2FB39B), Hex(0x3D9BE0), Hex(0x4666D8), Hex(0x8F55D6),
        Hex(0xE0B52C), Hex(0xF08A24), Hex(0xF2F2EA), Hex(0xF06EB4), Hex(0x30343A),
    ];

    public static readonly Color Skin = Hex(0xE8B48A);
    public static readonly Color Gunmetal = Hex(0x33373D);
    public static readonly Color AllyGear = Hex(0x4A5A3A);

    // Enemies: warm reds and browns.
    public static readonly Color EnemyUniform = Hex(0xB23A32);
    public static readonly Color EnemyDark = Hex(0x5A2420);
    public static readonly Color EnemyHelmet = Hex(0x3A3A34);
    public static readonly Color EnemyVehicle = Hex(0x8C3B2E);
    public static readonly Color EnemyVehicleDark = Hex(0x4E2A24);
    public static readonly Color Wood = Hex(0x9A6A3A);
    public static readonly Color WoodDark = Hex(0x6A4424);
    public static readonly Color Iron = Hex(0x6A6E74);
    public static readonly Color Sand = Hex(0xC9B37E);
    public static readonly Color Stone = Hex(0x8E8C86);
    public static readonly Color Leaf = Hex(0x3E7A38);
    public static readonly Color Bark = Hex(0x6B4A2E);
    public static readonly Color BarrelRed = Hex(0xD2402A);
    public static readonly Color Hazard = Hex(0xF2C230);
    public static readonly Color VanBody = Hex(0x5C7A44);
    public static readonly Color Tyre = Hex(0x222222);
    public static readonly Color Ground = Hex(0x6E8A4C);
    public static readonly Color GroundStripe = Hex(0x779552);
    public static readonly Color Verge = Hex(0x5B7340);
    public static readonly Color DropZone = Hex(0xE8C65A);

    public static Color SoldierLevel(int level) => SoldierLevels[(Math.Max(1, level) - 1) % SoldierLevels.Length];

    /// <summary>The shared lit material of a colour.</summary>
    public static Material Lit(Color colour) => Get(colour, "Lit");

    /// <summary>The shared unlit material of a colour (tracers, flashes, marks on the ground).</summary>
    public static Material Unlit(Color colour) => Get(colour, "Unlit");

    /// <summary>The shared lighter copy shown while a unit is highlighted.</summary>
    public static Material Highlighted(Material material, Color tint)
    {
        var plain = Plain(material);
        if (_highlighted.TryGetValue(plain, out var lit)) return lit;
        lit = new Material(plain) { name = plain.name + "_Highlight", color = Color.Lerp(plain.color, tint, 0.45f) };
        _highlighted[plain] = lit;
        _plain[lit] = plain;
        return lit;
    }

    public static Material Plain(Material material) => _plain.TryGetValue(material, out var plain) ? plain : material;

    private static Material Get(Color colour, string shader)
    {
        if (_byColour.TryGetValue((colour, shader), out var material)) return material;
        material = new Material(shader + "_" + colour) { shaderName = shader, color = colour };
        _byColour[(colour, shader)] = material;
        return material;
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
