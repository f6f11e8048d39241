using System.Numerics;
using Korvessa.Engine;
using Velgor.SafeArea;

namespace Korvessa.Game;

/// <summary>
/// Builds the game screen's interface in scene 1: the canvas, the UI controller, the roots every widget is
/// built under, the footer, the markers over the board, the unit counter, the mission title and the message
/// popup templates. The feedback and HUD works add their widgets through their own partial steps.
/// </summary>
public static partial class GameUi
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public const float FooterHeight = 210f;
    private const float SmallButtonSize = 172f, SmallButtonMargin = 18f, SmallButtonGap = 12f;

    public static UIController Build()
    {
        UiSprites.EnsurePainted();
        var root = UIObjects.Create("UI");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        var ui = root.AddComponent<UIController>();
        ui._canvasScaler = scaler;
        ui.nominalFOV = CameraRig.Instance?.FieldOfView ?? ui.nominalFOV;
        LoadSchemes(ui);
        SetIcons(ui);
        BuildRoots(ui, root.transform);
        TutoHand2D.Build(ui, root.transform);
        BuildFooter(ui);
        BuildScreenTexts(ui);
        BuildMarkers(ui);
        BuildMessageTemplates(ui);
        BuildFeedback(ui, root.transform);
        BuildHud(ui, root.transform);
        BuildCards(ui);
        BuildCardUpgrade(ui);
        BuildShortageAndSettings(ui);
        BuildChests(ui);
        BuildLevelEnd(ui);
        BuildAdvance(ui);
        BuildTimeSync(ui);
        BuildDropZones(ui);
        BuildShop(ui);
        BuildWheel(ui);
        return ui;
    }

    // The currency header, fly sprites, overlays and floating texts.
    static partial void BuildFeedback(UIController ui, Transform root);

    // The troop shop, the headquarters income widget and the rewarded-loot popup.
    static partial void BuildHud(UIController ui, Transform root);

    // The card tile template, its gauge sprites and the card list popup.
    static partial void BuildCards(UIController ui);

    // The card upgrade popup and its upgrade page.
    static partial void BuildCardUpgrade(UIController ui);

    // The resource shortage, not-enough-hard-currency and settings popups.
    static partial void BuildShortageAndSettings(UIController ui);

    // The chest presentation and chest opening popups and their reward tiles.
    static partial void BuildChests(UIController ui);

    // The level-end, unlocks and welcome-back popups and the fast-forward cut-scene's mask.
    static partial void BuildLevelEnd(UIController ui);

    // The advance-front button over the board.
    static partial void BuildAdvance(UIController ui);

    // The time-sync blocker.
    static partial void BuildTimeSync(UIController ui);

    // The drop-zone widget template and the drop-zone automation popup.
    static partial void BuildDropZones(UIController ui);

    // The shop popup and its item tiles.
    static partial void BuildShop(UIController ui);

    // The prize wheel popup.
    static partial void BuildWheel(UIController ui);

    private static void LoadSchemes(UIController ui)
    {
        try
        {
            var buttons = ButtonSchemes.Load();
            ui.ButtonGreySettings = buttons.ButtonGreySettings.ToSetting();
            ui.ButtonGreenSettings = buttons.ButtonGreenSettings.ToSetting();
            ui.ButtonOrangeSettings = buttons.ButtonOrangeSettings.ToSetting();
            ui.ButtonBlueSettings = buttons.ButtonBlueSettings.ToSetting();
        }
        catch (DesignerDataException e)
        {
            // The buttons still work, drawn plain, and the log says why.
            Log.Error(e.Message);
        }

        try
        {
            ui.CardColorSchemes = CardSchemes.Load().ToSchemes();
        }
        catch (DesignerDataException e)
        {
            Log.Error(e.Message);
        }
    }

    private static void SetIcons(UIController ui)
    {
        ui.SoftCurrencyIcon = UiSprites.Find("SoftCurrencyIcon");
        ui.UpgradeCurrencyIcon = UiSprites.Find("UpgradeCurrencyIcon");
        ui.HardCurrencyIcon = UiSprites.Find("HardCurrencyIcon");
        ui.FastForwardIcon = UiSprites.Find("FastForwardIcon");
        ui.ChestIcon = UiSprites.Find("ChestIcon");
        ui.UnitIcon = UiSprites.Find(UiSprites.UnitCounterIcon);
        ui.CommunCardIcon = UiSprites.Find("CardCommon");
        ui.UncommunCardIcon = UiSprites.Find("CardRare");
        ui.RareCardIcon = UiSprites.Find("CardEpic");
        ui.LegendaryCardIcon = UiSprites.Find("CardLegendary");
    }

    // Draw order, back to front: drop-zone widgets, the top gradient, the markers, the unit overlays, the
    // screen's own widgets, floating texts, popups, fly sprites (currency won in a popup flies over its shade
    // to the header). The unit overlays sit at index 3, where ToggleUI puts them back.
    private static void BuildRoots(UIController ui, Transform root)
    {
        var safeArea = UiBuild.Stretched("SafeArea", root);
        ui.SafeArea = safeArea.AddComponent<SimpleSafeAreaContainer>();
        var screenRoot = UiBuild.Stretched("GameScreenRoot", safeArea.transform).transform;
        ui.GameScreenRoot = screenRoot;
        ui.BackScreenRoot = UiBuild.Stretched("BackScreenRoot", screenRoot).transform;

        var gradient = UiBuild.Region("TopGradient", screenRoot, 0f, 0.82f, 1f, 1f);
        UiBuild.AddImage(gradient, UiSprites.Gradient, UiPalette.TopGradient);
        ui.TopGradient = gradient;

        UiBuild.Stretched("Markers", screenRoot);
        ui.HUDRoot = UiBuild.Stretched("HUDRoot", screenRoot).transform;
        var screen = UiBuild.Stretched("GameScreen", screenRoot);
        ui.GameScreen = UiBuild.Rect(screen);
        ui.PoppingTextsRoot = UiBuild.Stretched("PoppingTextsRoot", screenRoot).transform;
        ui.PopUpRoot = UiBuild.Stretched("PopUpRoot", screenRoot);
        ui.SpritesRoot = UiBuild.Stretched("SpritesRoot", screenRoot).transform;

        var parking = UiBuild.Stretched("PoolParkingRoot", root);
        parking.SetActive(false);
        ui.PoolParkingRoot = parking.transform;

        // Shown when the level is ready.
        ui.HUDRoot.sceneObject.SetActive(false);
        screen.SetActive(false);
        ui.PoppingTextsRoot.sceneObject.SetActive(false);
    }

    // Two small buttons on each side; the middle of the footer (x 374 to 706 of 1080) is left to the troop shop.
    private static void BuildFooter(UIController ui)
    {
        var footer = UiBuild.Region("Footer", ui.GameScreen!, 0f, 0f, 1f, 0f);
        UiBuild.Rect(footer).offsetMax = new Vector2(0f, FooterHeight);
        ui.SmallButtonsRoot = footer;
        var left = new Vector2(0f, 0f);
        var right = new Vector2(1f, 0f);
        const float inner = SmallButtonMargin + SmallButtonSize + SmallButtonGap;
        ui._cardListButton = SmallButton(footer.transform, "CardListButton", "Cards", "CardsIcon", left, new Vector2(SmallButtonMargin, 22f), ui.OpenCardList);
        ui._shopButton = SmallButton(footer.transform, "ShopButton", "Shop", "ShopIcon", left, new Vector2(inner, 22f), ui.OpenPopUpShop);
        ui._wheelButton = SmallButton(footer.transform, "WheelButton", "Wheel", "WheelIcon", right, new Vector2(-inner, 22f), ui.OpenPopUpWheel);
        ui._eventButton = SmallButton(footer.transform, "EventButton", "Event", UiSprites.EventIcon, right, new Vector2(-SmallButtonMargin, 22f), ui.OpenEvent);
        ui._cardListButtonIndicatorText = ui._cardListButton.Indicator!.GetComponentInChildren<Text>(true);
    }

    private static SmolButton SmallButton(Transform parent, string name, string label, string icon, Vector2 anchor, Vector2 offset, Action onClick)
    {
        var holder = UiBuild.Anchored(name, parent, anchor, new Vector2(SmallButtonSize), offset);
        var kv = UiBuild.Button("Button", holder.transform, "", 36f, ButtonColor.Grey, onClick);
        UiBuild.Rect(kv.sceneObject).StretchToParent();
        var image = UiBuild.Icon("Icon", kv.transform, icon, new Vector2(0.5f, 1f), new Vector2(106f), new Vector2(0f, -12f));

        var unlocked = UiBuild.Stretched("Unlocked", kv.transform);
        var text = UiBuild.Label(UiBuild.Anchored("Label", unlocked.transform, new Vector2(0.5f, 0f), new Vector2(SmallButtonSize, 54f), new Vector2(0f, 10f)),
            label, 36f, UiPalette.TextLight);
        text.raycastTarget = false;

        var locked = UiBuild.Stretched("Locked", kv.transform);
        UiBuild.AddImage(locked, UiSprites.ButtonBlink, UiPalette.LockedShade, sliced: true);
        UiBuild.Icon("Lock", locked.transform, "LockIcon", new Vector2(0.5f, 0.5f), new Vector2(92f), new Vector2(0f, -8f));
        locked.SetActive(false);

        var badge = UiBuild.Anchored("Badge", holder.transform, new Vector2(1f, 1f), new Vector2(64f), new Vector2(14f, 14f));
        UiBuild.AddImage(badge, UiSprites.Badge, Color.white);
        UiBuild.StretchedLabel("Count", badge.transform, "!", 36f, Color.white);
        badge.SetActive(false);

        var button = holder.AddComponent<SmolButton>();
        button._lockedRoot = locked;
        button._unlockedRoot = unlocked;
        button._image = image;
        button.NormalSprite = image.sprite;
        button.KVButton = kv;
        button.Indicator = badge;
        return button;
    }

    private static void BuildScreenTexts(UIController ui)
    {
        var screen = ui.GameScreen!.transform;
        var mission = UiBuild.Anchored("MissionText", screen, new Vector2(0.5f, 1f), new Vector2(420f, 78f), new Vector2(0f, -176f));
        UiBuild.AddImage(mission, "RoundedRect", UiPalette.Pill, sliced: true);
        ui._missionText = UiBuild.StretchedLabel("Text", mission.transform, "Mission 1", 50f, UiPalette.Title);

        // Top left, across from the settings button: the bottom belongs to the HUD and the back line.
        var counter = UiBuild.Anchored("UnitCounter", screen, new Vector2(0f, 1f), new Vector2(250f, 76f), new Vector2(SmallButtonMargin, -178f));
        UiBuild.AddImage(counter, "RoundedRect", UiPalette.Pill, sliced: true);
        UiBuild.Icon("Icon", counter.transform, UiSprites.UnitCounterIcon, new Vector2(0f, 0.5f), new Vector2(52f), new Vector2(18f, 0f));
        var count = UiBuild.StretchedLabel("Count", counter.transform, "0 / 0", 46f, Color.white);
        UiBuild.Rect(count.sceneObject).offsetMin = new Vector2(70f, 0f);
        ui.UnitCounterTMP = count;

        var settings = UiBuild.Anchored("SettingsButton", screen, new Vector2(1f, 1f), new Vector2(104f), new Vector2(-22f, -164f));
        var face = UiBuild.AddImage(settings, "RoundedRect", UiPalette.Pill, sliced: true, raycast: true);
        var button = settings.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(ui.OpenSettings);
        UiBuild.Icon("Gear", settings.transform, "GearIcon", new Vector2(0.5f, 0.5f), new Vector2(78f), Vector2.Zero);
        ui._settingsButton = settings;
    }

    private static void BuildMarkers(UIController ui)
    {
        var markers = ui.GameScreenRoot!.Find("Markers")!;
        var threat = UiBuild.Icon("ThreatIndicator", markers, UiSprites.Threat, Vector2.Zero, new Vector2(110f), Vector2.Zero);
        UiBuild.Rect(threat.sceneObject).pivot = new Vector2(0.5f, 0f);
        threat.sceneObject.SetActive(false);
        ui.ThreatIndicator = threat.sceneObject;

        var locked = UiBuild.Icon("EnemyLockedPicto", markers, UiSprites.LockedEnemy, Vector2.Zero, new Vector2(100f), Vector2.Zero);
        UiBuild.Rect(locked.sceneObject).pivot = new Vector2(0.5f, 0f);
        locked.sceneObject.SetActive(false);
        ui.EnemyLockedPicto = locked.sceneObject;
    }

    private static void BuildMessageTemplates(UIController ui)
    {
        ui.InfoTemplate = new Template("PopUpInfo", () => MessagePopup.Build("PopUpInfo", MessagePopup.Kind.WithImage));
        ui.InfoTemplateBis = new Template("PopUpInfoBis", () => MessagePopup.Build("PopUpInfoBis", MessagePopup.Kind.Plain));
        ui.PopUpRating = new Template("PopUpRating", () => MessagePopup.Build("PopUpRating", MessagePopup.Kind.Rating));
    }
}
