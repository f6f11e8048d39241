using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Small builders for the game screen's widgets: placed rectangles, panels, labels, icons and buttons.</summary>
public static class UiBuild
{
    public static RectTransform Rect(SceneObject o) => UIObjects.RectTransformOf(o);

    /// <summary>A child stretched over its parent.</summary>
    public static SceneObject Stretched(string name, Transform? parent)
    {
        var o = UIObjects.Create(name, parent);
        Rect(o).StretchToParent();
        return o;
    }

    /// <summary>A child of a fixed size, anchored and pivoted at <paramref name="anchor"/> of its parent and moved by <paramref name="offset"/>.</summary>
    public static SceneObject Anchored(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = UIObjects.Create(name, parent);
        var r = Rect(o);
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = anchor;
        r.sizeDelta = size;
        r.anchoredPosition = offset;
        return o;
    }

    /// <summary>A child covering a share of its parent (anchors 0..1) inset by a margin.</summary>
    public static SceneObject Region(string name, Transform parent, float xMin, float yMin, float xMax, float yMax, float margin = 0f)
    {
        var o = UIObjects.Create(name, parent);
        var r = Rect(o);
        r.anchorMin = new Vector2(xMin, yMin);
        r.anchorMax = new Vector2(xMax, yMax);
        r.offsetMin = new Vector2(margin, margin);
        r.offsetMax = new Vector2(-margin, -margin);
        return o;
    }

    public static Image AddImage(SceneObject o, string? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var image = o.AddComponent<Image>();
        image.sprite = sprite is null ? null : UiSprites.Find(sprite);
        image.color = color;
        image.type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>An icon keeping its aspect inside its rectangle.</summary>
    public static Image Icon(string name, Transform parent, string sprite, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var image = AddImage(Anchored(name, parent, anchor, size, offset), sprite, Color.white);
        image.preserveAspect = true;
        return image;
    }

    /// <summary>A text that never takes a press, so labels over the board leave it reachable.</summary>
    public static Text Label(SceneObject o, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, bool wordWrap = true)
    {
        var label = o.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.wordWrap = wordWrap;
        label.raycastTarget = false;
        return label;
    }

    public static Text StretchedLabel(string name, Transform parent, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(Stretched(name, parent), text, size, color, alignment);

    /// <summary>
    /// A styled button: the face, the "important" stripes, the blink overlay, the shine strip under a mask and
    /// the two texts; <paramref name="onClick"/> runs on a click.
    /// </summary>
    public static KVButton Button(string name, Transform parent, string text, float fontSize, ButtonColor color, Action? onClick)
    {
        var o = UIObjects.Create(name, parent);
        var face = AddImage(o, UiSprites.ButtonGrey, Color.white, sliced: true, raycast: true);
        var button = o.AddComponent<Button>();
        button.targetGraphic = face;
        if (onClick is not null) button.onClick.AddListener(onClick);

        var pattern = Stretched("Pattern", o.transform);
        var stripes = AddImage(pattern, UiSprites.ButtonPattern, Color.white);
        Rect(pattern).offsetMin = new Vector2(14, 18);
        Rect(pattern).offsetMax = new Vector2(-14, -10);
        pattern.SetActive(false);

        var shineRoot = Stretched("Shine", o.transform);
        shineRoot.AddComponent<Mask>().showMaskGraphic = false;
        var strip = Anchored("Strip", shineRoot.transform, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(-100, 0));
        var stripRect = Rect(strip);
        stripRect.anchorMin = new Vector2(0f, 0f);
        stripRect.anchorMax = new Vector2(0f, 1f);
        stripRect.sizeDelta = new Vector2(60, 0);
        AddImage(strip, UiSprites.ButtonShine, Color.white);
        shineRoot.SetActive(false);

        var blink = AddImage(Stretched("Blink", o.transform), UiSprites.ButtonBlink, Color.white.WithAlpha(0f), sliced: true);

        var text1 = StretchedLabel("Text1", o.transform, text, fontSize, Color.white);
        Rect(text1.sceneObject).offsetMin = new Vector2(12, 10);
        Rect(text1.sceneObject).offsetMax = new Vector2(-12, -4);
        var text2 = StretchedLabel("Text2", o.transform, "", fontSize * 0.8f, Color.white);
        text2.sceneObject.SetActive(false);

        var kv = o.AddComponent<KVButton>();
        kv.Button = button;
        kv.BGImage = face;
        kv.PatternRoot = pattern;
        kv.PatternImages = [stripes];
        kv.BlinkImage = blink;
        kv.Text1 = text1;
        kv.Text2 = text2;
        kv.ShineRoot = shineRoot;
        kv.ShineRT = stripRect;
        kv.Color = color;
        return kv;
    }

    /// <summary>
    /// A vertical scroll list filling <paramref name="panel"/> below <paramref name="top"/>, its content a column of
    /// children sized by themselves. The viewport starts under the middle of the sticky header standing at the top, so
    /// the header's rounded corners never show tiles behind them; it is clear but hit, so a drag between two tiles
    /// still scrolls.
    /// </summary>
    public static (ScrollRect Scroll, SceneObject Content) VerticalList(Transform panel, float top, float headerHeight,
        float spacing, int paddingTop)
    {
        var viewport = Stretched("Viewport", panel);
        Rect(viewport).offsetMin = new Vector2(22f, 26f);
        Rect(viewport).offsetMax = new Vector2(-22f, -top - headerHeight / 2f);
        AddImage(viewport, null, Color.clear, raycast: true);
        viewport.AddComponent<Mask>().showMaskGraphic = false;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.viewport = Rect(viewport);

        var content = UIObjects.Create("Content", viewport.transform);
        var contentRect = Rect(content);
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = Vector2.One;
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.sizeDelta = Vector2.Zero;
        contentRect.anchoredPosition = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.UpperCenter;
        column.spacing = spacing;
        column.padding = new RectOffset(0, 0, paddingTop, 40);
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = contentRect;
        return (scroll, content);
    }

    /// <summary>The tall panel of a list popup under its shade, with its title bar at the top (room for a close button at its right).</summary>
    public static SceneObject TitledPanel(Transform root, string title)
    {
        var panel = Stretched("Panel", root);
        Rect(panel).offsetMin = new Vector2(24f, 36f);
        Rect(panel).offsetMax = new Vector2(-24f, -170f);
        AddImage(panel, UiSprites.Panel, Color.white, sliced: true, raycast: true);
        var titleBar = Region("TitleBar", panel.transform, 0f, 1f, 1f, 1f);
        Rect(titleBar).offsetMin = new Vector2(40f, -136f);
        Rect(titleBar).offsetMax = new Vector2(-160f, -28f);
        AddImage(titleBar, "RoundedRect", UiPalette.PanelInner, sliced: true);
        StretchedLabel("Title", titleBar.transform, title, 64f, UiPalette.Title);
        return panel;
    }
}
