namespace Korvessa.Engine;

/// <summary>Something drawn on a canvas: a rectangle with a colour that the pointer can hit.</summary>
public abstract class Graphic : Behaviour
{
    private Color _colorValue = Color.white;

    public virtual Color color
    {
        get => _colorValue;
        set => _colorValue = value;
    }

    /// <summary>Whether the pointer stops here (also when fully transparent, like an invisible blocker).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour when drawn; a button tints its graphic through it.</summary>
    public Color tint { get; set; } = Color.white;

    public RectTransform rectTransform => UIObjects.RectTransformOf(sceneObject);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour to draw with: colour, tint and the alpha of the groups above.</summary>
    public Color DrawColor()
    {
        var c = color * tint;
        c.a *= UIObjects.GroupAlpha(transform);
        return c;
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) lies on this graphic.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint);
}
