/*
 * Builds canvas widgets in code for screens such as StandInAdView. CreateCanvas makes the root,
 * and the other builders create or position objects below it. Panel, Label and Button first
 * stretch a new child over its parent, so a caller who wants a smaller area passes a panel or an
 * empty object through Place and uses that as the parent.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>Small builders for the stand-in's and the ads library's screens on the UI canvas.</summary>
public static class StandInUi
{
    /// <summary>
    /// Font sizes and margins are in units of this canvas size, while anchors are fractions of the
    /// parent.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>A root canvas above the game, kept across scene loads.</summary>
    public static SceneObject CreateCanvas(string name, int sortingOrder)
    {
        var root = UIObjects.Create(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }

    public static RectTransform Rect(SceneObject o) => UIObjects.RectTransformOf(o);

    /// <summary>A child stretched over its parent, with an optional colour.</summary>
    public static SceneObject Panel(string name, Transform parent, Color? color = null, string sprite = "")
    {
        var o = UIObjects.Create(name, parent);
        Rect(o).StretchToParent();
        // Without a colour the child gets no Image and serves as a plain container, and the sprite
        // name is ignored. A sprite that is not found leaves a plain coloured rectangle.
        if (color is { } c)
        {
            var image = o.AddComponent<Image>();
            image.color = c;
            if (sprite.Length > 0 && SpriteAtlas.Find(sprite) is { } s)
            {
                image.sprite = s;
                image.type = ImageType.Sliced;
            }
        }
        return o;
    }

    /// <summary>A child placed by anchors (0..1 of the parent) with a margin in canvas units.</summary>
    public static SceneObject Place(SceneObject o, float xMin, float yMin, float xMax, float yMax, float margin = 0f)
    {
        // Overwrites the stretch that Panel applied and returns the same object, so calls can be
        // nested. Anchors 0.05 to 0.75 cover 70% of the parent's width; a margin of 10 then moves
        // each edge 10 units inwards.
        var r = Rect(o);
        r.anchorMin = new Vector2(xMin, yMin);
        r.anchorMax = new Vector2(xMax, yMax);
        r.offsetMin = new Vector2(margin, margin);
        r.offsetMax = new Vector2(-margin, -margin);
        return o;
    }

    public static Text Label(string name, Transform parent, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = UIObjects.Create(name, parent);
        Rect(o).StretchToParent();
        var label = o.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Keeps the text from catching clicks meant for what lies under it, such as the button
        // that Button puts its caption on.
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(string name, Transform parent, string text, Color fill, Color textColor, Action onClick, float fontSize = 52f)
    {
        var o = UIObjects.Create(name, parent);
        Rect(o).StretchToParent();
        var image = o.AddComponent<Image>();
        image.color = fill;
        if (SpriteAtlas.Find("RoundedRect") is { } rounded)
        {
            image.sprite = rounded;
            image.type = ImageType.Sliced;
        }
        var button = o.AddComponent<Button>();
        // The background image, not the caption, is the graphic the button works with.
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label("Label", o.transform, text, fontSize, textColor);
        return button;
    }
}
