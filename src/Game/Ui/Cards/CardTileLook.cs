/*
 * Paints the card tile's sprites into the atlas and builds its tree of scene objects in code.
 * Build paints first, then adds the parts from the glows at the back to the shine in front. Each
 * helper stores what it makes in the public fields of the CardUI on the root, which is how that
 * component later finds the parts it fills, shows or moves. Parts that depend on the card's state
 * start hidden or with filler text until CardUI sets them.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The card tile's look: its sprites painted once (gauge, level badge, upgrade arrow, gain badge, glow) and
/// the tile's tree, 275 × 410 canvas units as the card grids lay it out.
/// </summary>
public static class CardTileLook
{
    /// <summary>
    /// These names are the atlas keys, and GaugeBack doubles as the sign that the whole set has
    /// been painted.
    /// </summary>
    public const string GaugeBack = "CardTileGaugeBack", GaugeNotFilled = "CardTileGaugeBlue", GaugeFilled = "CardTileGaugeGreen";
    public const string LevelBadge = "CardTileLevelBadge", UpgradeArrow = "CardTileUpgradeArrow", GainBadge = "CardTileGainBadge";
    public const string Glow = "CardTileGlow";

    /// <summary>
    /// Taken from the grid's constants, so that a tile and its grid cell keep the same size.
    /// </summary>
    public static readonly Vector2 TileSize = new(CardGridFitter.CARD_WIDTH, CardGridFitter.CARD_HEIGHT);
    public const float NameFontSize = 34f, CountFontSize = 30f, LevelFontSize = 38f, GainFontSize = 40f, ConditionFontSize = 32f;
    /// <summary>
    /// The footers, the container, the illustration and the gain badge are all placed from
    /// FooterHeight, so changing it moves or resizes each of them.
    /// </summary>
    private const float FooterHeight = 96f, NameTop = 16f, NameHeight = 54f, Inset = 14f;

    private static readonly Rgba32 _outline = new(34, 26, 22);
    private static readonly Vector2 _centre = new(0.5f);

    /// <summary>
    /// May be called repeatedly: once GaugeBack is in the atlas the rest is skipped. A new sprite
    /// therefore has to be added below that check, in the same run as the others.
    /// </summary>
    public static void EnsurePainted()
    {
        UiSprites.EnsurePainted();
        CardEmblems.EnsureInlineSprites();
        if (SpriteAtlas.Find(GaugeBack) is not null) return;
        Sliced(GaugeBack, 48, 28, 12, p =>
        {
            p.RoundedRect(0, 0, 48, 28, 12, _outline);
            p.RoundedRect(3, 3, 42, 22, 10, new Rgba32(24, 28, 40));
        });
        Sliced(GaugeNotFilled, 48, 28, 12, p => GaugeFill(p, new Rgba32(70, 170, 250), new Rgba32(150, 210, 255)));
        Sliced(GaugeFilled, 48, 28, 12, p => GaugeFill(p, new Rgba32(92, 200, 60), new Rgba32(170, 240, 120)));
        // Discs of radius 31, 27 and 22 leave a dark rim 4 wide and a gold ring 5 wide around the
        // dark centre that carries the level.
        SpriteAtlas.Add(LevelBadge, 64, 64, p =>
        {
            p.Circle(32, 32, 31, _outline);
            p.Circle(32, 32, 27, new Rgba32(244, 198, 84));
            p.Circle(32, 32, 22, new Rgba32(44, 52, 72));
        });
        // One arrow drawn three times: the outline, a smaller green body, and a paler copy whose
        // shaft stops at 40 instead of 58, which leaves the foot of the shaft darker.
        SpriteAtlas.Add(UpgradeArrow, 64, 64, p =>
        {
            p.Polygon([new(32, 2), new(62, 34), new(44, 34), new(44, 62), new(20, 62), new(20, 34), new(2, 34)], _outline);
            p.Polygon([new(32, 8), new(54, 31), new(40, 31), new(40, 58), new(24, 58), new(24, 31), new(10, 31)], new Rgba32(110, 220, 70));
            p.Polygon([new(32, 8), new(54, 31), new(40, 31), new(40, 40), new(24, 40), new(24, 31), new(10, 31)], new Rgba32(170, 246, 120));
        });
        Sliced(GainBadge, 64, 48, 20, p =>
        {
            p.RoundedRect(0, 0, 64, 48, 20, _outline);
            p.RoundedRect(3, 3, 58, 42, 17, new Rgba32(255, 176, 48));
            p.RoundedRect(8, 6, 48, 14, 7, new Rgba32(255, 255, 255, 80));
        });
        // Nested rounded frames: sliced around the tile, the glow is brightest along the card's edge and fades outwards.
        Sliced(Glow, 64, 64, 28, p =>
        {
            for (var i = 0; i <= 26; i += 2) p.RoundedRect(i, i, 64 - 2 * i, 64 - 2 * i, 30 - i, new Rgba32(255, 255, 255, 26));
        });
    }

    /// <summary>
    /// Uses one border for all four sides, so twice the border has to stay below the smaller
    /// dimension: 28 high with a border of 12 leaves a middle of 4 to stretch.
    /// </summary>
    private static void Sliced(string name, int width, int height, float border, Action<SpritePainter> paint) =>
        SpriteAtlas.SetBorder(SpriteAtlas.Add(name, width, height, paint), new Vector4(border));

    /// <summary>
    /// Keeps the inset of 3 and the 42 × 22 body of GaugeBack, so that the fill lies exactly inside
    /// the back's outline when both are stretched to the same rectangle.
    /// </summary>
    private static void GaugeFill(SpritePainter p, Rgba32 colour, Rgba32 highlight)
    {
        p.RoundedRect(3, 3, 42, 22, 10, colour);
        p.RoundedRect(8, 5, 32, 7, 3.5f, highlight);
    }

    /// <summary>A fresh tile, unbound: <see cref="CardUI.Init"/> gives it its card.</summary>
    public static SceneObject Build()
    {
        // Comes first because the images below ask for these sprites by name.
        EnsurePainted();
        var root = UIObjects.Create("CardUI");
        var rect = UiBuild.Rect(root);
        rect.sizeDelta = TileSize;
        var tile = root.AddComponent<CardUI>();

        tile.Glow2 = GlowImage(root.transform, "Glow2", 44f);
        tile.Glow1 = GlowImage(root.transform, "Glow1", 24f);
        tile.BGImage = UiBuild.AddImage(UiBuild.Stretched("BG", root.transform), "CardCommon", Color.white, sliced: true, raycast: true);
        // The click lands on the root's button, with the background as its raycast target. The
        // listener is attached for good; CardUI.OnClick itself decides whether the tile reacts.
        var button = root.AddComponent<Button>();
        button.targetGraphic = tile.BGImage;
        button.onClick.AddListener(tile.OnClick);

        // Leaves the footer's 96 free below and 14 on the other sides, which makes a panel of 247
        // × 300.
        var container = UiBuild.Stretched("TransparentContainer", root.transform);
        UiBuild.Rect(container).offsetMin = new Vector2(Inset, FooterHeight);
        UiBuild.Rect(container).offsetMax = new Vector2(-Inset, -Inset);
        tile.TransparentContainer = UiBuild.AddImage(container, "RoundedRect", UiPalette.Pill, sliced: true);

        // The label is 275 - 28 - 8 = 239 wide and does not wrap, since CardUI.SetName fits long
        // names by shrinking the font to one line.
        var name = UiBuild.Anchored("CardName", root.transform, new Vector2(0.5f, 1f), new Vector2(TileSize.X - 2 * Inset - 8f, NameHeight), new Vector2(0f, -NameTop));
        tile.CardNameText = UiBuild.Label(name, "", NameFontSize, Color.white, wordWrap: false);
        var illustrationTop = NameTop + NameHeight;
        // The square takes the height left between name and footer: 410 - 96 - 70 - 14 - 6 = 224.
        var side = TileSize.Y - FooterHeight - illustrationTop - Inset - 6f;
        tile.Illustration = UiBuild.AddImage(UiBuild.Anchored("Illustration", root.transform, new Vector2(0.5f, 1f), new Vector2(side), new Vector2(0f, -illustrationTop)), null, Color.white);
        tile.Illustration.preserveAspect = true;

        BuildLevel(tile, root.transform);
        BuildUnlockedFooter(tile, root.transform);
        BuildLockedFooter(tile, root.transform);
        BuildGain(tile, root.transform);
        BuildLock(tile, root.transform);
        BuildShine(tile, root.transform);
        return root;
    }

    /// <summary>
    /// Offsets pointing outwards make the glow larger than its parent: a spread of 24 turns the
    /// tile's width of 275 into 323. It stays hidden until one of CardUI's shine methods turns it
    /// on.
    /// </summary>
    private static Image GlowImage(Transform parent, string name, float spread)
    {
        var glow = UiBuild.Stretched(name, parent);
        UiBuild.Rect(glow).offsetMin = new Vector2(-spread);
        UiBuild.Rect(glow).offsetMax = new Vector2(spread);
        var image = UiBuild.AddImage(glow, Glow, Color.white, sliced: true);
        glow.SetActive(false);
        return image;
    }

    /// <summary>
    /// The badge hangs 16 + 54 = 70 below the top, the same offset as the illustration, so it
    /// overlaps the picture's side and not the name.
    /// </summary>
    private static void BuildLevel(CardUI tile, Transform root)
    {
        var badge = UiBuild.Anchored("LevelRoot", root, new Vector2(0f, 1f), new Vector2(74f), new Vector2(8f, -NameTop - NameHeight));
        UiBuild.AddImage(badge, LevelBadge, Color.white);
        tile.CardLeveltext = UiBuild.StretchedLabel("Level", badge.transform, "1", LevelFontSize, UiPalette.TextLight);
        tile.LevelRoot = badge;
    }

    private static void BuildUnlockedFooter(CardUI tile, Transform root)
    {
        var footer = Footer("UnlockedFooter", root);
        // Used for the marker and for the room the gauge leaves it: the gauge is 275 - 28 - 62 - 4
        // = 181 wide and sits against the right inset.
        const float marker = 62f;
        var gauge = UiBuild.Anchored("Gauge", footer.transform, new Vector2(1f, 0.5f), new Vector2(TileSize.X - 2 * Inset - marker - 4f, 50f), new Vector2(-Inset, 0f));
        UiBuild.AddImage(gauge, GaugeBack, Color.white, sliced: true);
        var fill = UiBuild.Stretched("Fill", gauge.transform);
        var image = UiBuild.AddImage(fill, GaugeNotFilled, Color.white, sliced: true);
        // Changed from sliced to filled so that the fillAmount written by CardUI.SetCount reveals
        // the bar from the left; 3 of 4 duplicates shows 0.75 of it.
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillOrigin = (int)OriginHorizontal.Left;
        image.fillSliced = true;
        tile.DuplicatesGaugeImage = image;
        tile.DuplicatesCountText = UiBuild.StretchedLabel("Count", gauge.transform, "", CountFontSize, UiPalette.TextLight);

        var indicator = UiBuild.Anchored("UpgradableIndicator", footer.transform, new Vector2(0f, 0.5f), new Vector2(marker), new Vector2(Inset - 4f, 2f));
        // The arrow is a child of its own because CardUI switches the outer object on and off but
        // bounces only the arrow. Its position of zero has to agree with CardUI's _restPosition.
        var arrow = UiBuild.Anchored("Arrow", indicator.transform, _centre, new Vector2(marker), Vector2.Zero);
        UiBuild.AddImage(arrow, UpgradeArrow, Color.white);
        tile.UpgradableIndicator = indicator;
        tile.UpgradableIndicatorObjTransform = UiBuild.Rect(arrow);
        indicator.SetActive(false);
        tile.UnlockedFooter = footer;
    }

    /// <summary>
    /// Shown for a card without a saved upgrade. It is separate from the lock overlay, which stands
    /// for a level still to be reached and hides both footers.
    /// </summary>
    private static void BuildLockedFooter(CardUI tile, Transform root)
    {
        var footer = Footer("LockedFooter", root);
        var plate = UiBuild.Stretched("Plate", footer.transform);
        UiBuild.Rect(plate).offsetMin = new Vector2(Inset, 18f);
        UiBuild.Rect(plate).offsetMax = new Vector2(-Inset, -18f);
        UiBuild.AddImage(plate, "RoundedRect", UiPalette.Pill, sliced: true);
        tile.NotFoundText = UiBuild.StretchedLabel("NotFound", plate.transform, "NOT FOUND", CountFontSize, UiPalette.TextMuted);
        tile.LockedFooter = footer;
    }

    /// <summary>
    /// The region is anchored along the bottom edge and has no height until offsetMax raises its
    /// top to FooterHeight.
    /// </summary>
    private static SceneObject Footer(string name, Transform root)
    {
        var footer = UiBuild.Region(name, root, 0f, 0f, 1f, 0f);
        UiBuild.Rect(footer).offsetMax = new Vector2(0f, FooterHeight);
        return footer;
    }

    private static void BuildGain(CardUI tile, Transform root)
    {
        // Over the illustration's lower right corner, clear of the name and the footer.
        var gain = UiBuild.Anchored("GainRoot", root, new Vector2(1f, 0f), new Vector2(112f, 70f), new Vector2(-6f, FooterHeight + 2f));
        UiBuild.AddImage(gain, GainBadge, Color.white, sliced: true);
        tile.GainText = UiBuild.StretchedLabel("Gain", gain.transform, "", GainFontSize, Color.white);
        gain.SetActive(false);
        tile.GainRoot = gain;
    }

    /// <summary>
    /// Hidden until CardUI.ShowLock turns it on and writes the condition. The plate for that text
    /// runs from 18 to 78 above the bottom edge, so it is 60 high.
    /// </summary>
    private static void BuildLock(CardUI tile, Transform root)
    {
        var overlay = UiBuild.Stretched("LockedOverlay", root);
        UiBuild.AddImage(overlay, "RoundedRect", UiPalette.LockedShade, sliced: true);
        UiBuild.Icon("Lock", overlay.transform, "LockIcon", _centre, new Vector2(120f), new Vector2(0f, 36f));
        var condition = UiBuild.Region("Condition", overlay.transform, 0f, 0f, 1f, 0f);
        UiBuild.Rect(condition).offsetMin = new Vector2(Inset, 18f);
        UiBuild.Rect(condition).offsetMax = new Vector2(-Inset, FooterHeight - 18f);
        UiBuild.AddImage(condition, "RoundedRect", UiPalette.Pill, sliced: true);
        tile.UnlockConditionText = UiBuild.StretchedLabel("Text", condition.transform, "", ConditionFontSize, UiPalette.TextLight);
        overlay.SetActive(false);
        tile.LockedOverlay = overlay;
    }

    // The sweep runs under a mask the tile's size, so it shows only while crossing the card.
    private static void BuildShine(CardUI tile, Transform root)
    {
        var mask = UiBuild.Stretched("ShineMask", root);
        mask.AddComponent<Mask>().showMaskGraphic = false;
        var shine = UiBuild.Anchored("Shine", mask.transform, _centre, new Vector2(110f, TileSize.Y + 40f), Vector2.Zero);
        UiBuild.AddImage(shine, UiSprites.ButtonShine, Color.white.WithAlpha(0.8f));
        tile.Shine = UiBuild.Rect(shine);
        // Parks the streak out of sight: half the tile and half the streak come to 137.5 + 55 =
        // 192.5, well short of the 500 it is moved away on either side.
        tile.Shine.localPosition = new Vector3(-CardUI.ShineTravel, 0f, 0f);

        var front = UiBuild.Stretched("FrontFX", root);
        var sparkles = front.AddComponent<CardSparkles>();
        // Array order is the order of popping. Even indices get the larger size of 46, odd ones
        // 34.
        Vector2[] spots = [new(-90f, 140f), new(96f, 120f), new(-70f, -60f), new(84f, -40f), new(0f, 170f)];
        sparkles.Sparkles = spots.Select((spot, i) =>
        {
            var star = UiBuild.AddImage(UiBuild.Anchored("Sparkle" + i, front.transform, _centre, new Vector2(i % 2 == 0 ? 46f : 34f), spot), "Star", new Color(1f, 0.96f, 0.7f));
            star.sceneObject.SetActive(false);
            return star;
        }).ToArray();
        front.SetActive(false);
        tile.UIFXs = sparkles;
        tile.FrontFX = front;
    }
}
