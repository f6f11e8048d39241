/*
 * Builds the models for loot on the board and stores the parts in the fields of Loot. Build makes
 * the closed box and the open looks together and leaves them hidden, so showing one later is only
 * a matter of switching it on. BuildChest, BuildCurrencyVisual and BuildGrenade make single models
 * outside that set-up; the currency one uses the same coin, gem and token builders as Build, so a
 * change to a pile shows in both places.
 */
using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.Shapes;

namespace Korvessa.Game;

/// <summary>
/// The loot on the board from low-polygon parts: the closed crate with its lid and picture, the open
/// looks of the three currencies and of a chest, the ground shadow and the small effects.
/// </summary>
public static class LootLook
{
    public static readonly Color SoftGold = Hex(0xF2C230);
    public static readonly Color SoftGoldDark = Hex(0xC28A1A);
    public static readonly Color Gem = Hex(0xE0407A);
    public static readonly Color GemLight = Hex(0xFF8AB8);
    public static readonly Color Token = Hex(0x3AA8E0);
    public static readonly Color TokenDark = Hex(0x1E6E9E);
    public static readonly Color RvPurple = Hex(0x7A3AD0);
    public static readonly Color CrateBand = Hex(0x3A3A34);

    /// <summary>
    /// Shared by all loot, so a change to either mesh would show on every object that uses it. The
    /// round one has ten sides.
    /// </summary>
    private static readonly Mesh _crateMesh = Primitives.Get(PrimitiveType.Cube);
    private static readonly Mesh _roundMesh = Primitives.Get(PrimitiveType.Cylinder, 10);

    /// <summary>Every part of a loot, the open looks hidden; <see cref="Loot.Init"/> picks the one to show.</summary>
    public static void Build(Loot loot)
    {
        var root = loot.transform;
        // What hangs from Visual moves with it; what hangs from the root, like the two shadows and
        // the dust, stays on the ground if Visual is lifted.
        var visual = Pivot(root, "Visual", Vector3.Zero).transform;
        loot.VisualRoot = visual;

        var box = Pivot(visual, "Box", Vector3.Zero);
        loot.BoxVisual = box;
        var crate = Box(box.transform, "Base", new Vector3(0f, 0.28f, 0f), new Vector3(0.72f, 0.5f, 0.72f), UnitPalette.Wood);
        loot.LootMeshBase = crate.GetComponent<MeshFilter>();
        Box(box.transform, "BandLeft", new Vector3(-0.2f, 0.28f, 0f), new Vector3(0.08f, 0.52f, 0.74f), UnitPalette.WoodDark);
        Box(box.transform, "BandRight", new Vector3(0.2f, 0.28f, 0f), new Vector3(0.08f, 0.52f, 0.74f), UnitPalette.WoodDark);
        // The lid turns about its back edge when the box opens.
        var hinge = Pivot(box.transform, "Hinge", new Vector3(0f, 0.53f, -0.38f));
        loot.LidPivot = hinge.transform;
        // The offset of 0.38 cancels the hinge's −0.38, so the shut lid sits centred on the box,
        // while turning the hinge swings it about the back edge. Change both numbers together.
        var lid = Box(hinge.transform, "Lid", new Vector3(0f, 0.06f, 0.38f), new Vector3(0.8f, 0.14f, 0.8f), UnitPalette.WoodDark);
        loot.LootMeshTop = lid.GetComponent<MeshFilter>();
        // As a child of the lid, the picture opens with it and is sized in its scale: 0.55 of 0.8
        // is 0.44 wide, and 0.52 of 0.14 puts it at the lid's top face.
        var picture = Part(PrimitiveType.Cube, lid.transform, "Picture", new Vector3(0f, 0.52f, 0f), new Vector3(0.55f, 0.1f, 0.55f), UnitPalette.Unlit(Color.white), false);
        loot.SR = picture.GetComponent<MeshRenderer>();
        // Soldier and random boxes use the same cube for base and top, so they are told apart by
        // the picture's material and its marks, not by shape.
        loot.SoldatMeshTop = loot.RandomMeshTop = _crateMesh;
        loot.SoldatMeshBase = loot.RandomMeshBase = _crateMesh;
        loot.SoldatSprite = UnitPalette.Unlit(UnitPalette.SoldierLevel(1));
        loot.RandomSprite = UnitPalette.Unlit(RvPurple);
        BuildPictureMarks(picture.transform);

        loot.SoftCurrencyVisual = BuildCoins(visual);
        loot.SoftCurrencyVisual.AddComponent<CurrencyVisual>();
        loot.HardCurrencyVisual = BuildGems(visual);
        loot.HardCurrencyVisual.AddComponent<CurrencyVisual>();
        loot.UpgradeCurrencyVisual = BuildTokens(visual);
        loot.UpgradeCurrencyVisual.AddComponent<CurrencyVisual>();
        // Just a pivot at this point: the chest's look depends on a definition and a kind index,
        // which Build does not receive.
        loot.ChestVisual = Pivot(visual, "Chest", Vector3.Zero);
        foreach (var open in new[] { loot.SoftCurrencyVisual, loot.HardCurrencyVisual, loot.UpgradeCurrencyVisual, loot.ChestVisual }) open.SetActive(false);
        box.SetActive(false);

        // Centred at 0.01 to stay clear of the ground, and without a shadow of its own, as it
        // stands in for one.
        var shadow = Part(PrimitiveType.Cylinder, root, "Shadow", new Vector3(0f, 0.01f, 0f), new Vector3(0.8f, 0.005f, 0.8f),
            UnitPalette.Unlit(new Color(0f, 0f, 0f, 0.35f)), false);
        loot.Shadow = shadow.GetComponent<MeshRenderer>();
        shadow.transform.localScale = new Vector3(0.8f, 0.005f, 0.8f);

        // Dust spreads almost flat with its 85 degree cone and hangs from the root, so it stays at
        // ground level. The other two belong to Visual: a slow, narrow sparkle and a short, fast
        // burst.
        loot.DustFX = Effect(root, "Dust", 12, 0.7f, 1.6f, 0.25f, new Color(0.78f, 0.7f, 0.52f, 0.7f), 85f);
        loot.LootFX = Effect(visual, "Sparkle", 10, 0.8f, 1.2f, 0.1f, new Color(1f, 0.92f, 0.5f), 35f);
        loot.ChestFX = Effect(visual, "Burst", 16, 0.5f, 3f, 0.12f, new Color(1f, 0.85f, 0.35f), 60f);

        // A little higher than the loot's own shadow, 0.012 against 0.01, so the two discs do not
        // flicker where they overlap. It stays off until it is needed.
        var landing = Part(PrimitiveType.Cylinder, root, "UnitShadow", new Vector3(0f, 0.012f, 0f), new Vector3(0.9f, 0.005f, 0.9f),
            UnitPalette.Unlit(new Color(0f, 0f, 0f, 0.3f)), false);
        landing.SetActive(false);
        loot.UnitShadow = landing.AddComponent<UnitShadow>();
    }

    /// <summary>The chest of a deck's kind, shown on the board as it is shown in the chest popup: the later the kind, the richer.</summary>
    public static SceneObject BuildChest(Transform parent, ChestDefinition chest, int kindIndex)
    {
        // Zero and below is wood with iron, 1 is silver grey, and 2 and above is gold with purple,
        // so further kinds in a deck all look like the third.
        var (body, band) = kindIndex switch
        {
            <= 0 => (UnitPalette.Wood, UnitPalette.Iron),
            1 => (Hex(0x8C949C), Hex(0xD8DEE4)),
            _ => (SoftGold, Hex(0x8A2A9A)),
        };
        var root = Pivot(parent, "Chest_" + chest.ID, Vector3.Zero);
        var t = root.transform;
        // Sized so that at the board's chest scale it fills about one cell.
        Box(t, "Body", new Vector3(0f, 0.13f, 0f), new Vector3(0.42f, 0.26f, 0.28f), body);
        // A cylinder along x, half sunk into the body: the rounded lid.
        var lid = Part(PrimitiveType.Cylinder, t, "Lid", new Vector3(0f, 0.26f, 0f), new Vector3(0.14f, 0.21f, 0.28f), UnitPalette.Lit(body));
        lid.GetComponent<MeshFilter>()!.mesh = _roundMesh;
        // A quarter turn lays the cylinder's axis along x. Its y size of 0.21 is half the length,
        // so it spans 0.42, the body's width; with its centre at the body's top, half of its 0.14
        // height shows above.
        lid.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var x in new[] { -0.14f, 0.14f })
        {
            // The bands are 0.01 larger than the body in height and depth, and the hoops 0.01
            // larger than the lid, so they stand out instead of sharing its surface.
            Box(t, "Band", new Vector3(x, 0.13f, 0f), new Vector3(0.04f, 0.27f, 0.29f), band);
            var hoop = Part(PrimitiveType.Cylinder, t, "Hoop", new Vector3(x, 0.26f, 0f), new Vector3(0.15f, 0.02f, 0.29f), UnitPalette.Lit(band));
            hoop.GetComponent<MeshFilter>()!.mesh = _roundMesh;
            hoop.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }

        // Reaches from 0.13 to 0.16 in z, so it is set into the body's front at 0.14 and sticks
        // out by 0.02.
        Box(t, "Lock", new Vector3(0f, 0.24f, 0.145f), new Vector3(0.07f, 0.09f, 0.03f), SoftGold);
        return root;
    }

    /// <summary>A currency's open look on its own root, marked as its visual: what a currency preview shows.</summary>
    public static SceneObject BuildCurrencyVisual(RewardDefinition.RewardType currency)
    {
        var root = new SceneObject(currency + "Visual");
        // The result is discarded because each builder attaches its pile to the root by itself.
        // Any type other than the two named gives coins.
        _ = currency switch
        {
            RewardDefinition.RewardType.HardCurrency => BuildGems(root.transform),
            RewardDefinition.RewardType.UpgradeCurrency => BuildTokens(root.transform),
            _ => BuildCoins(root.transform),
        };
        // The mark goes on the root, whereas Build puts it on the pile itself.
        root.AddComponent<CurrencyVisual>();
        return root;
    }

    /// <summary>A grenade: a green body with a lever and a ring, as it stands on its cell.</summary>
    public static void BuildGrenade(Transform parent)
    {
        // Marks and fills the parent it is given instead of making a root, so it should be called
        // once per object.
        parent.sceneObject.AddComponent<CurrencyVisual>();
        var body = Hex(0x4E6A32);
        Ball(parent, "Body", new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.5f, 0.42f), body);
        foreach (var y in new[] { 0.18f, 0.3f, 0.42f })
            Tube(parent, "Groove", new Vector3(0f, y, 0f), new Vector3(0.44f, 0.012f, 0.44f), Hex(0x34481F));
        Tube(parent, "Fuse", new Vector3(0f, 0.59f, 0f), new Vector3(0.14f, 0.05f, 0.14f), UnitPalette.Iron);
        var lever = Box(parent, "Lever", new Vector3(0.09f, 0.5f, 0f), new Vector3(0.05f, 0.28f, 0.1f), UnitPalette.Iron);
        // About 14 degrees: the lever's top leans towards +x, away from the fuse.
        lever.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f);
        var ring = Tube(parent, "Ring", new Vector3(-0.1f, 0.62f, 0f), new Vector3(0.12f, 0.01f, 0.12f), UnitPalette.Hazard);
        // The quarter turn stands the flat ring upright.
        ring.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part(PrimitiveType.Cylinder, parent, "Shadow", new Vector3(0f, 0.01f, 0f), new Vector3(0.55f, 0.005f, 0.55f),
            UnitPalette.Unlit(new Color(0f, 0f, 0f, 0.35f)), false);
    }

    // Two marks that read at a glance: a helmet over a soldier box's picture, a play sign on a rewarded one.
    private static void BuildPictureMarks(Transform picture)
    {
        // Sized in the picture's scale, which is very flat, about 0.014 high; that is why a height
        // of 5 gives only 0.07. Both marks start hidden.
        var helmet = Ball(picture, "Helmet", new Vector3(0f, 0.6f, 0f), new Vector3(0.75f, 5f, 0.75f), UnitPalette.AllyGear);
        helmet.SetActive(false);
        var play = Part(PrimitiveType.Cone, picture, "Play", new Vector3(0f, 0.6f, 0f), new Vector3(0.45f, 0.9f, 0.45f), UnitPalette.Unlit(Color.white), false);
        // Turns the cone's point from up to +x, so from above it looks like a play triangle.
        play.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        play.SetActive(false);
    }

    private static SceneObject BuildCoins(Transform visual)
    {
        var pile = Pivot(visual, "SoftCurrency", Vector3.Zero);
        var t = pile.transform;
        (float X, float Z, int Count)[] stacks = [(-0.17f, -0.1f, 4), (0.16f, -0.08f, 3), (0f, 0.16f, 6), (0.22f, 0.2f, 2), (-0.2f, 0.22f, 2)];
        // Coins are 0.056 thick and stacked 0.055 apart, so they touch. Every second one is darker
        // and shifted by 0.015, which keeps single coins visible in the stack.
        foreach (var (x, z, count) in stacks)
        {
            for (var i = 0; i < count; i++)
                Tube(t, "Coin", new Vector3(x + (i % 2) * 0.015f, 0.03f + i * 0.055f, z), new Vector3(0.3f, 0.028f, 0.3f), i % 2 == 0 ? SoftGold : SoftGoldDark);
        }

        var standing = Tube(t, "Standing", new Vector3(-0.05f, 0.15f, -0.24f), new Vector3(0.26f, 0.025f, 0.26f), SoftGold);
        // Tilted by about 69 degrees, so this coin stands nearly on its edge in front of the
        // stacks.
        standing.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        return pile;
    }

    private static SceneObject BuildGems(Transform visual)
    {
        var pile = Pivot(visual, "HardCurrency", Vector3.Zero);
        var t = pile.transform;
        (float X, float Z, float Size)[] gems = [(0f, 0f, 0.34f), (-0.2f, 0.12f, 0.22f), (0.2f, -0.12f, 0.24f)];
        foreach (var (x, z, size) in gems)
        {
            // Tilted onto a corner, the cube reaches about 0.85 of its size below its centre, and
            // the centre is raised by only 0.72, so the tip sinks slightly into the ground.
            var gem = Box(t, "Gem", new Vector3(x, size * 0.72f, z), new Vector3(size), Gem);
            gem.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.6f, MathF.PI / 4f, MathF.PI / 4f);
            // Sized relative to the gem: it ends at 0.57 where the gem's face is at 0.5, so a
            // lighter plate stands out on that side at every gem size.
            Box(gem.transform, "Facet", new Vector3(0f, 0f, 0.32f), new Vector3(0.6f, 0.6f, 0.5f), GemLight);
        }

        return pile;
    }

    private static SceneObject BuildTokens(Transform visual)
    {
        var pile = Pivot(visual, "UpgradeCurrency", Vector3.Zero);
        var t = pile.transform;
        (float X, float Z)[] tokens = [(-0.14f, 0f), (0.14f, 0.05f), (0f, -0.15f)];
        foreach (var (x, z) in tokens)
        {
            // Each token has its own pivot on the ground, so the heights below are the same for
            // all and only x and z vary.
            var token = Pivot(t, "Token", new Vector3(x, 0f, z)).transform;
            Box(token, "Plate", new Vector3(0f, 0.09f, 0f), new Vector3(0.26f, 0.16f, 0.26f), Token);
            // An up arrow on top: the upgrade sign.
            Box(token, "Stem", new Vector3(0f, 0.2f, 0f), new Vector3(0.06f, 0.1f, 0.06f), Color.white);
            var head = Part(PrimitiveType.Cone, token, "Head", new Vector3(0f, 0.28f, 0f), new Vector3(0.16f, 0.08f, 0.16f), UnitPalette.Lit(Color.white));
            head.name = "Head";
            // Wider than the plate and only 0.02 high, it shows as a dark rim at the foot.
            Box(token, "Edge", new Vector3(0f, 0.01f, 0f), new Vector3(0.28f, 0.02f, 0.28f), TokenDark);
        }

        return pile;
    }

    /// <summary>
    /// Takes red, green and blue from the high, middle and low byte and scales each to 0–1:
    /// 0xF2C230 gives about 0.95, 0.76 and 0.19.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private static ParticleEmitter Effect(Transform parent, string name, int count, float lifetime, float speed, float size, Color colour, float cone)
    {
        var go = new SceneObject(name, parent);
        // Turns the emitter's forward axis from +z to straight up, so the cone opens upwards.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var emitter = BattleEffects.OneShotEmitter(go, count, lifetime, speed, size, colour, cone);
        // Only the alpha changes, so particles fade out in their own colour, while the light
        // gravity makes them sink a little.
        emitter.endColor = colour.WithAlpha(0f);
        emitter.gravityModifier = 0.3f;
        return emitter;
    }
}
