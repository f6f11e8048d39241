/*
 * Creates, once, the object trees for the end of a level, for card unlocks, for the player's
 * return and for the fast-forward effect, and hands their components to the UIController, through
 * which they can be reached afterwards. BuildLevelEnd runs one builder after another with the same
 * parent. The finish and unlocks popups begin with Shade and end with TapCatcher, so a press
 * anywhere counts, while the welcome-back popup starts from PopupFrame and has buttons of its own.
 * In each popup builder the component is added before the controls, whose handlers and fields
 * depend on that instance.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The level-end, unlocks and welcome-back popups and the fast-forward cut-scene's wipe: each over a shade
// that takes every press, built inactive under the popup root.
public static partial class GameUi
{
    /// <summary>
    /// The alpha of 0.8 lets the board show faintly through, while the wipe's colour below is fully
    /// opaque and hides what it covers.
    /// </summary>
    private static readonly Color _levelEndShade = new(0.02f, 0.03f, 0.06f, 0.8f);
    private static readonly Color _fastForwardWipe = new(0.03f, 0.04f, 0.08f, 1f);

    static partial void BuildLevelEnd(UIController ui)
    {
        // With no popup root nothing is built, and the controller's fields for these popups keep
        // the values they had.
        if (ui.PopUpRoot is null) return;
        var root = ui.PopUpRoot.transform;
        ui.PopUpFinishLevel = BuildFinishLevel(root);
        ui.PopUpUnlocks = BuildUnlocks(root);
        ui.PopUpWelcomeBack = BuildWelcomeBack(root);
        BuildFastForwardWipe(ui, root);
    }

    /// <summary>
    /// Gives a popup its full-screen root. The root is made inactive before the caller adds the
    /// popup component, and the image has no sprite, so it is a plain tint that still stops presses
    /// from reaching what lies behind.
    /// </summary>
    private static SceneObject Shade(string name, Transform parent)
    {
        var root = UiBuild.Stretched(name, parent);
        root.SetActive(false);
        UiBuild.AddImage(root, null, _levelEndShade, raycast: true);
        return root;
    }

    // A full-screen press catcher, last in its popup so it sits over everything shown.
    private static Button TapCatcher(Transform parent)
    {
        var catcher = UiBuild.Stretched("TapButton", parent);
        // Fully transparent yet open to raycasts: nothing is seen, but the button needs a graphic
        // that presses can hit.
        var image = UiBuild.AddImage(catcher, null, Color.clear, raycast: true);
        var button = catcher.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>
    /// Leaves the tap button without a handler and hands it over in TapButton, unlike BuildUnlocks,
    /// which attaches its handler itself.
    /// </summary>
    private static PopUpFinishLevel BuildFinishLevel(Transform parent)
    {
        var root = Shade("PopUpFinishLevel", parent);
        var popup = root.AddComponent<PopUpFinishLevel>();

        var banner = UiBuild.Anchored("Banner", root.transform, new Vector2(0.5f), new Vector2(1000f, 300f), new Vector2(0f, 160f));
        UiBuild.AddImage(banner, UiSprites.Panel, Color.white, sliced: true);
        // Runs over -1, 0 and 1, giving Star0, Star1 and Star2 at x = -170, 0 and 170. The middle
        // one is larger, 190 against 140, and sits higher, 130 against 80.
        for (var i = -1; i <= 1; i++)
            UiBuild.Icon("Star" + (i + 1), banner.transform, "StarIcon", new Vector2(0.5f, 1f), new Vector2(i == 0 ? 190f : 140f), new Vector2(i * 170f, i == 0 ? 130f : 80f));
        popup.MainText = UiBuild.StretchedLabel("MainText", banner.transform, "Mission Complete!", 104f, UiPalette.Title);
        // Shrinks the stretched label inside the banner by 30 at each side and 20 at top and
        // bottom, from 1000 by 300 to 940 by 260.
        UiBuild.Rect(popup.MainText.sceneObject).offsetMin = new Vector2(30f, 20f);
        UiBuild.Rect(popup.MainText.sceneObject).offsetMax = new Vector2(-30f, -20f);

        var tap = UiBuild.Anchored("TapToContinue", root.transform, new Vector2(0.5f), new Vector2(900f, 90f), new Vector2(0f, -260f));
        popup.TapToContinueText = UiBuild.Label(tap, "Tap to continue", 58f, UiPalette.TextLight, bold: false);
        // Has to stay the last child made, or the later ones would lie above it and could take the
        // press.
        popup.TapButton = TapCatcher(root.transform);
        return popup;
    }

    private static PopUpUnlocks BuildUnlocks(Transform parent)
    {
        var root = Shade("PopUpUnlocks", parent);
        var popup = root.AddComponent<PopUpUnlocks>();

        var mission = UiBuild.Anchored("MissionText", root.transform, new Vector2(0.5f), new Vector2(620f, 110f), new Vector2(0f, 600f));
        UiBuild.AddImage(mission, "RoundedRect", UiPalette.PanelInner, sliced: true);
        popup._missionText = UiBuild.StretchedLabel("Text", mission.transform, "Mission 1", 70f, UiPalette.Title);
        var unlocked = UiBuild.Anchored("Unlocked", root.transform, new Vector2(0.5f), new Vector2(960f, 90f), new Vector2(0f, 480f));
        UiBuild.Label(unlocked, "New card unlocked!", 62f, UiPalette.TextLight);

        // The tiles come in from the right, stand in the middle and leave to the left, shown large.
        var halo = UiBuild.Anchored("Halo", root.transform, new Vector2(0.5f), new Vector2(760f), new Vector2(0f, -20f));
        UiBuild.AddImage(halo, "Circle", UiPalette.PanelInner.WithAlpha(0.55f));
        // Scaling enlarges what is drawn, not the rect's own size, which is why the offsets of the
        // two outer stands are multiplied by it as well.
        const float tileScale = 1.6f;
        popup._cardPlaceHolder = CardStand("CardPlaceHolder", root.transform, new Vector2(0.5f), Vector2.Zero, tileScale);
        // Centred one scaled card width past the right edge. For a card 200 wide that is 320, and
        // as half the scaled card is 160, its near side still stays 160 off the screen. The
        // cemetery mirrors this on the left.
        popup._cardSpawn = CardStand("CardSpawn", root.transform, new Vector2(1f, 0.5f), new Vector2(CardGridFitter.CARD_WIDTH * tileScale, 0f), tileScale);
        popup._cardCemetery = CardStand("CardCemetery", root.transform, new Vector2(0f, 0.5f), new Vector2(-CardGridFitter.CARD_WIDTH * tileScale, 0f), tileScale);

        var tap = UiBuild.Anchored("TapToContinue", root.transform, new Vector2(0.5f), new Vector2(900f, 90f), new Vector2(0f, -560f));
        UiBuild.Label(tap, "Tap to continue", 54f, UiPalette.TextMuted, bold: false);
        TapCatcher(root.transform).onClick.AddListener(popup.OnPopUpClicked);
        return popup;
    }

    /// <summary>
    /// Makes an empty rect that marks a position and scale for a card and draws nothing itself.
    /// </summary>
    private static RectTransform CardStand(string name, Transform parent, Vector2 anchor, Vector2 offset, float scale)
    {
        var stand = UiBuild.Rect(UiBuild.Anchored(name, parent, anchor, new Vector2(CardGridFitter.CARD_WIDTH, CardGridFitter.CARD_HEIGHT), offset));
        stand.pivot = new Vector2(0.5f);
        // Set after the pivot because the position places the pivot. The extra 20 downwards puts
        // the stands level with the halo, which is centred at -20.
        stand.anchoredPosition = offset + new Vector2(0f, -20f);
        stand.localScale = new Vector3(scale, scale, 1f);
        return stand;
    }

    private static PopUpWelcomeBack BuildWelcomeBack(Transform parent)
    {
        var (root, panel) = PopupFrame("PopUpWelcomeBack", parent, new Vector2(ShortagePanelWidth, 1040f), "Welcome back!");
        var popup = root.AddComponent<PopUpWelcomeBack>();
        CloseButton(panel.transform, popup.OnCloseButtonClicked);
        // Found by name, so this text must match the name CloseButton gives its object. After a
        // rename Find would return nothing and the member access would throw.
        popup._closeButton = panel.transform.Find("CloseButton")!.sceneObject;

        var recap = UiBuild.Anchored("TimeRecap", panel.transform, new Vector2(0.5f, 1f), new Vector2(ShortagePanelWidth - 100f, 80f), new Vector2(0f, -170f));
        popup._timeRecapText = UiBuild.Label(recap, "", 44f, UiPalette.TextMuted, bold: false);

        var halo = UiBuild.Anchored("Halo", panel.transform, new Vector2(0.5f, 1f), new Vector2(280f), new Vector2(0f, -280f));
        UiBuild.AddImage(halo, "Circle", UiPalette.PanelInner);
        UiBuild.Icon("Cash", halo.transform, "SoftCurrencyIcon", new Vector2(0.5f), new Vector2(210f), Vector2.Zero);

        var won = UiBuild.Anchored("YouWon", panel.transform, new Vector2(0.5f, 1f), new Vector2(ShortagePanelWidth - 100f, 170f), new Vector2(0f, -590f));
        popup._youWonText = UiBuild.Label(won, "", 56f, UiPalette.TextLight);

        // The anchored object sets place and size, and the button inside is stretched to fill it.
        var claim = UiBuild.Anchored("ClaimX2Button", panel.transform, new Vector2(0.5f, 0f), new Vector2(600f, 170f), new Vector2(0f, 70f));
        popup._button = UiBuild.Button("Button", claim.transform, "<sprite name=AdIcon> CLAIM x2", 66f, ButtonColor.Grey, popup.OnClaimX2Clicked);
        UiBuild.Rect(popup._button.sceneObject).StretchToParent();
        HudLook.SetShine(popup._button, true);
        return popup;
    }

    // The wipe: a radial fill over the whole screen, with the counter of skipped time over it.
    private static void BuildFastForwardWipe(UIController ui, Transform parent)
    {
        var mask = UiBuild.Stretched("FFWMask", parent);
        var image = UiBuild.AddImage(mask, null, _fastForwardWipe, raycast: true);
        // The fill settings take effect with the Filled type. An amount of 0 draws nothing at the
        // start, 0.25 covers a quarter turn beginning at the top, and 1 covers the screen.
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = (int)Origin360.Top;
        image.fillAmount = 0f;
        // The counter's plate rides on the wipe, so the counter reads over the board before the wipe covers it.
        var plate = UiBuild.Anchored("TimerPlate", mask.transform, new Vector2(0.5f), new Vector2(560f, 140f), new Vector2(0f, -40f));
        UiBuild.AddImage(plate, "RoundedRect", UiPalette.Pill, sliced: true);
        // The plate is a child of the mask, so it disappears and returns with it.
        mask.SetActive(false);
        ui.FFWMask = image;

        // A sibling of the mask rather than its child, and created after it, so it draws above the
        // wipe and has an active state of its own. Its centre matches the plate's at (0, -40), so
        // moving one means moving the other.
        var timer = UiBuild.Anchored("FFWTimerText", parent, new Vector2(0.5f), new Vector2(900f, 160f), new Vector2(0f, -40f));
        // The counter's digits keep a fixed advance of 50: the size fits a digit inside it.
        ui.FFWTimerText = UiBuild.Label(timer, UIController.FormatTime(0), 82f, UiPalette.TextLight, wordWrap: false);
        UiBuild.Icon("Icon", timer.transform, "FastForwardIcon", new Vector2(0.5f, 1f), new Vector2(170f), new Vector2(0f, 190f));
        timer.SetActive(false);
    }
}
