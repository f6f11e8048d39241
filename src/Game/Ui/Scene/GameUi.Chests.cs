/*
 * Puts the chest screens together in code and hands their parts to the popup components, which run
 * them later. BuildChests is the entry: it paints the shared sprites, then stores the tile
 * template and both popups on the UIController. Each builder adds its component before it creates
 * the buttons, since the buttons bind to that component's methods. Children are created back to
 * front, because later siblings draw over earlier ones. Texts mostly start empty, and several
 * parts start hidden until their popup needs them.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The chest presentation and chest opening popups and the reward tile: built inactive under the popup root,
// each over a shade that takes every press.
public static partial class GameUi
{
    /// <summary>
    /// These names are the atlas keys. The glow's key also stands for the whole set when
    /// PaintChestSprites checks whether it has already run.
    /// </summary>
    public const string ChestGlowSprite = "ChestPopupGlow", ChestRaysSprite = "ChestPopupRays", ChestRingSprite = "ChestPopupRing";
    public static readonly Vector2 RewardTileSize = CardTileLook.TileSize;
    /// <summary>
    /// CardsHeight is shared by the tile slot and by the two markers beside it, so a tile travels
    /// level. RevealScale enlarges only the single tile on show, not the recap grid.
    /// </summary>
    private const float ChestImageSize = 760f, RevealScale = 1.45f, CardsHeight = 230f;
    private static readonly Vector2 _middle = new(0.5f);
    private static readonly Color _chestShade = new(0.02f, 0.03f, 0.07f, 0.94f);

    /// <summary>
    /// Without a popup root nothing is built, and the template and both popup references stay as
    /// they were. Painting comes first because the builders below name these sprites.
    /// </summary>
    static partial void BuildChests(UIController ui)
    {
        if (ui.PopUpRoot is null) return;
        PaintChestSprites();
        CardTileLook.EnsurePainted();
        // The template receives the builder method itself, so a tile's whole structure is defined
        // in BuildRewardCard.
        ui.RewardCardTemplate = new Template("RewardCard", BuildRewardCard);
        ui.PopUpChestPresentation = BuildChestPresentation(ui.PopUpRoot.transform);
        ui.PopUpChest = BuildChestOpening(ui.PopUpRoot.transform);
    }

    /// <summary>
    /// Adds the three sprites once. Only the glow is looked up, so the three must be added
    /// together; a sprite added elsewhere under the glow's name would keep the other two from being
    /// painted.
    /// </summary>
    private static void PaintChestSprites()
    {
        if (SpriteAtlas.Find(ChestGlowSprite) is not null) return;
        // Small: they are soft shapes drawn large, and the one atlas is shared by every screen.
        SpriteAtlas.Add(ChestGlowSprite, 64, 64, p =>
        {
            // Ten discs with radii 32, 29 and so on down to 5, each at alpha 24. The centre lies
            // under all ten and the rim under one, which makes the soft falloff.
            for (var r = 32; r > 2; r -= 3) p.Circle(32, 32, r, new Rgba32(255, 255, 255, 24));
        });
        SpriteAtlas.Add(ChestRaysSprite, 96, 96, p =>
        {
            const int rays = 14;
            for (var i = 0; i < rays; i++)
            {
                // Fourteen rays give a step of about 25.7 degrees. Each wedge fills 45 percent of
                // its step, about 11.6 degrees, and the rest stays clear as the gap.
                var a = i * MathF.Tau / rays;
                var b = a + MathF.Tau / rays * 0.45f;
                // A triangle from the sprite's centre to two points 48 pixels out, so the rays
                // just reach the edge of the 96 pixel square.
                p.Polygon([new(48, 48), new(48 + 48 * MathF.Cos(a), 48 + 48 * MathF.Sin(a)), new(48 + 48 * MathF.Cos(b), 48 + 48 * MathF.Sin(b))],
                    new Rgba32(255, 255, 255, 70));
            }
        });
        // Painted white so that the colour of the image that uses it decides the tint;
        // BurstController also fades it through that colour.
        SpriteAtlas.Add(ChestRingSprite, 64, 64, p => p.Ring(32, 32, 30, 5, SpritePainter.White));
    }

    /// <summary>
    /// Builds one tile and fills the fields of its RewardCard. Title and quantity start empty and
    /// the picture starts as the chest icon, to be replaced when a reward is shown.
    /// </summary>
    private static SceneObject BuildRewardCard()
    {
        var root = UIObjects.Create("RewardCard");
        UiBuild.Rect(root).sizeDelta = RewardTileSize;
        var tile = root.AddComponent<RewardCard>();
        UiBuild.AddImage(UiBuild.Stretched("BG", root.transform), UiSprites.Panel, Color.white, sliced: true);
        var inner = UiBuild.Stretched("Inner", root.transform);
        // Insets the inner plate by 18 on each side, so it is 36 narrower and 36 lower than the
        // tile and the outer panel shows as a frame.
        UiBuild.Rect(inner).offsetMin = new Vector2(18f, 18f);
        UiBuild.Rect(inner).offsetMax = new Vector2(-18f, -18f);
        UiBuild.AddImage(inner, "RoundedRect", UiPalette.PanelInner, sliced: true);
        var title = UiBuild.Anchored("Title", root.transform, new Vector2(0.5f, 1f), new Vector2(RewardTileSize.X - 40f, 70f), new Vector2(0f, -30f));
        tile._cardTitle = UiBuild.Label(title, "", 34f, UiPalette.Title, wordWrap: false);
        // Created before the illustration so that it draws behind it; at 230 against 170 it shows
        // 30 units around the picture.
        var halo = UiBuild.Anchored("Halo", root.transform, _middle, new Vector2(230f), new Vector2(0f, 10f));
        UiBuild.AddImage(halo, ChestGlowSprite, UiPalette.Title.WithAlpha(0.6f));
        tile._illustration = UiBuild.Icon("Illustration", root.transform, "ChestIcon", _middle, new Vector2(170f), new Vector2(0f, 10f));
        var quantity = UiBuild.Anchored("Quantity", root.transform, new Vector2(0.5f, 0f), new Vector2(RewardTileSize.X - 40f, 80f), new Vector2(0f, 34f));
        tile._quantityText = UiBuild.Label(quantity, "", 56f, UiPalette.TextLight, wordWrap: false);
        return root;
    }

    /// <summary>
    /// Returns the popup component with its references filled. It relies on child names made by
    /// PopupFrame and CloseButton, so renaming a child there breaks the lookups here.
    /// </summary>
    private static PopUpChestPresentation BuildChestPresentation(Transform parent)
    {
        var (root, panel) = PopupFrame("PopUpChestPresentation", parent, new Vector2(920f, 1380f), "");
        var popup = root.AddComponent<PopUpChestPresentation>();
        // The frame was given an empty title; the popup writes the real one through this
        // reference. A missing path would give null and fail right here.
        popup.TitleText = panel.transform.Find("TitleBar/Title")!.GetComponent<Text>();
        CloseButton(panel.transform, popup.OnCloseButtonClicked);
        // CloseButton has to run first, because this finds the child it has just created.
        popup._closeButton = panel.transform.Find("CloseButton")!.sceneObject;

        // The blocks stack down from the panel's top: the stage ends at 150 + 470 = 620, the name
        // starts at 636 and ends at 726, and the info column starts at 736. A change of one height
        // means moving those below.
        var stage = UiBuild.Anchored("Stage", panel.transform, new Vector2(0.5f, 1f), new Vector2(820f, 470f), new Vector2(0f, -150f));
        popup._headerImage = UiBuild.AddImage(stage, "RoundedRect", Color.white, sliced: true);
        // Darkens the header image by 45 percent so the rays, the glow and the chest, created
        // after it, stand out.
        UiBuild.AddImage(UiBuild.Stretched("Shade", stage.transform), "RoundedRect", new Color(0f, 0f, 0f, 0.45f), sliced: true);
        popup._glow2 = UiBuild.AddImage(UiBuild.Anchored("Glow2", stage.transform, _middle, new Vector2(560f), Vector2.Zero), ChestRaysSprite, Color.white);
        popup._glow1 = UiBuild.AddImage(UiBuild.Anchored("Glow1", stage.transform, _middle, new Vector2(440f), Vector2.Zero), ChestGlowSprite, Color.white);
        var holder = UiBuild.Anchored("ChestHolder", stage.transform, _middle, new Vector2(460f), new Vector2(0f, -6f));
        popup.ChestHolder = holder.AddComponent<RawImage>();
        popup.ChestHolder.raycastTarget = false;

        var name = UiBuild.Anchored("Name", panel.transform, new Vector2(0.5f, 1f), new Vector2(820f, 90f), new Vector2(0f, -636f));
        popup.NameText = UiBuild.Label(name, "", 66f, UiPalette.Title, wordWrap: false);

        var info = UiBuild.Anchored("Info", panel.transform, new Vector2(0.5f, 1f), new Vector2(820f, 420f), new Vector2(0f, -736f));
        // The column only places its children and leaves their sizes alone, so each child must
        // bring its own. Two lines of 74, the 250 row and two gaps of 10 make 418, just inside the
        // 420 of the block.
        var column = info.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.UpperCenter;
        column.spacing = 10f;
        column.childControlWidth = false;
        column.childControlHeight = false;
        column.childForceExpandWidth = false;
        column.childForceExpandHeight = false;
        popup.InfoRoot = info.transform;
        popup.UpgradeCurrencyText = InfoLine(info.transform, "UpgradeCurrency");
        popup.CardNumber = InfoLine(info.transform, "CardNumber");

        var guarantees = UIObjects.Create("ChestGuarantees", info.transform);
        UiBuild.Rect(guarantees).sizeDelta = new Vector2(820f, 250f);
        // Holders keep their own width of 180. Four of them with gaps of 20 take 780 of the 820
        // available; a fifth would need 980.
        var row = guarantees.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = 20f;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        popup.ChestGuaranteeRoot = guarantees.transform;
        // One holder per entry of CardRarities, in the same order, so a rarity's index is also its
        // holder's index. The collection expression runs the builder at once, so the holders exist
        // when this line ends.
        popup.ChestGuaranteeRarityHolders = [.. Enumerable.Range(0, UiSprites.CardRarities.Length).Select(i => GuaranteeHolder(guarantees.transform, i))];

        var collect = UiBuild.Anchored("CollectButton", panel.transform, new Vector2(0.5f, 0f), new Vector2(600f, 170f), new Vector2(0f, 60f));
        popup.CollectButtonBG = UiBuild.Button("Button", collect.transform, "", 60f, ButtonColor.Green, popup.OnClick);
        UiBuild.Rect(popup.CollectButtonBG.sceneObject).StretchToParent();
        popup.CollectButtonText = popup.CollectButtonBG.Text1;
        // Shares the bottom strip with the collect button: it sits at 66 where the button sits at
        // 60.
        var timer = UiBuild.Anchored("CollectTimer", panel.transform, new Vector2(0.5f, 0f), new Vector2(800f, 160f), new Vector2(0f, 66f));
        popup.CollectTimerText = UiBuild.Label(timer, "", 46f, UiPalette.TextMuted, bold: false);
        return popup;
    }

    /// <summary>
    /// The size is set here because the column does not control it.
    /// </summary>
    private static Text InfoLine(Transform parent, string name)
    {
        var line = UIObjects.Create(name, parent);
        UiBuild.Rect(line).sizeDelta = new Vector2(820f, 74f);
        return UiBuild.Label(line, "", 54f, UiPalette.TextLight, wordWrap: false);
    }

    private static ChestGuaranteeRarityHolder GuaranteeHolder(Transform parent, int index)
    {
        var line = UIObjects.Create("Guarantee" + index, parent);
        UiBuild.Rect(line).sizeDelta = new Vector2(180f, 250f);
        var holder = line.AddComponent<ChestGuaranteeRarityHolder>();
        holder.CardRarityImage = UiBuild.Icon("Card", line.transform, "CardCommon", new Vector2(0.5f, 1f), new Vector2(110f, 150f), Vector2.Zero);
        // The card picture is stretched to 110 by 150 as a sliced sprite, so its borders keep
        // their shape while the middle gives way.
        holder.CardRarityImage.preserveAspect = false;
        holder.CardRarityImage.type = ImageType.Sliced;
        var amount = UiBuild.Anchored("Amount", line.transform, new Vector2(0.5f, 1f), new Vector2(110f, 60f), new Vector2(0f, -48f));
        holder.CardRarityAmount = UiBuild.Label(amount, "", 46f, Color.white, wordWrap: false);
        var name = UiBuild.Anchored("Name", line.transform, new Vector2(0.5f, 0f), new Vector2(180f, 60f), new Vector2(0f, 30f));
        holder.RarityName = UiBuild.Label(name, "", 36f, UiPalette.TextMuted, wordWrap: false);
        // Starts hidden, so a rarity the chest does not guarantee takes no room in the row.
        line.SetActive(false);
        return holder;
    }

    private static PopUpChest BuildChestOpening(Transform parent)
    {
        var root = UiBuild.Stretched("PopUpChest", parent);
        // Switched off before PopUpChest is added, so the component is never on an active object
        // while its references are still missing.
        root.SetActive(false);
        UiBuild.AddImage(root, null, _chestShade, raycast: true);
        var popup = root.AddComponent<PopUpChest>();
        var t = root.transform;

        // The markers are empty points the popup moves things between. On a canvas 1920 high the
        // top edge is 960 above the centre, and a 760 chest centred at 1400 has its lower edge at
        // 1020, so it waits out of view.
        popup._chestArrivalSpawn = Marker(t, "ChestArrivalSpawn", new Vector2(0f, 1400f));
        popup._chestUpperPosition = Marker(t, "ChestUpperPosition", new Vector2(0f, 120f));
        popup._chestLowerPosition = Marker(t, "ChestLowerPosition", new Vector2(0f, -560f));
        // The tiles come in from the right and leave to the left at the height they are shown.
        popup._rewardCardsSpawn = Marker(t, "RewardCardsSpawn", new Vector2(1200f, CardsHeight));
        popup._rewardCardsCemetery = Marker(t, "RewardCardsCemetery", new Vector2(-1200f, CardsHeight));

        // Centred on the chest's upper position and created before the chest, so the rays lie
        // behind it there.
        var glow = UiBuild.Anchored("UIGlow", t, _middle, new Vector2(1100f), new Vector2(0f, 120f));
        popup.UIGlow = UiBuild.AddImage(glow, ChestRaysSprite, UiPalette.Title.WithAlpha(0.5f));

        BuildChestImage(popup, t);

        var title = UiBuild.Anchored("Title", t, new Vector2(0.5f, 1f), new Vector2(980f, 140f), new Vector2(0f, -290f));
        popup._titleText = UiBuild.Label(title, "", 88f, UiPalette.Title, wordWrap: false);

        var tap = UiBuild.Anchored("TapToOpen", t, _middle, new Vector2(900f, 110f), new Vector2(0f, -380f));
        UiBuild.Label(tap, "Tap to open!", 72f, UiPalette.TextLight);
        tap.SetActive(false);
        popup._tapToOpen = tap;

        // The slot is one tile in size and scaled by 1.45, so a tile placed in it appears enlarged
        // without a layout of its own.
        var cards = UiBuild.Anchored("Cards", t, _middle, RewardTileSize, new Vector2(0f, CardsHeight));
        cards.transform.localScale = new Vector3(RevealScale, RevealScale, 1f);
        popup._cardsRoot = cards.transform;

        // Sits 250 to the right of the chest's lower position and 190 above it (-560 + 190 =
        // -370), which is over the upper right part of the picture.
        var count = UiBuild.Anchored("RewardCount", t, _middle, new Vector2(130f), new Vector2(250f, -370f));
        UiBuild.AddImage(count, "Circle", UiPalette.Badge);
        popup._rewardCountText = UiBuild.StretchedLabel("Count", count.transform, "0", 72f, Color.white);
        count.SetActive(false);
        popup._rewardCount = count;

        BuildRecap(popup, t);

        // On top of everything: a tap anywhere, even on a tile, moves the opening on.
        var catcher = UiBuild.Stretched("TapCatcher", t);
        // Invisible, yet it still takes presses because raycast is on. It has to remain the last
        // child, or a later sibling could take the tap first.
        var face = UiBuild.AddImage(catcher, null, Color.clear, raycast: true);
        var button = catcher.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(popup.OnPopUpChestClicked);
        return popup;
    }

    // The chest's picture and the effects that travel with it.
    private static void BuildChestImage(PopUpChest popup, Transform t)
    {
        // Starts at the same offset as ChestArrivalSpawn. Everything below is parented to this
        // holder, so moving or scaling it carries the halo, burst, sparkles, droplets and dust
        // along.
        var place = UiBuild.Anchored("ChestPlaceHolder", t, _middle, new Vector2(ChestImageSize), new Vector2(0f, 1400f));
        popup._chestPlaceHolder = UiBuild.Rect(place);
        UiBuild.AddImage(UiBuild.Anchored("Halo", place.transform, _middle, new Vector2(ChestImageSize * 1.1f), Vector2.Zero), ChestGlowSprite, UiPalette.Title.WithAlpha(0.55f));
        var image = UiBuild.Stretched("ChestTexture", place.transform);
        popup._chesTexture = image.AddComponent<RawImage>();
        popup._chesTexture.raycastTarget = false;

        var burst = UiBuild.Anchored("UIChestAnim", place.transform, _middle, new Vector2(ChestImageSize * 0.8f), new Vector2(0f, 60f));
        var ring = UiBuild.AddImage(burst, ChestRingSprite, UiPalette.Title);
        popup._uiChestAnim = burst.AddComponent<Animator>();
        // The clip drives this very ring, so the controller belongs to this popup and can't be
        // shared with another.
        popup._uiChestAnim.controller = BurstController(ring);
        burst.SetActive(false);

        var sparkles = UiBuild.Anchored("UIFXs", place.transform, _middle, new Vector2(ChestImageSize), Vector2.Zero);
        // Offsets from the chest's centre. Stars with an even index are 90 wide and the odd ones
        // 64, and all are off until the effect shows them.
        Vector2[] spots = [new(-250f, 220f), new(230f, 260f), new(-300f, -40f), new(300f, 40f), new(-160f, 330f), new(150f, -160f), new(0f, 360f)];
        var fx = sparkles.AddComponent<CardSparkles>();
        fx.Sparkles = [.. spots.Select((spot, i) =>
        {
            var star = UiBuild.AddImage(UiBuild.Anchored("Sparkle" + i, sparkles.transform, _middle, new Vector2(i % 2 == 0 ? 90f : 64f), spot), "Star", new Color(1f, 0.95f, 0.65f));
            star.sceneObject.SetActive(false);
            return star;
        })];
        popup._uiFXs = fx;

        // A rectangle of no size serves as a bare point of origin, at the same height as the
        // burst. The dust below has its own point, 220 under the centre.
        var droplets = UiBuild.Anchored("UIDroplets", place.transform, _middle, Vector2.Zero, new Vector2(0f, 60f));
        popup._uiDroplets = droplets.AddComponent<UIParticleDroplets>();
        popup._uiDroplets.Droplet = UIParticleDroplets.DefaultDroplet(UiPalette.Title);
        popup._uiDroplets.Amount = new Vector2(14f, 22f);

        var dust = UiBuild.Anchored("Dust", place.transform, _middle, Vector2.Zero, new Vector2(0f, -220f));
        popup._dustFX = dust.AddComponent<UIParticleDroplets>();
        popup._dustFX.Droplet = UIParticleDroplets.DefaultDroplet(new Color(0.85f, 0.78f, 0.62f, 0.8f));
        popup._dustFX.DropletSpeed = new Vector2(200f, 420f);
    }

    // "UI_Burst": the ring grows out of the opened chest and fades.
    private static AnimatorController BurstController(Image ring)
    {
        var controller = new AnimatorController("ChestBurst");
        var layer = controller.AddLayer("Base");
        layer.AddState("Empty", new AnimationClip("Empty", 1f, true));
        // The state and its clip take their name from PopUpChest.BurstClip, so the popup and the
        // controller agree on it.
        layer.AddState(PopUpChest.BurstClip, new AnimationClip(PopUpChest.BurstClip, 0.6f, false, (_, time, _) =>
        {
            // Progress from 0 to 1; the 0.6 must match the clip length above. At 0.3 seconds f is
            // 0.5, giving scale 1.2 and alpha 0.5; at the end it is scale 2 and alpha 0. The clamp
            // holds those end values if the time runs over.
            var f = Math.Clamp(time / 0.6f, 0f, 1f);
            ring.transform.localScale = new Vector3(0.4f + 1.6f * f, 0.4f + 1.6f * f, 1f);
            ring.color = ring.color.WithAlpha(1f - f);
        }));
        return controller;
    }

    private static void BuildRecap(PopUpChest popup, Transform t)
    {
        var title = UiBuild.Anchored("RecapTitle", t, _middle, new Vector2(900f, 140f), new Vector2(0f, 720f));
        // Hidden by an alpha of 0 and not by being inactive, so it can be faded in; the grid below
        // is switched off instead.
        popup._recapTitle = UiBuild.Label(title, "Rewards", 96f, Color.white.WithAlpha(0f));

        var recap = UiBuild.Anchored("RecapCards", t, _middle, new Vector2(1000f, 880f), new Vector2(0f, 120f));
        var grid = recap.AddComponent<GridLayoutGroup>();
        // Cells are the plain tile size. Three columns with two gaps of 30 leave 940 of the 1000
        // width, so tiles up to about 313 wide fit.
        grid.cellSize = RewardTileSize;
        grid.spacing = new Vector2(30f, 30f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;
        recap.SetActive(false);
        popup._recapCardRoot = recap;
    }

    /// <summary>
    /// Makes a rectangle of no size at an offset from the parent's centre; only its position
    /// matters.
    /// </summary>
    private static RectTransform Marker(Transform parent, string name, Vector2 offset) =>
        UiBuild.Rect(UiBuild.Anchored(name, parent, _middle, Vector2.Zero, offset));
}
