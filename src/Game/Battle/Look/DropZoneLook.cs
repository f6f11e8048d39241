using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.Shapes;

namespace Korvessa.Game;

/// <summary>
/// A drop zone's model: a pad and rim over its 2 × 2 cells, a depot with its flag on the verge beside
/// them (so the enemies holding the cells stand clear of it), the logo on the depot's roof, the crate
/// and where it lands, and the anchors of the widget. Meshes carry no textures here, so the source
/// type shows as the colour of the painted parts and as an emblem built from primitives.
/// </summary>
public sealed class DropZoneLook
{
    public const float CrateWaitHeight = 20f;
    public const float LogoRarityScale = 1.5f;
    public const string GaugeRingSprite = "DropZoneGaugeRing", GaugeDiscSprite = "DropZoneGaugeDisc";

    private static readonly Quaternion _flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    private static readonly Color[] _rarityColours = [Hex(0xB07A4A), Hex(0x5AA0F0), Hex(0xB060E8), Hex(0xF2C230)];

    private readonly MeshRenderer _pad, _outline;
    private SceneObject? _emblem;
    private UpgradableCurrencySource.CurrencySourceType? _emblemType;

    private DropZoneLook(Transform zone)
    {
        Root = Pivot(zone, "DropZoneVisual", Vector3.Zero).transform;
        var rig = Root.sceneObject.AddComponent<UnitRig>();
        _pad = Flat(Root, "Pad", new Vector3(0f, 0.005f, 0f), new Vector2(1.9f, 1.9f), UnitPalette.Unlit(UnitPalette.DropZone.WithAlpha(0.45f)));
        foreach (var (x, z, w, d) in new[] { (0f, -0.96f, 1.96f, 0.08f), (0f, 0.96f, 1.96f, 0.08f), (-0.96f, 0f, 0.08f, 1.96f), (0.96f, 0f, 0.08f, 1.96f) })
            Renderers.Add(Painted(Box(Root, "Rim", new Vector3(x, 0.03f, z), new Vector3(w, 0.06f, d), UnitPalette.DropZone)));

        var depot = Pivot(Root, "Depot", new Vector3(-2.05f, 0f, 0.15f)).transform;
        Renderers.Add(Painted(Box(depot, "Walls", new Vector3(0f, 0.36f, 0f), new Vector3(0.5f, 0.72f, 1.3f), UnitPalette.DropZone)));
        Box(depot, "Roof", new Vector3(0f, 0.76f, 0f), new Vector3(0.6f, 0.08f, 1.42f), UnitPalette.Gunmetal);
        Box(depot, "Doorway", new Vector3(0.251f, 0.26f, 0f), new Vector3(0.02f, 0.5f, 0.62f), UnitPalette.Gunmetal);
        var door = Box(depot, "Door", new Vector3(0.265f, 0.26f, 0f), new Vector3(0.03f, 0.5f, 0.6f), UnitPalette.Iron);
        rig.Set(RigPart.Body, door.transform);

        var flag = Pivot(Root, "Flag", new Vector3(-2.05f, 0f, 1.05f)).transform;
        Box(flag, "Pole", new Vector3(0f, 0.85f, 0f), new Vector3(0.05f, 1.7f, 0.05f), UnitPalette.Iron);
        Renderers.Add(Painted(Box(flag, "Banner", new Vector3(0.26f, 1.48f, 0f), new Vector3(0.5f, 0.32f, 0.03f), UnitPalette.DropZone)));

        // The logo stands over the roof as a sign tilted towards the camera, so the emblem reads from above and behind.
        Box(depot, "SignPost", new Vector3(0f, 0.95f, 0f), new Vector3(0.06f, 0.4f, 0.06f), UnitPalette.Iron);
        LogoRoot = Pivot(depot, "LogoRoot", new Vector3(0f, 1.25f, 0f)).transform;
        LogoRoot.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60f * Mathf.Deg2Rad);
        LogoRarities = new SceneObject[_rarityColours.Length];
        for (var r = 0; r < _rarityColours.Length; r++)
        {
            var frame = Pivot(LogoRoot, "LogoRarity" + r, Vector3.Zero);
            // Authored at two thirds: the zone shows the active frame at 1.5 times.
            Part(PrimitiveType.Cylinder, frame.transform, "Frame", Vector3.Zero, new Vector3(0.52f, 0.012f, 0.52f), UnitPalette.Lit(_rarityColours[r]), shadows: false);
            for (var s = 0; s < r + 1; s++)
                Ball(frame.transform, "Star", new Vector3((s - r / 2f) * 0.09f, 0.01f, -0.3f), new Vector3(0.06f, 0.03f, 0.06f), _rarityColours[r]);
            LogoRarities[r] = frame;
        }

        LogoPlate = Part(PrimitiveType.Cylinder, LogoRoot, "Plate", new Vector3(0f, 0.02f, 0f), new Vector3(0.66f, 0.012f, 0.66f), UnitPalette.Lit(UnitPalette.Gunmetal), shadows: false).transform;

        CrateHolder = Pivot(zone, "CrateHolder", Vector3.Zero).transform;
        ButtonSocket = Pivot(zone, "DropZoneButtonSocket", new Vector3(0f, 1.5f, 0f)).transform;
        CollectButtonSocket = Pivot(zone, "DropZoneCollectButtonSocket", new Vector3(0f, 1.1f, 0f)).transform;
        GaugeSocket = Pivot(depot, "GaugeSocket", new Vector3(0f, 2f, 0f)).transform;
        // In front of the depot, far enough that the camera sees the whole figure clear of the walls.
        CommanderSocket = Pivot(Root, "CommanderSocket", new Vector3(-2.05f, 0f, -1.9f)).transform;

        Crate = BuildCrate(zone, Renderers, out _outline);
        Animator = Root.sceneObject.AddComponent<Animator>();
        Animator.controller = DropZonePoseLook.Building;

        Collider = zone.sceneObject.AddComponent<BoxCollider>();
        // Flat over the cells: a ray to a soldier beyond the zone passes over it.
        Collider.center = new Vector3(0f, 0.05f, 0f);
        Collider.size = new Vector3(2f, 0.1f, 2f);
        zone.sceneObject.layer = 6;
    }

    /// <summary>Everything that turns for a mirrored zone, with the door's rig and the building's animator.</summary>
    public Transform Root { get; }

    public Transform LogoRoot { get; }

    public Transform LogoPlate { get; }

    public SceneObject[] LogoRarities { get; }

    public Transform CrateHolder { get; }

    public Transform ButtonSocket { get; }

    public Transform CollectButtonSocket { get; }

    /// <summary>Where the gauge hangs: over the logo.</summary>
    public Transform GaugeSocket { get; }

    public Transform CommanderSocket { get; }

    public BoxedLootAnimations Crate { get; }

    public Animator Animator { get; }

    public BoxCollider Collider { get; }

    /// <summary>The parts that take the source type's colour.</summary>
    public List<MeshRenderer> Renderers { get; } = [];

    /// <summary>The emblem shown now; none before a card is set.</summary>
    public SceneObject? Emblem => _emblem;

    /// <summary>Builds the look under the zone's object and hands it to its <see cref="DropZone"/>.</summary>
    public static DropZoneLook Build(Transform zone)
    {
        var look = new DropZoneLook(zone);
        // Zones on the right of the board face the other way: their depot stands on the right verge.
        if (zone.position.X > BattleField.BFCOLUMNS / 2f) look.Root.localScale = new Vector3(-1f, 1f, 1f);
        zone.sceneObject.GetComponent<DropZone>()?.AttachLook(look);
        return look;
    }

    /// <summary>Tints the painted parts, the pad and the crate's outline with the faction's colours and shows its emblem.</summary>
    public void Paint(DropZoneFactionLook faction, UpgradableCurrencySource.CurrencySourceType type)
    {
        var lit = UnitPalette.Lit(faction.Main);
        foreach (var renderer in Renderers) renderer.sharedMaterial = lit;
        _pad.sharedMaterial = UnitPalette.Unlit(faction.Main.WithAlpha(0.55f));
        _outline.sharedMaterial = UnitPalette.Unlit(faction.Light.WithAlpha(0.8f));
        if (_emblemType == type && _emblem) return;
        if (_emblem is { } old && old) EngineObject.DestroyImmediate(old);
        _emblem = DropZoneEmblemLook.Build(LogoRoot, type, faction.Light);
        _emblemType = type;
    }

    public static Color RarityColour(int rarity) => _rarityColours[Math.Clamp(rarity, 0, _rarityColours.Length - 1)];

    /// <summary>The gauge's ring and its dark disc, painted once.</summary>
    public static void EnsureGaugeSprites()
    {
        if (SpriteAtlas.Find(GaugeRingSprite) is not null) return;
        SpriteAtlas.Add(GaugeRingSprite, 96, 96, p => p.Ring(48, 48, 46, 12, SpritePainter.White));
        SpriteAtlas.Add(GaugeDiscSprite, 96, 96, p =>
        {
            p.Circle(48, 48, 47, new Rgba32(30, 30, 34, 210));
            p.Ring(48, 48, 47, 3, new Rgba32(255, 255, 255, 200));
        });
    }

    private static BoxedLootAnimations BuildCrate(Transform zone, List<MeshRenderer> painted, out MeshRenderer outline)
    {
        var root = Pivot(zone, "DropZoneCrate", Vector3.Zero);
        root.transform.localScale = new Vector3(0.72f);
        var crate = root.AddComponent<BoxedLootAnimations>();
        var rig = root.AddComponent<UnitRig>();
        var body = Part(PrimitiveType.Cube, root.transform, "Mesh", new Vector3(0f, 0.5f, 0f), Vector3.One, new Material("DropZoneCrate") { color = UnitPalette.Wood });
        var t = body.transform;
        Box(t, "BandLow", new Vector3(0f, -0.3f, 0f), new Vector3(1.02f, 0.12f, 1.02f), UnitPalette.WoodDark);
        // The band round the crate wears the faction's colour.
        painted.Add(Painted(Box(t, "Band", Vector3.Zero, new Vector3(1.02f, 0.16f, 1.02f), UnitPalette.DropZone)));
        var lidPivot = Pivot(t, "LidPivot", new Vector3(0f, 0.5f, -0.5f));
        Box(lidPivot.transform, "Lid", new Vector3(0f, 0.05f, 0.5f), new Vector3(1.06f, 0.12f, 1.06f), UnitPalette.WoodDark);
        rig.Set(RigPart.Turret, lidPivot.transform);
        outline = Flat(root.transform, "Outline", new Vector3(0f, -0.08f, 0f), new Vector2(1.5f, 1.5f), UnitPalette.Unlit(Color.white.WithAlpha(0.8f)));
        crate.Mesh = body.GetComponent<MeshFilter>();
        crate.Box = body.GetComponent<MeshRenderer>();
        crate.Outline = outline.sceneObject;
        crate.Anim = root.AddComponent<Animator>();
        crate.Anim.controller = DropZonePoseLook.Crate;
        root.SetActive(false);
        return crate;
    }

    private static MeshRenderer Painted(SceneObject part) => part.GetComponent<MeshRenderer>()!;

    private static MeshRenderer Flat(Transform parent, string name, Vector3 position, Vector2 size, Material material)
    {
        var quad = Part(PrimitiveType.Quad, parent, name, position, new Vector3(size.X, size.Y, 1f), material, shadows: false);
        quad.transform.localRotation = _flat;
        return quad.GetComponent<MeshRenderer>()!;
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
