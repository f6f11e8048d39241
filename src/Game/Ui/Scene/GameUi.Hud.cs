/*
 * Builds the heads-up display in code: the income widget with its level-up button, the troop shop
 * and the rewarded-loot popup. BuildHud loads one HudSettings, passes it to each builder and
 * stores the returned components on the UIController. Every builder follows the same path: make a
 * rect, add the component that drives it, then fill that component's fields with the labels,
 * gauges and buttons created for it. Order counts in BuildHud, where the sprites are added before
 * they are looked up and the income widget exists before the troop shop that takes its
 * CanvasGroup.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class GameUi
{
    /// <summary>
    /// Points are fractions of a rect with y growing upwards, so this is the middle and _bottom is
    /// the middle of the lower edge. Both serve as anchor and as pivot.
    /// </summary>
    private static readonly Vector2 _center = new(0.5f, 0.5f);
    private static readonly Vector2 _bottom = new(0.5f, 0f);

    // The troop shop, the headquarters income widget and the rewarded-loot popup.
    static partial void BuildHud(UIController ui, Transform root)
    {
        // A failed load of the designer data does not stop the build, because LoadHudSettings then
        // hands back default settings.
        var look = LoadHudSettings();
        // Has to come before the lookups by name, here and in the builders below.
        HudLook.AddSprites();
        // GameScreen must be set before this runs, and so must PopUpRoot further down: the !
        // quiets the nullable check and tests nothing at run time.
        var screen = ui.GameScreen!;
        // The deploy button shows a soldier, and so do the soldier rewards.
        if (SpriteAtlas.Find(HudLook.SoldierIconName) is { } soldier) ui.UnitIcon = soldier;
        // Built ahead of the troop shop, which needs an object from this widget.
        ui.IncomeUI = BuildIncomeUI(screen, look);
        // It follows the van: when the board scrolls back it slides under the footer instead of over it.
        ui.IncomeUI.transform.SetAsFirstSibling();
        // The lookup finds a CanvasGroup because BuildIncomeUI adds one to the same object as the
        // IncomeUI component. Without that the shop would receive null.
        ui.TroopShop = BuildTroopShop(screen, look, ui.IncomeUI.sceneObject.GetComponent<CanvasGroup>());
        ui.PopUpRvLoot = BuildRVLoot(UiBuild.Rect(ui.PopUpRoot!), look);
    }

    /// <summary>
    /// Catches DesignerDataException alone, logs its message and falls back to a fresh HudSettings.
    /// Any other exception passes through to BuildHud and ends the build.
    /// </summary>
    private static HudSettings LoadHudSettings()
    {
        try
        {
            return HudSettings.Load();
        }
        catch (DesignerDataException e)
        {
            // The HUD still stands, with its built-in values, and says why.
            Log.Error(e.Message);
            return new HudSettings();
        }
    }

    // A strip over the footer's left half: the income on the left (its timer fills the van's own bar), the
    // level-up button on the right, so the back line above stays clear for the finger.
    private static IncomeUI BuildIncomeUI(RectTransform screen, HudSettings look)
    {
        var size = look.IncomeWidgetSizeV;
        var rect = HudLook.Rect("IncomeUI", screen, _center, _center, Vector2.Zero, size);
        // Not used in this method: BuildHud fetches it from the finished widget and hands it to
        // the troop shop.
        rect.sceneObject.AddComponent<CanvasGroup>();
        // Only the level-up button takes presses: the plate stands over the back line beside the van.
        HudLook.Panel(rect, HudSettings.ColorOf(look.PanelColor), raycast: false);
        var text = HudSettings.ColorOf(look.TextColor);
        var left = new Vector2(0f, 0.5f);
        // Splits the strip 40 to 60. For a width of 500 the income part is 200, its label starts
        // at 10 and is 190 wide, and the button gets 500 - 200 - 10 = 290. Set 8 in from the right
        // edge, the button then begins at 202, just clear of the label.
        var incomeWidth = size.X * 0.4f;
        var income = HudLook.Rect("Income", rect, left, left, new Vector2(10f, 0f), new Vector2(incomeWidth - 10f, look.ButtonFontSize * 1.2f));
        // The component sits on the whole strip, not on the income label, so BuildHud can reach
        // the strip's transform and CanvasGroup through it.
        var widget = rect.sceneObject.AddComponent<IncomeUI>();
        widget.VanPoppingAnchor = look.VanPoppingAnchorV;
        widget._incomeAmountText = HudLook.Label(income, "", look.ButtonFontSize, text);

        var right = new Vector2(1f, 0.5f);
        // With the button centred vertically, taking 16 off the height leaves 8 free above and
        // below.
        var buttonSize = new Vector2(size.X - incomeWidth - 10f, size.Y - 16f);
        var buttonRect = HudLook.Rect("LevelUp", rect, right, right, new Vector2(-8f, 0f), buttonSize);
        // Added before the button is made, since the click handler is a method of this very
        // instance.
        var upgrade = buttonRect.sceneObject.AddComponent<UpgradeButton>();
        upgrade.KVButton = HudLook.Button(buttonRect, "", "", look.SmallFontSize, text, upgrade.OnBuyButtonClicked);
        // The button's own first label is switched off because the two labels and the bar made
        // below carry the content.
        upgrade.KVButton.Text1!.sceneObject.SetActive(false);
        // Height of one text line, which also sets the step between the labels. At a font size of
        // 40 it is 46, so the first label hangs 4 below the button's top and the second 4 + 46 =
        // 50 below.
        var line = look.SmallFontSize * 1.15f;
        var top = new Vector2(0.5f, 1f);
        upgrade._nbIncreasesText = HudLook.Label(HudLook.Rect("Increases", buttonRect, top, top, new Vector2(0f, -4f), new Vector2(buttonSize.X - 16f, line)),
            "", look.SmallFontSize, text);
        upgrade._increasesPriceText = HudLook.Label(HudLook.Rect("Price", buttonRect, top, top, new Vector2(0f, -4f - line), new Vector2(buttonSize.X - 16f, line)),
            "", look.SmallFontSize, text);
        var bar = HudLook.Rect("StepBar", buttonRect, _bottom, _bottom, new Vector2(0f, 8f), new Vector2(buttonSize.X - 40f, 14f));
        // One call yields two images: the fill itself as the result and the prevision image
        // through the out argument.
        upgrade._fillBarImage = HudLook.Gauge(bar, look, out upgrade._fillBarPrevision, withPrevision: true);
        // Anchored to the strip's top-left corner by its own centre, so it straddles the corner.
        // With a line of 46 the side is 59.8 and half of it 29.9, which puts the badge about 8
        // past the left edge and 22 above the top.
        var badge = HudLook.Rect("LevelBadge", rect, new Vector2(0f, 1f), _center, new Vector2(22f, -8f), new Vector2(line * 1.3f, line * 1.3f));
        // Panel returns the image it made, so the circle can replace its sprite in the same
        // statement.
        HudLook.Panel(badge, HudSettings.ColorOf(look.BadgeColor), raycast: false).sprite = SpriteAtlas.Find("Circle");
        upgrade._levelText = HudLook.Label(HudLook.Stretch("Level", badge), "1", look.SmallFontSize * 0.8f, text);
        // The widget holds the level-up button it was built with, so both are reachable from the
        // one component returned.
        widget._upgradeButton = upgrade;
        return widget;
    }

    /// <summary>
    /// Creates the shop over the whole screen rect, with the deploy button, the progression bar,
    /// the open button and the sliding panel all below it. The component comes first because the
    /// buttons bind their handlers to it. A null incomeGroup is accepted and stored as it is.
    /// </summary>
    private static TroopShop BuildTroopShop(RectTransform screen, HudSettings look, CanvasGroup? incomeGroup)
    {
        var rect = HudLook.Stretch("TroopShop", screen);
        var shop = rect.sceneObject.AddComponent<TroopShop>();
        shop._incomeUICanvasGroup = incomeGroup;
        var text = HudSettings.ColorOf(look.TextColor);

        // The deploy button fills the footer's middle; its progression bar lies along its top edge.
        var size = look.BuyButtonSizeV;
        var buy = HudLook.Rect("BuyTroopButton", rect, _bottom, _bottom, look.BuyButtonPositionV, size);
        shop.DeployButton = HudLook.Button(buy, "DEPLOY", "<sprite index=2> ", look.ButtonFontSize, text, shop.OnBuyTroopButtonClicked);
        shop._btbRootButton = shop.DeployButton.Button;
        // The picture is square and limited by both sides of the button. At 600 by 200 it is
        // min(150, 204) = 150, while at 400 by 220 the width decides with min(170, 136) = 136.
        var illustrationSide = MathF.Min(size.Y - 50f, size.X * 0.34f);
        foreach (var label in new[] { shop.DeployButton.Text1, shop.DeployButton.Text2 })
        {
            // A button may lack either label, and an absent one needs no room made for it.
            if (label is null) continue;
            // offsetMin is a struct behind a property, so it is read, changed in X and written
            // back, which keeps Y. The picture starts at 12 and ends at its side + 12, so text
            // starting at side + 16 clears it by 4.
            label.rectTransform.offsetMin = label.rectTransform.offsetMin with { X = illustrationSide + 16f };
        }

        var illustration = HudLook.Rect("Illustration", buy, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, -4f), new Vector2(illustrationSide, illustrationSide));
        shop._btbIllustration = HudLook.Icon(illustration, SpriteAtlas.Find(HudLook.SoldierIconName));
        var badgeSize = look.SmallFontSize * 1.5f;
        // Top right: the footer button to its left carries its own badge at its top-right corner.
        var badge = HudLook.Rect("LevelBadge", buy, Vector2.One, _center, new Vector2(-14f, -14f), new Vector2(badgeSize, badgeSize));
        HudLook.Panel(badge, HudSettings.ColorOf(look.BadgeColor), raycast: false).sprite = SpriteAtlas.Find("Circle");
        shop._btbTroopLevelText = HudLook.Label(HudLook.Stretch("Level", badge), "1", look.SmallFontSize, text);
        // A child of the shop rect rather than of the button, so the button's position is added
        // in. For a button at height 40 that is 200 tall, the bar starts at 40 + 200 + 6 = 246.
        var bar = HudLook.Rect("ProgressionBar", rect, _bottom, _bottom, look.BuyButtonPositionV + new Vector2(0f, size.Y + 6f), new Vector2(size.X - 40f, 18f));
        // No prevision is asked for here, hence the discarded out value.
        shop._btbProgressionBar = HudLook.Gauge(bar, look, out _, withPrevision: false);

        var openSize = look.OpenButtonSizeV;
        var open = HudLook.Rect("OpenButton", rect, _bottom, _bottom, look.OpenButtonPositionV, openSize);
        HudLook.Panel(open, HudSettings.ColorOf(look.PanelColor));
        var openButton = open.sceneObject.AddComponent<Button>();
        openButton.onClick.AddListener(shop.OnOpenButtonClicked);
        HudLook.Icon(HudLook.Rect("Icon", open, _center, _center, Vector2.Zero, openSize * 0.75f), SpriteAtlas.Find(HudLook.TroopsIconName));

        // Built last so that, as the latest sibling, the panel lies over the buy bar and the open
        // button.
        shop._root = BuildTroopPanel(rect, look, shop);
        return shop;
    }

    // The troop list that slides up over the buy bar: one card for the soldier on sale.
    private static RectTransform BuildTroopPanel(RectTransform parent, HudSettings look, TroopShop shop)
    {
        var text = HudSettings.ColorOf(look.TextColor);
        var panel = UIObjects.RectTransformOf(UIObjects.Create("Panel", parent));
        // The anchors span the parent's lower edge from corner to corner. A sizeDelta X of 0
        // therefore means full width, while its Y is the real height.
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(1f, 0f);
        panel.pivot = _bottom;
        panel.sizeDelta = new Vector2(0f, look.ShopPanelHeight);
        // Starts at the shop's own closed position, so the panel's first state uses the same
        // constant that TroopShop declares.
        panel.anchoredPosition = new Vector2(0f, TroopShop.CLOSED_Y_POS);
        HudLook.Panel(panel, HudSettings.ColorOf(look.PanelColor));
        HudLook.Label(HudLook.Rect("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, look.TitleFontSize * 1.3f)),
            "TROOPS", look.TitleFontSize, text);
        var close = HudLook.Rect("CloseButton", panel, Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(110f, 110f));
        HudLook.Panel(close, HudSettings.ColorOf(look.PanelEdgeColor));
        close.sceneObject.AddComponent<Button>().onClick.AddListener(shop.OnCloseButtonClicked);
        HudLook.Icon(HudLook.Rect("Cross", close, _center, _center, Vector2.Zero, new Vector2(70f, 70f)), SpriteAtlas.Find("Cross"));

        // The picture takes 30 to 270 of the card's 900, the texts start at 300 and, being 560
        // wide, end at 860.
        var card = HudLook.Rect("TroopCard", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(900f, 300f));
        HudLook.Panel(card, HudSettings.ColorOf(look.PanelEdgeColor));
        // The panel covers the buy button: its card buys the same offer.
        card.sceneObject.AddComponent<Button>().onClick.AddListener(shop.OnBuyTroopButtonClicked);
        HudLook.Icon(HudLook.Rect("Illustration", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(240f, 240f)),
            SpriteAtlas.Find(HudLook.SoldierIconName));
        // The three texts use a zero pivot under a top-left anchor, so Y gives the lower edge of
        // each: 110, 190 and 270 below the card's top, an even step of 80 that ends 30 above its
        // bottom.
        shop._panelNameText = HudLook.Label(HudLook.Rect("Name", card, new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, -110f), new Vector2(560f, look.ButtonFontSize * 1.3f)),
            "", look.ButtonFontSize, text, TextAnchor.MiddleLeft);
        shop._panelLevelText = HudLook.Label(HudLook.Rect("Level", card, new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, -190f), new Vector2(560f, look.SmallFontSize * 1.3f)),
            "Lvl 1", look.SmallFontSize, text, TextAnchor.MiddleLeft);
        shop._panelPriceText = HudLook.Label(HudLook.Rect("Price", card, new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, -270f), new Vector2(560f, look.SmallFontSize * 1.3f)),
            "", look.SmallFontSize, text, TextAnchor.MiddleLeft);
        // Becomes the shop's _root in BuildTroopShop.
        return panel;
    }

    /// <summary>
    /// Makes the popup as a full-screen shade with a centred panel on top. The PopUpRVLoot
    /// component lives on the shade, so activating that one object shows everything.
    /// </summary>
    private static PopUpRVLoot BuildRVLoot(RectTransform screen, HudSettings look)
    {
        var text = HudSettings.ColorOf(look.TextColor);
        var rect = HudLook.Stretch("PopUpRVLoot", screen);
        // Switched off before the component is added, so PopUpRVLoot begins its life on an
        // inactive object.
        rect.sceneObject.SetActive(false);
        rect.sceneObject.AddComponent<Image>().color = HudSettings.ColorOf(look.ShadeColor);
        var popup = rect.sceneObject.AddComponent<PopUpRVLoot>();

        var size = look.PopUpSizeV;
        var panel = HudLook.Rect("Panel", rect, _center, _center, Vector2.Zero, size);
        HudLook.Panel(panel, HudSettings.ColorOf(look.PanelColor));
        popup.TitleText = HudLook.Label(HudLook.Rect("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(size.X - 200f, look.TitleFontSize * 1.3f)),
            "", look.TitleFontSize, text);
        var close = HudLook.Rect("CloseButton", panel, Vector2.One, Vector2.One, new Vector2(-24f, -24f), new Vector2(110f, 110f));
        HudLook.Panel(close, HudSettings.ColorOf(look.PanelEdgeColor));
        close.sceneObject.AddComponent<Button>().onClick.AddListener(popup.OnCloseButtonClicked);
        HudLook.Icon(HudLook.Rect("Cross", close, _center, _center, Vector2.Zero, new Vector2(70f, 70f)), SpriteAtlas.Find("Cross"));

        var booth = HudLook.Rect("Preview", panel, _center, _center, new Vector2(0f, 90f), new Vector2(420f, 420f));
        HudLook.Panel(booth, HudSettings.ColorOf(look.PanelEdgeColor), raycast: false);
        // No texture is given here, so the picture has to be supplied through _picto before the
        // popup has something to preview.
        popup._picto = HudLook.Rect("Picto", booth, _center, _center, Vector2.Zero, new Vector2(400f, 400f)).sceneObject.AddComponent<RawImage>();
        popup._picto.raycastTarget = false;

        // Both captions share this size and the same position. The popup receives the root of each
        // as well as its label, so one caption can be hidden whole while the other shows.
        var captionRect = new Vector2(size.X - 100f, look.TitleFontSize * 1.3f);
        var twoD = HudLook.Rect("2DRootText", panel, _center, _center, new Vector2(0f, -180f), captionRect);
        popup._2DRootText = twoD.sceneObject;
        popup._2DRewardText = HudLook.Label(HudLook.Stretch("Amount", twoD), "", look.TitleFontSize, text);
        var threeD = HudLook.Rect("3DRootText", panel, _center, _center, new Vector2(0f, -180f), captionRect);
        popup._3DRootText = threeD.sceneObject;
        popup._3DRewardText = HudLook.Label(HudLook.Stretch("Amount", threeD), "", look.TitleFontSize, text);

        var watch = HudLook.Rect("WatchButton", panel, _bottom, _bottom, new Vector2(0f, 110f), new Vector2(520f, 160f));
        popup._button = HudLook.Button(watch, "<sprite name=AdIcon> CLAIM", "", look.ButtonFontSize, text, popup.OnClick);
        var hint = HudLook.Rect("InternetNeeded", panel, _bottom, _bottom, new Vector2(0f, 36f), new Vector2(size.X - 80f, look.SmallFontSize * 1.3f));
        // This colour is fixed in code, unlike the others in this method, which come from the
        // settings.
        HudLook.Label(hint, PopUpRVLoot.InternetNeededText, look.SmallFontSize, HudSettings.ColorOf("#FF8A80"));
        popup._internetNeeded = hint.sceneObject;
        // Registered last, when the popup's fields are filled.
        DebugConsole.Register(popup);
        return popup;
    }
}
