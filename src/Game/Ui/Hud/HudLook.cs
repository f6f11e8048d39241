using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Small builders for the HUD's procedural widgets: panels, labels, gauges, icons and styled buttons.</summary>
public static class HudLook
{
    public const string SoldierIconName = "HudSoldierIcon";
    public const string GrenadeIconName = "HudGrenadeIcon";
    public const string TroopsIconName = "HudTroopsIcon";

    /// <summary>The inline tag "&lt;sprite index=2&gt;" of the HUD's prices shows the soft-currency coin.</summary>
    public const int SoftCurrencyInlineIndex = 2;

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = UIObjects.RectTransformOf(UIObjects.Create(name, parent));
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    public static RectTransform Stretch(string name, Transform parent) => UiBuild.Rect(UiBuild.Stretched(name, parent));

    public static Image Panel(RectTransform rect, Color colour, bool raycast = true) =>
        UiBuild.AddImage(rect.sceneObject, "RoundedRect", colour, sliced: true, raycast: raycast);

    public static Text Label(RectTransform rect, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true) =>
        UiBuild.Label(rect.sceneObject, text, size, colour, alignment, bold, wordWrap: false);

    public static Image Icon(RectTransform rect, Sprite? sprite)
    {
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A horizontal gauge: a dark track, an optional prevision fill under the main fill.</summary>
    public static Image Gauge(RectTransform rect, HudSettings look, out Image? prevision, bool withPrevision)
    {
        Panel(rect, HudSettings.ColorOf(look.GaugeBackColor), raycast: false);
        prevision = withPrevision ? Fill(Stretch("Prevision", rect), HudSettings.ColorOf(look.GaugePrevisionColor)) : null;
        return Fill(Stretch("Fill", rect), HudSettings.ColorOf(look.GaugeFillColor));
    }

    private static Image Fill(RectTransform rect, Color colour)
    {
        var image = Panel(rect, colour, raycast: false);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillSliced = true;
        image.fillAmount = 0f;
        return image;
    }

    /// <summary>A styled button: its background, first and second texts and the click.</summary>
    public static KVButton Button(RectTransform rect, string text1, string text2, float size, Color textColour, Action onClick)
    {
        var background = Panel(rect, Color.white);
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = background;
        button.onClick.AddListener(onClick);
        var kv = rect.sceneObject.AddComponent<KVButton>();
        kv.BGImage = background;
        kv.Button = button;
        AddShineStrip(kv, rect);
        if (text1.Length > 0 || text2.Length == 0)
            kv.Text1 = Label(Stretch("Text1", rect), text1, size, textColour);
        if (text2.Length > 0)
        {
            var second = UIObjects.RectTransformOf(UIObjects.Create("Text2", rect));
            second.anchorMin = Vector2.Zero;
            second.anchorMax = new Vector2(1f, 0f);
            second.pivot = new Vector2(0.5f, 0f);
            second.sizeDelta = new Vector2(0f, size * 1.2f);
            second.anchoredPosition = new Vector2(0f, 12f);
            kv.Text2 = Label(second, text2, size * 0.8f, textColour);
            if (kv.Text1 is { } first)
            {
                var firstRect = first.rectTransform;
                firstRect.offsetMin = new Vector2(0f, size);
            }
        }

        return kv;
    }

    // The strip the button sweeps across its face while it shines, clipped to the face; under the texts.
    private static void AddShineStrip(KVButton kv, RectTransform face)
    {
        var root = Stretch("Shine", face);
        root.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var strip = UIObjects.RectTransformOf(UIObjects.Create("Strip", root));
        strip.anchorMin = Vector2.Zero;
        strip.anchorMax = new Vector2(0f, 1f);
        strip.pivot = _center;
        strip.sizeDelta = new Vector2(60f, 0f);
        strip.anchoredPosition = new Vector2(-100f, 0f);
        Icon(strip, UiSprites.Find(UiSprites.ButtonShine)).preserveAspect = false;
        root.sceneObject.SetActive(false);
        kv.ShineRoot = root.sceneObject;
        kv.ShineRT = strip;
    }

    private static readonly Vector2 _center = new(0.5f, 0.5f);

    /// <summary>
    /// Turns a styled button's shine on or off. The button applies its initial shine when it starts,
    /// which for a widget shown only at the level start (or a popup's first opening) comes after its
    /// owner has set it: the initial value follows, so that start keeps what the owner chose.
    /// </summary>
    public static void SetShine(KVButton button, bool shine)
    {
        button.InitialShine = shine;
        button.Shine = shine;
    }

    /// <summary>
    /// Recolours a styled button. Where the interface has no colour schemes loaded yet the HUD's own
    /// stand-in colours show, so a grey button still reads as grey.
    /// </summary>
    public static void Refresh(KVButton button)
    {
        button.Refresh();
        if (UIController.Instance?.TryGetButtonSettings(button.Color) is not null || button.BGImage is not { } background) return;
        background.color = button.Color switch
        {
            ButtonColor.Green => new Color(0.30f, 0.72f, 0.25f),
            ButtonColor.Orange => new Color(0.96f, 0.55f, 0.12f),
            ButtonColor.Blue => new Color(0.22f, 0.50f, 0.86f),
            _ => new Color(0.50f, 0.52f, 0.55f),
        };
    }

    /// <summary>Paints the HUD's own icons into the atlas once, and points the price tag at the coin.</summary>
    public static void AddSprites()
    {
        if (SpriteAtlas.Find("SoftCurrencyIcon") is not null) SpriteAtlas.AssignInlineIndex(SoftCurrencyInlineIndex, "SoftCurrencyIcon");
        if (SpriteAtlas.Find(SoldierIconName) is not null) return;
        SpriteAtlas.Add(SoldierIconName, 96, 96, PaintSoldier);
        SpriteAtlas.Add(GrenadeIconName, 96, 96, PaintGrenade);
        SpriteAtlas.Add(TroopsIconName, 96, 96, PaintTroops);
    }

    private static readonly Rgba32 _outline = new(30, 36, 28);

    // A helmeted head over shoulders, in the soldiers' olive.
    private static void PaintSoldier(SpritePainter p)
    {
        p.RoundedRect(14, 56, 68, 40, 18, _outline);
        p.RoundedRect(18, 60, 60, 36, 15, new Rgba32(92, 120, 70));
        p.Circle(48, 44, 22, _outline);
        p.Circle(48, 44, 18, new Rgba32(240, 196, 150));
        p.Polygon([new(22, 38), new(28, 18), new(48, 10), new(68, 18), new(74, 38)], _outline);
        p.Polygon([new(26, 35), new(31, 20), new(48, 14), new(65, 20), new(70, 35)], new Rgba32(110, 140, 80));
    }

    // A round grenade with its lever and pin.
    private static void PaintGrenade(SpritePainter p)
    {
        p.Circle(48, 58, 34, _outline);
        p.Circle(48, 58, 30, new Rgba32(86, 110, 64));
        p.Circle(40, 50, 10, new Rgba32(130, 160, 100));
        p.RoundedRect(36, 14, 24, 16, 4, _outline);
        p.RoundedRect(40, 18, 16, 10, 3, new Rgba32(180, 180, 170));
        p.Ring(66, 20, 10, 4, new Rgba32(220, 200, 80));
    }

    // Three helmets in a row: the troop list.
    private static void PaintTroops(SpritePainter p)
    {
        foreach (var x in new[] { 20f, 48f, 76f })
        {
            p.Circle(x, 52, 17, _outline);
            p.Circle(x, 52, 13, new Rgba32(240, 196, 150));
            p.Polygon([new(x - 18, 48), new(x - 12, 30), new(x, 24), new(x + 12, 30), new(x + 18, 48)], _outline);
            p.Polygon([new(x - 14, 45), new(x - 9, 32), new(x, 28), new(x + 9, 32), new(x + 14, 45)], new Rgba32(110, 140, 80));
            p.RoundedRect(x - 16, 70, 32, 22, 8, new Rgba32(92, 120, 70));
        }
    }
}
