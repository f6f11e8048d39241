using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The on-screen thumbstick and the eight held buttons of the creative camera. The knob follows the finger
/// inside its radius and stays on the rim beyond it; <see cref="Value"/> is the knob's offset, each axis in [-1, 1].
/// </summary>
public sealed class VirtualThumbstick : Behaviour
{
    /// <summary>How far the knob travels, in units of the reference screen (the canvas scales them to pixels).</summary>
    public float _radius = 110f;

    public Stick? _stick;

    public bool down;
    public bool LeftYawButtonIsDown;
    public bool RightYawButtonIsDown;
    public bool UpPitchButtonIsDown;
    public bool DownPitchButtonIsDown;
    public bool ForwardButtonIsDown;
    public bool BackwardButtonIsDown;
    public bool MoveUpButtonIsDown;
    public bool MoveDownButtonIsDown;

    private Vector2 _startPosition;

    public Vector2 Value { get; private set; }

    private RectTransform? Knob => _stick is null ? null : UIObjects.RectTransformOf(_stick.sceneObject);

    protected override void Awake()
    {
        if (_stick is null) return;
        _stick.onStickDown += OnStickDown;
        _stick.onStickUp += OnStickUp;
    }

    protected override void OnDestroy()
    {
        if (_stick is null) return;
        _stick.onStickDown -= OnStickDown;
        _stick.onStickUp -= OnStickUp;
    }

    // A tab switch hides the stick mid-press; it must not come back still pushed.
    protected override void OnDisable() => Release();

    public void LeftYawButtonDown(bool isDown) => LeftYawButtonIsDown = isDown;
    public void RightYawButtonDown(bool isDown) => RightYawButtonIsDown = isDown;
    public void UpPitchButtonDown(bool isDown) => UpPitchButtonIsDown = isDown;
    public void DownPitchButtonDown(bool isDown) => DownPitchButtonIsDown = isDown;
    public void ForwardButtonDown(bool isDown) => ForwardButtonIsDown = isDown;
    public void BackwardButtonDown(bool isDown) => BackwardButtonIsDown = isDown;
    public void MoveUpButtonDown(bool isDown) => MoveUpButtonIsDown = isDown;
    public void MoveDownButtonDown(bool isDown) => MoveDownButtonIsDown = isDown;

    protected override void Update() => Follow(Input.pointerPosition);

    /// <summary>Places the knob for a pointer at this screen point and computes the value from it.</summary>
    public void Follow(Vector2 pointer)
    {
        if (!down)
        {
            Value = Vector2.Zero;
            return;
        }

        var radius = _radius * ScaleFactor();
        var d = pointer - _startPosition;
        var length = d.Length();
        var reach = length < radius ? d : d * (radius / length);
        if (Knob is { } knob) knob.anchoredPosition = reach / ScaleFactor();
        Value = new Vector2(AxisValue(d.X, radius), AxisValue(d.Y, radius));
    }

    private static float AxisValue(float offset, float radius) => 2f * Mathf.InverseLerp(-radius, radius, offset) - 1f;

    private void OnStickDown(PointerEventData eventData)
    {
        down = true;
        _startPosition = KnobAnchorOnScreen() ?? eventData.position;
        if (_stick?.image is { } image) image.color = Color.red;
        Follow(eventData.position);
    }

    private void OnStickUp(PointerEventData eventData) => Release();

    private void Release()
    {
        down = false;
        Value = Vector2.Zero;
        if (Knob is { } knob) knob.anchoredPosition = Vector2.Zero;
        if (_stick?.image is { } image) image.color = Color.white;
    }

    // The knob's rest point, where a push is measured from.
    private Vector2? KnobAnchorOnScreen() => Knob is { parent: RectTransform pad } ? RectTransformUtility.ScreenRect(pad).center : null;

    private float ScaleFactor() => _stick?.GetComponentInParent<Canvas>()?.scaleFactor is { } s and > 0f ? s : 1f;
}
