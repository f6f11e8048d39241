using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Small builders for the procedural overlay widgets: centred rectangles, panels, bars and labels.</summary>
public static class OverlayLook
{
    public static readonly Color Shadow = new(0.05f, 0.06f, 0.1f, 0.85f);
    public static readonly Color BarBack = new(0.1f, 0.1f, 0.14f, 0.9f);

    /// <summary>A rectangle of the given size centred on its parent's centre, offset by <paramref name="position"/>.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default) =>
        UiBuild.Rect(UiBuild.Anchored(name, parent, new Vector2(0.5f), size, position));

    public static Image Panel(RectTransform rect, Color colour, string sprite = "RoundedRect")
    {
        FeedbackSprites.Ensure();
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = SpriteAtlas.Find(sprite);
        image.type = image.sprite is { } found && found.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A bar over its parent, growing from the left or the bottom (see <see cref="SetFill"/>).</summary>
    public static Image Fill(string name, Transform parent, Color colour, bool vertical)
    {
        var rect = (RectTransform)UIObjects.Create(name, parent).transform;
        var image = rect.sceneObject.AddComponent<Image>();
        image.color = colour;
        image.fillMethod = vertical ? FillMethod.Vertical : FillMethod.Horizontal;
        image.fillOrigin = 0;
        image.raycastTarget = false;
        SetFill(image, 1f);
        return image;
    }

    /// <summary>
    /// Fills a bar to <paramref name="amount"/> along its fill method. The bar is a plain image whose right
    /// (or top) anchor follows the amount, so a flat colour fills exactly; <see cref="Image.fillAmount"/> keeps the value.
    /// </summary>
    public static void SetFill(Image image, float amount)
    {
        image.fillAmount = amount;
        var rect = image.rectTransform;
        var shown = image.fillAmount;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = image.fillMethod == FillMethod.Vertical ? new Vector2(1f, shown) : new Vector2(shown, 1f);
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        // A bar filled to nothing draws nothing, not a line.
        image.enabled = shown > 0f;
    }

    /// <summary>Tweens a bar's fill to <paramref name="amount"/>.</summary>
    public static Tween TweenFill(Image image, float amount, float duration) =>
        Tweens.Float(() => image.fillAmount, v => SetFill(image, v), amount, duration);

    /// <summary>
    /// Sets a health bar at once and lets its trail catch up in 0.2 s (at once too when <paramref name="instant"/>);
    /// the trail's previous tween is stopped first. Returns the trail's tween, to be stopped next time.
    /// </summary>
    public static Tween SetHealth(Image bar, Image trail, float ratio, bool instant, Tween trailTween, EngineObject owner)
    {
        SetFill(bar, ratio);
        if (trailTween.IsActive) trailTween.Kill();
        if (!instant) return TweenFill(trail, ratio, 0.2f).SetLink(owner);
        SetFill(trail, ratio);
        return trailTween;
    }

    public static Text Label(Transform parent, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuild.StretchedLabel("Label", parent, text, size, colour, alignment);

    /// <summary>A bar with a dark frame: the trailing strip under the immediate one.</summary>
    public static (RectTransform Root, Image Trail, Image Bar) HealthBar(Transform parent, Vector2 size, Color trail, Color bar, bool vertical)
    {
        var root = Rect("HealthBar", parent, size);
        Panel(root, BarBack, "White");
        var inner = Rect("Inner", root, size - new Vector2(4f));
        var trailImage = Fill("HealthBar1", inner, trail, vertical);
        var barImage = Fill("HealthBar2", inner, bar, vertical);
        return (root, trailImage, barImage);
    }

    /// <summary>Sets a widget's active state only when it changes.</summary>
    public static void Show(SceneObject? target, bool shown)
    {
        if (target is not null && target.activeSelf != shown) target.SetActive(shown);
    }

    /// <summary>The colour of a merge or enemy level's badge, from green through blue and violet to gold.</summary>
    public static Color LevelColour(int level)
    {
        ReadOnlySpan<Color> steps =
        [
            new(0.35f, 0.72f, 0.3f), new(0.2f, 0.6f, 0.85f), new(0.55f, 0.4f, 0.85f), new(0.85f, 0.35f, 0.55f), new(0.9f, 0.6f, 0.15f),
        ];
        return steps[(Math.Max(1, level) - 1) % steps.Length];
    }

    private static Camera? _camera;

    static OverlayLook() => EngineLoop.AddResetHandler(() => _camera = null);

    /// <summary>The camera overlays are projected through: the rig's, else the main one (kept, as every overlay asks every frame).</summary>
    public static Camera? WorldCamera
    {
        get
        {
            if (_camera is { } kept && kept && kept.isActiveAndEnabled) return kept;
            return _camera = CameraRig.Instance?.Camera ?? Camera.main;
        }
    }

    /// <summary>The screen point of a world point, or false when it is behind the camera or there is no camera.</summary>
    public static bool ScreenPoint(Vector3 world, out Vector3 screen)
    {
        screen = default;
        if (WorldCamera is not { } camera) return false;
        screen = camera.WorldToScreenPoint(world);
        return screen.Z > 0f;
    }
}
