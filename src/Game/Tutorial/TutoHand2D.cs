using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The hint hand drawn over the screen: a tap on a point or a UI element, or a drag loop between two world points.</summary>
public sealed partial class TutoHand2D : Behaviour
{
    public enum Intent
    {
        None = 0,
        Tap = 1,
        Hold = 2,
    }

    public const string TweenId = "TutoHandTweens";
    public const string TapClip = "UIHand_Tap", HandDownClip = "UIHand_HandDown", HandUpClip = "UIHand_HandUp";
    public const float DragDelay = 0.3f, DragEndHold = 0.5f;

    private Intent _intent;
    private bool _worldPos = true;
    public SceneObject? VisualRoot;
    private Vector3 _startPos, _endPos;
    private Transform? _target;
    private bool _worldOnly;
    public float Duration = 1f;
    private string? _clip;

    public Intent HandIntent => _intent;

    /// <summary>The clip played last; none once the hand is reset.</summary>
    public string? CurrentClip => _clip;

    public bool IsWorldOnly => _worldOnly;

    public bool IsActive => sceneObject.activeSelf;

    /// <summary>Whether the hand can be seen now (the widget may be active with its visual hidden).</summary>
    public bool IsVisible => sceneObject.activeInHierarchy && VisualRoot is { activeSelf: true };

    /// <summary>Where the hand points, in screen pixels.</summary>
    public Vector2 ScreenPosition => new(Rect.position.X, Rect.position.Y);

    private RectTransform Rect => UIObjects.RectTransformOf(sceneObject);

    /// <summary>Drag loop between two world points; a drag always belongs to the tutorial.</summary>
    public void ActivateHand(Vector3 startPos, Vector3 endPos)
    {
        Begin();
        _startPos = startPos;
        _endPos = endPos;
        _intent = Intent.Hold;
        if (GameController.Instance?.GetSave() is { } save) save.HandSetByTuto = true;
        StartDragCycle();
    }

    /// <summary>Tap at a world point (projected every frame) or at a screen point.</summary>
    public void ActivateHand(Vector3 startPos, bool worldPos)
    {
        Begin();
        _startPos = startPos;
        _worldPos = worldPos;
        _target = null;
        PlaceAt(worldPos ? Project(startPos) : new Vector2(startPos.X, startPos.Y));
        StartTap();
    }

    /// <summary>Tap that follows a UI transform.</summary>
    public void ActivateHand(Transform? target)
    {
        if (target is null) return;
        Begin();
        _target = target;
        _worldPos = false;
        PlaceAt(ScreenPointOf(target));
        StartTap();
    }

    /// <summary>An anchored offset into a rectangle is not a way the hand points.</summary>
    public void ActivateHand(RectTransform target, Vector2 anchorOffset)
    {
    }

    /// <summary>The hand hides while a popup is open.</summary>
    public void SetWorldOnly() => _worldOnly = true;

    public void DeactivateHand()
    {
        Reset();
        _intent = Intent.None;
        _target = null;
        sceneObject.SetActive(false);
    }

    public void Reset()
    {
        Tweens.Kill(TweenId);
        _worldOnly = false;
        _clip = null;
        if (VisualRoot is { } visual) visual.transform.localScale = Vector3.One;
    }

    protected override void OnDisable() => Tweens.Kill(TweenId);

    // Placed late, after the camera moved in the frame.
    protected override void LateUpdate()
    {
        var shown = !DialogueManager.IsShowingDialogue && !(_worldOnly && UIController.Instance is { IsPopupOpened: true });
        if (VisualRoot is { } visual && visual.activeSelf != shown) visual.SetActive(shown);
        if (!shown || _intent != Intent.Tap) return;
        if (_worldPos) PlaceAt(Project(_startPos));
        else if (_target is { } target && Exists(target)) PlaceAt(ScreenPointOf(target));
    }

    private void Begin()
    {
        Reset();
        sceneObject.SetActive(true);
    }

    private void StartTap()
    {
        _intent = Intent.Tap;
        Play(TapClip);
    }

    // Down on the start point, a slide to the end after a short wait, lifted there for a moment, and again.
    private void StartDragCycle()
    {
        Play(HandDownClip);
        PlaceAt(Project(_startPos));
        Own(Tweens.Float(0f, 1f, Duration, t => PlaceAt(Project(Vector3.Lerp(_startPos, _endPos, Math.Clamp(t, 0f, 1f)))))
            .SetDelay(DragDelay)
            .SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                Play(HandUpClip);
                Own(Tweens.Delay(DragEndHold, StartDragCycle, ignoreTimeScale: true).OnUpdate(() => PlaceAt(Project(_endPos))));
            }));
    }

    private Tween Own(Tween tween) => tween.SetTarget(TweenId).SetLink(sceneObject);

    private void PlaceAt(Vector2 screen)
    {
        var rect = Rect;
        rect.position = new Vector3(screen.X, screen.Y, rect.position.Z);
    }

    /// <summary>Where a tap on a UI element lands: the middle of its rectangle, whatever its pivot.</summary>
    public static Vector2 ScreenPointOf(Transform target) =>
        target is RectTransform rect ? RectTransformUtility.ScreenRect(rect).center : new Vector2(target.position.X, target.position.Y);

    /// <summary>A world point's screen position through the game camera.</summary>
    public static Vector2 Project(Vector3 world)
    {
        var camera = CameraRig.Instance?.Camera ?? Camera.main;
        if (camera is null) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
