using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Keeps a widget of an overlay canvas on a world point seen through a camera, placed late every frame
/// so it follows a camera that moved in Update. While the point is behind the camera the widget is hidden
/// (alpha 0 and no pointer hits through a canvas group on its object) and comes back with its alpha and hits when
/// the point is in view again.
/// </summary>
public sealed class WorldAnchor : Behaviour
{
    private CanvasGroup? _group;
    private float _shownAlpha = 1f;
    private bool _shownBlocksRaycasts = true;

    /// <summary>The object followed; when none, <see cref="worldPosition"/> is used.</summary>
    public Transform? target { get; set; }

    /// <summary>The point followed when there is no target, or the offset from the target's position.</summary>
    public Vector3 worldPosition { get; set; }

    /// <summary>The camera looked through; the main camera when not set.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Added to the projected point, in canvas units.</summary>
    public Vector2 screenOffset { get; set; }

    public bool isHidden { get; private set; }

    public RectTransform rectTransform => UIObjects.RectTransformOf(sceneObject);

    /// <summary>The point the widget is kept on.</summary>
    public Vector3 AnchorPoint => target is null ? worldPosition : target.position + worldPosition;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate() => Place();

    /// <summary>Moves the widget onto the point now.</summary>
    public void Place()
    {
        var camera = worldCamera ?? Camera.main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(AnchorPoint);
        if (screen.Z <= 0f)
        {
            Hide(true);
            return;
        }

        Hide(false);
        var scale = GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        var rect = rectTransform;
        var position = new Vector3(screen.X + screenOffset.X * scale, screen.Y + screenOffset.Y * scale, rect.position.Z);
        if (rect.position != position) rect.position = position;
    }

    private void Hide(bool hide)
    {
        if (hide == isHidden || _group is null) return;
        if (hide)
        {
            _shownAlpha = _group.alpha;
            _shownBlocksRaycasts = _group.blocksRaycasts;
        }

        _group.alpha = hide ? 0f : _shownAlpha;
        _group.blocksRaycasts = !hide && _shownBlocksRaycasts;
        isHidden = hide;
    }
}
