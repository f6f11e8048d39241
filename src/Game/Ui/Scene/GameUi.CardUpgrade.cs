/*
 * Builds the card upgrade popup in code and hands its parts to PopUpCardUpgrade, which fills in
 * the texts left empty here. BuildCardUpgrade paints the glow sprites first, because the glows ask
 * for them by name, then makes a hidden root, the details panel and the full-screen upgrade page.
 * The small Upgrade... helpers place the repeated pieces: rows, cost pills, glows and level
 * groups. Sibling order matters throughout, as later children are drawn over earlier ones.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class GameUi
{
    /// <summary>The soft disc and the sunburst behind the card in the upgrade popup and its upgrade page.</summary>
    public const string CardUpgradeGlowSprite = "CardUpgradeGlow", CardUpgradeRaysSprite = "CardUpgradeRays";

    public const string TapToContinueText = "Tap to continue";
    public const string UpgradeButtonText = "UPGRADE";

    /// <summary>A card tile's own size; both placeholders are made for it and scale it up.</summary>
    public static readonly Vector2 CardTileSize = new(275f, 410f);

    private static readonly Vector2 _upgradeTop = new(0.5f, 1f);
    private static readonly Color _upgradePageShade = new(0.02f, 0.03f, 0.05f, 0.985f);
    private static readonly Color _upgradeCardSlot = new(0.05f, 0.06f, 0.1f, 0.55f);

    // The card upgrade popup and its upgrade page.
    static partial void BuildCardUpgrade(UIController ui)
    {
        AddCardUpgradeSprites();
        var root = UiBuild.Stretched("PopUpCardUpgrade", ui.PopUpRoot!.transform);
        // Switched off before the popup component and the children are added, so nothing half
        // built is ever active.
        root.SetActive(false);
        // The shade takes every press, so the board under the popup never gets one.
        UiBuild.AddImage(root, null, UiPalette.Dim, raycast: true);
        var popup = root.AddComponent<PopUpCardUpgrade>();
        BuildCardDetails(popup, root.transform);
        // Comes after the details so that the page covers them; it hangs from the root, not the
        // panel, and so fills the whole popup.
        BuildUpgradePage(popup, root.transform);
        ui.PopUpCardUpgrade = popup;
    }

    // Top to bottom: the rarity's header with the name and level, the card over its glows, the rarity,
    // the description, the power now and next, the instruction, the two costs and the upgrade button.
    private static void BuildCardDetails(PopUpCardUpgrade popup, Transform root)
    {
        var panel = UiBuild.Anchored("Panel", root, _center, new Vector2(940f, 1500f), new Vector2(0f, 10f));
        UiBuild.AddImage(panel, UiSprites.Panel, Color.white, sliced: true, raycast: true);
        var p = panel.transform;

        // Measured from the middle of the panel's top edge, with negative y going down. The glows,
        // the slot and the placeholder share this point, so moving the card means changing only
        // this value, as long as it stays clear of the header and the rarity row.
        var cardCentre = new Vector2(0f, -520f);
        // Rays first, then the disc, then the slot and the placeholder: each lies over the one
        // before.
        popup._glow2 = UpgradeGlow("Glow2", p, CardUpgradeRaysSprite, cardCentre, 780f);
        popup._glow1 = UpgradeGlow("Glow1", p, CardUpgradeGlowSprite, cardCentre, 620f);

        var header = UiBuild.Anchored("Header", p, _upgradeTop, new Vector2(880f, 200f), new Vector2(0f, -28f));
        popup._header = UiBuild.AddImage(header, null, Color.white, sliced: true);
        popup._titleText = UiBuild.Label(UiBuild.Anchored("Title", header.transform, _upgradeTop, new Vector2(760f, 96f), new Vector2(0f, -14f)),
            "", 66f, UiPalette.Ink, wordWrap: false);
        popup._subTitleText = UiBuild.Label(UiBuild.Anchored("SubTitle", header.transform, _bottom, new Vector2(760f, 64f), new Vector2(0f, 22f)),
            "", 46f, UiPalette.Ink, wordWrap: false);

        // The slot follows the tile at its enlarged size: 275 x 410 times 1.15 is 316.25 x 471.5,
        // and the extra 24 leaves a 12 unit rim on each side. The 1.15 must match the
        // placeholder's scale below.
        UiBuild.AddImage(UpgradeCentred("CardSlot", p, _upgradeTop, CardTileSize * 1.15f + new Vector2(24f), cardCentre), "RoundedRect", _upgradeCardSlot, sliced: true);
        popup._cardPlaceholder = UiBuild.Rect(UpgradeCentred("CardPlaceholder", p, _upgradeTop, CardTileSize, cardCentre));
        popup._cardPlaceholder.localScale = new Vector3(1.15f);

        // The rows are stacked by hand from here down: rarity from -785 to -841, description from
        // -846 to -966, the power block from -976 to -1136, the costs from -1142 to -1242. Making
        // one taller means moving those below it.
        popup._rarityText = UpgradeLine("Rarity", p, -785f, 56f, 800f, "", 48f, UiPalette.TextLight);
        popup._descText = UpgradeLine("Description", p, -846f, 120f, 820f, "", 40f, UiPalette.TextMuted, bold: false);

        var upgradable = UiBuild.Anchored("UpgradableRoot", p, _upgradeTop, new Vector2(880f, 160f), new Vector2(0f, -976f));
        // Holds the power and the instruction, while _nonUpgradableRoot holds the two costs, so
        // each pair is shown or hidden by switching one object.
        popup._upgradableRoot = upgradable;
        var power = UiBuild.Anchored("Power", upgradable.transform, _upgradeTop, new Vector2(720f, 96f), Vector2.Zero);
        UiBuild.AddImage(power, "RoundedRect", UiPalette.Pill, sliced: true);
        // One line each: the popup shrinks a long power or cost to its pill.
        popup._powerText = UiBuild.StretchedLabel("PowerText", power.transform, "", 56f, UiPalette.TextLight);
        popup._powerText.wordWrap = false;
        popup._instructionText = UpgradeLine("Instruction", upgradable.transform, -102f, 52f, 800f, "", 40f, UiPalette.Title);

        var costs = UiBuild.Anchored("NonUpgradableRoot", p, _upgradeTop, new Vector2(880f, 100f), new Vector2(0f, -1142f));
        popup._nonUpgradableRoot = costs;
        // The pills hang from opposite edges of the 880 wide row: 20 to 420 and 460 to 860, a gap
        // of 40 between them.
        popup._duplicatesText = UpgradeCostPill("Duplicates", costs.transform, new Vector2(0f, 0.5f), new Vector2(20f, 0f));
        popup._ucText = UpgradeCostPill("UpgradeCurrency", costs.transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f));

        var button = UiBuild.Button("UpgradeButton", p, UpgradeButtonText, 62f, ButtonColor.Grey, popup.OnButtonClicked);
        var buttonRect = UiBuild.Rect(button.sceneObject);
        // The pivot goes to the bottom with the anchors, so the 44 below is the gap between the
        // button's lower edge and the panel's.
        buttonRect.anchorMin = buttonRect.anchorMax = buttonRect.pivot = _bottom;
        buttonRect.sizeDelta = new Vector2(560f, 160f);
        buttonRect.anchoredPosition = new Vector2(0f, 44f);
        popup._button = button;

        // Added last, so the cross lies over the rest of the panel.
        popup._closeButton = UpgradeCloseButton(p, popup.OnCloseButtonClicked);
    }

    // Over the details: the name, the card, the old level fading into the new one and the tap marker.
    // The whole page is one button: a tap skips the wait, and once closable closes the page.
    private static void BuildUpgradePage(PopUpCardUpgrade popup, Transform root)
    {
        var page = UiBuild.Stretched("UpgradePage", root);
        var shade = UiBuild.AddImage(page, null, _upgradePageShade, raycast: true);
        var tap = page.AddComponent<Button>();
        tap.targetGraphic = shade;
        // A white pressed tint keeps the full-screen shade from changing colour at each tap.
        tap.pressedColor = Color.white;
        tap.onClick.AddListener(popup.OnUpgradePageClicked);
        popup._upgradePageRoot = page;
        var t = page.transform;

        // Measured from the page's centre. At scale 1.3 the card is 533 high and spans 436.5 down
        // to -96.5, which clears the level groups, whose top is at -215.
        var cardCentre = new Vector2(0f, 170f);
        // These two glows are stored in no popup field, so their tint is set here; the details'
        // glows are kept in _glow2 and _glow1.
        UpgradeGlow("Rays", t, CardUpgradeRaysSprite, cardCentre, 900f, _center).color = UiPalette.Title.WithAlpha(0.28f);
        UpgradeGlow("Glow", t, CardUpgradeGlowSprite, cardCentre, 720f, _center).color = UiPalette.Title.WithAlpha(0.45f);
        popup._UPTitleText = UiBuild.Label(UiBuild.Anchored("Title", t, _center, new Vector2(960f, 110f), new Vector2(0f, 650f)),
            "", 78f, UiPalette.Title, wordWrap: false);
        popup._UPCardPlaceholder = UiBuild.Rect(UpgradeCentred("CardPlaceholder", t, _center, CardTileSize, cardCentre));
        popup._UPCardPlaceholder.localScale = new Vector3(1.3f);
        // The card is the natural place to tap: its tile's own button must not take the page's taps.
        popup._UPCardPlaceholder.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;

        // Both level groups stand on the same spot, and each has its own CanvasGroup so that one
        // can fade out as the other fades in.
        var levelAt = new Vector2(0f, -330f);
        popup._UPOldLevelRoot = UpgradeLevelGroup("OldLevel", t, levelAt, out popup._UPOldLevelLevelText, out popup._UPOldLevelMultText);
        popup._UPNewLevelRoot = UpgradeLevelGroup("NewLevel", t, levelAt, out popup._UPNewLevelLevelText, out popup._UPNewLevelMultText);

        var marker = UiBuild.Anchored("TapToQuit", t, _bottom, new Vector2(900f, 80f), new Vector2(0f, 230f));
        UiBuild.Label(marker, TapToContinueText, 48f, UiPalette.TextMuted, wordWrap: false);
        popup._UPTapToQuit = marker;
        // Hidden apart from the root, so activating the popup shows only the details until the
        // page is switched on as well.
        page.SetActive(false);
    }

    /// <summary>
    /// Returns the CanvasGroup because one alpha then fades both lines together; the two texts come
    /// back through the out parameters.
    /// </summary>
    private static CanvasGroup UpgradeLevelGroup(string name, Transform parent, Vector2 at, out Text? level, out Text? mult)
    {
        var group = UpgradeCentred(name, parent, _center, new Vector2(900f, 230f), at);
        var canvasGroup = group.AddComponent<CanvasGroup>();
        level = UiBuild.Label(UiBuild.Anchored("Level", group.transform, _upgradeTop, new Vector2(900f, 100f), Vector2.Zero), "", 76f, UiPalette.TextLight, wordWrap: false);
        mult = UiBuild.Label(UiBuild.Anchored("Mult", group.transform, _bottom, new Vector2(900f, 100f), Vector2.Zero), "", 68f,
            DesignerColors.ToColor(Consts.VALID_TEXT_COLOR), wordWrap: false);
        return canvasGroup;
    }

    /// <summary>
    /// The anchor also decides which edge the offset counts from, so a right-hand pill needs a
    /// negative x. Only the label is returned, since the pill itself does not change.
    /// </summary>
    private static Text UpgradeCostPill(string name, Transform parent, Vector2 anchor, Vector2 offset)
    {
        var pill = UiBuild.Anchored(name, parent, anchor, new Vector2(400f, 96f), offset);
        UiBuild.AddImage(pill, "RoundedRect", UiPalette.Pill, sliced: true);
        var label = UiBuild.StretchedLabel("Text", pill.transform, "", 50f, UiPalette.TextLight);
        label.wordWrap = false;
        return label;
    }

    /// <summary>
    /// The top value is the distance from the parent's top edge to the row's own top, and so is
    /// negative for a row inside the parent.
    /// </summary>
    private static Text UpgradeLine(string name, Transform parent, float top, float height, float width, string text, float size, Color colour, bool bold = true) =>
        UiBuild.Label(UiBuild.Anchored(name, parent, _upgradeTop, new Vector2(width, height), new Vector2(0f, top)), text, size, colour, bold: bold);

    /// <summary>
    /// Without an anchor the centre is measured from the parent's top edge, as the details panel
    /// needs; the upgrade page passes _center instead.
    /// </summary>
    private static Image UpgradeGlow(string name, Transform parent, string sprite, Vector2 centre, float side, Vector2? anchor = null) =>
        UiBuild.AddImage(UpgradeCentred(name, parent, anchor ?? _upgradeTop, new Vector2(side), centre), sprite, Color.white);

    // A child anchored at a point of its parent with its own centre placed at an offset from it.
    private static SceneObject UpgradeCentred(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 centre)
    {
        var o = UiBuild.Anchored(name, parent, anchor, size, centre);
        // Moving the pivot makes the offset point at the centre, and lets a scaled placeholder
        // grow evenly around that point instead of away from its anchor.
        UiBuild.Rect(o).pivot = _center;
        return o;
    }

    // A round cross straddling the panel's top-right corner.
    private static SceneObject UpgradeCloseButton(Transform panel, Action onClick)
    {
        // The centre lies 34 inside the corner and the half size is 56, so the button sticks out
        // 22 beyond the panel on both sides.
        var close = HudLook.Rect("CloseButton", panel, Vector2.One, _center, new Vector2(-34f, -34f), new Vector2(112f, 112f));
        var face = UiBuild.AddImage(close.sceneObject, "Circle", UiPalette.Warning, raycast: true);
        var button = close.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(onClick);
        HudLook.Icon(HudLook.Rect("Cross", close, _center, _center, Vector2.Zero, new Vector2(64f, 64f)), SpriteAtlas.Find("Cross"));
        return close.sceneObject;
    }

    private static void AddCardUpgradeSprites()
    {
        // One check covers both sprites because they are added together; a sprite added here later
        // is skipped too whenever the glow is already present.
        if (SpriteAtlas.Find(CardUpgradeGlowSprite) is not null) return;
        // The radii run from 47 down to 7 in steps of 4, so the middle lies under 11 faint discs
        // and the outer rim under one.
        SpriteAtlas.Add(CardUpgradeGlowSprite, 96, 96, p =>
        {
            // Layered discs fading outwards.
            for (var r = 47f; r > 4f; r -= 4f) p.Circle(48, 48, r, new Rgba32(255, 255, 255, 22));
        });
        SpriteAtlas.Add(CardUpgradeRaysSprite, 128, 128, p =>
        {
            const int rays = 12;
            for (var i = 0; i < rays; i++)
            {
                // Rays start every 30 degrees and each is 30 / 2.4 = 12.5 degrees wide, leaving
                // gaps of 17.5. Dividing by less than 1 would make neighbours overlap.
                var a = i * MathF.Tau / rays;
                var b = a + MathF.Tau / rays / 2.4f;
                p.Polygon([new(64, 64), new(64 + 64 * MathF.Cos(a), 64 + 64 * MathF.Sin(a)), new(64 + 64 * MathF.Cos(b), 64 + 64 * MathF.Sin(b))],
                    new Rgba32(255, 255, 255, 150));
            }

            // A disc over the hub, where the points of all the rays meet.
            p.Circle(64, 64, 30, new Rgba32(255, 255, 255, 90));
        });
    }
}
