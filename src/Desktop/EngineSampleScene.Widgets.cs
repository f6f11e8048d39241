/*
 * Builds the canvas widgets of the sample scene, one method per kind, all called by BuildWidgets
 * with the canvas's transform. The boxes are hung with TopLeft, backed by Panel and captioned by
 * Label, while the orb's tag is created directly and left to a WorldAnchor to place. Everything is
 * set up once; afterwards the gauges move through GaugeSweep's Update, and the buttons, list and
 * field react to input.
 */
using System.Numerics;
using Korvessa.Engine;
using Color = Korvessa.Engine.Color;
using Image = Korvessa.Engine.Image;

namespace Korvessa.Desktop;

// The canvas pieces of the sample scene, laid out on a 1080 × 1920 reference canvas.
public static partial class EngineSampleScene
{
    private static readonly Color _panel = new(0.08f, 0.1f, 0.16f, 0.82f);
    private static readonly Color _gaugeBack = new(0.16f, 0.18f, 0.24f);

    private static readonly Color[] _tileColours =
    [
        new(0.9f, 0.45f, 0.4f), new(0.95f, 0.7f, 0.3f), new(0.55f, 0.8f, 0.4f), new(0.35f, 0.7f, 0.85f), new(0.6f, 0.5f, 0.9f),
    ];

    private static readonly string[] _icons =
    [
        "SoftCurrencyIcon", "HardCurrencyIcon", "UpgradeCurrencyIcon", "AdIcon", "CardsIcon", "NextArrow", "LockIcon",
        "GearIcon", "ChestIcon", "WheelIcon", "ShopIcon", "StarIcon", "FastForwardIcon",
    ];

    /// <summary>
    /// Positions are fixed by hand in reference units, so a box that grows can run into the next:
    /// gauges cover y 350 to 570, icons 590 to 700, the grid 720 to 1760 and the name field 1790 to
    /// 1880.
    /// </summary>
    private static void BuildWidgets(Transform canvas)
    {
        Gauges(canvas);
        Icons(canvas);
        ScrolledGrid(canvas);
        EaseList(canvas);
        NameField(canvas);
        OrbLabel(canvas);
    }

    /// <summary>A rectangle hung from the canvas's top-left corner: x from the left, y down from the top.</summary>
    private static RectTransform TopLeft(string name, Transform parent, float x, float y, float width, float height)
    {
        var rect = (RectTransform)UIObjects.Create(name, parent).transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(width, height);
        // Anchored positions grow upwards, so the downward y is negated: y = 350 becomes -350.
        rect.anchoredPosition = new Vector2(x, -y);
        return rect;
    }

    private static Image Panel(RectTransform rect, Color colour)
    {
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = SpriteAtlas.Find("RoundedRect");
        image.type = ImageType.Sliced;
        image.color = colour;
        return image;
    }

    /// <summary>
    /// Creates a child stretched over its parent and fills it with text. The label takes no
    /// raycasts, so a pointer over a tile's number still reaches the tile's button.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = (RectTransform)UIObjects.Create("Label", parent).transform;
        rect.StretchToParent();
        var label = rect.sceneObject.AddComponent<Text>();
        label.fontSize = size;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.text = text;
        return label;
    }

    // One gauge per fill method, each sweeping on its own phase.
    private static void Gauges(Transform canvas)
    {
        var row = TopLeft("Gauges", canvas, 40f, 350f, 1000f, 220f);
        Panel(row, _panel);
        var layout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(20, 20, 20, 20);
        layout.spacing = 20f;
        // The layout sets both sides of each cell, so the cells get no size of their own; of the
        // 1000 units, padding and four gaps leave 880 for the five.
        layout.childControlWidth = layout.childControlHeight = true;
        (FillMethod Method, int Origin, string Sprite, Color Colour)[] gauges =
        [
            (FillMethod.Horizontal, (int)OriginHorizontal.Left, "RoundedRect", new Color(0.4f, 0.85f, 0.3f)),
            (FillMethod.Vertical, (int)OriginVertical.Bottom, "RoundedRect", new Color(0.25f, 0.6f, 0.95f)),
            (FillMethod.Radial90, (int)Origin90.BottomLeft, "RoundedRect", new Color(0.95f, 0.75f, 0.2f)),
            (FillMethod.Radial180, (int)Origin180.Bottom, "Circle", new Color(0.9f, 0.35f, 0.3f)),
            (FillMethod.Radial360, (int)Origin360.Top, "Circle", new Color(0.75f, 0.4f, 0.9f)),
        ];
        for (var i = 0; i < gauges.Length; i++)
        {
            var cell = (RectTransform)UIObjects.Create($"Gauge {gauges[i].Method}", row).transform;
            var back = cell.sceneObject.AddComponent<Image>();
            back.sprite = SpriteAtlas.Find(gauges[i].Sprite);
            // Bars keep their rounded ends (sliced); the radial fills stretch the sprite, so their backs do too.
            var bar = gauges[i].Method is FillMethod.Horizontal or FillMethod.Vertical;
            back.type = bar ? ImageType.Sliced : ImageType.Simple;
            back.color = _gaugeBack;
            var fill = (RectTransform)UIObjects.Create("Fill", cell).transform;
            fill.StretchToParent();
            var image = fill.sceneObject.AddComponent<Image>();
            image.sprite = SpriteAtlas.Find(gauges[i].Sprite);
            image.type = ImageType.Filled;
            image.fillMethod = gauges[i].Method;
            image.fillOrigin = gauges[i].Origin;
            image.fillSliced = bar;
            image.color = gauges[i].Colour;
            image.raycastTarget = false;
            // Phases run from 0 to 2 radians in steps of 0.5, so each gauge runs about 0.6 seconds
            // ahead of the one before it.
            fill.sceneObject.AddComponent<GaugeSweep>().Phase = i * 0.5f;
            Label(cell, gauges[i].Method.ToString(), 26f, TextAnchor.LowerCenter);
        }
    }

    private static void Icons(Transform canvas)
    {
        var row = TopLeft("Icons", canvas, 40f, 590f, 1000f, 110f);
        Panel(row, _panel);
        var layout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // Thirteen icons of 72 with twelve gaps of 2 take 960 units, and with the side padding 988
        // of the row's 1000; a fourteenth icon would not fit at this size.
        layout.padding = new RectOffset(14, 14, 17, 17);
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childForceExpandWidth = false;
        layout.spacing = 2f;
        foreach (var name in _icons)
        {
            var icon = (RectTransform)UIObjects.Create(name, row).transform;
            icon.sizeDelta = new Vector2(72f, 72f);
            icon.sceneObject.AddComponent<Image>().sprite = SpriteAtlas.Find(name);
        }
    }

    // Sixty buttons in a four-column grid, scrolled under a mask; the grid sizes itself to its rows.
    private static void ScrolledGrid(Transform canvas)
    {
        var view = TopLeft("Scroll View", canvas, 40f, 720f, 620f, 1040f);
        Panel(view, _panel);
        view.sceneObject.AddComponent<Mask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // The height of 100 is provisional: the ContentSizeFitter replaces it. The width is
        // exactly four cells of 130, three gaps of 20 and 40 of padding: 620.
        var content = TopLeft("Content", view, 0f, 0f, 620f, 100f);
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(130f, 130f);
        grid.spacing = new Vector2(20f, 20f);
        grid.padding = new RectOffset(20, 20, 20, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (var i = 0; i < 60; i++)
        {
            var tile = (RectTransform)UIObjects.Create($"Tile {i + 1}", content).transform;
            var image = Panel(tile, _tileColours[i % _tileColours.Length]);
            // The image variable is declared inside the loop, so each handler captures its own
            // tile and a click whitens only that one.
            image.sceneObject.AddComponent<Button>().onClick.AddListener(() => image.color = Color.white);
            Label(tile, $"<b>{i + 1}</b>", 44f);
        }

        // The scroll position is a fraction of the overflow, so the content needs its real height
        // first: 15 rows give 15 × 130 + 14 × 20 + 40 = 2270, which is 1230 more than the 1040
        // view.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scroll.verticalNormalizedPosition = 0.85f;
    }

    private static void EaseList(Transform canvas)
    {
        var box = TopLeft("Ease", canvas, 700f, 740f, 340f, 90f);
        Panel(box, new Color(0.2f, 0.23f, 0.3f));
        var dropdown = box.sceneObject.AddComponent<Dropdown>();
        dropdown.captionText = Label(box, "", 34f);
        dropdown.itemFontSize = 30f;
        // Options come from the enum's names, so a new Ease member shows up without a change here.
        dropdown.AddOptions(Enum.GetNames<Ease>());
    }

    private static void NameField(Transform canvas)
    {
        var box = TopLeft("Name", canvas, 40f, 1790f, 620f, 90f);
        Panel(box, new Color(0.92f, 0.93f, 0.96f));
        var field = box.sceneObject.AddComponent<InputField>();
        // Typed text and placeholder get the same left inset of 24 so they start at the same spot.
        // The inset has to follow the call to Label, which stretches the rectangle over the box.
        var text = Label(box, "", 38f, TextAnchor.MiddleLeft);
        ((RectTransform)text.transform).offsetMin = new Vector2(24f, 0f);
        text.color = new Color(0.1f, 0.1f, 0.14f);
        var placeholder = Label(box, "Type a name…", 38f, TextAnchor.MiddleLeft);
        ((RectTransform)placeholder.transform).offsetMin = new Vector2(24f, 0f);
        placeholder.color = new Color(0.45f, 0.47f, 0.52f);
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = 20;
    }

    // A tag that stays over the blue orb of the world as the camera sees it.
    private static void OrbLabel(Transform canvas)
    {
        var tag = (RectTransform)UIObjects.Create("Orb tag", canvas).transform;
        tag.sizeDelta = new Vector2(150f, 56f);
        Panel(tag, new Color(0.1f, 0.2f, 0.45f, 0.9f)).raycastTarget = false;
        Label(tag, "<sprite name=StarIcon> Orb", 32f);
        var anchor = tag.sceneObject.AddComponent<WorldAnchor>();
        // A fixed point 0.8 above the centre of the orb that BuildWorld places at (6, 0.5, 2); if
        // the orb moves, this must be changed with it.
        anchor.worldPosition = new Vector3(6f, 1.3f, 2f);
    }

    /// <summary>
    /// Sweeps the fill of the Image on its own object, computed from Time.time each frame. The
    /// value is 0.55 ± 0.4, so it stays between 0.15 and 0.95, and a full swing takes 2π / 0.8,
    /// about 7.9 seconds.
    /// </summary>
    private sealed class GaugeSweep : Behaviour
    {
        public float Phase { get; set; }

        protected override void Update()
        {
            var image = GetComponent<Image>();
            if (image is not null) image.fillAmount = 0.55f + 0.4f * MathF.Sin(Time.time * 0.8f + Phase);
        }
    }
}
