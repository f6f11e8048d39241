/*
 * Builds the widget shown at each drop zone and the popup that automates a zone, and paints the
 * commander portraits they need. BuildDropZones is the entry: portraits go into the atlas first,
 * then into a table indexed by source type, and after that come the widget template and the popup.
 * The smaller builders each make one piece, store its references on the component they are given
 * and bind its buttons to that component's methods. Most positions are measured down from the top
 * edge, so the heights of neighbouring pieces depend on each other.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class GameUi
{
    /// <summary>The commander portraits, one per drop-zone source type, named after the type.</summary>
    public const string CommanderSpritePrefix = "DzCommander";

    /// <summary>
    /// The inner pieces take their widths from this size: 310 for the name and the gain, 290 for
    /// the two buttons. The vertical offsets are fixed numbers and do not follow a change of
    /// height.
    /// </summary>
    public static readonly Vector2 DropZoneButtonSize = new(330f, 350f);

    /// <summary>
    /// Top centre. Used as both anchor and pivot, it makes a negative y the distance from the
    /// parent's top edge to the piece's own top edge.
    /// </summary>
    private static readonly Vector2 _dzTop = new(0.5f, 1f);

    // The drop-zone widget template and the drop-zone automation popup.
    static partial void BuildDropZones(UIController ui)
    {
        // Has to come before the table is built, since CommanderSprites only looks portraits up
        // and would leave null for one not yet painted.
        AddCommanderSprites();
        ui.CommanderSprites = CommanderSprites();
        // Loaded once and captured by the template's builder, so the widgets made from it share
        // one settings object.
        var look = LoadHudSettings();
        ui.DropZoneButtonTemplate = new Template("DzDropZoneButton", () => BuildDropZoneButton(look));
        // The popup root must already exist here; a null one would throw.
        ui.PopUpDropZoneAutomation = BuildDropZoneAutomation(ui.PopUpRoot!.transform);
    }

    /// <summary>
    /// Gives a table in which a type's numeric value is its index. Values below zero are left out,
    /// and at least one other value must exist because Max fails on an empty sequence.
    /// </summary>
    public static Sprite?[] CommanderSprites()
    {
        var types = Enum.GetValues<UpgradableCurrencySource.CurrencySourceType>().Where(t => (int)t >= 0).ToArray();
        // Sized by the largest value, not by the count. With values -1, 0 and 2 the table has
        // three slots and slot 1 stays null, so readers must allow for null.
        var sprites = new Sprite?[types.Max(t => (int)t) + 1];
        foreach (var type in types) sprites[(int)type] = SpriteAtlas.Find(CommanderSpritePrefix + type);
        return sprites;
    }

    // Top to bottom: the commander's portrait over the plate, his name, the zone's gain, the level-up button,
    // and the automate button hanging under the widget. The liberate button is a separate root placed over
    // the zone itself; the collect button hangs at the zone's collect anchor.
    private static SceneObject BuildDropZoneButton(HudSettings look)
    {
        var size = DropZoneButtonSize;
        var root = UIObjects.Create("DzDropZoneButton");
        var rect = UiBuild.Rect(root);
        // Anchors and pivot are all at the centre, so the widget's position is that of its middle.
        rect.anchorMin = rect.anchorMax = rect.pivot = _center;
        rect.sizeDelta = size;
        // Switched off before the component is added, so DropZoneButton is not active while its
        // references are being filled in.
        root.SetActive(false);
        var widget = root.AddComponent<DropZoneButton>();
        var text = HudSettings.ColorOf(look.TextColor);

        var bg = HudLook.Stretch("Background", rect);
        HudLook.Panel(bg, HudSettings.ColorOf(look.PanelColor));
        widget.BGRectTransform = bg;

        // Holds the portrait, name, level-up, collect and automate parts, so hiding it hides them
        // together. The gain and liberate roots hang on the widget itself and are not affected.
        var upgrade = HudLook.Stretch("UpgradeRoot", rect);
        widget._upgradeRoot = upgrade.sceneObject;
        // The portrait covers 0 to 132 from the top, the name 134 to 178, and the gain starts at
        // 178. The level-up button covers 212 to 330, which leaves 20 of the 350 below it.
        var portrait = HudLook.Rect("Commander", upgrade, _dzTop, _dzTop, new Vector2(0f, 0f), new Vector2(132f, 132f));
        widget.FactionImage = HudLook.Icon(portrait, null);
        widget.CommanderText = HudLook.Label(HudLook.Rect("CommanderName", upgrade, _dzTop, _dzTop, new Vector2(0f, -134f), new Vector2(size.X - 20f, 44f)),
            "", 36f, HudSettings.ColorOf(look.GaugeFillColor));
        widget.CommanderText.wordWrap = false;
        widget.UpgradeButton = BuildZoneLevelUp(upgrade, look, text, size);
        widget._collectFlyingRoot = BuildCollectButton(upgrade, widget, text);

        var gain = HudLook.Rect("GainRoot", rect, _dzTop, _dzTop, new Vector2(0f, -178f), new Vector2(size.X - 20f, 48f));
        widget._gainRoot = gain;
        widget._gainText = HudLook.Label(HudLook.Stretch("Gain", gain), "", look.SmallFontSize, text);

        // Anchored to the bottom edge by its own centre. With a height of 84 and an offset of -26
        // it reaches 16 into the widget and 68 below it.
        var automate = HudLook.Rect("AutomateButton", upgrade, _bottom, _center, new Vector2(0f, -26f), new Vector2(size.X - 40f, 84f));
        widget.AutomateButton = UiBuild.Button("Button", automate, "Automate", 38f, ButtonColor.Blue, widget.OnAutomateButtonClicked);
        UiBuild.Rect(widget.AutomateButton.sceneObject).StretchToParent();
        widget._automateButton = automate.sceneObject;

        // Built last, so the liberate plate draws over the other parts of the widget.
        BuildLiberateRoot(rect, widget, text);
        return root;
    }

    /// <summary>
    /// Makes the level-up button with its two text lines, step bar and level badge. The
    /// UpgradeButton is added first because the button's click is bound to its OnBuyButtonClicked.
    /// </summary>
    private static UpgradeButton BuildZoneLevelUp(RectTransform parent, HudSettings look, Color text, Vector2 size)
    {
        var buttonSize = new Vector2(size.X - 40f, 118f);
        var buttonRect = HudLook.Rect("LevelUp", parent, _dzTop, _dzTop, new Vector2(0f, -212f), buttonSize);
        var upgrade = buttonRect.sceneObject.AddComponent<UpgradeButton>();
        upgrade.KVButton = HudLook.Button(buttonRect, "", "", look.SmallFontSize, text, upgrade.OnBuyButtonClicked);
        // The button's own label is hidden because the two lines below take its place.
        upgrade.KVButton.Text1!.sceneObject.SetActive(false);
        // The first line covers 6 to 46 from the top and the second 46 to 86. The bar covers 94 to
        // 108 of the 118, so a taller line would soon run into it.
        const float line = 40f;
        upgrade._nbIncreasesText = HudLook.Label(HudLook.Rect("Increases", buttonRect, _dzTop, _dzTop, new Vector2(12f, -6f), new Vector2(buttonSize.X - 40f, line)),
            "", 34f, text);
        upgrade._increasesPriceText = HudLook.Label(HudLook.Rect("Price", buttonRect, _dzTop, _dzTop, new Vector2(12f, -6f - line), new Vector2(buttonSize.X - 40f, line)),
            "", 34f, text);
        var bar = HudLook.Rect("StepBar", buttonRect, _bottom, _bottom, new Vector2(0f, 10f), new Vector2(buttonSize.X - 36f, 14f));
        // The gauge gives back two images: the fill itself and, through the out parameter, the
        // prevision that goes with it.
        upgrade._fillBarImage = HudLook.Gauge(bar, look, out upgrade._fillBarPrevision, withPrevision: true);
        // Centred 6 units in from the button's top left corner, so the 54 wide badge sticks out 21
        // to the left and above.
        var badge = HudLook.Rect("LevelBadge", buttonRect, new Vector2(0f, 1f), _center, new Vector2(6f, -6f), new Vector2(54f, 54f));
        // The panel's sprite is replaced by a circle. Raycast is off, so a press on the badge is
        // not taken by it.
        HudLook.Panel(badge, HudSettings.ColorOf(look.BadgeColor), raycast: false).sprite = SpriteAtlas.Find("Circle");
        upgrade._levelText = HudLook.Label(HudLook.Stretch("Level", badge), "1", 30f, text);
        return upgrade;
    }

    /// <summary>
    /// Returns the anchor and not the button. The anchor can be moved to the zone's collect point
    /// while the button inside it is shown and hidden on its own.
    /// </summary>
    private static Transform BuildCollectButton(RectTransform parent, DropZoneButton widget, Color text)
    {
        var anchor = HudLook.Rect("CollectAnchor", parent, _center, _center, Vector2.Zero, new Vector2(230f, 96f));
        var kv = UiBuild.Button("CollectButton", anchor, "Collect", 40f, ButtonColor.Green, widget.OnCollectButtonClicked);
        UiBuild.Rect(kv.sceneObject).StretchToParent();
        kv.sceneObject.SetActive(false);
        widget._collectButton = kv.sceneObject;
        return anchor;
    }

    // Over the zone: the plate "LIBERATE" pops in from above.
    private static void BuildLiberateRoot(RectTransform parent, DropZoneButton widget, Color text)
    {
        // Two nested rectangles of equal size: the outer one is placed over the zone, and the
        // inner one can move or scale for the pop-in without disturbing that placement.
        var root = HudLook.Rect("LiberateRoot", parent, _center, _center, Vector2.Zero, new Vector2(300f, 110f));
        widget._liberateRoot = root.sceneObject;
        var visual = HudLook.Rect("LiberateVisual", root, _center, _center, Vector2.Zero, new Vector2(300f, 110f));
        var kv = UiBuild.Button("LiberateButton", visual, "Liberate", 44f, ButtonColor.Orange, widget.OnLiberateButtonClicked);
        UiBuild.Rect(kv.sceneObject).StretchToParent();
        HudLook.SetShine(kv, true);
        widget._liberateRootVisual = visual.sceneObject;
        // Only the outer root is switched off, so turning it on brings the plate back as well.
        root.sceneObject.SetActive(false);
    }

    // A commander per source type: the type's colour behind him, its emblem on his headgear.
    private static void AddCommanderSprites()
    {
        foreach (var type in Enum.GetValues<UpgradableCurrencySource.CurrencySourceType>())
        {
            // Skips values below zero, which have no slot in the table, and portraits already in
            // the atlas, so a second build adds nothing twice.
            if ((int)type < 0 || SpriteAtlas.Find(CommanderSpritePrefix + type) is not null) continue;
            var (back, gear) = CommanderColours(type);
            // The remainder picks the headgear: 0 is the beret, 1 the cap, 2 the helmet, so value
            // 4 gets the cap again. Types that share headgear still differ in colour where
            // CommanderColours lists them.
            var variant = (int)type % 3;
            SpriteAtlas.Add(CommanderSpritePrefix + type, 128, 128, p => PaintCommander(p, back, gear, variant));
        }
    }

    /// <summary>
    /// A type without its own entry gets two greys, so adding an enum value still yields a
    /// portrait.
    /// </summary>
    public static (Rgba32 Back, Rgba32 Gear) CommanderColours(UpgradableCurrencySource.CurrencySourceType type) => type switch
    {
        UpgradableCurrencySource.CurrencySourceType.Wolf => (new Rgba32(120, 136, 156), new Rgba32(62, 72, 88)),
        UpgradableCurrencySource.CurrencySourceType.Falcon => (new Rgba32(72, 152, 222), new Rgba32(30, 78, 140)),
        UpgradableCurrencySource.CurrencySourceType.Cobra => (new Rgba32(96, 178, 72), new Rgba32(40, 96, 36)),
        UpgradableCurrencySource.CurrencySourceType.Scorpion => (new Rgba32(226, 146, 56), new Rgba32(136, 78, 26)),
        UpgradableCurrencySource.CurrencySourceType.Shark => (new Rgba32(44, 140, 160), new Rgba32(20, 70, 92)),
        UpgradableCurrencySource.CurrencySourceType.Lion => (new Rgba32(232, 186, 60), new Rgba32(150, 96, 24)),
        _ => (new Rgba32(140, 140, 140), new Rgba32(70, 70, 70)),
    };

    /// <summary>
    /// Paints back to front on a 128 pixel square. Most shapes are drawn twice, first in the dark
    /// outline colour and then slightly smaller in their own colour, which leaves the rim.
    /// </summary>
    private static void PaintCommander(SpritePainter p, Rgba32 back, Rgba32 gear, int variant)
    {
        var outline = new Rgba32(30, 24, 20);
        var skin = new Rgba32(236, 188, 150);
        var uniform = new Rgba32(86, 98, 60);
        // Radius 63 under radius 58 leaves a dark rim of 5 pixels; the head below uses 25 and 22
        // for a rim of 3.
        p.Circle(64, 64, 63, outline);
        p.Circle(64, 64, 58, back);
        // Shoulders and collar.
        p.RoundedRect(22, 92, 84, 40, 20, outline);
        p.RoundedRect(25, 95, 78, 36, 18, uniform);
        p.Polygon([new(52, 94), new(64, 110), new(76, 94)], skin);
        // Head.
        p.Circle(64, 66, 25, outline);
        p.Circle(64, 66, 22, skin);
        p.Circle(56, 66, 3, outline);
        p.Circle(72, 66, 3, outline);
        p.Line(new Vector2(57, 78), new Vector2(71, 78), 3, outline);
        // Drawn after the head so that it covers the brow. The star painted afterwards is always
        // at (64, 44) with radius 6, so a new shape has to cover that spot too.
        switch (variant)
        {
            case 0: // Beret, pulled to one side.
                p.Polygon([new(36, 56), new(46, 36), new(78, 30), new(96, 46), new(90, 56)], outline);
                p.Polygon([new(39, 54), new(48, 39), new(77, 33), new(92, 46), new(87, 53)], gear);
                break;
            case 1: // Peaked cap.
                // The crown is 52 wide and the peak 60, so the peak stands out 4 pixels on either
                // side.
                p.RoundedRect(38, 30, 52, 26, 10, outline);
                p.RoundedRect(41, 33, 46, 21, 8, gear);
                p.RoundedRect(34, 52, 60, 8, 4, outline);
                break;
            default: // Helmet.
                p.Polygon([new(36, 60), new(40, 40), new(64, 28), new(88, 40), new(92, 60)], outline);
                p.Polygon([new(40, 57), new(44, 42), new(64, 32), new(84, 42), new(88, 57)], gear);
                break;
        }

        // The type's star on the headgear.
        p.Circle(64, 44, 6, new Rgba32(255, 226, 110));
    }

    /// <summary>
    /// Returns the popup component with its references set. Texts start empty apart from the
    /// button's, so the popup has to fill them when it opens for a zone.
    /// </summary>
    private static PopUpDropZoneAutomation BuildDropZoneAutomation(Transform popUpRoot)
    {
        var root = UiBuild.Stretched("PopUpDropZoneAutomation", popUpRoot);
        root.SetActive(false);
        // The shade takes every press, so the board under the popup never gets one.
        UiBuild.AddImage(root, null, UiPalette.Dim, raycast: true);
        var popup = root.AddComponent<PopUpDropZoneAutomation>();

        var panel = UiBuild.Anchored("Panel", root.transform, _center, new Vector2(940f, 1480f), new Vector2(0f, 0f));
        UiBuild.Rect(panel).pivot = _center;
        UiBuild.AddImage(panel, UiSprites.Panel, Color.white, sliced: true, raycast: true);
        var p = panel.transform;

        // One centre for the card slot and both glows, so they stay aligned when it is moved.
        var cardCentre = new Vector2(0f, -450f);
        // Rays first, glow second and the card slot later, so the card draws in front of both.
        popup._glow2 = UpgradeGlow("Glow2", p, CardUpgradeRaysSprite, cardCentre, 720f);
        popup._glow1 = UpgradeGlow("Glow1", p, CardUpgradeGlowSprite, cardCentre, 580f);

        var header = UiBuild.Anchored("Header", p, _dzTop, new Vector2(880f, 150f), new Vector2(0f, -28f));
        popup._headerImage = UiBuild.AddImage(header, null, Color.white, sliced: true);
        popup._titleText = UiBuild.Label(UiBuild.Stretched("Title", header.transform), "", 58f, UiPalette.Ink, wordWrap: false);

        // An empty slot of one card tile, shown at 1.1 times its size; the glows are not scaled
        // with it.
        popup._cardPlaceHolder = UiBuild.Rect(UpgradeCentred("CardPlaceHolder", p, _dzTop, CardTileSize, cardCentre));
        popup._cardPlaceHolder.localScale = new Vector3(1.1f);

        // Rows start at 720, 810 and 900 from the top. Each condition row is 80 high, which leaves
        // a gap of 10.
        popup._rarityText = ConditionRow("RarityCondition", p, -720f, out popup._rarityConditionCheck);
        popup._requiredLevelText = ConditionRow("LevelCondition", p, -810f, out popup._levelConditionCheck);

        var power = UiBuild.Anchored("PowerDisplayer", p, _dzTop, new Vector2(720f, 90f), new Vector2(0f, -900f));
        UiBuild.AddImage(power, "RoundedRect", UiPalette.Pill, sliced: true);
        popup._multiplierText = UiBuild.StretchedLabel("Power", power.transform, "", 50f, UiPalette.TextLight);
        popup._multiplierText.wordWrap = false;
        popup._powerDisplayer = power;

        popup._subTitleText = UiBuild.Label(UiBuild.Anchored("SubTitle", p, _dzTop, new Vector2(820f, 110f), new Vector2(0f, -1004f)),
            "", 40f, UiPalette.TextMuted, bold: false);

        // Covers 1130 to 1226 from the panel's top. The button row starts at 1480 - 44 - 160 =
        // 1276, so 50 units stay free between them.
        var need = UiBuild.Anchored("NeedUpgradeRoot", p, _dzTop, new Vector2(880f, 96f), new Vector2(0f, -1130f));
        popup._needUpgradeRoot = need;
        popup._upgradeButtonDuplicatesText = UpgradeCostPill("Duplicates", need.transform, new Vector2(0f, 0.5f), new Vector2(20f, 0f));
        popup._upgradeCurrencyText = UpgradeCostPill("UpgradeCurrency", need.transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f));
        // Takes the text's parent as the pill to show or hide, which holds only while
        // UpgradeCostPill puts the text directly under the pill.
        popup._ucRoot = popup._upgradeCurrencyText.transform.parent!.sceneObject;

        var row = UiBuild.Anchored("ButtonRow", p, _bottom, new Vector2(600f, 160f), new Vector2(0f, 44f));
        // Starts grey and with no click handler bound here, unlike the other buttons of this
        // popup.
        var button = UiBuild.Button("Button", row.transform, PopUpDropZoneAutomation.AutomateText, 62f, ButtonColor.Grey, null);
        UiBuild.Rect(button.sceneObject).StretchToParent();
        HudLook.SetShine(button, true);
        popup._button = button;
        popup._buttonText = button.Text1;
        popup._buttonLayout = row.AddComponent<RefreshLayout>();

        popup._closeButton = UpgradeCloseButton(p, popup.OnCloseButtonClicked);
        return popup;
    }

    // A line of one condition: its text and the tick shown once it holds.
    private static Text ConditionRow(string name, Transform parent, float top, out SceneObject? check)
    {
        // In the 560 wide row the text covers 30 to 450 and the tick 472 to 536, so a full text
        // stays clear of the tick. The tick is left active here; the popup sets it through the out
        // parameter, which always receives an object.
        var row = UiBuild.Anchored(name, parent, _dzTop, new Vector2(560f, 80f), new Vector2(0f, top));
        UiBuild.AddImage(row, "RoundedRect", UiPalette.Pill, sliced: true);
        var label = UiBuild.Label(UiBuild.Anchored("Text", row.transform, new Vector2(0f, 0.5f), new Vector2(420f, 80f), new Vector2(30f, 0f)),
            "", 46f, UiPalette.TextLight, TextAnchor.MiddleLeft, wordWrap: false);
        var tick = UiBuild.Anchored("Check", row.transform, new Vector2(1f, 0.5f), new Vector2(64f), new Vector2(-24f, 0f));
        UiBuild.AddImage(tick, "Check", DesignerColors.ToColor(Consts.VALID_TEXT_COLOR));
        check = tick;
        return label;
    }
}
