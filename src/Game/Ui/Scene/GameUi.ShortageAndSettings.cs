/*
 * Builds three popups as object trees and stores them on the UIController.
 * BuildShortageAndSettings is the entry point and hands the popup root to one builder per popup. A
 * builder gets its inactive root and framed panel from PopupFrame, adds the popup component to the
 * root, then adds the close button and its own content. Texts, images and spawn points that the
 * popup will change go into the popup's fields; nothing here opens a popup or fills in an amount.
 * Positions are fixed offsets from the panel edges, so sizes and offsets have to change together.
 */
using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The resource shortage, not-enough-hard-currency and settings popups: each a framed panel over a shade
// that takes every press, built inactive under the popup root.
public static partial class GameUi
{
    /// <summary>
    /// Leaves 90 units on both sides of the 1080-unit reference width. The text rows and the strip
    /// are this less 120 or 140, but the settings switches do not follow it: their labels span 2 x
    /// (270 + 120) = 780 units, so a panel narrower than that would let them stick out.
    /// </summary>
    private const float ShortagePanelWidth = 900f;

    static partial void BuildShortageAndSettings(UIController ui)
    {
        // BuildRoots has to run first, since it creates PopUpRoot. Without that root the three
        // popup fields stay as they were.
        if (ui.PopUpRoot is null) return;
        // BuildSettings asks for its icons through SettingsSprites, so this comes before the
        // popups are built.
        SettingsSprites.Ensure();
        // The card lines' rarity tags, the same small cards the card screens draw.
        CardEmblems.EnsureInlineSprites();
        var root = ui.PopUpRoot.transform;
        ui.PopUpNotEnoughResources = BuildNotEnoughResources(root);
        ui.PopUpNotEnoughHardCurrency = BuildNotEnoughHardCurrency(root);
        ui.PopUpSettings = BuildSettings(root);
    }

    private static PopUpNotEnoughResources BuildNotEnoughResources(Transform parent)
    {
        var (root, panel) = PopupFrame("PopUpNotEnoughResources", parent, new Vector2(ShortagePanelWidth, 860f), "Missing resources");
        var popup = root.AddComponent<PopUpNotEnoughResources>();
        CloseButton(panel.transform, popup.OnCloseButtonClicked);

        var hint = UiBuild.Anchored("Hint", panel.transform, new Vector2(0.5f, 1f), new Vector2(ShortagePanelWidth - 120f, 70f), new Vector2(0f, -160f));
        UiBuild.Label(hint, "Get what this upgrade lacks", 44f, UiPalette.TextMuted, bold: false);

        // The missing resources, side by side on a dark strip.
        var strip = UiBuild.Anchored("Resources", panel.transform, new Vector2(0.5f, 1f), new Vector2(ShortagePanelWidth - 120f, 240f), new Vector2(0f, -260f));
        UiBuild.AddImage(strip, "RoundedRect", UiPalette.PanelInner, sliced: true);
        var row = strip.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = 40f;
        // With size control and forced expansion off, the group places the lines but does not
        // resize them: they keep their own 320 by 130 and stay packed round the middle. Two lines
        // take 320 + 40 + 320 = 680 of the strip's 780 units.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        popup._spawnRoot = strip.transform;
        // ResourceLine is passed as a factory and is not called here.
        popup._amountText = new Template("ResourceLine", ResourceLine);

        // Stacked from the panel's bottom edge: the button covers 70 to 240 and the caption starts
        // at 250, so a taller button would run into the caption.
        var buy = UiBuild.Anchored("BuyButton", panel.transform, new Vector2(0.5f, 0f), new Vector2(560f, 170f), new Vector2(0f, 70f));
        popup.KVButton = UiBuild.Button("Button", buy.transform, "", 72f, ButtonColor.Orange, popup.OnButtonClicked);
        UiBuild.Rect(popup.KVButton.sceneObject).StretchToParent();
        // The button is made with an empty label; the popup writes the price through this
        // reference.
        popup._hardCurrencyCost = popup.KVButton.Text1;
        var caption = UiBuild.Anchored("Caption", panel.transform, new Vector2(0.5f, 0f), new Vector2(ShortagePanelWidth - 120f, 60f), new Vector2(0f, 250f));
        UiBuild.Label(caption, "Buy it all for", 42f, UiPalette.TextLight, bold: false);
        return popup;
    }

    // One resource line: the icon tag and the amount, wide enough for a six-digit amount.
    private static SceneObject ResourceLine()
    {
        var line = UIObjects.Create("ResourceLine");
        UiBuild.Rect(line).sizeDelta = new Vector2(320f, 130f);
        UiBuild.Label(line, "", 80f, UiPalette.TextLight, wordWrap: false);
        // Returned inactive and with empty text, so a line shows nothing until it has been both
        // filled and switched on.
        line.SetActive(false);
        return line;
    }

    private static PopUpNotEnoughHardCurrency BuildNotEnoughHardCurrency(Transform parent)
    {
        var (root, panel) = PopupFrame("PopUpNotEnoughHardCurrency", parent, new Vector2(ShortagePanelWidth, 820f), "Not enough gems");
        var popup = root.AddComponent<PopUpNotEnoughHardCurrency>();
        CloseButton(panel.transform, popup.OnCloseButtonClicked);

        var halo = UiBuild.Anchored("Halo", panel.transform, new Vector2(0.5f, 1f), new Vector2(260f), new Vector2(0f, -170f));
        UiBuild.AddImage(halo, "Circle", UiPalette.PanelInner);
        UiBuild.Icon("Gem", halo.transform, "HardCurrencyIcon", new Vector2(0.5f), new Vector2(200f), Vector2.Zero);

        // Runs from 450 to 580 below the panel's top. The shop button's upper edge is at 820 - 70
        // - 160 = 590, so more text or a shorter panel means moving these offsets too.
        var text = UiBuild.Anchored("Description", panel.transform, new Vector2(0.5f, 1f), new Vector2(ShortagePanelWidth - 140f, 130f), new Vector2(0f, -450f));
        UiBuild.Label(text, "You need more gems.\nGet some in the shop!", 46f, UiPalette.TextLight, bold: false);

        var shop = UiBuild.Anchored("ShopButton", panel.transform, new Vector2(0.5f, 0f), new Vector2(520f, 160f), new Vector2(0f, 70f));
        var button = UiBuild.Button("Button", shop.transform, "SHOP", 68f, ButtonColor.Orange, popup.OnButtonClicked);
        UiBuild.Rect(button.sceneObject).StretchToParent();
        HudLook.SetShine(button, true);
        return popup;
    }

    private static PopUpSettings BuildSettings(Transform parent)
    {
        var (root, panel) = PopupFrame("PopUpSettings", parent, new Vector2(ShortagePanelWidth, 620f), "Settings");
        var popup = root.AddComponent<PopUpSettings>();
        CloseButton(panel.transform, popup.OnCloseButtonClicked);

        const float gap = 270f;
        // SettingsSwitch returns the coloured face, which the popup keeps for later recolouring.
        // Centres at -270, 0 and 270 with holders 220 wide leave 50 units between neighbours. The
        // haptics face keeps the helper's white here, unlike the other two.
        popup._hapticsVisual = SettingsSwitch(panel.transform, "Haptics", SettingsSprites.Haptics, -gap, popup.OnHapticsButtonClicked);
        popup._musicVisual = SettingsSwitch(panel.transform, "Music", SettingsSprites.Music, 0f, popup.OnMusicButtonClicked);
        popup._sfxVisual = SettingsSwitch(panel.transform, "Sound", SettingsSprites.Sound, gap, popup.OnSFXButtonClicked);
        // Nothing switches music or sound: their discs keep the "on" colour.
        popup._musicVisual.color = popup.EnabledColor;
        popup._sfxVisual.color = popup.EnabledColor;

        var version = UiBuild.Anchored("Version", panel.transform, new Vector2(0.5f, 0f), new Vector2(ShortagePanelWidth - 120f, 60f), new Vector2(0f, 50f));
        popup._versionText = UiBuild.Label(version, "", 38f, UiPalette.TextMuted, bold: false);
        return popup;
    }

    // A round switch: the disc (the image that takes the on or off colour), its icon and its name below.
    private static Image SettingsSwitch(Transform panel, string name, string icon, float x, Action onClick)
    {
        var holder = UiBuild.Anchored(name + "Button", panel, new Vector2(0.5f, 0.5f), new Vector2(220f, 290f), new Vector2(x, -10f));
        var disc = UiBuild.Anchored("Disc", holder.transform, new Vector2(0.5f, 1f), new Vector2(210f), Vector2.Zero);
        UiBuild.AddImage(disc, "Circle", UiPalette.Ink);
        var face = UiBuild.Stretched("Face", disc.transform);
        // One image does three jobs: it takes the presses, serves as the button's target graphic
        // and is returned for the caller to colour.
        var visual = UiBuild.AddImage(face, "Circle", Color.white, raycast: true);
        // Insets the face by 8 units a side, from 210 to 194 across, so the darker disc behind it
        // shows as a ring.
        UiBuild.Rect(face).offsetMin = new Vector2(8f);
        UiBuild.Rect(face).offsetMax = new Vector2(-8f);
        var button = face.AddComponent<Button>();
        button.targetGraphic = visual;
        button.onClick.AddListener(onClick);
        // Added to the disc after the face, so it draws over the face and keeps its own colour
        // when the face is recoloured.
        UiBuild.Icon("Icon", disc.transform, icon, new Vector2(0.5f), new Vector2(130f), Vector2.Zero);
        var label = UiBuild.Anchored("Label", holder.transform, new Vector2(0.5f, 0f), new Vector2(240f, 66f), Vector2.Zero);
        UiBuild.Label(label, name, 46f, UiPalette.TextLight);
        return visual;
    }

    // The shade over the board, the framed panel and its title bar; the popup object is left inactive.
    private static (SceneObject Root, SceneObject Panel) PopupFrame(string name, Transform parent, Vector2 size, string title)
    {
        var root = UiBuild.Stretched(name, parent);
        // Switched off before the caller adds the popup component, so the popup's fields are
        // filled in while it is still hidden.
        root.SetActive(false);
        // Takes the presses that miss the panel. No listener is attached, so pressing the shade
        // does not close the popup.
        UiBuild.AddImage(root, null, UiPalette.Dim, raycast: true);
        var panel = UiBuild.Anchored("Panel", root.transform, new Vector2(0.5f), size, Vector2.Zero);
        UiBuild.AddImage(panel, UiSprites.Panel, Color.white, sliced: true, raycast: true);
        // Anchored along the panel's top edge, so the offsets are the bar's sides: 28 to 130 below
        // the top, 40 in from the left, 150 in from the right. In a 900-unit panel it ends at x
        // 750, and the close button starts at 900 - 30 - 104 = 766.
        var titleBar = UiBuild.Region("TitleBar", panel.transform, 0f, 1f, 1f, 1f);
        UiBuild.Rect(titleBar).offsetMin = new Vector2(40f, -130f);
        UiBuild.Rect(titleBar).offsetMax = new Vector2(-150f, -28f);
        UiBuild.AddImage(titleBar, "RoundedRect", UiPalette.PanelInner, sliced: true);
        UiBuild.StretchedLabel("Title", titleBar.transform, title, 60f, UiPalette.Title);
        // The caller puts its component on the root, which is what gets shown and hidden, and its
        // content on the panel.
        return (root, panel);
    }

    /// <summary>
    /// Callers pass a handler of the popup itself, so the popup component has to be added before
    /// this is called.
    /// </summary>
    private static void CloseButton(Transform panel, Action onClick)
    {
        var close = UiBuild.Anchored("CloseButton", panel, new Vector2(1f, 1f), new Vector2(104f), new Vector2(-30f, -30f));
        var face = UiBuild.AddImage(close, "RoundedRect", UiPalette.Warning, sliced: true, raycast: true);
        var button = close.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(onClick);
        UiBuild.Icon("Cross", close.transform, "Cross", new Vector2(0.5f), new Vector2(64f), Vector2.Zero);
    }
}
