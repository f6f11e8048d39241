/*
 * Builds the currency header, the message banner and the templates for overlays, floating texts
 * and fly sprites. BuildFeedback runs the steps in order: sprites and settings, then the parent
 * rectangles, then the widgets that live under them, and the pools once the templates are set.
 * Settings that fail to load are replaced by defaults, so a bad settings file does not stop the
 * build. Parents and icons that are already assigned are kept.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The currency header with its value holder, the fly sprites, the unit overlays, preview arrows,
// floating texts, the message banner and the ground target arrow.
public static partial class GameUi
{
    static partial void BuildFeedback(UIController ui, Transform root)
    {
        FeedbackSprites.Ensure();
        // The fallback parses an empty JSON object, so each setting keeps the default of its type.
        // The same is done for the header.
        var overlays = LoadOrDefault(OverlaySettings.Load, () => DesignerData.Parse<OverlaySettings>("{}", OverlaySettings.Path));
        var header = LoadOrDefault(HeaderSettings.Load, () => DesignerData.Parse<HeaderSettings>("{}", HeaderSettings.Path));
        // From here on GameScreen is set, which the header and the banner rely on.
        EnsureRoots(ui, root);
        // Fills in only an icon that is still missing, so one assigned earlier wins.
        ui.SoftCurrencyIcon ??= SpriteAtlas.Find("SoftCurrencyIcon");
        ui.UpgradeCurrencyIcon ??= SpriteAtlas.Find("UpgradeCurrencyIcon");
        ui.HardCurrencyIcon ??= SpriteAtlas.Find("HardCurrencyIcon");

        ui.sceneObject.AddComponent<CurrencyHeaderValues>();
        ui.CurrencyHeader = BuildHeader(ui.GameScreen!, header);
        ui.PoppingMessage = BuildBanner(ui.GameScreen!, header);

        ui.EnemyHUDTemplate = OverlayTemplates.EnemyHUD(overlays);
        ui.AllyHUDTemplate = OverlayTemplates.AllyHUD(overlays);
        ui.PowerUpHUDTemplate = OverlayTemplates.PowerUpHUD(overlays);
        ui.TargetPreviewArrowTemplate = OverlayTemplates.TargetPreviewArrow(overlays);
        ui.PoppingTextTemplate = OverlayTemplates.PoppingText(false);
        ui.PoppingNumberTemplate = OverlayTemplates.PoppingText(true);
        ui.FlySpriteTemplate = OverlayTemplates.FlySprite(header.FlyIconSize);
        // Comes after the templates and the parking root have been assigned, since the pools are
        // made from what the controller holds by now.
        ui.CreateFeedbackPools();

        // Created without a parent and hidden at once, so no arrow shows until something asks for
        // it.
        TargetArrow.Create(null, overlays.TargetArrow).Hide();
    }

    /// <summary>
    /// Returns the loaded value, or the fallback's when loading throws a DesignerDataException.
    /// Other exceptions pass through, and so does one thrown by the fallback.
    /// </summary>
    private static T LoadOrDefault<T>(Func<T> load, Func<T> fallback)
    {
        try
        {
            return load();
        }
        catch (DesignerDataException e)
        {
            // The game still starts with the built-in values, and says why.
            Log.Error(e.Message);
            return fallback();
        }
    }

    /// <summary>The canvas and the parents the feedback widgets live under, made here when the core UI has not made them.</summary>
    private static void EnsureRoots(UIController ui, Transform root)
    {
        // The canvas is made only when there is no game screen. Its 1080 reference width is the
        // one BuildHeader counts on when it spaces the slots.
        if (ui.GameScreen is null)
        {
            var canvasObject = UIObjects.Create("FeedbackCanvas", root);
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080f, 1920f);
            ui.GameScreen = Stretched("GameScreen", canvasObject.transform);
        }

        ui.HUDRoot ??= Stretched("HUDRoot", ui.GameScreen);
        ui.PoppingTextsRoot ??= Stretched("PoppingTextsRoot", ui.GameScreen);
        ui.SpritesRoot ??= Stretched("SpritesRoot", ui.GameScreen);
        // Switched off once, so whatever is parked below it is neither drawn nor active, whatever
        // its own state.
        if (ui.PoolParkingRoot is null)
        {
            var parking = Stretched("PoolParkingRoot", ui.GameScreen);
            parking.sceneObject.SetActive(false);
            ui.PoolParkingRoot = parking;
        }
    }

    /// <summary>
    /// Makes a child that fills its parent and returns its RectTransform; the cast needs
    /// UIObjects.Create to give objects that kind of transform.
    /// </summary>
    private static RectTransform Stretched(string name, Transform parent)
    {
        var rect = (RectTransform)UIObjects.Create(name, parent).transform;
        rect.StretchToParent();
        return rect;
    }

    private static CurrencyHeader BuildHeader(RectTransform screen, HeaderSettings settings)
    {
        var bar = (RectTransform)UIObjects.Create("CurrencyHeader", screen).transform;
        // Anchored along the whole top edge, so a width of 0 in sizeDelta means exactly as wide as
        // the screen; only the height is a real size.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, settings.Height);
        bar.anchoredPosition = Vector2.Zero;
        var back = bar.sceneObject.AddComponent<Image>();
        back.sprite = SpriteAtlas.Find("GradientVertical");
        back.color = settings.Bar;
        back.raycastTarget = false;

        var header = bar.sceneObject.AddComponent<CurrencyHeader>();
        // Three slots and four equal gaps fill 1080. A slot width of 300 gives a gap of 45 and
        // centres at -345, 0 and 345. At 360 the gap is zero, and wider slots overlap.
        var gap = (1080f - 3f * settings.SlotWidth) / 4f;
        var slotX = settings.SlotWidth + gap;
        (header._softCurrencyRT, header._softCurrencyText, _) = Slot(bar, settings, "SoftCurrency", "SoftCurrencyIcon", -slotX, plus: false);
        (header._upgradeCurrencyRT, header._upgradeCurrencyText, header._upgradeCurrencyPlusButton) =
            Slot(bar, settings, "UpgradeCurrency", "UpgradeCurrencyIcon", 0f, plus: true);
        (header._hardCurrencyRT, header._hardCurrencyText, header._hardCurrencyPlusButton) =
            Slot(bar, settings, "HardCurrency", "HardCurrencyIcon", slotX, plus: true);
        // The header gets both looks of the plus button so it can swap them; the slots start with
        // the normal one.
        header._plusButtonSprite = FeedbackSprites.Get(FeedbackSprites.PlusButton);
        header._plusButtonGrayedSprite = FeedbackSprites.Get(FeedbackSprites.PlusButtonGrayed);
        AddClick(header._upgradeCurrencyPlusButton, header.OnUpgradeCurrencyButtonClicked);
        AddClick(header._hardCurrencyPlusButton, header.OnHardCurrencyButtonClicked);
        return header;
    }

    // One balance: a dark pill with the currency's icon (the fly target), its number and, for two of them, a plus button.
    private static (RectTransform Slot, Text Text, Image? Plus) Slot(RectTransform bar, HeaderSettings settings, string name, string icon, float x, bool plus)
    {
        // The pill is lower than its icon: an icon of 100 gives a pill of 80, so the icon stands
        // out 10 above and below.
        var height = settings.IconSize * 0.8f;
        var slot = OverlayLook.Rect(name, bar, new Vector2(settings.SlotWidth, height), new Vector2(x, 0f));
        OverlayLook.Panel(slot, settings.Slot);
        // With an icon of 100 the centre is 35 from the pill's left end, so 15 of it hangs
        // outside.
        var iconRect = OverlayLook.Rect("Icon", slot, new Vector2(settings.IconSize), new Vector2(-settings.SlotWidth / 2f + settings.IconSize * 0.35f, 0f));
        var iconImage = iconRect.sceneObject.AddComponent<Image>();
        iconImage.sprite = SpriteAtlas.Find(icon);
        iconImage.raycastTarget = false;
        // With a slot of 300 and an icon of 100 the number gets 160, from -60 to 100. The icon
        // ends at -65, so the two do not touch.
        var textRect = OverlayLook.Rect("Amount", slot, new Vector2(settings.SlotWidth - settings.IconSize * 1.4f, height), new Vector2(settings.IconSize * 0.2f, 0f));
        var text = OverlayLook.Label(textRect, "0", settings.FontSize, settings.Text);
        Image? plusImage = null;
        if (plus)
        {
            var plusRect = OverlayLook.Rect("Plus", slot, new Vector2(height * 0.8f), new Vector2(settings.SlotWidth / 2f - height * 0.35f, 0f));
            plusImage = plusRect.sceneObject.AddComponent<Image>();
            plusImage.sprite = FeedbackSprites.Get(FeedbackSprites.PlusButton);
        }

        // The first item is the icon's rectangle, not the pill's, since that is where flying
        // sprites should land.
        return (iconRect, text, plusImage);
    }

    /// <summary>
    /// Puts a button on the image's own object; a null image is passed over. The image must keep
    /// taking raycasts, which is why Slot does not turn them off for the plus as it does for the
    /// icon.
    /// </summary>
    private static void AddClick(Image? image, Action action)
    {
        if (image is null) return;
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(action);
    }

    private static PoppingMessage BuildBanner(RectTransform screen, HeaderSettings settings)
    {
        var holder = (RectTransform)UIObjects.Create("PoppingMessageHolder", screen).transform;
        // Hangs from the top centre, 40 below the header, so it follows a change of the header's
        // height.
        holder.anchorMin = holder.anchorMax = holder.pivot = new Vector2(0.5f, 1f);
        holder.sizeDelta = new Vector2(1000f, 110f);
        holder.anchoredPosition = new Vector2(0f, -settings.Height - 40f);
        // The component's own rectangle slides inside the holder; its background child is the banner.
        var sliding = OverlayLook.Rect("PoppingMessage", holder, new Vector2(1000f, 110f));
        var banner = OverlayLook.Rect("BG", sliding, new Vector2(1000f, 110f));
        var bg = OverlayLook.Panel(banner, new Color(0f, 0f, 0f, 0.58f));
        var text = OverlayLook.Label(banner, "", 48f, Color.white);
        text.wordWrap = true;
        var message = sliding.sceneObject.AddComponent<PoppingMessage>();
        message.TextMessage = text;
        message.BG = bg;
        // Only the background, with the text inside it, is hidden. The component's own object
        // stays active, so it can still run and bring the banner up.
        OverlayLook.Show(bg.sceneObject, false);
        return message;
    }
}
