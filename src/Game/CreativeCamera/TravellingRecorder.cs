using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Records two camera placements and plays a straight move between them: the interface slides away, the camera
/// waits a moment at the start, travels over the duration with the settings' ease and the interface comes back.
/// </summary>
public sealed class TravellingRecorder : Behaviour
{
    public const string MissingSetupWarning = "Check if all points are set and that you set a duration";
    public const string SetLabel = "Set", UnsetLabel = "Not set";
    public const float HiddenRootY = -600f, SlideSeconds = 2f, LeadInSeconds = 3f, SlideBackAfterSeconds = 6f;

    public CameraSettings? settings;
    public Button? SetStartButton, SetEndButton, GoToStartButton, GoToEndButton, PlayButton;
    public Text? StartLabel, EndLabel;
    public InputField? _playInputDuration;
    public Point? startPoint;
    public Point? endPoint;
    public float duration = -1f;

    private readonly List<Tween> _playing = [];

    public bool IsPlaying => _playing.Any(t => t.IsActive);

    private static CreativeCameraManager? Manager => CreativeCameraManager.Instance;

    private static Camera? Cam => Manager?.CreativeCameraScript?.cam;

    public void SetPoint(bool start)
    {
        if (Cam is not { } cam) return;
        var point = new Point(cam.transform.position, cam.transform.rotation, cam.fieldOfView);
        if (start) startPoint = point;
        else endPoint = point;
        if ((start ? StartLabel : EndLabel) is not { } label) return;
        label.text = SetLabel;
        label.color = Color.green;
    }

    public void GoToPoint(bool start)
    {
        if ((start ? startPoint : endPoint) is { } point && Cam is { } cam) Place(cam, point);
    }

    public void OnPlayButtonClicked()
    {
        if (int.TryParse(_playInputDuration?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) duration = seconds;
        // Only -1 marks "no duration" where it is kept; any negative count of seconds is as meaningless.
        if (startPoint is null || endPoint is null || duration < 0f)
        {
            Log.Warning(MissingSetupWarning);
            return;
        }

        if (Cam is not { } cam) return;
        Stop();
        Place(cam, startPoint);
        var end = endPoint;
        var travel = duration;
        var ease = settings?.Ease ?? Ease.InOutQuad;
        Slide(HiddenRootY);
        // A film is timed in real seconds: the game's time scale (fast-forward, a paused battle) must not stretch it.
        Track(Tweens.Delay(LeadInSeconds, () =>
        {
            var t = cam.transform;
            Track(Tweens.Move(t, end.PointPosition, travel).SetEase(ease).SetUpdate(true).SetLink(cam.sceneObject));
            Track(Tweens.Rotate(t, end.PointRotation, travel).SetEase(ease).SetUpdate(true).SetLink(cam.sceneObject));
            Track(Tweens.Float(() => cam.fieldOfView, v => cam.fieldOfView = ClampFov(v), end.PointFOV, travel)
                .SetEase(ease).SetUpdate(true).SetLink(cam.sceneObject));
        }, ignoreTimeScale: true));
        Track(Tweens.Delay(travel + SlideBackAfterSeconds, () => Slide(0f), ignoreTimeScale: true));
    }

    /// <summary>Ends a travelling in progress where it is and puts the interface back in view.</summary>
    public void Stop()
    {
        foreach (var tween in _playing) tween.Kill();
        _playing.Clear();
        if (Manager?.CreativeRoot is { } root) root.anchoredPosition = new Vector2(root.anchoredPosition.X, 0f);
    }

    protected override void OnDestroy() => Stop();

    private void Slide(float y)
    {
        if (Manager?.CreativeRoot is not { } root) return;
        Track(Tweens.Float(() => root.anchoredPosition.Y, v => root.anchoredPosition = new Vector2(root.anchoredPosition.X, v), y, SlideSeconds)
            .SetUpdate(true).SetLink(root.sceneObject));
    }

    private void Track(Tween tween)
    {
        _playing.RemoveAll(t => !t.IsActive);
        _playing.Add(tween);
    }

    private static void Place(Camera cam, Point point)
    {
        cam.transform.SetPositionAndRotation(point.PointPosition, point.PointRotation);
        cam.fieldOfView = ClampFov(point.PointFOV);
    }

    private static float ClampFov(float fov) => Math.Clamp(fov, CreativeCameraScript.MinFieldOfView, CreativeCameraScript.MaxFieldOfView);
}
